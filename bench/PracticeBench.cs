using System.Numerics;
using Touchline.Game;
using Touchline.Game.Scenes;
using Touchline.Game.Team;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// The headless cost of a frame of the user's side alone on the "Practice" pitch, play live: six
/// user players (one steered, five on their lanes), the ball and the GUI pass, at 60 frames per
/// second. The two-sided kickabout is the `kickabout` case.
/// </summary>
public static class PracticeBench
{
    /// <summary>The bench's own name for the pitch with the user's side alone; the game has no such scene.</summary>
    private const string UserSideOnly = "PracticeUserSideOnly";
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 20_000;

    /// <summary>Input that allocates nothing per frame (the test host's scripted input sorts its touches).</summary>
    private sealed class SteadyInput : IInputSource
    {
        public Vector2 Axes;
        public Touch? Held;

        public void Poll(InputFrame frame, ScreenInfo screen)
        {
            if (Held is Touch t) frame.Touches.Add(t);
            frame.JoystickAxes = Axes;
        }
    }

    public static void Run()
    {
        Console.WriteLine("Practice pitch, the user's side alone, headless, 1/60 s frames");
        Measure("chasing the ball (no input)", input => { });
        Measure("dribbling with the joystick in a circle", input => input.Axes = new Vector2(1f, 0f), circle: true);
        Measure("joystick and a finger held on sprint", (input, runtime) =>
        {
            input.Axes = new Vector2(0f, 1f);
            // The middle of the sprint button the players put up, as a touch (origin bottom left).
            VirtualButtons.For(runtime).TryGet(TouchButtonNames.Sprint, out var r);
            input.Held = new Touch(1, new Vector2(r.X + r.Width / 2f, runtime.Screen.Height - (r.Y + r.Height / 2f)), TouchPhase.Stationary);
        });
    }

    private static void Measure(string label, Action<SteadyInput> setUp, bool circle = false) => Measure(label, (input, _) => setUp(input), circle);

    private static void Measure(string label, Action<SteadyInput, GameRuntime> setUp, bool circle = false)
    {
        ProcessState.Reset();
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        var input = new SteadyInput();
        host.Runtime.Input.Source = input;
        host.Runtime.Scenes.Registry.Add(UserSideOnly, PracticeScene.BuildUserSideOnly);
        host.Open(UserSideOnly);
        host.RunFrame(); // the players' first frame puts up the buttons
        setUp(input, host.Runtime);
        float angle = 0f;
        var figures = FrameMeter.Run(WarmUpFrames, MeasuredFrames, () => Step(host, input, circle, ref angle));
        Console.WriteLine($"  {label,-42} {figures.MeanUs,8:F2} us/frame  {figures.BytesPerFrame,8:F2} bytes/frame");
    }

    private static void Step(HeadlessHost host, SteadyInput input, bool circle, ref float angle)
    {
        if (circle)
        {
            angle += 0.02f;
            input.Axes = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        host.RunFrame();
    }
}
