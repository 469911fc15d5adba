using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using PTexture = Touchline.Platform.Texture2D;
using RColor = Raylib_cs.Color;

namespace Touchline.Desktop;

internal sealed unsafe partial class RaylibRenderer
{
    private readonly List<MeshBatch> batches = new();

    /// <summary>
    /// Empties the batches for a new frame. They are kept for the window's life, one per look ever
    /// drawn (a few dozen at most), so a look that comes back (a keeper walking into view again)
    /// finds its batch and the frame allocates nothing.
    /// </summary>
    private void BeginBatches()
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Clear();
        batchesDrawn = false;
    }

    /// <summary>Whether this frame's batches are drawn already (the opaque pass is over): what comes later is drawn on its own.</summary>
    private bool batchesDrawn;

    /// <summary>
    /// Puts a small opaque single-copy mesh in view into the batch of its look. False when it
    /// must be drawn on its own (a large mesh, or a batch that is full).
    /// </summary>
    private bool TryBatch(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        if (mesh.Vertices.Length > MeshBatch.MaxMeshVertices) return false;
        if (!gpu.TryGetBounds(mesh, out var info)) return true;
        var bounds = info.Bounds;
        var world = WorldOf(r);
        if (!view.Sees(Vector3.Transform(bounds.Center, world), bounds.Radius * MaxScale(world))) return true;
        var material = r.Material!;
        return BatchFor(material.MainTexture, material.Color.ToColor32(), material.Unlit, material.DoubleSided).Add(mesh, world, info.OpaqueColors, info.FlatFaces);
    }

    private MeshBatch BatchFor(PTexture? texture, Color32 tint, bool unlit, bool doubleSided)
    {
        MeshBatch? batch = null;
        for (int i = 0; i < batches.Count && batch == null; i++)
            if (batches[i].Matches(texture, tint, unlit, doubleSided)) batch = batches[i];
        if (batch == null)
        {
            batch = new MeshBatch(texture, tint, unlit, doubleSided);
            batches.Add(batch);
        }
        return batch;
    }

    private void DrawBatches()
    {
        batchesDrawn = true;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.IsEmpty) continue;
            if (b.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            var texture = gpu.Texture(b.Texture, out bool opaqueTexture);
            bool opaque = opaqueTexture && b.Tint.A == 255 && b.OpaqueColors;
            var program = programs.For(b.DoubleSided, b.Unlit, opaque, instanced: false, textured: b.Texture != null, b.FlatFaces);
            SetBlend(!programs.IsSolid(program));
            b.Draw(program.For(texture, new RColor(b.Tint.R, b.Tint.G, b.Tint.B, b.Tint.A), b.Unlit));
            Phases.Sent(b.TriangleCount);
        }
    }

    private void DisposeBatches()
    {
        foreach (var b in batches) b.Dispose();
        batches.Clear();
    }
}
