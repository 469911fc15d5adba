using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using PMesh = Touchline.Platform.Mesh;
using PTexture = Touchline.Platform.Texture2D;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Touchline.Desktop;

/// <summary>
/// Many small meshes with the same look (texture, colour, lighting, faces) drawn as one: their
/// vertices are moved into the world on the CPU each frame and sent in one buffer. On a software
/// renderer every draw call costs far more than a figure's few dozen corners, and the players alone
/// are over eighty parts. The result is the picture the separate draws give: the same vertices,
/// normals, texture coordinates and colours, only already placed.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Meshes above this many vertices are drawn on their own (moving them every frame would cost more than the call).</summary>
    public const int MaxMeshVertices = 600;
    private const int FirstCapacity = 1024;

    private RMesh mesh;
    private int capacity;
    private int vertexCount;
    private int indexCount;

    public MeshBatch(PTexture? texture, Color32 tint, bool unlit, bool doubleSided)
    {
        Texture = texture;
        Tint = tint;
        Unlit = unlit;
        DoubleSided = doubleSided;
    }

    public PTexture? Texture { get; }
    public Color32 Tint { get; }
    public bool Unlit { get; }
    public bool DoubleSided { get; }
    public bool IsEmpty => indexCount == 0;
    public int TriangleCount => indexCount / 3;
    /// <summary>Whether every corner added this frame is fully opaque.</summary>
    public bool OpaqueColors { get; private set; } = true;
    /// <summary>Whether every mesh added this frame is made of flat faces (one normal and one colour per triangle).</summary>
    public bool FlatFaces { get; private set; } = true;

    public bool Matches(PTexture? texture, Color32 tint, bool unlit, bool doubleSided) =>
        ReferenceEquals(texture, Texture) && tint.Equals(Tint) && unlit == Unlit && doubleSided == DoubleSided;

    public void Clear()
    {
        OpaqueColors = true;
        FlatFaces = true;
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>
    /// Adds one copy of a mesh under a world matrix (row vectors, the game's space). False when the
    /// batch cannot take it (it would pass what 16-bit indices reach): draw that one on its own.
    /// </summary>
    public bool Add(PMesh source, in Matrix4x4 world, bool opaqueColors, bool flatFaces) => Add(source, world, opaqueColors, flatFaces, null);

    /// <summary>As <see cref="Add(PMesh, in Matrix4x4, bool, bool)"/>, each corner's colour taken as <paramref name="corners"/> where it is given (a mesh without colours of its own).</summary>
    public bool Add(PMesh source, in Matrix4x4 world, bool opaqueColors, bool flatFaces, Color32? corners)
    {
        // Into the graphics library's mirrored space, and the matching normal matrix (the inverse transpose).
        var m = GlSpace.Mirrored(world);
        var nm = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
        return Put(source, m, nm, opaqueColors, flatFaces, corners);
    }

    /// <summary>
    /// Adds one copy of a mesh as a copy drawn with instancing shows it: its normals turned by the
    /// copy's matrix itself, as the instanced shaders turn them. A software renderer pays for every
    /// copy of an instanced draw on the calling thread, many times what its few corners cost here.
    /// </summary>
    public bool AddCopy(PMesh source, in Matrix4x4 world, bool opaqueColors)
    {
        var m = GlSpace.Mirrored(world);
        return Put(source, m, m, opaqueColors, flatFaces: false, null);
    }

    private bool Put(PMesh source, in Matrix4x4 m, in Matrix4x4 nm, bool opaqueColors, bool flatFaces, Color32? corners)
    {
        var v = source.Vertices;
        var tris = source.Triangles;
        int triCount = tris.Length / 3 * 3;
        if (v.Length == 0 || triCount == 0) return true;
        if (vertexCount + v.Length > ushort.MaxValue + 1) return false;
        Reserve(vertexCount + v.Length, indexCount + triCount);
        var n = source.Normals;
        var uv = source.Uvs;
        var c = source.Colors;
        float* pv = mesh.Vertices + vertexCount * 3, pn = mesh.Normals + vertexCount * 3, pt = mesh.TexCoords + vertexCount * 2;
        byte* pc = mesh.Colors + vertexCount * 4;
        for (int i = 0; i < v.Length; i++)
        {
            var p = Vector3.Transform(v[i], m);
            pv[0] = p.X; pv[1] = p.Y; pv[2] = p.Z; pv += 3;
            var ni = Vector3.TransformNormal(i < n.Length ? n[i] : Vector3.UnitY, nm);
            pn[0] = ni.X; pn[1] = ni.Y; pn[2] = ni.Z; pn += 3;
            var ti = i < uv.Length ? uv[i] : Vector2.Zero;
            pt[0] = ti.X; pt[1] = ti.Y; pt += 2;
            var ci = corners ?? (c != null && i < c.Length ? c[i] : new Color32(255, 255, 255));
            pc[0] = ci.R; pc[1] = ci.G; pc[2] = ci.B; pc[3] = ci.A; pc += 4;
        }
        // Mirroring flips the winding: each triangle's last two corners change places.
        ushort* pi = mesh.Indices + indexCount;
        int first = vertexCount;
        for (int i = 0; i < triCount; i += 3)
        {
            pi[i] = (ushort)(first + tris[i]);
            pi[i + 1] = (ushort)(first + tris[i + 2]);
            pi[i + 2] = (ushort)(first + tris[i + 1]);
        }
        vertexCount += v.Length;
        indexCount += triCount;
        OpaqueColors &= opaqueColors;
        FlatFaces &= flatFaces;
        return true;
    }

    /// <summary>Sends what was added this frame and draws it with the material as set up by the caller.</summary>
    public void Draw(RMaterial material)
    {
        if (indexCount == 0) return;
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexVertices, mesh.Vertices, vertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexTexCoords, mesh.TexCoords, vertexCount * 8, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexNormals, mesh.Normals, vertexCount * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, RMesh.VboIdIndexColors, mesh.Colors, vertexCount * 4, 0);
        Rlgl.UpdateVertexBufferElements(mesh.VboId[RMesh.VboIdIndexIndices], mesh.Indices, indexCount * 2, 0);
        var draw = mesh;
        draw.TriangleCount = indexCount / 3;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
    }

    private void Reserve(int vertices, int indices)
    {
        if (capacity > 0 && vertices <= capacity && indices <= capacity * 3) return;
        int size = Math.Max(FirstCapacity, capacity);
        while (size < vertices || size * 3 < indices) size *= 2;
        size = Math.Min(size, ushort.MaxValue + 1);
        var grown = new RMesh(size, size);
        grown.AllocVertices();
        grown.AllocTexCoords();
        grown.AllocNormals();
        grown.AllocColors();
        grown.AllocIndices();
        // AllocIndices made triangleCount * 3 entries: room for as many triangles as vertices.
        if (capacity > 0)
        {
            Buffer.MemoryCopy(mesh.Vertices, grown.Vertices, (long)size * 12, (long)vertexCount * 12);
            Buffer.MemoryCopy(mesh.Normals, grown.Normals, (long)size * 12, (long)vertexCount * 12);
            Buffer.MemoryCopy(mesh.TexCoords, grown.TexCoords, (long)size * 8, (long)vertexCount * 8);
            Buffer.MemoryCopy(mesh.Colors, grown.Colors, (long)size * 4, (long)vertexCount * 4);
            Buffer.MemoryCopy(mesh.Indices, grown.Indices, (long)size * 6, (long)indexCount * 2);
            Raylib.UnloadMesh(mesh);
        }
        Raylib.UploadMesh(ref grown, true);
        mesh = grown;
        capacity = size;
    }

    public void Dispose()
    {
        if (capacity > 0) Raylib.UnloadMesh(mesh);
        mesh = default;
        capacity = 0;
        Clear();
    }
}
