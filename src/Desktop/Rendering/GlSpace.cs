using System.Numerics;
using Touchline.Platform;

namespace Touchline.Desktop;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, z forward) becomes the
/// graphics library's right-handed space: z is mirrored. Matrices leave here already transposed
/// into raylib's column order. Mirroring flips the winding, so triangle indices are reversed on upload.
/// </summary>
internal static class GlSpace
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);
    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>An object's world matrix (row vectors, as System.Numerics builds them) from its transform chain.</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * WorldMatrix(t.Parent);
    }

    /// <summary>A world matrix as raylib's model matrix in GL space.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(Mirrored(world));

    /// <summary>
    /// A world matrix followed by the mirror (for vertices moved into GL space on the CPU too), as
    /// multiplying by a scale of (1, 1, -1) gives it but for the sign of a zero: only z changes sign.
    /// </summary>
    public static Matrix4x4 Mirrored(in Matrix4x4 world)
    {
        var m = world;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M33 = -m.M33;
        m.M43 = -m.M43;
        return m;
    }

    /// <summary>Reverses each triangle's winding for the mirrored space.</summary>
    public static void FlipWinding(ReadOnlySpan<int> source, Span<ushort> target)
    {
        for (int i = 0; i + 2 < source.Length; i += 3)
        {
            target[i] = (ushort)source[i];
            target[i + 1] = (ushort)source[i + 2];
            target[i + 2] = (ushort)source[i + 1];
        }
    }
}
