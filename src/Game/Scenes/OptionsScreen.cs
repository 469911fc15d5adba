/*
 * Builds the options panel as a tree of objects under one root: a screen-wide blocker, an opaque
 * back, a column of settings and a column of key controls. Each setting or control goes through
 * one row helper, which makes a button, ties it to the panel and appends it to the panel's row
 * list. The tree is built active and switched off as the last step, so callers get a closed panel.
 * Offsets are measured from the screen's centre, with y growing downwards.
 */
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// The desktop's options panel (hidden until its button is clicked): the settings on the left
/// with the sound switches, the controls on the right, each row a button.
/// </summary>
public static class OptionsScreen
{
    public const string PanelName = "OptionsPanel";
    /// <summary>
    /// Base layer of the panel: the blocker sits here, the back one above and the contents from two
    /// above. The pause panel and result dialogs use 20 and 21, so 60 covers them.
    /// </summary>
    private const int Order = 60;

    /// <summary>The panel, closed, and a button that opens it at the given place.</summary>
    public static OptionsPanel AddWithButton(GameRuntime runtime, Transform? buttonParent, Vector2 anchor, Vector2 offset, Vector2 size, int order, int fontSize)
    {
        // Built without a parent, so the panel doesn't depend on the button's parent being active.
        var panel = Build(runtime);
        var button = MenuKit.PlainButton(runtime, buttonParent, "OptionsButton", "OPTIONS", anchor, offset, size, order, MenuKit.Grey, MenuKit.GreyLit, fontSize);
        button.AddComponent<OptionsOpener>().panel = panel;
        return panel;
    }

    public static OptionsPanel Build(GameRuntime runtime)
    {
        var root = runtime.CreateObject(PanelName);
        var t = root.Transform;
        MenuKit.Blocker(runtime, t, Order, new Color(0f, 0f, 0f, 0.55f));
        var middle = new Vector2(0.5f, 0.5f);
        // Opaque: over the pause panel only one panel is seen.
        MenuKit.Panel(runtime, t, "OptionsBack", middle, Vector2.Zero, new Vector2(920, 600), MenuKit.Ink with { A = 1f }, Order + 1);
        MenuKit.Headline(runtime, t, "OptionsTitle", "OPTIONS", middle, new Vector2(0, -262), new Vector2(400, 56), 44, MenuKit.Gold, Order + 2);
        var panel = root.AddComponent<OptionsPanel>();

        var rowSize = new Vector2(420, 42);
        // Row centres run from -196 in steps of 46; after five rows y is 34, and the sound
        // switches and the three rows below them are placed from that value.
        float y = -196;
        foreach (var kind in new[] { OptionKind.Difficulty, OptionKind.MatchLength, OptionKind.Volume, OptionKind.FullScreen, OptionKind.WindowSize })
        {
            Row(runtime, panel, kind, 0, new Vector2(-222, y), rowSize, kind == OptionKind.Difficulty);
            y += 46;
        }
        MenuKit.Label(runtime, t, "SoundLabel", "MUSIC AND EFFECTS", middle, new Vector2(-290, y + 18), new Vector2(220, 30), 18, MenuKit.Soft, Order + 2);
        var music = MenuKit.PictureButton(runtime, t, "OptionsMusicButton", MenuArt.MusicOn, middle, new Vector2(-130, y + 18), new Vector2(50, 50), Order + 2);
        SoundSwitches.Music(music);
        var sfx = MenuKit.PictureButton(runtime, t, "OptionsSFXButton", MenuArt.SfxOn, middle, new Vector2(-70, y + 18), new Vector2(50, 50), Order + 2);
        SoundSwitches.Effects(sfx);
        // Under the sound switches: the match radar (F4 switches it too), smooth edges and the goal's action replay.
        Row(runtime, panel, OptionKind.Radar, 0, new Vector2(-222, y + 64), rowSize, false);
        Row(runtime, panel, OptionKind.SmoothEdges, 0, new Vector2(-222, y + 110), rowSize, false);
        Row(runtime, panel, OptionKind.ActionReplay, 0, new Vector2(-222, y + 156), rowSize, false);

        var controls = runtime.Host.Get<IDesktopControls>();
        y = -196;
        // Without desktop controls the count is 0, so the loop is skipped and a label takes the
        // column's place.
        int count = controls?.Count ?? 0;
        // The rows (and the restore row) share the column down to the message line.
        float step = count > 0 ? MathF.Min(38f, 416f / (count + 1)) : 38f;
        var controlSize = new Vector2(420, step - 4);
        int controlFont = step < 34f ? 14 : 16;
        for (int i = 0; i < count; i++)
        {
            Row(runtime, panel, OptionKind.Control, i, new Vector2(222, y), controlSize, false, controlFont);
            y += step;
        }
        if (controls != null)
        {
            Row(runtime, panel, OptionKind.RestoreControls, 0, new Vector2(222, y + 6), controlSize, false, controlFont);
            var message = MenuKit.Label(runtime, t, "ControlsMessage", "", middle, new Vector2(0, 236), new Vector2(860, 26), 17, MenuKit.Gold, Order + 2);
            runtime.CreateObject("ControlsMessageLine", t).AddComponent<ControlsMessage>().text = message;
        }
        else MenuKit.Label(runtime, t, "NoControls", "THE KEYS ARE SET IN THE DESKTOP PROGRAM", middle, new Vector2(222, -196), controlSize, 16, MenuKit.Soft, Order + 2);

        Row(runtime, panel, OptionKind.Back, 0, new Vector2(0, 270), new Vector2(200, 46), false, 22);
        // Hides the whole tree at once, since everything above hangs from the root.
        root.SetActive(false);
        return panel;
    }

    private static void Row(GameRuntime runtime, OptionsPanel panel, OptionKind kind, int control, Vector2 offset, Vector2 size, bool focusFirst, int fontSize = 20)
    {
        // Control rows share one kind, so their index keeps the names distinct, as in
        // "OptionsControl3".
        var name = kind == OptionKind.Control ? $"OptionsControl{control}" : "Options" + kind;
        // Null leaves the button's default blue; only the Back row is green.
        var face = kind == OptionKind.Back ? MenuKit.Green : (Color?)null;
        var lit = kind == OptionKind.Back ? MenuKit.GreenLit : (Color?)null;
        var button = MenuKit.PlainButton(runtime, panel.Transform, name, "", new Vector2(0.5f, 0.5f), offset, size, Order + 2, face, lit, fontSize, focusFirst);
        var row = button.AddComponent<OptionRow>();
        row.kind = kind;
        row.control = control;
        row.panel = panel;
        // The button starts with an empty caption. MenuKit names that label after the button plus
        // "Caption", so this lookup must keep the same suffix or the row gets no caption.
        row.caption = button.Transform.Find(name + "Caption")?.GameObject.GetComponent<UiText>();
        panel.rows.Add(row);
    }
}
