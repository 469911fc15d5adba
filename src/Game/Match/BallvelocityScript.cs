/*
 * Moves camDistance a little each frame towards a limit chosen by the ball's owner or, when it is
 * free, by its speed, then hands it to the main camera's FollowCamera. A missing body counts as
 * speed 0.
 */
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>Zooms the match camera with the state of play: close on the user's dribble, wide on a fast free ball.</summary>
public sealed class BallvelocityScript : Component
{
    public float camDistance = 30f;
    public BallScript? bscript;

    private const float PlayerOwnerDistance = 15f;
    private const float OtherOwnerDistance = 20f;
    private const float FastBallDistance = 30f;
    private const float SlowBallDistance = 20f;
    private const float FastBallSpeed = 5f;
    private const float ZoomRate = 7f;
    private const string MainCameraName = ObjectNames.MainCamera;

    private Rigidbody? body;
    private FollowCamera? follow;

    protected override void Start()
    {
        bscript = GetComponent<BallScript>();
        body = GetComponent<Rigidbody>();
        follow = FindObject(MainCameraName)?.GetComponent<FollowCamera>();
    }

    protected override void Update()
    {
        // At 7 units a second, going from 30 to 15 takes about 2.1 seconds.
        float change = ZoomRate * Time.DeltaTime;
        var owner = bscript?.ownerPlayer;
        if (owner != null)
        {
            // Each case moves one way only: another owner widens the view up to 20 but leaves a
            // distance of 30 as it is.
            if (owner.GameObject.CompareTag(BallScript.PlayerTag))
            {
                // Tested before the step, so the last step can pass the limit by less than one
                // frame's change.
                if (camDistance > PlayerOwnerDistance) camDistance -= change;
            }
            else if (camDistance < OtherOwnerDistance) camDistance += change;
        }
        else if ((body?.Speed ?? 0f) > FastBallSpeed)
        {
            if (camDistance < FastBallDistance) camDistance += change;
        }
        else if (camDistance > SlowBallDistance) camDistance -= change;

        if (follow != null) follow.Distance = camDistance;
    }
}
