using System.Reflection;

namespace Touchline.Platform;

/// <summary>The components' lifecycle: Awake, OnEnable, Start, OnDisable, OnDestroy, and faults in them.</summary>
public sealed partial class GameRuntime
{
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
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(declared))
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
        Log.Write($"Fault in {where}: {ex}");
        // The whole story goes to the log; the terminal hears of the first few only, in one line each,
        // so a fault repeated every frame cannot bury everything else.
        if (++faultsReported <= FaultsToTell) Log.Notice($"Fault in {where}: {ex.GetType().Name}: {ex.Message} (details in the log)");
        if (RethrowComponentFaults) throw new ComponentFaultException(where, ex);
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
}
