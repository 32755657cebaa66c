namespace TowerRun.Engine.Animations;

/// <summary>
/// A move from one animator state to another: on a trigger, at an exit time (share of the state's length), or on
/// a trigger once the exit time is reached; the states cross-fade over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to, string trigger, float? exitTime, float duration)
    {
        To = to ?? throw new ArgumentNullException(nameof(to));
        Trigger = trigger;
        // A transition needs a reason to happen: without a trigger it waits for the end of the state.
        ExitTime = exitTime ?? (trigger == null ? 1f : null);
        Duration = Math.Max(0f, duration);
    }

    public string To { get; }
    public string Trigger { get; }
    public float? ExitTime { get; }
    public float Duration { get; }
}

/// <summary>A state of an animator layer: a clip played at a speed, looping or holding its last pose.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name, AnimationClip clip, bool? loop = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Clip = clip;
        Loop = loop ?? clip is { WrapMode: WrapMode.Loop or WrapMode.PingPong };
    }

    public string Name { get; }
    /// <summary>May be null: an empty state that shows nothing.</summary>
    public AnimationClip Clip { get; }
    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    public float Length => Clip?.Length ?? 0f;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState AddTransition(string to, string trigger = null, float? exitTime = null, float duration = 0.1f)
    {
        transitions.Add(new AnimatorTransition(to, trigger, exitTime, duration));
        return this;
    }
}

/// <summary>A layer of states; the first state added is where the layer starts. Later layers override earlier ones.</summary>
public sealed class AnimatorLayer
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();

    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public AnimatorState DefaultState => states.Count > 0 ? states[0] : null;

    public AnimatorState AddState(string name, AnimationClip clip, bool? loop = null)
    {
        if (Find(name) != null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip, loop);
        states.Add(s);
        return s;
    }

    /// <summary>A transition taken from whatever state plays when its trigger is set.</summary>
    public AnimatorLayer AddAnyStateTransition(string to, string trigger, float duration = 0.1f)
    {
        anyState.Add(new AnimatorTransition(to, trigger ?? throw new ArgumentNullException(nameof(trigger)), null, duration));
        return this;
    }

    public AnimatorState Find(string name)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return states[i];
        return null;
    }
}

/// <summary>The state machine an <see cref="Animator"/> runs; one controller can serve many animators.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        layers.Add(l);
        return l;
    }
}
