using Ravelhold.Game.Player;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

// The weapon-icon bar: spare magazines per gun, which gun is selected, and switching guns by tapping an icon.
// Bar child i is the button of gun slot i: its picture, and at its child 0 the spare-magazine count "x{0}".
internal partial class scrMain
{
    private const int NotOwned = -1;
    private const int Owned = 0;
    private const int Selected = 1;

    /// <summary>The magazine option that sets exactly 4 spare magazines (after the all-guns award).</summary>
    private const int OptionFourMagazines = 99;

    /// <summary>Gun A's magazines never run out; its icon shows 99.</summary>
    private const int GunAMagazines = 99999;
    private const int GunAShownMagazines = 99;

    /// <summary>
    /// Gives gun slot <paramref name="r_BtnIndex"/> the magazines of option <paramref name="r_Option"/> and shows its
    /// count. An owned gun B to E also gets a full current magazine; a gun not owned keeps what it has and shows 0.
    /// </summary>
    internal void WeaponIconSetting(int r_BtnIndex, int r_Option)
    {
        int status = arrWeaponIconStatus[r_BtnIndex];
        int add = r_Option switch { 1 => 2, 2 => 6, 3 => 3, _ => 0 };
        var info = m_scrPlayer.m_PlayerInfo;
        int shown;
        if (r_BtnIndex == 0)
        {
            info.Magazine_A_Count = GunAMagazines;
            shown = GunAShownMagazines;
        }
        else if (status >= Owned)
        {
            ref int magazines = ref SpareMagazines(info, r_BtnIndex);
            magazines = r_Option == OptionFourMagazines ? 4 : magazines + add;
            ShotsFired(info, r_BtnIndex) = 0;
            shown = magazines;
        }
        else shown = 0;
        IconCount(r_BtnIndex).Text = MagazineCountText(shown);
    }

    /// <summary>
    /// Selects an owned gun: every gun not owned shows the empty picture without a count, the others their
    /// not-selected picture, the chosen one its selected picture; the player takes the gun and plays its idle
    /// state. A gun not owned cannot be selected and the selection stays.
    /// </summary>
    internal void WeaponIconSelect(int r_BtnIndex)
    {
        var bar = m_scrManageWeaponCtl;
        for (int i = 0; i < GunSlots.Count; i++)
        {
            if (arrWeaponIconStatus[i] != NotOwned) continue;
            IconPicture(i).Sprite = bar.m_WeaponIconNoItem;
            IconCount(i).Enabled = false;
        }
        if (arrWeaponIconStatus[r_BtnIndex] == NotOwned) return;

        for (int i = 0; i < GunSlots.Count; i++)
        {
            if (arrWeaponIconStatus[i] == NotOwned) continue;
            arrWeaponIconStatus[i] = Owned;
            IconPicture(i).Sprite = bar.m_lstWeaponIconNoSelect[i];
            IconCount(i).Enabled = true;
        }
        SelectedWeaponIndex = r_BtnIndex;
        arrWeaponIconStatus[r_BtnIndex] = Selected;
        IconPicture(r_BtnIndex).Sprite = bar.m_lstWeaponIcon[r_BtnIndex];

        m_scrPlayer.m_PlayerInfo.UseWeaponType = GunSlots.WeaponType(r_BtnIndex);
        m_acPlayer.Play(GunSlots.IdleStateName(r_BtnIndex), 0, 0f);
    }

    /// <summary>
    /// The gun buttons' handler: button i passes slot i. The tap always sounds; the gun changes only while the
    /// player is not dead, firing, reloading, dying or being hit.
    /// </summary>
    public void btnWeaponIconClick(int r_BtnIndex)
    {
        if (arrWeaponIconStatus[r_BtnIndex] == NotOwned) PlaySound(m_asWeaponSelectDisable, m_aucWeaponSelectDisable);
        else PlaySound(m_asWeaponSelect, m_aucWeaponSelect);

        var status = m_scrPlayer.m_StatusInfo;
        if (status.IsDeathFlag || status.IsExcWeaponFire || status.IsExcReload || status.IsExcDeath || status.IsExcHit) return;
        WeaponIconSelect(r_BtnIndex);
    }

    /// <summary>
    /// After a reload of gun B to E, every owned gun B to E shows its own spare magazines. Not only the selected one:
    /// the gun may have changed between the reload's end and this frame, and the gun that reloaded must show it.
    /// Gun A keeps its x99.
    /// </summary>
    private void RefreshMagazineTexts()
    {
        var info = m_scrPlayer.m_PlayerInfo;
        for (int slot = 1; slot < GunSlots.Count; slot++)
            if (arrWeaponIconStatus[slot] >= Owned) IconCount(slot).Text = MagazineCountText(SpareMagazines(info, slot));
    }

    private static string MagazineCountText(int r_Count) => NumberTexts.Times(r_Count);

    private UiImage IconPicture(int r_Slot) => m_scrManageWeaponCtl.SceneObject.GetChild(r_Slot).GetComponent<UiImage>()!;

    private UiText IconCount(int r_Slot) => m_scrManageWeaponCtl.SceneObject.GetChild(r_Slot).GetChild(WeaponIconChildren.Count).GetComponent<UiText>()!;

    /// <summary>A gun's counts in the player's record: shots fired from its magazine, spare magazines, magazine size.</summary>
    internal ref struct GunCounts
    {
        public ref int Shots;
        public ref int Spare;
        public int Size;

        public GunCounts(ref int r_Shots, ref int r_Spare, int r_Size)
        {
            Shots = ref r_Shots;
            Spare = ref r_Spare;
            Size = r_Size;
        }
    }

    /// <summary>The counts of the gun in <paramref name="r_Slot"/>, which the record keeps under the gun's letter.</summary>
    internal static GunCounts CountsOf(scrPlayer.clsPlayerInfo r_Info, int r_Slot) => r_Slot switch
    {
        0 => new(ref r_Info.Bullet_A_Count, ref r_Info.Magazine_A_Count, r_Info.Bullet_A_CountMax),
        1 => new(ref r_Info.Bullet_B_Count, ref r_Info.Magazine_B_Count, r_Info.Bullet_B_CountMax),
        2 => new(ref r_Info.Bullet_C_Count, ref r_Info.Magazine_C_Count, r_Info.Bullet_C_CountMax),
        3 => new(ref r_Info.Bullet_D_Count, ref r_Info.Magazine_D_Count, r_Info.Bullet_D_CountMax),
        4 => new(ref r_Info.Bullet_E_Count, ref r_Info.Magazine_E_Count, r_Info.Bullet_E_CountMax),
        _ => throw new ArgumentOutOfRangeException(nameof(r_Slot)),
    };

    /// <summary>A gun's spare magazines by slot (A's are unlimited).</summary>
    internal static ref int SpareMagazines(scrPlayer.clsPlayerInfo r_Info, int r_Slot) => ref CountsOf(r_Info, r_Slot).Spare;

    /// <summary>Shots fired from a gun's current magazine, by slot.</summary>
    internal static ref int ShotsFired(scrPlayer.clsPlayerInfo r_Info, int r_Slot) => ref CountsOf(r_Info, r_Slot).Shots;

    /// <summary>Bullets in a gun's magazine, by slot.</summary>
    internal static int MagazineSize(scrPlayer.clsPlayerInfo r_Info, int r_Slot) => CountsOf(r_Info, r_Slot).Size;
}
