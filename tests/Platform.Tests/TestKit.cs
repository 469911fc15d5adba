using System.Runtime.CompilerServices;

namespace Touchline.Platform.Tests;

/// <summary>What the probes of one runtime saw, in order ("A.Update", ...).</summary>
internal static class Journal
{
    private static readonly ConditionalWeakTable<GameRuntime, List<string>> Lines = new();

    public static List<string> Of(GameRuntime runtime) => Lines.GetValue(runtime, static _ => new List<string>());

    /// <summary>Returns and forgets what was written so far.</summary>
    public static List<string> Take(GameRuntime runtime)
    {
        var lines = Of(runtime);
        var copy = new List<string>(lines);
        lines.Clear();
        return copy;
    }
}

/// <summary>A component that writes every lifecycle callback it gets into the runtime's journal, labelled by its object's name.</summary>
internal sealed class Probe : Component
{
    public Action<Probe>? OnUpdate;

    private void Note(string what) => Journal.Of(Runtime).Add($"{Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnGUI() => Note("OnGUI");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

internal static class Hosts
{
    /// <summary>A host whose one scene "Test" is built by <paramref name="build"/>; frames of exactly one fixed step.</summary>
    public static HeadlessHost With(Action<GameRuntime> build, float frameTime = GameTime.FixedStep, RuntimeOptions? options = null)
    {
        var host = new HeadlessHost(new SceneRegistry().Add("Test", build), options: options) { FrameTime = frameTime };
        host.Open("Test");
        return host;
    }

    public static HeadlessHost Empty(float frameTime = GameTime.FixedStep) => With(static _ => { }, frameTime);

    /// <summary>As <see cref="With"/>, with frames that count as drawn (for what only the picture shows, such as a crowd's clips).</summary>
    public static HeadlessHost Drawn(Action<GameRuntime> build, float frameTime = GameTime.FixedStep)
    {
        var host = With(build, frameTime);
        host.Renderer = HeadlessHost.NoDrawing;
        return host;
    }

    /// <summary>Runs frames, letting real time pass between them, until the condition holds (work on the thread pool).</summary>
    public static bool RunUntilReal(this HeadlessHost host, Func<bool> condition, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            host.RunFrame();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }
}
