using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The cut-away after a goal: for 2.5 s the celebration camera on this object shows the scoring
/// side's figure running and cheering, then the match camera comes back. Play itself goes on
/// underneath (the goal trigger has already stopped it).
/// </summary>
public sealed class GoalCeleberationManager : Component
{
    public int globlePlayerIndex;
    public Camera? mCamera;
    public static GoalCeleberationManager? manager;
    /// <summary>The figures: 0 the user's side's, 1 the computer's.</summary>
    public GameObject[] players = Array.Empty<GameObject>();

    public const float Duration = 2.5f;

    private Camera? celebrationCamera;
    private Action? resetCall;

    static GoalCeleberationManager() => ProcessState.Register(() => manager = null);

    protected override void Awake()
    {
        // Made now: made at the first goal, it would allocate in the middle of play.
        resetCall = Reset;
        foreach (var p in players) p.SetActive(false);
        celebrationCamera = GetComponent<Camera>();
        if (celebrationCamera != null) celebrationCamera.Enabled = false;
    }

    protected override void Start() => manager = this;

    /// <summary>Does nothing in a scene without a celebration (the last match's manager is gone with its scene).</summary>
    public static void PlayCeleberation(int PlayerIndex)
    {
        var live = manager;
        if (live == null || live.IsDestroyed || live.GameObject.IsDestroyed) return;
        live.PlayCAnimations(PlayerIndex);
    }

    public void PlayCAnimations(int PlayerIndex)
    {
        if ((uint)PlayerIndex >= (uint)players.Length) return;
        var figure = players[PlayerIndex];
        figure.SetActive(true);
        figure.GetComponent<CPlayerScript>()?.AnimatePlayer();
        if (mCamera != null) mCamera.Enabled = false;
        if (celebrationCamera != null) celebrationCamera.Enabled = true;
        globlePlayerIndex = PlayerIndex;
        Invoke(resetCall ??= Reset, Duration);
    }

    public void Reset()
    {
        if ((uint)globlePlayerIndex < (uint)players.Length)
        {
            var figure = players[globlePlayerIndex];
            figure.GetComponent<CPlayerScript>()?.Reset();
            figure.SetActive(false);
        }
        if (mCamera != null) mCamera.Enabled = true;
        if (celebrationCamera != null) celebrationCamera.Enabled = false;
    }
}
