using System.Diagnostics;
using System.Reflection;
using System.Runtime.Versioning;
using Xunit.Sdk;

namespace Touchline.Platform.Tests;

/// <summary>
/// Settings files as a player's machine may hold them after a crash, a full disk, a hand edit or a
/// bad copy. Each case says what the store loads, what it keeps aside, what it logs, and whether a
/// later save works; none may stop the game or lose more than the damaged part.
/// </summary>
[UnsupportedOSPlatform("windows")] // file permissions as the game's own platforms have them
[Collection(nameof(SettingsStoreTests))] // saves, and the crash hook of those tests is process-wide
public class DamagedSettingsTests
{
    /// <summary>What a player had saved: the three values every case starts from.</summary>
    private const string Saved = "{\n  \"TotalCoins\": 40,\n  \"matchNumber\": 3,\n  \"team\": \"Brazil\"\n}";
    private const string AllSaved = "TotalCoins=40 matchNumber=3 team=Brazil";

    private enum Aside { None, Moved, Copied }

    /// <param name="Arrange">Puts the damage in the folder (given the path of the settings file).</param>
    /// <param name="Loaded">The values the store holds after opening (and after <paramref name="Act"/>).</param>
    /// <param name="Logged">A fragment of the one log line the damage gives.</param>
    /// <param name="SaveWorks">Whether a save made afterwards reaches the disk.</param>
    /// <param name="Act">Writes made to the opened store.</param>
    /// <param name="LogAtSave">The log line comes from the save, not from opening.</param>
    /// <param name="AsideOnceWritable">What is kept aside once a folder that could not be written can be.</param>
    private sealed record Case(Action<string> Arrange, string Loaded, Aside Aside, string Logged, bool SaveWorks,
        Action<SettingsStore>? Act = null, bool LogAtSave = false, Aside AsideOnceWritable = Aside.None);

    /// <summary>A file as the store writes it, with a cup under way among the other values.</summary>
    private const string CupSaved = "{\n  \"HasPendingCup\": 1,\n  \"TotalCoins\": 40,\n  \"match1TeamIndex\": 5,\n  \"match1score1\": 2,\n  \"matchNumber\": 2,\n  \"team\": \"Brazil\"\n}";
    private const string AllCupSaved = "HasPendingCup=1 TotalCoins=40 match1TeamIndex=5 match1score1=2 matchNumber=2 team=Brazil";

    /// <summary>The file's bytes with the first byte of <paramref name="inside"/> replaced by <paramref name="bad"/>.</summary>
    private static byte[] WithByte(string text, string inside, byte bad)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        bytes[text.IndexOf(inside, StringComparison.Ordinal)] = bad;
        return bytes;
    }

    private static readonly string HugeText = new('x', 10 * 1024 * 1024);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["truncated"] = new(path => File.WriteAllText(path, Saved[..30]),
            "TotalCoins=40", Aside.Copied, "line 3 (it could not be read)", SaveWorks: true),
        // One byte that is not UTF-8 costs only the value it stands in; the cup's keys around it stay.
        ["one bad byte in a text"] = new(path => File.WriteAllBytes(path, WithByte(CupSaved, "Brazil", 0xFF)),
            AllCupSaved.Replace(" team=Brazil", "", StringComparison.Ordinal), Aside.Copied, "\"team\" (a text with bytes that are not UTF-8", SaveWorks: true),
        ["one bad byte in a key"] = new(path => File.WriteAllBytes(path, WithByte(CupSaved, "team", 0xC3)),
            AllCupSaved.Replace(" team=Brazil", "", StringComparison.Ordinal), Aside.Copied, "(a key with bytes that are not UTF-8", SaveWorks: true),
        ["one bad byte in a number"] = new(path => File.WriteAllBytes(path, WithByte(CupSaved, "40", 0xFF)),
            AllCupSaved.Replace("TotalCoins=40 ", "", StringComparison.Ordinal), Aside.Copied, "line 3 (it could not be read)", SaveWorks: true),
        ["wrong types"] = new(path => File.WriteAllText(path,
                "{\"TotalCoins\": 40, \"isMusicOn\": true, \"matchNumber\": 3, \"lost\": 1.5, \"team\": \"Brazil\", \"cup\": [1, 2], \"coins\": 99999999999, \"gone\": null}"),
            AllSaved, Aside.Copied, "left out \"isMusicOn\" (true or false", SaveWorks: true),
        ["random bytes"] = new(path => File.WriteAllBytes(path, RandomBytes(4096)),
            "", Aside.Moved, "kept it as", SaveWorks: true),
        ["huge file"] = new(path =>
            {
                File.WriteAllText(path, Saved);
                using var f = new FileStream(path, FileMode.Open); // sparse: no gigabyte is written
                f.SetLength(1_100_000_000);
            },
            "", Aside.Moved, "more than the 4 MB it may hold", SaveWorks: true),
        ["huge value written"] = new(path => File.WriteAllText(path, Saved),
            AllSaved, Aside.None, "Settings value for \"team\" not stored", SaveWorks: true,
            Act: store =>
            {
                store.SetString("team", HugeText);
                store.SetString("team", HugeText); // refused again, but logged once
            }),
        ["huge value in the file"] = new(path => File.WriteAllText(path, "{\"TotalCoins\": 40, \"matchNumber\": 3, \"team\": \"" + HugeText[..(1024 * 1024)] + "\"}"),
            "TotalCoins=40 matchNumber=3", Aside.Copied, "\"team\" (the text has 1048576 characters", SaveWorks: true),
        ["duplicate keys"] = new(path => File.WriteAllText(path, "{\"TotalCoins\": 40, \"team\": \"Brazil\", \"matchNumber\": 3, \"TotalCoins\": 55}"),
            "TotalCoins=55 matchNumber=3 team=Brazil", Aside.Copied, "\"TotalCoins\" (given twice", SaveWorks: true),
        ["unreadable file"] = new(path =>
            {
                File.WriteAllText(path, Saved);
                File.SetUnixFileMode(path, UnixFileMode.None);
            },
            "", Aside.Moved, "kept it as", SaveWorks: true),
        ["folder in place of the file"] = new(path => Directory.CreateDirectory(Path.Combine(path, "inside")),
            "", Aside.Moved, "it is a folder, not a file", SaveWorks: true),
        ["read-only folder"] = new(path =>
            {
                File.WriteAllText(path, Saved);
                Folders.MakeReadOnly(Path.GetDirectoryName(path)!);
            },
            AllSaved, Aside.None, "Saving settings", SaveWorks: false, LogAtSave: true),
        ["read-only folder, damaged file"] = new(path =>
            {
                File.WriteAllText(path, Saved[..30]);
                Folders.MakeReadOnly(Path.GetDirectoryName(path)!);
            },
            "TotalCoins=40", Aside.None, "no copy could be kept", SaveWorks: false, AsideOnceWritable: Aside.Copied),
        ["read-only folder, wrong type"] = new(path =>
            {
                File.WriteAllText(path, "{\"TotalCoins\": 40, \"isMusicOn\": true, \"matchNumber\": 3, \"team\": \"Brazil\"}");
                Folders.MakeReadOnly(Path.GetDirectoryName(path)!);
            },
            AllSaved, Aside.None, "no copy could be kept", SaveWorks: false, AsideOnceWritable: Aside.Copied),
    };

    [Theory]
    [CorpusCase("truncated")]
    [CorpusCase("one bad byte in a text")]
    [CorpusCase("one bad byte in a key")]
    [CorpusCase("one bad byte in a number")]
    [CorpusCase("wrong types")]
    [CorpusCase("random bytes")]
    [CorpusCase("huge file")]
    [CorpusCase("huge value written")]
    [CorpusCase("huge value in the file")]
    [CorpusCase("duplicate keys")]
    [CorpusCase("unreadable file")]
    [CorpusCase("folder in place of the file")]
    [CorpusCase("read-only folder")]
    [CorpusCase("read-only folder, damaged file")]
    [CorpusCase("read-only folder, wrong type")]
    public void A_damaged_settings_file_starts_the_game_with_one_log_line_and_loses_nothing_else(string name)
    {
        var c = Cases[name];
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, SettingsStore.FileName);
        try
        {
            c.Arrange(path);
            var before = Fingerprint(path);
            var log = new DiagnosticLog();

            var store = SettingsStore.Open(folder.Path, log);
            c.Act?.Invoke(store);
            Assert.Equal(c.Loaded, Snapshot(store));
            if (!c.LogAtSave)
            {
                var line = Assert.Single(log.RecentLines);
                Assert.Contains(c.Logged, line);
            }

            var aside = Directory.GetFileSystemEntries(folder.Path, SettingsStore.FileName + ".damaged-*");
            switch (c.Aside)
            {
                case Aside.None:
                    Assert.Empty(aside);
                    Assert.Equal(before, Fingerprint(path)); // the file is as it was
                    break;
                case Aside.Moved:
                    Assert.Equal(before, Fingerprint(Assert.Single(aside)));
                    Assert.False(File.Exists(path) || Directory.Exists(path));
                    break;
                case Aside.Copied:
                    Assert.Equal(before, Fingerprint(Assert.Single(aside)));
                    // The file was written again with what was read, so the next start is clean.
                    var reopenedLog = new DiagnosticLog();
                    Assert.Equal(c.Loaded, Snapshot(SettingsStore.Open(folder.Path, reopenedLog)));
                    Assert.Empty(reopenedLog.RecentLines);
                    break;
            }

            store.SetInt("coinsAfter", 7);
            store.Save();
            var expected = (c.Loaded + " coinsAfter=7").Trim();
            if (c.SaveWorks)
            {
                var afterLog = new DiagnosticLog();
                Assert.Equal(expected, Snapshot(SettingsStore.Open(folder.Path, afterLog)));
                Assert.Empty(afterLog.RecentLines);
            }
            else
            {
                Assert.Contains(log.RecentLines, l => l.Contains("Saving settings", StringComparison.Ordinal) && l.Contains("failed", StringComparison.Ordinal));
                if (c.LogAtSave) Assert.Contains(c.Logged, log.RecentLines[^1]);
                Assert.Equal(expected, Snapshot(store)); // kept in memory...
                Folders.MakeWritable(folder.Path);
                store.Save(); // ...and saved once the folder can be written again, the damaged file kept first
                Assert.Equal(expected, Snapshot(SettingsStore.Open(folder.Path, new DiagnosticLog())));
                aside = Directory.GetFileSystemEntries(folder.Path, SettingsStore.FileName + ".damaged-*");
                if (c.AsideOnceWritable == Aside.None) Assert.Empty(aside);
                else Assert.Equal(before, Fingerprint(Assert.Single(aside)));
            }
        }
        finally
        {
            Folders.MakeWritable(folder.Path);
        }
    }

    [Fact]
    public void A_refused_value_does_not_stop_the_other_writes_and_the_limits_keep_every_saved_file_readable()
    {
        using var folder = new TempFolder();
        var log = new DiagnosticLog();
        var store = SettingsStore.Open(folder.Path, log);
        var big = new string('\u0001', SettingsStore.MaxValueLength); // each is written as a six-byte escape
        int stored = 0;
        for (int i = 0; i < 40; i++)
        {
            store.SetString("slot" + i, big);
            if (store.HasKey("slot" + i)) stored++;
        }
        store.SetString(new string('k', SettingsStore.MaxKeyLength + 1), "x");
        store.DeleteKey("slot0"); // room again for a small value
        store.SetInt("TotalCoins", 40);
        store.Save();

        Assert.InRange(stored, 5, 39); // some fit, the rest were refused
        Assert.InRange(new FileInfo(store.FilePath!).Length, 1, SettingsStore.MaxFileBytes);
        var again = SettingsStore.Open(folder.Path, new DiagnosticLog());
        Assert.Equal(40, again.GetInt("TotalCoins"));
        Assert.Equal(big, again.GetString("slot1"));
        Assert.Equal(40 - stored + 1, log.RecentLines.Count); // one line per refused key
        Assert.Contains(log.RecentLines, l => l.Contains("the key has 257 characters", StringComparison.Ordinal));
    }

    private static string Snapshot(SettingsStore store)
    {
        var parts = new List<string>();
        foreach (var key in new[] { "HasPendingCup", "TotalCoins", "match1TeamIndex", "match1score1", "matchNumber", "team", "isMusicOn", "lost", "cup", "coins", "gone", "coinsAfter" })
        {
            if (!store.HasKey(key)) continue;
            var text = store.GetString(key);
            parts.Add(text != "" ? $"{key}={text}" : $"{key}={store.GetInt(key)}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>Length and the first bytes of a file (a folder: its entries), to see that something was kept as it was.</summary>
    private static string Fingerprint(string path)
    {
        if (Directory.Exists(path)) return "folder:" + string.Join(",", Directory.GetFileSystemEntries(path).Select(Path.GetFileName));
        var mode = File.GetUnixFileMode(path);
        try
        {
            File.SetUnixFileMode(path, mode | UnixFileMode.UserRead);
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read);
            var head = new byte[64 * 1024];
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return $"{f.Length}:{Convert.ToHexString(head, 0, n)}";
        }
        finally
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(12).NextBytes(bytes);
        return bytes;
    }

    /// <summary>One case of the corpus by name; skipped, with the reason, where this machine cannot stage it.</summary>
    private sealed class CorpusCaseAttribute : DataAttribute
    {
        public CorpusCaseAttribute(string name)
        {
            Name = name;
            Skip = name switch
            {
                "unreadable file" when Environment.IsPrivilegedProcess =>
                    "running as root, which reads a file whatever its permissions; \"folder in place of the file\" covers a file that cannot be read",
                "read-only folder" or "read-only folder, damaged file" or "read-only folder, wrong type" when !Folders.CanMakeReadOnly =>
                    "running as root, and chattr cannot make a folder read-only on this file system",
                _ => null!,
            };
        }

        public string Name { get; }

        public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Name]];
    }

    /// <summary>
    /// Read-only folders: by permissions, or for root (whom permissions do not stop) by the
    /// immutable attribute where the file system has it.
    /// </summary>
    private static class Folders
    {
        private static readonly Lazy<bool> ReadOnlyProbe = new(Probe);
        private static readonly HashSet<string> ImmutableFolders = new();

        public static bool CanMakeReadOnly => !Environment.IsPrivilegedProcess || ReadOnlyProbe.Value;

        public static void MakeReadOnly(string folder)
        {
            if (!Environment.IsPrivilegedProcess) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            else if (Chattr("+i", folder)) lock (ImmutableFolders) ImmutableFolders.Add(folder);
            else throw new InvalidOperationException("chattr +i failed");
        }

        public static void MakeWritable(string folder)
        {
            if (!Environment.IsPrivilegedProcess) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            else
            {
                lock (ImmutableFolders) if (!ImmutableFolders.Remove(folder)) return;
                Chattr("-i", folder);
            }
        }

        private static bool Probe()
        {
            using var folder = new TempFolder();
            if (!Chattr("+i", folder.Path)) return false;
            try
            {
                File.WriteAllText(Path.Combine(folder.Path, "probe"), "");
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
            catch (IOException)
            {
                return true;
            }
            finally
            {
                Chattr("-i", folder.Path);
            }
        }

        private static bool Chattr(string flag, string path)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false });
                if (p == null) return false;
                p.WaitForExit();
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false; // no chattr on this machine
            }
        }
    }
}
