using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Game.Tests.Effects;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>
/// The effect pools (sparks and debris, as the game has them) plus what a thrown weapon meets: weapons built like
/// the scene's (a dynamic body of mass 0.1, rotation frozen, continuous collision, a solid box, a picture as child 0,
/// the fireball's particles on it), static boxes named like floors, trigger boxes, the player's bullets and zones.
/// The rotation sound is wired as start-up wires it.
/// </summary>
internal sealed class WeaponFixture
{
    public readonly EffectFixture Effects;
    public GameScene Scene => Effects.Scene;

    public WeaponFixture()
    {
        Effects = new EffectFixture();
        var source = Scene.CreateObject("Audio_0").AddComponent<AudioSource>();
        source.Clip = AudioClip.Generate("WeaponRotation", 0.01f, _ => 0.5f);
        scrMain.m_asWeaponRotation = source;
        scrMain.m_aucWeaponRotation = source.Clip;
    }

    public static string NameOf(int type) => type switch
    {
        scrEnemyWeapon.TypeAxe => "WeaponFrame_Axe",
        scrEnemyWeapon.TypeSword => "WeaponFrame_Sword",
        _ => "WeaponFrame_FireBall",
    };

    /// <summary>A parked, frozen weapon of <paramref name="type"/>, started (one frame run).</summary>
    public scrEnemyWeapon Weapon(int type, bool particlesOnFrame = true)
    {
        var o = Scene.CreateObject(NameOf(type));
        o.Transform.Position = SceneLayout.ParkingPoint;
        var rb = o.AddComponent<RigidBody2D>();
        rb.Mass = 0.1f;
        rb.ContinuousCollision = true;
        rb.Constraints = BodyConstraints2D.FreezeAll;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        var frame = Scene.CreateObject("Frame", o);
        frame.AddComponent<SpriteRenderer>();
        if (particlesOnFrame)
        {
            var ps = frame.AddComponent<ParticleSystem>();
            ps.EmissionRate = 20f;
        }
        var w = o.AddComponent<scrEnemyWeapon>();
        w.m_WeaponType = type;
        Run(1);
        return w;
    }

    /// <summary>A static box from <paramref name="min"/> to <paramref name="max"/>, a trigger if asked.</summary>
    public SceneObject Box(string name, Vector2 min, Vector2 max, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = new Vector3((min + max) * 0.5f, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = max - min;
        box.IsTrigger = trigger;
        o.AddComponent<ContactProbe>();
        return o;
    }

    /// <summary>A player's bullet, parked, like the player's pools make them.</summary>
    public scrBullet Bullet(string name = "Bullet_A", float speed = 0.5f)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = SceneLayout.ParkingPoint;
        o.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.1f);
        box.IsTrigger = true;
        var b = o.AddComponent<scrBullet>();
        b.m_Speed = speed;
        b.m_MoveCountMax = 100;
        Run(1);
        return b;
    }

    /// <summary>Fires <paramref name="bullet"/> from <paramref name="from"/> towards +x.</summary>
    public static void FireRight(scrBullet bullet, Vector3 from) => bullet.StartJob(from, new Vector3(-1f, 0f, 0f));

    /// <summary>One of the player's trigger zones with a kinematic body, as the player's rig has them.</summary>
    public scrPlayerCollider PlayerZone(Vector2 min, Vector2 max)
    {
        var o = Box("Player_Zone", min, max, trigger: true);
        o.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
        return o.AddComponent<scrPlayerCollider>();
    }

    /// <summary>One input frame for every run, so the harness itself makes no garbage.</summary>
    private readonly InputFrame _input = new();

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _input.Clear();
            Effects.Runner.RunFrame(_input);
        }
    }

    /// <summary>Runs one frame and tells whether the rotation sound played in it.</summary>
    public bool RunAndHearRotation()
    {
        Scene.Audio.ClearRecentPlays();
        Run(1);
        for (int i = 0; i < Scene.Audio.RecentPlayCount; i++)
            if (Scene.Audio.GetRecentPlay(i).ClipName == "WeaponRotation") return true;
        return false;
    }

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="limit"/> frames; returns the frames run.</summary>
    public int RunUntil(Func<bool> done, int limit = 300)
    {
        for (int i = 1; i <= limit; i++)
        {
            Run(1);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"not reached within {limit} frames");
    }

    /// <summary>The running spark or debris entries of a pool, by index.</summary>
    public static List<int> Running<T>(List<T>? pool, Func<T, bool> running)
    {
        var r = new List<int>();
        if (pool == null) return r;
        for (int i = 0; i < pool.Count; i++) if (running(pool[i])) r.Add(i);
        return r;
    }
}

/// <summary>Records the solid contacts and trigger overlaps its object begins.</summary>
internal sealed class ContactProbe : Component
{
    public int Collisions;
    public int Triggers;
    public Vector2 LastNormal;

    protected override void OnCollisionBegin(Collision collision)
    {
        Collisions++;
        LastNormal = collision.Normal;
    }

    protected override void OnTriggerBegin(Collider other) => Triggers++;
}
