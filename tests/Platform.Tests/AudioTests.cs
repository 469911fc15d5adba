/*
 * Checks sound playback against a headless host whose audio output records the voices started, the
 * voices stopped and the master volume writes. Tests play through an AudioSource or through the
 * runtime's PlayClipAtPoint, run frames to let time pass, and then compare the source's state and
 * the output's records.
 */
using System.Numerics;

namespace Touchline.Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// At 1000 samples a second, the array's size is the length in milliseconds; the samples stay
    /// zero, as the tests look only at length and name.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], sampleRate: 1000);

    private static (HeadlessHost Host, AudioSource Source) Source(float clipSeconds, bool loop)
    {
        var host = Hosts.Empty();
        var go = host.Runtime.CreateObject("speaker");
        go.Transform.Position = new Vector3(1, 2, 3);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip("whistle", clipSeconds);
        s.Loop = loop;
        s.Volume = 0.5f;
        return (host, s);
    }

    /// <summary>
    /// At 0.02 s a frame, 49 frames make 0.98 s and 51 make 1.02 s, one on each side of the 1 s
    /// end. Exactly 50 would leave the result to rounding.
    /// </summary>
    [Theory]
    // clip length, loops, frames of 0.02 s after Play, still playing
    [InlineData(1f, false, 49, true)]
    [InlineData(1f, false, 51, false)]
    [InlineData(1f, true, 500, true)]
    public void A_source_is_playing_until_its_clip_ends_unless_it_loops(float length, bool loop, int frames, bool playing)
    {
        var (host, s) = Source(length, loop);
        host.RunFrame();
        s.Play();
        Assert.True(s.IsPlaying);
        host.RunFrames(frames);
        Assert.Equal(playing, s.IsPlaying);
        var voice = host.Audio.Played[^1];
        Assert.Equal(("whistle", 0.5f, loop), (voice.Clip.Name, voice.Volume, voice.Loop));
    }

    [Fact]
    public void Sound_keeps_real_time_when_the_game_is_paused()
    {
        var (host, s) = Source(1f, false);
        host.Runtime.Time.TimeScale = 0f;
        s.Play();
        // 51 frames are 1.02 s of real time, while game time stands still at scale 0, so the clip
        // can end only by the real clock.
        host.RunFrames(51);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Stop_disable_and_replay_stop_the_voice_on_the_output()
    {
        var (host, s) = Source(5f, true);
        s.Play();
        int first = host.Audio.Played[^1].VoiceId;
        s.Play(); // a source plays one voice at a time
        int second = host.Audio.Played[^1].VoiceId;
        Assert.Equal(new[] { first }, host.Audio.Stopped);
        s.Stop();
        Assert.False(s.IsPlaying);
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // The three stops are the replay ending the first voice, Stop ending the second, and
        // disabling the source ending the third.
        Assert.Equal(3, host.Audio.Stopped.Count);
        Assert.Contains(second, host.Audio.Stopped);
    }

    [Fact]
    public void A_one_shot_plays_once_at_a_position_and_a_missing_clip_is_no_sound()
    {
        var host = Hosts.Empty();
        host.Runtime.Audio.PlayClipAtPoint(Clip("kick", 0.2f), new Vector3(5, 0, -2), 2f);
        // The null clip must leave no record, or Assert.Single below would find two voices.
        host.Runtime.Audio.PlayClipAtPoint(null, Vector3.Zero);
        var voice = Assert.Single(host.Audio.Played);
        // The volume of 2 asked for above arrives as 1, the top of the range.
        Assert.Equal(("kick", 1f, false, (Vector3?)new Vector3(5, 0, -2)), (voice.Clip.Name, voice.Volume, voice.Loop, voice.Position));
        Assert.Equal(1, host.Audio.CountOf("kick"));
    }

    [Fact]
    public void The_record_of_what_was_played_keeps_the_latest_orders_and_exact_counts_however_long_the_run()
    {
        var host = Hosts.Empty();
        var kick = Clip("kick", 0.01f);
        var whistle = Clip("whistle", 0.01f);
        const int plays = 10 * RecordingAudioOutput.Kept;
        for (int i = 0; i < plays; i++)
        {
            // X carries the play's number, so the checks below can tell which plays were kept.
            // Every fourth play is a whistle, and the last one is too only while the total is a
            // multiple of 4.
            host.Runtime.Audio.PlayClipAtPoint(i % 4 == 3 ? whistle : kick, new Vector3(i, 0, 0));
            if (i % 100 == 0) host.RunFrame();
        }

        var played = host.Audio.Played;
        Assert.Equal(RecordingAudioOutput.Kept, played.Count);
        Assert.Equal(plays, played.Total);
        Assert.Equal(plays - 1, played[^1].Position!.Value.X); // the newest is last, the oldest went first
        Assert.Equal(plays - RecordingAudioOutput.Kept, played[0].Position!.Value.X);
        Assert.Equal(plays / 4, host.Audio.CountOf("whistle"));
        Assert.Equal(plays - plays / 4, host.Audio.CountOf("kick"));
        Assert.Equal(host.Runtime.Audio.History.Capacity, host.Runtime.Audio.History.Count);
        Assert.Equal("whistle", host.Runtime.Audio.History[^1]);
    }

    [Fact]
    public void The_master_volume_reaches_the_output_once_per_change_with_the_last_write_of_the_frame()
    {
        var host = Hosts.Empty();
        host.RunFrame();
        // Drops anything the first frame wrote, so the list holds only the writes caused by the
        // changes below.
        host.Audio.MasterVolumeWrites.Clear();
        var audio = host.Runtime.Audio;
        // This 0 is overwritten before a frame runs, so it must not reach the output; the second
        // of the two frames that follow has no change to write.
        audio.MasterVolume = 0f;
        audio.MasterVolume = 0.7f;
        host.RunFrame();
        host.RunFrame();
        audio.MasterVolume = 3f; // clamped
        host.RunFrame();
        Assert.Equal(new[] { 0.7f, 1f }, host.Audio.MasterVolumeWrites);
        Assert.Equal(1f, host.Audio.MasterVolume);
    }
}
