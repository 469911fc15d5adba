namespace Touchline.Platform;

/// <summary>Scene builders by exact name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<GameRuntime>> builders = new(StringComparer.Ordinal);

    public SceneRegistry Add(string name, Action<GameRuntime> builder)
    {
        builders[name] = builder;
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;
    internal bool TryGet(string name, out Action<GameRuntime> builder) => builders.TryGetValue(name, out builder!);
}

/// <summary>Scene loading: a load is a request that takes effect after the current frame.</summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly SceneRegistry registry;
    private string? pending;

    internal SceneManager(GameRuntime runtime, SceneRegistry registry)
    {
        this.runtime = runtime;
        this.registry = registry;
    }

    public string ActiveSceneName { get; private set; } = "";
    public SceneRegistry Registry => registry;
    /// <summary>Number of scene loads done so far.</summary>
    public int LoadCount { get; private set; }
    public string? PendingLoad => pending;

    /// <summary>Asks for a scene by exact name; an unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!registry.Contains(name))
        {
            runtime.Log.Notice($"Scene '{name}' is not registered; load ignored.");
            return;
        }
        pending = name;
    }

    internal bool TryTakePendingLoad(out string name)
    {
        name = pending ?? "";
        pending = null;
        return name.Length > 0;
    }

    /// <summary>Builds a scene now, into whatever the runtime holds (the first scene of a run).</summary>
    internal void Build(string name)
    {
        if (!registry.TryGet(name, out var builder))
        {
            runtime.Log.Notice($"Scene '{name}' is not registered.");
            return;
        }
        ActiveSceneName = name;
        LoadCount++;
        runtime.Rendering.ForgetShownLater();
        runtime.BeginBuild();
        try { builder(runtime); }
        catch (Exception ex)
        {
            runtime.Log.Notice($"Building scene '{name}' failed: {ex}");
            if (runtime.RethrowComponentFaults) throw;
        }
        finally { runtime.EndBuild(); }
    }

    /// <summary>Replaces the current scene at once, outside the frame loop (start of a run, tests).</summary>
    public void LoadImmediately(string name)
    {
        if (runtime.InFrame)
        {
            // Replacing the scene under the running frame would pull objects from under their callbacks.
            runtime.Log.Write($"Scene '{name}' was asked for at once from inside a frame; it loads after the frame.");
            Load(name);
            return;
        }
        pending = name;
        runtime.ApplyPendingLoadNow();
    }
}

/// <summary>Screen size in pixels, set by the host each frame.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>The height of the screen the GUI's sizes are given for: they scale with the real one's.</summary>
    public const float GuiUnitsHigh = 640f;

    /// <summary>A GUI size given for a screen 640 pixels high, at this screen's height.</summary>
    public float Scale(float value) => value * Height / GuiUnitsHigh;

    /// <summary>Pixels to one GUI unit at this screen's height.</summary>
    public float PixelsPerUnit => Height / GuiUnitsHigh;
}
