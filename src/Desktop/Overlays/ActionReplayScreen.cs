using System.Numerics;
using Touchline.Game.Decor;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// Shows goals' clips in the window, one after another: after each goal of the match the clip just
/// kept, while the game stands still (the host does not run its frames, so no game time passes and
/// nothing is recorded), or a list of clips (the highlights). The figures and the ball are drawn at
/// the clip's poses from the replay's camera; any key, pad button or click skips to the next clip.
/// </summary>
internal sealed class ActionReplayScreen : IScenePicture, IActionReplayScreen
{
    public bool ShowsActionReplays => true;

    private readonly RawInput raw = new();
    private readonly bool[] wasDown = new bool[(int)Key.Count];
    private readonly List<PoseClip> queue = new(GoalClips.Kept);
    private bool mouseWasDown, padWasDown;
    private ActionReplay? source;
    private ActionReplayShow? show;
    // The one showing, begun again for each clip (its buffers made once).
    private ActionReplayShow? showing;
    private int queued;
    private int goalsSeen = -1;
    private bool waitForRelease;
    private string[] counted = Array.Empty<string>();

    /// <summary>Whether a clip is on the screen (or the skip that ended one is still held).</summary>
    public bool Showing => show != null || waitForRelease;
    public ActionReplayShow? Show => show;
    /// <summary>The clip shown now (1 the first) and how many there are in this run of clips.</summary>
    public int Number => queued - (queue.Count);
    public int Total => queued;

    /// <summary>After a frame of the game: a goal kept in that frame is shown at once, when the option has it on.</summary>
    public void AfterFrame(GameRuntime runtime)
    {
        if (source == null || source.IsDestroyed)
        {
            source = runtime.FindComponent<ActionReplay>();
            goalsSeen = source?.GoalsKept ?? -1;
            return;
        }
        // The showing's buffers are made with the scene, not in the frame of its first goal.
        if (source.Ring is PoseClip ring && (showing == null || showing.Poses.Length != ring.Slots)) showing = new ActionReplayShow(ring.Slots);
        if (source.GoalsKept == goalsSeen) return;
        goalsSeen = source.GoalsKept;
        if (!ActionReplay.IsOn(runtime.Settings) || GoalClips.Latest is not PoseClip clip) return;
        // The goal just kept, alone: nothing is made for it in play.
        queue.Clear();
        queue.Add(clip);
        Begin(queue, source);
    }

    /// <summary>Shows these clips one after another, drawn with the scene's own parts (the same slots in every match scene).</summary>
    public void Begin(IReadOnlyList<PoseClip> clips, ActionReplay parts)
    {
        source = parts;
        goalsSeen = parts.GoalsKept;
        if (!ReferenceEquals(clips, queue))
        {
            queue.Clear();
            queue.AddRange(clips);
        }
        queued = queue.Count;
        // "GOAL 2 OF 5", made once for the run of clips, not each frame (one clip has no count).
        if (queued > 1)
        {
            counted = new string[queued];
            for (int i = 0; i < queued; i++) counted[i] = $"GOAL {i + 1} OF {queued}   ANY KEY OR CLICK: NEXT";
        }
        // What is held as it starts does not skip it: only what goes down while it shows.
        device?.Read(raw);
        Remember();
        Next();
    }

    private IRawInputDevice? device;

    /// <summary>Where the skipping keys and clicks are read from while a clip shows (the game reads nothing meanwhile).</summary>
    public void UseDevice(IRawInputDevice rawDevice) => device = rawDevice;

    private void Next()
    {
        show = null;
        while (queue.Count > 0 && show == null)
        {
            var clip = queue[0];
            queue.RemoveAt(0);
            if (clip.Count < 2 || source == null) continue;
            if (showing != null && showing.Poses.Length == clip.Slots) showing.Begin(clip, source.BallSlot);
            else showing = new ActionReplayShow(clip, source.BallSlot);
            show = showing;
        }
    }

    /// <summary>One frame of the window while a clip shows: the watcher's seconds, and whether to skip (null: read the device).</summary>
    public void Step(float realSeconds, bool? skip = null)
    {
        bool skipped = skip ?? ReadSkip();
        if (waitForRelease)
        {
            if (show == null && !AnythingHeld()) waitForRelease = false;
            if (show == null) return;
        }
        if (show == null) return;
        if (!show.Advance(realSeconds, skipped))
        {
            Next();
            // The press that skipped the last clip is not the game's: play goes on once it is let go.
            if (show == null && skipped) waitForRelease = true;
        }
    }

    /// <summary>Leaves the clips at once (the match goes on).</summary>
    public void Stop()
    {
        queue.Clear();
        show = null;
        waitForRelease = false;
    }

    private bool ReadSkip()
    {
        if (device == null) return false;
        raw.Clear();
        device.Read(raw);
        bool skip = false;
        for (int k = 1; k < (int)Key.Count; k++)
        {
            // The window's own keys (F1 to F12) keep their work.
            if ((Key)k is >= Key.F1 and <= Key.F12) continue;
            if (raw.KeysPressed[k] || raw.Keys[k] && !wasDown[k]) skip = true;
        }
        bool pad = AnyPadButton();
        if (raw.MouseDown && !mouseWasDown || pad && !padWasDown) skip = true;
        Remember();
        return skip;
    }

    private void Remember()
    {
        for (int k = 1; k < (int)Key.Count; k++) wasDown[k] = raw.Keys[k];
        mouseWasDown = raw.MouseDown;
        padWasDown = AnyPadButton();
    }

    private bool AnyPadButton()
    {
        if (!raw.PadConnected) return false;
        foreach (bool b in raw.PadButtons) if (b) return true;
        return false;
    }

    private bool AnythingHeld()
    {
        if (raw.MouseDown || AnyPadButton()) return true;
        for (int k = 1; k < (int)Key.Count; k++) if (raw.Keys[k] && (Key)k is not (>= Key.F1 and <= Key.F12)) return true;
        return false;
    }

    /// <summary>The window keys read while a clip shows (the game's input is not read meanwhile).</summary>
    public bool WentDown(Key key) => raw.KeysPressed[(int)key];

    /// <summary>"REPLAY" at the top left while a clip shows, with the slow motion marked and how to skip.</summary>
    public void DrawLabel(TextRenderer text, int width, int height)
    {
        if (show == null) return;
        float scale = height / 640f;
        var label = new Rect(16 * scale, 16 * scale, 150 * scale, 40 * scale);
        ReplayViewerScreen.DrawLabel(text, label, scale);
        var hint = show.Speed < 1f ? Hints.Slow : Total > 1 && Number >= 1 && Number <= counted.Length ? counted[Number - 1] : Hints.One;
        float size = 15 * scale;
        var measured = text.Measure(hint, size);
        var line = new Rect(label.X, label.YMax + 4 * scale, measured.X + 12 * scale, 24 * scale);
        Raylib_cs.Raylib.DrawRectangleRec(RaylibRenderer.ToRaylib(line), new Raylib_cs.Color(0, 0, 0, 170));
        text.Draw(hint, line, size, TextAnchor.MiddleCenter, Touchline.Platform.Color.White);
    }

    private static class Hints
    {
        public const string One = "ANY KEY OR CLICK SKIPS";
        public const string Slow = "SLOW MOTION";
    }

    // ---- the picture ------------------------------------------------------------------------------

    public void View(out Vector3 eye, out Vector3 lookAt, out float fieldOfView)
    {
        eye = show?.Eye ?? new Vector3(0, 10, -30);
        lookAt = show?.LookAt ?? Vector3.Zero;
        fieldOfView = show?.FieldOfView ?? 45f;
    }

    public bool Shows(MeshRenderer renderer)
    {
        if (show == null || source == null) return true;
        // The live game's markers (drawn on top: the controlled player's ring and mark) stand where play is now, not in the picture.
        if (source.IsHidden(renderer) || renderer.Material is { DrawOnTop: true }) return false;
        int slot = source.SlotOf(renderer);
        return slot < 0 || slot >= show.Shown.Length || show.Shown[slot];
    }

    public void Place(MeshRenderer renderer, ref Matrix4x4 world)
    {
        if (show == null || source == null) return;
        int slot = source.SlotOf(renderer);
        if (slot < 0 || slot >= show.Poses.Length) return;
        var pose = show.Poses[slot];
        world = Matrix4x4.CreateScale(renderer.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(pose.Rotation) * Matrix4x4.CreateTranslation(pose.Position);
    }
}
