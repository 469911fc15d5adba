using System.Numerics;
using Raylib_cs;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>The raw state of the desktop's devices at one moment, in window pixels (origin top left).</summary>
public sealed class RawInput
{
    public Vector2 Mouse;
    public bool MouseDown;
    public readonly bool[] Keys = new bool[(int)Key.Count];
    /// <summary>Keys that went down since the last read, even if they are up again already (a tap shorter than a frame).</summary>
    public readonly bool[] KeysPressed = new bool[(int)Key.Count];
    public bool PadConnected;
    public Vector2 PadStick;
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];
    /// <summary>The second gamepad: the second player's in a two-player match.</summary>
    public bool Pad2Connected;
    public Vector2 Pad2Stick;
    public readonly bool[] Pad2Buttons = new bool[(int)PadButton.Count];

    public void Clear()
    {
        MouseDown = false;
        Array.Clear(Keys);
        Array.Clear(KeysPressed);
        PadConnected = false;
        PadStick = Vector2.Zero;
        Array.Clear(PadButtons);
        Pad2Connected = false;
        Pad2Stick = Vector2.Zero;
        Array.Clear(Pad2Buttons);
    }
}

/// <summary>Where raw device state comes from: raylib in the window, a script in tests.</summary>
public interface IRawInputDevice
{
    void Read(RawInput raw);
}

/// <summary>
/// Turns the desktop's devices into the game's input: the left mouse button is a finger (origin
/// bottom left), keys and pad buttons listed in <see cref="KeyMap"/> hold a virtual touch inside
/// their on-screen button while held, and the arrows/WASD, d-pad and left stick drive the joystick axes.
/// </summary>
public sealed class DesktopInputSource : IInputSource
{
    public const int MouseFinger = 0;
    /// <summary>Virtual fingers are numbered from here, in <see cref="KeyMap.TouchButtons"/> order.</summary>
    public const int FirstVirtualFinger = 10;
    public const float StickDeadZone = 0.2f;

    private readonly IRawInputDevice device;
    private readonly RawInput raw = new();
    private readonly bool[] previousKeys = new bool[(int)Key.Count];
    private bool previousPadStart;
    private readonly bool[] previousPadMenu = new bool[PadMenuKeys.Length];

    /// <summary>The pad's buttons that work the menus' focus, and the keys they stand for.</summary>
    private static readonly (PadButton Pad, Key Key)[] PadMenuKeys =
    {
        (PadButton.DpadUp, Key.Up), (PadButton.DpadDown, Key.Down), (PadButton.DpadLeft, Key.Left),
        (PadButton.DpadRight, Key.Right), (PadButton.South, Key.Enter),
    };
    private bool mouseWasDown;
    private Vector2 lastMouse;
    private readonly bool[] virtualActive = new bool[KeyMap.TouchButtons.Length];
    private readonly Vector2[] virtualAt = new Vector2[KeyMap.TouchButtons.Length];

    public DesktopInputSource(IRawInputDevice device) { this.device = device; }

    /// <summary>The on-screen button areas of the runtime this source feeds (set once the runtime exists).</summary>
    public VirtualButtons? Buttons { get; set; }

    public RawInput LastRaw => raw;

    /// <summary>While set, the game hears only the window's own keys: no other key, touch or joystick (the controls panel is up).</summary>
    public bool WindowKeysOnly { get; set; }
    /// <summary>Whether a two-player match is on (the game's own flag; a test may give another).</summary>
    public Func<bool> TwoPlayerMatch { get; set; } = static () => TwoPlayers.Playing;
    /// <summary>The player's own keys (null: the key table's defaults).</summary>
    public DesktopControls? Controls { get; set; }
    private readonly bool[] previousPad = new bool[(int)PadButton.Count];
    private readonly bool[] previousSecond = new bool[4 + KeyMap.SecondButtons.Length];

    // What went down on display frames that ran no game frame (see Gather).
    private readonly RawInput gathered = new();
    private readonly bool[] pendingPressed = new bool[(int)Key.Count];
    private bool pendingMouse;
    private Vector2 pendingMouseAt;

    /// <summary>
    /// A display frame that runs no game frame (the display is faster than the game's 60 a second):
    /// what went down meanwhile, a key tapped or the mouse pressed, is kept for the next poll, so
    /// not even a tap that began and ended before the next game frame is lost.
    /// </summary>
    public void Gather()
    {
        gathered.Clear();
        device.Read(gathered);
        for (int k = 1; k < (int)Key.Count; k++)
            if (gathered.KeysPressed[k] || (gathered.Keys[k] && !previousKeys[k])) pendingPressed[k] = true;
        if (gathered.MouseDown && !mouseWasDown && !pendingMouse)
        {
            pendingMouse = true;
            pendingMouseAt = gathered.Mouse;
        }
    }

    public void Poll(InputFrame frame, ScreenInfo screen)
    {
        raw.Clear();
        device.Read(raw);
        TakeGathered();
        if (Controls != null && Controls.Capturing) Capture(Controls);
        bool twoPlayers = TwoPlayerMatch();
        PollKeys(frame);
        if (twoPlayers) PollSecondPlayer(frame);
        if (WindowKeysOnly) KeepWindowKeysOnly(frame);
        PollMouse(frame, screen);
        PollVirtualButtons(frame, screen);
        frame.JoystickAxes = WindowKeysOnly ? Vector2.Zero : Axes(arrows: !twoPlayers);
    }

    private void TakeGathered()
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (pendingPressed[k]) raw.KeysPressed[k] = true;
            pendingPressed[k] = false;
        }
        // A press that came and went between two game frames is down for one frame, where it began.
        if (pendingMouse && !raw.MouseDown)
        {
            raw.MouseDown = true;
            raw.Mouse = pendingMouseAt;
        }
        pendingMouse = false;
    }

    private void PollKeys(InputFrame frame)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            // A tap that began and ended between two frames is held for this one frame.
            bool tapped = raw.KeysPressed[k];
            bool held = raw.Keys[k] || tapped;
            frame.KeysHeld[k] = held;
            frame.KeysDown[k] = tapped || held && !previousKeys[k];
            previousKeys[k] = held;
        }
        // The pad's start button is the back key too.
        bool start = raw.PadConnected && raw.PadButtons[(int)PadButton.Start];
        if (start) frame.KeysHeld[(int)Key.Escape] = true;
        if (start && !previousPadStart) frame.KeysDown[(int)Key.Escape] = true;
        previousPadStart = start;
        // The d-pad and the south button move and click the menus' focus as the arrows and Enter do.
        for (int i = 0; i < PadMenuKeys.Length; i++)
        {
            var (pad, key) = PadMenuKeys[i];
            bool held = raw.PadConnected && raw.PadButtons[(int)pad];
            if (held) frame.KeysHeld[(int)key] = true;
            if (held && !previousPadMenu[i]) frame.KeysDown[(int)key] = true;
            previousPadMenu[i] = held;
        }
    }

    /// <summary>
    /// A two-player match: the arrow keys and the second player's keys (see <see cref="KeyMap.SecondButtons"/>),
    /// or the second gamepad, hold the second player's controls.
    /// </summary>
    private void PollSecondPlayer(InputFrame frame)
    {
        var pad = raw.Pad2Connected ? raw.Pad2Buttons : null;
        var stick = raw.Pad2Connected ? raw.Pad2Stick : Vector2.Zero;
        SetSecond(frame, 0, Key.SecondUp, KeyHeld(Key.Up) || pad != null && pad[(int)PadButton.DpadUp] || stick.Y < -SecondStickThreshold);
        SetSecond(frame, 1, Key.SecondDown, KeyHeld(Key.Down) || pad != null && pad[(int)PadButton.DpadDown] || stick.Y > SecondStickThreshold);
        SetSecond(frame, 2, Key.SecondLeft, KeyHeld(Key.Left) || pad != null && pad[(int)PadButton.DpadLeft] || stick.X < -SecondStickThreshold);
        SetSecond(frame, 3, Key.SecondRight, KeyHeld(Key.Right) || pad != null && pad[(int)PadButton.DpadRight] || stick.X > SecondStickThreshold);
        for (int i = 0; i < KeyMap.SecondButtons.Length; i++)
        {
            var binding = KeyMap.SecondButtons[i];
            bool held = false;
            foreach (var k in Controls?.KeysOf(binding) ?? binding.Keys) held |= KeyHeld(k);
            if (pad != null)
                foreach (var p in Controls?.PadOf(binding) ?? binding.Pad) held |= pad[(int)p];
            SetSecond(frame, 4 + i, binding.Presses, held);
        }
    }

    /// <summary>The second stick's push beyond which it holds a direction (the second player's joystick is four keys).</summary>
    public const float SecondStickThreshold = 0.5f;

    private bool KeyHeld(Key k) => raw.Keys[(int)k] || raw.KeysPressed[(int)k];

    private void SetSecond(InputFrame frame, int slot, Key control, bool held)
    {
        frame.KeysHeld[(int)control] = held;
        frame.KeysDown[(int)control] = held && !previousSecond[slot];
        previousSecond[slot] = held;
    }

    private static void KeepWindowKeysOnly(InputFrame frame)
    {
        bool alt = frame.KeysHeld[(int)Key.LeftAlt] || frame.KeysHeld[(int)Key.RightAlt];
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            bool keep = key is >= Key.F1 and <= Key.F12 || alt && key is Key.Enter or Key.LeftAlt or Key.RightAlt;
            if (keep) continue;
            frame.KeysHeld[k] = false;
            frame.KeysDown[k] = false;
        }
    }

    private void PollMouse(InputFrame frame, ScreenInfo screen)
    {
        if (WindowKeysOnly && !mouseWasDown) return;
        var at = new Vector2(raw.Mouse.X, screen.Height - raw.Mouse.Y);
        frame.MousePosition = at;
        if (raw.MouseDown && !WindowKeysOnly)
        {
            var phase = !mouseWasDown ? TouchPhase.Began : at != lastMouse ? TouchPhase.Moved : TouchPhase.Stationary;
            frame.Touches.Add(new Touch(MouseFinger, at, phase));
            lastMouse = at;
        }
        else if (mouseWasDown)
        {
            frame.Touches.Add(new Touch(MouseFinger, lastMouse, TouchPhase.Ended));
        }
        mouseWasDown = raw.MouseDown && !WindowKeysOnly;
    }

    private void PollVirtualButtons(InputFrame frame, ScreenInfo screen)
    {
        for (int i = 0; i < KeyMap.TouchButtons.Length; i++)
        {
            var binding = KeyMap.TouchButtons[i];
            bool held = !WindowKeysOnly && IsHeld(binding);
            Rect area = default;
            bool shown = Buttons != null && Buttons.TryGet(binding.Button!, out area);
            int finger = FirstVirtualFinger + i;
            if (held && shown)
            {
                if (!virtualActive[i])
                {
                    // The button's centre, as a touch position (origin bottom left).
                    virtualAt[i] = new Vector2(area.X + area.Width / 2, screen.Height - (area.Y + area.Height / 2));
                    virtualActive[i] = true;
                    frame.Touches.Add(new Touch(finger, virtualAt[i], TouchPhase.Began));
                }
                else frame.Touches.Add(new Touch(finger, virtualAt[i], TouchPhase.Stationary));
            }
            else if (virtualActive[i])
            {
                virtualActive[i] = false;
                frame.Touches.Add(new Touch(finger, virtualAt[i], TouchPhase.Ended));
            }
        }
    }

    private bool IsHeld(KeyBinding binding)
    {
        foreach (var k in Controls?.KeysOf(binding) ?? binding.Keys) if (raw.Keys[(int)k] || raw.KeysPressed[(int)k]) return true;
        if (raw.PadConnected)
            foreach (var p in Controls?.PadOf(binding) ?? binding.Pad) if (raw.PadButtons[(int)p]) return true;
        return false;
    }

    /// <summary>While a new key is awaited, the first key or pad button to go down is it (Escape cancels).</summary>
    private void Capture(DesktopControls controls)
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            if (!raw.Keys[k] || previousKeys[k]) continue;
            if ((Key)k == Key.Escape) controls.CancelCapture();
            else controls.Assign((Key)k);
            break;
        }
        // The second player's buttons take their pad buttons from the second pad.
        bool second = controls.CapturingSecondPlayers;
        bool connected = second ? raw.Pad2Connected : raw.PadConnected;
        var buttons = second ? raw.Pad2Buttons : raw.PadButtons;
        for (int b = 0; b < (int)PadButton.Count && controls.Capturing; b++)
        {
            bool down = connected && buttons[b];
            if (down && !previousPad[b])
            {
                if ((PadButton)b == PadButton.Start) controls.CancelCapture();
                else controls.Assign((PadButton)b);
            }
        }
        for (int b = 0; b < (int)PadButton.Count; b++) previousPad[b] = connected && buttons[b];
    }

    /// <param name="arrows">The arrow keys too (in a two-player match they are the second player's).</param>
    private Vector2 Axes(bool arrows)
    {
        var k = raw.Keys;
        float x = (arrows && k[(int)Key.Right] || k[(int)Key.D] ? 1 : 0) - (arrows && k[(int)Key.Left] || k[(int)Key.A] ? 1 : 0);
        float y = (arrows && k[(int)Key.Up] || k[(int)Key.W] ? 1 : 0) - (arrows && k[(int)Key.Down] || k[(int)Key.S] ? 1 : 0);
        if (raw.PadConnected)
        {
            var p = raw.PadButtons;
            x += (p[(int)PadButton.DpadRight] ? 1 : 0) - (p[(int)PadButton.DpadLeft] ? 1 : 0);
            y += (p[(int)PadButton.DpadUp] ? 1 : 0) - (p[(int)PadButton.DpadDown] ? 1 : 0);
            var stick = raw.PadStick;
            if (stick.Length() > StickDeadZone)
            {
                x += stick.X;
                y -= stick.Y; // the stick's y grows downwards; the joystick's upwards
            }
        }
        return new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
    }
}

/// <summary>Reads the mouse, the keyboard and the first gamepad from raylib.</summary>
public sealed class RaylibRawInput : IRawInputDevice
{
    private static readonly KeyboardKey[] KeyCodes = BuildKeyCodes();
    private static readonly Key[] FromRaylib = BuildReverse();

    /// <summary>Set once the window is open: the screenshot key, taken away from raylib (see <see cref="ScreenshotKeyGrab"/>).</summary>
    internal ScreenshotKeyGrab? ScreenshotKey { get; set; }

    public void Read(RawInput raw)
    {
        raw.Mouse = Raylib.GetMousePosition();
        raw.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        for (int k = 1; k < KeyCodes.Length; k++)
            if (KeyCodes[k] != KeyboardKey.Null) raw.Keys[k] = Raylib.IsKeyDown(KeyCodes[k]);
        // raylib queues every press of the last frame, also one already released again.
        for (int code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
            if (code < FromRaylib.Length && FromRaylib[code] != Key.None) raw.KeysPressed[(int)FromRaylib[code]] = true;
        if (ScreenshotKey != null)
        {
            if (ScreenshotKey.Poll()) raw.KeysPressed[(int)Key.F12] = true;
            raw.Keys[(int)Key.F12] = ScreenshotKey.Held;
        }
        raw.PadConnected = ReadPad(0, raw.PadButtons, ref raw.PadStick);
        raw.Pad2Connected = ReadPad(1, raw.Pad2Buttons, ref raw.Pad2Stick);
    }

    private static bool ReadPad(int pad, bool[] b, ref Vector2 stick)
    {
        if (!Raylib.IsGamepadAvailable(pad)) return false;
        stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        b[(int)PadButton.South] = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown);
        b[(int)PadButton.East] = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight);
        b[(int)PadButton.West] = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceLeft);
        b[(int)PadButton.North] = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp);
        b[(int)PadButton.LeftShoulder] = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1);
        b[(int)PadButton.RightShoulder] = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1);
        b[(int)PadButton.LeftTrigger] = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2);
        b[(int)PadButton.RightTrigger] = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2);
        b[(int)PadButton.Start] = Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight);
        b[(int)PadButton.DpadUp] = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp);
        b[(int)PadButton.DpadDown] = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown);
        b[(int)PadButton.DpadLeft] = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft);
        b[(int)PadButton.DpadRight] = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight);
        return true;
    }

    /// <summary>The raylib key for each of the game's keys.</summary>
    internal static KeyboardKey ToRaylib(Key key) => KeyCodes[(int)key];

    private static Key[] BuildReverse()
    {
        var reverse = new Key[512];
        for (int k = 1; k < KeyCodes.Length; k++)
            if (KeyCodes[k] != KeyboardKey.Null && (int)KeyCodes[k] < reverse.Length) reverse[(int)KeyCodes[k]] = (Key)k;
        return reverse;
    }

    private static KeyboardKey[] BuildKeyCodes()
    {
        var codes = new KeyboardKey[(int)Key.Count];
        codes[(int)Key.Escape] = KeyboardKey.Escape;
        codes[(int)Key.Enter] = KeyboardKey.Enter;
        codes[(int)Key.Space] = KeyboardKey.Space;
        codes[(int)Key.Tab] = KeyboardKey.Tab;
        codes[(int)Key.Backspace] = KeyboardKey.Backspace;
        for (int i = 0; i < 26; i++) codes[(int)Key.A + i] = KeyboardKey.A + i;
        codes[(int)Key.Up] = KeyboardKey.Up;
        codes[(int)Key.Down] = KeyboardKey.Down;
        codes[(int)Key.Left] = KeyboardKey.Left;
        codes[(int)Key.Right] = KeyboardKey.Right;
        codes[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        codes[(int)Key.RightShift] = KeyboardKey.RightShift;
        codes[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        codes[(int)Key.RightControl] = KeyboardKey.RightControl;
        codes[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        codes[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        for (int i = 0; i < 12; i++) codes[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        return codes;
    }
}
