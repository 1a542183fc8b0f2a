using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ravelhold.Platform.Physics;

// Queries: ray casts and point overlaps, each on a world brought up to date first.
public sealed partial class PhysicsWorld
{
    private const float MaxRayDistance = 1e5f;

    /// <summary>
    /// The closest collider along the ray within <paramref name="distance"/> on the layers of <paramref name="layerMask"/>.
    /// A collider that contains the origin is not reported: the ray starts inside it and leaves it unhit.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, uint layerMask, bool hitTriggers, out RaycastHit2D hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(distance > 0)) return false;
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        Sync();
        var end = origin + direction / len * distance;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        _rayBest = null;
        _rayBestFraction = float.MaxValue;
        _world.RayCast(_onRayHit, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        var best = _rayBest;
        _rayBest = null;
        if (best == null) return false;
        hit = new RaycastHit2D(best, RigidBody2D.ToNumerics(_rayBestPoint), RigidBody2D.ToNumerics(_rayBestNormal),
            _rayBestFraction * distance, _rayBestFraction);
        return true;
    }

    /// <summary>
    /// As the full overload, on every layer but the one that ignores ray casts, reporting triggers as
    /// <see cref="QueriesHitTriggers"/> says.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit)
        => Raycast(origin, direction, distance, DefaultRaycastLayers, QueriesHitTriggers, out hit);

    private float OnRayHit(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (fixture.Tag is not Collider c) return -1f;
        if (!_rayHitsTriggers && c.IsTrigger) return -1f;
        if ((_rayMask & (1u << c.SceneObject.Layer)) == 0) return -1f;
        if (fraction < _rayBestFraction)
        {
            _rayBest = c;
            _rayBestFraction = fraction;
            _rayBestPoint = point;
            _rayBestNormal = normal;
        }
        return fraction;
    }

    /// <summary>
    /// Every collider taking part in physics (triggers included) that contains <paramref name="point"/>, on the layers of
    /// <paramref name="layerMask"/>, in the order they were added. <paramref name="results"/> is cleared first.
    /// </summary>
    public int OverlapPoint(Vector2 point, List<Collider> results, uint layerMask = AllLayers)
    {
        results.Clear();
        Sync();
        for (int i = 0; i < _awake.Count; i++)
        {
            var c = _awake[i];
            if (!c.InWorld || (layerMask & (1u << c.SceneObject.Layer)) == 0) continue;
            if (ShapeMath.Contains(c.GetWorldShape(), point)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The first collider (in the order added) that contains <paramref name="point"/>, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, uint layerMask = AllLayers)
    {
        Sync();
        for (int i = 0; i < _awake.Count; i++)
        {
            var c = _awake[i];
            if (!c.InWorld || (layerMask & (1u << c.SceneObject.Layer)) == 0) continue;
            if (ShapeMath.Contains(c.GetWorldShape(), point)) return c;
        }
        return null;
    }
}
