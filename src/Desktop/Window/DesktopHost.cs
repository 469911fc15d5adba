using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Touchline.Game.Ads;
using Touchline.Game.Content;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Replays;

namespace Touchline.Desktop;

/// <summary>
/// The desktop window around one game runtime: opens the window and the audio device, feeds the
/// runtime the window's input and size, and runs the runtime's own frame loop with the raylib
/// renderer. The window's keys (help, overlay, full screen, screenshot) are handled here.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Touchline";

    private readonly DesktopOptions options;
    private readonly IRawInputDevice rawDevice;
    private readonly SceneRegistry scenes;
    private readonly Stopwatch frameClock = new();
    private readonly float[] frameMillis = new float[120];
    private int frameMillisAt;
    private RaylibRenderer? renderer;
    private HouseAdOverlay? adOverlay;
    private DesktopInputSource? input;
    private WindowPrefs prefs = new();
    private string settingsFolder = "";
    private string? pendingScreenshot;
    private ScreenshotKeyGrab? screenshotKey;
    private bool closing;
    private bool done;
    private bool showHelp;
    private bool showStats;
    private bool disposed;
    private string? statsText;
    private long statsTextFrame;
    private HelpPanel? helpPanel;
    private ButtonPrompts? prompts;
    private readonly BallMarker ballMarker = new();
    private ReplayRecorder? recorder;
    private int seed;
    private ReplayPlayback? playback;
    private bool matchWasComplete;

    public DesktopHost(DesktopOptions options, IRawInputDevice? rawDevice = null, SceneRegistry? scenes = null)
    {
        this.options = options;
        this.rawDevice = rawDevice ?? new RaylibRawInput();
        this.scenes = scenes ?? GameScenes.CreateRegistry();
    }

    public GameRuntime Runtime { get; private set; } = null!;
    public DiagnosticLog Log { get; private set; } = new();
    public RaylibAudioOutput? AudioOutput { get; private set; }
    /// <summary>The house ads that serve both ad SDKs in the window.</summary>
    public HouseAds HouseAds { get; private set; } = null!;
    public DesktopInputSource Input => input!;
    public bool IsOpen { get; private set; }
    public long FramesRun { get; private set; }
    /// <summary>Milliseconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameMilliseconds { get; private set; } = -1;
    public string? LastScreenshotPath { get; private set; }
    public bool ShowHelp { get => showHelp; set => showHelp = value; }
    public bool ShowFrameStats { get => showStats; set => showStats = value; }
    internal HelpPanel Help => helpPanel!;
    internal ButtonPrompts Prompts => prompts!;
    internal BallMarker BallMarker => ballMarker;
    /// <summary>The renderer's time per part of a frame, for measurements.</summary>
    internal DrawPhases? DrawPhases => renderer?.Phases;
    /// <summary>Where the frame-rate overlay was last drawn.</summary>
    public Rect StatsRect { get; private set; }
    /// <summary>The program's exit code once the run is over.</summary>
    public int ExitCode { get; private set; }
    /// <summary>The recording of this run (null while playing a replay back).</summary>
    public ReplayRecorder? Recorder => recorder;
    /// <summary>Where the replays are kept.</summary>
    public string ReplayFolder => ReplayFiles.Folder(settingsFolder);

    /// <summary>Opens the window, the sound and the first scene; false (after a log line) if no window could be had.</summary>
    public bool Open()
    {
        settingsFolder = SettingsStore.ResolveFolder(options.SettingsFolder);
        var logPath = options.SettingsFolder != null ? Path.Combine(settingsFolder, "touchline.log") : DiagnosticLog.DefaultFilePath();
        Log = new DiagnosticLog(logPath, toStandardError: true);
        ReplayRecording? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = ReplayFiles.Read(ReplayFiles.Resolve(options.Replay, settingsFolder));
            }
            catch (ReplayException ex)
            {
                Log.Write(ex.Message);
                ExitCode = ex.ExitCode;
                return false;
            }
        }

        prefs = WindowPrefs.Load(settingsFolder, Log);
        int width = replay?.Width ?? options.Windowed?.Width ?? prefs.Width;
        int height = replay?.Height ?? options.Windowed?.Height ?? prefs.Height;

        NativeLogs.Capture(Log);
        // raylib carries on after its window layer fails to start and crashes in the first GL call,
        // so make sure there is a display to talk to before asking for a window.
        if (!DisplayCheck.Connect(out var probe, out var why))
        {
            Log.Notice($"The window could not be opened: {why}.");
            ExitCode = DesktopOptions.NoWindowExitCode;
            return false;
        }
        var first = options.Scene ?? GameScenes.StartUp;
        if (!scenes.Contains(first))
        {
            Log.Notice($"Scene '{first}' is not registered (known: {string.Join(", ", scenes.Names)}); opening '{GameScenes.StartUp}'.");
            first = GameScenes.StartUp;
        }
        if (replay != null) first = replay.FirstScene;
        // Opening the window is most of a start (the display, the GL driver). What needs no
        // window is made meanwhile on two threads of its own: the text font's atlases, and the
        // sound device with the game runtime (at the size asked for; the window's own size is
        // set before anything is built or drawn).
        var atlasWork = new BackgroundWork<FontAtlases>("Font atlases", () => FontAtlases.Prepare(Log, TextRenderer.LargeAtlas, TextRenderer.SmallAtlas));
        var gameWork = new BackgroundWork<bool>("Game runtime", () => MakeRuntime(replay, width, height, first));
        var flags = options.VSync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow;
        OpenWindow(width, height, flags);
        DisplayCheck.Release(probe);
        gameWork.Join();
        var atlases = atlasWork.Join();
        if (!Raylib.IsWindowReady())
        {
            atlases.Dispose();
            AudioOutput?.Dispose();
            AudioOutput = null;
            Log.Notice("The window could not be opened (is there a display? DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ").");
            ExitCode = DesktopOptions.NoWindowExitCode;
            return false;
        }
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(320, 180);
        if (prefs.FullScreen && options.Windowed == null && replay == null) Raylib.ToggleBorderlessWindowed();

        int openWidth = Raylib.GetScreenWidth(), openHeight = Raylib.GetScreenHeight();
        if (replay == null && (openWidth != Runtime.Screen.Width || openHeight != Runtime.Screen.Height))
        {
            // Not the size asked for (full screen, or the window manager's choice): the recording starts at the window's own.
            Runtime.Screen.Resize(openWidth, openHeight);
            recorder = new ReplayRecorder(input!, Runtime, seed, first);
            Runtime.Input.Source = recorder;
        }
        renderer = new RaylibRenderer(Log, atlases.FontPath, atlases) { Overlay = DrawOverlay, AfterDraw = AfterDraw };
        helpPanel = new HelpPanel(renderer.Text, input!.Controls);
        prompts = new ButtonPrompts(renderer.Text, input.Controls);
        if (!scenes.Contains(first))
        {
            Log.Write($"The replay starts in a scene this build does not have ('{first}').");
            ExitCode = DesktopOptions.BadReplayExitCode;
            return false;
        }
        Runtime.Scenes.LoadImmediately(first);
        return true;
    }

    /// <summary>
    /// The sound device, the game runtime (a replay's, or a new run's with the player's settings,
    /// keys and recorder) and the house ads: none of it touches the window, so it is made while the
    /// window opens. Returns true (a value for <see cref="BackgroundWork{T}"/>).
    /// </summary>
    private bool MakeRuntime(ReplayRecording? replay, int width, int height, string first)
    {
        IAudioOutput audio;
        if (options.Mute)
        {
            Log.Write("Sound is off (--mute).");
            audio = new NullAudioOutput();
        }
        else
        {
            NativeLogs.CaptureAlsa();
            AudioOutput = RaylibAudioOutput.TryOpen(Log);
            audio = (IAudioOutput?)AudioOutput ?? new NullAudioOutput();
        }

        input = new DesktopInputSource(rawDevice);
        if (replay != null)
        {
            playback = new ReplayPlayback(replay);
            Runtime = ReplayPlayback.CreateRuntime(replay, new RuntimeOptions { Scenes = scenes, AudioOutput = audio, Log = Log }, playback);
            Log.Write($"Playing the replay {options.Replay} ({replay.FrameCount} frames).");
        }
        else
        {
            seed = options.RandomSeed ?? Random.Shared.Next();
            Runtime = new GameRuntime(new RuntimeOptions
            {
                Scenes = scenes,
                SettingsFolder = settingsFolder,
                InputSource = input,
                AudioOutput = audio,
                UrlOpener = new DesktopUrlOpener(),
                Log = Log,
                RandomSeed = seed,
                ScreenWidth = width,
                ScreenHeight = height,
            });
            input.Controls = new DesktopControls(Runtime.Settings, Log);
            Runtime.Host.Set<Touchline.Game.Frontend.IDesktopControls>(input.Controls);
            Runtime.Host.Set<Touchline.Game.Frontend.IDesktopDisplay>(new DesktopDisplay(this));
            if (AudioOutput != null) Raylib.SetMasterVolume(Touchline.Game.Frontend.OptionsPanel.StoredVolume(Runtime.Settings) / 100f);
            recorder = new ReplayRecorder(input, Runtime, seed, first);
            Runtime.Input.Source = recorder;
            Runtime.Host.Set<Touchline.Game.Frontend.IMatchRecordings>(new MatchRecordings(this));
        }
        input.Buttons = VirtualButtons.For(Runtime);

        // The house ads serve both SDKs; the network tells its rewarded placement by the supplied id.
        var runtime = Runtime;
        HouseAds = new HouseAds(placement => placement == AdConfig.For(runtime).Network?.RewardId);
        AdSdks.Use(HouseAds.Mediation, HouseAds.Network);
        adOverlay = new HouseAdOverlay(HouseAds, rawDevice);
        return true;
    }

    /// <summary>
    /// Opens the window with 4x multisampling on a graphics card and without it on a software
    /// renderer, where it costs more than the rest of the frame, unless the player said which.
    /// Which of the two this machine has is remembered from the last run; on the first run the
    /// window opens plain, and is opened again with multisampling if the renderer turns out to be a card.
    /// </summary>
    private void OpenWindow(int width, int height, ConfigFlags flags)
    {
        var remembered = GlRendererNote.Load(settingsFolder, Log);
        bool? chosen = options.Antialiasing ?? prefs.SmoothEdges;
        bool multisample = chosen ?? (remembered != null && !GlInfo.IsSoftware(remembered));
        Raylib.SetConfigFlags(multisample ? flags | ConfigFlags.Msaa4xHint : flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady() && multisample)
        {
            // Some drivers have no multisampled visual: try once more without anti-aliasing.
            multisample = false;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, Title);
        }
        if (!Raylib.IsWindowReady()) return;
        var actual = GlInfo.Renderer();
        Log.Write($"Graphics: {actual ?? "renderer unknown"}, {(multisample ? "4x multisampling" : "no multisampling")}{(chosen != null ? " as chosen" : "")}.");
        Multisampled = multisample;
        if (actual == null || actual == remembered) return;
        GlRendererNote.Save(settingsFolder, actual, Log);
        if (multisample || GlInfo.IsSoftware(actual) || chosen == false) return;
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, Title);
        Multisampled = Raylib.IsWindowReady();
        if (Multisampled) return;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
    }

    /// <summary>Whether the window was opened with 4x multisampling.</summary>
    internal bool Multisampled { get; private set; }

    /// <summary>The smooth-edges choice of the options screen, kept with the window's size for the next start.</summary>
    internal bool? SmoothEdgesChoice
    {
        get => prefs.SmoothEdges;
        set
        {
            if (prefs.SmoothEdges == value) return;
            prefs.SmoothEdges = value;
            // Kept at once, and only this: the size of a --windowed run is not the player's to keep.
            var onDisk = WindowPrefs.Load(settingsFolder, Log);
            onDisk.SmoothEdges = value;
            onDisk.Save(settingsFolder, Log);
        }
    }

    /// <summary>When set, every frame advances the game by this much whatever the wall clock says (tests that must not depend on the machine's speed).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Runs one frame; false once the run is over (window closed, quit, or the frame count reached).</summary>
    public bool Step()
    {
        if (done || !IsOpen) return false;
        if (!closing && Raylib.WindowShouldClose())
        {
            // Draw one last frame so --screenshot has the final picture.
            closing = true;
            if (options.Screenshot != null) pendingScreenshot = options.Screenshot;
        }
        bool last = closing || (options.Frames > 0 && FramesRun + 1 >= options.Frames);
        if (last && options.Screenshot != null) pendingScreenshot = options.Screenshot;
        float dt = FixedFrameTime ?? (FramesRun == 0 ? 1f / 60f : Raylib.GetFrameTime());
        // While the controls are shown the game stands still (no time passes for it, a match
        // clock included) and hears only the window's keys.
        if (showHelp) dt = 0f;
        input!.WindowKeysOnly = showHelp;
        if (playback != null)
        {
            if (!playback.Next(Runtime))
            {
                ReplayPlayer.Report(Console.Out, Runtime, playback.Recording, (int)FramesRun);
                done = true;
                return false;
            }
            dt = playback.FrameTime;
        }
        else Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        frameClock.Restart();
        try { HouseAds.Tick(dt); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault in an ad handler must not end the run; the game goes on without that event.
            Log.Write($"Fault in an ad event: {ex.GetType().Name}: {ex.Message}");
        }
        // While an ad card is up the game stands still and the card has the input; the scene is drawn under it.
        bool held = adOverlay!.HoldsTheGame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (recorder != null) recorder.FrameTime = held ? 0f : dt;
        if (held) renderer!.Draw(Runtime);
        else Runtime.RunFrame(dt, renderer);
        KeepFinishedMatch();
        frameMillis[frameMillisAt++ % frameMillis.Length] = (float)frameClock.Elapsed.TotalMilliseconds;
        FramesRun++;
        // The input the window's keys read is the game's, which stands still under a card.
        if (!held) HandleWindowKeys();
        if (FramesRun == 1)
        {
            FirstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Write($"First frame drawn {FirstFrameMilliseconds:F0} ms after the process started.");
            AfterFirstFrame();
        }
        if (last || Runtime.App.QuitRequested) done = true;
        return !done;
    }

    /// <summary>What the window can do without until its first picture is up: its icon, and taking F12 from raylib.</summary>
    private void AfterFirstFrame()
    {
        WindowIcon.Apply();
        if (rawDevice is not RaylibRawInput raylibInput) return;
        screenshotKey = ScreenshotKeyGrab.TryOpen();
        raylibInput.ScreenshotKey = screenshotKey;
        if (screenshotKey == null) Log.Write("F12 could not be taken from raylib's window layer; it may save a screenshotNNN.png of its own too.");
    }

    /// <summary>The exit code when the window could not be opened.</summary>
    public const int ExitNoWindow = DesktopOptions.NoWindowExitCode;
    /// <summary>The exit code when the picture asked for with --screenshot could not be saved.</summary>
    public const int ExitScreenshotFailed = DesktopOptions.ScreenshotFailedExitCode;

    /// <summary>Whether the picture asked for on the command line could not be saved.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Runs until the end; returns the process exit code.</summary>
    public int Run()
    {
        if (!Open()) return ExitCode;
        while (Step()) { }
        return ScreenshotFailed ? ExitScreenshotFailed : ExitCode;
    }

    /// <summary>At full time the match so far is written as the last replay, so it is always kept.</summary>
    private void KeepFinishedMatch()
    {
        bool complete = Touchline.Game.Match.InitGame.matchcomplete;
        if (complete && !matchWasComplete && recorder != null) SaveReplay(ReplayFiles.LastName);
        matchWasComplete = complete;
    }

    /// <summary>Writes the recording so far under a name in the replays folder; the file's path, or null (logged) if it could not be written.</summary>
    public string? SaveReplay(string name)
    {
        if (recorder == null) return null;
        var safe = ReplayFiles.SafeName(name);
        if (safe.Length == 0) safe = ReplayFiles.LastName;
        var path = Path.Combine(ReplayFolder, safe + ReplayFiles.Extension);
        try
        {
            ReplayFiles.Write(path, recorder.Snapshot(Runtime));
            Log.Write($"Replay saved to {path}");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write($"The replay could not be saved to {path} ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Saves the next drawn frame to a file (null: a new file in the pictures folder).</summary>
    public void RequestScreenshot(string? path = null) => pendingScreenshot = path ?? DefaultScreenshotPath();

    /// <summary>
    /// The window's own keys, read from the frame's input (the same devices and the same key table
    /// as the game's keys); they act from the next frame on, so a screenshot shows the frame after the press.
    /// </summary>
    private void HandleWindowKeys()
    {
        var keys = Runtime.Input;
        if (WentDown(KeyMap.Help)) showHelp = !showHelp;
        if (WentDown(KeyMap.FrameTime)) showStats = !showStats;
        if (WentDown(KeyMap.Radar)) ToggleRadar();
        bool alt = keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt);
        if (WentDown(KeyMap.FullScreen) || (alt && keys.GetKeyDown(Key.Enter))) ToggleFullScreen();
        if (WentDown(KeyMap.Screenshot)) RequestScreenshot();
    }

    private bool WentDown(KeyBinding binding)
    {
        foreach (var k in input?.Controls?.KeysOf(binding) ?? binding.Keys) if (Runtime.Input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>Shows or hides the match's radar; the choice is stored at once and kept between runs.</summary>
    public void ToggleRadar()
    {
        var settings = Runtime.Settings;
        bool shown = Touchline.Game.Match.StoredKeys.IsOne(settings.GetInt(Touchline.Game.Match.StoredKeys.DesktopRadar));
        settings.SetInt(Touchline.Game.Match.StoredKeys.DesktopRadar, Touchline.Game.Match.StoredKeys.FromBool(!shown));
        settings.Save();
    }

    public void ToggleFullScreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) RememberWindowSize();
        Raylib.ToggleBorderlessWindowed();
        prefs.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private void RememberWindowSize()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        prefs.Width = Raylib.GetScreenWidth();
        prefs.Height = Raylib.GetScreenHeight();
    }

    private string DefaultScreenshotPath() =>
        Path.Combine(DesktopOptions.PicturesFolder(options.ScreenshotFolder), $"touchline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    private void AfterDraw()
    {
        if (pendingScreenshot == null) return;
        var path = pendingScreenshot;
        pendingScreenshot = null;
        if (!SaveScreen(path) && path == options.Screenshot) ScreenshotFailed = true;
    }

    private bool SaveScreen(string path)
    {
        // "shot" means shot.png; a name that is there already (a device such as /dev/stdout) is kept.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !File.Exists(path)) path += ".png";
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Notice($"Screenshot not saved: cannot make the folder for {full} ({ex.Message}).");
            return false;
        }
        // Flush raylib's batch of 2D shapes first, then read the frame just drawn
        // (TakeScreenshot would drop the folder from the path).
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var png = EncodePng(image);
        Raylib.UnloadImage(image);
        if (png == null)
        {
            Log.Notice($"Screenshot could not be written to {full} (the picture could not be encoded).");
            return false;
        }
        try
        {
            WritePicture(full, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Notice($"Screenshot could not be written to {full} ({ex.Message}).");
            return false;
        }
        LastScreenshotPath = full;
        Log.Notice($"Screenshot saved to {full}");
        return true;
    }

    /// <summary>
    /// The picture in place whole, or nothing: a new file beside it renamed over it, so a full disk
    /// leaves no partial picture (raylib's own export says it succeeded after a failed write). A
    /// path that names something other than a file (a device, a pipe) is written into as it is.
    /// </summary>
    private static void WritePicture(string path, byte[] png)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder");
        if (File.Exists(path) && !SmallFile.IsRegular(path))
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None, bufferSize: 0);
            stream.Write(png);
            stream.Flush();
            return;
        }
        SmallFile.ReplaceWith(path, png, ".new");
        if (new FileInfo(path).Length != png.Length)
        {
            File.Delete(path);
            throw new IOException("the file on disk is not the whole picture");
        }
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        int size = 0;
        byte* data = Raylib.ExportImageToMemory(image, type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    // ---- overlays -------------------------------------------------------------------------------

    private void DrawOverlay(GameRuntime runtime)
    {
        ballMarker.Draw(runtime);
        prompts!.Draw(runtime, input!.LastRaw.PadConnected);
        // An ad card lies over everything the game draws.
        adOverlay?.Draw(runtime, renderer!.Text);
        if (showStats) DrawStats(runtime);
        if (showHelp) DrawHelp(runtime);
    }

    private void DrawStats(GameRuntime runtime)
    {
        int n = (int)Math.Min(FramesRun, frameMillis.Length);
        float sum = 0, max = 0;
        for (int i = 0; i < n; i++) { sum += frameMillis[i]; max = MathF.Max(max, frameMillis[i]); }
        float avg = n > 0 ? sum / n : 0;
        float scale = runtime.Screen.Height / 640f;
        // The figures change every frame; the text is rebuilt a few times a second, which is as
        // fast as anyone reads it and keeps the overlay from making garbage every frame.
        if (statsText == null || FramesRun - statsTextFrame >= 15)
        {
            statsText = $"{Raylib.GetFPS()} fps   frame {avg:F1} ms (max {max:F1})   {runtime.Screen.Width}x{runtime.Screen.Height}";
            statsTextFrame = FramesRun;
        }
        var line = statsText;
        float size = 14 * scale;
        var measured = renderer!.Text.Measure(line, size);
        // Top right, under the band of the match's scoreboard and clock, so it never covers the score.
        float top = runtime.Screen.Height * 0.05f + 30 * scale;
        var rect = new Rect(runtime.Screen.Width - measured.X - 16 * scale, top, measured.X + 8 * scale, measured.Y + 6 * scale);
        StatsRect = rect;
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(rect), new Raylib_cs.Color(0, 0, 0, 160));
        renderer.Text.Draw(line, rect, size, TextAnchor.MiddleCenter, new Touchline.Platform.Color(0.8f, 1f, 0.8f));
    }

    private void DrawHelp(GameRuntime runtime) => helpPanel!.Draw(runtime.Screen.Width, runtime.Screen.Height);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsOpen) return;
        if (options.Windowed == null && playback == null)
        {
            RememberWindowSize();
            prefs.Save(settingsFolder, Log);
        }
        Runtime.Shutdown();
        AudioOutput?.Dispose();
        renderer?.Dispose();
        screenshotKey?.Dispose();
        Raylib.CloseWindow();
        IsOpen = false;
    }
}

/// <summary>The window's modes and the sound level, for the options screen.</summary>
internal sealed class DesktopDisplay : Touchline.Game.Frontend.IDesktopDisplay
{
    private static readonly (int W, int H)[] Sizes = { (1280, 720), (1600, 900), (1920, 1080), (960, 540) };
    private readonly DesktopHost host;
    public DesktopDisplay(DesktopHost host) { this.host = host; }

    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set { if (value != FullScreen) host.ToggleFullScreen(); }
    }

    public string WindowSize => $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";

    public void NextWindowSize()
    {
        if (FullScreen) return;
        int w = Raylib.GetScreenWidth(), next = 0;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i].W == w) next = (i + 1) % Sizes.Length;
        Raylib.SetWindowSize(Sizes[next].W, Sizes[next].H);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public bool? SmoothEdges
    {
        get => host.SmoothEdgesChoice;
        set => host.SmoothEdgesChoice = value;
    }

    public bool SmoothEdgesNow => host.Multisampled;
}
