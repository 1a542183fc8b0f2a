using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The screens: the title, the curtain, the in-game screen with its end-of-stage panels, the slot machine
/// (<see cref="SlotScreenBuilder"/>) and the (for now empty) ending canvas. The children the game addresses by index are created in that order.
/// </summary>
internal static class ScreensBuilder
{
    // Sort orders: the in-game screen over the world, the title and other screens over it, the curtain over all.
    public const int MainSortOrder = 10;
    public const int ScreenSortOrder = 20;
    /// <summary>The ending stays up under the title its next button brings back, so it sorts below the title.</summary>
    public const int EndingSortOrder = ScreenSortOrder - 5;
    public const int CurtainSortOrder = 100;

    public static readonly Color Ink = new(1f, 0.95f, 0.88f);

    /// <summary>The logo's size on the title screen, in reference pixels, at the picture's own aspect.</summary>
    private static readonly Vector2 LogoSize = new(940f, 940f * TitleArt.LogoHeight / TitleArt.LogoWidth);
    public static readonly Color Ember = new(0.93f, 0.45f, 0.2f);
    public static readonly Color Blood = new(0.62f, 0.1f, 0.1f);
    public static readonly Color PanelShade = new(0.09f, 0.06f, 0.1f, 0.82f);

    /// <summary>The dusk-dark shade around the picture when the screen has another shape than the game.</summary>
    public static readonly Color BarShade = new(0.045f, 0.03f, 0.055f);

    public static void Build(GameScene scene, scrMain main, ArtLibrary art)
    {
        // The game is composed for one shape: every screen shows the same picture, with bars where shapes differ,
        // so no window shape can push a control, a text or a button out of sight or stretch the art.
        scene.Screen.PictureAspect = SceneLayout.ReferenceResolution.X / SceneLayout.ReferenceResolution.Y;
        scene.Rendering.BarColor = BarShade;
        // The run records and the way back to the title, over the rules: after the driver, so each frame they see
        // what its frame did.
        var records = scene.CreateObject("RunRecords").AddComponent<RunRecords>();
        var leave = scene.CreateObject("LeaveForTitle").AddComponent<LeaveForTitle>();
        (main.Records, main.Leave, records.Main, leave.Main) = (records, leave, main, main);
        main.m_CanvasStartDisplay = BuildTitle(scene, main, art);
        main.m_CanvasMain = BuildMain(scene, main, art);
        main.m_CanvasSlot = SlotScreenBuilder.Build(scene, main, art);
        main.m_CanvasEnding = NewCanvas(scene, "CanvasEnding", EndingSortOrder);
        main.m_CanvasEnding.SceneObject.SetActive(false);   // shown only at the end of a run; its content comes with the ending
        main.m_CanvasCurtain = BuildCurtain(scene);
        main.m_LastClearMessage = BuildLastClearMessage(scene, main.m_CanvasMain.SceneObject, art);
    }

    private static Canvas BuildTitle(GameScene scene, scrMain main, ArtLibrary art)
    {
        var canvas = NewCanvas(scene, "CanvasStartDisplay", ScreenSortOrder);
        var root = canvas.SceneObject;
        var backdrop = scene.CreateObject("TitleBackdrop", root);
        backdrop.AddComponent<UiRect>().FillParent();
        var backdropImage = backdrop.AddComponent<UiImage>();
        backdropImage.Sprite = BackgroundBuilder.TitleBackdrop(art);
        // The title covers what it is shown over (the ending stays up under it): no press and no key's focus
        // reaches a button there.
        backdropImage.RaycastTarget = true;
        var logo = Image(scene, root, "TitleLogo", new Vector2(0.5f, 1f), new Vector2(0, -110), LogoSize, Color.White);
        logo.Sprite = BackgroundBuilder.TitleLogo(art);
        logo.RaycastTarget = false;
        var subtitle = Text(scene, root, "txtSubtitle", "Hold the street until dawn", new Vector2(0.5f, 1f), new Vector2(0, -352), new Vector2(900, 50), 36, Ember);
        subtitle.OutlineColor = new Color(0.08f, 0.03f, 0.05f, 0.9f);
        subtitle.OutlineWidth = 2f;
        // What the two start buttons mean, in a line above them.
        var modes = Text(scene, root, "txtModes", DifficultyLine, new Vector2(0.5f, 1f), new Vector2(0, -416), new Vector2(1240, 38), 26, Ink);
        modes.OutlineColor = new Color(0.06f, 0.03f, 0.05f, 0.92f);
        modes.OutlineWidth = 2f;
        // The best runs kept, along the foot of the title under its buttons; empty until a run has set one.
        var best = Text(scene, root, "txtBest", "", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(1240, 34), 26, BestColor);
        best.OutlineColor = new Color(0.2f, 0.06f, 0.04f, 0.95f);
        best.OutlineWidth = 2f;
        main.Records!.TitleBest = best;
        Button(scene, root, main, "btnGameStartNormal", nameof(scrMain.btnGameStartNormal), "NORMAL", new Vector2(0.5f, 0f), new Vector2(-190, 150), UiArt.Button(art, UiArt.Plaque.Ember));
        Button(scene, root, main, "btnGameStartHard", nameof(scrMain.btnGameStartHard), "HARD", new Vector2(0.5f, 0f), new Vector2(190, 150), UiArt.Button(art, UiArt.Plaque.Blood));

        // For a first-time player: how to play, and a visible way out. Smaller, dimmer plaques below the start buttons.
        // On an object of its own that stays active, since it also watches for play beginning when the title is gone.
        var extras = scene.CreateObject("MenuExtras").AddComponent<MenuExtras>();
        var secondary = new Color(0.72f, 0.68f, 0.7f);
        Button(scene, root, extras, "btnControls", nameof(MenuExtras.btnControls), "CONTROLS", new Vector2(0.5f, 0f), new Vector2(-190, 44),
            UiArt.Button(art, UiArt.Plaque.Ember), SecondarySize, 30, secondary);
        Button(scene, root, extras, "btnQuit", nameof(MenuExtras.btnQuit), "QUIT", new Vector2(0.5f, 0f), new Vector2(190, 44),
            UiArt.Button(art, UiArt.Plaque.Blood), SecondarySize, 30, secondary);
        return canvas;
    }

    private static Canvas BuildMain(GameScene scene, scrMain main, ArtLibrary art)
    {
        var canvas = NewCanvas(scene, "CanvasMain", MainSortOrder);
        var root = canvas.SceneObject;

        // The score and stage displays along the top.
        main.m_txtScore = ChildOrder.At(Text(scene, root, "txtScore", "", new Vector2(0f, 1f), new Vector2(28, -18), new Vector2(420, 52), 40, Ink),
            MainCanvasChildren.Score);
        main.m_txtScore.HorizontalAlign = HorizontalAlign.Left;
        main.m_txtScore.OutlineWidth = 2f;
        main.m_txtStageLevel = ChildOrder.At(Text(scene, root, "txtStageLevel", "", new Vector2(1f, 1f), new Vector2(-28, -18), new Vector2(320, 52), 40, Ink),
            MainCanvasChildren.StageLevel);
        main.m_txtStageLevel.HorizontalAlign = HorizontalAlign.Right;
        main.m_txtStageLevel.OutlineWidth = 2f;

        // The weapon-icon bar along the top centre; its five gun buttons come with the weapon icons.
        var bar = ChildOrder.At(scene.CreateObject("WeaponIconBar", root), MainCanvasChildren.WeaponIconBar);
        bar.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(520, 96));
        main.m_scrManageWeaponCtl = bar.AddComponent<scrManage_WeaponIconCtl>();

        // The panels after a death and after a clear, and the reward button with the language's message. Each panel
        // shows how the stage went and offers, beside RETRY or NEXT, a way back to the title.
        var records = main.Records!;
        var leave = main.Leave!;
        var dead = ChildOrder.At(Panel(scene, root, "PanelDead", "YOU FELL", Blood, art), MainCanvasChildren.PanelDead);
        Button(scene, dead, main, "btnRetry", nameof(scrMain.btnRetry), "RETRY", new Vector2(0.5f, 0f), new Vector2(PanelPrimaryX, PanelButtonY), UiArt.Button(art, UiArt.Plaque.Blood));
        PanelTitleButton(scene, dead, leave, art);
        records.DeadValues = PanelRows(scene, dead);
        var cleared = ChildOrder.At(Panel(scene, root, "PanelClear", "STAGE CLEAR", Ember, art), MainCanvasChildren.PanelClear);
        records.ClearNext = Button(scene, cleared, main, "btnNext", nameof(scrMain.btnNext), "NEXT", new Vector2(0.5f, 0f), new Vector2(PanelPrimaryX, PanelButtonY),
            UiArt.Button(art, UiArt.Plaque.Ember)).SceneObject;
        records.ClearTitle = PanelTitleButton(scene, cleared, leave, art).SceneObject;
        records.ClearValues = PanelRows(scene, cleared);
        var reward = ChildOrder.At(scene.CreateObject("btnReWard", root), MainCanvasChildren.RewardButton);
        reward.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(420, 110));
        reward.AddComponent<UiImage>().Color = Color.White;   // the button's picture carries its own colours
        var rewardButton = reward.AddComponent<UiButton>().Bind(main, nameof(scrMain.btnReWard));
        rewardButton.Navigable = true;
        // Dim and unpressable until a video has loaded (the look below keeps it so).
        rewardButton.Interactable = false;
        var message = ChildOrder.At(scene.CreateObject("RewardMessage", reward), MainCanvasChildren.RewardMessage);
        message.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 80));
        var messageImage = message.AddComponent<UiImage>();
        messageImage.RaycastTarget = false;
        var loading = Text(scene, reward, "txtVideoState", RewardButtonLook.LoadingTexts[0], new Vector2(0.5f, 1f), new Vector2(0, 36), new Vector2(420, 30), 24, Ink);
        loading.OutlineWidth = 2f;
        loading.OutlineColor = new Color(0.1f, 0.04f, 0.04f, 0.9f);
        var look = reward.AddComponent<RewardButtonLook>();
        (look.m_Main, look.m_Button, look.m_Message, look.m_State) = (main, rewardButton, messageImage, loading);

        // Room for the life icons, which come with the player.
        var lives = ChildOrder.At(scene.CreateObject("LifeIcons", root), MainCanvasChildren.LifeIcons);
        lives.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(28, -76), new Vector2(300, 40));

        // The bullets left in the magazine, by the fire button.
        var bullets = ChildOrder.At(Text(scene, root, "txtBulletResult", "", new Vector2(1f, 0f), new Vector2(-40, 200), new Vector2(160, 60), 48, Ink),
            MainCanvasChildren.BulletResult);
        bullets.OutlineWidth = 2f;

        BuildGuide(scene, main, root);

        // The run's total under the stage score and the hearts, smaller: the stage score is the one that moves.
        records.TotalDisplay = Text(scene, root, "txtRunTotal", "", new Vector2(0f, 1f), new Vector2(28, -118), new Vector2(400, 34), 26, RunTotalColor);
        records.TotalDisplay.HorizontalAlign = HorizontalAlign.Left;
        records.TotalDisplay.OutlineWidth = 2f;
        return canvas;
    }

    public static readonly Color RunTotalColor = new(0.95f, 0.88f, 0.8f);
    public static readonly Color BestColor = new(1f, 0.82f, 0.42f);

    // The end-of-stage panel: its caption, three rows of how the stage went, and its two buttons along the bottom.
    private const float PanelButtonY = 26f, PanelPrimaryX = -110f, PanelTitleX = 170f;
    private static readonly Vector2 PanelTitleSize = new(UiArt.ButtonWidth * 0.72f, UiArt.ButtonHeight * 0.8f);
    private const float PanelRowsTop = -136f, PanelRowPitch = 38f;

    private static UiButton PanelTitleButton(GameScene scene, SceneObject panel, LeaveForTitle leave, ArtLibrary art)
        => Button(scene, panel, leave, "btnTitle", nameof(LeaveForTitle.btnTitle), "TITLE", new Vector2(0.5f, 0f),
            new Vector2(PanelTitleX, PanelButtonY + (UiArt.ButtonHeight - PanelTitleSize.Y) / 2f), UiArt.Button(art, UiArt.Plaque.Ember), PanelTitleSize, 34,
            new Color(0.72f, 0.68f, 0.7f));

    /// <summary>The panel's rows, a label at the left and its value at the right; returns the value texts in row order.</summary>
    private static UiText[] PanelRows(GameScene scene, SceneObject panel)
    {
        var values = new UiText[RunRecords.PanelLabels.Length];
        for (int row = 0; row < values.Length; row++)
        {
            float y = PanelRowsTop - row * PanelRowPitch;
            var label = Text(scene, panel, "txtRowLabel", RunRecords.PanelLabels[row], new Vector2(0.5f, 1f), new Vector2(-70, y), new Vector2(300, 38), 28, ModeColor);
            label.HorizontalAlign = HorizontalAlign.Left;
            label.OutlineWidth = 2f;
            values[row] = Text(scene, panel, "txtRowValue", "", new Vector2(0.5f, 1f), new Vector2(110, y), new Vector2(180, 38), 30, Ink);
            values[row].HorizontalAlign = HorizontalAlign.Right;
            values[row].OutlineWidth = 2f;
        }
        return values;
    }

    /// <summary>
    /// The title's line on the two difficulties: both play the same sixteen stages with the same quotas and scores;
    /// hard draws its ghouls' strength from higher bands (masks can come from stage 1, the strong look from stage 3,
    /// and from stage 7 every ghoul is strong), where normal adds masks from stage 3 and strength from stage 5; and on
    /// hard a ghoul at a distance never chooses to stand idle (a masked caster may still stay so), where on normal it
    /// may until stage 4.
    /// </summary>
    public const string DifficultyLine = "NORMAL: the ghouls toughen stage by stage   \u00b7   HARD: masks from stage 1, strong ghouls from 3, fewer pauses";

    // The goal and the mode along the top, the empty gun's hint beside the bullets, the banner that opens a stage.
    public static readonly Color ModeColor = new(1f, 0.8f, 0.55f);
    public static readonly Color HintColor = new(1f, 0.86f, 0.5f);

    private static void BuildGuide(GameScene scene, scrMain main, SceneObject root)
    {
        var guide = scene.CreateObject("HudGuide").AddComponent<HudGuide>();
        main.Guide = guide;
        guide.Main = main;

        guide.GoalDisplay = Text(scene, root, "txtGoal", "", new Vector2(1f, 1f), new Vector2(-28, -72), new Vector2(340, 36), 28, Ink);
        guide.GoalDisplay.HorizontalAlign = HorizontalAlign.Right;
        guide.GoalDisplay.OutlineWidth = 2f;
        guide.ModeDisplay = Text(scene, root, "txtMode", "", new Vector2(0f, 1f), new Vector2(236, -80), new Vector2(130, 32), 24, ModeColor);
        guide.ModeDisplay.HorizontalAlign = HorizontalAlign.Left;
        guide.ModeDisplay.OutlineWidth = 2f;
        guide.GunHint = Text(scene, root, "txtGunHint", "", new Vector2(1f, 0f), new Vector2(-204, 200), new Vector2(440, 32), 24, HintColor);
        guide.GunHint.HorizontalAlign = HorizontalAlign.Right;
        guide.GunHint.OutlineWidth = 2f;

        // Text alone, no shade: it lies over the street for two seconds and hides as little of it as it can.
        var banner = scene.CreateObject("StageBanner", root);
        banner.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(1200, 200));
        guide.Banner = banner;
        guide.BannerStage = Text(scene, banner, "txtBannerStage", "", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880, 86), 76, Ember);
        guide.BannerStage.OutlineColor = Blood;
        guide.BannerStage.OutlineWidth = 3f;
        guide.BannerGoal = Text(scene, banner, "txtBannerGoal", "", new Vector2(0.5f, 1f), new Vector2(0, -88), new Vector2(880, 40), 30, Ink);
        guide.BannerGoal.OutlineColor = new Color(0.06f, 0.03f, 0.05f, 0.92f);
        guide.BannerGoal.OutlineWidth = 2f;
        // Wide enough for all three kinds at once, as a run begun at stage 5 or later meets them.
        guide.BannerFoe = Text(scene, banner, "txtBannerFoe", "", new Vector2(0.5f, 1f), new Vector2(0, -132), new Vector2(1180, 40), 30, HintColor);
        guide.BannerFoe.OutlineColor = new Color(0.06f, 0.03f, 0.05f, 0.92f);
        guide.BannerFoe.OutlineWidth = 2f;
    }

    private static Canvas BuildCurtain(GameScene scene)
    {
        var canvas = NewCanvas(scene, "CanvasCurtain", CurtainSortOrder);
        var curtain = ChildOrder.At(scene.CreateObject("Curtain", canvas.SceneObject), CurtainCanvasChildren.Curtain);
        curtain.AddComponent<UiRect>().FillParent();
        // It swallows presses while it runs, so nothing beneath is pressed twice during a fade.
        curtain.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0f);
        canvas.SceneObject.SetActive(false);
        return canvas;
    }

    /// <summary>The last-clear banner waits this far above the screen's centre, and comes to rest here: over the clear panel's caption.</summary>
    public const float LastClearHiddenY = 900f, LastClearShownY = 168f;

    /// <summary>
    /// "ALL STAGES CLEARED" on a crimson banner that drops in from above the screen as the fanfare plays, lands a
    /// touch low and settles, a little larger than it ends; its arrival ends the last stage's wait. It comes to rest
    /// over the clear panel's caption, so the panel that follows reads as the last stage's.
    /// </summary>
    private static SceneObject BuildLastClearMessage(GameScene scene, SceneObject mainCanvas, ArtLibrary art)
    {
        var obj = scene.CreateObject("LastClearMessage", mainCanvas);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, LastClearHiddenY), new Vector2(EndingArt.BannerWidth, EndingArt.BannerHeight));
        var banner = obj.AddComponent<UiImage>();
        banner.Sprite = EndingArt.Banner(art);
        banner.RaycastTarget = false;
        var text = Text(scene, obj, "txtLastClear", "ALL STAGES CLEARED", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(640, 100), 56, new Color(1f, 0.9f, 0.62f));
        text.OutlineColor = new Color(0.25f, 0.02f, 0.04f, 1f);
        text.OutlineWidth = 4f;
        obj.AddComponent<scrLastClearMessage>();

        float slide = AnimationClip.FrameTime(SceneLayout.LastClearSlideFrames);
        float[] times = [0f, slide * 0.55f, slide * 0.72f, slide * 0.86f, slide];
        var controller = new AnimatorController("LastClearMessage")
            .AddState("Default", new AnimationClip("LastClear_Default", AnimationClip.FrameTime(1))
                .PositionY("", [0f], [LastClearHiddenY])
                .Scale("", [0f], [Vector2.One]))
            .AddState(scrLastClearMessage.MoveState, new AnimationClip("LastClear_Move", slide)
                .PositionY("", times, [LastClearHiddenY, LastClearShownY - 24f, LastClearShownY + 10f, LastClearShownY - 4f, LastClearShownY])
                .Scale("", times, [new Vector2(1.1f, 1.1f), new Vector2(1.12f, 0.96f), new Vector2(0.98f, 1.04f), new Vector2(1.01f, 0.99f), Vector2.One])
                .AddEvent(slide, nameof(scrLastClearMessage.AnimeEvent_Move), scrLastClearMessage.ArrivedMark));
        obj.AddComponent<Animator>().Controller = controller;
        return obj;
    }

    private static SceneObject Panel(GameScene scene, SceneObject parent, string name, string caption, Color captionColor, ArtLibrary art)
    {
        var panel = scene.CreateObject(name, parent);
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(UiArt.PanelWidth, UiArt.PanelHeight));
        panel.AddComponent<UiImage>().Sprite = UiArt.Panel(art);
        var text = Text(scene, panel, "txtCaption", caption, new Vector2(0.5f, 1f), new Vector2(0, -22), new Vector2(580, 96), 68, captionColor);
        text.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        text.OutlineWidth = 3f;
        return panel;
    }

    internal static Canvas NewCanvas(GameScene scene, string name, int sortOrder)
    {
        var canvas = scene.CreateObject(name).AddComponent<Canvas>();
        canvas.ReferenceResolution = SceneLayout.ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    private static UiImage Image(GameScene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    /// <summary>Gives the driver its eight message pictures and the button's picture; start-up picks by language.</summary>
    public static void AssignRewardPictures(scrMain main, ArtLibrary art)
    {
        art.DrawAll(RewardMessageArt.Requests());
        main.m_sprWatchVideoMessage_Eng = RewardMessageArt.Message(art, SystemLanguage.English);
        main.m_sprWatchVideoMessage_Jp = RewardMessageArt.Message(art, SystemLanguage.Japanese);
        main.m_sprWatchVideoMessage_China = RewardMessageArt.Message(art, SystemLanguage.ChineseSimplified);
        main.m_sprWatchVideoMessage_France = RewardMessageArt.Message(art, SystemLanguage.French);
        main.m_sprWatchVideoMessage_Germany = RewardMessageArt.Message(art, SystemLanguage.German);
        main.m_sprWatchVideoMessage_Itaria = RewardMessageArt.Message(art, SystemLanguage.Italian);
        main.m_sprWatchVideoMessage_Russia = RewardMessageArt.Message(art, SystemLanguage.Russian);
        main.m_sprWatchVideoMessage_Spain = RewardMessageArt.Message(art, SystemLanguage.Spanish);
        main.m_spBtnRewardMessage_e = RewardMessageArt.Button(art);
    }

    /// <summary>A text on its own object, placed in its parent's reference pixels.</summary>
    internal static UiText Text(GameScene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        var t = obj.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    /// <summary>The title's secondary plaques: the start plaque's shape at three quarters of its size.</summary>
    private static readonly Vector2 SecondarySize = new(UiArt.ButtonWidth * 0.75f, UiArt.ButtonHeight * 0.75f);

    internal static UiButton Button(GameScene scene, SceneObject parent, Component target, string name, string method, string label, Vector2 anchor, Vector2 position, Sprite face,
        Vector2? size = null, float fontSize = 44, Color? tint = null)
    {
        var obj = scene.CreateObject(name, parent);
        var box = size ?? new Vector2(UiArt.ButtonWidth, UiArt.ButtonHeight);
        obj.AddComponent<UiRect>().Place(anchor, position, box);
        var picture = obj.AddComponent<UiImage>();
        picture.Sprite = face;
        if (tint.HasValue) picture.Color = tint.Value;
        var button = obj.AddComponent<UiButton>().Bind(target, method);
        button.Navigable = true;   // menus are played with the keyboard too
        var text = Text(scene, obj, "txtLabel", label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(box.X - 20, box.Y - 16), fontSize, Ink);
        text.OutlineWidth = 2f;
        text.OutlineColor = new Color(0.1f, 0.04f, 0.04f, 0.9f);
        return button;
    }
}
