using System.Numerics;

namespace Ravelhold.Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world pose is cached and
/// recomputed lazily; changing a transform marks its whole subtree dirty.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Cached world pose; valid while !_dirty. Invariant: a dirty transform has only dirty descendants.
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }
    /// <summary>The parent's transform; null for a root.</summary>
    public Transform? Parent => _parent;
    /// <summary>The number of direct children.</summary>
    public int ChildCount => _children.Count;
    internal List<Transform> ChildList => _children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, so objects that come and go under this one in play
    /// (bullet holes on a hit zone) do not grow its child list then.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Bumped every time the world pose may have changed; lets the physics adapter skip unchanged bodies.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Rigid bodies and colliders on this object: the physics is told when <see cref="Version"/> moves on, so a resting,
    /// pooled one need not be looked at every step.
    /// </summary>
    internal int PhysicsWatchers;

    /// <summary>
    /// Set when the position was last assigned outright (placed) rather than moved with <see cref="Translate(Vector3)"/>
    /// or by physics. Nothing in the platform reads it: trigger sweeps tell a teleport from a move by the distance
    /// (<c>PhysicsWorld.SweepMaxDistance</c>) and by whether the collider took part in the previous step.
    /// </summary>
    internal bool Placed { get; set; }

    /// <summary>The child at <paramref name="index"/>, in order (0 to <see cref="ChildCount"/> − 1).</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{SceneObject.Name}' has {_children.Count} children, asked for {index}");
        return _children[index];
    }

    /// <summary>This transform's place among its parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => _parent == null ? SceneObject.Scene.RootIndexOf(this) : _parent._children.IndexOf(this);

    /// <summary>
    /// Moves this transform to <paramref name="index"/> among its siblings (clamped to the ends); the others keep their
    /// order.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.Scene.SetRootIndex(this, index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    // ---- local pose ----

    /// <summary>Position in the parent's space (the world for a root), in world units.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Placed = true; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent; normalised when set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale along the object's own axes, relative to the parent's; a negative component mirrors.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    // ---- world pose ----

    /// <summary>
    /// The whole local-to-world map as a row-vector matrix (points multiply on the left), scale, mirroring and skew
    /// included.
    /// </summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    /// <summary>The inverse of <see cref="LocalToWorld"/>; the identity for a degenerate map (a zero scale).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// World position, in world units; setting it moves the object there whatever its parents' poses.
    /// </summary>
    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set { SetWorldPosition(value); Placed = true; }
    }

    /// <summary>World rotation; setting it turns the object so, whatever its parents' rotations.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = _parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The local x axis in world space.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = EulerMath.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The local y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The local z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Sets the world rotation, then the world position.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves by <paramref name="delta"/> taken along this object's own axes (rotation only, no scale).</summary>
    public void Translate(Vector3 delta) => SetWorldPosition(Position + Vector3.Transform(delta, Rotation));

    /// <summary>
    /// Moves by (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>) along this object's own axes
    /// (rotation only, no scale).
    /// </summary>
    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    /// <summary>Moves by <paramref name="delta"/> in world axes.</summary>
    public void TranslateWorld(Vector3 delta) => SetWorldPosition(Position + delta);

    /// <summary>Rotates about this object's own axes by Euler angles in degrees.</summary>
    public void Rotate(float xDeg, float yDeg, float zDeg) => LocalRotation = _localRotation * EulerMath.FromEuler(new Vector3(xDeg, yDeg, zDeg));

    /// <summary>A point in this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point to this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>A direction in local axes to world axes: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A direction in world axes to local axes: rotation only, length kept.</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Re-parents the object; with <paramref name="keepWorldPose"/> its world position, rotation and (approximately) scale stay.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant");
        if (parent != null && parent.SceneObject.Scene != SceneObject.Scene) throw new InvalidOperationException("parent belongs to another scene");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Scene.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else SceneObject.Scene.AddRoot(this);

        if (keepWorldPose)
        {
            if (parent == null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        Placed = true;
        MarkDirty();
        SceneObject.RefreshActiveInHierarchy();
        SceneObject.Scene.NotifyParentChanged(SceneObject);
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    private void SetWorldPosition(Vector3 world)
    {
        _localPosition = _parent == null ? world : _parent.InverseTransformPoint(world);
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        Version++;
        if (PhysicsWatchers != 0) SceneObject.Scene.Physics.OnTransformMoved(SceneObject);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>Copies the local pose of <paramref name="other"/> (used by cloning).</summary>
    internal void CopyLocalPose(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Appends a child without pose changes (used while building a clone's hierarchy).</summary>
    internal void AdoptRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    /// <summary>The object's name and world position, for messages.</summary>
    public override string ToString() => $"{SceneObject.Name} @ {Position}";
}

/// <summary>Euler angle conversions in the game's convention: z first, then x, then y; degrees in [0, 360).</summary>
public static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles <paramref name="deg"/> in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(Vector3 deg)
    {
        // Whole turns go first: a turn by 360° is then exactly no turn. Built from 360° itself, the quaternion is off
        // by a rounding error that relative turns (an aim held still, turned by a full turn each frame) add up into a creep.
        deg = new Vector3(WithinHalfTurn(deg.X), WithinHalfTurn(deg.Y), WithinHalfTurn(deg.Z));
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), of <paramref name="q"/> (z first, then x, then y).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r02 = 2 * (x * z + w * y);
        float r10 = 2 * (x * y + w * z);
        float r11 = 1 - 2 * (x * x + z * z);
        float r12 = 2 * (y * z - w * x);
        float r20 = 2 * (x * z - w * y);
        float r22 = 1 - 2 * (x * x + y * y);
        float r00 = 1 - 2 * (y * y + z * z);

        float sx = Math.Clamp(-r12, -1f, 1f);
        float ex = MathF.Asin(sx);
        float ey, ez;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ez = MathF.Atan2(r10, r11);
            ey = MathF.Atan2(r02, r22);
        }
        else
        {
            ez = 0;
            ey = MathF.Atan2(-r20, r00);
        }
        return new Vector3(Wrap(ex * Rad2Deg), Wrap(ey * Rad2Deg), Wrap(ez * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [−180, 180].</summary>
    public static float WithinHalfTurn(float deg)
    {
        float r = deg % 360f;
        if (r > 180f) r -= 360f;
        else if (r < -180f) r += 360f;
        return r;
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float deg)
    {
        float r = deg % 360f;
        if (r < 0) r += 360f;
        if (r >= 360f) r -= 360f;
        return r;
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>; opposite vectors turn about z.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f || from.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite: a half turn about z keeps a 2D scene in its plane.
            var axis = Vector3.Cross(Vector3.UnitZ, a).LengthSquared() > 1e-8f || MathF.Abs(a.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitY;
            return Quaternion.CreateFromAxisAngle(axis, MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        var q = new Quaternion(c, 1 + dot);
        return Quaternion.Normalize(q);
    }
}
