using System.Numerics;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using Xunit.Abstractions;

namespace Touchline.Game.Tests;

/// <summary>
/// Minutes of the Practice kickabout headless at 60 frames per second, both sides and the real
/// user players: first with no input but the kick-off button, then with a scripted user on the
/// joystick and the buttons. Each run keeps the ball in the world and prints what the play was.
/// </summary>
public sealed class KickaboutSoakTests(ITestOutputHelper output)
{
    /// <summary>What a run saw: kick-offs, restarts, goals, who had the ball and how it changed hands.</summary>
    private sealed class Watch
    {
        public int UserKickOffs, ComputerKickOffs, LiveFrames, NetActs;
        public int UserGoals, ComputerGoals, OtherExits;
        /// <summary>Throw-ins and corners given (each counted once, as its flag goes up).</summary>
        public int ThrowIns, Corners;
        public bool ThrowInWas, CornerWas;
        public int UserPossessions, ComputerPossessions, UserPasses, ComputerPasses, Turnovers;
        public int UserShots, UserPassPresses, TacklePresses;
        /// <summary>Goal kicks the keepers took (after a catch or a miss beside the goal); the stop-to-live counts above include their restarts.</summary>
        public int GoalKicks;
        public bool UserKickWas, OpponentKickWas;
        public float Farthest, Highest;
        public bool WasReady;
        public Transform? LastOwner;

        public override string ToString() =>
            $"kick-offs {UserKickOffs} user / {ComputerKickOffs} computer, goals {UserGoals} user / {ComputerGoals} computer, "
            + $"{OtherExits} balls over a line, possessions {UserPossessions} user / {ComputerPossessions} computer, passes kept {UserPasses} user / "
            + $"{ComputerPasses} computer, ball won {Turnovers} times; pressed: pass {UserPassPresses}, shoot {UserShots}, tackle {TacklePresses}; "
            + $"goal kicks {GoalKicks}, throw-ins {ThrowIns}, corners {Corners}, safety net {NetActs}; live {LiveFrames} frames; "
            + $"ball at most {Farthest:F2} m beyond a line and {Highest:F2} m high";
    }

    /// <summary>How far a point lies beyond the nearest line of the pitch (negative inside).</summary>
    private static float Beyond(Vector3 at) =>
        MathF.Max(MathF.Abs(at.X) - Pitch.HalfLength, MathF.Abs(at.Z) - Pitch.HalfWidth);

    private static bool IsUser(Transform t) => t.GameObject.CompareTag(BallScript.PlayerTag);

    /// <summary>Runs one frame and books what happened in it; faults in a component are rethrown by the host.</summary>
    private static void Frame(Kickabout k, RestartSafetyNet net, Watch w, int frame)
    {
        bool turn = PlayerPosition.PlayerTurn;
        k.Frame();

        w.NetActs = net.Acted;
        bool throwIn = k.Manager.OpponentMadeFoul || k.Manager.PlayerMadeFoul;
        bool corner = k.Manager.OpponentGotCornerKick || k.Manager.PlayerGotCornerKick;
        if (throwIn && !w.ThrowInWas) { w.ThrowIns++; w.OtherExits++; w.LastOwner = null; }
        if (corner && !w.CornerWas) { w.Corners++; w.OtherExits++; w.LastOwner = null; }
        (w.ThrowInWas, w.CornerWas) = (throwIn, corner);
        // Goals are counted by the goals' own triggers, not by the referee.
        if (k.Manager.playerTeamGoals != w.UserGoals || k.Manager.opponentTeamGoals != w.ComputerGoals)
        {
            w.UserGoals = k.Manager.playerTeamGoals;
            w.ComputerGoals = k.Manager.opponentTeamGoals;
            w.LastOwner = null;
        }
        bool userKick = KickOn(k, Goalkeepers.UserKeeperName), opponentKick = KickOn(k, Goalkeepers.OpponentKeeperName);
        if (userKick && !w.UserKickWas) w.GoalKicks++;
        if (opponentKick && !w.OpponentKickWas) w.GoalKicks++;
        (w.UserKickWas, w.OpponentKickWas) = (userKick, opponentKick);

        bool ready = k.Manager.IsGameReady;
        if (ready && !w.WasReady)
        {
            if (turn) w.UserKickOffs++;
            else w.ComputerKickOffs++;
        }
        w.WasReady = ready;
        if (ready) w.LiveFrames++;

        var owner = k.Ball.ownerPlayer;
        if (owner != null && owner != w.LastOwner)
        {
            if (IsUser(owner)) w.UserPossessions++;
            else w.ComputerPossessions++;
            if (w.LastOwner != null)
            {
                if (IsUser(owner) != IsUser(w.LastOwner)) w.Turnovers++;
                else if (IsUser(owner)) w.UserPasses++;
                else w.ComputerPasses++;
            }
            w.LastOwner = owner;
        }

        var at = k.Ball.Transform.Position;
        Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"the ball left the world at frame {frame}");
        Assert.True(at.Y > -0.2f, $"the ball sank to {at} at frame {frame}");
        w.Farthest = MathF.Max(w.Farthest, Beyond(at));
        w.Highest = MathF.Max(w.Highest, at.Y);
    }

    private static bool KickOn(Kickabout k, string keeper) =>
        k.Host.FindRequired(keeper).GetComponent<Restarts.GolieKick>()!.Enabled;

    /// <summary>Holds a finger on a button area for one frame; it lifts on the next.</summary>
    private sealed class Finger(Kickabout k, int id)
    {
        public bool Down { get; private set; }

        public void Tap(Rect gui)
        {
            k.Host.Input.Press(id, new Vector2(gui.X + gui.Width / 2f, k.Runtime.Screen.Height - (gui.Y + gui.Height / 2f)));
            Down = true;
        }

        public void LiftIfDown()
        {
            if (!Down) return;
            k.Host.Input.Release(id);
            Down = false;
        }
    }

    private static bool KickOffButtonShown(Kickabout k) =>
        PlayerPosition.PlayerTurn && !k.Manager.IsGameReady && !PauseController.isPaused
        && Vector3.Distance(k.Starter.Position, k.Ball.Transform.Position) < 1.5f;

    [Fact]
    public void Five_minutes_with_the_users_players_steering_themselves_run_without_faults_and_keep_the_ball_on_or_near_the_pitch()
    {
        var k = new Kickabout(withSound: true, realUsers: true);
        var net = k.Runtime.FindComponent<RestartSafetyNet>()!;
        var finger = new Finger(k, 1);
        var w = new Watch();
        const int frames = 5 * 60 * 60;
        for (int frame = 0; frame < frames; frame++)
        {
            // The user only presses the kick-off button, whenever it is there to press.
            if (finger.Down) finger.LiftIfDown();
            else if (KickOffButtonShown(k)) finger.Tap(k.KickOff.KickOffButtonRect());
            Frame(k, net, w, frame);
        }
        output.WriteLine(w.ToString());
        output.WriteLine($"kick cues {k.Kicks}");

        // A ball over a line is stopped by a goal's net, the miss and corner volumes or the touchline boards, so it never gets far.
        Assert.True(w.Farthest < RestartScenery.BoardsZ - Pitch.HalfWidth, w.ToString());
        Assert.Equal(0, w.NetActs);
        Assert.True(w.Highest < 25f, w.ToString());
        Assert.True(w.UserKickOffs >= 1, w.ToString());
        // Play is restarted more than once: balls over a line, goals, or the keepers' goal kicks.
        Assert.True(w.OtherExits + w.UserGoals + w.ComputerGoals + w.GoalKicks >= 2, w.ToString());
        Assert.True(w.LiveFrames > frames / 2, w.ToString());
        // Both sides play the ball: the user's chaser takes it, the computer wins it back.
        Assert.True(w.UserPossessions >= 5 && w.ComputerPossessions >= 5, w.ToString());
        Assert.True(k.Kicks > 10, $"only {k.Kicks} kicks in five minutes");
    }

    [Fact]
    public void Two_minutes_of_a_scripted_user_on_the_joystick_and_buttons_run_without_faults_and_play_restarts_from_kick_offs_and_goal_kicks()
    {
        var k = new Kickabout(withSound: true, realUsers: true);
        var net = k.Runtime.FindComponent<RestartSafetyNet>()!;
        var buttons = VirtualButtons.For(k.Runtime);
        var finger = new Finger(k, 1);
        var w = new Watch();
        const int frames = 2 * 60 * 60;
        int holding = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            finger.LiftIfDown();
            var controlled = Controlled(k);
            var ballAt = k.Ball.Transform.Position;
            bool owns = k.Ball.ownerPlayer == controlled.Transform;
            holding = owns ? holding + 1 : Math.Min(holding, 0);
            // Towards the ball, or with it towards the computer's goal.
            var aim = (owns ? new Vector3(Pitch.HalfLength, 0f, 0f) : ballAt) - controlled.Transform.Position;
            var axes = new Vector2(aim.X, aim.Z);
            k.Host.Input.JoystickAxes = axes.LengthSquared() > 1e-6f ? Vector2.Normalize(axes) : Vector2.Zero;

            if (!finger.Down && frame % 2 == 0)
            {
                if (KickOffButtonShown(k)) finger.Tap(k.KickOff.KickOffButtonRect());
                // Within shooting range of the computer's goal a shot, else a pass after a second on the ball.
                else if (owns && controlled.Transform.Position.X > 15f && holding > 20 && buttons.TryGet(TouchButtonNames.Shoot, out var shoot))
                {
                    finger.Tap(shoot);
                    w.UserShots++;
                    holding = -60;
                }
                else if (owns && holding > 60 && buttons.TryGet(TouchButtonNames.Pass, out var pass))
                {
                    finger.Tap(pass);
                    w.UserPassPresses++;
                    holding = -60;
                }
                else if (!owns && frame % 60 == 0 && k.Ball.ownerPlayer != null && buttons.TryGet(TouchButtonNames.Tackle, out var tackle))
                {
                    finger.Tap(tackle);
                    w.TacklePresses++;
                }
            }
            Frame(k, net, w, frame);
        }
        output.WriteLine(w.ToString());
        output.WriteLine($"kick cues {k.Kicks}");

        Assert.True(w.Farthest < RestartScenery.BoardsZ - Pitch.HalfWidth, w.ToString());
        Assert.Equal(0, w.NetActs);
        Assert.True(w.Highest < 25f, w.ToString());
        // The user kicks off; the computer's side restarts play too, by a kick-off (after the
        // user's goal or a ball the user put out) or, now that the keepers save the shots and
        // take the misses beside the goals, by a goal kick.
        Assert.True(w.UserKickOffs >= 1 && w.ComputerKickOffs + w.GoalKicks >= 1, w.ToString());
        Assert.True(w.UserShots + w.UserPassPresses >= 5, w.ToString());
        Assert.True(w.UserPossessions >= 5 && w.ComputerPossessions >= 5, w.ToString());
    }

    /// <summary>The user's player the controls steer: the owner of the ball, else the one nearest to it.</summary>
    private static Player Controlled(Kickabout k)
    {
        var nearest = k.UserPlayers[0];
        float best = float.MaxValue;
        foreach (var p in k.UserPlayers)
        {
            if (k.Ball.ownerPlayer == p.Transform) return p;
            float d = Vector3.Distance(p.Transform.Position, k.Ball.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        return nearest;
    }
}
