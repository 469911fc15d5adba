using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Platform;

namespace Touchline.Game.Scenes;

/// <summary>The ground behind the menus: the whole stadium in daylight and the camera that looks at it.</summary>
public static class MenuBackdrop
{
    public const string CameraName = "Main Camera";

    /// <summary>The stadium with a camera sweeping slowly round the pitch.</summary>
    public static Camera Sweeping(GameRuntime runtime)
    {
        Ground(runtime);
        var camera = Camera(runtime);
        var drift = camera.GameObject.AddComponent<MenuCameraDrift>();
        drift.lookAt = new Vector3(0f, 0f, 0f);
        drift.radius = 62f;
        drift.height = 16f;
        return camera;
    }

    /// <summary>The stadium seen from the pitch at eye height, looking along a touchline at <paramref name="lookAt"/>.</summary>
    public static Camera PitchSide(GameRuntime runtime, Vector3 at, Vector3 lookAt, float fieldOfView = 45f)
    {
        Ground(runtime);
        var camera = Camera(runtime);
        camera.FieldOfView = fieldOfView;
        camera.Transform.Position = at;
        camera.Transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>A player figure standing at a spot, facing a point, in a kit material, idling.</summary>
    public static GameObject Figure(GameRuntime runtime, string name, Material kit, Vector3 at, Vector3 facing)
    {
        var figure = Content.Figure.Build(runtime, name, kit);
        figure.Transform.Position = at;
        var look = facing - at;
        look.Y = 0f;
        figure.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(look));
        figure.GetComponent<Animation>()!.Play(Clips.Idle);
        return figure;
    }

    private static void Ground(GameRuntime runtime)
    {
        var stadium = runtime.CreateObject("Stadium");
        // In a window the menu comes first: while the ground's pictures are still being made
        // (a run opened straight on a menu) the stadium goes up behind it once they are there.
        if (runtime.DrawsFrames && !Stadium.GroundReady)
        {
            Stadium.PrepareGround();
            var builder = stadium.AddComponent<GroundWhenReady>();
            builder.progress = MenuKit.Label(runtime, null, "StadiumProgress", GroundWhenReady.ProgressText,
                new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(420, 28), 18, Color.White, 5);
            builder.progress.GameObject.SetActive(false);
            return;
        }
        Stadium.BuildGround(runtime, stadium.Transform, "WestGoal", "EastGoal");
    }

    private static Camera Camera(GameRuntime runtime)
    {
        var obj = runtime.CreateObject(CameraName);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = StageBuilder.SkyColor;
        return camera;
    }
}
