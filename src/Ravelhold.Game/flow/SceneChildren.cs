namespace Ravelhold.Game.Flow;

// The children the driver addresses by index. The builders make each of these children at its index here and
// check it as they go, so a child moved on one side stops the scene from being built instead of showing the
// wrong panel.

/// <summary>The in-game canvas, <see cref="scrMain.m_CanvasMain"/>.</summary>
internal static class MainCanvasChildren
{
    public const int Score = 0, StageLevel = 1, WeaponIconBar = 2;
    /// <summary>The panel after a death, the panel after a clear, and the reward button.</summary>
    public const int PanelDead = 3, PanelClear = 4, RewardButton = 5;
    public const int LifeIcons = 6, BulletResult = 7;

    /// <summary>The reward button's child: the message in the device's language.</summary>
    public const int RewardMessage = 0;
}

/// <summary>The curtain canvas, <see cref="scrMain.m_CanvasCurtain"/>: the black image that fades.</summary>
internal static class CurtainCanvasChildren
{
    public const int Curtain = 0;
}

/// <summary>The touch-operation frame, <see cref="scrMain.m_OperationFrame"/>, and its reference frame's children.</summary>
internal static class OperationFrameChildren
{
    public const int RefFrame = 0, LookAtFrame = 1, SliderB = 2, OperationIcon = 3, FireButton = 4, ReloadButton = 5;

    /// <summary>Under the reference frame: the aim's pivot and the ends of the two limit lines.</summary>
    public const int LineLimitCenter = 0, LineLimitA = 1, LineLimitB = 2;
}

/// <summary>A gun button of the weapon-icon bar (the bar's child of the gun's slot).</summary>
internal static class WeaponIconChildren
{
    /// <summary>The spare-magazine count, and the key that picks the gun.</summary>
    public const int Count = 0, Key = 1;
}

/// <summary>
/// The stage-point object, <see cref="scrMain.m_Manage_StagePoint"/>, shared by enemies, carriers and the item box:
/// its marker groups, and the markers the enemies read in the first two.
/// </summary>
internal static class StagePointChildren
{
    public const int Decision = 0, Distance = 1, Spawn = 2, Carrier = 3, ItemBox = 4;

    /// <summary>The decision group's five markers.</summary>
    public const int UpperStopLine = 0, MeleeLine = 1, WindowDivide = 2, FloorMarker = 3, ThrowLimit = 4;

    /// <summary>The distance group's two markers: at or left of the first is near, right of the second far.</summary>
    public const int NearZoneEdge = 0, FarZoneEdge = 1;

    /// <summary>The carrier group's two markers: where a carrier starts, and its left limit.</summary>
    public const int CarrierStart = 0, CarrierLeftLimit = 1;

    /// <summary>The item-box group's markers: where a box starts and rests, and the height under which it is lost.</summary>
    public const int DropPoint = 0, LossLine = 1;
}

/// <summary>
/// The object names the contact and touch code recognises, by their first characters; the builders name their
/// objects from the same constants.
/// </summary>
internal static class ObjectNames
{
    /// <summary>The player's bullets: this, then A, B or C.</summary>
    public const string PlayerBullet = "Bullet_";
    /// <summary>Any bullet.</summary>
    public const string Bullet = "Bullet";
    public const string Floor = "Floor";
    /// <summary>An enemy's thrown weapon.</summary>
    public const string EnemyWeapon = "WeaponFrame";
    /// <summary>An enemy's melee attack point.</summary>
    public const string EnemyAttackPoint = "AttackPoint_Enemy";
    /// <summary>An ejected case or shell.</summary>
    public const string Cartridge = "Cartridge";

    // The touch operation's controls.
    public const string OperationIcon = "OperationIcon";
    public const string FireButton = "FireButton";
    public const string ReloadButton = "ReloadButton";

    /// <summary>A player's bullet's name: "Bullet_A", "Bullet_B" or "Bullet_C".</summary>
    public static string PlayerBulletOf(char r_Letter) => PlayerBullet + r_Letter;

    /// <summary>The leading characters of a name compared to tell a player's bullet.</summary>
    public const int PlayerBulletLength = 8;

    public static bool Begins(string r_Name, string r_Prefix) => r_Name.StartsWith(r_Prefix, StringComparison.Ordinal);

    /// <summary>Whether the name begins with "Bullet_A", "Bullet_B" or "Bullet_C" (anything may follow).</summary>
    public static bool IsPlayerBullet(string r_Name)
        => r_Name.Length >= PlayerBulletLength && Begins(r_Name, PlayerBullet) && r_Name[PlayerBullet.Length] is 'A' or 'B' or 'C';
}
