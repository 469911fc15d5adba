/*
 * Opens scenes through a MatchRun at three window sizes, reads the screen rectangles of their UI
 * elements and asserts on how those rectangles intersect. One class checks the match's dialogs,
 * whose parts must lie on a backing image and not cover one another; the other checks that no
 * usable button covers a menu's key hint. Each theory gets its cases from a static method that
 * crosses names with sizes, and each case builds a run of its own. The window is resized first,
 * then frames are run, and only then are rectangles read. Differences under half a unit are
 * tolerated.
 */
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>The match's dialogs keep their parts apart and inside their backing at any window size.</summary>
public class DialogLayoutTests
{
    public static TheoryData<string, int, int> Dialogs()
    {
        var data = new TheoryData<string, int, int>();
        // Three dialogs by three sizes give nine cases; the sizes range from 4:3 (640x480) to
        // wider than 2:1 (2520x1080).
        foreach (var dialog in new[] { "PausePanel", "HalfTimeDialog", "MatchEndDialog" })
            foreach (var (w, h) in new[] { (1280, 720), (640, 480), (2520, 1080) })
                data.Add(dialog, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_part_of_a_dialog_sits_on_its_backing_and_clear_of_the_others(string dialog, int width, int height)
    {
        using var run = new MatchRun(withSides: true).OpenMatch();
        run.Runtime.Screen.Resize(width, height);
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        run.Host.RunFrames(5);

        var parts = new List<(string Name, Rect Rect)>();
        if (dialog == "PausePanel")
        {
            run.Host.Input.TapKey(Key.Escape);
            run.Host.RunFrames(2);
            Assert.True(PauseController.isPaused);
            // The label is looked up by name and added by hand. If it were also an active direct
            // child of the panel it would be listed twice and fail the overlap check against
            // itself.
            parts.Add(("PausedLabel", run.TextOf("PausedLabel").ScreenRect));
        }
        var panel = run.Object(dialog);
        // The result dialogs are placed once when the scene is built and shown as they are.
        if (dialog == "PausePanel") Assert.True(panel.ActiveInHierarchy);
        // The dialog's backing, and any strip that extends it (the full-time dialog's row of extra buttons).
        var backings = new List<Rect> { panel.Transform.Find(dialog + "Back")!.GameObject.GetComponent<UiImage>()!.ScreenRect };
        foreach (var child in panel.Transform.Children)
            if (child.GameObject.Name.EndsWith("Strip", StringComparison.Ordinal) && child.GameObject.GetComponent<UiImage>() is { } strip)
                backings.Add(strip.ScreenRect);
        foreach (var child in panel.Transform.Children)
        {
            // Backings are recognised by name alone, so a child renamed to end in "Strip" drops
            // out of the checked parts.
            if (child.GameObject.Name == dialog + "Back" || child.GameObject.Name.EndsWith("Strip", StringComparison.Ordinal)) continue;
            // A button counts by its clickable area (its focus ring may reach past it); a text by its box.
            UiElement? part = (UiElement?)child.GameObject.GetComponent<UiClickable>() ?? child.GameObject.GetComponent<UiText>();
            // ActiveSelf is used because it ignores the parents: a part still counts when the
            // dialog around it is hidden.
            if (part != null && child.GameObject.ActiveSelf) parts.Add((child.GameObject.Name, part.ScreenRect));
        }
        // Without a minimum, renamed or missing children would leave the loops below with nothing
        // to check and the test would pass.
        Assert.True(parts.Count >= 3, $"only {parts.Count} parts found on {dialog}");

        foreach (var (name, rect) in parts)
        {
            // A part must fit on one backing by itself; lying half on the panel and half on the
            // strip fails. A part 200 wide passes with 199.6 inside and fails with 199.4.
            bool onOne = false;
            foreach (var back in backings)
            {
                var inside = rect.Intersect(back);
                onOne |= inside.Width >= rect.Width - 0.5f && inside.Height >= rect.Height - 0.5f;
            }
            Assert.True(onOne, $"{name} {rect} reaches past the backing {backings[0]} of {dialog} at {width}x{height}");
        }
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                var overlap = parts[i].Rect.Intersect(parts[j].Rect);
                // Two parts collide only if they share at least half a unit in both directions, so
                // neighbours that touch along an edge pass.
                Assert.True(overlap.Width < 0.5f || overlap.Height < 0.5f, $"{parts[i].Name} and {parts[j].Name} overlap on {dialog} at {width}x{height}: {parts[i].Rect} / {parts[j].Rect}");
            }
    }
}

/// <summary>The menus' key hints stay clear of the buttons at any window size.</summary>
public class KeysHintLayoutTests
{
    public static TheoryData<string, int, int> Menus()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { GameScenes.MainMenu, GameScenes.FirstTeamSelection, GameScenes.SecondTeamSelection, GameScenes.KickOffScene })
            foreach (var (w, h) in new[] { (640, 480), (1280, 720), (2520, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Menus))]
    public void The_key_hint_is_not_covered_by_a_button(string scene, int width, int height)
    {
        using var run = new MatchRun();
        run.Host.Open(scene);
        run.Runtime.Screen.Resize(width, height);
        run.Host.RunFrames(2);
        var hint = run.TextOf("KeysHint").ScreenRect;
        var buttons = new List<UiClickable>();
        run.Runtime.FindComponents(buttons);
        int checkedButtons = 0;
        foreach (var button in buttons)
        {
            if (!button.Enabled || !button.GameObject.ActiveInHierarchy) continue;
            checkedButtons++;
            var overlap = hint.Intersect(button.ScreenRect);
            Assert.True(overlap.Width < 0.5f || overlap.Height < 0.5f, $"{button.GameObject.Name} {button.ScreenRect} covers the key hint {hint} in {scene} at {width}x{height}");
        }
        // Guards against a pass in which hidden or disabled buttons were all skipped.
        Assert.True(checkedButtons >= 2, $"only {checkedButtons} buttons in {scene}");
    }
}
