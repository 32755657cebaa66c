using System.Runtime.InteropServices;
using System.Numerics;
using TowerRun.Engine.Core;

namespace TowerRun.Engine.Physics;

/// <summary>
/// The app's simulation, reached with <see cref="Of"/>. Each fixed step: requested moves, shapes synced from the
/// transforms (static colliders are re-indexed only when they moved), dynamic bodies integrated (continuous ones swept),
/// contacts resolved lowest body first so stacks settle in one pass, poses written back, then trigger and collision
/// notices. Statics live in a grid filed once (and again only for one that moves); colliders of bodies live in a
/// second grid that follows them, so a step's cost follows the bodies, not the scenery. Sweeps use world-axis boxes.
/// Bodies a step leaves exactly as it found them rest (<see cref="RestingBodies"/>, <see cref="RestingStack"/>) and
/// cost nothing until something could act on them.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>Colliders closer than this count as touching (collision enter); content keeps surfaces that must not strike further apart.</summary>
    public const float ContactOffset = 0.01f;
    /// <summary>Sweeps ignore overlaps shallower than this, which the contact solver handles (resting contacts, seams).</summary>
    const float SweepTolerance = 0.02f;
    const float Skin = 0.001f;
    const int SolverPasses = 4;
    const float CellSize = 4f;
    /// <summary>Moving colliders are filed with this much room, so the solver's small pushes keep them in their cells.</summary>
    const float MovingMargin = 0.05f;

    readonly List<Collider> colliders = new();
    /// <summary>Colliders whose transform or shape changed since the last step, the only ones a step refreshes.</summary>
    readonly List<Collider> changed = new();
    /// <summary>What a collider's transform calls as it changes: the collider is refreshed at the next step.</summary>
    internal readonly Action<Transform> TransformMovedHook;
    readonly List<PhysicsBody> bodies = new();
    /// <summary>The bodies that take part in the step (all but the resting ones), in the same order.</summary>
    readonly List<PhysicsBody> awake = new();
    bool awakeChanged;
    readonly List<PhysicsBody> solveOrder = new();
    readonly BroadPhaseGrid staticGrid = new(CellSize);
    readonly BroadPhaseGrid movingGrid = new(CellSize);
    readonly List<Collider> queryCandidates = new();
    // One list for every collider's candidates of a step (each holds a slice): it grows once, not per collider.
    readonly List<Collider> nearbyAll = new();
    readonly List<Collider> bindScratch = new();
    readonly ContactPairs contacts = new();
    readonly ContactPairs triggers = new();
    readonly List<Notice> notices = new();
    /// <summary>Sides of trigger pairs that heard the enter and not yet the exit: (listener, other) by id.</summary>
    readonly HashSet<long> heardEnter = new();
    readonly List<RestingStack> stacks = new();
    /// <summary>Contacts of resting bodies with the body under them: still touching, though no step finds them.</summary>
    readonly HashSet<long> heldContacts = new();
    readonly List<long> releasedContacts = new();
    readonly RestingBodies restingBodies;
    /// <summary>Resting bodies a moving one reached in this step's broad phase: they join the step.</summary>
    readonly List<PhysicsBody> woken = new();
    Vector3 gravity = new(0f, -9.81f, 0f);
    bool letBodiesRest = true;
    int nextId = 1;
    int stamp;
    int stepCount;

    PhysicsWorld()
    {
        restingBodies = new RestingBodies(this);
        TransformMovedHook = TransformMoved;
    }

    /// <summary>The world of an app, created and added to its loop on first use.</summary>
    public static PhysicsWorld Of(App app) => app.GetSystem<PhysicsWorld>() ?? app.AddSystem(new PhysicsWorld());

    /// <summary>Runs before other systems' physics-step work, right after the components' own physics-step calls.</summary>
    public int Order => -100;

    /// <summary>Acceleration of dynamic bodies that use gravity, in world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            restingBodies.WakeAll();
        }
    }

    /// <summary>
    /// Whether bodies that a step left as it found them rest until something could act on them (on by default; it
    /// changes nothing anyone sees, only what a step costs).
    /// </summary>
    public bool LetBodiesRest
    {
        get => letBodiesRest;
        set
        {
            letBodiesRest = value;
            if (!value) restingBodies.WakeAll();
        }
    }

    // Registration.

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        if (c.Id == 0) c.Id = nextId++;
        c.ListIndex = colliders.Count;
        colliders.Add(c);
        c.IsBound = false;
        c.ShapeDirty = true;
        c.Transform.Moved = TransformMovedHook;
        Refresh(c);
    }

    void TransformMoved(Transform t)
    {
        var components = t.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.World == this) Queue(c);
    }

    internal void Queue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        changed.Add(c);
    }

    /// <summary>
    /// Refreshes the colliders that changed, in the order of the list of all colliders (statics that move re-file in a
    /// fixed order). Resting ones wait: they are queued again as they wake.
    /// </summary>
    void RefreshChanged()
    {
        StableSort.Sort(changed, static (a, b) => a.ListIndex < b.ListIndex);
        for (int i = 0; i < changed.Count; i++)
        {
            var c = changed[i];
            c.Queued = false;
            if (c.World == this && c.AttachedBody is not { IsResting: true }) Refresh(c);
        }
        changed.Clear();
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.ListIndex] = moved;
        moved.ListIndex = c.ListIndex;
        colliders.RemoveAt(last);
        // What rested on or against it may move now; a body losing a collider is changed.
        if (c.AttachedBody != null) restingBodies.Wake(c.AttachedBody);
        else if (c.Grid == staticGrid) restingBodies.WakeNear(c.GridBounds, movingGrid, ref stamp);
        Unbind(c);
        c.World = null;
        c.AttachedBody = null;
        // Overlaps end with the collider: the other side hears the exit once; a collider being switched off is silent.
        while (triggers.TakeCurrentWith(c, out var pair))
        {
            var other = pair.A == c ? pair.B : pair.A;
            heardEnter.Remove(Directed(c, other));
            if (heardEnter.Remove(Directed(other, c))) DeliverToSide(NoticeKind.TriggerExit, other, c, pair.A == c ? -pair.Normal : pair.Normal);
        }
        while (contacts.TakeCurrentWith(c, out _)) { }
    }

    internal void Register(PhysicsBody b)
    {
        if (b.World == this) return;
        b.World = this;
        if (b.Id == 0) b.Id = nextId++;
        b.HasLastStep = false;
        if (b.Stack != null) b.Stack.Changed = true;
        bodies.Add(b);
        awakeChanged = true;
        RebindBelow(b.SceneObject);
    }

    internal void Unregister(PhysicsBody b)
    {
        if (b.World != this) return;
        restingBodies.Wake(b);
        b.World = null;
        if (b.Stack != null) b.Stack.Changed = true;
        bodies.Remove(b);
        awakeChanged = true;
        solveOrder.Remove(b);
        b.InSolveOrder = false;
        bindScratch.Clear();
        bindScratch.AddRange(b.Colliders);
        for (int i = 0; i < bindScratch.Count; i++) Rebind(bindScratch[i]);
        bindScratch.Clear();
    }

    void RebindBelow(SceneObject root)
    {
        bindScratch.Clear();
        root.GetComponentsInChildren(bindScratch);
        for (int i = 0; i < bindScratch.Count; i++)
            if (bindScratch[i].World == this) Rebind(bindScratch[i]);
        bindScratch.Clear();
    }

    void Rebind(Collider c)
    {
        c.ShapeDirty = true;
        Refresh(c);
    }

    /// <summary>Brings a collider's cached shape, body and grid entry up to date with its transform.</summary>
    internal void Refresh(Collider c)
    {
        var t = c.Transform;
        if (!c.ShapeDirty && t.Version == c.TransformVersion) return;
        if (c.AttachedBody != null) restingBodies.Wake(c.AttachedBody);
        bool onOwnBody = c.IsBound && c.AttachedBody != null && c.AttachedBody.SceneObject == c.SceneObject && c.AttachedBody.World == this;
        // A static that goes, moves or comes wakes what rests near where it was and where it is.
        if (c.Grid == staticGrid) restingBodies.WakeNear(c.GridBounds, movingGrid, ref stamp);
        // A move may be a re-parenting that changes which body the collider belongs to.
        if (!onOwnBody) Bind(c, FindBody(c));
        c.UpdateWorldShape(t);
        c.TransformVersion = t.Version;
        c.ShapeDirty = false;
        if (c.AttachedBody == null)
        {
            // A static that slides or turns (a moving obstacle) mostly stays in its cells: refiled, not re-added.
            staticGrid.Refile(c, c.WorldBounds);
            restingBodies.WakeNear(c.WorldBounds, movingGrid, ref stamp);
        }
        else staticGrid.Remove(c);
    }

    PhysicsBody FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.World == this) return b;
        }
        return null;
    }

    void Bind(Collider c, PhysicsBody body)
    {
        if (c.IsBound && c.AttachedBody == body) return;
        if (c.AttachedBody != null) restingBodies.Wake(c.AttachedBody);
        if (body != null) restingBodies.Wake(body);
        if (c.IsBound && c.AttachedBody != null) c.AttachedBody.Colliders.Remove(c);
        c.Grid?.Remove(c);
        c.AttachedBody = body;
        c.IsBound = true;
        body?.Colliders.Add(c);
    }

    void Unbind(Collider c)
    {
        if (!c.IsBound) return;
        c.Grid?.Remove(c);
        c.AttachedBody?.Colliders.Remove(c);
        c.IsBound = false;
    }

    // Resting stacks.

    internal void AddStack(RestingStack s)
    {
        if (s.World == this) return;
        s.World = this;
        s.Changed = true;
        stacks.Add(s);
    }

    internal void RemoveStack(RestingStack s)
    {
        if (s.World != this) return;
        s.Release();
        stacks.Remove(s);
        s.World = null;
    }

    internal void RestingChanged() => awakeChanged = true;

    void ListAwake()
    {
        if (!awakeChanged) return;
        awakeChanged = false;
        awake.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (!bodies[i].IsResting) awake.Add(bodies[i]);
    }

    internal long HoldContact(Collider c, Collider under)
    {
        long key = ContactPair.KeyOf(c, under);
        heldContacts.Add(key);
        return key;
    }

    /// <summary>Holds a contact again; one released earlier in this step stays held.</summary>
    internal void HoldContact(long key)
    {
        heldContacts.Add(key);
        releasedContacts.Remove(key);
    }

    /// <summary>Wakes a body resting on its own (not in a stack); it takes part in the next step.</summary>
    internal void Wake(PhysicsBody b) => restingBodies.Wake(b);

    /// <summary>The contact counts as held through this step's notices (the woken body finds it again), then goes.</summary>
    internal void ReleaseHeld(long key) => releasedContacts.Add(key);

    /// <summary>Adds a resting collider to a moving one's candidates of this step.</summary>
    internal void AddNearby(Collider c, Collider resting)
    {
        Refresh(resting);
        int start = nearbyAll.Count;
        for (int i = 0; i < c.NearbyCount; i++) nearbyAll.Add(nearbyAll[c.NearbyStart + i]);
        nearbyAll.Add(resting);
        c.NearbyStart = start;
        c.NearbyCount++;
    }

    // The step.

    public void PhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        stepCount++;
        ApplyRequestedMoves(dt);
        restingBodies.WakeMoved();
        for (int i = 0; i < stacks.Count; i++) stacks[i].BeginStep(staticGrid, movingGrid, contacts, ref stamp);
        RefreshChanged();
        // After the refresh: a static that moved may have woken what rests near it.
        ListAwake();
        contacts.BeginStep();
        triggers.BeginStep();
        for (int i = 0; i < awake.Count; i++)
        {
            SyncBody(awake[i], dt);
            Plan(awake[i], dt);
            File(awake[i]);
        }
        GatherNearby(dt);
        for (int i = 0; i < stacks.Count; i++) stacks[i].AfterGather();
        for (int i = 0; i < awake.Count; i++) Move(awake[i]);
        Solve();
        WriteBack();
        for (int i = 0; i < stacks.Count; i++) stacks[i].EndStep();
        FindTriggers();
        QueueNotices();
        // Before the notices, whose receivers may move or change what came to rest (which wakes it again).
        if (letBodiesRest) restingBodies.LayToRest(awake, contacts, stepCount);
        DeliverNotices();
        for (int i = 0; i < releasedContacts.Count; i++) heldContacts.Remove(releasedContacts[i]);
        releasedContacts.Clear();
    }

    void ApplyRequestedMoves(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            if (b.HasPendingPosition) { t.Position = b.PendingPosition; b.HasPendingPosition = false; }
            if (b.HasPendingRotation) { t.Rotation = b.PendingRotation; b.HasPendingRotation = false; }
            if (b.IsMovable && b.AngularVelocity != Vector3.Zero)
            {
                var w = b.ConstrainTurn(b.AngularVelocity);
                b.SetAngularVelocityQuiet(w);
                float speed = w.Length();
                if (speed > 1e-6f)
                    t.Rotation = Quaternion.CreateFromAxisAngle(w / speed, MathUtil.Rad(speed * dt)) * t.Rotation;
            }
        }
    }

    static void SyncBody(PhysicsBody b, float dt)
    {
        var t = b.Transform;
        b.Position = b.SyncPosition = t.Position;
        // Motion since the last step under the same parent came from the hierarchy or a kinematic move.
        b.SyncedFromLastStep = b.HasLastStep && t.Parent == b.LastStepParent;
        b.StepDelta = b.SyncedFromLastStep ? b.Position - b.LastStepPosition : Vector3.Zero;
        if (b.IsKinematic) b.SetVelocityQuiet(b.StepDelta / dt);
        b.SyncVelocity = b.Velocity;
        b.SyncRotation = t.Rotation;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.SyncCenter = c.WorldCenter;
            c.SyncBounds = c.WorldBounds;
        }
    }

    /// <summary>Gravity and constraints give the body's own motion for this step.</summary>
    void Plan(PhysicsBody b, float dt)
    {
        b.Move = Vector3.Zero;
        b.Carried = Vector3.Zero;
        if (!b.IsMovable) return;
        var v = b.Velocity;
        if (b.UseGravity) v += Gravity * dt;
        v = b.ConstrainMotion(v);
        b.SetVelocityQuiet(v);
        b.Move = v * dt;
        if (b.Transform.Parent != null) b.Carried = b.StepDelta;
    }

    void Move(PhysicsBody b)
    {
        if (!b.IsMovable) return;
        if (b.ContinuousDetection && (b.Carried + b.Move).LengthSquared() > ContactOffset * ContactOffset) Sweep(b);
        else Translate(b, b.Move);
    }

    /// <summary>
    /// Moves a continuous body along its whole motion this step (carried plus own) and stops it at the first static or
    /// kinematic solid it would pass into, measured relative to a kinematic body's own motion.
    /// </summary>
    void Sweep(PhysicsBody b)
    {
        var carried = b.Carried;
        var motion = carried + b.Move;
        float best = 1f;
        var bestNormal = Vector3.Zero;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger) continue;
            var startBounds = c.WorldBounds.Translated(-carried);
            var start = startBounds.Center;
            var extents = startBounds.Extents;
            var nearby = Nearby(c);
            for (int k = 0; k < nearby.Length; k++)
            {
                var o = nearby[k];
                var ob = o.AttachedBody;
                if (o.IsTrigger || ob == b || (ob != null && !ob.IsKinematic)) continue;
                var relative = ob == null ? motion : motion - ob.StepDelta;
                var target = ob == null ? o.WorldBounds : o.WorldBounds.Translated(-ob.StepDelta);
                var box = new Bounds(target.Min - extents + new Vector3(SweepTolerance), target.Max + extents - new Vector3(SweepTolerance));
                if (!Shapes.SweepPoint(start, relative, box, out float tEnter, out var normal)) continue;
                // Back off from the shrunken box to the real face.
                float along = MathF.Abs(Vector3.Dot(relative, normal));
                float tFace = along > 1e-9f ? MathF.Max(0f, tEnter - (SweepTolerance + Skin) / along) : 0f;
                if (tFace < best)
                {
                    best = tFace;
                    bestNormal = normal;
                }
            }
        }
        Translate(b, motion * best - carried);
        if (best < 1f)
        {
            float vn = Vector3.Dot(b.Velocity, bestNormal);
            if (vn < 0f) b.SetVelocityQuiet(b.Velocity - bestNormal * vn);
        }
    }

    static void Translate(PhysicsBody b, Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        b.Position += delta;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            c.WorldCenter += delta;
            c.WorldBounds = c.WorldBounds.Translated(delta);
        }
    }

    /// <summary>Files a body's colliders over the whole way they may go this step: kinematic ones from where they were, dynamic ones to where they head.</summary>
    void File(PhysicsBody b)
    {
        var reach = b.IsKinematic ? -b.StepDelta : b.Move;
        var list = b.Colliders;
        for (int k = 0; k < list.Count; k++) movingGrid.Update(list[k], list[k].WorldBounds.Swept(reach).Swept(-b.Carried).Expanded(MovingMargin));
    }

    /// <summary>
    /// One broad-phase query per moving collider and step, over everywhere it may go: the sweep, the solver and the
    /// trigger pass all read this list. A resting body among the candidates wakes and joins the step (and may wake
    /// others); its place, filing and the order of the step's lists are what they would have been had it never rested.
    /// </summary>
    void GatherNearby(float dt)
    {
        nearbyAll.Clear();
        woken.Clear();
        for (int i = 0; i < awake.Count; i++) Gather(awake[i]);
        for (int i = 0; i < woken.Count; i++)
        {
            var b = woken[i];
            SyncBody(b, dt);
            Plan(b, dt);
            File(b);
            Gather(b);
        }
        if (woken.Count > 0) ListAwake();
        woken.Clear();
    }

    void Gather(PhysicsBody b)
    {
        for (int k = 0; k < b.Colliders.Count; k++)
        {
            var c = b.Colliders[k];
            stamp++;
            c.QueryStamp = stamp; // not its own neighbour
            var area = c.GridBounds.Expanded(ContactOffset);
            c.NearbyStart = nearbyAll.Count;
            staticGrid.Query(area, stamp, nearbyAll);
            movingGrid.Query(area, stamp, nearbyAll);
            c.NearbyCount = nearbyAll.Count - c.NearbyStart;
            if (restingBodies.Count == 0) continue;
            for (int n = c.NearbyStart; n < nearbyAll.Count; n++)
            {
                if (nearbyAll[n].AttachedBody is not { } other || !RestingBodies.IsRestingAlone(other)) continue;
                restingBodies.Wake(other);
                woken.Add(other);
            }
        }
    }

    internal Span<Collider> Nearby(Collider c) => CollectionsMarshal.AsSpan(nearbyAll).Slice(c.NearbyStart, c.NearbyCount);

    void Solve()
    {
        UpdateSolveOrder();
        for (int pass = 0; pass < SolverPasses; pass++)
        {
            contacts.ClearCurrent();
            bool pushed = false;
            for (int i = 0; i < solveOrder.Count; i++)
            {
                var b = solveOrder[i];
                if (b.IsResting) continue;
                for (int k = 0; k < b.Colliders.Count; k++)
                {
                    var c = b.Colliders[k];
                    if (c.IsTrigger) continue;
                    var nearby = Nearby(c);
                    for (int n = 0; n < nearby.Length; n++)
                    {
                        var o = nearby[n];
                        var ob = o.AttachedBody;
                        if (o.IsTrigger || ob == b) continue;
                        // Dynamic pairs are handled from the higher body, after the lower one has settled.
                        if (ob != null && ob.IsDynamic && ob.SolveOrder > i) continue;
                        if (!Shapes.Contact(c, o, ContactOffset, out var normal, out float depth)) continue;
                        contacts.Add(c, o, normal);
                        if (depth > 0f && Resolve(b, ob, normal, depth)) pushed = true;
                    }
                }
            }
            if (!pushed) break;
        }
    }

    /// <summary>Dynamic bodies ordered by their lowest point; nearly sorted from the last step, so insertion sort is cheap.</summary>
    void UpdateSolveOrder()
    {
        for (int i = solveOrder.Count - 1; i >= 0; i--)
        {
            // Bodies resting on their own keep their place (and key), so the order is as if they had never rested.
            if (solveOrder[i].IsDynamic && (!solveOrder[i].IsResting || solveOrder[i].Stack == null)) continue;
            solveOrder[i].InSolveOrder = false;
            solveOrder.RemoveAt(i);
        }
        for (int i = 0; i < awake.Count; i++)
        {
            var b = awake[i];
            if (b.IsDynamic && !b.IsResting && !b.InSolveOrder)
            {
                b.InSolveOrder = true;
                solveOrder.Add(b);
            }
        }
        for (int i = 0; i < solveOrder.Count; i++)
        {
            var b = solveOrder[i];
            if (b.IsResting) continue;
            float low = b.Position.Y;
            for (int k = 0; k < b.Colliders.Count; k++) low = MathF.Min(low, b.Colliders[k].WorldBounds.Min.Y);
            b.SortKey = low;
        }
        StableSort.Sort(solveOrder, static (a, b) => a.SortKey < b.SortKey);
        for (int i = 0; i < solveOrder.Count; i++) solveOrder[i].SolveOrder = i;
    }

    /// <summary>
    /// Pushes <paramref name="b"/> (and a movable <paramref name="other"/>) apart along <paramref name="normal"/> (from
    /// other to b) and removes their approaching speed. Of two stacked dynamic bodies the upper one gives way.
    /// </summary>
    static bool Resolve(PhysicsBody b, PhysicsBody other, Vector3 normal, float depth)
    {
        bool meMovable = b.IsMovable;
        bool otherMovable = other != null && other.IsMovable;
        if (!meMovable && !otherMovable) return false;
        float share;
        if (!otherMovable) share = 1f;
        else if (!meMovable) share = 0f;
        else if (normal.Y > 0.5f) share = 1f;
        else if (normal.Y < -0.5f) share = 0f;
        else share = other.Mass / (b.Mass + other.Mass);

        var pushMe = meMovable ? b.ConstrainMotion(normal * (depth * share)) : Vector3.Zero;
        var pushOther = otherMovable ? other.ConstrainMotion(-normal * (depth * (1f - share))) : Vector3.Zero;
        // A side that may not move along the normal hands its share to the other.
        if (share >= 1f && otherMovable && pushMe.LengthSquared() < 1e-12f) { share = 0f; pushOther = other.ConstrainMotion(-normal * depth); }
        else if (share <= 0f && meMovable && pushOther.LengthSquared() < 1e-12f) { share = 1f; pushMe = b.ConstrainMotion(normal * depth); }
        Translate(b, pushMe);
        if (otherMovable) Translate(other, pushOther);

        var otherVelocity = other?.Velocity ?? Vector3.Zero;
        float approach = Vector3.Dot(b.Velocity - otherVelocity, normal);
        if (approach < 0f)
        {
            if (meMovable) b.SetVelocityQuiet(b.ConstrainMotion(b.Velocity - normal * (approach * share)));
            if (otherMovable) other.SetVelocityQuiet(other.ConstrainMotion(other.Velocity + normal * (approach * (1f - share))));
        }
        // Lifting the upper body out of a lower one cannot disturb what was settled before it; anything else may.
        return pushOther != Vector3.Zero || (pushMe != Vector3.Zero && normal.Y <= 0.5f);
    }

    void WriteBack()
    {
        for (int i = 0; i < awake.Count; i++)
        {
            var b = awake[i];
            var t = b.Transform;
            if (b.Position != b.SyncPosition)
            {
                t.Position = b.Position;
                // Colliders on the body's own object were moved along in step; their shapes are current.
                for (int k = 0; k < b.Colliders.Count; k++)
                {
                    var c = b.Colliders[k];
                    if (c.SceneObject == b.SceneObject) c.TransformVersion = t.Version;
                    else Refresh(c);
                }
            }
            b.LastStepPosition = t.Position;
            b.LastStepParent = t.Parent;
            b.HasLastStep = true;
        }
    }

    void FindTriggers()
    {
        for (int i = 0; i < awake.Count; i++)
        {
            var b = awake[i];
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var c = b.Colliders[k];
                var nearby = Nearby(c);
                for (int n = 0; n < nearby.Length; n++)
                {
                    var o = nearby[n];
                    if (!(c.IsTrigger || o.IsTrigger) || o.AttachedBody == b) continue;
                    if (!Shapes.Contact(c, o, 0f, out var normal, out float depth) || depth <= 0f) continue;
                    triggers.Add(c, o, normal);
                    b.TriggerStep = stepCount;
                    if (o.AttachedBody != null) o.AttachedBody.TriggerStep = stepCount;
                }
            }
        }
    }

    // Notices.

    enum NoticeKind { CollisionEnter, TriggerEnter, TriggerExit }

    struct Notice
    {
        public NoticeKind Kind;
        public Collider A, B;
        public Vector3 Normal;
        public long Key;
    }

    void QueueNotices()
    {
        notices.Clear();
        var prev = triggers.Previous;
        for (int i = 0; i < prev.Count; i++)
            if (!triggers.IsCurrent(prev[i].Key)) Queue(NoticeKind.TriggerExit, prev[i]);
        var now = triggers.Current;
        for (int i = 0; i < now.Count; i++)
            if (!triggers.WasPrevious(now[i].Key)) Queue(NoticeKind.TriggerEnter, now[i]);
        now = contacts.Current;
        for (int i = 0; i < now.Count; i++)
            if (!contacts.WasPrevious(now[i].Key) && !heldContacts.Contains(now[i].Key)) Queue(NoticeKind.CollisionEnter, now[i]);
    }

    void Queue(NoticeKind kind, in ContactPair pair) =>
        notices.Add(new Notice { Kind = kind, A = pair.A, B = pair.B, Normal = pair.Normal, Key = pair.Key });

    /// <summary>
    /// Delivers the step's notices. Receivers may switch colliders off on the way; a side hears an exit only after it
    /// heard the enter, and a pair ended before a side heard its enter stays silent for that side.
    /// </summary>
    void DeliverNotices()
    {
        for (int i = 0; i < notices.Count; i++)
        {
            var n = notices[i];
            switch (n.Kind)
            {
                case NoticeKind.TriggerEnter:
                    if (triggers.IsCurrent(n.Key) && heardEnter.Add(Directed(n.A, n.B))) DeliverToSide(n.Kind, n.A, n.B, n.Normal);
                    if (triggers.IsCurrent(n.Key) && heardEnter.Add(Directed(n.B, n.A))) DeliverToSide(n.Kind, n.B, n.A, -n.Normal);
                    break;
                case NoticeKind.TriggerExit:
                    if (heardEnter.Remove(Directed(n.A, n.B))) DeliverToSide(n.Kind, n.A, n.B, n.Normal);
                    if (heardEnter.Remove(Directed(n.B, n.A))) DeliverToSide(n.Kind, n.B, n.A, -n.Normal);
                    break;
                case NoticeKind.CollisionEnter:
                    if (contacts.IsCurrent(n.Key)) DeliverToSide(n.Kind, n.A, n.B, n.Normal);
                    if (contacts.IsCurrent(n.Key)) DeliverToSide(n.Kind, n.B, n.A, -n.Normal);
                    break;
            }
        }
        notices.Clear();
    }

    static long Directed(Collider listener, Collider other) => ((long)listener.Id << 32) | (uint)other.Id;

    /// <summary>Tells the collider's object and its body's object (when another) about <paramref name="other"/>.</summary>
    static void DeliverToSide(NoticeKind kind, Collider self, Collider other, Vector3 normal)
    {
        var own = self.SceneObject;
        // A body does not hear about its own colliders (a pair that ended because both now share it).
        var bodyObject = self.AttachedBody == other.AttachedBody ? null : self.AttachedBody?.SceneObject;
        DeliverTo(own, kind, other, normal);
        if (bodyObject != null && bodyObject != own) DeliverTo(bodyObject, kind, other, normal);
    }

    static string NoticeName(NoticeKind kind) => kind switch
    {
        NoticeKind.TriggerEnter => nameof(ITriggerReceiver.OnTriggerEnter),
        NoticeKind.TriggerExit => nameof(ITriggerReceiver.OnTriggerExit),
        _ => nameof(ICollisionReceiver.OnCollisionEnter),
    };

    static void DeliverTo(SceneObject target, NoticeKind kind, Collider other, Vector3 normal)
    {
        if (target == null || !target.ActiveInHierarchy) return;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case NoticeKind.TriggerEnter when comp is ITriggerReceiver r: r.OnTriggerEnter(other); break;
                    case NoticeKind.TriggerExit when comp is ITriggerReceiver r: r.OnTriggerExit(other); break;
                    case NoticeKind.CollisionEnter when comp is ICollisionReceiver r: r.OnCollisionEnter(new Collision(other, normal)); break;
                }
            }
            catch (Exception e) { comp.App.ReportError(e, NoticeName(kind), comp); }
        }
    }

    // Queries.

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders that overlap or touch the sphere; returns their count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++) Refresh(colliders[i]);
        var area = Bounds.FromCenter(center, new Vector3(radius));
        queryCandidates.Clear();
        stamp++;
        staticGrid.Query(area, stamp, queryCandidates);
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].Colliders;
            for (int k = 0; k < list.Count; k++)
                if (list[k].WorldBounds.Intersects(area)) queryCandidates.Add(list[k]);
        }
        for (int i = 0; i < queryCandidates.Count; i++)
        {
            var c = queryCandidates[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (Shapes.SphereOverlaps(center, radius, c)) results.Add(c);
        }
        return results.Count;
    }

    public void Shutdown()
    {
        restingBodies.Clear();
        heardEnter.Clear();
        heldContacts.Clear();
        releasedContacts.Clear();
        contacts.Clear();
        triggers.Clear();
        notices.Clear();
    }
}
