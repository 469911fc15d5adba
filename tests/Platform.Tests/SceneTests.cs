namespace Touchline.Platform.Tests;

public class SceneTests
{
    private sealed class Loader : Component
    {
        public string? LoadOnUpdate;
        public bool AtOnce;
        protected internal override void Update()
        {
            if (LoadOnUpdate == null) return;
            if (AtOnce) Scenes.LoadImmediately(LoadOnUpdate);
            else Scenes.Load(LoadOnUpdate);
            LoadOnUpdate = null;
        }
    }

    /// <summary>Looks, late in the same frame, at what the scene holds.</summary>
    private sealed class LateWitness : Component
    {
        public string? SceneSeenLate;
        public bool OldObjectSeenLate;
        protected internal override void LateUpdate()
        {
            SceneSeenLate = Scenes.ActiveSceneName;
            OldObjectSeenLate = FindObject("a1") != null;
        }
    }

    private static HeadlessHost Make()
    {
        var scenes = new SceneRegistry()
            .Add("A", static rt =>
            {
                rt.CreateObject("a1").AddComponent<Probe>();
                rt.CreateObject("loader").AddComponent<Loader>();
                var keeper = rt.CreateObject("keeper");
                keeper.AddComponent<Probe>();
                keeper.AddComponent<LateWitness>();
                rt.CreateObject("keeper child", keeper.Transform);
                rt.KeepAcrossLoads(keeper);
            })
            .Add("B", static rt => rt.CreateObject("b1").AddComponent<Probe>());
        var host = new HeadlessHost(scenes) { FrameTime = GameTime.FixedStep };
        host.Open("A");
        host.RunFrame();
        Journal.Take(host.Runtime);
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // asking for it at once from inside the frame still waits for the frame's end
    public void A_scene_load_takes_effect_after_the_frame_and_keeps_the_objects_that_survive_loads(bool atOnce)
    {
        var host = Make();
        var keeper = host.FindRequired("keeper");
        var loader = host.FindRequired("loader").GetComponent<Loader>()!;
        loader.LoadOnUpdate = "B";
        loader.AtOnce = atOnce;
        host.RunFrame();

        var witness = keeper.GetComponent<LateWitness>()!;
        Assert.Equal("A", witness.SceneSeenLate);        // the frame finished in the old scene
        Assert.True(witness.OldObjectSeenLate);
        Assert.Equal("B", host.Runtime.Scenes.ActiveSceneName);
        Assert.Null(host.Find("a1"));
        Assert.Null(host.Find("loader"));
        Assert.NotNull(host.Find("b1"));
        Assert.Same(keeper, host.Find("keeper"));
        Assert.NotNull(host.Find("keeper child"));

        var seen = Journal.Take(host.Runtime);
        Assert.Contains("a1.OnDestroy", seen);
        Assert.Contains("b1.Awake", seen);
        Assert.DoesNotContain("keeper.OnDestroy", seen);
        Assert.True(seen.IndexOf("a1.OnDestroy") < seen.IndexOf("b1.Awake"));

        host.RunFrame();
        seen = Journal.Take(host.Runtime);
        Assert.Contains("b1.Start", seen);
        Assert.Contains("keeper.Update", seen);
        Assert.DoesNotContain("keeper.Start", seen); // survivors go on, they do not begin again
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_changes()
    {
        var host = Make();
        host.FindRequired("loader").GetComponent<Loader>()!.LoadOnUpdate = "a"; // names are exact
        host.RunFrame();
        Assert.Equal("A", host.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(host.Find("a1"));
        Assert.True(host.Runtime.Log.Contains("Scene 'a' is not registered"));
    }

    [Fact]
    public void Reloading_the_active_scene_builds_it_afresh()
    {
        var host = Make();
        var old = host.FindRequired("a1");
        host.FindRequired("loader").GetComponent<Loader>()!.LoadOnUpdate = "A";
        host.RunFrame();
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, host.FindRequired("a1"));
        Assert.Equal(2, host.Runtime.Scenes.LoadCount);
        // The survivor of the first build is still the only keeper; the rebuild adds its own.
        Assert.Equal(2, Count(host.Runtime, "keeper"));
    }

    private static int Count(GameRuntime rt, string name)
    {
        int n = 0;
        foreach (var o in rt.Objects) if (o.Name == name) n++;
        return n;
    }
}
