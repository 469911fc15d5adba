using System.Numerics;
using Touchline.Platform;

namespace Touchline.Game.Decor;

// The class keeps the name the scenes know it by.
#pragma warning disable CS8981
/// <summary>Circles its object round <see cref="pivot"/>'s current position about the axis (x, y, z) at 60 degrees per second of game time.</summary>
public sealed class aaa : Component
#pragma warning restore CS8981
{
    public Transform? pivot;
    public float x;
    public float y;
    public float z;

    public const float DegreesPerSecond = 60f;

    protected override void Update()
    {
        if (pivot == null) return;
        var axis = new Vector3(x, y, z);
        if (axis.LengthSquared() < 1e-12f) return;
        Transform.RotateAround(pivot.Position, axis, DegreesPerSecond * Time.DeltaTime);
    }
}

/// <summary>
/// Follows <see cref="positionPlayer"/> over the ground (its x and z, keeping its own height) and
/// turns <see cref="model"/> towards <see cref="player"/>, closing by 30 x frame time of the way each frame.
/// </summary>
public sealed class pointTheTargetForTank : Component
{
    /// <summary>The object looked at when none is set with the scene.</summary>
    public const string DefaultTargetName = "BBHelicopterApache";
    public const float TurnRate = 30f;

    public Transform? model;
    public Transform? player;
    public Transform? positionPlayer;

    protected override void Start()
    {
        if (player == null) player = FindObject(DefaultTargetName)?.Transform;
    }

    protected override void Update()
    {
        if (positionPlayer != null)
        {
            var at = positionPlayer.Position;
            Transform.Position = new Vector3(at.X, Transform.Position.Y, at.Z);
        }
        if (player == null || model == null) return;
        var look = player.Position - model.Position;
        if (look.LengthSquared() < 1e-10f) return;
        var target = Rotations.LookRotation(look);
        float f = TurnRate * Time.DeltaTime;
        model.Rotation = f >= 1f ? target : Rotations.Slerp(model.Rotation, target, f);
    }
}

/// <summary>A mark on a rail beside the touchline that keeps level with its target along the pitch, within the rail's ends.</summary>
public sealed class TouchlineRail : Component
{
    public Transform? target;
    public float railZ;
    public float halfLength = 50f;

    protected override void Update()
    {
        if (target == null) return;
        float x = Math.Clamp(target.Position.X, -halfLength, halfLength);
        Transform.Position = new Vector3(x, Transform.Position.Y, railZ);
    }
}
