using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace WingSlide.Bench;

/// <summary>How the window benchmark starts the game: an executable and the arguments that come before the game's own.</summary>
internal sealed record GameCommand(string file, IReadOnlyList<string> leadingArgs, string description);

/// <summary>
/// The game as players get it: published self-contained for this machine with ReadyToRun code, one trimmed executable, as
/// scripts/publish.sh builds the downloads. The build goes into a folder of the bench's own named by a hash of everything it is
/// made from, so an unchanged tree is published once.
/// </summary>
internal static class ShippedBuild
{
    /// <summary>The publish options of the JIT downloads (scripts/publish.sh), ReadyToRun on.</summary>
    private static readonly string[] PublishOptions =
    {
        "-p:PublishSingleFile=true", "-p:PublishTrimmed=true", "-p:TrimMode=partial", "-p:EnableCompressionInSingleFile=false",
        "-p:PublishReadyToRun=true", "-p:DebugType=none", "-p:DebugSymbols=false",
    };

    /// <summary>Publishes (or finds already published) the game of the tree at <paramref name="repo"/>; null with the reason on failure.</summary>
    public static GameCommand? Get(string repo, out string error)
    {
        error = "";
        string rid = RuntimeInformation.RuntimeIdentifier;
        string hash = InputHash(repo, rid);
        string root = Path.Combine(repo, "bench", "WingSlide.Bench", "bin", "shipped");
        string dir = Path.Combine(root, hash);
        string exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "WingSlide.Desktop.exe" : "WingSlide.Desktop");
        if (File.Exists(exe) && File.Exists(Path.Combine(dir, ".complete")))
            return new GameCommand(exe, Array.Empty<string>(), $"shipped build ({rid}, ReadyToRun, cached {hash})");

        Console.WriteLine($"publishing the shipped build ({rid}, ReadyToRun) into {dir}...");
        // Older builds of other trees are of no further use.
        if (Directory.Exists(root))
            foreach (var old in Directory.GetDirectories(root)) TryDelete(old);
        var args = new List<string>
        {
            "publish", Path.Combine(repo, "src", "WingSlide.Desktop"), "-c", "Release", "--nologo", "-v", "q", "-r", rid,
            "--self-contained", "-o", dir,
        };
        args.AddRange(PublishOptions);
        var psi = new ProcessStartInfo(WindowBench.Dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using (var p = Process.Start(psi)!)
        {
            var stderr = p.StandardError.ReadToEndAsync();
            string stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(exe))
            {
                error = $"publishing failed (exit {p.ExitCode}): {stdout}{stderr.Result}";
                return null;
            }
        }
        File.WriteAllText(Path.Combine(dir, ".complete"), hash);
        Console.WriteLine($"published in {sw.Elapsed.TotalSeconds:0} s");
        return new GameCommand(exe, Array.Empty<string>(), $"shipped build ({rid}, ReadyToRun)");
    }

    /// <summary>A hash of the sources, project files and content of the game's three projects, the build settings and the RID.</summary>
    internal static string InputHash(string repo, string rid)
    {
        var files = new List<string>();
        foreach (var project in new[] { "WingSlide.Engine", "WingSlide.Game", "WingSlide.Desktop" })
        {
            string dir = Path.Combine(repo, "src", project);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                string rel = Path.GetRelativePath(dir, f).Replace('\\', '/');
                if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
                files.Add(f);
            }
        }
        foreach (var f in new[] { "Directory.Build.props", "Directory.Build.targets", "Directory.Packages.props", "global.json", "NuGet.config" })
            if (File.Exists(Path.Combine(repo, f))) files.Add(Path.Combine(repo, f));
        files.Sort(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(rid + "\n" + string.Join(" ", PublishOptions) + "\n"));
        foreach (var f in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(repo, f).Replace('\\', '/') + "\n"));
            sha.AppendData(File.ReadAllBytes(f));
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another bench may be running from it; it goes next time.
        }
    }
}
