using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Scene;

/// <summary>Draws the stage and title pictures once per library and puts the stage backgrounds into a scene.</summary>
internal static class BackgroundBuilder
{
    public const string HolderName = "Manage_BackStage";

    /// <summary>Far behind everything else in the world.</summary>
    public const int SortingOrder = -1000;

    public static string StageTextureName(StreetMood mood) => "bg_street_" + (int)mood;

    public const string TitleBackdropName = "title_backdrop";
    public const string TitleLogoName = "title_logo";

    /// <summary>The pictures this builder uses, for drawing them all at once with <see cref="ArtLibrary.DrawAll"/>.</summary>
    public static ArtRequest[] Requests() =>
    [
        Stage(StreetMood.Dusk), Stage(StreetMood.LateDusk), Stage(StreetMood.Night),
        new(TitleBackdropName, StreetBackdrop.PixelWidth, StreetBackdrop.PixelHeight, TitleArt.DrawBackdrop),
        new(TitleLogoName, TitleArt.LogoWidth, TitleArt.LogoHeight, p => TitleArt.DrawLogo(p)),
    ];

    private static ArtRequest Stage(StreetMood mood) =>
        new(StageTextureName(mood), StreetBackdrop.PixelWidth, StreetBackdrop.PixelHeight, p => StreetBackdrop.Draw(p, mood));

    /// <summary>The stage background of a mood, full screen, pivot at its centre.</summary>
    public static Sprite StageBackground(ArtLibrary art, StreetMood mood) =>
        art.Sprite(StageTextureName(mood), StreetBackdrop.PixelWidth, StreetBackdrop.PixelHeight, new Vector2(0.5f, 0.5f),
            StageLayout.BackgroundPixelsPerUnit, p => StreetBackdrop.Draw(p, mood));

    public static Sprite TitleBackdrop(ArtLibrary art) =>
        art.Sprite(TitleBackdropName, StreetBackdrop.PixelWidth, StreetBackdrop.PixelHeight, new Vector2(0.5f, 0.5f),
            StageLayout.BackgroundPixelsPerUnit, TitleArt.DrawBackdrop);

    public static Sprite TitleLogo(ArtLibrary art) =>
        art.Sprite(TitleLogoName, TitleArt.LogoWidth, TitleArt.LogoHeight, new Vector2(0.5f, 0.5f), 100f, p => TitleArt.DrawLogo(p));

    /// <summary>
    /// Creates "Manage_BackStage" with children "0", "1" and "2" (dusk, late dusk, night), each a sprite renderer
    /// covering the camera's view of <see cref="StageLayout"/>. Child 0 starts active, the others inactive; the
    /// stage set-up switches between them. Draws all of <see cref="Requests"/> (title art included) into the
    /// library first, in parallel, so the title screen finds its pictures ready.
    /// </summary>
    public static SceneObject Build(GameScene scene, ArtLibrary? art = null)
    {
        art ??= new ArtLibrary();
        art.DrawAll(Requests());
        var holder = scene.CreateObject(HolderName);
        for (int i = 0; i < 3; i++)
        {
            var child = scene.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
            child.Transform.Position = StageLayout.BackgroundPosition;
            var renderer = child.AddComponent<SpriteRenderer>();
            renderer.Sprite = StageBackground(art, (StreetMood)i);
            renderer.SortingOrder = SortingOrder;
            if (i != 0) child.SetActive(false);
        }
        return holder;
    }
}
