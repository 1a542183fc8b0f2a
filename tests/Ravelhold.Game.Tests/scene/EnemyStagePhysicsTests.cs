/*
 * Checks the stage's collision rules by simulation: each test puts bodies, weapons or debris into
 * a freshly built game, runs a set number of frames and judges where things came to rest. World
 * holds the scene and its frame runner, and its MovementBody and Weapon methods add an actor and
 * run one frame before handing it over, so a test sets velocities or starts a throw only after
 * that. ContactProbe components note the names of whatever their object touched, which lets a test
 * tell a true landing from a lucky position. Static game state outlives a World, so it is reset
 * after each test case.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>
/// The enemies' floors and layers at work in the built scene: bodies of both lanes land on the floors and pass
/// through one another, thrown weapons fly to the player past enemies and stick in the floors, debris lands on the
/// walkway. Frames run through the real frame order.
/// </summary>
public sealed class EnemyStagePhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// this runs between the rows of a theory too, and no static state carries over from one World
    /// to the next.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    private sealed class World
    {
        public readonly GameScene Scene;
        public readonly FrameRunner Runner;
        public readonly scrMain Main;

        public World()
        {
            // The fixed seed gives each World the same random start, so a failing row can be run
            // again under the same conditions.
            var game = new TestGame(seed: 7).OneFrameIn();
            (Scene, Runner, Main) = (game.Scene, game.Runner, game.Main);
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Runner.RunFrame();
        }

        public int Layer(string name) => Scene.Layers.IndexOf(name);

        /// <summary>A stand-in for an enemy's movement body: an upright 0.8 × 1.8 box of mass 0.2 that never turns.</summary>
        public RigidBody2D MovementBody(string layer, Vector2 at, float fallSpeed = 0f, bool fallen = false, bool jumping = false)
        {
            var obj = Scene.CreateObject("MoveCtl");
            obj.Layer = Layer(layer);
            obj.Transform.Position = new Vector3(at, 0f);
            var body = obj.AddComponent<RigidBody2D>();
            body.Mass = EnemyPuppet.MoveCtlMass;
            body.Constraints = BodyConstraints2D.FreezeRotation;
            var box = obj.AddComponent<BoxCollider2D>();
            box.Size = EnemyPuppet.MoveCtlSize;
            box.Friction = EnemyPuppet.MoveCtlFriction;
            // Its enemy: a bare record holder on an inactive object, killed or not.
            var holder = Scene.CreateObject("EnemyStandIn");
            // Switched off before the enemy component is added, so the component only carries the
            // flags set below and does not run as a live enemy.
            holder.SetActive(false);
            var enemy = holder.AddComponent<scrEnemy>();
            enemy.m_StatusInfo.IsTempDeathFlag = fallen;
            enemy.m_StatusInfo.IsExcJump = jumping;
            var spacing = obj.AddComponent<EnemySpacing>();
            spacing.m_Enemy = enemy;
            // The collider asks this component about its contacts, and the component reads the
            // flags of the enemy it was given. Without the filter, only the layer table would
            // decide which bodies meet.
            box.ContactFilter = spacing;
            obj.AddComponent<ContactProbe>();
            Runner.RunFrame();
            // Set after the frame above, so the body sets off at exactly this speed. The parameter
            // is positive downwards: 25 becomes a velocity of −25. Zero leaves the body to fall
            // from its present motion.
            if (fallSpeed != 0f) body.Velocity = new Vector2(0f, -fallSpeed);
            return body;
        }

        /// <summary>An enemy's own copy of a weapon template, as the enemy's set-up makes it, started.</summary>
        public scrEnemyWeapon Weapon(int kind)
        {
            // The kind is the template's child index under the holder, so the order of the
            // holder's children decides which weapon the test rows 0, 1 and 2 mean.
            var template = Scene.FindObject(EnemyStageBuilder.EnemyWeaponHolderName)!.GetChild(kind);
            var copy = Scene.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            copy.AddComponent<ContactProbe>();
            Runner.RunFrame();
            return copy.GetComponent<scrEnemyWeapon>()!;
        }
    }

    /// <summary>Records what touched its object.</summary>
    private sealed class ContactProbe : Component
    {
        /// <summary>
        /// Only names are kept, one entry for each contact that begins. Movement bodies all share
        /// the name MoveCtl, so a test can tell that one was touched but not which.
        /// </summary>
        public readonly List<string> Triggers = new();
        public readonly List<string> Collisions = new();
        protected override void OnTriggerBegin(Collider other) => Triggers.Add(other.SceneObject.Name);
        protected override void OnCollisionBegin(Collision collision) => Collisions.Add(collision.SceneObject.Name);
    }

    /// <summary>
    /// Half of the movement body's 1.8 height. Positions are centres, so a body at rest on the
    /// walkway (top 9) reads 9.9 and one on the street (top 6) reads 6.9.
    /// </summary>
    private const float HalfHeight = 0.9f;

    // ---- movement bodies ----

    [Theory]
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, 6f, 10f, 0f, 9f)]       // an upper walker entering
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, 12f, 10f, 0f, 9f)]    // either lane stands on the walkway
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, 12f, 7f, 0f, 6f)]     // a street walker entering under it
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, -2f, 12f, 25f, 6f)]     // thrown down hard onto the street
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, 8f, 12.5f, 25f, 9f)]    // and onto the thin walkway
    public void A_dropped_movement_body_lands_on_the_floor_below_it_and_reports_it(string layer, float x, float y, float speed, float floorTop)
    {
        var w = new World();
        var body = w.MovementBody(layer, new Vector2(x, y), speed);
        w.Run(120);
        // The last argument rounds both values to one decimal before comparing, so a small resting
        // gap is allowed: 9.93 passes for 9.9, while 9.97 rounds to 10 and fails.
        Assert.Equal(floorTop + HalfHeight, body.Transform.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.05f);
        var probe = body.GetComponent<ContactProbe>()!;
        Assert.Contains(probe.Collisions, n => n.StartsWith("Floor", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, EnemyStageBuilder.MoveCtlUpLayer)]
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, EnemyStageBuilder.MoveCtlDownLayer)]
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, EnemyStageBuilder.MoveCtlUpLayer)]
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, EnemyStageBuilder.MoveCtlDownLayer)]
    public void A_body_falling_onto_another_passes_through_it_to_the_street(string falling, string standing)
    {
        var w = new World();
        // Placed just above its resting height of 6.9 and given 30 frames to settle, so the second
        // body meets one that is already standing. At x −2 both are left of the walkway, with only
        // the street below.
        var below = w.MovementBody(standing, new Vector2(-2f, 6.95f));
        w.Run(30);
        var above = w.MovementBody(falling, new Vector2(-2f, 9.5f));
        w.Run(120);
        // Had the falling body landed on the other's head, its centre would rest near 6 + 1.8 +
        // 0.9 = 8.7 instead of 6.9.
        Assert.Equal(6f + HalfHeight, above.Transform.Position.Y, 1);
        Assert.Equal(6f + HalfHeight, below.Transform.Position.Y, 1);
        Assert.DoesNotContain("MoveCtl", above.GetComponent<ContactProbe>()!.Collisions);
        Assert.DoesNotContain("MoveCtl", below.GetComponent<ContactProbe>()!.Collisions);
    }

    [Theory]
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, EnemyStageBuilder.MoveCtlDownLayer, false, true)]
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, EnemyStageBuilder.MoveCtlUpLayer, false, true)]
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, EnemyStageBuilder.MoveCtlUpLayer, false, false)]
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, EnemyStageBuilder.MoveCtlDownLayer, true, false)]
    public void One_lanes_bodies_stand_side_by_side_while_the_other_lane_and_the_fallen_are_walked_through(
        string walker, string standing, bool standingFallen, bool keptApart)
    {
        var w = new World();
        var still = w.MovementBody(standing, new Vector2(-2f, 6.9f), fallen: standingFallen);
        var moving = w.MovementBody(walker, new Vector2(0f, 6.9f));
        w.Run(20);
        // The walk: pulled towards a speed of −1.8, as the walk phase pulls it.
        for (int i = 0; i < 240; i++)
        {
            // The force is the difference from the wanted velocity, so it must be worked out anew
            // each frame. From rest it is −1.8, at a speed of −1 it is −0.8, and at full speed it
            // fades to nothing.
            var v = moving.Velocity;
            moving.AddForce(new Vector2(-1.8f - v.X, -v.Y));
            w.Run(1);
        }
        // Starts near −2 and rises as the walker comes from the right. Two bodies side by side
        // stay 0.8 apart, giving about −0.8, and a positive gap means the walker has gone past.
        float gap = still.Transform.Position.X - moving.Transform.Position.X;
        if (keptApart) Assert.InRange(gap, -EnemyPuppet.MoveCtlSize.X - 0.05f, -EnemyPuppet.MoveCtlSize.X + 0.05f);
        else Assert.True(gap > 0.5f, $"the walker was held up {gap} behind");
        Assert.Equal(6f + HalfHeight, moving.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, 6.9f, 0f)]
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, 6.9f, 0f)]
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, 8.5f, 0.6f)]
    public void A_charge_or_a_leap_carries_no_enemy_nearer_the_player_than_the_stop_wall(string layer, float y, float lift)
    {
        var w = new World();
        var body = w.MovementBody(layer, new Vector2(-3f, y));
        // A lift of 0.6 gives an upward speed of 6, which makes the last row a leap, while the
        // rows with zero lift are charges along the street.
        body.Velocity = new Vector2(-6f, lift * 10f);
        w.Run(120);
        // Shapes keep a skin of about a hundredth between them.
        Assert.InRange(body.Transform.Position.X, EnemyStageBuilder.EnemyNearestX - 0.01f, EnemyStageBuilder.EnemyNearestX + 0.04f);
        // The body must also come down to the street, so one left hanging against the wall fails
        // even with the right x.
        Assert.Equal(6f + HalfHeight, body.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, false)]
    [InlineData(EnemyStageBuilder.MoveCtlDownLayer, false)]
    [InlineData(EnemyStageBuilder.MoveCtlUpLayer, true)]
    public void A_walker_pushed_along_the_walkway_stops_at_its_end_and_only_a_jump_takes_it_over(string layer, bool jumping)
    {
        var w = new World();
        var body = w.MovementBody(layer, new Vector2(3f, 9.95f), jumping: jumping);
        w.Run(10);
        for (int i = 0; i < 200; i++)
        {
            // Unlike the walk in the side-by-side test, this leaves the vertical speed alone, so a
            // body that gets past the end falls freely to the street.
            body.AddForce(new Vector2(-1.8f - body.Velocity.X, 0f));
            w.Run(1);
        }
        if (jumping) Assert.Equal(6f + HalfHeight, body.Transform.Position.Y, 1);
        else
        {
            Assert.Equal(9f + HalfHeight, body.Transform.Position.Y, 1);
            // The body is 0.8 wide, so a centre 0.4 right of the walkway's end means its left side
            // is level with that end. The range allows 0.05 either way.
            Assert.InRange(body.Transform.Position.X, EnemyStageBuilder.UpperFloorLeft + 0.35f, EnemyStageBuilder.UpperFloorLeft + 0.45f);
        }
    }

    // ---- thrown weapons ----

    /// <summary>The enemies' throw: from the hand, with the power 0.4.</summary>
    private const float ThrowPower = 0.4f;

    public static TheoryData<int, float, float> ThrowsThatReach => new()
    {
        // Released where an upper walker stops (its hand about a unit ahead of it), a little nearer or further, higher or lower.
        { 0, 1.65f, 10.18f }, { 0, 1.95f, 10.45f }, { 1, 1.55f, 9.95f }, { 2, 1.8f, 10.2f },
        // From the street, just inside the throwing window.
        { 0, -0.3f, 7.16f }, { 1, -0.8f, 7.3f }, { 2, -0.5f, 7.1f },
    };

    [Theory]
    [MemberData(nameof(ThrowsThatReach))]
    public void A_weapon_thrown_from_the_walkways_edge_or_near_the_window_divide_reaches_the_player_in_its_flight(int kind, float x, float y)
    {
        var w = new World();
        var weapon = w.Weapon(kind);
        weapon.StartJob(new Vector3(x, y, 0f), ThrowPower);
        int frames = 0;
        // Stops at the first of three outcomes: player hit, floor hit or time run out. The flags
        // therefore still show which came first, and the failure message below relies on that.
        while (!weapon.m_HitFlag && !weapon.m_FloorHitFlag && frames < scrEnemyWeapon.MoveCountLimit)
        {
            w.Runner.RunFrame();
            frames++;
        }
        Assert.True(weapon.m_HitFlag, $"{weapon.SceneObject.Name} from ({x}, {y}) did not reach the player: " +
            (weapon.m_FloorHitFlag ? $"it stuck in the floor at {weapon.Transform.Position}" : "it flew out its time"));
        // The player's zones took it, so the player is hurt.
        var player = w.Main.m_Player.GetComponent<scrPlayer>()!;
        Assert.True(player.m_scrPlayerCollider_A1.m_HitFlag || player.m_scrPlayerCollider_A2.m_HitFlag || player.m_scrPlayerCollider_A3.m_HitFlag);
    }

    [Theory]
    [InlineData(0, 5f, 7.16f, 6f)]
    [InlineData(1, 6.4f, 7.3f, 6f)]
    [InlineData(2, 3f, 7.16f, 6f)]
    public void A_weapon_thrown_from_far_up_the_street_falls_short_and_sticks_in_it(int kind, float x, float y, float floorTop)
    {
        var w = new World();
        var weapon = w.Weapon(kind);
        weapon.StartJob(new Vector3(x, y, 0f), ThrowPower);
        for (int f = 0; f < scrEnemyWeapon.MoveCountLimit && !weapon.m_FloorHitFlag && !weapon.m_HitFlag; f++) w.Runner.RunFrame();
        // Two frames more, so that a shift or a player hit coming just after the landing would
        // still show in the checks below.
        w.Run(2);
        Assert.True(weapon.m_FloorHitFlag);
        Assert.False(weapon.m_HitFlag);
        var at = weapon.Transform.Position;
        Assert.InRange(at.Y, floorTop + EnemyStageBuilder.WeaponRadius - 0.1f, floorTop + EnemyStageBuilder.WeaponRadius + 0.1f);
        // Short means between the two: the weapon must have moved left from its release point, yet
        // not as far as the player.
        Assert.True(at.X < x && at.X > w.Main.m_Player.Transform.Position.X, $"stuck at {at}");
    }

    [Theory]
    [InlineData(0, 8f, 11f, 40f, 9f)]
    [InlineData(1, 8f, 12f, 60f, 9f)]
    [InlineData(2, 8f, 11f, 40f, 9f)]
    [InlineData(0, -3f, 9f, 60f, 6f)]
    [InlineData(2, -3f, 9f, 60f, 6f)]
    public void A_weapon_driven_hard_at_a_floor_stops_on_its_top_instead_of_passing_through(int kind, float x, float y, float speed, float floorTop)
    {
        var w = new World();
        var weapon = w.Weapon(kind);
        weapon.StartJob(new Vector3(x, y, 0f), 0f);
        // Set after StartJob, so that the launch, made here with no power, cannot replace the
        // test's own downward speed.
        weapon.m_rb!.Velocity = new Vector2(0f, -speed);
        w.Run(20);
        Assert.True(weapon.m_FloorHitFlag, $"{weapon.SceneObject.Name} at {weapon.Transform.Position}");
        Assert.InRange(weapon.Transform.Position.Y, floorTop, floorTop + EnemyStageBuilder.WeaponRadius + 0.15f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_thrown_weapon_passes_the_enemies_hit_zones_of_both_lanes_untouched(int kind)
    {
        var w = new World();
        // Hit zones standing in the flight's path, as an enemy's sit on its bones.
        var zones = new List<ContactProbe>();
        // Five zones for each layer, at x −6, −4.25, −2.5, −0.75 and 1, each reaching from y 6 to
        // 12. The last ends at x 1.4, so a weapon released at 1.75 starts clear of them and must
        // cross them on its way left.
        foreach (var layer in new[] { EnemyStageBuilder.EnemyUpLayer, EnemyStageBuilder.EnemyDownLayer })
            for (float zx = -6f; zx <= 1f; zx += 1.75f)
            {
                var zone = w.Scene.CreateObject("Zone_" + layer);
                zone.Layer = w.Layer(layer);
                zone.Transform.Position = new Vector3(zx, 9f, 0f);
                var box = zone.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.8f, 6f);
                box.IsTrigger = true;
                zones.Add(zone.AddComponent<ContactProbe>());
            }
        var weapon = w.Weapon(kind);
        weapon.StartJob(new Vector3(1.75f, 10.2f, 0f), ThrowPower);
        w.Run(150);
        // Without this the test could pass emptily, with a weapon that never flew through the
        // zones.
        Assert.True(weapon.m_HitFlag, "the weapon should still reach the player");
        Assert.All(zones, z => Assert.Empty(z.Triggers));
        var probe = weapon.GetComponent<ContactProbe>()!;
        Assert.DoesNotContain(probe.Triggers, n => n.StartsWith("Zone_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_parked_weapon_copy_waits_frozen_off_screen_and_ready()
    {
        var w = new World();
        // The copies share one World, so the earlier ones are still parked at the same point while
        // the later ones are checked.
        for (int kind = 0; kind < 3; kind++)
        {
            var weapon = w.Weapon(kind);
            w.Run(30);
            Assert.True(weapon.m_InitFlag);
            // An exact comparison: even a slight drift under gravity during the 30 frames would
            // fail it.
            Assert.Equal(SceneLayout.ParkingPoint, weapon.Transform.Position);
            Assert.Equal(BodyConstraints2D.FreezeAll, weapon.m_rb!.Constraints);
        }
    }

    // ---- debris ----

    [Theory]
    [InlineData('A', 7f, 10.5f, 9f)]
    [InlineData('C', 9f, 10.5f, 9f)]
    [InlineData('D', -4f, 8f, 6f)]
    public void Debris_breaking_over_a_floor_settles_on_it(char kind, float x, float y, float floorTop)
    {
        var w = new World();
        Effects.EffectFixture.RequestDebris(kind, new Vector3(x, y, 0f), scrManage_Destruction.DefaultIntervalCount);
        var debris = Effects.EffectFixture.DebrisPool(kind)![1];
        w.Run(120);
        // Shows that the pool entry picked above is the one the request set going. Otherwise the
        // heights below would be read from pieces that never broke.
        Assert.True(debris.m_ExecFlag);
        foreach (var body in debris.m_arrRigidBody)
        {
            var p = body.Transform.Position;
            // Pieces thrown off the walkway's end fall to the street; the rest lie on the walkway.
            float top = p.X < EnemyStageBuilder.UpperFloorLeft ? 6f : floorTop;
            Assert.InRange(p.Y, top, top + 0.4f);
        }
    }
}
