using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// The crowd's cheering. Every spectator keeps its own current clip and, on the first frame in
/// which that clip is no longer playing, draws its next one at random (the same clip may come
/// again), so the crowd falls out of step by itself. The spectators of one crowd share this
/// component: their clips run on one <see cref="CopyAnimation"/>, and the rule runs once per
/// spectator per frame on its own entry of <see cref="currentAnimation"/>. The draws come from a
/// random stream of the crowd's own, worked out from the game's seed, so a seeded match still
/// repeats its crowd, and however the crowd's clips fall, play draws the same numbers.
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

    /// <summary>Which stream of the game's seed the crowd draws from (mixed with the frame the crowd came in).</summary>
    public const int CrowdStream = 0x43726f77;

    private CopyAnimation? anim;
    private GameRandom? draws;
    // The clip index in the animation of each value of the draw.
    private readonly int[] clipOfDraw = new int[ClipByDraw.Length];

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        anim ??= GetComponent<CopyAnimation>();
        // A new stream per crowd that comes in (the second half's crowd does not repeat the first's).
        draws ??= Random.Derive(CrowdStream ^ (int)Time.FrameCount);
        if (anim != null)
            for (int r = 0; r < clipOfDraw.Length; r++) clipOfDraw[r] = anim.IndexOf(ClipByDraw[r]);
        if (anim != null && currentAnimation.Length != anim.Count)
        {
            currentAnimation = new string[anim.Count];
            Array.Fill(currentAnimation, Clips.CrowdIdle);
        }
    }

    protected override void Update()
    {
        // The crowd only feeds the picture: its clips stand still in frames nobody draws.
        if (anim == null || draws == null || !Runtime.FrameIsDrawn) return;
        var current = currentAnimation;
        // Only a spectator whose clip has ended can need a new one; the animation lists them in order.
        int ended = anim.StoppedCount;
        for (int n = 0; n < ended; n++)
        {
            int i = anim.Stopped(n);
            if (i >= current.Length || anim.IsPlaying(i, current[i])) continue;
            int r = draws.Range(0, 6);
            current[i] = ClipByDraw[r];
            anim.Play(i, clipOfDraw[r]);
        }
    }
}
