/*
 * Draws the player's body parts, a life icon and a hit burst as vector shapes, and offers them as
 * sprites. A picture is described once by a property or method giving its name, bounds and scale,
 * and one private Draw method paints it. Two routes lead there: Requests lists the pictures with
 * their painters as a batch, and the sprite methods take an ArtLibrary and ask for one at a time.
 * Both must pair a picture with the same painter. Limb parts are drawn around their joint at (0,
 * 0), with lengths from PlayerFigure, so changing proportions there reshapes them here.
 */
using Ravelhold.Platform.Rendering;
using SkiaSharp;
using static Ravelhold.Content.Art.PartPainter;

namespace Ravelhold.Content.Art;

/// <summary>
/// The player as a jointed puppet: a street survivor in a slate field jacket and olive vest, ember scarf, patrol
/// cap and pack, drawn part by part around the joints of <see cref="PlayerFigure"/>. The far limbs sit in shade;
/// everything takes the low sun from the left. Also the life icons and the red burst of a hit.
/// </summary>
public static class PlayerArt
{
    /// <summary>Parts are drawn at about twice the pixels a unit the window shows at 1280 × 720.</summary>
    public const float PixelsPerUnit = 128f;

    // The survivor's colours, taken from the street's palette so the figure sits in its light.
    public static readonly SKColor Jacket = new(0x48, 0x5a, 0x70);
    public static readonly SKColor Vest = new(0x4d, 0x47, 0x37);
    /// <summary>
    /// Shared by hips, thighs and shins, so the overlapping parts read as one garment; the far leg
    /// only gets it shaded through Far.
    /// </summary>
    public static readonly SKColor Pants = new(0x36, 0x33, 0x3e);
    public static readonly SKColor Boot = new(0x2c, 0x21, 0x1d);
    /// <summary>
    /// Darkened with Soot, this also colours the patch on the vest and the one on the near
    /// shoulder, so a change here shifts those accents too.
    /// </summary>
    public static readonly SKColor Scarf = new(0xbe, 0x3c, 0x22);
    public static readonly SKColor Skin = new(0xd4, 0x96, 0x70);
    public static readonly SKColor Hair = new(0x2e, 0x20, 0x1b);
    public static readonly SKColor Cap = new(0x3d, 0x41, 0x38);
    public static readonly SKColor Glove = new(0x33, 0x2b, 0x28);
    public static readonly SKColor Pack = new(0x55, 0x4e, 0x3a);

    /// <summary>The far side of the body is turned from the light.</summary>
    private static SKColor Far(SKColor c, bool far) => far ? Palette.Mix(c, Palette.ShadowCool, 0.32f) : c;

    // ---- pictures ----

    public static PartPicture TorsoPicture => new("player_torso", -0.38f, 0.27f, -0.07f, 0.87f, PixelsPerUnit);
    /// <summary>
    /// The numbers after the name are left, right, bottom and top around the part's origin, in
    /// units with y up. Here 0.46 by 0.27 units at 128 pixels a unit gives about 59 by 35 pixels. A
    /// shape moved in DrawPelvis must stay within these bounds, its outline included.
    /// </summary>
    public static PartPicture PelvisPicture => new("player_pelvis", -0.23f, 0.23f, -0.17f, 0.1f, PixelsPerUnit);
    public static PartPicture HeadPicture => new("player_head", -0.2f, 0.28f, -0.05f, 0.44f, PixelsPerUnit);

    /// <summary>
    /// The leg hangs from the hip at the origin down to -ThighLength, about 0.493 for the front leg
    /// and 0.492 for the back. The extra 0.1 below leaves room for the knee end's radius of 0.078,
    /// and the 0.11 above for the hip's 0.105. The two legs need separate names because both length
    /// and shading differ.
    /// </summary>
    public static PartPicture ThighPicture(bool front) =>
        new(front ? "player_thigh_front" : "player_thigh_back", -0.14f, 0.14f, -PlayerFigure.ThighLength(front) - 0.1f, 0.11f, PixelsPerUnit);
    public static PartPicture ShinPicture(bool front) =>
        new(front ? "player_shin_front" : "player_shin_back", -0.12f, 0.12f, -PlayerFigure.ShinLength(front) - 0.07f, 0.09f, PixelsPerUnit);
    /// <summary>
    /// Unlike thigh and shin, the bounds are the same for both feet, since DrawFoot uses no bone
    /// length; the two pictures differ only in shade.
    /// </summary>
    public static PartPicture FootPicture(bool front) =>
        new(front ? "player_foot_front" : "player_foot_back", -0.13f, 0.26f, -0.13f, 0.09f, PixelsPerUnit);

    /// <summary>
    /// Arms lie along +x from their joint, where legs hang along -y, so the length extends the
    /// right edge here. Both arms have the same length, so far changes only the name and the
    /// painting. The 0.09 beyond the elbow takes the limb's end radius of 0.064.
    /// </summary>
    public static PartPicture UpperArmPicture(bool far) =>
        new(far ? "player_upperarm_far" : "player_upperarm_near", -0.1f, PlayerFigure.UpperArmLength + 0.09f, -0.1f, 0.1f, PixelsPerUnit);
    public static PartPicture ForeArmPicture(bool far) =>
        new(far ? "player_forearm_far" : "player_forearm_near", -0.08f, PlayerFigure.ForeArmLength + 0.07f, -0.08f, 0.08f, PixelsPerUnit);
    /// <summary>
    /// The origin is where the fist meets the wrist, not its centre: the shape reaches only 0.04
    /// behind it but 0.14 ahead.
    /// </summary>
    public static PartPicture HandPicture(bool far) =>
        new(far ? "player_hand_far" : "player_hand_near", -0.06f, 0.15f, -0.09f, 0.08f, PixelsPerUnit);

    public static PartPicture LifePicture => new("player_life", -0.26f, 0.26f, -0.24f, 0.24f, PixelsPerUnit);
    /// <summary>
    /// A square centred on the origin with a half side of 0.95, wider than the glow's radius of 0.9
    /// and the longest spike's 0.88, so the burst is not cut off at an edge.
    /// </summary>
    public static PartPicture DamagePicture => new("player_damage", -0.95f, 0.95f, -0.95f, 0.95f, PixelsPerUnit);

    /// <summary>
    /// A new picture needs an entry here as well as its sprite method below. For legs, true means
    /// the front one; for arms and hands, true means the far one, so the flags run in opposite
    /// senses.
    /// </summary>
    public static ArtRequest[] Requests() =>
    [
        TorsoPicture.Request(DrawTorso),
        PelvisPicture.Request(DrawPelvis),
        HeadPicture.Request(DrawHead),
        ThighPicture(false).Request(p => DrawThigh(p, false)),
        ThighPicture(true).Request(p => DrawThigh(p, true)),
        ShinPicture(false).Request(p => DrawShin(p, false)),
        ShinPicture(true).Request(p => DrawShin(p, true)),
        FootPicture(false).Request(p => DrawFoot(p, false)),
        FootPicture(true).Request(p => DrawFoot(p, true)),
        UpperArmPicture(true).Request(p => DrawUpperArm(p, true)),
        UpperArmPicture(false).Request(p => DrawUpperArm(p, false)),
        ForeArmPicture(true).Request(p => DrawForeArm(p, true)),
        ForeArmPicture(false).Request(p => DrawForeArm(p, false)),
        HandPicture(true).Request(p => DrawHand(p, true)),
        HandPicture(false).Request(p => DrawHand(p, false)),
        LifePicture.Request(DrawLife),
        DamagePicture.Request(DrawDamage),
    ];

    public static Sprite Torso(ArtLibrary art) => TorsoPicture.Sprite(art, DrawTorso);
    public static Sprite Pelvis(ArtLibrary art) => PelvisPicture.Sprite(art, DrawPelvis);
    public static Sprite Head(ArtLibrary art) => HeadPicture.Sprite(art, DrawHead);
    /// <summary>
    /// The same front value picks the picture and is captured by the painter; if the two differed,
    /// one leg's shape would be drawn into bounds and a name meant for the other.
    /// </summary>
    public static Sprite Thigh(ArtLibrary art, bool front) => ThighPicture(front).Sprite(art, p => DrawThigh(p, front));
    public static Sprite Shin(ArtLibrary art, bool front) => ShinPicture(front).Sprite(art, p => DrawShin(p, front));
    public static Sprite Foot(ArtLibrary art, bool front) => FootPicture(front).Sprite(art, p => DrawFoot(p, front));
    public static Sprite UpperArm(ArtLibrary art, bool far) => UpperArmPicture(far).Sprite(art, p => DrawUpperArm(p, far));
    public static Sprite ForeArm(ArtLibrary art, bool far) => ForeArmPicture(far).Sprite(art, p => DrawForeArm(p, far));
    public static Sprite Hand(ArtLibrary art, bool far) => HandPicture(far).Sprite(art, p => DrawHand(p, far));
    public static Sprite Life(ArtLibrary art) => LifePicture.Sprite(art, DrawLife);
    public static Sprite Damage(ArtLibrary art) => DamagePicture.Sprite(art, DrawDamage);

    // ---- body ----

    private static void DrawTorso(PartPainter p)
    {
        // The pack on the back, behind everything.
        using var pack = Smooth(-0.37f, 0.24f, -0.37f, 0.66f, -0.3f, 0.71f, -0.17f, 0.68f, -0.16f, 0.24f, -0.22f, 0.2f);
        p.Lit(pack, Pack, 0.35f, 0.3f);
        using var flap = Smooth(-0.375f, 0.5f, -0.36f, 0.68f, -0.28f, 0.72f, -0.18f, 0.69f, -0.18f, 0.5f);
        p.Lit(flap, Palette.Mix(Pack, Palette.Soot, 0.15f), 0.3f, 0.3f);
        p.Line(-0.35f, 0.36f, -0.19f, 0.36f, 0.018f, Palette.Mix(Pack, Palette.Soot, 0.5f));
        using var buckle = Box(-0.29f, 0.46f, -0.25f, 0.53f, 0.008f);
        p.Metal(buckle, Palette.AshLight);

        // The jacket: back, shoulders, collar, chest, belly.
        using var jacket = Smooth(-0.19f, -0.02f, -0.22f, 0.3f, -0.22f, 0.58f, -0.15f, 0.73f, 0.02f, 0.79f,
            0.16f, 0.7f, 0.2f, 0.52f, 0.18f, 0.26f, 0.17f, -0.02f);
        p.Lit(jacket, Jacket);
        // The vest over it, with its pouches.
        using var vest = Smooth(-0.19f, 0.04f, -0.2f, 0.42f, -0.17f, 0.62f, -0.05f, 0.66f, 0.09f, 0.64f,
            0.17f, 0.55f, 0.185f, 0.3f, 0.175f, 0.04f);
        p.Lit(vest, Vest, 0.3f, 0.4f, 0.018f);
        // The strap and the seam run up to or past the vest's edge, so they are painted inside its
        // shape to keep them off the jacket.
        p.Inside(vest, () =>
        {
            // A strap over the shoulder and stitched edges.
            p.Line(-0.08f, 0.66f, 0.12f, 0.1f, 0.035f, Palette.Mix(Vest, Palette.Soot, 0.35f));
            p.Line(-0.17f, 0.3f, 0.18f, 0.3f, 0.01f, Palette.Mix(Vest, Palette.Soot, 0.4f));
        });
        for (int i = 0; i < 2; i++)
        {
            // The step of 0.085 is the pouch width of 0.08 plus a gap of 0.005: the pouches span
            // 0.02 to 0.10 and 0.105 to 0.185.
            float x = 0.02f + i * 0.085f;
            using var pouch = Box(x, 0.1f, x + 0.08f, 0.27f, 0.014f);
            p.Lit(pouch, Palette.Mix(Vest, Palette.WarmHighlight, 0.06f), 0.25f, 0.4f, 0.012f);
            // The lid is 0.004 wider on both sides and 0.005 higher than its pouch, so it covers
            // the pouch's top edge and reads as a flap folded over it.
            using var lid = Box(x - 0.004f, 0.22f, x + 0.084f, 0.275f, 0.012f);
            p.Lit(lid, Palette.Mix(Vest, Palette.Soot, 0.12f), 0.25f, 0.4f, 0.01f);
        }
        using var patch = Box(-0.15f, 0.44f, -0.06f, 0.52f, 0.01f);
        p.Fill(patch, Palette.Mix(Scarf, Palette.Soot, 0.3f));

        // The ember scarf: a wrap round the neck and a tail blown back over the pack.
        using var tail = Smooth(-0.1f, 0.74f, -0.22f, 0.7f, -0.33f, 0.6f, -0.31f, 0.55f, -0.2f, 0.62f, -0.06f, 0.68f);
        p.Lit(tail, Palette.Mix(Scarf, Palette.ShadowCool, 0.15f), 0.35f, 0.35f);
        using var wrap = Smooth(-0.12f, 0.68f, -0.11f, 0.8f, 0.02f, 0.85f, 0.15f, 0.79f, 0.16f, 0.69f, 0.02f, 0.66f);
        p.Lit(wrap, Scarf, 0.4f, 0.35f);
        p.Inside(wrap, () =>
        {
            p.Line(-0.1f, 0.74f, 0.15f, 0.75f, 0.012f, Palette.Mix(Scarf, Palette.Soot, 0.4f));
        });
    }

    private static void DrawPelvis(PartPainter p)
    {
        using var hips = Smooth(-0.2f, -0.14f, -0.2f, 0.06f, 0.18f, 0.06f, 0.18f, -0.14f, 0f, -0.16f);
        p.Lit(hips, Pants);
        // Slightly wider than the hips and reaching just above their top at 0.06, so the belt
        // hides that edge.
        using var belt = Box(-0.205f, -0.02f, 0.185f, 0.065f, 0.015f);
        p.Lit(belt, new SKColor(0x3a, 0x2a, 0x20), 0.3f, 0.3f, 0.012f);
        using var buckle = Box(0.1f, -0.01f, 0.16f, 0.055f, 0.01f);
        p.Metal(buckle, Palette.AshLight);
        // A holster pouch on the hip.
        using var pouch = Box(-0.14f, -0.15f, -0.02f, 0.0f, 0.02f);
        p.Lit(pouch, Vest, 0.25f, 0.4f, 0.012f);
    }

    private static void DrawThigh(PartPainter p, bool front)
    {
        float len = PlayerFigure.ThighLength(front);
        using var thigh = Limb(0f, 0f, 0.105f, 0f, -len, 0.078f);
        p.Lit(thigh, Far(Pants, !front));
        p.Inside(thigh, () =>
        {
            // A cargo pocket on the outer side.
            using var pocket = Box(-0.06f, -len * 0.62f, 0.07f, -len * 0.3f, 0.015f);
            p.Fill(pocket, Far(Palette.Mix(Pants, Palette.WarmHighlight, 0.07f), !front));
            p.Stroke(pocket, 0.01f, Palette.Mix(Pants, Palette.Soot, 0.5f));
        });
    }

    private static void DrawShin(PartPainter p, bool front)
    {
        float len = PlayerFigure.ShinLength(front);
        using var shin = Limb(0f, 0f, 0.076f, 0f, -len, 0.06f);
        p.Lit(shin, Far(Pants, !front));
        // The knee pad.
        using var pad = Smooth(-0.07f, 0.06f, 0.08f, 0.07f, 0.09f, -0.08f, 0.04f, -0.13f, -0.06f, -0.09f);
        p.Lit(pad, Far(Palette.Ash, !front), 0.3f, 0.45f, 0.015f);
        // The boot's shaft up the calf.
        using var shaft = Box(-0.07f, -len - 0.02f, 0.065f, -len * 0.55f, 0.025f);
        p.Lit(shaft, Far(Boot, !front), 0.25f, 0.3f, 0.012f);
        p.Line(-0.065f, -len * 0.62f, 0.06f, -len * 0.62f, 0.012f, Far(new SKColor(0x50, 0x3a, 0x2a), !front));
    }

    private static void DrawFoot(PartPainter p, bool front)
    {
        using var boot = Smooth(-0.085f, 0.06f, 0.05f, 0.07f, 0.13f, 0.0f, 0.23f, -0.04f, 0.235f, -0.1f, -0.1f, -0.1f, -0.1f, -0.02f);
        p.Lit(boot, Far(Boot, !front), 0.25f, 0.3f, 0.014f);
        // The bottom at -0.115 matches the ankle height of 0.11 in PlayerFigure, which puts the
        // sole about on the ground. Change the two together.
        using var sole = Box(-0.105f, -0.115f, 0.24f, -0.08f, 0.015f);
        p.Fill(sole, Far(new SKColor(0x1a, 0x14, 0x14), !front));
        p.Stroke(sole, Outline * 0.7f, Ink);
        p.Line(0.0f, 0.03f, 0.1f, -0.01f, 0.01f, Far(new SKColor(0x6a, 0x52, 0x3a), !front));
    }

    private static void DrawHead(PartPainter p)
    {
        // Neck, then the head in profile facing right, the ear, the cap.
        using var neck = Box(-0.06f, -0.03f, 0.07f, 0.15f, 0.04f);
        p.Lit(neck, Palette.Mix(Skin, Palette.ShadowCool, 0.2f), 0.3f, 0.4f, 0f);
        using var head = Smooth(-0.05f, 0.04f, 0.07f, 0.06f, 0.09f, 0.1f, 0.135f, 0.1f, 0.15f, 0.14f, 0.158f, 0.165f,
            0.168f, 0.18f, 0.198f, 0.193f, 0.163f, 0.232f, 0.168f, 0.262f, 0.145f, 0.31f, 0.03f, 0.365f,
            -0.1f, 0.32f, -0.135f, 0.23f, -0.11f, 0.12f);
        p.Lit(head, Skin, 0.3f, 0.38f);
        p.Inside(head, () =>
        {
            // Hair at the back and stubble on the jaw.
            using var hair = Smooth(-0.16f, 0.1f, -0.16f, 0.36f, 0.02f, 0.4f, -0.02f, 0.27f, -0.06f, 0.2f, -0.08f, 0.1f);
            p.Fill(hair, Hair);
            using var stubble = Smooth(0.02f, 0.05f, 0.14f, 0.085f, 0.16f, 0.13f, 0.12f, 0.145f, 0.05f, 0.12f);
            p.Fill(stubble, Hair.WithAlpha(70));
        });
        // Ear, eye and brow.
        using var ear = Oval(-0.025f, 0.2f, 0.028f, 0.04f);
        p.Fill(ear, Palette.Mix(Skin, Palette.BrickLit, 0.3f));
        using var earBuilder = new SKPathBuilder();
        // With y up, the rectangle's first y, 0.17, is its lower edge. The arc starts at 200
        // degrees on the left, passes through that lowest point and ends at 40 degrees on the
        // right, leaving the top of the ear open.
        earBuilder.AddArc(new SKRect(-0.045f, 0.17f, -0.005f, 0.23f), 200f, 200f);
        using var fold = earBuilder.Detach();
        p.Stroke(fold, 0.008f, Palette.Mix(Skin, Palette.Soot, 0.5f));
        using var eye = Oval(0.122f, 0.226f, 0.017f, 0.013f);
        p.Fill(eye, Ink);
        using var glint = Circle(0.127f, 0.23f, 0.005f);
        p.Fill(glint, Palette.WindowLit);
        p.Line(0.095f, 0.255f, 0.16f, 0.258f, 0.016f, Hair);
        // A short dark stroke just behind the front of the face, below the nose, makes the mouth.
        p.Line(0.135f, 0.125f, 0.155f, 0.13f, 0.008f, Palette.Mix(Skin, Palette.Soot, 0.5f));
        // The patrol cap with its brim.
        using var cap = Smooth(-0.145f, 0.235f, -0.12f, 0.34f, 0.0f, 0.41f, 0.13f, 0.36f, 0.155f, 0.27f, 0.02f, 0.255f);
        p.Lit(cap, Cap, 0.32f, 0.38f);
        using var brim = Smooth(0.1f, 0.26f, 0.14f, 0.3f, 0.27f, 0.28f, 0.26f, 0.255f, 0.14f, 0.25f);
        p.Lit(brim, Palette.Mix(Cap, Palette.Soot, 0.25f), 0.25f, 0.35f, 0.01f);
        p.Line(-0.13f, 0.27f, 0.13f, 0.29f, 0.012f, Palette.Mix(Cap, Palette.Soot, 0.4f));
    }

    private static void DrawUpperArm(PartPainter p, bool far)
    {
        float len = PlayerFigure.UpperArmLength;
        using var arm = Limb(0f, 0f, 0.085f, len, 0f, 0.064f);
        // This limb lies along x, so it is shaded with LitAcross rather than the Lit used for the
        // hanging legs.
        p.LitAcross(arm, Far(Jacket, far));
        p.Inside(arm, () =>
        {
            // A rolled-up sleeve fold and a shoulder patch.
            p.Line(len * 0.55f, -0.08f, len * 0.62f, 0.08f, 0.014f, Far(Palette.Mix(Jacket, Palette.Soot, 0.4f), far));
            using var patch = Box(0.04f, -0.01f, 0.11f, 0.045f, 0.01f);
            // Only the near arm shows the patch; on the far arm the shape is built but not
            // painted.
            if (!far) p.Fill(patch, Palette.Mix(Scarf, Palette.Soot, 0.45f));
        });
    }

    private static void DrawForeArm(PartPainter p, bool far)
    {
        float len = PlayerFigure.ForeArmLength;
        using var arm = Limb(0f, 0f, 0.066f, len, 0f, 0.05f);
        p.LitAcross(arm, Far(Jacket, far));
        // The glove's cuff at the wrist.
        using var cuff = Box(len - 0.1f, -0.058f, len + 0.01f, 0.058f, 0.02f);
        p.Lit(cuff, Far(Glove, far), 0.25f, 0.3f, 0.012f);
    }

    private static void DrawHand(PartPainter p, bool far)
    {
        // A gloved fist closed round a grip: palm, the curl of the fingers, the thumb along the top.
        using var fist = Smooth(-0.035f, 0.04f, 0.05f, 0.065f, 0.125f, 0.04f, 0.14f, -0.025f, 0.1f, -0.075f, 0.02f, -0.075f, -0.04f, -0.035f);
        p.Lit(fist, Far(Glove, far), 0.3f, 0.35f, 0.016f);
        p.Inside(fist, () =>
        {
            // Three creases, at x 0.05, 0.08 and 0.11, divide the fist into four fingers.
            for (int i = 0; i < 3; i++)
            {
                float x = 0.05f + i * 0.03f;
                p.Line(x, -0.07f, x + 0.012f, -0.01f, 0.008f, Far(Palette.Mix(Glove, Palette.Soot, 0.6f), far));
            }
        });
        using var thumb = Limb(0.0f, 0.045f, 0.022f, 0.1f, 0.05f, 0.018f);
        p.Lit(thumb, Far(Palette.Mix(Glove, Palette.WarmHighlight, 0.05f), far), 0.3f, 0.3f, 0.01f);
    }

    // ---- on the screen ----

    /// <summary>A life: a bold red heart with a warm highlight, readable at the smallest window.</summary>
    private static void DrawLife(PartPainter p)
    {
        using var b = new SKPathBuilder();
        // The outline starts at the bottom tip, climbs the left side to the notch at (0, 0.12) and
        // returns down the right. The last two curves are the first two mirrored in x and
        // reversed, so an edit to one side needs the same edit on the other.
        b.MoveTo(0f, -0.2f);
        b.CubicTo(-0.08f, -0.12f, -0.23f, -0.02f, -0.225f, 0.08f);
        b.CubicTo(-0.22f, 0.19f, -0.07f, 0.22f, 0f, 0.12f);
        b.CubicTo(0.07f, 0.22f, 0.22f, 0.19f, 0.225f, 0.08f);
        b.CubicTo(0.23f, -0.02f, 0.08f, -0.12f, 0f, -0.2f);
        b.Close();
        using var heart = b.Detach();
        // The gradient runs from the upper left to the lower right, bright to dark, in keeping
        // with the light on the body parts.
        p.Gradient(heart, -0.2f, 0.2f, 0.2f, -0.2f, [new SKColor(0xff, 0x6a, 0x4a), new SKColor(0xd0, 0x1e, 0x24), new SKColor(0x7a, 0x0c, 0x18)], [0f, 0.5f, 1f]);
        p.Stroke(heart, 0.03f, Ink);
        using var shine = Oval(-0.1f, 0.1f, 0.055f, 0.035f);
        p.Fill(shine, Palette.WarmHighlight.WithAlpha(200));
    }

    /// <summary>A hit: a red burst with a bright heart and splashes thrown outward.</summary>
    private static void DrawDamage(PartPainter p)
    {
        // A fixed seed makes the burst come out the same whenever it is drawn. The values are
        // taken in sequence, so adding, removing or reordering a Range call changes the spikes and
        // drops that follow.
        var rng = new ArtRandom(0xB100D);
        using var glow = new SKPaint { IsAntialias = true };
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0f, 0f), 0.9f,
            [new SKColor(0xff, 0x50, 0x30, 230), new SKColor(0xd0, 0x10, 0x18, 160), new SKColor(0x80, 0x00, 0x10, 0)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
        // The disc's radius equals the gradient's, where alpha has fallen to 0, so the glow fades
        // out without a visible rim.
        using var disc = Circle(0f, 0f, 0.9f);
        p.Fill(disc, shader);
        // Spikes of the burst.
        for (int i = 0; i < 14; i++)
        {
            // Spikes are about 0.449 radians apart and shift by at most 0.15 either way, so
            // neighbours stay at least 0.149 apart and the ring keeps its order while looking
            // uneven.
            float a = i * MathF.Tau / 14f + rng.Range(-0.15f, 0.15f);
            float r0 = 0.18f, r1 = rng.Range(0.55f, 0.88f), w = rng.Range(0.05f, 0.09f);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // A triangle with two base corners set w to either side of the spike's axis at r0 and
            // the tip at r1. At angle 0 the points are (0.18, w), (r1, 0) and (0.18, -w).
            using var spike = Poly(c * r0 - s * w, s * r0 + c * w, c * r1, s * r1, c * r0 + s * w, s * r0 - c * w);
            p.Fill(spike, new SKColor(0xe8, 0x1c, 0x20, 200));
        }
        for (int i = 0; i < 9; i++)
        {
            // Drops are thrown at free angles, not spaced like the spikes, so they may overlap.
            // The farthest reach is 0.8 plus a radius of 0.07, still inside the picture's 0.95.
            float a = rng.Range(0f, MathF.Tau), r = rng.Range(0.35f, 0.8f);
            using var drop = Circle(MathF.Cos(a) * r, MathF.Sin(a) * r, rng.Range(0.03f, 0.07f));
            p.Fill(drop, new SKColor(0xb0, 0x08, 0x14, 220));
        }
        // Painted last so it covers the blunt bases of the spikes, which start at 0.18, inside its
        // radius of 0.2.
        using var core = Circle(0f, 0f, 0.2f);
        // The gradient's radius is a little larger than the circle's, so at the rim alpha is still
        // about 36 of 255 rather than 0, giving the core a faint edge against the spikes.
        using var coreShader = SKShader.CreateRadialGradient(new SKPoint(0f, 0f), 0.22f,
            [new SKColor(0xff, 0xe0, 0xb0, 255), new SKColor(0xff, 0x60, 0x30, 220), new SKColor(0xe0, 0x10, 0x18, 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        p.Fill(core, coreShader);
    }
}
