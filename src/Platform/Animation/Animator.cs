namespace Touchline.Platform;

/// <summary>How a transition compares a float parameter with its threshold.</summary>
public enum FloatTest { Greater, Less }

/// <summary>One condition of a transition: a named float parameter above or below a threshold.</summary>
public readonly record struct FloatCondition(string Parameter, FloatTest Test, float Threshold);

/// <summary>A state of a state machine: its name and the clip (on the object's animation player) it plays, if any.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, string? clip, int index) { Name = name; Clip = clip; Index = index; }
    public string Name { get; }
    public string? Clip { get; }
    internal int Index { get; }
}

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is null) to another, taken
/// when every condition holds. A transition from any state is not taken into the state it leads to.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, FloatCondition[] conditions)
    {
        From = from;
        To = to;
        Conditions = conditions;
    }

    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<FloatCondition> Conditions { get; }
}

/// <summary>
/// The shape of a parameter-driven state machine, shared by every object that uses it: states, a
/// default state, and transitions that react to named float parameters. Built once with a scene.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    /// <summary>The state an animator starts in: the first one added.</summary>
    public AnimatorState? DefaultState => states.Count > 0 ? states[0] : null;

    public AnimatorState AddState(string name, string? clip = null)
    {
        var state = new AnimatorState(name, clip, states.Count);
        states.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Adds a transition; transitions are tested in the order they were added, the first that holds is taken.</summary>
    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, params FloatCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, conditions);
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// A parameter-driven animation state machine on an object: named float parameters (0 until set)
/// that components write, and a controller whose transitions react to them once per frame. Entering
/// a state plays its clip on the object's animation player, if it has one. Setting and reading a
/// parameter costs a lookup and no allocation once the parameter exists.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> slots = new(StringComparer.Ordinal);
    private float[] values = new float[4];
    private AnimatorController? controller;
    private int[][] transitionSlots = Array.Empty<int[]>();
    private int resolvedTransitions = -1;
    private Animation? player;
    private bool enteredClip;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Current = value?.DefaultState;
            StateTime = 0f;
            enteredClip = false;
            resolvedTransitions = -1;
        }
    }

    /// <summary>The state the machine is in (null without a controller).</summary>
    public AnimatorState? Current { get; private set; }
    /// <summary>Seconds of game time since the current state was entered.</summary>
    public float StateTime { get; private set; }

    public bool IsInState(string name) => Current != null && Current.Name == name;

    public void SetFloat(string name, float value)
    {
        int slot = SlotOf(name); // may grow the array, so before reading it
        values[slot] = value;
    }

    public float GetFloat(string name) => slots.TryGetValue(name, out int slot) ? values[slot] : 0f;

    /// <summary>Every parameter set so far or read by the controller's transitions, with its value.</summary>
    public IReadOnlyDictionary<string, float> Parameters
    {
        get
        {
            var all = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var (k, slot) in slots) all[k] = values[slot];
            return all;
        }
    }

    private int SlotOf(string name)
    {
        if (slots.TryGetValue(name, out int slot)) return slot;
        slot = slots.Count;
        slots[name] = slot;
        if (slot >= values.Length) Array.Resize(ref values, values.Length * 2);
        return slot;
    }

    /// <summary>Binds each transition's conditions to this animator's parameter slots (again only when the controller grew).</summary>
    private void Resolve()
    {
        var transitions = controller!.Transitions;
        if (resolvedTransitions == transitions.Count) return;
        transitionSlots = new int[transitions.Count][];
        for (int i = 0; i < transitions.Count; i++)
        {
            var conditions = transitions[i].Conditions;
            var bound = new int[conditions.Count];
            for (int c = 0; c < bound.Length; c++) bound[c] = SlotOf(conditions[c].Parameter);
            transitionSlots[i] = bound;
        }
        resolvedTransitions = transitions.Count;
    }

    protected internal override void Start() => player = GetComponent<Animation>();

    internal override void Animate()
    {
        if (controller == null || Current == null) return;
        Resolve();
        if (!enteredClip) { enteredClip = true; PlayClip(Current); }
        StateTime += Time.DeltaTime;
        var transitions = controller.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != null ? t.From != Current : t.To == Current) continue;
            if (!Holds(t, transitionSlots[i])) continue;
            Current = t.To;
            StateTime = 0f;
            PlayClip(Current);
            break;
        }
    }

    private bool Holds(AnimatorTransition t, int[] bound)
    {
        var conditions = t.Conditions;
        for (int c = 0; c < bound.Length; c++)
        {
            float v = values[bound[c]];
            var cond = conditions[c];
            if (cond.Test == FloatTest.Greater ? !(v > cond.Threshold) : !(v < cond.Threshold)) return false;
        }
        return true;
    }

    private void PlayClip(AnimatorState state)
    {
        if (state.Clip != null) player?.Play(state.Clip);
    }
}
