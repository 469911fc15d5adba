/*
 * Checks the sound switches, their storage and the cues that AudioManager plays. Most tests go
 * through the start-up scene, which creates the manager that then lives on across scene loads, and
 * they count clips in the run's play history. The switches are static and can be set directly, but
 * a test that wants them read from storage must write the settings before opening the start-up
 * scene.
 */
using System.Text.Json.Nodes;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class AudioTests
{
    [Fact]
    public void A_fresh_install_turns_both_switches_on_and_saves_them_at_once()
    {
        // A real settings file is used so that the test can look at what reached the disk, not
        // just at the values held in memory.
        using var run = new MatchRun(withSettingsFile: true);
        run.Host.Open(GameScenes.StartUp);
        run.Host.RunFrame();
        Assert.True(AudioManager.isMusicOn);
        Assert.True(AudioManager.isSFXOn);
        // Nothing has called Save by now, so finding the values in the file after one frame shows
        // that start-up itself wrote them.
        var saved = JsonNode.Parse(File.ReadAllText(run.SettingsFile))!.AsObject();
        Assert.Equal(1, (int)saved["jtsounds"]!);
        Assert.Equal(1, (int)saved["isMusicOn"]!);
        Assert.Equal(1, (int)saved["isSFXOn"]!);
    }

    [Theory]
    // stored music, stored effects (null: missing) -> switches
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(null, 1, false, true)]
    [InlineData(2, -1, false, false)]
    public void Stored_switches_count_as_on_only_when_one(int? music, int? effects, bool musicOn, bool effectsOn)
    {
        using var run = new MatchRun();
        var store = run.Runtime.Settings;
        // With this key set, start-up does not count as a first run. Otherwise it would turn both
        // switches on, and the stored values under test would not be seen.
        store.SetInt("jtsounds", 1);
        // A null leaves the key out altogether. A missing switch then reads as off, unlike on a
        // fresh install where both come up on.
        if (music is int m) store.SetInt("isMusicOn", m);
        if (effects is int e) store.SetInt("isSFXOn", e);
        run.Host.Open(GameScenes.StartUp);
        run.Host.RunFrame();
        Assert.Equal(musicOn, AudioManager.isMusicOn);
        Assert.Equal(effectsOn, AudioManager.isSFXOn);
        // The key must be as it was before: still missing for null, and still 2 for the odd value,
        // so reading a switch does not write a tidied value back.
        Assert.Equal(music, store.HasKey("isMusicOn") ? store.GetInt("isMusicOn") : null); // untouched
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_main_menu_opens_two_seconds_after_start_up_whatever_the_switches(bool switchesOn)
    {
        using var run = new MatchRun();
        run.Runtime.Settings.SetInt("jtsounds", 1);
        run.Runtime.Settings.SetInt("isMusicOn", switchesOn ? 1 : 0);
        run.Runtime.Settings.SetInt("isSFXOn", switchesOn ? 1 : 0);
        run.Host.Open(GameScenes.StartUp);
        var title = run.Host.FindRequired("Title");
        // The two runs bracket the delay: at 1.95 s the title scene is still active, and at 2.05 s
        // the menu has replaced it.
        run.Host.RunSeconds(1.95f);
        Assert.Equal(GameScenes.StartUp, run.Runtime.Scenes.ActiveSceneName);
        run.Host.RunSeconds(0.1f);
        Assert.Equal(GameScenes.MainMenu, run.Runtime.Scenes.ActiveSceneName);
        // An ordinary object of the start-up scene goes with the scene, while the audio manager is
        // marked to survive the load.
        Assert.True(title.IsDestroyed);
        Assert.NotNull(AudioManager.LiveForTests);
        Assert.True(run.Host.FindRequired("AudioManager").SurvivesSceneLoads);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        using var run = new MatchRun().StartUp();
        var first = AudioManager.LiveForTests;
        // Opening start-up again creates another manager beside the surviving one. The frames that
        // follow give it time to remove itself before the managers are counted.
        run.Host.Open(GameScenes.StartUp);
        run.Host.RunFrames(2);
        Assert.Same(first, AudioManager.LiveForTests);
        var managers = new List<AudioManager>();
        run.Runtime.FindComponents(managers);
        Assert.Single(managers);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory data names each cue by an enum value
    /// and Fire turns it into the static call.
    /// </summary>
    public enum Cue { Kick, Resume, Restart, Pause, Goal, Audience, Miss }

    private static void Fire(Cue cue)
    {
        switch (cue)
        {
            case Cue.Kick: AudioManager.PlayKickSound(); break;
            case Cue.Resume: AudioManager.PlayResumeWhistle(); break;
            case Cue.Restart: AudioManager.PlayRestartWhistle(); break;
            case Cue.Pause: AudioManager.PlayPauseWhistle(); break;
            case Cue.Goal: AudioManager.PlayOnGoalRoar(); break;
            case Cue.Audience: AudioManager.PlayAudienceSound(); break;
            case Cue.Miss: AudioManager.PlayOnMissRoar(); break;
        }
    }

    [Theory]
    [InlineData(Cue.Kick, CueClips.Kick)]
    [InlineData(Cue.Resume, CueClips.Whistle2)]
    [InlineData(Cue.Restart, CueClips.Whistle3)]
    [InlineData(Cue.Pause, CueClips.Whistle1)]
    [InlineData(Cue.Goal, CueClips.Goal)]
    [InlineData(Cue.Audience, CueClips.Crowd)]
    [InlineData(Cue.Miss, CueClips.Miss)]
    public void Every_effect_cue_sounds_only_with_effects_on(Cue cue, string clip)
    {
        using var run = new MatchRun().StartUp();
        // Counting from here keeps the test independent of anything the start-up scene or the menu
        // has already played.
        int before = run.PlayedCount(clip);
        AudioManager.isSFXOn = false;
        Fire(cue);
        Assert.Equal(before, run.PlayedCount(clip));
        // The cue has to sound with music off, so an effect wrongly tied to the music switch would
        // fail on the next count.
        AudioManager.isMusicOn = false; // the music switch has no say over effects
        AudioManager.isSFXOn = true;
        Fire(cue);
        Assert.Equal(before + 1, run.PlayedCount(clip));
    }

    [Fact]
    public void Music_follows_its_switch_and_is_never_restarted()
    {
        using var run = new MatchRun().StartUp();
        var music = AudioManager.LiveForTests!.backgroundMusic!;
        Assert.True(music.IsPlaying);
        Assert.Equal(1, run.PlayedCount(CueClips.Music));

        // A play request while the music is running must add nothing to the history; otherwise the
        // track would jump back to its start on each return to the menu.
        AudioManager.PlayBackgroundMusic();
        run.Host.Open(GameScenes.MainMenu); // the menu again, music still playing
        run.Host.RunFrames(2);
        Assert.Equal(1, run.PlayedCount(CueClips.Music));

        AudioManager.isMusicOn = false;
        Assert.True(music.IsPlaying); // turning the switch off stops nothing by itself
        AudioManager.StopBackgroundMusic();
        Assert.False(music.IsPlaying);
        // The source is stopped and the switch is off, so this request has to be ignored.
        AudioManager.PlayBackgroundMusic();
        Assert.False(music.IsPlaying);

        AudioManager.isMusicOn = true;
        AudioManager.isSFXOn = false; // the effects switch has no say over music
        AudioManager.PlayBackgroundMusic();
        Assert.True(music.IsPlaying);
        // One start came from the menu and one from the request just above. The repeated and the
        // refused requests left no trace.
        Assert.Equal(2, run.PlayedCount(CueClips.Music));
    }

    [Fact]
    public void The_ambience_stops_even_with_effects_off()
    {
        using var run = new MatchRun().StartUp();
        var crowd = AudioManager.LiveForTests!.onMatchStart!;
        AudioManager.PlayAudienceSound();
        Assert.True(crowd.IsPlaying);
        // The switch goes off while the crowd is still sounding. If stopping obeyed the switch as
        // playing does, the ambience could no longer be ended.
        AudioManager.isSFXOn = false;
        AudioManager.StopAudienceSound();
        Assert.False(crowd.IsPlaying);
    }

    [Fact]
    public void Without_a_manager_every_cue_is_ignored()
    {
        using var run = new MatchRun().OpenMatch(); // no start-up scene in this run
        // Both switches are forced on, so the silence can only come from the missing manager and
        // not from a switch.
        AudioManager.isMusicOn = true;
        AudioManager.isSFXOn = true;
        foreach (var cue in Enum.GetValues<Cue>()) Fire(cue);
        AudioManager.PlayBackgroundMusic();
        AudioManager.StopBackgroundMusic();
        AudioManager.StopAudienceSound();
        AudioManager.Save();
        run.Host.RunFrames(2);
        Assert.Empty(run.Runtime.Audio.History);
        // Save also does nothing without a manager, so the key is not created.
        Assert.False(run.Runtime.Settings.HasKey("isMusicOn"));
    }

    [Fact]
    public void Save_stores_both_switches_durably()
    {
        using var run = new MatchRun(withSettingsFile: true).StartUp();
        // The two switches get different values, so a mix-up of the two keys would show in the
        // file.
        AudioManager.isMusicOn = false;
        AudioManager.isSFXOn = true;
        AudioManager.Save();
        var saved = JsonNode.Parse(File.ReadAllText(run.SettingsFile))!.AsObject();
        Assert.Equal(0, (int)saved["isMusicOn"]!);
        Assert.Equal(1, (int)saved["isSFXOn"]!);
    }
}
