/*
 * Runs the desktop program as a child process and judges it from outside, by its exit code and its
 * printed text. Each test passes arguments to DesktopProcess.Run and checks the returned pair. The
 * tests share no state: those that need files make their own temporary folder first. The expected
 * options, scenes and some exit codes come from the game's own tables, while other codes are
 * written as numbers, so renumbering those fails here.
 */
using Touchline.Game.Scenes;

namespace Touchline.Desktop.Tests;

/// <summary>The program's command line, run as its own process with no display: what it prints and its exit code (a replay that does not end as recorded: in <see cref="ReplayTests"/>).</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row holds the arguments, the exit code and a fragment that the output must contain. The
    /// rows with a file called x expect 2, not the 3 of an unreadable replay, so clashing options
    /// must be reported before the file is looked at. The last two rows cover a folder that exists
    /// and a name that is a folder only by its trailing slash.
    /// </summary>
    public static TheoryData<string[], int, string> Cases() => new()
    {
        { new[] { "--version" }, 0, "Touchline " },
        { new[] { "--bogus" }, 2, "Unknown option '--bogus'" },
        { new[] { "--mute", "--frames" }, 2, "--frames needs a value" },
        { new[] { "--frames", "-1" }, 2, "--frames wants a whole number above 0, not '-1'" },
        { new[] { "--frames", "ten" }, 2, "not 'ten'" },
        { new[] { "--windowed", "0x0" }, 2, "--windowed wants WIDTHxHEIGHT" },
        { new[] { "--scene", "Nope" }, 2, "there is no scene 'Nope'" },
        { new[] { "--headless" }, 2, "give --replay FILE too" },
        { new[] { "--replay", "x", "--scene", "MainMenu" }, 2, "cannot go together" },
        { new[] { "--replay", "/nonexistent/none.tlreplay", "--headless" }, 3, "There is no replay file" },
        // In window mode too, before any window is asked for.
        { new[] { "--replay", "/nonexistent/none.tlreplay" }, 3, "There is no replay file" },
        { new[] { "--highlights", "/nonexistent/none.tlreplay" }, 3, "There is no replay file" },
        { new[] { "--highlights", "x", "--headless" }, 2, "--highlights shows the goals in the window" },
        { new[] { "--replay", "x", "--highlights", "y" }, 2, "cannot go together" },
        { new[] { "--screenshot", "" }, 2, "--screenshot wants the name of a PNG file" },
        { new[] { "--settings", "" }, 2, "--settings wants a folder" },
        { new[] { "--screenshot", Path.GetTempPath() }, 2, "is a folder; give a file in it" },
        { new[] { "--screenshot", "shots/" }, 2, "is a folder; give a file in it" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_mistake_gets_one_clear_line_the_hint_and_its_exit_code(string[] args, int exitCode, string expected)
    {
        var (code, output) = DesktopProcess.Run(args, withDisplay: false);
        Assert.True(exitCode == code, $"exit code {code}, wanted {exitCode}:\n{output}");
        Assert.Contains(expected, output);
        // Only usage mistakes, code 2, owe the hint. A missing replay, code 3, is checked for its
        // fragment alone.
        if (exitCode == 2)
        {
            Assert.Contains(DesktopOptions.HelpHint, output);
            // Trim drops the final line break, which would otherwise count as an extra empty
            // piece: "line\nhint\n" gives 2, not 3.
            Assert.Equal(2, output.Trim().Split('\n').Length); // the line and the hint, nothing else
        }
    }

    [Fact]
    public void Help_lists_every_option_the_scenes_and_where_the_files_go()
    {
        // A folder of the test's own makes the paths printed by the help predictable for the
        // checks at the end.
        var settings = TempFolder.Make("touchline-help");
        var (code, output) = DesktopProcess.Run(new[] { "--help", "--settings", settings }, withDisplay: false);
        Assert.Equal(0, code);
        var helpColumns = new HashSet<int>();
        foreach (var spec in DesktopOptions.Specs)
        {
            // The space after the name stops an option from matching a longer one that begins the
            // same way. Single fails both when an option is missing and when it is listed twice.
            var line = Assert.Single(output.Split('\n'), line => line.TrimStart().StartsWith(spec.Name + " ", StringComparison.Ordinal));
            // Every option's text starts in one column, at least two spaces after the longest option.
            int at = line.IndexOf(spec.Help, StringComparison.Ordinal);
            // IndexOf gives -1 when the help text is absent; testing the position first turns that
            // into a failed assertion showing the line, not an index error.
            Assert.True(at > 2 && line[at - 1] == ' ' && line[at - 2] == ' ', line);
            helpColumns.Add(at);
        }
        // The set keeps distinct columns only: texts at 24, 24 and 26 would leave two entries and
        // fail.
        Assert.Single(helpColumns);
        foreach (var scene in GameScenes.CreateRegistry().Names) Assert.Contains(scene, output);
        Assert.Contains(Path.Combine(settings, "settings.json"), output);
        Assert.Contains(Path.Combine(settings, "touchline.log"), output);
        Assert.Contains(Path.Combine(settings, "replays"), output);
        Assert.Contains("pictures", output);
    }

    [Fact]
    public void The_icon_is_written_as_a_png_without_a_window_and_a_bad_path_fails_with_its_exit_code()
    {
        var dir = TempFolder.Make("touchline-icon");
        var icon = Path.Combine(dir, "touchline.png");
        var (code, output) = DesktopProcess.Run(new[] { "--write-icon", icon }, withDisplay: false);
        Assert.True(code == 0, output);
        var bytes = File.ReadAllBytes(icon);
        // The length is tested first, so the four signature bytes can be indexed even if the file
        // is empty.
        Assert.True(bytes.Length > 100 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G', "not a PNG");

        // The parent folder is never created, so the write has to fail.
        var (badCode, badOutput) = DesktopProcess.Run(new[] { "--write-icon", Path.Combine(dir, "no-such-folder", "icon.png") }, withDisplay: false);
        Assert.Equal(DesktopOptions.ScreenshotFailedExitCode, badCode);
        Assert.Contains("could not be written", badOutput);
    }

    [Fact]
    public void A_replay_whose_end_is_not_the_recorded_one_exits_with_6()
    {
        // No frames: the end is the first scene as it opens, which is not what the file says.
        var file = Path.Combine(TempFolder.Make("touchline-differs"), "wrong-end.tlreplay");
        // The file is well formed, so it gets past the reading that would exit with 3 and is
        // played to the comparison.
        Touchline.Replays.ReplayFiles.Write(file, new Touchline.Replays.ReplayRecording { FirstScene = GameScenes.StartUp, Width = 640, Height = 360, Score = "no match", StateHash = "0123456789abcdef" });
        var (code, output) = DesktopProcess.Run(new[] { "--replay", file, "--headless" }, withDisplay: false);
        Assert.True(code == 6, $"exit code {code}:\n{output}");
        Assert.Contains("DIFFERENT from the recording", output);
    }

    [Fact]
    public void A_file_that_is_not_a_replay_is_refused_with_its_exit_code()
    {
        var dir = TempFolder.Make("touchline-foreign");
        // The extension is right and only the content is wrong, so the refusal must come from
        // reading the file.
        var foreign = Path.Combine(dir, "notes.tlreplay");
        File.WriteAllText(foreign, "a shopping list");
        var (code, output) = DesktopProcess.Run(new[] { "--replay", foreign, "--headless" }, withDisplay: false);
        Assert.Equal(3, code);
        Assert.Contains("is not a Touchline replay", output);
        Assert.DoesNotContain("Exception", output);
    }
}
