using System.Numerics;
using System.Runtime.CompilerServices;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>
/// What the world lets go: the physics library keeps removed bodies and fixtures in the spare slots of its island and
/// broad-phase arrays until they are written over, so nothing of the scene may hang from them once they are removed.
/// </summary>
public class ReleaseTests
{
    public enum Removed { DestroyedFallingBody, DestroyedRestingBody, DestroyedFloor, ColliderTakenOffItsBody }

    [Theory]
    [InlineData(Removed.DestroyedFallingBody)]
    [InlineData(Removed.DestroyedRestingBody)]
    [InlineData(Removed.DestroyedFloor)]
    [InlineData(Removed.ColliderTakenOffItsBody)]
    public void What_is_taken_out_of_the_world_is_not_kept_alive_by_it(Removed removed)
    {
        var s = new PhysicsScene();
        var gone = Remove(s, removed);
        // The world goes on with fewer bodies, so the removed ones' slots are not written over.
        s.Run(5);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.False(gone.IsAlive, $"the {removed} is still held");
        GC.KeepAlive(s);
    }

    /// <summary>Sets the case up, removes its part, and hands back only a weak reference to what was removed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Remove(PhysicsScene s, Removed removed)
    {
        var floor = s.Static("Floor", new Vector2(0, 0), new Vector2(20, 1));
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 4; i++) boxes.Add(s.Box($"Box{i}", new Vector2(-6 + 4 * i, removed == Removed.DestroyedFallingBody ? 6 : 1.2f), new Vector2(1, 1)));
        s.Run(removed == Removed.DestroyedFallingBody ? 10 : 90);
        object target;
        switch (removed)
        {
            case Removed.DestroyedFloor:
                target = floor;
                s.Scene.Destroy(floor);
                break;
            case Removed.ColliderTakenOffItsBody:
                var collider = boxes[3].GetComponent<BoxCollider2D>()!;
                target = collider;
                s.Scene.Destroy(collider);
                break;
            default:
                target = boxes[3];
                s.Scene.Destroy(boxes[3]);
                break;
        }
        s.Run(1);
        return new WeakReference(target);
    }
}
