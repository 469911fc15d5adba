using System.Reflection;

namespace Touchline.Platform;

/// <summary>Everything a runtime is made with; defaults suit a headless test.</summary>
public sealed class RuntimeOptions
{
    public SceneRegistry Scenes { get; init; } = new();
    /// <summary>Folder of the settings file; null means the user's configuration folder.</summary>
    public string? SettingsFolder { get; init; }
    /// <summary>Keep settings in memory only (tests that do not care about the file).</summary>
    public bool InMemorySettings { get; init; }
    public int? RandomSeed { get; init; }
    public IInputSource? InputSource { get; init; }
    public IAudioOutput? AudioOutput { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    public DiagnosticLog? Log { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>Draws a finished frame; the desktop window implements it, the headless host does not need it.</summary>
public interface IFrameRenderer
{
    void Draw(GameRuntime runtime);
}

/// <summary>
/// One game runtime: the scene's objects and components, the frame loop and the services the
/// components reach through their own properties. Several runtimes can live in one process.
/// </summary>
public sealed class GameRuntime
{
    private enum Phase { PreFrame, FixedUpdate, Update, Animate, LateUpdate, OnGUI, Count }

    private static readonly string[] PhaseMethodNames = { "PreFrame", "FixedUpdate", "Update", "Animate", "LateUpdate", "OnGUI" };
    private static readonly Dictionary<Type, bool[]> OverridesByType = new();
    private static readonly object OverridesLock = new();

    private readonly List<GameObject> objects = new();
    private readonly List<Component>[] phaseLists;
    private readonly List<Component> startQueue = new();
    private readonly List<Component> awakeQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<GameObject> destroyBatch = new();
    private readonly List<Component> componentDestroyQueue = new();
    private long nextObjectId;
    private long nextComponentId;
    private int buildDepth;

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        phaseLists = new List<Component>[(int)Phase.Count];
        for (int i = 0; i < phaseLists.Length; i++) phaseLists[i] = new List<Component>();
        Log = options.Log ?? new DiagnosticLog();
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Input = new InputState(options.InputSource);
        Physics = new PhysicsWorld(this);
        Settings = options.InMemorySettings
            ? SettingsStore.InMemory(Log)
            : SettingsStore.Open(SettingsStore.ResolveFolder(options.SettingsFolder), Log);
        Audio = new AudioSystem(this, options.AudioOutput ?? new NullAudioOutput());
        Gui = new ImmediateGui(this);
        Random = options.RandomSeed is int seed ? new GameRandom(seed) : new GameRandom();
        Http = new HttpService(Log);
        App = new AppServices(Log, options.UrlOpener, Settings);
        Scenes = new SceneManager(this, options.Scenes);
        Rendering = new RenderWorld();
        Ui = new UiWorld();
    }

    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public ScreenInfo Screen { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public SettingsStore Settings { get; }
    public AudioSystem Audio { get; }
    public ImmediateGui Gui { get; }
    public GameRandom Random { get; }
    public DiagnosticLog Log { get; }
    public HttpService Http { get; }
    public AppServices App { get; }
    public SceneManager Scenes { get; }
    public RenderWorld Rendering { get; }
    public UiWorld Ui { get; }

    /// <summary>Live objects in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    internal long NextObjectId() => nextObjectId++;
    internal long NextComponentId() => nextComponentId++;

    // ---- objects -------------------------------------------------------------------------

    public GameObject CreateObject(string name, Transform? parent = null, bool active = true) =>
        new(this, name, parent, active);

    internal void Register(GameObject obj) => objects.Add(obj);

    /// <summary>The first active object with this exact name, in creation order.</summary>
    public GameObject? Find(string exactName, bool includeInactive = false)
    {
        foreach (var o in objects)
            if (o.Name == exactName && !o.DestroyRequested && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag, bool includeInactive = false)
    {
        foreach (var o in objects)
            if (o.Tag == tag && !o.DestroyRequested && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public GameObject[] FindAllWithTag(string tag, bool includeInactive = false)
    {
        var found = new List<GameObject>();
        FindAllWithTag(tag, found, includeInactive);
        return found.ToArray();
    }

    public void FindAllWithTag(string tag, List<GameObject> results, bool includeInactive = false)
    {
        foreach (var o in objects)
            if (o.Tag == tag && !o.DestroyRequested && (includeInactive || o.ActiveInHierarchy)) results.Add(o);
    }

    /// <summary>The first live component of this type on an active object, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.DestroyRequested) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results) where T : class
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.DestroyRequested) o.GetComponents(results);
    }

    /// <summary>Marks an object to survive scene loads (with its children).</summary>
    public void KeepAcrossLoads(GameObject obj) => obj.Transform.Root.GameObject.SurvivesSceneLoads = true;

    public void Destroy(GameObject obj)
    {
        if (obj.DestroyRequested || obj.IsDestroyed) return;
        MarkDestroyRequested(obj);
        destroyQueue.Add(obj);
    }

    private void MarkDestroyRequested(GameObject obj)
    {
        obj.DestroyRequested = true;
        Sequences.StopAllOn(obj);
        Scheduler.DropFor(obj);
        foreach (var child in obj.Transform.Children) MarkDestroyRequested(child.GameObject);
    }

    /// <summary>Destroys one component at the end of the frame; like an object, its sequences and delayed calls end at once.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyRequested) return;
        component.DestroyRequested = true;
        Sequences.StopAll(component);
        Scheduler.Cancel(component, null);
        componentDestroyQueue.Add(component);
    }

    // ---- component lifecycle --------------------------------------------------------------

    /// <summary>While a scene is being built, Awake calls wait until every object of it exists.</summary>
    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        for (int i = 0; i < awakeQueue.Count; i++)
        {
            var c = awakeQueue[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy && !c.Awoken) AwakeComponent(c);
        }
        awakeQueue.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        var overrides = OverridesOf(c.GetType());
        for (int p = 0; p < (int)Phase.Count; p++)
            if (overrides[p]) phaseLists[p].Add(c); // ids only grow, so appending keeps creation order
        if (!c.GameObject.ActiveInHierarchy) return; // created when its object is first activated
        if (buildDepth > 0) awakeQueue.Add(c);
        else AwakeComponent(c);
    }

    private void AwakeComponent(Component c)
    {
        c.Awoken = true;
        RunGuarded(c, static x => x.Awake());
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        // Awake may itself have switched the component off and on again, which already enabled it.
        if (c.Enabled && !c.ReceivedEnable) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        c.ReceivedEnable = true;
        RunGuarded(c, static x => x.OnEnable());
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
    }

    private void DisableComponent(Component c)
    {
        c.ReceivedEnable = false;
        RunGuarded(c, static x => x.OnDisable());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.ReceivedEnable) EnableComponent(c);
        else if (!c.Enabled && c.ReceivedEnable) DisableComponent(c);
    }

    internal void OnObjectActivated(GameObject obj)
    {
        if (buildDepth > 0)
        {
            foreach (var c in obj.Components) if (!c.Awoken && !awakeQueue.Contains(c)) awakeQueue.Add(c);
            foreach (var c in obj.Components) if (c.Awoken && c.Enabled && !c.ReceivedEnable) EnableComponent(c);
            return;
        }
        // Index loop: a component's Awake may add components to its own object.
        for (int i = 0; i < obj.Components.Count; i++)
        {
            // An Awake or OnEnable may deactivate the object again; the rest wait for the next activation.
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) break;
            var c = obj.Components[i];
            if (c.IsDestroyed) continue;
            if (!c.Awoken) AwakeComponent(c);
            else if (c.Enabled && !c.ReceivedEnable) EnableComponent(c);
        }
    }

    internal void OnObjectDeactivated(GameObject obj)
    {
        Sequences.StopAllOn(obj);
        for (int i = 0; i < obj.Components.Count; i++)
        {
            var c = obj.Components[i];
            if (c.ReceivedEnable && !c.IsDestroyed) DisableComponent(c);
        }
    }

    private static bool[] OverridesOf(Type type)
    {
        lock (OverridesLock)
        {
            if (OverridesByType.TryGetValue(type, out var known)) return known;
            var result = new bool[(int)Phase.Count];
            for (int p = 0; p < result.Length; p++) result[p] = Overrides(type, PhaseMethodNames[p]);
            OverridesByType[type] = result;
            return result;
        }
    }

    /// <summary>Whether a class between the type and Component overrides the phase method (a method that only hides it does not count).</summary>
    private static bool Overrides(Type type, string name)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.GetParameters().Length != 0 || !m.IsVirtual) continue;
                if (m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
        }
        return false;
    }

    /// <summary>Runs a callback; a fault in one component is logged and does not stop the frame.</summary>
    internal void RunGuarded(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception ex) { ReportFault(c, ex); }
    }

    internal void RunGuarded(Component c, Action method)
    {
        try { method(); }
        catch (Exception ex) { ReportFault(c, ex); }
    }

    /// <summary>When set, a component's exception is rethrown instead of logged (tests want to see faults).</summary>
    public bool RethrowComponentFaults { get; set; }

    private const int FaultsToTell = 3;
    private int faultsReported;

    internal void ReportFault(Component c, Exception ex)
    {
        string where = c.IsDestroyed ? c.GetType().Name : $"{c.GetType().Name} on '{c.GameObject.Name}'";
        // The whole story goes to the log; the terminal hears of the first few only, in one line each,
        // so a fault repeated every frame cannot bury everything else.
        Log.Write($"Fault in {where}: {ex}");
        if (++faultsReported <= FaultsToTell) Log.Notice($"Fault in {where}: {ex.GetType().Name}: {ex.Message} (details in the log)");
        if (RethrowComponentFaults) throw new ComponentFaultException(where, ex);
    }

    // ---- the frame ----------------------------------------------------------------------

    /// <summary>
    /// One frame: input; due Start calls; fixed steps; Update; timed sequences and delayed calls;
    /// animation; LateUpdate; GUI pass; draw; then a requested scene load and destroyed objects.
    /// </summary>
    public void RunFrame(float realSeconds, IFrameRenderer? renderer = null)
    {
        if (InFrame) throw new InvalidOperationException("RunFrame was called from inside a frame.");
        InFrame = true;
        try { RunFrameCore(realSeconds, renderer); }
        finally { InFrame = false; }
    }

    /// <summary>Whether a frame is running now (a scene cannot be replaced at once from inside one).</summary>
    public bool InFrame { get; private set; }

    private void RunFrameCore(float realSeconds, IFrameRenderer? renderer)
    {
        int steps = Time.BeginFrame(realSeconds);
        Input.BeginFrame(Screen);
        Audio.BeginFrame();
        RunPhase(Phase.PreFrame);
        RunStarts();
        for (int s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            Time.AdvanceFixedStep();
            try
            {
                RunPhase(Phase.FixedUpdate);
                Physics.Step(GameTime.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        RunPhase(Phase.Update);
        Sequences.ResumeDue();
        Scheduler.RunDue();
        RunPhase(Phase.Animate);
        RunPhase(Phase.LateUpdate);
        Gui.BeginPass();
        RunPhase(Phase.OnGUI);
        Gui.EndPass();
        renderer?.Draw(this);
        Audio.EndFrame();
        EndFrame();
    }

    private void RunStarts()
    {
        // Index loop: a Start may add components whose Start then also runs this frame.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.IsDestroyed || c.Started) { c.StartQueued = false; continue; }
            if (!c.IsActiveAndEnabled)
            {
                // Not enabled any more: wait for the next enable.
                c.StartQueued = false;
                continue;
            }
            c.Started = true;
            c.StartQueued = false;
            RunGuarded(c, static x => x.Start());
        }
        startQueue.Clear();
    }

    private void RunPhase(Phase phase)
    {
        var list = phaseLists[(int)phase];
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.RunsUpdates) continue;
            try
            {
                switch (phase)
                {
                    case Phase.PreFrame: c.PreFrame(); break;
                    case Phase.FixedUpdate: c.FixedUpdate(); break;
                    case Phase.Update: c.Update(); break;
                    case Phase.Animate: c.Animate(); break;
                    case Phase.LateUpdate: c.LateUpdate(); break;
                    case Phase.OnGUI: c.OnGUI(); break;
                }
            }
            catch (Exception ex) { ReportFault(c, ex); }
        }
    }

    /// <summary>Raises a physics or click callback on every live component of an object.</summary>
    internal void Dispatch<TArg>(GameObject target, TArg arg, Action<Component, TArg> callback)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Awoken || c.IsDestroyed || !c.Enabled || !target.ActiveInHierarchy) continue;
            try { callback(c, arg); }
            catch (Exception ex) { ReportFault(c, ex); }
        }
    }

    private void EndFrame() => ApplyPendingLoadNow();

    internal void ApplyPendingLoadNow()
    {
        RemoveDestroyed();
        if (Scenes.TryTakePendingLoad(out var sceneName))
        {
            foreach (var o in objects)
                if (!o.Transform.Root.GameObject.SurvivesSceneLoads && !o.DestroyRequested) Destroy(o);
            RemoveDestroyed();
            Scenes.Build(sceneName);
        }
    }

    private void RemoveDestroyed()
    {
        // Index loops: OnDisable and OnDestroy may ask to destroy more.
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        if (destroyQueue.Count == 0) return;
        // Destruction runs OnDestroy, which may destroy more: loop until quiet.
        while (destroyQueue.Count > 0)
        {
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            for (int i = 0; i < destroyBatch.Count; i++) DestroyObjectNow(destroyBatch[i]);
            destroyBatch.Clear();
        }
        objects.RemoveAll(static o => o.IsDestroyed);
        for (int p = 0; p < phaseLists.Length; p++) phaseLists[p].RemoveAll(static c => c.IsDestroyed);
    }

    private void DestroyObjectNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyObjectNow(obj.Transform.GetChild(i).GameObject);
        // Index loop: an OnDestroy may add a component to its own object, which must go too.
        for (int i = 0; i < obj.Components.Count; i++) FinishComponent(obj.Components[i]);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParentForDestroy();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        FinishComponent(c);
        c.GameObject.RemoveComponent(c);
        for (int p = 0; p < phaseLists.Length; p++) phaseLists[p].Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.ReceivedEnable) DisableComponent(c);
        if (c.Awoken) RunGuarded(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        Scheduler.Cancel(c, null);
        Sequences.StopAll(c);
    }

    /// <summary>Destroys everything, survivors included (the end of a run).</summary>
    public void Shutdown()
    {
        foreach (var o in objects) Destroy(o);
        RemoveDestroyed();
        Audio.StopAll();
        Http.Shutdown();
        // A clean end of the run keeps pending writes, as the platform's store always has;
        // a crash keeps only what the last explicit save made durable.
        Settings.Flush();
    }
}

public sealed class ComponentFaultException : Exception
{
    public ComponentFaultException(string where, Exception inner) : base($"Fault in {where}: {inner.Message}", inner) { }
}
