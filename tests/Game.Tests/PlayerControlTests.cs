using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Team;
using Touchline.Platform;
using PT = Touchline.Game.Team.Player.PlayerType;

namespace Touchline.Game.Tests;

/// <summary>The controlled player, the joystick, the touch buttons and the lanes, on the "Practice" scene.</summary>
public class PlayerControlTests
{
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector3.Distance(Flat(a), Flat(b));

    [Fact]
    public void The_owner_is_controlled_otherwise_the_nearest_and_a_tie_leaves_both_in_control()
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWay);
        var (al, ar, dl) = (p[PT.AttackerLeft], p[PT.AttackerRight], p[PT.DefenderLeft]);
        p.PlaceBall(0f, 0f);

        // The nearest to the ball, for everyone.
        p.Place(al, new Vector3(-3f, 0f, 0f));
        p.Place(ar, new Vector3(0f, 0f, 5f));
        foreach (var player in p.Players) Assert.Same(al.Transform, player.ControllablePlayer());

        // Exactly the same distance: each of the two keeps himself; the others take the one listed first.
        p.Place(ar, new Vector3(3f, 0f, 0f));
        Assert.Same(al.Transform, al.ControllablePlayer());
        Assert.Same(ar.Transform, ar.ControllablePlayer());
        Assert.Same(al.Transform, dl.ControllablePlayer());

        // The owner regards himself as controlled even with a team-mate standing nearer the ball.
        p.GiveBall(dl);
        p.Place(dl, new Vector3(0f, 0f, -6f));
        Assert.True(dl.HasTheBall());
        Assert.Same(dl.Transform, dl.ControllablePlayer());
        Assert.Same(al.Transform, al.ControllablePlayer());
    }

    [Fact]
    public void The_highlight_sits_under_the_controlled_player()
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.MidFielderRight, new Vector3(-5f, 0f, -5f)));
        var mr = p[PT.MidFielderRight];
        var before = mr.Transform.Position;
        p.Host.RunFrame();
        var h = p.Highlight.Position;
        Assert.Equal(0.01f, h.Y, 5);
        // Put down before he took this frame's step towards the ball.
        Assert.True(FlatDistance(h, before) < 0.06f, $"highlight at {h}, player was at {before}");
    }

    [Theory]
    [InlineData(true, 1f, 0f, 1f, 0f)]     // right faces +x in the first half
    [InlineData(false, 1f, 0f, -1f, 0f)]   // and -x in the second
    [InlineData(true, 0f, 1f, 0f, 1f)]     // up is +z, away from the first half's camera
    [InlineData(false, 0f, 1f, 0f, -1f)]
    [InlineData(true, -0.6f, -0.6f, -0.7071f, -0.7071f)]
    [InlineData(true, 0.11f, 0f, 1f, 0f)]  // just outside the dead zone
    [InlineData(true, 0.1f, 0.1f, -1f, 0f)] // inside it: he runs to the ball instead, which lies towards -x
    public void The_joystick_turns_and_moves_the_controlled_player(bool firstHalf, float h, float v, float dx, float dz)
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.AttackerLeft, Vector3.Zero), ballAt: new Vector3(-20f, 0.11f, 0f));
        var al = p[PT.AttackerLeft];
        p.Manager.IsFirstHalf = firstHalf;
        p.Input.JoystickAxes = new Vector2(h, v);
        var start = al.Transform.Position;
        p.Host.RunFrames(30);

        var expected = new Vector3(dx, 0f, dz);
        var moved = al.Transform.Position - start;
        Assert.True(moved.Length() > 1f, $"moved only {moved}");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.999f, $"moved {moved}, expected along {expected}");
        Assert.True(Vector3.Dot(al.Transform.Forward, expected) > 0.999f, $"faces {al.Transform.Forward}");
        Assert.True(al.isMoving);
        Assert.True(p.IsPlaying(al, Clips.Run));
        Assert.Equal(0f, al.Transform.Position.Y);
    }

    [Fact]
    public void Without_the_joystick_he_runs_to_the_ball_and_stops_half_a_metre_short_or_goes_home_while_play_is_stopped()
    {
        var home = new Vector3(-10f, 0f, 4f);
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.AttackerLeft, home), ballAt: new Vector3(0f, 0.11f, 0f));
        var al = p[PT.AttackerLeft];
        Player.ballGetableDistance = 0.2f; // so that he stops by the ball instead of taking it
        p.RunFor(5f);
        float gap = FlatDistance(al.Transform.Position, p.BallTransform.Position);
        Assert.InRange(gap, 0.4f, 0.5f);
        Assert.False(al.isMoving);
        Assert.True(p.IsPlaying(al, Clips.Idle));

        // Play stops: the joystick counts for nothing and he walks back to his home spot.
        p.Manager.IsGameReady = false;
        p.Input.JoystickAxes = new Vector2(0f, 1f);
        p.RunFor(5f);
        Assert.True(FlatDistance(al.Transform.Position, home) <= 0.5f, $"at {al.Transform.Position}, home is {home}");
        Assert.False(al.isMoving);
    }

    [Fact]
    public void After_a_pass_the_joystick_waits_three_and_a_half_seconds_unless_he_has_the_ball()
    {
        // Nobody to pass to: the pass does nothing, but the wait is on all the same.
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.AttackerLeft, Vector3.Zero));
        var al = p[PT.AttackerLeft];
        p.FreezeAllBut(al);
        p.RunFor(1f);
        p.Place(al, Vector3.Zero);
        p.GiveBall(al);
        p.Input.JoystickAxes = new Vector2(0f, 1f);
        p.Tap(1, al.PassButtonRect);
        float passedAt = p.Runtime.Time.Time;
        Assert.True(Player.WaitForPassForTests);
        Assert.Equal(2.5f, Player.ballGetableDistance);

        // Still his ball: the joystick steers him (+z).
        var at = al.Transform.Position;
        p.RunFor(0.3f);
        Assert.True(al.Transform.Position.Z - at.Z > 0.8f);

        // The ball taken away: he is controlled but not the owner, so he runs to the ball (-x), not up.
        p.Ball.SetFree();
        p.PlaceBall(al.Transform.Position.X - 16f, al.Transform.Position.Z);
        at = al.Transform.Position;
        while (p.Runtime.Time.Time < passedAt + 3.45f) p.Host.RunFrame();
        Assert.True(Player.WaitForPassForTests);
        var moved = al.Transform.Position - at;
        Assert.True(moved.X < -8f && MathF.Abs(moved.Z) < 0.05f, $"moved {moved}");

        while (p.Runtime.Time.Time < passedAt + 3.55f) p.Host.RunFrame();
        Assert.False(Player.WaitForPassForTests);
        at = al.Transform.Position;
        p.RunFor(0.5f);
        moved = al.Transform.Position - at;
        Assert.True(moved.Z > 1.4f && MathF.Abs(moved.X) < 0.1f, $"moved {moved}");
    }

    [Fact]
    public void Lifting_any_finger_while_the_pass_button_is_held_passes()
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.AttackerLeft, Vector3.Zero));
        var (al, dr) = (p[PT.AttackerLeft], p[PT.DefenderRight]);
        p.FreezeAllBut(al);
        p.Place(dr, new Vector3(10f, 0f, 0f));
        p.GiveBall(al);
        var stick = p.Runtime.Find(Player.JoystickName)!.GetComponent<Joystick>()!;

        p.Input.Press(1, p.TouchAt(al.PassButtonRect));
        p.Host.RunFrame();
        Assert.True(al.PassButtonPressed);
        var stickCentre = stick.CenterPixels;
        p.Input.Press(2, new Vector2(stickCentre.X, p.Runtime.Screen.Height - stickCentre.Y));
        p.Host.RunFrame();
        Assert.False(Player.WaitForPassForTests);

        p.Input.Release(2); // the joystick finger; the one on the pass button stays down
        p.Host.RunFrame();
        Assert.True(Player.WaitForPassForTests);
        Assert.False(al.PassButtonPressed);
        Assert.True(p.IsPlaying(al, Clips.Pass));
        p.RunUntilTheBallIsFree();
        Assert.True(Vector3.Dot(Vector3.Normalize(p.BallBody.Velocity), Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Sprinting_is_eight_instead_of_five_and_runs_out_after_ten_seconds_for_the_half()
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.MidFielderLeft, new Vector3(-50f, 0f, 0f)));
        var ml = p[PT.MidFielderLeft];
        p.FreezeAllBut(ml);
        p.GiveBall(ml);
        p.Input.JoystickAxes = new Vector2(1f, 0f);
        var run = ml.GetComponent<Animation>()![Clips.Run]!;
        float Pace()
        {
            var at = ml.Transform.Position;
            p.Host.RunFrames(60);
            return Vector3.Distance(at, ml.Transform.Position);
        }

        Assert.Equal(5f * 0.65f, Pace(), 2);
        p.Input.Press(1, p.TouchAt(ml.SprintButtonRect));
        p.Host.RunFrame();
        Assert.Equal(8, ml.MoveSpeed);
        Assert.Equal(1.5f, run.Speed);
        Assert.Equal(8f * 0.65f, Pace(), 2);

        p.RunFor(9.1f); // a little over ten seconds of sprinting in all
        Assert.True(ml.SprintStamina <= 0f);
        Assert.Equal(5, ml.MoveSpeed);
        Assert.Equal(1f, run.Speed);
        Assert.Equal(5f * 0.65f, Pace(), 2);

        // Let go and press again: nothing left for this half.
        p.Input.Release(1);
        p.Host.RunFrame();
        p.Input.Press(1, p.TouchAt(ml.SprintButtonRect));
        Assert.Equal(5f * 0.65f, Pace(), 2);
        Assert.True(ml.SprintButtonPressed);
    }

    public enum OwnerKind { Figure, FigureThatJustTookTheBall, Hand }

    [Theory]
    [InlineData(OwnerKind.Figure, 0.8f, 3.5f, true, true)]
    [InlineData(OwnerKind.Figure, 1.2f, 3.5f, false, false)]                 // out of reach
    [InlineData(OwnerKind.Figure, 0.8f, 2.5f, false, false)]                 // the first 3 s of a half
    [InlineData(OwnerKind.FigureThatJustTookTheBall, 0.8f, 3.5f, false, true)] // the ball's own 2 s rule refuses
    [InlineData(OwnerKind.Hand, 0.8f, 3.5f, false, false)]                   // a keeper's hand has no clips to fall with
    public void A_tackle_takes_the_ball_from_an_owner_within_reach_once_the_cool_down_is_over(OwnerKind kind, float gap, float at, bool taken, bool attempted)
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.DefenderLeft, Vector3.Zero));
        var dl = p[PT.DefenderLeft];
        p.FreezeAllBut(dl);
        var owner = kind == OwnerKind.Hand
            ? p.Runtime.CreateObject("KeeperHand")
            : Figure.Build(p.Runtime, "Opponent", Figure.KitMaterial(Teams.Kit(3)));
        owner.Tag = kind == OwnerKind.Hand ? BallScript.HandTag : "AIStriker";
        owner.Transform.Position = new Vector3(gap, 0f, 0f);
        owner.Transform.Rotation = Rotations.Euler(0f, 270f, 0f);
        while (p.Runtime.Time.Time < at) p.Host.RunFrame();
        p.Ball.SetFree(); // he may have picked up the free ball meanwhile
        p.Ball.lastTime = p.Runtime.Time.Time - 10f;
        if (kind == OwnerKind.FigureThatJustTookTheBall) p.Ball.SetOwner(owner.Transform);
        else p.Ball.SetOwnerIfPossible(owner.Transform);
        float before = dl.LastTackleTime;

        p.Input.Press(1, p.TouchAt(dl.TackleButtonRect));
        p.Host.RunFrame();
        Assert.True(dl.TackleButtonPressed);
        p.Place(dl, Vector3.Zero); // he ran at the ball meanwhile
        p.Input.Release(1);
        p.Host.RunFrame();

        Assert.False(dl.TackleButtonPressed);
        Assert.Same(taken ? dl.Transform : owner.Transform, p.Ball.ownerPlayer);
        Assert.Equal(attempted, kind != OwnerKind.Hand && owner.GetComponent<Animation>()!.IsPlaying(Clips.Tackled));
        if (attempted) Assert.True(dl.LastTackleTime > before);
        else Assert.Equal(before, dl.LastTackleTime);
    }

    [Fact]
    public void The_tackle_button_is_hidden_for_three_seconds_at_the_start_and_after_each_attempt()
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.DefenderLeft, new Vector3(-20f, 0f, 0f)));
        var dl = p[PT.DefenderLeft];
        p.FreezeAllBut(dl);
        bool TackleShown() => p.DrawnTextures().Contains(ButtonImages.Tackle);

        p.RunFor(2.9f);
        Assert.Contains(ButtonImages.Sprint, p.DrawnTextures());
        Assert.False(TackleShown());
        p.RunFor(0.2f);
        Assert.True(TackleShown());

        // A tackle with nobody to tackle (the ball is free) is no attempt: the button stays.
        Assert.Null(p.Ball.ownerPlayer);
        float before = dl.LastTackleTime;
        p.Tap(1, dl.TackleButtonRect);
        Assert.Equal(before, dl.LastTackleTime);
        Assert.True(TackleShown());

        // An attempt on an owner within reach (refused by the ball's 2 s rule) hides it for 3 s.
        var owner = Figure.Build(p.Runtime, "Opponent", Figure.KitMaterial(Teams.Kit(3)));
        owner.Tag = "AIStriker";
        owner.Transform.Position = dl.Transform.Position + new Vector3(0.8f, 0f, 0f);
        owner.Transform.Rotation = Rotations.Euler(0f, 270f, 0f);
        p.Ball.lastTime = p.Runtime.Time.Time - 10f;
        p.Ball.SetOwner(owner.Transform);
        p.Tap(1, dl.TackleButtonRect);
        Assert.True(dl.LastTackleTime > before);
        Assert.Same(owner.Transform, p.Ball.ownerPlayer);
        Assert.False(TackleShown());
        p.RunFor(2.9f);
        Assert.False(TackleShown());
        p.RunFor(0.2f);
        Assert.True(TackleShown());
    }

    [Fact]
    public void While_pressed_the_button_shows_its_pressed_image_and_the_bar_shows_the_power()
    {
        using var p = new PracticeRun(spots: PracticeRun.OutOfTheWayBut(PT.AttackerRight, Vector3.Zero));
        var ar = p[PT.AttackerRight];
        p.FreezeAllBut(ar);
        p.GiveBall(ar);
        p.Host.RunFrame();
        var drawn = p.DrawnTextures();
        Assert.Equal(new[] { ButtonImages.PowerBar, ButtonImages.Sprint, ButtonImages.Pass, ButtonImages.Shoot }, drawn);

        p.Input.Press(1, p.TouchAt(ar.ShootButtonRect));
        p.Input.Press(2, p.TouchAt(ar.PassButtonRect));
        p.Host.RunFrame();
        Assert.Equal(new[] { ButtonImages.PowerBar, ButtonImages.Sprint, ButtonImages.PassPressed, ButtonImages.ShootPressed }, p.DrawnTextures());

        // The shot: power 1 fills the bar from y = 246u up to 10u.
        p.Input.Release(2); // lifting any finger passes first (nobody to pass to here)
        p.Host.RunFrame();
        Assert.Equal(0f, ar.Progress);
        p.Input.Release(1);
        p.Host.RunFrame();
        Assert.Equal(1f, ar.Progress);
        float u = p.Runtime.Screen.Height / 640f, w = p.Runtime.Screen.Width;
        var frame = FirstClip(p.Runtime.Gui.Commands);
        Assert.Equal(w - 53f * u, frame.X, 3);
        Assert.Equal(10f * u, frame.Y, 3);
        Assert.Equal(43f * u, frame.Width, 3);
        Assert.Equal(236f * u, frame.Height, 3);
    }

    private static Rect FirstClip(IReadOnlyList<GuiCommand> commands)
    {
        foreach (var c in commands) if (c.Kind == GuiCommandKind.PushClip) return c.Rect;
        throw new InvalidOperationException("no clipping group was drawn");
    }

    public enum Hidden { Paused, HalfComplete, MatchComplete, PlayStopped }

    [Theory]
    [InlineData(Hidden.Paused)]
    [InlineData(Hidden.HalfComplete)]
    [InlineData(Hidden.MatchComplete)]
    [InlineData(Hidden.PlayStopped)]
    public void No_buttons_are_drawn_while_play_is_not_on(Hidden why)
    {
        using var p = new PracticeRun();
        p.RunFor(3.5f);
        Assert.NotEmpty(p.DrawnTextures());
        switch (why)
        {
            case Hidden.Paused: PauseController.isPaused = true; break;
            case Hidden.HalfComplete: InitGame.halfComplete = true; break;
            case Hidden.MatchComplete: InitGame.matchcomplete = true; break;
            case Hidden.PlayStopped: p.Manager.IsGameReady = false; break;
        }
        p.Host.RunFrame();
        Assert.Empty(p.DrawnTextures());
    }

    public enum Lane { New, Same, Reset }

    // Each row: the role at (x, 0, z) with its target offset along z and its home offset along x,
    // the ball at (ballX, 0.11, 0), and the lane target after one frame.
    [Theory]
    [InlineData(PT.AttackerLeft, 0f, 20f, 5f, 0f, 0f, true, Lane.New, 15f)]    // ball ahead of him
    [InlineData(PT.AttackerRight, 0f, -20f, 5f, 0f, 0f, true, Lane.New, 15f)]
    [InlineData(PT.AttackerLeft, 10f, 10f, 0f, 0f, 0f, true, Lane.Same, 0f)]  // ball behind and within 15 of his target
    [InlineData(PT.AttackerLeft, 10f, 20f, 0f, 0f, 0f, true, Lane.New, 10f)]  // ball behind but more than 15 away
    [InlineData(PT.AttackerLeft, 0f, 20f, 5f, 5f, 0f, true, Lane.Same, 0f)]   // not yet at his old target
    [InlineData(PT.MidFielderLeft, 0f, 20f, -5f, 0f, 0f, true, Lane.New, -15f)] // ball behind him
    [InlineData(PT.MidFielderRight, 0f, -10f, 5f, 0f, 0f, true, Lane.Same, 0f)] // ball ahead and within 15
    [InlineData(PT.MidFielderRight, 0f, -20f, 5f, 0f, 0f, true, Lane.New, -5f)] // ball ahead but more than 15 away
    [InlineData(PT.DefenderLeft, 0f, 20f, -5f, 0f, 0f, true, Lane.New, -25f)]
    [InlineData(PT.DefenderRight, 0f, -10f, 5f, 0f, 0f, true, Lane.Same, 0f)]   // ball ahead and within 25
    [InlineData(PT.DefenderRight, 0f, -30f, 5f, 0f, 0f, true, Lane.New, -15f)]  // ball ahead but more than 25 away
    [InlineData(PT.DefenderLeft, 0f, 20f, -5f, 0f, -41f, true, Lane.Same, 0f)]  // 41 from home: no further
    [InlineData(PT.DefenderLeft, 0f, 20f, -5f, 0f, -43f, true, Lane.Reset, 0f)] // more than 42 from home: back home
    [InlineData(PT.AttackerLeft, 0f, 20f, 5f, 0f, -3f, false, Lane.Reset, 0f)]  // play stopped: home
    public void EachRoleKeepsToItsLane(PT role, float x, float z, float ballX, float targetDz, float homeDx, bool ready, Lane lane, float newX)
    {
        using var p = new PracticeRun(ballAt: new Vector3(ballX, 0.11f, 0f));
        var player = p[role];
        // Someone else is nearer the ball, so this one is not controlled.
        var decoy = p[role == PT.AttackerLeft ? PT.AttackerRight : PT.AttackerLeft];
        p.Place(decoy, new Vector3(ballX - 1f, 0f, 0f));
        var at = new Vector3(x, 0f, z);
        p.Place(player, at);
        var target = at + new Vector3(0f, 0f, targetDz);
        player.targetPosition = target;
        player.initialPosition = at + new Vector3(homeDx, 0f, 0f);
        p.Manager.IsGameReady = ready;

        p.Host.RunFrame();

        Assert.NotSame(player.Transform, player.ControllablePlayer());
        var now = player.targetPosition;
        switch (lane)
        {
            case Lane.Same: Assert.Equal(target, now); break;
            case Lane.Reset: Assert.Equal(player.initialPosition, now); break;
            default:
                Assert.Equal(newX, now.X, 4);
                Assert.Equal(0f, now.Y);
                var (min, max) = role.ToString().EndsWith("Left") ? (5f, 36f) : (-36f, -5f);
                Assert.InRange(now.Z, min, max);
                break;
        }
    }

    [Fact]
    public void Lane_players_run_to_their_target_and_then_face_the_ball()
    {
        using var p = new PracticeRun(ballAt: new Vector3(-10f, 0.11f, 0f));
        var mr = p[PT.MidFielderRight];
        p.Place(p[PT.AttackerLeft], new Vector3(-11f, 0f, 0f));
        // Ball ahead of him and near his target: once there he stays.
        p.Place(mr, new Vector3(-20f, 0f, -8f), yaw: 0f);
        mr.targetPosition = new Vector3(-14f, 0f, -8f);
        p.Host.RunFrame();
        Assert.True(mr.isMoving);
        Assert.True(p.IsPlaying(mr, Clips.Run));
        p.RunFor(3f);
        Assert.True(FlatDistance(mr.Transform.Position, mr.targetPosition) <= 1f);
        Assert.False(mr.isMoving);
        Assert.True(p.IsPlaying(mr, Clips.Idle));
        var toBall = Vector3.Normalize(Flat(p.BallTransform.Position - mr.Transform.Position));
        Assert.True(Vector3.Dot(mr.Transform.Forward, toBall) > 0.999f);
    }

    [Theory]
    [InlineData(true, false, false, false, "foul")]
    [InlineData(false, true, false, false, "foul")]
    [InlineData(false, false, true, false, "corner")]
    [InlineData(false, false, false, true, "corner")]
    [InlineData(false, true, true, true, "foul")] // a foul wins over a corner
    public void A_set_piece_flag_hands_every_player_over_to_its_set_piece_component(bool opponentFoul, bool playerFoul, bool playerCorner, bool opponentCorner, string handler)
    {
        using var p = new PracticeRun();
        p.RunFor(0.5f);
        p.Manager.OpponentMadeFoul = opponentFoul;
        p.Manager.PlayerMadeFoul = playerFoul;
        p.Manager.PlayerGotCornerKick = playerCorner;
        p.Manager.OpponentGotCornerKick = opponentCorner;
        // The last of the six takes no part in a set piece: it only stands.
        var bystander = p.Players[5];
        var before = bystander.Transform.Position;
        p.Host.RunFrame();
        foreach (var player in p.Players)
        {
            Assert.False(player.Enabled);
            Assert.Equal(handler == "foul", player.GetComponent<PlayerFoulHandler>()!.Enabled);
            Assert.Equal(handler == "corner", player.GetComponent<PCornerKickHandler>()!.Enabled);
        }
        Assert.Equal(before, bystander.Transform.Position);
        p.Host.RunFrames(10);
        Assert.Equal(before, bystander.Transform.Position);
    }

    [Fact]
    public void With_no_controls_the_players_only_stand()
    {
        using var p = new PracticeRun();
        p.RunFor(0.5f);
        Player.noControls = true;
        p.Input.JoystickAxes = new Vector2(1f, 0f);
        var before = new Vector3[6];
        for (int i = 0; i < 6; i++) before[i] = p.Players[i].Transform.Position;
        p.RunFor(1f);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(before[i], p.Players[i].Transform.Position);
            Assert.True(p.IsPlaying(p.Players[i], Clips.Idle));
        }
    }
}
