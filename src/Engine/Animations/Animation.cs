using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Animations;

/// <summary>A clip in an <see cref="Animation"/> component: its play time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }
    /// <summary>Seconds played.</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>As the clip says unless changed here; Default defers to the component.</summary>
    public WrapMode WrapMode { get; set; }
    /// <summary>Playing: advanced and shown each frame.</summary>
    public bool Enabled { get; set; }
    public float Length => Clip.Length;

    /// <summary>Time as a share of the length (above 1 after looping).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }
}

/// <summary>
/// Plays clips by name on its object and the objects below (the classic clip player): one clip at a time,
/// each with its wrap mode; <see cref="Sample"/> shows the playing clips at their current times at once.
/// <see cref="CrossFade"/> moves to a clip while blending out of what was shown.
/// </summary>
public sealed class Animation : Component, IFrameHook
{
    // One animated value as it was shown when the fade began, or as the clip fading out shows it now.
    struct FadePose
    {
        public Transform Target;
        public TrackProperty Property;
        public Vector3 Value;
    }

    readonly List<AnimationState> states = new();
    readonly List<AnimationState> fadingOut = new();
    readonly List<FadePose> startPose = new();
    readonly List<FadePose> outPose = new();
    AnimationState fadingIn;
    float fadeLength, fadeElapsed;
    ClipBinding binding;

    /// <summary>The clip <see cref="Play()"/> plays (and that plays when the component is enabled, with <see cref="PlayAutomatically"/>).</summary>
    public AnimationClip Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    /// <summary>Used by clips whose wrap mode is Default; Default here means Once.</summary>
    public WrapMode WrapMode { get; set; }

    ClipBinding Binding => binding ??= new ClipBinding(Transform);

    public IReadOnlyList<AnimationState> States => states;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState this[string name]
    {
        get
        {
            for (int i = 0; i < states.Count; i++) if (states[i].Name == name) return states[i];
            return null;
        }
    }

    /// <summary>Adds a clip under its own name or another; the first clip added becomes <see cref="Clip"/>.</summary>
    public void AddClip(AnimationClip clip, string name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) { states.RemoveAt(i); break; }
        states.Add(new AnimationState(name, clip));
        Clip ??= clip;
    }

    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < states.Count; i++) if (states[i].Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name]?.Enabled == true;

    protected internal override void OnEnabled()
    {
        if (PlayAutomatically && Clip != null) Play();
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip != null && Play(FindName(Clip));

    /// <summary>Plays a clip by name and stops the others; a clip that is already playing carries on. False when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = Find(name);
        if (state == null) return false;
        EndFade();
        for (int i = 0; i < states.Count; i++)
            if (states[i] != state && states[i].Enabled) Rewind(states[i]);
        if (!state.Enabled) state.Time = 0f;
        state.Enabled = true;
        Binding.Sample(state.Clip, ClipTime(state));
        return true;
    }

    /// <summary>
    /// Plays a clip by name, blending from the pose shown now to the clip's over <paramref name="fadeLength"/>
    /// seconds; the clips that were playing go on during the fade and stop at its end. A clip that already plays
    /// carries on. False when there is no such clip.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (fadeLength <= 0f) return Play(name);
        var state = Find(name);
        if (state == null) return false;
        // A fade cut short blends on from the mixed pose it shows, so nothing jumps.
        bool interrupted = IsFading;
        EndFade();
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i] == state || !states[i].Enabled) continue;
            if (interrupted) Rewind(states[i]);
            else fadingOut.Add(states[i]);
        }
        // Nothing plays to blend from: blend from the still pose the clip's objects show now.
        if (fadingOut.Count == 0) Capture(state, useClip: false, startPose);
        if (!state.Enabled) state.Time = 0f;
        state.Enabled = true;
        fadingIn = state;
        this.fadeLength = fadeLength;
        fadeElapsed = 0f;
        return true;
    }

    /// <summary>A cross-fade is blending two poses.</summary>
    public bool IsFading => fadingIn != null;

    AnimationState Find(string name)
    {
        var state = this[name];
        if (state == null) App.Log.Warning($"Animation on '{SceneObject.Name}' has no clip '{name}'.");
        return state;
    }

    void EndFade()
    {
        for (int i = 0; i < fadingOut.Count; i++) Rewind(fadingOut[i]);
        fadingOut.Clear();
        startPose.Clear();
        fadingIn = null;
    }

    // The values a state's tracks show: the clip's at its time, or (useClip false) what the objects show now.
    void Capture(AnimationState state, bool useClip, List<FadePose> into)
    {
        var tracks = state.Clip.Tracks;
        float time = ClipTime(state);
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = Binding.Resolve(tracks[i]);
            if (target == null) continue;
            var value = useClip ? tracks[i].Evaluate(target, time) : AnimationTrack.Read(target, tracks[i].Property);
            into.Add(new FadePose { Target = target, Property = tracks[i].Property, Value = value });
        }
    }

    // Shows the fade: the pose faded out of, then the incoming clip over it by the weight of the time faded.
    void SampleFade()
    {
        outPose.Clear();
        for (int i = 0; i < fadingOut.Count; i++)
            if (fadingOut[i].Enabled) Capture(fadingOut[i], useClip: true, outPose);
        var from = fadingOut.Count > 0 ? outPose : startPose;
        if (fadingIn.Enabled) Binding.Sample(fadingIn.Clip, ClipTime(fadingIn));
        float w = MathUtil.Clamp01(fadeElapsed / fadeLength);
        for (int i = 0; i < from.Count; i++)
        {
            var p = from[i];
            if (p.Property == TrackProperty.LocalEulerAngles)
                p.Target.LocalRotation = Quaternion.Slerp(MathUtil.Euler(p.Value), p.Target.LocalRotation, w);
            else
                AnimationTrack.Write(p.Target, p.Property, Vector3.Lerp(p.Value, AnimationTrack.Read(p.Target, p.Property), w));
        }
    }

    /// <summary>Stops every clip and rewinds it; the objects keep the pose they show.</summary>
    public void Stop()
    {
        EndFade();
        for (int i = 0; i < states.Count; i++) Rewind(states[i]);
    }

    public void Stop(string name)
    {
        var state = this[name];
        if (state == null) return;
        if (state == fadingIn) EndFade();
        Rewind(state);
    }

    static void Rewind(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0f;
    }

    /// <summary>Shows every playing clip at its current time now.</summary>
    public void Sample()
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Enabled) Binding.Sample(states[i].Clip, ClipTime(states[i]));
    }

    WrapMode EffectiveWrap(AnimationState s)
    {
        var mode = s.WrapMode == WrapMode.Default ? WrapMode : s.WrapMode;
        return mode == WrapMode.Default ? WrapMode.Once : mode;
    }

    float ClipTime(AnimationState s) => AnimationClip.WrapTime(s.Time, s.Length, EffectiveWrap(s));

    public void OnFrame()
    {
        float dt = Time.DeltaTime;
        bool fading = fadingIn != null;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            var mode = EffectiveWrap(s);
            float length = s.Length;
            // Loops keep their clock short; the wrapped time shows the same pose.
            if (mode == WrapMode.Loop && length > 0f && s.Time >= length) s.Time %= length;
            else if (mode == WrapMode.PingPong && length > 0f && s.Time >= 2f * length) s.Time %= 2f * length;
            if (!fading) Binding.Sample(s.Clip, AnimationClip.WrapTime(s.Time, length, mode));
        }
        if (fading)
        {
            fadeElapsed += dt;
            SampleFade();
            if (fadeElapsed >= fadeLength) EndFade();
        }
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled && EffectiveWrap(s) == WrapMode.Once && (s.Time >= s.Length || s.Time < 0f)) Rewind(s);
        }
    }

    string FindName(AnimationClip clip)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Clip == clip) return states[i].Name;
        AddClip(clip);
        return clip.Name;
    }
}
