using System.Numerics;

namespace Touchline.Platform;

/// <summary>Triangles with readable and writable vertices and normals (the net bends its vertices).</summary>
public sealed class Mesh
{
    public Mesh(string name = "") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color32[]? Colors { get; set; }
    /// <summary>Three indices per triangle, clockwise seen from the front in the game's left-handed world.</summary>
    public int[] Triangles { get; set; } = Array.Empty<int>();
    /// <summary>Bumped when vertices change so a renderer uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // Clockwise winding in a left-handed world: (b-a) x (c-a) points out of the front.
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        MarkChanged();
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}

/// <summary>Colour and main texture; shared by every renderer that uses it.</summary>
public sealed class Material
{
    public Material(Color color, Texture2D? mainTexture = null, string name = "")
    {
        Color = color;
        MainTexture = mainTexture;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }
    /// <summary>Unlit materials ignore the sun (sky, lines, UI-like boards).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn with alpha blending after the opaque meshes.</summary>
    public bool Transparent { get; set; }
    /// <summary>Draw both faces (nets, flags).</summary>
    public bool DoubleSided { get; set; }
}
