namespace Touchline.Platform;

/// <summary>Everything a runtime is made with; defaults suit a headless test.</summary>
public sealed class RuntimeOptions
{
    public SceneRegistry Scenes { get; init; } = new();
    /// <summary>
    /// Folder of the settings file; null keeps the settings in memory only. A runtime never falls
    /// back to the player's own folder by itself: the desktop program names that folder when it
    /// wants it, so a test, a bench or a soak cannot change what the player saved.
    /// </summary>
    public string? SettingsFolder { get; init; }
    /// <summary>Keep settings in memory only, even when a folder is named.</summary>
    public bool InMemorySettings { get; init; }
    public int? RandomSeed { get; init; }
    public IInputSource? InputSource { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>The settings shipped with the game; null reads them from the file beside the program.</summary>
    public SuppliedSettings? Supplied { get; init; }
    public DiagnosticLog? Log { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>Whether the frames will be drawn (a window): what only the picture needs may then be made ahead, on other threads.</summary>
    public bool DrawsFrames { get; init; }
}

/// <summary>Draws a finished frame; the desktop window implements it, the headless host does not need it.</summary>
public interface IFrameRenderer
{
    void Draw(GameRuntime runtime);
}

/// <summary>
/// One game runtime: the scene's objects and components, the frame loop and the services the
/// components reach through their own properties. Several runtimes can live in one process.
/// </summary>
/// <remarks>
/// The state and the services are here; the objects (create, find, destroy), the components'
/// lifecycle and the frame each have a file of their own.
/// </remarks>
public sealed partial class GameRuntime
{
    private enum Phase { PreFrame, FixedUpdate, Update, Animate, LateUpdate, OnGUI, Count }

    private static readonly string[] PhaseMethodNames = { "PreFrame", "FixedUpdate", "Update", "Animate", "LateUpdate", "OnGUI" };
    private static readonly Dictionary<Type, bool[]> OverridesByType = new();
    private static readonly object OverridesLock = new();

    private readonly List<GameObject> objects = new();
    private readonly List<Component>[] phaseLists;
    private readonly List<Component> startQueue = new();
    private readonly List<Component> awakeQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<GameObject> destroyBatch = new();
    private readonly List<Component> componentDestroyQueue = new();
    private long nextObjectId;
    private long nextComponentId;
    private int buildDepth;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        phaseLists = new List<Component>[(int)Phase.Count];
        for (int i = 0; i < phaseLists.Length; i++) phaseLists[i] = new List<Component>();
        Log = options.Log ?? new DiagnosticLog();
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        DrawsFrames = options.DrawsFrames;
        Input = new InputState(options.InputSource);
        Physics = new PhysicsWorld(this);
        Settings = options.InMemorySettings || options.SettingsFolder == null
            ? SettingsStore.InMemory(Log)
            : SettingsStore.Open(SettingsStore.ResolveFolder(options.SettingsFolder), Log);
        Audio = new AudioSystem(this, options.AudioOutput ?? new NullAudioOutput());
        Gui = new ImmediateGui(this);
        Random = options.RandomSeed is int seed ? new GameRandom(seed) : new GameRandom();
        Http = new HttpService(Log);
        App = new AppServices(Log, options.UrlOpener, Settings, options.Supplied ?? SuppliedSettings.Load(SuppliedSettings.DefaultPath, Log));
        Scenes = new SceneManager(this, options.Scenes);
        Rendering = new RenderWorld();
        Ui = new UiWorld();
        Host = new HostServices();
    }

    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public ScreenInfo Screen { get; }
    /// <summary>Whether this runtime's frames will be drawn (a window), as its options said.</summary>
    public bool DrawsFrames { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public SettingsStore Settings { get; }
    public AudioSystem Audio { get; }
    public ImmediateGui Gui { get; }
    public GameRandom Random { get; }
    public DiagnosticLog Log { get; }
    public HttpService Http { get; }
    public AppServices App { get; }
    public SceneManager Scenes { get; }
    public RenderWorld Rendering { get; }
    public UiWorld Ui { get; }
    /// <summary>What the program around the runtime offers (the window's modes, the recorder); empty when headless.</summary>
    public HostServices Host { get; }

    /// <summary>Live objects in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    internal long NextObjectId() => nextObjectId++;
    internal long NextComponentId() => nextComponentId++;

    /// <summary>Destroys everything, survivors included (the end of a run).</summary>
    public void Shutdown()
    {
        foreach (var o in objects) Destroy(o);
        RemoveDestroyed();
        Audio.StopAll();
        Http.Shutdown();
        Physics.Release();
        // A clean end of the run keeps pending writes, as the platform's store always has;
        // a crash keeps only what the last explicit save made durable.
        Settings.Flush();
    }
}

public sealed class ComponentFaultException : Exception
{
    public ComponentFaultException(string where, Exception inner) : base($"Fault in {where}: {inner.Message}", inner) { }
}
