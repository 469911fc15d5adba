using System.Numerics;
using Touchline.Platform;

namespace Touchline.Bench;

/// <summary>
/// The frame loop with 500 objects whose components do trivial work in every phase, with a timed
/// sequence, delayed calls and a GUI button per some objects: time per frame and bytes allocated per frame.
/// </summary>
public static class FrameLoopBench
{
    public const int ObjectCount = 500;

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20_000;
        int warmUp = 2_000;

        var scenes = new SceneRegistry().Add("Bench", Build);
        var host = new HeadlessHost(scenes).Open("Bench");
        host.Runtime.RethrowComponentFaults = false;
        // A finger held on the joystick the whole time, as in play.
        host.Input.Press(0, new Vector2(110 * 720 / 640f, 720 - 530 * 720 / 640f));

        // Warm up: JIT, list capacities, first Start calls.
        var figures = FrameMeter.Run(warmUp, frames, host.RunFrame);
        Console.WriteLine($"frameloop: {ObjectCount} objects, {frames} frames after {warmUp} warm-up frames");
        Console.WriteLine($"  time per frame: mean {figures.MeanUs:0.0} us, median {figures.MedianUs:0.0} us, p99 {figures.P99Us:0.0} us");
        Console.WriteLine($"  allocated: {figures.Bytes} bytes in total, {figures.BytesPerFrame:0.###} bytes per frame; gen0 collections: {figures.Collections}");
        Console.WriteLine($"  work check: {Busy.Ticks} update ticks, {Busy.Invokes} delayed calls, {Busy.Steps} sequence steps");
    }

    private static void Build(GameRuntime runtime)
    {
        for (int i = 0; i < ObjectCount; i++)
        {
            var go = runtime.CreateObject($"Object {i}");
            go.Tag = i % 2 == 0 ? "Even" : "Odd";
            go.Transform.Position = new Vector3(i, 0, 0);
            var busy = go.AddComponent<Busy>();
            // Of the 500 objects, 10 draw GUI, 20 get a figure and 5 are clickable; objects 0,
            // 100, 200, 300 and 400 carry all three.
            busy.UsesGui = i % 50 == 0;
            if (i % 25 == 0) AddFigure(runtime, go);
            if (i % 100 == 0) go.AddComponent<UiClickable>().Size = new Vector2(50, 50);
        }
        runtime.CreateObject("Fixed Joystick").AddComponent<Joystick>();
    }

    /// <summary>
    /// One clip shared by all the figures. The first and last keys hold the same rotation, so the
    /// loop closes without a jump.
    /// </summary>
    private static readonly AnimationClip RunClip = new AnimationClip("run", 0.8f, WrapMode.Loop)
        .Key("leg", 0f, Quaternion.Identity)
        .Key("leg", 0.4f, Rotations.Euler(40, 0, 0))
        .Key("leg", 0.8f, Quaternion.Identity);

    /// <summary>A jointed figure playing a looping clip, like a player running.</summary>
    private static void AddFigure(GameRuntime runtime, GameObject owner)
    {
        // The child bears the same name as the keys of RunClip.
        runtime.CreateObject("leg", owner.Transform);
        var animation = owner.AddComponent<Animation>();
        animation.AddClip(RunClip);
        animation.Play("run");
    }

    /// <summary>Trivial work in every phase, the kind a game component does each frame.</summary>
    private sealed class Busy : Component
    {
        public static long Ticks;
        public static long Invokes;
        public static long Steps;
        public bool UsesGui;
        /// <summary>
        /// FixedUpdate adds to it and LateUpdate takes off a thousandth, so it levels off instead
        /// of growing through a long run.
        /// </summary>
        private float angle;
        private Action? tick;

        protected internal override void Start()
        {
            // Kept in a field because passing the method itself would create a new delegate at
            // each rescheduling and add to the measured bytes.
            tick = OnTick;
            Invoke(tick, 0.5f);
            StartSequence(Loop());
        }

        protected internal override void FixedUpdate() => angle += Time.DeltaTime;

        protected internal override void Update()
        {
            Ticks++;
            Transform.Rotate(new Vector3(0, angle, 0));
            Transform.Translate(new Vector3(0, 0, Time.DeltaTime * 0.01f));
        }

        protected internal override void LateUpdate() => angle *= 0.999f;

        protected internal override void OnGUI()
        {
            if (!UsesGui) return;
            if (Gui.Button(new Rect(10, 10, 100, 40), "Go")) Ticks++;
            Gui.BeginGroup(new Rect(0, 0, 200, 200));
            Gui.DrawRectangle(new Rect(5, 5, 20, 20), Color.Red);
            Gui.EndGroup();
        }

        private void OnTick()
        {
            Invokes++;
            // Each call books the next one, so an object has one call pending at a time.
            Invoke(tick!, 0.5f);
        }

        private static IEnumerator<Wait> Loop()
        {
            while (true)
            {
                // Goes up once per round, that is, once per quarter second of waiting plus one
                // further frame.
                Steps++;
                yield return Wait.ForSeconds(0.25f);
                yield return Wait.NextFrame;
            }
        }
    }
}
