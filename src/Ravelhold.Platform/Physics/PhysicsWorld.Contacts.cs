using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Ravelhold.Platform.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ravelhold.Platform.Physics;

// Solid contacts as Aether makes them, recorded inside the step and put through the colliders' contact filters,
// and the delivery of every report, solid or trigger, to the components after the step.
public sealed partial class PhysicsWorld
{
    // ---- solid contacts (recorded inside the step) ----

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            contact.GetWorldManifold(out var normal, out FixedArray2<AVec> points);
            // A contact the filters turn down as it begins pushes nothing, and is no collision to report.
            if (!Kept(a, b, RigidBody2D.ToNumerics(normal))) return true;
            _contacts.Add(new ContactRecord
            {
                A = a,
                B = b,
                Normal = RigidBody2D.ToNumerics(normal),
                Point = RigidBody2D.ToNumerics(points[0]),
                VelocityA = RigidBody2D.ToNumerics(contact.FixtureA.Body.LinearVelocity),
                VelocityB = RigidBody2D.ToNumerics(contact.FixtureB.Body.LinearVelocity),
            });
        }
        return true;
    }

    // Aether enables every touching contact afresh each step before asking here, so a contact turned down now may
    // push again in a later step, once the filters say so.
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b) return;
        var filterA = a.ContactFilter;
        var filterB = b.ContactFilter;
        // Aether asks about contacts whose boxes merely overlap, too: those have no points and push nothing anyway.
        if ((filterA == null && filterB == null) || contact.Manifold.PointCount == 0) return;
        contact.GetWorldManifold(out var normal, out _);
        if (!Kept(a, b, RigidBody2D.ToNumerics(normal))) contact.Enabled = false;
    }

    /// <summary>Whether the contact filters of both colliders keep their contact; the normal points from A to B.</summary>
    private static bool Kept(Collider a, Collider b, Vector2 normalAToB)
    {
        // Both filters are asked, whatever the first says.
        bool keepA = a.ContactFilter == null || a.ContactFilter.KeepContact(a, b, -normalAToB);
        bool keepB = b.ContactFilter == null || b.ContactFilter.KeepContact(b, a, normalAToB);
        return keepA && keepB;
    }

    // ---- delivery ----

    private void DeliverCollision(Collider receiver, Collider other, Vector2 normal, Vector2 point, Vector2 relativeVelocity)
    {
        if (receiver.IsDestroyed || receiver.SceneObjectOrNull == null) return;
        if (_collisionsRented == _collisionPool.Count) _collisionPool.Add(new Collision());
        var col = _collisionPool[_collisionsRented++];
        col.Collider = other;
        col.Normal = normal;
        col.Point = point;
        col.RelativeVelocity = relativeVelocity;
        var obj = receiver.SceneObject;
        CallCollision(obj, col);
        var bodyObj = receiver.Bound?.SceneObjectOrNull;
        if (bodyObj != null && !ReferenceEquals(bodyObj, obj)) CallCollision(bodyObj, col);
    }

    private static void CallCollision(SceneObject obj, Collision col)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var k = comps[i];
            if (!k.IsDestroyed && HookInfo.Of(k.GetType()).Collision) k.OnCollisionBegin(col);
        }
    }

    private static void DeliverTrigger(Collider receiver, Collider other)
    {
        if (receiver.IsDestroyed || receiver.SceneObjectOrNull == null) return;
        var obj = receiver.SceneObject;
        CallTrigger(obj, other);
        var bodyObj = receiver.Bound?.SceneObjectOrNull;
        if (bodyObj != null && !ReferenceEquals(bodyObj, obj)) CallTrigger(bodyObj, other);
    }

    private static void CallTrigger(SceneObject obj, Collider other)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var k = comps[i];
            if (!k.IsDestroyed && HookInfo.Of(k.GetType()).Trigger) k.OnTriggerBegin(other);
        }
    }

    private struct ContactRecord
    {
        public Collider A, B;
        public Vector2 Normal, Point, VelocityA, VelocityB;
    }
}
