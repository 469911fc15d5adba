using System.Numerics;

namespace Touchline.Desktop;

/// <summary>
/// The camera's view as a pyramid in the game's world, for leaving out what cannot show:
/// a sphere is outside when it lies wholly behind the near plane, beyond the far one, or past a side.
/// </summary>
internal struct ViewVolume
{
    private Vector3 eye, forward, right, up;
    private float near, far, tanX, tanY, secX, secY;

    public static ViewVolume Of(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        var v = new ViewVolume { eye = eye, forward = Vector3.Normalize(forward), near = near, far = far };
        // Left-handed: right of a camera looking along +z is +x = up x forward.
        v.right = Vector3.Normalize(Vector3.Cross(up, v.forward));
        v.up = Vector3.Cross(v.forward, v.right);
        v.tanY = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        v.tanX = v.tanY * aspect;
        v.secX = MathF.Sqrt(1 + v.tanX * v.tanX);
        v.secY = MathF.Sqrt(1 + v.tanY * v.tanY);
        return v;
    }

    /// <summary>Whether a sphere lies wholly inside the view (so everything in it shows).</summary>
    public readonly bool Holds(Vector3 center, float radius)
    {
        var d = center - eye;
        float z = Vector3.Dot(d, forward);
        if (z < near + radius || z > far - radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, right));
        if (x - z * tanX > -radius * secX) return false;
        float y = MathF.Abs(Vector3.Dot(d, up));
        return y - z * tanY <= -radius * secY;
    }

    public readonly bool Sees(Vector3 center, float radius)
    {
        var d = center - eye;
        float z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius) return false;
        float x = MathF.Abs(Vector3.Dot(d, right));
        if (x - z * tanX > radius * secX) return false;
        float y = MathF.Abs(Vector3.Dot(d, up));
        return y - z * tanY <= radius * secY;
    }
}
