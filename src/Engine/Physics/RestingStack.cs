using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Physics;

/// <summary>
/// Lets the stack of dynamic bodies that are children of this object (held in x, z and rotation, one solid collider
/// each) rest. The upper part of a settled stack that nothing else comes near leaves the step: the hierarchy carries
/// it, and its contacts are kept as they were. It wakes, in the step, when something comes near it, when the stack
/// changes (a body joins, leaves or is moved by hand, the object turns), or when the body under it moves.
/// A resting body does in a step what the solver would do with it: nothing.
/// </summary>
public sealed class RestingStack : Component
{
    /// <summary>How far around the stack another collider counts as near (more than any body moves in a step).</summary>
    const float NearMargin = 1f;
    /// <summary>The body under the resting part still lies where it was when it moved less than this in a step.</summary>
    const float StillTolerance = 1e-5f;

    internal PhysicsWorld World;
    /// <summary>The stacked bodies, lowest first; the ones from <see cref="restFrom"/> up rest.</summary>
    readonly List<PhysicsBody> members = new();
    readonly List<Collider> near = new();
    int restFrom;
    /// <summary>The resting members' boxes together, in the stack's frame.</summary>
    Bounds restingBox;
    int childCount = -1;
    internal bool Changed = true;
    Matrix4x4 lastParentMatrix;
    Quaternion lastRotation;

    protected internal override void OnEnabled() => PhysicsWorld.Of(App).AddStack(this);
    protected internal override void OnDisabled() => World?.RemoveStack(this);

    bool HasRestingPart => restFrom < members.Count;

    /// <summary>At the start of a step: wakes or lays to rest members by what lay near the stack and how the last step left them.</summary>
    internal void BeginStep(BroadPhaseGrid staticGrid, BroadPhaseGrid movingGrid, ContactPairs contacts, ref int stamp)
    {
        var t = Transform;
        if (Changed || t.ChildCount != childCount || t.Rotation != lastRotation || MembersMoved()) Rebuild();
        if (members.Count < 2) return;

        // Above this local height nothing comes near: a member may rest when it and the one under it lie above it.
        float clear = ClearHeight(staticGrid, movingGrid, ref stamp);
        int was = restFrom;
        while (restFrom < members.Count && members[restFrom - 1].RestBox.Min.Y <= clear) Wake(members[restFrom++]);
        while (restFrom > 1 && CanRest(restFrom - 1, clear, contacts)) LayToRest(--restFrom);
        if (restFrom == was) return;
        for (int i = restFrom; i < members.Count; i++) restingBox = i == restFrom ? members[i].RestBox : restingBox.Union(members[i].RestBox);
    }

    /// <summary>After the solver: when the member under the resting part moved, the resting part takes its step now.</summary>
    internal void CheckSupport(float dt)
    {
        if (!HasRestingPart) return;
        var below = members[restFrom - 1];
        if (below.Velocity == Vector3.Zero && Vector3.DistanceSquared(below.Position, below.SyncPosition) < StillTolerance * StillTolerance) return;
        for (int i = restFrom; i < members.Count; i++)
        {
            var b = members[i];
            Wake(b);
            World.StepAlone(b, members[i - 1], dt);
        }
        restFrom = members.Count;
    }

    /// <summary>At the end of a step: where the awake members lie in the stack's own frame, and the frame itself.</summary>
    internal void EndStep()
    {
        var p = Transform.Position;
        for (int i = 0; i < restFrom && i < members.Count; i++) members[i].RestBox = members[i].Colliders[0].WorldBounds.Translated(-p);
        lastParentMatrix = Transform.LocalToWorld;
        lastRotation = Transform.Rotation;
    }

    /// <summary>Wakes every member, as when the stack goes away.</summary>
    internal void WakeAll()
    {
        for (int i = 0; i < members.Count; i++) Wake(members[i]);
        restFrom = members.Count;
    }

    /// <summary>Wakes every member and lets them go, as when the stack goes away.</summary>
    internal void Release()
    {
        WakeAll();
        for (int i = 0; i < members.Count; i++) members[i].Stack = null;
        members.Clear();
        Changed = true;
    }

    bool MembersMoved()
    {
        var t = Transform;
        for (int i = 0; i < members.Count; i++)
        {
            var b = members[i];
            if (b.Transform.Parent != t || b.World != World || b.Colliders.Count != 1) return true;
            if (b.IsResting && (b.Transform.LocalPosition != b.RestLocal || b.Velocity != Vector3.Zero || b.IsSleeping)) return true;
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
            var child = t.GetChild(i).SceneObject;
            var b = child.GetComponent<PhysicsBody>();
            if (b == null || b.World != World || !IsStackable(b)) continue;
            b.Stack = this;
            members.Add(b);
        }
        members.Sort(static (a, b) => a.Transform.LocalPosition.Y.CompareTo(b.Transform.LocalPosition.Y));
        var p = t.Position;
        for (int i = 0; i < members.Count; i++) members[i].RestBox = members[i].Colliders[0].WorldBounds.Translated(-p);
        restFrom = members.Count;
        childCount = t.ChildCount;
        Changed = false;
        lastParentMatrix = t.LocalToWorld;
        lastRotation = t.Rotation;
    }

    static bool IsStackable(PhysicsBody b) =>
        b.IsDynamic && b.Colliders.Count == 1 && !b.Colliders[0].IsTrigger && b.Colliders[0].SceneObject == b.SceneObject &&
        (b.Constraints & (BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation)) ==
        (BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation);

    /// <summary>The top of the highest other collider near the stack, in the stack's frame (below everything when none).</summary>
    float ClearHeight(BroadPhaseGrid staticGrid, BroadPhaseGrid movingGrid, ref int stamp)
    {
        var p = Transform.Position;
        var box = members[0].RestBox;
        for (int i = 1; i < restFrom; i++) box = box.Union(members[i].RestBox);
        if (HasRestingPart) box = box.Union(restingBox);
        var area = box.Translated(p).Swept(lastParentMatrix.Translation - p).Expanded(NearMargin);
        near.Clear();
        stamp++;
        staticGrid.Query(area, stamp, near);
        movingGrid.Query(area, stamp, near);
        float top = float.NegativeInfinity;
        for (int i = 0; i < near.Count; i++)
        {
            var o = near[i];
            if (o.AttachedBody is { } ob && ob.Stack == this) continue;
            // A moving one anywhere it was filed over its last step.
            var bounds = o.AttachedBody == null ? o.WorldBounds : o.WorldBounds.Union(o.GridBounds);
            if (bounds.Intersects(area)) top = MathF.Max(top, bounds.Max.Y + NearMargin - p.Y);
        }
        return top;
    }

    /// <summary>A member rests when it and the one under it lie clear, the last step left both still, and it touched the one under it.</summary>
    bool CanRest(int i, float clear, ContactPairs contacts)
    {
        PhysicsBody b = members[i], under = members[i - 1];
        if (under.RestBox.Min.Y <= clear || b.RestBox.Min.Y <= under.RestBox.Min.Y) return false;
        if (b.Velocity != Vector3.Zero || under.Velocity != Vector3.Zero || b.IsSleeping || b.AngularVelocity != Vector3.Zero) return false;
        return contacts.IsCurrent(ContactPair.KeyOf(b.Colliders[0], under.Colliders[0]));
    }

    void LayToRest(int i)
    {
        var b = members[i];
        b.IsResting = true;
        World.RestingChanged();
        b.RestLocal = b.Transform.LocalPosition;
        var c = b.Colliders[0];
        c.Grid?.Remove(c);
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
        for (int i = 0; i < b.Colliders.Count; i++) b.Colliders[i].ShapeDirty = true;
        World.ReleaseHeld(b.HeldContact);
    }
}
