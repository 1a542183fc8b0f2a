/*
 * Drives the carrier by hand and checks its set-up, run, bend, death and bullet holes. All but the
 * last test build a Carrier, which copies the scene's template into a game of its own, and then
 * call InitData before anything else. A phase is asked for by raising its InitFlag in m_AnimeInfo;
 * the next matching AnimePlay step picks it up, and the game's tick then moves clips and physics
 * on. Results are read back from the status flags, the animator's state names, the body's velocity
 * and the two hole lists. The last test plays the game without touching the template and checks
 * how it is built.
 */
using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using static Ravelhold.Game.Enemy.CarryManMarks;
using static Ravelhold.Game.Flow.scrEnum;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>
/// The carrier in the game's own scene, driven from the test as a driver would: a copy of the template made active
/// on the street, set up, and its steps run once a frame. Nothing in the game drives it.
/// </summary>
public class CarryManTests
{
    private sealed class Carrier
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so the scene already exists when
        /// the template is looked up there.
        /// </summary>
        public readonly TestGame Game = new TestGame(seed: 4).OneFrameIn();
        public readonly scrCarryMan C;

        public Carrier()
        {
            var template = Game.Scene.FindObject(CarryManBuilder.TemplateName)!;
            // The template is switched on only while it is copied, so the copy comes out active;
            // it is switched off again afterwards, leaving the copy as the one under test.
            template.SetActive(true);
            var copy = Game.Main.Instantiate(template, template.Transform.Position, Quaternion.Identity);
            template.SetActive(false);
            C = copy.GetComponentInChildren<scrCarryMan>()!;
        }

        public Animator Animator => C.m_acCarryMan;
        public string? Body => Animator.CurrentStateName(0);
        public string? Bend => Animator.CurrentStateName(BendLayer);
        /// <summary>
        /// In A1 to A4 order, so a theory's zone number 0 to 3 is an index here.
        /// </summary>
        public scrBulletCollider[] Zones => [C.m_scrBody_A1, C.m_scrBody_A2, C.m_scrBody_A3, C.m_scrBody_A4];

        /// <summary>A frame with the driver's steps before it, in the order the enemy's frame hook runs its own.</summary>
        public void Frame(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // The hit step comes first and the death step straight after it, so a zone struck
                // before the frame shows as a death in that same frame. The tick comes last, so
                // the clips and the body move by what these steps have just set.
                C.AnimePlay_HitBody();
                C.AnimePlay_Death();
                C.AnimePlay_Run();
                C.AnimePlay_BodyBend();
                Game.Tick();
            }
        }
    }

    /// <summary>
    /// The start point's height is varied below and above 7 to show that it is ignored: a start at
    /// (-4, 0, 0.5) puts the body at (-4, 7, 0.5), with x and z kept.
    /// </summary>
    [Theory]
    [InlineData(11f, 6.9f)]
    [InlineData(3f, 12.5f)]
    [InlineData(-4f, 0f)]
    public void Set_up_puts_the_body_at_the_start_points_x_and_always_at_height_7(float x, float y)
    {
        var s = new Carrier();
        var points = s.C.m_Manage_StagePoint.GetChild(StagePointChildren.Carrier);
        // Moved before InitData, which reads the point's position when it is called.
        points.GetChild(StagePointChildren.CarrierStart).Transform.Position = new Vector3(x, y, 0.5f);
        s.C.InitData();
        Assert.Equal(new Vector3(x, 7f, 0.5f), s.C.m_MoveCtl.Transform.Position);
        Assert.Equal(points.GetChild(StagePointChildren.CarrierLeftLimit).Transform.Position, s.C.m_LeftLimitPos);
        Assert.Same(s.C.m_MoveCtl.GetComponent<RigidBody2D>(), s.C.m_rb);
        Assert.True(s.C.m_ActionInfo.InitFlag);
    }

    [Fact]
    public void A_second_set_up_leaves_twenty_new_holes_of_each_size_and_takes_the_animators_of_the_old_ones()
    {
        var s = new Carrier();
        s.C.InitData();
        // ToList fixes the first set of animators now; a lazy Concat could read the lists again
        // after the second set-up and compare the new holes with themselves.
        var first = s.C.m_lstBulletHole_A.Concat(s.C.m_lstBulletHole_C).ToList();
        Assert.Equal((20, 20), (s.C.m_lstBulletHole_A.Count, s.C.m_lstBulletHole_C.Count));
        // A copy's name carries "(Clone)", which is taken off to compare it with the name it was
        // copied from.
        Assert.All(s.C.m_lstBulletHole_A, h => Assert.Equal(EnemyStageBuilder.BulletHoleNames[0], h.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal)));
        Assert.All(s.C.m_lstBulletHole_C, h => Assert.Equal(EnemyStageBuilder.BulletHoleNames[1], h.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal)));
        // Any count other than 0 would do; without it the reset to 0 checked below could pass
        // without a reset.
        s.C.m_PlayerInfo.BulletHole_A_Count = 7;

        s.C.InitData();
        // A frame passes before the old animators are checked, so a destruction carried out during
        // the frame counts too.
        s.Game.Tick();
        Assert.Equal((20, 20), (s.C.m_lstBulletHole_A.Count, s.C.m_lstBulletHole_C.Count));
        // 20 and 20 make 40 only if no animator is listed twice or shared by both lists.
        Assert.Equal(40, s.C.m_lstBulletHole_A.Concat(s.C.m_lstBulletHole_C).Distinct().Count());
        Assert.DoesNotContain(s.C.m_lstBulletHole_A.Concat(s.C.m_lstBulletHole_C), first.Contains);
        Assert.Equal((0, 20, 0, 20), (s.C.m_PlayerInfo.BulletHole_A_Count, s.C.m_PlayerInfo.BulletHole_A_CountMax,
            s.C.m_PlayerInfo.BulletHole_C_Count, s.C.m_PlayerInfo.BulletHole_C_CountMax));
        // The old holes lose their animators only: their objects and pictures stay where they were.
        Assert.All(first, h => Assert.True(h.IsDestroyed));
        Assert.All(first, h => Assert.False(h.SceneObject.IsDestroyed));
    }

    [Fact]
    public void The_run_chains_its_three_clips_steering_the_body_to_2_8_leftward_and_stops_dead_at_the_end()
    {
        var s = new Carrier();
        s.C.InitData();
        s.Game.Tick(40);   // the body settles on the street
        s.C.m_AnimeInfo.Run_InitFlag = true;

        var seen = new List<string>();
        float fastest = 0f;
        int frames = 0;
        // Only the run step is called, not Frame, so the loop can leave between a step and its
        // tick. The velocity is then the one the step set, before physics has changed it.
        for (; frames < 400; frames++)
        {
            s.C.AnimePlay_Run();
            if (frames > 0 && !s.C.m_StatusInfo.IsExcRun) break;
            // Leftward is negative x, so the smallest value is the fastest.
            fastest = MathF.Min(fastest, s.C.m_rb.Velocity.X);
            s.Game.Tick();
            // A state is noted only when it differs from the last one noted, so a clip held for
            // many frames counts once.
            if (seen.Count == 0 || seen[^1] != s.Body) seen.Add(s.Body!);
        }

        // The clips' own marks call the handlers: Run1's asks for Run2, Run2's for Run3, Run3's ends the run.
        Assert.Equal([Run1State, Run2State, Run3State], seen.Take(3));
        // The three clips' lengths up to their marks, added up, with up to 4 frames allowed for
        // the changes between them.
        Assert.InRange(frames, CarryManClips.Run1_Stride + CarryManClips.Run2_Slow + CarryManClips.Run3_End, CarryManClips.Run1_Stride + CarryManClips.Run2_Slow + CarryManClips.Run3_End + 4);
        Assert.InRange(fastest, -2.85f, -2.6f);
        Assert.Equal(Vector2.Zero, s.C.m_rb.Velocity);
        Assert.False(s.C.m_AnimeInfo.Run_Playing || s.C.m_AnimeInfo.Run_InitFlag || s.C.m_AnimeInfo.Run_End);
    }

    [Fact]
    public void The_runs_end_mark_while_Run1_plays_stops_the_run_at_the_next_step()
    {
        var s = new Carrier();
        s.C.InitData();
        s.C.m_AnimeInfo.Run_InitFlag = true;
        s.Frame(5);
        Assert.Equal(Run1State, s.Body);
        // Shows the body is really moving, so that the zero velocity below means it was stopped.
        Assert.True(s.C.m_rb.Velocity.X < -0.1f, "the run pushes left");

        // The mark is handed over directly, because Run1's own mark asks for Run2 instead. No tick
        // lies between the step and the checks, so it is the step that sets the velocity to zero,
        // not friction.
        s.C.AnimeEvent_Run(RunEnd);
        s.C.AnimePlay_Run();
        Assert.False(s.C.m_StatusInfo.IsExcRun);
        Assert.Equal(Vector2.Zero, s.C.m_rb.Velocity);
    }

    [Fact]
    public void The_bend_plays_on_layer_1_at_full_weight_and_gives_the_layer_back_when_it_is_up_again()
    {
        var s = new Carrier();
        s.C.InitData();
        Assert.Equal(CarryManClips.BendIdle, s.Bend);
        s.C.m_AnimeInfo.BodyBend_InitFlag = true;
        s.Frame();
        Assert.Equal(BodyBendState, s.Bend);
        Assert.Equal(1f, s.Animator.GetLayerWeight(BendLayer));
        Assert.True(s.C.m_StatusInfo.IsExcBodyBend);

        var states = new List<string?>();
        // Ends when the bend reports itself finished; the 60 frames are a cap, and a bend still
        // going then fails the check after the loop.
        for (int i = 0; i < 60 && s.C.m_StatusInfo.IsExcBodyBend; i++)
        {
            s.Frame();
            states.Add(s.Bend);
        }
        Assert.Contains(BodyBend2State, states);
        Assert.False(s.C.m_StatusInfo.IsExcBodyBend);
        Assert.Equal(0f, s.Animator.GetLayerWeight(BendLayer));
        // The body's own layer went on as it was.
        Assert.Equal(CarryManClips.Default, s.Body);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void One_bullet_on_any_zone_kills_it_and_leaves_no_zone_waiting(int zone)
    {
        var s = new Carrier();
        s.C.InitData();
        s.C.m_AnimeInfo.Run_InitFlag = true;
        s.Frame(3);
        // The pistol's bullet, as the pools copy it.
        var bullet = s.Game.Player.m_Manage_Bullet.GetChild(PlayerPools.BulletA).GetComponent<scrBullet>()!;
        bullet.m_HitFlag = false;
        // Calling the check directly leaves aim and physics out, so the zone hit is exactly the
        // one the theory names.
        s.Zones[zone].ColliderCheck(bullet.SceneObject);
        Assert.True(s.Zones[zone].m_CollidedFlag);

        s.Frame();
        Assert.True(s.C.m_StatusInfo.IsDeathFlag);
        Assert.True(s.C.m_StatusInfo.IsExcDeath);
        Assert.Equal(DeathState, s.Body);
        Assert.All(s.Zones, z => Assert.False(z.m_CollidedFlag));
        // Dead, it neither runs nor bends, and its last pose holds.
        s.C.m_AnimeInfo.BodyBend_InitFlag = true;
        // Runs 20 frames past the death clip's length, so a return to another state at its end
        // would show, as would a bend taken up from the flag just raised.
        s.Frame(CarryManClips.Death_Frames + 20);
        Assert.Equal(DeathState, s.Body);
        Assert.Equal(CarryManClips.BendIdle, s.Bend);
    }

    [Theory]
    [InlineData((int)emWeaponType.Default, false)]
    [InlineData((int)emWeaponType.AssaultRifle_1, false)]
    [InlineData((int)emWeaponType.AssaultRifle_2, false)]
    [InlineData((int)emWeaponType.Shotgun, true)]
    [InlineData((int)emWeaponType.Magnum, true)]
    public void Holes_are_taken_from_entry_1_round_to_entry_0_on_the_twentieth_and_sit_on_the_zone_over_everything(int weaponType, bool large)
    {
        var weapon = (emWeaponType)weaponType;
        var s = new Carrier();
        s.C.InitData();
        var zone = s.C.m_scrBody_A3;
        zone.m_WeaponType = weapon;
        // The zone's weapon chooses the ring: Shotgun and Magnum use list C, the other three use
        // list A.
        var ring = large ? s.C.m_lstBulletHole_C : s.C.m_lstBulletHole_A;
        var other = large ? s.C.m_lstBulletHole_A : s.C.m_lstBulletHole_C;
        var frame = zone.Transform.GetChild(HitZoneChildren.HoleFrame);

        var taken = new List<int>();
        // One hit more than the ring's 20 holes, to see it begin a second round.
        for (int i = 0; i < 21; i++)
        {
            s.C.BulletHole(zone);
            // The hole just hit has its clip at its very start; the others have played on since theirs.
            int moved = Enumerable.Range(0, ring.Count).Single(k => ring[k].CurrentStateName() == scrEnemy.BulletHoleHitState && ring[k].GetStateInfo().Time == 0f);
            taken.Add(moved);
            var hole = ring[moved];
            Assert.Same(zone.Transform, hole.Transform.Parent);
            // Measured in the hole frame's own space: up to 0.2 either way on each axis, with
            // 0.0001 for rounding.
            var local = frame.InverseTransformPoint(hole.Transform.Position);
            Assert.InRange(local.X, -0.2001f, 0.2001f);
            Assert.InRange(local.Y, -0.2001f, 0.2001f);
            Assert.Equal(BulletHoleChildrenOrders, Orders(hole));
            Assert.Equal(scrEnemy.BulletHoleHitState, hole.CurrentStateName());
            Assert.True(hole.Transform.GetChild(BulletHoleChildren.Spray).SceneObject.GetComponent<ParticleSystem>()!.IsPlaying);
            // Moves this hole's clip past time 0; without it the next pass would find two holes at
            // the start and Single would throw.
            s.Game.Tick();
        }
        // The count goes up before it is used: from 0 the first hit takes entry 1, the nineteenth
        // entry 19, the twentieth wraps to entry 0 and the twenty-first takes entry 1 again.
        Assert.Equal([.. Enumerable.Range(1, 19), 0, 1], taken);
        Assert.All(other, h => Assert.NotEqual(zone.Transform, h.Transform.Parent));
    }

    /// <summary>
    /// Hole, rim and spray, in the order that Orders returns them. The higher number is drawn
    /// later, so the spray lies over the hole and under the rim.
    /// </summary>
    private static readonly (int, int, int) BulletHoleChildrenOrders = (918, 920, 919);

    private static (int Hole, int Rim, int Spray) Orders(Animator hole)
    {
        var t = hole.Transform;
        return (t.GetChild(BulletHoleChildren.Hole).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder,
            t.GetChild(BulletHoleChildren.Rim).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder,
            t.GetChild(BulletHoleChildren.Spray).SceneObject.GetComponent<ParticleSystem>()!.SortingOrder);
    }

    [Fact]
    public void An_enemys_weapon_leaves_no_hole_and_moves_no_ring()
    {
        var s = new Carrier();
        s.C.InitData();
        s.C.m_scrBody_A1.m_WeaponType = emWeaponType.Axe;
        s.C.BulletHole(s.C.m_scrBody_A1);
        Assert.Equal((0, 0), (s.C.m_PlayerInfo.BulletHole_A_Count, s.C.m_PlayerInfo.BulletHole_C_Count));
        // A hole has no parent until a hit puts it on a zone, so a null parent means it was not
        // used.
        Assert.All(s.C.m_lstBulletHole_A.Concat(s.C.m_lstBulletHole_C), h => Assert.Null(h.Transform.Parent));
    }

    [Fact]
    public void The_template_stands_in_the_scene_inactive_with_its_zones_body_and_clips_and_nothing_drives_it()
    {
        var game = new TestGame(seed: 2);
        game.StartPlaying();
        game.Tick(300);
        var template = game.Scene.FindObject(CarryManBuilder.TemplateName)!;
        Assert.False(template.ActiveSelf);
        var c = template.GetComponentInChildren<scrCarryMan>()!;
        Assert.Empty(game.Main.m_lstCarryMan);
        Assert.Equal(CarryManClips.Default, c.m_acCarryMan.CurrentStateName());
        Assert.False(c.m_AnimeInfo.Run_Playing || c.m_StatusInfo.IsDeathFlag);
        // The holes are made by InitData, so an empty list shows that set-up has not run on the
        // template.
        Assert.Empty(c.m_lstBulletHole_A);

        var body = c.m_MoveCtl.GetComponent<RigidBody2D>()!;
        Assert.Equal(BodyType2D.Dynamic, body.BodyType);
        Assert.Equal(BodyConstraints2D.FreezeRotation, body.Constraints);
        var zones = new[] { c.m_scrBody_A1, c.m_scrBody_A2, c.m_scrBody_A3, c.m_scrBody_A4 };
        // Catches two of the fields pointing at the same zone.
        Assert.Equal(4, zones.Distinct().Count());
        Assert.All(zones, z => Assert.True(z.GetComponent<Collider>()!.IsTrigger));
        Assert.All(zones, z => Assert.Equal(EnemyBuilder.HoleFrameName, z.Transform.GetChild(HitZoneChildren.HoleFrame).SceneObject.Name));
        Assert.Equal(EnemyStageBuilder.BulletHoleNames[0], c.m_Manage_BulletHole.GetChild(BulletHoleChildren.Small).Name);

        // Every state the phases play, each run mark inside its clip, the death without one.
        var controller = c.m_acCarryMan.Controller!;
        foreach (var (state, layer) in new[] { (Run1State, 0), (Run2State, 0), (Run3State, 0), (DeathState, 0), (BodyBendState, BendLayer), (BodyBend2State, BendLayer) })
        {
            // Single also fails if the state is missing from its layer or is there twice.
            var clip = controller.Layers[layer].States.Single(x => x.Name == state).Clip!;
            Assert.All(clip.Events, e => Assert.InRange(e.Time, 0f, clip.Length));
            // Each run and bend clip has exactly one mark to move its phase on; the death clip has
            // none, as nothing follows it.
            Assert.Equal(state == DeathState ? 0 : 1, clip.Events.Count);
        }
    }
}
