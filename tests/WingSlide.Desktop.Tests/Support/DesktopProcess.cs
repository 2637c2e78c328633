using System.Diagnostics;

namespace WingSlide.Desktop.Tests.Support;

/// <summary>Runs the built desktop executable as a child process.</summary>
internal static class DesktopProcess
{
    public readonly record struct Result(int exitCode, string stdout, string stderr)
    {
        public string all => stdout + stderr;
    }

    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "WingSlide.slnx"))) return d.FullName;
            throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// The desktop build of the same configuration as the tests (the test project references it, so it is built);
    /// WINGSLIDE_DESKTOP_DLL points elsewhere (a published build).
    /// </summary>
    public static string DllPath
    {
        get
        {
            if (Environment.GetEnvironmentVariable("WINGSLIDE_DESKTOP_DLL") is { Length: > 0 } custom) return custom;
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = baseDir.Name;
            string configuration = baseDir.Parent?.Name ?? "Debug";
            return Path.Combine(RepoRoot, "src", "WingSlide.Desktop", "bin", configuration, tfm, "WingSlide.Desktop.dll");
        }
    }

    /// <summary>The tools executable (the game plus --monkey, --gallery, --render-demo and the save stress), beside the game's build.</summary>
    public static string ToolsDllPath
        => Path.Combine(RepoRoot, "tools", "WingSlide.Tools", "bin", Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(DllPath))!),
            Path.GetFileName(Path.GetDirectoryName(DllPath))!, "WingSlide.Tools.dll");

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p ? p : "dotnet";

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public static Result Run(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null,
        int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs the game under a virtual screen when xvfb-run exists, else on the current display; null when neither is there.</summary>
    public static Result? RunWindowed(params string[] gameArgs) => RunWindowedWith(DllPath, gameArgs);

    /// <summary>As <see cref="RunWindowed"/>, running <paramref name="dll"/> (the game or the tools executable).</summary>
    public static Result? RunWindowedWith(string dll, params string[] gameArgs)
    {
        var xvfb = FindOnPath("xvfb-run");
        var args = new List<string>();
        if (xvfb != null)
        {
            args.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", Dotnet, dll });
            args.AddRange(gameArgs);
            return Run(xvfb, args);
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        args.Add(dll);
        args.AddRange(gameArgs);
        return Run(Dotnet, args);
    }
}
