using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Scene.EnemyPuppet;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The three enemy templates, inactive, that the stage set-up copies: "Enemy_A" (the axe thrower), "Enemy_B" (the
/// sword carrier) and "Enemy_C" (the fire caster). Each is a top object with two children: 0, the enemy itself
/// (its component, its animator and the puppet on its bones, whose root is at the feet), and 1, the movement body
/// that physics drops onto the floors and whose child 0, at its feet, the enemy follows.
/// </summary>
internal static class EnemyBuilder
{
    public static readonly string[] TemplateNames = ["Enemy_A", "Enemy_B", "Enemy_C"];
    public const string EnemyName = "Enemy";
    public const string MoveCtlName = "MoveCtl";
    public const string FeetName = "Feet";
    public static readonly string[] ZoneNames = ["EnemyCollider_A1", "EnemyCollider_A2", "EnemyCollider_A3", "EnemyCollider_A4"];
    public const string HoleFrameName = "HoleFrame";
    public static string AttackPointName(int kind) => ObjectNames.EnemyAttackPoint + "_" + (char)('A' + kind);

    /// <summary>The hit zones' scene values: A1 to A3 take holes against the body, A4 against the head; all take bullets.</summary>
    public static readonly int[] ZoneParentObjectType = [0, 0, 0, 1];
    public const int ZoneCollidedObjectType = 0;

    /// <summary>Where the templates wait (they are inactive; the copies are placed by the set-up).</summary>
    public static readonly Vector3 TemplatePosition = new(-10f, 0f, 0f);

    public static ArtRequest[] Requests() => EnemyArt.Requests();

    /// <summary>The three templates, A, B and C, wired and handed to the driver.</summary>
    public static Template[] Build(GameScene scene, scrMain main, ArtLibrary art, EnemyStage stage)
    {
        art.DrawAll(Requests());
        var templates = new Template[TemplateNames.Length];
        for (int kind = 0; kind < templates.Length; kind++)
        {
            templates[kind] = BuildTemplate(scene, art, kind, stage.Layers);
            Wire(templates[kind], main, stage);
        }
        (main.m_Enemy_A, main.m_Enemy_B, main.m_Enemy_C) = (templates[0].Root, templates[1].Root, templates[2].Root);
        return templates;
    }

    /// <summary>Every scene field of the template's enemy component.</summary>
    public static scrEnemy Wire(Template t, scrMain main, EnemyStage stage)
    {
        var e = t.Enemy.AddComponent<scrEnemy>();
        e.m_Player = main.m_Player;
        e.m_Root = t.Root;
        e.m_acEnemy = t.Animator;
        e.m_SpriteBody = t.Body;
        e.m_SpriteHead = t.Head;
        e.m_Mask = t.Mask;
        e.m_Manage_EnemyWeapon = stage.EnemyWeapons;
        e.m_Manage_BulletHole = stage.BulletHoles;
        e.m_WeaponSetFrame_A = t.WeaponSetFrame;
        e.m_scrBody_A1 = t.Zones[0].GetComponent<scrBulletCollider>()!;
        e.m_scrBody_A2 = t.Zones[1].GetComponent<scrBulletCollider>()!;
        e.m_scrBody_A3 = t.Zones[2].GetComponent<scrBulletCollider>()!;
        e.m_scrBody_A4 = t.Zones[3].GetComponent<scrBulletCollider>()!;
        e.m_MoveCtl = t.MoveCtl;
        var spacing = t.MoveCtl.GetComponent<EnemySpacing>()!;
        spacing.m_Enemy = e;
        t.MoveCtl.GetComponent<BoxCollider2D>()!.ContactFilter = spacing;
        e.m_scrAttackPoint = t.AttackPoint.GetComponent<scrAttackPoint_Enemy>()!;
        e.m_Manage_StagePoint = stage.StagePoint;
        e.m_lstSpriteMeshInstance.AddRange(t.Meshes);
        e.m_lstSpriteRenderer.AddRange(t.Renderers);
        e.m_lstSpriteMesh_StrongType.AddRange(t.StrongMeshes);
        return e;
    }

    /// <summary>The pieces of one template the wiring needs.</summary>
    public sealed class Template
    {
        public required SceneObject Root { get; init; }
        public required SceneObject Enemy { get; init; }
        public required Animator Animator { get; init; }
        public required SceneObject MoveCtl { get; init; }
        public required SceneObject Mask { get; init; }
        public required SceneObject WeaponSetFrame { get; init; }
        public required SceneObject AttackPoint { get; init; }
        public required SceneObject[] Zones { get; init; }
        public required SpriteMeshInstance Body { get; init; }
        public required SpriteMeshInstance Head { get; init; }
        /// <summary>Every part's sprite-mesh instance, in <see cref="EnemyPart"/> order (the torso and the head first).</summary>
        public required List<SpriteMeshInstance> Meshes { get; init; }
        /// <summary>The strong look of each entry of <see cref="Meshes"/>.</summary>
        public required List<SpriteMesh> StrongMeshes { get; init; }
        /// <summary>The plain pictures: the mask, the thing in hand, and the caster's second glow.</summary>
        public required List<SpriteRenderer> Renderers { get; init; }
    }

    // ---- one template ----

    private static SceneObject Bone(GameScene scene, SceneObject parent, string path, Vector2 at)
    {
        var bone = scene.CreateObject(NameOf(path), parent);
        bone.Transform.LocalPosition = new Vector3(at, 0f);
        return bone;
    }

    /// <summary>A template of one kind, inactive, with its puppet, zones, attack point and movement body.</summary>
    public static Template BuildTemplate(GameScene scene, ArtLibrary art, int kind, EnemyLayers layers)
    {
        var root = scene.CreateObject(TemplateNames[kind]);
        root.Transform.Position = TemplatePosition;
        var enemy = ChildOrder.At(scene.CreateObject(EnemyName, root), EnemyTemplateChildren.Enemy);
        var meshes = new List<SpriteMeshInstance>(EnemyArt.PartCount);
        var strong = new List<SpriteMesh>(EnemyArt.PartCount);
        var renderers = new List<SpriteRenderer>(3);
        var byPart = new SpriteMeshInstance[EnemyArt.PartCount];

        SceneObject Part(SceneObject parent, string path, Vector2 at, EnemyPart part, int order)
        {
            var bone = Bone(scene, parent, path, at);
            var mi = bone.AddComponent<SpriteMeshInstance>();
            mi.SpriteMesh = SpriteMesh.Of(EnemyArt.Part(art, kind, part, false));
            mi.SortingOrder = SortBase + order;
            byPart[(int)part] = mi;
            return bone;
        }
        SpriteRenderer Picture(SceneObject bone, Sprite sprite, int order)
        {
            var r = bone.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = SortBase + order;
            renderers.Add(r);
            return r;
        }

        var puppet = Bone(scene, enemy, Puppet, Vector2.Zero);
        var hips = Part(puppet, Hips, Hip, EnemyPart.Hips, SortHips);
        var thighBack = Part(hips, ThighBack, HipBack, EnemyPart.ThighBack, SortLegBack);
        Part(thighBack, ShinBack, new Vector2(0f, -ThighLength), EnemyPart.ShinBack, SortLegBack + 1);
        var thighFront = Part(hips, ThighFront, HipFront, EnemyPart.ThighFront, SortLegFront);
        Part(thighFront, ShinFront, new Vector2(0f, -ThighLength), EnemyPart.ShinFront, SortLegFront + 1);
        var torso = Part(hips, Torso, WaistOnHips, EnemyPart.Torso, SortTorso);
        var neck = Bone(scene, torso, Neck, NeckOnTorso);
        var head = Part(neck, Head, HeadOnNeck, EnemyPart.Head, SortHead);
        var mask = Bone(scene, head, Mask, Vector2.Zero);
        Picture(mask, EnemyArt.Mask(art, kind), SortMask);

        var upperBack = Part(torso, UpperBack, ShoulderBackOnTorso, EnemyPart.UpperBack, SortArmBack);
        var foreBack = Part(upperBack, ForeBack, new Vector2(0f, -UpperArmLength), EnemyPart.ForeBack, SortArmBack + 1);
        var handBack = Part(foreBack, HandBack, new Vector2(0f, -ForeArmLength), EnemyPart.HandBack, SortArmBack + 2);
        var upperFront = Part(torso, UpperFront, ShoulderFrontOnTorso, EnemyPart.UpperFront, SortArmFront);
        var foreFront = Part(upperFront, ForeFront, new Vector2(0f, -UpperArmLength), EnemyPart.ForeFront, SortArmFront + 1);
        var handFront = Part(foreFront, HandFront, new Vector2(0f, -ForeArmLength), EnemyPart.HandFront, SortHandFront);

        // What the hand holds points forward of the forearm: up while the forearm reaches forward.
        var weapon = Bone(scene, handFront, HandWeapon, GripOnHand);
        weapon.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Picture(weapon, EnemyArt.Weapon(art, kind), SortHandWeapon);
        var setFrame = Bone(scene, handFront, WeaponSetFrame, GripOnHand);
        if (kind == 2)
        {
            var glow = Bone(scene, handBack, HandGlowBack, GripOnHand);
            Picture(glow, EnemyArt.Glow(art), SortArmBack + 3);
        }

        for (int i = 0; i < EnemyArt.PartCount; i++)
        {
            meshes.Add(byPart[i]);
            strong.Add(SpriteMesh.Of(EnemyArt.Part(art, kind, (EnemyPart)i, true)));
        }

        var zones = new[]
        {
            Zone(scene, hips, 0, ZoneHipsCenter, ZoneHipsSize),
            Zone(scene, torso, 1, ZoneBellyCenter, ZoneBellySize),
            Zone(scene, torso, 2, ZoneChestCenter, ZoneChestSize),
            Zone(scene, head, 3, ZoneHeadCenter, Vector2.Zero, ZoneHeadRadius),
        };

        var attack = scene.CreateObject(AttackPointName(kind), enemy);
        attack.Transform.LocalPosition = new Vector3(AttackPointCenter, 0f);
        var attackBody = attack.AddComponent<RigidBody2D>();
        attackBody.BodyType = BodyType2D.Kinematic;
        attackBody.Simulated = false;   // the blows switch it on
        var attackBox = attack.AddComponent<BoxCollider2D>();
        attackBox.Size = AttackPointSize;
        attackBox.IsTrigger = true;
        attack.AddComponent<scrAttackPoint_Enemy>();

        // The near lane until the set-up puts the copy on its own lane.
        SetLayer(root, layers.EnemyDown);

        var move = ChildOrder.At(scene.CreateObject(MoveCtlName, root), EnemyTemplateChildren.MoveCtl);
        move.Layer = layers.MoveCtlDown;
        move.Transform.LocalPosition = new Vector3(0f, -FeetOnMoveCtl.Y, 0f);
        var body = move.AddComponent<RigidBody2D>();
        body.Mass = MoveCtlMass;
        body.Constraints = BodyConstraints2D.FreezeRotation;
        var box = move.AddComponent<BoxCollider2D>();
        box.Size = MoveCtlSize;
        box.Friction = MoveCtlFriction;
        move.AddComponent<scrMoveCtlCollider>();
        move.AddComponent<EnemySpacing>();
        var feet = ChildOrder.At(scene.CreateObject(FeetName, move), EnemyTemplateChildren.Feet);
        feet.Transform.LocalPosition = new Vector3(FeetOnMoveCtl, 0f);
        feet.Layer = layers.MoveCtlDown;

        var animator = enemy.AddComponent<Animator>();
        // The controller last, so its first state poses the finished puppet.
        animator.Controller = EnemyClips.Controller(kind);

        root.SetActive(false);
        return new Template
        {
            Root = root, Enemy = enemy, Animator = animator, MoveCtl = move, Mask = mask, WeaponSetFrame = setFrame,
            AttackPoint = attack, Zones = zones, Body = byPart[(int)EnemyPart.Torso], Head = byPart[(int)EnemyPart.Head],
            Meshes = meshes, StrongMeshes = strong, Renderers = renderers,
        };
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, layer);
    }

    /// <summary>A trigger hit zone on a bone, with its child 0 at the zone's centre where holes are placed.</summary>
    private static SceneObject Zone(GameScene scene, SceneObject bone, int index, Vector2 center, Vector2 size, float radius = 0f) =>
        HitZone(scene, bone, ZoneNames[index], index, center, size, radius).SceneObject;

    /// <summary>
    /// A trigger hit zone of zone kind <paramref name="index"/> (hips, belly, chest, head) on a bone: a box, or a circle
    /// when <paramref name="radius"/> is given, and its child 0 at the zone's centre where holes are placed. With a
    /// <paramref name="layer"/> the zone and that child are put on it before the collider exists.
    /// </summary>
    internal static scrBulletCollider HitZone(GameScene scene, SceneObject bone, string name, int index, Vector2 center, Vector2 size,
        float radius = 0f, int? layer = null)
    {
        var zone = scene.CreateObject(name, bone);
        if (layer is int onLayer) zone.Layer = onLayer;
        if (radius > 0f)
        {
            var c = zone.AddComponent<CircleCollider2D>();
            c.Radius = radius;
            c.Offset = center;
            c.IsTrigger = true;
        }
        else
        {
            var b = zone.AddComponent<BoxCollider2D>();
            b.Size = size;
            b.Offset = center;
            b.IsTrigger = true;
        }
        var frame = ChildOrder.At(scene.CreateObject(HoleFrameName, zone), HitZoneChildren.HoleFrame);
        frame.Transform.LocalPosition = new Vector3(center, 0f);
        if (layer is int frameLayer) frame.Layer = frameLayer;
        var hits = zone.AddComponent<scrBulletCollider>();
        hits.m_ParentObjectType = ZoneParentObjectType[index];
        hits.CollidedObjectType = ZoneCollidedObjectType;
        return hits;
    }
}
