using System.Numerics;
using Raylib_cs;
using Touchline.Platform;
using PColor = Touchline.Platform.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Touchline.Desktop;

/// <summary>
/// Draws a finished frame: the active camera's view of every live mesh renderer (lit by the sun,
/// with blob shadows, transparent meshes last, many-copies meshes instanced), then the UI elements,
/// the on-screen joysticks and the immediate GUI, then the desktop's own overlays.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly GpuCache gpu;
    private readonly TextRenderer text;
    private readonly DiagnosticLog log;
    // Lit per corner, opaque throughout / with see-through texels; two-sided lit sheets per pixel. Single and instanced.
    private readonly LitProgram solid, cutout, twoSided, solidInstanced, cutoutInstanced, twoSidedInstanced, flatInstanced;
    private readonly LitProgram[] programs;
    private bool blendOff;
    private readonly Touchline.Platform.Mesh shadowQuad;
    private readonly Touchline.Platform.Texture2D shadowTexture;
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<MeshRenderer> shadows = new();
    private readonly List<MeshRenderer> opaque = new();
    private readonly MeshBatch shadowBatch = new(null, new Color32(255, 255, 255), unlit: true, doubleSided: false);
    private readonly bool softwareGl;
    /// <summary>In metres, in the mesh's own space: the pitch, the stands and the boards are far larger, a goal is not.</summary>
    private const float LargeMeshRadius = 15f;
    private readonly List<Joystick> joysticks = new();
    private readonly Comparison<MeshRenderer> farFirst;
    private Vector3 sortEye;
    private ViewVolume view;
    private Vector3 viewEye;
    private float pixelsPerMetreAtOneMetre;
    private Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    private readonly Rect[] clipStack = new Rect[32];
    private int clipDepth;

    public RaylibRenderer(DiagnosticLog log, string? fontPath, FontAtlases? atlases = null)
    {
        this.log = log;
        gpu = new GpuCache(log);
        text = new TextRenderer(log, fontPath, atlases);
        solid = new LitProgram(Shaders.CornerLitVertex, Shaders.CornerLitSolidFragment, instanced: false);
        cutout = new LitProgram(Shaders.CornerLitVertex, Shaders.CornerLitCutoutFragment, instanced: false);
        twoSided = new LitProgram(Shaders.PixelLitVertex, Shaders.PixelLitFragment, instanced: false);
        solidInstanced = new LitProgram(Shaders.CornerLitInstancedVertex, Shaders.CornerLitSolidFragment, instanced: true);
        cutoutInstanced = new LitProgram(Shaders.CornerLitInstancedVertex, Shaders.CornerLitCutoutFragment, instanced: true);
        twoSidedInstanced = new LitProgram(Shaders.PixelLitInstancedVertex, Shaders.PixelLitFragment, instanced: true);
        flatInstanced = new LitProgram(Shaders.FlatLitInstancedVertex, Shaders.FlatFragment, instanced: true);
        programs = new[] { solid, cutout, twoSided, solidInstanced, cutoutInstanced, twoSidedInstanced, flatInstanced };
        foreach (var p in programs)
            if (!p.Compiled) { log.Write("A lighting shader did not compile; meshes may draw unlit or not at all."); break; }
        softwareGl = GlInfo.IsSoftware(GlInfo.Renderer());
        shadowQuad = BuildShadowQuad();
        shadowTexture = BuildShadowTexture();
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
        Raylib.BeginDrawing();
        var camera = runtime.Rendering.ActiveCamera;
        Raylib.ClearBackground(ToRaylib(camera?.Background ?? PColor.Black));
        Phases.Mark(DrawPhase.Clear);
        if (camera != null) DrawWorld(runtime, camera);
        // A picture of the past has none of the live game's controls and panels over it.
        if (Picture == null)
        {
            DrawUi(runtime);
            Phases.Mark(DrawPhase.Ui);
            DrawJoysticks(runtime);
            DrawGui(runtime);
        }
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
        SetLight(runtime.Rendering.Sun);
        Raylib.BeginMode3D(view);
        float aspect = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetScreenWidth() / Raylib.GetScreenHeight() : 1f;
        this.view = ViewVolume.Of(eye, forward, up, fieldOfView, aspect, near, far);
        viewEye = eye;
        // Pixels covered by one metre seen face on at one metre: the screen's height over the view's height there.
        pixelsPerMetreAtOneMetre = Raylib.GetScreenHeight() / (2f * MathF.Tan(fieldOfView * MathF.PI / 360f));
        transparent.Clear();
        shadows.Clear();
        onTop.Clear();
        BeginBatches();
        opaque.Clear();
        var renderers = runtime.Rendering.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Material == null || r.IsDestroyed || !r.GameObject.ActiveInHierarchy) continue;
            if (Picture != null && !Picture.Shows(r)) continue;
            if (r.BlobShadowRadius > 0 && SeesShadow(r)) shadows.Add(r);
            if (r.Material.DrawOnTop) { onTop.Add(r); continue; }
            if (r.Material.Transparent) { if (r.Instances != null || InView(r)) transparent.Add(r); continue; }
            if (IsLarge(r)) DrawRenderer(r);
            else opaque.Add(r);
        }
        Phases.Mark(DrawPhase.Large);
        // The large meshes (the pitch, the stands, the boards) are most of the frame's pixels and few
        // corners. A software renderer shades pixels on its worker threads only once the drawing is
        // handed over, so hand these over now: the threads fill them in while this thread works
        // through the many corners of the crowd and the players.
        if (softwareGl) GlInfo.Flush();
        for (int i = 0; i < opaque.Count; i++)
        {
            var r = opaque[i];
            if (r.Instances != null)
            {
                Phases.Mark(DrawPhase.Small);
                DrawRenderer(r);
                Phases.Mark(DrawPhase.Instanced);
                continue;
            }
            if (!TryBatch(r)) DrawRenderer(r);
        }
        Phases.Mark(DrawPhase.Small);
        DrawBatches();
        SetBlend(true);
        Phases.Mark(DrawPhase.Batches);
        DrawShadows();
        Phases.Mark(DrawPhase.Shadows);
        if (transparent.Count > 1)
        {
            sortEye = eye;
            transparent.Sort(farFirst);
        }
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i]);
        Rlgl.EnableDepthMask();
        DrawOnTopPass();
        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        Phases.Mark(DrawPhase.Transparent);
    }

    private void SetLight(DirectionalLight? sun)
    {
        var direction = sun != null ? GlSpace.Direction(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var color = sun != null ? new Vector3(sun.LightColor.R, sun.LightColor.G, sun.LightColor.B) : new Vector3(0.6f);
        var ambient = sun != null ? new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B) : new Vector3(0.6f);
        foreach (var p in programs) p.SetLight(direction, color, ambient);
    }

    /// <summary>
    /// The program for a draw. What is opaque throughout (texture, tint and corner colours all
    /// fully opaque, not a transparent material) needs neither the discard nor blending: blending a
    /// fully opaque colour gives that colour, so both are left out and the picture is the same.
    /// </summary>
    /// <summary>Two-sided lit sheets lit per pixel; what is opaque throughout drawn solid; the rest with its see-through texels cut out.</summary>
    private LitProgram ProgramFor(bool doubleSided, bool unlit, bool opaque, bool instanced)
    {
        if (doubleSided && !unlit) return instanced ? twoSidedInstanced : twoSided;
        if (opaque) return instanced ? solidInstanced : solid;
        return instanced ? cutoutInstanced : cutout;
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
        var program = ProgramFor(material.DoubleSided, material.Unlit, opaque, instanced: instances != null);
        // Untextured solid copies of flat faces (the crowd) go welded, a third of the corners.
        if (program == solidInstanced && material.MainTexture == null && gpu.TryGetFacetedMesh(source, out var welded))
        {
            program = flatInstanced;
            mesh = welded;
        }
        SetBlend(program != solid && program != solidInstanced && program != flatInstanced);
        var look = program.For(texture, tint, material.Unlit);
        if (instances == null)
        {
            Raylib.DrawMesh(mesh, look, GlSpace.ToRaylib(world));
            return;
        }
        if (instanceBuffer.Length < instances.Length) instanceBuffer = new Matrix4x4[Math.Max(instances.Length, instanceBuffer.Length * 2)];
        // Only the copies in view go to the GPU: most of a stadium's crowd is behind or beside the camera.
        float worldScale = MaxScale(world);
        float farSquared = far != null ? FarDistanceSquared(far) : float.PositiveInfinity;
        var anchors = far?.Anchors;
        int perFigure = farLook || far == null ? 1 : Math.Max(1, far.CopiesPerFigure);
        int shown = 0;
        for (int i = 0; i < instances.Length; i++)
        {
            if (anchors != null)
            {
                int figure = i / perFigure;
                bool isFar = figure < anchors.Length && Vector3.DistanceSquared(Vector3.Transform(anchors[figure], world), viewEye) > farSquared;
                if (isFar != farLook) continue;
            }
            float scale = MaxScale(instances[i]);
            // A copy scaled to nothing (a part its figure does not show now) has nothing to draw.
            if (scale == 0f) continue;
            var center = Vector3.Transform(Vector3.Transform(bounds.Center, instances[i]), world);
            if (!view.Sees(center, bounds.Radius * scale * worldScale)) continue;
            instanceBuffer[shown++] = GlSpace.ToRaylib(instances[i] * world);
        }
        if (shown == 0) return;
        fixed (Matrix4x4* p = instanceBuffer) Raylib.DrawMeshInstanced(mesh, look, p, shown);
    }

    /// <summary>The squared distance from the camera past which a far look's figure covers fewer than its pixels of the screen's height.</summary>
    private float FarDistanceSquared(FarCopies far)
    {
        float d = far.FigureHeight * pixelsPerMetreAtOneMetre / MathF.Max(1f, far.Pixels);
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

    private bool SeesShadow(MeshRenderer r)
    {
        var p = PositionOf(r);
        float radius = r.BlobShadowRadius * (1 + MathF.Max(0, p.Y) * 0.08f);
        return view.Sees(new Vector3(p.X, 0.02f, p.Z), radius * 1.5f);
    }

    /// <summary>The largest factor by which a matrix stretches a length (its longest axis).</summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Soft round shadows on the ground under figures and the ball, fading as they rise.</summary>
    /// <summary>All in one draw: each a quad of the batch, its fade in its corners' alpha (the same product as a fading tint).</summary>
    private void DrawShadows()
    {
        if (shadows.Count == 0) return;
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
            float fade = Math.Clamp(1.2f - height / 3f, 0.2f, 1f);
            float radius = r.BlobShadowRadius * (1 + height * 0.08f);
            var world = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(p.X, 0.02f, p.Z);
            shadowBatch.Add(shadowQuad, world, opaqueColors: false, new Color32(255, 255, 255, (byte)(int)(255 * fade)));
        }
        shadowBatch.Draw(cutout.For(texture, RColor.White, isUnlit: true));
        Rlgl.EnableDepthMask();
    }

    private static Touchline.Platform.Mesh BuildShadowQuad()
    {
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
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1 - d, 0, 1);
                a = a * a * (3 - 2 * a) * 0.7f;
                t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(a * 255)));
            }
        t.Apply();
        return t;
    }

    // One delegate made once: sorting with an IComparer makes a new delegate on every call.
    private int FarFirst(MeshRenderer a, MeshRenderer b)
    {
        float da = Vector3.DistanceSquared(PositionOf(a), sortEye);
        float db = Vector3.DistanceSquared(PositionOf(b), sortEye);
        return db.CompareTo(da);
    }

    // ---- UI elements ---------------------------------------------------------------------------

    private void DrawUi(GameRuntime runtime)
    {
        var elements = runtime.Ui.Elements;
        float scale = runtime.Screen.PixelsPerUnit;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsActiveAndEnabled) continue;
            var rect = e.ScreenRect;
            switch (e)
            {
                case UiImage image:
                    DrawImage(image, rect);
                    break;
                case UiText label:
                    float size = label.ScreenFontSize;
                    if (label.BestFit) size = text.FitWidth(label.Text, size, rect.Width);
                    text.Draw(label.Text, rect, size, label.Alignment, label.Color);
                    break;
            }
        }
    }

    private void DrawImage(UiImage image, Rect rect)
    {
        var tint = ToRaylib(image.Color);
        if (image.Sprite == null)
        {
            Raylib.DrawRectangleRec(ToRaylib(rect), tint);
            return;
        }
        var area = image.Sprite.Area;
        if (image.PreserveAspect && area.Width > 0 && area.Height > 0)
        {
            float k = MathF.Min(rect.Width / area.Width, rect.Height / area.Height);
            float w = area.Width * k, h = area.Height * k;
            rect = new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        var texture = gpu.Texture(image.Sprite.Texture);
        Raylib.DrawTexturePro(texture, new Rectangle(area.X, area.Y, area.Width, area.Height), ToRaylib(rect), Vector2.Zero, 0, tint);
    }

    // ---- on-screen joysticks -------------------------------------------------------------------

    private void DrawJoysticks(GameRuntime runtime)
    {
        joysticks.Clear();
        runtime.FindComponents(joysticks);
        for (int i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (!j.IsActiveAndEnabled || j.Hidden) continue;
            var c = j.CenterPixels;
            float r = j.RadiusPixels;
            Raylib.DrawCircleV(c, r, new RColor(20, 20, 30, 90));
            Raylib.DrawRing(c, r - MathF.Max(2, r * 0.05f), r, 0, 360, 48, new RColor(255, 255, 255, 150));
            var knob = c + new Vector2(j.Knob.X, -j.Knob.Y) * r * 0.6f;
            Raylib.DrawCircleV(knob, r * 0.38f, new RColor(240, 240, 245, j.IsHeldByTouch ? 230 : 170));
        }
    }

    // ---- immediate GUI ---------------------------------------------------------------------------

    private void DrawGui(GameRuntime runtime)
    {
        var commands = runtime.Gui.Commands;
        float scale = runtime.Screen.PixelsPerUnit;
        clipDepth = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Texture:
                    if (c.Texture == null) break;
                    var tex = gpu.Texture(c.Texture);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, c.Texture.Width, c.Texture.Height), ToRaylib(c.Rect), Vector2.Zero, 0, ToRaylib(c.Color));
                    break;
                case GuiCommandKind.Rectangle:
                    if (c.Roundness > 0) Raylib.DrawRectangleRounded(ToRaylib(c.Rect), Math.Clamp(c.Roundness, 0, 1), 8, ToRaylib(c.Color));
                    else Raylib.DrawRectangleRec(ToRaylib(c.Rect), ToRaylib(c.Color));
                    break;
                case GuiCommandKind.Text:
                    if (!string.IsNullOrEmpty(c.Text)) text.Draw(c.Text, c.Rect, c.FontSize * scale, c.Alignment, c.Color);
                    break;
                case GuiCommandKind.PushClip:
                    var clip = c.Rect;
                    if (clipDepth > 0) clip = clip.Intersect(clipStack[clipDepth - 1]);
                    if (clipDepth < clipStack.Length) clipStack[clipDepth++] = clip;
                    ApplyClip();
                    break;
                case GuiCommandKind.PopClip:
                    if (clipDepth > 0) clipDepth--;
                    ApplyClip();
                    break;
            }
        }
        if (clipDepth > 0) { clipDepth = 0; Raylib.EndScissorMode(); }
    }

    private void ApplyClip()
    {
        Raylib.EndScissorMode();
        if (clipDepth == 0) return;
        var r = clipStack[clipDepth - 1];
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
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
        solid.Dispose();
        cutout.Dispose();
        twoSided.Dispose();
        solidInstanced.Dispose();
        cutoutInstanced.Dispose();
        twoSidedInstanced.Dispose();
        flatInstanced.Dispose();
    }
}
