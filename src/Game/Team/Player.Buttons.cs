using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>The user player's on-screen buttons: their images, where they sit (scaled by the screen height) and the areas keys press.</summary>
public partial class Player
{
    public Texture2D? barTexture;
    public Texture2D? sprintButton;
    public Texture2D? passButton;
    public Texture2D? shootButton;
    public Texture2D? tackleButton;
    public Texture2D? sprintButtonSel;
    public Texture2D? passButtonSel;
    public Texture2D? shootButtonSel;
    public Texture2D? tackleButtonSel;
    private bool sprintButtonPressed = false;
    private bool passButtonPressed = false;
    private bool shootButtonPressed = false;
    private bool tackleButtonPressed = false;
    private Rect sprintButtonRect;
    private Rect passButtonRect;
    private Rect shootButtonRect;
    private Rect tackleButtonRect;

    private int buttonsWidth, buttonsHeight;

    private void ComputeButtonRects()
    {
        sprintButtonRect = TouchButtonAreas.Sprint(Screen);
        shootButtonRect = TouchButtonAreas.ShootAndTackle(Screen);
        tackleButtonRect = TouchButtonAreas.ShootAndTackle(Screen);
        passButtonRect = TouchButtonAreas.Pass(Screen);
        buttonsWidth = Screen.Width;
        buttonsHeight = Screen.Height;
    }

    /// <summary>After the window changed size, the buttons (and the areas keys press) move with it.</summary>
    private void FollowTheScreen()
    {
        if (Screen.Width == buttonsWidth && Screen.Height == buttonsHeight) return;
        ComputeButtonRects();
        RegisterButtonAreas();
    }

    /// <summary>
    /// Lets a host press the buttons with keys: it holds a virtual touch inside these very areas.
    /// Shoot and tackle share one area, as on the screen.
    /// </summary>
    private void RegisterButtonAreas()
    {
        var buttons = VirtualButtons.For(Runtime);
        buttons.Set(TouchButtonNames.Sprint, sprintButtonRect);
        buttons.Set(TouchButtonNames.Pass, passButtonRect);
        buttons.Set(TouchButtonNames.Shoot, shootButtonRect);
        buttons.Set(TouchButtonNames.Tackle, tackleButtonRect);
    }


    /// <summary>GUI sizes are given for a screen 640 pixels high.</summary>
    public float GetValue(float value) => Screen.Scale(value);

    /// <summary>The buttons show only once play is live: a window has their pictures ready before then.</summary>
    private void ButtonImagesShownLater()
    {
        var later = Runtime.Rendering;
        later.ShowsLater(barTexture);
        later.ShowsLater(sprintButton);
        later.ShowsLater(passButton);
        later.ShowsLater(shootButton);
        later.ShowsLater(tackleButton);
        later.ShowsLater(sprintButtonSel);
        later.ShowsLater(passButtonSel);
        later.ShowsLater(shootButtonSel);
        later.ShowsLater(tackleButtonSel);
    }

    /// <summary>The button images drawn in code, for players built without their own.</summary>
    internal void UseDrawnButtonImages()
    {
        barTexture = ButtonImages.PowerBar;
        sprintButton = ButtonImages.Sprint;
        passButton = ButtonImages.Pass;
        shootButton = ButtonImages.Shoot;
        tackleButton = ButtonImages.Tackle;
        sprintButtonSel = ButtonImages.SprintPressed;
        passButtonSel = ButtonImages.PassPressed;
        shootButtonSel = ButtonImages.ShootPressed;
        tackleButtonSel = ButtonImages.TacklePressed;
    }
}
