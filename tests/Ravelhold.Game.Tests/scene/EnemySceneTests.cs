/*
 * Checks that the built enemy templates are wired the way the enemy code expects, and that copies
 * of them stand correctly in a running game. BuiltGame builds one game, which xUnit shares among
 * the tests of a class; EnemySceneTests reads its templates and changes nothing. Most of those
 * tests run once per kind and follow the fields of scrEnemy to the objects, comparing tree
 * position, components and draw order. EnemyPlacementTests does change things, so it builds its
 * own game per case, copies a template, calls InitData and steps frames before it measures.
 */
using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The built game once, shared by the tests that only read it.</summary>
public sealed class BuiltGame
{
    public readonly GameScene Scene;
    internal readonly scrMain Main;

    /// <summary>
    /// Runs one frame so that start-up code has finished before a test reads the scene. As a class
    /// fixture the instance outlives the single test, so a change made by one test would show up in
    /// another.
    /// </summary>
    public BuiltGame()
    {
        var game = new TestGame().OneFrameIn();
        (Scene, Main) = (game.Scene, game.Main);
    }

    /// <summary>
    /// A kind other than 0 or 1 gives Enemy_C, so a wrong number is not reported here.
    /// </summary>
    public SceneObject Template(int kind) => kind switch { 0 => Main.m_Enemy_A!, 1 => Main.m_Enemy_B!, _ => Main.m_Enemy_C! };
    internal scrEnemy Enemy(int kind) => Template(kind).GetChild(0).GetComponent<scrEnemy>()!;
}

/// <summary>The enemy templates hold what the enemy's code addresses by field, child index, name and scene value.</summary>
public class EnemySceneTests(BuiltGame game) : IClassFixture<BuiltGame>
{
    public static TheoryData<int> Kinds => new() { 0, 1, 2 };

    /// <summary>
    /// Climbs the parent chain until it ends at a root. The walk begins at the parent, so an object
    /// is not under itself; InTree adds that case.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    private static bool InTree(SceneObject obj, SceneObject root) => obj == root || IsUnder(obj, root);

    /// <summary>
    /// The order counts: index 3 is the head zone, and the hit-zone test pairs this array with a
    /// list of expected parent types.
    /// </summary>
    private static scrBulletCollider[] Zones(scrEnemy e) => [e.m_scrBody_A1, e.m_scrBody_A2, e.m_scrBody_A3, e.m_scrBody_A4];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_template_is_inactive_named_by_kind_with_the_enemy_on_child_0_and_its_movement_body_in_its_tree(int kind)
    {
        var template = game.Template(kind);
        Assert.Equal("Enemy_" + (char)('A' + kind), template.Name);
        Assert.False(template.ActiveSelf);
        Assert.Null(template.Transform.Parent);

        var e = game.Enemy(kind);
        Assert.Same(template, e.m_Root);
        Assert.Same(e.m_acEnemy, template.GetChild(0).GetComponent<Animator>());
        // The enemy's transform follows this body. Were the body its child, following would move
        // the body as well, and the target would run ahead of its follower.
        Assert.True(IsUnder(e.m_MoveCtl, template));
        Assert.False(IsUnder(e.m_MoveCtl, e.SceneObject), "the body must not hang under the transform that follows it");
        Assert.Same(game.Main.m_Player, e.m_Player);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_scene_field_is_wired_into_this_template_and_the_shared_holders(int kind)
    {
        var e = game.Enemy(kind);
        var root = e.m_Root;
        // The three templates have the same shape, so a field pointing into another kind's tree
        // would hold a valid object and still act on the wrong enemy.
        foreach (var o in new[] { e.m_SpriteBody.SceneObject, e.m_SpriteHead.SceneObject, e.m_Mask, e.m_WeaponSetFrame_A, e.m_MoveCtl, e.m_scrAttackPoint.SceneObject })
            Assert.True(InTree(o, root), $"{o.Name} belongs to another tree");
        foreach (var z in Zones(e)) Assert.True(IsUnder(z.SceneObject, e.SceneObject), $"{z.Name} is not on the puppet");
        // Catches one zone wired into two fields.
        Assert.Equal(4, Zones(e).Distinct().Count());

        // The shared holders are the same objects for every kind, with the children the set-up copies.
        Assert.Same(game.Enemy(0).m_Manage_StagePoint, e.m_Manage_StagePoint);
        // For kind 0 this compares a holder with itself; kinds 1 and 2 give the check its force.
        Assert.Same(game.Enemy(0).m_Manage_EnemyWeapon, e.m_Manage_EnemyWeapon);
        Assert.Same(game.Enemy(0).m_Manage_BulletHole, e.m_Manage_BulletHole);
        Assert.Equal(5, e.m_Manage_StagePoint.Transform.GetChild(0).ChildCount);
        Assert.Equal(2, e.m_Manage_StagePoint.Transform.GetChild(1).ChildCount);
        Assert.Equal(5, e.m_Manage_StagePoint.Transform.GetChild(2).ChildCount);
        // Weapons are indexed by enemy kind, bullet holes by size.
        Assert.NotNull(e.m_Manage_EnemyWeapon.GetChild(kind).GetComponent<scrEnemyWeapon>());
        Assert.NotNull(e.m_Manage_BulletHole.GetChild(0).GetComponent<Animator>());
        Assert.NotNull(e.m_Manage_BulletHole.GetChild(1).GetComponent<Animator>());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_sprite_lists_hold_every_picture_of_the_enemy_and_the_strong_looks_run_parallel(int kind)
    {
        var e = game.Enemy(kind);
        var meshes = e.m_Root.GetComponentsInChildren<SpriteMeshInstance>();
        var renderers = e.m_Root.GetComponentsInChildren<SpriteRenderer>();
        // The sets show that nothing is missing or foreign, and the counts that nothing is listed
        // twice. A list of a, a, b against a tree of a, b has equal sets, but 3 entries are not 2.
        Assert.Equal(meshes.ToHashSet(), e.m_lstSpriteMeshInstance.ToHashSet());
        Assert.Equal(meshes.Count, e.m_lstSpriteMeshInstance.Count);
        Assert.Equal(renderers.ToHashSet(), e.m_lstSpriteRenderer.ToHashSet());
        Assert.Equal(renderers.Count, e.m_lstSpriteRenderer.Count);
        Assert.Contains(e.m_SpriteBody, e.m_lstSpriteMeshInstance);
        Assert.Contains(e.m_SpriteHead, e.m_lstSpriteMeshInstance);
        Assert.Contains(e.m_Mask.GetComponent<SpriteRenderer>(), e.m_lstSpriteRenderer);

        // Entry i of the strong looks is instance i's own part in its strong version: another picture of the same part.
        Assert.Equal(e.m_lstSpriteMeshInstance.Count, e.m_lstSpriteMesh_StrongType.Count);
        for (int i = 0; i < e.m_lstSpriteMeshInstance.Count; i++)
        {
            var plain = e.m_lstSpriteMeshInstance[i].SpriteMesh!;
            var strong = e.m_lstSpriteMesh_StrongType[i];
            // Checking the sprite as well as the name fails a strong entry that is just the plain
            // picture renamed.
            Assert.NotSame(plain.Sprite, strong.Sprite);
            Assert.Equal(plain.Name + "_strong", strong.Name);
        }
    }

    [Fact]
    public void The_three_kinds_read_apart_in_body_head_mask_and_what_they_hold()
    {
        var sprites = new[] { 0, 1, 2 }.Select(k =>
        {
            var e = game.Enemy(k);
            return (Body: e.m_SpriteBody.Sprite, Head: e.m_SpriteHead.Sprite, Mask: e.m_Mask.GetComponent<SpriteRenderer>()!.Sprite,
                Held: e.m_acEnemy.Transform.Find(EnemyPuppet.HandWeapon)!.SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        }).ToArray();
        Assert.Equal(3, sprites.Select(s => s.Body).Distinct().Count());
        Assert.Equal(3, sprites.Select(s => s.Head).Distinct().Count());
        Assert.Equal(3, sprites.Select(s => s.Mask).Distinct().Count());
        Assert.Equal(3, sprites.Select(s => s.Held).Distinct().Count());
        // Distinct counts a null as a value of its own, so two sprites and one missing picture
        // would still make 3. This check closes that gap.
        Assert.All(sprites, s => Assert.True(s.Body != null && s.Head != null && s.Mask != null && s.Held != null));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Hit_zones_are_static_triggers_on_their_bones_with_a_hole_frame_and_their_scene_values(int kind)
    {
        var e = game.Enemy(kind);
        var head = e.m_SpriteHead.SceneObject;
        var body = e.m_SpriteBody.SceneObject;
        // In the order of Zones: 0 for the three zones on the body and 1 for the one on the head.
        int[] parent = [0, 0, 0, 1];
        for (int i = 0; i < 4; i++)
        {
            var zone = Zones(e)[i];
            Assert.Equal(parent[i], zone.m_ParentObjectType);
            Assert.Equal(0, zone.CollidedObjectType);
            var collider = zone.GetComponent<Collider>()!;
            Assert.True(collider.IsTrigger, zone.Name);
            // A zone of no rigid body follows its bone; one under the movement body or attack point would move with those.
            Assert.Null(collider.AttachedBody);
            Assert.True(zone.Transform.ChildCount > 0, $"{zone.Name} has no child 0 to place holes");
        }
        // The head zone rides the head; the body zones ride the body (or the hips below it), not the head.
        Assert.True(InTree(e.m_scrBody_A4.SceneObject, head));
        // Being under the body does not settle the matter, as the head may hang from the body too;
        // the zone must also be outside the head's branch.
        foreach (var z in new[] { e.m_scrBody_A2, e.m_scrBody_A3 }) Assert.True(IsUnder(z.SceneObject, body) && !IsUnder(z.SceneObject, head));
        Assert.False(IsUnder(e.m_scrBody_A1.SceneObject, head));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_attack_point_sits_in_front_at_body_height_as_a_switched_off_kinematic_trigger(int kind)
    {
        var e = game.Enemy(kind);
        var ap = e.m_scrAttackPoint.SceneObject;
        Assert.Equal("AttackPoint_Enemy_" + (char)('A' + kind), ap.Name);
        Assert.StartsWith("AttackPoint_Enemy", ap.Name);
        var body = ap.GetComponent<RigidBody2D>()!;
        // With simulation off the trigger takes no part in the physics, so an enemy does not
        // strike just by standing close to the player.
        Assert.False(body.Simulated);
        Assert.Equal(BodyType2D.Kinematic, body.BodyType);
        Assert.True(ap.GetComponent<Collider>()!.IsTrigger);
        Assert.Same(body, ap.GetComponent<Collider>()!.AttachedBody);

        // In front (the enemies face left) and between the knees and the head.
        var feet = e.SceneObject.Transform.Position;
        var at = ap.Transform.Position;
        // Both limits are taken from the enemy's feet, so they hold wherever the template is
        // placed.
        Assert.True(at.X < feet.X - 0.5f, "the blow lands in front of the enemy");
        Assert.InRange(at.Y - feet.Y, 0.6f, 1.8f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_movement_body_is_a_rotation_free_dynamic_box_with_its_child_0_at_its_feet(int kind)
    {
        var e = game.Enemy(kind);
        var rb = e.m_MoveCtl.GetComponent<RigidBody2D>()!;
        Assert.Equal(BodyType2D.Dynamic, rb.BodyType);
        // Without the frozen rotation a dynamic box could tip over on contact, and child 0 would
        // no longer mark the feet.
        Assert.Equal(BodyConstraints2D.FreezeRotation, rb.Constraints);
        Assert.NotNull(e.m_MoveCtl.GetComponent<scrMoveCtlCollider>());
        var box = Assert.IsType<BoxCollider2D>(e.m_MoveCtl.GetComponent<Collider>());
        Assert.False(box.IsTrigger);
        var feet = e.m_MoveCtl.Transform.GetChild(0).Position;
        // Half the box height is taken from its centre. With the body at 7, no offset and a box
        // 1.8 high, the bottom lies at 7 - 0.9 = 6.1. Over a street at height 6 that is the gap of
        // 0.1 which the last assertion asks for, so changing the box size also changes the drop.
        var bottom = e.m_MoveCtl.Transform.Position.Y + box.Offset.Y - box.Size.Y / 2f;
        Assert.Equal(bottom, feet.Y, 3);
        // Placed at 7 (or 10) the body's bottom is 0.1 over the street (or the walkway).
        Assert.Equal(7f - SceneLayout.LowerFloorY - 0.1f, e.m_MoveCtl.Transform.Position.Y - bottom, 3);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_weapon_marker_and_the_thing_in_hand_ride_the_front_hand_and_the_mask_rides_the_head(int kind)
    {
        var e = game.Enemy(kind);
        var hand = e.m_acEnemy.Transform.Find(EnemyPuppet.HandFront)!.SceneObject;
        // Hanging from the hand, the marker and the held weapon follow the clips that swing it, so
        // a throw starts where the hand is drawn.
        Assert.True(IsUnder(e.m_WeaponSetFrame_A, hand));
        var held = e.m_acEnemy.Transform.Find(EnemyPuppet.HandWeapon)!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.True(IsUnder(held.SceneObject, hand));
        Assert.Contains(held, e.m_lstSpriteRenderer);
        Assert.True(IsUnder(e.m_Mask, e.m_SpriteHead.SceneObject));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Draw_order_keeps_holes_between_a_part_and_what_covers_it_and_one_enemy_inside_its_step(int kind)
    {
        var e = game.Enemy(kind);
        int body = e.m_SpriteBody.SortingOrder, head = e.m_SpriteHead.SortingOrder;
        // With the body at order 10 its holes take 11 to 13, so the head must be at 14 or higher;
        // the same step applies from head to mask.
        int mask = e.m_Mask.GetComponent<SpriteRenderer>()!.SortingOrder;
        // Holes take base + 1 to base + 3: those on the body stay under the head, those on the head under the mask.
        Assert.True(body + 3 < head, $"body {body}, head {head}");
        Assert.True(head + 3 < mask, $"head {head}, mask {mask}");
        // The 3 added below makes room for holes on the topmost picture. Orders 0 to 26 reach 29
        // and fit; orders 0 to 27 reach 30, where the next enemy of the kind begins.
        var orders = e.m_lstSpriteMeshInstance.Select(m => m.SortingOrder).Concat(e.m_lstSpriteRenderer.Select(r => r.SortingOrder)).ToList();
        // The set-up spaces enemies of a kind 30 apart: one enemy's pictures (and holes) must fit in that step.
        Assert.True(orders.Max() + 3 - orders.Min() < 30, $"orders span {orders.Min()}…{orders.Max()}");
    }
}

/// <summary>Enemies copied from the templates, in the whole game, standing and walking.</summary>
public class EnemyPlacementTests
{
    /// <summary>
    /// Pairs of enemy kind and floor, where 1 is the street and 2 the walkway.
    /// </summary>
    public static TheoryData<int, int> KindsAndFloors => new() { { 0, 1 }, { 1, 1 }, { 2, 1 }, { 0, 2 }, { 1, 2 }, { 2, 2 } };

    [Theory]
    [MemberData(nameof(KindsAndFloors))]
    public void A_copy_drops_onto_its_floor_with_its_feet_on_the_surface_and_the_puppet_following(int kind, int floor)
    {
        // Each case needs a game of its own, because it copies a template, switches off the driver
        // and the player, and sets stage values.
        var game = new TestGame().OneFrameIn();
        var (scene, runner, main) = (game.Scene, game.Runner, game.Main);
        StageLevel = 1;
        var template = kind switch { 0 => main.m_Enemy_A!, 1 => main.m_Enemy_B!, _ => main.m_Enemy_C! };
        // A copy takes over the active flag, so the template is on just long enough to be copied.
        template.SetActive(true);
        var copy = scene.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        template.SetActive(false);
        var e = copy.GetChild(0).GetComponent<scrEnemy>()!;
        // The second argument is the kind and the fourth the floor; the floor decides which
        // surface the measurements below use.
        e.InitData(0, kind, 0, floor, 1);
        // Only the enemy plays: the driver and the player sit out (no stage was set up for them).
        main.Enabled = false;
        main.m_Player.GetComponent<scrPlayer>()!.Enabled = false;
        GamePlayFlag = true;
        // Leaves the body time to drop onto the floor and come to rest, and the puppet time to
        // catch up with it.
        for (int i = 0; i < 45; i++) runner.RunFrame();

        float surface = floor == 2 ? SceneLayout.UpperFloorY : SceneLayout.LowerFloorY;
        // One decimal is enough here, since a resting body need not touch the surface exactly. The
        // X check below is stricter, because the puppet has to stand right over its body.
        Assert.Equal(surface, e.m_MoveCtl.Transform.GetChild(0).Position.Y, 1);
        // The drawn enemy stands where its body does.
        Assert.Equal(e.m_MoveCtl.Transform.GetChild(0).Position.X, e.SceneObject.Transform.Position.X, 2);
        Assert.Equal(surface, e.SceneObject.Transform.Position.Y, 1);
        // The head is up where a head belongs, the hips between.
        Assert.InRange(e.m_scrBody_A4.Transform.Position.Y - surface, 1.4f, 2.2f);
        // Together with the head range this rules out a puppet that is lying down or folded, which
        // the position of its feet alone would not reveal.
        Assert.InRange(e.m_scrBody_A1.Transform.Position.Y - surface, 0.5f, 1.2f);
    }
}
