using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Roomrise.Engine.Physics;

/// <summary>
/// The 2D physics world of one engine (get it with <c>engine.GetSystem&lt;PhysicsWorld2D&gt;()</c>; the game
/// reaches it through <see cref="Physics2D"/>). Each physics step, after every FixedUpdate:
/// 1. colliders and bodies enabled, disabled, shown or hidden since the last step join or leave the world;
///    transforms moved by code are pushed into it (the world watches its transforms, so a step costs what
///    moved, not what exists);
/// 2. the world steps by the fixed step;
/// 3. dynamic and kinematic bodies write their position (and rotation, unless frozen) into their transforms;
/// 4. every pair that started touching is reported to the behaviours of both objects, OnTriggerEnter2D when
///    either collider is a trigger, OnCollisionEnter2D otherwise, in the order the world found them.
///    A collider disabled, or an object hidden or destroyed, while the reports are delivered gets no further
///    report from that step.
/// Queries bring the world up to date first, so they see what code moved since the last step.
///
/// A static body all of whose colliders sleep (<see cref="Behaviour.sleeping"/>: far from everything that
/// moves, as a tall tower's far rooms are) is parked: it stays in the broad phase exactly as it was, so every
/// contact and query and their order are what they would have been, but leaves the world's list of bodies,
/// which each step walks several times; woken, it goes back to its place in that list. Static bodies need
/// nothing from those walks; the library's list is reached through its internal field for that
/// (<see cref="BodyParking"/>), which is why the library's version is pinned exactly. A parked body must touch
/// nothing (whatever comes near wakes it first): Debug builds check that after every step.
/// </summary>
public sealed class PhysicsWorld2D : EngineSystem, ITransformWatcher
{
    private World world;
    private readonly int[] collides = new int[PhysicsLayers.Count];

    private readonly List<Collider2D> dirtyColliders = new();
    private readonly List<Rigidbody2D> dirtyBodies = new();
    private readonly List<Collider2D> attached = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> rigidBodies = new();
    private readonly Dictionary<Transform, PhysicsBody> sharedByRoot = new();
    private readonly List<Transform> moved = new();
    private readonly List<PhysicsBody> parkingChecks = new();
    private int syncStamp;
    private long bodySequence;

    private List<ContactPair> begun = new();
    private List<ContactPair> delivering = new();

    private readonly CircleShape queryShape = new(0.5f, 1f);
    private readonly QueryReportFixtureDelegate queryCallback;
    private ATransform queryTransform;
    private int queryMask;
    private Collider2D? queryFirst;
    private List<Collider2D>? queryResults;

    public PhysicsWorld2D()
    {
        world = NewWorld();
        Array.Fill(collides, ~0);
        queryCallback = OnQueryFixture;
    }

    private World NewWorld()
    {
        var w = new World(AVec.Zero);
        w.ContactManager.BeginContact = OnBeginContact;
        w.ContactManager.ContactFilter = LayersCollide;
        // the same run twice must give the same contacts: no worker threads
        w.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        w.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        w.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        return w;
    }

    /// <summary>
    /// Starts the library's world afresh when nothing is left in it (a scene is about to be built): its pools, ids and
    /// orders of contacts begin again, so a level plays the same whatever scenes came before it (a replay's engine
    /// starts from none). False, and nothing changes, while a body is still in it.
    /// </summary>
    public bool Renew()
    {
        Sync();
        if (bodies.Count > 0 || attached.Count > 0 || rigidBodies.Count > 0 || sharedByRoot.Count > 0) return false;
        world.Clear();
        world = NewWorld();
        leftBodies = 0;
        begun.Clear();
        delivering.Clear();
        bodySequence = 0;
        return true;
    }

    /// <summary>Pull of gravity on dynamic bodies, world units per second squared.</summary>
    public Vector2 gravity = new(0f, -9.81f);

    /// <summary>Bodies in the world (shared static bodies count once).</summary>
    public int BodyCount { get { Sync(); return bodies.Count; } }

    /// <summary>Bodies the library walks each step (parked ones left out), and whose they are, in the library's order.</summary>
    internal IReadOnlyList<Transform> SteppedOwners()
    {
        Sync();
        var owners = new List<Transform>();
        foreach (var b in world.BodyList) owners.Add(((PhysicsBody)b.Tag!).owner);
        return owners;
    }

    /// <summary>Bodies left in the library's world by objects destroyed with <see cref="LeaveInPlace"/>.</summary>
    public int LeftBodyCount => leftBodies;
    private int leftBodies;

    /// <summary>
    /// For an object far from everything that moves, about to be destroyed for good: the fixtures of its static colliders
    /// stay in the library's world as they are (their bodies parked: out of the list each step walks, still in the broad
    /// phase), so the broad phase keeps its shape and its ids, and whatever is made later meets the contacts, ids and
    /// orders it would have met had the object stayed. The object and its components go; only the library's small
    /// records of those shapes stay, and nothing reports a touch of them again. Colliders of a moving body go as always.
    /// </summary>
    public void LeaveInPlace(GameObject root)
    {
        Sync();
        foreach (var c in root.GetComponentsInChildren<Collider2D>(includeInactive: true))
            if (c.body is { rigidbody: null }) c.leavesFixture = true;
    }

    /// <summary>Colliders taking part in the world.</summary>
    public int ColliderCount { get { Sync(); return attached.Count; } }

    // ------------------------------------------------------------------ the step

    protected internal override void OnPhysicsStep(float step)
    {
        Sync();
        ApplyGravity();
        world.Step(step);
#if DEBUG
        CheckParkedBodiesTouchNothing();
#endif
        PullMovingBodies();
        DeliverReports();
    }

    protected internal override void OnShutdown()
    {
        world.Clear();
        bodies.Clear();
        rigidBodies.Clear();
        attached.Clear();
        sharedByRoot.Clear();
    }

    private void ApplyGravity()
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            var rb = pb.rigidbody!;
            if (rb.bodyType != RigidbodyType2D.Dynamic || rb.gravityScale == 0f) continue;
            float k = pb.body.Mass * rb.gravityScale;
            pb.body.ApplyForce(new AVec(gravity.X * k, gravity.Y * k));
        }
    }

    private void PullMovingBodies()
    {
        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var pb = rigidBodies[i];
            if (!pb.Moves) continue;
            var p = pb.body.Position;
            float r = pb.body.Rotation;
            var pos = new Vector2(p.X, p.Y);
            bool turn = !pb.rigidbody!.freezeRotation && r != pb.rotation;
            if (pos != pb.position || turn)
            {
                var t = pb.owner;
                t.position = new Vector3(pos.X, pos.Y, t.position.Z);
                if (turn) t.rotation = r * Mathf.Rad2Deg;
                pb.position = pos;
                pb.rotation = r;
            }
            pb.ownerVersion = pb.owner.version;
        }
    }

    // ------------------------------------------------------------------ contact reports

    private readonly record struct ContactPair(Collider2D a, Collider2D b);

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
            begun.Add(new ContactPair(a, b));
        return true;
    }

    private bool LayersCollide(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        return LayersCollide(a.gameObject.layer, b.gameObject.layer);
    }

    private bool LayersCollide(int layerA, int layerB)
    {
        int rowA = (uint)layerA < PhysicsLayers.Count ? collides[layerA] : ~0;
        return (uint)layerB >= PhysicsLayers.Count || (rowA & (1 << layerB)) != 0;
    }

    private void DeliverReports()
    {
        if (begun.Count == 0) return;
        // swap so that a report handler may run anything, even code that leads to more contacts later
        (begun, delivering) = (delivering, begun);
        try
        {
            for (int i = 0; i < delivering.Count; i++)
            {
                var (a, b) = delivering[i];
                if (!Reportable(a) || !Reportable(b)) continue;
                bool trigger = a.isTrigger || b.isTrigger;
                Deliver(a, b, trigger);
                Deliver(b, a, trigger);
            }
        }
        finally
        {
            delivering.Clear();
        }
    }

    /// <summary>Still due reports: not disabled, hidden or destroyed (a star collected by one of the character's
    /// colliders must not be collected again by its other one in the same step).</summary>
    private static bool Reportable(Collider2D c) => c.Participates && !c.gameObject.pendingDestroy;

    private static void Deliver(Collider2D self, Collider2D other, bool trigger)
    {
        if (!Reportable(self)) return;
        var go = self.gameObject;
        Collision2D? collision = trigger ? null : new Collision2D(other, self);
        SendTo(go, self, other, collision);
        var rb = self.body?.rigidbody;
        if (rb is not null && rb.gameObject != go) SendTo(rb.gameObject, self, other, collision);
    }

    private static void SendTo(GameObject go, Collider2D self, Collider2D other, Collision2D? collision)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!Reportable(self)) return;
            if (list[i] is not Behaviour b || !b.isLive) continue;
            try
            {
                if (collision is null)
                {
                    if (b.callbacks.TriggerEnter) b.CallTriggerEnter(other);
                }
                else if (b.callbacks.CollisionEnter) b.CallCollisionEnter(collision);
            }
            catch (Exception e)
            {
                b.Engine.ReportException(b, collision is null ? "OnTriggerEnter2D" : "OnCollisionEnter2D", e);
            }
        }
    }

    // ------------------------------------------------------------------ layers

    /// <summary>Whether colliders on these two layers may touch (both ways).</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    /// <summary>Lets colliders on these two layers pass through each other, or touch again; takes effect for
    /// pairs that meet afterwards.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layerA), $"layer {layerA} is not 0..31");
        if ((uint)layerB >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layerB), $"layer {layerB} is not 0..31");
        if (ignore)
        {
            collides[layerA] &= ~(1 << layerB);
            collides[layerB] &= ~(1 << layerA);
        }
        else
        {
            collides[layerA] |= 1 << layerB;
            collides[layerB] |= 1 << layerA;
        }
    }

    // ------------------------------------------------------------------ queries

    /// <summary>The first collider (triggers included) on a layer of <paramref name="layerMask"/> that overlaps
    /// the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask)
    {
        Query(point, radius, layerMask, null);
        var found = queryFirst;
        queryFirst = null;
        return found;
    }

    /// <summary>Adds every overlapping collider to <paramref name="results"/> (cleared first); returns how many.</summary>
    public int OverlapCircleAll(Vector2 point, float radius, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        Query(point, radius, layerMask, results);
        return results.Count;
    }

    private void Query(Vector2 point, float radius, int layerMask, List<Collider2D>? results)
    {
        if (!(radius >= 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"radius must be a finite number of at least 0, not {radius}");
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y)) throw new ArgumentOutOfRangeException(nameof(point), $"point must be finite, not {point}");
        Sync();
        queryShape.Radius = MathF.Max(radius, 1e-6f);
        queryTransform = new ATransform(new AVec(point.X, point.Y), 0f);
        queryMask = layerMask;
        queryFirst = null;
        queryResults = results;
        var box = new AABB(new AVec(point.X - radius, point.Y - radius), new AVec(point.X + radius, point.Y + radius));
        try { world.QueryAABB(queryCallback, ref box); }
        finally { queryResults = null; }
    }

    private bool OnQueryFixture(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.Participates) return true;
        if ((queryMask & PhysicsLayers.Bit(c.gameObject.layer)) == 0) return true;
        f.Body.GetTransform(out var xf);
        if (!Collision.TestOverlap(queryShape, 0, f.Shape, 0, ref queryTransform, ref xf)) return true;
        if (queryResults is not null) { queryResults.Add(c); return true; }
        queryFirst = c;
        return false;
    }

    // ------------------------------------------------------------------ keeping the world in step with the scene

    internal void MarkDirty(Collider2D c)
    {
        if (c.dirtyQueued) return;
        c.dirtyQueued = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody2D rb)
    {
        if (rb.dirtyQueued) return;
        rb.dirtyQueued = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>The nearest rigid body taking part in the world, on this object or a parent.</summary>
    internal static Rigidbody2D? FindRigidbody(Transform t)
    {
        for (var x = t; x is not null; x = x.parent)
        {
            var go = x.gameObject;
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D rb && rb.Participates) return rb;
        }
        return null;
    }

    /// <summary>Brings the world up to date with the scene: membership first, then what code moved.</summary>
    internal void Sync()
    {
        if (dirtyBodies.Count > 0) SyncRigidbodies();
        if (dirtyColliders.Count > 0) SyncColliders();
        if (parkingChecks.Count > 0) SyncParking();
        if (moved.Count == 0) return;
        syncStamp++;
        // bodies first, so that colliders are measured against where their body now is
        for (int i = 0; i < moved.Count; i++) PushOwnedBodies(moved[i]);
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.watchQueued = false;
            bool watched = OwnsBody(t);
            var list = t.gameObject.components;
            for (int k = 0; k < list.Count; k++)
            {
                if (list[k] is not Collider2D { body: not null } c) continue;
                watched = true;
                if (c.cachedTransform!.version != c.syncedVersion) ColliderMoved(c);
            }
            // nothing here follows it any more (what was hidden is watched again when it comes back)
            if (!watched) t.watcher = null;
        }
        moved.Clear();
    }

    void ITransformWatcher.TransformMoved(Transform t)
    {
        if (t.watchQueued) return;
        t.watchQueued = true;
        moved.Add(t);
    }

    private void Watch(Transform t) => t.watcher = this;

    private bool OwnsBody(Transform t)
    {
        if (sharedByRoot.ContainsKey(t)) return true;
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Rigidbody2D { body: not null }) return true;
            if (list[i] is Collider2D { body.ownerCollider: not null } c && c.body.ownerCollider == c) return true;
        }
        return false;
    }

    private void PushOwnedBodies(Transform t)
    {
        if (sharedByRoot.TryGetValue(t, out var shared)) PushOwner(shared);
        var list = t.gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Rigidbody2D { body: { } rbBody }) PushOwner(rbBody);
            else if (list[i] is Collider2D { body: { } own } c && own.ownerCollider == c) PushOwner(own);
        }
    }

    /// <summary>A collider of this body fell asleep or woke, or its colliders changed: park it or bring it back at the next sync.</summary>
    internal void CheckParking(PhysicsBody pb)
    {
        if (pb.parkingQueued) return;
        pb.parkingQueued = true;
        parkingChecks.Add(pb);
    }

    private void SyncParking()
    {
        for (int i = 0; i < parkingChecks.Count; i++)
        {
            var pb = parkingChecks[i];
            pb.parkingQueued = false;
            if (pb.slot < 0) continue; // gone meanwhile
            bool want = pb.WantsParking;
            if (want == pb.parked) continue;
            if (want) BodyParking.Park(world, pb.body);
            else BodyParking.Unpark(world, pb.body, b => ((PhysicsBody)b.Tag!).sequence, pb.sequence);
            pb.parked = want;
        }
        parkingChecks.Clear();
    }

#if DEBUG
    /// <summary>
    /// Debug builds: parking is only sound for a body that nothing moving comes near (the library no longer walks
    /// it, and its internals are what make that safe), so a parked body that touches anything after a step means a
    /// sleeping collider was not woken in time.
    /// </summary>
    private void CheckParkedBodiesTouchNothing()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (!pb.parked) continue;
            for (var edge = pb.body.ContactList; edge is not null; edge = edge.Next)
            {
                if (!edge.Contact.IsTouching) continue;
                var other = edge.Other.Tag is PhysicsBody ob ? ob.owner.gameObject.name : "a body";
                throw new InvalidOperationException($"the parked body of {pb.owner.gameObject.name} touches {other}: a sleeping collider was not woken");
            }
        }
    }
#endif

    private void SyncRigidbodies()
    {
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.dirtyQueued = false;
            bool want = rb.Participates;
            if (want && rb.body is null)
            {
                var t = rb.transform;
                var p = t.position;
                var b = world.CreateBody(new AVec(p.X, p.Y), t.rotation * Mathf.Deg2Rad, BodyType.Dynamic);
                rb.ConfigureNew(b);
                var pb = new PhysicsBody(b, t, rb, null);
                b.Tag = pb;
                AddBody(pb);
                rb.body = pb;
                rigidBodies.Add(pb);
                rb.ApplyMass();
                // colliders below it that belonged elsewhere now belong to it
                foreach (var c in rb.GetComponentsInChildren<Collider2D>()) MarkDirty(c);
            }
            else if (!want && rb.body is not null)
            {
                var pb = rb.body;
                rb.CaptureState(pb.body);
                foreach (var c in pb.colliders.ToArray())
                {
                    Detach(c);
                    MarkDirty(c);
                }
                rigidBodies.Remove(pb);
                RemoveBody(pb);
                rb.body = null;
            }
        }
        dirtyBodies.Clear();
    }

    private void SyncColliders()
    {
        // a handler run from here could mark more; they are picked up in this same pass
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirtyQueued = false;
            if (!c.Participates)
            {
                if (c.body is not null) Detach(c);
                c.ownsBody = false;
                continue;
            }
            c.cachedTransform ??= c.transform;
            var target = TargetFor(c);
            if (c.body == target)
            {
                // same body: size, offset, trigger flag or surface changed
                Rebuild(c, Relative(c, target));
                continue;
            }
            if (c.body is not null) Detach(c);
            Attach(c, target);
        }
        dirtyColliders.Clear();
    }

    private PhysicsBody TargetFor(Collider2D c)
    {
        var rb = FindRigidbody(c.cachedTransform!);
        if (rb?.body is not null) return rb.body;
        if (c.ownsBody)
        {
            if (c.body is { ownerCollider: not null } own && own.ownerCollider == c) return own;
            return NewOwnBody(c);
        }
        var root = c.cachedTransform!.root;
        if (!sharedByRoot.TryGetValue(root, out var shared))
        {
            shared = NewStaticBody(root, null);
            sharedByRoot[root] = shared;
        }
        return shared;
    }

    private PhysicsBody NewOwnBody(Collider2D c) => NewStaticBody(c.cachedTransform!, c);

    private PhysicsBody NewStaticBody(Transform owner, Collider2D? ownerCollider)
    {
        var p = owner.position;
        var b = world.CreateBody(new AVec(p.X, p.Y), owner.rotation * Mathf.Deg2Rad, BodyType.Static);
        var pb = new PhysicsBody(b, owner, null, ownerCollider);
        b.Tag = pb;
        AddBody(pb);
        return pb;
    }

    private void AddBody(PhysicsBody pb)
    {
        var p = pb.owner.position;
        pb.position = new Vector2(p.X, p.Y);
        pb.rotation = pb.body.Rotation;
        pb.ownerVersion = pb.owner.version;
        pb.slot = bodies.Count;
        pb.sequence = ++bodySequence;
        bodies.Add(pb);
        Watch(pb.owner);
    }

    private void RemoveBody(PhysicsBody pb)
    {
        Forget(pb);
        world.Remove(pb.body); // a parked body too: the library lets go of it, its list has it no more
        pb.parked = false;
    }

    /// <summary>
    /// A static body whose colliders all went, leaving their fixtures: it leaves the world's bookkeeping but stays in the
    /// library's world, parked (out of its list of bodies, in its broad phase), holding nothing of the scene.
    /// </summary>
    private void LeaveBody(PhysicsBody pb)
    {
        Forget(pb);
        if (!pb.parked) BodyParking.Park(world, pb.body);
        pb.parked = true;
        pb.body.Tag = null;
        leftBodies++;
    }

    /// <summary>Takes the body out of the world's own bookkeeping (its list, by swapping the last into its slot, and the shared statics).</summary>
    private void Forget(PhysicsBody pb)
    {
        int last = bodies.Count - 1;
        var tail = bodies[last];
        bodies[pb.slot] = tail;
        tail.slot = pb.slot;
        bodies.RemoveAt(last);
        pb.slot = -1;
        if (pb.IsSharedStatic) sharedByRoot.Remove(pb.owner);
    }

    private void Attach(Collider2D c, PhysicsBody pb)
    {
        var rel = Relative(c, pb);
        var f = pb.body.CreateFixture(c.CreateShape(rel));
        f.Tag = c;
        ApplySurface(c, f);
        c.fixture = f;
        c.body = pb;
        c.relative = rel;
        c.syncedVersion = c.cachedTransform!.version;
        Watch(c.cachedTransform);
        pb.colliders.Add(c);
        c.attachedSlot = attached.Count;
        attached.Add(c);
        pb.rigidbody?.ApplyMass();
        if (pb.parked || c.sleeping) CheckParking(pb);
    }

    private void Detach(Collider2D c)
    {
        var pb = c.body!;
        if (c.leavesFixture)
        {
            c.fixture!.Tag = null; // what touches it from now on reaches no collider
            pb.leftFixtures = true;
        }
        else pb.body.Remove(c.fixture!);
        pb.colliders.Remove(c);
        int last = attached.Count - 1;
        var tail = attached[last];
        attached[c.attachedSlot] = tail;
        tail.attachedSlot = c.attachedSlot;
        attached.RemoveAt(last);
        c.attachedSlot = -1;
        c.fixture = null;
        c.body = null;
        if (pb.rigidbody is null)
        {
            if (pb.colliders.Count == 0 && pb.leftFixtures) LeaveBody(pb);
            else if (pb.colliders.Count == 0) RemoveBody(pb);
            else if (pb.parked || c.sleeping) CheckParking(pb);
        }
        else pb.rigidbody.ApplyMass();
    }

    private static void ApplySurface(Collider2D c, Fixture f)
    {
        f.IsSensor = c.isTrigger;
        var m = c.sharedMaterial;
        f.Friction = m?.friction ?? PhysicsMaterial2D.DefaultFriction;
        f.Restitution = m?.bounciness ?? 0f;
    }

    private void Rebuild(Collider2D c, in Matrix3x2 rel)
    {
        var pb = c.body!;
        c.UpdateShape(c.fixture!.Shape, rel);
        ApplySurface(c, c.fixture);
        c.relative = rel;
        c.syncedVersion = c.cachedTransform!.version;
        // re-placing the body at its own pose refreshes its fixtures' bounds in the broad phase
        var b = pb.body;
        b.SetTransform(b.Position, b.Rotation);
        pb.rigidbody?.ApplyMass();
    }

    private void PushOwner(PhysicsBody pb)
    {
        var t = pb.owner;
        if (t.version == pb.ownerVersion) return;
        pb.ownerVersion = t.version;
        var p = t.position;
        var pos = new Vector2(p.X, p.Y);
        float rot = t.rotation * Mathf.Deg2Rad;
        if (pos == pb.position && rot == pb.rotation) return;
        pb.position = pos;
        pb.rotation = rot;
        pb.pushedAt = syncStamp;
        pb.body.SetTransform(new AVec(pos.X, pos.Y), rot);
    }

    private void ColliderMoved(Collider2D c)
    {
        var t = c.cachedTransform!;
        c.syncedVersion = t.version;
        var target = TargetFor(c);
        var pb = c.body!;
        if (target != pb)
        {
            Detach(c);
            Attach(c, target);
            return;
        }
        var rel = Relative(c, pb);
        if (NearlyEqual(rel, c.relative, pb.position)) return;
        if (pb.IsSharedStatic && pb.pushedAt != syncStamp)
        {
            // it moves on its own: give it a body of its own so that its room's body stays put
            Detach(c);
            c.ownsBody = true;
            Attach(c, NewOwnBody(c));
            return;
        }
        Rebuild(c, rel);
    }

    /// <summary>The collider's object placement in the body's frame (the body's pose has no scale).</summary>
    private static Matrix3x2 Relative(Collider2D c, PhysicsBody pb)
    {
        var toBody = Matrix3x2.CreateTranslation(-pb.position) * Matrix3x2.CreateRotation(-pb.rotation);
        return c.cachedTransform!.localToWorld * toBody;
    }

    /// <summary>Equal but for float rounding, which grows with the distance from the origin (the tower is tall).</summary>
    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b, Vector2 at)
    {
        const float eps = 1e-5f;
        float far = eps * (1f + MathF.Abs(at.X) + MathF.Abs(at.Y));
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps
            && MathF.Abs(a.M31 - b.M31) < far && MathF.Abs(a.M32 - b.M32) < far;
    }
}
