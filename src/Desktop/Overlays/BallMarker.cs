using System.Numerics;
using Raylib_cs;
using Touchline.Game.Match;
using Touchline.Platform;
using RColor = Raylib_cs.Color;

namespace Touchline.Desktop;

/// <summary>
/// When the ball is out of the camera's view (a long clearance, a shot over the stand), marks the
/// window's edge where it went, pointing its way, so the player never loses it.
/// </summary>
internal sealed class BallMarker
{
    private GameObject? ball;
    private int foundInLoad = -1;

    /// <summary>Whether the marker was drawn in the last frame, and where (window pixels).</summary>
    public bool Shown { get; private set; }
    public Vector2 At { get; private set; }

    public void Draw(GameRuntime runtime)
    {
        Shown = false;
        var camera = runtime.Rendering.ActiveCamera;
        if (camera == null) return;
        if (foundInLoad != runtime.Scenes.LoadCount || ball == null || ball.IsDestroyed)
        {
            ball = runtime.FindWithTag(BallScript.BallTag);
            foundInLoad = runtime.Scenes.LoadCount;
        }
        if (ball == null || !ball.ActiveInHierarchy) return;

        var t = camera.Transform;
        var eye = t.Position;
        var p = ball.Transform.Position;
        float w = runtime.Screen.Width, h = runtime.Screen.Height, s = runtime.Screen.PixelsPerUnit;
        bool behind = Vector3.Dot(p - eye, t.Forward) <= 0.01f;
        var view = new Camera3D(GlSpace.Point(eye), GlSpace.Point(eye + t.Forward), GlSpace.Direction(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        var onScreen = Raylib.GetWorldToScreenEx(GlSpace.Point(p), view, (int)w, (int)h);
        if (!behind && onScreen.X >= 0 && onScreen.X <= w && onScreen.Y >= 0 && onScreen.Y <= h) return;

        var centre = new Vector2(w / 2, h / 2);
        var d = onScreen - centre;
        if (behind) d = -d; // a point behind the eye projects mirrored
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, 1);
        float margin = 22 * s;
        float k = MathF.Min(MathF.Abs(d.X) > 1e-3f ? (w / 2 - margin) / MathF.Abs(d.X) : float.MaxValue,
                            MathF.Abs(d.Y) > 1e-3f ? (h / 2 - margin) / MathF.Abs(d.Y) : float.MaxValue);
        var at = centre + d * k;
        var dir = Vector2.Normalize(d);
        var side = new Vector2(-dir.Y, dir.X);
        float r = 9 * s;
        // An arrow head towards the edge and a ball behind it.
        var tip = at + dir * (r + 10 * s);
        Raylib.DrawTriangle(tip, at + dir * r * 0.6f - side * r * 0.9f, at + dir * r * 0.6f + side * r * 0.9f, new RColor(255, 220, 60, 240));
        Raylib.DrawTriangle(tip, at + dir * r * 0.6f + side * r * 0.9f, at + dir * r * 0.6f - side * r * 0.9f, new RColor(255, 220, 60, 240));
        Raylib.DrawCircleV(at, r + 2 * s, new RColor(20, 20, 20, 230));
        Raylib.DrawCircleV(at, r, new RColor(250, 250, 250, 255));
        Raylib.DrawCircleV(at, r * 0.35f, new RColor(30, 30, 30, 255));
        Shown = true;
        At = at;
    }
}
