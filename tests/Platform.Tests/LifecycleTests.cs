/*
 * Pins the order in which the headless runtime calls component callbacks, and when objects and
 * components come into being, start, switch off and go away. Most tests build objects with Probe
 * components, drive the host frame by frame and compare what the probes wrote to the Journal.
 * Reading the journal also empties it, so an expected string covers just what happened since the
 * last read. Small private components count calls or change the scene from inside a callback, for
 * cases the plain probe does not cover.
 */
namespace Touchline.Platform.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The callbacks a started, enabled probe receives in one frame, in phase order; Each splits
    /// this at the spaces.
    /// </summary>
    private const string EveryFrame = "FixedUpdate Update LateUpdate OnGUI";

    /// <summary>
    /// Takes the entries out of the journal, so a second call without new callbacks gives an empty
    /// string. Tests rely on that to show that nothing ran.
    /// </summary>
    private static string Seen(GameRuntime runtime) => string.Join(" ", Journal.Take(runtime));

    private static string Each(string names, string calls)
    {
        // "A B" x "Update LateUpdate" in phase order: A.Update B.Update A.LateUpdate B.LateUpdate
        var objects = names.Split(' ');
        var parts = new List<string>();
        foreach (var call in calls.Split(' '))
            foreach (var o in objects) parts.Add($"{o}.{call}");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// The rows are successive steps in the life of one host, not separate cases: "enable A" needs
    /// the "disable A" before it, and "after destroy" expects B alone. Adding, dropping or moving a
    /// row changes what the later rows must expect.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, string> Timeline() => new()
    {
        // step, what is done before the frame, what the probes see (the frame included)
        { "build", _ => { }, "A.Awake A.OnEnable B.Awake B.OnEnable" },
        { "frame 1", h => h.RunFrame(), "A.Start B.Start " + Each("A B", EveryFrame) },
        { "frame 2", h => h.RunFrame(), Each("A B", EveryFrame) },
        { "disable A", h => { h.FindRequired("A").GetComponent<Probe>()!.Enabled = false; h.RunFrame(); }, "A.OnDisable " + Each("B", EveryFrame) },
        { "enable A", h => { h.FindRequired("A").GetComponent<Probe>()!.Enabled = true; h.RunFrame(); }, "A.OnEnable " + Each("A B", EveryFrame) },
        { "deactivate B", h => { h.FindRequired("B").SetActive(false); h.RunFrame(); }, "B.OnDisable " + Each("A", EveryFrame) },
        { "activate B", h => { h.FindRequired("B").SetActive(true); h.RunFrame(); }, "B.OnEnable " + Each("A B", EveryFrame) },
        { "destroy A", h => { h.Runtime.Destroy(h.FindRequired("A")); h.RunFrame(); }, Each("A B", EveryFrame) + " A.OnDisable A.OnDestroy" },
        { "after destroy", h => h.RunFrame(), Each("B", EveryFrame) },
    };

    [Fact]
    public void Callbacks_follow_the_frame_order_within_and_across_frames()
    {
        var host = Hosts.With(static rt =>
        {
            rt.CreateObject("A").AddComponent<Probe>();
            rt.CreateObject("B").AddComponent<Probe>();
        });
        // A plain loop instead of a theory, because the rows share the host and must run in order.
        // The step name goes into the message, since the failing line is the same for all rows.
        foreach (var row in Timeline())
        {
            var (step, act, expected) = ((string)row[0], (Action<HeadlessHost>)row[1], (string)row[2]);
            act(host);
            Assert.True(expected == Seen(host.Runtime), $"step '{step}': expected [{expected}]");
        }
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_when_the_object_is_first_activated()
    {
        var host = Hosts.Empty();
        var rt = host.Runtime;
        var parent = rt.CreateObject("P", active: false);
        // The child is active itself; it is the inactive parent that holds back even its Awake.
        rt.CreateObject("C", parent.Transform).AddComponent<Probe>();
        host.RunFrames(3);
        Assert.Equal("", Seen(rt));

        parent.SetActive(true);
        // No frame has run since SetActive, so Awake and OnEnable come from inside that call,
        // while Start waits for the next frame.
        Assert.Equal("C.Awake C.OnEnable", Seen(rt));
        host.RunFrame();
        Assert.Equal("C.Start " + Each("C", EveryFrame), Seen(rt));

        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal("C.OnDisable C.OnEnable", Seen(rt)); // awake once only
    }

    [Fact]
    public void Start_waits_for_the_first_frame_on_which_the_component_is_enabled()
    {
        // Enabled is cleared after AddComponent returns, yet the journal shows Awake with no
        // OnEnable or OnDisable. The callbacks of a scene under construction therefore wait until
        // its build function has finished.
        var host = Hosts.With(static rt => rt.CreateObject("A").AddComponent<Probe>().Enabled = false);
        Assert.Equal("A.Awake", Seen(host.Runtime));
        host.RunFrames(2);
        Assert.Equal("", Seen(host.Runtime));

        host.FindRequired("A").GetComponent<Probe>()!.Enabled = true;
        host.RunFrame();
        Assert.Equal("A.OnEnable A.Start " + Each("A", EveryFrame), Seen(host.Runtime));
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_frame()
    {
        var host = Hosts.With(static rt =>
        {
            var a = rt.CreateObject("A").AddComponent<Probe>();
            // The null check keeps this to one Counter although the callback runs again in the
            // second frame.
            a.OnUpdate = p => { if (p.GetComponent<Counter>() == null) p.AddComponent<Counter>(); };
        });
        host.RunFrame();
        var counter = host.FindRequired("A").GetComponent<Counter>()!;
        // Counts are awakes, starts, updates. Awake ran inside AddComponent, but Start and Update
        // did not join the frame already under way, so the next frame brings them to (1, 1, 1).
        Assert.Equal((1, 0, 0), (counter.Awakes, counter.Starts, counter.Updates));
        host.RunFrame();
        Assert.Equal((1, 1, 1), (counter.Awakes, counter.Starts, counter.Updates));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        var host = Hosts.With(static rt =>
        {
            var parent = rt.CreateObject("P");
            rt.CreateObject("C", parent.Transform).AddComponent<Probe>();
            var killer = rt.CreateObject("K").AddComponent<Probe>();
            killer.OnUpdate = p =>
            {
                var target = p.FindObject("P");
                // From the second frame on P is gone and there is nothing left to destroy.
                if (target == null) return;
                p.Destroy(target);
                // Checked straight after Destroy, inside the same callback: the child must still
                // be alive at this point.
                Assert.False(target.Transform.GetChild(0).GameObject.IsDestroyed);
            };
        });
        Journal.Take(host.Runtime);
        host.RunFrame();
        var seen = Journal.Take(host.Runtime);
        // The last two entries of the frame, which shows that the teardown comes after all the
        // ordinary callbacks.
        Assert.Equal(new[] { "C.OnDisable", "C.OnDestroy" }, seen.GetRange(seen.Count - 2, 2));
        Assert.Contains("C.LateUpdate", seen); // the rest of the frame still ran
        Assert.Null(host.Find("P"));
        Assert.Null(host.Find("C"));
    }

    [Fact]
    public void OnDestroy_may_destroy_further_components_and_objects()
    {
        var host = Hosts.With(static rt =>
        {
            rt.CreateObject("A").AddComponent<ChainDestroyer>();
            rt.CreateObject("B").AddComponent<Probe>();
        });
        host.RunFrame();
        var a = host.FindRequired("A");
        // Destroys the component and not its object, so A lives on and its component list can be
        // checked below.
        host.Runtime.Destroy(a.GetComponent<ChainDestroyer>()!);
        // The first frame's end runs OnDestroy, which asks for more destruction; the second frame
        // gives those requests time to be carried out.
        host.RunFrame();
        host.RunFrame();
        Assert.Null(host.Find("B"));
        Assert.Empty(a.Components);
    }

    [Fact]
    public void Finds_return_objects_in_creation_order()
    {
        var host = Hosts.With(static rt =>
        {
            foreach (var (name, tag) in new[] { ("x", "T"), ("y", "U"), ("x", "T"), ("z", "T") })
                rt.CreateObject(name).Tag = tag;
        });
        var rt = host.Runtime;
        var all = rt.FindAllWithTag("T");
        Assert.Equal(new[] { "x", "x", "z" }, Array.ConvertAll(all, o => o.Name));
        Assert.True(all[0].Id < all[1].Id && all[1].Id < all[2].Id);
        // Two objects are named "x"; the one created first wins.
        Assert.Same(all[0], rt.Find("x"));
        Assert.Same(all[0], rt.FindWithTag("T"));
        Assert.Null(rt.Find("X")); // exact name

        all[0].SetActive(false);
        // An inactive object is passed over by a plain Find, so the second "x" is now the first
        // match.
        Assert.Same(all[1], rt.Find("x"));
        all[0].Name = "renamed";
        Assert.Same(all[0], rt.Find("renamed", includeInactive: true));
    }

    [Fact]
    public void A_fault_in_one_component_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        var host = Hosts.With(static rt =>
        {
            // Bad is created before Good, so its Update throws first and Good.Update can appear in
            // the journal just if the frame carried on.
            rt.CreateObject("Bad").AddComponent<Probe>().OnUpdate = _ => throw new InvalidOperationException("boom");
            rt.CreateObject("Good").AddComponent<Probe>();
        });
        host.Runtime.RethrowComponentFaults = false;
        Journal.Take(host.Runtime);
        host.RunFrame();
        Assert.Contains("Good.Update", Journal.Take(host.Runtime));
        Assert.True(host.Runtime.Log.Contains("boom"));
    }

    private sealed class Counter : Component
    {
        public int Awakes, Starts, Updates;
        protected internal override void Awake() => Awakes++;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    private sealed class ChainDestroyer : Component
    {
        protected internal override void OnDestroy()
        {
            // Destroying a sibling component and another object from inside a destroy.
            var other = FindObject("B");
            if (other != null) Destroy(other);
            // A starts with no Probe, so this normally adds one to an object whose component is
            // being destroyed, then destroys it at once.
            var extra = GetComponent<Probe>() ?? AddComponent<Probe>();
            Destroy(extra);
        }
    }
}

/// <summary>
/// Covers components that change their own object or their own enabled state from inside Awake or
/// OnDestroy, where the runtime is already part-way through a transition.
/// </summary>
public class LifecycleEdgeTests
{
    private sealed class AddsOnDestroy : Component
    {
        /// <summary>
        /// Adds a component while the object is being torn down, so the runtime has to destroy one
        /// that was not there when Destroy was called.
        /// </summary>
        protected internal override void OnDestroy() => AddComponent<Ticker>();
    }

    private sealed class Ticker : Component
    {
        protected internal override void Update() { }
    }

    private sealed class FlipsInAwake : Component
    {
        public int Enables;
        /// <summary>
        /// Both writes happen before OnEnable is due. They must not trigger it themselves, or the
        /// count would exceed one.
        /// </summary>
        protected internal override void Awake() { Enabled = false; Enabled = true; }
        protected internal override void OnEnable() => Enables++;
    }

    [Fact]
    public void A_component_added_by_OnDestroy_goes_with_its_object()
    {
        var host = Hosts.Empty();
        var go = host.Runtime.CreateObject("x");
        go.AddComponent<AddsOnDestroy>();
        host.RunFrame();
        host.Runtime.Destroy(go);
        host.RunFrame();
        Assert.True(go.IsDestroyed);
        // Holds both for an emptied list and for one that still names destroyed components; what
        // it rules out is a live Ticker left behind.
        Assert.All(go.Components, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Switching_off_and_on_inside_Awake_enables_once()
    {
        var host = Hosts.Empty();
        var c = host.Runtime.CreateObject("x").AddComponent<FlipsInAwake>();
        // The host is already running, so AddComponent has called Awake and OnEnable by the time
        // it returns.
        Assert.Equal(1, c.Enables);
    }
}
