using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Physics.PhysicsScene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>
/// A pooled part left out of physics long enough to rest (its passes skip it), changed while it rests, then brought
/// back: it takes part where and as it is now, never where or as it was when it went to rest.
/// </summary>
public class RestingPoolTests
{
    public enum Off { NotSimulated, ObjectInactive, ColliderDisabled }

    public enum Change { BodyMoved, ChildMoved, ShapeWidened }

    public static TheoryData<Off, Change> Cases()
    {
        var data = new TheoryData<Off, Change>();
        foreach (var off in Enum.GetValues<Off>())
            foreach (var change in Enum.GetValues<Change>()) data.Add(off, change);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_part_changed_while_it_rests_out_of_physics_comes_back_as_it_is_now(Off off, Change change)
    {
        var s = new PhysicsScene();
        var old = s.Static("Old", new Vector2(0, 0), new Vector2(1, 1), trigger: true);
        var far = s.Static("Far", new Vector2(10, 0), new Vector2(1, 1), trigger: true);
        // A kinematic shot whose collider sits on a child, as a bullet's tip on its body.
        var shot = s.Scene.CreateObject("Shot");
        var rb = shot.AddComponent<RigidBody2D>();
        rb.BodyType = BodyType2D.Kinematic;
        var tip = s.Scene.CreateObject("Tip", shot.Transform);
        var box = tip.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.2f, 0.2f);
        var log = Log(shot);
        void Switch(bool on)
        {
            switch (off)
            {
                case Off.NotSimulated: rb.Simulated = on; break;
                case Off.ObjectInactive: shot.SetActive(on); break;
                case Off.ColliderDisabled: box.Enabled = on; break;
            }
        }
        Switch(false);
        s.Run(60);
        Assert.Empty(log.Reports);

        switch (change)
        {
            case Change.BodyMoved: shot.Transform.Position = new Vector3(10, 0, 0); break;
            case Change.ChildMoved: tip.Transform.LocalPosition = new Vector3(10, 0, 0); break;
            case Change.ShapeWidened: box.Size = new Vector2(20.2f, 0.2f); break; // from x −10.1 to 10.1: over both
        }
        s.Run(30);
        Assert.Empty(log.Reports);
        Assert.DoesNotContain(box, Hits(s, new Vector2(10, 0)));

        Switch(true);
        s.Run(3);
        bool stillOverOld = change == Change.ShapeWidened;
        var expected = stillOverOld ? new[] { "Far", "Old" } : new[] { "Far" };
        Assert.Equal(expected.Select(n => $"91:trigger:{n}"), log.Reports.Order());
        Assert.Contains(box, Hits(s, new Vector2(10, 0)));
        Assert.Equal(stillOverOld, Hits(s, new Vector2(0, 0)).Contains(box));
        Assert.NotNull(old);
        Assert.NotNull(far);
    }

    [Fact]
    public void Collision_layers_changed_while_a_body_rests_hold_once_it_is_back()
    {
        // Kept apart at first: the resting box's own fixture must learn that its layer now meets the floor's.
        var s = new PhysicsScene();
        int ghosts = s.Scene.Layers.Define("Ghost");
        int walls = s.Scene.Layers.Define("Wall");
        s.Scene.Layers.SetCollides(ghosts, walls, false);
        var floor = s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1));
        floor.Layer = walls;
        var box = s.Box("Box", new Vector2(0, 2), new Vector2(1, 1));
        box.Layer = ghosts;
        var rb = box.GetComponent<RigidBody2D>()!;
        s.Run(1);
        rb.Simulated = false;
        s.Run(60);

        s.Scene.Layers.SetCollides(ghosts, walls, true);
        s.Run(5);
        rb.Simulated = true;
        s.Run(90);

        Assert.InRange(box.Transform.Position.Y, 0.9f, 1.1f);
    }

    private static List<Collider> Hits(PhysicsScene s, Vector2 point)
    {
        var hits = new List<Collider>();
        s.Physics.OverlapPoint(point, hits);
        return hits;
    }
}
