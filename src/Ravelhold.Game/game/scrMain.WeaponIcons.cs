namespace Ravelhold.Game;

// The weapon-icon bar: spare magazines per gun, which gun is selected, and switching guns by tapping an icon.
public partial class scrMain
{
    /// <summary>Gives gun slot <paramref name="r_BtnIndex"/> the magazines of option <paramref name="r_Option"/> and shows its count.</summary>
    private void WeaponIconSetting(int r_BtnIndex, int r_Option) { }

    /// <summary>Selects an owned gun: redraws the bar, puts the gun in the player's hand and plays its idle state.</summary>
    private void WeaponIconSelect(int r_BtnIndex) { }

    /// <summary>The gun buttons' handler: button i passes slot i.</summary>
    public void btnWeaponIconClick(int r_BtnIndex) { }
}
