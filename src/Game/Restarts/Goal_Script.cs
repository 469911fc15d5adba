using System.Numerics;
using Touchline.Game.Match;
using Touchline.Platform;

namespace Touchline.Game.Restarts;

/// <summary>
/// Bends a goal's net round the ball: while a collider tagged "Ball" is inside the net's volume,
/// each net vertex within 3 m of it, on the side its normal faces, is pulled towards it; every
/// other vertex is put back to rest. The whole net is rewritten on each such step, so no pass of
/// its own is needed to let it go back.
/// </summary>
public sealed class Goal_Script : Component
{
    public MeshRenderer? red;
    public Vector3[] arrayOriginalVertices = Array.Empty<Vector3>();

    public const string BallContactTag = Tags.BallContact;
    public const float Reach = 3f;
    private const float Softening = 0.1f;
    public const float CaughtDrag = 3f;

    protected override void Start()
    {
        var mesh = red?.Mesh;
        if (mesh == null) return;
        arrayOriginalVertices = (Vector3[])mesh.Vertices.Clone();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(BallContactTag)) return;
        var mesh = red?.Mesh;
        if (mesh == null) return;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var net = red!.Transform;
        var ballAt = other.Transform.Position;
        var ballLocal = net.InverseTransformPoint(ballAt);
        int count = Math.Min(Math.Min(vertices.Length, normals.Length), arrayOriginalVertices.Length);
        for (int i = 0; i < count; i++)
        {
            var rest = arrayOriginalVertices[i];
            float d = Vector3.Distance(net.TransformPoint(rest), ballAt);
            if (d >= Reach)
            {
                vertices[i] = rest;
                continue;
            }
            var toBall = ballLocal - rest;
            if (Vector3.Dot(toBall, normals[i]) <= 0f)
            {
                vertices[i] = rest;
                continue;
            }
            vertices[i] = rest + toBall / (d + Softening);
            var body = other.AttachedRigidbody;
            if (body != null) body.Drag = CaughtDrag;
        }
        // Edited in place: tell the renderer the mesh changed.
        mesh.MarkChanged();
    }
}
