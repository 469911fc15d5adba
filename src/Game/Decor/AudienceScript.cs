using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// The crowd's cheering. Every spectator keeps its own current clip and, on the first frame in
/// which that clip is no longer playing, draws its next one at random (the same clip may come
/// again), so the crowd falls out of step by itself. The spectators of one crowd share this
/// component: their clips run on one <see cref="CopyAnimation"/>, and the rule runs once per
/// spectator per frame on its own entry of <see cref="currentAnimation"/>.
/// </summary>
public sealed class AudienceScript : Component
{
    /// <summary>The clip drawn for each value of the draw 0..5.</summary>
    public static readonly string[] ClipByDraw =
    {
        Clips.CrowdIdle, Clips.Applause, Clips.Applause2, Clips.Celebration, Clips.Celebration2, Clips.Celebration3,
    };

    /// <summary>Each spectator's current clip; every spectator starts on "idle".</summary>
    public string[] currentAnimation = Array.Empty<string>();

    private CopyAnimation? anim;

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        anim ??= GetComponent<CopyAnimation>();
        if (anim != null && currentAnimation.Length != anim.Count)
        {
            currentAnimation = new string[anim.Count];
            Array.Fill(currentAnimation, Clips.CrowdIdle);
        }
    }

    protected override void Update()
    {
        if (anim == null) return;
        var current = currentAnimation;
        // Only a spectator whose clip has ended can need a new one; the animation lists them in order.
        int ended = anim.StoppedCount;
        for (int n = 0; n < ended; n++)
        {
            int i = anim.Stopped(n);
            if (i >= current.Length || anim.IsPlaying(i, current[i])) continue;
            int r = Random.Range(0, 6);
            current[i] = ClipByDraw[r];
            anim.Play(i, current[i]);
        }
    }
}
