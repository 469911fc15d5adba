using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Ai;

/// <summary>
/// A tiny local stand-in for the jointed figure and its clips: a box body with two legs in a kit
/// colour, and every clip the computer's players play, keyed on the legs. The real figure and kit
/// replace it when the content library is joined in; only the clip names and kinds matter here.
/// </summary>
public static class StandInClips
{
    public const string LeftLeg = "LeftLeg";
    public const string RightLeg = "RightLeg";

    /// <summary>Clip names, lengths and wrap modes as the players use them.</summary>
    private static readonly (string Name, float Length, WrapMode Wrap, float Swing)[] Clips =
    {
        (ComputerOutfieldPlayer.ClipIdle, 1.0f, WrapMode.Loop, 2f),
        (ComputerOutfieldPlayer.ClipRun, 0.6f, WrapMode.Loop, 35f),
        (ComputerOutfieldPlayer.ClipShot, 0.6f, WrapMode.Once, 70f),
        (ComputerOutfieldPlayer.ClipPass, 0.5f, WrapMode.Once, 45f),
        (ComputerOutfieldPlayer.ClipTackle, 0.8f, WrapMode.Once, 80f),
        (ComputerOutfieldPlayer.ClipBackpedal, 0.6f, WrapMode.Loop, -25f),
    };


    public static IEnumerable<string> ClipNames
    {
        get { foreach (var c in Clips) yield return c.Name; }
    }

    /// <summary>An animation player with every stand-in clip (fresh clip objects each time; they are small).</summary>
    public static Animation AddAnimation(GameObject figure)
    {
        var animation = figure.AddComponent<Animation>();
        foreach (var (name, length, wrap, swing) in Clips)
        {
            var clip = new AnimationClip(name, length, wrap);
            var forward = Rotations.Euler(-swing, 0f, 0f);
            var back = Rotations.Euler(swing, 0f, 0f);
            clip.Key(LeftLeg, 0f, forward).Key(LeftLeg, length * 0.5f, back).Key(LeftLeg, length, forward);
            clip.Key(RightLeg, 0f, back).Key(RightLeg, length * 0.5f, forward).Key(RightLeg, length, back);
            animation.AddClip(clip);
        }
        return animation;
    }

    /// <summary>The box figure in a kit colour, as children of <paramref name="figure"/>.</summary>
    public static void AddFigure(GameRuntime runtime, GameObject figure, Color shirt, Color shorts)
    {
        Part(runtime, figure.Transform, "Body", new Vector3(0f, 1.25f, 0f), new Vector3(0.45f, 0.7f, 0.25f), new Material(shirt));
        Part(runtime, figure.Transform, "Head", new Vector3(0f, 1.75f, 0f), new Vector3(0.22f, 0.25f, 0.22f), new Material(new Color(0.85f, 0.68f, 0.55f)));
        var shortsMaterial = new Material(shorts);
        foreach (var (leg, side) in new[] { (LeftLeg, -0.12f), (RightLeg, 0.12f) })
        {
            var hip = runtime.CreateObject(leg, figure.Transform);
            hip.Transform.LocalPosition = new Vector3(side, 0.9f, 0f);
            Part(runtime, hip.Transform, leg + "Mesh", new Vector3(0f, -0.45f, 0f), new Vector3(0.16f, 0.9f, 0.18f), shortsMaterial);
        }
    }

    private static void Part(GameRuntime runtime, Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var part = runtime.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = StandInMeshes.Box;
        renderer.Material = material;
    }
}

/// <summary>The one mesh the stand-ins are drawn with.</summary>
public static class StandInMeshes
{
    private static readonly Lazy<Mesh> box = new(MakeBox);

    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh Box => box.Value;

    /// <summary>A unit cube centred on the origin, clockwise faces seen from outside.</summary>
    private static Mesh MakeBox()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = vertices.Count;
            vertices.Add(0.5f * (n - u - v));
            vertices.Add(0.5f * (n - u + v));
            vertices.Add(0.5f * (n + u + v));
            vertices.Add(0.5f * (n + u - v));
            triangles.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        var mesh = new Mesh("StandInBox") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateNormals();
        // Winding differs per face with this basis; flip any face whose normal points inward.
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var centre = (verts[tris[i]] + verts[tris[i + 1]] + verts[tris[i + 2]]) / 3f;
            var normal = Vector3.Cross(verts[tris[i + 1]] - verts[tris[i]], verts[tris[i + 2]] - verts[tris[i]]);
            if (Vector3.Dot(normal, centre) < 0f) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        mesh.Triangles = tris;
        mesh.RecalculateNormals();
        return mesh;
    }
}
