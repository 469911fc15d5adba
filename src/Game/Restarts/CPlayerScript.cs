/*
 * Carries a figure forward while its run clip plays; GoalCeleberationManager calls AnimatePlayer
 * to start the clips and Reset to return the figure to where Start found it.
 */
using System.Numerics;
using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>A celebration figure: runs forward cheering, then celebrates on the spot; put back when the cut ends.</summary>
public sealed class CPlayerScript : Component
{
    public Vector3 InitialPosition;

    public const float RunSpeed = 4f;
    /// <summary>
    /// Share of the run clip after which the figure stops advancing, although the clip itself plays
    /// on.
    /// </summary>
    private const float RunEnds = 0.9f;

    private Animation? animation;

    protected override void Start()
    {
        InitialPosition = Transform.Position;
        animation = GetComponent<Animation>();
    }

    public void AnimatePlayer()
    {
        // Looked up here as well, since the manager calls this right after activating the figure,
        // possibly before Start has run.
        var clips = animation ??= GetComponent<Animation>();
        if (clips == null) return;
        clips.Play(Clips.HappyRun);
        clips.PlayQueued(Clips.HappyAfter);
        clips.PlayQueued(Clips.HappyAfter2);
    }

    protected override void Update()
    {
        var clips = animation;
        if (clips == null || !clips.IsPlaying(Clips.HappyRun)) return;
        var run = clips[Clips.HappyRun];
        if (run == null || run.NormalizedTime >= RunEnds) return;
        Transform.Position += Transform.Forward * (RunSpeed * Time.DeltaTime);
    }

    public void Reset()
    {
        animation?.Stop();
        Transform.Position = InitialPosition;
    }
}
