using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Enemy;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Scene.EnemyPuppet;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The carrier's template, inactive like the enemy templates and driven by nothing: a hooded ghoul running bent under
/// a sack. Its top object is the movement body (a rigid body that meets only the floors); its child, at the
/// body's feet, carries the carrier's component and animator and the puppet on the ghoul's skeleton, with the four
/// hit zones (each with its hole frame) on the hips, belly, chest and head. The holes come from the enemies' hole
/// templates.
/// </summary>
internal static class CarryManBuilder
{
    public const string TemplateName = "CarryMan";
    public const string CarrierName = "Carrier";
    public const string SackName = "Sack";
    public static readonly string[] ZoneNames = ["CarryManCollider_A1", "CarryManCollider_A2", "CarryManCollider_A3", "CarryManCollider_A4"];

    /// <summary>The movement body's layer: it stands on the floors and meets nothing else.</summary>
    public const string MoveLayerName = "CarryManMove";

    /// <summary>The carrier's pictures sort over the enemies' and under the thrown weapons and effects.</summary>
    public const int SortBase = 430;
    /// <summary>The sack hangs behind the whole figure.</summary>
    private const int SortSack = -1;

    public static ArtRequest[] Requests() => EnemyArt.CarrierRequests();

    public static scrCarryMan Build(GameScene scene, ArtLibrary art, EnemyStage stage)
    {
        art.DrawAll(Requests());
        int moveLayer = DefineLayer(scene.Layers, stage.Layers);

        var root = scene.CreateObject(TemplateName);
        root.Transform.Position = EnemyBuilder.TemplatePosition;
        root.Layer = moveLayer;
        var body = root.AddComponent<RigidBody2D>();
        body.Mass = MoveCtlMass;
        body.Constraints = BodyConstraints2D.FreezeRotation;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = MoveCtlSize;
        // A runner's feet slide on the street: friction would hold the run's push back (see the stack notes).
        box.Friction = 0f;

        var carrier = scene.CreateObject(CarrierName, root);
        carrier.Transform.LocalPosition = new Vector3(FeetOnMoveCtl, 0f);
        var c = carrier.AddComponent<scrCarryMan>();

        SceneObject Bone(SceneObject parent, string path, Vector2 at, EnemyPart? part = null, int order = 0)
        {
            var bone = scene.CreateObject(NameOf(path), parent);
            bone.Transform.LocalPosition = new Vector3(at, 0f);
            if (part is { } p)
            {
                var mi = bone.AddComponent<SpriteMeshInstance>();
                mi.SpriteMesh = SpriteMesh.Of(EnemyArt.CarrierPart(art, p));
                mi.SortingOrder = SortBase + order;
            }
            return bone;
        }

        var puppet = Bone(carrier, Puppet, Vector2.Zero);
        var hips = Bone(puppet, Hips, Hip, EnemyPart.Hips, SortHips);
        var thighBack = Bone(hips, ThighBack, HipBack, EnemyPart.ThighBack, SortLegBack);
        Bone(thighBack, ShinBack, new Vector2(0f, -ThighLength), EnemyPart.ShinBack, SortLegBack + 1);
        var thighFront = Bone(hips, ThighFront, HipFront, EnemyPart.ThighFront, SortLegFront);
        Bone(thighFront, ShinFront, new Vector2(0f, -ThighLength), EnemyPart.ShinFront, SortLegFront + 1);
        var torso = Bone(hips, Torso, WaistOnHips, EnemyPart.Torso, SortTorso);
        var sack = scene.CreateObject(SackName, torso);
        var sackPicture = sack.AddComponent<SpriteRenderer>();
        sackPicture.Sprite = EnemyArt.Sack(art);
        sackPicture.SortingOrder = SortBase + SortSack;
        var neck = Bone(torso, Neck, NeckOnTorso);
        var head = Bone(neck, Head, HeadOnNeck, EnemyPart.Head, SortHead);
        var upperBack = Bone(torso, UpperBack, ShoulderBackOnTorso, EnemyPart.UpperBack, SortArmBack);
        var foreBack = Bone(upperBack, ForeBack, new Vector2(0f, -UpperArmLength), EnemyPart.ForeBack, SortArmBack + 1);
        Bone(foreBack, HandBack, new Vector2(0f, -ForeArmLength), EnemyPart.HandBack, SortArmBack + 2);
        var upperFront = Bone(torso, UpperFront, ShoulderFrontOnTorso, EnemyPart.UpperFront, SortArmFront);
        var foreFront = Bone(upperFront, ForeFront, new Vector2(0f, -UpperArmLength), EnemyPart.ForeFront, SortArmFront + 1);
        Bone(foreFront, HandFront, new Vector2(0f, -ForeArmLength), EnemyPart.HandFront, SortHandFront);

        c.m_scrBody_A1 = Zone(scene, hips, 0, ZoneHipsCenter, ZoneHipsSize, stage.Layers.EnemyDown);
        c.m_scrBody_A2 = Zone(scene, torso, 1, ZoneBellyCenter, ZoneBellySize, stage.Layers.EnemyDown);
        c.m_scrBody_A3 = Zone(scene, torso, 2, ZoneChestCenter, ZoneChestSize, stage.Layers.EnemyDown);
        c.m_scrBody_A4 = Zone(scene, head, 3, ZoneHeadCenter, Vector2.Zero, stage.Layers.EnemyDown, ZoneHeadRadius);

        c.m_MoveCtl = root;
        c.m_Manage_StagePoint = stage.StagePoint;
        c.m_Manage_BulletHole = stage.BulletHoles;
        var animator = carrier.AddComponent<Animator>();
        // The controller last, so its first state poses the finished puppet.
        animator.Controller = CarryManClips.Controller();
        c.m_acCarryMan = animator;

        root.SetActive(false);
        return c;
    }

    /// <summary>The movement body's layer, meeting the floors alone: the enemies' stop wall and bodies let it by.</summary>
    private static int DefineLayer(LayerTable table, EnemyLayers enemy)
    {
        int layer = table.Define(MoveLayerName);
        for (int other = 0; other < LayerTable.MaxLayers; other++) table.SetCollides(layer, other, other == enemy.Floor);
        return layer;
    }

    /// <summary>A trigger hit zone on a bone, its child 0 at the zone's centre where holes are placed.</summary>
    private static scrBulletCollider Zone(GameScene scene, SceneObject bone, int index, Vector2 center, Vector2 size, int layer, float radius = 0f) =>
        EnemyBuilder.HitZone(scene, bone, ZoneNames[index], index, center, size, radius, layer);
}
