/*
 * Fills an existing bar object with one button per gun slot and hands the bar's component the
 * sprites for each state. Build first passes the picture requests to the art library, then creates
 * the buttons in a loop, and last assigns the sprites. It reads the bar through
 * main.m_scrManageWeaponCtl, so that field must be set before the call.
 */
using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The gun buttons of the weapon-icon bar (made empty by the screens builder): children 0 to 4 in slot order,
/// each a picture that presses <see cref="scrMain.btnWeaponIconClick"/> with its slot, with the spare-magazine
/// count "x{0}" as its child 0 and the key that picks it as its child 1. The bar's component gets the pictures.
/// </summary>
internal static class WeaponIconBarBuilder
{
    /// <summary>
    /// Tied to the five guns WeaponIconArt draws and to the five sprite pairs assigned by hand in
    /// Build, so changing it alone leaves those behind.
    /// </summary>
    public const int SlotCount = 5;
    public const float ButtonWidth = WeaponIconArt.Width;
    public const float ButtonHeight = WeaponIconArt.Height;
    public const float Gap = 10f;

    public static readonly Color CountColor = new(1f, 0.95f, 0.88f);
    public static readonly Color KeyColor = new(1f, 0.85f, 0.6f, 0.8f);

    public static string ButtonName(int slot) => "btnWeaponIcon_" + (char)('A' + slot);

    public static void Build(GameScene scene, scrMain main, ArtLibrary art)
    {
        art.DrawAll(WeaponIconArt.Requests());
        var icons = main.m_scrManageWeaponCtl;
        var bar = icons.SceneObject;

        float pitch = ButtonWidth + Gap;
        // Centres the row on the bar's middle: the pitch is 96 + 10 = 106, so the first button
        // sits at -106 * 4 / 2 = -212 and the rest at -106, 0, 106 and 212.
        float first = -pitch * (SlotCount - 1) / 2f;
        for (int slot = 0; slot < SlotCount; slot++)
        {
            var button = ChildOrder.At(scene.CreateObject(ButtonName(slot), bar), slot);
            button.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(first + pitch * slot, 0f), new Vector2(ButtonWidth, ButtonHeight));
            var image = button.AddComponent<UiImage>();
            // Each button starts with the locked picture, whichever gun its slot stands for.
            image.Sprite = WeaponIconArt.NotOwned(art);
            button.AddComponent<UiButton>().Bind(main, nameof(scrMain.btnWeaponIconClick), slot);

            var count = ChildOrder.At(Text(scene, button, "txtCount", "x0", new Vector2(1f, 0f), new Vector2(-7f, 4f), new Vector2(64f, 26f), 22f, CountColor),
                WeaponIconChildren.Count);
            count.HorizontalAlign = HorizontalAlign.Right;
            count.OutlineWidth = 2f;
            count.OutlineColor = new Color(0.05f, 0.03f, 0.05f, 0.95f);

            // Slots count from 0 but the label from 1, so slot 0 shows "1" and slot 4 shows "5".
            var key = ChildOrder.At(Text(scene, button, "txtKey", (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                new Vector2(0f, 1f), new Vector2(8f, -5f), new Vector2(20f, 20f), 16f, KeyColor), WeaponIconChildren.Key);
            key.HorizontalAlign = HorizontalAlign.Left;
            key.OutlineWidth = 1.5f;
            key.OutlineColor = new Color(0.05f, 0.03f, 0.05f, 0.9f);
        }

        // The numbered fields count from 1 and the art slots from 0, so m_WeaponIcon_3 takes slot
        // 2; a shifted index would show another gun's picture.
        icons.m_WeaponIconNoItem = WeaponIconArt.NotOwned(art);
        icons.m_WeaponIcon_1 = WeaponIconArt.Selected(art, 0);
        icons.m_WeaponIconNoSelect_1 = WeaponIconArt.NotSelected(art, 0);
        icons.m_WeaponIcon_2 = WeaponIconArt.Selected(art, 1);
        icons.m_WeaponIconNoSelect_2 = WeaponIconArt.NotSelected(art, 1);
        icons.m_WeaponIcon_3 = WeaponIconArt.Selected(art, 2);
        icons.m_WeaponIconNoSelect_3 = WeaponIconArt.NotSelected(art, 2);
        icons.m_WeaponIcon_4 = WeaponIconArt.Selected(art, 3);
        icons.m_WeaponIconNoSelect_4 = WeaponIconArt.NotSelected(art, 3);
        icons.m_WeaponIcon_5 = WeaponIconArt.Selected(art, 4);
        icons.m_WeaponIconNoSelect_5 = WeaponIconArt.NotSelected(art, 4);
    }

    /// <summary>A gun button's text, which the press goes through to the button.</summary>
    private static UiText Text(GameScene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var t = ScreensBuilder.Text(scene, parent, name, text, anchor, position, size, fontSize, color);
        // The labels lie over the button's picture, so they must not catch the pointer themselves.
        t.RaycastTarget = false;
        return t;
    }
}
