using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Soak;

/// <summary>
/// The person-like user: it plays as a new player at the keyboard does. It acts on what it saw
/// about a quarter of a second earlier (where the ball, its player and the nearest opponent were,
/// and who had the ball), steers with an aiming error that wanders, sprints only to chase, tackles
/// only an opponent it saw close by, and shoots only from close in front of the goal. The
/// quick-handed one plays the same way on what it saw two frames before, with a small error.
/// </summary>
public sealed partial class SoakUser
{
    /// <summary>A quarter of a second at sixty frames a second.</summary>
    public const int ReactionFrames = 15;
    /// <summary>The largest steering error either way, in degrees; a new one is drawn every half second or so.</summary>
    public const float AimErrorDegrees = 20f;
    private const int QuickReactionFrames = 2;
    private const float QuickAimErrorDegrees = 4f;

    private int Reaction => kind == SoakUserKind.QuickHands ? QuickReactionFrames : ReactionFrames;
    private float AimError => kind == SoakUserKind.QuickHands ? QuickAimErrorDegrees : AimErrorDegrees;
    /// <summary>Shoots only this near the goal line, and inside the width of the penalty area.</summary>
    public const float ShootWithin = 18f;
    private const float ShootHalfWidth = 14f;
    private const float TackleWithin = 2.2f;

    private readonly record struct Sight(Vector3 Ball, Vector3 Own, Vector3 Opponent, bool Owns, bool TheyOwn, bool Live);

    private readonly Sight[] seen = new Sight[ReactionFrames + 1];
    private int sightCount;
    private float aimError;
    private int aimFrames, tackleRest, shotAimZ;
    private bool sprinting;
    private readonly List<Touchline.Game.Ai.ComputerOutfieldPlayer> opponents = new();
    private int opponentsLoad = -1;
    private const int SprintFinger = 3;

    private void PersonControls(int frame, List<SoakInput> emit)
    {
        if (players.Length == 0) return;
        var controlled = Controlled();
        Look(controlled);
        if (sightCount <= Reaction) return;
        var s = seen[(sightCount - 1 - Reaction) % seen.Length];

        if (--aimFrames <= 0)
        {
            aimFrames = random.Next(20, 45);
            aimError = ((float)random.NextDouble() * 2f - 1f) * AimError * MathF.PI / 180f;
            shotAimZ = random.Next(-2, 3);
        }
        var goal = new Vector3(Pitch.HalfLength, 0f, shotAimZ);
        var aim = (s.Owns ? goal : s.Ball) - s.Own;
        aim.Y = 0f;
        var axes = aim.LengthSquared() > 1e-4f ? Vector2.Normalize(new Vector2(aim.X, aim.Z)) : Vector2.Zero;
        axes = Rotate(axes, aimError);
        if (!GameManager.SharedObject().IsFirstHalf) axes = -axes;
        axes = new Vector2(MathF.Round(axes.X * 8f) / 8f, MathF.Round(axes.Y * 8f) / 8f);
        if (axes != runtime.Input.JoystickAxes) emit.Add(SoakInput.Joystick(frame, axes));

        var buttons = VirtualButtons.For(runtime);
        // Sprints after a ball it saw far off, and lets go once near or on the ball.
        bool wantSprint = s.Live && !s.Owns && Vector3.Distance(s.Ball, s.Own) > 8f;
        if (wantSprint != sprinting && buttons.TryGet(TouchButtonNames.Sprint, out var sprint))
        {
            if (wantSprint) emit.Add(SoakInput.Press(frame, SprintFinger, TouchAt(sprint)));
            else emit.Add(SoakInput.Release(frame, SprintFinger));
            sprinting = wantSprint;
        }

        if (fingerDown || !s.Live) return;
        if (tackleRest > 0) tackleRest--;
        float toGoal = Pitch.HalfLength - s.Own.X;
        if (s.Owns && toGoal < ShootWithin && MathF.Abs(s.Own.Z) < ShootHalfWidth && buttons.TryGet(TouchButtonNames.Shoot, out var shoot))
            Tap(frame, emit, shoot, 1);
        else if (s.Owns && Vector3.Distance(s.Opponent, s.Own) < 2.5f && s.Opponent.X > s.Own.X && random.NextDouble() < 0.05
            && buttons.TryGet(TouchButtonNames.Pass, out var pass))
            Tap(frame, emit, pass, 1);
        else if (s.TheyOwn && tackleRest == 0 && Vector3.Distance(s.Ball, s.Own) < TackleWithin && buttons.TryGet(TouchButtonNames.Tackle, out var tackle))
        {
            Tap(frame, emit, tackle, 1);
            tackleRest = 45;
        }
    }

    /// <summary>What the eye takes in this frame; acted on <see cref="ReactionFrames"/> later.</summary>
    private void Look(Player controlled)
    {
        var ballAt = ball!.Transform.Position;
        var own = controlled.Transform.Position;
        var owner = ball.ownerPlayer;
        var opponent = own + new Vector3(1000f, 0f, 0f);
        float best = float.MaxValue;
        if (opponentsLoad != runtime.Scenes.LoadCount)
        {
            opponentsLoad = runtime.Scenes.LoadCount;
            opponents.Clear();
            runtime.FindComponents(opponents);
        }
        foreach (var o in opponents)
        {
            float d = Vector3.DistanceSquared(o.Transform.Position, own);
            if (d < best) { best = d; opponent = o.Transform.Position; }
        }
        bool theyOwn = owner != null && owner.GameObject.Name == ObjectNames.ComputerPlayer;
        seen[sightCount % seen.Length] = new Sight(ballAt, own, opponent, owner == controlled.Transform, theyOwn, GameManager.SharedObject().IsGameReady);
        sightCount++;
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
