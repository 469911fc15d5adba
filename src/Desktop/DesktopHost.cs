using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Touchline.Game.Content;
using Touchline.Game.Scenes;
using Touchline.Platform;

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
    private DesktopInputSource? input;
    private WindowPrefs prefs = new();
    private string settingsFolder = "";
    private string? pendingScreenshot;
    private bool closing;
    private bool done;
    private bool showHelp;
    private bool showStats;
    private bool disposed;
    private string? statsText;
    private long statsTextFrame;
    private static readonly string[] HelpKeyTexts = BuildHelpKeyTexts();

    public DesktopHost(DesktopOptions options, IRawInputDevice? rawDevice = null, SceneRegistry? scenes = null)
    {
        this.options = options;
        this.rawDevice = rawDevice ?? new RaylibRawInput();
        this.scenes = scenes ?? GameScenes.CreateRegistry();
    }

    public GameRuntime Runtime { get; private set; } = null!;
    public DiagnosticLog Log { get; private set; } = new();
    public RaylibAudioOutput? AudioOutput { get; private set; }
    public DesktopInputSource Input => input!;
    public bool IsOpen { get; private set; }
    public long FramesRun { get; private set; }
    /// <summary>Milliseconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameMilliseconds { get; private set; } = -1;
    public string? LastScreenshotPath { get; private set; }
    public bool ShowHelp { get => showHelp; set => showHelp = value; }
    public bool ShowFrameStats { get => showStats; set => showStats = value; }

    /// <summary>Opens the window, the sound and the first scene; false (after a log line) if no window could be had.</summary>
    public bool Open()
    {
        settingsFolder = SettingsStore.ResolveFolder(options.SettingsFolder);
        var logPath = options.SettingsFolder != null ? Path.Combine(settingsFolder, "touchline.log") : DiagnosticLog.DefaultFilePath();
        Log = new DiagnosticLog(logPath, toStandardError: true);
        foreach (var problem in options.Problems) Log.Write(problem);

        prefs = WindowPrefs.Load(settingsFolder, Log);
        int width = options.Windowed?.Width ?? prefs.Width;
        int height = options.Windowed?.Height ?? prefs.Height;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib carries on after its window layer fails to start and crashes in the first GL call,
        // so make sure there is a display to talk to before asking for a window.
        if (!DisplayCheck.Connect(out var probe, out var why))
        {
            Log.Write($"The window could not be opened: {why}.");
            return false;
        }
        var flags = options.VSync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            // Some drivers have no multisampled visual: try once more without anti-aliasing.
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, Title);
        }
        DisplayCheck.Release(probe);
        if (!Raylib.IsWindowReady())
        {
            Log.Write("The window could not be opened (is there a display? DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ").");
            return false;
        }
        IsOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(320, 180);
        if (prefs.FullScreen && options.Windowed == null) Raylib.ToggleBorderlessWindowed();

        IAudioOutput audio;
        if (options.Mute)
        {
            Log.Write("Sound is off (--mute).");
            audio = new NullAudioOutput();
        }
        else
        {
            AudioOutput = RaylibAudioOutput.TryOpen(Log);
            audio = (IAudioOutput?)AudioOutput ?? new NullAudioOutput();
        }

        input = new DesktopInputSource(rawDevice);
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Scenes = scenes,
            SettingsFolder = settingsFolder,
            InputSource = input,
            AudioOutput = audio,
            UrlOpener = new DesktopUrlOpener(),
            Log = Log,
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        });
        input.Buttons = VirtualButtons.For(Runtime);
        renderer = new RaylibRenderer(Log, Fonts.Find(Log.Write)) { Overlay = DrawOverlay, AfterDraw = AfterDraw };

        var first = options.Scene ?? GameScenes.StartUp;
        if (!scenes.Contains(first))
        {
            Log.Write($"Scene '{first}' is not registered (known: {string.Join(", ", scenes.Names)}); opening '{GameScenes.StartUp}'.");
            first = GameScenes.StartUp;
        }
        Runtime.Scenes.LoadImmediately(first);
        return true;
    }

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
        Runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float dt = FramesRun == 0 ? 1f / 60f : Raylib.GetFrameTime();
        frameClock.Restart();
        Runtime.RunFrame(dt, renderer);
        frameMillis[frameMillisAt++ % frameMillis.Length] = (float)frameClock.Elapsed.TotalMilliseconds;
        FramesRun++;
        HandleWindowKeys();
        if (FramesRun == 1)
        {
            FirstFrameMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Write($"First frame drawn {FirstFrameMilliseconds:F0} ms after the process started.");
        }
        if (last || Runtime.App.QuitRequested) done = true;
        return !done;
    }

    /// <summary>Runs until the end; returns the process exit code.</summary>
    public int Run()
    {
        if (!Open()) return 1;
        while (Step()) { }
        return 0;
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
        foreach (var k in binding.Keys) if (Runtime.Input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>Shows or hides the match's radar; the choice is stored at once and kept between runs.</summary>
    public void ToggleRadar()
    {
        var settings = Runtime.Settings;
        bool shown = Touchline.Game.Match.StoredKeys.IsOne(settings.GetInt(Touchline.Game.Match.StoredKeys.desktopRadar));
        settings.SetInt(Touchline.Game.Match.StoredKeys.desktopRadar, Touchline.Game.Match.StoredKeys.FromBool(!shown));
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

    private string DefaultScreenshotPath()
    {
        var folder = options.ScreenshotFolder ?? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) folder = Directory.GetCurrentDirectory();
        return Path.Combine(folder, $"touchline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    private void AfterDraw()
    {
        if (pendingScreenshot == null) return;
        var path = pendingScreenshot;
        pendingScreenshot = null;
        SaveScreen(path);
    }

    private void SaveScreen(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) path += ".png";
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write($"Screenshot not saved: cannot make the folder for {full} ({ex.Message}).");
            return;
        }
        // Flush raylib's batch of 2D shapes first, then read the frame just drawn
        // (TakeScreenshot would drop the folder from the path).
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            LastScreenshotPath = full;
            Log.Write($"Screenshot saved to {full}");
        }
        else Log.Write($"Screenshot could not be written to {full}.");
    }

    // ---- overlays -------------------------------------------------------------------------------

    private void DrawOverlay(GameRuntime runtime)
    {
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
        var rect = new Rect(runtime.Screen.Width - measured.X - 16 * scale, 8 * scale, measured.X + 8 * scale, measured.Y + 6 * scale);
        Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(rect), new Raylib_cs.Color(0, 0, 0, 160));
        renderer.Text.Draw(line, rect, size, TextAnchor.MiddleCenter, new Touchline.Platform.Color(0.8f, 1f, 0.8f));
    }

    private void DrawHelp(GameRuntime runtime)
    {
        float s = runtime.Screen.Height / 640f;
        float w = 560 * s, rowH = 24 * s;
        int rows = KeyMap.All.Length + 2;
        float h = rowH * (rows + 1);
        float x = (runtime.Screen.Width - w) / 2, y = (runtime.Screen.Height - h) / 2;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.05f, 8, new Raylib_cs.Color(10, 20, 30, 220));
        var white = Touchline.Platform.Color.White;
        var grey = new Touchline.Platform.Color(0.75f, 0.8f, 0.85f);
        float size = 15 * s;
        renderer!.Text.Draw("Controls (F1 to close)", new Rect(x, y + rowH * 0.3f, w, rowH), 18 * s, TextAnchor.MiddleCenter, white);
        float ry = y + rowH * 1.5f;
        renderer.Text.Draw("Touch", new Rect(x + 16 * s, ry, w * 0.3f, rowH), size, TextAnchor.MiddleLeft, white);
        renderer.Text.Draw("Left mouse button (press, drag, release)", new Rect(x + w * 0.3f, ry, w * 0.7f - 16 * s, rowH), size, TextAnchor.MiddleLeft, grey);
        for (int i = 0; i < KeyMap.All.Length; i++)
        {
            var b = KeyMap.All[i];
            ry += rowH;
            var keys = HelpKeyTexts[i];
            renderer.Text.Draw(b.Action, new Rect(x + 16 * s, ry, w * 0.3f, rowH), size, TextAnchor.MiddleLeft, white);
            renderer.Text.Draw(keys, new Rect(x + w * 0.3f, ry, w * 0.7f - 16 * s, rowH), b.KeysText.Length > 30 ? size * 0.8f : size, TextAnchor.MiddleLeft, grey);
        }
    }

    private static string[] BuildHelpKeyTexts()
    {
        var texts = new string[KeyMap.All.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            var b = KeyMap.All[i];
            texts[i] = b.PadText.Length > 0 ? $"{b.KeysText}   pad: {b.PadText}" : b.KeysText;
        }
        return texts;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsOpen) return;
        if (options.Windowed == null)
        {
            RememberWindowSize();
            prefs.Save(settingsFolder, Log);
        }
        Runtime.Shutdown();
        AudioOutput?.Dispose();
        renderer?.Dispose();
        Raylib.CloseWindow();
        IsOpen = false;
    }
}
