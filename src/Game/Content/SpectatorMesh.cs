using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The seated spectator drawn tens of thousands of times in the stands: legs, body, arms and head,
/// as boxes without the faces no camera can see. A spectator sits on a step, so the underside of
/// every box faces the concrete (or the box below it), and the inner side of each arm lies against
/// the body; the back faces stay, since the match camera can pass above and behind the near stand.
/// </summary>
public static class SpectatorMesh
{
    private static readonly Color32 Skin = new(215, 170, 130);
    private static readonly Color32 Trousers = new(50, 50, 70);

    /// <summary>A spectator facing +z, sitting on the origin.</summary>
    public static Mesh Build(Color32 shirt)
    {
        var b = new MeshBuilder();
        Box(b, new Vector3(0, 0.12f, 0.15f), new Vector3(0.34f, 0.16f, 0.4f), Trousers, Side.Both);
        Box(b, new Vector3(0, 0.5f, 0f), new Vector3(0.38f, 0.55f, 0.22f), shirt, Side.Both);
        Box(b, new Vector3(-0.24f, 0.5f, 0.05f), new Vector3(0.1f, 0.45f, 0.1f), shirt, Side.Left);
        Box(b, new Vector3(0.24f, 0.5f, 0.05f), new Vector3(0.1f, 0.45f, 0.1f), shirt, Side.Right);
        Box(b, new Vector3(0, 0.92f, 0f), new Vector3(0.2f, 0.24f, 0.22f), Skin, Side.Both);
        return b.ToMesh("Spectator");
    }

    /// <summary>Which of a box's x sides are drawn.</summary>
    [Flags]
    private enum Side { Left = 1, Right = 2, Both = Left | Right }

    /// <summary>A box without its underside, and with only the given x sides; faces as <see cref="MeshBuilder.Box(Vector3, Vector3, Rect, Color32?)"/> makes them.</summary>
    private static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color32 color, Side sides)
    {
        var uv = new Rect(0, 0, 1, 1);
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), uv, color);      // +z (front)
        b.Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), uv, color);  // -z
        if ((sides & Side.Right) != 0) b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), uv, color);   // +x
        if ((sides & Side.Left) != 0) b.Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), uv, color); // -x
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), uv, color);      // +y
    }
}
