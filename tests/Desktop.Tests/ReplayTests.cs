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

    /// <param name="twoPlayers">Choose a second player on the opponent's screen (by a click) and press its keys at random in the match.</param>
    internal static (ReplayRecording Recording, string Score, string Hash) RecordRandomMatch(int seed, int frames, bool twoPlayers = false)
    {
        steeredFrames = 0;
        ProcessState.Reset();
        var input = new ScriptedInput();
        var runtime = new GameRuntime(new RuntimeOptions
        {
            Scenes = GameScenes.CreateRegistry(), InMemorySettings = true, RandomSeed = seed, InputSource = input,
            ScreenWidth = 1280, ScreenHeight = 720,
        });
        runtime.RethrowComponentFaults = true;
        runtime.Settings.SetInt(StoredKeys.DesktopQuickHalves, StoredKeys.True);
        var recorder = new ReplayRecorder(input, runtime, seed, GameScenes.StartUp);
        runtime.Input.Source = recorder;
        runtime.Scenes.LoadImmediately(GameScenes.StartUp);
        var random = new Random(seed);
        for (int f = 0; f < frames; f++)
        {
            // Frame times as a real window gives them: near 1/60 s, never twice the same.
            float dt = 1f / 60f + (float)(random.NextDouble() - 0.5) * 0.004f;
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
            recorder.FrameTime = dt;
            runtime.RunFrame(dt);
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
        Assert.True(new FileInfo(file).Length < recording.FrameCount * 16, $"{new FileInfo(file).Length} bytes for {recording.FrameCount} frames");

        var (code, output) = DesktopProcess.Run(new[] { "--replay", file, "--headless" }, withDisplay: false);
        Assert.True(code == 0, output);
        Assert.Contains("Final score: " + score, output);
        Assert.Contains("State hash: " + hash, output);
        Assert.Contains("Same as when it was recorded.", output);

        var bytes = File.ReadAllBytes(file);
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
        foreach (int length in new[] { 0, 4, 8, 9, 20, good.Length - 33, good.Length - 1 })
        {
            var ex = Assert.Throws<ReplayException>(() => ReplayFiles.FromBytes(good[..length], "cut.tlreplay"));
            Assert.True(ex.ExitCode == 3, $"length {length}: {ex.Message}");
        }
    }
}
