/*
 * Builds in code the scene that enemy tests run in, copies enemies out of it and steps its frames.
 * The constructor defines layers first, then floors, stage markers, the weapon and hole holders,
 * the looks and one animator controller; the enemy templates come last because they hold
 * references to most of the others. Place copies a template and initialises the copy, and Run or
 * RunUntil then advances the world. The constructor that takes only a seed also resets the static
 * game state and makes the frame runner; the one that takes a scene does neither, so its caller
 * must do both.
 */
using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>
/// The smallest world an enemy runs in: the enemy layers with their matrix, the two floors, the stage-point object
/// with its markers, the thrown-weapon and bullet-hole holders, and an inactive template of each kind wired to every
/// field of scrEnemy. Its clips put their marks at the frames named below. Works in a scene of its own or inside
/// another fixture's scene (then it also hands the templates to the driver). The floors and the markers are where the
/// stage builder puts them; the stage's unseen stops for the enemies' bodies are left out.
/// </summary>
internal sealed class EnemyRig
{
    // The stage's markers, read off the stage builder's tables.
    public static readonly float UpperStopX = Decision(0).X, MeleeLineX = Decision(1).X, WindowDivideX = Decision(2).X,
        FloorMarkerX = Decision(3).X, FloorMarkerY = Decision(3).Y, ThrowLimitX = Decision(4).X;
    /// <summary>
    /// Index 0 is the near zone and index 1 the far one. Only X is kept, since these serve as
    /// vertical lines across the stage.
    /// </summary>
    public static readonly float NearZoneX = EnemyStageBuilder.DistancePoints[0].At.X, FarZoneX = EnemyStageBuilder.DistancePoints[1].At.X;
    public static IReadOnlyList<float> SpawnX => EnemyStageBuilder.SpawnX;

    /// <summary>
    /// Looks a marker up by its place in the table, so the table's order is what gives the fields
    /// above their meaning: 0 is the upper stop, 1 the melee line, 2 the window divide, 3 the floor
    /// marker and 4 the throw limit. Reordering the table would shift them without a compile error.
    /// </summary>
    private static Vector3 Decision(int i) => EnemyStageBuilder.DecisionPoints[i].At;

    // Clip marks, in frames from the clip's start.
    public const int Walk1Mark = 4, Walk1Frames = 6;
    /// <summary>
    /// In these clips the last mark comes two frames before the end, as here with 18 of 20, so it
    /// is reached before the clip runs out or loops. Keep a mark below its frame count when
    /// changing either number.
    /// </summary>
    public const int Walk2Mark = 18, Walk2Frames = 20;
    public const int Walk3Mark = 4, Walk3Frames = 6;
    public const int JumpTakeOffMark = 2, JumpEndMark = 20, JumpFrames = 22;
    public const int LandingMark = 6, LandingFrames = 8;
    public const int BlowAwayMark = 30, BlowAwayFrames = 32;
    public const int StandUpMark = 20, StandUpFrames = 22;
    /// <summary>
    /// The release at frame 10 is sent as event value 2 and the end at frame 20 as value 1, so the
    /// values do not follow the order in time. The blow below works the same way.
    /// </summary>
    public const int ThrowReleaseMark = 10, ThrowEndMark = 20, ThrowFrames = 22;
    public const int BlowOnMark = 8, BlowEndMark = 16, BlowFrames = 18;
    public const int ChargeStartMark = 6, ChargeStartFrames = 8;
    public const int RunOnMark = 2, RunMark = 12, RunFrames = 14;
    public const int FinishEndMark = 6, FinishOffMark = 8, FinishFrames = 10;
    public const int LeapOffMark = 1, LeapMark = 4, LeapEndMark = 24, LeapFrames = 26;
    public const int LandingBlowOnMark = 4, LandingBlowEndMark = 12, LandingBlowFrames = 14;
    public const int HitFreeMark = 8, HitEndMark = 16, HitFrames = 18;
    public const int HeadHitFreeMark = 6, HeadHitEndMark = 12, HeadHitFrames = 14;
    public const int DeathMark = 40, DeathFrames = 42;

    // Sorting orders as the template has them, before the lane's offset.
    public const int BodyOrder = 10, HeadOrder = 12, MaskOrder = 14;

    public readonly GameScene Scene;
    /// <summary>
    /// Set only by the constructor that makes its own scene. Run depends on it, so in a shared
    /// scene the owner of that scene has to step the frames.
    /// </summary>
    public readonly FrameRunner? Runner;
    public readonly SceneObject StagePoint, EnemyWeapons, BulletHoles, FloorDown, FloorUp;
    /// <summary>
    /// Indexed by enemy kind: 0 is Enemy_A, 1 is Enemy_B and 2 is Enemy_C. They stay inactive
    /// except while Place copies one.
    /// </summary>
    public readonly SceneObject[] Templates = new SceneObject[3];
    /// <summary>
    /// In both arrays index 0 is the body's mesh and index 1 the head's, the same order as the
    /// enemy's list of mesh instances.
    /// </summary>
    public readonly SpriteMesh[] PlainLook = new SpriteMesh[2], StrongLook = new SpriteMesh[2];

    /// <summary>A world of its own, with the game state reset and a seeded random source.</summary>
    public EnemyRig(ulong seed = 5) : this(NewScene(seed), null)
    {
        // The chained constructor has already filled Scene at this point, so the runner gets the
        // finished world.
        Runner = new FrameRunner(Scene);
    }

    private static GameScene NewScene(ulong seed)
    {
        // This method runs as an argument of the constructor chain, so the static state is reset
        // before the first scene object exists. Values that a test sets in that state must
        // therefore be set after the rig is made.
        GameStatics.ResetAll();
        return new GameScene(new PlatformServices(seed));
    }

    /// <summary>Adds the enemy world to <paramref name="scene"/>; with a driver, its templates become the driver's.</summary>
    public EnemyRig(GameScene scene, scrMain? main)
    {
        Scene = scene;
        var layers = scene.Layers;
        string[] names = [EnemyStageBuilder.EnemyUpLayer, EnemyStageBuilder.EnemyDownLayer, EnemyStageBuilder.MoveCtlUpLayer,
            EnemyStageBuilder.MoveCtlDownLayer, EnemyStageBuilder.FloorLayer, EnemyStageBuilder.EnemyWeaponLayer];
        // The names must be defined before the collision matrix below looks up their indices.
        foreach (var n in names) layers.Define(n);
        // The movement bodies meet only the floors.
        for (int i = 0; i < LayerTable.MaxLayers; i++)
        {
            // Clears the pair with all layers, the movement layers themselves included, so two
            // enemies' movement bodies pass through each other. The floor pairs are switched on
            // after the loop; done earlier, the loop would clear them again.
            layers.SetCollides(layers.IndexOf(EnemyStageBuilder.MoveCtlUpLayer), i, false);
            layers.SetCollides(layers.IndexOf(EnemyStageBuilder.MoveCtlDownLayer), i, false);
        }
        layers.SetCollides(EnemyStageBuilder.MoveCtlUpLayer, EnemyStageBuilder.FloorLayer, true);
        layers.SetCollides(EnemyStageBuilder.MoveCtlDownLayer, EnemyStageBuilder.FloorLayer, true);

        FloorDown = Floor(EnemyStageBuilder.LowerFloorName, EnemyStageBuilder.LowerFloorLeft, EnemyStageBuilder.LowerFloorRight,
            EnemyStageBuilder.LowerFloorTop, EnemyStageBuilder.LowerFloorDepth);
        FloorUp = Floor(EnemyStageBuilder.UpperFloorName, EnemyStageBuilder.UpperFloorLeft, EnemyStageBuilder.UpperFloorRight,
            EnemyStageBuilder.UpperFloorTop, EnemyStageBuilder.UpperFloorDepth);

        StagePoint = StagePoints(scene);

        // Child order matters: children 0, 1 and 2 carry weapon types 5, 6 and 7, and the set-up
        // tests take child 2 as the template behind a kind 2 enemy's weapon.
        EnemyWeapons = scene.CreateObject("Manage_EnemyWeapon");
        WeaponTemplate("WeaponFrame_Axe", 5);
        WeaponTemplate("WeaponFrame_Sword", 6);
        WeaponTemplate("WeaponFrame_FireBall", 7);

        BulletHoles = scene.CreateObject("Manage_BulletHole");
        HoleTemplate("BulletHole_A");
        HoleTemplate("BulletHole_C");

        for (int i = 0; i < 2; i++)
        {
            // Plain and strong looks are separate meshes with separate textures, so a test can
            // tell from the mesh alone which look an enemy wears.
            PlainLook[i] = SpriteMesh.Of(new Sprite($"plain {i}", new Texture($"plain {i}", 4, 4), 4f));
            StrongLook[i] = SpriteMesh.Of(new Sprite($"strong {i}", new Texture($"strong {i}", 4, 4), 4f));
        }
        // One controller serves the three kinds. The templates are built after it because
        // EnemyTemplate also reads the looks, both holders and the stage-point object, which must
        // be filled by then.
        var controller = Controller();
        string[] kinds = ["Enemy_A", "Enemy_B", "Enemy_C"];
        for (int k = 0; k < 3; k++) Templates[k] = EnemyTemplate(kinds[k], controller);

        // Without a driver the templates are reached only through this rig.
        if (main != null) (main.m_Enemy_A, main.m_Enemy_B, main.m_Enemy_C) = (Templates[0], Templates[1], Templates[2]);
    }

    private SceneObject Floor(string name, float left, float right, float top, float depth)
    {
        var o = Scene.CreateObject(name);
        o.LayerName = EnemyStageBuilder.FloorLayer;
        // The position is the centre of the box, so the walking surface ends up at top. With left
        // 0, right 10, top 2 and depth 1 the centre is (5, 1.5) and the box spans heights 1 to 2.
        o.Transform.Position = new Vector3((left + right) / 2f, top - depth / 2f, 0f);
        o.AddComponent<RigidBody2D>().BodyType = BodyType2D.Static;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(right - left, depth);
        return o;
    }

    /// <summary>
    /// The stage-point object as the stage lays it out: its five marker groups in child order, each marker where the
    /// stage builder's tables put it (the enemies read them by child index).
    /// </summary>
    public static SceneObject StagePoints(GameScene scene, string name = EnemyStageBuilder.StagePointName)
    {
        var root = scene.CreateObject(name);
        // The spawn table holds only X values, so they are paired here with a name and the common
        // SpawnY to give them the same shape as the other groups.
        var spawns = new (string Name, Vector3 At)[EnemyStageBuilder.SpawnX.Length];
        for (int i = 0; i < spawns.Length; i++) spawns[i] = ($"SpawnPoint_{i}", new Vector3(EnemyStageBuilder.SpawnX[i], EnemyStageBuilder.SpawnY, 0f));
        // This order must match GroupNames, because one index picks both the name and the markers.
        // It also becomes the child order under the root, which is how the enemies find a group.
        var groups = new[] { EnemyStageBuilder.DecisionPoints, EnemyStageBuilder.DistancePoints, spawns, EnemyStageBuilder.CarrierPoints, EnemyStageBuilder.ItemBoxPoints };
        for (int g = 0; g < groups.Length; g++)
        {
            var group = scene.CreateObject(EnemyStageBuilder.GroupNames[g], root);
            foreach (var (marker, at) in groups[g]) scene.CreateObject(marker, group).Transform.Position = at;
        }
        return root;
    }

    private void WeaponTemplate(string name, int type)
    {
        var o = Scene.CreateObject(name, EnemyWeapons);
        o.Transform.Position = SceneLayout.ParkingPoint;
        o.LayerName = "EnemyWeapon";
        var body = o.AddComponent<RigidBody2D>();
        body.Mass = 0.1f;
        // Freezing position and rotation keeps the template's body at the parking point instead of
        // letting it fall.
        body.Constraints = BodyConstraints2D.FreezeAll;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
        o.AddComponent<scrEnemyWeapon>().m_WeaponType = type;
        var frame = Scene.CreateObject("Frame", o);
        frame.AddComponent<SpriteRenderer>();
        // Only the fireball, type 7, has particles, so code that handles weapons also meets frames
        // without a particle system.
        if (type == 7) frame.AddComponent<ParticleSystem>();
    }

    private void HoleTemplate(string name)
    {
        var o = Scene.CreateObject(name, BulletHoles);
        o.Transform.Position = SceneLayout.ParkingPoint;
        // The default state loops, so a resting hole can stay in it indefinitely, while the hit
        // state plays once for 0.3 seconds.
        o.AddComponent<Animator>().Controller = new AnimatorController(name)
            .AddState("BulletHole_Default", new AnimationClip($"{name}_Default", 0.1f, loop: true))
            .AddState("BulletHole_Hit", new AnimationClip($"{name}_Hit", 0.3f));
        // Created first so that it is child 0; the fade test reads its sprite renderer by that
        // index.
        Scene.CreateObject("Hole", o).AddComponent<SpriteRenderer>();
        Scene.CreateObject("Rim", o).AddComponent<SpriteRenderer>();
        Scene.CreateObject("Spray", o).AddComponent<ParticleSystem>();
    }

    private static AnimationClip Clip(string name, int frames, bool loop, params (string Method, int Value, int Frame)[] marks)
    {
        // Length and marks go through the same FrameTime conversion, so they stay aligned. Walk1,
        // for example, lasts FrameTime(6) and calls AnimeEvent_Walk with value 1 at FrameTime(4).
        var clip = new AnimationClip(name, AnimationClip.FrameTime(frames), loop);
        foreach (var (method, value, frame) in marks) clip.AddEvent(AnimationClip.FrameTime(frame), method, value);
        return clip;
    }

    private static AnimatorController Controller()
    {
        // Handlers are named by strings, which the compiler does not check, so spellings such as
        // AnimeEvent_HIt must be kept exactly. The integer tells one handler which mark was
        // reached. Walk2 and Run loop and so raise their marks again on each pass; the other
        // marked clips play once.
        var c = new AnimatorController("Enemy");
        var body = c.AddLayer("Body");
        body.AddState("Enemy_Default", new AnimationClip("Default", 1f, loop: true))
            .AddState("Enemy_Walk1", Clip("Walk1", Walk1Frames, false, ("AnimeEvent_Walk", 1, Walk1Mark)))
            .AddState("Enemy_Walk2", Clip("Walk2", Walk2Frames, true, ("AnimeEvent_Walk", 11, Walk2Mark)))
            .AddState("Enemy_Walk3", Clip("Walk3", Walk3Frames, false, ("AnimeEvent_Walk", 21, Walk3Mark)))
            .AddState("Enemy_Jump", Clip("Jump", JumpFrames, false, ("AnimeEvent_Jump", 1, JumpTakeOffMark), ("AnimeEvent_Jump", 2, JumpEndMark)))
            .AddState("Enemy_JumpLanding", Clip("JumpLanding", LandingFrames, false, ("AnimeEvent_JumpLanding", 1, LandingMark)))
            .AddState("Enemy_BlowAway_A", Clip("BlowAway", BlowAwayFrames, false, ("AnimeEvent_BlowAway_A", 1, BlowAwayMark)))
            .AddState("Enemy_StandUp", Clip("StandUp", StandUpFrames, false, ("AnimeEvent_StandUp", 1, StandUpMark)))
            .AddState("Enemy_Attack_A", Clip("Throw", ThrowFrames, false, ("AnimeEvent_Attack_A", 2, ThrowReleaseMark), ("AnimeEvent_Attack_A", 1, ThrowEndMark)))
            .AddState("Enemy_Attack_B", Clip("Blow", BlowFrames, false, ("AnimeEvent_Attack_B", 2, BlowOnMark), ("AnimeEvent_Attack_B", 1, BlowEndMark)))
            .AddState("Enemy_Attack_C1", Clip("ChargeStart", ChargeStartFrames, false, ("AnimeEvent_Attack_C", 1, ChargeStartMark)))
            .AddState("Enemy_Attack_C2", Clip("Run", RunFrames, true, ("AnimeEvent_Attack_C", 20, RunOnMark), ("AnimeEvent_Attack_C", 11, RunMark)))
            .AddState("Enemy_Attack_C3", Clip("Finish", FinishFrames, false, ("AnimeEvent_Attack_C", 21, FinishEndMark), ("AnimeEvent_Attack_C", 22, FinishOffMark)))
            .AddState("Enemy_Attack_D1", Clip("Leap", LeapFrames, false, ("AnimeEvent_Attack_D", 0, LeapOffMark), ("AnimeEvent_Attack_D", 1, LeapMark), ("AnimeEvent_Attack_D", 2, LeapEndMark)))
            .AddState("Enemy_Attack_D2", Clip("LandingBlow", LandingBlowFrames, false, ("AnimeEvent_Attack_D", 10, LandingBlowOnMark), ("AnimeEvent_Attack_D", 11, LandingBlowEndMark)));
        foreach (var letter in new[] { "A", "B", "C", "D", "E" })
            body.AddState($"Enemy_Hit_{letter}", Clip($"Hit_{letter}", HitFrames, false, ("AnimeEvent_HIt", 1, HitFreeMark), ("AnimeEvent_HIt", 2, HitEndMark)));
        // The game's kinds each call their own death handler; one clip calling all three serves every kind here.
        body.AddState("Enemy_Death", Clip("Death", DeathFrames, false, ("AnimeEvent_Death_A", 1, DeathMark), ("AnimeEvent_Death_B", 1, DeathMark), ("AnimeEvent_Death_C", 1, DeathMark)));
        var head = c.AddLayer("Head");
        // Idle has no clip and therefore raises no events; on this layer they come from
        // Enemy_HeadHit alone.
        head.AddState("Idle", null);
        head.AddState("Enemy_HeadHit", Clip("HeadHit", HeadHitFrames, false, ("AnimeEvent_HeadHIt", 1, HeadHitFreeMark), ("AnimeEvent_HeadHIt", 2, HeadHitEndMark)));
        return c;
    }

    private SceneObject EnemyTemplate(string name, AnimatorController controller)
    {
        var root = Scene.CreateObject(name);
        root.Transform.Position = new Vector3(20f, 7f, 0f);
        // The puppet must be the root's first child, because Place finds the scrEnemy component
        // through GetChild(0). The movement body is added later for that reason.
        var puppet = Scene.CreateObject("Puppet", root);
        var e = puppet.AddComponent<scrEnemy>();
        e.m_Root = root;
        e.m_acEnemy = puppet.AddComponent<Animator>();
        e.m_acEnemy.Controller = controller;

        // Makes one drawn part under the puppet, starting in the plain look. The look index must
        // agree with the part's position in the two lists below, where entry 0 is the body and
        // entry 1 the head.
        SpriteMeshInstance Mesh(string n, int order, int look)
        {
            var m = Scene.CreateObject(n, puppet).AddComponent<SpriteMeshInstance>();
            m.SortingOrder = order;
            m.SpriteMesh = PlainLook[look];
            return m;
        }
        e.m_SpriteBody = Mesh("Body", BodyOrder, 0);
        e.m_SpriteHead = Mesh("Head", HeadOrder, 1);
        e.m_lstSpriteMeshInstance = [e.m_SpriteBody, e.m_SpriteHead];
        e.m_lstSpriteMesh_StrongType = [StrongLook[0], StrongLook[1]];

        // Hanging the mask on the head makes it follow the head, and as an object of its own it
        // can be switched off without hiding the head.
        e.m_Mask = Scene.CreateObject("Mask", e.m_SpriteHead.SceneObject);
        var maskPicture = e.m_Mask.AddComponent<SpriteRenderer>();
        maskPicture.SortingOrder = MaskOrder;
        e.m_lstSpriteRenderer = [maskPicture];

        // Makes one trigger box for bullet hits. The boxes are 0.5 high and their centres 0.5
        // apart, so they meet without gap or overlap: A1 covers 0.15 to 0.65, A2 up to 1.15, A3 up
        // to 1.65 and A4 up to 2.15. Parent type 0 marks the body zones and 1 the head zone.
        scrBulletCollider Zone(string n, SceneObject parent, float y, int parentType)
        {
            var z = Scene.CreateObject(n, parent);
            z.Transform.LocalPosition = new Vector3(0, y, 0);
            var box = z.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.6f, 0.5f);
            box.IsTrigger = true;
            Scene.CreateObject("HoleFrame", z);
            var zone = z.AddComponent<scrBulletCollider>();
            zone.m_ParentObjectType = parentType;
            return zone;
        }
        e.m_scrBody_A1 = Zone("A1", e.m_SpriteBody.SceneObject, 0.4f, 0);
        e.m_scrBody_A2 = Zone("A2", e.m_SpriteBody.SceneObject, 0.9f, 0);
        e.m_scrBody_A3 = Zone("A3", e.m_SpriteBody.SceneObject, 1.4f, 0);
        e.m_scrBody_A4 = Zone("A4", e.m_SpriteHead.SceneObject, 1.9f, 1);

        e.m_WeaponSetFrame_A = Scene.CreateObject("WeaponSetFrame_A", puppet);
        e.m_WeaponSetFrame_A.Transform.LocalPosition = new Vector3(-0.3f, 1.6f, 0f);

        var attack = Scene.CreateObject("AttackPoint_" + name, puppet);
        attack.Transform.LocalPosition = new Vector3(-0.7f, 1.0f, 0f);
        var attackBody = attack.AddComponent<RigidBody2D>();
        attackBody.BodyType = BodyType2D.Kinematic;
        // The attack body starts outside the physics simulation, so its trigger touches nothing
        // until Simulated is turned on.
        attackBody.Simulated = false;
        var attackBox = attack.AddComponent<BoxCollider2D>();
        attackBox.Size = new Vector2(0.5f, 0.5f);
        attackBox.IsTrigger = true;
        e.m_scrAttackPoint = attack.AddComponent<scrAttackPoint_Enemy>();

        // The movement body is a sibling of the puppet, not its child. Its box is 1.8 high and
        // centred at 0.9, so the lower edge lies at the root's origin, and Foot at -0.9 marks that
        // same height.
        var move = Scene.CreateObject("MoveCtl", root);
        move.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var rb = move.AddComponent<RigidBody2D>();
        rb.Mass = 0.2f;
        // Rotation is frozen so that the box stays upright while it moves and lands.
        rb.Constraints = BodyConstraints2D.FreezeRotation;
        var moveBox = move.AddComponent<BoxCollider2D>();
        moveBox.Size = new Vector2(0.8f, 1.8f);
        moveBox.Friction = 0.2f;
        move.AddComponent<scrMoveCtlCollider>();
        Scene.CreateObject("Foot", move).Transform.LocalPosition = new Vector3(0f, -0.9f, 0f);
        e.m_MoveCtl = move;

        e.m_Manage_EnemyWeapon = EnemyWeapons;
        e.m_Manage_BulletHole = BulletHoles;
        e.m_Manage_StagePoint = StagePoint;
        // Switched off last, so the template itself takes no part in the frames and only its
        // copies do.
        root.SetActive(false);
        return root;
    }

    /// <summary>A copy of kind <paramref name="kind"/>'s template set up as stage set-up does it, at stage <see cref="StageLevel"/>.</summary>
    public scrEnemy Place(int kind = 0, int index = 0, int strength = 0, int floor = 1, int upDown = 0)
    {
        // The template is active only while it is being copied. InitData follows at once, before a
        // frame can run on an enemy without its data. The kind must be 0 to 2, as it indexes
        // Templates; floor 2 is the higher one, and upDown 0 or 1 selects the lane's layers.
        var template = Templates[kind];
        template.SetActive(true);
        var copy = Scene.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        template.SetActive(false);
        var enemy = copy.GetChild(0).GetComponent<scrEnemy>()!;
        enemy.InitData(index, kind, strength, floor, upDown);
        return enemy;
    }

    public void Run(int frames)
    {
        // Each frame gets an empty input record, so the enemies act without a player pressing
        // anything.
        for (int i = 0; i < frames; i++) Runner!.RunFrame(new InputFrame());
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it never did within <paramref name="limit"/>.</summary>
    public bool RunUntil(Func<bool> done, int limit = 2000)
    {
        // The condition is tested before each frame and once more after the last. A condition that
        // already holds costs no frame, one met by the final frame still counts, and a limit of 0
        // only tests it.
        for (int i = 0; i < limit; i++)
        {
            if (done()) return true;
            Run(1);
        }
        return done();
    }
}
