using Touchline.Platform;

namespace Touchline.Game.Decor;

/// <summary>
/// Switches a warming-up figure between its three warm-ups with the keys A, B and C (tested in
/// that order each frame, so of several pressed together the later one wins).
/// </summary>
public sealed class animationControllernew : Component
{
    public const string Warmup1 = "warmup1";
    public const string Warmup2 = "warmup2";
    public const string Warmup3 = "warmup3";
    public const float On = 0.2f;

    public Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        if (anim == null) return;
        if (Input.GetKeyDown(Key.A)) { anim.SetFloat(Warmup1, On); anim.SetFloat(Warmup2, 0f); anim.SetFloat(Warmup3, 0f); }
        if (Input.GetKeyDown(Key.B)) { anim.SetFloat(Warmup2, On); anim.SetFloat(Warmup1, 0f); anim.SetFloat(Warmup3, 0f); }
        if (Input.GetKeyDown(Key.C)) { anim.SetFloat(Warmup3, On); anim.SetFloat(Warmup2, 0f); anim.SetFloat(Warmup1, 0f); }
    }
}
