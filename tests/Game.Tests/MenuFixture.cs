using System.Numerics;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>Clicking the menus' buttons as a player does: a press on the button's area and its release there, a frame apart.</summary>
internal static class MenuClicks
{
    public const int Finger = 7;

    /// <summary>Where to touch a UI element's middle (touch positions have their origin bottom left).</summary>
    public static Vector2 MiddleOf(GameRuntime runtime, UiElement element)
    {
        var r = element.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, runtime.Screen.Height - (r.Y + r.Height / 2f));
    }

    public static UiClickable Clickable(this MatchRun run, string buttonName) =>
        run.Object(buttonName).GetComponent<UiClickable>() ?? throw new InvalidOperationException($"'{buttonName}' has no clickable area");

    /// <summary>After a frame, presses and releases on the named button (two more frames); a scene it asks for is loaded after the second.</summary>
    public static void Click(this MatchRun run, string buttonName)
    {
        // A scene's areas take presses from their second frame on (their first frame sets them up).
        run.Host.RunFrame();
        var area = run.Clickable(buttonName);
        Assert.True(area.IsActiveAndEnabled, $"'{buttonName}' is not on screen");
        var at = MiddleOf(run.Runtime, area);
        run.Host.Input.Press(Finger, at);
        run.Host.RunFrame();
        run.Host.Input.Release(Finger);
        run.Host.RunFrame();
    }

    /// <summary>A key for one frame.</summary>
    public static void Tap(this MatchRun run, Key key)
    {
        run.Host.Input.TapKey(key);
        run.Host.RunFrame();
    }

    public static string Scene(this MatchRun run) => run.Runtime.Scenes.ActiveSceneName;

    /// <summary>The <see cref="ButtonAction"/> of a given type in the scene.</summary>
    public static ButtonAction Button(this MatchRun run, Buttons type)
    {
        var all = new List<ButtonAction>();
        foreach (var o in run.Runtime.Objects) o.GetComponents(all);
        return all.Find(b => b.buttonType == type) ?? throw new InvalidOperationException($"no {type} button in {run.Scene()}");
    }
}
