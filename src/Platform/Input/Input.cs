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

    public void Clear()
    {
        Touches.Clear();
        Array.Clear(KeysDown);
        Array.Clear(KeysHeld);
        JoystickAxes = Vector2.Zero;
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
    private readonly Dictionary<int, Touch> held = new();
    private readonly List<Touch> once = new();
    private readonly HashSet<Key> keysDownOnce = new();
    private readonly HashSet<Key> keysHeld = new();

    public Vector2 JoystickAxes { get; set; }

    /// <summary>A finger goes down at a position (pixels, origin bottom left) and stays until released.</summary>
    public void Press(int fingerId, Vector2 position) => held[fingerId] = new Touch(fingerId, position, TouchPhase.Began);

    public void Move(int fingerId, Vector2 position)
    {
        if (held.ContainsKey(fingerId)) held[fingerId] = new Touch(fingerId, position, TouchPhase.Moved);
    }

    public void Release(int fingerId)
    {
        if (held.Remove(fingerId, out var t)) once.Add(t with { Phase = TouchPhase.Ended });
    }

    /// <summary>A key that goes down on the next frame only.</summary>
    public void TapKey(Key key) => keysDownOnce.Add(key);
    public void HoldKey(Key key) { keysHeld.Add(key); keysDownOnce.Add(key); }
    public void ReleaseKey(Key key) => keysHeld.Remove(key);

    public void Poll(InputFrame frame, ScreenInfo screen)
    {
        foreach (var id in held.Keys.OrderBy(k => k).ToArray())
        {
            var t = held[id];
            frame.Touches.Add(t);
            if (t.Phase != TouchPhase.Stationary) held[id] = t with { Phase = TouchPhase.Stationary };
        }
        frame.Touches.AddRange(once);
        once.Clear();
        foreach (var k in keysDownOnce) frame.KeysDown[(int)k] = true;
        keysDownOnce.Clear();
        foreach (var k in keysHeld) frame.KeysHeld[(int)k] = true;
        frame.JoystickAxes = JoystickAxes;
    }
}
