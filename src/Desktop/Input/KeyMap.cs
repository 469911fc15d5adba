using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>Gamepad buttons the desktop reads, by position (south is A on an Xbox pad, cross on a PlayStation pad).</summary>
public enum PadButton { South, East, West, North, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Start, DpadUp, DpadDown, DpadLeft, DpadRight, Count }

/// <summary>What a binding does on the desktop.</summary>
public enum BindingKind
{
    /// <summary>Drives the on-screen joystick's axes.</summary>
    Move,
    /// <summary>Holds a virtual touch inside the named on-screen button while held.</summary>
    TouchButton,
    /// <summary>Passed to the game as the key itself (the back key).</summary>
    GameKey,
    /// <summary>Handled by the window: help, overlay, full screen, screenshot.</summary>
    Window,
    /// <summary>In a two-player match, passed to the game as the second player's control <see cref="KeyBinding.Presses"/>.</summary>
    SecondPlayer,
}

/// <param name="Prompt">For a button that waits for the player (a kick-off, a set piece): the name it
/// is announced under, so the window can label it with its key while it waits.</param>
/// <param name="Presses">For a second player's binding: the game's control it holds.</param>
public sealed record KeyBinding(string Action, BindingKind Kind, string? Button, Key[] Keys, PadButton[] Pad, string KeysText, string PadText, string? Prompt = null, Key Presses = Key.None);

/// <summary>
/// The one table of desktop controls: the input mapping reads it, the F1 help shows it, and the
/// README's controls table is written from the same rows.
/// </summary>
public static class KeyMap
{
    public static readonly KeyBinding Move = new("Move", BindingKind.Move, null,
        new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D },
        new[] { PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight },
        "Arrow keys / W A S D, or drag the on-screen joystick", "Left stick / d-pad");

    public static readonly KeyBinding Sprint = new("Sprint", BindingKind.TouchButton, TouchButtonNames.Sprint,
        new[] { Key.LeftShift, Key.RightShift }, new[] { PadButton.RightShoulder, PadButton.RightTrigger }, "Shift", "RB / RT");

    public static readonly KeyBinding Pass = new("Pass", BindingKind.TouchButton, TouchButtonNames.Pass,
        new[] { Key.Space, Key.J }, new[] { PadButton.South }, "Space / J", "A (south)");

    /// <summary>The kick-off button stands where the pass button goes: the pass keys press it.</summary>
    public static readonly KeyBinding KickOff = Pass with { Action = "Kick-off", Prompt = TouchButtonNames.KickOff };

    /// <summary>The throw-in's and the corner's pass button stand where the pass button goes too.</summary>
    public static readonly KeyBinding SetPiecePass = Pass with { Action = "Set-piece pass", Prompt = TouchButtonNames.SetPiece };

    public static readonly KeyBinding Shoot = new("Shoot", BindingKind.TouchButton, TouchButtonNames.Shoot,
        new[] { Key.K }, new[] { PadButton.West }, "K", "X (west)");

    public static readonly KeyBinding Tackle = new("Tackle", BindingKind.TouchButton, TouchButtonNames.Tackle,
        new[] { Key.L }, new[] { PadButton.East }, "L", "B (east)");

    public static readonly KeyBinding Back = new("Back / pause", BindingKind.GameKey, null,
        new[] { Key.Escape }, new[] { PadButton.Start }, "Escape", "Start");

    public static readonly KeyBinding MenuFocus = new("Menus: move the focus", BindingKind.GameKey, null,
        new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab }, new[] { PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight },
        "Arrow keys / Tab (Left / Right change team in the team choice)", "D-pad");

    public static readonly KeyBinding MenuClick = new("Menus: click the focused button", BindingKind.GameKey, null,
        new[] { Key.Enter }, new[] { PadButton.South }, "Enter", "A (south)");

    // The second player's set, in a two-player match: the arrow keys (then no longer the first
    // player's) and keys of its own, or a second gamepad with the first one's layout. The pass
    // button also takes the computer's side's kick-offs, throw-ins and corners.
    public static readonly KeyBinding SecondMove = new("2nd player: move", BindingKind.SecondPlayer, null,
        new[] { Key.Up, Key.Down, Key.Left, Key.Right }, new[] { PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight },
        "Arrow keys (two-player match)", "Pad 2: left stick");

    public static readonly KeyBinding SecondSprint = new("2nd player: sprint", BindingKind.SecondPlayer, null,
        new[] { Key.RightControl }, new[] { PadButton.RightShoulder, PadButton.RightTrigger }, "RightControl", "Pad 2: RB / RT", Presses: Key.SecondSprint);

    public static readonly KeyBinding SecondPass = new("2nd player: pass, restarts", BindingKind.SecondPlayer, null,
        new[] { Key.O }, new[] { PadButton.South }, "O", "Pad 2: A (south)", Presses: Key.SecondPass);

    public static readonly KeyBinding SecondShoot = new("2nd player: shoot", BindingKind.SecondPlayer, null,
        new[] { Key.P }, new[] { PadButton.West }, "P", "Pad 2: X (west)", Presses: Key.SecondShoot);

    public static readonly KeyBinding SecondTackle = new("2nd player: tackle", BindingKind.SecondPlayer, null,
        new[] { Key.I }, new[] { PadButton.East }, "I", "Pad 2: B (east)", Presses: Key.SecondTackle);

    public static readonly KeyBinding Help = new("Show these controls", BindingKind.Window, null, new[] { Key.F1 }, Array.Empty<PadButton>(), "F1", "");
    public static readonly KeyBinding FrameTime = new("Frame-rate overlay", BindingKind.Window, null, new[] { Key.F3 }, Array.Empty<PadButton>(), "F3", "");
    public static readonly KeyBinding Radar = new("Radar (match)", BindingKind.Window, null, new[] { Key.F4 }, Array.Empty<PadButton>(), "F4", "");
    public static readonly KeyBinding FullScreen = new("Full screen", BindingKind.Window, null, new[] { Key.F11 }, Array.Empty<PadButton>(), "F11 / Alt+Enter", "");
    public static readonly KeyBinding Screenshot = new("Screenshot", BindingKind.Window, null, new[] { Key.F12 }, Array.Empty<PadButton>(), "F12", "");

    public static readonly KeyBinding[] All = { Move, Sprint, Pass, KickOff, SetPiecePass, Shoot, Tackle, Back, MenuFocus, MenuClick, SecondMove, SecondSprint, SecondPass, SecondShoot, SecondTackle, Help, FrameTime, Radar, FullScreen, Screenshot };

    /// <summary>The second player's buttons, each holding its <see cref="KeyBinding.Presses"/> (the movement is <see cref="SecondMove"/>).</summary>
    public static readonly KeyBinding[] SecondButtons = { SecondSprint, SecondPass, SecondShoot, SecondTackle };

    /// <summary>The bindings of buttons that wait for the player; the window labels each with its key while it waits.</summary>
    public static readonly KeyBinding[] Prompted = { KickOff, SetPiecePass };

    /// <summary>The bindings that press on-screen buttons, in a fixed order (their virtual finger ids follow it).</summary>
    public static readonly KeyBinding[] TouchButtons = { Sprint, Pass, Shoot, Tackle };

    /// <summary>Keys as the table writes them ("G / F5").</summary>
    public static string KeysText(Key[] keys)
    {
        var names = new string[keys.Length];
        for (int i = 0; i < keys.Length; i++) names[i] = keys[i].ToString();
        return string.Join(" / ", names);
    }

    /// <summary>Pad buttons as the table writes them ("Y (north) / LB").</summary>
    public static string PadText(PadButton[] pad)
    {
        var names = new string[pad.Length];
        for (int i = 0; i < pad.Length; i++) names[i] = PadName(pad[i]);
        return string.Join(" / ", names);
    }

    public static string PadName(PadButton pad) => pad switch
    {
        PadButton.South => "A (south)",
        PadButton.East => "B (east)",
        PadButton.West => "X (west)",
        PadButton.North => "Y (north)",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Start => "Start",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        _ => pad.ToString(),
    };

    /// <summary>The table as Markdown, with the mouse's row first: the README's controls table is this text.</summary>
    public static string ToMarkdown()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| Action | Keyboard | Gamepad |");
        sb.AppendLine("| --- | --- | --- |");
        sb.AppendLine("| Touch (press, drag, release) | Left mouse button | |");
        sb.AppendLine("| Menus: click a button (hover shows which) | Left mouse button | |");
        foreach (var b in All) sb.AppendLine($"| {b.Action} | {b.KeysText} | {b.PadText} |");
        return sb.ToString();
    }
}
