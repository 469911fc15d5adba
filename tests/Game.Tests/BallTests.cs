/*
 * Covers who may own the ball and when, how an owned ball is carried, and how the ball corrects
 * its own speed and height, together with the camera zoom, the goal net and the scoreboard ball.
 * Most tests start from LivePlay, create stand-alone owners at chosen positions and tags, and
 * advance the host by frames or seconds. Timing matters throughout: the ball keeps the moment of
 * its last change in lastTime, and SetOwner and SetOwnerIfPossible refuse a new owner until enough
 * time has passed since then.
 */
using System.Numerics;
using System.Reflection;
using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class BallTests
{
    /// <summary>A match with live play and the ball's start-up gates long past.</summary>
    private static MatchRun LivePlay()
    {
        // The 2.5 s exceed the longer of the two gates, which is about 2 s, so a test can hand the
        // ball over at once. The caller owns the returned run and must dispose of it.
        var run = new MatchRun().OpenMatch();
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        run.Host.RunSeconds(2.5f);
        return run;
    }

    [Fact]
    public void The_ball_is_found_by_tag_and_renamed()
    {
        using var run = new MatchRun().OpenMatch();
        var ball = run.Runtime.FindWithTag(BallScript.BallTag)!;
        Assert.Equal("Ball", ball.Name);
        Assert.Null(run.Ball.ownerPlayer);
        Assert.Equal("", run.Ball.lastOwnerTag);
    }

    /// <summary>
    /// The two ways to gain the ball have different gates: the data places the one for
    /// SetOwnerIfPossible between 0.5 and 1.1 s, and the one for SetOwner between 1.5 and 2.1 s.
    /// </summary>
    public enum Take { IfPossible, Owner }

    [Theory]
    [InlineData(Take.IfPossible, 0.5f, false)]
    [InlineData(Take.IfPossible, 1.1f, true)]
    [InlineData(Take.Owner, 1.5f, false)]
    [InlineData(Take.Owner, 2.1f, true)]
    public void After_a_release_the_ball_can_be_had_only_once_its_gate_has_passed(Take take, float after, bool taken)
    {
        using var run = LivePlay();
        var passer = run.Owner("Player", new Vector3(0, 0, 0));
        var receiver = run.Owner("Player", new Vector3(10, 0, 0));
        run.Ball.SetOwnerIfPossible(passer);
        Assert.Same(passer, run.Ball.ownerPlayer);
        // Releasing the ball starts the gate afresh, so the wait below is measured from here and
        // not from the start of play.
        run.Ball.SetFree();
        run.Host.RunSeconds(after);

        if (take == Take.IfPossible) run.Ball.SetOwnerIfPossible(receiver);
        else run.Ball.SetOwner(receiver);

        Assert.Equal(taken ? receiver : null, run.Ball.ownerPlayer);
    }

    [Fact]
    public void A_hand_takes_only_a_free_ball()
    {
        using var run = LivePlay();
        var player = run.Owner("Player", new Vector3(0, 0, 0));
        var hand = run.Owner("Hand", new Vector3(-50, 1, 0));
        run.Ball.SetOwnerIfPossible(player);
        // After 3 s both gates are open, so the refusals that follow can only be due to the ball
        // already having an owner.
        run.Host.RunSeconds(3f);

        run.Ball.SetOwner(hand);
        run.Ball.SetOwnerIfPossible(hand);
        Assert.Same(player, run.Ball.ownerPlayer);

        run.Ball.SetFree();
        // The release restarted the gate, so the hand must wait out SetOwner's two seconds even
        // though the ball is free.
        run.Host.RunSeconds(2.1f);
        run.Ball.SetOwner(hand);
        Assert.Same(hand, run.Ball.ownerPlayer);
        Assert.Equal("Hand", run.Ball.lastOwnerTag);
    }

    [Fact]
    public void A_tackle_within_two_seconds_is_ignored_but_still_clears_the_kick()
    {
        using var run = LivePlay();
        var first = run.Owner("Player", new Vector3(0, 0, 0));
        var second = run.Owner("AIStriker", new Vector3(1, 0, 0));
        run.Ball.SetOwner(first);
        // SetOwner stamps the time, so this is 1.5 s into its gate. The later 0.6 s bring it to
        // 2.1 s, where the same tackle succeeds.
        run.Host.RunSeconds(1.5f);
        run.Ball.isKicked = true;

        run.Ball.SetOwner(second);
        Assert.Same(first, run.Ball.ownerPlayer);
        // The refused call still has this side effect: the kick flag is cleared before or
        // regardless of the time check.
        Assert.False(run.Ball.isKicked);

        run.Host.RunSeconds(0.6f);
        run.Ball.SetOwner(second);
        Assert.Same(second, run.Ball.ownerPlayer);
        Assert.Equal("AIStriker", run.Ball.lastOwnerTag);
    }

    [Fact]
    public void Taking_the_ball_stops_it_and_a_pick_up_does_not_restart_the_gate()
    {
        using var run = LivePlay();
        var player = run.Owner("Player", new Vector3(0, 0, 0));
        run.BallBody.Velocity = new Vector3(4, 0, 0);
        run.BallBody.AngularVelocity = new Vector3(0, 3, 0);
        float before = run.Ball.lastTime;
        run.Ball.SetOwnerIfPossible(player);
        Assert.Equal(Vector3.Zero, run.BallBody.Velocity);
        Assert.Equal(Vector3.Zero, run.BallBody.AngularVelocity);
        // A pick-up leaves lastTime alone, so a tackle soon afterwards is timed from the earlier
        // change and can succeed at once.
        Assert.Equal(before, run.Ball.lastTime);
    }

    [Fact]
    public void When_play_stops_a_player_loses_the_ball_but_a_hand_keeps_it_exactly_in_hand()
    {
        using var run = LivePlay();
        var player = run.Owner("Player", new Vector3(3, 0, 4));
        run.Ball.SetOwnerIfPossible(player);
        // Ownership is dropped by the ball's own frame update once play is no longer live, so a
        // frame has to run before the result shows.
        run.Manager.IsGameReady = false;
        run.Host.RunFrame();
        Assert.Null(run.Ball.ownerPlayer);
        // The tag of the last owner outlives the ownership, so it is still known who had the ball
        // last. The drop also counts as a change and restarts the gate.
        Assert.Equal("Player", run.Ball.lastOwnerTag);
        Assert.Equal(run.Runtime.Time.Time, run.Ball.lastTime);

        run.Manager.IsGameReady = true;
        // The drop above stamped lastTime, so without this wait SetOwner would refuse the hand.
        run.Host.RunSeconds(2.5f);
        var hand = run.Owner("Hand", new Vector3(-50, 1.2f, 2));
        run.Ball.SetOwner(hand);
        run.Manager.IsGameReady = false;
        run.Host.RunFrames(3);
        Assert.Same(hand, run.Ball.ownerPlayer);
        // The ball takes the hand's exact position, height included, with none of the half-metre
        // offset used for a player carrying it.
        Assert.Equal(hand.Position, run.Ball.Transform.Position);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void During_a_throw_in_the_ball_sits_exactly_at_its_owner(bool opponentFoul, bool playerFoul)
    {
        using var run = LivePlay();
        var thrower = run.Owner("Hand", new Vector3(10, 2, 37.5f));
        run.Ball.SetOwner(thrower);
        // Either foul flag alone is enough. Play stays live here, so the exact placing is not the
        // stopped-play case.
        run.Manager.OpponentMadeFoul = opponentFoul;
        run.Manager.PlayerMadeFoul = playerFoul;
        run.Host.RunFrame();
        Assert.Equal(thrower.Position, run.Ball.Transform.Position);
    }

    [Fact]
    public void An_owned_ball_is_carried_half_a_metre_in_front_at_its_own_height()
    {
        using var run = LivePlay();
        // Facing +x moves the carried ball from 5 to 5.5 on X and leaves Z at 2, so an offset
        // along a fixed world axis would be noticed.
        var player = run.Owner("Player", new Vector3(5, 0, 2), yaw: 90f); // facing +x
        // Read before the pick-up, because carrying must keep this height and not take the
        // owner's, which is 0.
        float restingHeight = run.Ball.Transform.Position.Y; // a hair under its radius, settled on the grass
        run.Ball.SetOwnerIfPossible(player);
        run.Host.RunFrames(10);
        var at = run.Ball.Transform.Position;
        Assert.Equal(5.5f, at.X, 4);
        Assert.Equal(2f, at.Z, 4);
        Assert.Equal(restingHeight, at.Y, 4);
    }

    /// <summary>
    /// Rolling depends on an isMoving flag found on the owner's Player or AI_DefenderScript. An
    /// owner with neither component counts as not moving.
    /// </summary>
    public enum Mover { UserPlayer, ComputerDefender, ComputerWithoutDefender, UserStanding }

    [Theory]
    [InlineData(Mover.UserPlayer, true)]
    [InlineData(Mover.ComputerDefender, true)]
    [InlineData(Mover.ComputerWithoutDefender, false)]
    [InlineData(Mover.UserStanding, false)]
    public void A_carried_ball_rolls_only_with_a_moving_owner(Mover mover, bool rolls)
    {
        using var run = LivePlay();
        var owner = run.Owner(mover is Mover.UserPlayer or Mover.UserStanding ? "Player" : "ComputerPlayer", new Vector3(0, 0, 0));
        if (mover == Mover.UserPlayer) owner.GameObject.AddComponent<Player>().isMoving = true;
        if (mover == Mover.UserStanding) owner.GameObject.AddComponent<Player>().isMoving = false;
        if (mover == Mover.ComputerDefender) owner.GameObject.AddComponent<AI_DefenderScript>().isMoving = true;
        run.Ball.SetOwnerIfPossible(owner);
        var before = run.Ball.Transform.Rotation;
        run.Host.RunFrame();
        float turned = Rotations.Angle(before, run.Ball.Transform.Rotation);
        // The roll is 350 degrees a second, so one frame at 60 per second turns the ball by about
        // 5.8 degrees.
        if (rolls) Assert.Equal(350f / 60f, turned, 1);
        else Assert.Equal(0f, turned, 3);
        // X is still exactly the carrying offset. A turn about the owner or the world origin would
        // have moved the ball as well.
        Assert.Equal(0.5f, run.Ball.Transform.Position.X, 4); // rolled about its own centre
    }

    [Fact]
    public void Speed_is_held_to_twenty_and_a_sunken_ball_comes_back_up()
    {
        using var run = LivePlay();
        // Take the grass away and gravity off: what is checked is the ball's own correction, not
        // what a contact would do to it in the step before.
        run.Runtime.Find("Pitch")!.SetActive(false);
        run.BallBody.UseGravity = false;
        run.Host.RunFrame(); // with the grass gone the resting ball wakes and takes the new setting

        // The clamp scales the whole vector by 20/25, giving (12, 16, 0), so the direction stays
        // (0.6, 0.8) as checked below.
        run.BallBody.Velocity = new Vector3(15, 20, 0); // speed 25
        run.Host.RunFrame();
        // Held to 20 before the step moves it (the step's drag then takes its 1 % off).
        Assert.InRange(run.BallBody.Speed, 19.7f, 20.001f);
        var direction = Vector3.Normalize(run.BallBody.Velocity);
        Assert.Equal(0.6f, direction.X, 4);
        Assert.Equal(0.8f, direction.Y, 4);

        // Below the floor limit it is lifted back onto the grass; above it, it is left alone.
        run.BallBody.Velocity = new Vector3(12, 0, 0);
        // The limit lies between the two heights tried: from -0.2 the ball is put at 0.15, while
        // at -0.1 it stays where it is.
        run.Ball.Transform.Position = new Vector3(3, -0.2f, 4);
        run.Host.RunFrame();
        Assert.Equal(0.15f, run.Ball.Transform.Position.Y, 4);

        run.Ball.Transform.Position = new Vector3(3, -0.1f, 4);
        run.Host.RunFrame();
        Assert.InRange(run.BallBody.Speed, 11.5f, 12f); // only the drag has slowed it: under the limit nothing is clamped
        Assert.Equal(-0.1f, run.Ball.Transform.Position.Y, 4);
    }

    [Fact]
    public void Placing_on_the_kick_off_spot_forgets_the_last_owner()
    {
        using var run = LivePlay();
        // The spot is taken before anything moves the ball, as the value to compare with after the
        // placing.
        var spot = run.Ball.initialPosition;
        var player = run.Owner("Player", new Vector3(30, 0, 10));
        run.Ball.SetOwnerIfPossible(player);
        // Owner, kick flag, position and velocity are all put out of their kick-off state first,
        // so each reset below has something to undo.
        run.Ball.isKicked = true;
        run.Host.RunFrame();
        run.BallBody.Velocity = new Vector3(5, 0, 0);

        run.Ball.PlaceOnInitialPositon();
        Assert.Null(run.Ball.ownerPlayer);
        Assert.Equal("", run.Ball.lastOwnerTag);
        Assert.False(run.Ball.isKicked);
        Assert.Equal(spot, run.Ball.Transform.Position);
        Assert.Equal(Vector3.Zero, run.BallBody.Velocity);
        // Placing the ball counts as a change of possession too, so the gates run from this moment
        // and nobody can take it straight away.
        Assert.Equal(run.Runtime.Time.Time, run.Ball.lastTime);
    }

    /// <summary>
    /// A ball owned by the user's side or rolling slowly draws the camera in; one owned by the
    /// other side or moving fast lets it out.
    /// </summary>
    public enum Situation { UserOwner, OtherOwner, FastFreeBall, SlowFreeBall }

    /// <summary>
    /// Direction is the expected sign of the change: -1 closer, 1 further, 0 no change. The zero
    /// rows start beyond the target, such as 14 for a user owner, and must not be pulled back.
    /// </summary>
    [Theory]
    [InlineData(Situation.UserOwner, 30f, -1)]
    [InlineData(Situation.UserOwner, 14f, 0)]
    [InlineData(Situation.OtherOwner, 15f, 1)]
    [InlineData(Situation.OtherOwner, 25f, 0)]
    [InlineData(Situation.FastFreeBall, 20f, 1)]
    [InlineData(Situation.FastFreeBall, 31f, 0)]
    [InlineData(Situation.SlowFreeBall, 30f, -1)]
    [InlineData(Situation.SlowFreeBall, 15f, 0)]
    public void The_camera_distance_moves_towards_the_plays_target(Situation situation, float start, int direction)
    {
        using var run = LivePlay();
        var zoom = run.Get<BallvelocityScript>();
        if (situation == Situation.UserOwner) run.Ball.SetOwnerIfPossible(run.Owner("Player", Vector3.Zero));
        if (situation == Situation.OtherOwner) run.Ball.SetOwnerIfPossible(run.Owner("AIMidfiielder", Vector3.Zero));
        // Set directly: in this build the rigid body does not move or slow the ball by itself.
        run.BallBody.Velocity = situation == Situation.FastFreeBall ? new Vector3(6, 0, 0) : new Vector3(2, 0, 0);
        zoom.camDistance = start;
        run.Host.RunFrame();
        // The distance changes by 7 a second, so a single frame moves it by 7/60, about 0.117:
        // from 30 to roughly 29.883 for a user owner.
        Assert.Equal(start + direction * 7f / 60f, zoom.camDistance, 4);
        Assert.Equal(zoom.camDistance, run.Object("Main Camera").GetComponent<FollowCamera>()!.Distance);
    }

    [Fact]
    public void The_net_stops_the_ball_dead()
    {
        // Raised by hand here; with the full physics the ball's contact with the net raises it.
        using var run = LivePlay();
        var net = run.Object("OpponentGoal").Transform.Find("BackNet")!.GameObject;
        var stopper = net.GetComponent<ColliderStopTheBall>()!;
        var netCollider = net.GetComponent<BoxCollider>()!;
        var ballCollider = run.Ball.GetComponent<SphereCollider>()!;
        // A second collider that is not the ball supplies the first contact. The ball's own
        // contact comes second, so a handler that looked only at the first one would miss it.
        var other = run.Owner("Player", Vector3.Zero).GameObject.AddComponent<SphereCollider>();
        run.BallBody.Velocity = new Vector3(18, 1, 0);
        run.BallBody.AngularVelocity = new Vector3(0, 0, 5);
        var contacts = new List<ContactPoint>
        {
            new(new Vector3(57, 1, 0), -Vector3.UnitX, netCollider, other),
            new(new Vector3(57, 1, 0), -Vector3.UnitX, netCollider, ballCollider),
        };
        // The handler is not public, so it is called through reflection. Renaming it breaks this
        // test only at run time, not when compiling.
        typeof(ColliderStopTheBall).GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic)!
            .Invoke(stopper, new object[] { new Collision(ballCollider, contacts, new Vector3(18, 1, 0)) });
        Assert.Equal(Vector3.Zero, run.BallBody.Velocity);
        Assert.Equal(Vector3.Zero, run.BallBody.AngularVelocity);
    }

    [Fact]
    public void The_decorative_ball_spins_backwards_about_its_Z_axis()
    {
        using var run = new MatchRun().OpenMatch();
        var spinner = run.Object("ScoreboardBall").Transform;
        run.Host.RunFrames(60);
        // Sixty frames are one second, in which the ball turns by -50 degrees. Euler angles are
        // read back as positive values, so that shows as 310.
        Assert.Equal(360f - 50f, spinner.EulerAngles.Z, 1);
        Assert.Equal(0f, spinner.EulerAngles.X, 3);
    }
}
