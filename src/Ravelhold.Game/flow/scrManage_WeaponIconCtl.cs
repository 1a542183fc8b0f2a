using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Flow;

/// <summary>The weapon-icon bar: children 0 to 4 are the five gun buttons; it holds their two sets of pictures.</summary>
internal sealed partial class scrManage_WeaponIconCtl : Component
{
    /// <summary>scene: the picture of a gun not owned.</summary>
    public Sprite? m_WeaponIconNoItem;

    // scene: per slot (the suffix counts from 1), the picture of the selected gun and of an owned gun not selected
    public Sprite? m_WeaponIcon_1, m_WeaponIconNoSelect_1;
    public Sprite? m_WeaponIcon_2, m_WeaponIconNoSelect_2;
    public Sprite? m_WeaponIcon_3, m_WeaponIconNoSelect_3;
    public Sprite? m_WeaponIcon_4, m_WeaponIconNoSelect_4;
    public Sprite? m_WeaponIcon_5, m_WeaponIconNoSelect_5;

    /// <summary>The selected pictures, index = gun slot.</summary>
    public List<Sprite?> m_lstWeaponIcon = new();

    /// <summary>The not-selected pictures, index = gun slot.</summary>
    public List<Sprite?> m_lstWeaponIconNoSelect = new();

    /// <summary>Builds the two picture lists in slot order; called once by the driver's start-up.</summary>
    public void InitData()
    {
        m_lstWeaponIcon = new List<Sprite?> { m_WeaponIcon_1, m_WeaponIcon_2, m_WeaponIcon_3, m_WeaponIcon_4, m_WeaponIcon_5 };
        m_lstWeaponIconNoSelect = new List<Sprite?>
        {
            m_WeaponIconNoSelect_1, m_WeaponIconNoSelect_2, m_WeaponIconNoSelect_3, m_WeaponIconNoSelect_4, m_WeaponIconNoSelect_5,
        };
    }
}
