using Touchline.Game.Content;
using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// The crowd's cheering: a crowd figure whose clip named <see cref="currentAnimation"/> is no
/// longer playing draws its next one at random (the same clip may come again) and plays it,
/// stopping the others, so a crowd falls out of step by itself. It drives either one ordinary
/// figure (an <see cref="Animation"/> player on the same object), by the rule as it stands, or a
/// whole crowd of instanced copies (a <see cref="CopyAnimation"/>), where the rule runs once per
/// spectator on its own entry of <see cref="spectatorAnimations"/>, and only for the spectators
/// whose clip ended in the last step. The draws come from a random stream of the crowd's own,
/// worked out from the game's seed, so a seeded match still repeats its crowd, and however the
/// crowd's clips fall, play draws the same numbers. The crowd only feeds the picture: in frames
/// nobody draws it waits.
/// </summary>
public sealed class AudienceScript : Component
{
    /// <summary>The clip drawn for each value of the draw 0..5.</summary>
    public static readonly string[] ClipByDraw =
    {
        Clips.CrowdIdle, Clips.Applause, Clips.Applause2, Clips.Celebration, Clips.Celebration2, Clips.Celebration3,
    };

    /// <summary>The ordinary figure's current clip.</summary>
    public string currentAnimation = Clips.CrowdIdle;

    /// <summary>Each spectator's current clip, for a crowd of copies; every spectator starts on "idle".</summary>
    public string[] spectatorAnimations = Array.Empty<string>();

    /// <summary>Which stream of the game's seed the crowd draws from (mixed with the frame the crowd came in).</summary>
    public const int CrowdStream = 0x43726f77;

    private CopyAnimation? copies;
    private Animation? figure;
    private GameRandom? draws;
    // The clip index in the animation of each value of the draw.
    private readonly int[] clipOfDraw = new int[ClipByDraw.Length];

    protected override void Awake() => Bind();

    protected override void Start() => Bind();

    private void Bind()
    {
        copies ??= GetComponent<CopyAnimation>();
        if (copies == null) figure ??= GetComponent<Animation>();
        // A new stream per crowd that comes in (the second half's crowd does not repeat the first's).
        draws ??= Random.Derive(CrowdStream ^ (int)Time.FrameCount);
        if (copies == null) return;
        for (int r = 0; r < clipOfDraw.Length; r++) clipOfDraw[r] = copies.IndexOf(ClipByDraw[r]);
        if (spectatorAnimations.Length != copies.Count)
        {
            spectatorAnimations = new string[copies.Count];
            Array.Fill(spectatorAnimations, Clips.CrowdIdle);
        }
    }

    protected override void Update()
    {
        if (draws == null || !Runtime.FrameIsDrawn) return;
        if (copies != null) Crowd(copies, draws);
        else if (figure != null) Figure(figure, draws);
    }

    private void Figure(Animation player, GameRandom random)
    {
        if (player.IsPlaying(currentAnimation)) return;
        currentAnimation = ClipByDraw[random.Range(0, 6)];
        player.Play(currentAnimation);
    }

    private void Crowd(CopyAnimation player, GameRandom random)
    {
        var current = spectatorAnimations;
        // Only a spectator whose clip has ended can need a new one; the animation lists them in order.
        int ended = player.StoppedCount;
        for (int n = 0; n < ended; n++)
        {
            int i = player.Stopped(n);
            if (i >= current.Length || player.IsPlaying(i, current[i])) continue;
            int r = random.Range(0, 6);
            current[i] = ClipByDraw[r];
            player.Play(i, clipOfDraw[r]);
        }
    }
}
