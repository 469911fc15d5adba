using System.Numerics;

namespace Touchline.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Draw a soft round shadow on the ground under this object, of this radius (0: none).</summary>
    public float BlobShadowRadius;
    /// <summary>Copies of the mesh drawn with instancing (many identical props); local to this object. Null: one copy.</summary>
    public Matrix4x4[]? Instances;
    /// <summary>A cheaper look for the copies of figures far from the camera (null: every copy drawn in full).</summary>
    public FarCopies? Far;

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}

/// <summary>
/// The level of detail of an instanced renderer whose copies are the parts of many figures (a crowd).
/// A figure stands far when it is so far from the camera that its <see cref="FigureHeight"/> would
/// cover fewer than <see cref="Pixels"/> pixels of a screen <see cref="ReferenceLines"/> high (of the
/// screen itself when it is lower: see <see cref="FarDistance"/>); its copies are then left
/// out, and one copy of <see cref="Mesh"/> under its entry of <see cref="Instances"/> is drawn in
/// their place (none when Mesh is null: a part the far look does without). The renderers of one
/// crowd share the figures' <see cref="Anchors"/>, so they agree on which figures are far.
/// </summary>
public sealed class FarCopies
{
    /// <summary>Where each figure stands, in the renderer's own space (like its instances).</summary>
    public Vector3[] Anchors = Array.Empty<Vector3>();
    /// <summary>How many of the renderer's copies make one figure: copies k*n .. k*n+n-1 are figure k's.</summary>
    public int CopiesPerFigure = 1;
    public Mesh? Mesh;
    /// <summary>The far look's material (null: the renderer's).</summary>
    public Material? Material;
    /// <summary>The far look's place per figure (a place scaled to nothing draws nothing); used when <see cref="Mesh"/> is set.</summary>
    public Matrix4x4[]? Instances;
    public float FigureHeight = 1f;
    public float Pixels = 24f;

    /// <summary>The screen height in pixels at and above which a figure turns far at the same distance.</summary>
    public const float ReferenceLines = 720f;

    /// <summary>
    /// How far from the camera a figure stands far, for a screen <paramref name="screenLines"/> high
    /// seen through a vertical field of view of <paramref name="fieldOfViewDegrees"/>. A taller screen
    /// does not move it further off: every figure it would keep in its full look would show the
    /// far look's picture larger than at <see cref="ReferenceLines"/>, and a crowd seen whole would
    /// cost the drawing thread many times the triangles for nothing the picture needs.
    /// </summary>
    public float FarDistance(float screenLines, float fieldOfViewDegrees)
    {
        float lines = MathF.Min(MathF.Max(1f, screenLines), ReferenceLines);
        float pixelsPerMetreAtOneMetre = lines / (2f * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f));
        return FigureHeight * pixelsPerMetreAtOneMetre / MathF.Max(1f, Pixels);
    }
    /// <summary>
    /// How far from its anchor any copy of a figure reaches, in either look, in the renderer's own
    /// space: a figure whose whole reach is out of view is passed over without looking at its
    /// copies one by one (0: not known, every copy is looked at).
    /// </summary>
    public float Reach;
}

public enum CameraClear { Sky, Color }

/// <summary>A view into the scene. The renderer draws with the enabled camera of highest depth.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public int Depth;
    public Color Background = new(0.45f, 0.65f, 0.9f);

    protected internal override void OnEnable() => Runtime.Rendering.AddCamera(this);
    protected internal override void OnDisable() => Runtime.Rendering.RemoveCamera(this);

    /// <summary>
    /// Where a world point is drawn on the screen, in pixels from the top left, as the renderer
    /// projects it (a vertical field of view over the screen's height); false for a point behind
    /// the camera (or on its plane).
    /// </summary>
    public bool WorldToScreen(Vector3 world, out Vector2 pixels)
    {
        var t = Transform;
        var v = world - t.Position;
        float depth = Vector3.Dot(v, t.Forward);
        pixels = default;
        if (depth <= 1e-4f) return false;
        float w = Screen.Width, h = Screen.Height;
        float focal = h / 2f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        pixels = new Vector2(w / 2f + Vector3.Dot(v, t.Right) / depth * focal, h / 2f - Vector3.Dot(v, t.Up) / depth * focal);
        return true;
    }

    /// <summary>How many screen pixels a metre spans at this distance straight ahead of the camera.</summary>
    public float PixelsPerMetreAt(float distance) =>
        distance <= 1e-4f ? float.PositiveInfinity : Screen.Height / 2f / MathF.Tan(FieldOfView * MathF.PI / 360f) / distance;
}

/// <summary>Trails a target at a distance behind and a height above it, looking at it.</summary>
public sealed class FollowCamera : Component
{
    public Transform? Target;
    public float Distance = 10f;
    public float Height = 5f;
    /// <summary>How quickly the camera closes on its wanted place (per second); 0 snaps.</summary>
    public float Damping = 3f;
    /// <summary>When set, "behind" is along this object's facing instead of the target's.</summary>
    public Transform? FacingFrom;
    /// <summary>
    /// How far to the right of straight behind the camera stands (negative: to the left), still
    /// looking at the target, so the target does not hide what lies straight ahead of it.
    /// </summary>
    public float Side;

    protected internal override void LateUpdate()
    {
        if (Target == null) return;
        var facing = (FacingFrom ?? Target).Forward;
        facing.Y = 0;
        if (facing.LengthSquared() < 1e-6f) facing = Rotations.Forward;
        facing = Vector3.Normalize(facing);
        var wanted = Target.Position - facing * Distance + Vector3.Cross(Vector3.UnitY, facing) * Side + new Vector3(0, Height, 0);
        float dt = Time.UnscaledDeltaTime;
        float t = Damping <= 0 ? 1f : 1f - MathF.Exp(-Damping * dt);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.LookAt(Target.Position);
    }
}

/// <summary>The sun: a direction and colours for the lit materials.</summary>
public sealed class DirectionalLight : Component
{
    public Color LightColor = new(1f, 0.97f, 0.9f);
    public Color Ambient = new(0.45f, 0.47f, 0.5f);
    protected internal override void OnEnable() => Runtime.Rendering.Sun = this;
    protected internal override void OnDisable() { if (Runtime.Rendering.Sun == this) Runtime.Rendering.Sun = null; }
}

/// <summary>What the renderer draws: live renderers and cameras, kept as they enable and disable.</summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Texture2D> shownLater = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>
    /// Pictures the scene draws only later, not on its first frame (a touch button that shows once
    /// play is live): a window gets them ready while the scene starts, so that the first showing
    /// neither paints nor allocates. Forgotten when the next scene is built.
    /// </summary>
    public IReadOnlyList<Texture2D> ShownLater => shownLater;

    /// <summary>Names a picture the scene will draw later (see <see cref="ShownLater"/>).</summary>
    public void ShowsLater(Texture2D? texture)
    {
        if (texture != null && !shownLater.Contains(texture)) shownLater.Add(texture);
    }

    internal void ForgetShownLater() => shownLater.Clear();
    public DirectionalLight? Sun { get; internal set; }

    /// <summary>The enabled camera of highest depth (the latest enabled among equals).</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras) if (best == null || c.Depth >= best.Depth) best = c;
            return best;
        }
    }

    internal void Add(MeshRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Remove(MeshRenderer r) => renderers.Remove(r);
    internal void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void RemoveCamera(Camera c) => cameras.Remove(c);
}
