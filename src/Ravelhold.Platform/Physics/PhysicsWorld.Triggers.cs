/*
 * Finds, after the step, the pairs of colliders, at least one of them a trigger, that have begun
 * to overlap. FindTriggerPairs measures how far each awake collider moved, then queries the broad
 * phase around those bound to a body; OnTriggerCandidate tests each fixture found against the
 * collider held in _mover and collects hits in _pairsFound. Sorted by key, these are compared with
 * _touching, the previous pass's pairs, and only new ones join _triggerBegins for DeliverReports.
 * Poses must be written back first, since motion is read from them.
 */
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ravelhold.Platform.Physics;

// Triggers: our own swept pass after the step finds the pairs that begin to overlap.
public sealed partial class PhysicsWorld
{
    private void FindTriggerPairs()
    {
        float maxMove2 = SweepMaxDistance * SweepMaxDistance;
        float widest2 = 0; // the longest move of any collider: others may have crossed a mover's path too
        int kept = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var c = _awake[i];
            if (!c.InWorld)
            {
                // Cleared before Settled is asked, which refuses a collider with a valid sweep or
                // leftover motion.
                c.SweepValid = false;
                c.StepMotion = Vector2.Zero;
                if (Settled(c)) c.Awake = false;
                else _awake[kept++] = c;
                continue;
            }
            _awake[kept++] = c;
            var s = c.GetWorldShape();
            var motion = c.SweepValid ? s.Center - c.PrevCenter : Vector2.Zero;
            float len2 = motion.LengthSquared();
            // With a limit of 2.5, a move of 3 becomes zero motion, so only the present pose is
            // tested, and it does not widen the reach below.
            c.StepMotion = len2 > maxMove2 ? Vector2.Zero : motion;
            if (len2 <= maxMove2 && len2 > widest2) widest2 = len2;
        }
        _awake.RemoveRange(kept, _awake.Count - kept);
        var reach = new Vector2(MathF.Sqrt(widest2));

        _pairsFound.Clear();
        for (int i = 0; i < _awake.Count; i++)
        {
            var m = _awake[i];
            if (m.Bound == null || !m.InWorld) continue;
            var s = m.WShape;
            // The box spans the path back to the old place: a minimum x of 5 after moving 2 right
            // starts at 3, less the reach.
            var min = Vector2.Min(s.Min, s.Min - m.StepMotion) - reach;
            var max = Vector2.Max(s.Max, s.Max - m.StepMotion) + reach;
            var aabb = new AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
            _mover = m;
            _world.QueryAABB(_onTriggerCandidate, ref aabb);
        }
        _mover = null;

        var found = CollectionsMarshal.AsSpan(_pairsFound);
        SortByKey(found);
        _touchingNext.Clear();
        for (int i = 0; i < found.Length; i++)
        {
            ulong key = found[i].Key;
            // Two body-bound colliders can find each other in turn; sorting puts their equal keys
            // side by side.
            if (_touchingNext.Count > 0 && _touchingNext[^1] == key) continue;
            _touchingNext.Add(key);
            // The binary search holds because _touching was itself filled in key order.
            if (_touching.BinarySearch(key) < 0) _triggerBegins.Add(found[i]);
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);

        for (int i = 0; i < _awake.Count; i++)
        {
            var c = _awake[i];
            if (!c.InWorld) continue;
            c.PrevCenter = c.WShape.Center;
            c.SweepValid = true;
        }
    }

    private bool OnTriggerCandidate(Fixture fixture)
    {
        var m = _mover!;
        if (fixture.Tag is not Collider other || ReferenceEquals(other, m)) return true;
        if (!m.IsTrigger && !other.IsTrigger) return true;
        if (other.Bound != null && ReferenceEquals(other.Bound, m.Bound)) return true;
        if (!other.InWorld) return true;
        if (!Layers.Collides(m.SceneObject.Layer, other.SceneObject.Layer)) return true;
        // Only relative motion counts: two colliders both moving 2 right are tested as if still.
        if (ShapeMath.SweptOverlap(m.WShape, m.StepMotion - other.StepMotion, other.WShape))
            _pairsFound.Add(TriggerPair.Of(m, other));
        return true;
    }

    private readonly struct TriggerPair
    {
        /// <summary>
        /// Lower id in the upper 32 bits, so ids 7 and 3 give one key whichever was the mover.
        /// </summary>
        public readonly ulong Key;
        public readonly Collider First, Second;

        private TriggerPair(ulong key, Collider first, Collider second)
        {
            Key = key;
            First = first;
            Second = second;
        }

        /// <summary>Ordered by the colliders' creation, so reports come in the same order on every run.</summary>
        public static TriggerPair Of(Collider a, Collider b) => a.Id < b.Id
            ? new TriggerPair(((ulong)(uint)a.Id << 32) | (uint)b.Id, a, b)
            : new TriggerPair(((ulong)(uint)b.Id << 32) | (uint)a.Id, b, a);
    }

    // Insertion sort: the pairs of a step are few and arrive nearly in order; Span.Sort with a comparer allocates.
    private static void SortByKey(Span<TriggerPair> pairs)
    {
        for (int i = 1; i < pairs.Length; i++)
        {
            var item = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j].Key > item.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = item;
        }
    }
}
