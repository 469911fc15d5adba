using System.Numerics;
using System.Text.Json.Nodes;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class ClockTests
{
    /// <summary>
    /// The quick halves count one clock step a game frame. Driven as the window drives it, at the
    /// display's own rate, the half lasts the same 2701 frames of 1/60 s, so the same 45 s of game
    /// time and of real time, at 60, 144 and 300 frames a second (one game frame per display frame
    /// made it last 2701 / rate seconds: 19 s at 144, 9 s at 300).
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(300)]
    [InlineData(40)]
    public void A_quick_half_lasts_the_same_game_time_and_real_time_whatever_the_displays_frame_rate(int displayRate)
    {
        using var run = new MatchRun(quickHalf: true).OpenMatch();
        run.Host.RunFrame();
        double start = run.Runtime.Time.TimeExact, display = 0;
        // A display's frame times wobble: a steady pattern of a little over and a little under.
        float[] wobble = { 1.1f, 0.9f, 1.05f, 0.95f };
        for (int i = 0; !InitGame.halfComplete && display < 120; i++)
        {
            run.Manager.IsGameReady = true; // live play throughout
            float seconds = wobble[i % wobble.Length] / displayRate;
            run.Host.RunDisplayFrame(seconds);
            display += seconds;
        }
        Assert.True(InitGame.halfComplete, "the half never ended");
        const double half = (InitGame.HalfLength + 1) / 60.0;
        Assert.InRange(run.Runtime.Time.TimeExact - start, half - 0.5 / 60, half + 0.5 / 60);
        Assert.InRange(display, half - 2.0 / displayRate - 1.0 / 60, half + 2.0 / displayRate + 1.0 / 60);
    }

    /// <summary>Frames (at 60 per second) between consecutive clock steps over a stretch of live play.</summary>
    private static List<int> StepGaps(bool quickHalf, int frames)
    {
        using var run = new MatchRun(quickHalf).OpenMatch();
        run.Host.RunFrame();
        run.Manager.IsGameReady = true;
        var gaps = new List<int>();
        // The variable since counts the frames after the latest step. The first gap starts when
        // play goes live and not at a step, so callers should leave it out.
        int last = run.Manager.GameTime, since = 0;
        for (int i = 0; i < frames; i++)
        {
            run.Host.RunFrame();
            since++;
            if (run.Manager.GameTime != last)
            {
                Assert.Equal(last + 1, run.Manager.GameTime); // never more than one step a frame
                gaps.Add(since);
                last = run.Manager.GameTime;
                since = 0;
            }
        }
        return gaps;
    }

    /// <summary>
    /// A quick half steps on each frame. A normal one steps every 6 or 7 frames, that is 0.100 to
    /// 0.117 s, because a step can only fall on a frame.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(false, 6, 7)]
    public void At_60_frames_a_second_a_step_comes_every(bool quickHalf, int fewest, int most)
    {
        var gaps = StepGaps(quickHalf, 600);
        // Over 600 frames a normal half makes about 85 to 100 steps, so this guards against a
        // clock that hardly runs and leaves too few gaps to judge.
        Assert.True(gaps.Count > 50);
        Assert.All(gaps.Skip(1), g => Assert.InRange(g, fewest, most));
    }

    [Fact]
    public void Clock_stands_still_while_play_is_stopped_or_paused()
    {
        using var run = new MatchRun(quickHalf: true).OpenMatch();
        run.Host.RunFrames(30);
        Assert.Equal(0, run.Manager.GameTime); // play not live yet (no kick-off)
        Assert.Equal("00:00", run.TextOf("TimeField").Text);

        run.Manager.IsGameReady = true;
        run.Host.RunFrames(10);
        int live = run.Manager.GameTime;
        // Ten live frames of a quick half make ten steps. The 30 frames before kick-off have added
        // nothing.
        Assert.Equal(10, live);

        run.Host.Input.TapKey(Key.Escape);
        run.Host.RunSeconds(2f); // 0.8 s into the pause the game stops
        int paused = run.Manager.GameTime;
        string shown = run.TextOf("TimeField").Text;
        run.Host.RunFrames(60);
        Assert.Equal(paused, run.Manager.GameTime);
        Assert.Equal(shown, run.TextOf("TimeField").Text);
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    [InlineData(2700, "45:00")]
    [InlineData(59, "00:59")]
    [InlineData(2699, "44:59")]
    public void Clock_shows_minutes_and_seconds(int gameTime, string expected)
    {
        using var run = new MatchRun().OpenMatch();
        run.Host.RunFrame();
        var clock = run.Get<InitGame>();
        // Set after the match is open, because loading the scene puts the time back to 0.
        run.Manager.GameTime = gameTime;
        run.Manager.IsGameReady = true;
        clock.lasTime = run.Runtime.Time.Time; // a step was just counted: none falls in the next frame
        run.Host.RunFrame();
        Assert.Equal(gameTime, run.Manager.GameTime);
        Assert.Equal(expected, run.TextOf("TimeField").Text);
    }

    [Fact]
    public void Display_never_passes_forty_five_minutes()
    {
        using var run = new MatchRun(quickHalf: true).OpenMatch();
        run.Host.RunFrame();
        run.Manager.GameTime = 2690;
        run.Manager.IsGameReady = true;
        run.Host.RunFrames(30);
        // Eleven steps lead from 2690 to 2701, where the half ends and counting stops, so the
        // other frames add nothing. The field shows 45:00 because the display is capped at 2700.
        Assert.Equal(2701, run.Manager.GameTime);
        Assert.Equal("45:00", run.TextOf("TimeField").Text);
    }

    private static MatchRun HalfAboutToEnd(bool firstHalf, bool sfxOn = true)
    {
        // The order matters: the effects switch is set after start-up, which loads it from
        // storage; the half is chosen before the match opens, which reads it; and the time is set
        // after that, since opening clears it. One more frame then takes the clock from 2700 to
        // 2701. The caller disposes of the run.
        var run = new MatchRun(quickHalf: true, withSettingsFile: true).StartUp();
        AudioManager.isSFXOn = sfxOn;
        run.Manager.IsFirstHalf = firstHalf;
        run.OpenMatch();
        run.Host.RunFrame();
        run.Manager.GameTime = 2700;
        run.Manager.IsGameReady = true;
        return run;
    }

    [Fact]
    public void First_half_ends_with_the_whistle_and_freezes_behind_the_half_time_dialog()
    {
        using var run = HalfAboutToEnd(firstHalf: true);
        run.Host.RunFrame();

        Assert.Equal(2701, run.Manager.GameTime);
        // All the effects of the half's end must be there after this single frame: controls
        // locked, play stopped, time frozen, clips started and the setting saved.
        Assert.True(Player.noControls);
        Assert.False(run.Manager.IsGameReady);
        Assert.True(InitGame.halfComplete);
        Assert.False(InitGame.matchcomplete);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.Equal(1, run.PlayedCount(CueClips.Whistle1));
        Assert.Equal(1, run.PlayedCount(CueClips.TimeOver));
        Assert.Equal(0, run.Runtime.Settings.GetInt("lost"));
        // The read of 0 above does not by itself prove that anything was stored, so the key's
        // presence is checked too, and then the file on disk.
        Assert.True(run.Runtime.Settings.HasKey("lost"));
        var saved = JsonNode.Parse(File.ReadAllText(run.SettingsFile))!.AsObject();
        Assert.Equal(0, (int)saved["lost"]!);

        // The freeze holds although the pause controller writes 1 on every unpaused frame, and the
        // whistle is not restarted on the frames that follow.
        run.Host.RunFrames(120);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.Equal(2701, run.Manager.GameTime);
        Assert.Equal(1, run.PlayedCount(CueClips.Whistle1));
        Assert.Equal(1, run.PlayedCount(CueClips.TimeOver));
        Assert.True(run.Object("HalfTimeDialog").ActiveSelf);
        Assert.False(run.Object("Scoreboard").ActiveSelf);
        Assert.Equal(1f, run.Host.Audio.MasterVolume); // only full time silences the match
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void Full_time_silences_the_match_when_effects_are_on(bool sfxOn, float volume)
    {
        using var run = HalfAboutToEnd(firstHalf: false, sfxOn);
        run.Host.RunFrames(60);

        Assert.True(InitGame.matchcomplete);
        Assert.False(InitGame.halfComplete);
        Assert.True(Player.noControls);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.Equal(volume, run.Host.Audio.MasterVolume);
        // The whistle is an AudioManager cue and obeys the effects switch, unlike the time-over
        // clip.
        Assert.Equal(sfxOn ? 1 : 0, run.PlayedCount(CueClips.Whistle1));
        Assert.Equal(1, run.PlayedCount(CueClips.TimeOver)); // the clock's own clip ignores the switch
        // This key is written at the end of the first half only.
        Assert.False(run.Runtime.Settings.HasKey("lost"));
        Assert.True(run.Object("MatchEndDialog").ActiveSelf);
        Assert.False(run.Object("HalfTimeDialog").ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0, 0, 0f)]
    [InlineData(false, 2, 1, 180f)]
    public void Each_load_prepares_its_half(bool firstHalf, int playerGoals, int opponentGoals, float yaw)
    {
        using var run = new MatchRun();
        var m = run.Manager;
        // The state is made dirty before the scene opens, with goals, time, fouls and end flags
        // all set, so each value found clean afterwards was cleared by the load.
        m.IsFirstHalf = firstHalf;
        m.playerTeamGoals = 2;
        m.opponentTeamGoals = 1;
        m.GameTime = 1234;
        m.IsGameReady = true;
        m.PlayerMadeFoul = true;
        m.OpponentMadeFoul = true;
        m.PlayerGotCornerKick = true;
        InitGame.halfComplete = true;
        InitGame.matchcomplete = true;
        Player.noControls = true;
        run.OpenMatch();

        // A first half starts from 0-0, while a second half carries the 2-1 over from the first.
        Assert.Equal(playerGoals, m.playerTeamGoals);
        Assert.Equal(opponentGoals, m.opponentTeamGoals);
        Assert.Equal(0, m.GameTime);
        Assert.False(m.IsGameReady);
        Assert.False(m.PlayerMadeFoul);
        Assert.False(m.OpponentMadeFoul);
        Assert.True(m.PlayerGotCornerKick); // corner flags are not the clock's to clear
        Assert.False(InitGame.halfComplete);
        Assert.False(InitGame.matchcomplete);
        Assert.False(Player.noControls);

        var rig = run.Get<InitGame>().Transform;
        Assert.Equal(InitGame.RigPosition, rig.Position);
        Assert.Equal(25.6506f, rig.EulerAngles.X, 3);
        // The rig keeps its position and tilt in both halves and is only turned by 180 degrees for
        // the second, which puts the camera on the other side of the pitch.
        Assert.Equal(yaw, rig.EulerAngles.Y, 3);

        // The camera watches play from the rig's side: +z in the first half, -z in the second.
        run.Host.RunSeconds(3f);
        var camera = run.Object("Main Camera").Transform;
        var ball = run.Ball.Transform.Position;
        // Ball Z minus camera Z is positive when the camera looks along +z, so its sign tells the
        // viewing side without depending on the exact distance.
        Assert.Equal(firstHalf ? 1f : -1f, MathF.Sign(ball.Z - camera.Position.Z));
        Assert.Equal(firstHalf ? "1st" : "2nd", run.TextOf("HalfInfo").Text);
    }

    [Fact]
    public void The_match_swaps_music_for_crowd_and_back_when_left()
    {
        using var run = new MatchRun().StartUp();
        var manager = AudioManager.LiveForTests!;
        Assert.True(manager.backgroundMusic!.IsPlaying); // the menu started it

        run.OpenMatch();
        // Loading the match must stop the music as well as start the crowd, and leaving it must do
        // the reverse. The manager survives both loads, so a source that nobody stopped would play
        // on into the next scene.
        Assert.False(manager.backgroundMusic.IsPlaying);
        Assert.True(manager.onMatchStart!.IsPlaying);

        run.Host.Open(GameScenes.MainMenu);
        Assert.False(manager.onMatchStart.IsPlaying);
        Assert.True(manager.backgroundMusic.IsPlaying);
    }
}
