namespace Touchline.Platform;

/// <summary>The scene's objects: creating, finding and destroying them.</summary>
public sealed partial class GameRuntime
{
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
}
