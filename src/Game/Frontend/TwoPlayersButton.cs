using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>The opponent screen's choice of a quick match's other side: the computer, or a second player at this machine.</summary>
public sealed class TwoPlayersButton : Component
{
    public const string ComputerCaption = "OPPONENT: COMPUTER";
    public const string SecondPlayerCaption = "OPPONENT: 2ND PLAYER";

    public UiText? caption;

    protected override void Start() => Show();

    protected override void OnClick()
    {
        TwoPlayers.Chosen = !TwoPlayers.Chosen;
        Show();
    }

    private void Show()
    {
        if (caption != null) caption.Text = TwoPlayers.Chosen ? SecondPlayerCaption : ComputerCaption;
    }
}
