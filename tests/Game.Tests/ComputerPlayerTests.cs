/*
 * Drives the computer's strikers, midfielders and defender through a real Kickabout scene and
 * checks what they decide. A test thins the cast with Only, sets positions by hand with Put, then
 * places the ball loose or gives it to a holder. Most of them make play live last, so that the
 * next Frame is the first one in which the players act on the arranged scene. Results are read
 * from the ball's owner and velocity, the clip playing, the player's target and the kick cues
 * counted. Formation slots live in process-wide flags, so the order in which players are created,
 * and whether a Kickabout resets that state, decides which offsets they get.
 */
using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Scenes;
using Touchline.Game.Match;
using Touchline.Platform;
using static Touchline.Game.Tests.Kickabout;
using Touchline.Game.Restarts;

namespace Touchline.Game.Tests;

/// <summary>The computer's outfield players in the Practice kickabout (the user's figures standing), frame by frame at 60 fps.</summary>
public sealed class ComputerPlayerTests
{
    // ---- the chaser of a role ----------------------------------------------------------------

    [Theory]
    [InlineData(0f, 1)]    // equal distance: the later one
    [InlineData(0.5f, 1)]  // less than 1 m farther: still the later one
    [InlineData(-2f, 1)]   // nearer: the later one
    [InlineData(1f, 0)]    // exactly 1 m farther: the earlier one keeps it
    [InlineData(1.5f, 0)]
    public void The_later_striker_chases_unless_it_is_a_metre_or_more_farther(float laterFarther, int expected)
    {
        // The ball lies at x = 10 and the earlier striker at x = 14, so it is 4 m away. With
        // laterFarther at 0.5 the later one is 4.5 m away and still chases; at 1 it is 5 m away,
        // the full metre, and the earlier one keeps the chase.
        var k = new Kickabout();
        var earlier = k.Striker;
        var later = k.AddStriker(new Vector3(20f, 0f, 20f));
        k.Only(earlier, later);
        k.Frame();
        // The rule favours the later array entry, so the expected indices below mean something
        // only if the added striker comes second.
        Assert.Equal(new[] { earlier.Transform, later.Transform }, earlier.strikers);

        // On one line with the ball at ground height, so the distances are exact.
        k.PlaceBall(new Vector3(10f, 0f, 5f));
        Put(earlier, new Vector3(14f, 0f, 5f));
        Put(later, new Vector3(14f + laterFarther, 0f, 5f));
        var chaser = expected == 0 ? earlier.Transform : later.Transform;
        // Each striker works out the chaser for itself, so both are asked: if their answers
        // differed, two would run for the ball or none would.
        Assert.Same(chaser, earlier.ControllablePlayer());
        Assert.Same(chaser, later.ControllablePlayer());
    }

    /// <summary>
    /// Holding the ball settles the question only for the holder itself. A mate goes by distance
    /// and array order, so two players can each name themselves at the same moment.
    /// </summary>
    [Fact]
    public void A_holder_is_always_its_own_chaser_while_its_mates_may_name_a_later_one_less_than_a_metre_farther()
    {
        var k = new Kickabout();
        var holder = k.Striker;
        var mate = k.AddStriker(new Vector3(20f, 0f, 20f));
        k.Only(holder, mate);
        k.Frame();

        // The holder stands far from where the ball is: it still names itself.
        k.PlaceBall(new Vector3(10f, 0f, 5f));
        // The owner is written straight to the field and no frame runs afterwards, so the ball
        // stays at x = 10 while its holder is put 20 m away from it.
        k.Ball.ownerPlayer = holder.Transform;
        Put(holder, new Vector3(30f, 0f, 5f));
        Put(mate, new Vector3(11f, 0f, 5f));
        Assert.Same(holder.Transform, holder.ControllablePlayer());
        Assert.Same(mate.Transform, mate.ControllablePlayer());

        // The mate, later in the array, half a metre farther than the holder: it names itself too.
        Put(holder, new Vector3(12f, 0f, 5f));
        Put(mate, new Vector3(12.5f, 0f, 5f));
        Assert.Same(holder.Transform, holder.ControllablePlayer());
        Assert.Same(mate.Transform, mate.ControllablePlayer());
    }

    // ---- support positions -------------------------------------------------------------------

    public enum Role { Striker, Defender }

    /// <summary>Where the role's supporter heads with the ball free at (x, z); null: its home spot.</summary>
    [Theory]
    [InlineData(Role.Striker, 29f, 0f, 34f, 15f)]
    [InlineData(Role.Striker, 30f, 0f, null, null)]     // the bounds are exclusive
    [InlineData(Role.Striker, -30f, 0f, null, null)]
    [InlineData(Role.Striker, -29f, 0f, -24f, 15f)]
    [InlineData(Role.Striker, 10f, 21.5f, 15f, 36.5f)]  // z + offset = 36.5: offset kept
    [InlineData(Role.Striker, 10f, 22f, 15f, 22f)]      // z + offset = 37: the ball's own z
    [InlineData(Role.Defender, 28f, 0f, null, null)]
    [InlineData(Role.Defender, 28.5f, 0f, 33.5f, 5f)]
    [InlineData(Role.Defender, 50f, 31f, 55f, 36f)]
    [InlineData(Role.Defender, 50f, 32f, 55f, 32f)]     // 32 + 5 = 37
    public void The_supporter_takes_up_its_slot_around_the_ball_only_inside_its_window(Role role, float ballX, float ballZ, float? targetX, float? targetZ)
    {
        var k = new Kickabout();
        ComputerOutfieldPlayer supporter = role == Role.Striker ? k.Striker : k.Defender;
        // Created after the scene's players, so it takes the next slot and chases (it is the nearer).
        ComputerOutfieldPlayer chaser = role == Role.Striker ? k.AddStriker(Vector3.Zero) : k.AddDefender(Vector3.Zero);
        k.Only(supporter, chaser);
        k.Frame();
        // The tuple gives the z offset first and the x offset second. The targets in the data rest
        // on these values: a striker with the ball at (29, 0) heads for 29 + 5 = 34 and 0 + 15 =
        // 15.
        Assert.Equal(role == Role.Striker ? (15, 5) : (5, 5), (supporter.zOffset, supporter.xOffset));

        var ball = new Vector3(ballX, Pitch.BallRadius, ballZ);
        k.PlaceBall(ball);
        // Taking the radius off again puts the chaser on the ground, 3 m from the ball. The
        // supporter starts over 40 m from it in each row, which leaves the chase to the other
        // player and gives the supporter somewhere to run.
        Put(chaser, ball + new Vector3(3f, -Pitch.BallRadius, 0f));
        Put(supporter, new Vector3(0f, 0f, -30f));
        k.Live();
        k.Frame();

        var home = role == Role.Striker ? ComputerSide.StrikerStart : ComputerSide.DefenderStart;
        // A row must give both target coordinates or neither, since z is read without a check as
        // soon as x is present.
        var expected = targetX is { } x ? new Vector3(x, 0f, targetZ!.Value) : home;
        Assert.True(Vector3.Distance(expected, supporter.targetPosition) < 1e-3f, $"heads for {supporter.targetPosition}, expected {expected}");
        Assert.True(supporter.isMoving);
    }

    /// <summary>
    /// With the ball held by its own side the x offset is subtracted instead of added: for a ball
    /// at (10, 0) the slot is (5, 15), while a free ball there would give (15, 15). The computer
    /// attacks toward -x, yet the z offset keeps its sign.
    /// </summary>
    [Fact]
    public void While_its_side_holds_the_ball_a_striker_supports_from_behind_it()
    {
        var k = new Kickabout();
        var supporter = k.Striker;
        // Later in the array and much nearer the ball than the supporter, this striker is the
        // chaser, which leaves the other one to take up a support slot.
        var chaser = k.AddStriker(new Vector3(12f, 0f, 3f));
        var holder = k.Midfielders[0];
        k.Only(supporter, chaser, holder);
        chaser.moveSpeed = 0;
        k.Frame();
        Put(holder, new Vector3(10f, 0f, 0f));
        k.GiveBall(holder);
        Put(supporter, new Vector3(0f, 0f, -30f));
        k.Live();
        var ball = k.Ball.Transform.Position; // the supporter decides before the holder moves on
        k.Frame();
        Assert.Equal(ball.X - 5f, supporter.targetPosition.X, 3);
        Assert.Equal(ball.Z + 15f, supporter.targetPosition.Z, 3);
    }

    // ---- the ball while play is stopped ------------------------------------------------------

    [Fact]
    public void A_loose_ball_at_a_strikers_feet_is_not_picked_up_while_play_is_stopped()
    {
        var k = new Kickabout();
        k.Only(k.Striker);
        k.Striker.moveSpeed = 0;
        // The safety net would bring a loose ball back to the centre spot during a long stoppage.
        k.Runtime.FindComponent<Restarts.RestartSafetyNet>()!.Enabled = false;
        k.PastTheGates();
        Put(k.Striker, new Vector3(5f, 0f, 5f));
        k.PlaceBall(new Vector3(5f - 0.39f, Pitch.BallRadius, 5f)); // 0.4 m away
        k.Seconds(1f);
        Assert.Null(k.Ball.ownerPlayer);

        // Neither player nor ball has been moved since the stopped second, so a pick-up on the
        // very next frame shows that the stoppage, not the distance, was holding it back.
        k.Live();
        k.Frame();
        Assert.Same(k.Striker.Transform, k.Ball.ownerPlayer);
    }

    // ---- shots -------------------------------------------------------------------------------

    public enum Shooter { Striker, Midfielder }

    /// <summary>
    /// The computer shoots toward -x, so beyond the line means a smaller x: below -43 for the
    /// striker, below -32 for the midfielder. Both comparisons are strict, and only the striker
    /// also waits for play to be live.
    /// </summary>
    [Theory]
    [InlineData(Shooter.Striker, -43f, true, false)]     // exactly on the line: no shot
    [InlineData(Shooter.Striker, -43.01f, true, true)]
    [InlineData(Shooter.Striker, -50f, true, true)]
    [InlineData(Shooter.Striker, -50f, false, false)]    // needs play to be live
    [InlineData(Shooter.Midfielder, -32f, true, false)]
    [InlineData(Shooter.Midfielder, -32.01f, true, true)]
    [InlineData(Shooter.Midfielder, -32.5f, false, true)] // shoots with play stopped too
    public void A_shooter_on_the_ball_shoots_only_beyond_its_line(Shooter who, float x, bool live, bool shoots)
    {
        var k = new Kickabout(withSound: true);
        ComputerOutfieldPlayer shooter = who == Shooter.Striker ? k.Striker : k.Midfielders[0];
        k.Only(shooter);
        shooter.moveSpeed = 0; // stays on its spot, so the line is what decides
        k.PastTheGates();
        Put(shooter, new Vector3(x, 0f, 2f));
        k.GiveBall(shooter);
        if (live) k.Live();

        k.Frame();
        Assert.Equal(shoots, Playing(shooter, ComputerOutfieldPlayer.ClipShot));
        // The clip starts on the first frame but the ball leaves only after a wind-up. Half a
        // second covers that, and in the rows without a shot it also rules out a late kick.
        k.Seconds(0.5f);
        Assert.Equal(shoots, k.Ball.isKicked);
        // A shot may be released on several successive frames, each with its own cue, so the count
        // is only required to be above zero.
        Assert.Equal(shoots, k.Kicks > 0);
        if (!shoots) return;
        Assert.Null(k.Ball.ownerPlayer);
        var v = k.BallBody.Velocity;
        var toGoal = k.AttackTarget.Position - shooter.Transform.Position;
        Assert.True(FlatAngle(v, toGoal) < 3f, $"shot {v} is not toward the goal point");
    }

    // ---- tackles -----------------------------------------------------------------------------

    [Fact]
    public void A_striker_that_wins_the_ball_by_a_tackle_passes_no_earlier_than_five_seconds_later()
    {
        var k = new Kickabout(withSound: true);
        var tackler = k.Striker;
        var receiver = k.AddStriker(new Vector3(-20f, 0f, 3f));
        var victim = k.Users[1];
        k.Only(tackler, receiver).WithUsers(victim);
        tackler.moveSpeed = 0;
        receiver.moveSpeed = 0;
        k.PastTheGates();
        Put(tackler, new Vector3(-10f, 0f, 0f));
        // The victim stands 0.4 m from the tackler, close enough for the ball to be won on the
        // first live frame although the tackler's speed is zero.
        Put(victim, new Vector3(-10.4f, 0f, 0f), yaw: 90f);
        k.GiveBall(victim);
        k.Live();

        k.Frame();
        Assert.Same(tackler.Transform, k.Ball.ownerPlayer);
        Assert.True(Playing(victim.GameObject.GetComponent<Animation>()!, ComputerOutfieldPlayer.ClipTackle));
        // The beaten player stays close, so there is pressure to pass from the start and only the
        // hold time can delay it.
        Assert.True(tackler.OpponentNearBy());

        // With the tackle frame this comes to just under five seconds. The further 0.6 s reaches
        // about 5.5 s, which leaves time for the wind-up of the pass.
        k.Seconds(4.9f);
        Assert.Same(tackler.Transform, k.Ball.ownerPlayer);
        Assert.False(Playing(tackler, ComputerOutfieldPlayer.ClipPass));
        Assert.Equal(0, k.Kicks);

        k.Seconds(0.6f);
        Assert.Null(k.Ball.ownerPlayer);
        Assert.True(k.Kicks > 0);
        var toReceiver = receiver.Transform.Position - tackler.Transform.Position;
        Assert.True(FlatAngle(k.BallBody.Velocity, toReceiver) < 3f);
    }

    /// <summary>
    /// The same tackle as above, but the tackler keeps its speed and the victim is taken away once
    /// it has lost the ball. Without an opponent near, the end of the five-second hold must not
    /// bring a pass.
    /// </summary>
    [Fact]
    public void A_striker_that_wins_the_ball_with_nobody_near_runs_for_goal_without_passing()
    {
        var k = new Kickabout(withSound: true);
        var tackler = k.Striker;
        var receiver = k.AddStriker(new Vector3(-20f, 0f, 3f));
        var victim = k.Users[1];
        k.Only(tackler, receiver).WithUsers(victim);
        receiver.moveSpeed = 0;
        k.PastTheGates();
        Put(tackler, new Vector3(-10f, 0f, 0f));
        Put(victim, new Vector3(-10.4f, 0f, 0f), yaw: 90f);
        k.GiveBall(victim);
        k.Live();
        k.Frame();
        Assert.Same(tackler.Transform, k.Ball.ownerPlayer);
        Put(victim, new Vector3(20f, 0f, 30f));

        k.Seconds(8f);
        Assert.Same(tackler.Transform, k.Ball.ownerPlayer);
        // Zero kicks rules out a shot as well as a pass, so the run has to be checked before the
        // striker gets beyond its shooting line at x = -43.
        Assert.Equal(0, k.Kicks);
        Assert.True(tackler.Transform.Position.X < -30f, $"the striker only reached {tackler.Transform.Position}");
        Assert.True(Playing(tackler, ComputerOutfieldPlayer.ClipRun));
    }

    // ---- the defender ------------------------------------------------------------------------

    [Fact]
    public void A_defender_on_the_ball_with_nobody_near_clears_at_once_raised_forty_degrees_and_logs_its_hold()
    {
        var k = new Kickabout(withSound: true);
        var defender = k.Defender;
        k.Only(defender);
        k.PastTheGates();
        Put(defender, new Vector3(40f, 0f, 5f));
        k.GiveBall(defender);
        k.Live();

        k.Frame();
        Assert.True(Playing(defender, ComputerOutfieldPlayer.ClipShot));
        var log = k.Runtime.Log.RecentLines;
        // The hold time must be the newest log line, and it is formatted with the invariant
        // culture so that the decimal separator does not depend on the machine.
        Assert.Equal("time: " + defender.timeToPass.ToString(System.Globalization.CultureInfo.InvariantCulture), log[^1]);
        // Stopping on the frame of the first cue matters for the speed check below, because later
        // releases would add to the ball's velocity.
        Assert.True(k.Host.RunUntil(() => k.Kicks > 0, 30));
        Assert.Null(k.Ball.ownerPlayer);
        Assert.True(k.Ball.isKicked);
        // The first release alone: 1500 on a ball of 100.
        var v = k.BallBody.Velocity;
        Assert.Equal(15f, v.Length(), 1);
        Assert.Equal(40f, Elevation(v), 0);
        Assert.True(FlatAngle(v, k.ClearanceTarget.Position - defender.Transform.Position) < 3f);

        // The clearance comes down near the middle of the pitch, well inside it.
        k.Seconds(4f);
        var at = k.Ball.Transform.Position;
        Assert.True(at.X > -30f && at.X < 20f && MathF.Abs(at.Z) < 10f, $"the clearance landed at {at}");
    }

    /// <summary>
    /// With the ball on its feet and nobody near, a defender would clear at once, as in the test
    /// above. Here the raised isKicked flag alone must hold back both the clip and the kick, and
    /// the defender keeps the ball.
    /// </summary>
    [Fact]
    public void A_defender_shot_with_the_ball_already_kicked_plays_nothing_and_kicks_nothing()
    {
        var k = new Kickabout(withSound: true);
        var defender = k.Defender;
        k.Only(defender);
        defender.moveSpeed = 0;
        k.PastTheGates();
        Put(defender, new Vector3(40f, 0f, 5f));
        k.GiveBall(defender);
        k.Ball.isKicked = true;
        k.Live();
        k.Seconds(1f);
        Assert.False(Playing(defender, ComputerOutfieldPlayer.ClipShot));
        Assert.Equal(0, k.Kicks);
        Assert.Same(defender.Transform, k.Ball.ownerPlayer);
    }

    // ---- formation slots ---------------------------------------------------------------------

    [Fact]
    public void A_fifth_striker_finds_no_slot_and_neither_do_the_players_of_a_later_load()
    {
        var k = new Kickabout();
        // Together with the scene's own striker these make five for four slots, so the last one
        // added is left with offsets of (0, 0).
        var added = new AI_Striker[4];
        for (int i = 0; i < added.Length; i++) added[i] = k.AddStriker(new Vector3(10f + 3f * i, 0f, 30f));
        k.Frame();
        var offsets = new[] { (15, 5), (-15, 5), (-15, -5), (15, -5), (0, 0) };
        Assert.Equal(offsets[0], (k.Striker.zOffset, k.Striker.xOffset));
        for (int i = 0; i < added.Length; i++) Assert.Equal(offsets[i + 1], (added[i].zOffset, added[i].xOffset));
        Assert.False(AI_Striker.Position1Available || AI_Striker.Position2Available || AI_Striker.Position3Available || AI_Striker.Position4Available);
        // The scene's three midfielders after the first took the other slots; the defender took its first.
        Assert.Equal(new[] { (15, 5), (-15, 5), (-15, -5), (15, -5) }, Array.ConvertAll(k.Midfielders, m => (m.zOffset, m.xOffset)));
        Assert.Equal((5, 5), (k.Defender.zOffset, k.Defender.xOffset));

        // The flags are process-wide: the next load's players find no slot at all.
        var again = new Kickabout(reset: false);
        again.Frame();
        Assert.Equal((0, 0), (again.Striker.zOffset, again.Striker.xOffset));
        Assert.All(again.Midfielders, m => Assert.Equal((0, 0), (m.zOffset, m.xOffset)));
        // The first load used only one defender slot, so this defender gets the second one, while
        // the strikers and midfielders had already used up all of theirs.
        Assert.Equal((-5, 5), (again.Defender.zOffset, again.Defender.xOffset));

        // Resetting frees the flags of all three roles, sampled here by one flag each, so the
        // slots taken above do not carry over.
        ProcessState.Reset();
        Assert.True(AI_Striker.Position1Available && AI_MidfielderScript.Position4Available && AI_DefenderScript.Position3Available);
    }

    // ---- sides by object name ----------------------------------------------------------------

    public enum Holder { MateOfAnotherRole, UserPlayer }

    /// <summary>
    /// Who holds the ball decides: a computer mate makes the chaser stand idle, even one of another
    /// role, who is not in the chaser's own role array; a user's figure makes it run.
    /// </summary>
    [Theory]
    [InlineData(Shooter.Striker, Holder.MateOfAnotherRole, false)]
    [InlineData(Shooter.Midfielder, Holder.MateOfAnotherRole, false)]
    [InlineData(Shooter.Striker, Holder.UserPlayer, true)]
    [InlineData(Shooter.Midfielder, Holder.UserPlayer, true)]
    public void A_chaser_stands_while_its_own_side_holds_the_ball_and_chases_the_users_ball(Shooter role, Holder holder, bool chases)
    {
        var k = new Kickabout();
        ComputerOutfieldPlayer chaser = role == Shooter.Striker ? k.Striker : k.Midfielders[0];
        Transform owner = holder == Holder.UserPlayer ? k.Users[1]
            : role == Shooter.Striker ? k.Midfielders[0].Transform : k.Striker.Transform;
        // A user's figure has no ComputerOutfieldPlayer, so the chaser is passed a second time in
        // its place, which keeps a null out of the list.
        k.Only(chaser, owner.GameObject.GetComponent<ComputerOutfieldPlayer>() ?? (Component)chaser).WithUsers(owner);
        if (owner.GameObject.GetComponent<ComputerOutfieldPlayer>() is { } mate) mate.moveSpeed = 0;
        k.PastTheGates();
        Put(owner, new Vector3(-10f, 0f, 0f), yaw: 90f);
        k.GiveBall(owner);
        Put(chaser, new Vector3(-6f, 0f, 4f));
        k.Live();

        float travelled = 0f;
        for (int i = 0; i < 30; i++)
        {
            var before = chaser.Transform.Position;
            k.Frame();
            // Summing the steps of each frame measures the path run, so a chaser that turns or
            // doubles back still counts. Over 30 frames, more than 1 m means an average above 2
            // m/s.
            travelled += Vector3.Distance(before, chaser.Transform.Position);
        }
        Assert.Equal(chases, chaser.isMoving);
        Assert.Equal(chases, travelled > 1f);
        Assert.Equal(chases, Playing(chaser, ComputerOutfieldPlayer.ClipRun));
        Assert.Equal(!chases, Playing(chaser, ComputerOutfieldPlayer.ClipIdle));
    }

    // ---- set pieces --------------------------------------------------------------------------

    public enum SetPiece { OpponentFoul, PlayerFoul, OpponentCorner, PlayerCorner }

    /// <summary>
    /// Writes all four flags, not just the chosen one, so exactly one set piece is pending
    /// afterwards.
    /// </summary>
    private static void Award(Kickabout k, SetPiece piece)
    {
        k.Manager.OpponentMadeFoul = piece == SetPiece.OpponentFoul;
        k.Manager.PlayerMadeFoul = piece == SetPiece.PlayerFoul;
        k.Manager.OpponentGotCornerKick = piece == SetPiece.OpponentCorner;
        k.Manager.PlayerGotCornerKick = piece == SetPiece.PlayerCorner;
    }

    /// <summary>
    /// The handler depends on the kind of set piece and not on the side: fouls by either side go to
    /// OpponentFoulHandler, corners for either side to OCornerKickHandler. The midfielder switches
    /// itself off as it hands over, so the two do not both steer the same figure.
    /// </summary>
    [Theory]
    [InlineData(SetPiece.OpponentFoul, nameof(OpponentFoulHandler))]
    [InlineData(SetPiece.PlayerFoul, nameof(OpponentFoulHandler))]
    [InlineData(SetPiece.OpponentCorner, nameof(OCornerKickHandler))]
    [InlineData(SetPiece.PlayerCorner, nameof(OCornerKickHandler))]
    public void At_a_set_piece_a_midfielder_hands_over_to_the_handler_on_its_object_while_the_others_stand_facing_the_ball(SetPiece piece, string handler)
    {
        var k = new Kickabout();
        var mid = k.Midfielders[0];
        var foul = mid.GetComponent<Restarts.OpponentFoulHandler>()!;
        var corner = mid.GetComponent<Restarts.OCornerKickHandler>()!;
        k.Only(mid, k.Striker, k.Defender);
        k.Frame();
        k.Live();
        k.PlaceBall(new Vector3(-20f, Pitch.BallRadius, 30f));
        Award(k, piece);
        var strikerAt = k.Striker.Transform.Position;
        k.Frames(5);

        Assert.False(mid.Enabled);
        // Both handlers are checked in each row, so enabling the wrong one as well as the right
        // one would fail.
        Assert.Equal(handler == nameof(Restarts.OpponentFoulHandler), foul.Enabled);
        Assert.Equal(handler == nameof(Restarts.OCornerKickHandler), corner.Enabled);
        foreach (ComputerOutfieldPlayer other in new ComputerOutfieldPlayer[] { k.Striker, k.Defender })
        {
            Assert.True(Playing(other, ComputerOutfieldPlayer.ClipIdle));
            var toBall = k.Ball.Transform.Position - other.Transform.Position;
            // The angle is taken in three dimensions, so a player that only turned level toward
            // the ball would be off by the slope down or up to it.
            Assert.True(Rotations.AngleBetween(other.Transform.Forward, toBall) < 0.5f, "it does not face the ball, height included");
        }
        Assert.Equal(strikerAt, k.Striker.Transform.Position);
    }
}
