using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Game.Tests.Effects;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrEnum;
using m_StageInfo = Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>
/// A small enemy to shoot at, set up by its own InitData: three body zones and a head zone (each with a hole marker
/// as child 0, turned and offset so a hole's place shows the marker's frame), body and head sprites with their own
/// sorting orders, a mask, the movement body, the attack point, the stage-point object with the stage's markers (the
/// distance markers near and far), the two bullet-hole templates and the three weapon templates. The effect pools and the score pop-ups
/// run in the same scene; the enemy's hit sounds are wired with clips named after their pairs.
/// </summary>
internal sealed class EnemyFixture
{
    public readonly EffectFixture Effects;
    public GameScene Scene => Effects.Scene;
    public readonly scrEnemy Enemy;
    public readonly SpriteMeshInstance BodySprite, HeadSprite;

    public const int BodyOrder = 40, HeadOrder = 70;

    private readonly Dictionary<emWeaponType, scrBullet> _bullets = new();

    public scrBulletCollider A1 => Enemy.m_scrBody_A1;
    public scrBulletCollider A2 => Enemy.m_scrBody_A2;
    public scrBulletCollider A3 => Enemy.m_scrBody_A3;
    public scrBulletCollider A4 => Enemy.m_scrBody_A4;
    public scrEnemy.clsPlayerInfo Info => Enemy.m_PlayerInfo;
    public scrEnemy.clsAnimeInfo Anime => Enemy.m_AnimeInfo;
    public int StageScore => m_StageInfo.arrStageScorePlay[m_StageInfo.StageLevel - 1];

    public EnemyFixture(int level, float x = 0f, int stage = 3)
    {
        Effects = new EffectFixture();
        var scene = Scene;
        m_StageInfo.arrStageScorePlay = new int[16];
        m_StageInfo.arrStageScoreMin = new int[16];
        m_StageInfo.arrStageScoreMax = new int[16];
        m_StageInfo.StageLevel = stage;
        // The enemy's layers meet nothing here (in play they meet the floors, the player and the bullets, never
        // debris), so the debris of a broken mask flies free of the body it broke from.
        var layers = scene.Layers;
        foreach (var layer in new[] { "Enemy_Up", "Enemy_Down", "MoveCtlUp", "MoveCtlDown" })
        {
            int index = layers.Define(layer);
            for (int other = 0; other < Platform.Scene.LayerTable.MaxLayers; other++) layers.SetCollides(index, other, false);
        }

        var audio = scene.CreateObject("Audio_7");
        (scrMain.m_asZombie_1, scrMain.m_aucZombie_1) = Sound(audio, "Zombie_1");
        (scrMain.m_asZombie_2, scrMain.m_aucZombie_2) = Sound(audio, "Zombie_2");
        (scrMain.m_asZombie_3, scrMain.m_aucZombie_3) = Sound(audio, "Zombie_3");
        (scrMain.m_asZombie_4, scrMain.m_aucZombie_4) = Sound(audio, "Zombie_4");
        (scrMain.m_asHit_1, scrMain.m_aucHit_1) = Sound(audio, "Hit_1");
        (scrMain.m_asHit_2, scrMain.m_aucHit_2) = Sound(audio, "Hit_2");

        ScorePool.Build(scene);

        var templates = scene.CreateObject("EnemyTemplates");
        templates.SetActive(false);
        var stagePoint = EnemyRig.StagePoints(scene);
        var holes = scene.CreateObject("BulletHoles", templates);
        HoleTemplate(scene, holes, "BulletHole_A");
        HoleTemplate(scene, holes, "BulletHole_C");
        var weapons = scene.CreateObject("EnemyWeapons", templates);
        foreach (int type in new[] { 5, 6, 7 })
        {
            var w = scene.CreateObject(WeaponFixture.NameOf(type), weapons);
            w.Transform.Position = SceneLayout.ParkingPoint;
            var rb = w.AddComponent<RigidBody2D>();
            rb.Constraints = BodyConstraints2D.FreezeAll;
            w.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
            scene.CreateObject("Frame", w);
            w.AddComponent<scrEnemyWeapon>().m_WeaponType = type;
        }

        var root = scene.CreateObject("Enemy_A");
        var rig = scene.CreateObject("Rig", root);
        root.AddComponent<Animator>().Controller = new AnimatorController("Enemy").AddState("Enemy_Default", null);
        BodySprite = Sprite(scene, rig, "Body", BodyOrder);
        HeadSprite = Sprite(scene, rig, "Head", HeadOrder);
        var mask = scene.CreateObject("Mask", rig);
        var hand = scene.CreateObject("Hand", rig);
        var moveCtl = scene.CreateObject("MoveCtl", root);
        var body = moveCtl.AddComponent<RigidBody2D>();
        body.GravityScale = 0f;
        body.Constraints = BodyConstraints2D.FreezeRotation;
        moveCtl.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1.8f);
        moveCtl.AddComponent<scrMoveCtlCollider>();
        scene.CreateObject("Foot", moveCtl).Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        var attack = scene.CreateObject("AttackPoint_Enemy_A", rig);
        var attackBody = attack.AddComponent<RigidBody2D>();
        attackBody.BodyType = BodyType2D.Kinematic;
        attackBody.Simulated = false;
        var attackPoint = attack.AddComponent<scrAttackPoint_Enemy>();

        Enemy = rig.AddComponent<scrEnemy>();
        Enemy.m_Root = root;
        Enemy.m_acEnemy = root.GetComponent<Animator>()!;
        Enemy.m_SpriteBody = BodySprite;
        Enemy.m_SpriteHead = HeadSprite;
        Enemy.m_Mask = mask;
        Enemy.m_Manage_EnemyWeapon = weapons;
        Enemy.m_Manage_BulletHole = holes;
        Enemy.m_WeaponSetFrame_A = hand;
        Enemy.m_scrBody_A1 = Zone(scene, rig, "A1", 0, new Vector3(0.1f, 0.6f, 0f), 0f);
        Enemy.m_scrBody_A2 = Zone(scene, rig, "A2", 0, new Vector3(0f, 1.0f, 0f), 30f);
        Enemy.m_scrBody_A3 = Zone(scene, rig, "A3", 0, new Vector3(-0.1f, 1.3f, 0f), -20f);
        Enemy.m_scrBody_A4 = Zone(scene, rig, "A4", 1, new Vector3(0f, 1.8f, 0f), 45f);
        Enemy.m_MoveCtl = moveCtl;
        Enemy.m_scrAttackPoint = attackPoint;
        Enemy.m_Manage_StagePoint = stagePoint;
        Enemy.m_lstSpriteMeshInstance.Add(BodySprite);
        Enemy.m_lstSpriteMeshInstance.Add(HeadSprite);
        Enemy.m_lstSpriteMesh_StrongType.Add(SpriteMesh.Of(new Sprite("StrongBody", new Texture("sb", 2, 2))));
        Enemy.m_lstSpriteMesh_StrongType.Add(SpriteMesh.Of(new Sprite("StrongHead", new Texture("sh", 2, 2))));

        Enemy.InitData(0, 0, level, 1, 1);
        // The draw-order offset of the near lane applies to the sprites; the bases below are what holes are drawn on.
        BodySprite.SortingOrder = BodyOrder;
        HeadSprite.SortingOrder = HeadOrder;
        Effects.Run(1);
        PlaceAt(x);

        foreach (var t in new[] { emWeaponType.Default, emWeaponType.Magnum, emWeaponType.Shotgun, emWeaponType.AssaultRifle_1, emWeaponType.AssaultRifle_2 })
        {
            var bo = scene.CreateObject("Bullet_" + (char)('A' + _bullets.Count % 3));
            bo.Transform.Position = SceneLayout.ParkingPoint;
            bo.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
            var b = bo.AddComponent<scrBullet>();
            b.m_WeaponType = t;
            _bullets[t] = b;
        }
        Run(1);
        Sounds();
    }

    private static (AudioSource, AudioClip) Sound(SceneObject holder, string name)
    {
        var source = holder.AddComponent<AudioSource>();
        source.Clip = AudioClip.Generate(name, 0.01f, _ => 0.5f);
        return (source, source.Clip);
    }

    private static void HoleTemplate(GameScene scene, SceneObject holder, string name)
    {
        var hole = scene.CreateObject(name, holder);
        hole.Transform.Position = SceneLayout.ParkingPoint;
        hole.AddComponent<Animator>().Controller = new AnimatorController(name)
            .AddState("BulletHole_Default", null).AddState("BulletHole_Hit", new AnimationClip("BulletHole_Hit", 0.3f));
        scene.CreateObject("Hole", hole).AddComponent<SpriteRenderer>();
        scene.CreateObject("Rim", hole).AddComponent<SpriteRenderer>();
        var spray = scene.CreateObject("Spray", hole).AddComponent<ParticleSystem>();
        spray.Loop = false;
        spray.EmissionRate = 0f;
        spray.AddBurst(0f, 3);
    }

    private static SpriteMeshInstance Sprite(GameScene scene, SceneObject parent, string name, int order)
    {
        var s = scene.CreateObject(name, parent).AddComponent<SpriteMeshInstance>();
        s.SortingOrder = order;
        return s;
    }

    private static scrBulletCollider Zone(GameScene scene, SceneObject parent, string name, int parentType, Vector3 at, float turn)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 0.4f);
        box.IsTrigger = true;
        var marker = scene.CreateObject("HolePoint", o).Transform;
        marker.LocalPosition = new Vector3(0.05f, 0.02f, 0f);
        marker.LocalEulerAngles = new Vector3(0f, 0f, turn);
        var z = o.AddComponent<scrBulletCollider>();
        z.m_ParentObjectType = parentType;
        return z;
    }

    /// <summary>Puts the enemy (and its movement body) at world x <paramref name="x"/>.</summary>
    public void PlaceAt(float x)
    {
        Enemy.m_MoveCtl.Transform.Position = new Vector3(x, 6.9f, 0f);
        Enemy.Transform.Position = new Vector3(x, 6f, 0f);
    }

    /// <summary>A bullet of <paramref name="type"/> touches <paramref name="zone"/> (and is spent, as in play).</summary>
    public void Shoot(scrBulletCollider zone, emWeaponType type)
    {
        var b = _bullets[type];
        b.m_HitFlag = false;
        zone.ColliderCheck(b.SceneObject);
    }

    /// <summary>Shoots a body zone and lets the enemy take it; the hit phase's reaction is taken as played.</summary>
    public void BodyHit(emWeaponType type, scrBulletCollider? zone = null)
    {
        Shoot(zone ?? A2, type);
        Enemy.BodyIntake();
    }

    public void HeadHit(emWeaponType type)
    {
        Shoot(A4, type);
        Enemy.HeadIntake();
    }

    private readonly Platform.Input.InputFrame _input = new();

    /// <summary>Runs frames with one reused input, so the harness makes no garbage.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _input.Clear();
            Effects.Runner.RunFrame(_input);
        }
    }

    public bool Killed => Enemy.m_StatusInfo.IsTempDeathFlag;

    public void ClearReactions()
    {
        var a = Anime;
        a.Hit_InitFlag = a.HeadHit_InitFlag = a.BlowAway_A_InitFlag = a.Death_InitFlag = false;
    }

    /// <summary>The reaction requested: "hit", "head", "blow", "death", several joined by '+', or "none".</summary>
    public string Reaction()
    {
        var a = Anime;
        var parts = new List<string>();
        if (a.Hit_InitFlag) parts.Add("hit");
        if (a.HeadHit_InitFlag) parts.Add("head");
        if (a.BlowAway_A_InitFlag) parts.Add("blow");
        if (a.Death_InitFlag) parts.Add("death");
        return parts.Count == 0 ? "none" : string.Join("+", parts);
    }

    /// <summary>Clip names of the sounds played since the last call.</summary>
    public List<string> Sounds()
    {
        var audio = Scene.Audio;
        var r = new List<string>();
        for (int i = 0; i < audio.RecentPlayCount; i++) r.Add(audio.GetRecentPlay(i).ClipName);
        audio.ClearRecentPlays();
        return r;
    }

    public static List<int> Running<T>(List<T>? pool, Func<T, bool> running) => WeaponFixture.Running(pool, running);
}
