/*
 * Checks that settings survive on disk, and what happens when the file is damaged, half written or
 * cannot be written. The usual path is to open a store on a temporary folder, set values, save,
 * then open the same folder again, so the second store shows what reached the file and not what
 * the first held in memory. Failures are staged by planting files by hand or by swapping the
 * static `SettingsStore.WriteDurably`. That hook and the environment variables belong to the whole
 * process, so the tests that change them put them back in a `finally` block.
 */
namespace Touchline.Platform.Tests;

// The crash hook is process-wide, so these tests do not run alongside one another.
[Collection(nameof(SettingsStoreTests))]
[CollectionDefinition(nameof(SettingsStoreTests), DisableParallelization = true)]
public class SettingsStoreTests
{
    /// <summary>
    /// Without a log argument the lines go to a throwaway log, so a test that checks messages must
    /// pass its own.
    /// </summary>
    private static SettingsStore Open(TempFolder folder, DiagnosticLog? log = null) => SettingsStore.Open(folder.Path, log ?? new DiagnosticLog());

    [Fact]
    public void Missing_keys_read_as_defaults_keys_are_case_sensitive_and_the_wrong_type_reads_as_missing()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        Assert.Equal(0, store.GetInt("TotalCoins"));
        Assert.Equal("", store.GetString("dataURL"));

        store.SetInt("TotalCoins", 40);
        store.SetString("team", "Brazil");
        Assert.Equal(40, store.GetInt("TotalCoins"));
        Assert.Equal(0, store.GetInt("totalcoins"));
        Assert.Equal("", store.GetString("Team"));

        // A mismatch is not converted: the stored 40 reads as "" and not as "40", and "Brazil"
        // reads as 0 without throwing.
        Assert.Equal("", store.GetString("TotalCoins"));
        Assert.Equal(0, store.GetInt("team"));

        store.SetString("TotalCoins", "lots"); // a key holds one value of one type
        Assert.Equal(0, store.GetInt("TotalCoins"));
        Assert.Equal("lots", store.GetString("TotalCoins"));
    }

    [Fact]
    public void A_new_store_reads_saved_values_and_not_unsaved_ones()
    {
        using var folder = new TempFolder();
        var first = Open(folder);
        first.SetInt("matchNumber", 3);
        first.SetString("dataURL", "https://example.com/Kestrelmoor.json");
        first.SetInt("minus", -7);
        first.Save();
        first.SetInt("TotalCoins", 20); // written but never saved

        var second = Open(folder);
        Assert.Equal(3, second.GetInt("matchNumber"));
        Assert.Equal(-7, second.GetInt("minus"));
        Assert.Equal("https://example.com/Kestrelmoor.json", second.GetString("dataURL"));
        Assert.Equal(0, second.GetInt("TotalCoins"));
        // `GetInt` gives 0 for a missing key and for a stored zero alike, so only `HasKey` proves
        // that the unsaved 20 left no entry.
        Assert.False(second.HasKey("TotalCoins"));
    }

    [Fact]
    public void Text_with_quotes_newlines_and_non_ascii_survives_a_save()
    {
        using var folder = new TempFolder();
        var first = Open(folder);
        // Quotes, newlines, tabs and backslashes must be escaped in JSON, while the accented and
        // Japanese letters depend on writing and reading with the same encoding.
        const string tricky = "Côte d'Ivoire \"A\"\n\t\\ 日本";
        first.SetString("name", tricky);
        first.Save();
        Assert.Equal(tricky, Open(folder).GetString("name"));
    }

    /// <summary>
    /// The cases are broken syntax, an empty file, two valid JSON values that are not objects, and
    /// a good object followed by stray text. In the last one "a" must still read as 0, so nothing
    /// is salvaged from a file that fails as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"a\": 1} trailing")]
    public void A_damaged_file_is_moved_aside_with_one_log_line_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, SettingsStore.FileName);
        File.WriteAllText(path, content);
        var log = new DiagnosticLog();

        var store = Open(folder, log);
        Assert.Equal(0, store.GetInt("a"));
        Assert.False(File.Exists(path));
        var aside = Directory.GetFiles(folder.Path, SettingsStore.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(log.RecentLines);
        Assert.Contains("kept it as", log.RecentLines[0]);

        // Saving afresh works, and a second damaged file does not overwrite the first one kept.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1, Open(folder).GetInt("a"));
        File.WriteAllText(path, "{ broken again");
        // Opened only for its side effect of moving the file aside. The first kept copy plus this
        // one makes 2, so the two names must differ even when made in quick succession.
        Open(folder);
        Assert.Equal(2, Directory.GetFiles(folder.Path, SettingsStore.FileName + ".damaged-*").Length);
    }

    [Fact]
    public void Values_of_kinds_the_store_does_not_hold_are_left_out_by_name_and_the_others_kept()
    {
        using var folder = new TempFolder();
        // 99999999999 is a whole number but above the `int` maximum of 2147483647, so it is left
        // out just as 1.5 is, and not cut down to fit.
        File.WriteAllText(Path.Combine(folder.Path, SettingsStore.FileName),
            "{\"int\": 5, \"text\": \"x\", \"fraction\": 1.5, \"huge\": 99999999999, \"flag\": true, \"list\": [1], \"nothing\": null}");
        var log = new DiagnosticLog();
        var store = Open(folder, log);
        Assert.Equal(5, store.GetInt("int"));
        Assert.Equal("x", store.GetString("text"));
        Assert.Equal(0, store.GetInt("fraction"));
        Assert.Equal(0, store.GetInt("huge"));
        Assert.False(store.HasKey("flag"));
        // `Assert.Single` returns the only element, so all five rejected keys must be named in one
        // log line.
        var line = Assert.Single(log.RecentLines);
        foreach (var key in new[] { "fraction", "huge", "flag", "list", "nothing" }) Assert.Contains($"\"{key}\" (", line);
        Assert.DoesNotContain("\"int\"", line);
        Assert.DoesNotContain("\"text\"", line);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_contents()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("matchNumber", 2);
        store.Save();

        // Kept for two uses: the replacement calls it to write the complete file, and the
        // `finally` block restores it.
        var original = SettingsStore.WriteDurably;
        try
        {
            // The temporary file is written in full, then the process dies before the rename.
            SettingsStore.WriteDurably = (file, bytes) =>
            {
                original(file, bytes);
                throw new SimulatedCrash();
            };
            store.SetInt("matchNumber", 3);
            // The exception must come out of `Save`. If it were swallowed there, the code after
            // the write could still run and this would no longer act like a dying process.
            Assert.Throws<SimulatedCrash>(store.Save);
        }
        finally
        {
            SettingsStore.WriteDurably = original;
        }

        var after = Open(folder);
        Assert.Equal(2, after.GetInt("matchNumber"));

        // The next save of a fresh process goes through despite the leftover temporary file.
        after.SetInt("matchNumber", 4);
        after.Save();
        Assert.Equal(4, Open(folder).GetInt("matchNumber"));
    }

    [Fact]
    public void A_save_to_a_full_disk_is_logged_and_leaves_no_temporary_file_behind()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog();
        var store = SettingsStore.Open(folder.Path, log);
        store.SetInt("matchNumber", 2);
        store.Save();

        var original = SettingsStore.WriteDurably;
        try
        {
            // The disk fills up halfway through the temporary file.
            SettingsStore.WriteDurably = (file, bytes) =>
            {
                // Integer division cuts the content short, so 21 bytes would leave 10 on disk
                // before the exception.
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                throw new IOException("No space left on device");
            };
            store.SetInt("matchNumber", 3);
            // Here `Save` has to return normally: an `IOException` ends up in the log, unlike the
            // simulated crash above.
            store.Save();
        }
        finally
        {
            SettingsStore.WriteDurably = original;
        }

        Assert.Contains("No space left on device", log.RecentLines[^1]);
        // Comparing the whole folder listing rules out a leftover temporary file and a damaged
        // copy as well.
        Assert.Equal(new[] { Path.Combine(folder.Path, SettingsStore.FileName) }, Directory.GetFiles(folder.Path));
        Assert.Equal(2, Open(folder).GetInt("matchNumber"));
        Assert.Equal(3, store.GetInt("matchNumber")); // kept in memory for the next save
    }

    [Fact]
    public void A_half_written_temporary_file_from_a_crash_is_never_read()
    {
        using var folder = new TempFolder();
        var store = Open(folder);
        store.SetInt("a", 1);
        store.Save();
        // The planted value differs from the saved one, so a store that used this file could not
        // return 1: it would give 9 if it salvaged the text, or 0 if it rejected it.
        File.WriteAllText(Path.Combine(folder.Path, SettingsStore.FileName + ".tmp"), "{\"a\": 9");
        Assert.Equal(1, Open(folder).GetInt("a"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_values_in_memory()
    {
        using var folder = new TempFolder();
        var blocked = Path.Combine(folder.Path, "blocked");
        // A plain file in the place of a parent folder makes creating the subfolder fail whatever
        // rights the test runs with. `Open` must still return a usable store.
        File.WriteAllText(blocked, "a file where the folder should be");
        var log = new DiagnosticLog();
        var store = SettingsStore.Open(Path.Combine(blocked, "touchline"), log);
        store.SetInt("a", 5);
        store.Save();
        Assert.Equal(5, store.GetInt("a"));
        Assert.True(log.Contains("Saving settings"));
    }

    [Fact]
    public void The_folder_comes_from_the_option_then_the_environment_then_the_config_home()
    {
        Assert.Equal(Path.GetFullPath("/tmp/x"), SettingsStore.ResolveFolder("/tmp/x"));
        // Both values are read before the first change. A null means the variable was unset, and
        // passing null back removes it again.
        var saved = (Environment.GetEnvironmentVariable(SettingsStore.FolderVariable), Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));
        try
        {
            // Cleared first, because a value already set on the machine would be used as the
            // folder and hide the config home cases.
            Environment.SetEnvironmentVariable(SettingsStore.FolderVariable, null);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/cfg");
            Assert.Equal(Path.Combine("/cfg", "touchline"), SettingsStore.ResolveFolder(null));
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/is/ignored");
            // Only the end of the path is compared, since the part before `.config` depends on the
            // user running the test.
            Assert.EndsWith(Path.Combine(".config", "touchline"), SettingsStore.ResolveFolder(null));
            Environment.SetEnvironmentVariable(SettingsStore.FolderVariable, "/elsewhere");
            // The variable names the folder itself, so "touchline" is not appended as it is under
            // the config home.
            Assert.Equal("/elsewhere", SettingsStore.ResolveFolder(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable(SettingsStore.FolderVariable, saved.Item1);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", saved.Item2);
        }
    }

    /// <summary>
    /// A type of its own, because `Assert.Throws` accepts only the exact type and an unrelated
    /// failure in `Save` must not pass for the crash.
    /// </summary>
    private sealed class SimulatedCrash : Exception { }
}
