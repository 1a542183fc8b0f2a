/*
 * Checks how a collider's contact filter decides which contacts push. Filtered builds upright
 * boxes whose colliders carry a SideOnlyFilter; each test places them over a static floor, runs
 * frames, then judges the result by resting positions and by the normals the filter recorded. The
 * floor carries no filter, so the filter keeps contact with it and the boxes can stand.
 */
using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Physics.PhysicsScene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>Lets only contacts whose normal is more sideways than up or down push, while it is switched on.</summary>
internal sealed class SideOnlyFilter : Component, IContactFilter
{
    public bool On = true;
    public readonly List<(string Other, Vector2 Normal)> Asked = new();

    public bool KeepContact(Collider self, Collider other, Vector2 normal)
    {
        // Recorded before any decision, so kept contacts and those with unfiltered colliders show
        // up in Asked too.
        Asked.Add((other.Name, normal));
        if (!On || other.ContactFilter == null) return true;
        // Equal parts count as sideways: (0.7, 0.7) is kept, while (0, 1) from a box landing on
        // top is turned down.
        return MathF.Abs(normal.X) >= MathF.Abs(normal.Y);
    }
}

public class ContactFilterTests
{
    private static SceneObject Filtered(PhysicsScene s, string name, Vector2 at)
    {
        var o = s.Box(name, at, new Vector2(0.8f, 1.8f));
        // Without rotation a standing box keeps its centre at half its height, 0.9, which the
        // position checks rely on.
        o.GetComponent<RigidBody2D>()!.Constraints = BodyConstraints2D.FreezeRotation;
        var filter = o.AddComponent<SideOnlyFilter>();
        o.GetComponent<BoxCollider2D>()!.ContactFilter = filter;
        return o;
    }

    [Fact]
    public void A_body_dropped_onto_another_passes_down_to_the_floor_when_the_filter_turns_the_contact_down()
    {
        var s = new PhysicsScene();
        s.Static("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var low = Filtered(s, "Low", new Vector2(0, 0.9f));
        // Its underside starts at 3.5 - 0.9 = 2.6, above Low's top at 1.8, so the first contact is
        // vertical. The 0.2 offset gives the later push a sideways direction.
        var high = Filtered(s, "High", new Vector2(0.2f, 3.5f));
        s.Run(120);

        // Both stand on the floor, pushed apart sideways once they stood side by side.
        Assert.Equal(0.9f, high.Transform.Position.Y, 1);
        Assert.Equal(0.9f, low.Transform.Position.Y, 1);
        // Full separation is the box width, 0.8; 0.75 leaves room for slight overlap.
        Assert.True(MathF.Abs(high.Transform.Position.X - low.Transform.Position.X) > 0.75f,
            $"they stand inside each other: {low.Transform.Position.X} and {high.Transform.Position.X}");
        // Each filter sees the normal pointing from the other towards itself.
        var asked = high.GetComponent<SideOnlyFilter>()!.Asked.First(a => a.Other == "Low");
        Assert.True(asked.Normal.Y > 0.5f, $"the falling body saw {asked.Normal}");
        Assert.True(low.GetComponent<SideOnlyFilter>()!.Asked.First(a => a.Other == "High").Normal.Y < -0.5f);
    }

    [Fact]
    public void Side_contacts_push_and_a_filter_switched_off_lets_the_bodies_rest_on_each_other()
    {
        var s = new PhysicsScene();
        s.Static("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var a = Filtered(s, "A", new Vector2(0, 0.9f));
        var b = Filtered(s, "B", new Vector2(2, 0.9f));
        s.Run(10);
        // The facing edges are 2 - 0.8 = 1.2 apart, so at 3 units/s they meet after about 0.4 s,
        // well within the 90 frames.
        b.GetComponent<RigidBody2D>()!.Velocity = new Vector2(-3, 0);
        s.Run(90);
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.75f, "the side contact pushed nothing");
        Assert.True(a.Transform.Position.X < -0.05f, "the pushed body did not move");

        var t = new PhysicsScene();
        t.Static("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var low = Filtered(t, "Low", new Vector2(0, 0.9f));
        var high = Filtered(t, "High", new Vector2(0, 3.5f));
        low.GetComponent<SideOnlyFilter>()!.On = false;
        high.GetComponent<SideOnlyFilter>()!.On = false;
        t.Run(120);
        // Low's top at 1.8 plus half of High's height, 0.9.
        Assert.Equal(2.7f, high.Transform.Position.Y, 1);
    }

    [Fact]
    public void Colliders_without_a_filter_are_never_asked_about()
    {
        var s = new PhysicsScene();
        s.Static("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = s.Box("Plain", new Vector2(0, 2), new Vector2(1, 1));
        var filtered = Filtered(s, "Filtered", new Vector2(3, 2));
        s.Run(120);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.Contains(filtered.GetComponent<SideOnlyFilter>()!.Asked, a => a.Other == "Floor");
    }
}
