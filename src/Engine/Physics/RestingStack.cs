using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Physics;

/// <summary>
/// Lets the stack of dynamic bodies that are children of this object (held in x, z and rotation, one solid collider
/// each) rest. A settled middle part of the stack that nothing else comes near leaves the step: the hierarchy carries
/// it, and its contacts are kept as they were. The part under it must stand on still ground (statics, or this object's
/// own body, none moved since the last step) under the whole of where the lowest member may go; what lies over it may
/// move. It wakes when something comes near it or the stack changes (a body joins, leaves or is moved by hand, the
/// object turns). A resting body does in a step what the solver would do with it: nothing.
/// </summary>
public sealed class RestingStack : Component
{
    /// <summary>How far around the stack another collider counts as near (more than any body moves in a step).</summary>
    const float NearMargin = 1f;
    /// <summary>A member kept still through a step when it moved less than this in the stack's frame.</summary>
    const float StillTolerance = 1e-5f;
    /// <summary>How much room the ground of the stack's lowest member must give around where it may go in a step.</summary>
    const float GroundMargin = 0.05f;

    internal PhysicsWorld World;
    internal bool Changed = true;
    /// <summary>The stacked bodies, lowest first; the ones from <see cref="restFrom"/> to before <see cref="restTo"/> rest.</summary>
    readonly List<PhysicsBody> members = new(64);
    readonly List<Collider> near = new(32);
    readonly List<Bounds> floor = new(8);
    /// <summary>Members that other colliders near the stack reach, lowest first: (first, last, whether it moves on its own).</summary>
    readonly List<(int First, int Last, bool Moving)> reached = new(16);
    int restFrom, restTo;
    int childCount = -1;
    Matrix4x4 lastParentMatrix;
    Quaternion lastRotation;

    protected internal override void OnEnabled() => PhysicsWorld.Of(App).AddStack(this);
    protected internal override void OnDisabled() => World?.RemoveStack(this);

    bool HasRestingPart => restFrom < restTo;

    /// <summary>At the start of a step: wakes or lays to rest members by what lies near the stack and how the last step left them.</summary>
    internal void BeginStep(BroadPhaseGrid staticGrid, BroadPhaseGrid movingGrid, ContactPairs contacts, ref int stamp)
    {
        var t = Transform;
        if (Changed || t.ChildCount != childCount || t.Rotation != lastRotation || MembersMoved()) Rebuild();
        if (members.Count < 2) return;
        FindClearRun(staticGrid, movingGrid, ref stamp, out int from, out int to);
        // The resting part: the members of the clear run that rested or settled, from its bottom up.
        int end = from;
        while (end < to && (members[end].IsResting || CanRest(end, contacts))) end++;
        for (int i = restFrom; i < restTo; i++)
            if (i < from || i >= end) Wake(members[i]);
        for (int i = from; i < end; i++)
            if (!members[i].IsResting) LayToRest(i);
        restFrom = from;
        restTo = end;
    }

    /// <summary>After the broad phase: the member over the resting part meets the one it stands on.</summary>
    internal void AfterGather()
    {
        if (HasRestingPart && restTo < members.Count) World.AddNearby(members[restTo].Colliders[0], members[restTo - 1].Colliders[0]);
    }

    /// <summary>At the end of a step: where the awake members lie in the stack's own frame, and the frame itself.</summary>
    internal void EndStep()
    {
        var p = Transform.Position;
        float below = float.NegativeInfinity;
        for (int i = 0; i < members.Count; i++)
        {
            if (i == restFrom && HasRestingPart) i = restTo - 1;
            else
            {
                var b = members[i];
                var box = b.Colliders[0].WorldBounds.Translated(-p);
                // Still: it kept its place in the stack through the step (a body that lands often settles one more step).
                b.Still = b.Velocity == Vector3.Zero && Vector3.DistanceSquared(box.Min, b.RestBox.Min) < StillTolerance * StillTolerance;
                b.RestBox = box;
            }
            // The search by height needs the members in order: one that moved past another sorts them again.
            if (members[i].RestBox.Min.Y < below) Changed = true;
            below = members[i].RestBox.Min.Y;
        }
        lastParentMatrix = Transform.LocalToWorld;
        lastRotation = Transform.Rotation;
    }

    /// <summary>Wakes every member and lets them go, as when the stack goes away.</summary>
    internal void Release()
    {
        WakeAll();
        for (int i = 0; i < members.Count; i++) members[i].Stack = null;
        members.Clear();
        Changed = true;
    }

    void WakeAll()
    {
        for (int i = restFrom; i < restTo; i++) Wake(members[i]);
        restFrom = restTo = members.Count;
    }

    bool MembersMoved()
    {
        var t = Transform;
        for (int i = restFrom; i < restTo; i++)
        {
            var b = members[i];
            if (b.Transform.Parent != t || b.World != World || b.Colliders.Count != 1) return true;
            if (b.Transform.LocalPosition != b.RestLocal || b.Velocity != Vector3.Zero || b.IsSleeping) return true;
        }
        return false;
    }

    void Rebuild()
    {
        WakeAll();
        for (int i = 0; i < members.Count; i++) members[i].Stack = null;
        members.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var b = t.GetChild(i).SceneObject.GetComponent<PhysicsBody>();
            if (b == null || b.World != World || !IsStackable(b)) continue;
            World.Wake(b);
            b.Stack = this;
            members.Add(b);
        }
        members.Sort(static (a, b) => a.Transform.LocalPosition.Y.CompareTo(b.Transform.LocalPosition.Y));
        var p = t.Position;
        for (int i = 0; i < members.Count; i++)
        {
            members[i].RestBox = members[i].Colliders[0].WorldBounds.Translated(-p);
            members[i].Still = false;
        }
        restFrom = restTo = members.Count;
        childCount = t.ChildCount;
        Changed = false;
        lastParentMatrix = t.LocalToWorld;
        lastRotation = t.Rotation;
    }

    static bool IsStackable(PhysicsBody b) =>
        b.IsDynamic && b.Colliders.Count == 1 && !b.Colliders[0].IsTrigger && b.Colliders[0].SceneObject == b.SceneObject &&
        (b.Constraints & (BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation)) ==
        (BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation);

    /// <summary>
    /// The longest run of members (never the lowest) that no other collider near the stack reaches, with only still
    /// things (statics, this object's body) reaching the members under it and the lowest standing on one static.
    /// Empty (from = to) when there is none.
    /// </summary>
    void FindClearRun(BroadPhaseGrid staticGrid, BroadPhaseGrid movingGrid, ref int stamp, out int from, out int to)
    {
        from = to = members.Count;
        var p = Transform.Position;
        var box = members[0].RestBox;
        for (int i = 1; i < members.Count; i++)
        {
            if (i == restFrom && HasRestingPart) i = restTo - 1;
            box = box.Union(members[i].RestBox);
        }
        var area = box.Translated(p).Swept(lastParentMatrix.Translation - p).Expanded(NearMargin);
        near.Clear();
        stamp++;
        staticGrid.Query(area, stamp, near);
        movingGrid.Query(area, stamp, near);
        var own = GetComponent<PhysicsBody>();
        var lastMove = p - lastParentMatrix.Translation;
        var ground = members[0].RestBox.Translated(p).Swept(-lastMove).Swept(lastMove).Expanded(GroundMargin);
        floor.Clear();
        reached.Clear();
        for (int i = 0; i < near.Count; i++)
        {
            var o = near[i];
            var ob = o.AttachedBody;
            if (ob != null && ob.Stack == this) continue;
            // A moving one anywhere it was filed over its last step.
            var bounds = ob == null ? o.WorldBounds : o.WorldBounds.Union(o.GridBounds);
            if (!bounds.Intersects(area)) continue;
            int first = FirstReaching(bounds.Min.Y - p.Y - NearMargin), last = LastReaching(bounds.Max.Y - p.Y + NearMargin);
            if (first > last) continue;
            // A static moved since the solver last filed it (a plank on a tween) moves too. A body resting on its own
            // keeps still like a static until something reaches it, which is then near the members that it reaches
            // (never ground: it may wake and move within the step).
            bool restingAlone = ob != null && RestingBodies.IsRestingAlone(ob);
            bool moving = ob != null ? ob != own && !restingAlone : o.Transform.Version != o.TransformVersion;
            Insert((first, last, moving));
            if (!moving && !restingAlone && !o.IsTrigger && MathF.Abs(bounds.Max.Y - (members[0].RestBox.Min.Y + p.Y)) < GroundMargin) floor.Add(bounds);
        }
        if (!Covered(ground)) return;
        int bestLength = 0, clearFrom = 1;
        for (int i = 0; i <= reached.Count; i++)
        {
            int clearTo = i < reached.Count ? reached[i].First : members.Count;
            if (clearTo - clearFrom > bestLength)
            {
                bestLength = clearTo - clearFrom;
                from = clearFrom;
                to = clearTo;
            }
            if (i == reached.Count || reached[i].Moving) break;
            clearFrom = Math.Max(clearFrom, reached[i].Last + 1);
        }
    }

    /// <summary>
    /// Whether the still solids whose tops carry the lowest member cover the whole of <paramref name="area"/>: pieces
    /// laid end to end along x or z, each as wide as the area.
    /// </summary>
    bool Covered(in Bounds area) => CoveredAlong(area, alongZ: true) || CoveredAlong(area, alongZ: false);

    bool CoveredAlong(in Bounds area, bool alongZ)
    {
        float reached = alongZ ? area.Min.Z : area.Min.X, end = alongZ ? area.Max.Z : area.Max.X;
        // Each pass takes the piece that reaches furthest from where the cover has got to; a few pieces at most.
        for (int pass = 0; pass < floor.Count && reached < end; pass++)
        {
            float furthest = reached;
            for (int i = 0; i < floor.Count; i++)
            {
                var f = floor[i];
                bool wide = alongZ ? f.Min.X <= area.Min.X && f.Max.X >= area.Max.X : f.Min.Z <= area.Min.Z && f.Max.Z >= area.Max.Z;
                float from = alongZ ? f.Min.Z : f.Min.X, to = alongZ ? f.Max.Z : f.Max.X;
                if (wide && from <= reached && to > furthest) furthest = to;
            }
            if (furthest <= reached) return false;
            reached = furthest;
        }
        return reached >= end;
    }

    void Insert((int First, int Last, bool Moving) r)
    {
        int i = reached.Count;
        reached.Add(r);
        while (i > 0 && reached[i - 1].First > r.First)
        {
            reached[i] = reached[i - 1];
            i--;
        }
        reached[i] = r;
    }

    /// <summary>The lowest member whose top reaches above <paramref name="y"/> (members lie in order of height).</summary>
    int FirstReaching(float y)
    {
        int lo = 0, hi = members.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (members[mid].RestBox.Max.Y < y) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    /// <summary>The highest member whose bottom lies under <paramref name="y"/>.</summary>
    int LastReaching(float y)
    {
        int lo = 0, hi = members.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (members[mid].RestBox.Min.Y <= y) lo = mid + 1; else hi = mid;
        }
        return lo - 1;
    }

    /// <summary>A member rests when it and the one under it kept still through the last step, and it touched the one under it.</summary>
    bool CanRest(int i, ContactPairs contacts)
    {
        PhysicsBody b = members[i], under = members[i - 1];
        if (b.RestBox.Min.Y <= under.RestBox.Max.Y - 0.5f * (under.RestBox.Max.Y - under.RestBox.Min.Y)) return false;
        if (!b.Still || !under.Still || b.IsSleeping || b.AngularVelocity != Vector3.Zero) return false;
        return contacts.IsCurrent(ContactPair.KeyOf(b.Colliders[0], under.Colliders[0]));
    }

    void LayToRest(int i)
    {
        var b = members[i];
        b.IsResting = true;
        World.RestingChanged();
        b.RestLocal = b.Transform.LocalPosition;
        // Under the member over it in the solver's order.
        b.SolveOrder = -1;
        var c = b.Colliders[0];
        c.Grid?.Remove(c);
        // Carried by the hierarchy, it need not hear of each move; it is refreshed as it wakes.
        c.Transform.Moved = null;
        b.HeldContact = World.HoldContact(c, members[i - 1].Colliders[0]);
    }

    void Wake(PhysicsBody b)
    {
        if (!b.IsResting) return;
        b.IsResting = false;
        World.RestingChanged();
        // Where the last step left it: its place in the stack as the stack stood then.
        b.LastStepPosition = Vector3.Transform(b.RestLocal, lastParentMatrix);
        b.LastStepParent = Transform;
        b.HasLastStep = true;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            b.Colliders[i].Transform.Moved = World.TransformMovedHook;
            b.Colliders[i].Changed();
        }
        World.ReleaseHeld(b.HeldContact);
    }
}
