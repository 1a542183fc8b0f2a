/*
 * Paints guns, their moving parts, ejected cases, tracers and muzzle flashes as vector drawings
 * for the sprite library. A picture method gives a drawing its name, bounds and scale, and a
 * matching Draw method fills those bounds in the same coordinates, so the two have to change
 * together. Requests lists each picture with its drawing, while the sprite accessors hand the same
 * pair to an ArtLibrary for one sprite. Index switches end in a catch-all arm, so an unknown slot
 * or kind yields the last entry instead of failing. Shapes are painted back to front: whatever is
 * drawn later covers what came before, and the order of statements is part of the look.
 */
using Ravelhold.Platform.Rendering;
using SkiaSharp;
using static Ravelhold.Content.Art.PartPainter;

namespace Ravelhold.Content.Art;

/// <summary>
/// The five guns and what leaves them. Each gun is drawn in its own space (x along the bore from its rear end,
/// y up, as the game lays each gun on its mount) as a body plus the parts its clips move: the pistol's slide and
/// magazine, the rifles' magazines, the shotgun's pump, the revolver's cylinder. The five differ at a glance:
/// a black pistol, a black carbine with a red dot, a shotgun in wood and blued steel, a long stainless revolver,
/// and a big tan rifle with a scope and a 50-round box. Also the brass, the shells, the tracers and the flashes.
/// </summary>
public static class GunArt
{
    public const float PixelsPerUnit = 160f;

    /// <summary>The guns A to E, one body picture each.</summary>
    public const int GunCount = 5;

    /// <summary>
    /// Shared widely: a change here also recolours the carbine, the big rifle's grip and scope, the
    /// magazines and the speed loader's ring.
    /// </summary>
    private static readonly SKColor Polymer = new(0x27, 0x26, 0x2c);
    private static readonly SKColor Steel = new(0x5a, 0x5f, 0x69);
    private static readonly SKColor Blued = new(0x2e, 0x33, 0x3d);
    private static readonly SKColor Wood = new(0x7e, 0x46, 0x22);
    private static readonly SKColor WoodDark = new(0x52, 0x2a, 0x16);
    private static readonly SKColor Stainless = new(0x9c, 0x9e, 0xa6);
    private static readonly SKColor Tan = new(0xa6, 0x8c, 0x60);
    private static readonly SKColor Brass = new(0xd8, 0xa8, 0x4a);
    private static readonly SKColor ShellRed = new(0xc4, 0x22, 0x20);
    /// <summary>
    /// A near-black for openings such as ports, vents, brake cuts and the bore; it is a colour and
    /// has nothing to do with the gun slot numbers.
    /// </summary>
    private static readonly SKColor Slot = new(0x0e, 0x0c, 0x10);

    // ---- pictures ----

    public static PartPicture Body(int slot) => slot switch
    {
        0 => new("gun_a_frame", -0.06f, 0.47f, -0.25f, 0.05f, PixelsPerUnit),
        1 => new("gun_b_body", -0.02f, 1.17f, -0.24f, 0.15f, PixelsPerUnit),
        2 => new("gun_c_body", -0.02f, 1.29f, -0.15f, 0.07f, PixelsPerUnit),
        3 => new("gun_d_body", -0.09f, 0.65f, -0.23f, 0.1f, PixelsPerUnit),
        _ => new("gun_e_body", -0.02f, 1.5f, -0.15f, 0.2f, PixelsPerUnit),
    };

    /// <summary>
    /// Drawn in the pistol's own coordinates, so with no offset its underside at y -0.012 already
    /// overlaps the frame's top edge at 0.
    /// </summary>
    public static PartPicture SlidePicture => new("gun_a_slide", -0.02f, 0.47f, -0.03f, 0.085f, PixelsPerUnit);
    /// <summary>
    /// Also in gun coordinates: the pump's y range of -0.065 to 0.01 wraps the shotgun's magazine
    /// tube, which runs from -0.038 to -0.002.
    /// </summary>
    public static PartPicture PumpPicture => new("gun_c_pump", 0.6f, 0.94f, -0.08f, 0.02f, PixelsPerUnit);
    /// <summary>
    /// Centred on its own middle, unlike the slide and pump, so it needs an offset to sit in the
    /// revolver. The frame's window runs from x 0.06 to 0.23, which puts its centre at 0.145.
    /// </summary>
    public static PartPicture CylinderPicture => new("gun_d_cylinder", -0.09f, 0.09f, -0.075f, 0.075f, PixelsPerUnit);

    /// <summary>A magazine, pivot at the top where it meets its well; the same picture rides in the gun and drops out.</summary>
    public static PartPicture MagazinePicture(int slot) => slot switch
    {
        0 => new("mag_a", -0.045f, 0.045f, -0.2f, 0.01f, PixelsPerUnit),
        1 => new("mag_b", -0.055f, 0.09f, -0.27f, 0.01f, PixelsPerUnit),
        _ => new("mag_e", -0.08f, 0.115f, -0.32f, 0.01f, PixelsPerUnit),
    };

    /// <summary>Ejected cases, pivot at their middle, lying along the barrel they left.</summary>
    public static PartPicture CartridgePicture(int kind) => kind switch
    {
        0 => new("case_pistol", -0.065f, 0.065f, -0.035f, 0.035f, PixelsPerUnit),
        1 => new("case_rifle", -0.09f, 0.09f, -0.032f, 0.032f, PixelsPerUnit),
        2 => new("case_shell", -0.095f, 0.095f, -0.048f, 0.048f, PixelsPerUnit),
        _ => new("case_magnum", -0.08f, 0.08f, -0.04f, 0.04f, PixelsPerUnit),
    };

    /// <summary>A tracer, pivot at its head; it flies toward its own −x, so the tail streams out along +x.</summary>
    public static PartPicture BulletPicture(int kind) => kind switch
    {
        0 => new("tracer_a", -0.06f, 0.6f, -0.06f, 0.06f, PixelsPerUnit),
        1 => new("tracer_b", -0.06f, 0.72f, -0.06f, 0.06f, PixelsPerUnit),
        _ => new("tracer_c", -0.08f, 0.66f, -0.1f, 0.1f, PixelsPerUnit),
    };

    /// <summary>Muzzle flashes, pivot at the muzzle, blooming along +x: kind 0 the pistol, 1 the rifles, 2 the shotgun and revolver.</summary>
    public static PartPicture FlashPicture(int kind, int variant) => kind switch
    {
        0 => new($"flash_a{variant}", -0.2f, 0.58f, -0.36f, 0.36f, PixelsPerUnit),
        1 => new($"flash_b{variant}", -0.2f, 0.86f, -0.38f, 0.38f, PixelsPerUnit),
        _ => new($"flash_c{variant}", -0.3f, 1.1f, -0.62f, 0.62f, PixelsPerUnit),
    };

    /// <summary>
    /// The bounds follow the drawing closely: the ring reaches 0.066 to each side and the knob
    /// 0.065 up, so a larger part needs larger bounds.
    /// </summary>
    public static PartPicture SpeedLoaderPicture => new("prop_speedloader", -0.07f, 0.07f, -0.085f, 0.07f, PixelsPerUnit);

    /// <summary>
    /// Builds 25 requests: 5 bodies, 3 moving parts, 3 magazines, 4 cases, 3 tracers, 6 flashes and
    /// the speed loader. A new picture has to be added here as well as given an accessor.
    /// </summary>
    public static ArtRequest[] Requests()
    {
        var list = new List<ArtRequest>();
        for (int slot = 0; slot < GunCount; slot++)
        {
            // The lambda needs its own copy, since a for loop shares one variable across all
            // passes. Run after the loop, a lambda holding slot itself would see 5, and DrawBody
            // would paint the big rifle into all five pictures.
            int s = slot;
            list.Add(Body(s).Request(p => DrawBody(p, s)));
        }
        list.Add(SlidePicture.Request(DrawSlide));
        list.Add(PumpPicture.Request(DrawPump));
        list.Add(CylinderPicture.Request(DrawCylinder));
        // Slots 2 and 3, the shotgun and revolver, have no magazine picture of their own; asking
        // for one falls to the last arm and gives mag_e.
        foreach (int slot in new[] { 0, 1, 4 }) { int s = slot; list.Add(MagazinePicture(s).Request(p => DrawMagazine(p, s))); }
        // The count has to match the arms of CartridgePicture: a fifth pass would request the name
        // case_magnum a second time.
        for (int k = 0; k < 4; k++) { int kk = k; list.Add(CartridgePicture(kk).Request(p => DrawCartridge(p, kk))); }
        for (int k = 0; k < 3; k++) { int kk = k; list.Add(BulletPicture(kk).Request(p => DrawBullet(p, kk))); }
        // Variants count from 1 because the number goes into the name, flash_a1 to flash_c2, and
        // DrawFlash tests for variant 2. Both loop variables are copied for the same reason as the
        // slot above.
        for (int k = 0; k < 3; k++)
            for (int v = 1; v <= 2; v++) { int kk = k, vv = v; list.Add(FlashPicture(kk, vv).Request(p => DrawFlash(p, kk, vv))); }
        list.Add(SpeedLoaderPicture.Request(DrawSpeedLoader));
        return list.ToArray();
    }

    /// <summary>
    /// Uses the same picture and drawing as Requests, so the name, bounds and content agree by
    /// either route. The parameter belongs to this one call, so the lambda can capture it without a
    /// copy.
    /// </summary>
    public static Sprite BodySprite(ArtLibrary art, int slot) => Body(slot).Sprite(art, p => DrawBody(p, slot));
    public static Sprite Slide(ArtLibrary art) => SlidePicture.Sprite(art, DrawSlide);
    public static Sprite Pump(ArtLibrary art) => PumpPicture.Sprite(art, DrawPump);
    public static Sprite Cylinder(ArtLibrary art) => CylinderPicture.Sprite(art, DrawCylinder);
    /// <summary>
    /// Meant for slots 0, 1 and 4; any other slot gets the big rifle's box magazine.
    /// </summary>
    public static Sprite Magazine(ArtLibrary art, int slot) => MagazinePicture(slot).Sprite(art, p => DrawMagazine(p, slot));
    public static Sprite Cartridge(ArtLibrary art, int kind) => CartridgePicture(kind).Sprite(art, p => DrawCartridge(p, kind));
    public static Sprite Bullet(ArtLibrary art, int kind) => BulletPicture(kind).Sprite(art, p => DrawBullet(p, kind));
    /// <summary>
    /// Pass variant 1 or 2: another number forms a name that Requests does not list.
    /// </summary>
    public static Sprite Flash(ArtLibrary art, int kind, int variant) => FlashPicture(kind, variant).Sprite(art, p => DrawFlash(p, kind, variant));
    public static Sprite SpeedLoader(ArtLibrary art) => SpeedLoaderPicture.Sprite(art, DrawSpeedLoader);

    // ---- bodies ----

    private static void DrawBody(PartPainter p, int slot)
    {
        // The arms have to line up with those of Body, default included, or a gun would be painted
        // into bounds measured for another.
        switch (slot)
        {
            case 0: DrawPistolFrame(p); break;
            case 1: DrawCarbine(p); break;
            case 2: DrawShotgun(p); break;
            case 3: DrawRevolver(p); break;
            default: DrawBigRifle(p); break;
        }
    }

    /// <summary>
    /// Hangs a guard below y = top between x0 and x1, with the trigger inside it. For the pistol,
    /// top -0.04 and depth 0.065 put the bow's lowest point at y -0.105. Callers set top behind or
    /// against the gun's underside so that the open ends join the body.
    /// </summary>
    private static void TriggerGuard(PartPainter p, float x0, float x1, float top, float depth, SKColor color)
    {
        // The path is left open on purpose of shape: closing it would stroke a bar across the top,
        // where the gun's body already is.
        using var b = new SKPathBuilder();
        b.MoveTo(x0, top);
        b.QuadTo(x0 + 0.005f, top - depth, (x0 + x1) / 2f, top - depth);
        b.QuadTo(x1, top - depth, x1, top);
        using var guard = b.Detach();
        // Two strokes on one path make the outline: ink 0.028 wide, then colour 0.014 wide over
        // it, leaves 0.007 of ink on each side. Swapped, the ink would hide the colour.
        p.Stroke(guard, 0.028f, Ink);
        p.Stroke(guard, 0.014f, color);
        // The trigger starts 45% of the way across and ends at 38%, so its tip leans to the rear,
        // and it stops at 65% of the depth, clear of the bow.
        p.Line(x0 + (x1 - x0) * 0.45f, top, x0 + (x1 - x0) * 0.38f, top - depth * 0.65f, 0.012f, Palette.AshLight);
    }

    private static void DrawPistolFrame(PartPainter p)
    {
        // The grip slants back along the magazine's well.
        using var grip = Smooth(0.03f, -0.02f, 0.135f, -0.02f, 0.125f, -0.08f, 0.1f, -0.215f, -0.035f, -0.215f, -0.02f, -0.08f);
        p.Lit(grip, Polymer, 0.25f, 0.3f, 0.012f);
        // The lines run from x -0.03 to 0.12 at every height while the grip slants, so they rely
        // on Inside to hold them to its outline.
        p.Inside(grip, () =>
        {
            for (int i = 0; i < 5; i++)
            {
                // Five grooves step down from y -0.08 to -0.188, each rising 0.012 toward the
                // front.
                float y = -0.08f - i * 0.027f;
                p.Line(-0.03f, y, 0.12f, y + 0.012f, 0.007f, Palette.Mix(Polymer, Palette.Soot, 0.6f));
            }
        });
        // Comes after the grip so that it covers the grip's upper end. It stops at y 0, where the
        // separately drawn slide takes over.
        using var frame = Box(0.01f, -0.045f, 0.42f, 0.0f, 0.01f);
        p.Lit(frame, Polymer, 0.25f, 0.35f, 0.012f);
        TriggerGuard(p, 0.14f, 0.26f, -0.04f, 0.065f, Polymer);
        // An accessory rail under the muzzle end.
        p.Line(0.3f, -0.04f, 0.4f, -0.04f, 0.01f, Palette.Mix(Polymer, Palette.Soot, 0.5f));
    }

    private static void DrawSlide(PartPainter p)
    {
        using var slide = Smooth(0.0f, -0.012f, 0.0f, 0.058f, 0.44f, 0.058f, 0.455f, 0.02f, 0.44f, -0.012f);
        p.Metal(slide, Steel);
        p.Inside(slide, () =>
        {
            // The five cuts start at x 0.02 to 0.076, behind the port, and lean forward by 0.01 as
            // they rise.
            for (int i = 0; i < 5; i++) p.Line(0.02f + i * 0.014f, -0.005f, 0.03f + i * 0.014f, 0.05f, 0.006f, Palette.Mix(Steel, Palette.Soot, 0.6f));
            using var port = Box(0.17f, 0.02f, 0.26f, 0.058f);
            // The dark port goes down first and the barrel is laid within it, leaving a dark edge
            // all round that reads as depth.
            p.Fill(port, Slot);
            using var barrel = Box(0.18f, 0.025f, 0.255f, 0.05f, 0.01f);
            p.Fill(barrel, Palette.Mix(Brass, Palette.Soot, 0.3f));
        });
        // Sights.
        using var rear = Box(0.015f, 0.055f, 0.05f, 0.078f, 0.005f);
        p.Fill(rear, Ink);
        // The sights are drawn outside the Inside block because they rise above the slide's top
        // edge at 0.058. The rear one reaches 0.078, under the picture's upper bound of 0.085.
        using var front = Box(0.405f, 0.055f, 0.425f, 0.076f, 0.004f);
        p.Fill(front, Ink);
        using var dot = Circle(0.415f, 0.07f, 0.006f);
        p.Fill(dot, new SKColor(0xff, 0xd0, 0x60));
    }

    /// <summary>
    /// Works from the stock forward, but the grip and trigger guard come before the receiver so
    /// that its lower half hides where they join. The magazine is left out, being a picture of its
    /// own.
    /// </summary>
    private static void DrawCarbine(PartPainter p)
    {
        // Stock on its buffer tube.
        using var tube = Box(0.06f, -0.018f, 0.32f, 0.022f, 0.01f);
        p.Metal(tube, Polymer, 0.4f);
        using var stock = Smooth(0.0f, 0.035f, 0.2f, 0.035f, 0.22f, 0.0f, 0.2f, -0.05f, 0.07f, -0.09f, 0.0f, -0.115f);
        p.Lit(stock, Polymer, 0.28f, 0.3f, 0.014f);
        using var pad = Box(-0.012f, -0.12f, 0.02f, 0.04f, 0.01f);
        p.Fill(pad, Ink);
        // Pistol grip and guard.
        using var grip = Smooth(0.37f, -0.04f, 0.445f, -0.04f, 0.425f, -0.2f, 0.35f, -0.2f);
        p.Lit(grip, Polymer, 0.25f, 0.3f, 0.012f);
        TriggerGuard(p, 0.4f, 0.49f, -0.06f, 0.055f, Polymer);
        // Receiver: lower with the magazine well, upper with the rail.
        using var lower = Smooth(0.3f, -0.02f, 0.62f, -0.02f, 0.6f, -0.075f, 0.46f, -0.09f, 0.34f, -0.075f);
        p.Lit(lower, Palette.Mix(Polymer, Steel, 0.2f), 0.25f, 0.35f, 0.012f);
        using var upper = Box(0.29f, -0.03f, 0.65f, 0.05f, 0.012f);
        p.Metal(upper, Palette.Mix(Polymer, Steel, 0.3f));
        p.Inside(upper, () =>
        {
            using var port = Box(0.46f, -0.01f, 0.56f, 0.025f, 0.004f);
            p.Fill(port, Slot);
        });
        // Ten teeth 0.02 wide at a pitch of 0.032 end at x 0.618, short of the receiver's front at
        // 0.65. Their tops at y 0.064 are the height on which the sight's base rests.
        for (int i = 0; i < 10; i++) { using var tooth = Box(0.31f + i * 0.032f, 0.05f, 0.33f + i * 0.032f, 0.064f); p.Fill(tooth, Ink); }
        // The red-dot sight on the rail.
        using var sight = Box(0.38f, 0.064f, 0.53f, 0.125f, 0.02f);
        p.Metal(sight, Polymer, 0.45f);
        using var lens = Oval(0.52f, 0.095f, 0.012f, 0.022f);
        p.Fill(lens, new SKColor(0xff, 0x40, 0x30));
        // Painted after the sight and lens so that the red light spills over the housing.
        p.Glow(0.52f, 0.095f, 0.03f, new SKColor(0xff, 0x50, 0x30, 160));
        // Handguard with its vents, the front post, the barrel and the muzzle device.
        using var guard = Box(0.63f, -0.05f, 0.94f, 0.05f, 0.018f);
        p.Metal(guard, Polymer, 0.45f);
        p.Inside(guard, () =>
        {
            // Six vents at a pitch of 0.045 run from x 0.66 to 0.915, inside the guard's end at
            // 0.94; a seventh would reach 0.96 and pass it.
            for (int i = 0; i < 6; i++) { using var vent = Box(0.66f + i * 0.045f, -0.02f, 0.69f + i * 0.045f, 0.018f, 0.008f); p.Fill(vent, Slot); }
        });
        using var barrel = Box(0.93f, -0.014f, 1.11f, 0.014f);
        p.Metal(barrel, Blued);
        using var post = Poly(0.9f, 0.014f, 0.94f, 0.014f, 0.925f, 0.1f, 0.915f, 0.1f);
        p.Fill(post, Ink);
        // Overlaps the barrel's last 0.03 and is drawn later, so the barrel seems to run into it.
        // Its end at 1.15 leaves 0.02 before the picture's edge.
        using var brake = Box(1.08f, -0.024f, 1.15f, 0.024f, 0.006f);
        p.Metal(brake, Blued);
        p.Line(1.1f, -0.018f, 1.1f, 0.018f, 0.008f, Slot);
        p.Line(1.125f, -0.018f, 1.125f, 0.018f, 0.008f, Slot);
    }

    /// <summary>
    /// Leaves the pump out: the magazine tube is painted whole, so it shows wherever the moving
    /// pump does not cover it.
    /// </summary>
    private static void DrawShotgun(PartPainter p)
    {
        // Wooden stock with its grain.
        using var stock = Smooth(0.0f, 0.03f, 0.29f, 0.025f, 0.31f, -0.04f, 0.24f, -0.06f, 0.1f, -0.09f, 0.0f, -0.125f);
        p.Lit(stock, Wood, 0.35f, 0.35f);
        p.Inside(stock, () =>
        {
            // The grain closes up toward the receiver: the line starts spread over 0.09 at the
            // butt, while the ends spread over 0.036 at the narrow front of the stock.
            for (int i = 0; i < 4; i++) p.Line(0.02f, -0.1f + i * 0.03f, 0.3f, -0.03f + i * 0.012f, 0.006f, WoodDark.WithAlpha(150));
        });
        using var pad = Box(-0.012f, -0.13f, 0.018f, 0.035f, 0.01f);
        p.Fill(pad, Ink);
        // Blued receiver with the port; the guard under it.
        using var receiver = Smooth(0.28f, 0.045f, 0.57f, 0.045f, 0.575f, -0.055f, 0.33f, -0.06f, 0.28f, -0.03f);
        p.Metal(receiver, Blued);
        using var port = Box(0.4f, -0.005f, 0.5f, 0.028f, 0.005f);
        p.Fill(port, Slot);
        TriggerGuard(p, 0.34f, 0.43f, -0.055f, 0.055f, Blued);
        // The magazine tube under the barrel, then the barrel with its bead.
        using var tubeMag = Box(0.56f, -0.038f, 1.19f, -0.002f, 0.012f);
        p.Metal(tubeMag, Blued, 0.4f);
        using var cap = Box(1.17f, -0.042f, 1.21f, 0.002f, 0.008f);
        p.Metal(cap, Steel);
        // The barrel's underside at 0.004 and the tube's top at -0.002 leave a gap of 0.006, about
        // one pixel, which keeps the two reading as separate pipes.
        using var barrel = Box(0.56f, 0.004f, 1.27f, 0.04f, 0.008f);
        p.Metal(barrel, Blued);
        using var bead = Circle(1.25f, 0.045f, 0.009f);
        p.Fill(bead, Palette.WarmHighlight);
    }

    private static void DrawPump(PartPainter p)
    {
        using var pump = Smooth(0.64f, -0.065f, 0.64f, 0.01f, 0.91f, 0.01f, 0.915f, -0.065f);
        p.Lit(pump, Palette.Mix(Wood, Palette.BrickLit, 0.12f), 0.35f, 0.4f, 0.014f);
        p.Inside(pump, () =>
        {
            // Eight upright grooves from x 0.67 to 0.88 stay between the pump's ends at 0.64 and
            // about 0.915. A new length for the pump needs a new count or pitch.
            for (int i = 0; i < 8; i++) p.Line(0.67f + i * 0.03f, -0.06f, 0.67f + i * 0.03f, 0.005f, 0.01f, WoodDark.WithAlpha(200));
        });
    }

    /// <summary>
    /// The cylinder is a separate picture, so the frame only gets a dark window for it. The hammer
    /// is drawn before the frame, which covers its foot.
    /// </summary>
    private static void DrawRevolver(PartPainter p)
    {
        // Wooden grip curving down and back, with its medallion.
        using var grip = Smooth(0.0f, -0.025f, 0.095f, -0.03f, 0.07f, -0.12f, 0.045f, -0.215f, -0.075f, -0.205f, -0.05f, -0.06f);
        p.Lit(grip, Wood, 0.35f, 0.35f);
        p.Inside(grip, () =>
        {
            for (int i = 0; i < 5; i++) p.Line(-0.07f, -0.19f + i * 0.03f, 0.08f, -0.15f + i * 0.03f, 0.006f, WoodDark.WithAlpha(140));
        });
        using var medal = Circle(0.005f, -0.12f, 0.015f);
        p.Metal(medal, Brass, 0.5f, false);
        // The stainless frame and hammer.
        using var hammer = Smooth(-0.05f, 0.05f, -0.03f, 0.085f, 0.0f, 0.07f, 0.02f, 0.02f, -0.01f, 0.0f);
        p.Metal(hammer, Stainless);
        using var frame = Smooth(-0.03f, -0.04f, -0.02f, 0.045f, 0.24f, 0.052f, 0.245f, -0.055f, 0.05f, -0.06f);
        p.Metal(frame, Stainless);
        using var window = Box(0.06f, -0.05f, 0.23f, 0.05f, 0.006f);
        // Filled with darkened stainless as the backdrop to the cylinder. The cylinder is 0.156
        // long in a window 0.17 wide, so when centred it leaves a dark sliver of 0.007 at each
        // end.
        p.Fill(window, Palette.Mix(Stainless, Palette.Soot, 0.75f));
        TriggerGuard(p, 0.06f, 0.15f, -0.055f, 0.06f, Stainless);
        // The long barrel: ejector shroud under, ventilated rib over, ramp sight.
        using var shroud = Box(0.22f, -0.058f, 0.6f, -0.02f, 0.012f);
        p.Metal(shroud, Stainless);
        // Covers the top 0.01 of the shroud, and the rib drawn next overlaps the barrel by 0.002,
        // so no gap opens between the three.
        using var barrel = Box(0.22f, -0.03f, 0.635f, 0.032f, 0.008f);
        p.Metal(barrel, Stainless);
        using var rib = Box(0.22f, 0.03f, 0.63f, 0.05f, 0.004f);
        p.Metal(rib, Palette.Mix(Stainless, Palette.Soot, 0.2f));
        for (int i = 0; i < 6; i++) { using var vent = Box(0.26f + i * 0.058f, 0.036f, 0.29f + i * 0.058f, 0.046f); p.Fill(vent, Slot); }
        // The slope climbs from x 0.57 to 0.62 and then drops straight down on the muzzle side,
        // which gives the ramp its direction.
        using var ramp = Poly(0.57f, 0.05f, 0.62f, 0.05f, 0.62f, 0.078f);
        p.Fill(ramp, Ink);
        using var bore = Box(0.625f, -0.012f, 0.64f, 0.012f, 0.004f);
        p.Fill(bore, Slot);
    }

    private static void DrawCylinder(PartPainter p)
    {
        using var body = Box(-0.078f, -0.06f, 0.078f, 0.06f, 0.018f);
        p.Metal(body, Stainless);
        p.Inside(body, () =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Gives flutes centred at y -0.035, 0 and 0.035, evenly placed about the axis.
                // Each is 0.018 tall, so 0.017 of bare metal remains between neighbours.
                float y = -0.035f + i * 0.035f;
                using var flute = Box(-0.05f, y - 0.009f, 0.05f, y + 0.009f, 0.009f);
                p.Fill(flute, Palette.Mix(Stainless, Palette.Soot, 0.55f));
            }
        });
    }

    private static void DrawBigRifle(PartPainter p)
    {
        // A tan stock with a thumb-hole, the grip in black.
        using var stock = Smooth(0.0f, 0.055f, 0.32f, 0.05f, 0.33f, -0.05f, 0.15f, -0.08f, 0.0f, -0.13f);
        p.Lit(stock, Tan, 0.3f, 0.4f);
        using var hole = Smooth(0.08f, -0.02f, 0.22f, 0.015f, 0.25f, -0.03f, 0.12f, -0.06f);
        // The thumb-hole is painted in darkened tan, not cut out, so the background does not show
        // through it.
        p.Fill(hole, Palette.Mix(Tan, Palette.Soot, 0.75f));
        using var pad = Box(-0.014f, -0.14f, 0.022f, 0.06f, 0.01f);
        p.Fill(pad, Ink);
        using var grip = Smooth(0.42f, -0.05f, 0.5f, -0.05f, 0.48f, -0.21f, 0.4f, -0.21f);
        p.Lit(grip, Polymer, 0.25f, 0.3f, 0.012f);
        TriggerGuard(p, 0.46f, 0.55f, -0.07f, 0.055f, Polymer);
        // Receiver.
        using var receiver = Smooth(0.3f, 0.065f, 0.8f, 0.065f, 0.81f, -0.07f, 0.55f, -0.085f, 0.32f, -0.07f);
        p.Lit(receiver, Tan, 0.3f, 0.4f);
        p.Inside(receiver, () =>
        {
            using var port = Box(0.5f, -0.01f, 0.62f, 0.03f, 0.004f);
            p.Fill(port, Slot);
            p.Line(0.32f, -0.035f, 0.8f, -0.035f, 0.01f, Palette.Mix(Tan, Palette.Soot, 0.4f));
        });
        // The scope on two rings.
        using var ring1 = Box(0.45f, 0.06f, 0.48f, 0.11f);
        p.Fill(ring1, Ink);
        using var ring2 = Box(0.63f, 0.06f, 0.66f, 0.11f);
        p.Fill(ring2, Ink);
        // Twelve points trace the outline clockwise from the rear: an eyepiece 0.05 tall, a tube
        // 0.026 tall and a front bell 0.075 tall. The upper and lower points share x positions, so
        // move them in pairs to keep the steps square.
        using var scope = Smooth(0.34f, 0.1f, 0.34f, 0.15f, 0.4f, 0.15f, 0.42f, 0.138f, 0.64f, 0.138f, 0.67f, 0.165f, 0.77f, 0.165f, 0.77f, 0.09f, 0.67f, 0.09f, 0.64f, 0.112f, 0.42f, 0.112f, 0.4f, 0.1f);
        p.Metal(scope, Polymer, 0.5f);
        using var lens = Oval(0.768f, 0.128f, 0.01f, 0.03f);
        p.Fill(lens, new SKColor(0x7a, 0xb8, 0xd8));
        p.Glow(0.768f, 0.135f, 0.03f, new SKColor(0xc0, 0xe8, 0xff, 120));
        // Handguard with holes and the folded bipod.
        using var guard = Box(0.79f, -0.06f, 1.19f, 0.055f, 0.02f);
        p.Lit(guard, Palette.Mix(Tan, Palette.Soot, 0.08f), 0.3f, 0.4f);
        p.Inside(guard, () =>
        {
            for (int i = 0; i < 6; i++) { using var slot = Box(0.83f + i * 0.055f, -0.015f, 0.865f + i * 0.055f, 0.02f, 0.012f); p.Fill(slot, Slot); }
        });
        // The same line twice, ink at 0.022 and then ash at 0.01, leaves an ink edge of 0.006 on
        // each side of the bipod leg.
        p.Line(0.96f, -0.07f, 1.17f, -0.085f, 0.022f, Ink);
        p.Line(0.96f, -0.07f, 1.17f, -0.085f, 0.01f, Palette.Ash);
        // Barrel and a big muzzle brake.
        using var barrel = Box(1.18f, -0.018f, 1.4f, 0.018f);
        p.Metal(barrel, Blued);
        using var brake = Box(1.38f, -0.034f, 1.48f, 0.034f, 0.008f);
        p.Metal(brake, Polymer, 0.5f);
        // Three cuts at x 1.4, 1.425 and 1.45 lie within the brake, which spans 1.38 to 1.48.
        for (int i = 0; i < 3; i++) p.Line(1.4f + i * 0.025f, -0.024f, 1.4f + i * 0.025f, 0.024f, 0.009f, Slot);
    }

    /// <summary>
    /// Each magazine has its top edge at y 0, the pivot, and hangs down from there, so one
    /// placement serves it both seated and falling. The arms have to match those of
    /// MagazinePicture.
    /// </summary>
    private static void DrawMagazine(PartPainter p, int slot)
    {
        switch (slot)
        {
            case 0:
            {
                using var mag = Box(-0.03f, -0.18f, 0.03f, 0.0f, 0.008f);
                p.Metal(mag, Steel, 0.4f);
                using var plate = Box(-0.04f, -0.2f, 0.04f, -0.175f, 0.008f);
                p.Lit(plate, Polymer, 0.3f, 0.3f, 0.01f);
                // The top round rises 0.006 above the pivot line, within the 0.01 that the picture
                // allows there.
                using var round = Box(-0.02f, -0.012f, 0.02f, 0.006f, 0.006f);
                p.Fill(round, Brass);
                break;
            }
            case 1:
            {
                // The lower end sits about 0.035 further forward than the top, which gives the
                // magazine its bend.
                using var mag = Smooth(-0.045f, 0.0f, 0.045f, 0.0f, 0.08f, -0.25f, -0.01f, -0.262f);
                p.Lit(mag, Palette.Mix(Polymer, Steel, 0.25f), 0.3f, 0.35f, 0.014f);
                p.Inside(mag, () =>
                {
                    // Each rib drops 0.05 and shifts 0.008 forward, so the ribs follow the bend
                    // instead of stacking straight down.
                    for (int i = 0; i < 4; i++) p.Line(-0.04f + i * 0.008f, -0.05f - i * 0.05f, 0.05f + i * 0.008f, -0.05f - i * 0.05f, 0.006f, Palette.Mix(Polymer, Palette.Soot, 0.6f));
                });
                break;
            }
            default:
            {
                using var mag = Smooth(-0.07f, 0.0f, 0.09f, 0.0f, 0.11f, -0.3f, -0.045f, -0.31f);
                p.Lit(mag, Palette.Mix(Polymer, Tan, 0.15f), 0.3f, 0.35f, 0.016f);
                p.Inside(mag, () =>
                {
                    for (int i = 0; i < 5; i++) p.Line(-0.07f, -0.04f - i * 0.055f, 0.12f, -0.04f - i * 0.055f, 0.008f, Palette.Mix(Polymer, Palette.Soot, 0.6f));
                    // Follows the ribs so that the brass-coloured strip runs unbroken across them.
                    using var window = Box(0.0f, -0.25f, 0.03f, -0.06f, 0.01f);
                    p.Fill(window, Palette.Mix(Brass, Palette.Soot, 0.35f));
                });
                break;
            }
        }
    }

    // ---- what leaves the guns ----

    private static void DrawCartridge(PartPainter p, int kind)
    {
        // Each case lies with its base toward -x and is centred near the origin, the pivot, so it
        // can tumble about its middle. The order of kinds is that of CartridgePicture.
        switch (kind)
        {
            case 0:
            {
                using var casing = Box(-0.055f, -0.026f, 0.055f, 0.026f, 0.008f);
                p.Metal(casing, Brass, 0.7f);
                break;
            }
            case 1:
            {
                // Eight points mirrored about y 0 form a bottleneck: the half height falls from
                // 0.024 to 0.012 between x 0.03 and 0.055.
                using var casing = Smooth(-0.08f, -0.024f, -0.08f, 0.024f, 0.03f, 0.024f, 0.055f, 0.012f, 0.08f, 0.012f, 0.08f, -0.012f, 0.055f, -0.012f, 0.03f, -0.024f);
                p.Metal(casing, Brass, 0.7f);
                break;
            }
            case 2:
            {
                using var hull = Box(-0.045f, -0.036f, 0.085f, 0.036f, 0.012f);
                p.Lit(hull, ShellRed, 0.35f, 0.35f, 0.014f);
                // Overlaps the hull by 0.01 to hide the seam, and stands 0.004 taller on each side
                // so that it reads as a rim.
                using var head = Box(-0.085f, -0.04f, -0.035f, 0.04f, 0.006f);
                p.Metal(head, Brass, 0.7f);
                p.Line(0.07f, -0.03f, 0.07f, 0.03f, 0.008f, Palette.Mix(ShellRed, Palette.Soot, 0.5f));
                break;
            }
            default:
            {
                using var casing = Box(-0.07f, -0.03f, 0.07f, 0.03f, 0.006f);
                p.Metal(casing, Palette.Mix(Brass, Palette.Moon, 0.2f), 0.7f);
                using var rim = Box(-0.075f, -0.035f, -0.058f, 0.035f, 0.004f);
                p.Metal(rim, Brass, 0.6f);
                break;
            }
        }
    }

    /// <summary>A bright tracer: a white-hot head and a warm tail fading behind it.</summary>
    private static void DrawBullet(PartPainter p, int kind)
    {
        // The tail has to end inside the picture: 0.55 of 0.6 for kind 0, 0.66 of 0.72 for kind 1
        // and 0.6 of 0.66 for the rest.
        float length = kind switch { 0 => 0.55f, 1 => 0.66f, _ => 0.6f };
        // This is a half height, since the shapes use it both above and below the axis.
        float width = kind == 2 ? 0.06f : 0.04f;
        var hot = kind switch { 0 => new SKColor(0xff, 0xe6, 0x8a), 1 => new SKColor(0xff, 0xc8, 0x5a), _ => new SKColor(0xff, 0xb0, 0x50) };
        using var glowTail = Smooth(0f, -width, length * 0.4f, -width * 0.6f, length, 0f, length * 0.4f, width * 0.6f, 0f, width);
        // The colour fades out in step with the taper: for kind 0 the middle stop falls at x 0.22
        // and the alpha reaches 0 at the tip, 0.55.
        p.Gradient(glowTail, 0f, 0f, length, 0f, [hot.WithAlpha(150), Palette.Fire.WithAlpha(70), Palette.Fire.WithAlpha(0)], [0f, 0.4f, 1f]);
        // The core is 45% as tall as the glow at the head and ends at 85% of its length, so the
        // warm tail shows round and beyond it.
        using var core = Smooth(-0.01f, -width * 0.45f, length * 0.5f, -width * 0.18f, length * 0.85f, 0f, length * 0.5f, width * 0.18f, -0.01f, width * 0.45f);
        p.Gradient(core, 0f, 0f, length * 0.85f, 0f, [SKColors.White, hot, hot.WithAlpha(0)], [0f, 0.25f, 1f]);
        p.Glow(0f, 0f, width * 1.5f, hot.WithAlpha(200));
        if (kind == 2)
        {
            // The shot column: a few pellets streaking beside the main trace.
            for (int i = -1; i <= 1; i += 2)
            {
                // The step of 2 skips zero, so there are two streaks, centred 0.055 above and
                // below the axis and clear of the main trace.
                using var streak = Box(0.03f, i * 0.055f - 0.008f, length * 0.55f, i * 0.055f + 0.008f, 0.008f);
                p.Gradient(streak, 0.03f, 0f, length * 0.55f, 0f, [hot.WithAlpha(230), hot.WithAlpha(0)]);
            }
        }
    }

    /// <summary>
    /// A muzzle flash: tongues of flame fanning from the muzzle, orange outside and yellow-white within, round a
    /// white-hot core, over a warm glow. Two variants a kind, so rapid fire flickers.
    /// </summary>
    private static void DrawFlash(PartPainter p, int kind, int variant)
    {
        // The seed depends on kind and variant alone, and the six pairs give six different seeds.
        // Values are taken in sequence, so an extra call to rng changes everything drawn after it.
        var rng = new ArtRandom((ulong)(0xF1A5 + kind * 17 + variant * 5));
        // The length must leave room for the jitter below: at up to 1.05 times, the longest
        // tongues reach 0.525, 0.819 and 1.029, inside right bounds of 0.58, 0.86 and 1.1.
        var (length, half) = kind switch
        {
            0 => (0.5f, 0.2f),
            1 => (0.78f, 0.22f),
            _ => (0.98f, 0.4f),
        };
        p.Glow(length * 0.3f, 0f, half * 1.7f, Palette.Fire.WithAlpha(170));
        // The tongues: the long one down the bore, shorter ones to the sides (the rifles' brake throws them square).
        (float Angle, float Length, float Width)[] tongues = kind switch
        {
            0 => [(0f, 1f, 0.22f), (0.85f, 0.45f, 0.14f), (-0.85f, 0.45f, 0.14f), (0.35f, 0.6f, 0.12f), (-0.35f, 0.6f, 0.12f)],
            1 => [(0f, 1f, 0.16f), (1.45f, 0.42f, 0.12f), (-1.45f, 0.42f, 0.12f), (0.5f, 0.5f, 0.1f), (-0.5f, 0.5f, 0.1f)],
            _ => [(0f, 1f, 0.26f), (0.45f, 0.8f, 0.2f), (-0.45f, 0.8f, 0.2f), (0.95f, 0.55f, 0.16f), (-0.95f, 0.55f, 0.16f), (0.2f, 0.9f, 0.16f), (-0.25f, 0.85f, 0.16f)],
        };
        foreach (var (angle, reach, width) in tongues)
        {
            // Variant 2 scatters its tongues by up to 0.18 radians, about 10 degrees, against 0.06
            // for variant 1, and the next line makes them shorter. For the pistol the main tongue
            // is 0.375 to 0.475 long in variant 2 and 0.45 to 0.525 in variant 1.
            float a = angle + (variant == 2 ? rng.Range(-0.18f, 0.18f) : rng.Range(-0.06f, 0.06f));
            float len = length * reach * (variant == 2 ? rng.Range(0.75f, 0.95f) : rng.Range(0.9f, 1.05f));
            Tongue(p, a, len, half * width * 2.2f, Palette.Fire, 0.85f);
            // Laid over the outer tongue at 70% of its length and half its width, so an orange
            // border stays visible round the bright part.
            Tongue(p, a, len * 0.7f, half * width * 1.1f, Palette.FireCore, 1f);
        }
        // Drawn over the roots of the tongues to join them into one blaze. For the pistol it spans
        // x -0.02 to 0.12, starting a little behind the muzzle.
        using var core = Oval(length * 0.1f, 0f, length * 0.14f, half * 0.42f);
        p.Gradient(core, 0f, 0f, length * 0.28f, 0f, [SKColors.White, SKColors.White.WithAlpha(230), Palette.FireCore.WithAlpha(0)], [0f, 0.6f, 1f]);
        if (kind == 2)
        {
            // Burning powder thrown with the blast.
            for (int i = 0; i < 10; i++)
            {
                // Ten sparks fall anywhere from x 0.25 to about 1.03 and within 0.36 of the axis.
                // With the largest radius of 0.022 they still end short of the right bound at 1.1.
                float x = rng.Range(0.25f, length * 1.05f), y = rng.Range(-half * 0.9f, half * 0.9f);
                using var spark = Circle(x, y, rng.Range(0.01f, 0.022f));
                p.Fill(spark, Palette.FireCore);
            }
        }
    }

    /// <summary>One tongue of flame: a tapered blade from the muzzle along <paramref name="angle"/> (radians).</summary>
    private static void Tongue(PartPainter p, float angle, float length, float width, SKColor color, float alpha)
    {
        // The pair (c, s) points along the tongue and (-s, c) across it; each corner below is a
        // distance along the first plus or minus half the width along the second.
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        // The root begins 8% of the way out, so it is a blunt edge and not a point at the muzzle.
        float bx = c * length * 0.08f, by = s * length * 0.08f;
        // At angle 0, length 0.5 and width 0.1 the corners are (0.04, 0.05), (0.225, 0.05), (0.5,
        // 0), (0.225, -0.05) and (0.04, -0.05): parallel sides up to 45%, then a taper to the tip.
        using var blade = Poly(
            bx - s * width * 0.5f, by + c * width * 0.5f,
            c * length * 0.45f - s * width * 0.5f, s * length * 0.45f + c * width * 0.5f,
            c * length, s * length,
            c * length * 0.45f + s * width * 0.5f, s * length * 0.45f - c * width * 0.5f,
            bx + s * width * 0.5f, by - c * width * 0.5f);
        // Runs from the muzzle to the tip along the blade's own axis, so the fade turns with the
        // angle. An alpha of 0.85 gives 216, then 195 at 55% of the way, then 0.
        p.Gradient(blade, 0f, 0f, c * length, s * length,
            [color.WithAlpha((int)(255 * alpha)), color.WithAlpha((int)(230 * alpha)), color.WithAlpha(0)], [0f, 0.55f, 1f]);
    }

    private static void DrawSpeedLoader(PartPainter p)
    {
        // Six rounds held in a knurled ring, seen from the side: the noses point down into the cylinder.
        for (int i = 0; i < 3; i++)
        {
            // Three rounds, at x -0.04, 0 and 0.04, are the ones seen from this side.
            float x = -0.04f + i * 0.04f;
            using var round = Box(x - 0.016f, -0.08f, x + 0.016f, -0.01f, 0.012f);
            p.Metal(round, Brass, 0.7f);
        }
        // Drawn after the rounds to cover their upper ends, which reach 0.01 into it, so that they
        // look held.
        using var ring = Box(-0.066f, -0.02f, 0.066f, 0.03f, 0.012f);
        p.Metal(ring, Polymer, 0.45f);
        using var knob = Box(-0.025f, 0.025f, 0.025f, 0.065f, 0.01f);
        p.Metal(knob, Steel, 0.5f);
    }
}
