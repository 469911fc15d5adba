/*
 * Plays corners and goal-line goal kicks in a running match and checks the outcome frame by frame.
 * Each test builds its own RestartRun, brings about a restart by sending the ball over a line or
 * through UserCorner or ComputerCorner, then advances frames with Until, RunFrame or Tap before
 * reading state. The manager's corner flags serve as the clock: one is set when the corner is
 * given, and its clearing marks the kick. Velocities and facings must therefore be read as soon as
 * that flag clears, before another frame moves the ball or hands control back.
 */
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>Corners and the goal kicks given on the goal lines, in the real "MatchScene".</summary>
public sealed class CornerKickTests
{
    /// <summary>
    /// In these cases "Player" stands for the user's side and all the other tags, the empty one
    /// included, give the opposite result. On the user's line (-1) "Player" means a corner against
    /// the user and the rest a goal kick; on the computer's line (+1) the two outcomes swap.
    /// </summary>
    [Theory]
    // which goal line (-1 the user's, +1 the computer's), the ball's last owner, corner (else goal kick)
    [InlineData(-1f, "Player", true)]
    [InlineData(-1f, "AIMidfiielder", false)]
    [InlineData(-1f, "AIStriker", false)]
    [InlineData(-1f, "Hand", false)]
    [InlineData(-1f, "", false)]
    [InlineData(1f, "Player", false)]
    [InlineData(1f, "AIDefender", true)]
    [InlineData(1f, "Hand", true)]
    [InlineData(1f, "", true)]
    public void A_ball_over_a_goal_line_wide_of_the_goal_is_a_corner_or_a_goal_kick_by_its_last_toucher(float line, string lastTag, bool corner)
    {
        using var r = new RestartRun();
        var userKick = r.Run.Get<PlayerGolieKick>();
        var opponentKick = r.Run.Get<OpponentGolieKick>();
        // The ball starts 2 short of the line and moves towards it at 20 a second, so it needs
        // about a tenth of a second. At z = 20 it passes well outside the posts.
        r.Send(lastTag, new Vector3(line * 53f, 0.5f, 20f), new Vector3(line * 20f, 0f, 0f));
        Assert.True(r.Until(() => r.Manager.foulPosition.X == line * 55f), "the ball never reached the corner volume");

        // The kick is taken from the corner on the ball's side, not from where it crossed: z = 20
        // becomes 37.3.
        Assert.Equal(new Vector3(line * 55f, 0f, 37.3f), r.Manager.foulPosition);
        Assert.Equal(Vector3.Zero, r.BallBody.Velocity);
        Assert.Null(r.Ball.ownerPlayer);
        bool userLine = line < 0f;
        Assert.Equal(corner && userLine, r.Manager.OpponentGotCornerKick);
        Assert.Equal(corner && !userLine, r.Manager.PlayerGotCornerKick);
        // A goal kick enables the kicker of the side whose line was crossed; a corner must leave
        // both kickers disabled.
        Assert.Equal(!corner && userLine, userKick.Enabled);
        Assert.Equal(!corner && !userLine, opponentKick.Enabled);
        Assert.Equal(!corner && userLine, r.Manager.OpponentMissedGoal);
        Assert.Equal(!corner && !userLine, r.Manager.PlayerMissedGoal);
        Assert.True(r.Manager.IsGameReady, "a ball over the line does not stop play");
    }

    [Theory]
    [InlineData(-0.01f, -37.3f)]
    [InlineData(0f, 37.3f)]
    public void The_corner_point_takes_the_side_of_the_ball_as_it_enters(float z, float cornerZ)
    {
        // With the volume placed at z = -20, both balls lie on the same side of it, yet -0.01 must
        // give -37.3 and 0 must give +37.3. The sign of the ball's own z decides, and exactly zero
        // counts as positive.
        using var r = new RestartRun();
        // The volume moved to where the ball is dropped, away from any goal: only the side of the ball counts.
        var trigger = r.Run.Get<OCornerTriggerController>();
        trigger.Transform.Position = new Vector3(20f, 0f, -20f);
        r.Send("", new Vector3(20f, 1f, z), Vector3.Zero);
        Assert.True(r.Until(() => r.Manager.PlayerGotCornerKick, 0.2f));
        // X stays 55 although the volume was moved to 20, so the corner's x does not follow the
        // volume.
        Assert.Equal(new Vector3(55f, 0f, cornerZ), r.Manager.foulPosition);
    }

    [Fact]
    public void At_the_users_corner_the_taker_stands_beside_the_ball_under_the_set_piece_camera_with_the_receivers_in_front_of_the_goal()
    {
        using var r = new RestartRun();
        var taker = r.UserCorner();
        Assert.Same(r.Users[0], taker.Transform);
        // The taker stands 1.7 beyond the corner point, at 39 against 37.3.
        Assert.Equal(new Vector3(55f, 0f, 39f), taker.Transform.Position);
        var toBall = r.Ball.Transform.Position - taker.Transform.Position;
        Assert.True(Rotations.AngleBetween(taker.Transform.Forward, toBall) < 0.5f, "the taker does not look at the ball");
        Assert.False(r.MainCamera.ActiveSelf);
        Assert.True(r.SetPieceCamera.ActiveSelf);
        Assert.Same(taker.Transform, r.SetPieceCamera.GetComponent<FollowCamera>()!.Target);

        // Mirrored about the goal line: the user's attackers in front of the computer's goal,
        // the computer's defenders between them and the goal.
        var users = r.Users;
        Assert.Equal(new Vector3(47f, 0f, -2f), users[1].Position);
        Assert.Equal(new Vector3(45f, 0f, 2f), users[2].Position);
        Assert.Equal(new Vector3(50f, 0f, 0f), users[3].Position);
        var mids = r.Midfielders;
        // Each midfielder shares the z of the user player at the same index and stands 3 farther
        // from the goal line, such as 44 against 47.
        Assert.Equal(new Vector3(44f, 0f, -2f), mids[1].Position);
        Assert.Equal(new Vector3(42f, 0f, 2f), mids[2].Position);
        Assert.Equal(new Vector3(47f, 0f, 0f), mids[3].Position);
        // Everybody else faces the corner point.
        foreach (var other in new[] { users[4], users[5], mids[0] })
        {
            var toCorner = r.Manager.foulPosition - other.Position;
            Assert.True(Rotations.AngleBetween(other.Forward, toCorner with { Y = 0f }) < 0.5f, $"{other.Name} does not face the corner");
        }
    }

    [Fact]
    public void At_the_computers_corner_the_users_defenders_stand_between_the_receivers_and_their_goal()
    {
        using var r = new RestartRun();
        r.ComputerCorner(side: -1f);
        // Two frames let the players take their places, and are far too few for the kick to leave
        // and move them on.
        r.Host.RunFrames(2);
        Assert.Equal(new Vector3(-55f, 0f, -37.3f), r.Manager.foulPosition);
        Assert.Equal(new Vector3(-55f, 0f, -39f), r.Midfielders[0].Position);
        var users = r.Users;
        // The same distances as at the user's corner with x negated: the user's players are again
        // 3 nearer the goal line than the midfielders of the same index.
        Assert.Equal(new Vector3(-47f, 0f, -2f), users[1].Position);
        Assert.Equal(new Vector3(-45f, 0f, 2f), users[2].Position);
        Assert.Equal(new Vector3(-50f, 0f, 0f), users[3].Position);
        var mids = r.Midfielders;
        Assert.Equal(new Vector3(-44f, 0f, -2f), mids[1].Position);
        Assert.Equal(new Vector3(-42f, 0f, 2f), mids[2].Position);
        Assert.Equal(new Vector3(-47f, 0f, 0f), mids[3].Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_joystick_walks_the_taker_round_the_ball_but_never_more_than_three_from_its_spot(float h)
    {
        using var r = new RestartRun();
        var taker = r.UserCorner();
        var spot = new Vector3(55f, 0f, 39f);
        r.Host.Input.JoystickAxes = new Vector2(h, 0f);
        float farthest = 0f;
        // Eight seconds at 60 frames a second, with the stick held throughout. The largest
        // distance is kept from all frames, so a brief step past the limit is caught even if the
        // taker comes back.
        for (int i = 0; i < 60 * 8; i++)
        {
            r.Host.RunFrame();
            farthest = MathF.Max(farthest, Vector3.Distance(taker.Transform.Position, spot));
        }
        Assert.True(farthest > 2.5f, $"the taker hardly moved ({farthest:F2})");
        // The margin of 1.1 / 60, about 0.018, allows for one frame's step past the limit of 3.
        Assert.True(farthest <= 3f + 1.1f / 60f, $"the taker got {farthest:F2} from its spot");
        // Walking sideways while looking at the ball goes round it: the distance to the ball grows only a little.
        Assert.True(Vector3.Distance(taker.Transform.Position, r.Ball.Transform.Position) < 3.5f);
    }

    [Fact]
    public void Pressing_and_releasing_the_pass_button_kicks_once_95_hundredths_later_with_2200_twenty_degrees_above_the_takers_facing()
    {
        using var r = new RestartRun();
        var taker = r.UserCorner();
        // Kick sounds may already have been played on the way to the corner, so later counts are
        // compared with this one.
        int kicksBefore = r.Run.PlayedCount(CueClips.Kick);
        r.Tap(taker.passButtonRect);
        float released = r.Runtime.Time.Time;
        Assert.True(taker.throwing);
        Assert.True(taker.GetComponent<Animation>()!.IsPlaying(Clips.CornerKick));

        // A second press and release during the wait changes nothing.
        r.Host.RunFrames(10);
        r.Tap(taker.passButtonRect);
        // One running sequence means the second tap, made well inside the wait, did not queue
        // another kick.
        Assert.Equal(1, r.Runtime.Sequences.Count);

        Assert.True(r.Until(() => !r.Manager.PlayerGotCornerKick, 2f), "the kick never left");
        float kicked = r.Runtime.Time.Time;
        // Released on the second frame of the tap; the kick's wait is counted from there.
        Assert.InRange(kicked - released, PCornerKickHandler.KickDelay - 1.5f / 60f, PCornerKickHandler.KickDelay + 1.5f / 60f);
        // The expected direction comes from the taker's facing in the frame of the kick. Taking 20
        // from the pitch angle raises the forward direction, since a positive pitch looks down.
        var e = taker.Transform.EulerAngles;
        var expected = Rotations.Rotate(Rotations.Euler(e.X - 20f, e.Y, e.Z), Rotations.Forward);
        var v = r.BallBody.Velocity;
        // The 2200 acts as an impulse, so the ball's speed is 2200 divided by its mass.
        Assert.Equal(2200f / StageBuilder.BallMass, v.Length(), 2);
        Assert.True(Rotations.AngleBetween(v, expected) < 0.1f, $"the kick went {v}, not {expected}");
        Assert.True(r.Manager.IsGameReady);
        Assert.Equal(kicksBefore + 1, r.Run.PlayedCount(CueClips.Kick));
        // Longer than the kick's delay, so a kick left over from the second tap would be heard by
        // now.
        r.Host.RunSeconds(1.5f);
        Assert.Equal(kicksBefore + 1, r.Run.PlayedCount(CueClips.Kick));
    }

    [Fact]
    public void The_computer_kicks_its_corner_at_once_to_a_receiver_picked_at_random_facing_the_ball_until_the_kick()
    {
        var chosen = new HashSet<string>();
        using var r = new RestartRun();
        // A fixed seed makes the picks repeat from run to run; the nine corners must then reach
        // all three receivers.
        r.Runtime.Random.Reseed(11);
        for (int corner = 0; corner < 9; corner++)
        {
            var taker = r.ComputerCorner();
            Assert.True(r.Until(() => taker.Enabled, 0.1f));
            // The taker's first handled frame starts the kick.
            Assert.True(r.Until(() => taker.throwing, 1f / 60f), "the kick did not start in the taker's first frame");
            r.Host.RunFrame();
            Assert.True(taker.GetComponent<Animation>()!.IsPlaying(Clips.CornerKick));
            var target = taker.LastTarget!;
            Assert.Contains(target, new[] { r.Midfielders[1], r.Midfielders[2], r.Midfielders[3] });
            while (r.Manager.OpponentGotCornerKick)
            {
                var toBall = r.Ball.Transform.Position - taker.Transform.Position;
                Assert.True(Rotations.AngleBetween(taker.Transform.Forward, toBall) < 0.5f, "the taker does not face the ball before the kick");
                r.Host.RunFrame();
            }
            // Height is dropped from both vectors because the kick rises; what matters is its
            // direction over the ground.
            var flight = r.BallBody.Velocity with { Y = 0f };
            var toTarget = (target.Position - taker.Transform.Position) with { Y = 0f };
            Assert.True(Rotations.AngleBetween(flight, toTarget) < 0.5f, "the kick does not go to the receiver");
            // The id keeps receivers that share a name apart in the set.
            chosen.Add(target.Name + target.GameObject.Id);
            // The taker has to be disabled before the next corner, or the wait for it to become
            // enabled would pass at once on the old state.
            r.Host.RunFrames(2);
            Assert.False(taker.Enabled);
        }
        Assert.Equal(3, chosen.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_kick_every_handler_hands_back_and_the_users_handlers_free_the_ball(bool usersCorner)
    {
        using var r = new RestartRun();
        // The user's corner waits for a button tap, while the computer's taker kicks unprompted.
        if (usersCorner)
        {
            var taker = r.UserCorner();
            r.Tap(taker.passButtonRect);
        }
        else r.ComputerCorner();
        Assert.True(r.Until(() => !r.Manager.PlayerGotCornerKick && !r.Manager.OpponentGotCornerKick, 2f));
        // Read before the hand-back frame, so that a later release of the ball shows up as a
        // larger time.
        float kickedAt = r.Ball.lastTime;
        r.Host.RunFrame();

        Assert.True(r.MainCamera.ActiveSelf);
        Assert.False(r.SetPieceCamera.ActiveSelf);
        Assert.Null(r.SetPieceCamera.GetComponent<FollowCamera>()!.Target);
        // The whole team is checked, not just the taker, since the receivers must get their normal
        // control back too.
        foreach (var u in r.Users)
        {
            Assert.False(u.GameObject.GetComponent<PCornerKickHandler>()!.Enabled);
            Assert.True(u.GameObject.GetComponent<Player>()!.Enabled);
            Assert.False(u.GameObject.GetComponent<PCornerKickHandler>()!.throwing);
        }
        foreach (var m in r.Midfielders)
        {
            Assert.False(m.GameObject.GetComponent<OCornerKickHandler>()!.Enabled);
            Assert.True(m.GameObject.GetComponent<Touchline.Game.Ai.AI_MidfielderScript>()!.Enabled);
        }
        // The user's handlers free the ball once more as they hand back (the computer's leave it as
        // it is), so at either side's corner nobody may pick it up for a second from the hand-back.
        Assert.True(r.Ball.lastTime > kickedAt);
        Assert.Null(r.Ball.ownerPlayer);
    }

    [Fact]
    public void The_pass_button_is_drawn_for_the_taker_and_not_while_the_game_is_paused()
    {
        using var r = new RestartRun();
        var taker = r.UserCorner();
        // Finding the button first shows that its absence below comes from the pause.
        Assert.True(DrawsButton(r, taker.passButtonRect), "no pass button at the user's corner");
        PauseController.isPaused = true;
        // The pause shows in the drawing commands once another frame has been drawn.
        r.Host.RunFrame();
        Assert.False(DrawsButton(r, taker.passButtonRect));
    }

    /// <summary>
    /// Searches the GUI commands for a texture drawn at exactly this rectangle, accepting the
    /// pressed or unpressed image, so the answer does not depend on whether the button is held.
    /// </summary>
    internal static bool DrawsButton(RestartRun r, Rect rect)
    {
        foreach (var c in r.Runtime.Gui.Commands)
            if (c.Kind == GuiCommandKind.Texture && c.Rect.Equals(rect) && (c.Texture == ButtonImages.Pass || c.Texture == ButtonImages.PassPressed)) return true;
        return false;
    }
}
