using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>
/// A recorded run of the game: where it started (the seed, the first scene, the screen, the stored
/// settings) and every frame's time, screen size and input as the runtime read it. The game is
/// deterministic, so playing the frames again from the same start gives the same match.
/// </summary>
public sealed class ReplayRecording
{
    public const int Format = 1;

    // What a file may hold, checked as it is read, so a hostile file (anyone can compute its hash)
    // is refused before anything large is made of it.
    /// <summary>The deflated file: far more than a recording of the longest match needs.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>
    /// The frames of a run: the longest match (normal halves, 2 x 2700 clock steps of 0.1 s of play)
    /// with its stoppages, pauses and the menus before it, given two hours, at up to 240 frames a second.
    /// </summary>
    public const int MaxFrames = 2 * 60 * 60 * 240;
    /// <summary>The encoded frames: a few bytes for most frames, 16 on average at most.</summary>
    public const int MaxFrameBytes = 16 * MaxFrames;
    /// <summary>The stored settings at the start, at most what the settings file itself may hold.</summary>
    public const int MaxSettingsBytes = SettingsStore.MaxFileBytes;
    /// <summary>Everything the deflated part unpacks to: the settings, the frames and a little more.</summary>
    public const int MaxUnpackedBytes = MaxSettingsBytes + MaxFrameBytes + 64 * 1024;
    /// <summary>The texts of the file besides the settings' keys and values (which have the store's own limits).</summary>
    public const int MaxVersionBytes = 64, MaxSceneNameBytes = 64, MaxScoreBytes = 256, MaxHashBytes = 64;
    // The build's id is worked out (a hash, with the physics library loaded) only when a recording
    // is written or compared, not when the recorder starts with the game.
    private string? version, build;
    public string Version { get => version ??= GameBuild.Version; set => version = value; }
    public string Build { get => build ??= GameBuild.Id; set => build = value; }
    public int Seed;
    public string FirstScene = "";
    public int Width, Height;
    public readonly List<KeyValuePair<string, int>> Ints = new();
    public readonly List<KeyValuePair<string, string>> Strings = new();
    /// <summary>The score and the state hash at the end of the recording (empty when not known).</summary>
    public string Score = "", StateHash = "";
    public int FrameCount;
    /// <summary>The frames, encoded by <see cref="ReplayFrameWriter"/>.</summary>
    public byte[] Frames = Array.Empty<byte>();
}
