using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The clips a scene's sound sources may play, made ready for the sound device in its first
/// frames, one a frame (encoding one takes a few milliseconds), so that the first goal's roar is
/// neither encoded nor allocated in the middle of play.
/// </summary>
internal sealed class SoundReadying
{
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioClip> clips = new();
    private int readiedLoads = -1;
    private int next;

    public void AfterFrame(GameRuntime runtime, RaylibAudioOutput output)
    {
        if (runtime.Scenes.LoadCount != readiedLoads)
        {
            readiedLoads = runtime.Scenes.LoadCount;
            Gather(runtime);
            return;
        }
        if (next < clips.Count) output.Prepare(clips[next++]);
    }

    private void Gather(GameRuntime runtime)
    {
        sources.Clear();
        clips.Clear();
        next = 0;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++) objects[i].GetComponents(sources);
        foreach (var source in sources)
            if (source.Clip is { } clip && !clips.Contains(clip)) clips.Add(clip);
        sources.Clear();
    }
}
