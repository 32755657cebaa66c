using System.Numerics;

namespace TowerRun.Engine.Physics;

/// <summary>
/// Lets upright or sleeping dynamic bodies that are not in a <see cref="RestingStack"/> rest once a step leaves them as
/// it found them (place, speed, shapes; to within the rounding a body on the ground creeps by) with nothing that
/// could push them again: a step with the same surroundings would do the same, so leaving them out changes nothing
/// but that creep. Their colliders stay filed in the moving grid where they were,
/// and the contacts of that step are held. A resting body wakes, and takes part in the very step, as soon as anything
/// could act on it: a moving collider finds it among its candidates, a static one near it appears, moves or goes,
/// its transform or a collider changes, or its body is touched (speed, moves, settings).
/// </summary>
internal sealed class RestingBodies
{
    const float StillTolerance = 1e-5f;

    readonly PhysicsWorld world;
    readonly List<PhysicsBody> resting = new();
    readonly List<PhysicsBody> candidates = new();
    /// <summary>The contacts each resting body holds: (body, pair key).</summary>
    readonly List<(PhysicsBody Body, long Key)> held = new();
    readonly List<Collider> found = new();

    public RestingBodies(PhysicsWorld world) => this.world = world;

    public int Count => resting.Count;

    /// <summary>Wakes the bodies whose transform or colliders changed since they came to rest.</summary>
    public void WakeMoved()
    {
        for (int i = resting.Count - 1; i >= 0; i--)
        {
            var b = resting[i];
            var colliders = b.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (!c.ShapeDirty && c.Transform.Version == c.TransformVersion) continue;
                Wake(b);
                break;
            }
        }
    }

    /// <summary>Wakes the resting bodies a collider over <paramref name="area"/> would be a candidate of.</summary>
    public void WakeNear(in Bounds area, BroadPhaseGrid movingGrid, ref int stamp)
    {
        if (resting.Count == 0) return;
        found.Clear();
        stamp++;
        movingGrid.Query(area.Expanded(PhysicsWorld.ContactOffset), stamp, found);
        for (int i = 0; i < found.Count; i++)
            if (found[i].AttachedBody is { } b && IsRestingAlone(b)) Wake(b);
        found.Clear();
    }

    public void WakeAll()
    {
        for (int i = resting.Count - 1; i >= 0; i--) Wake(resting[i]);
    }

    public static bool IsRestingAlone(PhysicsBody b) => b.IsResting && b.Stack == null;

    public void Wake(PhysicsBody b)
    {
        if (!IsRestingAlone(b)) return;
        b.IsResting = false;
        resting.Remove(b);
        for (int i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Body != b) continue;
            world.ReleaseHeld(held[i].Key);
            held[i] = held[^1];
            held.RemoveAt(held.Count - 1);
        }
        world.RestingChanged();
    }

    /// <summary>
    /// At the end of a step, before its notices: lays to rest the awake bodies the step left as it found them, whose
    /// contacts are all with statics or with others that rest, and which no trigger overlaps.
    /// </summary>
    public void LayToRest(List<PhysicsBody> awake, ContactPairs contacts, int step)
    {
        candidates.Clear();
        for (int i = 0; i < awake.Count; i++)
        {
            var b = awake[i];
            b.RestCandidate = b.Stack == null && b.IsDynamic && (b.IsSleeping || Upright(b)) && b.TriggerStep != step && LeftAsFound(b) && Settled(b);
            if (b.RestCandidate) candidates.Add(b);
        }
        if (candidates.Count == 0) return;
        // A contact with a body that stays awake keeps both awake; that may undo others, so until nothing changes.
        var pairs = contacts.Current;
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 0; i < pairs.Count; i++)
            {
                PhysicsBody a = pairs[i].A.AttachedBody, b = pairs[i].B.AttachedBody;
                if (a is { RestCandidate: true } && b is { RestCandidate: false }) { a.RestCandidate = false; changed = true; }
                if (b is { RestCandidate: true } && a is { RestCandidate: false }) { b.RestCandidate = false; changed = true; }
            }
        }
        for (int i = 0; i < pairs.Count; i++)
        {
            PhysicsBody a = pairs[i].A.AttachedBody, b = pairs[i].B.AttachedBody;
            if (a is { RestCandidate: true }) Hold(a, pairs[i].Key);
            if (b is { RestCandidate: true } && b != a) Hold(b, pairs[i].Key);
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            var b = candidates[i];
            if (!b.RestCandidate) continue;
            b.RestCandidate = false;
            b.IsResting = true;
            // Its shapes count as current: from now on any change of its transform wakes it.
            for (int k = 0; k < b.Colliders.Count; k++) b.Colliders[k].TransformVersion = b.Colliders[k].Transform.Version;
            resting.Add(b);
            world.RestingChanged();
        }
    }

    void Hold(PhysicsBody b, long key)
    {
        world.HoldContact(key);
        held.Add((b, key));
    }

    /// <summary>
    /// Held in x, z and rotation, as the game's cubes are. A body on the ground creeps up by a rounding each step,
    /// which one at rest misses; free to move sideways, that could decide which of two touching bodies gives way.
    /// </summary>
    static bool Upright(PhysicsBody b) =>
        (b.Constraints & (BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation)) ==
        (BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation);

    /// <summary>The step ended where it began: same place, speed and shapes, not carried, nothing pending.</summary>
    static bool LeftAsFound(PhysicsBody b)
    {
        if (!b.SyncedFromLastStep || !Near(b.StepDelta, Vector3.Zero) || !Near(b.Position, b.SyncPosition) || b.Velocity != b.SyncVelocity) return false;
        if (b.AngularVelocity != Vector3.Zero || b.HasPendingPosition || b.HasPendingRotation || b.Colliders.Count == 0) return false;
        var colliders = b.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.IsTrigger || c.ShapeDirty) return false;
            if (!Near(c.WorldCenter, c.SyncCenter) || !Near(c.WorldBounds.Min, c.SyncBounds.Min) || !Near(c.WorldBounds.Max, c.SyncBounds.Max)) return false;
        }
        // Moved since the write-back (by a parent's own settling, say): only as far as it counts as still.
        var t = b.Transform;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.Transform.Version == c.TransformVersion) continue;
            if (t.Rotation != b.SyncRotation || !Near(t.Position, b.Position)) return false;
        }
        return true;
    }

    // Float rounding leaves a body on the ground creeping by about 1e-8 a step; within this it counts as still.
    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < StillTolerance * StillTolerance;

    /// <summary>
    /// Nothing left that another pass of the solver would push: at most a rounding's overlap with what it stands on,
    /// which lifts it without disturbing anything settled before it (and so never asks for another pass).
    /// </summary>
    bool Settled(PhysicsBody b)
    {
        var colliders = b.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            var nearby = world.Nearby(c);
            for (int n = 0; n < nearby.Length; n++)
            {
                var o = nearby[n];
                var ob = o.AttachedBody;
                if (o.IsTrigger || ob == b) continue;
                // A dynamic pair is the upper body's to settle, as in the solver.
                if (ob != null && ob.IsDynamic && ob.SolveOrder > b.SolveOrder) continue;
                if (!b.IsMovable && ob is not { IsMovable: true }) continue;
                if (!Shapes.Contact(c, o, PhysicsWorld.ContactOffset, out var normal, out float depth) || depth <= 0f) continue;
                if (depth > StillTolerance || normal.Y <= 0.5f) return false;
            }
        }
        return true;
    }

    public void Clear()
    {
        resting.Clear();
        held.Clear();
        candidates.Clear();
    }
}
