using System.Numerics;
using Ravelhold.Game.Ads;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Persistence;
using Ravelhold.Game.Scene;
using Ravelhold.Game.Tests.Effects;
using Ravelhold.Game.Tests.Player;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// The smallest scene the driver's start-up, stage set-up and screen flow can run in: every object, child and
/// component they address, with plain pictures. Frames run through the real frame order.
/// </summary>
internal sealed class FlowFixture
{
    public readonly GameScene Scene;
    public readonly FrameRunner Runner;
    public readonly scrMain Main;
    public readonly Dictionary<SystemLanguage, Sprite> Messages = new();
    public readonly Sprite RewardButton;
    public readonly PlayerRig Player;
    public readonly ItemBoxRig ItemBox;

    // The weapon-icon pictures: selected, not selected (per slot) and not owned.
    public readonly Sprite[] IconSelected = new Sprite[5];
    public readonly Sprite[] IconNotSelected = new Sprite[5];
    public readonly Sprite IconNotOwned = Picture("icon not owned");

    public const float LastClearSlideSeconds = 0.5f;

    /// <summary>The slot machine's five result pictures (guns B to E, magazines), and how long its board's slide lasts.</summary>
    public readonly Sprite[] SlotPictures = [Picture("gun B"), Picture("gun C"), Picture("gun D"), Picture("gun E"), Picture("magazines")];
    public const float SlotBoardSeconds = 0.5f;

    /// <summary>The operation frame as the game's scene lays it out: mirrored in x, the wedge opening to the right of the pivot.</summary>
    public static readonly Vector3 MirroredPivot = SceneLayout.OperationFramePosition;
    public static readonly Vector3 MirroredFireButton = MirroredPivot + InWorld(SceneLayout.FireButton);
    public static readonly Vector3 MirroredReloadButton = MirroredPivot + InWorld(SceneLayout.ReloadButton);

    /// <summary>The fire and reload buttons' world positions in the plain operation frame.</summary>
    public static readonly Vector3 FireButtonAt = new(5f, 3.5f, 0f);
    public static readonly Vector3 ReloadButtonAt = new(3f, 3.5f, 0f);

    /// <summary>A point of the game's mirrored operation frame as an offset from its pivot in the world.</summary>
    private static Vector3 InWorld(Vector3 local) => new(-local.X, local.Y, local.Z);

    public FlowFixture(SystemLanguage language = SystemLanguage.English, int screenWidth = 1280, int screenHeight = 720, string? dataDirectory = null,
        bool mirroredOperationFrame = false)
    {
        GameStatics.ResetAll();
        Scene = new GameScene(TestGame.Services(seed: 7, dataDirectory, screenWidth, screenHeight, language));
        Runner = new FrameRunner(Scene);

        var driver = Scene.CreateObject("Main");
        driver.AddComponent<scrFlieSaveLoad>();
        Main = driver.AddComponent<scrMain>();

        Main.m_MainCamera = CameraAt("Main Camera", new Vector3(0, 7.5f, -10));
        Main.m_SubCamera_Slot = CameraAt("SubCamera_Slot", new Vector3(100, 0, -10));
        Main.m_SubCamera_Ending = CameraAt("SubCamera_Ending", new Vector3(200, 0, -10));
        Main.m_SubCamera_Slot.Enabled = false;
        Main.m_SubCamera_Ending.Enabled = false;
        Main.m_MainCameraFrame = Scene.CreateObject("MainCameraFrame");

        Main.m_CanvasStartDisplay = Canvas("CanvasStartDisplay");
        Button(Main.m_CanvasStartDisplay.SceneObject, "btnGameStartNormal", nameof(scrMain.btnGameStartNormal));
        Button(Main.m_CanvasStartDisplay.SceneObject, "btnGameStartHard", nameof(scrMain.btnGameStartHard));

        Main.m_CanvasCurtain = Canvas("CanvasCurtain");
        var curtain = Scene.CreateObject("Curtain", Main.m_CanvasCurtain.SceneObject);
        curtain.AddComponent<UiRect>().FillParent();
        curtain.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0);

        Main.m_CanvasMain = Canvas("CanvasMain");
        var main = Main.m_CanvasMain.SceneObject;
        Main.m_txtScore = Text(main, "txtScore");
        Main.m_txtStageLevel = Text(main, "txtStageLevel");
        Scene.CreateObject("WeaponIcons", main);
        var dead = Scene.CreateObject("PanelDead", main);
        Button(dead, "btnRetry", nameof(scrMain.btnRetry));
        var cleared = Scene.CreateObject("PanelClear", main);
        Button(cleared, "btnNext", nameof(scrMain.btnNext));
        var reward = Scene.CreateObject("btnReWard", main);
        reward.AddComponent<UiImage>();
        Scene.CreateObject("RewardMessage", reward).AddComponent<UiImage>();
        Scene.CreateObject("LifeIcons", main);
        Text(main, "txtBulletResult");

        Main.m_CanvasSlot = Canvas("CanvasSlot");
        var slot = Main.m_CanvasSlot.SceneObject;
        // The screen's own buttons do nothing the driver knows of: here they are bound to nothing.
        Main.m_SlotStartButton = Scene.CreateObject("btnSlotStart", slot).AddComponent<UiButton>();
        Main.m_SlotStopButton = Scene.CreateObject("btnSlotStop", slot).AddComponent<UiButton>();
        Main.m_lstSlotMachineSprite = [.. SlotPictures];
        Main.m_scrItemGetBoard_UiSlot = SlotBoard(slot);
        Main.m_scrAdMob = Scene.CreateObject("AdMob").AddComponent<scrAdMob>();
        Main.m_CanvasEnding = Canvas("CanvasEnding");
        Main.m_CanvasEnding.SceneObject.SetActive(false);

        Main.m_OperationFrame = mirroredOperationFrame ? MirroredOperationFrame() : PlainOperationFrame();


        var icons = Scene.CreateObject("WeaponIconCtl");
        var bar = icons.AddComponent<scrManage_WeaponIconCtl>();
        Main.m_scrManageWeaponCtl = bar;
        for (int i = 0; i < 5; i++)
        {
            IconSelected[i] = Picture($"icon {i} selected");
            IconNotSelected[i] = Picture($"icon {i} not selected");
            var button = Scene.CreateObject($"WeaponIcon_{i}", icons);
            button.AddComponent<UiImage>();
            Scene.CreateObject("Count", button).AddComponent<UiText>();
        }
        bar.m_WeaponIconNoItem = IconNotOwned;
        (bar.m_WeaponIcon_1, bar.m_WeaponIcon_2, bar.m_WeaponIcon_3, bar.m_WeaponIcon_4, bar.m_WeaponIcon_5) =
            (IconSelected[0], IconSelected[1], IconSelected[2], IconSelected[3], IconSelected[4]);
        (bar.m_WeaponIconNoSelect_1, bar.m_WeaponIconNoSelect_2, bar.m_WeaponIconNoSelect_3, bar.m_WeaponIconNoSelect_4, bar.m_WeaponIconNoSelect_5) =
            (IconNotSelected[0], IconNotSelected[1], IconNotSelected[2], IconNotSelected[3], IconNotSelected[4]);

        Player = new PlayerRig(Scene, Main);

        ItemBox = new ItemBoxRig(Scene, Main.m_CanvasMain.SceneObject);
        ItemBox.WireInto(Main);

        var backs = Scene.CreateObject("Manage_BackStage");
        for (int i = 0; i < 3; i++) Scene.CreateObject($"BackStage_{i}", backs).AddComponent<SpriteRenderer>();
        Main.m_Manage_BackStage = backs;
        Main.m_DirectionLight = Scene.CreateObject("Directional Light").AddComponent<DirectionalLight>();

        Main.m_LastClearMessage = LastClearMessage();
        Main.m_scrEnding = BuildEnding();
        Main.m_Manage_Audio = AudioManager();

        RewardButton = Picture("btnReward");
        Main.m_spBtnRewardMessage_e = RewardButton;
        foreach (var lang in new[] { SystemLanguage.Japanese, SystemLanguage.ChineseSimplified, SystemLanguage.French, SystemLanguage.German,
                     SystemLanguage.Italian, SystemLanguage.Russian, SystemLanguage.Spanish, SystemLanguage.English })
            Messages[lang] = Picture($"message {lang}");
        Main.m_sprWatchVideoMessage_Jp = Messages[SystemLanguage.Japanese];
        Main.m_sprWatchVideoMessage_China = Messages[SystemLanguage.ChineseSimplified];
        Main.m_sprWatchVideoMessage_France = Messages[SystemLanguage.French];
        Main.m_sprWatchVideoMessage_Germany = Messages[SystemLanguage.German];
        Main.m_sprWatchVideoMessage_Itaria = Messages[SystemLanguage.Italian];
        Main.m_sprWatchVideoMessage_Russia = Messages[SystemLanguage.Russian];
        Main.m_sprWatchVideoMessage_Spain = Messages[SystemLanguage.Spanish];
        Main.m_sprWatchVideoMessage_Eng = Messages[SystemLanguage.English];
    }

    /// <summary>Lets the mouse and keys play this scene, as the game does.</summary>
    public MouseKeyboardControls AttachMouseAndKeys()
    {
        var controls = new MouseKeyboardControls(Main);
        controls.Attach(Scene.Input.Controls);
        return controls;
    }

    public SceneObject MainCanvasChild(int i) => Main.m_CanvasMain.SceneObject.GetChild(i);

    public UiImage CurtainImage => Main.m_CanvasCurtain.SceneObject.GetChild(0).GetComponent<UiImage>()!;

    public scrLastClearMessage LastClear => Main.m_LastClearMessage.GetComponent<scrLastClearMessage>()!;

    /// <summary>The frames the ending's panel takes to slide in, reporting its arrival on the last.</summary>
    public const int EndingSlideFrames = 30;

    /// <summary>Where the player stands in the ending.</summary>
    public static readonly Vector3 EndingMarkAt = new(196f, 1f, 0f);

    public scrEnding Ending => Main.m_scrEnding;

    /// <summary>Runs frames with the scene's own frame order; a click is pressed at the start of the first one.</summary>
    public void Run(int frames, string? click = null)
    {
        for (int i = 0; i < frames; i++)
        {
            var input = new InputFrame();
            if (i == 0 && click != null) input.Clicks.Add(click);
            Runner.RunFrame(input);
        }
    }

    /// <summary>Runs one frame with these touches, given at world points (converted through the main camera).</summary>
    public void RunTouching(params (int Finger, Vector3 World, TouchPhase Phase)[] touches)
    {
        var input = new InputFrame();
        foreach (var (finger, world, phase) in touches)
        {
            var screen = Main.m_MainCamera.WorldToScreen(world);
            input.Touches.Add(new Touch(finger, new Vector2(screen.X, screen.Y), phase));
        }
        Runner.RunFrame(input);
    }

    /// <summary>Starts a run on normal and plays up to the first frame of play (the 101st after the press).</summary>
    public void StartPlaying()
    {
        Run(2);
        StartPlayingFromTitle();
    }

    /// <summary>Presses start on the title screen and plays up to the first frame of play.</summary>
    public void StartPlayingFromTitle() => Run(101, "btnGameStartNormal");

    /// <summary>
    /// Not the game's layout, on purpose: unmirrored, and the icon resting off its marker, so that what start-up
    /// measures of each object tells them apart. Tests that need the game's own places take the mirrored frame.
    /// </summary>
    private SceneObject PlainOperationFrame()
    {
        var ops = Scene.CreateObject("OperationFrame");
        ops.Transform.Position = new Vector3(-7, 3, 0);
        var refFrame = Scene.CreateObject("RefFrame", ops);
        Scene.CreateObject("LineLimitCenter", refFrame);
        Scene.CreateObject("LineLimitA", refFrame).Transform.LocalPosition = new Vector3(3, 2, 0);
        Scene.CreateObject("LineLimitB", refFrame).Transform.LocalPosition = new Vector3(3, -2, 0);
        Scene.CreateObject("LookAtFrame", ops);
        Scene.CreateObject("Slider_B", ops).Transform.LocalPosition = new Vector3(2.5f, 0, 0);
        Control(ops, "OperationIcon", new Vector3(1.5f, 0.5f, 0), 0.5f);
        Control(ops, "FireButton", new Vector3(12f, 0.5f, 0), 0.9f);
        Control(ops, "ReloadButton", new Vector3(10f, 0.5f, 0), 0.6f);
        return ops;
    }

    /// <summary>
    /// Mirrored in x: the reference frame inherits the mirror (so "behind the pivot" lies behind the aim), while the
    /// marker, icon and buttons undo it for their own geometry. At rest the marker and icon sit 2.2 right of the pivot.
    /// </summary>
    private SceneObject MirroredOperationFrame()
    {
        var mirror = new Vector3(-1f, 1f, 1f);
        var ops = Scene.CreateObject("OperationFrame");
        ops.Transform.Position = MirroredPivot;
        ops.Transform.LocalScale = mirror;
        var refFrame = Scene.CreateObject("RefFrame", ops);
        Scene.CreateObject("LineLimitCenter", refFrame);
        Scene.CreateObject("LineLimitA", refFrame).Transform.LocalPosition = SceneLayout.LineLimitA;
        Scene.CreateObject("LineLimitB", refFrame).Transform.LocalPosition = SceneLayout.LineLimitB;
        Scene.CreateObject("LookAtFrame", ops);
        var slider = Scene.CreateObject("Slider_B", ops);
        slider.Transform.LocalPosition = SceneLayout.SliderB;
        slider.Transform.LocalScale = mirror;
        Control(ops, "OperationIcon", SceneLayout.OperationIcon, SceneLayout.OperationIconRadius).Transform.LocalScale = mirror;
        Control(ops, "FireButton", SceneLayout.FireButton, SceneLayout.FireButtonRadius).Transform.LocalScale = mirror;
        Control(ops, "ReloadButton", SceneLayout.ReloadButton, SceneLayout.ReloadButtonRadius).Transform.LocalScale = mirror;
        return ops;
    }

    /// <summary>A touch control: a trigger circle the aim ray passes through.</summary>
    private SceneObject Control(SceneObject parent, string name, Vector3 at, float radius)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Layer = LayerTable.IgnoreRaycast;
        var circle = o.AddComponent<Platform.Physics.CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        return o;
    }

    private Camera CameraAt(string name, Vector3 at)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = 5.5f;
        return c;
    }

    private Canvas Canvas(string name)
    {
        var c = Scene.CreateObject(name).AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1280, 720);
        return c;
    }

    private UiText Text(SceneObject parent, string name) => Scene.CreateObject(name, parent).AddComponent<UiText>();

    private void Button(SceneObject parent, string name, string method)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        o.AddComponent<UiImage>();
        o.AddComponent<UiButton>().Bind(Main, method);
    }

    /// <summary>The slot machine's result board: its picture, and a slide that sounds the jingle halfway and ends.</summary>
    private scrItemGetBoard SlotBoard(SceneObject parent)
    {
        var o = Scene.CreateObject("SlotBoard", parent);
        o.AddComponent<UiImage>();
        var board = o.AddComponent<scrItemGetBoard>();
        var controller = new AnimatorController("SlotBoard")
            .AddState("Default", new AnimationClip("SlotBoard_Default", 0.1f))
            .AddState("Move", new AnimationClip("SlotBoard_Move", SlotBoardSeconds)
                .AddEvent(SlotBoardSeconds / 2, "AnimeEvent_UiItemGetBoard_Move", 100)
                .AddEvent(SlotBoardSeconds, "AnimeEvent_UiItemGetBoard_Move", 1));
        board.m_acItemGetBoard = o.AddComponent<Animator>();
        board.m_acItemGetBoard.Controller = controller;
        return board;
    }

    private static Sprite Picture(string name) => new(name, new Texture(name, 4, 4), 4f);

    private SceneObject LastClearMessage()
    {
        var o = Scene.CreateObject("LastClearMessage");
        o.AddComponent<scrLastClearMessage>();
        var controller = new AnimatorController("LastClearMessage")
            .AddState("Default", new AnimationClip("LastClear_Default", 0.1f))
            .AddState("Move", new AnimationClip("LastClear_Move", LastClearSlideSeconds).AddEvent(LastClearSlideSeconds, "AnimeEvent_Move", 1));
        o.AddComponent<Animator>().Controller = controller;
        return o;
    }

    /// <summary>The ending on its canvas: the panel's two states, the three texts, the next button, the player's marker.</summary>
    private scrEnding BuildEnding()
    {
        var canvas = Main.m_CanvasEnding.SceneObject;
        var o = Scene.CreateObject("Ending", canvas);
        var ending = o.AddComponent<scrEnding>();
        float slide = EndingSlideFrames / 60f;
        o.AddComponent<Animator>().Controller = new AnimatorController("Ending")
            .AddState(scrEnding.DefaultState, new AnimationClip("Ending_Default", 1 / 60f))
            .AddState(scrEnding.MoveState, new AnimationClip("Ending_Move", slide).AddEvent(slide, nameof(scrEnding.AnimeEvent_UiMove), scrEnding.ArrivedMark));
        ending.m_txtDifficult = Text(o, "txtDifficult");
        ending.m_txtScore = Text(o, "txtScore");
        ending.m_txtRank = Text(o, "txtRank");
        var next = Scene.CreateObject("btnEndingNext", o);
        next.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        next.AddComponent<UiImage>();
        ending.m_btnNext = next.AddComponent<UiButton>().Bind(ending, nameof(scrEnding.btnNext));
        var mark = Scene.CreateObject("PlayerPosFrame");
        mark.Transform.Position = EndingMarkAt;
        ending.m_PlayerPosFrame = mark;
        ending.m_Player = Main.m_Player;
        ending.m_CanvasStartPage = Main.m_CanvasStartDisplay;
        ending.m_MainCamera = Main.m_MainCamera;
        ending.m_SubCamera_Ending = Main.m_SubCamera_Ending;
        return ending;
    }

    private SceneObject AudioManager()
    {
        string[][] layout =
        [
            ["Gun_A", "Gun_B", "Gun_C", "Gun_D", "Gun_E", "FireBall", "WeaponRotation"],
            ["BulletOut"],
            ["MagazineOut", "GunReady", "ShotgunReload"],
            ["CartridgeDown"],
            ["EnemyWeaponBreak_A", "ItemBoxBreak_A"],
            ["Hit_1", "Hit_2"],
            ["SlotItemGet", "SlotButtonPush", "SlotItemSelect", "WeaponSelectDisable", "WeaponSelect"],
            ["Zombie_1", "Zombie_2", "Zombie_3", "Zombie_4"],
            ["PlayerDamage"],
            ["BGM_A"],
        ];
        var root = Scene.CreateObject("Manage_Audio");
        for (int i = 0; i < layout.Length; i++)
        {
            var child = Scene.CreateObject($"Audio_{i}", root);
            foreach (var name in layout[i])
                child.AddComponent<AudioSource>().Clip = AudioClip.Generate(name, 0.01f, t => 0.5f);
        }
        return root;
    }
}
