using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Content;

/// <summary>
/// The jointed low-poly figure: hips, torso, head, upper and lower arms, thighs and shins, each a
/// child object with its own part mesh, all drawn with one kit material. The root stands on the
/// ground at its origin and faces +z; clips turn the joints by name.
/// </summary>
public static class Figure
{
    public const string Hips = "Hips";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "Arm_L";
    public const string ArmR = "Arm_R";
    public const string ForearmL = "Forearm_L";
    public const string ForearmR = "Forearm_R";
    public const string LegL = "Leg_L";
    public const string LegR = "Leg_R";
    public const string ShinL = "Shin_L";
    public const string ShinR = "Shin_R";
    /// <summary>The keeper's catching hand (tagged "Hand"), at the end of the left forearm.</summary>
    public const string LeftHand = "LeftHand";

    public static readonly string[] Joints = { Hips, Torso, Head, ArmL, ForearmL, ArmR, ForearmR, LegL, ShinL, LegR, ShinR };

    /// <summary>Rest positions of the joints relative to their parents.</summary>
    public static readonly Vector3 HipsRest = new(0, 0.95f, 0);
    private static readonly Vector3 TorsoRest = new(0, 0.08f, 0);
    private static readonly Vector3 HeadRest = new(0, 0.58f, 0);
    private static readonly Vector3 ArmLRest = new(-0.27f, 0.52f, 0);
    private static readonly Vector3 ArmRRest = new(0.27f, 0.52f, 0);
    private static readonly Vector3 ForearmRest = new(0, -0.3f, 0);
    private static readonly Vector3 LegLRest = new(-0.11f, -0.04f, 0);
    private static readonly Vector3 LegRRest = new(0.11f, -0.04f, 0);
    private static readonly Vector3 ShinRest = new(0, -0.44f, 0);

    private static readonly Lazy<Dictionary<string, Mesh>> PartMeshes = new(BuildPartMeshes, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The part meshes, shared by every figure (the kit comes from the material).</summary>
    public static IReadOnlyDictionary<string, Mesh> Parts => PartMeshes.Value;

    /// <summary>Builds a figure as a tree of objects under a new root, with an animation player holding every clip.</summary>
    public static GameObject Build(GameRuntime runtime, string name, Material kit, Transform? parent = null, bool withHand = false, float shadowRadius = 0.45f)
    {
        var root = runtime.CreateObject(name, parent);
        var hips = Part(runtime, Hips, root.Transform, HipsRest, kit, shadowRadius);
        var torso = Part(runtime, Torso, hips, TorsoRest, kit);
        Part(runtime, Head, torso, HeadRest, kit);
        var armL = Part(runtime, ArmL, torso, ArmLRest, kit);
        var forearmL = Part(runtime, ForearmL, armL, ForearmRest, kit);
        var armR = Part(runtime, ArmR, torso, ArmRRest, kit);
        Part(runtime, ForearmR, armR, ForearmRest, kit);
        var legL = Part(runtime, LegL, hips, LegLRest, kit);
        Part(runtime, ShinL, legL, ShinRest, kit);
        var legR = Part(runtime, LegR, hips, LegRRest, kit);
        Part(runtime, ShinR, legR, ShinRest, kit);
        if (withHand)
        {
            var hand = runtime.CreateObject(LeftHand, forearmL);
            hand.Tag = Tags.Hand;
            hand.Transform.LocalPosition = new Vector3(0, -0.32f, 0.08f);
        }
        var animation = root.AddComponent<Animation>();
        foreach (var clip in Clips.All) animation.AddClip(clip);
        animation.BindClips();
        return root;
    }

    /// <summary>A material for a figure wearing the given kit texture.</summary>
    public static Material KitMaterial(Texture2D kit, string name = "Kit") => new(Color.White, kit, name);

    private static Transform Part(GameRuntime runtime, string joint, Transform parent, Vector3 rest, Material kit, float shadow = 0f)
    {
        var o = runtime.CreateObject(joint, parent);
        o.Transform.LocalPosition = rest;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Parts[joint];
        r.Material = kit;
        r.BlobShadowRadius = shadow;
        return o.Transform;
    }

    private static Dictionary<string, Mesh> BuildPartMeshes()
    {
        var shirtFront = KitLayout.Inset(KitLayout.ShirtFront);
        var shirtBack = KitLayout.Inset(KitLayout.ShirtBack);
        var shorts = KitLayout.Inset(KitLayout.Shorts);
        var socks = KitLayout.Inset(KitLayout.Socks);
        var skin = KitLayout.Inset(KitLayout.Skin);
        var face = KitLayout.Inset(KitLayout.Face);
        var hair = KitLayout.Inset(KitLayout.Hair);
        var boots = KitLayout.Inset(KitLayout.Boots);
        var parts = new Dictionary<string, Mesh>(StringComparer.Ordinal);

        var b = new MeshBuilder();
        b.Box(new Vector3(0, -0.02f, 0), new Vector3(0.36f, 0.2f, 0.22f), shorts);
        parts[Hips] = b.ToMesh("Figure hips");

        b = new MeshBuilder();
        // The back face (-z) carries the number: map the shirt back to every face but the front.
        b.Box(new Vector3(0, 0.27f, 0), new Vector3(0.44f, 0.56f, 0.25f), shirtBack, shirtFront);
        b.Box(new Vector3(0, 0.53f, 0), new Vector3(0.12f, 0.06f, 0.12f), skin); // neck
        parts[Torso] = b.ToMesh("Figure torso");

        b = new MeshBuilder();
        b.Box(new Vector3(0, 0.13f, 0.01f), new Vector3(0.21f, 0.25f, 0.23f), skin, face);
        b.Box(new Vector3(0, 0.26f, -0.01f), new Vector3(0.23f, 0.06f, 0.25f), hair);
        parts[Head] = b.ToMesh("Figure head");

        foreach (var arm in new[] { ArmL, ArmR })
        {
            b = new MeshBuilder();
            b.Box(new Vector3(0, -0.14f, 0), new Vector3(0.12f, 0.32f, 0.12f), shirtBack);
            parts[arm] = b.ToMesh("Figure upper arm");
        }
        foreach (var forearm in new[] { ForearmL, ForearmR })
        {
            b = new MeshBuilder();
            b.Box(new Vector3(0, -0.14f, 0), new Vector3(0.09f, 0.28f, 0.09f), skin);
            b.Box(new Vector3(0, -0.32f, 0.01f), new Vector3(0.1f, 0.09f, 0.06f), skin); // hand
            parts[forearm] = b.ToMesh("Figure forearm");
        }
        foreach (var leg in new[] { LegL, LegR })
        {
            b = new MeshBuilder();
            b.Box(new Vector3(0, -0.12f, 0), new Vector3(0.16f, 0.26f, 0.16f), shorts);
            b.Box(new Vector3(0, -0.34f, 0), new Vector3(0.13f, 0.2f, 0.13f), skin);
            parts[leg] = b.ToMesh("Figure thigh");
        }
        foreach (var shin in new[] { ShinL, ShinR })
        {
            b = new MeshBuilder();
            b.Box(new Vector3(0, -0.19f, 0), new Vector3(0.12f, 0.38f, 0.12f), socks);
            b.Box(new Vector3(0, -0.42f, 0.05f), new Vector3(0.11f, 0.08f, 0.27f), boots);
            parts[shin] = b.ToMesh("Figure shin");
        }
        return parts;
    }
}
