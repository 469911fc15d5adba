using Raylib_cs;
using Touchline.Platform;
using PMesh = Touchline.Platform.Mesh;
using PTexture = Touchline.Platform.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Touchline.Desktop;

/// <summary>
/// Uploads the game's meshes and textures to the GPU on first use and again when their version
/// changes (the bending net, repainted pictures). Entries not used for a while are released.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshEntry
    {
        public RMesh Mesh;
        public int Version, VertexCount, IndexCount;
        public bool Valid;
        // What the CPU side knows of the mesh, worked out again when its version changes.
        public int BoundsVersion;
        public MeshSphere Bounds;
        public bool OpaqueColors;
        public bool FlatFaces;
        // The welded copy for flat-faced instanced drawing.
        public RMesh Faceted;
        public int FacetedVersion;
        public bool FacetedValid;
        public long LastUsed;
        public MeshEntry? NextSpare;

        public MeshEntry() => Clear();
        public void Clear()
        {
            Mesh = default; Faceted = default; Bounds = default;
            Version = BoundsVersion = FacetedVersion = int.MinValue;
            OpaqueColors = FlatFaces = FacetedValid = Valid = false;
            VertexCount = IndexCount = 0;
            LastUsed = 0;
        }
    }

    private sealed class TextureEntry
    {
        public RTexture Texture; public int Version; public long LastUsed; public bool Opaque;
        public TextureEntry? NextSpare;
        public TextureEntry() => Clear();
        public void Clear()
        {
            Texture = default;
            Version = int.MinValue;
            LastUsed = 0;
            Opaque = false;
        }
    }

    private const long KeepUnusedFrames = 600;

    private readonly Dictionary<PMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    // The records of dropped meshes and textures, for the next ones: a touch button hidden for a
    // while that comes back finds a record without allocating. Chained through the records
    // themselves, so dropping many at once grows nothing either.
    private MeshEntry? spareMeshEntries;
    private TextureEntry? spareTextureEntries;
    private readonly DiagnosticLog log;
    private readonly MipChain mips = new();
    private long frame;

    public GpuCache(DiagnosticLog log)
    {
        this.log = log;
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        // The first call of a native function binds it, which allocates a little: let the first
        // unloading of a texture be this one, not the sweep's in the middle of play.
        Raylib.UnloadTexture(Raylib.LoadTextureFromImage(white));
        Raylib.UnloadImage(white);
    }

    public RTexture White { get; }

    public void BeginFrame()
    {
        frame++;
        if (frame % 300 == 0) Sweep();
    }

    /// <summary>The GPU mesh, or false for a mesh that cannot be drawn (empty, too many vertices).</summary>
    public bool TryGetMesh(PMesh mesh, out RMesh gpu) => TryGetMesh(mesh, out gpu, out _);

    /// <summary>The GPU mesh, with a sphere round its vertices in the mesh's own space and whether its corners are opaque.</summary>
    public bool TryGetMesh(PMesh mesh, out RMesh gpu, out MeshInfo info)
    {
        var e = Entry(mesh, out info);
        if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            Upload(mesh, e);
        }
        gpu = e.Mesh;
        return e.Valid;
    }

    /// <summary>The mesh welded into flat faces (<see cref="FacetedMesh"/>), or false when its faces are not all flat.</summary>
    public bool TryGetFacetedMesh(PMesh mesh, out RMesh gpu)
    {
        var e = Entry(mesh, out _);
        if (e.FacetedVersion != mesh.Version)
        {
            e.FacetedVersion = mesh.Version;
            ReleaseFaceted(e);
            if (FacetedMesh.IsFaceted(mesh) && FacetedMesh.Build(mesh) is RMesh welded)
            {
                Raylib.UploadMesh(ref welded, false);
                e.Faceted = welded;
                e.FacetedValid = true;
            }
        }
        gpu = e.Faceted;
        return e.FacetedValid;
    }

    /// <summary>A sphere round a mesh's vertices without sending the mesh to the GPU (for meshes drawn in a batch); false for an empty mesh.</summary>
    public bool TryGetBounds(PMesh mesh, out MeshInfo info)
    {
        Entry(mesh, out info);
        return mesh.Vertices.Length > 0;
    }

    private MeshEntry Entry(PMesh mesh, out MeshInfo info)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            e = spareMeshEntries ?? new MeshEntry();
            spareMeshEntries = e.NextSpare;
            e.NextSpare = null;
            meshes[mesh] = e;
        }
        e.LastUsed = frame;
        if (e.BoundsVersion != mesh.Version)
        {
            e.BoundsVersion = mesh.Version;
            e.Bounds = MeshSphere.Of(mesh.Vertices);
            e.OpaqueColors = AllOpaque(mesh.Colors);
            e.FlatFaces = FacetedMesh.IsFaceted(mesh);
        }
        info = new MeshInfo(e.Bounds, e.OpaqueColors, e.FlatFaces);
        return e;
    }

    private void Upload(PMesh mesh, MeshEntry e)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        if (v.Length == 0 || tris.Length < 3)
        {
            Release(e);
            return;
        }
        if (v.Length > ushort.MaxValue)
        {
            if (e.Valid || e.VertexCount == 0) log.Write($"Mesh '{mesh.Name}' has {v.Length} vertices, more than a draw can index; it is not drawn.");
            Release(e);
            e.VertexCount = -1;
            return;
        }
        // Same layout as before: refresh the buffers in place (the net bends every frame it is hit).
        if (e.Valid && e.VertexCount == v.Length && e.IndexCount == tris.Length)
        {
            Fill(ref e.Mesh, mesh);
            Raylib.UpdateMeshBuffer(e.Mesh, 0, e.Mesh.Vertices, v.Length * 12, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, 1, e.Mesh.TexCoords, v.Length * 8, 0);
            Raylib.UpdateMeshBuffer(e.Mesh, 2, e.Mesh.Normals, v.Length * 12, 0);
            if (e.Mesh.Colors != null) Raylib.UpdateMeshBuffer(e.Mesh, 3, e.Mesh.Colors, v.Length * 4, 0);
            return;
        }
        Release(e);
        var m = new RMesh(v.Length, tris.Length / 3);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        if (mesh.Colors != null) m.AllocColors();
        m.AllocIndices();
        Fill(ref m, mesh);
        GlSpace.FlipWinding(tris.AsSpan(0, tris.Length / 3 * 3), new Span<ushort>(m.Indices, tris.Length / 3 * 3));
        Raylib.UploadMesh(ref m, false);
        e.Mesh = m;
        e.Valid = true;
        e.VertexCount = v.Length;
        e.IndexCount = tris.Length;
    }

    private static void Fill(ref RMesh m, PMesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var c = mesh.Colors;
        float* pv = m.Vertices, pn = m.Normals, pt = m.TexCoords;
        for (int i = 0; i < v.Length; i++)
        {
            pv[i * 3] = v[i].X; pv[i * 3 + 1] = v[i].Y; pv[i * 3 + 2] = v[i].Z;
            var ni = i < n.Length ? n[i] : System.Numerics.Vector3.UnitY;
            pn[i * 3] = ni.X; pn[i * 3 + 1] = ni.Y; pn[i * 3 + 2] = ni.Z;
            var ti = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            pt[i * 2] = ti.X; pt[i * 2 + 1] = ti.Y;
        }
        if (c != null && m.Colors != null)
        {
            byte* pc = m.Colors;
            for (int i = 0; i < v.Length; i++)
            {
                var ci = i < c.Length ? c[i] : new Color32(255, 255, 255);
                pc[i * 4] = ci.R; pc[i * 4 + 1] = ci.G; pc[i * 4 + 2] = ci.B; pc[i * 4 + 3] = ci.A;
            }
        }
    }

    private static void ReleaseFaceted(MeshEntry e)
    {
        if (e.FacetedValid) Raylib.UnloadMesh(e.Faceted);
        e.FacetedValid = false;
        e.Faceted = default;
    }

    private static void Release(MeshEntry e)
    {
        if (e.Valid) Raylib.UnloadMesh(e.Mesh);
        e.Valid = false;
        e.Mesh = default;
        e.VertexCount = 0;
        e.IndexCount = 0;
    }

    public RTexture Texture(PTexture? texture) => Texture(texture, out _);

    /// <summary>Whether a picture is on the GPU as it stands (nothing to paint or send for it).</summary>
    public bool IsCurrent(PTexture texture) => textures.TryGetValue(texture, out var e) && e.Version == texture.Version;

    /// <summary>The GPU texture, and whether every texel of it is fully opaque.</summary>
    public RTexture Texture(PTexture? texture, out bool opaque)
    {
        opaque = true;
        if (texture == null) return White;
        if (!textures.TryGetValue(texture, out var e))
        {
            e = spareTextureEntries ?? new TextureEntry();
            spareTextureEntries = e.NextSpare;
            e.NextSpare = null;
            textures[texture] = e;
        }
        e.LastUsed = frame;
        if (e.Version != texture.Version)
        {
            if (texture.Smooth) UploadWithLevels(e, texture);
            else UploadFlat(e, texture);
            Raylib.SetTextureWrap(e.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            e.Version = texture.Version;
            e.Opaque = AllOpaque(texture.Pixels);
        }
        opaque = e.Opaque;
        return e.Texture;
    }

    /// <summary>A blocky picture: its pixels alone, refreshed in place when the size is the same.</summary>
    private static void UploadFlat(TextureEntry e, PTexture texture)
    {
        bool sameSize = e.Texture.Id != 0 && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height;
        fixed (Color32* pixels = texture.Pixels)
        {
            if (sameSize) Raylib.UpdateTexture(e.Texture, pixels);
            else
            {
                if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(e.Texture, TextureFilter.Point);
    }

    // A smooth picture's levels made on a worker ahead of its upload (see LevelsMadeAway), one picture at a time.
    private sealed class AwayLevels
    {
        public required PTexture Texture;
        public required int Version;
        public required nint Chain;
        public required long Bytes;
        public volatile bool Done;
        public bool Failed;
    }

    private AwayLevels? away;
    private readonly MipChain awayMips = new();

    /// <summary>
    /// Whether a smooth picture's smaller levels are made, so that sending it costs the upload
    /// alone: if not, they are begun on a worker (one picture at a time) and this says so once they
    /// are there. True at once for a blocky picture and for one already sent as it stands.
    /// </summary>
    public bool LevelsMadeAway(PTexture texture)
    {
        if (!texture.Smooth || IsCurrent(texture)) return true;
        var job = away;
        if (job != null && job.Texture == texture && job.Version == texture.Version) return job.Done;
        if (job != null && !job.Done) return false;
        FreeAway();
        long bytes = MipChain.ByteCount(texture.Width, texture.Height);
        job = new AwayLevels { Texture = texture, Version = texture.Version, Chain = (nint)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes), Bytes = bytes };
        away = job;
        ThreadPool.UnsafeQueueUserWorkItem(MakeAway, (job, awayMips), preferLocal: false);
        return false;
    }

    private static void MakeAway((AwayLevels Job, MipChain Mips) work)
    {
        var job = work.Job;
        try { work.Mips.Build(job.Texture.Pixels, job.Texture.Width, job.Texture.Height, new Span<byte>((void*)job.Chain, checked((int)job.Bytes))); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The upload makes the levels itself then, on the drawing thread, where a fault is reported.
            job.Failed = true;
        }
        finally { job.Done = true; }
    }

    private void FreeAway()
    {
        var job = away;
        if (job == null) return;
        // A chain still being written is left to the worker's end (only at closing).
        if (!job.Done && !SpinWait.SpinUntil(() => job.Done, 1000)) return;
        System.Runtime.InteropServices.NativeMemory.Free((void*)job.Chain);
        away = null;
    }

    /// <summary>A smooth picture: sent with all its smaller levels, made here (see <see cref="MipChain"/>) or ahead on a worker, in one go.</summary>
    private void UploadWithLevels(TextureEntry e, PTexture texture)
    {
        int width = texture.Width, height = texture.Height;
        var job = away;
        // Wanted before the worker is through with its levels (a busy machine): what is left of them is less than all of them.
        if (job != null && !job.Done && job.Texture == texture && job.Version == texture.Version) SpinWait.SpinUntil(() => job.Done, 5000);
        if (job != null && job.Done && !job.Failed && job.Texture == texture && job.Version == texture.Version)
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            var made = new Image { Data = (void*)job.Chain, Width = width, Height = height, Mipmaps = MipChain.LevelCount(width, height), Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Texture = Raylib.LoadTextureFromImage(made);
            FreeAway();
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
            return;
        }
        long bytes = MipChain.ByteCount(width, height);
        // Native memory: a picture's chain is megabytes and lives only until the driver has copied it.
        byte* chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            mips.Build(texture.Pixels, width, height, new Span<byte>(chain, checked((int)bytes)));
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            var image = new Image { Data = chain, Width = width, Height = height, Mipmaps = MipChain.LevelCount(width, height), Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Texture = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(chain);
        }
        Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
    }

    private static bool AllOpaque(Color32[]? colors)
    {
        if (colors == null) return true;
        for (int i = 0; i < colors.Length; i++) if (colors[i].A != 255) return false;
        return true;
    }

    private void Sweep()
    {
        // Removing while going through is allowed for a dictionary, and needs no list of keys.
        foreach (var (k, e) in meshes)
        {
            if (frame - e.LastUsed <= KeepUnusedFrames) continue;
            Release(e);
            ReleaseFaceted(e);
            meshes.Remove(k);
            e.Clear();
            e.NextSpare = spareMeshEntries;
            spareMeshEntries = e;
        }
        foreach (var (k, e) in textures)
        {
            if (frame - e.LastUsed <= KeepUnusedFrames) continue;
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            textures.Remove(k);
            e.Clear();
            e.NextSpare = spareTextureEntries;
            spareTextureEntries = e;
        }
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) { Release(e); ReleaseFaceted(e); }
        meshes.Clear();
        foreach (var e in textures.Values) if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        textures.Clear();
        FreeAway();
        Raylib.UnloadTexture(White);
    }
}

/// <summary>
/// What the renderer needs to know of a mesh before drawing it: where it is, whether any corner
/// colour lets light through, and whether its faces are flat (<see cref="FacetedMesh.IsFaceted"/>).
/// </summary>
internal readonly record struct MeshInfo(MeshSphere Bounds, bool OpaqueColors, bool FlatFaces);

/// <summary>A sphere holding every vertex of a mesh (the centre of its box, the farthest vertex from it).</summary>
internal readonly record struct MeshSphere(System.Numerics.Vector3 Center, float Radius)
{
    public static MeshSphere Of(System.Numerics.Vector3[] vertices)
    {
        if (vertices.Length == 0) return default;
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { min = System.Numerics.Vector3.Min(min, vertices[i]); max = System.Numerics.Vector3.Max(max, vertices[i]); }
        var center = (min + max) * 0.5f;
        float r2 = 0;
        for (int i = 0; i < vertices.Length; i++) r2 = MathF.Max(r2, System.Numerics.Vector3.DistanceSquared(vertices[i], center));
        return new MeshSphere(center, MathF.Sqrt(r2));
    }
}
