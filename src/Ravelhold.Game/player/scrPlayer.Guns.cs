namespace Ravelhold.Game;

// The fire and reload cycle of guns A to E: entry points the touch operation calls, per-frame phase workers and
// the clip events that pace them.
public sealed partial class scrPlayer
{
    public void GunFire_A_Start() { }
    public void GunFire_B_Start() { }
    public void GunFire_C_Start() { }
    public void GunFire_D_Start() { }
    public void GunFire_E_Start() { }

    public void GunReload_A_Start() { }
    public void GunReload_B_Start() { }
    public void GunReload_C_Start() { }
    public void GunReload_D_Start() { }
    public void GunReload_E_Start() { }

    private void AnimePlay_Weapon_A() { }
    private void AnimePlay_Weapon_B() { }
    private void AnimePlay_Weapon_C() { }
    private void AnimePlay_Weapon_D() { }
    private void AnimePlay_Weapon_E() { }

    public void AnimeEvent_GunFire_A(int r_Val) { }
    public void AnimeEvent_GunFire_B(int r_Val) { }
    public void AnimeEvent_GunFire_C(int r_Val) { }
    public void AnimeEvent_GunFire_D(int r_Val) { }
    public void AnimeEvent_GunFire_E(int r_Val) { }

    public void AnimeEvent_GunReload_A(int r_Val) { }
    public void AnimeEvent_GunReload_B(int r_Val) { }
    public void AnimeEvent_GunReload_C(int r_Val) { }
    public void AnimeEvent_GunReload_D(int r_Val) { }
    public void AnimeEvent_GunReload_E(int r_Val) { }
}
