/*
 * Packs each frame into a flag byte and the values that differ from the frame before, in the order
 * ReplayFrameReader.Next reads them. Add compares with the last fields, writes, then updates them,
 * so frames must be added in playing order, with one writer for each recording.
 */
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>Encodes frames into a growing buffer (allocation-free once the buffer has grown).</summary>
public sealed class ReplayFrameWriter
{
    private readonly ByteSink w = new();
    /// <summary>
    /// NaN and the sizes of -1 match no real frame, so the first record carries its time and size.
    /// The other fields start as the reader's do, so unchanged values can be left out from the
    /// start.
    /// </summary>
    private float lastTime = float.NaN;
    private int lastWidth = -1, lastHeight = -1;
    private Vector2 lastAxes;
    private Vector2? lastMouse;
    private ulong lastHeld;

    public int FrameCount { get; private set; }
    public long Length => w.Length;

    public void Add(float frameTime, int width, int height, InputFrame frame)
    {
        ulong held = FrameFlags.Mask(frame.KeysHeld), down = FrameFlags.Mask(frame.KeysDown);
        byte flags = 0;
        // Comparing bits makes playback get exactly the recorded time; even 0 and -0 count as
        // different.
        if (BitConverter.SingleToInt32Bits(frameTime) != BitConverter.SingleToInt32Bits(lastTime)) flags |= FrameFlags.Time;
        if (width != lastWidth || height != lastHeight) flags |= FrameFlags.Screen;
        if (frame.JoystickAxes != lastAxes) flags |= FrameFlags.Axes;
        if (frame.MousePosition != lastMouse) flags |= frame.MousePosition == null ? FrameFlags.NoMouse : FrameFlags.Mouse;
        // Touches past the 32nd are dropped, since the reader refuses a larger count.
        int touches = Math.Min(frame.Touches.Count, FrameFlags.MaxTouches);
        if (touches > 0) flags |= FrameFlags.Touches;
        if (held != lastHeld) flags |= FrameFlags.Held;
        // Down is written whenever a key went down, without comparing. Pressing a key at a steady
        // frame time costs 1 + 8 + 8 = 17 bytes; holding it costs one byte a frame.
        if (down != 0) flags |= FrameFlags.Down;
        w.Write(flags);
        if ((flags & FrameFlags.Time) != 0) w.Write(frameTime);
        if ((flags & FrameFlags.Screen) != 0) { w.Write((short)width); w.Write((short)height); }
        if ((flags & FrameFlags.Axes) != 0) { w.Write(frame.JoystickAxes.X); w.Write(frame.JoystickAxes.Y); }
        if ((flags & FrameFlags.Mouse) != 0) { w.Write(frame.MousePosition!.Value.X); w.Write(frame.MousePosition.Value.Y); }
        if (touches > 0)
        {
            w.Write((byte)touches);
            for (int i = 0; i < touches; i++)
            {
                var t = frame.Touches[i];
                w.Write(t.FingerId);
                w.Write(t.Position.X);
                w.Write(t.Position.Y);
                w.Write((byte)t.Phase);
            }
        }
        if ((flags & FrameFlags.Held) != 0) w.Write(held);
        if ((flags & FrameFlags.Down) != 0) w.Write(down);
        lastTime = frameTime;
        lastWidth = width;
        lastHeight = height;
        lastAxes = frame.JoystickAxes;
        lastMouse = frame.MousePosition;
        lastHeld = held;
        FrameCount++;
    }

    public byte[] ToArray() => w.ToArray();
}
