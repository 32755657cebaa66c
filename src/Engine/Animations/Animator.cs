/*
 * Each frame OnFrame advances the layers' clocks, lets each layer take at most one transition,
 * then Apply writes the resulting poses to the transforms. Play and CrossFade go through Start,
 * which switches a layer and applies the poses at once instead of waiting for the next frame.
 * Layers are handled in index order and share one trigger set, so an earlier layer can use up a
 * trigger before a later one looks for it. Where two layers animate the same value, the later
 * layer writes over the earlier.
 */
using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Animations;

/// <summary>What an animator layer plays now.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object and the objects below: each layer plays one state, moves on by
/// triggers and exit times and cross-fades between states. Disabled, it holds its pose.
/// </summary>
public sealed class Animator : Component, IFrameHook
{
    struct PoseEntry
    {
        public Transform Target;
        public TrackProperty Property;
        public Vector3 Value;
    }

    /// <summary>
    /// A layer's playback. Times are in seconds and are not wrapped, so a looping state's time
    /// keeps growing; StateTime wraps it only for sampling.
    /// </summary>
    sealed class LayerRun
    {
        public AnimatorState Current;
        public float Time;
        /// <summary>
        /// Non-null only during a fade; setting it to null is what ends one, and the other fade
        /// fields then no longer count.
        /// </summary>
        public AnimatorState Previous;
        public float PreviousTime;
        public float FadeDuration;
        public float FadeElapsed;
    }

    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch list reused for each layer within Apply; it carries nothing from one frame to the
    /// next.
    /// </summary>
    readonly List<PoseEntry> fadePose = new();
    LayerRun[] layers = Array.Empty<LayerRun>();
    AnimatorController controller;
    ClipBinding binding;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Plays on real time, so it moves while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>
    /// Setting a controller, even the same one, drops pending triggers and fades and puts each
    /// layer at time 0 of its default state. No pose is written until the next OnFrame or Start.
    /// </summary>
    public AnimatorController Controller
    {
        get => controller;
        set
        {
            controller = value;
            binding = null;
            triggers.Clear();
            int n = value?.Layers.Count ?? 0;
            layers = new LayerRun[n];
            for (int i = 0; i < n; i++) layers[i] = new LayerRun { Current = value.Layers[i].DefaultState };
        }
    }

    ClipBinding Binding => binding ??= new ClipBinding(Transform);

    /// <summary>Plays a state on a layer at once. Without a time, a state that already plays carries on; others start at 0.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity) =>
        Start(stateName, layer, normalizedTime, fade: 0f);

    /// <summary>Moves to a state, blending from the current pose over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = float.NegativeInfinity) =>
        Start(stateName, layer, normalizedTime, Math.Max(0f, duration));

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)layer >= (uint)layers.Length || layers[layer].Current == null) return default;
        var run = layers[layer];
        var s = run.Current;
        // The normalized time counts loops: 5 seconds into a 2 second state gives 2.5.
        return new AnimatorStateInfo(s.Name, s.Length > 0f ? run.Time / s.Length : 0f, s.Length, s.Loop);
    }

    public bool IsInState(string name, int layer = 0) => GetCurrentState(layer).Name == name;

    public bool IsInTransition(int layer = 0) =>
        (uint)layer < (uint)layers.Length && layers[layer].Previous != null;

    public bool HasState(string name, int layer = 0) =>
        controller != null && (uint)layer < (uint)controller.Layers.Count && controller.Layers[layer].Find(name) != null;

    void Start(string stateName, int layer, float normalizedTime, float fade)
    {
        if (controller == null || (uint)layer >= (uint)layers.Length)
        {
            App.Log.Warning($"Animator on '{SceneObject.Name}' has no layer {layer} to play '{stateName}'.");
            return;
        }
        var state = controller.Layers[layer].Find(stateName);
        if (state == null)
        {
            App.Log.Warning($"Animator on '{SceneObject.Name}' has no state '{stateName}'.");
            return;
        }
        var run = layers[layer];
        // Negative infinity stands for "no time given". Only then does a state that already plays
        // keep its clock; an explicit 0 restarts it.
        bool keepTime = float.IsNegativeInfinity(normalizedTime) && run.Current == state;
        float time = keepTime ? run.Time : float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * state.Length;
        Switch(run, state, time, fade);
        Apply();
    }

    /// <summary>
    /// Fades only between two different states. Switching to the current state, or with no fade,
    /// cuts off a fade in progress.
    /// </summary>
    static void Switch(LayerRun run, AnimatorState to, float time, float fade)
    {
        if (fade > 0f && run.Current != null && run.Current != to)
        {
            run.Previous = run.Current;
            run.PreviousTime = run.Time;
            run.FadeDuration = fade;
            run.FadeElapsed = 0f;
        }
        else run.Previous = null;
        run.Current = to;
        run.Time = time;
    }

    public void OnFrame()
    {
        if (controller == null) return;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        for (int i = 0; i < layers.Length; i++)
        {
            var run = layers[i];
            if (run.Current == null) continue;
            run.Time += dt * run.Current.Speed;
            if (run.Previous != null)
            {
                run.PreviousTime += dt * run.Previous.Speed;
                // Fade time includes the animator's Speed but not the states' own: at Speed 2 a
                // 0.3 second fade takes 0.15 seconds.
                run.FadeElapsed += dt;
                if (run.FadeElapsed >= run.FadeDuration) run.Previous = null;
            }
            TakeTransition(controller.Layers[i], run);
        }
        Apply();
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and within each list the first that
    /// succeeds wins, so list order is priority.
    /// </summary>
    void TakeTransition(AnimatorLayer layer, LayerRun run)
    {
        var any = layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
            if (triggers.Contains(any[i].Trigger) && Go(layer, run, any[i])) return;

        var own = run.Current.Transitions;
        // A state without length counts as finished, so exit times up to 1 pass immediately.
        float normalized = run.Current.Length > 0f ? run.Time / run.Current.Length : 1f;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.ExitTime is float exit && normalized < exit) continue;
            if (t.Trigger != null && !triggers.Contains(t.Trigger)) continue;
            if (Go(layer, run, t)) return;
        }
    }

    bool Go(AnimatorLayer layer, LayerRun run, AnimatorTransition t)
    {
        var to = layer.Find(t.To);
        // The trigger is used up even when the target state is missing; the false result then lets
        // the caller try further transitions.
        if (t.Trigger != null) triggers.Remove(t.Trigger);
        if (to == null)
        {
            App.Log.Warning($"Animator on '{SceneObject.Name}': transition to missing state '{t.To}'.");
            return false;
        }
        Switch(run, to, 0f, t.Duration);
        return true;
    }

    // Shows every layer: a fading layer blends the previous state's pose into the current one.
    void Apply()
    {
        var b = Binding;
        for (int i = 0; i < layers.Length; i++)
        {
            var run = layers[i];
            if (run.Current?.Clip == null) continue;
            fadePose.Clear();
            // Must run before the current clip is sampled: axes without a curve are read from the
            // transform, which Sample would already have changed.
            if (run.Previous?.Clip != null) Capture(b, run.Previous, run.PreviousTime);
            b.Sample(run.Current.Clip, StateTime(run.Current, run.Time));
            if (fadePose.Count == 0) continue;
            float w = run.FadeDuration > 0f ? Math.Clamp(run.FadeElapsed / run.FadeDuration, 0f, 1f) : 1f;
            for (int k = 0; k < fadePose.Count; k++) Blend(fadePose[k], w);
        }
    }

    void Capture(ClipBinding b, AnimatorState state, float time)
    {
        float clipTime = StateTime(state, time);
        var tracks = state.Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = b.Resolve(tracks[i]);
            if (target == null) continue;
            fadePose.Add(new PoseEntry { Target = target, Property = tracks[i].Property, Value = tracks[i].Evaluate(target, clipTime) });
        }
    }

    /// <summary>
    /// The transform already holds the incoming pose, so weight 0 gives the old value and 1 leaves
    /// the new. From 4 to 8 at 0.25 gives 5. Angles go through quaternions to turn the short way,
    /// from 350 to 10 degrees across 0.
    /// </summary>
    static void Blend(PoseEntry from, float w)
    {
        if (from.Property == TrackProperty.LocalEulerAngles)
        {
            from.Target.LocalRotation = Quaternion.Slerp(MathUtil.Euler(from.Value), from.Target.LocalRotation, w);
            return;
        }
        var now = AnimationTrack.Read(from.Target, from.Property);
        AnimationTrack.Write(from.Target, from.Property, Vector3.Lerp(from.Value, now, w));
    }

    /// <summary>
    /// The state decides whether to loop; the clip's wrap mode only chooses ping-pong for a looping
    /// state. At 1.25 seconds with length 1, a loop shows 0.25, ping-pong 0.75 and a non-looping
    /// state holds 1.
    /// </summary>
    static float StateTime(AnimatorState s, float time) =>
        AnimationClip.WrapTime(time, s.Length, s.Loop ? (s.Clip.WrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop) : WrapMode.Once);
}
