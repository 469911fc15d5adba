using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Team;

/// <summary>
/// The user's side of a kick-off: gives the starter its home spot for the side that kicks off and,
/// on the user's turn, shows the kick-off button while the starter stands at the ball. The button
/// plays the ball to <see cref="passingPlayer"/>, blows the whistle and restarts play.
/// </summary>
public partial class PlayerPosition
{
    /// <summary>Look of the kick-off button; the painted round button unless the scene gives another.</summary>
    public GuiStyle passButtonStyle = KickOffButtonLook.Style();
    public Transform? InitialPositonTransform;
    public Transform? SecondaryPositonTransform;
    public Vector3 InitialPosition;
    public Vector3 SecondaryPosition;
    public Player? playerScript;
    public Transform? passingPlayer;
    public GameObject? ball;

    private const float ButtonReach = 1.5f;
    private const float KickOffImpulse = 1200f;

    private bool reportedMissingPlayer;

    public float GetValue(float value) => Screen.Scale(value);

    /// <summary>The pass button's area of the controlled player's controls.</summary>
    public Rect KickOffButtonRect() => TouchButtonAreas.Pass(Screen);

    protected override void Start()
    {
        ball = FindWithTag(BallScript.BallTag);
        playerScript = InitialPositonTransform?.GameObject.GetComponent<Player>();
        if (InitialPositonTransform != null) InitialPosition = InitialPositonTransform.Position;
        if (SecondaryPositonTransform != null) SecondaryPosition = SecondaryPositonTransform.Position;
        if (ball == null) Log.Write($"PlayerPosition on '{Name}' found no ball tagged {BallScript.BallTag}; it shows no kick-off button.");
        if (InitialPositonTransform == null || SecondaryPositonTransform == null)
            Log.Write($"PlayerPosition on '{Name}' lacks a spot marker; the missing spot is the origin.");
    }

    protected override void Update()
    {
        if (playerScript == null)
        {
            if (!reportedMissingPlayer) Log.Write($"PlayerPosition on '{Name}' has no Player to place; home spots are not written.");
            reportedMissingPlayer = true;
            return;
        }
        playerScript.initialPosition = PlayerTurn ? InitialPosition : SecondaryPosition;
    }

    protected override void OnGUI()
    {
        var manager = GameManager.SharedObject();
        if (PauseController.isPaused || !PlayerTurn || manager.IsGameReady) return;
        if (ball == null) return;
        var ballTransform = ball.Transform;
        if (Vector3.Distance(Transform.Position, ballTransform.Position) >= ButtonReach) return;
        VirtualButtons.For(Runtime).Prompt(TouchButtonNames.KickOff, KickOffButtonRect());
        if (!Gui.Button(KickOffButtonRect(), "", passButtonStyle)) return;

        var toReceiver = passingPlayer == null ? Vector3.Zero : passingPlayer.Position - ballTransform.Position;
        var direction = toReceiver.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(toReceiver);
        ball.GetComponent<Rigidbody>()?.AddImpulse(direction * KickOffImpulse);
        AudioManager.PlayResumeWhistle();
        manager.IsGameReady = true;
    }
}
