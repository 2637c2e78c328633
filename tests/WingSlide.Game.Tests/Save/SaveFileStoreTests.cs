/*
 * Exercises SaveFileStore on real files: round trips, damaged or foreign content, paths that are
 * not regular files, folders that refuse changes, and writes that fail. SaveFolder supplies the
 * path, the log and the stores. A test usually saves or plants some bytes, opens a store, loads,
 * and then reads the outcome from Trouble, SetAsidePath, Writes, the log lines and the files left
 * beside the save.
 */
using System.Text;
using WingSlide.Engine;

namespace WingSlide.Game.Tests;

public class SaveFileStoreTests
{
    [Fact]
    public void Progress_and_settings_survive_a_round_trip()
    {
        using var f = new SaveFolder();
        using (var s = f.Store())
        {
            // With no file yet, null is the normal answer and not a fault: the log must still be
            // empty at the end.
            Assert.Null(s.Load());
            s.settings.volume = 0.3f;
            s.settings.muted = true;
            s.settings.fullscreen = true;
            s.Save(SaveFolder.Sample);
        }
        // The first store is already disposed, so what this one returns can only come from the
        // file.
        using var again = f.Store();
        Assert.Equal(SaveFolder.Sample, again.Load());
        // The language was not set on the settings above; it arrives with the progress passed to
        // Save.
        Assert.Equal((Language.English, 0.3f, true, true),
            (again.settings.language, again.settings.volume, again.settings.muted, again.settings.fullscreen));
        Assert.Empty(f.Others());
        Assert.Equal("", f.log.ToString());
    }

    [Fact]
    public void A_save_cut_short_at_any_length_is_set_aside_whole_and_never_crashes_the_loader()
    {
        using var f = new SaveFolder();
        byte[] good = SaveFormat.Encode(SaveFolder.Sample, new GameSettings { language = Language.English });
        // Runs from 0, an empty file, up to and including good.Length, the complete save.
        for (int n = 0; n <= good.Length; n++)
        {
            // Each length starts with an empty folder and log, or the Single checks below would
            // count what the previous length left behind.
            foreach (var old in Directory.GetFiles(f.dir)) File.Delete(old);
            File.WriteAllBytes(f.path, good[..n]);
            f.log.GetStringBuilder().Clear();
            using var s = f.Store();
            var loaded = s.Load();
            // Only the final newline may go missing and still leave a complete save.
            if (n >= good.Length - 1)
            {
                Assert.Equal(SaveFolder.Sample, loaded);
                continue;
            }
            Assert.Null(loaded);
            Assert.False(File.Exists(f.path), $"length {n}: the bad file was left in place");
            string aside = Assert.Single(f.Others());
            Assert.Equal(s.SetAsidePath, aside);
            Assert.StartsWith("save.json.bad-", Path.GetFileName(aside));
            // The cut bytes must be kept exactly, so that whatever is left of the progress is not
            // lost.
            Assert.Equal(good[..n], File.ReadAllBytes(aside));
            Assert.Single(f.LogLines());

            // Saving afterwards writes a new file beside the kept one and leaves the kept one as it was.
            s.Save(SaveFolder.Sample with { coins = 1 });
            Assert.Equal(good[..n], File.ReadAllBytes(aside));
            Assert.Equal(1, f.Reload()!.coins);
        }
    }

    [Theory]
    [InlineData("level", -1)]
    [InlineData("level", 0)]
    [InlineData("coins", -5)]
    [InlineData("speedLevel", 0)]
    [InlineData("accelerationLevel", 6)]
    [InlineData("controlLevel", 9)]
    [InlineData("carIndex", 29)]
    [InlineData("carIndex", -1)]
    [InlineData("nMaxedCars", 30)]
    public void Out_of_range_progress_is_rejected_set_aside_and_reported(string field, int value)
    {
        using var f = new SaveFolder();
        var p = SaveFolder.Sample;
        // The last arm takes any other name, so a new field in the rows above needs its own arm
        // here, or its value would go into nMaxedCars.
        p = field switch
        {
            "level" => p with { level = value },
            "coins" => p with { coins = value },
            "speedLevel" => p with { speedLevel = value },
            "accelerationLevel" => p with { accelerationLevel = value },
            "controlLevel" => p with { controlLevel = value },
            "carIndex" => p with { carIndex = value },
            _ => p with { nMaxedCars = value },
        };
        // The checksum is right: only the value is wrong.
        byte[] bytes = SaveFormat.Encode(p, new GameSettings());
        File.WriteAllBytes(f.path, bytes);

        using var s = f.Store();
        Assert.Null(s.Load());
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(f.Others())));
        // One line has to name the bad field, the save's path and the name it was set aside under.
        string line = Assert.Single(f.LogLines());
        Assert.Contains(field, line);
        Assert.Contains(f.path, line);
        Assert.Contains("bad-", line);
    }

    /// <summary>
    /// The edited balance of 731 is in range, so only the checksum can give it away.
    /// </summary>
    [Theory]
    [InlineData("\"coins\":730", "\"coins\":731")] // an edited value
    [InlineData("WingSlide save", "Other save")]
    [InlineData("\"version\": 1", "\"version\": 2")]
    public void Edited_or_foreign_files_are_rejected(string from, string to)
    {
        using var f = new SaveFolder();
        string text = Encoding.UTF8.GetString(SaveFormat.Encode(SaveFolder.Sample, new GameSettings()));
        // Shows that the text to replace is really there; otherwise Replace would change nothing
        // and the failure below would point at the loader.
        Assert.Contains(from, text);
        File.WriteAllText(f.path, text.Replace(from, to));
        using var s = f.Store();
        Assert.Null(s.Load());
        Assert.NotNull(s.SetAsidePath);
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_changes_nothing_and_is_replaced()
    {
        using var f = new SaveFolder();
        using (var s = f.Store()) s.Save(SaveFolder.Sample);
        File.WriteAllText(f.path + ".tmp", "{\"format\":\"WingSl");
        using var again = f.Store();
        Assert.Equal(SaveFolder.Sample, again.Load());
        again.Save(SaveFolder.Sample with { coins = 9 });
        // The leftover .tmp file would be listed here if the second save had not taken it over or
        // removed it.
        Assert.Empty(f.Others());
        Assert.Equal(9, f.Reload()!.coins);
    }

    [SkippableFact]
    public void A_pipe_left_at_the_temporary_name_is_cleared_by_the_next_save()
    {
        using var f = new SaveFolder();
        Skip.IfNot(SaveFolder.MakePipe(f.path + ".tmp"), "no named pipes here");
        // Opening a pipe with nobody at the other end can block forever, so the work runs under a
        // time limit.
        SaveFolder.WithinSeconds(() =>
        {
            using var s = f.Store();
            s.Save(SaveFolder.Sample);
        });
        Assert.Empty(f.Others());
        Assert.Equal(SaveFolder.Sample, f.Reload());
    }

    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    public void A_save_path_that_is_not_a_file_is_never_opened_and_nothing_is_saved(string what)
    {
        using var f = new SaveFolder();
        string path = f.path;
        if (what == "folder") Directory.CreateDirectory(path);
        else if (what == "pipe") Skip.IfNot(SaveFolder.MakePipe(path), "no named pipes here");
        else
        {
            Skip.IfNot(File.Exists(what), what + " does not exist here");
            // The folder and the pipe are made at the save path, but a device cannot be, so here
            // the store is pointed at the device itself.
            path = what;
        }
        // Taken before the store touches the path, for the comparison at the end.
        var kind = FileProbe.KindOf(path);
        Assert.NotEqual(FileKind.RegularFile, kind);

        SaveFolder.WithinSeconds(() =>
        {
            // Built directly because the path may lie outside the folder that f.Store() works in.
            using var s = new SaveFileStore(path, log: f.log);
            Assert.Null(s.Load());
            Assert.Equal(SaveTrouble.NotAFile, s.Trouble);
            s.Save(SaveFolder.Sample);
            // Clear normally deletes the save, but must leave something that is not a file alone.
            s.Clear();
            Assert.Equal(0, s.Writes);
            Assert.True(s.SavingFails);
        });
        // Load, Save and Clear all met the same trouble, yet together they may log it only once.
        var line = Assert.Single(f.LogLines());
        Assert.Contains(path + " is a", line);
        Assert.Contains("not a file", line);
        Assert.Equal(kind, FileProbe.KindOf(path)); // left as it was
    }

    [Fact]
    public void A_file_far_larger_than_any_save_is_set_aside_without_being_read_whole()
    {
        using var f = new SaveFolder();
        // SetLength makes the file one byte too long without this test having to write the
        // content.
        using (var fs = File.Create(f.path)) fs.SetLength(SaveFileStore.MaxFileBytes + 1);
        using var s = f.Store();
        Assert.Null(s.Load());
        Assert.Equal(SaveTrouble.SetAside, s.Trouble);
        Assert.Contains("larger than any save", Assert.Single(f.LogLines()));
        Assert.True(File.Exists(s.SetAsidePath));
    }

    [SkippableFact]
    public void A_damaged_save_in_a_folder_that_cannot_be_changed_is_left_as_it_is_under_its_own_name()
    {
        using var f = new SaveFolder();
        File.WriteAllText(f.path, "not a save");
        // Has to come after the damaged file is written, since nothing can be created in the
        // folder from here on.
        Skip.IfNot(Unchangeable(f.dir, true), "no way to make a folder read-only here");
        try
        {
            using var s = f.Store();
            Assert.Null(s.Load());
            Assert.Equal(SaveTrouble.LeftAsItIs, s.Trouble);
            s.Save(SaveFolder.Sample);
            // The damaged file could not be moved away, so writing would destroy its only copy.
            Assert.Equal(0, s.Writes);
        }
        finally
        {
            // Runs even when an assertion fails, because a folder left unchangeable could not be
            // cleaned up.
            Unchangeable(f.dir, false);
        }
        var line = Assert.Single(f.LogLines());
        Assert.Contains(f.path + " could not be used", line);
        Assert.Contains("the file is left as it is", line);
        // No name of a file that was never made.
        Assert.DoesNotContain(".bad-", line);
        Assert.Equal("not a save", File.ReadAllText(f.path));
        Assert.Empty(f.Others());
    }

    // Read-only for an ordinary user; root ignores that, so there the folder is made immutable (where the file system allows it).
    private static bool Unchangeable(string dir, bool on)
    {
        // False means the folder could not be locked here, and the caller then skips its test.
        if (OperatingSystem.IsWindows()) return false;
        bool root = Environment.UserName == "root";
        if (!root)
        {
            // Creating and renaming files needs write permission on the folder, not on the file,
            // so dropping UserWrite blocks both setting aside and saving. Execute stays, or the
            // file inside could not be reached at all.
            File.SetUnixFileMode(dir, on ? UnixFileMode.UserRead | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            return true;
        }
        if (!File.Exists("/usr/bin/chattr")) return false;
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/chattr", new[] { on ? "+i" : "-i", dir })
        {
            RedirectStandardError = true,
        })!;
        p.WaitForExit();
        // A file system without the immutable flag makes chattr exit with an error, which becomes
        // false and so a skipped test.
        return p.ExitCode == 0;
    }

    [Fact]
    public void A_fresh_start_ignores_a_good_save_but_still_sets_a_bad_one_aside_before_writing()
    {
        using var f = new SaveFolder();
        using (var s = f.Store()) s.Save(SaveFolder.Sample);
        using (var fresh = f.Store(readExisting: false))
        {
            Assert.Null(fresh.Load());
            // The good save holds a language, so null shows that the settings were ignored along
            // with the progress.
            Assert.Null(fresh.settings.language);
        }

        File.WriteAllText(f.path, "not a save");
        // Load is not called here, so Save itself has to notice the bad file and move it before
        // writing.
        using (var fresh = f.Store(readExisting: false)) fresh.Save(SaveFolder.Sample);
        Assert.Equal("not a save", File.ReadAllText(Assert.Single(f.Others())));
        Assert.Equal(SaveFolder.Sample, f.Reload());
    }

    [Fact]
    public void Clearing_the_store_or_the_preferences_deletes_the_file()
    {
        using var f = new SaveFolder();
        using var s = f.Store();
        s.Save(SaveFolder.Sample);
        s.Clear();
        Assert.False(File.Exists(f.path));
        // A store can answer Load from memory, so null shows that Clear dropped the kept progress
        // as well as the file.
        Assert.Null(s.Load());

        var preferences = new PreferenceStore();
        // From here on, DeleteAll on these preferences also clears the store.
        s.ForgetWhenCleared(preferences);
        s.Save(SaveFolder.Sample);
        preferences.DeleteAll();
        Assert.False(File.Exists(f.path));

        // Disposing ends the listening, but a later Save still writes the file. The using
        // declaration disposes the store again at the end, so a second Dispose must do no harm.
        s.Dispose();
        s.Save(SaveFolder.Sample);
        preferences.DeleteAll(); // a closed store no longer listens
        Assert.True(File.Exists(f.path));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        using var f = new SaveFolder();
        // A plain file standing where a folder is needed makes writes below it fail, even for
        // root, with no permissions to change.
        string blocker = Path.Combine(f.dir, "file");
        File.WriteAllText(blocker, "");
        using var s = new SaveFileStore(Path.Combine(blocker, "save.json"), log: f.log);
        s.Save(SaveFolder.Sample);
        s.Save(SaveFolder.Sample with { coins = 1 });
        Assert.Equal(0, s.Writes);
        // Two saves failed, but only the first is logged.
        Assert.Single(f.LogLines());
        Assert.Equal(1, s.Load()!.coins); // kept for the run
    }

    [Fact]
    public void A_negative_balance_is_saved_as_zero_so_the_file_stays_loadable()
    {
        using var f = new SaveFolder();
        // Written as it is, -150 would be out of range on the next load, and the whole save would
        // be set aside with the rest of the progress.
        using (var s = f.Store()) s.Save(SaveFolder.Sample with { coins = -150 });
        Assert.Equal(0, f.Reload()!.coins);
    }

    [Fact]
    public void A_language_kept_for_the_run_is_not_written_over_the_saved_one()
    {
        using var f = new SaveFolder();
        using (var s = f.Store()) s.Save(SaveFolder.Sample with { language = Language.Russian });
        using (var s = f.Store())
        {
            // This store never calls Load, so the saved Russian has to survive without the test
            // reading it first. The English passed to Save below must not reach the file.
            s.keepSavedLanguage = true;
            s.Save(SaveFolder.Sample with { language = Language.English });
        }
        Assert.Equal(Language.Russian, f.ReloadSettings().language);
    }
}
