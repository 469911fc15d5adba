namespace Touchline.Platform;

/// <summary>
/// Runs a registered scene frame by frame with a chosen frame time and scripted input, for tests
/// and benchmarks. It drives the same frame loop the window does.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(SceneRegistry scenes, int? seed = 1, RuntimeOptions? options = null)
    {
        Input = new ScriptedInput();
        Audio = new RecordingAudioOutput();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Scenes = scenes,
            // In memory unless the caller names a folder of its own.
            InMemorySettings = options?.InMemorySettings ?? false,
            SettingsFolder = options?.SettingsFolder,
            RandomSeed = seed,
            InputSource = Input,
            AudioOutput = options?.AudioOutput ?? Audio,
            UrlOpener = options?.UrlOpener,
            Supplied = options?.Supplied,
            Log = options?.Log,
            ScreenWidth = options?.ScreenWidth ?? 1280,
            ScreenHeight = options?.ScreenHeight ?? 720,
            DrawsFrames = options?.DrawsFrames ?? false,
        });
        Runtime.RethrowComponentFaults = true;
    }

    public GameRuntime Runtime { get; }
    public ScriptedInput Input { get; }
    public RecordingAudioOutput Audio { get; }
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>
    /// What the frames are handed to for drawing: none by default, as in every headless run, so
    /// what only the picture shows (the crowd's clips, the decorations, poses nobody reads) waits.
    /// A test of such a thing sets one (<see cref="NoDrawing"/> draws nothing but counts as drawn).
    /// </summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>A renderer that draws nothing: the frames count as drawn.</summary>
    public static readonly IFrameRenderer NoDrawing = new BlankRenderer();

    private sealed class BlankRenderer : IFrameRenderer
    {
        public void Draw(GameRuntime runtime) { }
    }

    /// <summary>Opens a scene at once (everything not marked to survive goes).</summary>
    public HeadlessHost Open(string sceneName)
    {
        Runtime.Scenes.LoadImmediately(sceneName);
        return this;
    }

    public void RunFrame() => Runtime.RunFrame(FrameTime, Renderer);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(FrameTime, Renderer);
    }

    private readonly FramePacer pacer = new();

    /// <summary>
    /// One frame of a display running at its own rate, as the window runs it: the game frames of
    /// 1/60 s that the display's time has made due (none, one or several); returns how many ran.
    /// </summary>
    public int RunDisplayFrame(float displaySeconds)
    {
        int due = pacer.Advance(displaySeconds);
        for (int i = 0; i < due; i++) Runtime.RunFrame(FramePacer.FrameSeconds);
        return due;
    }

    /// <summary>Runs whole seconds of frames at the host's frame time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Runtime.RunFrame(FrameTime, Renderer);
            if (condition()) return true;
        }
        return false;
    }

    public GameObject? Find(string name) => Runtime.Find(name, includeInactive: true);
    public GameObject FindRequired(string name) => Find(name) ?? throw new InvalidOperationException($"No object named '{name}'.");
    public T? Get<T>() where T : class => Runtime.FindComponent<T>();
}
