using Raylib_cs;
using WingSlide.Desktop.Identity;

namespace WingSlide.Desktop.Window;

/// <summary>Gives the window the game's icon at a few sizes, so the title bar and the task switcher each pick a sharp one.</summary>
internal static class WindowIcon
{
    private static readonly int[] Sizes = { 16, 32, 48, 64, 128 };

    /// <summary>Sets the icon of the open window. Where the system takes icons from the bundle instead (macOS, Wayland) nothing changes.</summary>
    public static unsafe void Apply()
    {
        var pixels = new byte[Sizes.Length][];
        for (int i = 0; i < Sizes.Length; i++) pixels[i] = IconArt.Render(Sizes[i]);
        var images = stackalloc Image[Sizes.Length];
        var handles = new System.Runtime.InteropServices.GCHandle[Sizes.Length];
        try
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(pixels[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = Sizes[i],
                    Height = Sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels, so they may be unpinned afterwards.
            Raylib.SetWindowIcons(images, Sizes.Length);
        }
        finally
        {
            foreach (var h in handles)
                if (h.IsAllocated) h.Free();
        }
    }
}
