using System.Diagnostics;
using System.Globalization;

namespace WingSlide.Bench;

/// <summary>
/// The bare Raylib comparison: the frames a window race captured (WINGSLIDE_CAPTURE) drawn again by bench/WingSlide.Bare, a plain
/// Raylib loop with the game's shader, under the same virtual screen and environment. Its frame rate beside the game's says how much
/// of the frame the game spends on anything but those triangles.
/// </summary>
internal static class BareBench
{
    public const string Variable = "WINGSLIDE_CAPTURE";

    public static string NewPath() => Path.Combine(Path.GetTempPath(), $"wingslide-capture-{Guid.NewGuid():N}.bin");

    /// <summary>Builds the bare program; its dll, or null with the reason on standard error.</summary>
    public static string? Build(string repoRoot, string configuration, string tfm)
    {
        string project = Path.Combine(repoRoot, "bench", "WingSlide.Bare");
        var psi = new ProcessStartInfo(WindowBench.Dotnet) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "build", project, "-c", configuration, "--nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string dll = Path.Combine(project, "bin", configuration, tfm, "WingSlide.Bare.dll");
        if (p.ExitCode == 0 && File.Exists(dll)) return dll;
        Console.Error.WriteLine("bench: could not build the bare comparison\n" + output);
        return null;
    }

    /// <summary>Draws the capture; the mean frame in ms (0 when it failed) and the bare program's own line.</summary>
    public static (double meanMs, string line) Run(string bareDll, string capture, IDictionary<string, string> env, string? msaa)
    {
        var args = new List<string>();
        string file;
        string? xvfb = WindowBench.FindOnPath("xvfb-run");
        if (xvfb != null)
        {
            file = xvfb;
            args.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", WindowBench.Dotnet });
        }
        else file = WindowBench.Dotnet;
        args.Add(bareDll);
        args.Add(capture);
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        if (msaa != null) psi.Environment["WINGSLIDE_MSAA"] = msaa;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("bare:", StringComparison.Ordinal)) ?? ("bare failed: " + stderr.Result.Trim());
        int at = line.IndexOf("mean ", StringComparison.Ordinal);
        double mean = 0;
        if (at >= 0)
        {
            var rest = line[(at + 5)..];
            double.TryParse(rest[..rest.IndexOf(' ')], NumberStyles.Float, CultureInfo.InvariantCulture, out mean);
        }
        return (mean, line);
    }
}
