using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using m_StageInfo = Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Player;

// The fire and reload cycle of guns A to E. An entry point (called by the touch operation) takes the shot or asks
// for a reload; the gun's phase worker, once a frame, starts and ends the player's fire and reload animations;
// the clips' events mark the frames at which a phase ends, a magazine drops or a shell flies.
//
// The five guns share their steps, which work over a Gun: the gun's row of the table (what sets it apart) with its
// own fields in the records and its objects. Guns A, B and E also run the same steps in the same order and share
// one worker; C and D insert steps of their own (the shell, the case dump), so their workers are written out.
internal sealed partial class scrPlayer
{
    private const int CartridgeLifeFrames = 80;
    private const int ShellLifeFrames = 150;
    private const float CartridgeDropPowerE = 1.2f;
    private const float CaseDropPowerD = 1.0f;
    // The empty-gun sounds' throttles: the frame hook counts each up to its gap and the sound plays only there.
    private const int BulletOutGapFrames = 10;
    private const int MagazineOutGapFrames = 30;
    private const float MagazineTorque = 3f;
    private static readonly Vector2 MagazinePush = new(50f, 0f);
    private const int ReloadInvulnerableFrames = 60;
    private const int CasesPerReload = 6;
    private const int CaseGapFrames = 3;

    /// <summary>How a gun throws out its spent cartridge at the moment of the shot.</summary>
    private enum CartridgeAtShot
    {
        /// <summary>None at the shot (C's shell leaves later in the fire clip, D's cases during the reload).</summary>
        None,
        /// <summary>The cartridge of the shot's own index, thrown back.</summary>
        ByShot,
        /// <summary>The next of a ring of cartridges, thrown back.</summary>
        Ring,
        /// <summary>The next of a ring of cartridges, dropped forward.</summary>
        RingDropped,
    }

    /// <summary>How a gun's magazine leaves it at the reload.</summary>
    private enum MagazineDrop
    {
        /// <summary>It has none to drop (C's shells and D's cylinder are loaded in place).</summary>
        None,
        /// <summary>Pushed forward out of the grip (the pistol).</summary>
        Pushed,
        /// <summary>Pushed forward and spun (the rifles).</summary>
        PushedAndSpun,
    }

    /// <summary>What sets a gun apart beyond its own fields and objects.</summary>
    /// <param name="EmptyingShotState">The state of the shot that empties the magazine, where the gun has one of its own.</param>
    /// <param name="FlashTemplate">Its flash object's template, which names the flash's states.</param>
    /// <param name="SaysNoMagazine">Asked to reload without a spare magazine, it says so (all but A, whose never run out).</param>
    /// <param name="LocksOtherAction">Firing also holds the reload back, and reloading the fire.</param>
    /// <param name="ReportsReload">The end of a reload tells the frame loop to refresh the icon's count.</param>
    private sealed record GunRow(CartridgeAtShot Cartridge, string? EmptyingShotState, int FlashTemplate, bool SaysNoMagazine,
        bool LocksOtherAction, bool ReportsReload, MagazineDrop Magazine);

    /// <summary>The five guns by slot. The magnum shows the shotgun's flash and the second rifle the first's.</summary>
    private static readonly GunRow[] s_Guns =
    [
        new(CartridgeAtShot.ByShot, PlayerStates.FireALast, PlayerPools.PistolFlash, SaysNoMagazine: false, LocksOtherAction: true, ReportsReload: false, MagazineDrop.Pushed),
        new(CartridgeAtShot.Ring, null, PlayerPools.RifleFlash, SaysNoMagazine: true, LocksOtherAction: false, ReportsReload: true, MagazineDrop.PushedAndSpun),
        new(CartridgeAtShot.None, null, PlayerPools.BigFlash, SaysNoMagazine: true, LocksOtherAction: false, ReportsReload: true, MagazineDrop.None),
        new(CartridgeAtShot.None, null, PlayerPools.BigFlash, SaysNoMagazine: true, LocksOtherAction: true, ReportsReload: true, MagazineDrop.None),
        new(CartridgeAtShot.RingDropped, null, PlayerPools.RifleFlash, SaysNoMagazine: true, LocksOtherAction: false, ReportsReload: true, MagazineDrop.PushedAndSpun),
    ];

    /// <summary>One gun as its steps see it: its row, and references to its own fields in the records and its objects.</summary>
    private ref struct Gun
    {
        public int Slot;
        public GunRow Row;

        public ref int BulletCount;
        public int BulletCountMax;
        public List<scrBullet> Bullets;
        public SceneObject BulletSetFrame;
        public ref int CartridgeCount;
        public int CartridgeCountMax;
        public List<scrCartridge> Cartridges;
        public SceneObject Flash;
        public SceneObject FlashSetFrame;
        public Animator FlashAnimator;
        public AudioSource? Sound;
        public AudioClip? Clip;
        public ref bool FireInit, FirePlaying, FireEnd, FlashInit;

        public ref int MagazineCount;
        public ref bool ReloadInit, ReloadPlaying, ReloadEnd;
        public SceneObject? Magazine;
        public SceneObject? MagazineSetFrame;
        public ref bool MagazineEjectInit;
        public ref bool MagazineEjectExec;
    }

    // A gun without a cartridge ring or without a magazine points those references here; its steps never use them.
    private int _unusedCount;
    private bool _unusedFlag;

    /// <summary>
    /// Gun <paramref name="r_Slot"/>: its row of the table, and its own fields and objects, which the records and
    /// the scene keep under each gun's letter.
    /// </summary>
    private Gun GunAt(int r_Slot)
    {
        var info = m_PlayerInfo;
        var a = m_AnimeInfo;
        var timer = m_ActionInterval;
        var g = r_Slot switch
        {
            0 => new Gun
            {
                Bullets = m_lstBullet_A, BulletSetFrame = m_BulletSetFrame_A, Cartridges = m_lstCartridge_A,
                CartridgeCount = ref _unusedCount,
                Flash = m_GunFlash_A!, FlashSetFrame = m_GunFlashSetFrame_A, FlashAnimator = m_acGunFlash_A!, Sound = scrMain.m_asGun_A, Clip = scrMain.m_aucGun_A,
                FireInit = ref a.GunFire_A_InitFlag, FirePlaying = ref a.GunFire_A_Playing, FireEnd = ref a.GunFire_A_End, FlashInit = ref a.GunFlash_A_InitFlag,
                ReloadInit = ref a.GunReload_A_InitFlag, ReloadPlaying = ref a.GunReload_A_Playing, ReloadEnd = ref a.GunReload_A_End,
                Magazine = m_Magazine_A, MagazineSetFrame = m_MagazineSetFrame_A,
                MagazineEjectInit = ref info.Magazine_A_EjectInit, MagazineEjectExec = ref timer.MagazineEject_A_ExecFlag,
            },
            1 => new Gun
            {
                Bullets = m_lstBullet_B, BulletSetFrame = m_BulletSetFrame_B, Cartridges = m_lstCartridge_B,
                CartridgeCount = ref info.Cartridge_B_Count, CartridgeCountMax = info.Cartridge_B_CountMax,
                Flash = m_GunFlash_B!, FlashSetFrame = m_GunFlashSetFrame_B, FlashAnimator = m_acGunFlash_B!, Sound = scrMain.m_asGun_B, Clip = scrMain.m_aucGun_B,
                FireInit = ref a.GunFire_B_InitFlag, FirePlaying = ref a.GunFire_B_Playing, FireEnd = ref a.GunFire_B_End, FlashInit = ref a.GunFlash_B_InitFlag,
                ReloadInit = ref a.GunReload_B_InitFlag, ReloadPlaying = ref a.GunReload_B_Playing, ReloadEnd = ref a.GunReload_B_End,
                Magazine = m_Magazine_B, MagazineSetFrame = m_MagazineSetFrame_B,
                MagazineEjectInit = ref info.Magazine_B_EjectInit, MagazineEjectExec = ref timer.MagazineEject_B_ExecFlag,
            },
            2 => new Gun
            {
                Bullets = m_lstBullet_C, BulletSetFrame = m_BulletSetFrame_C, Cartridges = m_lstCartridge_C,
                CartridgeCount = ref info.Cartridge_C_Count, CartridgeCountMax = info.Cartridge_C_CountMax,
                Flash = m_GunFlash_C!, FlashSetFrame = m_GunFlashSetFrame_C, FlashAnimator = m_acGunFlash_C!, Sound = scrMain.m_asGun_C, Clip = scrMain.m_aucGun_C,
                FireInit = ref a.GunFire_C_InitFlag, FirePlaying = ref a.GunFire_C_Playing, FireEnd = ref a.GunFire_C_End, FlashInit = ref a.GunFlash_C_InitFlag,
                ReloadInit = ref a.GunReload_C_InitFlag, ReloadPlaying = ref a.GunReload_C_Playing, ReloadEnd = ref a.GunReload_C_End,
                MagazineEjectInit = ref _unusedFlag, MagazineEjectExec = ref _unusedFlag,
            },
            3 => new Gun
            {
                Bullets = m_lstBullet_D, BulletSetFrame = m_BulletSetFrame_D, Cartridges = m_lstCartridge_D,
                CartridgeCount = ref _unusedCount,
                Flash = m_GunFlash_D!, FlashSetFrame = m_GunFlashSetFrame_D, FlashAnimator = m_acGunFlash_D!, Sound = scrMain.m_asGun_D, Clip = scrMain.m_aucGun_D,
                FireInit = ref a.GunFire_D_InitFlag, FirePlaying = ref a.GunFire_D_Playing, FireEnd = ref a.GunFire_D_End, FlashInit = ref a.GunFlash_D_InitFlag,
                ReloadInit = ref a.GunReload_D_InitFlag, ReloadPlaying = ref a.GunReload_D_Playing, ReloadEnd = ref a.GunReload_D_End,
                MagazineEjectInit = ref _unusedFlag, MagazineEjectExec = ref _unusedFlag,
            },
            4 => new Gun
            {
                Bullets = m_lstBullet_E, BulletSetFrame = m_BulletSetFrame_E, Cartridges = m_lstCartridge_E,
                CartridgeCount = ref info.Cartridge_E_Count, CartridgeCountMax = info.Cartridge_E_CountMax,
                Flash = m_GunFlash_E!, FlashSetFrame = m_GunFlashSetFrame_E, FlashAnimator = m_acGunFlash_E!, Sound = scrMain.m_asGun_E, Clip = scrMain.m_aucGun_E,
                FireInit = ref a.GunFire_E_InitFlag, FirePlaying = ref a.GunFire_E_Playing, FireEnd = ref a.GunFire_E_End, FlashInit = ref a.GunFlash_E_InitFlag,
                ReloadInit = ref a.GunReload_E_InitFlag, ReloadPlaying = ref a.GunReload_E_Playing, ReloadEnd = ref a.GunReload_E_End,
                Magazine = m_Magazine_E, MagazineSetFrame = m_MagazineSetFrame_E,
                MagazineEjectInit = ref info.Magazine_E_EjectInit, MagazineEjectExec = ref timer.MagazineEject_E_ExecFlag,
            },
            _ => throw new ArgumentOutOfRangeException(nameof(r_Slot)),
        };
        g.Slot = r_Slot;
        g.Row = s_Guns[r_Slot];
        var counts = scrMain.CountsOf(info, r_Slot);
        g.BulletCount = ref counts.Shots;
        g.BulletCountMax = counts.Size;
        g.MagazineCount = ref counts.Spare;
        return g;
    }

    // ---- entry points ----

    public void GunFire_A_Start() => GunFireStart(0);
    public void GunFire_B_Start() => GunFireStart(1);
    public void GunFire_C_Start() => GunFireStart(2);
    public void GunFire_D_Start() => GunFireStart(3);
    public void GunFire_E_Start() => GunFireStart(4);

    public void GunReload_A_Start() => GunReloadStart(0);
    public void GunReload_B_Start() => GunReloadStart(1);
    public void GunReload_C_Start() => GunReloadStart(2);
    public void GunReload_D_Start() => GunReloadStart(3);
    public void GunReload_E_Start() => GunReloadStart(4);

    /// <summary>The fire entry of the gun in <paramref name="r_Slot"/>: GunFire_A_Start to GunFire_E_Start by slot.</summary>
    internal void GunFireStart(int r_Slot)
    {
        var g = GunAt(r_Slot);
        Fire(ref g);
    }

    /// <summary>The reload entry of the gun in <paramref name="r_Slot"/>: GunReload_A_Start to GunReload_E_Start by slot.</summary>
    internal void GunReloadStart(int r_Slot)
    {
        var g = GunAt(r_Slot);
        RequestReload(ref g);
    }

    /// <summary>
    /// A shot takes effect at once: bullet, cartridge, flash and sound. The fire animation it asks for paces the
    /// next one. An empty magazine only clicks, at most once every 10 frames.
    /// </summary>
    private void Fire(ref Gun g)
    {
        if (g.BulletCount < g.BulletCountMax)
        {
            g.BulletCount += 1;
            var muzzle = g.BulletSetFrame.Transform;
            var bullet = BulletForShot(g.Bullets, g.BulletCount - 1);
            if (!bullet.m_InitFlag) bullet.EndJob();
            bullet.StartJob(muzzle.Position, -muzzle.Right);
            switch (g.Row.Cartridge)
            {
                case CartridgeAtShot.ByShot:
                    g.Cartridges[g.BulletCount - 1].StartEject(muzzle.Position, muzzle.Rotation, CartridgeLifeFrames);
                    break;
                case CartridgeAtShot.Ring:
                    NextInRing(ref g).StartEject(muzzle.Position, muzzle.Rotation, CartridgeLifeFrames);
                    break;
                case CartridgeAtShot.RingDropped:
                    NextInRing(ref g).StartEject2(muzzle.Position, muzzle.Rotation, CartridgeLifeFrames, CartridgeDropPowerE);
                    break;
            }
            g.FireInit = true;
            var flashAt = g.FlashSetFrame.Transform;
            g.Flash.Transform.SetPositionAndRotation(flashAt.Position, flashAt.Rotation);
            g.FlashInit = true;
            scrMain.PlaySound(g.Sound, g.Clip);
        }
        else if (m_PlayerInfo.BulletOutInterval == BulletOutGapFrames)
        {
            scrMain.PlaySound(scrMain.m_asBulletOut, scrMain.m_aucBulletOut);
            m_PlayerInfo.BulletOutInterval = 0;
        }
    }

    /// <summary>
    /// The bullet a shot sends: the pool entry of the shot's own number, or, while that one is still in its flight,
    /// the next parked one after it, round the pool. Every counted shot sends a bullet: a magazine fired soon after
    /// a reload comes round to entries whose bullets (101 frames in the air) have not landed yet. Should every
    /// bullet be out, the one that has flown longest starts over.
    /// </summary>
    private static scrBullet BulletForShot(List<scrBullet> r_Pool, int r_Entry)
    {
        var oldest = r_Pool[r_Entry];
        for (int k = 0; k < r_Pool.Count; k++)
        {
            var bullet = r_Pool[(r_Entry + k) % r_Pool.Count];
            if (bullet.m_InitFlag) return bullet;
            if (bullet.m_MoveCount > oldest.m_MoveCount) oldest = bullet;
        }
        return oldest;
    }

    /// <summary>Advances the gun's cartridge ring (1 to its size, then 1 again) and returns the entry it reached.</summary>
    private static scrCartridge NextInRing(ref Gun g)
        => RingPool.Next(g.Cartridges, ref g.CartridgeCount, g.CartridgeCountMax, RingTurn.CountFromOne)!;

    /// <summary>
    /// Asks for a reload if a spare magazine is left, whatever the shot count: a part-used magazine is thrown away
    /// with the rest. Without one, B to E say so at most once every 30 frames.
    /// </summary>
    private void RequestReload(ref Gun g)
    {
        if (g.MagazineCount > 0)
        {
            g.ReloadInit = true;
        }
        else if (g.Row.SaysNoMagazine && m_PlayerInfo.MagazineOutInterval == MagazineOutGapFrames)
        {
            scrMain.PlaySound(scrMain.m_asWeaponSelectDisable, scrMain.m_aucWeaponSelectDisable);
            m_PlayerInfo.MagazineOutInterval = 0;
        }
    }

    // ---- phase workers ----

    private void AnimePlay_Weapon_A() { if (m_StatusInfo.IsExcDeath) return; var g = GunAt(0); MagazineGunPhases(ref g); }
    private void AnimePlay_Weapon_B() { if (m_StatusInfo.IsExcDeath) return; var g = GunAt(1); MagazineGunPhases(ref g); }
    private void AnimePlay_Weapon_E() { if (m_StatusInfo.IsExcDeath) return; var g = GunAt(4); MagazineGunPhases(ref g); }

    /// <summary>The pass of a gun that drops a magazine (A, B, E).</summary>
    private void MagazineGunPhases(ref Gun g)
    {
        FireStartStep(ref g);
        FireEndStep(ref g);
        FlashStep(ref g);
        ReloadStartStep(ref g);
        MagazineDropStep(ref g);
        ReloadEndStep(ref g);
        MagazineTimerStep(ref g);
    }

    /// <summary>The shotgun: its spent shell leaves when the fire clip marks it, between the fire start and end.</summary>
    private void AnimePlay_Weapon_C()
    {
        if (m_StatusInfo.IsExcDeath) return;
        var g = GunAt(2);
        var anime = m_AnimeInfo;
        // A shell request left over from a fire phase a hit cut short is dropped by the next shot.
        if (FireStartStep(ref g)) anime.Cartridge_C_EjectFlag = false;
        if (anime.GunFire_C_Playing && anime.Cartridge_C_EjectFlag)
        {
            var muzzle = m_BulletSetFrame_C.Transform;
            NextInRing(ref g).StartEject(muzzle.Position, muzzle.Rotation, ShellLifeFrames);
            anime.Cartridge_C_EjectFlag = false;
        }
        FireEndStep(ref g);
        FlashStep(ref g);
        ReloadStartStep(ref g);
        ReloadEndStep(ref g);
    }

    /// <summary>The magnum: its six cases fall one every third frame from the reload clip's mark on.</summary>
    private void AnimePlay_Weapon_D()
    {
        if (m_StatusInfo.IsExcDeath) return;
        var g = GunAt(3);
        var anime = m_AnimeInfo;
        FireStartStep(ref g);
        FireEndStep(ref g);
        FlashStep(ref g);
        ReloadStartStep(ref g);
        if (anime.GunReload_D_Playing && anime.Cartridge_D_EjectFlag)
        {
            anime.Cartridge_D_EjectFlag = false;
            anime.Cartridge_D_EjectIntervalCountFlag = true;
            // Starting past the gap makes the first case fall in this very pass.
            anime.Cartridge_D_EjectIntervalCount = 99;
            anime.Cartridge_D_EjectCount = 0;
        }
        // The dump runs its six cases out even if the reload ends (or is cut short) before.
        if (anime.Cartridge_D_EjectIntervalCountFlag)
        {
            anime.Cartridge_D_EjectIntervalCount += 1;
            if (anime.Cartridge_D_EjectIntervalCount > CaseGapFrames - 1)
            {
                anime.Cartridge_D_EjectIntervalCount = 0;
                anime.Cartridge_D_EjectCount += 1;
                var muzzle = m_BulletSetFrame_D.Transform;
                m_lstCartridge_D[anime.Cartridge_D_EjectCount - 1].StartEject2(muzzle.Position, muzzle.Rotation, CartridgeLifeFrames, CaseDropPowerD);
                if (anime.Cartridge_D_EjectCount > CasesPerReload - 1) anime.Cartridge_D_EjectIntervalCountFlag = false;
            }
        }
        ReloadEndStep(ref g);
    }

    // ---- the steps the workers share ----

    /// <summary>Plays the fire animation a shot asked for; firing waits until the clip marks its end. True if it started.</summary>
    private bool FireStartStep(ref Gun g)
    {
        if (!g.FireInit) return false;
        Phase.Start(ref g.FireInit, ref g.FirePlaying, ref g.FireEnd);
        // The shot that emptied the magazine has its own state where the gun has one.
        string state = g.Row.EmptyingShotState != null && g.BulletCount == g.BulletCountMax ? g.Row.EmptyingShotState : PlayerStates.Fire[g.Slot];
        m_acPlayer.Play(state, 0, 0f);
        var status = m_StatusInfo;
        status.IsExcWeaponFire = true;
        status.WeaponFireEnable = false;
        if (g.Row.LocksOtherAction) status.ReloadEnable = false;
        return true;
    }

    private void FireEndStep(ref Gun g)
    {
        if (!g.FireEnd) return;
        Phase.Finish(ref g.FireInit, ref g.FirePlaying, ref g.FireEnd);
        var status = m_StatusInfo;
        status.IsExcWeaponFire = false;
        status.WeaponFireEnable = true;
        if (g.Row.LocksOtherAction) status.ReloadEnable = true;
    }

    /// <summary>One of the gun's two flash states, at random.</summary>
    private void FlashStep(ref Gun g)
    {
        if (!g.FlashInit) return;
        g.FlashInit = false;
        int pick = Scene.Random.Range(0, 2);
        var states = PlayerStates.Flash[g.Row.FlashTemplate];
        g.FlashAnimator.Play(pick == 1 ? states[1] : states[0], 0, 0f);
    }

    private void ReloadStartStep(ref Gun g)
    {
        if (!g.ReloadInit) return;
        Phase.Start(ref g.ReloadInit, ref g.ReloadPlaying, ref g.ReloadEnd);
        m_acPlayer.Play(PlayerStates.Reload[g.Slot], 0, 0f);
        var status = m_StatusInfo;
        status.IsExcReload = true;
        status.ReloadEnable = false;
        if (g.Row.LocksOtherAction) status.WeaponFireEnable = false;
        if (g.Row.Magazine != MagazineDrop.None) g.MagazineEjectInit = false;
    }

    /// <summary>The magazine falls out from its drop pose, pushed forward (and spun, for the rifles).</summary>
    private static void MagazineDropStep(ref Gun g)
    {
        if (!g.MagazineEjectInit) return;
        var magazine = g.Magazine!;
        var at = g.MagazineSetFrame!.Transform;
        magazine.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        magazine.GetComponent<SpriteRenderer>()!.Enabled = true;
        var body = magazine.GetComponent<RigidBody2D>()!;
        body.Simulated = true;
        if (g.Row.Magazine == MagazineDrop.PushedAndSpun) body.AddTorque(MagazineTorque, ForceMode2D.Force);
        body.AddForce(MagazinePush, ForceMode2D.Force);
        g.MagazineEjectInit = false;
        g.MagazineEjectExec = true;
    }

    /// <summary>The reload is done: the gun is full again and one spare magazine is used up.</summary>
    private void ReloadEndStep(ref Gun g)
    {
        if (!g.ReloadEnd) return;
        Phase.Finish(ref g.ReloadInit, ref g.ReloadPlaying, ref g.ReloadEnd);
        var status = m_StatusInfo;
        status.IsExcReload = false;
        status.ReloadEnable = true;
        if (g.Row.LocksOtherAction) status.WeaponFireEnable = true;
        g.MagazineCount -= 1;
        g.BulletCount = 0;
        if (g.Row.ReportsReload) m_StageInfo.MagazineReloadCompFlag = true;
    }

    /// <summary>
    /// The one drop-out count A, B and E share: every falling magazine adds to it, and the one whose pass finds it
    /// past the limit is hidden where it lies and starts the count again for the others.
    /// </summary>
    private void MagazineTimerStep(ref Gun g)
    {
        if (!g.MagazineEjectExec) return;
        var timer = m_ActionInterval;
        timer.MagazineEjectExecCount += 1;
        if (timer.MagazineEjectExecCount <= timer.MagazineEjectExecCountMax) return;
        g.MagazineEjectExec = false;
        timer.MagazineEjectExecCount = 0;
        var magazine = g.Magazine!;
        magazine.GetComponent<SpriteRenderer>()!.Enabled = false;
        var body = magazine.GetComponent<RigidBody2D>()!;
        body.Velocity = Vector2.Zero;
        body.Simulated = false;
    }

    // ---- clip events ----

    public void AnimeEvent_GunFire_A(int r_Val) { if (r_Val == PlayerMarks.End) m_AnimeInfo.GunFire_A_End = true; }
    public void AnimeEvent_GunFire_B(int r_Val) { if (r_Val == PlayerMarks.End) m_AnimeInfo.GunFire_B_End = true; }
    public void AnimeEvent_GunFire_D(int r_Val) { if (r_Val == PlayerMarks.End) m_AnimeInfo.GunFire_D_End = true; }
    public void AnimeEvent_GunFire_E(int r_Val) { if (r_Val == PlayerMarks.End) m_AnimeInfo.GunFire_E_End = true; }

    public void AnimeEvent_GunFire_C(int r_Val)
    {
        switch (r_Val)
        {
            case PlayerMarks.Eject:
                m_AnimeInfo.Cartridge_C_EjectFlag = true;
                scrMain.PlaySound(scrMain.m_asShotgunReload, scrMain.m_aucShotgunReload);
                break;
            case PlayerMarks.End:
                m_AnimeInfo.GunFire_C_End = true;
                break;
        }
    }

    public void AnimeEvent_GunReload_A(int r_Val)
    {
        switch (r_Val)
        {
            case PlayerMarks.Ready: ReloadReady(); break;
            case PlayerMarks.Eject: m_PlayerInfo.Magazine_A_EjectInit = true; PlayMagazineOut(); break;
            case PlayerMarks.End: m_AnimeInfo.GunReload_A_End = true; break;
        }
    }

    public void AnimeEvent_GunReload_B(int r_Val)
    {
        switch (r_Val)
        {
            case PlayerMarks.Ready: ReloadReady(); break;
            case PlayerMarks.Eject: m_PlayerInfo.Magazine_B_EjectInit = true; PlayMagazineOut(); break;
            case PlayerMarks.End: m_AnimeInfo.GunReload_B_End = true; break;
        }
    }

    public void AnimeEvent_GunReload_C(int r_Val)
    {
        switch (r_Val)
        {
            case PlayerMarks.Extra: scrMain.PlaySound(scrMain.m_asShotgunReload, scrMain.m_aucShotgunReload); break;
            case PlayerMarks.Ready: PlayMagazineOut(); ReloadInvulnerable(); break;
            case PlayerMarks.End: m_AnimeInfo.GunReload_C_End = true; break;
        }
    }

    public void AnimeEvent_GunReload_D(int r_Val)
    {
        switch (r_Val)
        {
            case PlayerMarks.Eject: m_AnimeInfo.Cartridge_D_EjectFlag = true; PlayGunReady(); break;
            case PlayerMarks.Extra: PlayGunReady(); break;
            case PlayerMarks.Ready: PlayMagazineOut(); ReloadInvulnerable(); break;
            case PlayerMarks.End: m_AnimeInfo.GunReload_D_End = true; break;
        }
    }

    public void AnimeEvent_GunReload_E(int r_Val)
    {
        switch (r_Val)
        {
            case PlayerMarks.Eject: m_PlayerInfo.Magazine_E_EjectInit = true; PlayGunReady(); break;
            case PlayerMarks.Extra: PlayGunReady(); break;
            case PlayerMarks.Ready: PlayMagazineOut(); ReloadInvulnerable(); break;
            case PlayerMarks.End: m_AnimeInfo.GunReload_E_End = true; break;
        }
    }

    /// <summary>The rifles' and the pistol's "ready" mark: the click of the new magazine and a short grace.</summary>
    private void ReloadReady()
    {
        PlayGunReady();
        ReloadInvulnerable();
    }

    /// <summary>60 invulnerable frames from now, whatever was left of an earlier window.</summary>
    private void ReloadInvulnerable() => m_StatusInfo.MutekiIntervalCount = ReloadInvulnerableFrames;

    private static void PlayGunReady() => scrMain.PlaySound(scrMain.m_asGunReady, scrMain.m_aucGunReady);

    private static void PlayMagazineOut() => scrMain.PlaySound(scrMain.m_asMagazineOut, scrMain.m_aucMagazineOut);
}
