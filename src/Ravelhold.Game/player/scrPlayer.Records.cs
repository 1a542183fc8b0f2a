using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrEnum;
using m_StageInfo = Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Player;

/// <summary>
/// The player character: five guns with their magazines, bullets, cartridges and flashes, the hit and death
/// sequence, and the aim line. This file holds the fields, the four records every stage rebuilds and the set-up
/// that rebuilds them; the guns are in scrPlayer.Guns.cs, the frame hook with hits and death in scrPlayer.Hits.cs
/// and the aim line in scrPlayer.Aim.cs.
/// </summary>
internal sealed partial class scrPlayer : Component
{
    /// <summary>scene: the red damage-flash view.</summary>
    public scrPlayerDamage m_scrPlayerDamage = null!;

    /// <summary>scene: holder of the life icons; child i carries a sprite renderer.</summary>
    public SceneObject m_LifePoint = null!;

    /// <summary>scene: the player character's animator; every player state plays on it, layer 0, from time 0.</summary>
    public Animator m_acPlayer = null!;

    /// <summary>scene: the aim-ray object; its world position is the ray origin, its right direction the aim.</summary>
    public SceneObject m_GunRay = null!;

    // scene: the four frames that turn with the aim
    public SceneObject m_PlayerRotationFrame_A = null!;
    public SceneObject m_PlayerRotationFrame_B = null!;
    public SceneObject m_PlayerRotationFrame_C = null!;
    public SceneObject m_PlayerRotationFrame_D = null!;

    /// <summary>scene: the bullet templates, children 0, 1 and 2.</summary>
    public SceneObject m_Manage_Bullet = null!;

    /// <summary>scene: the drop-out magazines of guns A, B and E, children 0, 1 and 2.</summary>
    public SceneObject m_Manage_Magazine = null!;

    /// <summary>scene: the cartridge templates, children 0 to 3.</summary>
    public SceneObject m_Manage_Cartridge = null!;

    /// <summary>scene: the three muzzle-flash objects, children 0 to 2.</summary>
    public SceneObject m_Manage_GunFlash = null!;

    // scene: per gun, the muzzle frame (bullet start, direction and cartridge pose), the magazine drop pose and the flash pose
    public SceneObject m_BulletSetFrame_A = null!;
    public SceneObject m_MagazineSetFrame_A = null!;
    public SceneObject m_GunFlashSetFrame_A = null!;
    public SceneObject m_BulletSetFrame_B = null!;
    public SceneObject m_MagazineSetFrame_B = null!;
    public SceneObject m_GunFlashSetFrame_B = null!;
    public SceneObject m_BulletSetFrame_C = null!;
    public SceneObject m_GunFlashSetFrame_C = null!;
    public SceneObject m_BulletSetFrame_D = null!;
    public SceneObject m_GunFlashSetFrame_D = null!;
    public SceneObject m_BulletSetFrame_E = null!;
    public SceneObject m_GunFlashSetFrame_E = null!;
    public SceneObject m_MagazineSetFrame_E = null!;

    // scene: the three hit zones; A3's position places the damage flash
    public scrPlayerCollider m_scrPlayerCollider_A1 = null!;
    public scrPlayerCollider m_scrPlayerCollider_A2 = null!;
    public scrPlayerCollider m_scrPlayerCollider_A3 = null!;

    public clsActionInterval m_ActionInterval = new();
    public clsAnimeInfo m_AnimeInfo = new();
    public clsPlayerInfo m_PlayerInfo = new();
    public clsStatusInfo m_StatusInfo = new();

    // The per-gun pools, created empty by the start hook and filled by InitData.
    public List<scrBullet> m_lstBullet_A = null!;
    public List<scrCartridge> m_lstCartridge_A = null!;
    public List<scrBullet> m_lstBullet_B = null!;
    public List<scrCartridge> m_lstCartridge_B = null!;
    public List<scrBullet> m_lstBullet_C = null!;
    public List<scrCartridge> m_lstCartridge_C = null!;
    public List<scrBullet> m_lstBullet_D = null!;
    public List<scrCartridge> m_lstCartridge_D = null!;
    public List<scrBullet> m_lstBullet_E = null!;
    public List<scrCartridge> m_lstCartridge_E = null!;

    // InitData: each gun's magazine, flash object and the flash's animator. C and D share a flash, as do B and E.
    public SceneObject? m_Magazine_A;
    public SceneObject? m_GunFlash_A;
    public Animator? m_acGunFlash_A;
    public SceneObject? m_Magazine_B;
    public SceneObject? m_GunFlash_B;
    public Animator? m_acGunFlash_B;
    public SceneObject? m_GunFlash_C;
    public Animator? m_acGunFlash_C;
    public SceneObject? m_GunFlash_D;
    public Animator? m_acGunFlash_D;
    public SceneObject? m_GunFlash_E;
    public Animator? m_acGunFlash_E;
    public SceneObject? m_Magazine_E;

    /// <summary>InitData: the line renderer on the aim-ray object.</summary>
    public LineRenderer? m_GunRayLine;

    protected override void OnStart()
    {
        m_lstBullet_A = new List<scrBullet>(14);
        m_lstCartridge_A = new List<scrCartridge>(14);
        m_lstBullet_B = new List<scrBullet>(30);
        m_lstCartridge_B = new List<scrCartridge>(30);
        m_lstBullet_C = new List<scrBullet>(6);
        m_lstCartridge_C = new List<scrCartridge>(6);
        m_lstBullet_D = new List<scrBullet>(6);
        m_lstCartridge_D = new List<scrCartridge>(6);
        m_lstBullet_E = new List<scrBullet>(50);
        m_lstCartridge_E = new List<scrCartridge>(50);
        ShowLifeIcons(false);
    }

    /// <summary>
    /// Rebuilds the player for a stage: fresh records, the bullet and cartridge pools made again from their
    /// templates, magazines and flashes fetched, hit zones cleared and the life icons shown. The spare magazines
    /// of guns B to E stay 0 here; the weapon icons hand them out.
    /// </summary>
    public void InitData()
    {
        m_AnimeInfo = new clsAnimeInfo();
        m_PlayerInfo = new clsPlayerInfo();
        m_StatusInfo = new clsStatusInfo();
        m_ActionInterval = new clsActionInterval();

        m_GunRay.SetActive(true);
        m_GunRayLine = m_GunRay.GetComponent<LineRenderer>();

        var info = m_PlayerInfo;
        RebuildBullets(m_lstBullet_A, info.Bullet_A_CountMax, PlayerPools.BulletA, 1, emWeaponType.Default, 0.8f);
        RebuildCartridges(m_lstCartridge_A, info.Bullet_A_CountMax, PlayerPools.PistolCase);
        m_Magazine_A = Magazine(PlayerPools.MagazineA);
        (m_GunFlash_A, m_acGunFlash_A) = Flash(PlayerPools.PistolFlash);
        RebuildBullets(m_lstBullet_B, info.Bullet_B_CountMax, PlayerPools.BulletB, 2, emWeaponType.AssaultRifle_1, 0.8f);
        RebuildCartridges(m_lstCartridge_B, info.Cartridge_B_CountMax, PlayerPools.RifleCase);
        m_Magazine_B = Magazine(PlayerPools.MagazineB);
        (m_GunFlash_B, m_acGunFlash_B) = Flash(PlayerPools.RifleFlash);
        RebuildBullets(m_lstBullet_C, info.Bullet_C_CountMax, PlayerPools.BulletC, 2, emWeaponType.Shotgun, 0.9f);
        RebuildCartridges(m_lstCartridge_C, info.Cartridge_C_CountMax, PlayerPools.Shell);
        (m_GunFlash_C, m_acGunFlash_C) = Flash(PlayerPools.BigFlash);
        // The magnum fires the pistol's bullets and shows the shotgun's flash; the second rifle shares the first's
        // bullets, brass and flash.
        RebuildBullets(m_lstBullet_D, info.Bullet_D_CountMax, PlayerPools.BulletA, 1, emWeaponType.Magnum, 0.8f);
        RebuildCartridges(m_lstCartridge_D, info.Bullet_D_CountMax, PlayerPools.MagnumCase);
        (m_GunFlash_D, m_acGunFlash_D) = Flash(PlayerPools.BigFlash);
        RebuildBullets(m_lstBullet_E, info.Bullet_E_CountMax, PlayerPools.BulletB, 2, emWeaponType.AssaultRifle_2, 0.8f);
        RebuildCartridges(m_lstCartridge_E, info.Cartridge_E_CountMax, PlayerPools.RifleCase);
        m_Magazine_E = Magazine(PlayerPools.MagazineE);
        (m_GunFlash_E, m_acGunFlash_E) = Flash(PlayerPools.RifleFlash);

        m_scrPlayerCollider_A1.m_HitFlag = false;
        m_scrPlayerCollider_A2.m_HitFlag = false;
        m_scrPlayerCollider_A3.m_HitFlag = false;

        ShowLifeIcons(true);
    }

    /// <summary>Destroys last stage's bullets of a gun and makes its magazine's worth from a template.</summary>
    private void RebuildBullets(List<scrBullet> r_List, int r_Count, int r_TemplateChild, int r_Power, emWeaponType r_Type, float r_Speed)
    {
        for (int i = 0; i < r_List.Count; i++) Destroy(r_List[i].SceneObject);
        r_List.Clear();
        var template = m_Manage_Bullet.GetChild(r_TemplateChild).GetComponent<scrBullet>()!;
        var t = template.Transform;
        for (int i = 0; i < r_Count; i++)
        {
            var copy = Instantiate(template, t.Position, t.Rotation);
            copy.m_InitFlag = true;
            copy.m_Power = r_Power;
            copy.m_WeaponType = r_Type;
            copy.m_Speed = r_Speed;
            copy.m_MoveCountMax = 100;
            copy.GetComponent<SpriteRenderer>()!.SortingOrder = 100;
            r_List.Add(copy);
        }
    }

    /// <summary>Destroys last stage's cartridges of a gun and makes new ones, hidden and not simulated like the template.</summary>
    private void RebuildCartridges(List<scrCartridge> r_List, int r_Count, int r_TemplateChild)
    {
        for (int i = 0; i < r_List.Count; i++) Destroy(r_List[i].SceneObject);
        r_List.Clear();
        var template = m_Manage_Cartridge.GetChild(r_TemplateChild).GetComponent<scrCartridge>()!;
        var t = template.Transform;
        for (int i = 0; i < r_Count; i++)
        {
            template.GetComponent<SpriteRenderer>()!.Enabled = false;
            template.GetComponent<RigidBody2D>()!.Simulated = false;
            r_List.Add(Instantiate(template, t.Position, t.Rotation));
        }
    }

    /// <summary>A drop-out magazine, its simulation off; where it lies and whether it shows stay as they are.</summary>
    private SceneObject Magazine(int r_Child)
    {
        var magazine = m_Manage_Magazine.GetChild(r_Child);
        magazine.GetComponent<RigidBody2D>()!.Simulated = false;
        return magazine;
    }

    /// <summary>A muzzle-flash object and its animator, its picture hidden until its clip shows it.</summary>
    private (SceneObject, Animator) Flash(int r_Child)
    {
        var flash = m_Manage_GunFlash.GetChild(r_Child);
        var animator = flash.GetComponent<Animator>()!;
        animator.GetComponent<SpriteRenderer>()!.Enabled = false;
        return (flash, animator);
    }

    private void ShowLifeIcons(bool r_Shown)
    {
        for (int i = 0; i < m_StageInfo.PlayerHitPointMax; i++)
            m_LifePoint.GetChild(i).GetComponent<SpriteRenderer>()!.Enabled = r_Shown;
    }

    // The player's clips call these; a gun change has nothing to do in the game's logic. The animator finds a clip's
    // handlers by name among the component's instance methods, so they stay instance methods.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "called by name on the component by its clips")]
    public void AnimeEvent_WeaponChange_A(int r_Val) { }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "called by name on the component by its clips")]
    public void AnimeEvent_WeaponChange_B(int r_Val) { }

    /// <summary>The one drop-out timer the magazines of guns A, B and E share.</summary>
    public sealed class clsActionInterval
    {
        public int MagazineEjectExecCount = 0;
        public int MagazineEjectExecCountMax = 150;
        public bool MagazineEject_A_ExecFlag = false;
        public bool MagazineEject_B_ExecFlag = false;
        public bool MagazineEject_E_ExecFlag = false;
    }

    /// <summary>Counts and the gun in hand. "Bullet_X_Count" counts shots fired from the current magazine.</summary>
    public sealed class clsPlayerInfo
    {
        public int DamagePoint = 0;
        public emWeaponType UseWeaponType = emWeaponType.Default;
        public int Bullet_A_CountMax = 14;
        public int Bullet_A_Count = 0;
        public int Magazine_A_Count = 99999;
        public bool Magazine_A_EjectInit = false;
        public int Bullet_B_CountMax = 30;
        public int Bullet_B_Count = 0;
        public int Cartridge_B_CountMax = 30;
        public int Cartridge_B_Count = 0;
        public int Magazine_B_Count = 0;
        public bool Magazine_B_EjectInit = false;
        public int Bullet_C_CountMax = 6;
        public int Bullet_C_Count = 0;
        public int Cartridge_C_CountMax = 6;
        public int Cartridge_C_Count = 0;
        public int Magazine_C_Count = 0;
        public int Bullet_D_CountMax = 6;
        public int Bullet_D_Count = 0;
        /// <summary>Not used by any operation.</summary>
        public int Cartridge_D_CountMax = 0;
        /// <summary>Not used by any operation.</summary>
        public int Cartridge_D_Count = 0;
        public int Magazine_D_Count = 0;
        public int Bullet_E_CountMax = 50;
        public int Bullet_E_Count = 0;
        public int Cartridge_E_CountMax = 50;
        public int Cartridge_E_Count = 0;
        public int Magazine_E_Count = 0;
        public bool Magazine_E_EjectInit = false;
        /// <summary>Frames since the last empty-gun click; counts up to 10 and rests there.</summary>
        public int BulletOutInterval = 0;
        /// <summary>Frames since the last no-magazine sound; counts up to 30 and rests there.</summary>
        public int MagazineOutInterval = 0;
    }

    /// <summary>Invulnerability ("muteki"), death and the enable flags the touch operation reads.</summary>
    public sealed class clsStatusInfo
    {
        public int MutekiIntervalCount = 999;
        public int MutekiIntervalCountMax = 120;
        public bool MutekiFlag = false;
        public bool IsDeathFlag = false;
        public bool IsExcDeath = false;
        public bool IsExcWeaponFire = false;
        public bool WeaponFireEnable = true;
        public bool IsExcReload = false;
        public bool ReloadEnable = true;
        public bool IsExcHit = false;
    }

    /// <summary>Per action: the request (…InitFlag), running (…Playing) and ended (…End, set by a clip event) flags.</summary>
    public sealed class clsAnimeInfo
    {
        public bool GunFire_A_InitFlag, GunFire_A_Playing, GunFire_A_End;
        public bool GunFlash_A_InitFlag;
        public bool GunReload_A_InitFlag, GunReload_A_Playing, GunReload_A_End;

        public bool GunFire_B_InitFlag, GunFire_B_Playing, GunFire_B_End;
        public bool GunFlash_B_InitFlag;
        public bool GunReload_B_InitFlag, GunReload_B_Playing, GunReload_B_End;

        public bool GunFire_C_InitFlag, GunFire_C_Playing, GunFire_C_End;
        public bool Cartridge_C_EjectFlag;
        public bool GunFlash_C_InitFlag;
        public bool GunReload_C_InitFlag, GunReload_C_Playing, GunReload_C_End;

        public bool GunFire_D_InitFlag, GunFire_D_Playing, GunFire_D_End;
        public bool Cartridge_D_EjectFlag;
        public bool Cartridge_D_EjectIntervalCountFlag;
        public int Cartridge_D_EjectIntervalCount;
        public int Cartridge_D_EjectCount;
        public bool GunFlash_D_InitFlag;
        public bool GunReload_D_InitFlag, GunReload_D_Playing, GunReload_D_End;

        public bool GunFire_E_InitFlag, GunFire_E_Playing, GunFire_E_End;
        public bool GunFlash_E_InitFlag;
        public bool GunReload_E_InitFlag, GunReload_E_Playing, GunReload_E_End;

        public bool Hit_Init_Flag, Hit_Playing, Hit_End;
        public bool Death_Init_Flag, Death_Playing, Death_End;
    }
}
