using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using PColor = Touchline.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Touchline.Desktop;

/// <summary>
/// Draws a finished frame as its list of passes: the active camera's view collected into the
/// passes, the opaque meshes (large ones first, many-copies meshes instanced, small ones in
/// batches), the blob shadows, the transparent meshes far to near, the markers on top; then the
/// screen's UI elements, on-screen joysticks and immediate GUI, and the desktop's own overlays.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly GpuCache gpu;
    private readonly TextRenderer text;
    private readonly DiagnosticLog log;
    private readonly LitPrograms programs;
    private bool blendOff;
    private readonly List<MeshRenderer> large = new();
    private readonly List<MeshRenderer> opaque = new();
    private readonly List<MeshRenderer> transparent = new();
    private readonly bool softwareGl;
    /// <summary>In metres, in the mesh's own space: the pitch, the stands and the boards are far larger, a goal is not.</summary>
    private const float LargeMeshRadius = 15f;
    private readonly Comparison<MeshRenderer> farFirst;
    private Vector3 sortEye;
    private ViewVolume view;
    private Vector3 viewEye;
    private float screenLines, fieldOfViewDegrees;
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private readonly FigureLooks figureLooks = new();

    public RaylibRenderer(DiagnosticLog log, string? fontPath, FontAtlases? atlases = null)
    {
        this.log = log;
        gpu = new GpuCache(log);
        text = new TextRenderer(log, fontPath, atlases);
        programs = new LitPrograms(log);
        softwareGl = GlInfo.IsSoftware(GlInfo.Renderer());
        farFirst = FarFirst;
    }

    /// <summary>Set by the host: the desktop overlays drawn after the game's own GUI.</summary>
    public Action<GameRuntime>? Overlay { get; set; }
    /// <summary>Set by the host: called after everything is drawn and before the buffers swap (screenshots).</summary>
    public Action? AfterDraw { get; set; }
    public TextRenderer Text => text;
    /// <summary>Set by the host for a moment: a picture drawn in place of the live scene's poses and camera (an action replay).</summary>
    internal IScenePicture? Picture { get; set; }
    public long FramesDrawn { get; private set; }
    /// <summary>Where this thread's time goes in a frame (off unless a measurement turns it on).</summary>
    internal DrawPhases Phases { get; } = new();

    public void Draw(GameRuntime runtime)
    {
        Phases.Mark(DrawPhase.Game);
        gpu.BeginFrame();
        if (Picture == null) ReadyScene(runtime);
        Raylib.BeginDrawing();
        var camera = runtime.Rendering.ActiveCamera;
        Raylib.ClearBackground(ToRaylib(camera?.Background ?? PColor.Black));
        Phases.Mark(DrawPhase.Clear);
        if (camera != null) DrawWorld(runtime, camera);
        // A picture of the past has none of the live game's controls and panels over it.
        bool live = Picture == null;
        if (live) DrawUi(runtime);
        Phases.Mark(DrawPhase.Ui);
        if (live) DrawJoysticks(runtime);
        Phases.Mark(DrawPhase.Joysticks);
        if (live) DrawGui(runtime);
        Phases.Mark(DrawPhase.Gui);
        Overlay?.Invoke(runtime);
        AfterDraw?.Invoke();
        Phases.Mark(DrawPhase.Overlay);
        Raylib.EndDrawing();
        Phases.Mark(DrawPhase.Present);
        FramesDrawn++;
    }

    // ---- 3D ----------------------------------------------------------------------------------

    private void DrawWorld(GameRuntime runtime, Touchline.Platform.Camera camera)
    {
        BeginWorld(runtime, camera);
        CollectPass(runtime);
        Phases.Mark(DrawPhase.Collect);
        OpaquePass();
        Phases.Mark(DrawPhase.Opaque);
        ShadowPass();
        Phases.Mark(DrawPhase.Shadows);
        TransparentPass();
        Phases.Mark(DrawPhase.Transparent);
        OnTopPass();
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Phases.Mark(DrawPhase.OnTop);
    }

    /// <summary>The camera, the clip planes, the sun and the view volume the passes cull against.</summary>
    private void BeginWorld(GameRuntime runtime, Touchline.Platform.Camera camera)
    {
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        float fieldOfView = camera.FieldOfView;
        if (Picture != null)
        {
            Picture.View(out eye, out var lookAt, out fieldOfView);
            forward = Vector3.Normalize(lookAt - eye);
            up = Vector3.UnitY;
        }
        var view = new Camera3D(GlSpace.Point(eye), GlSpace.Point(eye + forward), GlSpace.Direction(up), fieldOfView, CameraProjection.Perspective);
        float near = Math.Max(0.01f, camera.Near), far = Math.Max(camera.Near + 1f, camera.Far);
        Rlgl.SetClipPlanes(near, far);
        programs.SetLight(runtime.Rendering.Sun);
        Raylib.BeginMode3D(view);
        float aspect = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetScreenWidth() / Raylib.GetScreenHeight() : 1f;
        this.view = ViewVolume.Of(eye, forward, up, fieldOfView, aspect, near, far);
        viewEye = eye;
        screenLines = Raylib.GetScreenHeight();
        fieldOfViewDegrees = fieldOfView;
    }

    /// <summary>Every live renderer the picture shows, sorted into the passes that draw it.</summary>
    private void CollectPass(GameRuntime runtime)
    {
        large.Clear();
        opaque.Clear();
        transparent.Clear();
        shadows.Clear();
        onTop.Clear();
        BeginBatches();
        var renderers = runtime.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Material == null || r.IsDestroyed || !r.GameObject.ActiveInHierarchy) continue;
            if (Picture != null && !Picture.Shows(r)) continue;
            if (r.BlobShadowRadius > 0 && SeesShadow(r)) shadows.Add(r);
            if (r.Material.DrawOnTop) { onTop.Add(r); continue; }
            if (r.Material.Transparent) { if (r.Instances != null || InView(r)) transparent.Add(r); continue; }
            if (IsLarge(r)) large.Add(r);
            else opaque.Add(r);
        }
    }

    private void OpaquePass()
    {
        for (int i = 0; i < large.Count; i++) DrawRenderer(large[i]);
        // The large meshes (the pitch, the stands, the boards) are most of the frame's pixels and few
        // corners. A software renderer shades pixels on its worker threads only once the drawing is
        // handed over, so hand these over now: the threads fill them in while this thread works
        // through the many corners of the crowd and the players.
        if (softwareGl) GlInfo.Flush();
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i];
            if (r.Instances != null || !TryBatch(r)) DrawRenderer(r);
        }
        DrawBatches();
        SetBlend(true);
    }

    /// <summary>Far to near, leaving the depth alone, so what is behind shows through.</summary>
    private void TransparentPass()
    {
        if (transparent.Count > 1)
        {
            sortEye = viewEye;
            transparent.Sort(farFirst);
        }
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i]);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Blending on or off for the next draws (it is on everywhere but for solid draws in the opaque pass).</summary>
    private void SetBlend(bool on)
    {
        if (on != blendOff) return;
        blendOff = !on;
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var world = WorldOf(r);
        DrawMesh(r.Mesh!, r.Material!, world, r.Instances, r.Far, farLook: false);
        // The far figures of a crowd in their cheaper look, after the near ones.
        if (r.Instances != null && r.Far is { Mesh: { } farMesh, Instances: { } farPlaces } far)
            DrawMesh(farMesh, far.Material ?? r.Material!, world, farPlaces, far, farLook: true);
    }

    /// <summary>
    /// One mesh, once or as copies. Of a renderer with a far look, the near pass draws the copies of
    /// the figures near the camera and the far pass the far look of the others.
    /// </summary>
    private void DrawMesh(Touchline.Platform.Mesh source, Touchline.Platform.Material material, in Matrix4x4 world, Matrix4x4[]? instances, FarCopies? far, bool farLook)
    {
        if (!gpu.TryGetMesh(source, out var mesh, out var info)) return;
        var bounds = info.Bounds;
        if (instances == null && !view.Sees(Vector3.Transform(bounds.Center, world), bounds.Radius * MaxScale(world))) return;
        if (instances != null && instances.Length == 0) return;
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
        var texture = gpu.Texture(material.MainTexture, out bool opaqueTexture);
        var tint = ToRaylib(material.Color);
        bool opaque = opaqueTexture && tint.A == 255 && info.OpaqueColors && !material.Transparent;
        var program = programs.For(material.DoubleSided, material.Unlit, opaque, instanced: instances != null, textured: material.MainTexture != null, info.FlatFaces);
        // Untextured solid copies of flat faces (the crowd) go welded, a third of the corners.
        if (programs.WeldedFor(program) is { } flat && material.MainTexture == null && gpu.TryGetFacetedMesh(source, out var welded))
        {
            program = flat;
            mesh = welded;
        }
        SetBlend(!programs.IsSolid(program));
        var look = program.For(texture, tint, material.Unlit);
        if (instances == null)
        {
            Raylib.DrawMesh(mesh, look, GlSpace.ToRaylib(world));
            Phases.Sent(mesh.TriangleCount);
            return;
        }
        if (instanceBuffer.Length < instances.Length) instanceBuffer = new Matrix4x4[Math.Max(instances.Length, instanceBuffer.Length * 2)];
        // The far look's cards of the opaque pass go into the one batch of their look instead, moved
        // on this thread: a software renderer pays for each copy of an instanced draw far more than
        // for its corners. (Later passes come after the batches are drawn.)
        var cards = farLook && !batchesDrawn ? BatchFor(material.MainTexture, material.Color.ToColor32(), material.Unlit, material.DoubleSided) : null;
        // Only the copies in view go to the GPU: most of a stadium's crowd is behind or beside the camera.
        float worldScale = MaxScale(world);
        var looks = far?.Anchors is { Length: > 0 } anchors
            ? figureLooks.For(anchors, world, FarDistanceSquared(far), far.Reach * worldScale, view, viewEye, FramesDrawn)
            : null;
        int perFigure = farLook || far == null ? 1 : Math.Max(1, far.CopiesPerFigure);
        int figures = looks == null ? 0 : Math.Min(far!.Anchors.Length, figureLooks.Count);
        var wanted = farLook ? FigureLook.Far : FigureLook.Near;
        int shown = 0;
        for (int i = 0, figure = 0, part = 0; i < instances.Length; i++)
        {
            bool whollyInView = false;
            if (looks != null)
            {
                // Copies k*n .. k*n+n-1 are figure k's; a copy past the anchors belongs to no figure and is near.
                var seen = figure < figures ? looks[figure] : FigureLook.Near;
                if (++part == perFigure) { part = 0; figure++; }
                whollyInView = (seen & FigureLook.WhollyInView) != 0;
                if ((seen & ~FigureLook.WhollyInView) != wanted) continue;
            }
            // A copy scaled to nothing (a part its figure does not show now) has nothing to draw.
            float scaleSquared = MaxScaleSquared(instances[i]);
            if (scaleSquared == 0f) continue;
            if (!whollyInView)
            {
                var center = Vector3.Transform(Vector3.Transform(bounds.Center, instances[i]), world);
                if (!view.Sees(center, bounds.Radius * MathF.Sqrt(scaleSquared) * worldScale)) continue;
            }
            var place = instances[i] * world;
            if (cards != null && cards.AddCopy(source, place, info.OpaqueColors)) continue;
            instanceBuffer[shown++] = GlSpace.ToRaylib(place);
        }
        if (shown == 0) return;
        fixed (Matrix4x4* p = instanceBuffer) Raylib.DrawMeshInstanced(mesh, look, p, shown);
        Phases.Sent(mesh.TriangleCount * shown);
    }

    /// <summary>The squared distance from the camera past which a far look's figure is far in this frame's view.</summary>
    private float FarDistanceSquared(FarCopies far)
    {
        float d = far.FarDistance(screenLines, fieldOfViewDegrees);
        return d * d;
    }

    /// <summary>A single-copy mesh reaching further than <see cref="LargeMeshRadius"/> from its centre.</summary>
    private bool IsLarge(MeshRenderer r) =>
        r.Instances == null && gpu.TryGetBounds(r.Mesh!, out var info) && info.Bounds.Radius >= LargeMeshRadius;

    /// <summary>Whether a single-copy renderer's mesh can show (drawing it checks again; this keeps hidden ones out of the sort).</summary>
    private bool InView(MeshRenderer r)
    {
        if (!gpu.TryGetMesh(r.Mesh!, out _, out var info)) return false;
        var world = WorldOf(r);
        return view.Sees(Vector3.Transform(info.Bounds.Center, world), info.Bounds.Radius * MaxScale(world));
    }

    /// <summary>Where a renderer is drawn: its object's world matrix, or its pose in the picture shown instead.</summary>
    private Matrix4x4 WorldOf(MeshRenderer r)
    {
        var world = GlSpace.WorldMatrix(r.Transform);
        Picture?.Place(r, ref world);
        return world;
    }

    private Vector3 PositionOf(MeshRenderer r) => Picture == null ? r.Transform.Position : WorldOf(r).Translation;

    /// <summary>The largest factor by which a matrix stretches a length (its longest axis).</summary>
    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MaxScaleSquared(m));

    private static float MaxScaleSquared(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Max(x, MathF.Max(y, z));
    }

    // One delegate made once: sorting with an IComparer makes a new delegate on every call.
    private int FarFirst(MeshRenderer a, MeshRenderer b)
    {
        float da = Vector3.DistanceSquared(PositionOf(a), sortEye);
        float db = Vector3.DistanceSquared(PositionOf(b), sortEye);
        return db.CompareTo(da);
    }

    // ---- helpers -----------------------------------------------------------------------------------

    public static RColor ToRaylib(PColor c)
    {
        var b = c.ToColor32();
        return new RColor(b.R, b.G, b.B, b.A);
    }

    public static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Dispose()
    {
        DisposeBatches();
        shadowBatch.Dispose();
        gpu.Dispose();
        text.Dispose();
        programs.Dispose();
    }
}
