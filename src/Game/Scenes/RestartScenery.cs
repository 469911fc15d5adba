using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>What the throw-ins and corners of a scene with both sides are made of.</summary>
public sealed record RestartSet(
    PCornerTriggerController UserCornerTrigger,
    OCornerTriggerController OpponentCornerTrigger,
    FoulTriggerController NearTouchlineTrigger,
    FoulTriggerController FarTouchlineTrigger,
    GameObject SetPieceCamera,
    GameObject NearBoards,
    GameObject FarBoards);

/// <summary>
/// The scene side of throw-ins and corners: the out-of-play volumes along both goal lines (wide of
/// the goal kicks' miss triggers) and both touchlines, the set-piece camera, the boards the foul
/// handlers stand up again, and the wiring of every user outfield player's and computer
/// midfielder's set-piece handlers to them.
/// </summary>
public static class RestartScenery
{
    public const string UserCornerTriggerName = "PlayerCornerTrigger";
    public const string OpponentCornerTriggerName = "OpponentCornerTrigger";
    public const string NearTouchlineTriggerName = "NearTouchlineTrigger";
    public const string FarTouchlineTriggerName = "FarTouchlineTrigger";
    public const string SetPieceCameraName = "SetPieceCamera";
    public const string NearBoardsName = "NearTouchlineBoards";
    public const string FarBoardsName = "FarTouchlineBoards";

    /// <summary>
    /// How far the volumes reach beyond their line. At the speed limit the ball covers 0.4 m in a
    /// physics step, so a volume this deep is never stepped over even without the platform's
    /// swept check of the ball's path (which catches a ball that does).
    /// </summary>
    public const float TriggerDepth = 3.6f;
    /// <summary>Above any lob the speed limit allows (20 m/s straight up rises about 20 m).</summary>
    public const float TriggerHeight = 25f;

    /// <summary>
    /// The set-piece camera trails the taker this far behind and above it. From beside a corner
    /// flag, looking along the taker's facing at the ball, it keeps the taker and the ball in the
    /// lower middle and the receivers, some 40 m off in front of the goal, in the upper part.
    /// </summary>
    public const float CameraDistance = 9f;
    public const float CameraHeight = 4.5f;
    /// <summary>...and this far to the side, towards the middle of the pitch, so that the taker does not hide the ball.</summary>
    public const float CameraSide = 3.5f;

    /// <summary>The touchline boards (the advertising boards' row along each touchline) stop a ball that has gone out.</summary>
    public const float BoardsZ = Pitch.HalfWidth + Content.Stadium.BoardsGap;
    public const float BoardsHeight = 0.9f;
    public const float BoardsThickness = 0.12f;
    public const float BoardsHalfLength = Pitch.HalfLength + 3f;

    /// <summary>Adds the volumes, the camera and the boards, and wires both sides' handlers to them.</summary>
    public static RestartSet Add(GameRuntime runtime, BothSides sides, GoalkeeperPair keepers, GameObject matchCamera)
    {
        var userCorner = CornerTrigger<PCornerTriggerController>(runtime, UserCornerTriggerName, -1f);
        userCorner.Golie = keepers.User.GameObject;
        var opponentCorner = CornerTrigger<OCornerTriggerController>(runtime, OpponentCornerTriggerName, 1f);
        opponentCorner.Golie = keepers.Opponent.GameObject;
        var near = TouchlineTrigger(runtime, NearTouchlineTriggerName, -1f);
        var far = TouchlineTrigger(runtime, FarTouchlineTriggerName, 1f);

        var nearBoards = Boards(runtime, NearBoardsName, -1f);
        var farBoards = Boards(runtime, FarBoardsName, 1f);
        var setPieceCamera = SetPieceCamera(runtime);

        foreach (var user in sides.Users)
        {
            var hand = HandOf(user.GameObject);
            var foul = user.GetComponent<PlayerFoulHandler>()!;
            foul.foulWall1 = nearBoards.Transform;
            foul.foulWall2 = farBoards.Transform;
            foul.LeftHand = hand;
            foul.passButton = ButtonImages.Pass;
            foul.passButtonSel = ButtonImages.PassPressed;
            var corner = user.GetComponent<PCornerKickHandler>()!;
            corner.passButton = ButtonImages.Pass;
            corner.passButtonSel = ButtonImages.PassPressed;
            corner.mCam = matchCamera;
            corner.sCam = setPieceCamera;
        }
        foreach (var midfielder in sides.Computer.Midfielders)
        {
            var foul = midfielder.GetComponent<OpponentFoulHandler>()!;
            foul.foulWall1 = nearBoards.Transform;
            foul.foulWall2 = farBoards.Transform;
            foul.LeftHand = HandOf(midfielder.GameObject);
            var corner = midfielder.GetComponent<OCornerKickHandler>()!;
            corner.mCam = matchCamera;
            corner.sCam = setPieceCamera;
        }
        return new RestartSet(userCorner, opponentCorner, near, far, setPieceCamera, nearBoards, farBoards);
    }

    private static Transform HandOf(GameObject player) =>
        player.Transform.FindDeep(Content.Figure.LeftHand) ?? throw new InvalidOperationException($"'{player.Name}' has no hand to throw in with.");

    /// <summary>
    /// Over the goal line x = side x 55, from where the ball has wholly crossed it: two volumes, one
    /// each side of the goal, from the edge of the miss trigger out past the touchline (the corner
    /// square beyond both lines is the goal line's).
    /// </summary>
    private static T CornerTrigger<T>(GameRuntime runtime, string name, float side) where T : Component, new()
    {
        var trigger = runtime.CreateObject(name);
        float inner = Pitch.HalfLength + 2f * Pitch.BallRadius;
        trigger.Transform.Position = new Vector3(side * (inner + TriggerDepth * 0.5f), 0f, 0f);
        float from = Goalkeepers.MissTriggerHalfWidth, to = TouchlineTriggerOuter;
        float mid = 0.5f * (from + to);
        Volume(trigger, new Vector3(0f, TriggerHeight * 0.5f, -mid), new Vector3(TriggerDepth, TriggerHeight, to - from));
        Volume(trigger, new Vector3(0f, TriggerHeight * 0.5f, mid), new Vector3(TriggerDepth, TriggerHeight, to - from));
        return trigger.AddComponent<T>();
    }

    /// <summary>Where the touchline volumes end, short of the boards.</summary>
    public const float TouchlineTriggerOuter = Pitch.HalfWidth + 2f * Pitch.BallRadius + TriggerDepth;

    /// <summary>
    /// Beyond the touchline z = side x 37.5, from where the ball has wholly crossed it, along the
    /// whole line up to where the goal lines' volumes begin.
    /// </summary>
    private static FoulTriggerController TouchlineTrigger(GameRuntime runtime, string name, float side)
    {
        var trigger = runtime.CreateObject(name);
        float inner = Pitch.HalfWidth + 2f * Pitch.BallRadius;
        trigger.Transform.Position = new Vector3(0f, 0f, side * (inner + TriggerDepth * 0.5f));
        float length = 2f * (Pitch.HalfLength + 2f * Pitch.BallRadius);
        Volume(trigger, new Vector3(0f, TriggerHeight * 0.5f, 0f), new Vector3(length, TriggerHeight, TriggerDepth));
        return trigger.AddComponent<FoulTriggerController>();
    }

    private static void Volume(GameObject trigger, Vector3 center, Vector3 size)
    {
        var box = trigger.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
    }

    /// <summary>
    /// The foul handlers' two wall objects are the solid rows of boards along the touchlines (their
    /// looks are the stadium's advertising boards): a ball that goes out stops at them instead of
    /// rolling on into the stands. They stand all match; each throw-in's hand-back only makes sure.
    /// </summary>
    private static GameObject Boards(GameRuntime runtime, string name, float side)
    {
        var boards = runtime.CreateObject(name);
        boards.Transform.Position = new Vector3(0f, BoardsHeight * 0.5f, side * BoardsZ);
        var box = boards.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f * BoardsHalfLength, BoardsHeight, BoardsThickness);
        box.Bounciness = 0f;
        boards.AddComponent<ColliderStopTheBall>();
        return boards;
    }

    /// <summary>Off until a corner: a follow camera whose target the corner handlers set to the taker.</summary>
    private static GameObject SetPieceCamera(GameRuntime runtime)
    {
        var obj = runtime.CreateObject(SetPieceCameraName, null, active: false);
        var view = obj.AddComponent<Camera>();
        view.FieldOfView = 50f;
        view.Background = StageBuilder.SkyColor;
        var follow = obj.AddComponent<FollowCamera>();
        follow.Distance = CameraDistance;
        follow.Height = CameraHeight;
        follow.Side = CameraSide;
        // Snaps behind the taker: the camera comes on far from where it was last.
        follow.Damping = 0f;
        return obj;
    }
}
