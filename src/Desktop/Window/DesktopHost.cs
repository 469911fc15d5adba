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
/// runtime the window's input and size each frame, runs the runtime's own frame loop with the
/// raylib renderer, and closes it all. What the window does besides (its overlays, its keys,
/// screenshots, the run's recording) lives in classes of its own.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Touchline";

    private readonly DesktopOptions options;
    private readonly IRawInputDevice rawDevice;
    private readonly SceneRegistry scenes;
    private readonly Stopwatch frameClock = new();
    private readonly BallMarker ballMarker = new();
    private readonly FrameStatsOverlay frameStats = new();
    private readonly WindowKeys windowKeys;
    private RaylibRenderer? renderer;
    private WindowOverlays? overlays;
    private HouseAdOverlay? adOverlay;
    private DesktopInputSource? input;
    private WindowModes? modes;
    private Screenshots? screenshots;
    private string settingsFolder = "";
    private readonly GameFramePacing pacing;
    private ScreenshotKeyGrab? screenshotKey;
    private bool closing;
    private bool done;
    private bool disposed;
    private RunRecording? recording;
    private int seed;
    private ReplayViewing? viewing;
    private readonly GoalReplayShowing goals;
    private readonly ReplayViewerScreen viewerScreen = new();
    private readonly SoundReadying sounds = new();

    public DesktopHost(DesktopOptions options, IRawInputDevice? rawDevice = null, SceneRegistry? scenes = null)
    {
        this.options = options;
        this.rawDevice = rawDevice ?? new RaylibRawInput();
        this.scenes = scenes ?? GameScenes.CreateRegistry();
        windowKeys = new WindowKeys(this);
        goals = new GoalReplayShowing(this);
        pacing = new GameFramePacing(RunGameFrame, DrawAgain, () => goals.Draw(renderer!, Runtime));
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
    public string? LastScreenshotPath => screenshots?.LastPath;
    /// <summary>The controls panel is up (the game stands still meanwhile).</summary>
    public bool ShowHelp { get; set; }
    public bool ShowFrameStats { get; set; }
    internal HelpPanel Help => overlays!.Help;
    internal ButtonPrompts Prompts => overlays!.Prompts;
    internal BallMarker BallMarker => ballMarker;
    /// <summary>Whether the renderer has a picture on the GPU as it stands (for tests of when pictures are sent).</summary>
    internal bool HasSent(Touchline.Platform.Texture2D texture) => renderer?.IsSent(texture) == true;

    /// <summary>The renderer's time per part of a frame, for measurements.</summary>
    internal DrawPhases? DrawPhases => renderer?.Phases;
    /// <summary>Where the frame-rate overlay was last drawn.</summary>
    public Rect StatsRect => frameStats.Rect;
    /// <summary>The program's exit code once the run is over.</summary>
    public int ExitCode { get; private set; }
    /// <summary>The recording of this run (null while playing a replay back).</summary>
    public ReplayRecorder? Recorder => recording?.Recorder;
    /// <summary>Where the replays are kept.</summary>
    public string ReplayFolder => ReplayFiles.Folder(settingsFolder);

    /// <summary>Opens the window, the sound and the first scene; false (after a log line) if no window could be had.</summary>
    public bool Open()
    {
        settingsFolder = SettingsStore.ResolveFolder(options.SettingsFolder);
        var logPath = options.SettingsFolder != null ? Path.Combine(settingsFolder, "touchline.log") : DiagnosticLog.DefaultFilePath();
        Log = new DiagnosticLog(logPath, toStandardError: true);
        screenshots = new Screenshots(Log, options.Screenshot, options.ScreenshotFolder);
        ReplayRecording? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = ReplayFiles.Read(ReplayFiles.Resolve(options.Replay, settingsFolder));
            }
            catch (ReplayException ex)
            {
                // On the terminal too: the player asked for this file.
                Log.Notice(ex.Message);
                ExitCode = ex.ExitCode;
                return false;
            }
        }

        modes = new WindowModes(settingsFolder, Log);
        var prefs = modes.Prefs;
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
        Multisampled = WindowOpening.Open(width, height, flags, options.Antialiasing ?? prefs.SmoothEdges, settingsFolder, Log);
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
        if (recording != null && (openWidth != Runtime.Screen.Width || openHeight != Runtime.Screen.Height))
        {
            // Not the size asked for (full screen, or the window manager's choice): the recording starts at the window's own.
            Runtime.Screen.Resize(openWidth, openHeight);
            recording.Recorder = new ReplayRecorder(input!, Runtime, seed, first);
            Runtime.Input.Source = recording.Recorder;
        }
        renderer = new RaylibRenderer(Log, atlases.FontPath, atlases) { AfterDraw = screenshots.AfterDraw };
        overlays = new WindowOverlays(renderer.Text, input!, adOverlay!, ballMarker, frameStats);
        overlays.ShowPrompts = viewing == null;
        renderer.Overlay = DrawOverlays;
        if (!scenes.Contains(first))
        {
            Log.Notice($"The replay starts in a scene this build does not have ('{first}').");
            ExitCode = DesktopOptions.BadReplayExitCode;
            return false;
        }
        if (viewing != null)
        {
            if (!viewing.Start(renderer, options.Highlights, options.Replay, Log)) done = true;
        }
        else Runtime.Scenes.LoadImmediately(first);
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
            bool highlights = options.Highlights;
            var viewer = new ReplayViewer(replay, pb =>
            {
                var runtime = ReplayPlayback.CreateRuntime(replay, new RuntimeOptions { Scenes = scenes, AudioOutput = audio, Log = Log }, pb);
                // Its frames are drawn only now and then (run ahead, slowed), but its goals are shown.
                runtime.Host.Set<Touchline.Game.Decor.IActionReplayScreen>(goals.Screen);
                // The highlights are the goals' clips, which the action replay keeps whatever the recording's option said (it changes nothing in play).
                if (highlights) runtime.Settings.SetInt(Touchline.Game.Match.StoredKeys.DesktopActionReplay, Touchline.Game.Match.StoredKeys.True);
                return runtime;
            });
            Runtime = viewer.Runtime;
            viewer.RuntimeReplaced += replaced =>
            {
                Runtime = replaced;
                if (input != null) input.Buttons = VirtualButtons.For(replaced);
            };
            viewing = new ReplayViewing(viewer, viewerScreen, goals, input);
            Log.Write($"{(highlights ? "Showing the goals of" : "Playing")} the replay {options.Replay} ({replay.FrameCount} frames).");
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
                Supplied = options.Supplied,
                Log = Log,
                RandomSeed = seed,
                ScreenWidth = width,
                ScreenHeight = height,
                DrawsFrames = true,
            });
            input.Controls = new DesktopControls(Runtime.Settings, Log);
            Runtime.Host.Set<Touchline.Game.Frontend.IDesktopControls>(input.Controls);
            Runtime.Host.Set<Touchline.Game.Frontend.IDesktopDisplay>(new DesktopDisplay(this));
            if (AudioOutput != null) Raylib.SetMasterVolume(Touchline.Game.Frontend.OptionsPanel.StoredVolume(Runtime.Settings) / 100f);
            recording = new RunRecording(Runtime, new ReplayRecorder(input, Runtime, seed, first), ReplayFolder, Log);
            Runtime.Input.Source = recording.Recorder;
            Runtime.Host.Set<Touchline.Game.Frontend.IMatchRecordings>(recording);
            Runtime.Host.Set<Touchline.Game.Frontend.IGoalReplays>(goals);
            Runtime.Host.Set<Touchline.Game.Match.IFullTimeListener>(recording);
        }
        input.Buttons = VirtualButtons.For(Runtime);
        goals.Screen.UseDevice(rawDevice);

        // The house ads serve both SDKs; the network tells its rewarded placement by the supplied id.
        var runtime = Runtime;
        HouseAds = new HouseAds(placement => placement == AdConfig.For(runtime).Network?.RewardId);
        AdSdks.Use(HouseAds.Mediation, HouseAds.Network);
        adOverlay = new HouseAdOverlay(HouseAds, rawDevice);
        return true;
    }

    /// <summary>Whether the window was opened with 4x multisampling.</summary>
    internal bool Multisampled { get; private set; }

    /// <summary>The smooth-edges choice of the options screen, kept with the window's size for the next start.</summary>
    internal bool? SmoothEdgesChoice
    {
        get => modes!.SmoothEdgesChoice;
        set => modes!.SmoothEdgesChoice = value;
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
            screenshots!.RequestCommandLine();
        }
        bool last = closing || (options.Frames > 0 && FramesRun + 1 >= options.Frames);
        if (last) screenshots!.RequestCommandLine();
        float displaySeconds = FixedFrameTime ?? (FramesRun == 0 ? FramePacer.FrameSeconds : Raylib.GetFrameTime());
        if (viewing == null) Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        frameClock.Restart();
        // A goal's action replay holds the game (no frame of it runs); the replay viewer paces its recorded frames itself.
        if (goals.Showing)
        {
            ShowGoalReplay(displaySeconds, last);
            return !done;
        }
        if (viewing != null)
        {
            StepViewer(ShowHelp ? 0f : displaySeconds, last);
            return !done;
        }
        try { HouseAds.Tick(displaySeconds); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault in an ad handler must not end the run; the game goes on without that event.
            Log.Write($"Fault in an ad event: {ex.GetType().Name}: {ex.Message}");
        }
        // While an ad card is up the game stands still and the card has the input; the scene is drawn under it.
        bool held = adOverlay!.HoldsTheGame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        pacing.Run(displaySeconds, held, FixedFrameTime != null);
        CountFrame();
        if (FramesRun == 1)
        {
            FirstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Write($"First frame drawn {FirstFrameMilliseconds:F0} ms after the process started.");
            AfterFirstFrame();
        }
        if (last || Runtime.App.QuitRequested) done = true;
        return !done;
    }

    /// <summary>One frame of the game, drawn when it is the display frame's last; true when a goal's action replay began in it.</summary>
    private bool RunGameFrame(bool drawn)
    {
        float dt = FixedFrameTime ?? FramePacer.FrameSeconds;
        // While the controls are shown the game stands still (no time passes for it, a match
        // clock included) and hears only the window's keys.
        if (ShowHelp) dt = 0f;
        input!.WindowKeysOnly = ShowHelp;
        if (recording != null) recording.Recorder.FrameTime = dt;
        Runtime.RunFrame(dt, drawn ? renderer : null);
        if (AudioOutput != null) sounds.AfterFrame(Runtime, AudioOutput);
        recording?.AfterFrame();
        // A goal kept in this frame shows at once (the frames still due wait for its end).
        goals.AfterGameFrame(Runtime);
        windowKeys.Handle(Runtime.Input, input.Controls);
        return goals.Showing;
    }

    private void DrawAgain(bool gather)
    {
        if (gather) input!.Gather();
        renderer!.Draw(Runtime);
    }

    /// <summary>The frame's time for the overlay, and its count.</summary>
    private void CountFrame()
    {
        frameStats.Record((float)frameClock.Elapsed.TotalMilliseconds);
        FramesRun++;
    }

    /// <summary>The window's overlays, or over a goal's action replay only its label (a picture of the past has none of the live game's).</summary>
    private void DrawOverlays(GameRuntime runtime)
    {
        if (goals.Screen.Show != null)
        {
            goals.Screen.DrawLabel(renderer!.Text, runtime.Screen.Width, runtime.Screen.Height);
            if (ShowFrameStats) frameStats.Draw(runtime, renderer.Text);
            return;
        }
        overlays!.Draw(runtime, ShowFrameStats, ShowHelp);
        viewing?.Draw(renderer!.Text, runtime.Screen.Width, runtime.Screen.Height);
    }

    // ---- the goal's action replay and the replay viewer -------------------------------------------

    /// <summary>Whether a goal's action replay is on the screen now (the game stands still meanwhile).</summary>
    internal bool ShowingGoalReplay => goals.Showing;
    internal ActionReplayScreen GoalReplay => goals.Screen;
    /// <summary>The replay being watched (null in a run of the game).</summary>
    internal ReplayViewer? Viewer => viewing?.Viewer;
    internal ReplayViewerScreen ViewerScreen => viewerScreen;

    /// <summary>A frame of the goal's action replay: the game's frame is not run; the window's keys still work.</summary>
    private void ShowGoalReplay(float dt, bool last)
    {
        // The highlights are over with their last goal.
        if (goals.Step(dt, renderer!, Runtime) && options.Highlights) done = true;
        CountFrame();
        goals.HandleKeys();
        if (last || Runtime.App.QuitRequested) done = true;
    }

    /// <summary>A frame of the replay viewer, with the watcher's window keys.</summary>
    private void StepViewer(float dt, bool last)
    {
        if (!viewing!.Step(dt)) done = true;
        if (viewing.Differs) ExitCode = DesktopOptions.ReplayDiffersExitCode;
        CountFrame();
        windowKeys.Handle(viewing.WatcherInput, input!.Controls);
        if (FramesRun == 1) AfterFirstFrame();
        if (last) done = true;
    }

    /// <summary>What the window can do without until its first picture is up: its icon, taking F12 from raylib, and raylib's everyday log lines.</summary>
    private void AfterFirstFrame()
    {
        NativeLogs.AfterStartUp();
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
    public bool ScreenshotFailed => screenshots?.CommandLineFailed ?? false;

    /// <summary>Runs until the end; returns the process exit code.</summary>
    public int Run()
    {
        if (!Open()) return ExitCode;
        while (Step()) { }
        return ScreenshotFailed ? ExitScreenshotFailed : ExitCode;
    }

    /// <summary>Writes the recording so far under a name in the replays folder; the file's path, or null (logged) if it could not be written.</summary>
    public string? SaveReplay(string name) => recording?.Save(name);

    /// <summary>Saves the next drawn frame to a file (null: a new file in the pictures folder).</summary>
    public void RequestScreenshot(string? path = null) => screenshots?.Request(path);

    /// <summary>Shows or hides the match's radar; the choice is stored at once and kept between runs.</summary>
    public void ToggleRadar()
    {
        var settings = Runtime.Settings;
        bool shown = Touchline.Game.Match.StoredKeys.IsOne(settings.GetInt(Touchline.Game.Match.StoredKeys.DesktopRadar));
        settings.SetInt(Touchline.Game.Match.StoredKeys.DesktopRadar, Touchline.Game.Match.StoredKeys.FromBool(!shown));
        settings.Save();
    }

    public void ToggleFullScreen() => modes!.ToggleFullScreen();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsOpen) return;
        if (options.Windowed == null && viewing == null)
        {
            modes!.RememberSize();
            modes.Save();
        }
        Runtime.Shutdown();
        AudioOutput?.Dispose();
        renderer?.Dispose();
        screenshotKey?.Dispose();
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
