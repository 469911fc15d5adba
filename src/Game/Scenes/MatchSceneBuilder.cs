using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// "MatchScene" as far as the match core reaches: on the stage (<see cref="StageBuilder"/>: pitch,
/// goals, ball, the match camera on the clock's object), the clock and half texts, the scoreboard,
/// the pause panel, the two match dialogs and the celebration.
/// </summary>
public static class MatchSceneBuilder
{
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
        runtime.CreateObject("ActionReplay").AddComponent<Touchline.Game.Decor.ActionReplay>();
        Decorations.Airship(runtime);
        Decorations.RailCamera(runtime, match.Ball.Transform, Pitch.HalfWidth + 2f, Pitch.HalfLength - 5f);

        // Every ball that leaves the pitch is a goal, a goal kick, a corner or a throw-in.
        if (withSides)
        {
            RestartScenery.Add(runtime, match.Sides!, match.Keepers!, camera);
            AddSafetyNet(runtime, match.Keepers!, match.Sides!.Computer.KickOff);
            SecondPlayerScenery.AddIfChosen(runtime);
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
        ball.look = runtime.Find(StageBuilder.BallLookName)?.Transform;
        var rim = runtime.CreateObject("BallRim").AddComponent<MeshRenderer>();
        rim.Mesh = Stadium.BallMesh;
        rim.Material = new Material(new Color(0.05f, 0.05f, 0.07f), name: "BallRim") { Unlit = true };
        rim.Transform.Position = match.Ball.Transform.Position;
        ball.rim = rim.Transform;
        var mark = obj.AddComponent<Touchline.Game.Decor.ControlledMark>();
        mark.ring = runtime.Find(ObjectNames.Highlight)?.Transform;
        mark.marker = runtime.Find(UserSide.ControlledMarkerName, includeInactive: true)?.Transform;
        var joystick = runtime.Find(ObjectNames.Joystick)?.GetComponent<Joystick>();
        obj.AddComponent<Touchline.Game.Decor.ControlsUnderPanels>().joystick = joystick;
        var placement = obj.AddComponent<Touchline.Game.Decor.BannerPlacement>();
        placement.banner = runtime.FindComponent<AttackDirections>();
        placement.mark = mark;
        placement.radar = runtime.FindComponent<Touchline.Game.Decor.Radar>();
        placement.joystick = joystick;
    }


    /// <summary>The last resort for a ball that escapes the stadium or a stoppage nobody owns (it logs each time it acts).</summary>
    public static RestartSafetyNet AddSafetyNet(GameRuntime runtime, GoalkeeperPair keepers, Team.OpponentPosition strikerKickOff)
    {
        var net = runtime.CreateObject("RestartSafetyNet").AddComponent<RestartSafetyNet>();
        net.strikerKickOff = strikerKickOff;
        net.userKeeper = keepers.User;
        net.userKick = keepers.UserKick;
        net.opponentKeeper = keepers.Opponent;
        net.opponentKick = keepers.OpponentKick;
        return net;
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
        view.Background = StageBuilder.SkyColor;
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
