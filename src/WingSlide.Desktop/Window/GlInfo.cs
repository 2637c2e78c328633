using System.Runtime.InteropServices;

namespace WingSlide.Desktop.Window;

/// <summary>What the OpenGL driver says about itself, read from the current context.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var s = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
            return s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);
        }
        return null;
    }

    /// <summary>The address of a core OpenGL entry point (one the GL library itself exports, such as glFlush), or zero.</summary>
    public static IntPtr Export(string name)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var lib in names)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return fn;
        return IntPtr.Zero;
    }

    /// <summary>True for the CPU rasterisers (Mesa's llvmpipe and softpipe, SwiftShader), on which multisampling costs much of the frame.</summary>
    public static bool IsSoftware(string? renderer)
        => renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));
}
