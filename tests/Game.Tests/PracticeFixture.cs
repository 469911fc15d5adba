using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// The "Practice" pitch with the user's side alone and play live (the builder the scene shares
/// with the kickabout), headless at 60 frames per second, with helpers to stand the players
/// and the ball where a case needs them and to touch the buttons where the players drew them.
/// </summary>
internal sealed class PracticeRun : IDisposable
{
    /// <summary>Far corner spots: out of pass range and far from the ball, one per role.</summary>
    public static readonly Vector3[] OutOfTheWay =
    {
        new(-54f, 0f, 36f), new(-54f, 0f, -36f), new(-52f, 0f, 36f), new(-52f, 0f, -36f), new(-50f, 0f, 36f), new(-50f, 0f, -36f),
    };

    /// <summary>The spots of <see cref="OutOfTheWay"/> with one role standing somewhere else.</summary>
    public static Vector3[] OutOfTheWayBut(Player.PlayerType type, Vector3 at)
    {
        var spots = (Vector3[])OutOfTheWay.Clone();
        spots[(int)type] = at;
        return spots;
    }

    /// <summary>The name the tests give the pitch with the user's side alone; the game has no such scene.</summary>
    public const string UserSideOnly = "PracticeUserSideOnly";

    private readonly MatchRun run;

    /// <param name="withSound">Starts the sound manager first (so the kick cue can be heard), without letting it open the menu.</param>
    /// <param name="spots">Where the six players stand before their first frame (so these are their home spots too).</param>
    /// <param name="beforeOpen">Runs once the process-wide state is reset, before the scene is built.</param>
    public PracticeRun(bool withSound = false, Vector3[]? spots = null, Vector3? ballAt = null, Action? beforeOpen = null)
    {
        run = new MatchRun();
        beforeOpen?.Invoke();
        if (withSound)
        {
            Host.Open(GameScenes.StartUp);
            Host.RunFrame();
            AudioManager.LiveForTests!.CancelInvoke();
        }
        Runtime.Scenes.Registry.Add(UserSideOnly, PracticeScene.BuildUserSideOnly);
        Host.Open(UserSideOnly);
        Players = new Player[6];
        foreach (var p in Runtime.FindAllWithTag(Player.PlayerTag)) Players[(int)p.GetComponent<Player>()!.playerType] = p.GetComponent<Player>()!;
        if (spots != null) for (int i = 0; i < 6; i++) Players[i].Transform.Position = spots[i];
        if (ballAt is Vector3 b) BallTransform.Position = b;
        Host.RunFrame();
    }

    public HeadlessHost Host => run.Host;
    public GameRuntime Runtime => run.Runtime;
    public GameManager Manager => run.Manager;
    public ScriptedInput Input => Host.Input;
    public Player[] Players { get; }
    public Player this[Player.PlayerType type] => Players[(int)type];
    public BallScript Ball => run.Ball;
    public Rigidbody BallBody => run.BallBody;
    public Transform BallTransform => Runtime.FindWithTag(BallScript.BallTag)!.Transform;
    public Transform Highlight => run.Object(Player.HighlightName).Transform;
    public int KickCues => run.PlayedCount(CueClips.Kick);

    /// <summary>Stands a player at a spot facing a yaw (degrees; 90 faces +x).</summary>
    public void Place(Player player, Vector3 at, float yaw = 90f)
    {
        player.Transform.Position = at;
        player.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
    }

    /// <summary>Every other player stands still where he is (his component off, as during a set piece); he still counts as a team-mate.</summary>
    public void FreezeAllBut(params Player[] moving)
    {
        foreach (var p in Players) p.Enabled = Array.IndexOf(moving, p) >= 0;
    }

    /// <summary>Runs frames until the game clock has moved on by this many seconds.</summary>
    public void RunFor(float seconds)
    {
        double until = Runtime.Time.TimeExact + seconds - 1e-6;
        while (Runtime.Time.TimeExact < until) Host.RunFrame();
    }

    /// <summary>Runs frames until the ball is let go (at most two seconds).</summary>
    public void RunUntilTheBallIsFree() => Assert.True(Host.RunUntil(() => Ball.ownerPlayer == null, 120), "the ball was never let go");

    /// <summary>A still ball lying on the grass at (x, z).</summary>
    public void PlaceBall(float x, float z)
    {
        BallTransform.Position = new Vector3(x, Pitch.BallRadius, z);
        BallBody.Velocity = Vector3.Zero;
    }

    /// <summary>Hands the ball to a player at once (the ball's pick-up gate is opened first).</summary>
    public void GiveBall(Player player)
    {
        Ball.SetFree();
        Ball.lastTime = Runtime.Time.Time - 10f;
        Ball.SetOwnerIfPossible(player.Transform);
        Assert.Same(player.Transform, Ball.ownerPlayer);
    }

    /// <summary>A touch position (pixels, origin bottom left) at the middle of a GUI rectangle (origin top left).</summary>
    public Vector2 TouchAt(Rect gui) => new(gui.X + gui.Width / 2f, Runtime.Screen.Height - (gui.Y + gui.Height / 2f));

    /// <summary>A finger goes down on a button for a frame, then lifts on the next one.</summary>
    public void Tap(int finger, Rect button)
    {
        Input.Press(finger, TouchAt(button));
        Host.RunFrame();
        Input.Release(finger);
        Host.RunFrame();
    }

    public bool IsPlaying(Player player, string clip) => player.GetComponent<Animation>()!.IsPlaying(clip);

    /// <summary>The textures the GUI pass drew this frame.</summary>
    public List<Texture2D> DrawnTextures()
    {
        var drawn = new List<Texture2D>();
        foreach (var c in Runtime.Gui.Commands)
            if (c.Kind == GuiCommandKind.Texture && c.Texture != null) drawn.Add(c.Texture);
        return drawn;
    }

    public void Dispose() => run.Dispose();
}
