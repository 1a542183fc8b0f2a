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
// The five guns share their steps, which work over a Gun: the gun's own fields in the records, its objects and its
// constants. Guns A, B and E also run the same steps in the same order and share one worker; C and D insert steps
// of their own (the shell, the case dump), so their workers are written out.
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

    /// <summary>One gun as its steps see it: references to its own fields in the records, its objects and constants.</summary>
    private ref struct Gun
    {
        public ref int BulletCount;
        public int BulletCountMax;
        public List<scrBullet> Bullets;
        public SceneObject BulletSetFrame;
        public CartridgeAtShot Cartridge;
        public ref int CartridgeCount;
        public int CartridgeCountMax;
        public List<scrCartridge> Cartridges;
        public SceneObject Flash;
        public SceneObject FlashSetFrame;
        public Animator FlashAnimator;
        public string FlashState1, FlashState2;
        public AudioSource? Sound;
        public AudioClip? Clip;

        public ref bool FireInit, FirePlaying, FireEnd, FlashInit;
        public string FireState;
        /// <summary>The state of the shot that empties the magazine (gun A), else null.</summary>
        public string? FireLastState;

        public ref int MagazineCount;
        public ref bool ReloadInit, ReloadPlaying, ReloadEnd;
        public string ReloadState;
        /// <summary>An empty gun asked to reload says so (all but A, whose magazines never run out).</summary>
        public bool NoMagazineSound;
        /// <summary>A and D: firing also holds the reload back, and reloading the fire.</summary>
        public bool LocksOtherAction;
        /// <summary>B to E: the end of a reload tells the frame loop to refresh the icon's count.</summary>
        public bool ReportsReload;

        /// <summary>A, B and E drop a magazine; the others have none of these.</summary>
        public bool HasMagazine;
        public SceneObject? Magazine;
        public SceneObject? MagazineSetFrame;
        public ref bool MagazineEjectInit;
        public ref bool MagazineEjectExec;
        public float MagazineDropTorque;
    }

    // A gun without a cartridge ring or without a magazine points those references here; its steps never use them.
    private int _unusedCount;
    private bool _unusedFlag;

    private Gun GunA()
    {
        var info = m_PlayerInfo;
        var anime = m_AnimeInfo;
        return new Gun
        {
            BulletCount = ref info.Bullet_A_Count, BulletCountMax = info.Bullet_A_CountMax, Bullets = m_lstBullet_A,
            BulletSetFrame = m_BulletSetFrame_A,
            Cartridge = CartridgeAtShot.ByShot, CartridgeCount = ref _unusedCount, Cartridges = m_lstCartridge_A,
            Flash = m_GunFlash_A!, FlashSetFrame = m_GunFlashSetFrame_A, FlashAnimator = m_acGunFlash_A!,
            FlashState1 = "GunFlash_A1", FlashState2 = "GunFlash_A2",
            Sound = scrMain.m_asGun_A, Clip = scrMain.m_aucGun_A,
            FireInit = ref anime.GunFire_A_InitFlag, FirePlaying = ref anime.GunFire_A_Playing, FireEnd = ref anime.GunFire_A_End,
            FlashInit = ref anime.GunFlash_A_InitFlag,
            FireState = "Player_GunFire_A", FireLastState = "Player_GunFire_A_Last",
            MagazineCount = ref info.Magazine_A_Count,
            ReloadInit = ref anime.GunReload_A_InitFlag, ReloadPlaying = ref anime.GunReload_A_Playing, ReloadEnd = ref anime.GunReload_A_End,
            ReloadState = "Player_GunReload_A",
            NoMagazineSound = false, LocksOtherAction = true, ReportsReload = false,
            HasMagazine = true, Magazine = m_Magazine_A, MagazineSetFrame = m_MagazineSetFrame_A,
            MagazineEjectInit = ref info.Magazine_A_EjectInit, MagazineEjectExec = ref m_ActionInterval.MagazineEject_A_ExecFlag,
            MagazineDropTorque = 0f,
        };
    }

    private Gun GunB()
    {
        var info = m_PlayerInfo;
        var anime = m_AnimeInfo;
        return new Gun
        {
            BulletCount = ref info.Bullet_B_Count, BulletCountMax = info.Bullet_B_CountMax, Bullets = m_lstBullet_B,
            BulletSetFrame = m_BulletSetFrame_B,
            Cartridge = CartridgeAtShot.Ring, CartridgeCount = ref info.Cartridge_B_Count, CartridgeCountMax = info.Cartridge_B_CountMax,
            Cartridges = m_lstCartridge_B,
            Flash = m_GunFlash_B!, FlashSetFrame = m_GunFlashSetFrame_B, FlashAnimator = m_acGunFlash_B!,
            FlashState1 = "GunFlash_B1", FlashState2 = "GunFlash_B2",
            Sound = scrMain.m_asGun_B, Clip = scrMain.m_aucGun_B,
            FireInit = ref anime.GunFire_B_InitFlag, FirePlaying = ref anime.GunFire_B_Playing, FireEnd = ref anime.GunFire_B_End,
            FlashInit = ref anime.GunFlash_B_InitFlag,
            FireState = "Player_GunFire_B",
            MagazineCount = ref info.Magazine_B_Count,
            ReloadInit = ref anime.GunReload_B_InitFlag, ReloadPlaying = ref anime.GunReload_B_Playing, ReloadEnd = ref anime.GunReload_B_End,
            ReloadState = "Player_GunReload_B",
            NoMagazineSound = true, LocksOtherAction = false, ReportsReload = true,
            HasMagazine = true, Magazine = m_Magazine_B, MagazineSetFrame = m_MagazineSetFrame_B,
            MagazineEjectInit = ref info.Magazine_B_EjectInit, MagazineEjectExec = ref m_ActionInterval.MagazineEject_B_ExecFlag,
            MagazineDropTorque = MagazineTorque,
        };
    }

    private Gun GunC()
    {
        var info = m_PlayerInfo;
        var anime = m_AnimeInfo;
        return new Gun
        {
            BulletCount = ref info.Bullet_C_Count, BulletCountMax = info.Bullet_C_CountMax, Bullets = m_lstBullet_C,
            BulletSetFrame = m_BulletSetFrame_C,
            Cartridge = CartridgeAtShot.None, CartridgeCount = ref info.Cartridge_C_Count, CartridgeCountMax = info.Cartridge_C_CountMax,
            Cartridges = m_lstCartridge_C,
            Flash = m_GunFlash_C!, FlashSetFrame = m_GunFlashSetFrame_C, FlashAnimator = m_acGunFlash_C!,
            FlashState1 = "GunFlash_C1", FlashState2 = "GunFlash_C2",
            Sound = scrMain.m_asGun_C, Clip = scrMain.m_aucGun_C,
            FireInit = ref anime.GunFire_C_InitFlag, FirePlaying = ref anime.GunFire_C_Playing, FireEnd = ref anime.GunFire_C_End,
            FlashInit = ref anime.GunFlash_C_InitFlag,
            FireState = "Player_GunFire_C",
            MagazineCount = ref info.Magazine_C_Count,
            ReloadInit = ref anime.GunReload_C_InitFlag, ReloadPlaying = ref anime.GunReload_C_Playing, ReloadEnd = ref anime.GunReload_C_End,
            ReloadState = "Player_GunReload_C",
            NoMagazineSound = true, LocksOtherAction = false, ReportsReload = true,
            HasMagazine = false, MagazineEjectInit = ref _unusedFlag, MagazineEjectExec = ref _unusedFlag,
        };
    }

    private Gun GunD()
    {
        var info = m_PlayerInfo;
        var anime = m_AnimeInfo;
        return new Gun
        {
            BulletCount = ref info.Bullet_D_Count, BulletCountMax = info.Bullet_D_CountMax, Bullets = m_lstBullet_D,
            BulletSetFrame = m_BulletSetFrame_D,
            Cartridge = CartridgeAtShot.None, CartridgeCount = ref _unusedCount, Cartridges = m_lstCartridge_D,
            // The magnum's flash is the shotgun's object, with the shotgun's states.
            Flash = m_GunFlash_D!, FlashSetFrame = m_GunFlashSetFrame_D, FlashAnimator = m_acGunFlash_D!,
            FlashState1 = "GunFlash_C1", FlashState2 = "GunFlash_C2",
            Sound = scrMain.m_asGun_D, Clip = scrMain.m_aucGun_D,
            FireInit = ref anime.GunFire_D_InitFlag, FirePlaying = ref anime.GunFire_D_Playing, FireEnd = ref anime.GunFire_D_End,
            FlashInit = ref anime.GunFlash_D_InitFlag,
            FireState = "Player_GunFire_D",
            MagazineCount = ref info.Magazine_D_Count,
            ReloadInit = ref anime.GunReload_D_InitFlag, ReloadPlaying = ref anime.GunReload_D_Playing, ReloadEnd = ref anime.GunReload_D_End,
            ReloadState = "Player_GunReload_D",
            NoMagazineSound = true, LocksOtherAction = true, ReportsReload = true,
            HasMagazine = false, MagazineEjectInit = ref _unusedFlag, MagazineEjectExec = ref _unusedFlag,
        };
    }

    private Gun GunE()
    {
        var info = m_PlayerInfo;
        var anime = m_AnimeInfo;
        return new Gun
        {
            BulletCount = ref info.Bullet_E_Count, BulletCountMax = info.Bullet_E_CountMax, Bullets = m_lstBullet_E,
            BulletSetFrame = m_BulletSetFrame_E,
            Cartridge = CartridgeAtShot.RingDropped, CartridgeCount = ref info.Cartridge_E_Count, CartridgeCountMax = info.Cartridge_E_CountMax,
            Cartridges = m_lstCartridge_E,
            // The second rifle's flash is the first rifle's object, with its states.
            Flash = m_GunFlash_E!, FlashSetFrame = m_GunFlashSetFrame_E, FlashAnimator = m_acGunFlash_E!,
            FlashState1 = "GunFlash_B1", FlashState2 = "GunFlash_B2",
            Sound = scrMain.m_asGun_E, Clip = scrMain.m_aucGun_E,
            FireInit = ref anime.GunFire_E_InitFlag, FirePlaying = ref anime.GunFire_E_Playing, FireEnd = ref anime.GunFire_E_End,
            FlashInit = ref anime.GunFlash_E_InitFlag,
            FireState = "Player_GunFire_E",
            MagazineCount = ref info.Magazine_E_Count,
            ReloadInit = ref anime.GunReload_E_InitFlag, ReloadPlaying = ref anime.GunReload_E_Playing, ReloadEnd = ref anime.GunReload_E_End,
            ReloadState = "Player_GunReload_E",
            NoMagazineSound = true, LocksOtherAction = false, ReportsReload = true,
            HasMagazine = true, Magazine = m_Magazine_E, MagazineSetFrame = m_MagazineSetFrame_E,
            MagazineEjectInit = ref info.Magazine_E_EjectInit, MagazineEjectExec = ref m_ActionInterval.MagazineEject_E_ExecFlag,
            MagazineDropTorque = MagazineTorque,
        };
    }

    // ---- entry points ----

    public void GunFire_A_Start() { var g = GunA(); Fire(ref g); }
    public void GunFire_B_Start() { var g = GunB(); Fire(ref g); }
    public void GunFire_C_Start() { var g = GunC(); Fire(ref g); }
    public void GunFire_D_Start() { var g = GunD(); Fire(ref g); }
    public void GunFire_E_Start() { var g = GunE(); Fire(ref g); }

    public void GunReload_A_Start() { var g = GunA(); RequestReload(ref g); }
    public void GunReload_B_Start() { var g = GunB(); RequestReload(ref g); }
    public void GunReload_C_Start() { var g = GunC(); RequestReload(ref g); }
    public void GunReload_D_Start() { var g = GunD(); RequestReload(ref g); }
    public void GunReload_E_Start() { var g = GunE(); RequestReload(ref g); }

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
            switch (g.Cartridge)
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
        else if (g.NoMagazineSound && m_PlayerInfo.MagazineOutInterval == MagazineOutGapFrames)
        {
            scrMain.PlaySound(scrMain.m_asWeaponSelectDisable, scrMain.m_aucWeaponSelectDisable);
            m_PlayerInfo.MagazineOutInterval = 0;
        }
    }

    // ---- phase workers ----

    private void AnimePlay_Weapon_A() { if (m_StatusInfo.IsExcDeath) return; var g = GunA(); MagazineGunPhases(ref g); }
    private void AnimePlay_Weapon_B() { if (m_StatusInfo.IsExcDeath) return; var g = GunB(); MagazineGunPhases(ref g); }
    private void AnimePlay_Weapon_E() { if (m_StatusInfo.IsExcDeath) return; var g = GunE(); MagazineGunPhases(ref g); }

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
        var g = GunC();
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
        var g = GunD();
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
        g.FireInit = false;
        g.FirePlaying = true;
        g.FireEnd = false;
        // The shot that emptied the magazine has its own state where the gun has one.
        string state = g.FireLastState != null && g.BulletCount == g.BulletCountMax ? g.FireLastState : g.FireState;
        m_acPlayer.Play(state, 0, 0f);
        var status = m_StatusInfo;
        status.IsExcWeaponFire = true;
        status.WeaponFireEnable = false;
        if (g.LocksOtherAction) status.ReloadEnable = false;
        return true;
    }

    private void FireEndStep(ref Gun g)
    {
        if (!g.FireEnd) return;
        g.FireInit = false;
        g.FirePlaying = false;
        g.FireEnd = false;
        var status = m_StatusInfo;
        status.IsExcWeaponFire = false;
        status.WeaponFireEnable = true;
        if (g.LocksOtherAction) status.ReloadEnable = true;
    }

    /// <summary>One of the gun's two flash states, at random.</summary>
    private void FlashStep(ref Gun g)
    {
        if (!g.FlashInit) return;
        g.FlashInit = false;
        int pick = Scene.Random.Range(0, 2);
        g.FlashAnimator.Play(pick == 1 ? g.FlashState2 : g.FlashState1, 0, 0f);
    }

    private void ReloadStartStep(ref Gun g)
    {
        if (!g.ReloadInit) return;
        g.ReloadInit = false;
        g.ReloadPlaying = true;
        g.ReloadEnd = false;
        m_acPlayer.Play(g.ReloadState, 0, 0f);
        var status = m_StatusInfo;
        status.IsExcReload = true;
        status.ReloadEnable = false;
        if (g.LocksOtherAction) status.WeaponFireEnable = false;
        if (g.HasMagazine) g.MagazineEjectInit = false;
    }

    /// <summary>The magazine falls out from its drop pose, pushed forward (and spun, for the rifles).</summary>
    private void MagazineDropStep(ref Gun g)
    {
        if (!g.MagazineEjectInit) return;
        var magazine = g.Magazine!;
        var at = g.MagazineSetFrame!.Transform;
        magazine.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        magazine.GetComponent<SpriteRenderer>()!.Enabled = true;
        var body = magazine.GetComponent<RigidBody2D>()!;
        body.Simulated = true;
        if (g.MagazineDropTorque != 0f) body.AddTorque(g.MagazineDropTorque, ForceMode2D.Force);
        body.AddForce(MagazinePush, ForceMode2D.Force);
        g.MagazineEjectInit = false;
        g.MagazineEjectExec = true;
    }

    /// <summary>The reload is done: the gun is full again and one spare magazine is used up.</summary>
    private void ReloadEndStep(ref Gun g)
    {
        if (!g.ReloadEnd) return;
        g.ReloadInit = false;
        g.ReloadPlaying = false;
        g.ReloadEnd = false;
        var status = m_StatusInfo;
        status.IsExcReload = false;
        status.ReloadEnable = true;
        if (g.LocksOtherAction) status.WeaponFireEnable = true;
        g.MagazineCount -= 1;
        g.BulletCount = 0;
        if (g.ReportsReload) m_StageInfo.MagazineReloadCompFlag = true;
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
