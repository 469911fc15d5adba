using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>Plays a replay file without a window and prints how it ended.</summary>
public static class ReplayPlayer
{
    /// <param name="replay">The file, or a name in the replays folder.</param>
    /// <param name="settingsFolder">The folder chosen on the command line (null: the player's).</param>
    /// <param name="maxFrames">Stop after this many frames (0: play it all).</param>
    /// <returns>The program's exit code.</returns>
    public static int RunHeadless(string replay, string? settingsFolder, int maxFrames, TextWriter output, TextWriter errors)
    {
        settingsFolder = SettingsStore.ResolveFolder(settingsFolder);
        ReplayRecording recording;
        try
        {
            recording = ReplayFiles.Read(ReplayFiles.Resolve(replay, settingsFolder));
        }
        catch (ReplayException ex)
        {
            errors.WriteLine("Touchline: " + ex.Message);
            return ex.ExitCode;
        }
        var log = new DiagnosticLog();
        var scenes = Touchline.Game.Scenes.GameScenes.CreateRegistry();
        if (!scenes.Contains(recording.FirstScene))
        {
            errors.WriteLine($"Touchline: the replay starts in a scene this build does not have ('{recording.FirstScene}').");
            return ReplayException.BadReplayExitCode;
        }
        ReplayPlayback playback = new(recording);
        var runtime = ReplayPlayback.CreateRuntime(recording, new RuntimeOptions { Scenes = scenes, Log = log }, playback);
        runtime.Scenes.LoadImmediately(recording.FirstScene);
        int frames = 0;
        while (playback.Next(runtime) && (maxFrames == 0 || frames < maxFrames))
        {
            runtime.RunFrame(playback.FrameTime);
            frames++;
        }
        bool same = Report(output, runtime, recording, frames);
        runtime.Shutdown();
        return same ? 0 : ReplayException.DiffersExitCode;
    }

    /// <summary>Prints how the playback ended; false when it played to the end and did not end as recorded.</summary>
    public static bool Report(TextWriter output, GameRuntime runtime, ReplayRecording recording, int frames)
    {
        var hash = MatchState.Hash(runtime);
        output.WriteLine($"Frames: {frames}");
        output.WriteLine($"Final score: {MatchState.Score()}");
        output.WriteLine($"State hash: {hash}");
        if (recording.StateHash.Length == 0 || frames != recording.FrameCount) return true;
        bool same = hash == recording.StateHash;
        output.WriteLine(same ? "Same as when it was recorded." : $"DIFFERENT from the recording (recorded {recording.Score}, hash {recording.StateHash}).");
        return same;
    }
}
