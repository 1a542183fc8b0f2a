using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Scene.PlayerPuppet;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The player and what belongs to it: the puppet on its bones with the four aim frames, the five guns with their
/// muzzle, magazine and flash frames, the aim ray, the three hit zones, the damage burst, the life icons, the pools'
/// templates (bullets, cases, magazines, flashes) and the two walls bullets and cases meet.
/// </summary>
internal static class PlayerBuilder
{
    // ---- physics layers ----
    public const string PlayerLayer = "Player";
    public const string BulletLayer = "PlayerBullet";
    public const string BulletWallLayer = "BulletWall";
    /// <summary>Under the street: what cases, magazines and debris land on, and nothing else touches.</summary>
    public const string PieceFloorLayer = "PieceFloor";

    // ---- where things are ----
    /// <summary>The top of the floor cases land on: the street's walking line.</summary>
    public const float PieceFloorTop = SceneLayout.LowerFloorY;
    public const float PieceFloorDepth = 1f;
    public static readonly Vector2 PieceFloorSpan = new(-14f, 14f);
    /// <summary>The bullet wall's face stands this far inside the right edge of the view, so its sparks show.</summary>
    public const float BulletWallInset = 0.25f;
    public const float BulletWallWidth = 1f;
    public const float BulletWallBottom = 2f, BulletWallTop = 14f;

    /// <summary>Life icons in the canvas's reference pixels from the top-left corner: under the score text.</summary>
    public static readonly Vector2 LifeFirstReference = new(48f, 98f);
    public const float LifeStepReference = 38f;
    /// <summary>The life icon's width in reference pixels.</summary>
    public const float LifeSizeReference = 34f;

    // ---- bodies ----
    public const float BulletColliderLength = 0.9f, BulletColliderWidth = 0.08f;
    public const float CaseMass = 1f;
    public const float MagazineMass = 0.8f;

    /// <summary>The laser sight: warm red, fading along the line.</summary>
    public static readonly Color AimLineStart = new(1f, 0.32f, 0.16f, 1f);
    public static readonly Color AimLineEnd = new(1f, 0.45f, 0.22f, 0.6f);

    public static ArtRequest[] Requests() => [.. PlayerArt.Requests(), .. GunArt.Requests()];

    public static scrPlayer Build(GameScene scene, scrMain main, ArtLibrary art)
    {
        art.DrawAll(Requests());
        var layers = DefineLayers(scene.Layers);

        var player = scene.CreateObject("Player");
        player.Transform.Position = StandPosition;
        var animator = player.AddComponent<Animator>();
        var p = player.AddComponent<scrPlayer>();
        p.m_acPlayer = animator;

        var frames = BuildPuppet(scene, player, art);
        (p.m_PlayerRotationFrame_A, p.m_PlayerRotationFrame_B, p.m_PlayerRotationFrame_C, p.m_PlayerRotationFrame_D) =
            (frames[0], frames[1], frames[2], frames[3]);
        var mount = player.Find(GunMount)!;
        var guns = new SceneObject[GunSlots.Count];
        for (int s = 0; s < GunSlots.Count; s++) guns[s] = BuildGun(scene, mount, art, s);
        (p.m_BulletSetFrame_A, p.m_MagazineSetFrame_A, p.m_GunFlashSetFrame_A) = GunFrames(guns, 0);
        (p.m_BulletSetFrame_B, p.m_MagazineSetFrame_B, p.m_GunFlashSetFrame_B) = GunFrames(guns, 1);
        (p.m_BulletSetFrame_C, _, p.m_GunFlashSetFrame_C) = GunFrames(guns, 2);
        (p.m_BulletSetFrame_D, _, p.m_GunFlashSetFrame_D) = GunFrames(guns, 3);
        (p.m_BulletSetFrame_E, p.m_MagazineSetFrame_E, p.m_GunFlashSetFrame_E) = GunFrames(guns, 4);
        p.m_GunRay = BuildGunRay(scene, mount);

        // The controller last, so its first state poses the finished puppet.
        animator.Controller = PlayerClips.Controller();

        (p.m_scrPlayerCollider_A1, p.m_scrPlayerCollider_A2, p.m_scrPlayerCollider_A3) = BuildHitZones(scene, player, layers.Player);
        p.m_scrPlayerDamage = BuildDamageView(scene, art);
        p.m_LifePoint = BuildLifeIcons(scene, main, art);
        p.m_Manage_Bullet = BuildBullets(scene, art, layers.Bullet);
        p.m_Manage_Cartridge = BuildCartridges(scene, art, layers.Pieces);
        p.m_Manage_Magazine = BuildMagazines(scene, art, layers.Pieces);
        p.m_Manage_GunFlash = BuildFlashes(scene, art);
        BuildWalls(scene, main, layers);

        main.m_Player = player;
        (main.m_PlayerRotationFrame_A, main.m_PlayerRotationFrame_B, main.m_PlayerRotationFrame_C, main.m_PlayerRotationFrame_D) =
            (frames[0], frames[1], frames[2], frames[3]);
        return p;
    }

    // ---- layers ----

    public readonly record struct Layers(int Player, int Bullet, int BulletWall, int PieceFloor, int Pieces);

    /// <summary>
    /// The player's layers and who meets whom: cases, magazines and debris (the effects' piece layer) fall onto the
    /// piece floor and meet nothing else of ours; bullets pass the player, the controls and one another and meet the
    /// bullet wall, which meets nothing but bullets; the player's hit zones meet neither bullets nor pieces.
    /// </summary>
    public static Layers DefineLayers(LayerTable table)
    {
        int pieces = EffectsBuilder.DefineDebrisLayer(table);
        int player = table.Define(PlayerLayer);
        int bullet = table.Define(BulletLayer);
        int wall = table.Define(BulletWallLayer);
        int floor = table.Define(PieceFloorLayer);
        for (int other = 0; other < LayerTable.MaxLayers; other++)
        {
            table.SetCollides(floor, other, other == pieces);
            table.SetCollides(wall, other, other == bullet);
        }
        table.SetCollides(pieces, floor, true);
        table.SetCollides(bullet, bullet, false);
        table.SetCollides(bullet, player, false);
        table.SetCollides(bullet, LayerTable.IgnoreRaycast, false);
        table.SetCollides(player, player, false);
        table.SetCollides(player, LayerTable.IgnoreRaycast, false);
        return new Layers(player, bullet, wall, floor, pieces);
    }

    // ---- the puppet ----

    private static SceneObject Bone(GameScene scene, SceneObject parent, string path, Vector2 at, float degrees = 0f, Sprite? sprite = null, int order = 0)
    {
        var bone = scene.CreateObject(NameOf(path), parent);
        bone.Transform.LocalPosition = new Vector3(at, 0f);
        if (degrees != 0f) bone.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        if (sprite != null)
        {
            var r = bone.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
        }
        return bone;
    }

    /// <summary>The body's bones from the feet up; returns the four aim frames A to D.</summary>
    private static SceneObject[] BuildPuppet(GameScene scene, SceneObject player, ArtLibrary art)
    {
        var puppet = Bone(scene, player, Puppet, Vector2.Zero);
        var hips = Bone(scene, puppet, Hips, Hip, 0f, PlayerArt.Pelvis(art), SortPelvis);
        foreach (bool front in new[] { false, true })
        {
            int order = front ? SortLegFront : SortLegBack;
            var hipAt = (front ? HipFront : HipBack) - Hip;
            var thigh = Bone(scene, hips, front ? ThighFront : ThighBack, hipAt, ThighRest(front), PlayerArt.Thigh(art, front), order);
            var shin = Bone(scene, thigh, front ? ShinFront : ShinBack, new Vector2(0f, -ThighLength(front)), ShinRest(front), PlayerArt.Shin(art, front), order + 1);
            Bone(scene, shin, front ? FootFront : FootBack, new Vector2(0f, -ShinLength(front)), FootRest(front), PlayerArt.Foot(art, front), order + 2);
        }
        var torso = Bone(scene, hips, Torso, Waist - Hip, 0f, PlayerArt.Torso(art), SortTorso);

        var frameA = Bone(scene, torso, FrameA, ShoulderOnTorso);
        var farUpper = Bone(scene, frameA, FarUpper, Vector2.Zero, -30f, PlayerArt.UpperArm(art, true), SortFarArm);
        var farFore = Bone(scene, farUpper, FarFore, new Vector2(UpperArmLength, 0f), 40f, PlayerArt.ForeArm(art, true), SortFarArm + 1);
        var farHand = Bone(scene, farFore, FarHand, new Vector2(ForeArmLength, 0f), 0f, PlayerArt.Hand(art, true), SortFarArm + 2);
        Prop(scene, farHand, HandShell, new Vector2(0.07f, -0.01f), 70f, GunArt.Cartridge(art, 2));
        Prop(scene, farHand, HandLoader, new Vector2(0.07f, -0.05f), 0f, GunArt.SpeedLoader(art));

        var frameB = Bone(scene, torso, FrameB, ShoulderOnTorso);
        Bone(scene, frameB, GunMount, Vector2.Zero);

        var frameC = Bone(scene, torso, FrameC, NeckOnTorso);
        Bone(scene, frameC, Head, Vector2.Zero, 0f, PlayerArt.Head(art), SortHead);

        // Frame D rests half round; its holder turns back so the near arm hangs like the far one.
        var frameD = Bone(scene, torso, FrameD, ShoulderOnTorso, 180f);
        var holder = Bone(scene, frameD, NearHolder, Vector2.Zero, 180f);
        var nearUpper = Bone(scene, holder, NearUpper, Vector2.Zero, -30f, PlayerArt.UpperArm(art, false), SortNearArm);
        var nearFore = Bone(scene, nearUpper, NearFore, new Vector2(UpperArmLength, 0f), 40f, PlayerArt.ForeArm(art, false), SortNearArm + 1);
        Bone(scene, nearFore, NearHand, new Vector2(ForeArmLength, 0f), 0f, PlayerArt.Hand(art, false), SortNearArm + 2);
        return [frameA, frameB, frameC, frameD];
    }

    private static void Prop(GameScene scene, SceneObject hand, string path, Vector2 at, float degrees, Sprite sprite)
    {
        var prop = Bone(scene, hand, path, at, degrees, sprite, SortHeldProp);
        prop.GetComponent<SpriteRenderer>()!.Enabled = false;   // the reload clips bring it out
    }

    /// <summary>
    /// One gun on the mount: its body, its moving parts, and its frames — the chamber (bullets start there flying
    /// along its right direction, cases leave from its pose), the magazine well and the muzzle.
    /// </summary>
    private static SceneObject BuildGun(GameScene scene, SceneObject mount, ArtLibrary art, int slot)
    {
        var layout = Guns[slot];
        char letter = GunSlots.Letter(slot);
        var gun = Bone(scene, mount, Gun(slot), layout.Origin, 0f, GunArt.BodySprite(art, slot), SortGun);
        gun.Transform.LocalScale = new Vector3(GunScale, GunScale, 1f);
        switch (slot)
        {
            case 0: Bone(scene, gun, Slide, Vector2.Zero, 0f, GunArt.Slide(art), SortGunFront); break;
            case 2: Bone(scene, gun, Pump, Vector2.Zero, 0f, GunArt.Pump(art), SortGunFront); break;
            case 3: Bone(scene, gun, Cylinder, CylinderCenter, 0f, GunArt.Cylinder(art), SortGunFront); break;
        }
        if (layout.HasMagazine)
            Bone(scene, gun, Magazine(slot), layout.MagazineWell, layout.MagazineTilt, GunArt.Magazine(art, slot), SortGunBack);
        Bone(scene, gun, BulletSetFrameName + letter, new Vector2(layout.ChamberX, 0f));
        if (layout.HasMagazine) Bone(scene, gun, MagazineSetFrameName + letter, layout.MagazineWell, layout.MagazineTilt);
        Bone(scene, gun, GunFlashSetFrameName + letter, new Vector2(layout.MuzzleX, 0f));
        // Only the gun in hand shows; the clips switch them.
        gun.SetActive(slot == 0);
        return gun;
    }

    private const string BulletSetFrameName = "BulletSetFrame_", MagazineSetFrameName = "MagazineSetFrame_", GunFlashSetFrameName = "GunFlashSetFrame_";

    /// <summary>A gun's muzzle frame, magazine drop frame (none for C and D) and flash frame.</summary>
    private static (SceneObject Bullet, SceneObject Magazine, SceneObject Flash) GunFrames(SceneObject[] guns, int slot)
    {
        char letter = GunSlots.Letter(slot);
        var gun = guns[slot];
        return (gun.Find(BulletSetFrameName + letter)!, gun.Find(MagazineSetFrameName + letter)!, gun.Find(GunFlashSetFrameName + letter)!);
    }

    /// <summary>The aim ray: on the bore at the pistol's muzzle, turning with the gun; the logic draws its line.</summary>
    private static SceneObject BuildGunRay(GameScene scene, SceneObject mount)
    {
        var ray = Bone(scene, mount, PlayerPuppet.GunRay, new Vector2(GunRayX, BoreHeight));
        var line = ray.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.StartColor = AimLineStart;
        line.EndColor = AimLineEnd;
        line.SortingOrder = SortAimLine;
        return ray;
    }

    /// <summary>Head, legs and chest: static triggers on the player; the chest's place is where a hit bursts.</summary>
    private static (scrPlayerCollider, scrPlayerCollider, scrPlayerCollider) BuildHitZones(GameScene scene, SceneObject player, int layer)
    {
        scrPlayerCollider Zone(string name, Vector2 at, Action<SceneObject> shape)
        {
            var zone = scene.CreateObject(name, player);
            zone.Transform.LocalPosition = new Vector3(at, 0f);
            zone.Layer = layer;
            shape(zone);
            return zone.AddComponent<scrPlayerCollider>();
        }
        var head = Zone("PlayerCollider_A1", HeadZoneCenter, o =>
        {
            var c = o.AddComponent<CircleCollider2D>();
            c.Radius = HeadZoneRadius;
            c.IsTrigger = true;
        });
        var legs = Zone("PlayerCollider_A2", LegZoneCenter, o =>
        {
            var c = o.AddComponent<BoxCollider2D>();
            c.Size = LegZoneSize;
            c.IsTrigger = true;
        });
        var chest = Zone("PlayerCollider_A3", ChestZoneCenter, o =>
        {
            var c = o.AddComponent<BoxCollider2D>();
            c.Size = ChestZoneSize;
            c.IsTrigger = true;
        });
        return (head, legs, chest);
    }

    private static scrPlayerDamage BuildDamageView(GameScene scene, ArtLibrary art)
    {
        var view = scene.CreateObject("PlayerDamage");
        view.Transform.Position = SceneLayout.ParkingPoint;
        var r = view.AddComponent<SpriteRenderer>();
        r.Sprite = PlayerArt.Damage(art);
        r.SortingOrder = SortDamage;
        r.Color = new Color(1f, 1f, 1f, 0f);
        view.AddComponent<Animator>().Controller = PlayerClips.DamageController();
        return view.AddComponent<scrPlayerDamage>();
    }

    /// <summary>
    /// Five hearts in the world along the top left, under the score. The view's corner and the canvas's scale are
    /// those of this device's screen, so the row sits under the score text at any screen shape.
    /// </summary>
    private static SceneObject BuildLifeIcons(GameScene scene, scrMain main, ArtLibrary art)
    {
        var holder = scene.CreateObject("LifePoint");
        var camera = main.m_MainCamera;
        var corner = camera.ViewportToWorld(new Vector3(0f, 1f, -camera.Transform.Position.Z));
        float unitsPerReference = main.m_CanvasMain.ScaleFactor * camera.VisibleSize.Y / Math.Max(1f, camera.PixelRect.Height);
        holder.Transform.Position = new Vector3(corner.X + LifeFirstReference.X * unitsPerReference, corner.Y - LifeFirstReference.Y * unitsPerReference, 0f);
        float size = LifeSizeReference * unitsPerReference;
        holder.Transform.LocalScale = new Vector3(size / PlayerArt.LifePicture.Width * PlayerArt.PixelsPerUnit, size / PlayerArt.LifePicture.Width * PlayerArt.PixelsPerUnit, 1f);
        var sprite = PlayerArt.Life(art);
        for (int i = 0; i < scrMain.m_StageInfo.PlayerHitPointMax; i++)
        {
            var life = ChildOrder.At(scene.CreateObject("Life_" + i, holder), i);
            life.Transform.Position = holder.Transform.Position + new Vector3(i * LifeStepReference * unitsPerReference, 0f, 0f);
            var r = life.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = SortLife;
        }
        return holder;
    }

    // ---- pools' templates ----

    private static SceneObject Holder(GameScene scene, string name) => scene.CreateObject(name);

    /// <summary>
    /// Three tracers, parked and live: "Bullet_A" for guns A and D, "Bullet_B" for the rifles, "Bullet_C" for the
    /// shotgun. Kinematic, simulated only in flight; a trigger one frame's move long trails the head.
    /// </summary>
    private static SceneObject BuildBullets(GameScene scene, ArtLibrary art, int layer)
    {
        var holder = Holder(scene, "Manage_Bullet");
        for (int k = 0; k < 3; k++)
        {
            var bullet = ChildOrder.At(scene.CreateObject(ObjectNames.PlayerBulletOf((char)('A' + k)), holder), k);
            bullet.Transform.Position = SceneLayout.ParkingPoint;
            bullet.Layer = layer;
            var body = bullet.AddComponent<RigidBody2D>();
            body.BodyType = BodyType2D.Kinematic;
            body.Simulated = false;
            var box = bullet.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(BulletColliderLength, BulletColliderWidth);
            // The bullet flies toward its own −x: the box covers the last frame's path behind the head.
            box.Offset = new Vector2(BulletColliderLength / 2f, 0f);
            box.IsTrigger = true;
            var r = bullet.AddComponent<SpriteRenderer>();
            r.Sprite = GunArt.Bullet(art, k);
            bullet.AddComponent<scrBullet>();
        }
        return holder;
    }

    /// <summary>Pistol brass, rifle brass, a red shotgun shell and a magnum case: small tumbling bodies on the piece layer.</summary>
    private static SceneObject BuildCartridges(GameScene scene, ArtLibrary art, int layer)
    {
        var holder = Holder(scene, "Manage_Cartridge");
        for (int k = 0; k < 4; k++)
        {
            var picture = GunArt.CartridgePicture(k);
            var c = ChildOrder.At(scene.CreateObject(ObjectNames.Cartridge + "_" + (char)('A' + k), holder), k);
            c.Transform.Position = SceneLayout.ParkingPoint;
            c.Layer = layer;
            PieceBody(c, CaseMass);
            var box = c.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(picture.Right - picture.Left, picture.Top - picture.Bottom) * 0.8f;
            box.Bounciness = 0.35f;
            box.Friction = 0.5f;
            HiddenPicture(c, GunArt.Cartridge(art, k));
            c.AddComponent<scrCartridge>();
        }
        return holder;
    }

    /// <summary>The magazines of guns A, B and E, the same pictures the guns carry, hidden until one drops.</summary>
    private static SceneObject BuildMagazines(GameScene scene, ArtLibrary art, int layer)
    {
        var holder = Holder(scene, "Manage_Magazine");
        for (int k = 0; k < PoseSampler.MagazineSlots.Length; k++)
        {
            int slot = PoseSampler.MagazineSlots[k];
            var picture = GunArt.MagazinePicture(slot);
            var m = ChildOrder.At(scene.CreateObject("Magazine_" + GunSlots.Letter(slot), holder), k);
            m.Transform.Position = SceneLayout.ParkingPoint;
            // The same size as the magazine the gun carries.
            m.Transform.LocalScale = new Vector3(GunScale, GunScale, 1f);
            m.Layer = layer;
            PieceBody(m, slot == 0 ? MagazineMass * 0.6f : MagazineMass);
            var box = m.AddComponent<BoxCollider2D>();
            float w = (picture.Right - picture.Left) * 0.8f, h = -picture.Bottom * 0.95f;
            box.Size = new Vector2(w, h);
            box.Offset = new Vector2((picture.Right + picture.Left) / 2f, -h / 2f);
            box.Bounciness = 0.2f;
            box.Friction = 0.6f;
            HiddenPicture(m, GunArt.Magazine(art, slot));
        }
        return holder;
    }

    /// <summary>A thrown-out piece's picture, over the street and hidden until the piece is thrown.</summary>
    private static void HiddenPicture(SceneObject piece, Sprite sprite)
    {
        var r = piece.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = SortDropped;
        r.Enabled = false;
    }

    /// <summary>A small falling body, parked and not simulated until it is thrown out.</summary>
    private static RigidBody2D PieceBody(SceneObject piece, float mass)
    {
        var body = piece.AddComponent<RigidBody2D>();
        body.Mass = mass;
        body.Simulated = false;
        // Thrown fast and thin: without it a hard push carries them through the floor in one step.
        body.ContinuousCollision = true;
        return body;
    }

    /// <summary>Three flash objects: the pistol's (A), the rifles' (B and E) and the big guns' (C and D).</summary>
    private static SceneObject BuildFlashes(GameScene scene, ArtLibrary art)
    {
        var holder = Holder(scene, "Manage_GunFlash");
        for (int k = 0; k < 3; k++)
        {
            var flash = ChildOrder.At(scene.CreateObject("GunFlash_" + (char)('A' + k), holder), k);
            flash.Transform.Position = SceneLayout.ParkingPoint;
            var r = flash.AddComponent<SpriteRenderer>();
            r.Sprite = GunArt.Flash(art, k, 1);
            r.SortingOrder = SortFlash;
            r.Enabled = false;
            flash.AddComponent<Animator>().Controller = PlayerClips.FlashController(k, GunArt.Flash(art, k, 1), GunArt.Flash(art, k, 2));
        }
        return holder;
    }

    // ---- walls ----

    /// <summary>
    /// The bullet wall along the right edge of the view, tall enough for both floors (a trigger: bullets fly on
    /// through it and spark), and the floor under the street that cases ring on (solid; its name must not start
    /// with "Floor", which enemies stand on).
    /// </summary>
    private static void BuildWalls(GameScene scene, scrMain main, Layers layers)
    {
        var camera = main.m_MainCamera;
        float right = camera.ViewportToWorld(new Vector3(1f, 0.5f, -camera.Transform.Position.Z)).X;
        var wall = scene.CreateObject("WallBullet");
        wall.Layer = layers.BulletWall;
        wall.Transform.Position = new Vector3(right - BulletWallInset + BulletWallWidth / 2f, (BulletWallBottom + BulletWallTop) / 2f, 0f);
        var trigger = wall.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(BulletWallWidth, BulletWallTop - BulletWallBottom);
        trigger.IsTrigger = true;
        wall.AddComponent<scrWallBulletCollider>();

        var floor = scene.CreateObject("WallCartridgeFloor");
        floor.Layer = layers.PieceFloor;
        floor.Transform.Position = new Vector3((PieceFloorSpan.X + PieceFloorSpan.Y) / 2f, PieceFloorTop - PieceFloorDepth / 2f, 0f);
        var solid = floor.AddComponent<BoxCollider2D>();
        solid.Size = new Vector2(PieceFloorSpan.Y - PieceFloorSpan.X, PieceFloorDepth);
        solid.Friction = 0.6f;
        floor.AddComponent<scrWallCollider>();
    }
}
