using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>
/// The main menu: starts the menu music, shows the coin and diamond balances straight from the
/// settings store every frame, and opens or closes the quit dialog on the back key.
/// </summary>
public sealed class GUI_MainMenu : Component
{
    public UiText? CoinText;
    public UiText? DiamondText;
    public GameObject? quitDialog;

    // The labels follow the store every frame; the text is only rebuilt when a balance changes.
    private int shownCoins = int.MinValue;
    private int shownDiamonds = int.MinValue;

    protected override void Start()
    {
        AudioManager.PlayBackgroundMusic();
        AdPlacements.Fire(AdPlacement.MainMenuOpened, Runtime);
    }

    protected override void Update()
    {
        ShowBalance(CoinText, Balances.Read(Settings, StoredKeys.TotalCoins, Log), ref shownCoins);
        ShowBalance(DiamondText, Balances.Read(Settings, StoredKeys.TotalDiamonds, Log), ref shownDiamonds);
        if (Input.GetKeyDown(Key.Escape) && quitDialog != null && !DesktopPanels.OptionsOpen) ToggleQuitDialog(quitDialog);
    }

    private static void ShowBalance(UiText? label, int balance, ref int shown)
    {
        if (label == null || balance == shown) return;
        shown = balance;
        label.Text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ToggleQuitDialog(GameObject dialog)
    {
        dialog.SetActive(!dialog.ActiveInHierarchy);
        if (dialog.ActiveSelf) Audio.MasterVolume = 0f;
        else if (AudioManager.isMusicOn) Audio.MasterVolume = 1f;
    }

    /// <summary>The watch-ad button: asks for a rewarded ad (the ad grants the coins when it completes).</summary>
    public void WatchAd() => AdPlacements.Fire(AdPlacement.WatchAd, Runtime);
}
