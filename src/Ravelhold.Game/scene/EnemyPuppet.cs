using System.Numerics;
using Ravelhold.Content.Art;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The enemies' puppet: a hunched ghoul of hips, torso, neck and head, two arms and two legs of two parts each,
/// the same skeleton for the three kinds. Puppet space has its origin on the ground between the feet, x to the
/// right, y up, in world units; the ghoul faces LEFT (towards the player), so its front is −x and the pictures are
/// drawn that way round, lit from the left like everything on the street.
/// <para>
/// Angles in poses are "forward positive": a limb that swings towards the player, a torso or head that leans
/// towards it, an elbow that bends the hand forward, a knee that bends the shin back. <see cref="EnemyPoseSampler"/>
/// turns them into the bones' z rotations.
/// </para>
/// </summary>
internal static class EnemyPuppet
{
    // ---- joints (puppet space) ----
    /// <summary>The hip joint: both thighs hang from here (the back one a little behind).</summary>
    public static readonly Vector2 Hip = new(0f, 0.96f);
    public static readonly Vector2 HipBack = new(0.05f, 0f);
    public static readonly Vector2 HipFront = new(-0.05f, 0f);
    // The limbs are the figure's, which the pictures are drawn to.
    public const float ThighLength = EnemyFigure.ThighLength;
    /// <summary>Knee to ankle; the foot under it reaches the ground.</summary>
    public const float ShinLength = EnemyFigure.ShinLength;

    /// <summary>The torso turns about the waist, just over the hips.</summary>
    public static readonly Vector2 WaistOnHips = new(0.02f, 0.06f);
    /// <summary>Shoulders and neck in the torso's space (the torso leans forward at rest).</summary>
    public static readonly Vector2 ShoulderBackOnTorso = new(0.02f, 0.62f);
    public static readonly Vector2 ShoulderFrontOnTorso = new(-0.06f, 0.6f);
    public static readonly Vector2 NeckOnTorso = new(-0.1f, 0.7f);
    /// <summary>The head hangs on the neck bone this far up.</summary>
    public static readonly Vector2 HeadOnNeck = new(-0.03f, 0.1f);

    public const float UpperArmLength = EnemyFigure.UpperArmLength;
    public const float ForeArmLength = EnemyFigure.ForeArmLength;

    // ---- bone names and the paths the clips use (from the enemy object, the one with scrEnemy) ----
    public const string Puppet = "Puppet";
    public const string Hips = Puppet + "/Hips";
    public const string ThighBack = Hips + "/Thigh_Back";
    public const string ShinBack = ThighBack + "/Shin_Back";
    public const string ThighFront = Hips + "/Thigh_Front";
    public const string ShinFront = ThighFront + "/Shin_Front";
    public const string Torso = Hips + "/Torso";
    public const string Neck = Torso + "/Neck";
    public const string Head = Neck + "/Head";
    public const string Mask = Head + "/Mask";
    public const string UpperBack = Torso + "/ArmBack_Upper";
    public const string ForeBack = UpperBack + "/ArmBack_Fore";
    public const string HandBack = ForeBack + "/ArmBack_Hand";
    public const string UpperFront = Torso + "/ArmFront_Upper";
    public const string ForeFront = UpperFront + "/ArmFront_Fore";
    public const string HandFront = ForeFront + "/ArmFront_Hand";
    /// <summary>What the ghoul holds (axe, sword, fire), drawn in the front hand; the throw hides it at the release.</summary>
    public const string HandWeapon = HandFront + "/HandWeapon";
    /// <summary>Where a thrown weapon leaves from.</summary>
    public const string WeaponSetFrame = HandFront + "/WeaponSetFrame_A";
    /// <summary>The fire caster's second glowing hand.</summary>
    public const string HandGlowBack = HandBack + "/HandGlow";

    /// <summary>The last name of a path: the object's own name.</summary>
    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>The bones the head-hit layer may move: the neck and the head, nothing below.</summary>
    public static readonly string[] HeadBones = [Neck, Head];

    // ---- the hand ----
    /// <summary>The grip in the front hand's space (the hand bone points along the forearm).</summary>
    public static readonly Vector2 GripOnHand = new(0.07f, 0f);

    // ---- sorting: back to front, within the 30 steps the enemies' draw-order offsets leave each enemy ----
    /// <summary>Far behind the player's figure and the effects; the set-up adds up to about 1100 per enemy.</summary>
    public const int SortBase = -700;
    public const int SortArmBack = 0;        // upper 0, fore 1, hand 2, glow 3
    public const int SortLegBack = 4;        // thigh 4, shin 5
    public const int SortHips = 6;
    public const int SortLegFront = 7;       // thigh 7, shin 8
    public const int SortTorso = 9;          // bullet holes on the body take 10 to 12
    public const int SortHead = 13;          // bullet holes on the head take 14 to 16
    public const int SortMask = 17;
    public const int SortArmFront = 18;      // upper 18, fore 19
    public const int SortHandWeapon = 20;
    public const int SortHandFront = 21;
    /// <summary>The span one enemy's pictures take (the offsets between enemies are multiples of 30).</summary>
    public const int SortSpan = 22;

    // ---- hit zones (each on its bone, in the bone's space) ----
    /// <summary>A1: the hips and thighs.</summary>
    public static readonly Vector2 ZoneHipsCenter = new(0f, -0.16f);
    public static readonly Vector2 ZoneHipsSize = new(0.52f, 0.5f);
    /// <summary>A2: the belly.</summary>
    public static readonly Vector2 ZoneBellyCenter = new(-0.02f, 0.2f);
    public static readonly Vector2 ZoneBellySize = new(0.56f, 0.34f);
    /// <summary>A3: the chest and shoulders.</summary>
    public static readonly Vector2 ZoneChestCenter = new(-0.04f, 0.52f);
    public static readonly Vector2 ZoneChestSize = new(0.6f, 0.34f);
    /// <summary>A4: the head.</summary>
    public static readonly Vector2 ZoneHeadCenter = new(-0.04f, 0.17f);
    public const float ZoneHeadRadius = 0.2f;

    // ---- the movement body ----
    public static readonly Vector2 MoveCtlSize = new(0.8f, 1.8f);
    /// <summary>The feet under the body's centre: the enemy's own transform follows this point.</summary>
    public static readonly Vector2 FeetOnMoveCtl = new(0f, -0.9f);
    public const float MoveCtlMass = 0.2f;
    public const float MoveCtlFriction = 0.2f;

    // ---- the melee attack point (in front, at the player's body height) ----
    public static readonly Vector2 AttackPointCenter = new(-1.1f, 1.2f);
    public static readonly Vector2 AttackPointSize = new(1.1f, 1.3f);
}
