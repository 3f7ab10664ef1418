/*
 * Mirrors registered Body2D and Collider2D components into one lazily created Aether world and
 * carries the results back. Step works in a fixed order: SyncBodies creates and places bodies,
 * SyncColliders hangs fixtures on them through OwnerOf, HostBody and Rebuild, the world advances,
 * and WriteBack copies poses to the transforms. OnBegin and OnEnd merely queue contacts in Events,
 * and Dispatch hands them to handlers once stepping is over. The state is static and unlocked, so
 * calls must not overlap across threads.
 */
using Engine.Core;
using Engine.Mathematics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Engine.Mathematics.Vector2;
using Vector3 = Engine.Mathematics.Vector3;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Engine.Physics;

/// <summary>
/// The 2D physics world over Aether.Physics2D. Before each step, bodies whose transform changed are
/// teleported, fixtures are rebuilt when a collider's shape or its object's scale changed, disabled colliders
/// lose theirs and body types follow their <see cref="Body2D"/>. After the step, moving bodies write their pose
/// back and the contacts that began or ended are told to both sides. Steps run in the fixed phase of the frame
/// with the fixed delta time unless <see cref="autoSimulation"/> is off.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// Copied into the world at the start of a step, so a change takes effect with the next one.
    /// </summary>
    public static Vector2 gravity = new(0, -9.81f);

    /// <summary>Engine units per Aether metre.</summary>
    public static float unitsPerMeter = 1f;

    /// <summary>
    /// Step does not consult this flag, so manual calls work whatever its value.
    /// </summary>
    public static bool autoSimulation = true;

    private static readonly List<Body2D> Bodies = new();
    private static readonly List<Collider2D> Colliders = new();
    /// <summary>
    /// Contacts recorded by the world callbacks and waiting for Dispatch; normal and relVel are as
    /// side a sees them.
    /// </summary>
    private static readonly List<(Collider2D a, Collider2D b, ContactPoint2D[] points, Vector2 normal, bool begin, Vector2 relVel)> Events = new();
    /// <summary>
    /// Reused by Rebuild to avoid a new list per collider; its content has no meaning between
    /// rebuilds.
    /// </summary>
    private static readonly List<Shape> ShapeScratch = new();
    private static World? _world;
    /// <summary>
    /// True while the world is being synced, advanced or written back; rejects nested Step calls.
    /// </summary>
    private static bool _stepping;

    internal static World world
    {
        get
        {
            if (_world != null) return _world;
            _world = new World(ToAether(gravity));
            _world.ContactManager.BeginContact = OnBegin;
            _world.ContactManager.EndContact = OnEnd;
            return _world;
        }
    }

    /// <summary>
    /// Runs from the component's constructor, so it just records the body; the Aether body is made
    /// by the first SyncBodies that finds it live.
    /// </summary>
    internal static void Register(Body2D b)
    {
        Physics2DSystem.EnsureInstalled();
        Bodies.Add(b);
    }

    internal static void Register(Collider2D c)
    {
        Physics2DSystem.EnsureInstalled();
        Colliders.Add(c);
    }

    /// <summary>
    /// Colliders attached to this body may outlive it. Clearing their fixtures and owner makes the
    /// next SyncColliders find them a new host.
    /// </summary>
    internal static void Unregister(Body2D b)
    {
        Bodies.Remove(b);
        if (b.body != null && _world != null) _world.Remove(b.body);
        b.body = null;
        foreach (var c in Colliders)
            if (c.owner == b) ClearFixtures(c);
    }

    internal static void Unregister(Collider2D c)
    {
        Colliders.Remove(c);
        ClearFixtures(c);
    }

    // ---- units ------------------------------------------------------------------------------------------

    internal static AVec ToAether(Vector2 v) => new(v.x / unitsPerMeter, v.y / unitsPerMeter);

    /// <summary>
    /// Inverse of ToAether: with 100 units per metre, 250 engine units become 2.5 metres and back.
    /// </summary>
    internal static Vector2 ToEngine(AVec v) => new(v.X * unitsPerMeter, v.Y * unitsPerMeter);

    internal static Vector2 ToEnginePoint(AVec v) => ToEngine(v);

    // ---- stepping -----------------------------------------------------------------------------------------

    /// <summary>Syncs the scene into the world, advances it by <paramref name="dt"/> seconds, writes poses back and reports contacts.</summary>
    public static void Step(float dt)
    {
        if (_stepping)
        {
            EngineLog.Error("Physics2D.Step called from inside a physics step; ignored");
            return;
        }
        // The negated comparison also rejects NaN, which would pass a plain dt <= 0 test.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _stepping = true;
        try
        {
            var w = world;
            w.Gravity = ToAether(gravity);
            // Bodies go first because OwnerOf accepts an owner only once its Aether body exists.
            SyncBodies(dt);
            SyncColliders();
            w.Step(dt);
            WriteBack();
        }
        finally
        {
            _stepping = false;
        }
        // Handlers run after the flag is cleared, so they may change the scene or even call Step.
        // If the step throws, this is skipped and the queued events wait for a later one.
        Dispatch();
    }

    private static void SyncBodies(float dt)
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var b = Bodies[i];
            if (!b.isLive)
            {
                // The Aether body is disabled rather than removed, so it is reused when the
                // component is live again. Pending forces and velocities stay stored until then.
                if (b.body != null) b.body.Enabled = false;
                continue;
            }
            var t = b.transform;
            if (b.body == null)
            {
                b.body = world.CreateBody(ToAether((Vector2)t.position), t.eulerAngles.z * Mathx.Deg2Rad, Kind(b.bodyType));
                b.body.Tag = b;
                // The body was just created from this pose, so the version is recorded to avoid a
                // needless teleport below.
                b.syncedVersion = t.version;
            }
            var body = b.body;
            body.Enabled = true;
            if (body.BodyType != Kind(b.bodyType))
            {
                body.BodyType = Kind(b.bodyType);
                body.Awake = true;
            }
            // WriteBack records the version after its own writes, so a difference here means
            // something else has touched the transform since.
            if (t.version != b.syncedVersion)
            {
                body.SetTransform(ToAether((Vector2)t.position), t.eulerAngles.z * Mathx.Deg2Rad);
                body.Awake = true;
                b.syncedVersion = t.version;
            }
            body.LinearDamping = b.drag;
            body.AngularDamping = b.angularDrag;
            body.FixedRotation = b.freezeRotation;
            // A scale other than 1 turns world gravity off for this body, and a force added below
            // takes its place.
            body.IgnoreGravity = b.gravityScale != 1f;
            // Holds a velocity assigned before the Aether body existed; it is applied once and
            // then cleared.
            if (b.pendingVelocity is { } v) body.LinearVelocity = ToAether(v);
            if (b.pendingAngularVelocity is { } av) body.AngularVelocity = av * Mathx.Deg2Rad;
            b.pendingVelocity = null;
            b.pendingAngularVelocity = null;
            if (body.BodyType == BodyType.Dynamic)
            {
                var f = b.pendingForce;
                if (b.gravityScale != 1f) f += gravity * (b.gravityScale * body.Mass * unitsPerMeter);
                if (f != Vector2.zero) body.ApplyForce(ToAether(f));
                if (b.pendingTorque != 0f) body.ApplyTorque(b.pendingTorque / (unitsPerMeter * unitsPerMeter));
            }
            // Cleared for every kind of body, so a force given to a kinematic or static one is
            // dropped, not saved up.
            b.pendingForce = Vector2.zero;
            b.pendingTorque = 0f;
            // Picks the velocity that covers the remaining distance in one step, replacing any set
            // above: from x = 1 to x = 3 with dt = 0.02 it is 100 units per second. WriteBack
            // stops the body afterwards.
            if (b.movePosition is { } mp && body.BodyType != BodyType.Static)
                body.LinearVelocity = ToAether((mp - ToEngine(body.Position)) / dt);
            // DeltaAngle takes the short way round: from 350 to 10 degrees is +20, not -340.
            if (b.moveRotation is { } mr && body.BodyType != BodyType.Static)
                body.AngularVelocity = Mathx.DeltaAngle(body.Rotation * Mathx.Rad2Deg, mr) * Mathx.Deg2Rad / dt;
        }
    }

    private static BodyType Kind(BodyKind2D k) => k switch
    {
        BodyKind2D.Kinematic => BodyType.Kinematic,
        BodyKind2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>
    /// The nearest Body2D ends the search even if it is not live. The collider then gets a static
    /// body of its own instead of attaching to a farther ancestor.
    /// </summary>
    private static Body2D? OwnerOf(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Body2D>() is { } b) return b.isLive && b.body != null ? b : null;
        return null;
    }

    private static void SyncColliders()
    {
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.isLive)
            {
                // This also drops the collider's own static body, so enabling it again starts
                // afresh from its current transform.
                ClearFixtures(c);
                continue;
            }
            var owner = OwnerOf(c);
            var host = HostBody(c, owner);
            var key = FrameKey(c, owner);
            // The count is tested first because the last test reads fixtures[0]. That test catches
            // a changed host body even when owner and key are the same.
            if (c.fixtures.Count == 0 || c.owner != owner || key != c.shapeKey || c.fixtures[0].Body != host)
                Rebuild(c, owner, host, key);
            // These settings are copied to existing fixtures on each sync, so changing them needs
            // no rebuild.
            foreach (var f in c.fixtures)
            {
                f.IsSensor = c.isTrigger;
                f.Friction = c.friction;
                f.Restitution = c.bounciness;
            }
        }
    }

    /// <summary>The Aether body a collider's fixtures hang on: its owner's, or a static body of its own that follows its transform.</summary>
    private static Body HostBody(Collider2D c, Body2D? owner)
    {
        if (owner != null)
        {
            // The collider has moved from its own static body to a Body2D, so the old body must go
            // or its shapes would stay in the world.
            if (c.ownBody != null)
            {
                ClearFixtures(c);
                c.ownBody = null;
            }
            return owner.body!;
        }
        var t = c.transform;
        if (c.ownBody == null)
        {
            c.ownBody = world.CreateBody(ToAether((Vector2)t.position), t.eulerAngles.z * Mathx.Deg2Rad, BodyType.Static);
            c.ownBodyVersion = t.version;
        }
        else if (c.ownBodyVersion != t.version)
        {
            c.ownBody.SetTransform(ToAether((Vector2)t.position), t.eulerAngles.z * Mathx.Deg2Rad);
            c.ownBodyVersion = t.version;
        }
        return c.ownBody;
    }

    /// <summary>Shape fields plus the collider's scale and place relative to its body.</summary>
    private static int FrameKey(Collider2D c, Body2D? owner)
    {
        var t = c.transform;
        // Rounded, so the float noise of rotating a pose back and forth does not rebuild shapes every step.
        var s = t.lossyScale;
        var scale = HashCode.Combine(Round(s.x), Round(s.y));
        // Without a separate owner object the body follows this same transform, so moving it
        // leaves the key unchanged and the fixtures are kept.
        if (owner == null || owner.transform == t) return HashCode.Combine(c.ShapeHash(), scale, c.GetType());
        // For a collider on a child object, its offset from the body (m03, m13) and the direction
        // of its x axis (m00, m10) join the key, so moving the child relative to the body
        // rebuilds.
        var rel = owner.transform.worldToLocalMatrix * t.localToWorldMatrix;
        return HashCode.Combine(c.ShapeHash(), scale, Round(rel.m03), Round(rel.m13), Round(rel.m00), Round(rel.m10));
    }

    /// <summary>
    /// Keeps four decimals: 1.23456 and 1.23458 both give 12346 and count as equal.
    /// </summary>
    private static int Round(float f) => (int)MathF.Round(f * 1e4f);

    private static void Rebuild(Collider2D c, Body2D? owner, Body host, int key)
    {
        // HostBody may just have created the static body that is about to receive the shapes, so
        // it must survive the clearing.
        ClearFixtures(c, keepOwnBody: owner == null);
        c.owner = owner;
        c.shapeKey = key;
        var t = c.transform;
        var toWorld = t.localToWorldMatrix;
        var bodyPos = host.Position;
        var bodyAngle = host.Rotation;
        // The negated angle undoes the body's rotation. For a body at (2, 0) turned 90 degrees,
        // the world point (2, 1) lies (0, 1) away and becomes (1, 0) in the body's frame.
        float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
        AVec ToBody(Vector2 p)
        {
            // The matrix already contains the object's scale, so points arrive scaled; world z is
            // dropped.
            var w = toWorld.MultiplyPoint3x4(new Vector3(p.x, p.y, 0f));
            var d = ToAether(new Vector2(w.x, w.y)) - bodyPos;
            return new AVec(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        ShapeScratch.Clear();
        if (!c.BuildShapes(ToBody, (Vector2)t.lossyScale, ShapeScratch))
        {
            // With no fixtures the collider is tried again on each sync, so this flag limits the
            // log to one message until a build succeeds.
            if (!c.zeroSizeLogged)
            {
                EngineLog.Error($"{c.GetType().Name} on '{c.sceneObject.name}' has zero size; ignored");
                c.zeroSizeLogged = true;
            }
            return;
        }
        c.zeroSizeLogged = false;
        foreach (var s in ShapeScratch)
        {
            var f = host.CreateFixture(s);
            // The tag is how the contact callbacks and OverlapPoint get from a fixture back to its
            // collider.
            f.Tag = c;
            c.fixtures.Add(f);
        }
        if (owner != null)
        {
            // Adding fixtures makes Aether derive the mass from shape density, so an explicit mass
            // is set after them; a mass of 0 keeps the derived value.
            if (owner.mass > 0f && host.BodyType == BodyType.Dynamic) host.Mass = owner.mass;
            host.Awake = true;
        }
    }

    /// <summary>Removes the collider's fixtures; <paramref name="keepOwnBody"/> keeps its own static body for a rebuild.</summary>
    private static void ClearFixtures(Collider2D c, bool keepOwnBody = false)
    {
        // Fixtures whose body has already left the world, as after Unregister of a Body2D, are
        // only forgotten.
        foreach (var f in c.fixtures)
            if (f.Body?.World != null) f.Body.Remove(f);
        c.fixtures.Clear();
        c.owner = null;
        if (c.ownBody != null && !keepOwnBody)
        {
            // Uses the body's own World, since the world property would create one if none
            // existed.
            if (c.ownBody.World != null) c.ownBody.World.Remove(c.ownBody);
            c.ownBody = null;
        }
    }

    private static void WriteBack()
    {
        foreach (var b in Bodies)
        {
            var body = b.body;
            if (body == null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            if (b.movePosition != null || b.moveRotation != null)
            {
                b.movePosition = null;
                b.moveRotation = null;
                // The velocity served only to reach the move target; left in place, it would carry
                // the body past it on the next step.
                body.LinearVelocity = AVec.Zero;
                body.AngularVelocity = 0f;
            }
            var t = b.transform;
            var p = ToEngine(body.Position);
            var wp = t.position;
            // Written only on a difference, so a resting body leaves its transform alone; z is
            // kept.
            if (wp.x != p.x || wp.y != p.y) t.position = new Vector3(p.x, p.y, wp.z);
            var e = t.eulerAngles;
            // Aether's angle is unbounded, so -90 degrees becomes 270; comparing with DeltaAngle
            // treats 359.99999 and 0 as the same.
            var z = Mathx.Repeat(body.Rotation * Mathx.Rad2Deg, 360f);
            if (MathF.Abs(Mathx.DeltaAngle(e.z, z)) > 1e-4f) t.rotation = Quaternion.Euler(e.x, e.y, z);
            // Must follow the writes above, or the next SyncBodies would take them for an outside
            // change and teleport the body.
            b.syncedVersion = t.version;
        }
    }

    // ---- contacts -----------------------------------------------------------------------------------------

    private static bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            contact.GetWorldManifold(out var normal, out var points);
            var n = Math.Clamp(contact.Manifold.PointCount, 0, 2);
            var pts = new ContactPoint2D[n];
            var engineNormal = new Vector2(normal.X, normal.Y);
            for (var i = 0; i < n; i++)
                pts[i] = new ContactPoint2D { point = ToEngine(points[i]), normal = engineNormal, separation = 0f };
            // Velocities are read in the callback because the rest of the step may change them
            // before Dispatch runs.
            var va = contact.FixtureA.Body.LinearVelocity;
            var vb = contact.FixtureB.Body.LinearVelocity;
            Events.Add((a, b, pts, engineNormal, true, ToEngine(vb - va)));
        }
        // Returning true lets Aether go on to resolve the contact.
        return true;
    }

    /// <summary>
    /// Aether also reports an end when a touching fixture is removed, which can happen outside a
    /// step; the event then waits for the next Dispatch.
    /// </summary>
    private static void OnEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is Collider2D a && contact.FixtureB?.Tag is Collider2D b)
            Events.Add((a, b, [], Vector2.zero, false, Vector2.zero));
    }

    private static void Dispatch()
    {
        if (Events.Count == 0) return;
        // Works on a copy, so a handler that causes new contacts adds to an emptied list instead
        // of the one being walked.
        var events = Events.ToArray();
        Events.Clear();
        foreach (var (a, b, pts, normal, begin, rel) in events)
        {
            Tell(a, b, pts, begin, rel);
            // Side b gets its own array with reversed normals and the negated velocity, so both
            // sides see values pointing from themselves to the other.
            var flipped = new ContactPoint2D[pts.Length];
            for (var i = 0; i < pts.Length; i++) flipped[i] = pts[i] with { normal = -normal };
            Tell(b, a, flipped, begin, -rel);
        }
    }

    private static void Tell(Collider2D self, Collider2D other, ContactPoint2D[] pts, bool begin, Vector2 rel)
    {
        // An event is dropped for both sides if either collider was destroyed in the meantime,
        // possibly by an earlier handler.
        if (self.IsDestroyed || other.IsDestroyed) return;
        var c = new Contact2D
        {
            collider = self, otherCollider = other, sceneObject = self.sceneObject, otherObject = other.sceneObject,
            body = self.owner, otherBody = other.owner, contacts = pts, relativeVelocity = rel,
        };
        Notify(self.sceneObject, c, begin);
        // The body's object is told as well, but only when it differs from the collider's, so no
        // handler hears the same event twice.
        if (self.owner != null && self.owner.sceneObject != self.sceneObject && !self.owner.IsDestroyed)
            Notify(self.owner.sceneObject, c, begin);
    }


    private static void Notify(SceneObject o, Contact2D c, bool begin)
    {
        var handlers = o.GetComponents<IContact2DHandler>();
        foreach (var h in handlers)
        {
            // Disabled behaviours are skipped; handlers that are not a Behaviour have no such
            // state and are called.
            if (h is Behaviour { isActiveAndEnabled: false }) continue;
            if (begin) Guard.Run(h, () => h.OnContactBegin(c));
            else Guard.Run(h, () => h.OnContactEnd(c));
        }
    }

    // ---- queries ------------------------------------------------------------------------------------------

    /// <summary>The colliders whose shape contains <paramref name="p"/> and whose object's layer is in the mask.</summary>
    public static IReadOnlyList<Collider2D> OverlapPoint(Vector2 p, int layerMask = ~0)
    {
        var result = new List<Collider2D>();
        // Reads the field, not the property, so a query does not create a world. Results reflect
        // the last sync, not later transform changes.
        if (_world == null) return result;
        var ap = ToAether(p);
        // A tiny box finds candidates quickly; TestPoint then decides on the exact shape.
        var box = new AABB(ap - new AVec(1e-4f, 1e-4f), ap + new AVec(1e-4f, 1e-4f));
        _world.QueryAABB(f =>
        {
            // Layer 3 tests bit 8 of the mask. The Contains check lists a collider with several
            // fixtures once.
            if (f.Tag is Collider2D c && (layerMask & (1 << c.sceneObject.layer)) != 0 && f.TestPoint(ref ap) && !result.Contains(c))
                result.Add(c);
            return true;
        }, ref box);
        // Sorts by registration order, so the result does not depend on how Aether's tree is laid
        // out.
        result.Sort((x, y) => Colliders.IndexOf(x).CompareTo(Colliders.IndexOf(y)));
        return result;
    }

    /// <summary>Forgets the world and every registration (engine shut-down).</summary>
    internal static void Reset()
    {
        Bodies.Clear();
        Colliders.Clear();
        Events.Clear();
        // The next use of the world property builds a new one with its callbacks attached.
        _world = null;
        gravity = new Vector2(0, -9.81f);
        unitsPerMeter = 1f;
        autoSimulation = true;
    }
}
