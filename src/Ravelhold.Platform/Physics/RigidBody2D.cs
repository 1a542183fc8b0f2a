using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Ravelhold.Platform.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Ravelhold.Platform.Physics;

/// <summary>How <see cref="RigidBody2D.AddForce"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force (mass × acceleration) acting over the next step.</summary>
    Force,
    /// <summary>An impulse: changes the velocity by impulse / mass at once.</summary>
    Impulse,
}

/// <summary>How a body moves under physics.</summary>
public enum BodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by the game setting its position; pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Never moves under physics.</summary>
    Static,
}

/// <summary>What a body is kept from doing.</summary>
public enum BodyConstraints2D
{
    /// <summary>Free to move and turn.</summary>
    None,
    /// <summary>The body keeps its rotation.</summary>
    FreezeRotation,
    /// <summary>The body does not move at all (held as a kinematic body at rest).</summary>
    FreezeAll,
}

/// <summary>
/// Puts an object (and the colliders on it and its descendants) under 2D physics. The body follows the transform when
/// the game moves it, and a simulated dynamic or moving kinematic body writes its pose back after each step
/// (x, y and the rotation about z; z is kept).
/// </summary>
public sealed class RigidBody2D : Component
{
    private const float Rad2Deg = 180f / MathF.PI;
    private const float Deg2Rad = MathF.PI / 180f;

    private bool _simulated = true;
    private BodyType2D _bodyType = BodyType2D.Dynamic;
    private BodyConstraints2D _constraints;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _continuousCollision;

    [CloneSkip] internal PhysicsWorld? World;
    [CloneSkip] internal Body? Body;
    [CloneSkip] internal readonly List<Collider> Attached = new(4);
    [CloneSkip] private bool _massDirty = true;
    [CloneSkip] private bool _configDirty = true;
    [CloneSkip] private bool _fixturesMoved;
    [CloneSkip] internal int Id;
    [CloneSkip] internal bool Awake;
    [CloneSkip] internal bool Watching;
    [CloneSkip] internal bool SolidFixturesMoved;
    [CloneSkip] internal int SeenVersion = int.MinValue;
    [CloneSkip] internal Vector2 SyncedPosition;
    [CloneSkip] internal float SyncedAngle;
    // Continuous collision: the force pushed this step, half the thinnest solid part, the shapes' reach from the centre.
    [CloneSkip] internal Vector2 PendingForce;
    [CloneSkip] internal float SweepThickness = float.PositiveInfinity;
    [CloneSkip] internal float SweepReach;

    // Each of these, set, wakes the body: the next pass over bodies has work to do on it.
    internal bool MassDirty
    {
        get => _massDirty;
        set
        {
            _massDirty = value;
            if (value) World?.Wake(this);
        }
    }

    internal bool ConfigDirty
    {
        get => _configDirty;
        set
        {
            _configDirty = value;
            if (value) World?.Wake(this);
        }
    }

    internal bool FixturesMoved
    {
        get => _fixturesMoved;
        set
        {
            _fixturesMoved = value;
            if (value) World?.Wake(this);
        }
    }

    /// <summary>Off: the body and its colliders take no part in physics (no contacts, no queries, no motion).</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            // A body switched on starts where it is now: its jump from the last simulated pose is not swept.
            if (value) InvalidateSweeps();
            World?.Wake(this);
            World?.RefreshParticipation(this);
        }
    }

    /// <summary>How the body moves under physics; a dynamic body by default.</summary>
    public BodyType2D BodyType
    {
        get => _bodyType;
        set { if (_bodyType != value) { _bodyType = value; Reconfigure(); } }
    }

    /// <summary>Whether the body is kinematic; clearing it makes the body dynamic.</summary>
    public bool IsKinematic
    {
        get => _bodyType == BodyType2D.Kinematic;
        set => BodyType = value ? BodyType2D.Kinematic : BodyType2D.Dynamic;
    }

    /// <summary>What the body is kept from doing (turning, or moving at all).</summary>
    public BodyConstraints2D Constraints
    {
        get => _constraints;
        set { if (_constraints != value) { _constraints = value; Reconfigure(); } }
    }

    /// <summary>Total mass, shared out over the solid colliders by area.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            MassDirty = true;
            World?.ApplyBodyConfigNow(this);
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 means no gravity.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; Reconfigure(); }
    }

    /// <summary>Linear velocity damping per second.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = MathF.Max(0, value); Reconfigure(); }
    }

    /// <summary>Angular velocity damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); Reconfigure(); }
    }

    /// <summary>
    /// Sweeps the body's motion against other solids, so a small body pushed fast (a cartridge, a magazine, debris)
    /// stops at a thin floor or wall instead of passing through it between two steps, and its collision-begin comes
    /// in the step it arrives. Only steps in which the body heads fast for a solid it does not touch yet are swept
    /// (each such step costs a time-of-impact search, which allocates); resting, rolling and sliding cost nothing.
    /// On a kinematic or static body it has the dynamic bodies near it swept against it instead. Off by default.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set { if (_continuousCollision != value) { _continuousCollision = value; Reconfigure(); } }
    }

    /// <summary>World velocity in units per second. Ignored while frozen.</summary>
    public Vector2 Velocity
    {
        get => Body == null ? Vector2.Zero : ToNumerics(Body.LinearVelocity);
        set
        {
            if (Body == null || _constraints == BodyConstraints2D.FreezeAll || _bodyType == BodyType2D.Static) return;
            Body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body == null ? 0f : Body.AngularVelocity * Rad2Deg;
        set
        {
            if (Body == null || _constraints != BodyConstraints2D.None || _bodyType == BodyType2D.Static) return;
            Body.AngularVelocity = value * Deg2Rad;
        }
    }

    /// <summary>The body's world position as the physics sees it.</summary>
    public Vector2 Position => Body == null ? SyncedPosition : ToNumerics(Body.Position);

    private bool Pushable => Body != null && _bodyType == BodyType2D.Dynamic && _constraints != BodyConstraints2D.FreezeAll;

    /// <summary>Pushes at the centre of mass. A force only acts while the body is simulated.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Pushable) return;
        World!.ApplyBodyConfigNow(this);
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) Body!.ApplyLinearImpulse(ref f);
        else if (Body!.Enabled)
        {
            Body.ApplyForce(ref f);
            PendingForce += force;
        }
    }

    /// <summary>Pushes at a world point: off the centre of mass this also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Pushable) return;
        World!.ApplyBodyConfigNow(this);
        var f = new AVec(force.X, force.Y);
        var p = new AVec(position.X, position.Y);
        if (mode == ForceMode2D.Impulse) Body!.ApplyLinearImpulse(ref f, ref p);
        else if (Body!.Enabled)
        {
            Body.ApplyForce(ref f, ref p);
            PendingForce += force;
        }
    }

    /// <summary>Turns the body: a torque over the next step, or an angular impulse at once (physical units, radians).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Pushable || _constraints != BodyConstraints2D.None) return;
        World!.ApplyBodyConfigNow(this);
        if (mode == ForceMode2D.Impulse) Body!.ApplyAngularImpulse(torque);
        else if (Body!.Enabled) Body.ApplyTorque(torque);
    }

    internal void InvalidateSweeps()
    {
        for (int i = 0; i < Attached.Count; i++) Attached[i].SweepValid = false;
    }

    private void Reconfigure()
    {
        ConfigDirty = true;
        World?.ApplyBodyConfigNow(this);
    }

    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);

    internal override void OnAttached()
    {
        World = Scene.Physics;
        World.Register(this);
    }

    internal override void OnDetached()
    {
        World?.Unregister(this);
        World = null;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active) InvalidateSweeps();
        World?.Wake(this);
        World?.RefreshParticipation(this);
    }
}
