using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The slot-machine screen, on its own canvas that belongs to the slot camera (shown only while that camera is on):
/// the dimmed street behind, the cabinet with its three drums of result pictures, START and STOP, and the result
/// board that slides the award in once the drums have stopped.
/// </summary>
internal static class SlotScreenBuilder
{
    /// <summary>The cabinet's centre on the screen, in reference pixels from the screen's centre.</summary>
    public static readonly Vector2 CabinetAt = new(0f, 40f);

    /// <summary>A symbol on a drum, facing the window: the result picture's shape, a little smaller.</summary>
    public static readonly Vector2 SymbolSize = new(150f, 150f * WeaponIconArt.LargeHeight / WeaponIconArt.LargeWidth);

    /// <summary>The drum's radius: the neighbours above and below the payline just clear the symbol on it.</summary>
    public const float DrumRadius = 200f;

    public const float ButtonsY = -296f, ButtonsX = 250f;

    /// <summary>Where the board rests while it shows the award, and where it waits out of view below the screen.</summary>
    public const float BoardRestY = 40f, BoardHiddenY = -900f;

    /// <summary>Frames of the board's slide: its arrival (the jingle) and its end (the screen closes).</summary>
    public const int BoardArriveFrames = 21, BoardSettleFrames = 27, BoardEndFrames = 192;

    public static ArtRequest[] Requests() => [.. SlotArt.Requests(), .. WeaponIconArt.LargeRequests()];

    public static Canvas Build(GameScene scene, scrMain main, ArtLibrary art)
    {
        art.DrawAll(Requests());
        var canvas = ScreensBuilder.NewCanvas(scene, "CanvasSlot", ScreensBuilder.ScreenSortOrder);
        canvas.RenderCamera = main.m_SubCamera_Slot;
        var root = canvas.SceneObject;

        main.m_lstSlotMachineSprite =
        [
            WeaponIconArt.Large(art, 1), WeaponIconArt.Large(art, 2), WeaponIconArt.Large(art, 3), WeaponIconArt.Large(art, 4),
            WeaponIconArt.MagazinesLarge(art),
        ];

        // The street at dusk, dimmed, as a room around the machine.
        var backdrop = Image(scene, root, "SlotBackdrop", Vector2.Zero, Vector2.Zero, BackgroundBuilder.TitleBackdrop(art), new Color(0.5f, 0.44f, 0.5f));
        backdrop.GetComponent<UiRect>()!.FillParent();

        var machine = scene.CreateObject("SlotMachine", root);
        machine.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), CabinetAt, new Vector2(SlotArt.CabinetWidth, SlotArt.CabinetHeight));
        var reels = machine.AddComponent<SlotReels>();
        reels.m_Radius = DrumRadius;
        reels.m_Symbols = new UiImage[SlotReels.ReelCount * SlotReels.StripLength];
        for (int r = 0; r < SlotReels.ReelCount; r++)
        {
            var centre = SlotArt.WindowCentre(r);
            var at = new Vector2(centre.X - SlotArt.CabinetWidth / 2f, SlotArt.CabinetHeight / 2f - centre.Y);
            var reel = scene.CreateObject($"Reel_{r}", machine);
            reel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), at, new Vector2(SlotArt.WindowWidth, SlotArt.WindowHeight));
            var paper = reel.AddComponent<UiImage>();
            paper.Sprite = SlotArt.Drum(art);
            paper.RaycastTarget = false;
            for (int k = 0; k < SlotReels.StripLength; k++)
            {
                var symbol = Image(scene, reel, $"Symbol_{k}", Vector2.Zero, SymbolSize, main.m_lstSlotMachineSprite[SlotReels.Strips[r][k]], Color.White);
                reels.m_Symbols[r * SlotReels.StripLength + k] = symbol;
            }
        }
        Image(scene, machine, "Cabinet", Vector2.Zero, new Vector2(SlotArt.CabinetWidth, SlotArt.CabinetHeight), SlotArt.Cabinet(art), Color.White);
        var lineAt = new Vector2(0f, SlotArt.CabinetHeight / 2f - SlotArt.WindowCentreY);
        reels.m_Payline = Image(scene, machine, "Payline", lineAt, new Vector2(SlotArt.PaylineWidth, SlotArt.PaylineHeight), SlotArt.Payline(art), Color.White with { A = 0f });
        reels.m_LightsA = SlotArt.LightsA(art);
        reels.m_LightsB = SlotArt.LightsB(art);
        reels.m_Lights = Image(scene, machine, "Lights", Vector2.Zero, new Vector2(SlotArt.CabinetWidth, SlotArt.CabinetHeight), reels.m_LightsA, Color.White);
        var sign = ScreensBuilder.Text(scene, machine, "txtSign", "ARMORY", new Vector2(0.5f, 0.5f), new Vector2(0f, SlotArt.CabinetHeight / 2f - 92f), new Vector2(540, 90), 70,
            new Color(1f, 0.8f, 0.45f));
        sign.OutlineColor = ScreensBuilder.Blood;
        sign.OutlineWidth = 4f;

        // START and STOP under the machine, the hint between them.
        var start = ScreensBuilder.Button(scene, root, reels, "btnSlotStart", nameof(SlotReels.btnSlotStart), "START", new Vector2(0.5f, 0.5f),
            new Vector2(-ButtonsX, ButtonsY), UiArt.Button(art, UiArt.Plaque.Ember));
        var stop = ScreensBuilder.Button(scene, root, reels, "btnSlotStop", nameof(SlotReels.btnSlotStop), "STOP", new Vector2(0.5f, 0.5f),
            new Vector2(ButtonsX, ButtonsY), UiArt.Button(art, UiArt.Plaque.Blood));
        stop.Interactable = false;
        (main.m_SlotStartButton, main.m_SlotStopButton) = (start, stop);
        (reels.m_StartButton, reels.m_StopButton) = (start, stop);
        reels.m_Hint = ScreensBuilder.Text(scene, root, "txtSlotHint", "", new Vector2(0.5f, 0.5f), new Vector2(0, ButtonsY), new Vector2(200, 60), 30, ScreensBuilder.Ink);
        reels.m_Hint.OutlineWidth = 2f;

        // Over everything once the drums have stopped: the room dims, and the board brings the award in.
        var shade = Image(scene, root, "SlotShade", Vector2.Zero, Vector2.Zero, null, new Color(0.03f, 0.02f, 0.04f, 0f));
        shade.GetComponent<UiRect>()!.FillParent();
        reels.m_Shade = shade;
        var (board, caption, detail) = BuildBoard(scene, root, art);
        (reels.m_Board, reels.m_Caption, reels.m_Detail) = (board, caption, detail);
        main.m_scrItemGetBoard_UiSlot = board;
        main.m_SlotReels = reels;
        return canvas;
    }

    /// <summary>
    /// The result board: the award's picture (its own image, which the driver sets) over a ribbon with the award's
    /// name. "Default" holds it below the screen; "Move" brings it up with a little bounce, sounds the jingle as it
    /// arrives, and ends three seconds later.
    /// </summary>
    private static (scrItemGetBoard Board, UiText Caption, UiText Detail) BuildBoard(GameScene scene, SceneObject parent, ArtLibrary art)
    {
        var obj = scene.CreateObject("SlotBoard", parent);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, BoardHiddenY), new Vector2(WeaponIconArt.LargeWidth, WeaponIconArt.LargeHeight));
        var picture = obj.AddComponent<UiImage>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;

        var ribbon = Image(scene, obj, "Ribbon", new Vector2(0f, -200f), new Vector2(SlotArt.RibbonWidth, SlotArt.RibbonHeight), SlotArt.Ribbon(art), Color.White);
        var caption = ScreensBuilder.Text(scene, ribbon.SceneObject, "txtCaption", "", new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(520, 48), 38, ScreensBuilder.Ink);
        caption.OutlineWidth = 3f;
        caption.OutlineColor = new Color(0.12f, 0.04f, 0.03f, 0.95f);
        var detail = ScreensBuilder.Text(scene, ribbon.SceneObject, "txtDetail", "", new Vector2(0.5f, 0.5f), new Vector2(0f, -16f), new Vector2(520, 30), 21, new Color(1f, 0.86f, 0.66f));
        detail.OutlineWidth = 2f;
        detail.OutlineColor = new Color(0.12f, 0.04f, 0.03f, 0.9f);

        var board = obj.AddComponent<scrItemGetBoard>();
        float arrive = AnimationClip.FrameTime(BoardArriveFrames), settle = AnimationClip.FrameTime(BoardSettleFrames);
        float end = AnimationClip.FrameTime(BoardEndFrames);
        var controller = new AnimatorController("SlotBoard")
            .AddState(scrItemGetBoard.DefaultState, new AnimationClip("SlotBoard_Default", AnimationClip.FrameTime(1))
                .PositionY("", [0f], [BoardHiddenY]))
            .AddState(scrItemGetBoard.MoveState, new AnimationClip("SlotBoard_Move", end)
                .PositionY("", [0f, arrive, settle], [BoardHiddenY, BoardRestY + 16f, BoardRestY])
                .Scale("", [0f, arrive, settle], [new Vector2(0.7f, 0.7f), new Vector2(1.06f, 1.06f), Vector2.One])
                .AddEvent(arrive, nameof(scrItemGetBoard.AnimeEvent_UiItemGetBoard_Move), scrItemGetBoard.JingleMark)
                .AddEvent(end, nameof(scrItemGetBoard.AnimeEvent_UiItemGetBoard_Move), scrItemGetBoard.MoveEndMark));
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        board.m_acItemGetBoard = animator;
        return (board, caption, detail);
    }

    private static UiImage Image(GameScene scene, SceneObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), position, size);
        var image = obj.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
