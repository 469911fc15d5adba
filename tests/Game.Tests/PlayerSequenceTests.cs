using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;
using PT = Touchline.Game.Team.Player.PlayerType;

namespace Touchline.Game.Tests;

/// <summary>The user's pass and shot sequences, released from the buttons on the "Practice" scene.</summary>
public class PlayerSequenceTests
{
    /// <summary>The attacker on the left at the centre spot with the ball, facing +x; everyone else still.</summary>
    private static (PracticeRun Run, Player Passer) PasserWithTheBall(bool withSound = false)
    {
        var p = new PracticeRun(withSound, spots: PracticeRun.OutOfTheWayBut(PT.AttackerLeft, Vector3.Zero));
        var al = p[PT.AttackerLeft];
        // The other five have their components off, so they stay where a test puts them, yet they
        // can still be chosen as receivers.
        p.FreezeAllBut(al);
        p.GiveBall(al);
        p.Host.RunFrame();
        return (p, al);
    }

    /// <summary>
    /// Compares whole vectors, so a wrong length fails as well as a wrong direction; normalize both
    /// sides to test direction alone.
    /// </summary>
    private static void AssertAlong(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the receiver runs on during the wait: the ball follows him, with the power of the first distance
    public void A_pass_gives_the_ball_ninety_five_times_the_distance_along_the_line_to_the_receiver(bool receiverMoves)
    {
        var (p, al) = PasserWithTheBall();
        using var _ = p;
        var ml = p[PT.MidFielderLeft];
        p.Place(ml, new Vector3(12f, 0f, 16f)); // 20 away
        p.Tap(1, al.PassButtonRect);
        Assert.True(p.IsPlaying(al, Clips.Pass));
        Assert.Equal(1f, al.Progress);
        AssertAlong(new Vector3(0.6f, 0f, 0.8f), al.Transform.Forward);
        if (receiverMoves) p.Place(ml, new Vector3(30f, 0f, 0f));

        p.RunUntilTheBallIsFree();
        var line = receiverMoves ? Vector3.UnitX : new Vector3(0.6f, 0f, 0.8f);
        // 20 x 95 = 1900 on a ball of mass 100: 19 m/s.
        AssertAlong(line * (1900f / StageBuilder.BallMass), p.BallBody.Velocity, 0.01f);
        AssertAlong(line, al.Transform.Forward);
        Assert.Equal(0f, al.Progress);
        Assert.False(p.Ball.isKicked);

        float fastest = 0f;
        for (int i = 0; i < 60; i++)
        {
            p.Host.RunFrame();
            fastest = MathF.Max(fastest, p.BallBody.Speed);
        }
        Assert.True(fastest <= BallScript.SpeedLimit + 1e-3f, $"ball reached {fastest}");
    }

    /// <summary>
    /// Ways to leave the passer without a receiver. AllTooFar needs no placing: the nearest default
    /// spot, (-50, ±36), is about 61.6 from the centre.
    /// </summary>
    public enum Nobody { AllTooFar, AllTooClose, AllBehindMinusHundred }

    [Theory]
    [InlineData(Nobody.AllTooFar)]
    [InlineData(Nobody.AllTooClose)]
    [InlineData(Nobody.AllBehindMinusHundred)]
    public void A_pass_with_nobody_in_range_does_nothing_but_the_joystick_still_waits(Nobody setUp)
    {
        var (p, al) = PasserWithTheBall(withSound: true);
        using var _ = p;
        // On the pitch at its goal line (a ball carried over the line is out), within 60 of the team-mates at x = -100.
        if (setUp == Nobody.AllBehindMinusHundred) p.Place(al, new Vector3(-54f, 0f, 0f));
        for (int i = 1; i < 6; i++)
        {
            var mate = p.Players[i];
            float angle = i * MathF.Tau / 5f;
            if (setUp == Nobody.AllTooClose) p.Place(mate, al.Transform.Position + 1.9f * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)));
            if (setUp == Nobody.AllBehindMinusHundred) p.Place(mate, new Vector3(-100f, 0f, 10f * i - 30f));
        }
        p.Host.RunFrame();

        p.Tap(1, al.PassButtonRect);
        Assert.False(p.IsPlaying(al, Clips.Pass));
        Assert.True(Player.WaitForPassForTests);
        p.RunFor(1f);
        Assert.Same(al.Transform, p.Ball.ownerPlayer);
        Assert.Equal(0, p.KickCues);
        Assert.Equal(0f, al.Progress);
    }

    /// <summary>
    /// Swapping the z signs shows that the choice follows list order and not the side of the pitch.
    /// </summary>
    [Theory]
    [InlineData(5f, -5f)]
    [InlineData(-5f, 5f)]
    public void Of_two_team_mates_equally_far_upfield_the_one_listed_first_receives(float firstZ, float secondZ)
    {
        var (p, al) = PasserWithTheBall();
        using var _ = p;
        var (ar, dl) = (p[PT.AttackerRight], p[PT.DefenderLeft]); // listed in this order
        p.Place(ar, new Vector3(10f, 0f, firstZ));
        p.Place(dl, new Vector3(10f, 0f, secondZ));
        p.Place(p[PT.DefenderRight], new Vector3(61f, 0f, 0f)); // further upfield, but out of range
        p.Tap(1, al.PassButtonRect);
        p.RunUntilTheBallIsFree();
        AssertAlong(Vector3.Normalize(new Vector3(10f, 0f, firstZ)), Vector3.Normalize(p.BallBody.Velocity));
    }

    [Fact]
    public void A_shot_from_the_button_goes_where_he_faces_at_full_power_lifted_fifteen_degrees()
    {
        var (p, al) = PasserWithTheBall(withSound: true);
        using var _ = p;
        p.Place(al, Vector3.Zero, yaw: 60f);
        p.Tap(1, al.ShootButtonRect);
        Assert.True(p.IsPlaying(al, Clips.Shot));
        Assert.Equal(1, p.KickCues); // the cue sounds as the run starts, not at the kick
        Assert.Equal(1f, al.Progress);
        p.RunFor(0.2f);
        Assert.Same(al.Transform, p.Ball.ownerPlayer);

        p.RunUntilTheBallIsFree();
        Assert.True(p.Ball.isKicked);
        Assert.Equal(0f, al.Progress);
        var v = p.BallBody.Velocity;
        Assert.Equal(2500f / StageBuilder.BallMass, v.Length(), 2);
        float lift = MathF.Asin(v.Y / v.Length()) * Rotations.Rad2Deg;
        Assert.Equal(15f, lift, 1);
        var heading = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        AssertAlong(new Vector3(MathF.Sin(60f * Rotations.Deg2Rad), 0f, MathF.Cos(60f * Rotations.Deg2Rad)), heading);

        p.Host.RunFrames(2);
        Assert.True(p.BallBody.Speed <= BallScript.SpeedLimit + 1e-3f);
    }

    [Theory]
    [InlineData(1f, 25f, 15f)]
    [InlineData(0.5f, 12.5f, 7.5f)]
    [InlineData(0f, 7.5f, 4.5f)] // at least 0.3 of the power
    public void A_shots_power_sets_its_speed_and_its_lift(float power, float speed, float lift)
    {
        // Sets the power by hand and starts the sequence without the button, which would give full
        // power. Speed is 25 times the power and lift 15 degrees times it, with the power floored
        // at 0.3: zero gives 7.5 m/s and 4.5 degrees.
        var (p, al) = PasserWithTheBall();
        using var _ = p;
        al.Progress = power;
        al.StartSequence(al.KickTheBall());
        p.RunUntilTheBallIsFree();
        var v = p.BallBody.Velocity;
        Assert.Equal(speed, v.Length(), 2);
        Assert.Equal(lift, MathF.Asin(v.Y / v.Length()) * Rotations.Rad2Deg, 1);
    }

    [Fact]
    public void A_finger_left_on_the_screen_during_a_pass_adds_shot_runs_that_only_mark_the_ball_kicked()
    {
        var (p, al) = PasserWithTheBall(withSound: true);
        using var _ = p;
        p.Place(p[PT.DefenderRight], new Vector3(10f, 0f, 0f));
        // Never released, and down for a frame before the tap, so it is an old touch by the time
        // the pass starts.
        p.Input.Press(2, new Vector2(640f, 600f)); // on no control at all
        p.Host.RunFrame();

        p.Tap(1, al.PassButtonRect);
        Assert.True(p.IsPlaying(al, Clips.Pass));
        // From the next frame of the wait on, the other finger starts one more shot run each frame.
        p.Host.RunFrame();
        Assert.True(p.IsPlaying(al, Clips.Shot));
        Assert.False(p.IsPlaying(al, Clips.Pass));
        p.RunUntilTheBallIsFree();
        int cues = p.KickCues;
        // Each added run sounds its own cue, so the count shows that the runs really piled up
        // during the wait.
        Assert.True(cues > 10, $"only {cues} kick cues");
        var passed = p.BallBody.Velocity;
        AssertAlong(Vector3.UnitX * 9.5f, passed, 0.01f); // the pass, 10 away
        Assert.False(p.Ball.isKicked);

        // The shot runs finish after the pass: kicked, but no impulse of their own.
        p.RunFor(0.4f);
        Assert.True(p.Ball.isKicked);
        var v = p.BallBody.Velocity;
        Assert.True(v.Length() <= passed.Length() + 1e-3f, $"speed grew from {passed} to {v}");
        AssertAlong(Vector3.UnitX, Vector3.Normalize(v));
        Assert.Equal(cues, p.KickCues); // no new runs once the ball was gone
    }

    [Fact]
    public void Pausing_during_the_wait_holds_the_kick_until_play_resumes()
    {
        var (p, al) = PasserWithTheBall();
        using var _ = p;
        p.Tap(1, al.ShootButtonRect);
        p.RunFor(0.15f);
        p.Runtime.Time.TimeScale = 0f;
        // Two seconds of frames at zero time scale, far longer than the delay, so a wait counted
        // in frames or real time would fail here.
        p.Host.RunFrames(120);
        Assert.Same(al.Transform, p.Ball.ownerPlayer);
        Assert.True(p.BallBody.Speed < 1e-3f);

        p.Runtime.Time.TimeScale = 1f;
        // The two checks bracket the release in game time: still held 0.25 s after the tap, gone
        // by 0.35 s.
        p.RunFor(0.1f);
        Assert.Same(al.Transform, p.Ball.ownerPlayer);
        p.RunFor(0.1f);
        Assert.Null(p.Ball.ownerPlayer);
        Assert.True(p.Ball.isKicked);
    }

    [Fact]
    public void A_shot_started_before_a_set_piece_still_kicks_after_the_player_is_switched_off()
    {
        var (p, al) = PasserWithTheBall();
        using var _ = p;
        p.Tap(1, al.ShootButtonRect);
        // The computer's corner: the user's first player only turns towards the corner point, in the shot's line.
        p.Manager.foulPosition = al.Transform.Position + 20f * al.Transform.Forward;
        p.Manager.OpponentGotCornerKick = true;
        // This frame hands the player over to his corner handler; the pending shot must outlive
        // his disabled component and still leave at the full 25 m/s.
        p.Host.RunFrame();
        Assert.False(al.Enabled);
        Assert.True(al.GetComponent<PCornerKickHandler>()!.Enabled);
        p.RunUntilTheBallIsFree();
        Assert.True(p.Ball.isKicked);
        Assert.Equal(25f, p.BallBody.Speed, 2);
    }
}
