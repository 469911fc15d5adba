using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>Every scene of the game by its exact name, and the one the game starts with.</summary>
public static class GameScenes
{
    public const string StartUp = "StartUp";

    public static SceneRegistry CreateRegistry()
    {
        var registry = new SceneRegistry();
        registry.Add(StartUp, StartUpScene.Build);
        registry.Add(KickaboutScene.Name, KickaboutScene.Build);
        return registry;
    }
}

/// <summary>The first scene of a run (a placeholder title until the sound manager arrives).</summary>
public static class StartUpScene
{
    public static void Build(GameRuntime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        var title = runtime.CreateObject("Title");
        var text = title.AddComponent<UiText>();
        text.Text = "Touchline";
        text.FontSize = 64;
        text.Size = new System.Numerics.Vector2(600, 100);
    }
}
