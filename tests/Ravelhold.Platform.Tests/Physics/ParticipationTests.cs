/*
 * Checks which objects the physics world lets collide, fall, report contacts and answer rays. A
 * test builds its own PhysicsScene, places boxes in it, changes what takes part, runs frames and
 * then compares contact logs, positions or ray hits. A contact log holds only what happens after
 * Log attaches it, so the order of attaching, changing and running matters. The exclusion test
 * sends one switch both ways: first to take a part out, then to bring it back into the same scene.
 */
using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Platform.Tests.Physics.PhysicsScene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>Which colliders take part: layers, activity, enabled flags, simulation, destroy and cloning.</summary>
public class ParticipationTests
{
    /// <summary>
    /// The values differ in what the world has already stepped when the pair is forbidden: nothing
    /// yet, objects still on their first layer, or objects on the right layers under a matrix that
    /// still lets them collide.
    /// </summary>
    public enum LayerSetup { MatrixBeforeCreation, LayerChangedAfterCreation, MatrixChangedAfterCreation }

    [Theory]
    [InlineData(LayerSetup.MatrixBeforeCreation)]
    [InlineData(LayerSetup.LayerChangedAfterCreation)]
    [InlineData(LayerSetup.MatrixChangedAfterCreation)]
    public void Layers_the_matrix_keeps_apart_neither_collide_nor_report(LayerSetup setup)
    {
        var s = new PhysicsScene();
        int ghosts = s.Scene.Layers.Define("Ghost");
        int walls = s.Scene.Layers.Define("Wall");
        if (setup != LayerSetup.MatrixChangedAfterCreation) s.Scene.Layers.SetCollides("Ghost", "Wall", false);
        var floor = s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1));
        var zone = s.Static("Zone", new Vector2(0, 1.5f), new Vector2(10, 0.5f), trigger: true);
        var box = s.Box("Box", new Vector2(0, 3), new Vector2(1, 1));
        // This frame makes the world step the objects on their old layers, so the assignments
        // below have to reach colliders already in use. The box starts with its bottom at 2.5,
        // well above the zone's top at 1.75, so nothing touches yet.
        if (setup == LayerSetup.LayerChangedAfterCreation) s.Run(1);
        floor.Layer = walls;
        zone.Layer = walls;
        box.Layer = ghosts;
        if (setup == LayerSetup.MatrixChangedAfterCreation)
        {
            s.Run(1);
            // The matrix is changed here by layer index, while the branch above does it by name.
            s.Scene.Layers.SetCollides(ghosts, walls, false);
        }
        var boxLog = Log(box);
        var floorLog = Log(floor);
        var zoneLog = Log(zone);

        s.Run(90);

        Assert.Empty(boxLog.Reports);
        Assert.Empty(floorLog.Reports);
        Assert.Empty(zoneLog.Reports);
        // A box resting on the floor would have its centre at 0.5 + 0.5 = 1, so a centre below -1
        // proves that it passed through and was not merely left unreported.
        Assert.True(box.Transform.Position.Y < -1f, $"the box fell through, at {box.Transform.Position.Y}");
    }

    /// <summary>
    /// Two of the values take the box out and three take the floor out; boxHeld in the test splits
    /// them that way, because the expected result differs.
    /// </summary>
    public enum Exclusion { BoxObjectInactive, FloorObjectInactive, FloorParentInactive, FloorColliderDisabled, BoxNotSimulated }

    [Theory]
    [InlineData(Exclusion.BoxObjectInactive)]
    [InlineData(Exclusion.FloorObjectInactive)]
    [InlineData(Exclusion.FloorParentInactive)]
    [InlineData(Exclusion.FloorColliderDisabled)]
    [InlineData(Exclusion.BoxNotSimulated)]
    public void Inactive_disabled_or_unsimulated_parts_take_no_part_until_restored(Exclusion how)
    {
        var s = new PhysicsScene();
        var stage = s.Scene.CreateObject("Stage");
        var floor = s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1), parent: stage);
        var box = s.Box("Box", new Vector2(0, 0.5f), new Vector2(1, 1)); // overlapping the floor's top
        var rb = box.GetComponent<RigidBody2D>()!;
        var boxLog = Log(box);
        var floorLog = Log(floor);
        // One switch serves both directions, so restoring undoes exactly what excluding did: true
        // takes the chosen part out, false puts it back.
        void Apply(bool excluded)
        {
            switch (how)
            {
                case Exclusion.BoxObjectInactive: box.SetActive(!excluded); break;
                case Exclusion.FloorObjectInactive: floor.SetActive(!excluded); break;
                case Exclusion.FloorParentInactive: stage.SetActive(!excluded); break;
                case Exclusion.FloorColliderDisabled: floor.GetComponent<BoxCollider2D>()!.Enabled = !excluded; break;
                case Exclusion.BoxNotSimulated: rb.Simulated = !excluded; break;
            }
        }
        // The part is excluded before the first frame, so the overlap the box was created with is
        // never stepped while both take part.
        Apply(true);
        box.Transform.Position = new Vector3(0, 3, 0);
        s.Run(5);
        bool boxHeld = how is Exclusion.BoxObjectInactive or Exclusion.BoxNotSimulated;
        Assert.Empty(boxLog.Reports);
        Assert.Empty(floorLog.Reports);
        if (boxHeld)
        {
            // The ray runs down x = 0, through the box waiting at height 3, and must still reach
            // the floor. That shows the held box is invisible to rays as well as to contacts.
            Assert.True(s.Physics.Raycast(new Vector2(0, 10), -Vector2.UnitY, 20, out var hit));
            Assert.Equal("Floor", hit.Collider.Name);
        }
        else
        {
            // At x = 4 the ray is inside the floor's span of -5 to 5 but clear of the box, which
            // covers only -0.5 to 0.5, so a hit could come only from the floor.
            Assert.False(s.Physics.Raycast(new Vector2(4, 10), -Vector2.UnitY, 20, out _), "an excluded floor is not hit by rays");
        }
        // Exact equality is meant: a held box must not move at all, whereas one whose floor is
        // gone has five frames of falling behind it.
        if (boxHeld) Assert.Equal(3f, box.Transform.Position.Y);
        else Assert.True(box.Transform.Position.Y < 3f);

        // Restored: what was held falls onto the floor; what fell through is reported when the floor comes back under it.
        box.Transform.Position = new Vector3(0, 2, 0);
        // Clears the speed gained while the floor was out, so each case starts its drop from rest,
        // with the box's bottom at 1.5 over the floor's top at 0.5.
        rb.Velocity = Vector2.Zero;
        Apply(false);
        s.Run(90);
        // The box lands and then rests for the remaining frames, yet each side gets a single
        // report, since the log hears only the beginning of a contact.
        Assert.Single(boxLog.Reports);
        Assert.Single(floorLog.Reports);
    }

    [Fact]
    public void An_inactive_object_gets_no_trigger_reports()
    {
        var s = new PhysicsScene();
        var zone = s.Static("Zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var listener = s.Scene.CreateObject("Listener", zone);
        var zoneLog = Log(zone);
        // The zone goes inactive before the probe is created in its middle, so no overlap is
        // stepped while the zone is active.
        zone.SetActive(false);
        s.Box("Probe", new Vector2(0, 0), new Vector2(0.5f, 0.5f), BodyType2D.Kinematic);
        s.Run(3);
        Assert.Empty(zoneLog.Reports);
        zone.SetActive(true);
        s.Run(1);
        // The probe never moved; reactivating the zone around it is enough to begin the contact,
        // within one frame.
        Assert.Single(zoneLog.Reports);
        Assert.NotNull(listener);
    }

    [Fact]
    public void Destroying_a_body_object_removes_it_and_destroying_only_the_body_leaves_a_static_collider()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = new Vector2(0, -9.81f);
        var floor = s.Static("Floor", new Vector2(0, 0), new Vector2(10, 1));
        var gone = s.Box("Gone", new Vector2(-2, 3), new Vector2(1, 1));
        var pinned = s.Box("Pinned", new Vector2(2, 3), new Vector2(1, 1));
        s.Run(1);
        s.Scene.Destroy(gone);
        // Only the body component goes; the object and its box collider stay.
        s.Scene.Destroy(pinned.GetComponent<RigidBody2D>()!);
        s.Run(1);
        // Read after the frame that follows the destruction, so the comparison below covers just
        // the 60 frames in which a body would have kept falling.
        float pinnedY = pinned.Transform.Position.Y;
        s.Run(60);

        // A miss and a hit on something else both pass, as the floor still lies under x = -2.
        Assert.False(s.Physics.Raycast(new Vector2(-2, 10), -Vector2.UnitY, 20, out var hit) && hit.Collider.Name == "Gone");
        Assert.Equal(pinnedY, pinned.Transform.Position.Y);
        Assert.Null(pinned.GetComponent<BoxCollider2D>()!.AttachedBody);
        // The box hangs above the floor at x = 2, so the ray meets it first if its collider is
        // still in the world without a body.
        Assert.True(s.Physics.Raycast(new Vector2(2, 10), -Vector2.UnitY, 20, out hit));
        Assert.Equal("Pinned", hit.Collider.Name);
        Assert.Empty(Log(floor).Reports);
    }

    [Fact]
    public void A_cloned_body_is_a_body_of_its_own()
    {
        var s = new PhysicsScene();
        s.Physics.Gravity = Vector2.Zero;
        var template = s.Box("Crate", new Vector2(0, 0), new Vector2(1, 1));
        template.GetComponent<RigidBody2D>()!.Mass = 2f;
        template.SetActive(false);

        var a = s.Scene.Instantiate(template, new Vector3(-3, 0, 0), Quaternion.Identity);
        var b = s.Scene.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        // The template was switched off before cloning, so the copies are switched on here before
        // they are used.
        a.SetActive(true);
        b.SetActive(true);
        var ra = a.GetComponent<RigidBody2D>()!;
        var rb = b.GetComponent<RigidBody2D>()!;
        // The copied collider must point to the body on its own object, not to the template's.
        Assert.Same(ra, a.GetComponent<BoxCollider2D>()!.AttachedBody);
        Assert.Equal(2f, rb.Mass);

        ra.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        s.Run(30);

        // An impulse of 4 on a mass of 2 gives a speed of 2, which gravity, set to zero above,
        // leaves alone.
        Assert.Equal(new Vector2(2, 0), ra.Velocity);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        // Thirty frames at 60 a second are half a second, so a speed of 2 carries the body from -3
        // to -2.
        Assert.Equal(-3f + 2f * 30 / 60f, a.Transform.Position.X, 3);
        Assert.Equal(3f, b.Transform.Position.X);
        Assert.Equal(0f, template.Transform.Position.X);
    }
}
