using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// A small map of the pitch seen from above in a corner of the match view: the user's players,
/// the computer's players and the keepers as dots, the ball as a white dot and the controlled
/// player ringed. It is on while the stored desktop setting says so. The map turns with the match
/// camera, so its far side is the far side of the view in either half. Drawn every GUI pass from
/// the objects found before the first frame, with no allocation.
/// </summary>
public sealed class Radar : Component
{
    /// <summary>The map's place and size in GUI units of a 640-high screen, from the top left.</summary>
    public static readonly Rect Area = new(12, 64, 165, 112.5f);
    private const float Inset = 6f;

    public static readonly Color Back = new(0.05f, 0.2f, 0.08f, 0.7f);
    public static readonly Color Lines = new(1f, 1f, 1f, 0.55f);
    public static readonly Color UserDot = new(0.3f, 0.65f, 1f);
    public static readonly Color ComputerDot = new(1f, 0.3f, 0.25f);
    public static readonly Color BallDot = Color.White;
    public static readonly Color ControlledRing = new(1f, 0.9f, 0.1f);
    public static readonly Color SecondPlayerRing = new(1f, 0.55f, 0.95f);

    private readonly List<Transform> users = new();
    private readonly List<Transform> computers = new();
    private readonly List<GameObject> found = new();
    private Player? anyUser;
    private Transform? ball;
    private SecondPlayer? secondPlayer;

    /// <summary>
    /// Whether the radar is drawn now: when the player turned it on, and always in a two-player
    /// match, where its ring is how the second player reads which player it steers.
    /// </summary>
    public bool Shown => TwoPlayers.Playing || StoredKeys.IsOne(Settings.GetInt(StoredKeys.DesktopRadar));

    protected override void Start()
    {
        Collect(Tags.Player, users);
        Collect(ObjectNames.UserKeeper, users, byName: true);
        Collect(Tags.Striker, computers);
        Collect(Tags.Midfielder, computers);
        Collect(Tags.Defender, computers);
        Collect(ObjectNames.OpponentKeeper, computers, byName: true);
        foreach (var u in users) anyUser ??= u.GameObject.GetComponent<Player>();
        ball = FindWithTag(Tags.Ball)?.Transform;
        secondPlayer = FindObject(ObjectNames.SecondPlayer)?.GetComponent<SecondPlayer>();
    }

    private void Collect(string tagOrName, List<Transform> into, bool byName = false)
    {
        if (byName)
        {
            var o = FindObject(tagOrName);
            if (o != null) into.Add(o.Transform);
            return;
        }
        found.Clear();
        Runtime.FindAllWithTag(tagOrName, found);
        foreach (var o in found) into.Add(o.Transform);
    }

    /// <summary>Where a point of the pitch shows on screen (pixels), for the current half.</summary>
    public Vector2 ToScreen(Vector3 at)
    {
        float k = Screen.PixelsPerUnit;
        bool flipped = !GameManager.SharedObject().IsFirstHalf;
        float u = Math.Clamp(at.X / Pitch.HalfLength, -1.05f, 1.05f), v = Math.Clamp(at.Z / Pitch.HalfWidth, -1.05f, 1.05f);
        if (flipped) { u = -u; v = -v; }
        float w = (Area.Width - 2 * Inset) / 2f, h = (Area.Height - 2 * Inset) / 2f;
        float cx = Area.X + Area.Width / 2f, cy = Area.Y + Area.Height / 2f;
        // The far side (+z in the first half) is at the top.
        return new Vector2((cx + u * w) * k, (cy - v * h) * k);
    }

    protected override void OnGUI()
    {
        // A desktop panel (the options, the statistics) lies over the play: the map waits under it.
        if (!Shown || DesktopPanels.AnyOpen) return;
        float k = Screen.PixelsPerUnit;
        var area = new Rect(Area.X * k, Area.Y * k, Area.Width * k, Area.Height * k);
        Gui.DrawRectangle(area, Back, 0.08f);
        DrawPitchLines(k);
        var controlled = anyUser != null && anyUser.IsActiveAndEnabled ? anyUser.ControllablePlayer() : null;
        // In a two-player match the second player's pick is ringed too.
        var picked = secondPlayer?.Pick?.Transform;
        for (int i = 0; i < computers.Count; i++)
        {
            if (computers[i] == picked) Dot(computers[i], SecondPlayerRing, 5.2f * k);
            Dot(computers[i], ComputerDot, 3.2f * k);
        }
        for (int i = 0; i < users.Count; i++)
        {
            if (users[i] == controlled) Dot(users[i], ControlledRing, 5.2f * k);
            Dot(users[i], UserDot, 3.2f * k);
        }
        if (ball != null) Dot(ball, BallDot, 2.4f * k);
    }

    private void DrawPitchLines(float k)
    {
        float t = MathF.Max(1f, k);
        var a = ToScreen(new Vector3(-Pitch.HalfLength, 0, Pitch.HalfWidth));
        var b = ToScreen(new Vector3(Pitch.HalfLength, 0, -Pitch.HalfWidth));
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X), top = MathF.Min(a.Y, b.Y), bottom = MathF.Max(a.Y, b.Y);
        Gui.DrawRectangle(new Rect(left, top, right - left, t), Lines);
        Gui.DrawRectangle(new Rect(left, bottom - t, right - left, t), Lines);
        Gui.DrawRectangle(new Rect(left, top, t, bottom - top), Lines);
        Gui.DrawRectangle(new Rect(right - t, top, t, bottom - top), Lines);
        float mid = (left + right) / 2f;
        Gui.DrawRectangle(new Rect(mid - t / 2, top, t, bottom - top), Lines);
        // The goals' mouths, a little out from each goal line.
        float goal = (Pitch.GoalHalfWidth / Pitch.HalfWidth) * (bottom - top) / 2f, cy = (top + bottom) / 2f;
        Gui.DrawRectangle(new Rect(left - 2 * t, cy - goal, 2 * t, 2 * goal), Lines);
        Gui.DrawRectangle(new Rect(right, cy - goal, 2 * t, 2 * goal), Lines);
    }

    private void Dot(Transform who, Color color, float radius)
    {
        if (!who.GameObject.ActiveInHierarchy) return;
        var p = ToScreen(who.Position);
        Gui.DrawRectangle(new Rect(p.X - radius, p.Y - radius, 2 * radius, 2 * radius), color, 1f);
    }
}
