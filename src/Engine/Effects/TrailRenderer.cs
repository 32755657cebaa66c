using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Effects;

/// <summary>A point of a trail: where its object was, and when (game seconds since start).</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

/// <summary>
/// Records where its object goes (after every frame) and keeps the points of the last <see cref="Time"/> seconds:
/// a new point once the object moved <see cref="MinVertexDistance"/>, the newest point following the object.
/// The renderer reads <see cref="Points"/> (oldest first) with their width and colour by age.
/// </summary>
public sealed class TrailRenderer : Component, IAfterFrameHook
{
    TrailPoint[] points = new TrailPoint[64];
    int start, count;

    /// <summary>Seconds a point lives.</summary>
    public new float Time { get; set; } = 0.5f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Adds new points while true; old ones still expire.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The colour of the whole trail (start and end), keeping the end's fade.</summary>
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value.WithAlpha(EndColor.A); }
    }

    public ReadOnlySpan<TrailPoint> Points => points.AsSpan(start, count);

    /// <summary>Age of a point as a share of <see cref="Time"/>: 0 new, 1 about to go.</summary>
    public float AgeOf(in TrailPoint p) => Time > 0f ? Math.Clamp((float)((App.Time.TimeSinceStart - p.Time) / Time), 0f, 1f) : 1f;
    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * age;
    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, age);

    public void Clear()
    {
        start = 0;
        count = 0;
    }

    protected internal override void OnEnabled() => Clear();

    public void OnAfterFrame()
    {
        double now = App.Time.TimeSinceStart;
        while (count > 0 && now - points[start].Time > Time) { start++; count--; }
        if (count == 0) start = 0;
        if (!Emitting) return;

        var here = Transform.Position;
        // The newest point follows the object until it is far enough from the one before it.
        if (count >= 2 && Vector3.Distance(points[start + count - 2].Position, here) < MinVertexDistance)
            points[start + count - 1] = new TrailPoint(here, now);
        else Add(new TrailPoint(here, now));
    }

    void Add(TrailPoint p)
    {
        if (start + count == points.Length)
        {
            if (start > 0) Array.Copy(points, start, points, 0, count);
            else Array.Resize(ref points, points.Length * 2);
            start = 0;
        }
        points[start + count++] = p;
    }
}
