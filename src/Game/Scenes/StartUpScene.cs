using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>
/// The first scene of a run: the title for two seconds, and the sound manager with its eight
/// sources, which stays for the rest of the run and then opens the main menu; and the ad objects,
/// which stay as well.
/// </summary>
public static class StartUpScene
{
    public static void Build(GameRuntime runtime)
    {
        var camera = runtime.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = new Color(0.05f, 0.2f, 0.08f);

        var title = runtime.CreateObject("Title");
        var text = title.AddComponent<UiText>();
        text.Text = "Touchline";
        text.FontSize = 64;
        text.Size = new Vector2(600, 100);

        BuildAudioManager(runtime);
        AdObjects.Build(runtime);
        // The menu's stadium pictures are made while the title shows, so the menu finds them ready.
        if (runtime.DrawsFrames) Stadium.PrepareGround();
    }

    private static void BuildAudioManager(GameRuntime runtime)
    {
        var holder = runtime.CreateObject("AudioManager");
        // Music and crowd loop and sit under the effects, so a cue always cuts through.
        var music = Source(holder, CueClips.Music, loop: true, volume: 0.6f);
        var kick = Source(holder, CueClips.Kick, loop: false, volume: 1f);
        var pause = Source(holder, CueClips.Whistle1, loop: false, volume: 1f);
        var resume = Source(holder, CueClips.Whistle2, loop: false, volume: 1f);
        var restart = Source(holder, CueClips.Whistle3, loop: false, volume: 1f);
        var goal = Source(holder, CueClips.Goal, loop: false, volume: 1f);
        var miss = Source(holder, CueClips.Miss, loop: false, volume: 0.9f);
        var crowd = Source(holder, CueClips.Crowd, loop: true, volume: 0.5f);

        var manager = holder.AddComponent<AudioManager>();
        manager.backgroundMusic = music;
        manager.footballKicked = kick;
        manager.pauseWhistle = pause;
        manager.resumeWhistle = resume;
        manager.restartWhistle = restart;
        manager.onGoal = goal;
        manager.onMiss = miss;
        manager.onMatchStart = crowd;
    }

    private static AudioSource Source(GameObject holder, string clip, bool loop, float volume)
    {
        var source = holder.AddComponent<AudioSource>();
        source.Clip = CueClips.Get(clip);
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }
}
