using Ravelhold.Game.Player;
using static Ravelhold.Game.Flow.scrEnum;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The five gun slots A to E: slot index (into the five-element state arrays, the icon buttons' child index and
/// SelectedWeaponIndex), letter, weapon type, the player's idle state and the item-box hold-back. The weapon-type
/// numbers do not follow the slot order (B is AssaultRifle_1 = 3, D is Magnum = 1), so always map through here.
/// </summary>
internal static class GunSlots
{
    public const int Count = 5;

    /// <summary>What <see cref="SlotOf"/> gives for the enemies' thrown weapons, which own no slot.</summary>
    public const int NoSlot = -1;

    private static readonly char[] s_Letters = { 'A', 'B', 'C', 'D', 'E' };

    private static readonly emWeaponType[] s_Types =
    {
        emWeaponType.Default, emWeaponType.AssaultRifle_1, emWeaponType.Shotgun, emWeaponType.Magnum, emWeaponType.AssaultRifle_2,
    };

    // Gun A never gets item boxes; its 0 is never effective.
    private static readonly int[] s_ItemHoldBackFrames = { 0, 600, 500, 500, 1500 };

    private static readonly string[] s_LetterTexts = { "A", "B", "C", "D", "E" };

    public static char Letter(int r_Slot) => s_Letters[r_Slot];

    /// <summary>The letter as a string, made once (for texts and snapshots).</summary>
    public static string LetterText(int r_Slot) => s_LetterTexts[r_Slot];

    public static emWeaponType WeaponType(int r_Slot) => s_Types[r_Slot];

    /// <summary>The idle state the player plays when this slot's gun is selected.</summary>
    public static string IdleStateName(int r_Slot) => PlayerStates.Idle[r_Slot];

    /// <summary>Frames an empty gun waits before an item box may drop for it.</summary>
    public static int ItemHoldBackFrames(int r_Slot) => s_ItemHoldBackFrames[r_Slot];

    /// <summary>The slot of a player's gun type, or <see cref="NoSlot"/> for an enemy weapon.</summary>
    public static int SlotOf(emWeaponType r_Type) => r_Type switch
    {
        emWeaponType.Default => 0,
        emWeaponType.AssaultRifle_1 => 1,
        emWeaponType.Shotgun => 2,
        emWeaponType.Magnum => 3,
        emWeaponType.AssaultRifle_2 => 4,
        _ => NoSlot,
    };

    /// <summary>The slot of a letter 'A' to 'E', or <see cref="NoSlot"/>.</summary>
    public static int SlotOf(char r_Letter) => r_Letter is >= 'A' and <= 'E' ? r_Letter - 'A' : NoSlot;
}
