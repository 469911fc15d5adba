using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The clip library: every clip the game plays, as joint keyframes for the figure. Every clip keys
/// every joint (and the hips' height), so switching clips never leaves a limb in the last pose.
/// Lengths are chosen so the players' timing works: the shot and the pass strike at 0.3 s, when the
/// ball is let go; the corner and goal kick strikes at half the clip, which for a player's corner
/// is 0.95 s in, when the kick leaves; the throw-in's first frame is the hold above the head and
/// the ball leaves the hands 0.56 s after the hold ends; the celebration run moves for 90 % of its clip.
/// </summary>
public static class Clips
{
    // Player clips.
    public const string Idle = "reposo";
    public const string Run = "corriendo";
    public const string Shot = "tiro";
    public const string Pass = "pase";
    public const string Tackled = "entrada";
    public const string ThrowIn = "saque_banda";
    public const string CornerKick = "saque_esquina";
    public const string StepsBack = "pasos_atras";

    // Keeper clips.
    public const string DiveLeftLow = "portero_despeje_lateral_izquierdo_raso";
    public const string DiveLeftHigh = "portero_despeje_lateral_izquierdo_alto";
    public const string DiveRightLow = "portero_despeje_lateral_derecho_raso";
    public const string DiveRightHigh = "portero_despeje_lateral_derecho_alto";
    public const string FrontSave = "portero_parada_frontal_rasa";
    public const string StandUpWithBall = "portero_levanta_balon";
    public const string GuardLeft = "portero_guardia_izquierda";
    public const string GuardRight = "portero_guardia_derecha";
    public const string GuardIdle = "portero_guardia_reposo";

    // Celebration figure.
    public const string HappyRun = "Anim_Soccer_happy_run_and_hand_move";
    public const string HappyAfter = "Anim_Soccer_happy_after_running";
    public const string HappyAfter2 = "Anim_Soccer_happy_after_running_02";

    // Crowd figures.
    public const string CrowdIdle = "idle";
    public const string Applause = "applause";
    public const string Applause2 = "applause2";
    public const string Celebration = "celebration";
    public const string Celebration2 = "celebration2";
    public const string Celebration3 = "celebration3";

    // A substitute's warm-ups (looping).
    public const string WarmupJog = "warmup_jog";
    public const string WarmupStretch = "warmup_stretch";
    public const string WarmupSquat = "warmup_squat";

    /// <summary>Seconds into "tiro" and "pase" when the foot meets the ball.</summary>
    public const float StrikeTime = 0.3f;
    /// <summary>Normalised time of "saque_esquina" when the foot meets the ball.</summary>
    public const float CornerKickStrike = 0.5f;
    /// <summary>Length of a player's "saque_esquina": the foot meets the ball 0.95 s in, when the corner kick leaves.</summary>
    public const float CornerKickLength = 1.9f;
    /// <summary>Seconds into "saque_banda" (from its hold) when the hands let go of the ball.</summary>
    public const float ThrowInRelease = 0.56f;
    public const float ThrowInLength = 1.5f;

    private static readonly Lazy<AnimationClip[]> Library = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<AnimationClip> All => Library.Value;

    public static AnimationClip Get(string name)
    {
        foreach (var c in Library.Value) if (c.Name == name) return c;
        throw new KeyNotFoundException($"No clip named '{name}'.");
    }

    /// <summary>A pose: Euler angles (degrees) per joint and the hips' offset from rest; joints not named stand straight.</summary>
    private sealed class Pose
    {
        public readonly Dictionary<string, Vector3> Angles = new(StringComparer.Ordinal);
        public Vector3 HipsOffset;

        public Pose With(string joint, float x, float y = 0, float z = 0)
        {
            var p = Copy();
            p.Angles[joint] = new Vector3(x, y, z);
            return p;
        }

        public Pose Hips(float dx, float dy, float dz = 0)
        {
            var p = Copy();
            p.HipsOffset = new Vector3(dx, dy, dz);
            return p;
        }

        public Pose Copy()
        {
            var p = new Pose { HipsOffset = HipsOffset };
            foreach (var (k, v) in Angles) p.Angles[k] = v;
            return p;
        }
    }

    private static Pose Stand => new();

    private static AnimationClip Clip(string name, float length, WrapMode wrap, params (float Time, Pose Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, wrap);
        foreach (var (time, pose) in keys)
        {
            foreach (var joint in Figure.Joints)
            {
                var e = pose.Angles.TryGetValue(joint, out var a) ? a : Vector3.Zero;
                var rotation = Rotations.Euler(e.X, e.Y, e.Z);
                clip.Key(joint, time * length, rotation, joint == Figure.Hips ? Figure.HipsRest + pose.HipsOffset : null);
            }
        }
        return clip;
    }

    /// <summary>Arms hang a little away from the body in most poses.</summary>
    private static Pose Relaxed => Stand.With(Figure.ArmL, 0, 0, -8).With(Figure.ArmR, 0, 0, 8).With(Figure.ForearmL, -10).With(Figure.ForearmR, -10);

    private static Pose Stride(float s, float bob)
    {
        // s in -1..1: left leg forward at +1. Forward swing of a hanging limb is a negative x angle.
        return Relaxed
            .With(Figure.Torso, 8)
            .With(Figure.LegL, -35 * s).With(Figure.LegR, 35 * s)
            .With(Figure.ShinL, s < 0 ? 50 : 15).With(Figure.ShinR, s > 0 ? 50 : 15)
            .With(Figure.ArmL, 30 * s, 0, -10).With(Figure.ArmR, -30 * s, 0, 10)
            .With(Figure.ForearmL, -60).With(Figure.ForearmR, -60)
            .Hips(0, bob);
    }

    private static Pose Crouch => Stand
        .With(Figure.Torso, 20).With(Figure.LegL, -40, 0, -8).With(Figure.LegR, -40, 0, 8)
        .With(Figure.ShinL, 60).With(Figure.ShinR, 60)
        .With(Figure.ArmL, -40, 0, -35).With(Figure.ArmR, -40, 0, 35)
        .With(Figure.ForearmL, -30).With(Figure.ForearmR, -30)
        .Hips(0, -0.16f);

    private static Pose Cheer(float armsUp, float bob) => Stand
        .With(Figure.ArmL, -armsUp * 0.3f, 0, -armsUp).With(Figure.ArmR, -armsUp * 0.3f, 0, armsUp)
        .With(Figure.ForearmL, -20 * (armsUp / 160f)).With(Figure.ForearmR, -20 * (armsUp / 160f))
        .Hips(0, bob);

    private static Pose Clap(float apart) => Stand
        .With(Figure.ArmL, -60, 0, -apart).With(Figure.ArmR, -60, 0, apart)
        .With(Figure.ForearmL, -50, 0, apart * 0.8f).With(Figure.ForearmR, -50, 0, -apart * 0.8f);

    /// <summary>A side dive; side +1 is the keeper's left (-x), -1 its right. High dives rise first.</summary>
    private static AnimationClip Dive(string name, float side, bool high)
    {
        float peak = high ? 0.35f : -0.3f;
        var stretch = Stand
            .With(Figure.Hips, 0, 0, 75 * side)
            .With(Figure.ArmL, 0, 0, high ? -170 : -150).With(Figure.ArmR, 0, 0, high ? 170 : 150)
            .With(Figure.LegL, 0, 0, -10).With(Figure.LegR, 0, 0, 10);
        return Clip(name, 1.2f, WrapMode.Once,
            (0f, Crouch),
            (0.2f, stretch.Hips(-0.35f * side, peak)),
            (0.45f, stretch.Hips(-0.9f * side, high ? 0.05f : -0.6f)),
            (0.6f, stretch.With(Figure.Hips, 0, 0, 88 * side).Hips(-1.0f * side, -0.72f)),
            (1f, stretch.With(Figure.Hips, 0, 0, 88 * side).Hips(-1.0f * side, -0.72f)));
    }

    private static AnimationClip[] Build()
    {
        var idleA = Relaxed;
        var idleB = Relaxed.With(Figure.ArmL, 3, 0, -10).With(Figure.ArmR, -3, 0, 10).With(Figure.Torso, 2).Hips(0, -0.01f);
        var windUp = Relaxed.With(Figure.Torso, -8).With(Figure.LegR, 45).With(Figure.ShinR, 70)
            .With(Figure.ArmL, -30, 0, -45).With(Figure.ArmR, 20, 0, 30);
        var strike = Relaxed.With(Figure.Torso, 10).With(Figure.LegR, -70).With(Figure.ShinR, 5)
            .With(Figure.ArmL, -40, 0, -40).With(Figure.ArmR, 30, 0, 30);
        var follow = strike.With(Figure.LegR, -85).With(Figure.ShinR, 15).Hips(0, 0.02f);
        var passBack = Relaxed.With(Figure.LegR, 25).With(Figure.ShinR, 40).With(Figure.ArmL, -20, 0, -25);
        var passStrike = Relaxed.With(Figure.Torso, 6).With(Figure.LegR, -40, 20).With(Figure.ShinR, 5).With(Figure.ArmL, -25, 0, -30);
        // Both hands up over the head and a little in front of it, so that on the touchline the ball is still over the pitch.
        var hold = Stand.With(Figure.ArmL, -150, 0, -10).With(Figure.ArmR, -150, 0, 10).With(Figure.ForearmL, -20).With(Figure.ForearmR, -20).With(Figure.Torso, -5);
        var release = Stand.With(Figure.ArmL, -80, 0, -10).With(Figure.ArmR, -80, 0, 10).With(Figure.Torso, 15).With(Figure.LegL, -20).With(Figure.ShinR, 20);
        var fall1 = Relaxed.With(Figure.Torso, -30).With(Figure.LegL, -40).With(Figure.ShinL, 20).With(Figure.ArmL, -90, 0, -60).With(Figure.ArmR, -90, 0, 60).Hips(0, -0.25f, -0.1f);
        var ground = Stand.With(Figure.Hips, -80).With(Figure.LegL, -10).With(Figure.LegR, 10).With(Figure.ArmL, 0, 0, -90).With(Figure.ArmR, 0, 0, 90).Hips(0, -0.82f, -0.5f);
        var getUp = Crouch.Hips(0, -0.35f, -0.2f);

        var clips = new List<AnimationClip>
        {
            Clip(Idle, 2f, WrapMode.Loop, (0f, idleA), (0.5f, idleB)),
            Clip(Run, 0.66f, WrapMode.Loop, (0f, Stride(1, 0)), (0.25f, Stride(0, 0.05f)), (0.5f, Stride(-1, 0)), (0.75f, Stride(0, 0.05f))),
            // Strike at 0.3 s of 0.9 s.
            Clip(Shot, 0.9f, WrapMode.Once, (0f, idleA), (0.18f, windUp), (1f / 3f, strike), (0.5f, follow), (1f, idleA)),
            // Strike at 0.3 s of 0.7 s.
            Clip(Pass, 0.7f, WrapMode.Once, (0f, idleA), (0.22f, passBack), (0.3f / 0.7f, passStrike), (0.65f, passStrike.With(Figure.LegR, -30)), (1f, idleA)),
            Clip(Tackled, 1.4f, WrapMode.Once, (0f, idleA), (0.15f, fall1), (0.35f, ground), (0.6f, ground), (0.82f, getUp), (1f, idleA)),
            // The first frame is the hold above the head: the throw-in waits on it.
            Clip(ThrowIn, ThrowInLength, WrapMode.Once, (0f, hold), (0.2f, hold.With(Figure.Torso, -20).With(Figure.ForearmL, -80).With(Figure.ForearmR, -80)),
                (ThrowInRelease / ThrowInLength, release), (0.7f, release.With(Figure.ArmL, -40).With(Figure.ArmR, -40)), (1f, idleA)),
            // Run-up over the first half, strike at half the clip, follow-through to 0.7.
            Clip(CornerKick, CornerKickLength, WrapMode.Once, (0f, idleA), (0.12f, Stride(1, 0.02f)), (0.25f, Stride(-1, 0.02f)), (0.4f, windUp), (CornerKickStrike, strike), (0.7f, follow), (1f, idleA)),
            Clip(StepsBack, 0.8f, WrapMode.Loop, (0f, Relaxed.With(Figure.LegL, 20).With(Figure.LegR, -10).With(Figure.ShinL, 25).With(Figure.Torso, 5)),
                (0.5f, Relaxed.With(Figure.LegR, 20).With(Figure.LegL, -10).With(Figure.ShinR, 25).With(Figure.Torso, 5))),

            Dive(DiveLeftLow, 1, high: false),
            Dive(DiveLeftHigh, 1, high: true),
            Dive(DiveRightLow, -1, high: false),
            Dive(DiveRightHigh, -1, high: true),
            Clip(FrontSave, 1f, WrapMode.Once, (0f, Crouch),
                (0.3f, Crouch.With(Figure.LegL, -90).With(Figure.ShinL, 90).With(Figure.LegR, 0).With(Figure.ShinR, 90).With(Figure.Torso, 35).With(Figure.ArmL, -70, 0, -5).With(Figure.ArmR, -70, 0, 5).Hips(0, -0.45f)),
                (1f, Crouch.With(Figure.LegL, -90).With(Figure.ShinL, 90).With(Figure.LegR, 0).With(Figure.ShinR, 90).With(Figure.Torso, 20).With(Figure.ArmL, -60, 0, 10).With(Figure.ArmR, -60, 0, -10).Hips(0, -0.45f))),
            Clip(StandUpWithBall, 1.2f, WrapMode.Once,
                (0f, Crouch.With(Figure.ArmL, -60, 0, 10).With(Figure.ArmR, -60, 0, -10).Hips(0, -0.4f)),
                (0.6f, Crouch.With(Figure.ArmL, -60, 0, 10).With(Figure.ArmR, -60, 0, -10)),
                (1f, Stand.With(Figure.ArmL, -55, 0, 12).With(Figure.ArmR, -55, 0, -12).With(Figure.ForearmL, -50).With(Figure.ForearmR, -50))),
            Clip(GuardLeft, 0.6f, WrapMode.Loop, (0f, Crouch.With(Figure.LegL, -40, 0, -25)), (0.5f, Crouch.With(Figure.LegR, -40, 0, -5).Hips(0, -0.13f))),
            Clip(GuardRight, 0.6f, WrapMode.Loop, (0f, Crouch.With(Figure.LegR, -40, 0, 25)), (0.5f, Crouch.With(Figure.LegL, -40, 0, 5).Hips(0, -0.13f))),
            Clip(GuardIdle, 1.6f, WrapMode.Loop, (0f, Crouch), (0.5f, Crouch.Hips(0, -0.14f).With(Figure.ArmL, -45, 0, -40).With(Figure.ArmR, -45, 0, 40))),

            // The celebration run moves the figure while below 0.9 of the clip.
            Clip(HappyRun, 2.2f, WrapMode.Once,
                (0f, Stride(1, 0).With(Figure.ArmL, 0, 0, -150).With(Figure.ArmR, 0, 0, 150)),
                (0.15f, Stride(-1, 0.04f).With(Figure.ArmL, 0, 0, -120).With(Figure.ArmR, 0, 0, 170)),
                (0.3f, Stride(1, 0).With(Figure.ArmL, 0, 0, -170).With(Figure.ArmR, 0, 0, 120)),
                (0.45f, Stride(-1, 0.04f).With(Figure.ArmL, 0, 0, -120).With(Figure.ArmR, 0, 0, 170)),
                (0.6f, Stride(1, 0).With(Figure.ArmL, 0, 0, -170).With(Figure.ArmR, 0, 0, 120)),
                (0.75f, Stride(-1, 0.04f).With(Figure.ArmL, 0, 0, -150).With(Figure.ArmR, 0, 0, 150)),
                (0.9f, Stride(0, 0).With(Figure.ArmL, 0, 0, -160).With(Figure.ArmR, 0, 0, 160)),
                (1f, Cheer(160, 0))),
            Clip(HappyAfter, 1.2f, WrapMode.Once,
                (0f, Cheer(160, 0)),
                (0.25f, Stand.With(Figure.ArmR, -20, 0, 40).With(Figure.ForearmR, -130).With(Figure.Torso, 10).Hips(0, -0.05f)),
                (0.5f, Cheer(170, 0.05f)),
                (0.75f, Stand.With(Figure.ArmR, -20, 0, 40).With(Figure.ForearmR, -130).With(Figure.Torso, 10).Hips(0, -0.05f)),
                (1f, Cheer(150, 0))),
            Clip(HappyAfter2, 1.6f, WrapMode.Once,
                (0f, Cheer(150, 0)),
                (0.3f, Stand.With(Figure.ArmL, 0, 0, -90).With(Figure.ArmR, 0, 0, 90).With(Figure.Torso, -10).Hips(0, -0.1f)),
                (0.5f, Stand.With(Figure.ArmL, 0, 0, -100).With(Figure.ArmR, 0, 0, 100).With(Figure.Torso, -15).Hips(0, 0.25f)),
                (0.7f, Stand.With(Figure.ArmL, 0, 0, -90).With(Figure.ArmR, 0, 0, 90).Hips(0, -0.05f)),
                (1f, Relaxed)),

            Clip(CrowdIdle, 2f, WrapMode.Once, (0f, Relaxed), (0.5f, Relaxed.With(Figure.Head, 0, 15)), (1f, Relaxed)),
            Clip(Applause, 1.6f, WrapMode.Once, (0f, Clap(20)), (0.125f, Clap(2)), (0.25f, Clap(20)), (0.375f, Clap(2)), (0.5f, Clap(20)), (0.625f, Clap(2)), (0.75f, Clap(20)), (0.875f, Clap(2)), (1f, Clap(20))),
            Clip(Applause2, 1.2f, WrapMode.Once, (0f, Clap(25).With(Figure.ArmL, -120, 0, -25).With(Figure.ArmR, -120, 0, 25)), (0.25f, Clap(3).With(Figure.ArmL, -120, 0, -3).With(Figure.ArmR, -120, 0, 3)), (0.5f, Clap(25).With(Figure.ArmL, -120, 0, -25).With(Figure.ArmR, -120, 0, 25)), (0.75f, Clap(3).With(Figure.ArmL, -120, 0, -3).With(Figure.ArmR, -120, 0, 3)), (1f, Relaxed)),
            Clip(Celebration, 1.8f, WrapMode.Once, (0f, Relaxed), (0.25f, Cheer(160, 0.1f)), (0.5f, Cheer(140, 0)), (0.75f, Cheer(165, 0.1f)), (1f, Relaxed)),
            Clip(Celebration2, 1.5f, WrapMode.Once, (0f, Relaxed), (0.3f, Cheer(90, 0.05f).With(Figure.ForearmL, -100).With(Figure.ForearmR, -100)), (0.6f, Cheer(120, 0)), (1f, Relaxed)),
            Clip(Celebration3, 2f, WrapMode.Once, (0f, Relaxed), (0.2f, Cheer(170, 0.2f)), (0.4f, Cheer(170, 0)), (0.6f, Cheer(170, 0.2f)), (0.8f, Cheer(170, 0)), (1f, Relaxed)),

            Clip(WarmupJog, 0.6f, WrapMode.Loop, (0f, Stride(0.6f, 0)), (0.25f, Stride(0, 0.06f)), (0.5f, Stride(-0.6f, 0)), (0.75f, Stride(0, 0.06f))),
            Clip(WarmupStretch, 2.4f, WrapMode.Loop, (0f, Cheer(170, 0)), (0.25f, Cheer(170, 0).With(Figure.Torso, 0, 0, 25)), (0.5f, Cheer(170, 0)),
                (0.75f, Cheer(170, 0).With(Figure.Torso, 0, 0, -25)), (1f, Cheer(170, 0))),
            Clip(WarmupSquat, 1.6f, WrapMode.Loop, (0f, Relaxed), (0.5f, Crouch.With(Figure.ArmL, -90, 0, -5).With(Figure.ArmR, -90, 0, 5).Hips(0, -0.3f)), (1f, Relaxed)),
        };
        return clips.ToArray();
    }
}
