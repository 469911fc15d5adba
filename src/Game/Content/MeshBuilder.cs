using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// Collects vertices and clockwise (seen from the front) triangles and turns them into a mesh.
/// Texture coordinates use v = 0 for the texture's top row, the way textures are stored.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color32> colors = new();
    private readonly List<int> triangles = new();
    private bool anyColor;

    public int VertexCount => vertices.Count;

    /// <summary>Placement applied to every vertex added from now on (rotation and translation only).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color32? color = null)
    {
        vertices.Add(Vector3.Transform(position, Placement));
        var n = Vector3.TransformNormal(normal, Placement);
        normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(color ?? new Color32(255, 255, 255));
        anyColor |= color.HasValue;
        return vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A quad from four corners in clockwise order seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rect uv, Color32? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = Vertex(a, n, new Vector2(uv.X, uv.YMax), color);
        int i1 = Vertex(b, n, new Vector2(uv.X, uv.Y), color);
        int i2 = Vertex(c, n, new Vector2(uv.XMax, uv.Y), color);
        int i3 = Vertex(d, n, new Vector2(uv.XMax, uv.YMax), color);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    /// <summary>An axis-aligned box centred at <paramref name="center"/>, every face mapped to <paramref name="uv"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Rect uv, Color32? color = null) => Box(center, size, uv, uv, color);

    /// <summary>A box whose front (+z) face uses <paramref name="frontUv"/> and the rest <paramref name="uv"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Rect uv, Rect frontUv, Color32? color = null)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face: bottom-left, top-left, top-right, bottom-right as seen from outside.
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), frontUv, color);    // +z (front)
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), uv, color);     // -z
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), uv, color);         // +x
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), uv, color);     // -x
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), uv, color);         // +y
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), uv, color);     // -y
    }

    /// <summary>A capped cylinder between two points.</summary>
    public void Cylinder(Vector3 from, Vector3 to, float radius, int sides, Rect uv, Color32? color = null)
    {
        var axis = to - from;
        var dir = Vector3.Normalize(axis);
        var side = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var other = Vector3.Cross(side, dir);
        int baseIndex = vertices.Count;
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var n = side * MathF.Cos(a) + other * MathF.Sin(a);
            float u = uv.X + uv.Width * i / sides;
            Vertex(from + n * radius, n, new Vector2(u, uv.YMax), color);
            Vertex(to + n * radius, n, new Vector2(u, uv.Y), color);
        }
        for (int i = 0; i < sides; i++)
        {
            int a0 = baseIndex + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            AddFacingOut(a0, a1, b1, from, to);
            AddFacingOut(a0, b1, b0, from, to);
        }
        Cap(to, dir, side, other, radius, sides, uv, color);
        Cap(from, -dir, side, other, radius, sides, uv, color);
    }

    private void Cap(Vector3 center, Vector3 normal, Vector3 side, Vector3 other, float radius, int sides, Rect uv, Color32? color)
    {
        int c = Vertex(center, normal, new Vector2(uv.X + uv.Width / 2, uv.Y + uv.Height / 2), color);
        int first = vertices.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            Vertex(center + (side * MathF.Cos(a) + other * MathF.Sin(a)) * radius, normal, new Vector2(uv.X, uv.Y), color);
        }
        var worldNormal = Vector3.TransformNormal(normal, Placement);
        for (int i = 0; i < sides; i++)
            AddFacing(c, first + i, first + (i + 1) % sides, worldNormal);
    }

    /// <summary>A UV sphere; u runs around the equator, v from the top pole (0) to the bottom (1).</summary>
    public void Sphere(Vector3 center, float radius, int rings, int segments, Rect uv, Color32? color = null)
    {
        int baseIndex = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vertex(center + n * radius, n, new Vector2(uv.X + uv.Width * s / segments, uv.Y + uv.Height * r / rings), color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = baseIndex + r * row + s, b = a + 1, c = a + row, d = c + 1;
                AddFacingOut(a, b, d, center, center);
                AddFacingOut(a, d, c, center, center);
            }
    }

    /// <summary>Adds a triangle wound so that its front faces away from the segment from-to (or the point).</summary>
    private void AddFacingOut(int a, int b, int c, Vector3 from, Vector3 to)
    {
        from = Vector3.Transform(from, Placement);
        to = Vector3.Transform(to, Placement);
        var pa = vertices[a];
        var mid = (pa + vertices[b] + vertices[c]) / 3f;
        var axis = to - from;
        Vector3 outward;
        if (axis.LengthSquared() < 1e-12f) outward = mid - from;
        else
        {
            float t = Vector3.Dot(mid - from, axis) / axis.LengthSquared();
            outward = mid - (from + axis * t);
        }
        AddFacing(a, b, c, outward);
    }

    private void AddFacing(int a, int b, int c, Vector3 outward) => AddFacingWorld(a, b, c, outward);

    private void AddFacingWorld(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(n, outward) >= 0) Triangle(a, b, c);
        else Triangle(a, c, b);
    }

    public Mesh ToMesh(string name, bool keepColors = false)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Triangles = triangles.ToArray(),
            Colors = anyColor || keepColors ? colors.ToArray() : null,
        };
        mesh.MarkChanged();
        return mesh;
    }
}

/// <summary>A small deterministic generator for content (never the game's own random stream).</summary>
public struct ContentRandom
{
    private ulong state;

    public ContentRandom(ulong seed) { state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; if (state == 0) state = 1; }

    public ulong NextULong()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);
    public float Range(float min, float max) => min + (max - min) * NextFloat();
    public int Range(int min, int maxExclusive) => min + (int)(NextULong() % (ulong)Math.Max(1, maxExclusive - min));
}
