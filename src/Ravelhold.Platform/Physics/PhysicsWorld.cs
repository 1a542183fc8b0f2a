using nkast.Aether.Physics2D.Dynamics;
using Ravelhold.Platform.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ravelhold.Platform.Physics;

/// <summary>
/// The scene's 2D physics over Aether.Physics2D. Each step: the game's moves are pushed into the bodies, the world
/// is stepped, simulated bodies write their pose back, and trigger overlaps are found by our own swept test.
/// Contact and trigger reports are only recorded during the step and handed to the components afterwards.
/// </summary>
/// <remarks>
/// Triggers are not Aether sensors: sensors allocate every step and Aether never pairs static or kinematic bodies,
/// while the game needs a kinematic bullet, moved by setting its position, to be seen entering a static trigger.
/// Every collider that belongs to a simulated rigid body (of any type) is swept from its centre at the previous
/// step to its centre now, against triggers (or, if it is a trigger itself, against every collider). A move is not
/// swept — it is a teleport — when the collider took no part in the previous step (just created, activated,
/// enabled or switched to simulated) or when it moved more than <see cref="SweepMaxDistance"/>; then only its pose
/// now is tested. A pair is reported once when it begins to overlap and again only after it has separated.
/// <para>Reports go to every component of the collider's object that overrides the hook, then to those of its rigid
/// body's object when that is another object; objects inactive at delivery are skipped. A component's own
/// <see cref="Component.Enabled"/> flag does not hold back contact hooks (it gates frame and step hooks only).</para>
/// <para>Solid contacts are Aether's own; the colliders' <see cref="Collider.ContactFilter"/>s decide, step by step,
/// which of them push, and a contact turned down as it begins is not reported. A body with
/// <see cref="RigidBody2D.ContinuousCollision"/> is swept by Aether's time-of-impact pass in the steps where it heads
/// fast for a solid it does not touch (see GateSweep); every other body and every static collider is kept out of that
/// pass.</para>
/// <para>A collider on a child that moves relative to its body (a hit zone on an animated bone), or a static collider
/// whose shape is skewed anew by an unevenly scaled, turning holder, keeps its fixture: the shape is edited in place,
/// so nothing is allocated and its contacts go on (a solid part begins touching a body once, not every frame).</para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const uint AllLayers = LayerTable.AllMask;

    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const uint DefaultRaycastLayers = LayerTable.AllMask & ~(1u << LayerTable.IgnoreRaycast);

    static PhysicsWorld()
    {
        // Continuous collision is chosen body by body (RigidBody2D.ContinuousCollision). Aether's switch is global, so
        // it stays on and every body that did not ask, static floors included, is kept out of the time-of-impact
        // search, which allocates for each pair it looks at.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
    }

    private readonly GameScene _scene;
    private readonly World _world;
    private readonly List<RigidBody2D> _bodies = new(64);
    // The bodies every pass looks at: those taking part, and those with something still to settle (a move, a change
    // of settings, the step that takes them out). Pooled bodies at rest are left out until woken. Kept in creation
    // order, as _bodies is; bodies woken wait in _woken until the next pass begins, so no pass sees its list change.
    private readonly List<RigidBody2D> _awakeBodies = new(64);
    private readonly List<RigidBody2D> _woken = new(64);
    private int _nextBodyId;
    private readonly List<Collider> _colliders = new(256);
    // The colliders that can take part: on an active object and enabled, or not yet settled out of the world since
    // they stopped. Most of a stage's colliders sit in pools, inactive, and every pass over colliders (each query
    // brings the world up to date first) goes over these alone. Kept in creation order, as _colliders is.
    private readonly List<Collider> _awake = new(256);

    private readonly List<ContactRecord> _contacts = new(64);
    private readonly List<TriggerPair> _pairsFound = new(64);
    private readonly List<TriggerPair> _triggerBegins = new(32);
    private List<ulong> _touching = new(64);
    private List<ulong> _touchingNext = new(64);
    private readonly List<Collision> _collisionPool = new(16);
    private int _collisionsRented;

    private readonly BeginContactDelegate _onBeginContact;
    private readonly PreSolveDelegate _onPreSolve;
    private readonly QueryReportFixtureDelegate _onTriggerCandidate;
    private readonly RayCastReportFixtureDelegate _onRayHit;
    private readonly QueryReportFixtureDelegate _onSweepCandidate;

    private bool _bindingsDirty;
    private bool _filtersDirty;
    private int _nextColliderId;

    private Collider? _mover;
    private RigidBody2D? _sweeper;
    private Vector2 _sweepVelocity;
    private float _sweepExtra, _sweepDt;
    private bool _sweepHit;
    private uint _rayMask;
    private bool _rayHitsTriggers;
    private Collider? _rayBest;
    private float _rayBestFraction;
    private AVec _rayBestPoint, _rayBestNormal;

    /// <summary>
    /// The physics of <paramref name="scene"/>, with gravity 9.81 units/s² downwards; the scene makes its own.
    /// </summary>
    public PhysicsWorld(GameScene scene)
    {
        _scene = scene;
        _world = new World(new AVec(0f, -9.81f));
        _onBeginContact = OnBeginContact;
        _onPreSolve = OnPreSolve;
        _onTriggerCandidate = OnTriggerCandidate;
        _onRayHit = OnRayHit;
        _onSweepCandidate = OnSweepCandidate;
        _world.ContactManager.BeginContact = _onBeginContact;
        _world.ContactManager.PreSolve = _onPreSolve;
        scene.Layers.Changed += () => _filtersDirty = true;
    }

    /// <summary>
    /// Acceleration of dynamic bodies in units/s² (−y is down); each body scales it by its gravity scale.
    /// </summary>
    public Vector2 Gravity
    {
        get => RigidBody2D.ToNumerics(_world.Gravity);
        set => _world.Gravity = new AVec(value.X, value.Y);
    }

    /// <summary>A collider that moves further than this between two steps is taken as placed, not swept along the jump.</summary>
    public float SweepMaxDistance { get; set; } = 2.5f;

    /// <summary>Whether ray casts without an explicit choice report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private LayerTable Layers => _scene.Layers;

    /// <summary>Live rigid bodies and colliders, for leak checks over long runs.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Live colliders, for leak checks over long runs.</summary>
    public int ColliderCount => _colliders.Count;

    // ---- frame entry points ----

    internal void Step(float dt)
    {
        Sync();

        var g = _world.Gravity;
        var bodies = _awakeBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var body = b.Body!;
            // Aether only knows gravity on or off; other scales are made up with a force.
            if (body.Enabled && body.BodyType == BodyType.Dynamic && b.GravityScale != 1f && b.GravityScale != 0f)
                body.ApplyForce(g * (b.GravityScale * body.Mass));
        }
        for (int i = 0; i < bodies.Count; i++) GateSweep(bodies[i], g, dt);

        _world.Step(dt);

        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].PendingForce = Vector2.Zero; // Aether clears its forces after the step
            WriteBack(bodies[i]);
        }

        FindTriggerPairs();
        SettleBodies();
    }

    /// <summary>Hands the contacts and trigger overlaps that began in the last step to the components.</summary>
    internal void DeliverReports()
    {
        _collisionsRented = 0;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var r = _contacts[i];
            // The manifold normal points from A to B.
            DeliverCollision(r.A, r.B, -r.Normal, r.Point, r.VelocityB - r.VelocityA);
            DeliverCollision(r.B, r.A, r.Normal, r.Point, r.VelocityA - r.VelocityB);
        }
        _contacts.Clear();
        // A report is read in its hook only: the pooled ones keep no collider past it, or an object destroyed after
        // its last touch would stay alive through the pool until its record is handed out again.
        for (int i = 0; i < _collisionsRented; i++) _collisionPool[i].Collider = null!;

        for (int i = 0; i < _triggerBegins.Count; i++)
        {
            var p = _triggerBegins[i];
            DeliverTrigger(p.First, p.Second);
            DeliverTrigger(p.Second, p.First);
        }
        _triggerBegins.Clear();
    }
}
