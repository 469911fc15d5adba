using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Decor;
using Touchline.Platform;

namespace Touchline.Game.Scenes.Kit;

/// <summary>The decorations a scene can carry, one line each in its builder.</summary>
public static class Decorations
{
    /// <summary>Sets every crowd under <paramref name="stadium"/> cheering: each spectator draws its own clips.</summary>
    public static void Cheer(Transform stadium)
    {
        var crowds = new List<CrowdPoser>();
        stadium.GameObject.GetComponentsInChildren(crowds, includeInactive: true);
        foreach (var crowd in crowds)
            if (crowd.GetComponent<AudienceScript>() == null) crowd.GameObject.AddComponent<AudienceScript>();
    }

    /// <summary>
    /// A picture showing a side's chosen flag (the user's when <paramref name="userSide"/>, else the
    /// computer's); until a team is chosen it shows the side's default team's flag.
    /// </summary>
    public static UiImage TeamFlag(GameRuntime runtime, string name, bool userSide, Vector2 anchor, Vector2 size, Transform? parent = null, int? order = null)
    {
        var picture = Ui.Picture(runtime, name, anchor, size, Color.White, parent, order: order);
        picture.Sprite = Teams.FlagSprite(userSide ? UserSide.DefaultTeam : UserSide.DefaultOpponentTeam);
        picture.PreserveAspect = true;
        if (userSide) picture.GameObject.AddComponent<flag1script>();
        else picture.GameObject.AddComponent<flag2script>();
        return picture;
    }

    /// <summary>
    /// The scoreboard's two flags, each with its side's short name under it, that change places
    /// for the second half. <paramref name="anchor"/> and <paramref name="boardWidth"/> are the board's.
    /// </summary>
    public static (UiImage User, UiImage Computer) ScoreboardFlags(GameRuntime runtime, Transform scoreboard, Vector2 anchor, float boardWidth,
        string userShortName, string computerShortName)
    {
        var user = BoardFlag(runtime, "ScoreboardFlag1", true, scoreboard, anchor, boardWidth, userShortName);
        user.GameObject.AddComponent<scoreFieldFlagePosition>();
        user.GameObject.Transform.LocalPosition = new Vector3(ScoreboardFlagPlaces.Left, 0, 0);
        var computer = BoardFlag(runtime, "ScoreboardFlag2", false, scoreboard, anchor, boardWidth, computerShortName);
        computer.GameObject.AddComponent<scorefieldFlagePosition2>();
        computer.GameObject.Transform.LocalPosition = new Vector3(ScoreboardFlagPlaces.Right, 0, 0);
        return (user, computer);
    }

    private static UiImage BoardFlag(GameRuntime runtime, string name, bool userSide, Transform scoreboard, Vector2 anchor, float boardWidth, string shortName)
    {
        var flag = TeamFlag(runtime, name, userSide, anchor, new Vector2(42, 28), scoreboard, Ui.OverlayOrder);
        var label = Ui.Text(runtime, name + "Name", shortName, anchor, new Vector2(60, 20), 16, flag.Transform, Ui.OverlayOrder);
        label.Offset = new Vector2(0, 30);
        label.GameObject.AddComponent<TextScaling>().fontSize = 16;
        flag.GameObject.AddComponent<BoardSpacePicture>().BoardWidth = boardWidth;
        return flag;
    }

    /// <summary>An airship circling high over the centre spot (once every 6 s of game time).</summary>
    public static GameObject Airship(GameRuntime runtime, Transform? parent = null, float radius = 70f, float height = 38f)
    {
        var pivot = runtime.CreateObject("AirshipPivot", parent);
        pivot.Transform.Position = new Vector3(0, height, 0);
        var ship = runtime.CreateObject("Airship", parent);
        ship.Transform.Position = new Vector3(radius, height, 0);
        // Nose along the way round: circling +y anticlockwise seen from above moves it towards -z at +x.
        ship.Transform.Rotation = Rotations.Euler(0, 180, 0);
        var r = ship.AddComponent<MeshRenderer>();
        r.Mesh = AirshipLooks.Mesh;
        r.Material = new Material(Color.White, null, "Airship");
        var circling = ship.AddComponent<aaa>();
        circling.pivot = pivot.Transform;
        circling.y = 1f;
        return ship;
    }

    /// <summary>
    /// A television camera on a rail along the far touchline: its carriage follows the ball's x and
    /// its head turns to the ball.
    /// </summary>
    public static GameObject RailCamera(GameRuntime runtime, Transform ball, float railZ, float halfLength, Transform? parent = null)
    {
        var mark = runtime.CreateObject("TvRailMark", parent);
        var rail = mark.AddComponent<TouchlineRail>();
        rail.target = ball;
        rail.railZ = railZ;
        rail.halfLength = halfLength;
        mark.Transform.Position = new Vector3(0, 0, railZ);

        var carriage = runtime.CreateObject("TvCamera", parent);
        carriage.Transform.Position = new Vector3(0, 0, railZ);
        var body = carriage.AddComponent<MeshRenderer>();
        body.Mesh = TvCameraLooks.Carriage;
        body.Material = new Material(Color.White, null, "Tv camera");
        var head = runtime.CreateObject("TvCameraHead", carriage.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var headLooks = head.AddComponent<MeshRenderer>();
        headLooks.Mesh = TvCameraLooks.Head;
        headLooks.Material = body.Material;
        var aim = carriage.AddComponent<pointTheTargetForTank>();
        aim.model = head.Transform;
        aim.player = ball;
        aim.positionPlayer = mark.Transform;
        return carriage;
    }

    /// <summary>
    /// A substitute warming up in a kit: the keys A, B and C switch between its jog, stretch and
    /// squats. Only for scenes where those keys steer nothing else.
    /// </summary>
    public static GameObject WarmUpFigure(GameRuntime runtime, string name, Material kit, Vector3 place, float yaw, Transform? parent = null)
    {
        var figure = Figure.Build(runtime, name, kit, parent);
        Place.At(figure, place, yaw);
        var machine = figure.AddComponent<Animator>();
        machine.Controller = WarmUpStates.Controller;
        figure.AddComponent<animationControllernew>();
        return figure;
    }
}

/// <summary>The warm-up figure's states: standing, then whichever warm-up's parameter is up.</summary>
public static class WarmUpStates
{
    public const string Standing = "Standing";
    public const string Jog = "Jog";
    public const string Stretch = "Stretch";
    public const string Squats = "Squats";

    /// <summary>A parameter counts as up above this (the keys set 0.2 and 0).</summary>
    public const float Threshold = 0.1f;

    public static AnimatorController Controller => ControllerLazy.Value;
    private static readonly Lazy<AnimatorController> ControllerLazy = new(() =>
    {
        var c = new AnimatorController();
        c.AddState(Standing, Clips.Idle);
        var jog = c.AddState(Jog, Clips.WarmupJog);
        var stretch = c.AddState(Stretch, Clips.WarmupStretch);
        var squats = c.AddState(Squats, Clips.WarmupSquat);
        c.AddTransition(null, jog, new FloatCondition(animationControllernew.Warmup1, FloatTest.Greater, Threshold));
        c.AddTransition(null, stretch, new FloatCondition(animationControllernew.Warmup2, FloatTest.Greater, Threshold));
        c.AddTransition(null, squats, new FloatCondition(animationControllernew.Warmup3, FloatTest.Greater, Threshold));
        return c;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
