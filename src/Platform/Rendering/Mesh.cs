using System.Numerics;

namespace Touchline.Platform;

/// <summary>Triangles with readable and writable vertices and normals (a cloth or a sheet can bend its vertices).</summary>
public sealed class Mesh
{
    public Mesh(string name = "") { Name = name; }

    public string Name { get; set; }
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private Color32[]? colors;
    private int[] triangles = Array.Empty<int>();

    // Assigning an array counts as a change (edit a copy, assign it back); editing in place needs MarkChanged.
    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] Uvs { get => uvs; set { uvs = value ?? Array.Empty<Vector2>(); Version++; } }
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color32[]? Colors { get => colors; set { colors = value; Version++; } }
    /// <summary>Three indices per triangle, clockwise seen from the front in the game's left-handed world.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? Array.Empty<int>(); Version++; } }
    /// <summary>Bumped when the mesh changes so a renderer uploads it again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length) continue;
            // Clockwise winding in a left-handed world: (b-a) x (c-a) points out of the front.
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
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
    /// <summary>Draw both faces (thin sheets such as cloth).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Drawn after everything else and over it, hidden by nothing (a marker that must stay in sight).</summary>
    public bool DrawOnTop { get; set; }
}
