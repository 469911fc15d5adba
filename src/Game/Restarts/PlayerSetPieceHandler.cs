using Touchline.Game.Match;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// The user's set-piece handlers (<see cref="PCornerKickHandler"/>, <see cref="PlayerFoulHandler"/>):
/// besides what every handler finds, the joystick, and the pass button the taker kicks or throws
/// with. The button sits where the pass button of open play does, follows the window when it
/// changes size, and acts when a touch on it ends.
/// </summary>
public abstract class PlayerSetPieceHandler : SetPieceHandler<Player>
{
    public Texture2D? passButton;
    public Texture2D? passButtonSel;
    public bool passButtonPressed;
    public Rect passButtonRect;

    private protected Joystick? joystick;
    private int buttonWidth, buttonHeight;

    private protected override string SquadTag => BallScript.PlayerTag;

    /// <summary>Whether the user takes this set piece now (the computer's side only lines up).</summary>
    private protected abstract bool UserTakesIt(GameManager manager);

    /// <summary>The taker's kick or throw, when a touch on the pass button ends.</summary>
    private protected abstract void PassButtonReleased();

    protected override void Start()
    {
        base.Start();
        joystick = FindObject(Player.JoystickName)?.GetComponent<Joystick>();
        PlacePassButton();
        // Drawn only at a set piece: a window has the pictures ready before then.
        Runtime.Rendering.ShowsLater(passButton);
        Runtime.Rendering.ShowsLater(passButtonSel);
    }

    /// <summary>GUI sizes are given for a screen 640 pixels high.</summary>
    public float GetValue(float value) => Screen.Scale(value);

    /// <summary>The button where the open play's pass button sits; the pass key presses it as it presses that one.</summary>
    private void PlacePassButton()
    {
        passButtonRect = TouchButtonAreas.Pass(Screen);
        buttonWidth = Screen.Width;
        buttonHeight = Screen.Height;
        VirtualButtons.For(Runtime).Set(TouchButtonNames.Pass, passButtonRect);
    }

    /// <summary>After the window changed size, the button (and the area the pass key presses) moves with it.</summary>
    private protected void FollowTheScreen()
    {
        if (Screen.Width != buttonWidth || Screen.Height != buttonHeight) PlacePassButton();
    }

    private protected void Touches()
    {
        var input = Input;
        float height = Screen.Height;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Canceled) continue;
            bool ended = touch.Phase == TouchPhase.Ended;
            if (passButtonRect.Contains(SetPieceSteps.GuiPoint(touch, height)) && !ended) passButtonPressed = true;
            else if (ended && passButtonPressed)
            {
                passButtonPressed = false;
                PassButtonReleased();
                return;
            }
        }
    }

    protected override void OnGUI()
    {
        if (PauseController.isPaused) return;
        if (Transform != player1 || !UserTakesIt(GameManager.SharedObject())) return;
        FollowTheScreen();
        // The window labels the button with the key that presses it while it is drawn.
        VirtualButtons.For(Runtime).Prompt(TouchButtonNames.SetPiece, passButtonRect);
        Gui.DrawTexture(passButtonRect, passButtonPressed ? passButtonSel : passButton);
    }
}
