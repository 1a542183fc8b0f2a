/*
 * Builds a whole game for each test and checks the player's share of its scene: rotation frames,
 * guns, pool templates, hit zones, layers, framing and aim controls. Most tests call Build and
 * then read positions, components and sprites from the finished scene. Those about flashes, the
 * damage burst and dragging also step frames with a runner, because what they check unfolds over
 * time. Expected places come from SceneLayout and from scrMain's static screen corners, which are
 * read only after a game has been built.
 */
using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The player's part of the built scene: what the player's code finds by field, child index and name.</summary>
public class PlayerSceneTests
{
    /// <summary>
    /// Makes a new game per call, so a test may turn frames or run the clock without touching
    /// another test's scene. The default size is 16:9; tests about framing pass other shapes, such
    /// as 800 by 600.
    /// </summary>
    private static (GameScene Scene, scrMain Main, scrPlayer Player) Build(int screenWidth = 1280, int screenHeight = 720)
    {
        var game = new TestGame(screenWidth: screenWidth, screenHeight: screenHeight).OneFrameIn();
        return (game.Scene, game.Main, game.Player);
    }

    /// <summary>
    /// Climbs the parent chain until it meets the ancestor or runs out of parents. The climb starts
    /// at the parent, so an object does not count as being under itself.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Gives the direction's angle in the XY plane in degrees, from -180 to 180 and
    /// counter-clockwise from +X: (0, 1, 0) gives 90. Z is ignored.
    /// </summary>
    private static float AngleOf(Vector3 direction) => MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;

    [Fact]
    public void The_driver_and_the_player_share_the_player_and_its_four_frames_resting_at_0_0_0_and_180()
    {
        var (_, main, p) = Build();
        // Driver and player hold separate references to the same objects, so identity is checked
        // here; an equal-looking copy would leave one of them turning or animating the wrong
        // thing.
        Assert.Same(main.m_Player, p.SceneObject);
        Assert.Same(p.m_acPlayer, main.m_Player.GetComponent<Animator>());
        SceneObject[] frames = [main.m_PlayerRotationFrame_A, main.m_PlayerRotationFrame_B, main.m_PlayerRotationFrame_C, main.m_PlayerRotationFrame_D];
        // Compares the two lists in order, so frames B and C swapped on one side fail even though
        // the same four objects are present.
        Assert.Equal(frames, [p.m_PlayerRotationFrame_A, p.m_PlayerRotationFrame_B, p.m_PlayerRotationFrame_C, p.m_PlayerRotationFrame_D]);
        Assert.Equal(4, frames.Distinct().Count());
        // Frame D rests half a turn round from the other three. The drag test relies on this when
        // it expects D at 180 degrees plus the aim. Rounding absorbs the error of reading angles
        // back.
        Assert.Equal([0f, 0f, 0f, 180f], frames.Select(f => MathF.Round(f.Transform.LocalEulerAngles.Z, 3)));
        foreach (var f in frames) Assert.True(IsUnder(f, main.m_Player), $"{f.Name} hangs on the player");
        // Standing on the street at the left.
        Assert.Equal(new Vector3(-8f, SceneLayout.LowerFloorY, 0f), main.m_Player.Transform.Position);
        Assert.Equal(main.m_Player.Transform.Position, main.m_PlayerDefaultPos);
    }

    /// <summary>The fields only the scene fills (the rest are filled by the player's own set-up).</summary>
    public static TheoryData<string> SceneFields => new()
    {
        "m_scrPlayerDamage", "m_LifePoint", "m_acPlayer", "m_GunRay",
        "m_PlayerRotationFrame_A", "m_PlayerRotationFrame_B", "m_PlayerRotationFrame_C", "m_PlayerRotationFrame_D",
        "m_Manage_Bullet", "m_Manage_Magazine", "m_Manage_Cartridge", "m_Manage_GunFlash",
        "m_BulletSetFrame_A", "m_MagazineSetFrame_A", "m_GunFlashSetFrame_A",
        "m_BulletSetFrame_B", "m_MagazineSetFrame_B", "m_GunFlashSetFrame_B",
        "m_BulletSetFrame_C", "m_GunFlashSetFrame_C", "m_BulletSetFrame_D", "m_GunFlashSetFrame_D",
        "m_BulletSetFrame_E", "m_GunFlashSetFrame_E", "m_MagazineSetFrame_E",
        "m_scrPlayerCollider_A1", "m_scrPlayerCollider_A2", "m_scrPlayerCollider_A3",
    };

    [Theory]
    [MemberData(nameof(SceneFields))]
    public void Every_scene_field_of_the_player_is_filled(string name)
    {
        // Looks the field up by its name, so each name in the list must match a public field of
        // scrPlayer exactly. After a rename GetField returns null and the next line throws instead
        // of reporting an unfilled field.
        var (_, _, p) = Build();
        var field = typeof(scrPlayer).GetField(name)!;
        Assert.NotNull(field.GetValue(p));
    }

    [Fact]
    public void Each_gun_has_its_own_set_frames_and_the_three_without_a_magazine_have_none()
    {
        var (_, main, p) = Build();
        SceneObject[] frames = [p.m_BulletSetFrame_A, p.m_MagazineSetFrame_A, p.m_GunFlashSetFrame_A, p.m_BulletSetFrame_B, p.m_MagazineSetFrame_B,
            p.m_GunFlashSetFrame_B, p.m_BulletSetFrame_C, p.m_GunFlashSetFrame_C, p.m_BulletSetFrame_D, p.m_GunFlashSetFrame_D,
            p.m_BulletSetFrame_E, p.m_GunFlashSetFrame_E, p.m_MagazineSetFrame_E];
        // Thirteen references must be thirteen objects; two fields wired to one frame would make
        // the distinct count fall short.
        Assert.Equal(frames.Length, frames.Distinct().Count());
        // Slots 2 and 3 are the C and D guns, for which the list above holds only bullet and flash
        // frames. Their missing magazine frame is proved by looking for its path under the player
        // and finding nothing.
        foreach (int slot in new[] { 2, 3 })
            Assert.Null(main.m_Player.Find(PlayerPuppet.Gun(slot) + "/MagazineSetFrame_" + GunSlots.Letter(slot)));
    }

    [Fact]
    public void The_aim_ray_turns_with_the_gun_frame_and_starts_ahead_of_the_body_on_the_bore()
    {
        var (_, main, p) = Build();
        // The ray must hang below frame B, for that is how it inherits the gun's turn; the
        // rotation further down tests the same link by its effect.
        Assert.True(IsUnder(p.m_GunRay, p.m_PlayerRotationFrame_B));
        Assert.NotNull(p.m_GunRay.GetComponent<LineRenderer>());
        // Turn the gun frame: the ray turns with it.
        p.m_PlayerRotationFrame_B.Transform.Rotate(0f, 0f, 20f);
        // Frame B rests at 0, so a turn of 20 must show as 20 in the ray's world direction. Any
        // further rotation between the frame and the ray would be added to it and fail here.
        Assert.Equal(20f, AngleOf(p.m_GunRay.Transform.Right), 2);
        // Measured after the turn, so the ray has to clear the chest with the gun raised and not
        // only when it is level.
        var chest = p.m_scrPlayerCollider_A3.Transform.Position;
        Assert.True(p.m_GunRay.Transform.Position.X > chest.X + 0.5f, "the ray starts out in front of the chest");
    }

    /// <summary>
    /// Written out by hand: a further gun slot needs a number here and an arm of its own in the
    /// switch below, whose default arm hands out the E frames.
    /// </summary>
    public static TheoryData<int> Slots => new() { 0, 1, 2, 3, 4 };

    /// <summary>The art draws a body for each gun it knows; the game has as many slots, each showing its own.</summary>
    [Fact]
    public void Every_gun_slot_shows_its_own_gun_body()
    {
        // The counts are compared first because the loop asks the art for a body for each slot.
        Assert.Equal(GunSlots.Count, GunArt.GunCount);
        var (_, main, _) = Build();
        var bodies = new HashSet<string>();
        for (int slot = 0; slot < GunSlots.Count; slot++)
        {
            // Each slot's gun is found by its path under the player, then matched by sprite name
            // to the body drawn for the same slot number.
            var sprite = main.m_Player.Find(PlayerPuppet.Gun(slot))!.GetComponent<SpriteRenderer>()!.Sprite!;
            Assert.Equal(GunArt.Body(slot).Name, sprite.Name);
            bodies.Add(sprite.Name);
        }
        // The set drops repeated names, so it reaches the slot count only if no two guns share a
        // body.
        Assert.Equal(GunSlots.Count, bodies.Count);
    }

    /// <summary>Bullets start at a gun's chamber and fly along its right direction: along the aim line, ahead of the gun.</summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_gun_shoots_along_the_aim_line_from_its_chamber_with_its_flash_at_the_muzzle(int slot)
    {
        var (_, main, p) = Build();
        // Turns all four frames by the same amount, so whichever of them carries a part, the whole
        // figure aims at 12 degrees. At a level aim, a part that failed to follow its frame could
        // still pass.
        foreach (var f in new[] { p.m_PlayerRotationFrame_A, p.m_PlayerRotationFrame_B, p.m_PlayerRotationFrame_C, p.m_PlayerRotationFrame_D })
            f.Transform.Rotate(0f, 0f, 12f);
        var (bullet, flash) = slot switch
        {
            0 => (p.m_BulletSetFrame_A, p.m_GunFlashSetFrame_A),
            1 => (p.m_BulletSetFrame_B, p.m_GunFlashSetFrame_B),
            2 => (p.m_BulletSetFrame_C, p.m_GunFlashSetFrame_C),
            3 => (p.m_BulletSetFrame_D, p.m_GunFlashSetFrame_D),
            _ => (p.m_BulletSetFrame_E, p.m_GunFlashSetFrame_E),
        };
        // Looked up by slot rather than through the frames, so a bullet or flash frame wired to a
        // different gun fails the parent check that follows.
        var gun = main.m_Player.Find(PlayerPuppet.Gun(slot))!;
        Assert.True(IsUnder(bullet, gun) && IsUnder(flash, gun), "the frames ride on their own gun");

        var ray = p.m_GunRay.Transform;
        var aim = ray.Right;
        Assert.Equal(12f, AngleOf(aim), 2);
        // Both frames have to agree with the ray twice: in direction, and in lying on its line. A
        // frame could point the right way and still sit above or below the bore.
        foreach (var frame in new[] { bullet, flash })
        {
            Assert.Equal(12f, AngleOf(frame.Transform.Right), 2);
            // On the line of the aim ray (the laser shows where the bullet goes).
            var d = frame.Transform.Position - ray.Position;
            // The 2D cross product with the unit aim vector is the sideways distance from the
            // line. With the aim at 12 degrees, about (0.978, 0.208), an offset of (2, 0) gives
            // 0.416, while (1.956, 0.416) lies on the line and gives 0.
            float off = MathF.Abs(d.X * aim.Y - d.Y * aim.X);
            Assert.True(off < 1e-3f, $"{frame.Name} lies {off} off the aim line");
        }
        // The dot product is the signed distance along the aim, so a flash frame behind the
        // chamber comes out negative and fails.
        var along = Vector3.Dot(flash.Transform.Position - bullet.Transform.Position, aim);
        Assert.True(along > 0.1f, "the muzzle is ahead of the chamber");
    }

    [Fact]
    public void Pool_templates_are_named_and_ordered_as_the_player_takes_them_and_parked_live()
    {
        var (_, _, p) = Build();
        // Templates wait at one shared point, so a copy that is not moved after it is made would
        // appear there and not in view.
        var parked = SceneLayout.ParkingPoint;

        // The order is checked along with the names, so adding or reordering templates under this
        // holder has to be matched here.
        Assert.Equal(["Bullet_A", "Bullet_B", "Bullet_C"], Children(p.m_Manage_Bullet).Select(o => o.Name));
        foreach (var b in Children(p.m_Manage_Bullet))
        {
            // Live (a copy of an inactive template would never move) and parked off screen.
            Assert.True(b.ActiveInHierarchy, b.Name);
            Assert.Equal(parked, b.Transform.Position);
            Assert.NotNull(b.GetComponent<scrBullet>());
            // A kinematic body is not pulled by gravity or pushed by contacts, so a bullet keeps a
            // straight path along the aim line.
            Assert.Equal(BodyType2D.Kinematic, b.GetComponent<RigidBody2D>()!.BodyType);
            // IsType wants exactly a box, as the length check below reads its Size.
            var box = Assert.IsType<BoxCollider2D>(b.GetComponent<Collider>());
            Assert.True(box.IsTrigger);
            Assert.True(box.Size.X >= 0.9f, "at least one frame's move long");
            Assert.NotNull(b.GetComponent<SpriteRenderer>()!.Sprite);
        }

        var cases = Children(p.m_Manage_Cartridge).ToList();
        Assert.Equal(4, cases.Count);
        foreach (var c in cases)
        {
            Assert.StartsWith("Cartridge", c.Name);
            Assert.True(c.ActiveInHierarchy);
            Assert.Equal(parked, c.Transform.Position);
            Assert.NotNull(c.GetComponent<scrCartridge>());
            // A dynamic body falls under gravity, and the solid collider checked next is what lets
            // it come to rest. Bullets are the opposite on both counts.
            Assert.Equal(BodyType2D.Dynamic, c.GetComponent<RigidBody2D>()!.BodyType);
            Assert.False(c.GetComponent<Collider>()!.IsTrigger, "cases land on the floor");
            Assert.NotNull(c.GetComponent<SpriteRenderer>()!.Sprite);
        }
        // Four different pictures for four cases; a sprite reused between two of them would lower
        // the count.
        Assert.Equal(4, cases.Select(c => c.GetComponent<SpriteRenderer>()!.Sprite).Distinct().Count());

        // Magazines drop but never ring as cases do.
        Assert.Equal(["Magazine_A", "Magazine_B", "Magazine_E"], Children(p.m_Manage_Magazine).Select(o => o.Name));
        // Only the renderer is required to be off. The templates' active state and kind of body
        // are left unchecked here, unlike those of bullets and cases.
        foreach (var m in Children(p.m_Manage_Magazine))
        {
            Assert.False(m.Name.StartsWith("Cartridge", StringComparison.Ordinal));
            Assert.False(m.GetComponent<SpriteRenderer>()!.Enabled, "hidden until dropped");
            Assert.NotNull(m.GetComponent<RigidBody2D>());
        }
    }

    /// <summary>
    /// Yields the direct children in index order, reading the holder afresh on each enumeration.
    /// Grandchildren are not included.
    /// </summary>
    private static IEnumerable<SceneObject> Children(SceneObject holder)
    {
        for (int i = 0; i < holder.Transform.ChildCount; i++) yield return holder.GetChild(i);
    }

    [Fact]
    public void The_dropped_magazines_look_like_the_ones_the_guns_carry()
    {
        var (_, main, p) = Build();
        // Ties each child index of the magazine holder to a gun slot: child 2 is Magazine_E, which
        // belongs to slot 4. Change this together with the holder's order.
        int[] slots = [0, 1, 4];
        for (int i = 0; i < 3; i++)
        {
            var carried = main.m_Player.Find(PlayerPuppet.Magazine(slots[i]))!;
            var dropped = p.m_Manage_Magazine.GetChild(i);
            // Same asks for one shared sprite object, not merely two that look alike.
            Assert.Same(carried.GetComponent<SpriteRenderer>()!.Sprite, dropped.GetComponent<SpriteRenderer>()!.Sprite);
            // The two hang under different parents, so their world scales are compared; equal
            // local scales could still give different sizes on screen.
            Assert.Equal(carried.Transform.LossyScale, dropped.Transform.LossyScale);
        }
    }

    [Fact]
    public void Flash_objects_start_idle_and_each_of_their_states_shows_the_flash_then_hides_it()
    {
        var (scene, _, p) = Build();
        var runner = new FrameRunner(scene);
        // Row i lists the states of the flash at child i, so the rows must follow the order of the
        // flash holder's children.
        string[][] states = [["GunFlash_A1", "GunFlash_A2"], ["GunFlash_B1", "GunFlash_B2"], ["GunFlash_C1", "GunFlash_C2"]];
        for (int i = 0; i < 3; i++)
        {
            var flash = p.m_Manage_GunFlash.GetChild(i);
            var animator = flash.GetComponent<Animator>()!;
            // Kept apart from the animator because the states act on this renderer: a playing
            // state has to switch it on and later off.
            var picture = flash.GetComponent<SpriteRenderer>()!;
            // An empty first state: a fresh controller must not flash on its own.
            Assert.Null(animator.Controller!.Layers[0].States[0].Clip);
            foreach (var state in states[i])
            {
                picture.Enabled = false;   // as the player's set-up leaves it
                animator.Play(state);
                // One frame is enough to show the flash. As the renderer was switched off just
                // before, finding it on proves that the state did it.
                runner.RunFrame();
                Assert.True(picture.Enabled, $"{state} shows the flash");
                // Taken while the flash is visible, so the later null check speaks of the picture
                // shown and not of what remains after hiding.
                var shown = picture.Sprite;
                // With the frame above this makes nine in all, by which time the flash must be
                // hidden and the animator back in its idle state.
                for (int f = 0; f < 8; f++) runner.RunFrame();
                Assert.False(picture.Enabled, $"{state} hides the flash again");
                Assert.Equal(PlayerClips.FlashIdle, animator.CurrentStateName());
                Assert.NotNull(shown);
            }
            // Arguments are evaluated left to right, so the first state is played and its sprite
            // read before the second starts. The pair must differ, or the two states would look
            // the same.
            Assert.NotSame(PlayedSprite(animator, picture, states[i][0], runner), PlayedSprite(animator, picture, states[i][1], runner));
        }
    }

    /// <summary>
    /// Runs one frame so that the state can set its sprite before it is read. The state is left
    /// running, and the next Play takes over from it.
    /// </summary>
    private static Sprite? PlayedSprite(Animator animator, SpriteRenderer picture, string state, FrameRunner runner)
    {
        animator.Play(state);
        runner.RunFrame();
        return picture.Sprite;
    }

    [Fact]
    public void The_damage_burst_plays_over_the_chest_and_parks_itself_before_its_clip_ends()
    {
        var (scene, _, p) = Build();
        var runner = new FrameRunner(scene);
        var view = p.m_scrPlayerDamage;
        var animator = view.GetComponent<Animator>()!;
        // A first state without a clip keeps the burst still until StartDamage is called.
        Assert.Null(animator.Controller!.Layers[0].States[0].Clip);
        Assert.Equal(SceneLayout.ParkingPoint, view.Transform.Position);

        // The chest zone's position is read before the start and handed over, as the caller
        // decides where the burst goes.
        var chest = p.m_scrPlayerCollider_A3.Transform.Position;
        view.StartDamage(chest);
        runner.RunFrame();
        Assert.True(view.m_IsPlaying);
        Assert.True(view.GetComponent<SpriteRenderer>()!.Color.A > 0.5f, "the burst shows");
        // Starts at 1 because one frame has already run since StartDamage.
        int frames = 1;
        // The cap ends the loop if the burst never stops by itself; the check after it then fails
        // instead of the test hanging.
        while (view.m_IsPlaying && frames < 120) { runner.RunFrame(); frames++; }
        Assert.False(view.m_IsPlaying);
        Assert.Equal(SceneLayout.ParkingPoint, view.Transform.Position);
        // Its mark fired while the clip was still running.
        Assert.True(animator.IsPlaying(), "the mark comes before the clip's end");
    }

    [Fact]
    public void Three_hit_zones_are_triggers_on_the_body_and_the_chest_is_where_a_hit_bursts()
    {
        var (_, main, p) = Build();
        // The array follows the field names and not height: A1 is the head, A2 the legs and A3 the
        // chest, which is why the height checks below go 0, 2, 1.
        var zones = new[] { p.m_scrPlayerCollider_A1, p.m_scrPlayerCollider_A2, p.m_scrPlayerCollider_A3 };
        Assert.Equal(3, zones.Distinct().Count());
        var body = main.m_Player.Transform.Position;
        foreach (var z in zones)
        {
            var collider = z.GetComponent<Collider>()!;
            Assert.True(collider.IsTrigger, z.Name);
            // No rigid body may own a zone, so contacts are reported for the zone itself and not
            // for a body higher up.
            Assert.Null(collider.AttachedBody);
            // The player's position is at its feet, so zones lie within half a unit to either side
            // and from 0 to 2.4 above it.
            Assert.InRange(z.Transform.Position.X, body.X - 0.5f, body.X + 0.5f);
            Assert.InRange(z.Transform.Position.Y, body.Y, body.Y + 2.4f);
        }
        // The head zone is the highest, the chest above the legs.
        Assert.True(zones[0].Transform.Position.Y > zones[2].Transform.Position.Y);
        Assert.True(zones[2].Transform.Position.Y > zones[1].Transform.Position.Y);
    }

    /// <summary>
    /// The end angles match the wedge limits, which sit at (4, -1.2) and (4, 2.4) from the pivot:
    /// their arctangents are about -16.7 and 30.96 degrees. Move the limits and these numbers have
    /// to follow.
    /// </summary>
    [Theory]
    [InlineData(-16.7f)]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(30.9f)]
    public void Across_the_aim_wedge_the_aim_ray_meets_none_of_the_players_own_parts_or_the_controls(float degrees)
    {
        var (scene, main, p) = Build();
        foreach (var f in new[] { p.m_PlayerRotationFrame_A, p.m_PlayerRotationFrame_B, p.m_PlayerRotationFrame_C, p.m_PlayerRotationFrame_D })
            f.Transform.Rotate(0f, 0f, degrees);
        var o = p.m_GunRay.Transform.Position;
        var d = p.m_GunRay.Transform.Right;
        // A ray that meets nothing passes as well. Only a hit on a hit zone or on something below
        // the operation frame is wrong, since either would cut the aim line short.
        if (scene.Physics.Raycast(new Vector2(o.X, o.Y), new Vector2(d.X, d.Y), 1000f, PhysicsWorld.DefaultRaycastLayers, true, out var hit))
        {
            Assert.False(hit.SceneObject.Name.StartsWith("PlayerCollider", StringComparison.Ordinal), $"stops at {hit.SceneObject.Name}");
            Assert.False(IsUnder(hit.SceneObject, main.m_OperationFrame), $"stops at the control {hit.SceneObject.Name}");
        }
    }

    [Fact]
    public void Nothing_in_the_way_the_aim_ray_ends_on_the_bullet_wall_at_the_right_edge_of_the_view()
    {
        var (scene, _, p) = Build();
        var o = p.m_GunRay.Transform.Position;
        // Casts level from the untouched gun, with the same distance and layers as the wedge test.
        // The wall is a trigger, so the cast has to report triggers to find it.
        Assert.True(scene.Physics.Raycast(new Vector2(o.X, o.Y), Vector2.UnitX, 1000f, PhysicsWorld.DefaultRaycastLayers, true, out var hit));
        Assert.Equal("WallBullet", hit.SceneObject.Name);
        // The end point must fall within the last unit before the right edge, so the aim line
        // spans the view without leaving it.
        Assert.InRange(hit.Point.X, scrMain.m_ScreenRightTop.X - 1f, scrMain.m_ScreenRightTop.X);
        Assert.NotNull(hit.SceneObject.GetComponent<scrWallBulletCollider>());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2340, 1080)]
    public void The_bullet_wall_stands_inside_the_right_edge_for_both_floors_at_any_screen_shape(int width, int height)
    {
        // The right edge moves with the screen's shape, so a wall placed at a fixed X would pass
        // at one size and fail at another.
        var (scene, _, _) = Build(width, height);
        var wall = scene.FindObject("WallBullet")!;
        var box = wall.GetComponent<Collider>()!;
        Assert.True(box.IsTrigger, "bullets fly on through it");
        var bounds = box.Bounds;
        // Checks the wall's near face, where a bullet first touches it: between 1 and 0.05 units
        // inside the edge.
        Assert.InRange(bounds.Min.X, scrMain.m_ScreenRightTop.X - 1f, scrMain.m_ScreenRightTop.X - 0.05f);
        Assert.True(bounds.Min.Y <= SceneLayout.LowerFloorY && bounds.Max.Y >= SceneLayout.UpperFloorY + 2.5f, "tall enough for both floors");
    }

    [Fact]
    public void Cases_land_on_a_solid_floor_at_street_level_that_enemies_do_not_take_for_a_floor()
    {
        var (scene, main, _) = Build();
        var floor = scene.FindObject("WallCartridgeFloor")!;
        // The name itself is a rule here: it must not begin with Floor, or enemies would take this
        // collider for one of theirs.
        Assert.False(floor.Name.StartsWith("Floor", StringComparison.Ordinal));
        var solid = floor.GetComponent<Collider>()!;
        Assert.False(solid.IsTrigger);
        Assert.NotNull(floor.GetComponent<scrWallCollider>());
        // The top face, not the centre, has to be at street level, because that is where a case
        // comes to rest.
        Assert.Equal(SceneLayout.LowerFloorY, solid.Bounds.Max.Y, 3);
        Assert.True(solid.Bounds.Min.X < scrMain.m_ScreenLeftBottom.X && solid.Bounds.Max.X > scrMain.m_ScreenRightTop.X, "under the whole street");
        // A falling body moves in steps, so a thin floor could lie wholly between two positions
        // and be skipped.
        Assert.True(solid.Bounds.Size.Y >= 0.5f, "thick enough that a falling case does not pass through");
    }

    [Fact]
    public void Layers_keep_pieces_bullets_the_player_and_the_controls_apart()
    {
        var (scene, main, p) = Build();
        var layers = scene.Layers;
        int Layer(SceneObject o) => o.Layer;
        int bullet = Layer(p.m_Manage_Bullet.GetChild(0)), piece = Layer(p.m_Manage_Cartridge.GetChild(0));
        int magazine = Layer(p.m_Manage_Magazine.GetChild(0)), zone = Layer(p.m_scrPlayerCollider_A1.SceneObject);
        int floor = Layer(scene.FindObject("WallCartridgeFloor")!), wall = Layer(scene.FindObject("WallBullet")!);
        int control = Layer(main.m_FireButton);

        // Cases and magazines share one layer, so the collision checks on piece below hold for
        // magazines too.
        Assert.Equal(piece, magazine);
        Assert.Equal(EffectsBuilder.DebrisLayer, layers.NameOf(piece));   // the same layer as the effects' debris
        Assert.True(layers.Collides(piece, floor), "pieces land on the floor");
        Assert.False(layers.Collides(piece, piece), "pieces do not push one another");
        // Pieces may touch the floor and none of these. Falling brass that met a hit zone or a
        // bullet would interfere with play.
        foreach (int other in new[] { bullet, zone, control, wall })
            Assert.False(layers.Collides(piece, other), $"a piece meets {layers.NameOf(other)}");
        Assert.True(layers.Collides(bullet, wall), "bullets reach the bullet wall");
        // The list contains the bullet layer itself, so bullets pass through one another as well
        // as through the player, the controls and the case floor.
        foreach (int other in new[] { bullet, zone, control, floor })
            Assert.False(layers.Collides(bullet, other), $"a bullet meets {layers.NameOf(other)}");
        Assert.Equal(LayerTable.IgnoreRaycast, control);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    public void The_view_holds_the_stage_from_the_player_to_the_fire_button(int width, int height)
    {
        // Built before the corners below are read, since they are static and have to describe this
        // screen size.
        var (_, main, p) = Build(width, height);
        var left = scrMain.m_ScreenLeftBottom;
        var right = scrMain.m_ScreenRightTop;
        var back = main.m_Player.Find(PlayerPuppet.Torso)!.GetComponent<SpriteRenderer>()!;
        // Allows 0.4 units behind the player's centre for the body, so the back is in view and not
        // just the middle.
        float playerLeft = main.m_Player.Transform.Position.X - 0.4f;
        Assert.True(playerLeft > left.X, $"the player's back at {playerLeft} is outside the view from {left.X}");
        var fire = main.m_FireButton.Transform.Position;
        // The radius is added so that the button's rim, not only its centre, lies inside the edge;
        // the next check does the same at the bottom.
        Assert.True(fire.X + SceneLayout.FireButtonRadius < right.X, "the fire button is whole");
        Assert.True(fire.Y - SceneLayout.FireButtonRadius > left.Y, "the fire button is whole");
        Assert.NotNull(back.Sprite);
    }

    [Fact]
    public void The_operation_frame_is_mirrored_with_the_marker_and_icon_right_of_the_pivot_and_the_buttons_where_they_were()
    {
        var (_, main, _) = Build();
        var ops = main.m_OperationFrame.Transform;
        var pivot = SceneLayout.OperationFramePosition;
        // A scale of -1 on X flips the children's horizontal offsets: something 4 units to the
        // right of the pivot in the world sits at -4 in the frame's own coordinates.
        Assert.Equal(new Vector3(-1f, 1f, 1f), ops.LocalScale);
        Assert.Equal(pivot, main.m_LineLimitCenter.Transform.Position);
        // The reference and look-at frames inherit the mirror; what is drawn undoes it.
        Assert.Equal(Vector3.One, main.m_RefFrame.Transform.LocalScale);
        Assert.Equal(Vector3.One, main.m_LookAtFrame.Transform.LocalScale);
        // World scale 1 means each drawn control carries its own -1 against the parent's. Without
        // it, icons and buttons would be drawn back to front.
        foreach (var o in new[] { main.m_Slider_B, main.m_OperationIcon, main.m_FireButton, main.m_ReloadButton })
            Assert.Equal(Vector3.One, o.Transform.LossyScale);

        // Compares by distance with a small tolerance, because positions that passed through the
        // mirrored parent may carry rounding error.
        void Near(Vector3 expected, Vector3 actual, string what) =>
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what} at {actual}, expected {expected}");
        Near(pivot + new Vector3(4f, 2.4f, 0f), main.m_LineLimitA.Transform.Position, "limit A");
        Near(pivot + new Vector3(4f, -1.2f, 0f), main.m_LineLimitB.Transform.Position, "limit B");
        Near(pivot + new Vector3(2.2f, 0f, 0f), main.m_Slider_B.Transform.Position, "the marker");
        Near(main.m_Slider_B.Transform.Position, main.m_OperationIcon.Transform.Position, "the icon");
        Near(pivot + new Vector3(15.2f, -0.6f, 0f), main.m_FireButton.Transform.Position, "the fire button");
        Near(pivot + new Vector3(12.9f, -1.1f, 0f), main.m_ReloadButton.Transform.Position, "the reload button");
        // The stored distance has the sign of the mirrored frame: the marker is 2.2 to the right
        // in the world, which is -2.2 along the frame's own X.
        Assert.Equal(-2.2f, main.m_OperationInfo.m_SlierB_Distance, 4);
        foreach (var o in new[] { main.m_OperationIcon, main.m_FireButton, main.m_ReloadButton })
            Assert.Equal(LayerTable.IgnoreRaycast, o.Layer);
    }

    /// <summary>A finger that presses the icon and drags it, a few pixels a frame, toward a point.</summary>
    private sealed class Drag(Vector2 from, Vector2 to, int startFrame, int steps) : Platform.Input.IInputSource
    {
        /// <summary>
        /// Adds no touch before startFrame, then one each frame. With 40 steps it begins at the
        /// start point, is halfway 20 frames later and stays at the end from frame 40 on, still
        /// reported as Moved; the finger is never lifted. The constant id 0 makes it one finger
        /// throughout.
        /// </summary>
        public void Sample(int frame, Platform.Input.InputFrame into)
        {
            if (frame < startFrame) return;
            // The cast to float avoids integer division, which would hold the finger at the start
            // until the last step.
            float t = Math.Min(1f, (frame - startFrame) / (float)steps);
            into.Touches.Add(new Platform.Input.Touch(0, Vector2.Lerp(from, to, t),
                frame == startFrame ? Platform.Input.TouchPhase.Began : Platform.Input.TouchPhase.Moved));
        }
    }

    [Theory]
    [InlineData(18f)]
    [InlineData(-10f)]
    public void Dragging_the_icon_turns_the_player_to_the_aim_without_flipping(float degrees)
    {
        var game = new TestGame();
        var (scene, runner, main) = (game.Scene, game.Runner, game.Main);
        var camera = main.m_MainCamera;
        var pivot = SceneLayout.OperationFramePosition;
        float a = degrees * MathF.PI / 180f;
        // A point 3 units from the pivot at the wanted angle: 18 degrees gives an offset of about
        // (2.85, 0.93). Only the angle is checked afterwards, not the distance.
        var target = pivot + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 3f;
        Vector2 Screen(Vector3 world) { var s = camera.WorldToScreen(world); return new Vector2(s.X, s.Y); }
        game.StartPlaying();
        // Set once play has started, so the frame count and the icon's place are current. Starting
        // one frame ahead lets the first sampled touch be the Began one.
        runner.Input = new Drag(Screen(main.m_OperationIcon.Transform.Position), Screen(target), scene.Time.FrameCount + 1, 40);

        var frames = new[] { main.m_PlayerRotationFrame_A, main.m_PlayerRotationFrame_B, main.m_PlayerRotationFrame_C, main.m_PlayerRotationFrame_D };
        // Maps 0 to 360 onto -180 to 180, so 350 becomes -10. Without it a small turn below zero
        // would look like a jump of nearly a whole circle.
        float Signed(float deg) => deg > 180f ? deg - 360f : deg;
        float previous = 0f;
        // The drag takes 40 frames; the others let the aim settle while the finger rests on the
        // target.
        for (int i = 0; i < 70; i++)
        {
            runner.RunFrame();
            float now = Signed(frames[0].Transform.LocalEulerAngles.Z);
            // A mirrored or flipped aim would show as one large step. Checking each frame catches
            // a flip that has corrected itself by the end.
            Assert.True(MathF.Abs(now - previous) < 5f, $"frame A jumped from {previous:F1}° to {now:F1}°");
            previous = now;
        }
        // Compared to the whole degree, since the finger moves in pixels. Frame D is left out
        // because of its half turn.
        foreach (var f in frames[..3]) Assert.Equal(degrees, Signed(f.Transform.LocalEulerAngles.Z), 0);
        // D keeps its half turn: an aim of 18 gives 198, read as -162, and an aim of -10 gives
        // 170.
        Assert.Equal(Signed(180f + degrees), Signed(frames[3].Transform.LocalEulerAngles.Z), 0);
        // And the aim line leaves the gun at that angle.
        var ray = main.m_scrPlayer.m_GunRay.Transform.Right;
        Assert.Equal(degrees, MathF.Atan2(ray.Y, ray.X) * 180f / MathF.PI, 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2340, 1080)]
    public void Five_lives_sit_in_a_row_at_the_top_left_inside_the_view_under_the_score(int width, int height)
    {
        var (_, main, p) = Build(width, height);
        var lives = p.m_LifePoint;
        // One child per hit point, so raising the maximum without adding a picture to the row
        // fails here.
        Assert.Equal(PlayerHitPointMax, lives.Transform.ChildCount);
        var left = scrMain.m_ScreenLeftBottom;
        var top = scrMain.m_ScreenRightTop;
        float height3 = (top.Y - left.Y) / 3f;
        // Lower than any position, so the first life passes the left-to-right check without a
        // special case.
        float previous = float.NegativeInfinity;
        for (int i = 0; i < PlayerHitPointMax; i++)
        {
            var life = lives.GetChild(i);
            var r = life.GetComponent<SpriteRenderer>()!;
            Assert.NotNull(r.Sprite);
            var at = life.Transform.Position;
            // Bounds taken from the view's own size keep the row in the left third at each tested
            // screen shape.
            Assert.InRange(at.X, left.X + 0.2f, left.X + (top.X - left.X) / 3f);
            Assert.InRange(at.Y, top.Y - height3, top.Y - 0.8f);   // below the score line, in the top third
            Assert.True(at.X > previous, "left to right");
            previous = at.X;
            // Hidden before the first stage.
            Assert.False(r.Enabled);
        }
    }
}
