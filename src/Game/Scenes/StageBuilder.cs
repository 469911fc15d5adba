using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// The stage every match-like scene stands on: the pitch the ball rolls on, both goals with their
/// posts, nets and triggers, the stadium's looks, the ball (its mass, drag and bounce) and the
/// match camera that follows it.
/// </summary>
public static class StageBuilder
{
    /// <summary>The ball's look, a child of the ball's body (the match's readability scales it).</summary>
    public const string BallLookName = "BallLook";

    public const float PostThickness = 0.12f;
    public const float NetThickness = 0.1f;

    // The kicks are impulses of 150 to 2500. At 100 a full shot (2500) reaches 25 and is held to
    // the limit of 20, a 20 m pass (1900) leaves at 19, a kick-off (1200) at 12 and a goal kick
    // (2000) at 20, while the computer's small repeated impulses (150 to 300 per frame) add up to
    // a brisk pass over a few frames: every kick lands in a lively range under the limit.
    public const float BallMass = 100f;
    // Velocity falls by about 1 % per step (e^-0.5t): a 19 m/s pass covers 20 m in about 1.5 s and
    // arrives at 9 m/s; a free ball rolls out in a few seconds instead of crossing the pitch.
    public const float BallDrag = 0.5f;
    public const float BallBounciness = 0.6f;

    public const float CameraHeight = 14f;
    public const string BallNetContactName = ObjectNames.BallNetContact;
    public static readonly Color SkyColor = new(0.55f, 0.72f, 0.92f);

    /// <summary>
    /// What every match-like scene stands on: the sun, the pitch, both goals ("PlayerGoal" at
    /// x = -55, "OpponentGoal" at x = 55) and the ball on the centre spot, which it returns. With
    /// goal detection each goal has its goal trigger and its net's volume; the user's goal trigger
    /// hands the kick-off after a computer goal to <paramref name="starter"/>, and each goal trigger
    /// knows the keeper of its goal from <paramref name="keepers"/>.
    /// </summary>
    public static GameObject BuildStage(GameRuntime runtime, GameObject? starter, bool goalDetection = true, GoalkeeperPair? keepers = null)
    {
        BuildPitch(runtime);
        var userGoal = BuildGoal(runtime, ObjectNames.UserGoal, -1f);
        var computerGoal = BuildGoal(runtime, ObjectNames.OpponentGoal, 1f);
        BuildStadiumLooks(runtime);
        if (goalDetection)
        {
            var pgt = GoalTrigger<PGTController>(runtime, userGoal, -1f);
            pgt.starterPlayer = starter;
            pgt.Golie = keepers?.User.GameObject;
            var ogt = GoalTrigger<OGTController>(runtime, computerGoal, 1f);
            ogt.Golie = keepers?.Opponent.GameObject;
            NetVolume(runtime, userGoal, -1f, ObjectNames.UserGoalFrame);
            NetVolume(runtime, computerGoal, 1f, ObjectNames.OpponentGoalFrame);
        }
        return BuildBall(runtime);
    }

    /// <summary>
    /// The goal trigger: the mouth of the goal from where the ball is wholly over the line to the
    /// back of the net, between the posts and under the bar.
    /// </summary>
    private static T GoalTrigger<T>(GameRuntime runtime, GameObject goal, float side) where T : Component, new()
    {
        var obj = runtime.CreateObject(typeof(T).Name, goal.Transform);
        float from = 2f * Pitch.BallRadius, to = Pitch.GoalDepth + Pitch.NetGive;
        obj.Transform.LocalPosition = new Vector3(side * 0.5f * (from + to), Pitch.GoalHeight * 0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(to - from, Pitch.GoalHeight, 2f * Pitch.GoalHalfWidth);
        box.IsTrigger = true;
        return obj.AddComponent<T>();
    }

    /// <summary>The volume round a goal's net in which the ball bends it: the whole goal and a margin outside the net.</summary>
    private static void NetVolume(GameRuntime runtime, GameObject goal, float side, string lookName)
    {
        var obj = runtime.CreateObject("NetVolume", goal.Transform);
        const float margin = 0.5f;
        float depth = Pitch.GoalDepth + Pitch.NetGive + margin;
        obj.Transform.LocalPosition = new Vector3(side * 0.5f * depth, 0.5f * (Pitch.GoalHeight + margin), 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(depth, Pitch.GoalHeight + margin, 2f * (Pitch.GoalHalfWidth + margin));
        box.IsTrigger = true;
        var net = obj.AddComponent<Goal_Script>();
        net.red = runtime.Find(ObjectNames.Stadium)!.Transform.Find(lookName)!.Find(ObjectNames.Net)!.GameObject.GetComponent<MeshRenderer>();
    }

    /// <summary>
    /// Everything that is only looked at: sun, grass, goal frames and nets, boards, stands, crowd.
    /// The grass is renamed so that "Pitch" finds the ground the ball rolls on.
    /// </summary>
    private static void BuildStadiumLooks(GameRuntime runtime)
    {
        var stadium = runtime.CreateObject(ObjectNames.Stadium);
        Stadium.BuildGround(runtime, stadium.Transform, ObjectNames.UserGoalFrame, ObjectNames.OpponentGoalFrame);
        stadium.Transform.Find(ObjectNames.Pitch)!.GameObject.Name = ObjectNames.Grass;
        Decorations.Cheer(stadium.Transform);
    }

    private static void BuildPitch(GameRuntime runtime)
    {
        var pitch = runtime.CreateObject(ObjectNames.Pitch);
        var ground = pitch.AddComponent<BoxCollider>();
        // A thick slab with its top at y = 0, reaching past the goals and the touchlines.
        ground.Size = new Vector3(2f * (Pitch.HalfLength + 15f), 1f, 2f * (Pitch.HalfWidth + 15f));
        ground.Center = new Vector3(0f, -0.5f, 0f);
        ground.Friction = 0.6f;
    }

    /// <summary>A goal on the line x = side x 55: posts and crossbar the ball bounces off, and a net that stops it.</summary>
    private static GameObject BuildGoal(GameRuntime runtime, string name, float side)
    {
        var goal = runtime.CreateObject(name);
        goal.Transform.Position = new Vector3(side * Pitch.HalfLength, 0f, 0f);
        var t = goal.Transform;

        float postX = side * PostThickness * 0.5f;
        Box(runtime, t, "LeftPost", new Vector3(postX, Pitch.GoalHeight * 0.5f, -Pitch.GoalHalfWidth - PostThickness * 0.5f),
            new Vector3(PostThickness, Pitch.GoalHeight, PostThickness), stopsBall: false);
        Box(runtime, t, "RightPost", new Vector3(postX, Pitch.GoalHeight * 0.5f, Pitch.GoalHalfWidth + PostThickness * 0.5f),
            new Vector3(PostThickness, Pitch.GoalHeight, PostThickness), stopsBall: false);
        Box(runtime, t, "Crossbar", new Vector3(postX, Pitch.GoalHeight + PostThickness * 0.5f, 0f),
            new Vector3(PostThickness, PostThickness, 2f * Pitch.GoalHalfWidth + 2f * PostThickness), stopsBall: false);

        // The net gives: the ball is stopped a little behind the net's mesh, so it presses into
        // the net and bends it on its way.
        float depth = Pitch.GoalDepth + Pitch.NetGive;
        float netMidX = side * depth * 0.5f;
        float sideZ = Pitch.GoalHalfWidth + Pitch.NetGive;
        Box(runtime, t, "BackNet", new Vector3(side * (depth + NetThickness * 0.5f), Pitch.GoalHeight * 0.5f, 0f),
            new Vector3(NetThickness, Pitch.GoalHeight, 2f * sideZ), stopsBall: true);
        Box(runtime, t, "LeftSideNet", new Vector3(netMidX, Pitch.GoalHeight * 0.5f, -sideZ - NetThickness * 0.5f),
            new Vector3(depth, Pitch.GoalHeight, NetThickness), stopsBall: true);
        Box(runtime, t, "RightSideNet", new Vector3(netMidX, Pitch.GoalHeight * 0.5f, sideZ + NetThickness * 0.5f),
            new Vector3(depth, Pitch.GoalHeight, NetThickness), stopsBall: true);
        // The roof falls from just above the crossbar to the back, so that a ball dropping on the
        // goal never comes to rest up there: it rolls off behind, where the miss trigger takes it.
        // Its top stays above the goal trigger all the way back (a ball lying on it is no goal).
        float fall = RoofFrontTop - RoofBackTop;
        float tilt = MathF.Atan2(fall, depth);
        var roofTopMiddle = new Vector3(netMidX, RoofBackTop + fall * 0.5f, 0f);
        var down = new Vector3(-side * MathF.Sin(tilt), -MathF.Cos(tilt), 0f);
        var roof = Box(runtime, t, "RoofNet", roofTopMiddle + down * (NetThickness * 0.5f),
            new Vector3(depth / MathF.Cos(tilt), NetThickness, 2f * sideZ), stopsBall: true);
        roof.Transform.LocalRotation = Rotations.Euler(0f, 0f, -side * tilt * Rotations.Rad2Deg);
        return goal;
    }

    /// <summary>The net roof's top over the goal line, just above the crossbar, and at the back of the net.</summary>
    public const float RoofFrontTop = Pitch.GoalHeight + PostThickness + 0.04f;
    public const float RoofBackTop = Pitch.GoalHeight + 0.01f;

    private static GameObject Box(GameRuntime runtime, Transform parent, string name, Vector3 localPosition, Vector3 size, bool stopsBall)
    {
        var part = runtime.CreateObject(name, parent);
        part.Transform.LocalPosition = localPosition;
        var box = part.AddComponent<BoxCollider>();
        box.Size = size;
        box.Bounciness = stopsBall ? 0f : 0.5f;
        if (stopsBall) part.AddComponent<ColliderStopTheBall>();
        return part;
    }

    private static GameObject BuildBall(GameRuntime runtime)
    {
        var ball = runtime.CreateObject("SoccerBall");
        ball.Tag = BallScript.BallTag;
        ball.Transform.Position = new Vector3(0f, Pitch.BallRadius, 0f);
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = BallMass;
        body.Drag = BallDrag;
        body.AngularDrag = 0.5f;
        var collider = ball.AddComponent<SphereCollider>();
        collider.Radius = Pitch.BallRadius;
        collider.Bounciness = BallBounciness;
        collider.Friction = 0.4f;
        ball.AddComponent<BallScript>();
        ball.AddComponent<BallvelocityScript>();
        // The patches turn with the ball; the look is a child so the ball keeps its own name and tag.
        Stadium.BuildBall(runtime, BallLookName, ball.Transform).Tag = Tags.Untagged;
        // What a net feels: a trigger the size of the ball, on a child tagged "Ball" (the ball
        // itself carries "TheSoccerBall"), moving with the ball's body.
        var contact = runtime.CreateObject(BallNetContactName, ball.Transform);
        contact.Tag = Goal_Script.BallContactTag;
        var feel = contact.AddComponent<SphereCollider>();
        feel.Radius = Pitch.BallRadius;
        feel.IsTrigger = true;
        return ball;
    }

    public static GameObject BuildCamera(GameRuntime runtime, GameObject rig, GameObject ball)
    {
        var camera = Place.Camera(runtime, ObjectNames.MainCamera, 50f, SkyColor, rig.Transform).GameObject;
        var follow = camera.AddComponent<FollowCamera>();
        follow.Target = ball.Transform;
        // "Behind" is along the rig's facing, which the clock turns to the watched side each half.
        follow.FacingFrom = rig.Transform;
        follow.Distance = 30f;
        follow.Height = CameraHeight;
        camera.Transform.Position = ball.Transform.Position + new Vector3(0f, CameraHeight, -30f);
        return camera;
    }
}
