using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>
/// At each kick-off, while it waits and for a few seconds after, says on screen which way each side attacks: the user's
/// side plays towards the computer's goal (+x), and which way that is on screen depends on the
/// camera that draws the picture: the match camera turns at half time, the set-piece camera
/// behind a corner taker may look along the pitch (then the labels say up or down the screen).
/// It gives way to a pause or a desktop panel over the match.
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
    public const string UserUp = "^  You attack this way";
    public const string UserDown = "v  You attack this way";
    public const string ComputerUp = "Computer attacks  ^";
    public const string ComputerDown = "Computer attacks  v";
    // In a two-player match neither side is "the computer": the labels name the two players.
    public const string FirstLeft = "<<  Player 1 attacks";
    public const string FirstRight = "Player 1 attacks  >>";
    public const string FirstUp = "^  Player 1 attacks";
    public const string FirstDown = "v  Player 1 attacks";
    public const string SecondLeft = "<<  Player 2 attacks";
    public const string SecondRight = "Player 2 attacks  >>";
    public const string SecondUp = "Player 2 attacks  ^";
    public const string SecondDown = "Player 2 attacks  v";

    /// <summary>The eight labels of one kind of match: the user's side's four ways and the other side's.</summary>
    private sealed record Labels(string UserLeft, string UserRight, string UserUp, string UserDown, string OtherLeft, string OtherRight, string OtherUp, string OtherDown);
    private static readonly Labels OnePlayer = new(UserLeft, UserRight, UserUp, UserDown, ComputerLeft, ComputerRight, ComputerUp, ComputerDown);
    private static readonly Labels BothPlayers = new(FirstLeft, FirstRight, FirstUp, FirstDown, SecondLeft, SecondRight, SecondUp, SecondDown);

    private Transform? view;
    private float shownFor = float.MaxValue;

    /// <summary>Whether the labels are up.</summary>
    public bool Showing => shownFor < ShownSeconds;

    /// <summary>Whether, on screen, the user's side attacks to the right.</summary>
    public bool UserAttacksRight { get; private set; }
    /// <summary>Whether the attack runs more up or down the screen than across it (a view along the pitch).</summary>
    public bool AlongTheView { get; private set; }
    /// <summary>With <see cref="AlongTheView"/>: whether the user's side attacks up the screen.</summary>
    public bool UserAttacksUp { get; private set; }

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
        Aim();
        var l = TwoPlayers.Playing ? BothPlayers : OnePlayer;
        if (leftLabel != null) leftLabel.Text = AlongTheView ? (UserAttacksUp ? l.OtherDown : l.OtherUp) : UserAttacksRight ? l.OtherLeft : l.UserLeft;
        if (rightLabel != null) rightLabel.Text = AlongTheView ? (UserAttacksUp ? l.UserUp : l.UserDown) : UserAttacksRight ? l.UserRight : l.OtherRight;
        // Under a pause or a desktop panel it waits (and still counts its seconds).
        Show(Showing && !PauseController.isPaused && !DesktopPanels.AnyOpen);
    }

    /// <summary>
    /// Which way the user's attack (+x) runs on the screen of the camera drawing it: the screen
    /// positions of a point in front of the view and of the same point a few metres along +x.
    /// </summary>
    private void Aim()
    {
        var camera = Runtime.Rendering.ActiveCamera;
        var eye = camera?.Transform ?? view;
        if (eye == null) return;
        if (camera == null)
        {
            UserAttacksRight = Vector3.Dot(eye.Right, Vector3.UnitX) >= 0f;
            AlongTheView = false;
            return;
        }
        var ahead = eye.Position + eye.Forward * 20f;
        ahead.Y = 0f;
        if (!camera.WorldToScreen(ahead, out var from) || !camera.WorldToScreen(ahead + Vector3.UnitX * 5f, out var to))
        {
            UserAttacksRight = Vector3.Dot(eye.Right, Vector3.UnitX) >= 0f;
            AlongTheView = false;
            return;
        }
        var d = to - from;
        AlongTheView = MathF.Abs(d.Y) > MathF.Abs(d.X);
        UserAttacksRight = d.X >= 0f;
        UserAttacksUp = d.Y < 0f;
    }

    private void Show(bool on)
    {
        if (leftLabel != null && leftLabel.Enabled != on) leftLabel.Enabled = on;
        if (rightLabel != null && rightLabel.Enabled != on) rightLabel.Enabled = on;
        if (backing != null && backing.Enabled != on) backing.Enabled = on;
    }
}
