/*
 * Builds the meshes of an airship and of a two-part television camera from boxes, spheres and
 * cylinders, each with its own flat colour and the whole unit rectangle as texture area. A mesh is
 * made the first time its property is read, under a lock, and the same instance is handed out
 * afterwards, so changing it would change it for every user.
 */
using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>An airship's envelope, fins and gondola, nose along +z, about 24 m long.</summary>
public static class AirshipLooks
{
    public static Mesh Mesh => MeshLazy.Value;
    private static readonly Lazy<Mesh> MeshLazy = new(() =>
    {
        var b = new MeshBuilder();
        var all = new Rect(0, 0, 1, 1);
        // Stretches the radius 4 sphere threefold along z, so the hull runs from z = -12 to 12.
        // The placement stays on the builder until it is replaced, hence the reset to identity
        // before the boxes.
        b.Placement = Matrix4x4.CreateScale(1f, 1f, 3f);
        b.Sphere(Vector3.Zero, 4f, 10, 16, all, new Color32(225, 225, 232));
        b.Placement = Matrix4x4.Identity;
        // The fins span z = -12 to -9, ending level with the tail. The hull's radius at z = -9 is
        // about 2.65, so fins reaching 3 from the axis stand clear of it.
        b.Box(new Vector3(0, 0, -10.5f), new Vector3(0.3f, 6f, 3f), all, new Color32(200, 40, 40));
        b.Box(new Vector3(0, 0, -10.5f), new Vector3(6f, 0.3f, 3f), all, new Color32(200, 40, 40));
        b.Box(new Vector3(0, -4.3f, 1f), new Vector3(1.4f, 1.2f, 4f), all, new Color32(60, 60, 70));
        // A red band round the middle, where a maker's name would go.
        b.Placement = Matrix4x4.CreateScale(1.02f, 1.02f, 0.25f);
        // The flattened sphere has radius 4.08 against the hull's 4, so it shows only near the
        // middle and sinks into the hull before its ends at z = -1 and 1.
        b.Sphere(Vector3.Zero, 4f, 10, 16, all, new Color32(200, 40, 40));
        return b.ToMesh("Airship");
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}

/// <summary>A touchline television camera: a carriage with a post, and a head (body and lens, looking along +z).</summary>
public static class TvCameraLooks
{
    public static Mesh Carriage => CarriageLazy.Value;
    public static Mesh Head => HeadLazy.Value;

    private static readonly Lazy<Mesh> CarriageLazy = new(() =>
    {
        var b = new MeshBuilder();
        var all = new Rect(0, 0, 1, 1);
        b.Box(new Vector3(0, 0.15f, 0), new Vector3(1.2f, 0.3f, 0.9f), all, new Color32(40, 40, 45));
        // Starts at 0.3, the top of the carriage box (centre 0.15 plus half of 0.3).
        b.Cylinder(new Vector3(0, 0.3f, 0), new Vector3(0, 1.5f, 0), 0.06f, 8, all, new Color32(90, 90, 95));
        return b.ToMesh("Tv camera carriage");
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<Mesh> HeadLazy = new(() =>
    {
        var b = new MeshBuilder();
        var all = new Rect(0, 0, 1, 1);
        b.Box(new Vector3(0, 0.15f, -0.1f), new Vector3(0.35f, 0.35f, 0.7f), all, new Color32(30, 30, 34));
        // The lens begins at z = 0.25, exactly the front face of the body (-0.1 + 0.35).
        b.Cylinder(new Vector3(0, 0.15f, 0.25f), new Vector3(0, 0.15f, 0.65f), 0.1f, 10, all, new Color32(15, 15, 18));
        b.Box(new Vector3(0, 0.38f, -0.1f), new Vector3(0.12f, 0.1f, 0.3f), all, new Color32(200, 40, 40));
        return b.ToMesh("Tv camera head");
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
