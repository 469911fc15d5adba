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

    [Fact]
    public void The_stadium_goes_up_a_piece_a_drawn_frame_however_many_game_frames_a_picture_catches_up_on()
    {
        Stadium.PrepareGround();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!Stadium.GroundReady && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(Stadium.GroundReady, "the ground's pictures were never made");
        ProcessState.Reset();
        var scenes = new SceneRegistry().Add("Ground", rt => rt.CreateObject("Stadium").AddComponent<GroundWhenReady>());
        var host = new HeadlessHost(scenes, options: new RuntimeOptions { DrawsFrames = true }).Open("Ground");
        var builder = host.Get<GroundWhenReady>()!;
        void Undrawn(int frames) { for (int i = 0; i < frames; i++) host.Runtime.RunFrame(host.FrameTime, null); }
        void Drawn() => host.Runtime.RunFrame(host.FrameTime, HeadlessHost.NoDrawing);

        // The game frames a long first picture catches up on are not drawn: nothing goes up in them.
        Undrawn(5);
        Assert.Null(host.Find("Pitch"));
        // Then each picture one piece: the pitch, the goals, the boards and stands, the crowd.
        var pieces = new (string Piece, Func<bool> IsUp)[]
        {
            ("the pitch", () => host.Find("Pitch") != null),
            ("the goals", () => host.Find("WestGoal") != null && host.Find("EastGoal") != null),
            ("the stands", () => host.Find("Stands") != null),
            ("the crowd", () => host.Get<CrowdPoser>() != null),
        };
        for (int p = 0; p < pieces.Length; p++)
        {
            Drawn();
            Undrawn(3);
            for (int q = 0; q < pieces.Length; q++)
                Assert.True(pieces[q].IsUp() == q <= p, $"after {p + 1} drawn frames {pieces[q].Piece} {(q <= p ? "is not up" : "is up already")}");
        }
        Assert.True(builder.Built);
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
