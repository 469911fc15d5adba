using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Match;

/// <summary>An obstacle that stops the ball dead when it hits it (the inside of a goal, say).</summary>
public sealed class ColliderStopTheBall : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            var other = contacts[i].OtherCollider;
            if (!other.GameObject.CompareTag(BallScript.BallTag)) continue;
            var body = other.AttachedRigidbody;
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
            return;
        }
    }
}
