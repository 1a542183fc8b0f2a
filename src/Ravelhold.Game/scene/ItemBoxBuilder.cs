using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The item box and its board. The box is a supply crate under a cargo chute, waiting frozen on the drop point above
/// the view: a light body that falls by its own pull against the chute's drag rather than by gravity, so it comes
/// down slowly enough to be shot and the random pushes show as drift. Its trigger meets only the player's bullets;
/// floors and walls do not stop it, and it falls on out of the bottom of the view to the loss line. The board, on
/// the in-game canvas under the icon bar, slides in the gun's icon beside a "+3 MAGAZINES" tag.
/// </summary>
internal static class ItemBoxBuilder
{
    public const string BoxName = "ItemBox";
    public const string BoxLayer = "ItemBox";
    public const string OnScreenPointName = "OnScreenPoint";
    public const string SwingName = "Swing";
    public const string BoardName = "ItemGetBoard_ItemBox";

    /// <summary>Over the characters and thrown weapons' shadows of the street, under debris, sparks and the controls.</summary>
    public const int ChuteSortingOrder = 560, CrateSortingOrder = 561, MarkingSortingOrder = 562;

    // ---- how it falls ----
    // Terminal speed is pull / (mass × drag): 1.6 units a second, about five seconds through the reach of the gun.
    // A push of 0.1 to 0.3 on this mass starts a drift of 0.4 to 1.2 units a second, which the drag spends over about
    // a unit: a visible sway of the fall, never a dash.
    public const float BoxMass = 0.25f;
    public const float BoxDrag = 1.2f;
    public const float BoxPull = 0.48f;

    /// <summary>The crate's trigger: the crate itself and a little round it (the chute above is cloth, not a target).</summary>
    public static readonly Vector2 TriggerSize = new(ItemBoxArt.CrateHalfWidth * 2f + 0.1f, ItemBoxArt.CrateHalfHeight * 2f + 0.1f);

    /// <summary>The crate swings from the canopy: the swing pivot's height over the crate's centre.</summary>
    public const float SwingHeight = ItemBoxArt.CrateHalfHeight + ItemBoxArt.ChuteCanopyRise;

    // ---- the board, in reference pixels ----
    public static readonly Vector2 BoardIconSize = new(WeaponIconArt.Width, WeaponIconArt.Height);
    public const float TagGap = 8f;
    /// <summary>Under the icon bar, the icon and its tag centred on the screen together.</summary>
    public const float BoardTop = -128f;
    public static readonly float BoardShownX = -(BoardIconSize.X + TagGap + ItemBoxArt.TagWidth) / 2f + BoardIconSize.X / 2f;
    public const float BoardTravel = 1000f;

    public static readonly BoardSlide ItemBoxSlide = new(
        new Vector2(BoardShownX - BoardTravel, BoardTop), new Vector2(BoardShownX, BoardTop), new Vector2(BoardShownX + BoardTravel, BoardTop),
        ItemBoxClips.ItemBoxBoard_Arrive, ItemBoxClips.ItemBoxBoard_Leave, ItemBoxClips.ItemBoxBoard_Gone);

    public static ArtRequest[] Requests() => [.. ItemBoxArt.Requests(), .. WeaponIconArt.Requests()];

    public static void Build(GameScene scene, scrMain main, ArtLibrary art, SceneObject stagePoint)
    {
        art.DrawAll(Requests());
        main.m_scrItemBox = BuildBox(scene, art, stagePoint, DefineLayer(scene.Layers));
        main.m_lstItemBoxGetWeaponIcon = new List<Sprite>(GunSlots.Count);
        for (int slot = 0; slot < GunSlots.Count; slot++) main.m_lstItemBoxGetWeaponIcon.Add(WeaponIconArt.Selected(art, slot));
        main.m_scrItemGetBoard_ItemBox = BuildBoard(scene, main.m_CanvasMain.SceneObject, art, main.m_lstItemBoxGetWeaponIcon[1]);
    }

    /// <summary>The box's layer meets the player's bullets and nothing else.</summary>
    public static int DefineLayer(LayerTable table)
    {
        int bullet = table.Define(PlayerBuilder.BulletLayer);
        int box = table.Define(BoxLayer);
        for (int other = 0; other < LayerTable.MaxLayers; other++) table.SetCollides(box, other, other == bullet);
        return box;
    }

    private static scrItemBox BuildBox(GameScene scene, ArtLibrary art, SceneObject stagePoint, int layer)
    {
        var dropPoint = stagePoint.GetChild(StagePointChildren.ItemBox).GetChild(StagePointChildren.DropPoint).Transform.Position;
        var obj = scene.CreateObject(BoxName);
        obj.Layer = layer;
        obj.Transform.Position = dropPoint;

        ChildOrder.At(scene.CreateObject(OnScreenPointName, obj), ItemBoxChildren.OnScreenPoint);

        // The look hangs from the canopy, so the clip's swing turns the crate under it like a pendulum.
        var swing = scene.CreateObject(SwingName, obj);
        swing.Transform.LocalPosition = new Vector3(0f, SwingHeight, 0f);
        Picture(scene, swing, "Chute", new Vector3(0f, ItemBoxArt.CrateHalfHeight - SwingHeight, 0f), ItemBoxArt.Chute(art), ChuteSortingOrder);
        Picture(scene, swing, "Crate", new Vector3(0f, -SwingHeight, 0f), ItemBoxArt.Crate(art), CrateSortingOrder);
        var marking = Picture(scene, swing, "Marking", new Vector3(0f, -SwingHeight, 0f), ItemBoxArt.Stencil(art, 1), MarkingSortingOrder);

        var body = obj.AddComponent<RigidBody2D>();
        body.Mass = BoxMass;
        body.GravityScale = 0f;
        body.LinearDrag = BoxDrag;
        body.Constraints = BodyConstraints2D.FreezeAll;
        body.Simulated = false;
        var trigger = obj.AddComponent<BoxCollider2D>();
        trigger.Size = TriggerSize;
        trigger.IsTrigger = true;

        var box = obj.AddComponent<scrItemBox>();
        box.m_Manage_StagePoint = stagePoint;
        obj.AddComponent<scrForce>().m_ForceVal = BoxPull;
        var stencils = new Sprite?[GunSlots.Count];
        for (int slot = 0; slot < GunSlots.Count; slot++) stencils[slot] = ItemBoxArt.Stencil(art, slot);
        var mark = obj.AddComponent<ItemBoxMarking>();
        mark.Stencils = stencils;
        mark.Marking = marking;
        obj.AddComponent<Animator>().Controller = ItemBoxClips.BoxController(SwingName);
        return box;
    }

    private static SpriteRenderer Picture(GameScene scene, SceneObject parent, string name, Vector3 at, Sprite sprite, int order)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The board's own image is the item's picture (the gun's icon); the tag hangs beside it with the line that says
    /// what the box gave.
    /// </summary>
    private static scrItemGetBoard BuildBoard(GameScene scene, SceneObject mainCanvas, ArtLibrary art, Sprite first)
    {
        var obj = scene.CreateObject(BoardName, mainCanvas);
        obj.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), ItemBoxSlide.Hidden, BoardIconSize);
        var picture = obj.AddComponent<UiImage>();
        picture.Sprite = first;
        picture.RaycastTarget = false;

        var tag = scene.CreateObject("Tag", obj);
        var tagRect = tag.AddComponent<UiRect>();
        tagRect.Anchor = new Vector2(1f, 0.5f);
        tagRect.Pivot = new Vector2(0f, 0.5f);
        tagRect.Size = new Vector2(ItemBoxArt.TagWidth, ItemBoxArt.TagHeight);
        tag.Transform.LocalPosition = new Vector3(TagGap, 0f, 0f);
        var plaque = tag.AddComponent<UiImage>();
        plaque.Sprite = ItemBoxArt.Tag(art);
        plaque.RaycastTarget = false;

        var plus = Text(scene, tag, "txtPlus", "+3", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(78f, 64f), 48f, ScreensBuilder.Ember);
        plus.HorizontalAlign = HorizontalAlign.Left;
        plus.OutlineColor = ScreensBuilder.Blood;
        plus.OutlineWidth = 2.5f;
        var caption = Text(scene, tag, "txtCaption", "SUPPLY CRATE", new Vector2(0f, 0.5f), new Vector2(96f, 15f), new Vector2(196f, 26f), 19f,
            new Color(1f, 0.78f, 0.5f, 0.9f));
        caption.HorizontalAlign = HorizontalAlign.Left;
        var what = Text(scene, tag, "txtMagazines", "MAGAZINES", new Vector2(0f, 0.5f), new Vector2(96f, -12f), new Vector2(196f, 36f), 30f, ScreensBuilder.Ink);
        what.HorizontalAlign = HorizontalAlign.Left;
        what.OutlineWidth = 2f;
        what.OutlineColor = new Color(0.08f, 0.03f, 0.05f, 0.9f);

        var animator = obj.AddComponent<Animator>();
        animator.Controller = ItemBoxClips.BoardController("ItemGetBoard_ItemBox", ItemBoxSlide);
        var board = obj.AddComponent<scrItemGetBoard>();
        board.m_acItemGetBoard = animator;
        return board;
    }

    private static UiText Text(GameScene scene, SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size);
        var t = obj.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }
}
