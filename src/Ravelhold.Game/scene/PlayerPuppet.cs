using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Flow;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The player's puppet: where its joints sit, how long its limbs are, the names of its bones (the clips drive
/// them by path) and how each gun sits in the hands. Puppet space has its origin on the ground between the feet,
/// x forward (the player faces right), y up, in world units.
/// <para>
/// The aim turns four frames about the shoulder and the neck: frame A carries the far (support) arm, frame B the
/// gun mount with the guns and the aim ray, frame C the head, and frame D — which rests at 180° — the near (grip)
/// arm under a half-turned holder, so all four agree at every aim.
/// </para>
/// </summary>
internal static class PlayerPuppet
{
    /// <summary>Where the player stands: on the street at the left of the view.</summary>
    public static readonly Vector3 StandPosition = new(-8f, SceneLayout.LowerFloorY, 0f);

    // ---- joints (puppet space); the legs' come from the figure the pictures are drawn to ----
    public static readonly Vector2 Hip = new(0f, 1.06f);
    public static readonly Vector2 HipBack = PlayerFigure.HipBack;
    public static readonly Vector2 KneeBack = PlayerFigure.KneeBack;
    public static readonly Vector2 AnkleBack = PlayerFigure.AnkleBack;
    public static readonly Vector2 HipFront = PlayerFigure.HipFront;
    public static readonly Vector2 KneeFront = PlayerFigure.KneeFront;
    public static readonly Vector2 AnkleFront = PlayerFigure.AnkleFront;

    /// <summary>The torso turns about the waist, just above the hip joint.</summary>
    public static readonly Vector2 Waist = new(0f, 1.09f);

    /// <summary>Shoulder and neck in the torso's space: the pivots of the four aim frames.</summary>
    public static readonly Vector2 ShoulderOnTorso = new(0.03f, 0.66f);
    public static readonly Vector2 NeckOnTorso = new(0.05f, 0.74f);

    public static Vector2 Shoulder => Waist + ShoulderOnTorso;

    public const float UpperArmLength = PlayerFigure.UpperArmLength;
    public const float ForeArmLength = PlayerFigure.ForeArmLength;

    /// <summary>The guns' bore runs parallel to the aim at this height above the shoulder.</summary>
    public const float BoreHeight = 0.07f;

    /// <summary>The guns are drawn a little larger than life, so each reads at a glance.</summary>
    public const float GunScale = 1.15f;

    /// <summary>The aim ray starts on the bore at the pistol's muzzle; longer barrels hide its first stretch.</summary>
    public static float GunRayX => Guns[0].MountX + Guns[0].MuzzleX * GunScale;

    public static float ThighLength(bool front) => PlayerFigure.ThighLength(front);
    public static float ShinLength(bool front) => PlayerFigure.ShinLength(front);

    /// <summary>Rest angle (degrees) of a bone that hangs down (local −y) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float HangingAngle(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);
    }

    public static float ThighRest(bool front) => front ? HangingAngle(HipFront, KneeFront) : HangingAngle(HipBack, KneeBack);
    public static float ShinRest(bool front) =>
        (front ? HangingAngle(KneeFront, AnkleFront) : HangingAngle(KneeBack, AnkleBack)) - ThighRest(front);
    public static float FootRest(bool front) => -(ThighRest(front) + ShinRest(front));

    // ---- bone names and the paths the clips use (from the player object) ----
    public const string Puppet = "Puppet";
    public const string Hips = Puppet + "/Hips";
    public const string Torso = Hips + "/Torso";
    public const string ThighBack = Hips + "/Thigh_Back";
    public const string ShinBack = ThighBack + "/Shin_Back";
    public const string FootBack = ShinBack + "/Foot_Back";
    public const string ThighFront = Hips + "/Thigh_Front";
    public const string ShinFront = ThighFront + "/Shin_Front";
    public const string FootFront = ShinFront + "/Foot_Front";

    public const string FrameA = Torso + "/PlayerRotationFrame_A";
    public const string FrameB = Torso + "/PlayerRotationFrame_B";
    public const string FrameC = Torso + "/PlayerRotationFrame_C";
    public const string FrameD = Torso + "/PlayerRotationFrame_D";

    public const string FarUpper = FrameA + "/ArmFar_Upper";
    public const string FarFore = FarUpper + "/ArmFar_Fore";
    public const string FarHand = FarFore + "/ArmFar_Hand";
    /// <summary>Props the support hand brings: a shotgun shell, a revolver speed-loader.</summary>
    public const string HandShell = FarHand + "/Prop_Shell";
    public const string HandLoader = FarHand + "/Prop_SpeedLoader";

    public const string GunMount = FrameB + "/GunMount";
    public const string GunRay = GunMount + "/GunRay";

    public const string Head = FrameC + "/Head";

    /// <summary>Frame D rests at 180°; this holder turns back by 180° so the near arm hangs as the others do.</summary>
    public const string NearHolder = FrameD + "/ArmNear";
    public const string NearUpper = NearHolder + "/ArmNear_Upper";
    public const string NearFore = NearUpper + "/ArmNear_Fore";
    public const string NearHand = NearFore + "/ArmNear_Hand";

    public static string Gun(int slot) => GunMount + "/Gun_" + GunSlots.Letter(slot);
    public static string Slide => Gun(0) + "/Slide";
    public static string Pump => Gun(2) + "/Pump";
    public static string Cylinder => Gun(3) + "/Cylinder";
    /// <summary>The magazine part of guns A, B and E (slots 0, 1, 4).</summary>
    public static string Magazine(int slot) => Gun(slot) + "/Magazine";

    /// <summary>The last name of a path: the object's own name.</summary>
    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    // ---- sorting: back to front ----
    public const int SortFarArm = 205;
    public const int SortLegBack = 208;
    public const int SortLegFront = 211;
    public const int SortPelvis = 214;
    public const int SortTorso = 216;
    public const int SortHead = 219;
    public const int SortAimLine = 221;
    public const int SortGunBack = 223;   // magazines sit in their wells behind the body
    public const int SortGun = 225;
    public const int SortGunFront = 227;  // slide, pump, cylinder
    public const int SortNearArm = 231;
    public const int SortHeldProp = 234;  // a shell or loader in the support hand shows over the gun
    public const int SortDropped = 236;   // ejected cases and dropped magazines
    public const int SortFlash = 250;
    public const int SortDamage = 300;
    public const int SortLife = 950;

    // ---- guns ----

    /// <summary>
    /// How one gun sits: its origin (the rear end of its bore line) on the mount, the near hand's grip and the far
    /// hand's hold, the muzzle tip, the chamber (bullets start there and cases leave from it), and where its
    /// magazine part hangs. Points in the gun's own space: x along the bore, y up.
    /// </summary>
    public sealed record GunLayout(
        int Slot, float MountX, Vector2 Grip, Vector2 Support, float MuzzleX, float ChamberX,
        Vector2 MagazineWell, float MagazineTilt, bool HasMagazine)
    {
        public Vector2 Origin => new(MountX, BoreHeight);
        /// <summary>A gun-space point in the mount's space (the gun does not turn on the mount; it is drawn at <see cref="GunScale"/>).</summary>
        public Vector2 OnMount(Vector2 p) => Origin + p * GunScale;
    }

    /// <summary>The revolver's cylinder rests here in the gun's frame window.</summary>
    public static readonly Vector2 CylinderCenter = new(0.145f, 0f);

    public static readonly GunLayout[] Guns =
    [
        // A: a compact pistol held out in both hands.
        new(0, 0.58f, new(-0.03f, -0.1f), new(-0.01f, -0.15f), 0.45f, 0.2f, new(0.075f, -0.045f), -14f, true),
        // B: an assault rifle, stock in the shoulder.
        new(1, -0.05f, new(0.36f, -0.13f), new(0.6f, -0.07f), 1.15f, 0.5f, new(0.53f, -0.06f), 8f, true),
        // C: a pump shotgun; the far hand rides the pump.
        new(2, -0.05f, new(0.3f, -0.11f), new(0.66f, -0.08f), 1.27f, 0.44f, new(0.42f, -0.05f), 0f, false),
        // D: a heavy revolver in both hands.
        new(3, 0.5f, new(-0.05f, -0.1f), new(-0.03f, -0.15f), 0.63f, 0.15f, CylinderCenter, 0f, false),
        // E: a big assault rifle with a long barrel, a scope and a 50-round box.
        new(4, -0.07f, new(0.41f, -0.14f), new(0.7f, -0.08f), 1.47f, 0.56f, new(0.6f, -0.07f), 0f, true),
    ];

    public const float SlideTravel = 0.075f;
    public const float PumpTravel = 0.14f;

    // ---- hit zones (puppet space; static triggers on the player object) ----
    public static readonly Vector2 HeadZoneCenter = new(0.05f, 2.03f);
    public const float HeadZoneRadius = 0.2f;
    public static readonly Vector2 LegZoneCenter = new(-0.01f, 0.52f);
    public static readonly Vector2 LegZoneSize = new(0.5f, 1.04f);
    /// <summary>The chest: the damage flash bursts here.</summary>
    public static readonly Vector2 ChestZoneCenter = new(0f, 1.45f);
    public static readonly Vector2 ChestZoneSize = new(0.52f, 0.74f);

    // ---- two-bone reach ----

    /// <summary>
    /// The arm angles (degrees, counter-clockwise) that put the wrist on <paramref name="target"/>, both in the
    /// shoulder's frame: the upper arm's angle and the forearm's angle relative to it. The elbow bends downward;
    /// a target out of reach straightens the arm toward it.
    /// </summary>
    public static (float Upper, float Fore) Reach(Vector2 target)
    {
        const float l1 = UpperArmLength, l2 = ForeArmLength;
        float d = target.Length();
        float min = MathF.Abs(l1 - l2) + 0.02f, max = l1 + l2 - 1e-4f;
        d = Math.Clamp(d, min, max);
        float toward = MathF.Atan2(target.Y, target.X);
        float atShoulder = MathF.Acos(Math.Clamp((l1 * l1 + d * d - l2 * l2) / (2f * l1 * d), -1f, 1f));
        float atElbow = MathF.Acos(Math.Clamp((l1 * l1 + l2 * l2 - d * d) / (2f * l1 * l2), -1f, 1f));
        const float toDeg = 180f / MathF.PI;
        return ((toward - atShoulder) * toDeg, (MathF.PI - atElbow) * toDeg);
    }

    /// <summary>Where the wrist ends up for the given arm angles (the inverse of <see cref="Reach"/>).</summary>
    public static Vector2 Wrist(float upperDeg, float foreDeg)
    {
        float a = upperDeg * (MathF.PI / 180f), b = (upperDeg + foreDeg) * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a) * UpperArmLength + MathF.Cos(b) * ForeArmLength,
            MathF.Sin(a) * UpperArmLength + MathF.Sin(b) * ForeArmLength);
    }
}
