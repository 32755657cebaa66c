using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Tweening;

/// <summary>
/// Tweens one value of a target through a getter and a setter. Pass static lambdas
/// (<c>static t =&gt; t.X, static (t, v) =&gt; t.X = v</c>) so that starting a tween captures nothing and allocates nothing.
/// </summary>
public sealed class PropertyTween<TTarget, TValue> : Tween where TTarget : class
{
    static readonly Func<TValue, TValue, float, TValue> lerp = TweenValues.LerpFor<TValue>();
    static readonly Func<TValue, TValue, TValue> add = TweenValues.AddFor<TValue>();

    TTarget target;
    Func<TTarget, TValue> getter;
    Action<TTarget, TValue> setter;
    TValue start, end;
    bool hasStart, relative;

    public TValue StartValue => start;
    public TValue EndValue => end;

    internal void Setup(TTarget target, Func<TTarget, TValue> getter, Action<TTarget, TValue> setter, TValue end)
    {
        this.target = target;
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    /// <summary>Starts from this value instead of the current one, and shows it at once.</summary>
    public PropertyTween<TTarget, TValue> From(TValue value)
    {
        SetStart(value);
        if (!TargetGone) setter(target, value);
        return this;
    }

    internal void SetStart(TValue value)
    {
        start = value;
        hasStart = true;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public PropertyTween<TTarget, TValue> SetRelative()
    {
        relative = true;
        return this;
    }

    protected override void OnStart()
    {
        if (!hasStart) start = getter(target);
        if (relative) end = add(start, end);
    }

    protected override void Apply(float eased, bool jump) => setter(target, lerp(start, end, eased));

    internal override void Reset()
    {
        base.Reset();
        target = null; getter = null; setter = null;
        start = default; end = default;
        hasStart = false; relative = false;
    }
}

/// <summary>The value types a <see cref="PropertyTween{TTarget, TValue}"/> can interpolate (without clamping, for overshoot).</summary>
static class TweenValues
{
    public static Func<T, T, float, T> LerpFor<T>()
    {
        object f = typeof(T) switch
        {
            var t when t == typeof(float) => (Func<float, float, float, float>)(static (a, b, s) => a + (b - a) * s),
            var t when t == typeof(int) => (Func<int, int, float, int>)(static (a, b, s) => (int)MathF.Round(a + (b - a) * s)),
            var t when t == typeof(Vector2) => (Func<Vector2, Vector2, float, Vector2>)(static (a, b, s) => a + (b - a) * s),
            var t when t == typeof(Vector3) => (Func<Vector3, Vector3, float, Vector3>)(static (a, b, s) => a + (b - a) * s),
            var t when t == typeof(Color) => (Func<Color, Color, float, Color>)(static (a, b, s) =>
                new Color(a.R + (b.R - a.R) * s, a.G + (b.G - a.G) * s, a.B + (b.B - a.B) * s, a.A + (b.A - a.A) * s)),
            var t when t == typeof(Quaternion) => (Func<Quaternion, Quaternion, float, Quaternion>)(static (a, b, s) => Quaternion.Slerp(a, b, s)),
            _ => throw new NotSupportedException($"Tweens cannot interpolate {typeof(T).Name}."),
        };
        return (Func<T, T, float, T>)f;
    }

    public static Func<T, T, T> AddFor<T>()
    {
        object f = typeof(T) switch
        {
            var t when t == typeof(float) => (Func<float, float, float>)(static (a, b) => a + b),
            var t when t == typeof(int) => (Func<int, int, int>)(static (a, b) => a + b),
            var t when t == typeof(Vector2) => (Func<Vector2, Vector2, Vector2>)(static (a, b) => a + b),
            var t when t == typeof(Vector3) => (Func<Vector3, Vector3, Vector3>)(static (a, b) => a + b),
            var t when t == typeof(Color) => (Func<Color, Color, Color>)(static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A)),
            var t when t == typeof(Quaternion) => (Func<Quaternion, Quaternion, Quaternion>)(static (a, b) => b * a),
            _ => throw new NotSupportedException($"Tweens cannot add {typeof(T).Name}."),
        };
        return (Func<T, T, T>)f;
    }
}

/// <summary>Fades the alpha of a colour reached through a getter and a setter, keeping its red, green and blue.</summary>
public sealed class AlphaTween<TTarget> : Tween where TTarget : class
{
    TTarget target;
    Func<TTarget, Color> getter;
    Action<TTarget, Color> setter;
    float start, end;

    internal void Setup(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, float end)
    {
        this.target = target;
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    protected override void OnStart() => start = getter(target).A;

    protected override void Apply(float eased, bool jump) =>
        setter(target, getter(target).WithAlpha(start + (end - start) * eased));

    internal override void Reset()
    {
        base.Reset();
        target = null; getter = null; setter = null;
    }
}
