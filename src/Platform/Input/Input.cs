using System.Numerics;

namespace Touchline.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen; the position is in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the game and the desktop shell ask about. Escape is the back key.</summary>
public enum Key
{
    None, Escape, Enter, Space, Tab, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Up, Down, Left, Right, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // The second player's controls, whatever keys or pad the host reads them from: the joystick's
    // four directions and the four buttons. A host sets them only in a two-player match.
    SecondUp, SecondDown, SecondLeft, SecondRight, SecondSprint, SecondPass, SecondShoot, SecondTackle,
    Count,
}

/// <summary>What a host fills in for one frame: touches, keys and the keyboard/gamepad joystick axes.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public readonly bool[] KeysDown = new bool[(int)Key.Count];
    public readonly bool[] KeysHeld = new bool[(int)Key.Count];
    /// <summary>Joystick axes from keys or a gamepad stick, each -1..1; added to the on-screen joystick's own.</summary>
    public Vector2 JoystickAxes;
    /// <summary>Where a mouse points while no button is pressed (pixels, origin bottom left); null without a mouse.</summary>
    public Vector2? MousePosition;

    public void Clear()
    {
        Touches.Clear();
        Array.Clear(KeysDown);
        Array.Clear(KeysHeld);
        JoystickAxes = Vector2.Zero;
        MousePosition = null;
    }
}

/// <summary>Where a frame's input comes from: the window, or a script in a test.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame, ScreenInfo screen);
}

/// <summary>Touch and key input of the current frame.</summary>
public sealed class InputState
{
    private readonly InputFrame frame = new();

    internal InputState(IInputSource? source) { Source = source; }

    /// <summary>The source polled at the start of each frame; replaceable (the host's scripted input, say).</summary>
    public IInputSource? Source { get; set; }

    public int TouchCount => frame.Touches.Count;
    public Touch GetTouch(int index) => frame.Touches[index];
    public IReadOnlyList<Touch> Touches => frame.Touches;
    public bool GetKeyDown(Key key) => key > Key.None && key < Key.Count && frame.KeysDown[(int)key];
    public bool GetKey(Key key) => key > Key.None && key < Key.Count && frame.KeysHeld[(int)key];
    public Vector2 JoystickAxes => frame.JoystickAxes;
    /// <summary>The mouse's position this frame (pixels, origin bottom left), pressed or not; null without a mouse.</summary>
    public Vector2? PointerPosition => frame.MousePosition;

    internal void BeginFrame(ScreenInfo screen)
    {
        frame.Clear();
        Source?.Poll(frame, screen);
        frame.JoystickAxes = new Vector2(Math.Clamp(frame.JoystickAxes.X, -1f, 1f), Math.Clamp(frame.JoystickAxes.Y, -1f, 1f));
    }
}

/// <summary>A scripted input source for tests: set what the next frames see.</summary>
public sealed class ScriptedInput : IInputSource
{
    // Held fingers in the order they went down; small, so a list beats a dictionary and allocates nothing.
    private readonly List<Touch> held = new();
    private readonly List<Touch> once = new();
    private readonly HashSet<Key> keysDownOnce = new();
    private readonly HashSet<Key> keysHeld = new();

    public Vector2 JoystickAxes { get; set; }
    /// <summary>Where the mouse points (pixels, origin bottom left); null: no mouse.</summary>
    public Vector2? MousePosition { get; set; }

    /// <summary>A finger goes down at a position (pixels, origin bottom left) and stays until released.</summary>
    public void Press(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        var touch = new Touch(fingerId, position, TouchPhase.Began);
        if (i >= 0) held[i] = touch;
        else held.Add(touch);
    }

    public void Move(int fingerId, Vector2 position)
    {
        int i = IndexOf(fingerId);
        if (i >= 0) held[i] = new Touch(fingerId, position, TouchPhase.Moved);
    }

    /// <summary>The finger lifts: the next frame sees it ended where it last was.</summary>
    public void Release(int fingerId) => Lift(fingerId, TouchPhase.Ended);

    /// <summary>The system takes the touch away: the next frame sees it cancelled.</summary>
    public void Cancel(int fingerId) => Lift(fingerId, TouchPhase.Canceled);

    /// <summary>Whether a finger is down in the script.</summary>
    public bool IsHeld(int fingerId) => IndexOf(fingerId) >= 0;

    private void Lift(int fingerId, TouchPhase phase)
    {
        int i = IndexOf(fingerId);
        if (i < 0) return;
        once.Add(held[i] with { Phase = phase });
        held.RemoveAt(i);
    }

    private int IndexOf(int fingerId)
    {
        for (int i = 0; i < held.Count; i++) if (held[i].FingerId == fingerId) return i;
        return -1;
    }

    /// <summary>A key that goes down on the next frame only.</summary>
    public void TapKey(Key key) => keysDownOnce.Add(key);
    public void HoldKey(Key key) { keysHeld.Add(key); keysDownOnce.Add(key); }
    public void ReleaseKey(Key key) => keysHeld.Remove(key);

    public void Poll(InputFrame frame, ScreenInfo screen)
    {
        for (int i = 0; i < held.Count; i++)
        {
            var t = held[i];
            frame.Touches.Add(t);
            if (t.Phase != TouchPhase.Stationary) held[i] = t with { Phase = TouchPhase.Stationary };
        }
        frame.Touches.AddRange(once);
        once.Clear();
        foreach (var k in keysDownOnce) frame.KeysDown[(int)k] = true;
        keysDownOnce.Clear();
        foreach (var k in keysHeld) frame.KeysHeld[(int)k] = true;
        frame.JoystickAxes = JoystickAxes;
        frame.MousePosition = MousePosition;
    }
}
