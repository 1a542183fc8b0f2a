/*
 * Builds a player by hand in a test scene and hands its objects to the two components that address
 * them, `scrPlayer` and `scrMain`. The constructor works from parents to children: the player, its
 * rotation frames, the gun parts hung under frame A, the pooled templates, the hit zones and the
 * damage view. Small private helpers make one template each, and `PlayerController` supplies the
 * animation states through `Clip`, which places event marks by frame number. Tests read the frame
 * constants to know when a mark is due, and reach the finished parts through the readonly fields.
 */
using System.Numerics;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Player;

/// <summary>
/// The smallest player the game's code can run: every object, child and component it addresses, with clips whose
/// marks sit at the frames named below, so a test knows on which frame each mark fires. Standing at
/// <see cref="Position"/>, where the stage stands the player, aiming along +x; the muzzle frames sit on the aim ray.
/// </summary>
internal sealed class PlayerRig
{
    public static readonly Vector3 Position = PlayerPuppet.StandPosition;

    // Clip marks, in frames from the clip's start (a mark at frame k fires in the (k)th animation update).
    public const int FireEndFrame = 5;
    /// <summary>
    /// The shotgun clip carries two marks, value 9 at frame 2 and value 1 at frame 8, so its shell
    /// step comes before its end and a test can look between them.
    /// </summary>
    public const int ShotgunShellFrame = 2, ShotgunFireEndFrame = 8;
    /// <summary>
    /// These must stay in rising order, with `ReloadExtraFrame` between drop and ready, since every
    /// reload clip is built from them and its marks fire in order of time.
    /// </summary>
    public const int ReloadDropFrame = 10, ReloadReadyFrame = 20, ReloadEndFrame = 40;
    public const int ReloadExtraFrame = 15;   // the 101 mark of C, D and E
    public const int HitEndFrame = 30;
    public const int DeathEndFrame = 60;
    /// <summary>
    /// Serves as both the length of the damage clip and the frame of its only mark.
    /// </summary>
    public const int DamageViewEndFrame = 20;

    public readonly SceneObject Player;
    public readonly scrPlayer Component;
    public readonly Animator Animator;
    /// <summary>
    /// Indices 0 to 3 are frames A to D. The player and `scrMain` are given these same four
    /// objects, so a turn made through either is seen by both.
    /// </summary>
    public readonly SceneObject[] RotationFrames = new SceneObject[4];
    /// <summary>
    /// Ordered from the lowest zone to the highest: index 0 is `PlayerCollider_A1`.
    /// </summary>
    public readonly scrPlayerCollider[] Zones = new scrPlayerCollider[3];
    public readonly scrPlayerDamage Damage;
    public readonly SceneObject GunRay;

    /// <summary>
    /// Needs a `scrMain` that already exists, because the rotation frames and the player are
    /// written into its fields; the rest of `main` is left as the caller set it up.
    /// </summary>
    public PlayerRig(GameScene scene, scrMain main)
    {
        Player = scene.CreateObject("Player");
        Player.Transform.Position = Position;
        Animator = Player.AddComponent<Animator>();
        Animator.Controller = PlayerController();
        Component = Player.AddComponent<scrPlayer>();
        var p = Component;
        p.m_acPlayer = Animator;

        // Rotation frames: A holds the aim ray and the muzzle frames; D rests turned half round.
        string[] letters = ["A", "B", "C", "D"];
        for (int i = 0; i < 4; i++)
        {
            var frame = scene.CreateObject($"RotationFrame_{letters[i]}", Player);
            frame.Transform.LocalPosition = new Vector3(0.3f, 1.2f, 0f);
            // Half a turn about z makes D's right direction point along -x, while A, B and C keep
            // +x.
            if (i == 3) frame.Transform.LocalEulerAngles = new Vector3(0, 0, 180f);
            RotationFrames[i] = frame;
        }
        (p.m_PlayerRotationFrame_A, p.m_PlayerRotationFrame_B, p.m_PlayerRotationFrame_C, p.m_PlayerRotationFrame_D) =
            (RotationFrames[0], RotationFrames[1], RotationFrames[2], RotationFrames[3]);
        (main.m_PlayerRotationFrame_A, main.m_PlayerRotationFrame_B, main.m_PlayerRotationFrame_C, main.m_PlayerRotationFrame_D) =
            (RotationFrames[0], RotationFrames[1], RotationFrames[2], RotationFrames[3]);

        GunRay = scene.CreateObject("GunRay", RotationFrames[0]);
        // Added to the frame's own offset of (0.3, 1.2), this puts the ray 1.1 ahead of the player
        // and 1.2 above its position.
        GunRay.Transform.LocalPosition = new Vector3(0.8f, 0f, 0f);
        GunRay.AddComponent<LineRenderer>();
        p.m_GunRay = GunRay;

        var lives = scene.CreateObject("LifePoint", Player);
        // The five life sprites are told apart by name and by their order under the holder, so
        // they are created in ascending order.
        for (int i = 0; i < 5; i++) scene.CreateObject($"Life_{i}", lives).AddComponent<SpriteRenderer>();
        p.m_LifePoint = lives;

        // Muzzle frames point along the aim: bullets fly along a set frame's right direction.
        SceneObject SetFrame(string name)
        {
            var o = scene.CreateObject(name, RotationFrames[0]);
            // A set frame lies 0.3 + 1.2 = 1.5 ahead of the player and 1.2 up, which is 0.4 beyond
            // the ray's object at the same height. Being a child of frame A, it turns with the
            // aim.
            o.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
            return o;
        }
        // The set frames of all five guns share one parent and one offset, so a test can expect
        // the same muzzle point whichever gun is in hand.
        p.m_BulletSetFrame_A = SetFrame("BulletSetFrame_A");
        p.m_MagazineSetFrame_A = SetFrame("MagazineSetFrame_A");
        p.m_GunFlashSetFrame_A = SetFrame("GunFlashSetFrame_A");
        p.m_BulletSetFrame_B = SetFrame("BulletSetFrame_B");
        p.m_MagazineSetFrame_B = SetFrame("MagazineSetFrame_B");
        p.m_GunFlashSetFrame_B = SetFrame("GunFlashSetFrame_B");
        p.m_BulletSetFrame_C = SetFrame("BulletSetFrame_C");
        p.m_GunFlashSetFrame_C = SetFrame("GunFlashSetFrame_C");
        p.m_BulletSetFrame_D = SetFrame("BulletSetFrame_D");
        p.m_GunFlashSetFrame_D = SetFrame("GunFlashSetFrame_D");
        p.m_BulletSetFrame_E = SetFrame("BulletSetFrame_E");
        p.m_GunFlashSetFrame_E = SetFrame("GunFlashSetFrame_E");
        p.m_MagazineSetFrame_E = SetFrame("MagazineSetFrame_E");

        p.m_Manage_Bullet = scene.CreateObject("Manage_Bullet");
        // The holder has to exist first, as each template is created as its child and is told
        // apart by name.
        foreach (var name in new[] { "Bullet_A", "Bullet_B", "Bullet_C" }) BulletTemplate(scene, p.m_Manage_Bullet, name);
        p.m_Manage_Cartridge = scene.CreateObject("Manage_Cartridge");
        foreach (var name in new[] { "Cartridge_A", "Cartridge_B", "Cartridge_C", "Cartridge_D" }) CartridgeTemplate(scene, p.m_Manage_Cartridge, name);
        p.m_Manage_Magazine = scene.CreateObject("Manage_Magazine");
        foreach (var name in new[] { "Magazine_A", "Magazine_B", "Magazine_E" }) Magazine(scene, p.m_Manage_Magazine, name);
        p.m_Manage_GunFlash = scene.CreateObject("Manage_GunFlash");
        foreach (var letter in new[] { "A", "B", "C" }) Flash(scene, p.m_Manage_GunFlash, letter);

        for (int i = 0; i < 3; i++)
        {
            var zone = scene.CreateObject($"PlayerCollider_A{i + 1}", Player);
            // Centres at 0.5, 1.1 and 1.7 with boxes 0.6 high give the spans 0.2 to 0.8, 0.8 to
            // 1.4 and 1.4 to 2.0. The zones meet without a gap, so a hit at any height from 0.2 to
            // 2.0 finds one.
            zone.Transform.LocalPosition = new Vector3(0, 0.5f + i * 0.6f, 0);
            var box = zone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.6f, 0.6f);
            // A trigger reports overlaps without pushing the other body away.
            box.IsTrigger = true;
            Zones[i] = zone.AddComponent<scrPlayerCollider>();
        }
        (p.m_scrPlayerCollider_A1, p.m_scrPlayerCollider_A2, p.m_scrPlayerCollider_A3) = (Zones[0], Zones[1], Zones[2]);

        var view = scene.CreateObject("DamageView");
        view.Transform.Position = SceneLayout.ParkingPoint;
        // The idle state loops and carries no marks. The damage clip is exactly as long as the
        // frame of its mark, unlike the player's marked clips, which run two frames past their
        // last one.
        view.AddComponent<Animator>().Controller = new AnimatorController("DamageView")
            .AddState("Idle", new AnimationClip("DamageView_Idle", 0.1f, loop: true))
            .AddState("Damage_View", Clip("Damage_View", DamageViewEndFrame, ("AnimeEvent_Damage_View", 1, DamageViewEndFrame)));
        view.AddComponent<SpriteRenderer>();
        Damage = view.AddComponent<scrPlayerDamage>();
        p.m_scrPlayerDamage = Damage;

        main.m_Player = Player;
    }

    /// <summary>A clip of <paramref name="frames"/> frames with events at the given frames.</summary>
    public static AnimationClip Clip(string name, int frames, params (string Method, int Value, int Frame)[] marks)
    {
        // Length and marks go through the same `FrameTime` conversion, so a mark and the clip's
        // end can be compared in whole frames. For example, a clip of 7 frames with a mark at 5
        // still has two frames to run when the mark fires.
        var clip = new AnimationClip(name, AnimationClip.FrameTime(frames));
        foreach (var (method, value, frame) in marks) clip.AddEvent(AnimationClip.FrameTime(frame), method, value);
        return clip;
    }

    /// <summary>
    /// State names must match the strings the game plays, and each mark names the method it calls
    /// with an integer value. Every marked clip is two frames longer than its last mark, so that
    /// mark falls inside the clip and not on its edge.
    /// </summary>
    private static AnimatorController PlayerController()
    {
        var c = new AnimatorController("Player");
        foreach (var letter in new[] { "A", "B", "C", "D", "E" })
            c.AddState($"Player_Default_{letter}", new AnimationClip($"Default_{letter}", 1f, loop: true));
        // C is left out here because its fire clip needs a shell mark as well and is added
        // separately below.
        foreach (var letter in new[] { "A", "B", "D", "E" })
            c.AddState($"Player_GunFire_{letter}", Clip($"Fire_{letter}", FireEndFrame + 2, ($"AnimeEvent_GunFire_{letter}", 1, FireEndFrame)));
        // The last shot has its own state but calls the same method with the same value as an
        // ordinary shot of A, at the same frame.
        c.AddState("Player_GunFire_A_Last", Clip("Fire_A_Last", FireEndFrame + 2, ("AnimeEvent_GunFire_A", 1, FireEndFrame)));
        c.AddState("Player_GunFire_C", Clip("Fire_C", ShotgunFireEndFrame + 2,
            ("AnimeEvent_GunFire_C", 9, ShotgunShellFrame), ("AnimeEvent_GunFire_C", 1, ShotgunFireEndFrame)));
        // A and B fire 9 at frame 10, 100 at frame 20 and 1 at frame 40, with no 101 mark.
        foreach (var letter in new[] { "A", "B" })
            c.AddState($"Player_GunReload_{letter}", Clip($"Reload_{letter}", ReloadEndFrame + 2,
                ($"AnimeEvent_GunReload_{letter}", 9, ReloadDropFrame), ($"AnimeEvent_GunReload_{letter}", 100, ReloadReadyFrame),
                ($"AnimeEvent_GunReload_{letter}", 1, ReloadEndFrame)));
        // C has no mark of value 9; its first is 101 at frame 15.
        c.AddState("Player_GunReload_C", Clip("Reload_C", ReloadEndFrame + 2,
            ("AnimeEvent_GunReload_C", 101, ReloadExtraFrame), ("AnimeEvent_GunReload_C", 100, ReloadReadyFrame), ("AnimeEvent_GunReload_C", 1, ReloadEndFrame)));
        // D and E carry all four marks, in the order 9, 101, 100, 1 at frames 10, 15, 20 and 40.
        foreach (var letter in new[] { "D", "E" })
            c.AddState($"Player_GunReload_{letter}", Clip($"Reload_{letter}", ReloadEndFrame + 2,
                ($"AnimeEvent_GunReload_{letter}", 9, ReloadDropFrame), ($"AnimeEvent_GunReload_{letter}", 101, ReloadExtraFrame),
                ($"AnimeEvent_GunReload_{letter}", 100, ReloadReadyFrame), ($"AnimeEvent_GunReload_{letter}", 1, ReloadEndFrame)));
        foreach (var letter in new[] { "A", "B", "C", "D", "E" })
            c.AddState($"Player_Hit_{letter}", Clip($"Hit_{letter}", HitEndFrame + 2, ("AnimeEvent_Hit", 1, HitEndFrame)));
        c.AddState("Player_Death", Clip("Death", DeathEndFrame + 2, ("AnimeEvent_Death", 1, DeathEndFrame)));
        // The ending's state names come from `scrEnding` itself, so a renamed state there is
        // followed here.
        c.AddState(scrEnding.PlayerDefaultState, new AnimationClip("Ending_Default", 1f, loop: true));
        foreach (var action in scrEnding.ActionStates) c.AddState(action, new AnimationClip(action, 1f));
        return c;
    }

    /// <summary>
    /// The body is kinematic because the bullet is moved by code and not by forces, and the box is
    /// a trigger so that it passes through what it touches.
    /// </summary>
    private static void BulletTemplate(GameScene scene, SceneObject holder, string name)
    {
        var o = scene.CreateObject(name, holder);
        o.Transform.Position = SceneLayout.ParkingPoint;
        var body = o.AddComponent<RigidBody2D>();
        body.BodyType = BodyType2D.Kinematic;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 0.1f);
        box.IsTrigger = true;
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<scrBullet>();
    }

    /// <summary>
    /// Unlike a bullet it has a mass and a solid box, so it can be thrown and can land.
    /// </summary>
    private static void CartridgeTemplate(GameScene scene, SceneObject holder, string name)
    {
        var o = scene.CreateObject(name, holder);
        o.Transform.Position = SceneLayout.ParkingPoint;
        o.AddComponent<RigidBody2D>().Mass = 0.05f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 0.05f);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<scrCartridge>();
    }

    private static void Magazine(GameScene scene, SceneObject holder, string name)
    {
        var o = scene.CreateObject(name, holder);
        o.Transform.Position = SceneLayout.ParkingPoint;
        o.AddComponent<RigidBody2D>().Mass = 0.3f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.15f, 0.3f);
        // A magazine starts hidden, whereas the bullet and cartridge templates leave their
        // renderers as created.
        o.AddComponent<SpriteRenderer>().Enabled = false;
    }

    private static void Flash(GameScene scene, SceneObject holder, string letter)
    {
        var o = scene.CreateObject($"GunFlash_{letter}", holder);
        o.Transform.Position = SceneLayout.ParkingPoint;
        // Each flash state lasts 0.05 s and then hands over to `Idle`, so a flash ends by itself
        // without an event mark.
        o.AddComponent<Animator>().Controller = new AnimatorController($"GunFlash_{letter}")
            .AddState("Idle", new AnimationClip($"Flash_{letter}_Idle", 0.1f, loop: true))
            .AddState($"GunFlash_{letter}1", new AnimationClip($"Flash_{letter}1", 0.05f), next: "Idle")
            .AddState($"GunFlash_{letter}2", new AnimationClip($"Flash_{letter}2", 0.05f), next: "Idle");
        o.AddComponent<SpriteRenderer>();
    }
}
