using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Effects;

/// <summary>
/// The item box and the item-box board as the game addresses them, with plain pictures: a stage-point object whose
/// item-box group holds the drop point and the loss line, the box (a body that does not fall on its own, so a test
/// sees each push as it comes, and a trigger one unit square; its on-screen point at its centre), the board with the
/// game's slide clips at the frames named below, and the break and jingle sounds wired as start-up wires them. The
/// screen's corners are set round the box's fall.
/// </summary>
internal sealed class ItemBoxRig
{
    public static readonly Vector3 DropPoint = new(2f, 14f, 0f);
    public const float LossLineY = 3f;
    public const float Mass = 0.5f;

    /// <summary>The screen the rig sets: x −10 to 10, y 2 to 13, so the drop point lies above it.</summary>
    public static readonly Vector3 ScreenLeftBottom = new(-10f, 2f, 0f), ScreenRightTop = new(10f, 13f, 0f);

    /// <summary>The board's slide: in by frame 5 (the jingle), away from frame 10, gone by 15, its end mark at 16.</summary>
    public static readonly BoardSlide Slide = new(new Vector2(-900f, 0f), Vector2.Zero, new Vector2(900f, 0f), 5, 10, 15);

    public readonly GameScene Scene;
    public readonly SceneObject StagePoint;
    public readonly scrItemBox Box;
    public readonly RigidBody2D Body;
    public readonly scrItemGetBoard Board;
    public readonly List<Sprite> Icons = new();
    public readonly AudioSource BreakSound, JingleSound;

    public ItemBoxRig(GameScene scene, SceneObject? boardParent = null)
    {
        Scene = scene;
        StagePoint = scene.CreateObject("Manage_StagePoint");
        for (int g = 0; g < StagePointChildren.ItemBox; g++) scene.CreateObject($"Group_{g}", StagePoint);
        var group = scene.CreateObject("ItemBoxPoints", StagePoint);
        scene.CreateObject("DropPoint", group).Transform.Position = DropPoint;
        scene.CreateObject("LossLine", group).Transform.Position = new Vector3(DropPoint.X, LossLineY, 0f);

        var obj = scene.CreateObject("ItemBox");
        obj.Transform.Position = DropPoint;
        scene.CreateObject("OnScreenPoint", obj);
        Body = obj.AddComponent<RigidBody2D>();
        Body.Mass = Mass;
        Body.GravityScale = 0f;
        Body.Constraints = BodyConstraints2D.FreezeAll;
        Body.Simulated = false;
        var trigger = obj.AddComponent<BoxCollider2D>();
        trigger.Size = Vector2.One;
        trigger.IsTrigger = true;
        Box = obj.AddComponent<scrItemBox>();
        Box.m_Manage_StagePoint = StagePoint;

        for (int slot = 0; slot < GunSlots.Count; slot++) Icons.Add(new Sprite($"award {slot}", new Texture($"award {slot}", 4, 4), 4f));
        var board = boardParent != null ? scene.CreateObject("ItemGetBoard_ItemBox", boardParent) : scene.CreateObject("ItemGetBoard_ItemBox");
        board.AddComponent<UiImage>();
        var animator = board.AddComponent<Animator>();
        animator.Controller = ItemBoxClips.BoardController("TestBoard", Slide);
        Board = board.AddComponent<scrItemGetBoard>();
        Board.m_acItemGetBoard = animator;

        BreakSound = Sound("ItemBoxBreak_A");
        JingleSound = Sound("SlotItemGet");
        SetScreen();
    }

    /// <summary>Wires the two sounds and the screen's corners again (a fixture's start-up sets its own).</summary>
    public void SetScreen()
    {
        scrMain.m_ScreenLeftBottom = ScreenLeftBottom;
        scrMain.m_ScreenRightTop = ScreenRightTop;
        (scrMain.m_asItemBoxBreak_A, scrMain.m_aucItemBoxBreak_A) = (BreakSound, BreakSound.Clip);
        (scrMain.m_asSlotItemGet, scrMain.m_aucSlotItemGet) = (JingleSound, JingleSound.Clip);
    }

    /// <summary>Puts the driver's item box, board and award pictures on this rig.</summary>
    public void WireInto(scrMain main)
    {
        main.m_scrItemBox = Box;
        main.m_scrItemGetBoard_ItemBox = Board;
        main.m_lstItemBoxGetWeaponIcon = Icons;
    }

    private AudioSource Sound(string clip)
    {
        var source = Scene.CreateObject("Audio_" + clip).AddComponent<AudioSource>();
        source.Clip = AudioClip.Generate(clip, 0.01f, _ => 0.5f);
        return source;
    }

    /// <summary>
    /// A player's bullet (or anything so named): a kinematic trigger as the game's bullets are, parked far off until
    /// <see cref="Through"/> moves it.
    /// </summary>
    public SceneObject Bullet(string name)
    {
        var b = Scene.CreateObject(name);
        b.Transform.Position = new Vector3(-50f, 0f, 0f);
        var body = b.AddComponent<RigidBody2D>();
        body.BodyType = BodyType2D.Kinematic;
        var box = b.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 0.08f);
        box.IsTrigger = true;
        return b;
    }

    /// <summary>A point on the rig's screen, on the line of the box's fall.</summary>
    public static readonly Vector3 InView = new(DropPoint.X, 10f, 0f);

    /// <summary>Drops the box and sets it in view at once, where shots at it count.</summary>
    public void DropInView(int item, int option = 3)
    {
        Box.StartJob(item, option);
        Box.Transform.Position = InView;
    }

    /// <summary>Moves the bullet to the box, so the next physics step finds it entering the trigger.</summary>
    public void Through(SceneObject bullet, float dy = 0f) => bullet.Transform.Position = Box.Transform.Position + new Vector3(0f, dy, 0f);

    public Vector3 OnScreenPoint => Box.SceneObject.GetChild(ItemBoxChildren.OnScreenPoint).Transform.Position;
}
