using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// The "Practice" kickabout run headless at 60 frames per second, with the process-wide state
/// reset first. Unless a test asks for the real user players, the user's figures only stand: their
/// <see cref="Player"/> is switched off before its first frame (the switch the set pieces use), so
/// they are bodies in the computer's way and on its passing lines. Helpers place the ball and
/// players and keep the ones a test does not need out of play (deactivated before the first
/// frame, so no tag search finds them).
/// </summary>
internal sealed class Kickabout
{
    private static readonly Material TestKit = new(Color.White);

    /// <param name="realUsers">The user's players steer themselves by their own rules instead of standing.</param>
    public Kickabout(bool withSound = false, float frameTime = 1f / 60f, bool reset = true, bool realUsers = false)
    {
        if (reset) ProcessState.Reset();
        Host = new HeadlessHost(GameScenes.CreateRegistry());
        Host.FrameTime = frameTime;
        // The sound manager comes from the start-up scene and lives on, as in the game.
        if (withSound && !Host.Open(GameScenes.StartUp).RunUntil(() => Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 600))
            throw new InvalidOperationException("the start-up scene never opened the main menu");
        Host.Open(PracticeScene.Name);
        var strikers = new List<AI_Striker>();
        Runtime.FindComponents(strikers);
        Striker = strikers[0];
        var mids = new List<AI_MidfielderScript>();
        Runtime.FindComponents(mids);
        Midfielders = mids.ToArray();
        Defender = Runtime.FindComponent<AI_DefenderScript>()!;
        Ball = Runtime.FindComponent<BallScript>()!;
        KickOff = Runtime.FindComponent<PlayerPosition>()!;
        Starter = KickOff.Transform;
        StrikerKickOff = Striker.GetComponent<OpponentPosition>()!;
        var users = Runtime.FindAllWithTag(BallScript.PlayerTag);
        Users = Array.ConvertAll(users, u => u.Transform);
        UserPlayers = Array.ConvertAll(users, u => u.GetComponent<Player>()!);
        if (!realUsers) foreach (var p in UserPlayers) p.Enabled = false;
        AttackTarget = Host.FindRequired("ComputerAttackTarget").Transform;
        ClearanceTarget = Host.FindRequired("ComputerClearanceTarget").Transform;
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public GameManager Manager => GameManager.SharedObject();
    public AI_Striker Striker { get; }
    public OpponentPosition StrikerKickOff { get; }
    public AI_MidfielderScript[] Midfielders { get; }
    public AI_DefenderScript Defender { get; }
    public BallScript Ball { get; }
    public Rigidbody BallBody => Ball.GetComponent<Rigidbody>()!;
    public Transform Starter { get; }
    public PlayerPosition KickOff { get; }
    /// <summary>Every user-side player in role order, the starter first.</summary>
    public Transform[] Users { get; }
    public Player[] UserPlayers { get; }
    public Transform AttackTarget { get; }
    public Transform ClearanceTarget { get; }
    public RecordingAudioOutput Audio => Host.Audio;

    /// <summary>Keeps only these computer players (and no user figures unless listed) in the scene.</summary>
    public Kickabout Only(params Component[] keep)
    {
        foreach (var o in Runtime.Objects)
        {
            if (o.Tag is not ("AIStriker" or "AIMidfiielder" or "AIDefender" or "Player")) continue;
            bool kept = false;
            foreach (var k in keep) if (k.GameObject == o) kept = true;
            if (!kept) o.SetActive(false);
        }
        return this;
    }

    /// <summary>Keeps these user figures too (call after <see cref="Only"/>).</summary>
    public Kickabout WithUsers(params Transform[] users)
    {
        foreach (var u in users) u.GameObject.SetActive(true);
        return this;
    }

    public AI_Striker AddStriker(Vector3 at) => ComputerSide.AddPlayer<AI_Striker>(Runtime, ComputerSide.StrikerTag, at, AttackTarget, TestKit);
    public AI_MidfielderScript AddMidfielder(Vector3 at) => ComputerSide.AddPlayer<AI_MidfielderScript>(Runtime, ComputerSide.MidfielderTag, at, AttackTarget, TestKit);
    public AI_DefenderScript AddDefender(Vector3 at) => ComputerSide.AddPlayer<AI_DefenderScript>(Runtime, ComputerSide.DefenderTag, at, ClearanceTarget, TestKit);

    /// <summary>Runs past the ball's pick-up and take gates (2 s after the last change) with play stopped.</summary>
    public Kickabout PastTheGates()
    {
        Host.RunSeconds(2.2f);
        return this;
    }

    public Kickabout Live()
    {
        Manager.IsGameReady = true;
        return this;
    }

    public void Frame() => Host.RunFrame();
    public void Frames(int n) => Host.RunFrames(n);
    public void Seconds(float s) => Host.RunSeconds(s);

    public void PlaceBall(Vector3 at)
    {
        Ball.ownerPlayer = null;
        Ball.Transform.Position = at;
        BallBody.Velocity = Vector3.Zero;
        BallBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Hands the ball to an owner directly, as a tackle that the gates let through would.</summary>
    public void GiveBall(Component owner) => GiveBall(owner.Transform);

    public void GiveBall(Transform owner)
    {
        Ball.ownerPlayer = owner;
        Ball.lastOwnerTag = owner.GameObject.Tag;
        Ball.Transform.Position = owner.Position + 0.5f * owner.Forward + new Vector3(0f, Pitch.BallRadius, 0f);
        BallBody.Velocity = Vector3.Zero;
    }

    public static void Put(Component who, Vector3 at, float yaw = 270f) => Put(who.Transform, at, yaw);

    public static void Put(Transform who, Vector3 at, float yaw = 270f)
    {
        who.Position = at;
        who.Rotation = Rotations.Euler(0f, yaw, 0f);
    }

    public static bool Playing(Component who, string clip) => who.GetComponent<Animation>()!.IsPlaying(clip);

    public int Kicks => Audio.CountOf(CueClips.Kick);
    public int Whistles => Audio.CountOf(CueClips.Whistle2);

    /// <summary>Elevation in degrees of a direction above the ground.</summary>
    public static float Elevation(Vector3 v) => MathF.Asin(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * Rotations.Rad2Deg;

    /// <summary>Angle in degrees between two directions seen from above.</summary>
    public static float FlatAngle(Vector3 a, Vector3 b) => Rotations.AngleBetween(a with { Y = 0f }, b with { Y = 0f });
}
