using Touchline.Platform;
using PTexture = Touchline.Platform.Texture2D;

namespace Touchline.Desktop;

// Getting a scene's pictures ready in its first frames, so that nothing shown later in it (a goal's
// celebration, a keeper's kit, the touch buttons once play is live) paints, uploads or grows a list
// in the middle of play.
internal sealed partial class RaylibRenderer
{
    private readonly List<MeshRenderer> sceneRenderers = new();
    private readonly List<UiImage> sceneImages = new();
    private readonly List<PTexture> unready = new();
    private int readiedLoads = -1;
    private bool meshesReady;
    private int nextUnready;
    private int laterSeen;
    private int renderersSeen;

    /// <summary>
    /// Once a scene is built, finds everything it may draw: every renderer and image, shown or not
    /// yet, and the pictures it names as shown later. The first frame drawn after the build only
    /// looks (it is the one a player waits for); on the next the meshes go to the GPU, the looks get
    /// their batches and the passes room for all of them at once; then the textures, one a frame,
    /// since painting one may take a few milliseconds.
    /// </summary>
    private void ReadyScene(GameRuntime runtime)
    {
        if (runtime.Scenes.LoadCount != readiedLoads)
        {
            readiedLoads = runtime.Scenes.LoadCount;
            GatherScene(runtime);
            return;
        }
        if (!meshesReady)
        {
            meshesReady = true;
            ReadyMeshes();
            return;
        }
        // Pictures named as shown later once the scene was under way (the stadium's, put up behind a menu).
        var later = runtime.Rendering.ShownLater;
        // They are wanted soonest, so they go before what is still waiting.
        for (int i = laterSeen, at = nextUnready; i < later.Count; i++)
            if (!unready.Contains(later[i])) unready.Insert(at++, later[i]);
        laterSeen = later.Count;
        // A frame that puts something new up (a piece of that stadium) has its first drawing to do: the pictures wait.
        int renderers = runtime.Rendering.Renderers.Count;
        bool grew = renderers > renderersSeen;
        renderersSeen = renderers;
        if (grew) return;
        // One texture a frame that still had to be painted, a large one painted and its levels made
        // on a worker and sent once they are there; those already painted cost an upload, a large
        // one a frame of its own.
        while (nextUnready < unready.Count)
        {
            var texture = unready[nextUnready];
            bool large = texture.Width * texture.Height >= LargeTexels;
            if (!texture.IsPainted && large)
            {
                // Painted on a worker (a texture's painting is gated: a reader waits for the whole
                // picture), and sent in a frame once it is there.
                if (paintingAway != texture)
                {
                    paintingAway = texture;
                    ThreadPool.UnsafeQueueUserWorkItem(PaintAway, texture, preferLocal: false);
                }
                return;
            }
            // And its smaller levels made on a worker too: its frame then only sends it.
            if (large && !gpu.LevelsMadeAway(texture)) return;
            nextUnready++;
            if (gpu.IsCurrent(texture)) continue;
            bool painted = texture.IsPainted;
            gpu.Texture(texture);
            if (!painted || large) return;
        }
    }

    private PTexture? paintingAway;

    /// <summary>Whether a picture is on the GPU as it stands.</summary>
    internal bool IsSent(PTexture texture) => gpu.IsCurrent(texture);

    private static void PaintAway(PTexture texture)
    {
        try { _ = texture.Pixels; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Left unpainted: it is painted again where it is drawn, on the game's thread, and fails there in the open.
        }
    }

    /// <summary>A picture this large (or larger) takes a frame to paint and another to send.</summary>
    internal const int LargeTexels = 256 * 256;

    private void GatherScene(GameRuntime runtime)
    {
        sceneRenderers.Clear();
        sceneImages.Clear();
        unready.Clear();
        meshesReady = false;
        nextUnready = 0;
        renderersSeen = runtime.Rendering.Renderers.Count;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            objects[i].GetComponents(sceneRenderers);
            objects[i].GetComponents(sceneImages);
        }
        foreach (var r in sceneRenderers)
        {
            Unready(r.Material?.MainTexture);
            Unready(r.Far?.Material?.MainTexture);
        }
        foreach (var image in sceneImages) Unready(image.Sprite?.Texture);
        foreach (var texture in runtime.Rendering.ShownLater) Unready(texture);
        laterSeen = runtime.Rendering.ShownLater.Count;
    }

    private void ReadyMeshes()
    {
        foreach (var r in sceneRenderers)
        {
            if (r.IsDestroyed) continue;
            ReadyMesh(r.Mesh);
            ReadyMesh(r.Far?.Mesh);
            ReadyBatch(r);
        }
        // Room in each pass for every renderer of the scene: more of them in view than ever before (a
        // celebration's close-up) would otherwise grow the lists then.
        int all = sceneRenderers.Count;
        large.EnsureCapacity(all);
        opaque.EnsureCapacity(all);
        transparent.EnsureCapacity(all);
        shadows.EnsureCapacity(all);
        onTop.EnsureCapacity(all);
    }

    private void ReadyMesh(Touchline.Platform.Mesh? mesh)
    {
        if (mesh != null) gpu.TryGetMesh(mesh, out _);
    }

    private void Unready(PTexture? texture)
    {
        if (texture != null && !unready.Contains(texture)) unready.Add(texture);
    }

    /// <summary>The batch of a small single-copy look, made now rather than when it first comes into view.</summary>
    private void ReadyBatch(MeshRenderer r)
    {
        var material = r.Material;
        var mesh = r.Mesh;
        if (mesh == null || material == null || r.Instances != null || material.DrawOnTop || material.Transparent) return;
        if (mesh.Vertices.Length > MeshBatch.MaxMeshVertices || IsLarge(r)) return;
        BatchFor(material.MainTexture, material.Color.ToColor32(), material.Unlit, material.DoubleSided);
    }
}
