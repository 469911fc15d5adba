/*
 * Lays a soft dark disc on the ground below each renderer that has a blob shadow radius.
 * CollectPass fills the list through SeesShadow, and ShadowPass then draws it between the opaque
 * and transparent passes, so the discs fall on the ground already drawn. One quad and one texture,
 * both built once with the renderer, serve them all; size and fade are worked out per shadow from
 * its height.
 */
using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using RColor = Raylib_cs.Color;

namespace Touchline.Desktop;

internal sealed partial class RaylibRenderer
{
    private readonly List<MeshRenderer> shadows = new();
    private readonly Touchline.Platform.Mesh shadowQuad = BuildShadowQuad();
    private readonly Touchline.Platform.Texture2D shadowTexture = BuildShadowTexture();
    private readonly MeshBatch shadowBatch = new(null, new Color32(255, 255, 255), unlit: true, doubleSided: false);

    private bool SeesShadow(MeshRenderer r)
    {
        var p = PositionOf(r);
        // The same growth with height as in ShadowPass, 8% a metre, so the two must change
        // together. The factor 1.5 covers the quad's corners, which lie about 1.41 radii from its
        // centre.
        float radius = r.BlobShadowRadius * (1 + MathF.Max(0, p.Y) * 0.08f);
        return view.Sees(new Vector3(p.X, 0.02f, p.Z), radius * 1.5f);
    }

    /// <summary>
    /// Soft round shadows on the ground under figures and the ball, fading as they rise. All in one
    /// draw: each a quad of the batch, its fade in its corners' alpha (the same product as a fading tint).
    /// </summary>
    private void ShadowPass()
    {
        if (shadows.Count == 0) return;
        // The quads all lie at one height, so with depth writing on, overlapping ones would
        // compete instead of blending.
        Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetBlend(true);
        var texture = gpu.Texture(shadowTexture);
        shadowBatch.Clear();
        for (int i = 0; i < shadows.Count; i++)
        {
            var r = shadows[i];
            var p = PositionOf(r);
            float height = MathF.Max(0, p.Y);
            // Full strength up to 0.6 m, then falling to a floor of 0.2 at 3 m; at 1.5 m it is
            // 0.7, an alpha of 178.
            float fade = Math.Clamp(1.2f - height / 3f, 0.2f, 1f);
            float radius = r.BlobShadowRadius * (1 + height * 0.08f);
            var world = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(p.X, 0.02f, p.Z);
            shadowBatch.Add(shadowQuad, world, opaqueColors: false, flatFaces: true, new Color32(255, 255, 255, (byte)(int)(255 * fade)));
        }
        Phases.Sent(shadowBatch.TriangleCount);
        shadowBatch.Draw(programs.Shadow.For(texture, RColor.White, isUnlit: true));
        Rlgl.EnableDepthMask();
    }

    private static Touchline.Platform.Mesh BuildShadowQuad()
    {
        // Reaches 1 either side of its centre, so scaling by a radius gives that radius.
        var m = new Touchline.Platform.Mesh("Blob shadow")
        {
            Vertices = new[] { new Vector3(-1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, -1) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            Uvs = new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        m.MarkChanged();
        return m;
    }

    private static Touchline.Platform.Texture2D BuildShadowTexture()
    {
        const int size = 64;
        var t = new Touchline.Platform.Texture2D(size, size, "Blob shadow") { Smooth = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Pixel centres mapped to -1..1, so d is 0 in the middle and 1 at the edge of the
                // disc; the corners beyond it come out clear.
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                // Smoothstep eases both the middle and the rim, with a peak of 0.7: halfway out a
                // is 0.5, which gives 0.35, an alpha of 89.
                a = a * a * (3 - 2 * a) * 0.7f;
                t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(a * 255)));
            }
        t.Apply();
        return t;
    }
}
