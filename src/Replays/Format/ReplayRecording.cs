namespace Touchline.Replays;

/// <summary>
/// A recorded run of the game: where it started (the seed, the first scene, the screen, the stored
/// settings) and every frame's time, screen size and input as the runtime read it. The game is
/// deterministic, so playing the frames again from the same start gives the same match.
/// </summary>
public sealed class ReplayRecording
{
    public const int Format = 1;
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
