/*
 * Holds the state of one scene object and tells the runtime when that state changes, while the
 * runtime owns the frame, the searches and the destruction. Attaching binds a new component to
 * this object, lists it and hands it to the runtime, which may wake it at once. Activity is kept
 * as the object's own switch plus a cached effective flag that also depends on the ancestors. A
 * change of switch or parent recomputes that flag down the subtree, and each flip makes the
 * runtime enable or disable the components there.
 */
namespace Touchline.Platform;

/// <summary>A scene object: a name, a tag, an active flag, a place in the hierarchy and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private string name;

    internal GameObject(GameRuntime runtime, string name, Transform? parent, bool active)
    {
        Runtime = runtime;
        this.name = name;
        Transform = new Transform(this);
        activeSelf = active;
        Id = runtime.NextObjectId();
        if (parent != null) Transform.SetParent(parent, false);
        // Set directly, with no activation callback: the object has no components yet that could
        // need waking.
        activeInHierarchy = ComputeActiveInHierarchy();
        runtime.Register(this);
    }

    public GameRuntime Runtime { get; }
    public Transform Transform { get; }
    /// <summary>Creation order; finds and tie-breaks use it.</summary>
    public long Id { get; }
    public string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set as soon as destruction is asked for, which hides the object from the runtime's finds;
    /// IsDestroyed follows only after its components have been finished.
    /// </summary>
    internal bool DestroyRequested { get; set; }
    /// <summary>Whether the object has been marked to survive scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        // Binding and listing come first because OnComponentAdded reads the component's object and
        // may run Awake before it returns, and that Awake may look up its siblings or itself.
        component.Bind(this, Runtime.NextComponentId());
        components.Add(component);
        Runtime.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        // Attach order decides which match wins. A component whose destruction is only requested
        // is still returned until it is finished.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends to the list without clearing it, so callers can gather from several objects.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        // Index loops over the children: a foreach over the read-only list boxes its enumerator.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy) GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search begins with this object itself and ignores active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>
    /// Trusts the parent's cached flag, so a parent must be refreshed before its children. With the
    /// parent off, a child whose own switch is on yields false; switching the parent on turns it
    /// true without touching the child's switch.
    /// </summary>
    private bool ComputeActiveInHierarchy() =>
        activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy);

    /// <summary>Recomputes the effective active state of this subtree and raises the transitions.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now != activeInHierarchy)
        {
            // Stored before the callbacks, since OnObjectActivated checks this flag before each
            // component and stops if an Awake has switched the object off again.
            activeInHierarchy = now;
            if (now) Runtime.OnObjectActivated(this);
            else Runtime.OnObjectDeactivated(this);
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => $"{Name} ({Tag})";
}
