using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The ending screen, far from the stage: dawn over the street in front of the ending camera, the player's marker
/// on its pavement at the left, and on the ending canvas the panel that slides in from the right with the mode,
/// the score, the rank and the next button.
/// </summary>
internal static class EndingBuilder
{
    public const string BackdropName = "EndingBackdrop";
    public const string MarkerName = "PlayerPosFrame";
    public const string ScreenName = "Ending";
    public const string PanelName = "Panel";
    public const string NextButtonName = "btnEndingNext";

    /// <summary>The ending camera comes in closer than the stage's, so the player's pose reads large.</summary>
    public const float CameraHalfHeight = 3.4f;

    /// <summary>The backdrop's width in world units: a little wider than the camera's view.</summary>
    public const float BackdropWidth = 12.4f;

    /// <summary>The player stands this far left of the camera's centre, clear of the panel.</summary>
    public const float PlayerOffsetX = -3.5f;

    /// <summary>Frames the panel takes to slide in; it reports its arrival on the last.</summary>
    public const int PanelSlideFrames = 50;

    /// <summary>The panel's right edge from the canvas's right edge: shown, and waiting off the screen.</summary>
    public const float PanelShownX = -40f, PanelHiddenX = EndingArt.PanelWidth + 40f;

    public const string DawnTextureName = "bg_street_dawn";

    public static ArtRequest[] Requests() =>
    [
        .. EndingArt.Requests(),
        new(DawnTextureName, StreetBackdrop.PixelWidth, StreetBackdrop.PixelHeight, p => StreetBackdrop.Draw(p, StreetMood.Dawn)),
    ];

    /// <summary>The ending's world, its marker and its canvas's content, wired into the ending component and the driver.</summary>
    public static scrEnding Build(GameScene scene, scrMain main, ArtLibrary art)
    {
        art.DrawAll(Requests());
        var camera = main.m_SubCamera_Ending;
        camera.OrthographicSize = CameraHalfHeight;
        var centre = camera.Transform.Position with { Z = 0f };

        float ppu = StreetBackdrop.PixelWidth / BackdropWidth;
        var backdrop = scene.CreateObject(BackdropName);
        backdrop.Transform.Position = centre;
        var picture = backdrop.AddComponent<SpriteRenderer>();
        picture.Sprite = art.Sprite(DawnTextureName, StreetBackdrop.PixelWidth, StreetBackdrop.PixelHeight, new Vector2(0.5f, 0.5f), ppu,
            p => StreetBackdrop.Draw(p, StreetMood.Dawn));
        picture.SortingOrder = BackgroundBuilder.SortingOrder;

        // The pavement's top edge in the picture is the street's walking line, where the player's feet go.
        float height = StreetBackdrop.PixelHeight / ppu;
        float street = centre.Y + height / 2f - StageLayout.PixelY(StageLayout.LowerFloorY) / ppu;
        var marker = scene.CreateObject(MarkerName);
        marker.Transform.Position = new Vector3(centre.X + PlayerOffsetX, street, 0f);

        var canvas = main.m_CanvasEnding.SceneObject;
        var screen = scene.CreateObject(ScreenName, canvas);
        screen.AddComponent<UiRect>().FillParent();
        var ending = screen.AddComponent<scrEnding>();

        var panel = scene.CreateObject(PanelName, screen);
        panel.AddComponent<UiRect>().Place(new Vector2(1f, 0.5f), new Vector2(PanelHiddenX, 0f), new Vector2(EndingArt.PanelWidth, EndingArt.PanelHeight));
        panel.AddComponent<UiImage>().Sprite = EndingArt.Panel(art);

        var gold = new Color(1f, 0.82f, 0.42f);
        var heading = ScreensBuilder.Text(scene, panel, "txtHeading", "THE STREET HOLDS", new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(520f, 60f), 46f, gold);
        heading.OutlineColor = new Color(0.2f, 0.08f, 0.04f, 0.95f);
        heading.OutlineWidth = 3f;
        ending.m_txtDifficult = PanelText(scene, panel, "txtDifficult", -172f, 38f, ScreensBuilder.Ink);
        ending.m_txtScore = PanelText(scene, panel, "txtScore", -228f, 38f, ScreensBuilder.Ink);
        ending.m_txtRank = PanelText(scene, panel, "txtRank", -296f, 72f, gold);
        ending.m_txtRank.OutlineColor = new Color(0.35f, 0.08f, 0.04f, 1f);
        ending.m_txtRank.OutlineWidth = 4f;
        // The best run of the mode, or what this run beat (the run records fill it as the ending comes).
        // A footnote under the rank's rule, the next button a little lower to make room.
        var best = PanelText(scene, panel, "txtBest", -394f, 25f, ScreensBuilder.BestColor);
        if (main.Records != null) main.Records.EndingBest = best;
        ending.m_btnNext = ScreensBuilder.Button(scene, panel, ending, NextButtonName, nameof(scrEnding.btnNext), "NEXT",
            new Vector2(0.5f, 0f), new Vector2(0f, 28f), UiArt.Button(art, UiArt.Plaque.Ember));
        // Nothing writes it; it stays empty.
        ending.m_txtDebug = ScreensBuilder.Text(scene, screen, "txtDebug", "", new Vector2(0f, 0f), new Vector2(120f, 20f), new Vector2(200f, 30f), 18f, ScreensBuilder.Ink);

        ending.m_PlayerPosFrame = marker;
        ending.m_Player = main.m_Player;
        ending.m_CanvasStartPage = main.m_CanvasStartDisplay;
        ending.m_MainCamera = main.m_MainCamera;
        ending.m_SubCamera_Ending = camera;

        screen.AddComponent<Animator>().Controller = PanelController();
        main.m_scrEnding = ending;
        return ending;
    }

    private static UiText PanelText(GameScene scene, SceneObject panel, string name, float y, float size, Color color)
    {
        var text = ScreensBuilder.Text(scene, panel, name, "", new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(520f, size * 1.4f), size, color);
        text.OutlineWidth = 2f;
        text.OutlineColor = new Color(0.05f, 0.03f, 0.06f, 0.9f);
        return text;
    }

    /// <summary>"Default" holds the panel off the screen; "Move" brings it in, a touch past its place and back, and reports the arrival.</summary>
    public static AnimatorController PanelController()
    {
        float slide = AnimationClip.FrameTime(PanelSlideFrames);
        return new AnimatorController("Ending")
            .AddState(scrEnding.DefaultState, new AnimationClip("Ending_Default", AnimationClip.FrameTime(1))
                .PositionX(PanelName, [0f], [PanelHiddenX]))
            .AddState(scrEnding.MoveState, new AnimationClip("Ending_Move", slide)
                .PositionX(PanelName,
                    [0f, slide * 0.3f, slide * 0.55f, slide * 0.8f, slide],
                    [PanelHiddenX, PanelShownX + 120f, PanelShownX - 18f, PanelShownX + 5f, PanelShownX])
                .AddEvent(slide, nameof(scrEnding.AnimeEvent_UiMove), scrEnding.ArrivedMark));
    }
}
