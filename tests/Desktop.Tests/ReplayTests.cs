using System.Numerics;
using Touchline.Game;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop.Tests;

/// <summary>
/// A quick match with random input recorded here, as the window records one, and played back by
/// the program in another process: the same score and the same final state, and a file with one
/// byte changed refused.
/// </summary>
[Collection(nameof(ReplayTests))] // recording runs the game's process-wide state: one at a time
public sealed class ReplayTests
{
    /// <summary>The frames of the last recorded match in which the second player steered.</summary>
    private static int steeredFrames;

    /// <summary>A run recorded as the window records one: the recorder around the input, and the saver of the full-time dialog's button.</summary>
    private sealed class RecordedRun
    {
        public RecordedRun(int seed, bool actionReplay = true, string? folder = null)
        {
            ProcessState.Reset();
            Random = new Random(seed);
            Runtime = new GameRuntime(new RuntimeOptions
            {
                Scenes = GameScenes.CreateRegistry(), InMemorySettings = true, RandomSeed = seed, InputSource = Input,
                ScreenWidth = 1280, ScreenHeight = 720,
            });
            Runtime.RethrowComponentFaults = true;
            Runtime.Settings.SetInt(StoredKeys.DesktopQuickHalves, StoredKeys.True);
            if (!actionReplay) Runtime.Settings.SetInt(StoredKeys.DesktopActionReplay, StoredKeys.False);
            Recorder = new ReplayRecorder(Input, Runtime, seed, GameScenes.StartUp);
            Runtime.Input.Source = Recorder;
            // The window keeps the action replay's pictures.
            Runtime.Host.Set<Touchline.Game.Decor.IActionReplayScreen>(new KeptPictures());
            if (folder != null)
            {
                Saver = new RunRecording(Runtime, Recorder, ReplayFiles.Folder(folder), new DiagnosticLog());
                Runtime.Host.Set<Touchline.Game.Frontend.IMatchRecordings>(Saver);
            }
            Runtime.Scenes.LoadImmediately(GameScenes.StartUp);
        }

        private sealed class KeptPictures : Touchline.Game.Decor.IActionReplayScreen
        {
            public bool ShowsActionReplays => true;
        }

        public readonly ScriptedInput Input = new();
        public readonly Random Random;
        public GameRuntime Runtime { get; }
        public ReplayRecorder Recorder { get; }
        public RunRecording? Saver { get; }

        /// <summary>One frame as the window runs it: the frame time recorded, the frame, then what was saved during it.</summary>
        public void Frame()
        {
            // Frame times as a real window gives them: near 1/60 s, never twice the same.
            float dt = 1f / 60f + (float)(Random.NextDouble() - 0.5) * 0.004f;
            Recorder.FrameTime = dt;
            Runtime.RunFrame(dt);
            Saver?.AfterFrame();
        }

        /// <summary>A click on a UI element: pressed, a frame, released, a frame.</summary>
        public void Click(string name)
        {
            var r = Runtime.Find(name, includeInactive: true)!.GetComponent<UiElement>()!.ScreenRect;
            Input.Press(5, new Vector2(r.X + r.Width / 2, Runtime.Screen.Height - (r.Y + r.Height / 2)));
            Frame();
            Input.Release(5);
            Frame();
        }
    }

    /// <param name="twoPlayers">Choose a second player on the opponent's screen (by a click) and press its keys at random in the match.</param>
    internal static (ReplayRecording Recording, string Score, string Hash) RecordRandomMatch(int seed, int frames, bool twoPlayers = false, bool actionReplay = true) =>
        PlayRandomMatch(new RecordedRun(seed, actionReplay), frames, twoPlayers);

    /// <summary>Random play to full time (or the frame count).</summary>
    private static (ReplayRecording Recording, string Score, string Hash) PlayRandomMatch(RecordedRun run, int frames, bool twoPlayers = false)
    {
        steeredFrames = 0;
        var (runtime, input, random, recorder) = (run.Runtime, run.Input, run.Random, run.Recorder);
        for (int f = 0; f < frames; f++)
        {
            if (twoPlayers && !TwoPlayers.Chosen && runtime.Find("TwoPlayersButton")?.GetComponent<UiClickable>() is { } choice)
            {
                // The opponent's screen: a click on the choice of a second player.
                var r = choice.ScreenRect;
                if (input.IsHeld(3)) input.Release(3);
                else input.Press(3, new Vector2(r.X + r.Width / 2, runtime.Screen.Height - (r.Y + r.Height / 2)));
            }
            else if (runtime.Scenes.ActiveSceneName != GameScenes.MatchScene || InitGame.halfComplete)
            {
                if (input.IsHeld(3)) input.Release(3);
                if (f % 20 == 0) input.TapKey(Key.Enter); // through the menus and the half-time dialog
            }
            else if (runtime.FindComponent<Touchline.Game.Team.PlayerPosition>() is { Enabled: true } kickOff
                     && Touchline.Game.Team.PlayerPosition.PlayerTurn && !GameManager.SharedObject().IsGameReady)
            {
                // The user's kick-off: a tap on its button.
                var r = kickOff.KickOffButtonRect();
                if (input.IsHeld(2)) input.Release(2);
                else if (f % 10 == 0) input.Press(2, new Vector2(r.X + r.Width / 2, runtime.Screen.Height - (r.Y + r.Height / 2)));
            }
            else
            {
                if (input.IsHeld(2)) input.Release(2);
                if (twoPlayers && random.Next(8) == 0)
                {
                    var key = Key.SecondUp + random.Next(8);
                    if (random.Next(2) == 0) input.HoldKey(key);
                    else input.ReleaseKey(key);
                }
                input.JoystickAxes = new Vector2((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
                if (random.Next(30) == 0)
                {
                    if (input.IsHeld(1)) input.Release(1);
                    else input.Press(1, new Vector2(random.Next(1280), random.Next(600))); // below the pause button
                }
            }
            run.Frame();
            if (twoPlayers && runtime.FindComponent<Touchline.Game.Ai.SecondPlayer>() is { InCharge: true }) steeredFrames++;
            if (PauseController.isPaused) input.TapKey(Key.Escape);
            if (InitGame.matchcomplete) break;
        }
        var recording = recorder.Snapshot(runtime);
        return (recording, MatchState.Score(), MatchState.Hash(runtime));
    }

    [Fact]
    public void A_recorded_match_plays_back_the_same_in_another_process_and_a_changed_byte_is_refused()
    {
        var (recording, score, hash) = RecordRandomMatch(seed: 4242, frames: 14000);
        Assert.True(InitGame.matchcomplete, $"no full time in {recording.FrameCount} frames: {score}");
        Assert.Equal(hash, recording.StateHash);
        var dir = TempFolder.Make("touchline-replay");
        var file = Path.Combine(dir, "match.tlreplay");
        ReplayFiles.Write(file, recording);
        // On average a frame must take less than 16 bytes: 14000 frames have to fit in under
        // 224,000.
        Assert.True(new FileInfo(file).Length < recording.FrameCount * 16, $"{new FileInfo(file).Length} bytes for {recording.FrameCount} frames");

        var (code, output) = DesktopProcess.Run(new[] { "--replay", file, "--headless" }, withDisplay: false);
        Assert.True(code == 0, output);
        Assert.Contains("Final score: " + score, output);
        Assert.Contains("State hash: " + hash, output);
        Assert.Contains("Same as when it was recorded.", output);

        var bytes = File.ReadAllBytes(file);
        // Offset 3 lies in the magic, 12 beyond the start of the format number, and the last byte
        // in the check sum. Flipping one bit guarantees that the byte differs.
        foreach (int at in new[] { 3, 12, bytes.Length / 2, bytes.Length - 1 })
        {
            var changed = (byte[])bytes.Clone();
            changed[at] ^= 0x20;
            var bad = Path.Combine(dir, $"changed-{at}.tlreplay");
            File.WriteAllBytes(bad, changed);
            var (badCode, badOutput) = DesktopProcess.Run(new[] { "--replay", bad, "--headless" }, withDisplay: false);
            Assert.True(badCode == 3, $"byte {at}: exit {badCode}\n{badOutput}");
            Assert.True(badOutput.Contains("damaged", StringComparison.Ordinal) || badOutput.Contains("not a Touchline replay", StringComparison.Ordinal), badOutput);
            Assert.DoesNotContain("Exception", badOutput);
        }
    }

    [Fact]
    public void A_two_player_match_is_recorded_and_plays_back_the_same_in_another_process()
    {
        var (recording, score, hash) = RecordRandomMatch(seed: 2929, frames: 14000, twoPlayers: true);
        Assert.True(TwoPlayers.Chosen, "the second player was never chosen");
        Assert.True(steeredFrames > 1000, $"the second player steered in {steeredFrames} frames only");
        Assert.True(InitGame.matchcomplete, $"no full time in {recording.FrameCount} frames: {score}");
        var file = Path.Combine(TempFolder.Make("touchline-replay-two"), "two.tlreplay");
        ReplayFiles.Write(file, recording);
        var (code, output) = DesktopProcess.Run(new[] { "--replay", file, "--headless" }, withDisplay: false);
        Assert.True(code == 0, output);
        Assert.Contains("Final score: " + score, output);
        Assert.Contains("State hash: " + hash, output);
        Assert.Contains("Same as when it was recorded.", output);
    }

    [Fact]
    public void At_full_time_the_game_tells_the_window_once_and_the_match_is_kept_as_the_last_replay()
    {
        ProcessState.Reset();
        var input = new ScriptedInput();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Scenes = GameScenes.CreateRegistry(), InMemorySettings = true, RandomSeed = 5, InputSource = input,
            ScreenWidth = 1280, ScreenHeight = 720,
        });
        runtime.RethrowComponentFaults = true;
        var folder = ReplayFiles.Folder(TempFolder.Make("touchline-full-time"));
        var recording = new RunRecording(runtime, new ReplayRecorder(input, runtime, 5, GameScenes.MatchScene), folder, runtime.Log);
        runtime.Input.Source = recording.Recorder;
        var told = new CountingListener(recording);
        runtime.Host.Set<IFullTimeListener>(told);
        runtime.Scenes.LoadImmediately(GameScenes.MatchScene);
        var last = Path.Combine(folder, ReplayFiles.LastName + ReplayFiles.Extension);
        for (int f = 0; f < 30; f++) { recording.Recorder.FrameTime = 1f / 60f; runtime.RunFrame(1f / 60f); recording.AfterFrame(); }
        Assert.False(File.Exists(last), "kept before full time");

        var m = GameManager.SharedObject();
        m.IsFirstHalf = false;
        m.GameTime = InitGame.HalfLength + 1;
        string? hashAtWhistle = null;
        for (int f = 0; f < 120; f++)
        {
            recording.Recorder.FrameTime = 1f / 60f;
            runtime.RunFrame(1f / 60f);
            recording.AfterFrame();
            if (hashAtWhistle == null && File.Exists(last)) hashAtWhistle = MatchState.Hash(runtime);
        }
        Assert.True(InitGame.matchcomplete);
        Assert.Equal(1, told.Count);
        Assert.NotNull(hashAtWhistle);
        // The file ends in the state the whistle's frame left.
        Assert.Equal(hashAtWhistle, ReplayFiles.Read(last).StateHash);
        runtime.Shutdown();
        ProcessState.Reset();
    }

    private sealed class CountingListener : IFullTimeListener
    {
        private readonly IFullTimeListener inner;
        public CountingListener(IFullTimeListener inner) { this.inner = inner; }
        public int Count { get; private set; }
        public void FullTime() { Count++; inner.FullTime(); }
    }

    [Fact]
    public void A_replay_saved_from_the_full_time_dialog_after_the_statistics_ends_where_it_was_saved_in_another_process()
    {
        var settings = TempFolder.Make("touchline-saved");
        var run = new RecordedRun(seed: 4242, folder: settings);
        PlayRandomMatch(run, 14000);
        Assert.True(InitGame.matchcomplete);
        run.Input.JoystickAxes = Vector2.Zero;
        if (run.Input.IsHeld(2)) run.Input.Release(2);
        // The match camera still settles for a while after the whistle: every frame moves it a little.
        for (int i = 0; i < 30; i++) run.Frame();
        run.Click("StatisticsButton");
        for (int i = 0; i < 30; i++) run.Frame();
        run.Click("StatisticsBackButton");
        for (int i = 0; i < 30; i++) run.Frame();
        run.Click("SaveReplayButton");
        run.Frame();
        var message = run.Runtime.Find("SaveReplayMessage", includeInactive: true)!.GetComponent<UiText>()!.Text;
        Assert.StartsWith("SAVED TO ", message);
        var name = Path.GetFileNameWithoutExtension(message);
        var file = Path.Combine(ReplayFiles.Folder(settings), name + ReplayFiles.Extension);
        Assert.True(File.Exists(file), message);
        Assert.EndsWith(RunRecording.Shown(file), message);
        var saved = ReplayFiles.Read(file);
        // Saved when the click's frame was over: the frames up to it, and the state after it.
        Assert.Equal(run.Recorder.FrameCount - 1, saved.FrameCount);

        var (code, output) = DesktopProcess.Run(new[] { "--replay", name, "--headless", "--settings", settings }, withDisplay: false);
        Assert.True(code == 0, output);
        Assert.Contains("Final score: " + saved.Score, output);
        Assert.Contains("Same as when it was recorded.", output);
    }

    [Fact]
    public void The_goals_action_replay_changes_nothing_in_play_the_whole_match_has_the_same_frames_and_state_with_it_on_and_off()
    {
        var (off, offScore, offHash) = RecordRandomMatch(seed: 77, frames: 14000, actionReplay: false);
        Assert.True(InitGame.matchcomplete);
        Assert.Equal(0, Touchline.Game.Decor.GoalClips.Count);
        var (on, onScore, onHash) = RecordRandomMatch(seed: 77, frames: 14000, actionReplay: true);
        Assert.True(InitGame.matchcomplete);
        var m = GameManager.SharedObject();
        Assert.True(m.playerTeamGoals + m.opponentTeamGoals > 0, "a match without goals shows nothing: " + onScore);
        Assert.Equal(m.playerTeamGoals + m.opponentTeamGoals, Touchline.Game.Decor.GoalClips.Count);
        Assert.Equal((off.FrameCount, offScore, offHash), (on.FrameCount, onScore, onHash));
    }

    /// <summary>A viewer of the recording, in a fresh start of the game's process-wide state.</summary>
    private static ReplayViewer Viewer(ReplayRecording recording)
    {
        ProcessState.Reset();
        return new ReplayViewer(recording, playback => ReplayPlayback.CreateRuntime(recording, new RuntimeOptions { Scenes = GameScenes.CreateRegistry() }, playback));
    }

    /// <summary>Where things happen in a recording, found by playing it plainly: the first frame of the match scene, the frames in which goals count, the frame times.</summary>
    internal static (int FirstKickOff, List<int> Goals, List<float> Times) Landmarks(ReplayRecording recording)
    {
        int firstKickOff = -1;
        var goals = new List<int>();
        int seen = 0;
        var times = new List<float>();
        var reader = new ReplayFrameReader(recording);
        while (reader.Next()) times.Add(reader.FrameTime);
        var playback = new ReplayPlayback(recording);
        ProcessState.Reset();
        var runtime = ReplayPlayback.CreateRuntime(recording, new RuntimeOptions { Scenes = GameScenes.CreateRegistry() }, playback);
        runtime.Scenes.LoadImmediately(recording.FirstScene);
        for (int frame = 1; playback.Next(runtime); frame++)
        {
            runtime.RunFrame(playback.FrameTime);
            if (firstKickOff < 0 && runtime.Scenes.ActiveSceneName == GameScenes.MatchScene) firstKickOff = frame;
            int now = GameManager.IsCreated ? GameManager.SharedObject().playerTeamGoals + GameManager.SharedObject().opponentTeamGoals : 0;
            if (now > seen) goals.Add(frame);
            seen = now;
        }
        runtime.Shutdown();
        return (firstKickOff, goals, times);
    }

    [Fact]
    public void The_viewers_controls_pause_change_speed_skip_to_each_goal_and_start_again_on_the_right_frames()
    {
        var (recording, score, hash) = RecordRandomMatch(seed: 4242, frames: 14000);
        var (firstKickOff, goals, times) = Landmarks(recording);
        Assert.True(firstKickOff > 0 && goals.Count >= 2, $"kick-off at {firstKickOff}, goals at {string.Join(", ", goals)}");

        var viewer = Viewer(recording);
        Assert.True(viewer.SkipToFirstKickOff());
        Assert.Equal(firstKickOff, viewer.Frame);
        Assert.True(viewer.InMatch);

        // Paused, the watcher's seconds run nothing; at each speed a second runs the recorded frames that fit in that much play.
        viewer.TogglePause();
        Assert.Equal(0, viewer.Advance(1f, null));
        viewer.TogglePause();
        foreach (int speed in new[] { 2, 0, 4, 1, 3 })
        {
            while (viewer.SpeedIndex < speed) viewer.Faster();
            while (viewer.SpeedIndex > speed) viewer.Slower();
            int from = viewer.Frame;
            for (int i = 0; i < 60; i++) viewer.Advance(1f / 60f, null);
            float played = 0;
            for (int f = from; f < viewer.Frame; f++) played += times[f];
            // Within a frame: what was owed from the last speed carries over.
            Assert.InRange(played, ReplayViewer.Speeds[speed] - 0.025f, ReplayViewer.Speeds[speed] + 0.025f);
        }
        Assert.Equal(0.25f, ReplayViewer.Speeds[0]);
        Assert.Equal(4f, ReplayViewer.Speeds[^1]);

        // Each goal: the frame in which it counts.
        var viewedGoals = new List<int>();
        int before = viewer.Frame;
        while (viewer.SkipToNextGoal()) viewedGoals.Add(viewer.Frame);
        Assert.Equal(goals.Where(g => g > before), viewedGoals);
        Assert.True(viewer.AtEnd);
        Assert.Equal(recording.FrameCount, viewer.Frame);
        // Whatever the speeds on the way, the match ends as recorded.
        Assert.Equal((score, hash), (MatchState.Score(), MatchState.Hash(viewer.Runtime)));

        // Again from the start: the first kick-off, no goals, the same state as the first time there.
        viewer.Restart();
        Assert.Equal((firstKickOff, false, false), (viewer.Frame, viewer.AtEnd, viewer.Paused));
        Assert.Equal(0, GameManager.SharedObject().playerTeamGoals + GameManager.SharedObject().opponentTeamGoals);
        Assert.True(viewer.SkipToNextGoal());
        Assert.Equal(goals[0], viewer.Frame);
        viewer.Runtime.Shutdown();
    }

    [Theory]
    [InlineData(true, 0, "Same as when it was recorded.")]
    [InlineData(false, 6, "DIFFERENT from the recording")]
    public void A_replay_that_does_not_end_as_recorded_has_an_exit_code_of_its_own(bool sameEnd, int exitCode, string expected)
    {
        // A few seconds of the title, recorded; its end state changed (and the file sealed again) when it is not to match.
        // In this class, whose tests run one at a time: the game's process-wide state is one for the process.
        ProcessState.Reset();
        var input = new Touchline.Platform.ScriptedInput();
        var runtime = new Touchline.Platform.GameRuntime(new Touchline.Platform.RuntimeOptions { Scenes = GameScenes.CreateRegistry(), InMemorySettings = true, RandomSeed = 5, InputSource = input });
        var recorder = new ReplayRecorder(input, runtime, 5, GameScenes.StartUp);
        runtime.Input.Source = recorder;
        runtime.Scenes.LoadImmediately(GameScenes.StartUp);
        for (int i = 0; i < 200; i++)
        {
            recorder.FrameTime = 1f / 60f;
            runtime.RunFrame(1f / 60f);
        }
        var recording = recorder.Snapshot(runtime);
        if (!sameEnd) recording.StateHash = "0123456789abcdef";
        var file = Path.Combine(TempFolder.Make("touchline-differs"), "title.tlreplay");
        ReplayFiles.Write(file, recording);
        var (code, output) = DesktopProcess.Run(new[] { "--replay", file, "--headless" }, withDisplay: false);
        Assert.True(code == exitCode, $"exit code {code}, wanted {exitCode}:\n{output}");
        Assert.Contains(expected, output);
    }

    [Fact]
    public void A_replay_plays_headless_from_a_copy_of_the_program_without_raylib()
    {
        // The replay assembly stands on the game and the runtime alone.
        var names = new HashSet<string>();
        var pending = new Stack<System.Reflection.Assembly>();
        pending.Push(typeof(ReplayFiles).Assembly);
        while (pending.Count > 0)
            foreach (var reference in pending.Pop().GetReferencedAssemblies())
                if (reference.Name!.StartsWith("Touchline.", StringComparison.Ordinal) && names.Add(reference.Name))
                    pending.Push(System.Reflection.Assembly.Load(reference));
                else names.Add(reference.Name);
        Assert.DoesNotContain("Touchline.Desktop", names);
        Assert.DoesNotContain("Raylib-cs", names);

        // And the program plays one with neither raylib's assembly nor its native library beside it.
        var (recording, score, hash) = RecordRandomMatch(seed: 77, frames: 1500);
        var dir = TempFolder.Make("touchline-no-raylib");
        var file = Path.Combine(dir, "menus.tlreplay");
        ReplayFiles.Write(file, recording);
        var program = Directory.CreateDirectory(Path.Combine(dir, "program")).FullName;
        foreach (var name in new[] { "Touchline.Desktop.dll", "Touchline.Desktop.runtimeconfig.json", "Touchline.Replays.dll", "Touchline.Game.dll", "Touchline.Platform.dll", "Jitter2.dll", "touchline.app.json" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, name), Path.Combine(program, name));
        var (code, output) = DesktopProcess.Run(new[] { "--replay", file, "--headless", "--settings", dir }, withDisplay: false, exePath: Path.Combine(program, "Touchline.Desktop.dll"));
        Assert.True(code == 0, output);
        Assert.Contains("Final score: " + score, output);
        Assert.Contains("State hash: " + hash, output);
        Assert.Contains("Same as when it was recorded.", output);
    }

    [Theory]
    [InlineData("format")]
    [InlineData("build")]
    public void A_replay_from_another_build_is_refused_with_a_clear_message(string what)
    {
        var rec = new ReplayRecording { FirstScene = GameScenes.StartUp, Width = 640, Height = 360 };
        if (what == "build") rec.Build = "0123456789ab";
        var bytes = ReplayFiles.ToBytes(rec);
        if (what == "format")
        {
            bytes[8] = 99; // the format number follows the magic; the check sum is made again below
            // The last 32 bytes are the SHA-256 of all before them. With a matching sum the
            // refusal can only come from the format number, not from damage.
            var body = bytes.AsSpan(0, bytes.Length - 32).ToArray();
            bytes = body.Concat(System.Security.Cryptography.SHA256.HashData(body)).ToArray();
        }
        var ex = Assert.Throws<ReplayException>(() => ReplayFiles.FromBytes(bytes, "old.tlreplay"));
        Assert.Equal(ReplayProblem.OtherBuild, ex.Problem);
        Assert.Contains("could play it differently", ex.Message);
        Assert.Equal(4, ex.ExitCode);
    }

    [Fact]
    public void Truncated_and_empty_files_are_damaged_or_foreign_never_a_crash()
    {
        var good = ReplayFiles.ToBytes(new ReplayRecording { FirstScene = GameScenes.StartUp, Width = 640, Height = 360 });
        // The cuts leave nothing, half the magic, the magic alone, one byte more, less than a
        // check sum, a body short of its last byte, and a check sum short of its last byte.
        foreach (int length in new[] { 0, 4, 8, 9, 20, good.Length - 33, good.Length - 1 })
        {
            var ex = Assert.Throws<ReplayException>(() => ReplayFiles.FromBytes(good[..length], "cut.tlreplay"));
            Assert.True(ex.ExitCode == 3, $"length {length}: {ex.Message}");
        }
    }
}
