using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// Keeps every camera of the match in the stadium's open space (see
/// <see cref="Stadium.KeepInOpenSpace"/>): the set-piece camera behind a corner taker, the match
/// camera trailing a ball by the near touchline, whatever the view at full time. It runs after
/// the cameras have placed themselves; a camera it moves looks at its target again.
/// </summary>
public sealed class CamerasInsideStadium : Component
{
    protected override void LateUpdate()
    {
        var cameras = Runtime.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var t = cameras[i].Transform;
            var at = t.Position;
            var kept = Stadium.KeepInOpenSpace(at);
            if (kept == at) continue;
            t.Position = kept;
            var follow = cameras[i].GetComponent<FollowCamera>();
            if (follow is { Target: { } target }) t.LookAt(target.Position);
        }
    }
}

/// <summary>
/// The ball drawn never smaller than a few pixels across, whatever the window's size and the
/// camera's distance, and ringed by a dark rim so it reads on the white lines: the ball's look
/// (not its body) is scaled up when the camera sees it too small, and a dark ball a little larger
/// sits just behind it as seen from the camera.
/// </summary>
public sealed class ReadableBall : Component
{
    public Transform? look;
    public Transform? rim;

    /// <summary>The least the ball's diameter is drawn across, in pixels at a 480-high window; taller windows get a share more.</summary>
    public const float MinimumPixels = 10f;
    public const float MinimumShareOfHeight = 1f / 60f;
    /// <summary>The look is never drawn more than this many times its size.</summary>
    public const float MaximumScale = 3f;
    /// <summary>The rim's ball is this much larger than the ball and this far (in ball radii) behind its centre.</summary>
    public const float RimScale = 1.4f;
    private const float RimBehind = 0.6f;

    /// <summary>The ball's drawn diameter in pixels in the last frame.</summary>
    public float DrawnPixels { get; private set; }

    /// <summary>The least diameter in pixels at the current window height.</summary>
    public float Wanted => MathF.Max(MinimumPixels, Screen.Height * MinimumShareOfHeight);

    protected override void LateUpdate()
    {
        var camera = Runtime.Rendering.ActiveCamera;
        if (look == null || camera == null) return;
        var eye = camera.Transform.Position;
        var at = look.Position;
        float distance = Vector3.Distance(eye, at);
        float pixels = 2f * Pitch.BallRadius * camera.PixelsPerMetreAt(distance);
        float scale = Math.Clamp(Wanted / pixels, 1f, MaximumScale);
        look.LocalScale = new Vector3(scale);
        DrawnPixels = pixels * scale;
        if (rim == null) return;
        var away = distance > 1e-3f ? (at - eye) / distance : Vector3.UnitY;
        rim.Position = at + away * (RimBehind * Pitch.BallRadius * scale);
        rim.LocalScale = new Vector3(scale * RimScale);
    }
}

/// <summary>
/// The controlled player picked out at any window size and in every state of play: the ring at
/// its feet follows it (also while a set piece has the players stopped) and grows when the camera
/// sees it too thin, and a marker stands over its head, drawn on top and never smaller than a
/// few pixels.
/// </summary>
public sealed class ControlledMark : Component
{
    public Transform? ring;
    public Transform? marker;

    /// <summary>The ring's band (0.2 m) is drawn at least this many pixels thick, seen from the camera's height.</summary>
    public const float RingPixels = 3f;
    /// <summary>The marker is at least this many pixels tall at a 640-high window (more at taller ones).</summary>
    public const float MarkerPixels = 14f;
    public const float MarkerHeight = 2.4f;
    private const float RingBand = 0.2f;
    private const float MaximumScale = 3f;
    /// <summary>The marker's own height in metres, as its mesh is made.</summary>
    public const float MarkerSize = 0.5f;

    private readonly List<Player> players = new();
    private int foundInLoad = -1;

    /// <summary>The player marked in the last frame.</summary>
    public Transform? Marked { get; private set; }

    protected override void LateUpdate()
    {
        if (foundInLoad != Runtime.Scenes.LoadCount)
        {
            foundInLoad = Runtime.Scenes.LoadCount;
            players.Clear();
            Runtime.FindComponents(players);
        }
        Marked = null;
        for (int i = 0; i < players.Count && Marked == null; i++)
            if (!players[i].IsDestroyed) Marked = players[i].ControllablePlayer();
        var camera = Runtime.Rendering.ActiveCamera;
        if (marker != null && marker.GameObject.ActiveSelf != (Marked != null && camera != null)) marker.GameObject.SetActive(Marked != null && camera != null);
        if (Marked == null || camera == null) return;
        var feet = Marked.Position;
        var eye = camera.Transform.Position;
        if (ring != null)
        {
            ring.Position = new Vector3(feet.X, ring.Position.Y, feet.Z);
            float distance = Vector3.Distance(eye, feet);
            float rise = distance > 1e-3f ? MathF.Max(0.15f, (eye.Y - feet.Y) / distance) : 1f;
            float thick = RingBand * rise * camera.PixelsPerMetreAt(distance);
            ring.LocalScale = new Vector3(Math.Clamp(RingPixels / thick, 1f, MaximumScale), 1f, Math.Clamp(RingPixels / thick, 1f, MaximumScale));
        }
        if (marker != null)
        {
            var top = feet + new Vector3(0f, MarkerHeight, 0f);
            float distance = Vector3.Distance(eye, top);
            float tall = MarkerSize * camera.PixelsPerMetreAt(distance);
            float wanted = MarkerPixels * Screen.PixelsPerUnit;
            float scale = Math.Clamp(wanted / tall, 1f, MaximumScale * 2f);
            marker.LocalScale = new Vector3(scale);
            marker.Position = top + new Vector3(0f, MarkerSize * (scale - 1f) * 0.5f, 0f);
            // Its flat face turned to the camera.
            var toEye = eye - marker.Position;
            toEye.Y = 0f;
            if (toEye.LengthSquared() > 1e-6f) marker.Rotation = Rotations.LookRotation(Vector3.Normalize(toEye));
        }
    }
}

/// <summary>
/// The on-screen joystick and the radar give way to the desktop's panels: while the options or
/// the statistics are open over the match, the joystick is not drawn (the radar checks for itself).
/// </summary>
public sealed class ControlsUnderPanels : Component
{
    public Joystick? joystick;

    protected override void LateUpdate()
    {
        if (joystick != null) joystick.Hidden = DesktopPanels.AnyOpen;
    }
}

/// <summary>
/// Puts the attack-direction banner where it covers nothing the player needs: at the first of a
/// few heights down the screen where it lies clear of the controlled player (its figure and its
/// marker), the radar when shown, the joystick and the touch buttons (with the key label a
/// waiting kick-off or set-piece button has beside it). In a narrow window that can put it at the
/// top, under the scoreboard.
/// </summary>
public sealed class BannerPlacement : Component
{
    public AttackDirections? banner;
    public ControlledMark? mark;
    public Radar? radar;
    public Joystick? joystick;

    /// <summary>The heights tried in turn (the banner's anchor, a share of the screen's height from the top).</summary>
    public static readonly float[] Heights = { 0.78f, 0.62f, 0.38f, 0.17f };
    private static readonly string[] Buttons = { TouchButtonNames.Sprint, TouchButtonNames.Pass, TouchButtonNames.Shoot, TouchButtonNames.Tackle, TouchButtonNames.KickOff, TouchButtonNames.SetPiece };
    /// <summary>Room for the key label to the left of a waiting button, in pixels at a 640-high window.</summary>
    private const float KeyLabelRoom = 80f;
    /// <summary>Room kept round the player's figure, in pixels at a 640-high window.</summary>
    private const float Room = 10f;

    /// <summary>The height the banner stands at now.</summary>
    public float Height { get; private set; } = Heights[0];

    protected override void LateUpdate()
    {
        // Where the banner stands only matters to the picture: a frame nobody draws leaves it to the next drawn one.
        if (!Runtime.FrameIsDrawn || banner?.backing == null || !banner.Showing) return;
        float k = Screen.PixelsPerUnit;
        bool havePlayer = PlayerBox(k, out var player);
        var radarArea = radar != null && radar.Shown ? new Rect(Radar.Area.X * k, Radar.Area.Y * k, Radar.Area.Width * k, Radar.Area.Height * k) : default;
        var stick = joystick != null ? new Rect(joystick.CenterPixels.X - joystick.RadiusPixels, joystick.CenterPixels.Y - joystick.RadiusPixels, 2 * joystick.RadiusPixels, 2 * joystick.RadiusPixels) : default;
        float chosen = Heights[0];
        for (int i = 0; i < Heights.Length; i++)
        {
            var r = At(banner.backing, Heights[i]);
            if ((havePlayer && Overlap(r, player)) || Overlap(r, radarArea) || Overlap(r, stick) || OverButtons(r, k)) continue;
            chosen = Heights[i];
            break;
        }
        if (chosen == Height) return;
        Height = chosen;
        Place(banner.backing, chosen);
        if (banner.leftLabel != null) Place(banner.leftLabel, chosen);
        if (banner.rightLabel != null) Place(banner.rightLabel, chosen);
    }

    /// <summary>The controlled player's figure and its marker on the screen, with a little room round them.</summary>
    public bool PlayerBox(float k, out Rect box)
    {
        box = default;
        var camera = Runtime.Rendering.ActiveCamera;
        var who = mark?.Marked;
        if (camera == null || who == null) return false;
        var feet = who.Position;
        float top = ControlledMark.MarkerHeight + ControlledMark.MarkerSize * (mark!.marker?.LocalScale.Y ?? 1f);
        if (!camera.WorldToScreen(feet, out var low) || !camera.WorldToScreen(feet + new Vector3(0f, top, 0f), out var high)) return false;
        float half = MathF.Max(MathF.Abs(low.Y - high.Y) * 0.3f, 12f * k);
        float room = Room * k;
        box = new Rect(MathF.Min(low.X, high.X) - half - room, MathF.Min(low.Y, high.Y) - room,
            MathF.Abs(low.X - high.X) + 2 * (half + room), MathF.Abs(low.Y - high.Y) + 2 * room);
        return true;
    }

    private bool OverButtons(Rect r, float k)
    {
        var buttons = VirtualButtons.For(Runtime);
        foreach (var name in Buttons)
        {
            if (!buttons.TryGet(name, out var b)) continue;
            float left = name == TouchButtonNames.KickOff || name == TouchButtonNames.SetPiece ? KeyLabelRoom * k : 0f;
            if (Overlap(r, new Rect(b.X - left, b.Y, b.Width + left, b.Height))) return true;
        }
        return false;
    }

    /// <summary>An element's screen rectangle if it stood at a height.</summary>
    private static Rect At(UiElement e, float height)
    {
        var keep = e.Anchor;
        e.Anchor = new Vector2(keep.X, height);
        var r = e.ScreenRect;
        e.Anchor = keep;
        return r;
    }

    private static void Place(UiElement e, float height) => e.Anchor = new Vector2(e.Anchor.X, height);

    private static bool Overlap(Rect a, Rect b) =>
        a.Width > 0 && b.Width > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
