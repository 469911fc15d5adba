using System.Numerics;
using Touchline.Platform;
using PMesh = Touchline.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Touchline.Desktop;

/// <summary>
/// A mesh of flat faces (every triangle's corners share one normal and one colour, as on the
/// crowd's boxes) rebuilt with each corner position once: a box is 8 or 9 corners instead of 24.
/// Each triangle takes its face's normal and colour from the corner GL reads them from for a
/// flat-shaded triangle (its last one), so it is lit and coloured exactly as before. A software
/// renderer's cost of a small mesh is mostly per corner: the crowd's copies cost a third.
/// Texture coordinates are not kept, so it suits only meshes drawn without a texture.
/// </summary>
internal static class FacetedMesh
{
    /// <summary>Whether each triangle is flat: its three corners carry the same normal and colour.</summary>
    public static bool IsFaceted(PMesh mesh)
    {
        var n = mesh.Normals;
        var c = mesh.Colors;
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        if (n.Length < v.Length || t.Length < 3) return false;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], d = t[i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)d >= (uint)v.Length) return false;
            if (n[a] != n[b] || n[a] != n[d]) return false;
            if (c != null && (ColorOf(c, a) != ColorOf(c, b) || ColorOf(c, a) != ColorOf(c, d))) return false;
        }
        return true;
    }

    /// <summary>The welded mesh with its winding flipped for GL space, ready to upload; null when the result would not fit 16-bit indices.</summary>
    public static RMesh? Build(PMesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var t = mesh.Triangles;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color32>();
        var assigned = new List<bool>();
        var corner = new Dictionary<Vector3, int>();
        var indices = new List<int>(t.Length);
        int Corner(Vector3 p)
        {
            if (corner.TryGetValue(p, out int k)) return k;
            k = positions.Count;
            corner[p] = k;
            positions.Add(p);
            normals.Add(Vector3.UnitY);
            colors.Add(new Color32(255, 255, 255));
            assigned.Add(false);
            return k;
        }
        Span<int> tri = stackalloc int[3];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // GL order: the mirror into GL space reverses the winding (a, b, c) -> (a, c, b).
            tri[0] = Corner(v[t[i]]);
            tri[1] = Corner(v[t[i + 2]]);
            tri[2] = Corner(v[t[i + 1]]);
            var normal = n[t[i]];
            var color = c != null ? ColorOf(c, t[i]) : new Color32(255, 255, 255);
            int pick = -1;
            for (int k = 0; k < 3 && pick < 0; k++)
                if (assigned[tri[k]] && normals[tri[k]] == normal && colors[tri[k]] == color) pick = k;
            for (int k = 0; k < 3 && pick < 0; k++)
                if (!assigned[tri[k]]) pick = k;
            if (pick < 0)
            {
                // Every corner already speaks for another face: a second corner at the same place.
                positions.Add(positions[tri[2]]);
                normals.Add(normal);
                colors.Add(color);
                assigned.Add(true);
                tri[2] = positions.Count - 1;
                pick = 2;
            }
            int chosen = tri[pick];
            assigned[chosen] = true;
            normals[chosen] = normal;
            colors[chosen] = color;
            // A turn of the three keeps the winding and puts the chosen corner last.
            indices.Add(tri[(pick + 1) % 3]);
            indices.Add(tri[(pick + 2) % 3]);
            indices.Add(chosen);
        }
        if (positions.Count > ushort.MaxValue) return null;
        var m = new RMesh(positions.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        unsafe
        {
            for (int i = 0; i < positions.Count; i++)
            {
                // Still in the game's space, as every uploaded mesh: the mirror is in the model matrix.
                var p = positions[i];
                var d = normals[i];
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                m.Normals[i * 3] = d.X; m.Normals[i * 3 + 1] = d.Y; m.Normals[i * 3 + 2] = d.Z;
                m.TexCoords[i * 2] = 0; m.TexCoords[i * 2 + 1] = 0;
                m.Colors[i * 4] = colors[i].R; m.Colors[i * 4 + 1] = colors[i].G; m.Colors[i * 4 + 2] = colors[i].B; m.Colors[i * 4 + 3] = colors[i].A;
            }
            for (int i = 0; i < indices.Count; i++) m.Indices[i] = (ushort)indices[i];
        }
        return m;
    }

    private static Color32 ColorOf(Color32[] colors, int i) => i < colors.Length ? colors[i] : new Color32(255, 255, 255);
}
