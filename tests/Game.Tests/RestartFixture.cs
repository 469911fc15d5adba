using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>The real "MatchScene" with play live, and the ways into its throw-ins and corners.</summary>
internal sealed class RestartRun : IDisposable
{
    /// <param name="twoPlayers">A quick match with a second player on the computer's side.</param>
    public RestartRun(bool twoPlayers = false)
    {
        Run = new MatchRun(withSides: true).StartUp();
        if (twoPlayers)
        {
            TwoPlayers.Chosen = true;
            Run.Manager.isQuickMatch = true;
        }
        Run.OpenMatch();
        Runtime.RethrowComponentFaults = true;
        Host.RunSeconds(2.5f);
        Manager.IsGameReady = true; // as the kick-off button does
        Host.RunFrame();
    }

    public MatchRun Run { get; }
    public HeadlessHost Host => Run.Host;
    public GameRuntime Runtime => Run.Runtime;
    public GameManager Manager => Run.Manager;
    public BallScript Ball => Run.Ball;
    public Rigidbody BallBody => Run.BallBody;

    /// <summary>The user's outfield players and the computer's midfielders, in the order the handlers find them.</summary>
    public Transform[] Users => Squad(BallScript.PlayerTag);
    public Transform[] Midfielders => Squad(ComputerOutfieldPlayer.MidfielderTag);

    private Transform[] Squad(string tag)
    {
        var found = Runtime.FindAllWithTag(tag);
        var t = new Transform[found.Length];
        for (int i = 0; i < found.Length; i++) t[i] = found[i].Transform;
        return t;
    }

    public GameObject MainCamera => Run.Object("Main Camera");
    /// <summary>Off between corners, so found through a handler that knows it.</summary>
    public GameObject SetPieceCamera => Users[0].GameObject.GetComponent<PCornerKickHandler>()!.sCam ?? throw new InvalidOperationException("no set-piece camera");
    public RestartSafetyNet Net => Run.Get<RestartSafetyNet>();

    /// <summary>The ball, last owned by <paramref name="lastTag"/>, sent at <paramref name="velocity"/> from <paramref name="from"/>.</summary>
    public void Send(string lastTag, Vector3 from, Vector3 velocity)
    {
        Ball.ownerPlayer = null;
        Ball.lastOwnerTag = lastTag;
        Ball.isKicked = false;
        Ball.Transform.Position = from;
        BallBody.Velocity = velocity;
        BallBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Plays frames until the condition holds; false when it never did.</summary>
    public bool Until(Func<bool> condition, float seconds = 3f) => Host.RunUntil(condition, (int)(seconds * 60f));

    /// <summary>The user's corner at the computer's goal line on the positive side, taken over by the handlers.</summary>
    public PCornerKickHandler UserCorner(float side = 1f)
    {
        Send("", new Vector3(53f, 0.5f, side * 20f), new Vector3(20f, 0f, 0f));
        if (!Until(() => Manager.PlayerGotCornerKick)) throw new InvalidOperationException("no corner for the user");
        Host.RunFrames(3);
        return Users[0].GameObject.GetComponent<PCornerKickHandler>()!;
    }

    /// <summary>The computer's corner at the user's goal line, given by a user player's ball.</summary>
    public OCornerKickHandler ComputerCorner(float side = 1f)
    {
        Send(BallScript.PlayerTag, new Vector3(-53f, 0.5f, side * 20f), new Vector3(-20f, 0f, 0f));
        if (!Until(() => Manager.OpponentGotCornerKick)) throw new InvalidOperationException("no corner for the computer");
        return Midfielders[0].GameObject.GetComponent<OCornerKickHandler>()!;
    }

    /// <summary>The ball dropped just over a touchline where it rests: the trigger sees it enter on the next step.</summary>
    public void CrossTouchline(string lastTag, Vector3 at) => Send(lastTag, at, Vector3.Zero);

    /// <summary>A finger pressed inside a GUI rectangle (GUI coordinates, origin top left) and held.</summary>
    public void Press(int finger, Rect gui) =>
        Host.Input.Press(finger, new Vector2(gui.X + gui.Width / 2f, Runtime.Screen.Height - (gui.Y + gui.Height / 2f)));

    /// <summary>Press, a frame, release, a frame: a tap on a button.</summary>
    public void Tap(Rect gui)
    {
        Press(7, gui);
        Host.RunFrame();
        Host.Input.Release(7);
        Host.RunFrame();
    }

    public void Dispose() => Run.Dispose();
}
