using System.Collections;

namespace Touchline.Platform;

/// <summary>
/// A behaviour on a scene object. Override the lifecycle methods that the behaviour needs; the
/// runtime calls only the ones a class overrides.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private GameObject? gameObject;
    /// <summary>What starting a sequence that ends in its first step hands back (one per component, always finished).</summary>
    internal Sequence? EndedAtOnce;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public GameRuntime Runtime => GameObject.Runtime;
    /// <summary>Creation order across the runtime; phases run components in this order.</summary>
    public long Id { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null) Runtime.OnComponentEnabledChanged(this);
        }
    }

    public bool IsDestroyed { get; internal set; }
    /// <summary>Asked to be destroyed at the end of this frame; its sequences and delayed calls are already gone.</summary>
    internal bool DestroyRequested { get; set; }
    /// <summary>Entries of this component waiting in the scheduler (lets scheduling skip the search when there are none).</summary>
    internal int PendingCalls;
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool ReceivedEnable { get; set; }

    /// <summary>Enabled, on an active object, awake and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && Awoken && !IsDestroyed && gameObject != null && gameObject.ActiveInHierarchy;

    internal bool RunsUpdates => Started && IsActiveAndEnabled;

    internal void Bind(GameObject owner, long id)
    {
        gameObject = owner;
        Id = id;
    }

    // Services of the runtime that owns this component.
    public GameTime Time => Runtime.Time;
    public InputState Input => Runtime.Input;
    public PhysicsWorld Physics => Runtime.Physics;
    public SettingsStore Settings => Runtime.Settings;
    public AudioSystem Audio => Runtime.Audio;
    public ImmediateGui Gui => Runtime.Gui;
    public ScreenInfo Screen => Runtime.Screen;
    public SceneManager Scenes => Runtime.Scenes;
    public GameRandom Random => Runtime.Random;
    public DiagnosticLog Log => Runtime.Log;
    public HttpService Http => Runtime.Http;
    public AppServices App => Runtime.App;

    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    // Lifecycle, in the order the runtime calls them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    /// <summary>Runtime-internal phase right after input is read (on-screen controls).</summary>
    internal virtual void PreFrame() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    /// <summary>Runtime-internal phase between the timed sequences and LateUpdate (animation sampling).</summary>
    internal virtual void Animate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Physics callbacks, raised after each physics step.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called by a UI clickable area on the same object when a press and its release land on it.</summary>
    protected internal virtual void OnClick() { }

    // Delayed calls and timed sequences, counted in game time.
    public void Invoke(Action method, float seconds) => Runtime.Scheduler.Schedule(this, method, seconds);
    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);
    public void CancelInvoke(Action method) => Runtime.Scheduler.Cancel(this, method);
    public bool IsInvoking(Action method) => Runtime.Scheduler.IsScheduled(this, method);

    public Sequence? StartSequence(IEnumerator<Wait> routine) => Runtime.Sequences.Start(this, routine);
    public Sequence? StartSequence(IEnumerable<Wait> routine) => Runtime.Sequences.Start(this, routine.GetEnumerator());
    /// <summary>Starts a timed sequence without a handle (it ends by itself or with its object); nothing is allocated for it.</summary>
    public void StartDetachedSequence(IEnumerator<Wait> routine) => Runtime.Sequences.StartDetached(this, routine);
    public void StopSequence(Sequence? sequence) { if (sequence != null) Runtime.Sequences.Stop(sequence); }
    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public void Destroy(GameObject target) => Runtime.Destroy(target);
    public void Destroy(Component target) => Runtime.Destroy(target);

    public GameObject? FindObject(string exactName) => Runtime.Find(exactName);
    public GameObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
}
