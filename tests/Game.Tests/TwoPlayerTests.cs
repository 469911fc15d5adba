using System.Numerics;
using Touchline.Game.Ai;
using Touchline.Game.Match;
using Touchline.Game.Restarts;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

/// <summary>
/// Two players on one machine: the second player's keys steer the computer side's player with the
/// ball, or nearest to it; the rules play every other one, and take the steered one back when the
/// second player leaves the keys alone; the computer's restarts wait for the second player's pass key.
/// </summary>
public sealed class TwoPlayerTests
{
    private static SecondPlayer Second(RestartRun r) => r.Run.Get<SecondPlayer>();

    private static ComputerOutfieldPlayer[] Squad(RestartRun r)
    {
        var found = new List<ComputerOutfieldPlayer>();
        r.Runtime.FindComponents(found);
        return found.ToArray();
    }

    /// <summary>A loose, still ball at a place, play live.</summary>
    private static void LooseBallAt(RestartRun r, Vector3 at)
    {
        r.Send("", at, Vector3.Zero);
        r.Manager.IsGameReady = true;
    }

    [Fact]
    public void The_choice_is_on_the_quick_matchs_opponent_screen_and_the_keys_reach_it()
    {
        using var run = new MatchRun();
        run.Host.Open(GameScenes.SecondTeamSelection);
        run.Host.RunFrames(2);
        var caption = run.TextOf("TwoPlayersButtonCaption");
        Assert.Equal(Touchline.Game.Frontend.TwoPlayersButton.ComputerCaption, caption.Text);
        var choice = run.Clickable("TwoPlayersButton");
        for (int i = 0; i < 8 && !choice.HasFocus; i++) run.Tap(Key.Tab);
        Assert.True(choice.HasFocus, "Tab never reached the choice");
        run.Tap(Key.Enter);
        run.Host.RunFrame();
        Assert.True(TwoPlayers.Chosen);
        Assert.Equal(Touchline.Game.Frontend.TwoPlayersButton.SecondPlayerCaption, caption.Text);
        run.Click("TwoPlayersButton");
        Assert.False(TwoPlayers.Chosen);

        // The cup's way never shows it.
        run.Manager.isQuickMatch = false;
        run.Host.Open(GameScenes.SecondTeamSelection);
        run.Host.RunFrames(2);
        Assert.Null(run.Runtime.Find("TwoPlayersButton"));
    }

    [Fact]
    public void The_radar_rings_the_second_players_pick()
    {
        using var r = new RestartRun(twoPlayers: true);
        r.Runtime.Settings.SetInt(StoredKeys.DesktopRadar, 1);
        r.Host.RunFrame();
        int rings = 0;
        foreach (var c in r.Runtime.Gui.Commands)
            if (c.Kind == GuiCommandKind.Rectangle && c.Color == Touchline.Game.Decor.Radar.SecondPlayerRing) rings++;
        Assert.Equal(1, rings);
        Assert.NotNull(Second(r).Pick);
    }

    [Fact]
    public void In_a_two_player_match_the_radar_is_up_unasked_and_the_banner_names_both_players()
    {
        using var r = new RestartRun(twoPlayers: true); // the radar left off in the settings
        r.Host.RunFrames(2);
        int rings = 0;
        foreach (var c in r.Runtime.Gui.Commands)
            if (c.Kind == GuiCommandKind.Rectangle && c.Color == Touchline.Game.Decor.Radar.SecondPlayerRing) rings++;
        Assert.Equal(1, rings);
        var banner = r.Run.Get<AttackDirections>();
        Assert.True(banner.Showing);
        var labels = (r.Run.TextOf("AttackLeft").Text, r.Run.TextOf("AttackRight").Text);
        Assert.Equal(banner.UserAttacksRight ? (AttackDirections.SecondLeft, AttackDirections.FirstRight) : (AttackDirections.FirstLeft, AttackDirections.SecondRight), labels);
    }

    [Fact]
    public void A_one_player_match_and_a_cup_match_have_no_second_player()
    {
        using (var one = new RestartRun())
        {
            Assert.Null(one.Runtime.FindComponent<SecondPlayer>());
            Assert.False(TwoPlayers.Playing);
        }
        using var cup = new RestartRun(twoPlayers: false);
        TwoPlayers.Chosen = true;
        cup.Manager.isQuickMatch = false; // the cup: the choice does not reach its matches
        cup.Run.OpenMatch();
        cup.Host.RunFrame();
        Assert.Null(cup.Runtime.FindComponent<SecondPlayer>());
        Assert.Null(cup.Runtime.Find(ObjectNames.SecondHighlight));
    }

    /// <summary>
    /// A match where the defender is nearest a loose ball, 3 m in front of it, and the second player
    /// holds the joystick one way for 1.5 s; what became of every computer outfield player.
    /// </summary>
    private static (Vector3 Defender, Vector3 DefenderMoved, Vector3[] Others, bool OthersSteered) SteerTheDefender(Key direction)
    {
        using var r = new RestartRun(twoPlayers: true);
        var squad = Squad(r);
        var defender = squad.OfType<AI_DefenderScript>().Single();
        LooseBallAt(r, defender.Transform.Position + new Vector3(-3f, 0.11f, 0f));
        r.Host.RunFrame();
        var second = Second(r);
        Assert.Same(defender, second.Pick);
        Assert.False(second.InCharge); // no key touched yet: the rules play it

        r.Host.Input.HoldKey(direction);
        var from = defender.Transform.Position;
        r.Host.RunSeconds(1.5f);
        Assert.True(second.Steers(defender));
        bool othersSteered = squad.Any(p => p != defender && (second.Steers(p) || !p.Enabled));
        return (defender.Transform.Position, defender.Transform.Position - from, squad.Where(p => p != defender).Select(p => p.Transform.Position).ToArray(), othersSteered);
    }

    [Fact]
    public void The_second_players_keys_steer_the_computer_player_nearest_the_ball_and_the_others_keep_to_their_rules()
    {
        // First half: joystick right is +x, up is +z (away from the camera).
        var right = SteerTheDefender(Key.SecondRight);
        var up = SteerTheDefender(Key.SecondUp);
        // The user's pace, 5 x 0.65 m/s, along the joystick; the rules' defender would have gone for the ball at -x.
        Assert.True(right.DefenderMoved.X > 1.5f * 3.25f * 0.9f && MathF.Abs(right.DefenderMoved.Z) < 0.2f, $"right: {right.DefenderMoved}");
        Assert.True(up.DefenderMoved.Z > 1.5f * 3.25f * 0.9f && MathF.Abs(up.DefenderMoved.X) < 0.2f, $"up: {up.DefenderMoved}");
        // Every other computer player is its rules' alone: where the second player takes the
        // defender makes no difference to them (none of them is near it or the ball's way).
        Assert.False(right.OthersSteered || up.OthersSteered);
        for (int i = 0; i < right.Others.Length; i++)
            Assert.True(Vector3.Distance(right.Others[i], up.Others[i]) < 1e-3f, $"player {i}: {right.Others[i]} and {up.Others[i]}");
    }

    [Fact]
    public void Sprint_speeds_the_steered_player_up_while_its_stamina_lasts()
    {
        using var r = new RestartRun(twoPlayers: true);
        var defender = Squad(r).OfType<AI_DefenderScript>().Single();
        LooseBallAt(r, defender.Transform.Position + new Vector3(-3f, 0.11f, 0f));
        r.Host.Input.HoldKey(Key.SecondSprint);
        r.Host.Input.HoldKey(Key.SecondRight);
        r.Host.RunFrame();
        var from = defender.Transform.Position;
        r.Host.RunSeconds(1f);
        Assert.InRange(defender.Transform.Position.X - from.X, 5.2f * 0.9f, 5.2f * 1.05f); // 8 x 0.65 m/s
        Assert.InRange(Second(r).Stamina, 8.9f, 9.1f);
    }

    [Fact]
    public void The_second_players_pass_shot_and_tackle_are_the_computer_players_own()
    {
        using var r = new RestartRun(twoPlayers: true);
        var squad = Squad(r);
        var striker = squad.OfType<AI_Striker>().Single();
        var users = r.Users;
        // Tackle: a user player with the ball half a metre from the striker.
        var user = users[0];
        user.Position = striker.Transform.Position + new Vector3(-0.6f, 0f, 0f);
        r.Manager.IsGameReady = true;
        r.Ball.SetOwner(user);
        // The second player holds sprint meanwhile, so its striker stands (the rules' would tackle by itself).
        r.Host.Input.HoldKey(Key.SecondSprint);
        r.Host.RunSeconds(2.5f); // past the ball's gate on taking it from an owner
        Assert.Same(user, r.Ball.ownerPlayer);
        Assert.True(Second(r).Steers(striker));
        r.Host.Input.ReleaseKey(Key.SecondSprint);
        r.Host.Input.TapKey(Key.SecondTackle);
        r.Host.RunFrame();
        Assert.Same(striker.Transform, r.Ball.ownerPlayer);

        // Shoot: along the striker's facing (joystick up: +z, away from the tackled player).
        r.Host.Input.HoldKey(Key.SecondUp);
        r.Host.RunFrames(10);
        r.Host.Input.ReleaseKey(Key.SecondUp);
        r.Host.Input.TapKey(Key.SecondShoot);
        Assert.True(r.Until(() => r.Ball.ownerPlayer == null && r.BallBody.Velocity.Z > 10f, 1f), $"no shot: {r.BallBody.Velocity}, owner {r.Ball.ownerPlayer?.GameObject.Name}, steered {Second(r).Steers(striker)}, shot clip {striker.GetComponent<Animation>()!.IsPlaying(Touchline.Game.Content.Clips.Shot)}");
        Assert.True(r.Ball.isKicked);
    }

    [Fact]
    public void The_rules_take_back_a_player_the_second_player_leaves_alone()
    {
        using var r = new RestartRun(twoPlayers: true);
        var defender = Squad(r).OfType<AI_DefenderScript>().Single();
        var ballAt = defender.Transform.Position + new Vector3(-4f, 0.11f, 0f);
        LooseBallAt(r, ballAt);
        r.Host.Input.TapKey(Key.SecondUp);
        r.Host.RunFrame();
        var second = Second(r);
        Assert.True(second.Steers(defender));
        // Left alone, the steered player stands: nobody's rules run it.
        var stood = defender.Transform.Position;
        r.Host.RunSeconds(TwoPlayers.IdleSeconds - 0.5f);
        Assert.True(second.Steers(defender));
        Assert.True(Vector3.Distance(stood, defender.Transform.Position) < 0.05f);
        // A few seconds without a key: the rules have it again and it goes for the loose ball.
        Assert.True(r.Until(() => !second.InCharge, 1f));
        Assert.False(second.Steers(defender));
        Assert.True(r.Until(() => Vector3.Distance(defender.Transform.Position, ballAt with { Y = 0f }) < 1f || r.Ball.ownerPlayer != null, 5f),
            $"the rules did not take the defender to the ball: {defender.Transform.Position}");
    }

    public enum Restart { KickOff, ThrowIn, Corner }

    [Theory]
    [InlineData(Restart.KickOff, true)]
    [InlineData(Restart.KickOff, false)]
    [InlineData(Restart.ThrowIn, true)]
    [InlineData(Restart.ThrowIn, false)]
    [InlineData(Restart.Corner, true)]
    [InlineData(Restart.Corner, false)]
    public void The_computers_restarts_wait_for_the_second_players_pass_key_and_the_rules_take_them_after_a_few_seconds(Restart restart, bool pressed)
    {
        using var r = new RestartRun(twoPlayers: true);
        Func<bool> taken = restart switch
        {
            Restart.KickOff => () => r.Manager.IsGameReady,
            Restart.ThrowIn => () => !r.Manager.PlayerMadeFoul,
            _ => () => !r.Manager.OpponentGotCornerKick,
        };
        switch (restart)
        {
            case Restart.KickOff:
                r.Manager.IsGameReady = false;
                PlayerPosition.PlayerTurn = false;
                r.Ball.PlaceOnInitialPositon();
                var kickOff = r.Run.Get<OpponentPosition>();
                // Wait until the striker stands at its spot, where the rules would kick off at once.
                Assert.True(r.Until(() => Vector3.Distance(kickOff.Transform.Position, kickOff.SecondaryPosition) < 1f, 10f), "the striker never reached its spot");
                break;
            case Restart.ThrowIn:
                r.CrossTouchline(BallScript.PlayerTag, new Vector3(10f, 0.11f, Pitch.HalfWidth + 0.3f));
                Assert.True(r.Until(() => r.Manager.PlayerMadeFoul), "no throw-in for the computer");
                break;
            default:
                r.ComputerCorner();
                break;
        }
        r.Host.RunSeconds(1f);
        Assert.False(taken(), "the restart did not wait for the second player");
        Assert.True(Prompted(r), "the second player is not told the restart waits for it");
        if (pressed)
        {
            r.Host.Input.TapKey(Key.SecondPass);
            // The kick-off at once; a throw or a corner kick when its clip lets the ball go.
            Assert.True(r.Until(taken, 1.5f), "the second player's pass key did not take the restart");
        }
        else
        {
            r.Host.RunSeconds(TwoPlayers.IdleSeconds - 2f);
            Assert.False(taken(), "the rules did not wait");
            Assert.True(r.Until(taken, 3.5f), "the rules never took the restart");
        }
        r.Host.RunFrames(5);
        Assert.False(Prompted(r));
    }

    private static bool Prompted(RestartRun r)
    {
        foreach (var c in r.Runtime.Gui.Commands)
            if (c.Kind == GuiCommandKind.Text && c.Text == SecondPlayer.RestartPrompt) return true;
        return false;
    }
}
