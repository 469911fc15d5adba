using Touchline.Game.Content;
using Touchline.Game.Frontend;
using Touchline.Game.Scenes;
using Touchline.Platform;

namespace Touchline.Game.Tests;

public class TitleFirstTests
{
    private static HeadlessHost Window(string scene)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry(), options: new RuntimeOptions { DrawsFrames = true }) { Renderer = HeadlessHost.NoDrawing };
        return host.Open(scene);
    }

    [Fact]
    public void In_a_window_the_main_menu_does_not_wait_for_the_stadium_and_the_stadium_comes_up_behind_it()
    {
        // Whether the ground's pictures are ready yet is the process's (another test may have made them).
        bool readyAtOpen = Stadium.GroundReady;
        var host = Window(GameScenes.MainMenu);
        host.RunFrame();
        Assert.NotNull(host.Find("QuickMatchButton"));
        var builder = host.Get<GroundWhenReady>();
        if (!readyAtOpen)
        {
            // The menu's first frame is up without the stands and the crowd.
            Assert.NotNull(builder);
            Assert.True(builder!.Built || host.Get<Touchline.Game.Content.CrowdPoser>() == null);
        }
        // The pictures are made on a thread of their own: wait for them in real time, then a piece a frame.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(builder?.Built ?? true) && DateTime.UtcNow < until)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }
        Assert.True(builder?.Built ?? true, "the stadium never came up");
        var crowd = host.Get<Touchline.Game.Content.CrowdPoser>();
        Assert.NotNull(crowd);
        Assert.True(crowd!.Count > 3000);
        Assert.NotNull(host.Find("Stands"));
        Assert.False(host.Find("StadiumProgress")?.ActiveSelf ?? false);
    }

    private static HeadlessHost GroundOnly()
    {
        Stadium.PrepareGround();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!Stadium.GroundReady && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(Stadium.GroundReady, "the ground's pictures were never made");
        ProcessState.Reset();
        var scenes = new SceneRegistry().Add("Ground", rt => rt.CreateObject("Stadium").AddComponent<GroundWhenReady>());
        return new HeadlessHost(scenes, options: new RuntimeOptions { DrawsFrames = true }).Open("Ground");
    }

    // The pieces in the order they go up, each with what shows it is there (the crowd's seating is plain data: nothing new shows).
    private static (string Piece, Func<HeadlessHost, bool>? IsUp)[] Pieces => new (string, Func<HeadlessHost, bool>?)[]
    {
        ("the pitch", h => h.Find("Pitch") != null),
        ("the goals", h => h.Find("WestGoal") != null && h.Find("EastGoal") != null),
        ("the boards", h => h.Find("Advertising Boards") != null),
        ("the stands", h => h.Find("Stands") != null),
        ("the crowd's seating", null),
        ("the crowd", h => h.Find("Crowd") != null),
        ("the crowd shown", h => h.Find("Crowd")?.ActiveSelf == true),
    };

    [Fact]
    public void The_stadium_goes_up_a_piece_a_drawn_frame_in_order_after_its_pictures_are_named_to_the_window()
    {
        var host = GroundOnly();
        var builder = host.Get<GroundWhenReady>()!;
        void Undrawn(int frames) { for (int i = 0; i < frames; i++) host.Runtime.RunFrame(host.FrameTime, null); }
        void Drawn() { host.Runtime.RunFrame(host.FrameTime, HeadlessHost.NoDrawing); Undrawn(3); }
        var pieces = Pieces;
        Assert.Equal(Stadium.GroundSteps, pieces.Length);

        // The game frames a long first picture catches up on are not drawn: nothing goes up in them.
        Undrawn(5);
        Assert.Null(host.Find("Pitch"));
        Assert.Empty(host.Runtime.Rendering.ShownLater);
        // The first drawn frames name the ground's pictures (the pitch's first) for the window to send
        // while nothing of the ground is up yet; the pitch goes up in a later drawn frame.
        int drawn = 0, named = -1;
        while (host.Find("Pitch") == null && drawn < 20)
        {
            Drawn();
            drawn++;
            if (named < 0 && host.Runtime.Rendering.ShownLater.Contains(Stadium.PitchTexture)) named = drawn;
        }
        Assert.True(named > 0, "the pitch's picture was never named to the window");
        Assert.Equal(GroundWhenReady.FirstPieceFrame, drawn);
        Assert.True(drawn - named >= GroundWhenReady.PicturesLead, $"the pitch went up {drawn - named} drawn frames after its picture was named");
        foreach (var picture in Stadium.GroundPictures) Assert.Contains(picture, host.Runtime.Rendering.ShownLater);

        // Then each drawn frame the next piece, and only that one.
        for (int p = 0; p < pieces.Length; p++)
        {
            if (p > 0) Drawn();
            for (int q = 0; q < pieces.Length; q++)
                if (pieces[q].IsUp is { } isUp)
                    Assert.True(isUp(host) == q <= p, $"after {pieces[p].Piece} {pieces[q].Piece} {(q <= p ? "is not up" : "is up already")}");
        }
        Assert.True(builder.Built);
        Assert.True(host.Get<CrowdPoser>()!.Count > 3000);
    }

    [Fact]
    public void Built_a_piece_at_a_time_the_ground_is_the_one_built_at_once()
    {
        var host = GroundOnly();
        host.Renderer = HeadlessHost.NoDrawing;
        Assert.True(host.RunUntil(() => host.Get<GroundWhenReady>()!.Built, 200), "the stadium never came up");
        var pieceByPiece = Describe(host.Runtime);

        ProcessState.Reset();
        var scenes = new SceneRegistry().Add("Ground", rt => Stadium.BuildGround(rt, rt.CreateObject("Stadium").Transform, "WestGoal", "EastGoal"));
        var atOnce = new HeadlessHost(scenes, options: new RuntimeOptions { DrawsFrames = true }).Open("Ground");
        atOnce.Renderer = HeadlessHost.NoDrawing;
        atOnce.RunFrame();
        Assert.Equal(Describe(atOnce.Runtime), pieceByPiece);
    }

    // Every object of the ground in creation order with its place, its renderers and the crowd's seats.
    private static List<string> Describe(GameRuntime runtime)
    {
        var lines = new List<string>();
        var renderers = new List<MeshRenderer>();
        foreach (var o in runtime.Objects)
        {
            if (o.Name == "StadiumProgress") continue;
            o.GetComponents(renderers);
            var line = $"{o.Name} {o.Transform.Position} {o.Transform.Rotation}";
            foreach (var r in renderers)
            {
                line += $" [{r.Mesh?.Vertices.Length} {r.Material?.MainTexture?.Name} {r.Instances?.Length}";
                // The crowd's seats, summed with their order (a spectator out of place or out of order moves it).
                if (r.Far?.Anchors is { } seats)
                {
                    double sum = 0;
                    for (int i = 0; i < seats.Length; i++) sum += (i + 1) * (seats[i].X + 3 * seats[i].Y + 7 * seats[i].Z);
                    line += $" {sum:R}";
                }
                line += "]";
            }
            lines.Add(line);
        }
        return lines;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Leaving_the_menu_while_the_stadium_is_half_up_leaves_no_piece_behind(int piecesUp) // of the seven
    {
        // A menu's stadium goes up behind it only while the process's pictures are still being made
        // (its first menu): here a scene of the ground going up stands for that menu.
        HeadlessHost HalfUpMenu()
        {
            Stadium.PrepareGround();
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!Stadium.GroundReady && DateTime.UtcNow < until) Thread.Sleep(5);
            ProcessState.Reset();
            var scenes = GameScenes.CreateRegistry().Add("GroundGoingUp", rt => rt.CreateObject("Stadium").AddComponent<GroundWhenReady>());
            return new HeadlessHost(scenes, options: new RuntimeOptions { DrawsFrames = true }) { Renderer = HeadlessHost.NoDrawing }.Open("GroundGoingUp");
        }
        var host = HalfUpMenu();
        var up = Pieces.Take(piecesUp).Where(p => p.IsUp != null).ToArray();
        Assert.True(host.RunUntil(() => up.All(p => p.IsUp!(host)), 200));
        if (piecesUp == 5) host.RunFrame(); // the crowd's seating: worked out, the crowd not made yet
        Assert.False(host.Get<GroundWhenReady>()!.Built);

        // To team selection, as the quick-match button goes: its own stadium, built with it (the pictures are there now).
        host.Runtime.Scenes.Load(SceneNames.FirstTeamSelection);
        host.RunFrames(30);
        Assert.Equal(SceneNames.FirstTeamSelection, host.Runtime.Scenes.ActiveSceneName);
        Assert.Null(host.Get<GroundWhenReady>());
        foreach (var name in new[] { "Pitch", "WestGoal", "EastGoal", "Advertising Boards", "Stands", "Crowd" })
            Assert.Single(host.Runtime.Objects, o => o.Name == name);
        Assert.Single(host.Runtime.Objects, o => o.GetComponent<CrowdPoser>() != null);
        Assert.True(host.Find("Crowd")!.ActiveInHierarchy);

        // And quitting with a half-built stadium on the menu ends the run cleanly.
        var again = HalfUpMenu();
        Assert.True(again.RunUntil(() => up.All(p => p.IsUp!(again)), 200));
        again.Runtime.App.Quit();
        again.RunFrame();
        Assert.True(again.Runtime.App.QuitRequested);
        again.Runtime.Shutdown();
        Assert.Empty(again.Runtime.Objects);
    }

    [Fact]
    public void Headless_the_menus_stadium_is_built_with_the_scene()
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry()).Open(GameScenes.MainMenu);
        Assert.Null(host.Get<GroundWhenReady>());
        Assert.NotNull(host.Get<Touchline.Game.Content.CrowdPoser>());
    }
}
