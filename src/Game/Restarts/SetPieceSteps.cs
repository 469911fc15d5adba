using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>What the set-piece handlers of both sides do alike to the players they place.</summary>
internal static class SetPieceSteps
{
    /// <summary>Starts a clip, stopping the others, unless it is already playing.</summary>
    public static void PlayIfNotPlaying(Animation? animation, string clip)
    {
        if (animation != null && !animation.IsPlaying(clip)) animation.Play(clip);
    }

    /// <summary>Turns a player to look along the flat direction towards a point (nothing when standing on it).</summary>
    public static void Face(Transform player, Vector3 point)
    {
        var d = point - player.Position;
        if (d.LengthSquared() < 1e-8f) return;
        player.Rotation = Rotations.LookRotation(Vector3.Normalize(d));
    }

    /// <summary>Stands a player facing the restart spot, idle: what everybody not taking part does.</summary>
    public static void StandFacing(Transform player, Animation? animation, Vector3 spot)
    {
        Face(player, spot);
        PlayIfNotPlaying(animation, Clips.Idle);
    }

    /// <summary>
    /// The corner taker's spot: on the goal line's extension, 1.7 beyond the corner point and
    /// outside the touchline (z = -39 for a corner on the negative side, else 39).
    /// </summary>
    public static Vector3 TakerSpot(Vector3 corner) => new(corner.X, 0f, corner.Z < 0f ? -TakerSpotZ : TakerSpotZ);

    public const float TakerSpotZ = 39f;
    /// <summary>A taker walked further than this from its spot is put back on it.</summary>
    public const float TakerLeash = 3f;

    /// <summary>
    /// A receiver's spot at a corner: the offset is measured from the corner point into the pitch
    /// (towards x = 0), so at either goal line the receivers stand in front of that goal.
    /// </summary>
    public static Vector3 ReceiverSpot(Vector3 corner, float offset, float z) =>
        new(corner.X - MathF.Sign(corner.X) * offset, 0f, z);

    /// <summary>
    /// A line-up spot at a throw-in: <paramref name="along"/> metres along the touchline from the
    /// throw-in point and <paramref name="inwards"/> metres from it towards the middle of the pitch.
    /// Near a corner no spot lies nearer a goal line than <see cref="LineUpClearOfGoalLine"/>: the
    /// computer's throw goes to one of them at 15 m/s and rolls on far past it, so a spot off the
    /// pitch, or on it between the thrower and the goal line, sends the throw over the goal line.
    /// </summary>
    public static Vector3 LineUpSpot(Vector3 foul, float along, float inwards) =>
        new(Math.Clamp(foul.X + along, -LineUpLimitX, LineUpLimitX), 0f, foul.Z < 0f ? foul.Z + inwards : foul.Z - inwards);

    /// <summary>How far inside each goal line the throw-in line-ups stand at the least: the computer's line-up's reach along the touchline.</summary>
    public const float LineUpClearOfGoalLine = 6f;
    public const float LineUpLimitX = Pitch.HalfLength - LineUpClearOfGoalLine;

    /// <summary>The set-piece camera on its taker, the match camera off.</summary>
    public static void ShowTaker(GameObject? mCam, GameObject? sCam, Transform taker)
    {
        if (mCam != null && mCam.ActiveSelf) mCam.SetActive(false);
        if (sCam != null && !sCam.ActiveSelf)
        {
            sCam.SetActive(true);
            var follow = sCam.GetComponent<FollowCamera>();
            if (follow == null) return;
            follow.Target = taker;
            // Off to the side of the pitch's middle: straight behind, the taker would hide the ball.
            var facing = taker.Forward with { Y = 0f };
            float rightX = Vector3.Cross(Vector3.UnitY, facing).X;
            follow.Side = MathF.Abs(follow.Side) * (rightX * taker.Position.X > 0f ? -1f : 1f);
        }
    }

    /// <summary>The match camera back, the set-piece camera off and following nobody.</summary>
    public static void ShowMatch(GameObject? mCam, GameObject? sCam)
    {
        if (mCam != null && !mCam.ActiveSelf) mCam.SetActive(true);
        if (sCam != null && sCam.ActiveSelf)
        {
            sCam.SetActive(false);
            var follow = sCam.GetComponent<FollowCamera>();
            if (follow != null) follow.Target = null;
        }
    }

    /// <summary>The first four of a squad as found by tag, and the whole squad as transforms.</summary>
    public static Transform[] Squad(GameRuntime runtime, string tag)
    {
        var found = runtime.FindAllWithTag(tag);
        var players = new Transform[found.Length];
        for (int i = 0; i < found.Length; i++) players[i] = found[i].Transform;
        return players;
    }

    public static Transform? At(Transform[] players, int index) => index < players.Length ? players[index] : null;

    /// <summary>Whether a touch point (GUI coordinates) lies in a rectangle.</summary>
    public static Vector2 GuiPoint(Touch touch, float screenHeight) => new(touch.Position.X, screenHeight - touch.Position.Y);

    /// <summary>While a throw-in is on, a ball in the thrower's hand is drawn where the posed hand is.</summary>
    public static void KeepInHand(BallScript? ball, Transform? hand)
    {
        if (ball == null || hand == null || ball.ownerPlayer != hand) return;
        var manager = GameManager.SharedObject();
        if (!manager.OpponentMadeFoul && !manager.PlayerMadeFoul) return;
        ball.Transform.Position = hand.Position;
    }
}
