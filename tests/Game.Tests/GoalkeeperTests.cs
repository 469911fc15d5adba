/*
 * Exercises both goalkeepers by placing or shooting a ball, stepping the simulation and then
 * reading clips, positions and flags. A behaviour test opens its own KeeperRun, which supplies the
 * keepers, the ball, the manager and the clock, and disposes it at the end, so tests share no
 * scene. Order matters inside a test: the ball and any stoppage flag are set first, then a frame
 * runs, and only then are results read. The pitch runs along x with the user's goal at negative x,
 * so many cases are mirrored by a sign. The second class checks shirt choice across team pairings
 * and how a keeper is assembled in the scene.
 */
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>The keepers in open play on "KeeperPractice": dives, catches into the hand, rushes, guard and rest.</summary>
public sealed class GoalkeeperTests
{
    /// <summary>
    /// Expected movement is written as speed times this step, so the position checks hold only
    /// while one KeeperRun frame advances the game by a sixtieth of a second.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const float R = Pitch.BallRadius;

    /// <summary>
    /// Columns follow the parameter order of the test below. The rows bracket the choice of clip:
    /// 0.1 gives a low dive while 0.55 and 0.6 give a high one. An offset of 0.25 to the side is
    /// already enough to dive. Left and right swap between the keepers because they face each
    /// other, but the movement in z has the sign of the ball's offset for both.
    /// </summary>
    public static TheoryData<bool, float, float, string, float> Dives => new()
    {
        // keeper (user: at x = -54 facing +x; computer: at x = 54 facing -x), the ball's z off the
        // keeper's, its height, the dive and the way the keeper moves in z
        { true, 1f, 0.6f, Clips.DiveLeftHigh, 1f },
        { true, 1f, 0.1f, Clips.DiveLeftLow, 1f },
        { true, -1f, 0.1f, Clips.DiveRightLow, -1f },
        { true, -1f, 0.6f, Clips.DiveRightHigh, -1f },
        { true, 0.25f, 0.55f, Clips.DiveLeftHigh, 1f },
        // The computer's keeper dives towards the ball as well: +z is on its right.
        { false, 1f, 0.1f, Clips.DiveRightLow, 1f },
        { false, 1f, 0.6f, Clips.DiveRightHigh, 1f },
        { false, -1f, 0.6f, Clips.DiveLeftHigh, -1f },
        { false, -1f, 0.1f, Clips.DiveLeftLow, -1f },
    };

    /// <summary>
    /// A single frame must both start the clip and move the keeper. At 2 units per second the step
    /// is 2 / 60, about 0.033 in z, with nothing in x, so a dive does not carry the keeper off its
    /// line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dives))]
    public void A_shot_within_reach_makes_the_keeper_dive_to_the_side_and_height_of_the_ball(bool user, float dz, float height, string dive, float moveZ)
    {
        using var k = new KeeperRun();
        var keeper = k.Keeper(user);
        var post = keeper.Transform.Position;
        float towardsPitch = user ? 1f : -1f;
        // The ball goes 4 units in front of the keeper on the pitch side: x = -50 for the user's
        // keeper at -54, and x = 50 for the computer's at 54.
        k.PlaceBall(post + new Vector3(towardsPitch * 4f, height, dz), kicked: true);
        k.Frame();
        Assert.Equal(dive, k.Playing(keeper));
        var moved = keeper.Transform.Position - post;
        Assert.Equal(moveZ * 2f * Dt, moved.Z, 4);
        Assert.Equal(0f, moved.X, 4);
        Assert.Equal(0f, keeper.Transform.Position.Y);
        Assert.True(k.Manager.IsGameReady, "a dive alone does not stop play");
    }

    /// <summary>
    /// The shot runs parallel to x at 0.15 beside the keeper. That is inside the band where no dive
    /// starts, whereas 0.25 in the dive table is outside it. Keep the offset below that edge, or
    /// the keeper will dive and leave its post.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shot_straight_at_the_keeper_brings_no_dive_and_is_caught_at_two_and_a_half_metres(bool user)
    {
        using var k = new KeeperRun();
        var keeper = k.Keeper(user);
        var post = keeper.Transform.Position;
        float towardsPitch = user ? 1f : -1f;
        // From within reach, so that the keeper meets it with its shot reaction alone.
        k.Shoot(post + new Vector3(towardsPitch * 4.9f, R, 0.15f), post + new Vector3(0f, R, 0.15f));
        float closest = float.MaxValue;
        while (!keeper.HoldsBall)
        {
            k.Frame();
            Assert.Null(DiveOf(k, keeper));
            Assert.Equal(post, keeper.Transform.Position);
            // Distances count only while the ball is free, because once held it follows the hand
            // and would always read as close.
            if (!keeper.HoldsBall) closest = MathF.Min(closest, Vector3.Distance(post, k.BallAt));
            Assert.True(k.Now < 10f, "never caught");
        }
        // No frame may end with a free ball inside CatchReach. This fails if the catch comes a
        // frame or more late, even though the ball is caught in the end.
        Assert.True(closest > Golie.CatchReach, $"the ball came within {closest} before the catch");
        Assert.False(k.Manager.IsGameReady);
        Assert.False(k.Ball.isKicked);
        Assert.Equal(BallScript.HandTag, k.Ball.lastOwnerTag);
    }

    /// <summary>
    /// The clip and the sideways movement are decided separately. After three frames towards +z the
    /// ball is put at -z: the left dive keeps playing, yet the next frame moves the keeper back by
    /// 2 / 60.
    /// </summary>
    [Fact]
    public void A_dive_under_way_runs_on_when_the_ball_turns_up_on_the_other_side_but_the_keeper_follows_the_ball()
    {
        using var k = new KeeperRun();
        var post = k.User.Transform.Position;
        k.PlaceBall(post + new Vector3(4f, 0.6f, 1f), kicked: true);
        k.Frames(3);
        Assert.Equal(Clips.DiveLeftHigh, k.Playing(k.User));
        float z = k.User.Transform.Position.Z;
        k.PlaceBall(post + new Vector3(4f, 0.6f, -1f), kicked: true);
        k.Frame();
        Assert.Equal(Clips.DiveLeftHigh, k.Playing(k.User));
        Assert.Equal(z - 2f * Dt, k.User.Transform.Position.Z, 4);
    }

    /// <summary>
    /// Both cases start from the same spot and head for the keeper, so only the kicked flag can
    /// explain the different result. The unkicked ball is the faster one, 3 against 0.5, which
    /// rules out speed as the trigger.
    /// </summary>
    [Theory]
    // An unkicked ball (a pass, a loose ball) is no shot, however near and fast.
    [InlineData(false, 3f)]
    // A shot is one however slow.
    [InlineData(true, 0.5f)]
    public void Only_a_kicked_ball_makes_the_keeper_dive(bool kicked, float speed)
    {
        using var k = new KeeperRun();
        var post = k.User.Transform.Position;
        var from = post + new Vector3(4f, R, 1f);
        k.PlaceBall(from, Vector3.Normalize(post - from) * speed, kicked);
        k.Frame();
        if (kicked) Assert.Equal(Clips.DiveLeftLow, k.Playing(k.User));
        else
        {
            // In the keeper's zone and in its lane: it runs at the loose ball instead.
            Assert.Null(DiveOf(k, k.User));
            Assert.Equal(Clips.Run, k.Playing(k.User));
        }
    }

    /// <summary>
    /// Follows one catch from the shot to the goal kick: the state on the frame of the catch, the
    /// stand-up clip one frame later, the hold, and finally the switch from the keeper component to
    /// the goal kick component.
    /// </summary>
    [Fact]
    public void A_catch_takes_the_ball_into_the_hand_stops_play_stands_up_and_hands_over_to_the_goal_kick_after_two_seconds()
    {
        using var k = new KeeperRun();
        var hand = k.User.LeftHand!;
        Assert.Equal(BallScript.HandTag, hand.GameObject.Tag);
        Assert.True(hand.IsChildOf(k.User.Transform));
        k.Shoot(new Vector3(-42f, R, 1f), new Vector3(-54f, 0.3f, 0.5f));
        Assert.True(k.Until(() => k.User.HoldsBall, 3f), "no catch");

        Assert.False(k.Manager.IsGameReady);
        Assert.False(k.Ball.isKicked);
        Assert.Equal(BallScript.HandTag, k.Ball.lastOwnerTag);
        // Despite its name this field holds the clock time of the catch, not an elapsed duration.
        // Elapsed time has to be worked out as Now minus this value, as the loop below does.
        Assert.Equal(k.Now, k.User.timeSinceCaught);
        Assert.True(k.User.playStandAnimation);
        float caught = k.User.timeSinceCaught;

        k.Frame();
        Assert.Equal(Clips.StandUpWithBall, k.Playing(k.User));
        // The flag is a one-shot request: the catch sets it and the next frame clears it as the
        // clip starts. If it stayed set, the clip could be started again.
        Assert.False(k.User.playStandAnimation);

        // Held: the ball sits exactly in the hand, as drawn, while the clips move the hand about.
        var lowest = hand.Position;
        var highest = hand.Position;
        while (!k.UserKick.Enabled)
        {
            Assert.True(k.User.HoldsBall);
            Assert.Equal(hand.Position, k.BallAt);
            if (hand.Position.Y < lowest.Y) lowest = hand.Position;
            if (hand.Position.Y > highest.Y) highest = hand.Position;
            // Taking the clock before and after the frame pins the hand-over to one frame: the
            // last frame still held must be at or under HoldTime, and the first frame with the
            // goal kick enabled must be over it. The 1e-4 absorbs float rounding.
            float before = k.Now;
            k.Frame();
            if (!k.UserKick.Enabled) Assert.True(k.Now - caught <= Golie.HoldTime + 1e-4f, "held too long");
            else Assert.True(before - caught <= Golie.HoldTime && k.Now - caught > Golie.HoldTime, "handed over too early");
        }
        // Without real hand movement, the equality of ball and hand in the loop would also pass
        // for a ball parked at a fixed point.
        Assert.True(highest.Y - lowest.Y > 0.3f, $"the hand hardly moved ({lowest.Y} to {highest.Y})");
        Assert.False(k.User.Enabled);
        Assert.Null(k.Ball.ownerPlayer);
        Assert.False(k.Ball.isKicked);
        Assert.False(k.Manager.IsGameReady, "play stays stopped until the goal kick");
    }

    /// <summary>
    /// SetFree starts the two-second gate on taking the ball. The catch must come within one
    /// second, so it falls well inside that gate: play stops and the kicked flag clears, but
    /// ownership is refused and the speed stays above 8.
    /// </summary>
    [Fact]
    public void A_catch_within_two_seconds_of_the_shot_leaving_its_taker_stops_play_but_the_ball_flies_on()
    {
        using var k = new KeeperRun();
        // The taker let go of the ball just now, so the hand may not take it yet.
        k.Ball.SetFree();
        k.Shoot(new Vector3(-44f, R, 0.5f), new Vector3(-54f, 0.3f, 0.5f));
        Assert.True(k.Until(() => !k.Manager.IsGameReady, 1f), "no catch");
        Assert.False(k.User.HoldsBall);
        Assert.Null(k.Ball.ownerPlayer);
        Assert.False(k.Ball.isKicked);
        Assert.True(k.BallBody.Speed > 8f, "the refused ball was stopped");
    }

    /// <summary>
    /// The dribbler stands 1.4 in front of the keeper with the ball 0.5 further on, 0.9 from the
    /// post. The stop in play releases the ball, which starts the gate, so the keeper may own it
    /// only about two seconds later. The three-second limit leaves one second of slack.
    /// </summary>
    [Fact]
    public void A_dribbler_at_the_keeper_loses_the_ball_as_play_stops_and_the_keeper_has_it_two_seconds_later()
    {
        using var k = new KeeperRun();
        var dribbler = k.Owner("ComputerPlayer", new Vector3(-52.6f, 0f, 0f));
        dribbler.Rotation = Rotations.Euler(0f, 270f, 0f);
        k.Ball.ownerPlayer = dribbler;
        k.Ball.lastOwnerTag = dribbler.GameObject.Tag;
        k.Ball.Transform.Position = new Vector3(-53.1f, R, 0f);
        k.Frame();
        Assert.Equal(Clips.FrontSave, k.Playing(k.User));
        Assert.False(k.Manager.IsGameReady);
        // Play is stopped, so the dribbler is made to let go; the hand must wait out the gate.
        Assert.Null(k.Ball.ownerPlayer);
        float released = k.Now;
        Assert.True(k.Until(() => k.User.HoldsBall, 3f), "the keeper never took the dropped ball");
        Assert.True(k.Now - released > 2f - 1e-4f);
        Assert.False(k.Manager.IsGameReady);
    }

    /// <summary>
    /// The rush runs at 5 units per second, so the first step is 5 / 60, about 0.083. The ball is
    /// roughly 7 units away, which takes under one and a half seconds and fits the three-second
    /// limit.
    /// </summary>
    [Fact]
    public void A_loose_ball_near_the_goal_is_rushed_at_and_saved_in_front_and_the_keeper_stands_up_with_it()
    {
        using var k = new KeeperRun();
        var ball = new Vector3(-47f, R, 1f);
        k.PlaceBall(ball);
        var post = k.User.Transform.Position;
        k.Frame();
        Assert.Equal(Clips.Run, k.Playing(k.User));
        var step = k.User.Transform.Position - post;
        Assert.Equal(5f * Dt, step.Length(), 3);
        var towardsBall = Vector3.Normalize(new Vector3(ball.X - post.X, 0f, ball.Z - post.Z));
        Assert.True(Vector3.Dot(Vector3.Normalize(step), towardsBall) > 0.999f, $"ran {step}, not towards the ball");

        string? saved = null;
        // The condition also records the save clip as the frames pass. Looking only after the
        // catch could miss it, since the stand-up clip takes over on the following frame.
        Assert.True(k.Until(() => { if (k.Plays(k.User, Clips.FrontSave)) saved = Clips.FrontSave; return k.User.HoldsBall; }, 3f), "no save");
        Assert.Equal(Clips.FrontSave, saved);
        // Measured against the ball's starting spot, not its current position, to show that the
        // keeper ran there instead of the ball coming to it.
        Assert.True(Vector3.Distance(k.User.Transform.Position, ball) < 1.1f);
        k.Frame();
        Assert.Equal(Clips.StandUpWithBall, k.Playing(k.User));
    }

    /// <summary>
    /// The user's keeper reacts to z = 1 but not to 3.7 or 6, while the computer's reacts even at
    /// 8. The first row starts the keeper at a height of 0.3 to show that it is put back on the
    /// ground even when it does not otherwise move.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, string?, bool> BallsInTheZone => new()
    {
        // keeper, where it stands, the loose ball, the clip it starts (null: none), whether it moves
        // User's keeper: at z = 3.7 the ball is out of its lane and, 2 away, out of its save.
        { true, new Vector3(-45.5f, 0.3f, 1.77f), new Vector3(-45f, R, 3.7f), null, false },
        // Behind a keeper that came out: it turns and runs back, within its lane only.
        { true, new Vector3(-38f, 0f, 0f), new Vector3(-41f, R, 1f), Clips.Run, true },
        { true, new Vector3(-38f, 0f, 0f), new Vector3(-41f, R, 6f), null, false },
        // The computer's keeper rushes across its whole zone.
        { false, new Vector3(54f, 0f, 0f), new Vector3(47f, R, 8f), Clips.Run, true },
        { false, new Vector3(38f, 0f, 0f), new Vector3(41f, R, 6f), Clips.Run, true },
    };

    [Theory]
    [MemberData(nameof(BallsInTheZone))]
    public void A_loose_ball_in_the_keepers_zone_is_rushed_at_only_in_its_lane(bool user, Vector3 keeperAt, Vector3 ball, string? clip, bool moves)
    {
        using var k = new KeeperRun();
        var keeper = k.Keeper(user);
        keeper.Transform.Position = keeperAt;
        k.PlaceBall(ball);
        string? before = k.Playing(keeper);
        k.Frame();
        // A null clip means no change, so the expected value is then whatever was playing before
        // the frame.
        Assert.Equal(clip ?? before, k.Playing(keeper));
        var at = keeper.Transform.Position;
        Assert.Equal(0f, at.Y);
        var flat = new Vector3(keeperAt.X, 0f, keeperAt.Z);
        // A full running step closes about 5 / 60. Asking for 4 / 60 leaves room for the ball's
        // height and for a direction that is not exactly straight at it.
        if (!moves) Assert.Equal(flat, at);
        else Assert.True(Vector3.Distance(at, ball) < Vector3.Distance(flat, ball) - 4f * Dt, "did not run at the ball");
    }

    /// <summary>
    /// The keeper sidesteps at 2 units per second until the ball is less than 1 away in z. From 2.5
    /// that is 1.5 units, about 0.75 seconds, so two seconds is ample. One step is 0.033, so it
    /// cannot stop much below 0.967, hence the range from 0.95 to 1. The last check demands exact
    /// equality to rule out jitter.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f)]
    [InlineData(false, -2.5f)]
    public void In_the_defensive_third_the_keeper_sidesteps_towards_the_ball_and_settles_in_its_guard(bool user, float ballZ)
    {
        using var k = new KeeperRun();
        var keeper = k.Keeper(user);
        float x = user ? -38f : 38f;
        k.PlaceBall(new Vector3(x, R, ballZ));
        k.Frame();
        // Seen from a keeper facing up the pitch, the ball is on its left in both cases.
        Assert.Equal(Clips.GuardLeft, k.Playing(keeper));
        Assert.Equal(MathF.Sign(ballZ) * 2f * Dt, keeper.Transform.Position.Z, 4);
        k.Seconds(2f);
        float z = keeper.Transform.Position.Z;
        Assert.InRange(MathF.Abs(ballZ - z), 0.95f, 1f);
        Assert.Equal(Clips.GuardIdle, k.Playing(keeper));
        k.Frames(30);
        Assert.Equal(z, keeper.Transform.Position.Z);
    }

    /// <summary>
    /// The keeper starts 6 units out and 2 to the side, and one frame must bring it home. A run
    /// would cover only 0.083 in that time, so this proves a jump. GuardIdle is played first so
    /// that finding Idle shows a real change of clip.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_ball_far_up_the_pitch_the_keeper_snaps_back_to_its_rest_post_and_facing(bool user)
    {
        using var k = new KeeperRun();
        var keeper = k.Keeper(user);
        var post = keeper.InitialPosition;
        var facing = keeper.InitialRotation;
        Assert.Equal(user ? Goalkeepers.UserRestPost : Goalkeepers.OpponentRestPost, post);
        keeper.Transform.Position = post + new Vector3(user ? 6f : -6f, 0f, 2f);
        keeper.Transform.Rotation = Rotations.Euler(0f, 10f, 0f);
        k.AnimationOf(keeper).Play(Clips.GuardIdle);
        k.PlaceBall(new Vector3(user ? -30f : 30f, R, 5f));
        k.Frame();
        Assert.Equal(post, keeper.Transform.Position);
        Assert.True(Rotations.Angle(facing, keeper.Transform.Rotation) < 0.01f);
        Assert.Equal(Clips.Idle, k.Playing(keeper));
    }

    public static TheoryData<string> Stoppages => new() { "PlayerGotCornerKick", "PlayerMadeFoul", "OpponentMadeFoul", "OpponentGotCornerKick" };

    /// <summary>
    /// Three of the flags freeze the computer's keeper, while its own side's corner leaves it free
    /// to dive. Five frames with a shot in reach show that it stays frozen beyond the first frame,
    /// with its clip and exact position untouched.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stoppages))]
    public void The_computers_keeper_stands_still_through_the_users_corners_and_every_throw_in(string flag)
    {
        using var k = new KeeperRun();
        var post = k.Opponent.Transform.Position;
        k.AnimationOf(k.Opponent).Play(Clips.GuardIdle);
        switch (flag)
        {
            case "PlayerGotCornerKick": k.Manager.PlayerGotCornerKick = true; break;
            case "PlayerMadeFoul": k.Manager.PlayerMadeFoul = true; break;
            case "OpponentMadeFoul": k.Manager.OpponentMadeFoul = true; break;
            default: k.Manager.OpponentGotCornerKick = true; break;
        }
        k.PlaceBall(post + new Vector3(-4f, 0.1f, 1f), kicked: true);
        k.Frames(5);
        bool sitsOut = flag != "OpponentGotCornerKick";
        Assert.Equal(sitsOut ? Clips.GuardIdle : Clips.DiveRightLow, k.Playing(k.Opponent));
        Assert.Equal(sitsOut, k.Opponent.Transform.Position == post);
        // The user's keeper is not held back by any of them.
        k.PlaceBall(k.User.Transform.Position + new Vector3(4f, 0.1f, 1f), kicked: true);
        k.Frame();
        Assert.Equal(Clips.DiveLeftLow, k.Playing(k.User));
    }

    /// <summary>
    /// Returns the first dive clip that plays, or null when none does, so callers can assert that
    /// there was no dive without naming a side or height.
    /// </summary>
    private static string? DiveOf(KeeperRun k, Component keeper)
    {
        foreach (var dive in new[] { Clips.DiveLeftLow, Clips.DiveLeftHigh, Clips.DiveRightLow, Clips.DiveRightHigh })
            if (k.Plays(keeper, dive)) return dive;
        return null;
    }
}

/// <summary>How the keepers are dressed and put in a scene.</summary>
public sealed class GoalkeeperLookTests
{
    /// <summary>
    /// Goes through ordered pairs, so each two teams are tried both ways round. The user's keeper
    /// is picked against the two team shirts, then the opponent's against those two and the user's
    /// keeper.
    /// </summary>
    [Fact]
    public void For_every_pairing_of_teams_each_keeper_wears_a_shirt_far_from_both_sides_and_from_the_other_keeper()
    {
        Span<Color> avoid = stackalloc Color[3];
        for (int a = 0; a < Teams.Count; a++)
            for (int b = 0; b < Teams.Count; b++)
            {
                if (a == b) continue;
                avoid[0] = KeeperLooks.ShirtOf(Teams.Kit(a));
                avoid[1] = KeeperLooks.ShirtOf(Teams.Kit(b));
                Assert.True(KeeperLooks.Distance(avoid[0], Teams.Get(a).Shirt) < 0.02f, $"{Teams.Get(a).Name}'s shirt read as {avoid[0]}");
                // Only the first two slots are passed, because the third still holds the keeper
                // shirt from the previous pairing, or nothing meaningful on the first.
                int user = KeeperLooks.PickShirt(avoid[..2]);
                avoid[2] = KeeperLooks.Shirts[user];
                int opponent = KeeperLooks.PickShirt(avoid);
                Assert.NotEqual(user, opponent);
                foreach (var keeper in new[] { user, opponent })
                    for (int i = 0; i < 2; i++)
                        Assert.True(KeeperLooks.Distance(KeeperLooks.Shirts[keeper], avoid[i]) >= KeeperLooks.MinimumShirtDistance,
                            $"{Teams.Get(a).Name} v {Teams.Get(b).Name}: keeper shirt {keeper} too close to {avoid[i]}");
            }
    }

    [Fact]
    public void Each_keeper_is_the_jointed_figure_in_its_keeper_kit_with_a_hand_at_the_end_of_its_left_arm_on_its_rest_post()
    {
        using var k = new KeeperRun();
        foreach (var user in new[] { true, false })
        {
            var keeper = k.Keeper(user);
            Assert.Equal(user ? Goalkeepers.UserKeeperName : Goalkeepers.OpponentKeeperName, keeper.Name);
            Assert.NotEqual(BallScript.PlayerTag, keeper.Tag);
            Assert.Equal(Figure.LeftHand, keeper.LeftHand!.Name);
            Assert.True(keeper.LeftHand.IsChildOf(keeper.Transform.FindDeep(Figure.ForearmL)!));
            var torso = keeper.Transform.FindDeep(Figure.Torso)!.GameObject.GetComponent<MeshRenderer>()!;
            var shirt = KeeperLooks.ShirtOf(torso.Material!.MainTexture!);
            Assert.Contains(shirt, KeeperLooks.Shirts, new ShirtMatch());
            // Rest facing: up the pitch.
            Assert.True(Vector3.Distance(new Vector3(user ? 1f : -1f, 0f, 0f), Rotations.Rotate(keeper.InitialRotation, Rotations.Forward)) < 1e-5f);
            Assert.True(keeper.Enabled);
            Assert.False((user ? (Component)k.UserKick : k.OpponentKick).Enabled);
            // The goal kick's own pace of "saque_esquina".
            Assert.Equal(KeeperLooks.GoalKickClipLength, k.AnimationOf(keeper)[Clips.CornerKick]!.Length);
        }
    }

    /// <summary>
    /// Compares colours with a tolerance, because the shirt is read back from a texture.
    /// Near-equality cannot be matched by a real hash, so the constant hash leaves the decision to
    /// Equals.
    /// </summary>
    private sealed class ShirtMatch : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => KeeperLooks.Distance(a, b) < 0.02f;
        public int GetHashCode(Color c) => 0;
    }
}
