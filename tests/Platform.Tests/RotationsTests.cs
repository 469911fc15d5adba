using System.Numerics;

namespace Touchline.Platform.Tests;

public class RotationsTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // yaw 90 faces +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)] // positive pitch tilts forward downward
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]     // roll leaves forward alone
    public void Euler_forward_table(float x, float y, float z, float fx, float fy, float fz)
    {
        var q = Rotations.Euler(x, y, z);
        Near(new Vector3(fx, fy, fz), Rotations.Rotate(q, Rotations.Forward));
    }

    [Fact]
    public void Yaw_90_has_left_axis_plus_z()
    {
        var q = Rotations.Euler(0, 90, 0);
        Near(new Vector3(0, 0, 1), -Rotations.Rotate(q, Rotations.Right));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // Roll 90 puts right onto up; pitch 90 then turns up onto forward; yaw 90 turns forward onto +x.
        var q = Rotations.Euler(90, 90, 90);
        Near(new Vector3(1, 0, 0), Rotations.Rotate(q, Rotations.Right));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, -1f, 2f)]
    [InlineData(-3f, 0.5f, -1f)]
    [InlineData(0f, 0f, -1f)]
    public void Euler_angles_of_a_look_rotation_round_trip(float dx, float dy, float dz)
    {
        var look = Rotations.LookRotation(new Vector3(dx, dy, dz));
        var euler = Rotations.ToEuler(look);
        foreach (var a in new[] { euler.X, euler.Y, euler.Z }) Assert.InRange(a, 0f, 360f);
        var back = Rotations.Euler(euler);
        Near(Vector3.Normalize(new Vector3(dx, dy, dz)), Rotations.Rotate(back, Rotations.Forward));
        Near(Rotations.Rotate(look, Rotations.Up), Rotations.Rotate(back, Rotations.Up));
    }

    [Fact]
    public void Zero_direction_look_rotation_is_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(1e-6f, 0, 0)));
    }
}
