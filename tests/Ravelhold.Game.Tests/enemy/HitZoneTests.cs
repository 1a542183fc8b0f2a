/*
 * Checks how a hit zone (scrBulletCollider) takes a player's bullet: it accepts it by name, keeps
 * its weapon type, marks the bullet as spent and raises m_CollidedFlag until the owner clears it.
 * Most tests call ColliderCheck directly on bare objects and run no frames. The flying and falling
 * bullets go through a FrameRunner instead, so that physics contacts lead to the same result.
 * Those tests run one frame before launching the bullet, since a zone's Start clears its flag.
 */
using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using static Ravelhold.Game.Flow.scrEnum;

namespace Ravelhold.Game.Tests.Enemy;

public sealed class HitZoneTests : IDisposable
{
    /// <summary>
    /// Static state is reset on the way in as well as out, so a test class that leaves some behind
    /// cannot affect these cases.
    /// </summary>
    public HitZoneTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// Each case gets its own scene, as xUnit makes a new instance per case. Field initialisers run
    /// before the constructor's body, so the scene already exists when ResetAll is called there.
    /// </summary>
    private readonly GameScene _scene = new(new PlatformServices(2));

    /// <summary>
    /// Builds a one-by-one zone without a rigid body, at the origin unless a place is given. Type 0
    /// is the value with which a zone stops bullets.
    /// </summary>
    private scrBulletCollider Zone(int collidedObjectType = 0, bool trigger = true, Vector2? at = null)
    {
        var o = _scene.CreateObject("A1");
        o.Transform.Position = new Vector3(at ?? Vector2.Zero, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        box.IsTrigger = trigger;
        var z = o.AddComponent<scrBulletCollider>();
        z.CollidedObjectType = collidedObjectType;
        return z;
    }

    /// <summary>
    /// Makes a bullet without body or collider, fit only for passing straight to ColliderCheck.
    /// Leaving out the component gives an object that has the name alone.
    /// </summary>
    private SceneObject Bullet(string name, emWeaponType type, bool withComponent = true)
    {
        var o = _scene.CreateObject(name);
        if (withComponent) o.AddComponent<scrBullet>().m_WeaponType = type;
        return o;
    }

    [Theory]
    [InlineData("Bullet_A", true)]
    [InlineData("Bullet_B", true)]
    [InlineData("Bullet_C", true)]
    [InlineData("Bullet_A(Clone)", true)]
    [InlineData("Bullet_D", false)]
    [InlineData("Bullet_", false)]
    [InlineData("Bullet", false)]
    [InlineData("bullet_A", false)]
    [InlineData("XBullet_A", false)]
    [InlineData("WeaponFrame_Axe", false)]
    [InlineData("", false)]
    public void Only_the_players_bullets_by_name_are_stopped_and_their_weapon_type_kept(string name, bool stopped)
    {
        var zone = Zone();
        var bullet = Bullet(name, emWeaponType.Shotgun);
        // The name must begin with "Bullet_" and then A, B or C, in that exact case. What follows
        // is ignored, so "Bullet_A(Clone)" is still taken.
        zone.ColliderCheck(bullet);
        Assert.Equal(stopped, zone.m_CollidedFlag);
        Assert.Equal(stopped, bullet.GetComponent<scrBullet>()!.m_HitFlag);
        // Shotgun differs from the zone's initial Default, so a type that was not copied, or was
        // copied from a refused object, would show.
        Assert.Equal(stopped ? emWeaponType.Shotgun : emWeaponType.Default, zone.m_WeaponType);
    }

    [Fact]
    public void An_object_named_like_a_bullet_without_one_is_passed_over()
    {
        var zone = Zone();
        // The name passes the test but there is no scrBullet to mark or read, and the zone must go
        // on without a hit and without throwing.
        zone.ColliderCheck(Bullet("Bullet_A", emWeaponType.Magnum, withComponent: false));
        Assert.False(zone.m_CollidedFlag);
    }

    [Fact]
    public void A_bullet_already_spent_on_another_zone_is_not_taken_again()
    {
        var first = Zone();
        var second = Zone();
        var bullet = Bullet("Bullet_B", emWeaponType.AssaultRifle_1);
        first.ColliderCheck(bullet);
        // The first zone set the bullet's m_HitFlag, and that mark on the bullet is what keeps one
        // shot from hurting two zones.
        second.ColliderCheck(bullet);
        Assert.True(first.m_CollidedFlag);
        Assert.False(second.m_CollidedFlag);
    }

    [Fact]
    public void While_a_hit_waits_a_second_bullet_is_neither_stopped_nor_recorded()
    {
        var zone = Zone();
        var first = Bullet("Bullet_A", emWeaponType.Default);
        var second = Bullet("Bullet_C", emWeaponType.Magnum);
        zone.ColliderCheck(first);
        zone.ColliderCheck(second);
        Assert.Equal(emWeaponType.Default, zone.m_WeaponType);
        // The refused bullet stays unmarked, so it can fly on and still count elsewhere, or here
        // once the flag is cleared.
        Assert.False(second.GetComponent<scrBullet>()!.m_HitFlag);

        // Once the owner has taken the hit, the next bullet counts.
        zone.m_CollidedFlag = false;
        zone.ColliderCheck(second);
        Assert.True(zone.m_CollidedFlag);
        Assert.Equal(emWeaponType.Magnum, zone.m_WeaponType);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_zone_with_a_nonzero_collided_object_type_never_stops_a_bullet(int collidedObjectType)
    {
        // Values on both sides of zero are tried, so the rule is "not 0" rather than "above 0".
        var zone = Zone(collidedObjectType);
        var bullet = Bullet("Bullet_A", emWeaponType.Default);
        zone.ColliderCheck(bullet);
        Assert.False(zone.m_CollidedFlag);
        Assert.False(bullet.GetComponent<scrBullet>()!.m_HitFlag);
    }

    /// <summary>
    /// Steps whole frames with an empty input, so only physics and the components' own hooks move
    /// things.
    /// </summary>
    private void Run(FrameRunner runner, int frames)
    {
        var input = new InputFrame();
        for (int i = 0; i < frames; i++) runner.RunFrame(input);
    }

    /// <summary>
    /// A flying bullet crosses two trigger zones that overlap along its path: the first it enters stops it, the
    /// bullet parks at its next frame and the other zone never sees a hit.
    /// </summary>
    [Fact]
    public void A_flying_bullet_is_stopped_by_the_first_trigger_zone_it_enters_and_hurts_no_other()
    {
        var runner = new FrameRunner(_scene);
        var near = Zone(at: new Vector2(2f, 0f));
        // The near zone covers x 1.5 to 2.5 and this one 2.1 to 3.1. A bullet that was not stopped
        // at the first would enter the second while still inside it.
        var far = Zone(at: new Vector2(2.6f, 0f));
        var o = _scene.CreateObject("Bullet_B");
        o.Transform.Position = SceneLayout.ParkingPoint;
        // A kinematic body is not pulled down by gravity, so the bullet keeps to y 0 and its own
        // speed carries it.
        o.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.1f);
        box.IsTrigger = true;
        var bullet = o.AddComponent<scrBullet>();
        bullet.m_Speed = 0.4f;
        bullet.m_WeaponType = emWeaponType.AssaultRifle_2;
        // The Start hooks must be over before the shot: a zone's Start clears m_CollidedFlag and
        // would wipe out a hit.
        Run(runner, 1);

        bullet.StartJob(new Vector3(-1f, 0f, 0f), new Vector3(-1f, 0f, 0f));
        Run(runner, 12);

        Assert.True(near.m_CollidedFlag);
        Assert.Equal(emWeaponType.AssaultRifle_2, near.m_WeaponType);
        Assert.False(far.m_CollidedFlag);
        Assert.True(bullet.m_InitFlag);
        Assert.Equal(SceneLayout.ParkingPoint, bullet.Transform.Position);
    }

    /// <summary>A solid zone takes a bullet through a solid contact just the same.</summary>
    [Fact]
    public void A_solid_zone_takes_a_bullet_through_a_solid_contact()
    {
        var runner = new FrameRunner(_scene);
        var zone = Zone(trigger: false);
        var o = _scene.CreateObject("Bullet_C");
        o.Transform.Position = SceneLayout.ParkingPoint;
        o.AddComponent<RigidBody2D>().Mass = 0.1f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        var bullet = o.AddComponent<scrBullet>();
        bullet.m_WeaponType = emWeaponType.Magnum;
        // Speed 0 leaves gravity as the only thing that moves the bullet, and the long count below
        // keeps it from expiring during the fall.
        bullet.m_Speed = 0f;
        bullet.m_MoveCountMax = 1000;
        Run(runner, 1);

        // Dropped onto the zone: it falls under gravity.
        bullet.StartJob(new Vector3(0f, 1.5f, 0f), new Vector3(1f, 0f, 0f));
        // The bullet's underside at 1.4 has 0.9 to fall to the zone's top at 0.5. That takes about
        // 0.43 s, or 26 frames, so 40 are enough.
        Run(runner, 40);

        Assert.True(zone.m_CollidedFlag);
        Assert.Equal(emWeaponType.Magnum, zone.m_WeaponType);
    }

    [Fact]
    public void Start_clears_a_waiting_hit()
    {
        var runner = new FrameRunner(_scene);
        var zone = Zone();
        // The flag is raised before any frame has run, so the first frame's Start is what clears
        // it.
        zone.m_CollidedFlag = true;
        Run(runner, 1);
        Assert.False(zone.m_CollidedFlag);
    }
}
