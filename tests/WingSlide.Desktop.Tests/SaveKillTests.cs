/*
 * Checks that a save survives the death of the process writing it, and that a damaged save does
 * not stop the game. The first test repeatedly starts the tools' save loop on one file, kills it
 * after a random delay and decodes what is left, each round building on the file of the round
 * before. The second gives the headless game a truncated save and expects it to be moved aside
 * unchanged.
 */
using System.Diagnostics;
using WingSlide.Desktop.Tests.Support;
using WingSlide.Game;

namespace WingSlide.Desktop.Tests;

public class SaveKillTests
{
    [Fact]
    public void Killing_the_game_while_it_saves_always_leaves_the_old_or_the_new_complete_save()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wingslide-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "save.json");
        // The fixed seed repeats the same delays, from 0 to 119 ms, but where in a write the kill
        // lands still depends on scheduling.
        var random = new Random(7);
        try
        {
            int lastCoins = 0;
            for (int round = 0; round < 8; round++)
            {
                RunAndKill(path, random.Next(0, 120));
                // Only the save and at most a temporary file beside it: nothing was ever set aside as unreadable.
                foreach (var f in Directory.GetFiles(dir))
                    Assert.True(f == path || f == path + ".tmp", "unexpected file " + f);
                var bytes = File.ReadAllBytes(path);
                Assert.True(SaveFormat.TryDecode(bytes, SaveLimits.Game, out var contents, out string problem),
                    $"round {round}: {problem}");
                int coins = contents.progress!.coins;
                // Each run goes on from the coins on the disk, so they never go back.
                Assert.True(coins > lastCoins, $"round {round}: {coins} after {lastCoins}");
                // The next round must go beyond this count. Equality fails too, because each run
                // reports at least one finished save before it can be killed.
                lastCoins = coins;
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_broken_save_named_on_the_command_line_is_kept_aside_reported_in_one_line_and_the_game_runs()
    {
        string dir = Path.Combine(Path.GetTempPath(), "wingslide-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "save.json");
        // The text breaks off inside a key, as a half-written file would, so it cannot be parsed
        // as JSON.
        File.WriteAllText(path, "{\"format\":\"WingSlide save\",\"ver");
        try
        {
            var r = DesktopProcess.Run(DesktopProcess.Dotnet, new[] { DesktopProcess.DllPath, "--headless", "--frames", "20", "--save", path });
            Assert.True(r.exitCode == 0, r.all);
            var lines = r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.Contains("kept it as", line);
            // The file must be moved, not copied: its old path is empty, and the folder's only
            // file holds the same text. A new save written by this short run would fail the check
            // as well.
            Assert.False(File.Exists(path));
            var aside = Assert.Single(Directory.GetFiles(dir));
            Assert.Equal("{\"format\":\"WingSlide save\",\"ver", File.ReadAllText(aside));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Returns only once the process is gone, so the caller can read the folder without a writer
    /// still at work. By then at least one save has been completed.
    /// </summary>
    private static void RunAndKill(string path, int delayMs)
    {
        var psi = new ProcessStartInfo(DesktopProcess.Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(DesktopProcess.ToolsDllPath);
        psi.ArgumentList.Add(SaveStress.Flag);
        psi.ArgumentList.Add(path);
        using var p = Process.Start(psi)!;
        // Reading starts at once so that a full error pipe cannot block the child. The result is
        // asked for only after the child has exited, since waiting for it earlier would hang.
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            // The process says when its first save is on the disk; from then on it writes without pause.
            var ready = p.StandardOutput.ReadLineAsync();
            if (!ready.Wait(60_000)) throw new TimeoutException("the save loop did not start");
            // If the child ends without printing, the line is null and the comparison fails with
            // its error text.
            Assert.True(ready.Result == SaveStress.ReadyLine, $"{ready.Result} / {(p.HasExited ? errors.Result : "")}");
            Thread.Sleep(delayMs);
            // A loop that ended by itself would leave a finished file, and the kill would prove
            // nothing.
            Assert.False(p.HasExited, "the save loop stopped: " + (p.HasExited ? errors.Result : ""));
        }
        finally
        {
            // Kill gives the process no chance to finish a write or run its clean-up, which is the
            // situation under test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
    }
}
