/*
 * Decodes the bytes made by ReplayFrameWriter back into input, one frame per call of Next. A
 * record holds only what changed, so the fields carry the state from frame to frame and the frames
 * can only be read forwards, from the first. Next decodes into the fields, and Fill copies them
 * into the runtime's InputFrame, so Next has to come first. Check runs a separate reader over the
 * whole recording and leaves the one used for playback untouched.
 */
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Replays;

/// <summary>Decodes the frames of a recording one at a time.</summary>
public sealed class ReplayFrameReader
{
    private readonly ByteSource r;
    private Vector2? mouse;
    private ulong held;
    /// <summary>
    /// Unlike held, this lasts one frame: Next sets it to zero when the record has no Down flag.
    /// </summary>
    private ulong down;
    private readonly List<Touch> touches = new();

    public ReplayFrameReader(ReplayRecording recording)
    {
        r = new ByteSource(recording.Frames);
        Width = recording.Width;
        Height = recording.Height;
        Remaining = recording.FrameCount;
    }

    public int Remaining { get; private set; }
    public float FrameTime { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public Vector2 Axes { get; private set; }

    /// <summary>Reads the next frame's record; false when there is none.</summary>
    public bool Next()
    {
        if (Remaining == 0) return false;
        byte flags = r.ReadByte();
        if ((flags & FrameFlags.Time) != 0)
        {
            FrameTime = r.ReadSingle();
            // Written as a negated range so that NaN, which fails both comparisons, is refused as
            // well.
            if (!(FrameTime >= 0f && FrameTime <= 10f)) throw new InvalidDataException("a frame time is impossible");
        }
        if ((flags & FrameFlags.Screen) != 0)
        {
            Width = r.ReadInt16();
            Height = r.ReadInt16();
            if (Width < 1 || Height < 1) throw new InvalidDataException("a screen size is impossible");
        }
        if ((flags & FrameFlags.Axes) != 0) Axes = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        if ((flags & FrameFlags.Mouse) != 0) mouse = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        if ((flags & FrameFlags.NoMouse) != 0) mouse = null;
        // Touches are not carried over: a frame without the flag has none.
        touches.Clear();
        if ((flags & FrameFlags.Touches) != 0)
        {
            int n = r.ReadByte();
            if (n > FrameFlags.MaxTouches) throw new InvalidDataException("too many touches in a frame");
            for (int i = 0; i < n; i++)
            {
                int finger = r.ReadInt32();
                var at = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
                byte phase = r.ReadByte();
                if (phase > (byte)TouchPhase.Canceled) throw new InvalidDataException("a touch phase is unknown");
                touches.Add(new Touch(finger, at, (TouchPhase)phase));
            }
        }
        if ((flags & FrameFlags.Held) != 0) held = r.ReadUInt64();
        down = (flags & FrameFlags.Down) != 0 ? r.ReadUInt64() : 0;
        Remaining--;
        return true;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new InvalidDataException("a number is not finite");

    public void Fill(InputFrame frame)
    {
        // Touches are appended, so the frame must arrive with its list empty. Keys, axes and mouse
        // are overwritten.
        frame.Touches.AddRange(touches);
        for (int k = 1; k < (int)Key.Count; k++)
        {
            // Bit k stands for key k, as FrameFlags.Mask packs them: a held value of 32 means key
            // 5 alone.
            frame.KeysHeld[k] = (held & (1UL << k)) != 0;
            frame.KeysDown[k] = (down & (1UL << k)) != 0;
        }
        frame.JoystickAxes = Axes;
        frame.MousePosition = mouse;
    }

    /// <summary>Reads every frame once, so a damaged recording is refused before it is played.</summary>
    internal static void Check(ReplayRecording recording, string name)
    {
        var reader = new ReplayFrameReader(recording);
        try
        {
            while (reader.Next()) { }
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException)
        {
            throw ReplayFiles.Damaged(name, "its frames: " + ex.Message);
        }
        // The frame count and the byte length are stored separately, so bytes left after the last
        // frame mean that the two disagree.
        if (reader.r.Position != reader.r.Length) throw ReplayFiles.Damaged(name, "there is more after its last frame");
    }
}
