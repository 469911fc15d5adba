using Touchline.Soak;
using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

// The game keeps process-wide state (match flags, the match state, the sound manager), so the
// test classes must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Touchline.Game.Tests;

/// <summary>A headless run of the real scenes, with the process-wide state reset first.</summary>
internal sealed class MatchRun : IDisposable
{
    private readonly string? folder;
    private readonly bool ownsFolder = true;

    /// <param name="withSides">The real "MatchScene" with both sides; otherwise its match core alone (no players, no referee) for the core's own tests.</param>
    /// <param name="supplied">The settings shipped with the game (none unless given).</param>
    /// <param name="settingsFileBytes">What the settings file holds before the run starts (implies a settings file).</param>
    /// <param name="settingsFolder">A settings folder kept after the run (a later run with the same folder is the program started again).</param>
    public MatchRun(bool quickHalf = false, bool withSettingsFile = false, bool withSides = false, SuppliedSettings? supplied = null, byte[]? settingsFileBytes = null, string? settingsFolder = null)
    {
        withSettingsFile |= settingsFileBytes != null;
        ProcessState.Reset();
        if (settingsFolder != null)
        {
            folder = settingsFolder;
            ownsFolder = false;
        }
        else if (withSettingsFile)
        {
            folder = TempFolder.Make("touchline-tests");
            if (settingsFileBytes != null) File.WriteAllBytes(Path.Combine(folder, SettingsStore.FileName), settingsFileBytes);
        }
        var scenes = GameScenes.CreateRegistry(quickHalf);
        if (!withSides) scenes.Add(GameScenes.MatchScene, runtime => MatchSceneBuilder.Build(runtime, quickHalf, withSides: false));
        Host = new HeadlessHost(scenes, options: new RuntimeOptions { SettingsFolder = folder, InMemorySettings = folder == null, Supplied = supplied ?? SuppliedSettings.Empty() });
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public GameManager Manager => GameManager.SharedObject();
    public string SettingsFolder => folder ?? throw new InvalidOperationException("no settings file");
    public string SettingsFile => Path.Combine(folder ?? throw new InvalidOperationException("no settings file"), SettingsStore.FileName);

    /// <summary>Start-up scene until it opens the main menu by itself, so the sound manager lives.</summary>
    public MatchRun StartUp()
    {
        Host.Open(GameScenes.StartUp);
        Assert.True(Host.RunUntil(() => Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600), "the start-up scene never opened the main menu");
        Host.RunFrame(); // the menu's first frame
        return this;
    }

    /// <summary>From the main menu into the first half by Enter on each menu's focused button: quick match, next, next, kick off.</summary>
    public MatchRun IntoMatchByEnter()
    {
        MenuWalk.IntoMatchByEnter(Host);
        Assert.Equal(GameScenes.MatchScene, Runtime.Scenes.ActiveSceneName);
        return this;
    }

    public MatchRun OpenMatch()
    {
        Host.Open(GameScenes.MatchScene);
        return this;
    }

    public T Get<T>() where T : class => Host.Get<T>() ?? throw new InvalidOperationException($"no live {typeof(T).Name}");
    public GameObject Object(string name) => Host.FindRequired(name);
    public UiText TextOf(string name) => Object(name).GetComponent<UiText>()!;
    public BallScript Ball => Get<BallScript>();
    public Rigidbody BallBody => Ball.GetComponent<Rigidbody>()!;

    /// <summary>A stand-in owner (a player, a hand, a computer player) at a place, facing +x.</summary>
    public Transform Owner(string tag, Vector3 at, float yaw = 90f)
    {
        var obj = Runtime.CreateObject(tag + "Owner");
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        return obj.Transform;
    }

    public int PlayedCount(string clip)
    {
        int n = 0;
        foreach (var name in Runtime.Audio.History) if (name == clip) n++;
        return n;
    }

    public void Dispose()
    {
        if (folder != null && ownsFolder) try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
