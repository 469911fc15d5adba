using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Frontend;

/// <summary>The menus' camera: a slow sweep round a point of the ground, so the stadium behind the menus lives.</summary>
public sealed class MenuCameraDrift : Component
{
    public Vector3 lookAt = Vector3.Zero;
    public float radius = 60f;
    public float height = 18f;
    /// <summary>Degrees per second of real time (the menus may be entered at any time scale).</summary>
    public float speed = 2.5f;
    public float startAngle = 200f;

    private float angle;

    protected override void Start()
    {
        angle = startAngle;
        Place();
    }

    protected override void LateUpdate()
    {
        angle = (angle + speed * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = angle * MathF.PI / 180f;
        Transform.Position = lookAt + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(lookAt);
    }
}
