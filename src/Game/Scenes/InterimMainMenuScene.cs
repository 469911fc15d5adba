using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>A plain title screen standing in for the main menu: Enter opens the match, P the kickabout.</summary>
public static class InterimMainMenuScene
{
    public static void Build(GameRuntime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = new Color(0.05f, 0.2f, 0.08f);

        var title = runtime.CreateObject("Title");
        var text = title.AddComponent<UiText>();
        text.Text = "Touchline";
        text.FontSize = 64;
        text.Size = new Vector2(600, 100);
        text.Anchor = new Vector2(0.5f, 0.4f);

        var hint = runtime.CreateObject("Hint");
        var hintText = hint.AddComponent<UiText>();
        hintText.Text = "Press Enter to play a match, P for a kickabout";
        hintText.FontSize = 28;
        hintText.Size = new Vector2(800, 50);
        hintText.Anchor = new Vector2(0.5f, 0.6f);

        var keys = runtime.CreateObject("KeysHint");
        var keysText = keys.AddComponent<UiText>();
        keysText.Text = "F1 shows the controls";
        keysText.FontSize = 20;
        keysText.Size = new Vector2(600, 40);
        keysText.Anchor = new Vector2(0.5f, 0.9f);
        keysText.Color = new Color(0.75f, 0.85f, 0.75f);

        runtime.CreateObject("Menu").AddComponent<InterimMainMenu>();
    }
}

/// <summary>Starts the menu music like the main menu does; opens the match on Enter and the kickabout on P.</summary>
public sealed class InterimMainMenu : Component
{
    protected override void Start() => AudioManager.PlayBackgroundMusic();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter)) Open(GameScenes.MatchScene);
        else if (Input.GetKeyDown(Key.P)) Open(PracticeScene.Name);
    }

    private void Open(string scene)
    {
        // Like the menu's play buttons: a fresh match from its first half, the user kicking off.
        GameManager.SharedObject().IsFirstHalf = true;
        PlayerPosition.PlayerTurn = true;
        Time.TimeScale = 1f;
        Scenes.Load(scene);
    }
}
