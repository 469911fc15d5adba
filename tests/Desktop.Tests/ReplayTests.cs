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
public sealed class ReplayTests
{
    private static (ReplayRecording Recording, string Score, string Hash) RecordRandomMatch(int seed, int frames)
    {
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
            if (runtime.Scenes.ActiveSceneName != GameScenes.MatchScene || InitGame.halfComplete)
            {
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
                input.JoystickAxes = new Vector2((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
                if (random.Next(30) == 0)
                {
                    if (input.IsHeld(1)) input.Release(1);
                    else input.Press(1, new Vector2(random.Next(1280), random.Next(600))); // below the pause button
                }
            }
            recorder.FrameTime = dt;
            runtime.RunFrame(dt);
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
