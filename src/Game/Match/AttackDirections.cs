using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// At each kick-off, while it waits and for a few seconds after, says on screen which way each side attacks: the user's
/// side plays towards the computer's goal (+x), and which way that is on screen depends on the
/// side the camera watches from, which changes at half time.
/// </summary>
public sealed class AttackDirections : Component
{
    public UiText? leftLabel;
    public UiText? rightLabel;
    /// <summary>A dark band behind both labels, so they read over white shirts and bright grass alike.</summary>
    public UiImage? backing;
    public const float ShownSeconds = 4f;
    public const string UserLeft = "<<  You attack this way";
    public const string UserRight = "You attack this way  >>";
    public const string ComputerLeft = "<<  Computer attacks";
    public const string ComputerRight = "Computer attacks  >>";

    private Transform? view;
    private float shownFor = float.MaxValue;

    /// <summary>Whether the labels are up.</summary>
    public bool Showing => shownFor < ShownSeconds;

    /// <summary>Whether, on screen, the user's side attacks to the right.</summary>
    public bool UserAttacksRight { get; private set; }

    protected override void Start()
    {
        view = FindObject("Main Camera")?.Transform;
        Show(false);
    }

    protected override void Update()
    {
        // Up while a kick-off waits, and for a few seconds once play is under way; not once the
        // half is over, where the next half turns the view and the labels would say the wrong way.
        if (InitGame.halfComplete || InitGame.matchcomplete) { shownFor = float.MaxValue; Show(false); return; }
        bool waiting = !GameManager.SharedObject().IsGameReady;
        if (waiting) shownFor = 0f;
        if (!Showing) { Show(false); return; }
        shownFor += Time.UnscaledDeltaTime;
        if (view != null) UserAttacksRight = Vector3.Dot(view.Right, Vector3.UnitX) >= 0f;
        if (leftLabel != null) leftLabel.Text = UserAttacksRight ? ComputerLeft : UserLeft;
        if (rightLabel != null) rightLabel.Text = UserAttacksRight ? UserRight : ComputerRight;
        Show(Showing);
    }

    private void Show(bool on)
    {
        if (leftLabel != null && leftLabel.Enabled != on) leftLabel.Enabled = on;
        if (rightLabel != null && rightLabel.Enabled != on) rightLabel.Enabled = on;
        if (backing != null && backing.Enabled != on) backing.Enabled = on;
    }
}
