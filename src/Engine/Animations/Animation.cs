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
/// </summary>
public sealed class Animation : Component
{
    readonly List<AnimationState> states = new();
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
        var state = this[name];
        if (state == null)
        {
            App.Log.Warning($"Animation on '{SceneObject.Name}' has no clip '{name}'.");
            return false;
        }
        for (int i = 0; i < states.Count; i++)
            if (states[i] != state && states[i].Enabled) Rewind(states[i]);
        if (!state.Enabled) state.Time = 0f;
        state.Enabled = true;
        Binding.Sample(state.Clip, ClipTime(state));
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the objects keep the pose they show.</summary>
    public void Stop()
    {
        for (int i = 0; i < states.Count; i++) Rewind(states[i]);
    }

    public void Stop(string name)
    {
        var state = this[name];
        if (state != null) Rewind(state);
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

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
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
            Binding.Sample(s.Clip, ClipTime(s));
            if (mode == WrapMode.Once && (s.Time >= length || s.Time < 0f)) Rewind(s);
        }
    }

    string FindName(AnimationClip clip)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].Clip == clip) return states[i].Name;
        AddClip(clip);
        return clip.Name;
    }
}
