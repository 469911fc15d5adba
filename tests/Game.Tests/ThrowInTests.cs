/*
 * Plays throw-ins in the match scene through a RestartRun and checks them from the ball crossing
 * the touchline to play going on. A test sends the ball over the line under the tag of whoever
 * touched it last, then steps frames until the manager raises a flag: OpponentMadeFoul means the
 * user throws, PlayerMadeFoul means the computer throws. The flag stays up while the thrower holds
 * the ball and drops at the release, so the tests take its fall as the moment of the throw. The
 * thrower is the first player in Users or Midfielders, and the other three form the line-up. User
 * throws start from one shared helper, which also fixes how many frames have passed when a test
 * begins.
 */
using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>Throw-ins in the real "MatchScene".</summary>
public sealed class ThrowInTests
{
    /// <summary>
    /// Waits for the flag, then runs three more frames, so a caller finds the thrower on its spot
    /// with the ball in its hand. A test that measures time from the start of the throw-in must
    /// allow for those three frames. The crossing has to lie beyond a touchline (z past 37.5 either
    /// way), or the wait for the flag fails.
    /// </summary>
    internal static PlayerFoulHandler UsersThrowIn(RestartRun r, Vector3 crossing)
    {
        // The tag's spelling matters: the tests compare lastOwnerTag with this same string, so
        // changing it here alone would break them.
        r.CrossTouchline("AIMidfiielder", crossing);
        Assert.True(r.Until(() => r.Manager.OpponentMadeFoul, 0.2f), "no throw-in for the user");
        r.Host.RunFrames(3);
        return r.Users[0].GameObject.GetComponent<PlayerFoulHandler>()!;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_computers_ball_over_a_touchline_is_the_users_throw_in_with_both_line_ups_in_front_of_the_thrower(float side)
    {
        using var r = new RestartRun();
        var thrower = UsersThrowIn(r, new Vector3(12f, 0.3f, side * 37.9f));
        Assert.False(r.Manager.PlayerMadeFoul);
        // The throw is taken from the line and not from where the ball was seen: x is kept, z
        // comes back from 37.9 to 37.5 and the height drops to 0.
        Assert.Equal(new Vector3(12f, 0f, side * 37.5f), r.Manager.foulPosition);
        Assert.Equal(new Vector3(12f, 0f, side * 37.5f), thrower.Transform.Position);
        Assert.Same(thrower.LeftHand, r.Ball.ownerPlayer);
        // The last owner stays the computer although the user's hand now holds the ball. That is
        // what gives the user the ball again if the throw goes straight out.
        Assert.Equal("AIMidfiielder", r.Ball.lastOwnerTag);
        Assert.True(Vector3.Distance(thrower.LeftHand!.Position, r.Ball.Transform.Position) < 1e-4f, "the ball is not in the hand");
        var toOrigin = -thrower.Transform.Position;
        Assert.True(Rotations.AngleBetween(thrower.Transform.Forward, toOrigin) < 0.5f, "the thrower does not face the middle of the pitch");
        var anim = thrower.GameObject.GetComponent<Animation>()!;
        Assert.True(anim.IsPlaying(Clips.ThrowIn));
        // NormalizedTime is a fraction of the clip, so one frame of 1/60 s is 1/60 divided by the
        // clip's length. The bound allows one frame with a little rounding room, although at least
        // three have run, so a clip that simply plays on fails here.
        Assert.True(anim[Clips.ThrowIn]!.NormalizedTime <= 1.01f / 60f / Clips.ThrowInLength, "the throw is not held at its start");
        Assert.True(r.Ball.Transform.Position.Y > 1.9f, $"the ball is not held above the head: {r.Ball.Transform.Position}");
        // Multiplying by side turns both touchlines into the positive one, so a single bound
        // serves both cases.
        Assert.True(r.Ball.Transform.Position.Z * side < 37.5f + 2f * Pitch.BallRadius, $"the ball in the hand is over the line: {r.Ball.Transform.Position}");

        var users = r.Users;
        // Places are offsets from the throw point, mirrored by side. The user's team mates stand
        // 10 straight infield, then 8 to either side and 8 infield; the computer's men below stand
        // 4 infield at x offsets of -3, +5 and -5.
        Assert.Equal(new Vector3(12f, 0f, side * 27.5f), users[1].Position);
        Assert.Equal(new Vector3(20f, 0f, side * 29.5f), users[2].Position);
        Assert.Equal(new Vector3(4f, 0f, side * 29.5f), users[3].Position);
        var mids = r.Midfielders;
        Assert.Equal(new Vector3(9f, 0f, side * 33.5f), mids[1].Position);
        Assert.Equal(new Vector3(17f, 0f, side * 33.5f), mids[2].Position);
        Assert.Equal(new Vector3(7f, 0f, side * 33.5f), mids[3].Position);
        Assert.True(r.Manager.IsGameReady, "a throw-in does not stop play");
    }

    [Fact]
    public void A_user_players_ball_over_a_touchline_is_the_computers_throw_in_to_a_team_mate_picked_at_random()
    {
        using var r = new RestartRun();
        r.CrossTouchline(BallScript.PlayerTag, new Vector3(-20f, 0.3f, -37.9f));
        Assert.True(r.Until(() => r.Manager.PlayerMadeFoul, 0.2f));
        Assert.False(r.Manager.OpponentMadeFoul);
        var thrower = r.Midfielders[0].GameObject.GetComponent<OpponentFoulHandler>()!;
        Assert.True(r.Until(() => thrower.throwing, 0.2f), "the computer does not throw at once");
        var foul = new Vector3(-20f, 0f, -37.5f);
        // Unlike the user's thrower, the computer's need not stand exactly on the spot, only
        // within its leash of it.
        Assert.True(Vector3.Distance(thrower.Transform.Position, foul) <= OpponentFoulHandler.ThrowerLeash);
        Assert.Same(thrower.LeftHand, r.Ball.ownerPlayer);
        var mids = r.Midfielders;
        r.Host.RunFrame();
        // The same kind of line-up with the sides swapped, around (-20, -37.5): the computer's
        // receivers stand 6 infield, then 6 to either side and 4 infield, while the user's men
        // stand 8 infield at x offsets of -3, +5 and -5.
        Assert.Equal(new Vector3(-20f, 0f, -31.5f), mids[1].Position);
        Assert.Equal(new Vector3(-14f, 0f, -33.5f), mids[2].Position);
        Assert.Equal(new Vector3(-26f, 0f, -33.5f), mids[3].Position);
        var users = r.Users;
        Assert.Equal(new Vector3(-23f, 0f, -29.5f), users[1].Position);
        Assert.Equal(new Vector3(-15f, 0f, -29.5f), users[2].Position);
        Assert.Equal(new Vector3(-25f, 0f, -29.5f), users[3].Position);

        var target = thrower.LastTarget!;
        Assert.Contains(target, new[] { mids[1], mids[2], mids[3] });
        Assert.True(r.Until(() => !r.Manager.PlayerMadeFoul, 1f));
        var v = r.BallBody.Velocity;
        Assert.Equal(PlayerFoulHandler.ThrowSpeed, v.Length(), 3);
        // The direction to the target is flattened before the comparison, so this also holds the
        // throw to a nearly level flight.
        Assert.True(Rotations.AngleBetween(v, (target.Position - thrower.Transform.Position) with { Y = 0f }) < 0.5f);
    }

    [Fact]
    public void Without_a_press_the_user_throws_by_itself_after_five_seconds_along_its_facing_from_the_hand()
    {
        using var r = new RestartRun();
        var thrower = UsersThrowIn(r, new Vector3(12f, 0.3f, 37.9f));
        // The helper has already run three frames since the flag was seen, so they are taken off
        // to get the time the throw-in began.
        float tookIt = r.Runtime.Time.Time - 3f / 60f;
        // Counted from the start of the throw-in this reaches about 4.95 s (0.05 + 4.9), just
        // short of the mark; the next wait carries on to about 5.25 s.
        Assert.False(r.Until(() => thrower.throwing, 4.9f));
        Assert.True(r.Until(() => thrower.throwing, 0.3f), "no throw after 5 s");
        Assert.InRange(r.Runtime.Time.Time - tookIt, 5f, 5f + 2.5f / 60f);
        float started = r.Runtime.Time.Time;
        var hand = Vector3.Zero;
        // The condition stores the ball's position on every check, so hand ends up with the
        // position at the first check that finds the flag down. By then the ball may have flown
        // for a frame, 15 / 60 = 0.25, which the 0.3 tolerance below leaves room for.
        Assert.True(r.Until(() => { hand = r.Ball.Transform.Position; return !r.Manager.OpponentMadeFoul; }, 1f));
        Assert.InRange(r.Runtime.Time.Time - started, PlayerFoulHandler.ReleaseDelay - 1.5f / 60f, PlayerFoulHandler.ReleaseDelay + 1.5f / 60f);
        Assert.Null(r.Ball.ownerPlayer);
        var v = r.BallBody.Velocity;
        Assert.True(Vector3.Distance(v, thrower.Transform.Forward * 15f) < 1e-3f, $"thrown at {v}");
        Assert.True(Vector3.Distance(hand, thrower.LeftHand!.Position) < 0.3f, "the ball did not leave from the hand");
    }

    [Fact]
    public void A_press_during_the_wait_or_the_five_second_mark_passing_during_it_starts_no_second_throw()
    {
        using var r = new RestartRun();
        var thrower = UsersThrowIn(r, new Vector3(12f, 0.3f, 37.9f));
        // With the helper's three frames this is about 4.85 s into the wait, so the press comes
        // first and the twelve frames after it carry the clock past 5 s while the throw is still
        // running.
        r.Host.RunSeconds(4.8f);
        r.Tap(thrower.passButtonRect);
        Assert.True(thrower.throwing);
        r.Host.RunFrames(12); // the 5 s mark passes
        r.Tap(thrower.passButtonRect);
        // A throw runs as a sequence, so a second one started by the timer or the second press
        // would make the count 2. The zero at the end shows that nothing is left running.
        Assert.Equal(1, r.Runtime.Sequences.Count);
        Assert.True(r.Until(() => !r.Manager.OpponentMadeFoul, 1f));
        r.Host.RunSeconds(1f);
        Assert.False(r.Manager.OpponentMadeFoul || r.Manager.PlayerMadeFoul);
        Assert.Equal(0, r.Runtime.Sequences.Count);
    }

    [Fact]
    public void A_thrown_ball_that_goes_straight_out_again_gives_the_same_side_the_next_throw_in()
    {
        using var r = new RestartRun();
        var thrower = UsersThrowIn(r, new Vector3(12f, 0.3f, 37.9f));
        r.Tap(thrower.passButtonRect);
        Assert.True(r.Until(() => !r.Manager.OpponentMadeFoul, 1f));
        // Nobody touches it: a gust, a bounce, and it is over the line again.
        Assert.True(r.Until(() => r.Ball.Transform.Position.Z < 35f, 1f));
        // The ball has to be well inside first, so that this counts as a new crossing. From z 35
        // at 10 a second it reaches the line in about a quarter of a second, well within the wait.
        r.BallBody.Velocity = new Vector3(0f, 2f, 10f);
        Assert.True(r.Until(() => r.Manager.OpponentMadeFoul || r.Manager.PlayerMadeFoul, 1f), "the ball never went out again");
        Assert.True(r.Manager.OpponentMadeFoul, "the computer was given the throw");
        Assert.Equal("AIMidfiielder", r.Ball.lastOwnerTag);
    }

    [Fact]
    public void A_second_crossing_while_a_throw_in_is_pending_changes_nothing()
    {
        using var r = new RestartRun();
        var thrower = UsersThrowIn(r, new Vector3(12f, 0.3f, 37.9f));
        // Tag and place are both set for the opposite award: if this crossing were acted on,
        // PlayerMadeFoul would go up and foulPosition would move to the other touchline.
        r.Ball.lastOwnerTag = BallScript.PlayerTag;
        r.Ball.Transform.Position = new Vector3(-30f, 0.3f, -37.9f);
        r.Host.RunFrames(2);
        Assert.True(r.Manager.OpponentMadeFoul);
        Assert.False(r.Manager.PlayerMadeFoul);
        Assert.Equal(new Vector3(12f, 0f, 37.5f), r.Manager.foulPosition);
        Assert.Same(thrower.LeftHand, r.Ball.ownerPlayer);
    }

    [Theory]
    // the touchline's side, the joystick's sign, the heading's offset from facing the middle where the turn stops
    [InlineData(1f, -1f, -60f)]
    [InlineData(1f, 1f, 50f)]
    [InlineData(-1f, -1f, -50f)]
    [InlineData(-1f, 1f, 60f)]
    public void The_joystick_turns_the_thrower_within_the_same_range_mirrored_on_both_touchlines(float side, float h, float limit)
    {
        using var r = new RestartRun();
        var thrower = UsersThrowIn(r, new Vector3(0f, 0.3f, side * 37.9f));
        var aim = ThrowInAim.ForLine(side);
        Assert.Equal(0f, aim.Offset(thrower.Transform.EulerAngles.Y), 2);
        r.Host.Input.JoystickAxes = new Vector2(h, 0f);
        // Long enough for the turn to reach its stop, yet short of the five seconds after which
        // the throw would go by itself and end the turning.
        r.Host.RunSeconds(2.5f);
        Assert.False(thrower.throwing);
        float offset = aim.Offset(thrower.Transform.EulerAngles.Y);
        Assert.InRange(offset, limit - 1f, limit + 1f);
        // Turning towards +x (the computer's goal) is the same 60 degrees on both lines.
        float towardsComputerGoal = Vector3.Dot(thrower.Transform.Forward, Vector3.UnitX);
        // The thrower stands at x 0, so facing the middle is facing straight across. A 60 degree
        // turn towards +x gives a forward x of about 0.87, above 0.8, while the 50 degree stop the
        // other way gives about -0.77. For side 1 and h -1 the product is negative, so +x is
        // expected.
        Assert.Equal(h * side < 0f, towardsComputerGoal > 0.8f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_throw_every_handler_hands_back_and_stands_the_boards_up_with_the_ball_left_free(bool usersThrow)
    {
        using var r = new RestartRun();
        var near = r.Run.Object(RestartScenery.NearBoardsName);
        var far = r.Run.Object(RestartScenery.FarBoardsName);
        if (usersThrow)
        {
            var thrower = UsersThrowIn(r, new Vector3(12f, 0.3f, 37.9f));
            r.Tap(thrower.passButtonRect);
        }
        else r.CrossTouchline(BallScript.PlayerTag, new Vector3(12f, 0.3f, 37.9f));
        Assert.True(r.Until(() => r.Manager.OpponentMadeFoul || r.Manager.PlayerMadeFoul, 0.2f));
        // The boards are switched off by hand while the throw-in is pending, so finding them
        // active afterwards shows that its end stood them up.
        near.SetActive(false);
        far.SetActive(false);
        Assert.True(r.Until(() => !r.Manager.OpponentMadeFoul && !r.Manager.PlayerMadeFoul, 1f));
        r.Host.RunFrame();
        Assert.True(near.ActiveSelf && far.ActiveSelf);
        // Both teams are checked whichever side threw, because the line-ups take in players of
        // both: each must have its handler off and its normal play script on again.
        foreach (var u in r.Users)
        {
            Assert.False(u.GameObject.GetComponent<PlayerFoulHandler>()!.Enabled);
            Assert.True(u.GameObject.GetComponent<Player>()!.Enabled);
        }
        foreach (var m in r.Midfielders)
        {
            Assert.False(m.GameObject.GetComponent<OpponentFoulHandler>()!.Enabled);
            Assert.True(m.GameObject.GetComponent<AI_MidfielderScript>()!.Enabled);
        }
        Assert.Null(r.Ball.ownerPlayer);
        Assert.True(r.MainCamera.ActiveSelf, "a throw-in keeps the match camera");
    }

    [Fact]
    public void The_pass_button_is_drawn_for_the_thrower_and_not_while_the_game_is_paused()
    {
        using var r = new RestartRun();
        var thrower = UsersThrowIn(r, new Vector3(12f, 0.3f, 37.9f));
        Assert.True(CornerKickTests.DrawsButton(r, thrower.passButtonRect));
        PauseController.isPaused = true;
        // The button is looked for in what a frame draws, so a frame has to run after the pause is
        // set.
        r.Host.RunFrame();
        Assert.False(CornerKickTests.DrawsButton(r, thrower.passButtonRect));
    }

    [Theory]
    // the corner (x and z of the crossing, at the goal line's end of a touchline), the joystick held either way
    [InlineData(-55f, 37.7f, 1f)]
    [InlineData(-55f, 37.7f, -1f)]
    [InlineData(-55f, -37.7f, 1f)]
    [InlineData(-55f, -37.7f, -1f)]
    [InlineData(55f, 37.7f, 1f)]
    [InlineData(55f, 37.7f, -1f)]
    [InlineData(55f, -37.7f, 1f)]
    [InlineData(55f, -37.7f, -1f)]
    public void A_throw_in_at_a_corner_stays_a_throw_in_however_the_thrower_turns_with_the_ball_raised(float x, float z, float h)
    {
        using var r = new RestartRun();
        var userKick = r.Runtime.FindComponent<PlayerGolieKick>()!;
        var computerKick = r.Runtime.FindComponent<OpponentGolieKick>()!;
        var thrower = UsersThrowIn(r, new Vector3(x, 0.3f, z));
        // The point is on the touchline, inside the pitch.
        Assert.InRange(MathF.Abs(r.Manager.foulPosition.X), 0f, Pitch.HalfLength - 0.5f);
        r.Host.Input.JoystickAxes = new Vector2(h, 0f);
        // Four seconds stay below the five-second automatic throw, so the flag should outlast the
        // loop. If it drops early the loop ends, and the check after it reports that.
        for (int frame = 0; frame < 60 * 4 && r.Manager.OpponentMadeFoul; frame++)
        {
            r.Host.RunFrame();
            bool goalLine = r.Manager.PlayerGotCornerKick || r.Manager.OpponentGotCornerKick || userKick.Enabled || computerKick.Enabled;
            Assert.False(goalLine, $"a goal-line restart while the throw-in is pending: the raised ball at {r.Ball.Transform.Position}, the thrower at {thrower.Transform.Position}");
        }
        Assert.True(r.Manager.OpponentMadeFoul, "the throw-in went");
    }

    [Theory]
    // where the user's ball crosses the touchline, near a goal line
    [InlineData(-53f, 37.9f)]
    [InlineData(-55f, -37.7f)]
    [InlineData(54f, 37.9f)]
    [InlineData(50f, -37.9f)]
    public void The_computers_throw_in_near_a_corner_goes_to_a_team_mate_on_the_pitch_and_stays_in_play(float x, float z)
    {
        var targets = new HashSet<int>();
        // Each run draws its target afresh: the draws skipped first make all three come round.
        for (int skip = 0; skip < 8; skip++)
        {
            using var r = new RestartRun();
            // Each skipped draw moves the scene's random sequence on by one, so the handler's own
            // draw lands on a different value from run to run.
            for (int i = 0; i < skip; i++) r.Runtime.Random.Range(0, 3);
            var userKick = r.Runtime.FindComponent<PlayerGolieKick>()!;
            var computerKick = r.Runtime.FindComponent<OpponentGolieKick>()!;
            r.CrossTouchline(BallScript.PlayerTag, new Vector3(x, 0.3f, z));
            Assert.True(r.Until(() => r.Manager.PlayerMadeFoul, 0.2f), "no throw-in for the computer");
            var handler = r.Midfielders[0].GameObject.GetComponent<OpponentFoulHandler>()!;
            Assert.True(r.Until(() => !r.Manager.PlayerMadeFoul, 2f), "the computer never threw");
            var target = handler.LastTarget!;
            // Targets are kept as indexes into Midfielders. Index 0 is the thrower, so the three
            // distinct values expected at the end are the three team mates.
            targets.Add(Array.IndexOf(r.Midfielders, target));
            Assert.InRange(MathF.Abs(target.Position.X), 0f, Pitch.HalfLength - 1f);
            // Over the next seconds the throw goes into play, not over a goal line.
            for (int frame = 0; frame < 60 * 3 && r.Ball.ownerPlayer == null; frame++)
            {
                // Watching stops once somebody owns the ball, since what happens to it after that
                // is no longer the throw's doing.
                r.Host.RunFrame();
                bool goalLine = r.Manager.PlayerGotCornerKick || r.Manager.OpponentGotCornerKick || userKick.Enabled || computerKick.Enabled;
                Assert.False(goalLine, $"the throw to {target.Position} from {r.Manager.foulPosition} went over the goal line at {r.Ball.Transform.Position}");
            }
        }
        Assert.Equal(3, targets.Count);
    }

    [Theory]
    // frames of live play first (the carry meets the physics steps at each of their phases), who carries the ball
    [InlineData(0, "Player")]
    [InlineData(1, "Player")]
    [InlineData(2, "Player")]
    [InlineData(3, "Player")]
    [InlineData(4, "Player")]
    [InlineData(5, "Player")]
    [InlineData(0, "ComputerPlayer")]
    [InlineData(3, "ComputerPlayer")]
    public void A_ball_carried_wholly_over_a_touchline_for_a_single_frame_is_a_throw_in(int phase, string carrierTag)
    {
        using var r = new RestartRun();
        r.Host.RunFrames(phase);
        // The carrier runs along the touchline; for one frame it turns out and the ball it carries is wholly over the line.
        var carrier = r.Run.Owner(carrierTag, new Vector3(10f, 0f, 37.2f), yaw: 90f);
        r.Ball.ownerPlayer = carrier;
        r.Ball.lastOwnerTag = carrierTag;
        r.Host.RunFrame();
        Assert.Same(carrier, r.Ball.ownerPlayer);
        carrier.Rotation = Rotations.Euler(0f, 0f, 0f);
        r.Host.RunFrame();
        // The restart may already have acted within this frame and moved the ball back, so a
        // raised flag counts as proof of the crossing as well as the ball's position does.
        Assert.True(Pitch.WhollyOff(r.Ball.Transform.Position) || r.Manager.PlayerMadeFoul || r.Manager.OpponentMadeFoul,
            $"the carried ball was never wholly over the line: {r.Ball.Transform.Position}");
        // The carrier turns infield and takes the ball back over the line before the next checks,
        // so the award must rest on the one frame outside and not on where the ball is now.
        carrier.Rotation = Rotations.Euler(0f, 180f, 0f);
        r.Host.RunFrames(3);
        bool userPutItOut = carrierTag == BallScript.PlayerTag;
        Assert.True(userPutItOut ? r.Manager.PlayerMadeFoul : r.Manager.OpponentMadeFoul,
            $"no throw-in: the ball came back to {r.Ball.Transform.Position}, owner {r.Ball.ownerPlayer?.Name ?? "none"}");
        Assert.Equal(37.5f, r.Manager.foulPosition.Z);
        Assert.InRange(r.Manager.foulPosition.X, 9f, 11f);
    }
}
