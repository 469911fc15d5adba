using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "MatchScene" as far as the match core reaches: pitch, goals, ball, the match camera on the
/// clock's object, the clock and half texts, the scoreboard, the pause panel and the two match
/// dialogs. The objects the rules act on carry the colliders; the stadium's looks (grass, goal
/// frames and nets, boards, stands and crowd, the ball's patches) come from the content builders.
/// </summary>
public static class MatchSceneBuilder
{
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

    /// <param name="withSides">False leaves the players, the keepers and their restarts out: the match core alone, for its tests.</param>
    public static void Build(GameRuntime runtime, bool quickHalf, bool withSides = true) => Build(runtime, MatchLengths.Of(quickHalf), withSides);

    /// <param name="length">The match length: the rules' quick or normal halves, or one of the desktop's in between.</param>
    public static void Build(GameRuntime runtime, MatchLength length, bool withSides = true)
    {
        SceneDefaults.ApplyIfOpenedFirst(runtime, SceneDefaults.Stage.Match);
        Difficulty.ApplyStored(runtime.Settings);
        var parts = new MatchParts { Sides = withSides, Keepers = withSides, Clock = true, QuickHalf = length.QuickHalf, ClockStep = length.ClockStep };
        MatchAssembly.Assemble(runtime, parts, match => BuildMatchObjects(runtime, match, withSides));
    }

    /// <summary>The match's own objects: the celebration, the overlays and dialogs, the scene flow and the restarts' scenery.</summary>
    private static void BuildMatchObjects(GameRuntime runtime, AssembledMatch match, bool withSides)
    {
        var camera = match.Camera;
        BuildCelebration(runtime, camera.GetComponent<Camera>()!);

        var scoreboard = BuildScoreTimeGui(runtime);
        var pausePanel = BuildPausePanel(runtime);
        var halfTime = BuildResultDialog(runtime, "HalfTimeDialog", "Half time");
        var matchEnd = BuildResultDialog(runtime, "MatchEndDialog", "Full time");

        var blocker = camera.AddComponent<OtherDialoguesActive>();
        blocker.matchCompleted = matchEnd;
        blocker.halfCompleted = halfTime;

        var ui = runtime.CreateObject("UI_Manager").AddComponent<UI_Manager>();
        ui.PausePanel = pausePanel;
        ui.Scoreboard = scoreboard;
        ui.halfTimeDialog = halfTime;
        ui.matchEndDialog = matchEnd;
        MatchButtons.Add(runtime, scoreboard, pausePanel, halfTime, matchEnd);
        BuildAttackDirections(runtime);
        // A cup match's result is recorded when its full-time dialog comes up.
        runtime.CreateObject("CupResult").AddComponent<CupResultRecorder>();
        runtime.CreateObject("Radar").AddComponent<Touchline.Game.Decor.Radar>();
        Decorations.Airship(runtime);
        Decorations.RailCamera(runtime, match.Ball.Transform, Pitch.HalfWidth + 2f, Pitch.HalfLength - 5f);

        // Every ball that leaves the pitch is a goal, a goal kick, a corner or a throw-in.
        if (withSides)
        {
            RestartScenery.Add(runtime, match.Sides!, match.Keepers!, camera);
            AddSafetyNet(runtime, match.Keepers!);
        }
        StatisticsScreenBuilder.AddObserver(runtime);
        AddReadability(runtime, match);
    }

    /// <summary>
    /// What keeps the match readable, made last so it acts after the cameras have moved: the
    /// cameras kept in the stadium's open space, the ball never drawn too small, the controlled
    /// player marked, the joystick out of the way of a panel.
    /// </summary>
    private static void AddReadability(GameRuntime runtime, AssembledMatch match)
    {
        var obj = runtime.CreateObject("Readability");
        obj.AddComponent<Touchline.Game.Decor.CamerasInsideStadium>();
        var ball = obj.AddComponent<Touchline.Game.Decor.ReadableBall>();
        ball.look = runtime.Find(BallLookName)?.Transform;
        var rim = runtime.CreateObject("BallRim").AddComponent<MeshRenderer>();
        rim.Mesh = Stadium.BallMesh;
        rim.Material = new Material(new Color(0.05f, 0.05f, 0.07f), name: "BallRim") { Unlit = true };
        rim.Transform.Position = match.Ball.Transform.Position;
        ball.rim = rim.Transform;
        var mark = obj.AddComponent<Touchline.Game.Decor.ControlledMark>();
        mark.ring = runtime.Find(ObjectNames.Highlight)?.Transform;
        mark.marker = runtime.Find(UserSide.ControlledMarkerName)?.Transform;
        var joystick = runtime.Find(ObjectNames.Joystick)?.GetComponent<Joystick>();
        obj.AddComponent<Touchline.Game.Decor.ControlsUnderPanels>().joystick = joystick;
        var placement = obj.AddComponent<Touchline.Game.Decor.BannerPlacement>();
        placement.banner = runtime.FindComponent<AttackDirections>();
        placement.mark = mark;
        placement.radar = runtime.FindComponent<Touchline.Game.Decor.Radar>();
        placement.joystick = joystick;
    }

    public const string BallLookName = "BallLook";

    /// <summary>The last resort for a ball that escapes the stadium or a stoppage nobody owns (it logs each time it acts).</summary>
    public static RestartSafetyNet AddSafetyNet(GameRuntime runtime, GoalkeeperPair keepers)
    {
        var net = runtime.CreateObject("RestartSafetyNet").AddComponent<RestartSafetyNet>();
        net.userKeeper = keepers.User;
        net.userKick = keepers.UserKick;
        net.opponentKeeper = keepers.Opponent;
        net.opponentKick = keepers.OpponentKick;
        return net;
    }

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
    /// The celebration stage in front of the main stand: a camera (off until a goal) looking along
    /// the touchline at two figures, the user's side's and the computer's, in the two sides' shared kits.
    /// </summary>
    private static void BuildCelebration(GameRuntime runtime, Camera matchCamera)
    {
        var stage = runtime.CreateObject("GoalCeleberation");
        stage.Transform.Position = CelebrationCameraAt;
        stage.Transform.LookAt(CelebrationLookAt);
        var view = stage.AddComponent<Camera>();
        view.FieldOfView = 45f;
        view.Background = SkyColor;
        var figures = new GameObject[2];
        var kits = new[] { KitMaterials.Team1HDMaterial, KitMaterials.Team2HDMaterial };
        for (int i = 0; i < figures.Length; i++)
        {
            var figure = Figure.Build(runtime, i == 0 ? "UserCelebrationFigure" : "ComputerCelebrationFigure", kits[i]);
            Place.At(figure, CelebrationStart, 90f);
            figure.AddComponent<CPlayerScript>();
            figures[i] = figure;
        }
        var manager = stage.AddComponent<GoalCeleberationManager>();
        manager.mCamera = matchCamera;
        manager.players = figures;
    }

    /// <summary>Where the celebration figures start their run (along +x, near the far touchline) and where its camera stands.</summary>
    public static readonly Vector3 CelebrationStart = new(-5f, 0f, 32f);
    public static readonly Vector3 CelebrationCameraAt = new(-1f, 2f, 24f);
    public static readonly Vector3 CelebrationLookAt = new(-1f, 1.1f, 32f);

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

    internal static void BuildPauseController(GameRuntime runtime)
    {
        var pause = runtime.CreateObject("PauseController");
        pause.Transform.Position = PauseController.PlayingPosition;
        var label = runtime.CreateObject("PausedLabel", pause.Transform);
        var text = label.AddComponent<UiText>();
        text.Text = "PAUSED";
        text.FontSize = 40;
        text.Size = new Vector2(300, 60);
        // Read with the object's viewport offset: at (0.5, 0.48) the label sits near the centre.
        text.Anchor = new Vector2(0f, 1f);
        text.Order = 30;
        pause.AddComponent<PauseController>();
        pause.AddComponent<ViewportPlacement>();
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

    /// <summary>The score-and-time display; returns its scoreboard group.</summary>
    private static GameObject BuildScoreTimeGui(GameRuntime runtime)
    {
        var overlay = runtime.CreateObject("ScoreTimeGuiController");
        overlay.Transform.Position = ScoreTimeGuiController.PlayingPosition;

        var scoreboard = runtime.CreateObject("Scoreboard", overlay.Transform);
        var board = Ui.Picture(runtime, "ScoreboardBack", new Vector2(0.5f, 0.05f), new Vector2(360, 48), new Color(0f, 0f, 0f, 0.6f), scoreboard.Transform);
        board.Order = 10;
        var score = Ui.Text(runtime, "ScoreField", "0 - 0", new Vector2(0.5f, 0.05f), new Vector2(120, 44), 30, scoreboard.Transform, Ui.OverlayOrder);
        var field = score.GameObject.AddComponent<ScoreFieldController>();
        field.playerGoals = true;
        field.oppositeGoals = true;
        var ballIcon = Ui.Picture(runtime, "ScoreboardBall", new Vector2(0.5f, 0.05f), new Vector2(24, 24), Color.White, scoreboard.Transform);
        ballIcon.Sprite = BallIcon.Value;
        ballIcon.Offset = new Vector2(-150, 0);
        ballIcon.GameObject.AddComponent<BallRotation>();
        var manager = GameManager.SharedObject();
        Decorations.ScoreboardFlags(runtime, scoreboard.Transform, board.Anchor, board.Size.X, manager.playerTeamShortName, manager.opponentTeamShortName);

        // The clock's group hangs from the left edge by fixed offsets (which scale with the height,
        // as the sizes do), so clock, half and scoreboard keep their spacing at any window shape.
        var clockBack = Ui.Picture(runtime, "ClockBack", new Vector2(0f, 0.05f), new Vector2(220, 48), new Color(0f, 0f, 0f, 0.6f), overlay.Transform);
        clockBack.Offset = new Vector2(16 + 110, 0);
        clockBack.Order = 10;
        var clock = Ui.Text(runtime, "TimeField", "00:00", new Vector2(0f, 0.05f), new Vector2(120, 40), 28, overlay.Transform, Ui.OverlayOrder);
        clock.Offset = new Vector2(16 + 70, 0);
        clock.GameObject.AddComponent<TimeFieldController>();
        var half = Ui.Text(runtime, "HalfInfo", "1st", new Vector2(0f, 0.05f), new Vector2(60, 40), 24, overlay.Transform, Ui.OverlayOrder);
        half.Offset = new Vector2(16 + 180, 0);
        half.GameObject.AddComponent<HalfInfoController>();

        overlay.AddComponent<ScoreTimeGuiController>();
        overlay.AddComponent<ViewportPlacement>();
        return scoreboard;
    }

    /// <summary>The two labels that say at each kick-off which way each side attacks, low on the screen.</summary>
    private static void BuildAttackDirections(GameRuntime runtime)
    {
        var obj = runtime.CreateObject("AttackDirections");
        var hint = obj.AddComponent<AttackDirections>();
        hint.backing = Ui.Picture(runtime, "AttackBacking", new Vector2(0.5f, 0.78f), new Vector2(660, 40), new Color(0f, 0f, 0f, 0.5f), obj.Transform, order: Ui.OverlayOrder - 1);
        hint.leftLabel = Ui.Text(runtime, "AttackLeft", "", new Vector2(0.5f, 0.78f), new Vector2(300, 40), 24, obj.Transform, Ui.OverlayOrder);
        hint.leftLabel.Offset = new Vector2(-160, 0);
        hint.leftLabel.Alignment = TextAnchor.MiddleRight;
        hint.rightLabel = Ui.Text(runtime, "AttackRight", "", new Vector2(0.5f, 0.78f), new Vector2(300, 40), 24, obj.Transform, Ui.OverlayOrder);
        hint.rightLabel.Offset = new Vector2(160, 0);
        hint.rightLabel.Alignment = TextAnchor.MiddleLeft;
        hint.rightLabel.Color = hint.leftLabel.Color = new Color(1f, 0.97f, 0.8f);
    }

    private static GameObject BuildPausePanel(GameRuntime runtime)
    {
        var panel = runtime.CreateObject("PausePanel", null, active: false);
        var back = Ui.Picture(runtime, "PausePanelBack", new Vector2(0.5f, 0.5f), new Vector2(420, 400), new Color(0.02f, 0.03f, 0.05f, 0.92f), panel.Transform);
        back.Order = 20;
        back.Offset = new Vector2(0, 36); // down: the buttons, switches and options sit below the label
        var standing = Ui.Text(runtime, "PausePanelScore", "0 - 0", new Vector2(0.5f, 0.38f), new Vector2(400, 40), 26, panel.Transform, Ui.OverlayOrder);
        standing.Order = 21;
        standing.GameObject.AddComponent<PausedScoreLine>();
        // The "PAUSED" label itself belongs to the pause controller's object; the buttons come with the match's buttons.
        return panel;
    }

    /// <summary>The half-time or full-time dialog: a title and the result (the buttons come with the match's buttons).</summary>
    private static GameObject BuildResultDialog(GameRuntime runtime, string name, string title)
    {
        var dialog = runtime.CreateObject(name, null, active: false);
        Ui.Picture(runtime, name + "Back", new Vector2(0.5f, 0.5f), new Vector2(460, 320), new Color(0.02f, 0.03f, 0.05f, 0.94f), dialog.Transform).Order = 20;
        Ui.Text(runtime, name + "Title", title, new Vector2(0.5f, 0.34f), new Vector2(400, 60), 40, dialog.Transform, Ui.OverlayOrder).Order = 21;
        var result = Ui.Text(runtime, name + "Result", "0 - 00", new Vector2(0.5f, 0.48f), new Vector2(300, 70), 52, dialog.Transform, Ui.OverlayOrder);
        result.Order = 21;
        result.GameObject.AddComponent<MatchResult>();
        return dialog;
    }

    private static readonly Lazy<Sprite> BallIcon = new(PaintBallIcon, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A small round ball for the scoreboard: white with a dark patch in the middle and five round it.</summary>
    private static Sprite PaintBallIcon()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "Ball icon") { Smooth = true };
        var centre = new Vector2(size / 2f - 0.5f);
        Span<Vector2> patches = stackalloc Vector2[6];
        patches[0] = centre;
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f - MathF.PI / 2f;
            patches[i + 1] = centre + 12.5f * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x, y);
                float r = Vector2.Distance(p, centre);
                if (r > 15.5f) { texture.SetPixel(x, y, new Color32(0, 0, 0, 0)); continue; }
                bool patch = false;
                foreach (var c in patches) patch |= Vector2.Distance(p, c) < 4.5f;
                byte v = r > 14.5f ? (byte)60 : patch ? (byte)30 : (byte)245;
                texture.SetPixel(x, y, new Color32(v, v, v));
            }
        texture.Apply();
        return new Sprite(texture);
    }
}
