/*
 * Throws enemy axes, swords and fireballs through a small physics scene and checks their flight,
 * spin, sticking, damage and parking. Each test takes weapons from a WeaponFixture, throws them
 * with StartJob, steps frames with the fixture's Run methods and then reads the weapon's public
 * counters and flags. Tests that need an exact path overwrite the body's velocity after StartJob,
 * because the throw itself applies an impulse. Effects are read from static spark and debris
 * pools, so the game's static state is reset after each case.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Game.Tests.Effects;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Enemy.scrEnemyWeapon;

namespace Ravelhold.Game.Tests.Enemy;

public sealed class EnemyWeaponTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, theory rows included, and disposes it afterwards.
    /// The pool indexes asserted below rely on this, since a spark left running by an earlier case
    /// would shift them.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// On a body of mass 0.1 this gives 1.5 × 0.4 / 0.1 = 6 units a second on each axis at the
    /// throw, and 0.4 / 0.1 = 4 units a second squared of lift. Tests that pass 0 instead get no
    /// impulse.
    /// </summary>
    private const float Power = 0.4f;

    [Theory]
    [InlineData(TypeAxe)]
    [InlineData(TypeSword)]
    [InlineData(TypeFireBall)]
    public void A_weapon_starts_parked_and_ready_and_a_throw_sends_it_up_and_towards_the_player(int type)
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(type);
        // m_InitFlag means parked and ready, m_ExecFlag means thrown. They swap on StartJob and
        // swap back on parking, and the tests use either one to detect the end of a job.
        Assert.True(w.m_InitFlag);
        Assert.False(w.m_ExecFlag);
        Assert.Same(w.Transform.GetChild(0).SceneObject, w.m_Frame);
        Assert.Same(w.GetComponent<RigidBody2D>(), w.m_rb);

        var from = new Vector3(3f, 10f, 0f);
        w.StartJob(from, Power);
        Assert.False(w.m_InitFlag);
        Assert.True(w.m_ExecFlag);
        // The rotation count starts at 99 rather than 0, which goes with the whirr heard in the
        // first frame of flight. The hit maximum of 10 is far below the 99 that one bullet adds.
        Assert.Equal((0, 200, 99, 0, 0, 10), (w.m_MoveCount, w.m_MoveCountMax, w.m_RotationCount, w.m_DuringFloorHItCount, w.m_HitCount, w.m_HitCountMax));
        Assert.Equal(from, w.Transform.Position);
        // The throw frees the position but keeps the body's rotation frozen; the visible spin is
        // on the child frame alone.
        Assert.Equal(BodyConstraints2D.FreezeRotation, w.m_rb!.Constraints);
        // Impulse (−1.5, 1.5) × 0.4 on a mass of 0.1.
        Assert.Equal(-6f, w.m_rb.Velocity.X, 3);
        Assert.Equal(6f, w.m_rb.Velocity.Y, 3);
    }

    [Fact]
    public void The_lift_pushed_every_step_offsets_part_of_gravity_in_flight_and_a_parked_weapon_stays_put()
    {
        var fx = new WeaponFixture();
        // This one is never thrown, so it shows that gravity does not pull a parked weapon away
        // while its neighbour flies.
        var parked = fx.Weapon(TypeAxe);
        var w = fx.Weapon(TypeAxe);
        w.StartJob(new Vector3(0f, 30f, 0f), Power);
        // Thirty frames make the half second used below, so a step is 1/60 s. The expected rise is
        // 6 − 5.81 × 0.5 = 3.095 units a second.
        fx.Run(30);
        // 6 up at the throw, then (0.4 / 0.1 − 9.81) per second for half a second.
        Assert.Equal(6f + (4f - 9.81f) * 0.5f, w.m_rb!.Velocity.Y, 1e-3f);
        // The lift is purely vertical and nothing slows the weapon sideways, so X keeps its value
        // from the throw.
        Assert.Equal(-6f, w.m_rb.Velocity.X, 1e-3f);
        Assert.Equal(SceneLayout.ParkingPoint, parked.Transform.Position);
    }

    [Theory]
    [InlineData(TypeAxe)]
    [InlineData(TypeSword)]
    [InlineData(TypeFireBall)]
    public void A_weapon_that_meets_nothing_is_parked_frozen_in_its_201st_frame_of_flight(int type)
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(type);
        // Starting at height 50 keeps the flight clear of obstacles, so that only the frame count
        // can end it.
        w.StartJob(new Vector3(0f, 50f, 0f), Power);
        fx.Run(200);
        Assert.True(w.m_ExecFlag);
        // Reaching m_MoveCountMax does not end the flight by itself: at 200 of 200 the weapon is
        // still moving, and the next frame parks it.
        Assert.Equal(200, w.m_MoveCount);
        Assert.NotEqual(SceneLayout.ParkingPoint, w.Transform.Position);

        fx.Run(1);
        Assert.False(w.m_ExecFlag);
        Assert.True(w.m_InitFlag);
        Assert.Equal(SceneLayout.ParkingPoint, w.Transform.Position);
        Assert.Equal(BodyConstraints2D.FreezeAll, w.m_rb!.Constraints);
        Assert.Equal(Vector2.Zero, w.m_rb.Velocity);
        // The further frames show that parking holds: no leftover velocity or gravity carries the
        // weapon off the parking point.
        fx.Run(5);
        Assert.Equal(SceneLayout.ParkingPoint, w.Transform.Position);
    }

    [Theory]
    [InlineData(TypeAxe, true)]
    [InlineData(TypeSword, true)]
    [InlineData(TypeFireBall, false)]
    public void Axes_and_swords_spin_ten_degrees_a_frame_and_whirr_in_the_first_frame_of_flight_then_every_19th(int type, bool spins)
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(type);
        w.StartJob(new Vector3(0f, 50f, 0f), Power);
        var heard = new List<int>();
        for (int frame = 1; frame <= 60; frame++)
        {
            // Each call advances one frame and tells whether the whirr was started in it, so the
            // loop variable is the frame of flight, counted from 1.
            if (fx.RunAndHearRotation()) heard.Add(frame);
            // The spin begins in the first frame, so frame 7 stands at 7 × 10 = 70 degrees, well
            // before the angle wraps at 360.
            if (frame == 7)
                Assert.Equal(spins ? 70f : 0f, w.m_Frame!.Transform.LocalEulerAngles.Z, 3);
        }
        // From frame 1 in steps of 19: 1, 20, 39, 58. The next would be 77, beyond the 60 frames
        // run. A fireball is silent throughout.
        Assert.Equal(spins ? new[] { 1, 20, 39, 58 } : Array.Empty<int>(), heard);
        // The body itself never turns.
        Assert.Equal(0f, w.Transform.EulerAngles.Z, 3);
    }

    [Fact]
    public void A_second_throw_whirrs_again_in_its_first_frame()
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(TypeAxe);
        w.StartJob(new Vector3(0f, 50f, 0f), Power);
        // Five frames are far short of the 19 between whirrs, so a sound straight after the second
        // throw can only come from StartJob setting the rotation count afresh.
        fx.Run(5);
        w.EndJob();
        w.StartJob(new Vector3(0f, 50f, 0f), Power);
        Assert.True(fx.RunAndHearRotation());
        Assert.False(fx.RunAndHearRotation());
    }

    /// <summary>
    /// The weapon is aimed at a solid box named like a floor: from above onto its top, from the right onto its side,
    /// from below onto its underside. Only a top landing (normal pointing up at the weapon) sticks an axe or sword.
    /// </summary>
    [Theory]
    [InlineData(TypeAxe, "top", true)]
    [InlineData(TypeSword, "top", true)]
    [InlineData(TypeFireBall, "top", false)]
    [InlineData(TypeAxe, "side", false)]
    [InlineData(TypeSword, "side", false)]
    [InlineData(TypeAxe, "under", false)]
    [InlineData(TypeSword, "under", false)]
    public void Only_an_axe_or_sword_landing_on_a_floor_top_sticks_by_contact(int type, string face, bool sticks)
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(type);
        (Vector2 min, Vector2 max, Vector3 from, Vector2 velocity) = face switch
        {
            "top" => (new Vector2(-5f, 5f), new Vector2(5f, 6f), new Vector3(0f, 7f, 0f), new Vector2(0f, -4f)),
            "side" => (new Vector2(-1f, 6f), new Vector2(0f, 12f), new Vector3(2f, 9f, 0f), new Vector2(-8f, 0f)),
            _ => (new Vector2(-5f, 9f), new Vector2(5f, 10f), new Vector3(0f, 7.5f, 0f), new Vector2(0f, 8f)),
        };
        // The probe counts contacts on the floor's side. The wait needs it because a weapon that
        // does not stick raises no flag of its own.
        var floor = fx.Box("Floor_Up", min, max).GetComponent<ContactProbe>()!;
        w.StartJob(from, Power);
        // This replaces the throw's up-and-left velocity, which would miss the face under test.
        // For "top" the weapon starts at y 7 and moves down at 4 towards the face at y 6.
        w.m_rb!.Velocity = velocity;

        fx.RunUntil(() => floor.Collisions > 0, 60);

        Assert.Equal(sticks, w.m_FloorHitFlag);
        // Touching a floor never parks the weapon at once, whether it sticks or not.
        Assert.True(w.m_ExecFlag);
        if (sticks)
        {
            Assert.Equal(BodyConstraints2D.FreezeAll, w.m_rb.Constraints);
            Assert.Equal(10f, w.m_Frame!.Transform.EulerAngles.Z, 2);
        }
        else
        {
            Assert.NotEqual(BodyConstraints2D.FreezeAll, w.m_rb.Constraints);
            // A weapon that only bumped into the box is still in flight, so its count must go on
            // rising by one a frame.
            int moved = w.m_MoveCount;
            fx.Run(3);
            Assert.Equal(moved + 3, w.m_MoveCount);
        }
    }

    [Theory]
    [InlineData("Wall_Up", false)]
    [InlineData("Floo", false)]
    [InlineData("Floor", true)]
    [InlineData("Floor_Down", true)]
    public void Sticking_by_contact_needs_a_name_beginning_Floor(string name, bool sticks)
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(TypeAxe);
        // Every row drops the same axe on the same top face, so the name alone decides. "Floor" is
        // the shortest name accepted, and "Floo", one letter shorter, is not.
        var probe = fx.Box(name, new Vector2(-5f, 5f), new Vector2(5f, 6f)).GetComponent<ContactProbe>()!;
        w.StartJob(new Vector3(0f, 7f, 0f), Power);
        w.m_rb!.Velocity = new Vector2(0f, -4f);
        fx.RunUntil(() => probe.Collisions > 0, 60);
        Assert.Equal(sticks, w.m_FloorHitFlag);
    }

    [Theory]
    [InlineData(TypeAxe)]
    [InlineData(TypeSword)]
    [InlineData(TypeFireBall)]
    public void A_trigger_named_Floor_stops_any_weapon_at_once_and_it_parks_in_its_61st_frame_there(int type)
    {
        // The frame of the contact is its first in the floor: contacts are reported before the frame hooks.
        var fx = new WeaponFixture();
        var w = fx.Weapon(type);
        var zone = fx.Box("Floor_Mark", new Vector2(-1f, 4f), new Vector2(1f, 6f), trigger: true).GetComponent<ContactProbe>()!;
        w.StartJob(new Vector3(0f, 8f, 0f), Power);
        w.m_rb!.Velocity = new Vector2(0f, -6f);

        // The flag can be awaited directly here, because a trigger sticks all three types, the
        // fireball included.
        fx.RunUntil(() => w.m_FloorHitFlag, 60);
        Assert.Equal(1, zone.Triggers);
        Assert.Equal(BodyConstraints2D.FreezeAll, w.m_rb.Constraints);
        var restingAt = w.Transform.Position;
        // Sticking sets this angle; it is not left over from the spin, since a fireball's frame
        // stays at 0 in flight and still ends at 10.
        Assert.Equal(10f, w.m_Frame!.Transform.EulerAngles.Z, 2);
        int flown = w.m_MoveCount;
        Assert.Equal(1, w.m_DuringFloorHItCount);

        // The contact frame already counted 1, so 59 more make 60, the last frame in which the
        // weapon still sticks.
        fx.Run(59);
        Assert.True(w.m_ExecFlag);
        Assert.False(w.m_InitFlag);
        Assert.Equal(60, w.m_DuringFloorHItCount);
        Assert.Equal(restingAt, w.Transform.Position);
        // Nothing else runs while it sticks: no flight count, no spin.
        Assert.Equal(flown, w.m_MoveCount);
        Assert.Equal(10f, w.m_Frame.Transform.EulerAngles.Z, 2);

        fx.Run(1);
        Assert.False(w.m_ExecFlag);
        Assert.True(w.m_InitFlag);
        Assert.Equal(SceneLayout.ParkingPoint, w.Transform.Position);
    }

    [Fact]
    public void A_fireball_lying_on_a_solid_floor_does_not_stick_and_parks_after_its_flight_time()
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(TypeFireBall);
        fx.Box("Floor_Down", new Vector2(-20f, 5f), new Vector2(20f, 6f));
        w.StartJob(new Vector3(0f, 6.5f, 0f), Power);
        // Sticking would have parked the fireball after 60 frames. Being in flight after 200 shows
        // that the flight count still governs it on a solid floor.
        fx.Run(200);
        Assert.False(w.m_FloorHitFlag);
        Assert.True(w.m_ExecFlag);
        fx.Run(1);
        Assert.True(w.m_InitFlag);
        Assert.Equal(SceneLayout.ParkingPoint, w.Transform.Position);
    }

    [Theory]
    [InlineData(TypeAxe, "Bullet_A", 'A')]
    [InlineData(TypeSword, "Bullet_B", 'B')]
    [InlineData(TypeFireBall, "Bullet_C", 'C')]
    public void One_bullet_shoots_a_flying_weapon_down_with_sparks_and_its_kinds_debris_and_flies_on(int type, string bullet, char debris)
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(type);
        var b = fx.Bullet(bullet);
        // With no power and the velocity cleared, the weapon hardly leaves (2, 8) before the
        // bullet arrives from three units to its left.
        w.StartJob(new Vector3(2f, 8f, 0f), 0f);
        w.m_rb!.Velocity = Vector2.Zero;
        WeaponFixture.FireRight(b, new Vector3(-1f, 8f, 0f));

        // The wait also ends on m_ExecFlag going false, because the weapon is parked in the very
        // frame it is struck.
        fx.RunUntil(() => w.m_HitFlag || !w.m_ExecFlag, 30);
        var struckAt = w.Transform.Position;
        // Parked in the frame it was struck (contacts come before the frame hooks).
        Assert.True(w.m_InitFlag);
        Assert.False(w.m_ExecFlag);
        Assert.Equal(SceneLayout.ParkingPoint, struckAt);
        // One bullet adds 99, which is over the maximum of 10 set by StartJob, so a single hit
        // brings down any type.
        Assert.Equal(99, w.m_HitCount);

        var sparkA = WeaponFixture.Running(scrManage_Spark.m_lstSpark_A, s => s.m_ExecFlag);
        var sparkB = WeaponFixture.Running(scrManage_Spark.m_lstSpark_B, s => s.m_ExecFlag);
        // Running gives the indexes of the pool members in use. The spark pools hand out index 0
        // first, the debris pools index 1, hence the different expected values below.
        Assert.Equal(new[] { 0 }, sparkA);
        Assert.Equal(new[] { 0 }, sparkB);
        // The weapon has already moved to the parking point, so the place of the hit is read from
        // the spark. One decimal of tolerance covers the short fall before the strike.
        var at = scrManage_Spark.m_lstSpark_A![0].Transform.Position;
        Assert.Equal(2f, at.X, 1);
        Assert.Equal(8f, at.Y, 1);
        foreach (char kind in "ABCDE")
            Assert.Equal(kind == debris ? new[] { 1 } : Array.Empty<int>(),
                WeaponFixture.Running(EffectFixture.DebrisPool(kind), d => d.m_ExecFlag));
        Assert.Equal(at, EffectFixture.DebrisPool(debris)![1].Transform.Position);

        // The weapon does not stop the bullet.
        Assert.False(b.m_HitFlag);
        Assert.True(b.m_MoveExecFlag);
        float x = b.Transform.Position.X;
        fx.Run(2);
        Assert.True(b.Transform.Position.X > x);
    }

    [Theory]
    [InlineData("Bullet_D")]
    [InlineData("Bullet")]
    [InlineData("Cartridge_A")]
    public void Other_names_do_not_shoot_a_weapon_down(string name)
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(TypeAxe);
        var b = fx.Bullet(name);
        // A weapon that ignores the bullet shows no sign of the meeting, so a probe on the bullet
        // tells when the two have touched.
        var probe = b.SceneObject.AddComponent<ContactProbe>();
        w.StartJob(new Vector3(2f, 8f, 0f), 0f);
        w.m_rb!.Velocity = Vector2.Zero;
        WeaponFixture.FireRight(b, new Vector3(-1f, 8f, 0f));
        fx.RunUntil(() => probe.Triggers > 0, 30);
        // Contacts come before the frame hooks, and this extra frame gives any late reaction a
        // chance to show.
        fx.Run(1);
        Assert.True(w.m_ExecFlag);
        Assert.Equal(0, w.m_HitCount);
        Assert.Empty(WeaponFixture.Running(scrManage_Spark.m_lstSpark_A, s => s.m_ExecFlag));
    }

    [Fact]
    public void A_weapon_in_the_floor_that_is_shot_stays_there_and_shows_sparks_and_debris_for_every_bullet()
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(TypeSword);
        fx.Box("Floor_Down", new Vector2(-5f, 5f), new Vector2(5f, 6f));
        w.StartJob(new Vector3(2f, 6.5f, 0f), 0f);
        w.m_rb!.Velocity = new Vector2(0f, -3f);
        fx.RunUntil(() => w.m_FloorHitFlag, 60);
        // The bullets are aimed at this height, as the weapon rests above the floor's top by an
        // amount that depends on its collider.
        var lying = w.Transform.Position;

        var first = fx.Bullet("Bullet_A");
        var second = fx.Bullet("Bullet_B");
        WeaponFixture.FireRight(first, new Vector3(-1f, lying.Y, 0f));
        // Twelve frames let the first bullet strike before the second is fired, so that each is
        // counted on its own.
        fx.Run(12);
        WeaponFixture.FireRight(second, new Vector3(-1f, lying.Y, 0f));
        fx.Run(12);

        Assert.True(w.m_ExecFlag);
        Assert.Equal(lying, w.Transform.Position);
        // Two hits of 99 add up. In flight the first would have parked the weapon, but while it
        // sticks the total does not end the job.
        Assert.Equal(198, w.m_HitCount);
        Assert.Equal(new[] { 0, 1 }, WeaponFixture.Running(scrManage_Spark.m_lstSpark_A, s => s.m_ExecFlag));
        Assert.Equal(new[] { 0, 1 }, WeaponFixture.Running(scrManage_Spark.m_lstSpark_B, s => s.m_ExecFlag));
        Assert.Equal(new[] { 1, 2 }, WeaponFixture.Running(EffectFixture.DebrisPool('B'), d => d.m_ExecFlag));

        // At least 24 of the 60 sticking frames have passed, so the weapon parks within this limit
        // if the shots have not restarted its stay.
        fx.RunUntil(() => !w.m_ExecFlag, 61);
        Assert.Equal(SceneLayout.ParkingPoint, w.Transform.Position);
    }

    [Fact]
    public void A_flying_weapon_strikes_the_first_player_zone_it_meets_once_and_is_parked()
    {
        var fx = new WeaponFixture();
        var w = fx.Weapon(TypeAxe);
        var near = fx.PlayerZone(new Vector2(-2f, 7f), new Vector2(-1.5f, 9f));
        // The weapon moves left from x 1 at 12 units a second, 0.2 a frame. It therefore reaches
        // this zone's edge at −0.9 before the other's at −1.5, and this is the zone struck.
        var far = fx.PlayerZone(new Vector2(-1.4f, 7f), new Vector2(-0.9f, 9f));
        w.StartJob(new Vector3(1f, 8f, 0f), 0f);
        w.m_rb!.Velocity = new Vector2(-12f, 0f);

        fx.RunUntil(() => w.m_InitFlag, 30);
        // The zones are only 0.1 apart, less than one frame's travel, so parking on the first
        // strike is what spares this one.
        Assert.False(near.m_HitFlag);
        Assert.True(far.m_HitFlag);
        Assert.Equal(SceneLayout.ParkingPoint, w.Transform.Position);
        // Not a bullet: nothing broke.
        Assert.Empty(WeaponFixture.Running(scrManage_Spark.m_lstSpark_A, s => s.m_ExecFlag));
    }

    [Fact]
    public void A_fireballs_particles_play_from_the_throw_until_it_parks_and_an_axe_never_uses_particles()
    {
        var fx = new WeaponFixture();
        var fire = fx.Weapon(TypeFireBall);
        var axe = fx.Weapon(TypeAxe);
        // The axe's frame carries a particle system too, but its m_ps stays null, so the system is
        // fetched from the frame to show that it is never started.
        var axeParticles = axe.m_Frame!.GetComponent<Platform.Rendering.ParticleSystem>()!;
        Assert.NotNull(fire.m_ps);
        Assert.Same(fire.m_Frame!.GetComponent<Platform.Rendering.ParticleSystem>(), fire.m_ps);
        Assert.Null(axe.m_ps);
        Assert.False(fire.m_ps!.IsPlaying);

        fire.StartJob(new Vector3(0f, 50f, 0f), Power);
        axe.StartJob(new Vector3(3f, 50f, 0f), Power);
        Assert.True(fire.m_ps.IsPlaying);
        fx.Run(100);
        Assert.True(fire.m_ps.IsPlaying);
        Assert.False(axeParticles.IsPlaying);
        // With the 100 frames above this makes 201, the frame in which an unhindered weapon parks.
        fx.Run(101);
        Assert.True(fire.m_InitFlag);
        Assert.False(fire.m_ps.IsPlaying);
    }

    [Fact]
    public void A_fireball_without_particles_flies_and_parks_all_the_same()
    {
        var fx = new WeaponFixture();
        // With no particle system on the frame m_ps is null, and both the throw and the parking
        // must cope with that.
        var w = fx.Weapon(TypeFireBall, particlesOnFrame: false);
        Assert.Null(w.m_ps);
        w.StartJob(new Vector3(0f, 50f, 0f), Power);
        fx.Run(201);
        Assert.True(w.m_InitFlag);
    }

    /// <summary>
    /// A burst of throws: one weapon flies and whirrs, a second sticks in the floor and is shot, a third is shot
    /// down in flight. After one warm-up round the same round again makes no garbage.
    /// </summary>
    [Fact]
    public void Flight_sticking_and_shooting_down_allocate_nothing()
    {
        var fx = new WeaponFixture();
        var flier = fx.Weapon(TypeAxe);
        var sticker = fx.Weapon(TypeSword);
        var target = fx.Weapon(TypeFireBall);
        fx.Box("Floor_Down", new Vector2(-20f, 5f), new Vector2(20f, 6f));
        var bullets = new[] { fx.Bullet("Bullet_A"), fx.Bullet("Bullet_B") };

        void Round()
        {
            flier.StartJob(new Vector3(0f, 40f, 0f), Power);
            // Without power it drops from 6.6 onto the floor's top at 6, and has ten frames to
            // land before the second bullet comes at height 6.3.
            sticker.StartJob(new Vector3(6f, 6.6f, 0f), 0f);
            target.StartJob(new Vector3(-3f, 12f, 0f), 0f);
            WeaponFixture.FireRight(bullets[0], new Vector3(-6f, 12f, 0f));
            fx.Run(10);
            WeaponFixture.FireRight(bullets[1], new Vector3(3f, 6.3f, 0f));
            // A round lasts 250 frames, more than the 201 of a full flight, so all three weapons
            // are parked again before the next throw.
            fx.Run(240);
        }

        // The first round absorbs one-time costs such as compiling methods and growing buffers,
        // which would otherwise be counted as garbage.
        Round();
        Assert.True(target.m_InitFlag && flier.m_InitFlag && sticker.m_InitFlag);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        // The counter covers this thread only. It is read before the next assertion, so that
        // nothing the assertion allocates is included.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The count is 99 and not 198 after two rounds, because StartJob sets it back to 0 at each
        // throw.
        Assert.Equal(99, target.m_HitCount);
        Assert.Equal(0, allocated);
    }
}
