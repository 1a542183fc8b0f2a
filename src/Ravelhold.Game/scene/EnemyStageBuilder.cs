using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Scene;

/// <summary>The enemies' physics layers, by index.</summary>
internal readonly record struct EnemyLayers(int EnemyUp, int EnemyDown, int MoveCtlUp, int MoveCtlDown, int Floor, int EnemyWeapon, int EnemyStop);

/// <summary>What the enemy builder needs from the stage: the stage points, the two template holders and the layers.</summary>
internal readonly record struct EnemyStage(SceneObject StagePoint, SceneObject EnemyWeapons, SceneObject BulletHoles, EnemyLayers Layers);

/// <summary>
/// The ground the enemies walk on and what they leave about: the enemy layers and who meets whom, the two floors,
/// the stage-point object with its marker groups, the thrown-weapon and bullet-hole templates, and the score
/// pop-up manager with its template and pictures.
/// </summary>
internal static class EnemyStageBuilder
{
    // ---- physics layers ----
    public const string EnemyUpLayer = "Enemy_Up";
    public const string EnemyDownLayer = "Enemy_Down";
    public const string MoveCtlUpLayer = "MoveCtlUp";
    public const string MoveCtlDownLayer = "MoveCtlDown";
    public const string FloorLayer = "EnemyFloor";
    public const string EnemyWeaponLayer = "EnemyWeapon";
    public const string EnemyStopLayer = "EnemyStop";

    // ---- floors ----
    public const string LowerFloorName = ObjectNames.Floor + "_Down";
    public const string UpperFloorName = ObjectNames.Floor + "_Up";
    public const float LowerFloorTop = SceneLayout.LowerFloorY;
    public const float UpperFloorTop = SceneLayout.UpperFloorY;
    public const float LowerFloorLeft = -12f, LowerFloorRight = 16f;
    /// <summary>The street is solid ground: deep, so nothing dropped onto it can pass through.</summary>
    public const float LowerFloorDepth = 2f;
    /// <summary>The walkway's collider starts where its painted slab does.</summary>
    public const float UpperFloorLeft = StageLayout.UpperWalkwayLeftX, UpperFloorRight = 16f;
    /// <summary>The painted slab is about 0.34 thick; the collider is a little deeper so a falling body cannot skip it.</summary>
    public const float UpperFloorDepth = 0.4f;
    public const float FloorFriction = 0.6f;
    /// <summary>The floors' surface triggers: a strip from a little above the top down into the floor.</summary>
    public const string SurfaceSuffix = "_Surface";
    public const float SurfaceRise = 0.04f, SurfaceDepth = 0.12f;

    // ---- the player's side of the street ----
    /// <summary>
    /// An unseen wall that only the enemies' movement bodies meet, from the street up past the top of the view: a
    /// charge, a jump attack or a shove carries no enemy nearer the player than <see cref="EnemyNearestX"/>, where
    /// every zone still takes his shots (a zone behind the muzzle, from about x −7.1 on, would take none) and his
    /// blows still reach him. Thrown weapons, bullets and debris pass it.
    /// </summary>
    public const string EnemyStopName = "EnemyStopWall";
    /// <summary>The nearest an enemy's body centre comes to the player (at x −8).</summary>
    public const float EnemyNearestX = -6.7f;
    public const float EnemyStopWidth = 1f, EnemyStopBottom = LowerFloorTop, EnemyStopTop = 20f;
    /// <summary>
    /// An unseen stop at the walkway's open end, as tall as an enemy: one lane's upper walkers queue at the upper stop
    /// line, and the second's walk pushes the first along; this holds the first on the walkway (it lets jumpers by).
    /// </summary>
    public const string LedgeStopName = "EnemyLedgeStop";
    public const float LedgeStopWidth = 0.5f, LedgeStopHeight = 2f;

    // ---- the stage-point object ----
    public const string StagePointName = "Manage_StagePoint";
    /// <summary>The marker groups, at their children's indices.</summary>
    public static readonly string[] GroupNames = ["DecisionPoints", "DistancePoints", "SpawnPoints", "CarrierPoints", "ItemBoxPoints"];

    /// <summary>
    /// The five decision markers in child order: the upper stop line (upper walkers stop just short of the walkway's
    /// edge: let go of the walk they slide on about half a unit, and still stand on it), the melee line (street
    /// walkers let go of the walk here and slide on about 0.4 to x −6.4, or to the stop wall at −6.7, and strike from
    /// there: their blows reach the player's zones from x −6.1 on; the second of a queue, 0.8 behind the first,
    /// stands right of the line and walks on, so it does not swing at the air), the window divide,
    /// the floor marker (its y parts the floors: a body centre on the street is near 6.9, on the walkway near 9.9)
    /// and the throw limit (the street's throwing window runs from the divide to here).
    /// </summary>
    public static readonly (string Name, Vector3 At)[] DecisionPoints =
    [
        ("UpperStopLine", new(3.4f, UpperFloorTop, 0f)),
        ("MeleeLine", new(-6.0f, LowerFloorTop, 0f)),
        ("WindowDivide", new(0f, LowerFloorTop, 0f)),
        ("FloorMarker", new(-4f, 8.2f, 0f)),
        ("ThrowLimit", new(7.5f, LowerFloorTop, 0f)),
    ];

    /// <summary>At or left of the first the player's shots count as near; right of the second, far.</summary>
    public static readonly (string Name, Vector3 At)[] DistancePoints =
    [
        ("NearZoneEdge", new(-3f, LowerFloorTop, 0f)),
        ("FarZoneEdge", new(3f, LowerFloorTop, 0f)),
    ];

    /// <summary>Off screen to the right; the enemy's set-up takes only x and z and sets the height by floor.</summary>
    public static readonly float[] SpawnX = [10.6f, 11.4f, 12.2f, 13.0f, 13.8f];
    public const float SpawnY = 7f;

    /// <summary>The carrier's run lane across the street: its start off screen right, its left limit off screen left.</summary>
    public static readonly (string Name, Vector3 At)[] CarrierPoints =
    [
        ("CarrierStart", new(11f, LowerFloorTop + 0.9f, 0f)),
        ("CarrierLeftLimit", new(-11f, LowerFloorTop + 0.9f, 0f)),
    ];

    /// <summary>
    /// The item box: its drop point above the top of the view (the crate and its chute out of sight), right of the
    /// icon bar, so the crate comes into view in the gap between the bar and the stage text and in reach of the gun
    /// all the way down (nearer the player it would sit above the top of the aiming wedge); then its loss line under
    /// the bottom of the view, so a box nobody shot falls out of sight before it is lost; two more drop points either
    /// side of the first.
    /// </summary>
    public static readonly (string Name, Vector3 At)[] ItemBoxPoints =
    [
        ("DropPoint", new(5f, 14f, 0f)),
        ("LossLine", new(5f, -0.5f, 0f)),
        ("DropPoint_Left", new(3f, 14f, 0f)),
        ("DropPoint_Right", new(7f, 14f, 0f)),
    ];

    // ---- thrown weapons ----
    public const string EnemyWeaponHolderName = "Manage_EnemyWeapon";
    public static readonly string[] WeaponNames = [ObjectNames.EnemyWeapon + "_Axe", ObjectNames.EnemyWeapon + "_Sword", ObjectNames.EnemyWeapon + "_FireBall"];
    public static readonly int[] WeaponTypes = [(int)scrEnum.emWeaponType.Axe, (int)scrEnum.emWeaponType.Sword, (int)scrEnum.emWeaponType.FireBall];
    public const string WeaponFrameName = "Frame";
    /// <summary>
    /// The throw's (−0.6, 0.6) with its (0, 0.4) lift on this mass carries a weapon released where an upper walker
    /// stops (its hand about a unit ahead of it, near x 1.7 and y 10.2) down to the player's chest; from the street
    /// only throws near the window divide reach, the rest fall short and stick in the street.
    /// </summary>
    public const float WeaponMass = 0.121f;
    public const float WeaponRadius = 0.24f;
    /// <summary>In front of every enemy and of debris, under sparks (a weapon shot down sparks over itself) and the controls.</summary>
    public const int WeaponSortingOrder = 650;

    // ---- bullet holes ----
    public const string BulletHoleHolderName = "Manage_BulletHole";
    public static readonly string[] BulletHoleNames = ["BulletHole_Small", "BulletHole_Large"];
    /// <summary>A hole's parts, at their children's indices.</summary>
    public static readonly string[] BulletHoleChildNames = ["Hole", "Rim", "Spray"];

    // ---- score pop-ups ----
    public const string ScoreManagerName = "Manage_Score";
    public const string ScoreTemplateHolderName = "ScoreTemplates";
    public const string ScoreTemplateName = "ScorePopup";
    public const string ScoreViewChildName = "View";
    /// <summary>Over everything else in the street; under the on-screen controls.</summary>
    public const int ScoreSortingOrder = 850;

    public static ArtRequest[] Requests() => EnemyPropArt.Requests();

    public static EnemyStage Build(GameScene scene, scrMain main, ArtLibrary art)
    {
        art.DrawAll(Requests());
        var layers = DefineLayers(scene.Layers);
        BuildFloors(scene, layers);
        var points = BuildStagePoints(scene);
        main.m_Manage_StagePoint = points;
        var weapons = BuildWeapons(scene, art, layers);
        var holes = BuildBulletHoles(scene, art);
        BuildScore(scene, art);
        return new EnemyStage(points, weapons, holes, layers);
    }

    // ---- layers ----

    /// <summary>
    /// The enemy layers and who meets whom. Movement bodies meet the floors, the wall on the player's side and the
    /// bodies of their own lane, but only side by side (see EnemySpacing): an enemy resting on another's head would
    /// never see a floor and stay in its jump. The hit zones and attack points meet only the player's bullets and the
    /// player. Thrown weapons meet the floors, the player and the bullets. The floors meet
    /// the movement bodies, the thrown weapons and debris, which lands on the walkway as on the street.
    /// </summary>
    public static EnemyLayers DefineLayers(LayerTable table)
    {
        int debris = EffectsBuilder.DefineDebrisLayer(table);
        int player = table.Define(PlayerBuilder.PlayerLayer);
        int bullet = table.Define(PlayerBuilder.BulletLayer);
        int up = table.Define(EnemyUpLayer);
        int down = table.Define(EnemyDownLayer);
        int moveUp = table.Define(MoveCtlUpLayer);
        int moveDown = table.Define(MoveCtlDownLayer);
        int floor = table.Define(FloorLayer);
        int weapon = table.Define(EnemyWeaponLayer);
        int stop = table.Define(EnemyStopLayer);
        for (int other = 0; other < LayerTable.MaxLayers; other++)
        {
            table.SetCollides(moveUp, other, false);
            table.SetCollides(moveDown, other, false);
            table.SetCollides(stop, other, false);
            table.SetCollides(up, other, other == player || other == bullet);
            table.SetCollides(down, other, other == player || other == bullet);
            table.SetCollides(weapon, other, false);
            table.SetCollides(floor, other, false);
        }
        table.SetCollides(floor, moveUp, true);
        table.SetCollides(floor, moveDown, true);
        table.SetCollides(stop, moveUp, true);
        table.SetCollides(stop, moveDown, true);
        // One lane's bodies push one another sideways (EnemySpacing lets no other contact between them push).
        table.SetCollides(moveUp, moveUp, true);
        table.SetCollides(moveDown, moveDown, true);
        table.SetCollides(floor, weapon, true);
        table.SetCollides(floor, debris, true);
        table.SetCollides(weapon, player, true);
        table.SetCollides(weapon, bullet, true);
        return new EnemyLayers(up, down, moveUp, moveDown, floor, weapon, stop);
    }

    // ---- floors ----

    private static void BuildFloors(GameScene scene, EnemyLayers layers)
    {
        Floor(scene, LowerFloorName, layers.Floor, LowerFloorLeft, LowerFloorRight, LowerFloorTop, LowerFloorDepth);
        Floor(scene, UpperFloorName, layers.Floor, UpperFloorLeft, UpperFloorRight, UpperFloorTop, UpperFloorDepth);

        var wall = scene.CreateObject(EnemyStopName);
        wall.Layer = layers.EnemyStop;
        float face = EnemyNearestX - EnemyPuppet.MoveCtlSize.X / 2f;
        wall.Transform.Position = new Vector3(face - EnemyStopWidth / 2f, (EnemyStopBottom + EnemyStopTop) / 2f, 0f);
        var box = wall.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(EnemyStopWidth, EnemyStopTop - EnemyStopBottom);
        // Bodies that meet it in the air slide down it to the street.
        box.Friction = 0f;

        var ledge = scene.CreateObject(LedgeStopName);
        ledge.Layer = layers.EnemyStop;
        ledge.Transform.Position = new Vector3(UpperFloorLeft - LedgeStopWidth / 2f, UpperFloorTop + LedgeStopHeight / 2f, 0f);
        var stop = ledge.AddComponent<BoxCollider2D>();
        stop.Size = new Vector2(LedgeStopWidth, LedgeStopHeight);
        stop.Friction = 0f;
        stop.ContactFilter = ledge.AddComponent<EnemyLedgeStop>();
    }

    private static void Floor(GameScene scene, string name, int layer, float left, float right, float top, float depth)
    {
        var floor = scene.CreateObject(name);
        floor.Layer = layer;
        floor.Transform.Position = new Vector3((left + right) / 2f, top - depth / 2f, 0f);
        var box = floor.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(right - left, depth);
        box.Friction = FloorFriction;

        // A thin trigger along the top: any thrown weapon that reaches the floor stops in it, the fireball too,
        // which the solid contact alone would let slide along the street until its flight ran out.
        var surface = scene.CreateObject(name + SurfaceSuffix, floor);
        surface.Layer = layer;
        surface.Transform.Position = new Vector3((left + right) / 2f, top + SurfaceRise - SurfaceDepth / 2f, 0f);
        var strip = surface.AddComponent<BoxCollider2D>();
        strip.Size = new Vector2(right - left, SurfaceDepth);
        strip.IsTrigger = true;
    }

    // ---- stage points ----

    private static SceneObject BuildStagePoints(GameScene scene)
    {
        var root = scene.CreateObject(StagePointName);
        Group(scene, root, StagePointChildren.Decision, DecisionPoints);
        Group(scene, root, StagePointChildren.Distance, DistancePoints);
        var spawns = new (string, Vector3)[SpawnX.Length];
        for (int i = 0; i < spawns.Length; i++) spawns[i] = ("SpawnPoint_" + i, new Vector3(SpawnX[i], SpawnY, 0f));
        Group(scene, root, StagePointChildren.Spawn, spawns);
        Group(scene, root, StagePointChildren.Carrier, CarrierPoints);
        Group(scene, root, StagePointChildren.ItemBox, ItemBoxPoints);
        return root;
    }

    /// <summary>A marker group at its index; its markers in their table's order, which is their index.</summary>
    private static void Group(GameScene scene, SceneObject root, int index, (string Name, Vector3 At)[] markers)
    {
        var group = ChildOrder.At(scene.CreateObject(GroupNames[index], root), index);
        foreach (var (markerName, at) in markers) scene.CreateObject(markerName, group).Transform.Position = at;
    }

    // ---- thrown weapons ----

    /// <summary>
    /// The three weapon templates under an inactive holder, so only the enemies' copies run. Each is a small dynamic
    /// body that never turns (its picture on child 0 spins instead), swept so it cannot skip the walkway, parked and
    /// frozen until thrown. One solid circle does for everything: the platform reports the floors to it as solid
    /// contacts and the player's zones and bullets as trigger contacts.
    /// </summary>
    private static SceneObject BuildWeapons(GameScene scene, ArtLibrary art, EnemyLayers layers)
    {
        var holder = scene.CreateObject(EnemyWeaponHolderName);
        holder.SetActive(false);
        for (int k = 0; k < WeaponNames.Length; k++)
        {
            var weapon = scene.CreateObject(WeaponNames[k], holder);
            weapon.Transform.Position = SceneLayout.ParkingPoint;
            weapon.Layer = layers.EnemyWeapon;
            var body = weapon.AddComponent<RigidBody2D>();
            body.Mass = WeaponMass;
            body.Constraints = BodyConstraints2D.FreezeAll;
            body.ContinuousCollision = true;
            var circle = weapon.AddComponent<CircleCollider2D>();
            circle.Radius = WeaponRadius;
            circle.Friction = 0.8f;

            var frame = ChildOrder.At(scene.CreateObject(WeaponFrameName, weapon), EnemyWeaponChildren.Frame);
            frame.Layer = layers.EnemyWeapon;
            var picture = frame.AddComponent<SpriteRenderer>();
            picture.Sprite = EnemyPropArt.Weapon(art, k);
            picture.SortingOrder = WeaponSortingOrder;
            if (k == 2) AddEmbers(frame, art);
            weapon.AddComponent<scrEnemyWeapon>().m_WeaponType = WeaponTypes[k];
        }
        return holder;
    }

    /// <summary>The fireball's trail: embers shed along its path that float up a little, cool and fade.</summary>
    private static void AddEmbers(SceneObject frame, ArtLibrary art)
    {
        var ps = frame.AddComponent<ParticleSystem>();
        ps.Sprite = EnemyPropArt.Ember(art);
        ps.MaxParticles = 64;
        ps.PlayOnStart = false;
        ps.Loop = true;
        ps.Duration = 1f;
        ps.EmissionRate = 70f;
        ps.Direction = 90f;
        ps.SpreadAngle = 360f;
        ps.StartSpeed = new FloatRange(0.1f, 0.6f);
        ps.StartLifetime = new FloatRange(0.25f, 0.55f);
        ps.StartSize = new FloatRange(0.14f, 0.3f);
        ps.EndSizeFactor = 0.25f;
        ps.GravityScale = -0.08f;
        ps.ShapeRadius = 0.12f;
        ps.StartColor = new Color(1f, 0.85f, 0.45f, 1f);
        ps.EndColor = new Color(0.7f, 0.12f, 0.04f, 0f);
        ps.SimulateInWorldSpace = true;
        ps.SortingOrder = WeaponSortingOrder - 1;
    }

    // ---- bullet holes ----

    /// <summary>
    /// The small (guns A, B and E) and large (guns C and D) hole templates under an inactive holder. Each has the
    /// hole, its torn rim and a spray of flecks as children 0 to 2; the hit code sets their draw orders against the
    /// part they sit on, and plays the spray. The first state hides both pictures.
    /// </summary>
    private static SceneObject BuildBulletHoles(GameScene scene, ArtLibrary art)
    {
        var holder = scene.CreateObject(BulletHoleHolderName);
        holder.SetActive(false);
        for (int size = 0; size < BulletHoleNames.Length; size++)
        {
            var hole = ChildOrder.At(scene.CreateObject(BulletHoleNames[size], holder), size == 0 ? BulletHoleChildren.Small : BulletHoleChildren.Large);
            hole.Transform.Position = SceneLayout.ParkingPoint;
            SceneObject Part(int index) => ChildOrder.At(scene.CreateObject(BulletHoleChildNames[index], hole), index);
            var pit = Part(BulletHoleChildren.Hole).AddComponent<SpriteRenderer>();
            pit.Sprite = EnemyPropArt.Hole(art, size);
            pit.Enabled = false;
            var rim = Part(BulletHoleChildren.Rim).AddComponent<SpriteRenderer>();
            rim.Sprite = EnemyPropArt.Rim(art, size);
            rim.Enabled = false;
            AddSpray(Part(BulletHoleChildren.Spray), art, size);
            hole.AddComponent<Animator>().Controller = EnemyPropClips.BulletHoleController(size);
        }
        return holder;
    }

    /// <summary>A short puff of dark flecks and dust thrown back toward the shooter.</summary>
    private static void AddSpray(SceneObject obj, ArtLibrary art, int size)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Sprite = EnemyPropArt.Fleck(art);
        int count = size == 0 ? 7 : 12;
        ps.MaxParticles = count * 2;
        ps.PlayOnStart = false;
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        ps.AddBurst(0f, count);
        ps.Direction = 170f;
        ps.SpreadAngle = 110f;
        ps.StartSpeed = size == 0 ? new FloatRange(0.8f, 2.2f) : new FloatRange(1.2f, 3.2f);
        ps.StartLifetime = new FloatRange(0.15f, 0.35f);
        ps.StartSize = size == 0 ? new FloatRange(0.04f, 0.09f) : new FloatRange(0.06f, 0.13f);
        ps.EndSizeFactor = 0.5f;
        ps.GravityScale = 0.9f;
        ps.StartColor = new Color(0.35f, 0.08f, 0.1f, 1f);
        ps.EndColor = new Color(0.25f, 0.2f, 0.22f, 0f);
        ps.SimulateInWorldSpace = true;
    }

    // ---- score pop-ups ----

    /// <summary>
    /// The pop-up manager and its template. The template waits under an inactive holder; the manager's start makes
    /// the pool from it. The picture the manager chooses goes on the pop-up's own renderer, which is never drawn;
    /// the shown copy is on child "View", which the clip can pop, raise and fade without moving the pop-up from
    /// where it was placed (clip tracks set positions outright).
    /// </summary>
    private static SceneObject BuildScore(GameScene scene, ArtLibrary art)
    {
        var manager = scene.CreateObject(ScoreManagerName);
        var holder = scene.CreateObject(ScoreTemplateHolderName);
        holder.SetActive(false);

        var popup = scene.CreateObject(ScoreTemplateName, holder);
        popup.Transform.Position = SceneLayout.ParkingPoint;
        var chosen = popup.AddComponent<SpriteRenderer>();
        chosen.Sprite = EnemyPropArt.Score(art, scrManage_Score.ScoreType100);
        chosen.Enabled = false;
        var view = ChildOrder.At(scene.CreateObject(ScoreViewChildName, popup), ScorePictureRelay.ShownChild).AddComponent<SpriteRenderer>();
        view.Sprite = chosen.Sprite;
        view.SortingOrder = ScoreSortingOrder;
        view.Color = new Color(1f, 1f, 1f, 0f);
        popup.AddComponent<ScorePictureRelay>();
        popup.AddComponent<Animator>().Controller = EnemyPropClips.ScoreController();

        var pool = manager.AddComponent<scrManage_Score>();
        pool.m_spScore_1 = EnemyPropArt.Score(art, scrManage_Score.ScoreType500);
        pool.m_spScore_2 = EnemyPropArt.Score(art, scrManage_Score.ScoreType300);
        pool.m_spScore_3 = EnemyPropArt.Score(art, scrManage_Score.ScoreType100);
        pool.m_scrScroe = popup.AddComponent<scrScore>();
        return manager;
    }
}
