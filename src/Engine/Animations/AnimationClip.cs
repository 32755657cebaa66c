using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Animations;

/// <summary>What a clip does at its end. Default defers to the playing component (which plays once).</summary>
public enum WrapMode
{
    Default,
    /// <summary>Plays to the end and stops there.</summary>
    Once,
    Loop,
    /// <summary>Forward, then backwards, for ever.</summary>
    PingPong,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever,
    /// <summary>Same as <see cref="Once"/>.</summary>
    Clamp = Once,
}

/// <summary>The transform value a track animates.</summary>
public enum TrackProperty
{
    LocalPosition,
    /// <summary>Local rotation as Euler angles in degrees.</summary>
    LocalEulerAngles,
    LocalScale,
}

/// <summary>One animated value of one object below the animated root: curves per axis; an axis without a curve keeps its value.</summary>
public sealed class AnimationTrack
{
    /// <summary>Slash-separated names from the animated root ("" for the root itself).</summary>
    public string Path { get; }
    public TrackProperty Property { get; }
    public AnimationCurve X { get; }
    public AnimationCurve Y { get; }
    public AnimationCurve Z { get; }
    // A track with a curve on every axis never shows the value read, and reading angles is costly.
    readonly bool everyAxis;

    public AnimationTrack(string path, TrackProperty property, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        Path = path ?? string.Empty;
        Property = property;
        X = x; Y = y; Z = z;
        everyAxis = x != null && y != null && z != null;
    }

    public float EndTime => MathF.Max(X?.EndTime ?? 0f, MathF.Max(Y?.EndTime ?? 0f, Z?.EndTime ?? 0f));

    /// <summary>The value at a time over the value the transform has now (for axes without a curve).</summary>
    public Vector3 Evaluate(Transform target, float time)
    {
        var v = everyAxis ? default : Read(target, Property);
        if (X != null) v.X = X.Evaluate(time);
        if (Y != null) v.Y = Y.Evaluate(time);
        if (Z != null) v.Z = Z.Evaluate(time);
        return v;
    }

    public static Vector3 Read(Transform t, TrackProperty property) => property switch
    {
        TrackProperty.LocalPosition => t.LocalPosition,
        TrackProperty.LocalEulerAngles => t.LocalEulerAngles,
        _ => t.LocalScale,
    };

    public static void Write(Transform t, TrackProperty property, Vector3 value)
    {
        switch (property)
        {
            case TrackProperty.LocalPosition: t.LocalPosition = value; break;
            case TrackProperty.LocalEulerAngles: t.LocalEulerAngles = value; break;
            default: t.LocalScale = value; break;
        }
    }
}

/// <summary>
/// A named keyframe animation of transforms below a root, authored in code:
/// <c>new AnimationClip("Jump", WrapMode.Once).AddKeys("Body", TrackProperty.LocalPosition, (0, Vector3.Zero), (0.3f, Vector3.UnitY), (0.6f, Vector3.Zero))</c>.
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = new();
    float? length;
    /// <summary>The time of the last key of any track, worked out once per added track (clips play every frame).</summary>
    float? lastKey;

    public string Name { get; }
    public WrapMode WrapMode { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    internal List<AnimationTrack> TrackList => tracks;

    /// <summary>Seconds: as set, else the time of the last key.</summary>
    public float Length
    {
        get
        {
            if (length.HasValue) return length.Value;
            if (lastKey.HasValue) return lastKey.Value;
            float end = 0f;
            for (int i = 0; i < tracks.Count; i++) end = MathF.Max(end, tracks[i].EndTime);
            lastKey = end;
            return end;
        }
        set => length = Math.Max(0f, value);
    }

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Default)
    {
        Name = name;
        WrapMode = wrapMode;
    }

    public AnimationClip AddTrack(string path, TrackProperty property, AnimationCurve x, AnimationCurve y = null, AnimationCurve z = null)
    {
        tracks.Add(new AnimationTrack(path, property, x, y, z));
        lastKey = null;
        return this;
    }

    /// <summary>A track on all three axes through (time, value) keys, straight or smooth between them.</summary>
    public AnimationClip AddKeys(string path, TrackProperty property, params (float Time, Vector3 Value)[] keys) =>
        AddKeys(path, property, smooth: false, keys);

    public AnimationClip AddKeys(string path, TrackProperty property, bool smooth, params (float Time, Vector3 Value)[] keys)
    {
        var xs = new (float, float)[keys.Length];
        var ys = new (float, float)[keys.Length];
        var zs = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            xs[i] = (keys[i].Time, keys[i].Value.X);
            ys[i] = (keys[i].Time, keys[i].Value.Y);
            zs[i] = (keys[i].Time, keys[i].Value.Z);
        }
        return smooth
            ? AddTrack(path, property, AnimationCurve.Smooth(xs), AnimationCurve.Smooth(ys), AnimationCurve.Smooth(zs))
            : AddTrack(path, property, AnimationCurve.Linear(xs), AnimationCurve.Linear(ys), AnimationCurve.Linear(zs));
    }

    /// <summary>The clip time shown at a play time under a wrap mode (Default counts as Once).</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                // The remainder of a time already inside the clip is the time itself.
                if (time >= 0f && time < length) return time;
                float t = time % length;
                return t < 0 ? t + length : t;
            case WrapMode.PingPong:
                float p = time >= 0f && time < 2f * length ? time : time % (2f * length);
                if (p < 0) p += 2f * length;
                return p <= length ? p : 2f * length - p;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }
}

/// <summary>Finds (once) and keeps the transforms a component's clips animate below its root.</summary>
internal sealed class ClipBinding
{
    readonly Transform root;
    readonly Dictionary<AnimationTrack, Transform> targets = new();
    // The targets of the clip sampled last, track by track: a playing clip is sampled every frame without lookups.
    AnimationClip sampledClip;
    Transform[] sampledTargets = [];
    int sampledCount;

    public ClipBinding(Transform root) => this.root = root;

    public Transform Resolve(AnimationTrack track)
    {
        if (targets.TryGetValue(track, out var t) && (t == null || t.IsAlive())) return t;
        t = track.Path.Length == 0 ? root : root.Find(track.Path);
        targets[track] = t;
        return t;
    }

    /// <summary>Shows the clip at a clip time (already wrapped).</summary>
    public void Sample(AnimationClip clip, float clipTime)
    {
        var tracks = clip.TrackList;
        if (clip != sampledClip || sampledCount != tracks.Count) Bind(clip);
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = sampledTargets[i];
            if (target == null) continue;
            if (target.SceneObject.IsDestroyed) target = sampledTargets[i] = Resolve(tracks[i]);
            if (target == null) continue;
            AnimationTrack.Write(target, tracks[i].Property, tracks[i].Evaluate(target, clipTime));
        }
    }

    void Bind(AnimationClip clip)
    {
        var tracks = clip.TrackList;
        // Grown only: a component that switches clips every frame allocates nothing.
        if (sampledTargets.Length < tracks.Count) sampledTargets = new Transform[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) sampledTargets[i] = Resolve(tracks[i]);
        sampledClip = clip;
        sampledCount = tracks.Count;
    }
}
