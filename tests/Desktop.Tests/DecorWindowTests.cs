using System.Numerics;
using Touchline.Game.Content;
using Touchline.Game.Decor;
using Touchline.Game.Match;
using Touchline.Game.Scenes;
using Touchline.Game.Scenes.Kit;
using Touchline.Platform;
using static Touchline.Desktop.Tests.GameWindow;

namespace Touchline.Desktop.Tests;

/// <summary>The decorations in the real window: the crowd in many poses at once, the teams' flags on the scoreboard and their swap, the radar's dots.</summary>
[Collection("Raylib")]
[Trait("Category", "Window")]
public sealed class DecorWindowTests
{
    private const int Spectators = 10;
    private const float Spacing = 0.9f;

    /// <summary>A row of spectators facing the camera against a black sky.</summary>
    private static void CrowdRow(GameRuntime runtime)
    {
        Stadium.BuildSun(runtime);
        var seats = new List<Matrix4x4>();
        for (int i = 0; i < Spectators; i++)
            seats.Add(Matrix4x4.CreateFromQuaternion(Rotations.Euler(0, 180, 0)) * Matrix4x4.CreateTranslation((i - (Spectators - 1) / 2f) * Spacing, 0, 0));
        var stand = runtime.CreateObject("Stand");
        CrowdFigures.Build(runtime, seats, stand.Transform, fill: 1f);
        Decorations.Cheer(stand.Transform);
        var camera = Place.Camera(runtime, "Main Camera", 40f, Color.Black);
        camera.Transform.Position = new Vector3(0, 0.8f, -11f);
        camera.Transform.LookAt(new Vector3(0, 0.8f, 0));
    }

    [Fact]
    public void The_crowd_shows_several_poses_at_once_with_some_arms_up_and_some_down()
    {
        VirtualDisplay.Ensure();
        Touchline.Game.ProcessState.Reset();
        using var host = new DesktopHost(new DesktopOptions { Scene = "CrowdRow", Mute = true, SettingsFolder = TempFolder.Make("touchline-window"), Windowed = (1280, 720) },
            new ScriptedRawDevice(), new SceneRegistry().Add("CrowdRow", CrowdRow));
        Assert.True(host.Open());
        // 1/60 s of play a frame, however fast the window draws, so the clips' clock is the frames'.
        host.FixedFrameTime = 1f / 60f;
        host.Step();
        // Even spectators celebrate with both arms up, odd ones clap in front of them; each keeps its clip until it ends.
        var clips = host.Runtime.FindComponent<CopyAnimation>()!;
        var audience = host.Runtime.FindComponent<AudienceScript>()!;
        for (int i = 0; i < Spectators; i++)
        {
            audience.spectatorAnimations[i] = i % 2 == 0 ? Clips.Celebration3 : Clips.Applause;
            clips.Play(i, audience.spectatorAnimations[i]);
        }
        // No new clips are drawn here: step until the arms are up (0.4 s to 1.6 s into the celebration).
        audience.Enabled = false;
        for (int i = 0; i < 200 && clips.TimeOf(0) < 0.45f; i++) host.Step();
        Assert.InRange(clips.TimeOf(0), 0.45f, 1.4f);
        var image = Shot(host, "crowd-row");
        // Over each spectator's head (above the head's top on screen) is anything lit?
        var view = host.Runtime.FindComponent<Camera>()!;
        int up = 0, down = 0;
        var order = new List<int>();
        for (int i = 0; i < Spectators; i++)
        {
            float x = (i - (Spectators - 1) / 2f) * Spacing;
            // Beside the head, from above the shoulders to over the head: only raised arms are there.
            var (column, top) = ToScreen(view, new Vector3(x, 1.3f, 0), 1280, 720);
            var (_, bottom) = ToScreen(view, new Vector3(x, 0.92f, 0), 1280, 720);
            int lit = 0;
            for (int y = Math.Max(0, top); y < bottom; y++)
                for (int dx = 12; dx <= 40; dx++)
                    foreach (int side in new[] { -1, 1 })
                    {
                        var p = image.At(Math.Clamp(column + side * dx, 0, 1279), y);
                        if (p.X + p.Y + p.Z > 0.25f) lit++;
                    }
            bool armsUp = lit > 200;
            if (armsUp) up++; else down++;
            order.Add(lit);
        }
        for (int i = 0; i < Spectators; i++) Assert.True(i % 2 == 0 == order[i] > 200, $"lit pixels beside the heads: {string.Join(" ", order)}");
        Assert.True(up >= 3 && down >= 3, $"arms up over {up} heads, down over {down}: {string.Join("", order)}");
    }

    /// <summary>A world point's pixel column and row in a window of the given size, for the camera's view.</summary>
    private static (int X, int Y) ToScreen(Camera camera, Vector3 world, int width, int height)
    {
        var t = camera.Transform;
        var d = world - t.Position;
        float z = Vector3.Dot(d, t.Forward), x = Vector3.Dot(d, t.Right), y = Vector3.Dot(d, t.Up);
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = (float)width / height;
        return ((int)((x / z * f / aspect * 0.5f + 0.5f) * width), (int)((0.5f - y / z * f * 0.5f) * height));
    }

    [Fact]
    public void The_scoreboard_shows_both_teams_flags_and_swaps_them_for_the_second_half()
    {
        // Two flags of clearly different colours.
        var manager = GameManager.SharedObject();
        VirtualDisplay.Ensure();
        using var host = Open(GameScenes.MatchScene);
        GameManager.SharedObject().playerTeamFlag = Teams.FlagSprite(2);
        GameManager.SharedObject().opponentTeamFlag = Teams.FlagSprite(11);
        host.Runtime.Scenes.LoadImmediately(GameScenes.MatchScene);
        for (int i = 0; i < 5; i++) host.Step();
        var user = host.Runtime.Find("ScoreboardFlag1")!.GetComponent<UiImage>()!;
        var computer = host.Runtime.Find("ScoreboardFlag2")!.GetComponent<UiImage>()!;
        var first = Shot(host, "flags-first-half");
        var left1 = Inside(first, user.ScreenRect);
        var right1 = Inside(first, computer.ScreenRect);
        Assert.True(user.ScreenRect.X < computer.ScreenRect.X);
        Assert.True(Vector3.Distance(left1, right1) > 0.15f, $"the two flags look alike: {left1} {right1}");
        // Each looks more like its own team's flag than like the other's.
        var two = Average(Teams.Flag(2));
        var eleven = Average(Teams.Flag(11));
        Assert.True(Vector3.Distance(left1, two) < Vector3.Distance(left1, eleven), $"left flag {left1}: team 2 {two}, team 11 {eleven}");
        Assert.True(Vector3.Distance(right1, eleven) < Vector3.Distance(right1, two), $"right flag {right1}: team 2 {two}, team 11 {eleven}");

        // The second half is a new load of the match scene.
        GameManager.SharedObject().IsFirstHalf = false;
        host.Runtime.Scenes.LoadImmediately(GameScenes.MatchScene);
        for (int i = 0; i < 5; i++) host.Step();
        user = host.Runtime.Find("ScoreboardFlag1")!.GetComponent<UiImage>()!;
        computer = host.Runtime.Find("ScoreboardFlag2")!.GetComponent<UiImage>()!;
        var second = Shot(host, "flags-second-half");
        Assert.True(user.ScreenRect.X > computer.ScreenRect.X);
        Assert.True(Vector3.Distance(Inside(second, user.ScreenRect), left1) < 0.08f, $"{Inside(second, user.ScreenRect)} {left1}");
        Assert.True(Vector3.Distance(Inside(second, computer.ScreenRect), right1) < 0.08f, $"{Inside(second, computer.ScreenRect)} {right1}");
        // The computer's flag now stands where the user's stood, and the other way round.
        Assert.True(Vector3.Distance(Inside(second, computer.ScreenRect), Inside(first, computer.ScreenRect)) > 0.1f);
        _ = manager;
    }

    private static Vector3 Inside(PngPixels image, Rect r) =>
        image.Average((int)(r.X + r.Width * 0.2f), (int)(r.Y + r.Height * 0.2f), Math.Max(1, (int)(r.Width * 0.6f)), Math.Max(1, (int)(r.Height * 0.6f)));

    private static Vector3 Average(Texture2D t)
    {
        var sum = Vector3.Zero;
        foreach (var p in t.Pixels) sum += new Vector3(p.R, p.G, p.B) / 255f;
        return sum / t.Pixels.Length;
    }

    [Fact]
    public void The_radar_shows_a_dot_where_each_player_stands_once_F4_switches_it_on()
    {
        var device = new ScriptedRawDevice();
        using var host = Open(GameScenes.MatchScene, device);
        for (int i = 0; i < 5; i++) host.Step();
        var off = Shot(host, "radar-off");
        device.Keys.Add(Key.F4);
        host.Step();
        device.Keys.Remove(Key.F4);
        host.Step();
        Assert.Equal(1, host.Runtime.Settings.GetInt(StoredKeys.DesktopRadar));
        var on = Shot(host, "radar-on");
        var radar = host.Runtime.FindComponent<Radar>()!;
        var users = host.Runtime.FindAllWithTag(Tags.Player);
        var computers = host.Runtime.FindAllWithTag(Tags.Midfielder).Concat(host.Runtime.FindAllWithTag(Tags.Striker)).Concat(host.Runtime.FindAllWithTag(Tags.Defender));
        int checkedDots = 0;
        foreach (var (who, colour) in users.Select(u => (u, Radar.UserDot)).Concat(computers.Select(c => (c, Radar.ComputerDot))))
        {
            var at = radar.ToScreen(who.Transform.Position);
            var seen = on.At((int)at.X, (int)at.Y);
            var wanted = new Vector3(colour.R, colour.G, colour.B);
            var ring = new Vector3(Radar.ControlledRing.R, Radar.ControlledRing.G, Radar.ControlledRing.B);
            // A dot may lie on a team-mate's or the controlled player's ring: its own colour or a dot colour at least.
            Assert.True(Vector3.Distance(seen, wanted) < 0.2f || Vector3.Distance(seen, ring) < 0.2f
                || Vector3.Distance(seen, new Vector3(Radar.UserDot.R, Radar.UserDot.G, Radar.UserDot.B)) < 0.2f
                || Vector3.Distance(seen, new Vector3(Radar.ComputerDot.R, Radar.ComputerDot.G, Radar.ComputerDot.B)) < 0.2f
                || Vector3.Distance(seen, Vector3.One) < 0.1f, // the ball's dot, on the kick-off taker
                $"no dot at {at} for {who.Name}: {seen}");
            checkedDots++;
        }
        Assert.True(checkedDots >= 12);
        // Where the map lies, the view is darkened by its back (dots and lines are few pixels of it).
        var a = radar.ToScreen(new Vector3(-Pitch.HalfLength, 0, Pitch.HalfWidth));
        var z = radar.ToScreen(new Vector3(Pitch.HalfLength, 0, -Pitch.HalfWidth));
        int w = (int)(z.X - a.X), h = (int)(z.Y - a.Y);
        var offMap = off.Average((int)a.X, (int)a.Y, w, h);
        var onMap = on.Average((int)a.X, (int)a.Y, w, h);
        Assert.True(onMap.X + onMap.Y + onMap.Z < 0.6f * (offMap.X + offMap.Y + offMap.Z), $"map area {onMap}, before {offMap}");
    }
}
