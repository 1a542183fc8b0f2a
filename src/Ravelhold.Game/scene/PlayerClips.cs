using System.Numerics;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The player's states and their clips, with every length and marked frame as a named constant. Frames count from
/// the state's start at 60 a second; a mark at frame k is reported in the k-th animation update after the state
/// starts. The fire phase waits for its mark 1, so a gun's rate of fire is one shot every (mark 1 + 1) frames while
/// the button is held: the mark ends the phase, the next frame's touch operation fires again.
/// </summary>
internal static class PlayerClips
{
    // ---- state names the game plays ----
    public static string Default(int slot) => PlayerStates.Idle[slot];
    public static string Fire(int slot) => PlayerStates.Fire[slot];
    public const string FireALast = PlayerStates.FireALast;
    public static string Reload(int slot) => PlayerStates.Reload[slot];
    public static string Hit(int slot) => PlayerStates.Hit[slot];
    public const string Death = PlayerStates.Death;
    /// <summary>Gun A's idle with its slide locked back, after the shot that emptied it.</summary>
    public const string DefaultAEmpty = PlayerStates.IdleAEmpty;

    private static readonly string[] s_FireEvents =
    [
        nameof(scrPlayer.AnimeEvent_GunFire_A), nameof(scrPlayer.AnimeEvent_GunFire_B), nameof(scrPlayer.AnimeEvent_GunFire_C),
        nameof(scrPlayer.AnimeEvent_GunFire_D), nameof(scrPlayer.AnimeEvent_GunFire_E),
    ];
    private static readonly string[] s_ReloadEvents =
    [
        nameof(scrPlayer.AnimeEvent_GunReload_A), nameof(scrPlayer.AnimeEvent_GunReload_B), nameof(scrPlayer.AnimeEvent_GunReload_C),
        nameof(scrPlayer.AnimeEvent_GunReload_D), nameof(scrPlayer.AnimeEvent_GunReload_E),
    ];
    public static string FireEvent(int slot) => s_FireEvents[slot];
    public static string ReloadEvent(int slot) => s_ReloadEvents[slot];
    public const string HitEvent = nameof(scrPlayer.AnimeEvent_Hit);
    public const string DeathEvent = nameof(scrPlayer.AnimeEvent_Death);

    // ---- lengths and marks (frames) ----
    public const int IdleFrames = 120;

    /// <summary>Gun A, a brisk semi-automatic: a shot every 12 frames (5 a second).</summary>
    public const int FireA_End = 11, FireA_Frames = 13;
    /// <summary>Gun B, an automatic: a shot every 6 frames (10 a second).</summary>
    public const int FireB_End = 5, FireB_Frames = 6;
    /// <summary>Gun C, a pump shotgun: the shell leaves as the pump comes back; a shot every 35 frames (1.7 a second).</summary>
    public const int FireC_Shell = 18, FireC_End = 34, FireC_Frames = 36;
    /// <summary>Gun D, a heavy revolver: a shot every 27 frames (2.2 a second).</summary>
    public const int FireD_End = 26, FireD_Frames = 28;
    /// <summary>Gun E, the faster automatic: a shot every 5 frames (12 a second).</summary>
    public const int FireE_End = 4, FireE_Frames = 5;

    /// <summary>Gun A: magazine out, a fresh one in, the slide let go.</summary>
    public const int ReloadA_Drop = 10, ReloadA_Ready = 46, ReloadA_End = 62, ReloadA_Frames = 64;
    /// <summary>Gun B: magazine out, the pouch, a fresh one seated, the bolt slapped home.</summary>
    public const int ReloadB_Drop = 16, ReloadB_Ready = 66, ReloadB_End = 92, ReloadB_Frames = 94;
    /// <summary>Gun C: six shells pushed in one by one, then the pump racked.</summary>
    public static readonly int[] ReloadC_Shells = [16, 28, 40, 52, 64, 76];
    public const int ReloadC_Ready = 90, ReloadC_End = 102, ReloadC_Frames = 104;
    /// <summary>Gun D: the cylinder swings out, the cases are dumped muzzle up, a speed-loader goes in, the cylinder closes.</summary>
    public const int ReloadD_Dump = 20, ReloadD_Loader = 56, ReloadD_Ready = 70, ReloadD_End = 94, ReloadD_Frames = 96;
    /// <summary>Gun E: the big box out, a fresh one seated, the bolt pulled.</summary>
    public const int ReloadE_Drop = 18, ReloadE_Ready = 70, ReloadE_Bolt = 84, ReloadE_End = 106, ReloadE_Frames = 108;

    public const int Hit_End = 21, Hit_Frames = 23;
    public const int Death_End = 56, Death_Frames = 60;

    public static readonly int[] FireEnd = [FireA_End, FireB_End, FireC_End, FireD_End, FireE_End];
    public static readonly int[] ReloadEnd = [ReloadA_End, ReloadB_End, ReloadC_End, ReloadD_End, ReloadE_End];

    // ---- poses ----

    /// <summary>The aim of each gun: rifles shouldered with the cheek down on the stock, the handguns held out.</summary>
    public static PlayerPose Aim(int slot) => slot switch
    {
        0 => new PlayerPose { MountY = 0.05f, TorsoRot = -2f, HeadRot = -2f },
        3 => new PlayerPose { MountY = 0.05f, TorsoRot = -3f, HeadRot = -2f },
        _ => new PlayerPose { TorsoRot = -3f, HeadRot = -5f },
    };

    /// <summary>A slow breath in: chest up, the gun a touch higher.</summary>
    private static PlayerPose BreathIn(PlayerPose p) => p with
    {
        TorsoY = p.TorsoY + 0.014f,
        TorsoRot = p.TorsoRot + 0.6f,
        HeadRot = p.HeadRot + 1f,
        MountY = p.MountY + 0.01f,
        MountRot = p.MountRot + 0.5f,
    };

    private static PlayerPose Idle(int slot, bool slideBack = false) => Aim(slot) with { Slide = slideBack ? 1f : 0f };

    public static AnimationClip IdleClip(int slot, string name, bool slideBack = false)
    {
        var rest = Idle(slot, slideBack);
        return PoseSampler.Build(name, IdleFrames, slot,
            [new(0, rest), new(IdleFrames / 2, BreathIn(rest)), new(IdleFrames, rest)], loop: true);
    }

    // ---- fire ----

    private static PlayerPose Kick(PlayerPose p, float rot, float back, float up = 0f, float lean = 0f) => p with
    {
        MountRot = p.MountRot + rot,
        MountX = p.MountX - back,
        MountY = p.MountY + up,
        TorsoRot = p.TorsoRot + lean,
        HeadRot = p.HeadRot + lean * 1.3f,
    };

    /// <summary>
    /// The shot's pose: the gun holds still for the flash's first frame, so the flash (placed once, at the muzzle
    /// as it was) and the gun agree while it shows, then kicks.
    /// </summary>
    public static AnimationClip FireClip(int slot, bool last = false)
    {
        var aim = Aim(slot);
        string name = last ? FireALast : Fire(slot);
        var clip = slot switch
        {
            0 => Build(name, FireA_Frames, 0, aim, Kick(aim, 8f, 0.05f, 0.015f, 1f) with { Slide = 1f },
            [
                new(5, Kick(aim, 4f, 0.025f, 0.008f, 0.5f) with { Slide = last ? 1f : 0f }, Ease.Linear),
                new(10, aim with { Slide = last ? 1f : 0f }),
                new(FireA_Frames, aim with { Slide = last ? 1f : 0f }),
            ]),
            1 => Build(name, FireB_Frames, 1, aim, Kick(aim, 3.5f, 0.04f, 0f, 0.8f), [new(FireB_Frames, aim)], peak: 2),
            2 => Build(name, FireC_Frames, 2, aim, Kick(aim, 11f, 0.08f, 0.02f, 3f),
            [
                new(11, Kick(aim, 1.5f, 0.01f)),
                new(14, aim with { MountRot = aim.MountRot - 1f }),
                new(FireC_Shell, aim with { Pump = 1f, MountRot = aim.MountRot - 2.5f, MountX = aim.MountX - 0.02f }, Ease.Out),
                new(21, aim with { Pump = 1f, MountRot = aim.MountRot - 2f, MountX = aim.MountX - 0.02f }),
                new(26, aim with { MountRot = aim.MountRot - 0.5f }, Ease.Out),
                new(32, aim),
                new(FireC_Frames, aim),
            ]),
            3 => Build(name, FireD_Frames, 3, aim, Kick(aim, 16f, 0.06f, 0.04f, 2.5f),
            [
                new(9, Kick(aim, 8f, 0.03f, 0.02f, 1.5f)),
                new(20, aim),
                new(FireD_Frames, aim),
            ]),
            _ => Build(name, FireE_Frames, 4, aim, Kick(aim, 2.5f, 0.035f, 0f, 0.5f), [new(FireE_Frames, aim)], peak: 2),
        };
        string e = FireEvent(slot);
        if (slot == 2) clip.AddEvent(AnimationClip.FrameTime(FireC_Shell), e, PlayerMarks.Eject);
        clip.AddEvent(AnimationClip.FrameTime(FireEnd[slot]), e, PlayerMarks.End);
        return clip;

        // Rest, a tenth of the kick on the flash's frame, the kick's peak, then the gun's own recovery.
        static AnimationClip Build(string name, int frames, int slot, PlayerPose aim, PlayerPose kick, PoseKey<PlayerPose>[] after, int peak = 3)
        {
            var keys = new List<PoseKey<PlayerPose>> { new(0, aim), new(1, PlayerPose.Lerp(aim, kick, 0.1f) with { Slide = kick.Slide }, Ease.Linear), new(peak, kick, Ease.Out) };
            keys.AddRange(after);
            return PoseSampler.Build(name, frames, slot, keys);
        }
    }

    // ---- reload ----

    /// <summary>The vest's front pouches, in the shoulder's frame: where fresh magazines, shells and loaders come from.</summary>
    private static readonly Vector2 Pouch = new(0.27f, -0.5f);

    private static PlayerPose FarOnGun(PlayerPose p, float x, float y) => p with { FarMove = 1f, FarGunX = x, FarGunY = y, FarAway = 0f };
    private static PlayerPose FarAt(PlayerPose p, Vector2 at) => p with { FarAway = 1f, FarX = at.X, FarY = at.Y };

    public static AnimationClip ReloadClip(int slot)
    {
        var aim = Aim(slot);
        var gun = PlayerPuppet.Guns[slot];
        var well = gun.MagazineWell;
        AnimationClip clip;
        switch (slot)
        {
            case 0:
            {
                // Pistol: the gun comes in and tips up, the thumb drops the magazine, a fresh one from the belt,
                // the far hand racks the slide and lets it go.
                var tip = aim with { MountRot = 24f, MountX = -0.2f, MountY = -0.17f, TorsoRot = 0f, HeadRot = -12f, Slide = 1f };
                var under = FarOnGun(tip, 0.0f, -0.26f);
                var carry = FarAt(tip, Pouch) with { MagHidden = true };
                clip = PoseSampler.Build(Reload(0), ReloadA_Frames, 0,
                [
                    new(0, aim with { Slide = 1f }),
                    new(8, under),
                    new(ReloadA_Drop + 1, under with { MagHidden = true }, Ease.Hold),
                    new(22, carry),
                    new(24, carry with { MagHidden = false, MagInHand = 1f }, Ease.Hold),
                    new(36, FarOnGun(tip, well.X - 0.04f, well.Y - 0.2f) with { MagInHand = 1f }),
                    new(40, FarOnGun(tip, well.X - 0.03f, well.Y - 0.17f) with { MagInHand = 0f }),
                    new(43, FarOnGun(tip, 0.08f, 0.07f)),
                    new(ReloadA_Ready, FarOnGun(tip, 0.02f, 0.075f) with { Slide = 0f }, Ease.Out),
                    new(52, aim with { MountRot = 6f, MountX = -0.05f }),
                    new(58, aim),
                    new(ReloadA_Frames, aim),
                ]);
                clip.AddEvent(AnimationClip.FrameTime(ReloadA_Drop), ReloadEvent(0), PlayerMarks.Eject)
                    .AddEvent(AnimationClip.FrameTime(ReloadA_Ready), ReloadEvent(0), PlayerMarks.Ready)
                    .AddEvent(AnimationClip.FrameTime(ReloadA_End), ReloadEvent(0), PlayerMarks.End);
                break;
            }
            case 1:
            case 4:
            {
                // Rifles: muzzle up and in, the old magazine pulled and let fall, a fresh one from the pouch seated with
                // a push, then the bolt: B slaps it home, E's heavier bolt is hauled back and let go.
                bool big = slot == 4;
                int drop = big ? ReloadE_Drop : ReloadB_Drop;
                int frames = big ? ReloadE_Frames : ReloadB_Frames;
                float s = big ? 1.12f : 1f;   // E's heavier box is slower
                int F(int f) => (int)MathF.Round(f * s);
                var tilt = aim with { MountRot = 20f, MountX = 0.02f, MountY = -0.2f, TorsoRot = 1f, HeadRot = -12f };
                var grab = FarOnGun(tilt, well.X + 0.02f, well.Y - (big ? 0.26f : 0.22f));
                var carry = FarAt(tilt, Pouch) with { MagHidden = true };
                var below = FarOnGun(tilt, well.X - 0.01f, well.Y - (big ? 0.32f : 0.27f)) with { MagInHand = 1f };
                var seated = FarOnGun(tilt, well.X - 0.01f, well.Y - (big ? 0.3f : 0.24f)) with { MagInHand = 1f };
                var bolt = FarOnGun(tilt, gun.ChamberX - 0.08f, 0.04f);
                var keys = new List<PoseKey<PlayerPose>>
                {
                    new(0, aim),
                    new(drop - 6, grab),
                    new(drop + 1, grab with { MagHidden = true }, Ease.Hold),
                    new(drop + F(14), carry),
                    new(drop + F(16), carry with { MagHidden = false, MagInHand = 1f }, Ease.Hold),
                    new(drop + F(30), below),
                    new(drop + F(34), seated, Ease.Out),
                    new(drop + F(35), seated with { MagInHand = 0f }, Ease.Hold),
                };
                int ready = big ? ReloadE_Ready : ReloadB_Ready;
                if (big)
                {
                    keys.Add(new(ReloadE_Ready - 6, FarOnGun(tilt, gun.ChamberX - 0.02f, 0.05f)));
                    keys.Add(new(ReloadE_Bolt, FarOnGun(tilt, gun.ChamberX - 0.16f, 0.05f), Ease.Out));
                    keys.Add(new(ReloadE_Bolt + 4, FarOnGun(tilt, gun.ChamberX - 0.12f, 0.08f)));
                }
                else
                {
                    keys.Add(new(ready - 6, FarOnGun(tilt, gun.ChamberX - 0.02f, 0.06f)));
                    keys.Add(new(ready, bolt with { TorsoRot = 1.5f }, Ease.Out));
                }
                int back = big ? ReloadE_Bolt + 10 : ready + 8;
                keys.Add(new(back, tilt with { MountRot = 12f, MountX = -0.05f, MountY = -0.03f }));
                keys.Add(new(frames - 8, aim));
                keys.Add(new(frames, aim));
                clip = PoseSampler.Build(Reload(slot), frames, slot, keys);
                string e = ReloadEvent(slot);
                clip.AddEvent(AnimationClip.FrameTime(drop), e, PlayerMarks.Eject);
                if (big)
                    clip.AddEvent(AnimationClip.FrameTime(ReloadE_Ready), e, PlayerMarks.Ready)
                        .AddEvent(AnimationClip.FrameTime(ReloadE_Bolt), e, PlayerMarks.Extra)
                        .AddEvent(AnimationClip.FrameTime(ReloadE_End), e, PlayerMarks.End);
                else
                    clip.AddEvent(AnimationClip.FrameTime(ReloadB_Ready), e, PlayerMarks.Ready)
                        .AddEvent(AnimationClip.FrameTime(ReloadB_End), e, PlayerMarks.End);
                break;
            }
            case 2:
            {
                // Shotgun: rolled a little, six shells fed into the port under the receiver, then the pump racked.
                var low = aim with { MountRot = 12f, MountX = -0.1f, MountY = -0.05f, TorsoRot = 0f, HeadRot = -8f };
                var port = new Vector2(0.42f, -0.075f);
                var keys = new List<PoseKey<PlayerPose>> { new(0, aim), new(6, FarAt(low, Pouch)) };
                foreach (int mark in ReloadC_Shells)
                {
                    keys.Add(new(mark - 8, FarAt(low, Pouch) with { ShellShown = true }, Ease.Hold));
                    keys.Add(new(mark - 2, FarOnGun(low, port.X + 0.02f, port.Y - 0.07f) with { ShellShown = true }));
                    keys.Add(new(mark, FarOnGun(low, port.X - 0.05f, port.Y - 0.03f) with { ShellShown = true }, Ease.Out));
                    keys.Add(new(mark + 1, FarOnGun(low, port.X - 0.05f, port.Y - 0.035f), Ease.Hold));
                }
                keys.Add(new(ReloadC_Ready - 8, low with { MountRot = 4f }));
                keys.Add(new(ReloadC_Ready - 3, low with { MountRot = 3f, Pump = 1f }, Ease.Out));
                keys.Add(new(ReloadC_Ready, low with { MountRot = 2f, Pump = 0f }, Ease.Out));
                keys.Add(new(ReloadC_Frames - 6, aim));
                keys.Add(new(ReloadC_Frames, aim));
                clip = PoseSampler.Build(Reload(2), ReloadC_Frames, 2, keys);
                string e = ReloadEvent(2);
                foreach (int mark in ReloadC_Shells) clip.AddEvent(AnimationClip.FrameTime(mark), e, PlayerMarks.Extra);
                clip.AddEvent(AnimationClip.FrameTime(ReloadC_Ready), e, PlayerMarks.Ready)
                    .AddEvent(AnimationClip.FrameTime(ReloadC_End), e, PlayerMarks.End);
                break;
            }
            default:
            {
                // Revolver: drawn in, the cylinder swung out, muzzle up so the cases fall, muzzle down for the
                // speed-loader, the cylinder closed with a click, back on target.
                var cyl = PlayerPuppet.CylinderCenter;
                var near = aim with { MountRot = 10f, MountX = -0.22f, MountY = -0.03f, TorsoRot = 0f, HeadRot = -8f };
                var open = FarOnGun(near, cyl.X - 0.02f, cyl.Y - 0.16f) with { CylinderY = -0.1f };
                var up = FarOnGun(open with { MountRot = 68f, MountX = 0.06f, MountY = -0.58f, HeadRot = -14f }, cyl.X + 0.02f, cyl.Y - 0.2f);
                var down = open with { MountRot = -50f, MountX = -0.18f, MountY = -0.12f, HeadRot = -16f };
                clip = PoseSampler.Build(Reload(3), ReloadD_Frames, 3,
                [
                    new(0, aim),
                    new(8, FarOnGun(near, cyl.X, cyl.Y - 0.1f)),
                    new(13, open, Ease.Out),
                    new(ReloadD_Dump, up),
                    new(36, up with { MountRot = 72f }),
                    new(40, FarAt(down, Pouch)),
                    new(44, FarAt(down, Pouch) with { LoaderShown = true }, Ease.Hold),
                    new(52, FarOnGun(down, cyl.X, cyl.Y - 0.2f) with { LoaderShown = true }),
                    new(ReloadD_Loader, FarOnGun(down, cyl.X, cyl.Y - 0.16f) with { LoaderShown = true }, Ease.Out),
                    new(60, FarOnGun(down, cyl.X, cyl.Y - 0.17f), Ease.Hold),
                    new(66, FarOnGun(near with { MountRot = 4f }, cyl.X, cyl.Y - 0.14f) with { CylinderY = -0.1f }),
                    new(ReloadD_Ready, FarOnGun(near with { MountRot = 4f }, cyl.X, cyl.Y - 0.07f), Ease.Out),
                    new(78, near with { MountRot = 2f, MountX = -0.1f }),
                    new(ReloadD_Frames - 6, aim),
                    new(ReloadD_Frames, aim),
                ]);
                string e = ReloadEvent(3);
                clip.AddEvent(AnimationClip.FrameTime(ReloadD_Dump), e, PlayerMarks.Eject)
                    .AddEvent(AnimationClip.FrameTime(ReloadD_Loader), e, PlayerMarks.Extra)
                    .AddEvent(AnimationClip.FrameTime(ReloadD_Ready), e, PlayerMarks.Ready)
                    .AddEvent(AnimationClip.FrameTime(ReloadD_End), e, PlayerMarks.End);
                break;
            }
        }
        return clip;
    }

    // ---- hit and death ----

    public static AnimationClip HitClip(int slot)
    {
        var aim = Aim(slot);
        var flinch = aim with
        {
            BodyX = -0.06f,
            HipsY = -0.04f,
            TorsoRot = aim.TorsoRot + 10f,
            HeadRot = aim.HeadRot + 16f,
            MountRot = 26f,
            MountX = -0.1f,
            MountY = 0.06f,
            ThighFront = -6f,
            ShinFront = 8f,
            FootFront = -2f,
        };
        var clip = PoseSampler.Build(Hit(slot), Hit_Frames, slot,
        [
            new(0, aim),
            new(3, flinch, Ease.Out),
            new(8, flinch with { TorsoRot = aim.TorsoRot + 7f, HeadRot = aim.HeadRot + 10f, MountRot = 18f }),
            new(18, aim),
            new(Hit_Frames, aim),
        ]);
        clip.AddEvent(AnimationClip.FrameTime(Hit_End), HitEvent, PlayerMarks.End);
        return clip;
    }

    public static AnimationClip DeathClip()
    {
        var stand = Aim(1);
        var struck = stand with { TorsoRot = 10f, HeadRot = 16f, MountRot = 30f, MountX = -0.1f, BodyX = -0.05f };
        // The knees go, the body slumps forward onto them, then pitches face down on the street.
        // Kneeling: the back knee on the ground with its shin flat behind, the front foot planted with the knee up.
        var kneel = new PlayerPose
        {
            HipsY = -0.5f, ThighBack = 12.9f, ShinBack = -93f, FootBack = 10f, ThighFront = 63f, ShinFront = -98f, FootFront = 35f,
            TorsoRot = -18f, HeadRot = -12f, MountRot = -55f, MountX = 0.05f, MountY = -0.1f,
            NearAway = 0.6f, NearX = 0.3f, NearY = -0.45f, FarAway = 0.6f, FarX = 0.35f, FarY = -0.4f,
        };
        var down = kneel with
        {
            BodyX = 0.12f,
            BodyY = 0.08f,
            BodyRot = -78f,
            HipsY = -0.3f,
            ThighBack = 20f,
            ShinBack = -10f,
            ThighFront = 25f,
            ShinFront = -20f,
            TorsoRot = -6f,
            HeadRot = 10f,
            MountRot = 40f,
            NearAway = 1f,
            NearX = 0.55f,
            NearY = 0.05f,
            FarAway = 1f,
            FarX = 0.6f,
            FarY = -0.02f,
        };
        var clip = PoseSampler.Build(Death, Death_Frames, null,
        [
            new(0, stand),
            new(5, struck, Ease.Out),
            new(18, kneel),
            new(24, kneel with { TorsoRot = -26f, HeadRot = -20f }),
            new(40, down, Ease.In),
            new(45, down with { BodyRot = -74f, BodyY = 0.12f }, Ease.Out),
            new(50, down, Ease.In),
            new(Death_Frames, down),
        ]);
        clip.AddEvent(AnimationClip.FrameTime(Death_End), DeathEvent, PlayerMarks.End);
        return clip;
    }

    // ---- the ending ----

    public const string EndingDefault = scrEnding.PlayerDefaultState;
    /// <summary>The ending actions by rank number (S to D), each followed by the pose it ends in, held and breathing.</summary>
    public static string EndingAction(int rank) => scrEnding.ActionStates[rank];
    public static string EndingHold(int rank) => scrEnding.ActionStates[rank] + "_Hold";

    /// <summary>The ending's poses hold the first rifle: it reads as a soldier's at any size.</summary>
    public const int EndingGun = 1;

    public const int EndingIdleFrames = 150;
    public const int EndingHoldFrames = 120;
    /// <summary>S: a crouch, the jump with the rifle thrust up, the landing, then cheering.</summary>
    public const int EndingA_Crouch = 10, EndingA_Peak = 24, EndingA_Land = 36, EndingA_Frames = 48, EndingA_CheerFrames = 40;
    /// <summary>A: the rifle down to the side and a crisp salute.</summary>
    public const int EndingB_Frames = 36;
    /// <summary>B: the rifle lowered, two nods.</summary>
    public const int EndingC_Frames = 70;
    /// <summary>C: a shrug.</summary>
    public const int EndingD_Frames = 60;
    /// <summary>D: the shoulders and head sink, the rifle drops to the street.</summary>
    public const int EndingE_Frames = 70;

    /// <summary>Standing easy at dawn: the rifle across the chest, chin up.</summary>
    private static readonly PlayerPose EndingStand = new()
    {
        TorsoRot = 1f, HeadRot = 6f, MountX = -0.16f, MountY = -0.4f, MountRot = 50f,
        ThighFront = 3f, ThighBack = -3f,
    };

    private static PlayerPose Breathe(PlayerPose p, float depth = 1f) => p with
    {
        TorsoY = p.TorsoY + 0.014f * depth,
        TorsoRot = p.TorsoRot + 0.8f * depth,
        HeadRot = p.HeadRot + 1.2f * depth,
        MountY = p.MountY + 0.01f * depth,
    };

    private static AnimationClip Held(string name, PlayerPose pose, int frames, float depth = 1f) =>
        PoseSampler.Build(name, frames, EndingGun, [new(0, pose), new(frames / 2, Breathe(pose, depth)), new(frames, pose)], loop: true);

    // S: the rifle thrust up in the near hand, the far fist up beside it, head back.
    private static readonly PlayerPose Triumph = new()
    {
        TorsoRot = 5f, HeadRot = 22f, MountX = 0.02f, MountY = 0.62f, MountRot = 86f,
        FarAway = 1f, FarX = 0.3f, FarY = 0.62f, ThighFront = 14f, ShinFront = -4f, ThighBack = -12f, ShinBack = 2f,
    };

    // A: the rifle hangs by the far hand at the side, the near hand at the cap's brim.
    private static readonly PlayerPose Salute = new()
    {
        TorsoRot = 3f, HeadRot = 4f, MountX = 0.18f, MountY = -0.5f, MountRot = -72f,
        NearAway = 1f, NearX = 0.19f, NearY = 0.42f,
    };

    // B: the rifle lowered toward the street, at ease.
    private static readonly PlayerPose LowReady = new()
    {
        TorsoRot = -1f, HeadRot = 0f, MountX = -0.06f, MountY = -0.22f, MountRot = -28f, ThighFront = 4f, ThighBack = -4f,
    };

    // C: the rifle in the near hand muzzle down, the far hand turned up, the shoulders raised.
    private static readonly PlayerPose Shrug = new()
    {
        TorsoY = 0.06f, TorsoRot = 5f, HeadRot = 16f, MountX = 0.16f, MountY = -0.56f, MountRot = -80f,
        FarAway = 1f, FarX = 0.55f, FarY = -0.08f, FarHandRot = 60f,
    };

    // C, after the shrug: the shoulders down again, the open hand still out.
    private static readonly PlayerPose ShrugAfter = Shrug with { TorsoY = 0.01f, TorsoRot = 2f, FarX = 0.44f, FarY = -0.3f, FarHandRot = 30f, HeadRot = 6f };

    // D: slumped: head hung, back bowed, knees soft, the rifle's muzzle on the street, the far arm hanging.
    private static readonly PlayerPose Slump = new()
    {
        HipsY = -0.07f, TorsoY = -0.02f, TorsoRot = -16f, HeadRot = -34f, MountX = 0.1f, MountY = -0.72f, MountRot = -96f,
        FarAway = 1f, FarX = 0.06f, FarY = -0.66f, ThighFront = 14f, ShinFront = -18f, FootFront = 4f, ThighBack = 8f, ShinBack = -14f, FootBack = 6f,
    };

    public static AnimationClip EndingDefaultClip() => Held(EndingDefault, EndingStand, EndingIdleFrames);

    public static AnimationClip EndingActionClip(int rank)
    {
        var stand = EndingStand;
        switch (rank)
        {
            case 0:
            {
                var crouch = stand with
                {
                    HipsY = -0.24f,
                    ThighFront = 44f,
                    ShinFront = -78f,
                    FootFront = 34f,
                    ThighBack = 36f,
                    ShinBack = -70f,
                    FootBack = 34f,
                    TorsoRot = -14f,
                    HeadRot = 10f,
                    MountRot = 34f,
                    MountY = -0.46f,
                };
                var air = Triumph with
                {
                    BodyY = 0.5f,
                    ThighFront = 52f,
                    ShinFront = -88f,
                    FootFront = 20f,
                    ThighBack = 12f,
                    ShinBack = -64f,
                    FootBack = 20f,
                    HeadRot = 26f,
                };
                var land = Triumph with { HipsY = -0.16f, ThighFront = 34f, ShinFront = -56f, FootFront = 22f, ThighBack = 24f, ShinBack = -48f, FootBack = 24f };
                return PoseSampler.Build(EndingAction(0), EndingA_Frames, EndingGun,
                [
                    new(0, stand), new(EndingA_Crouch, crouch), new(EndingA_Crouch + 4, crouch with { HipsY = -0.26f }),
                    new(EndingA_Peak, air, Ease.Out), new(EndingA_Land - 4, air with { BodyY = 0.12f }, Ease.In), new(EndingA_Land, land, Ease.Out),
                    new(EndingA_Frames, Triumph),
                ]);
            }
            case 1:
                return PoseSampler.Build(EndingAction(1), EndingB_Frames, EndingGun,
                [
                    new(0, stand), new(12, stand with { MountRot = -20f, MountY = -0.5f, MountX = 0.05f }),
                    new(24, Salute with { NearY = 0.3f, NearX = 0.26f }), new(28, Salute, Ease.Out), new(EndingB_Frames, Salute),
                ]);
            case 2:
            {
                var nod = LowReady with { HeadRot = -14f, TorsoRot = -3f };
                return PoseSampler.Build(EndingAction(2), EndingC_Frames, EndingGun,
                [
                    new(0, stand), new(16, LowReady), new(26, nod), new(36, LowReady), new(46, nod), new(58, LowReady), new(EndingC_Frames, LowReady),
                ]);
            }
            case 3:
            {
                var lowered = stand with { MountRot = -60f, MountY = -0.55f, MountX = 0.12f, HeadRot = 0f };
                return PoseSampler.Build(EndingAction(3), EndingD_Frames, EndingGun,
                [
                    new(0, stand), new(14, lowered), new(26, Shrug, Ease.Out), new(40, Shrug with { HeadRot = 8f }),
                    new(EndingD_Frames, ShrugAfter),
                ]);
            }
            default:
            {
                var sag = Slump with { HeadRot = -20f, TorsoRot = -8f, HipsY = -0.03f, MountY = -0.6f, MountRot = -70f };
                return PoseSampler.Build(EndingAction(4), EndingE_Frames, EndingGun,
                [
                    new(0, stand), new(20, sag), new(46, Slump, Ease.In), new(54, Slump with { MountY = -0.68f }), new(EndingE_Frames, Slump),
                ]);
            }
        }
    }

    /// <summary>Where each ending action comes to rest: the S cheer pumps the rifle, the others hold their pose and breathe.</summary>
    public static AnimationClip EndingHoldClip(int rank)
    {
        if (rank == 0)
        {
            var down = Triumph with { MountY = 0.46f, FarY = 0.48f, HeadRot = 18f, HipsY = -0.03f };
            return PoseSampler.Build(EndingHold(0), EndingA_CheerFrames, EndingGun,
                [new(0, Triumph), new(EndingA_CheerFrames / 2, down), new(EndingA_CheerFrames, Triumph)], loop: true);
        }
        var pose = rank switch
        {
            1 => Salute,
            2 => LowReady,
            3 => ShrugAfter,
            _ => Slump,
        };
        return Held(EndingHold(rank), pose, EndingHoldFrames, rank == 4 ? 1.8f : 1f);
    }

    // ---- the player's controller ----

    /// <summary>
    /// Every state of the player. The first, gun A's idle, plays from the moment the animator exists; fire, reload
    /// and hit go back to their gun's idle at their end (the last shot of gun A to its empty idle), the fall holds.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Player");
        for (int s = 0; s < GunSlots.Count; s++) c.AddState(Default(s), IdleClip(s, Default(s)));
        c.AddState(DefaultAEmpty, IdleClip(0, DefaultAEmpty, slideBack: true));
        for (int s = 0; s < GunSlots.Count; s++) c.AddState(Fire(s), FireClip(s), next: Default(s));
        c.AddState(FireALast, FireClip(0, last: true), next: DefaultAEmpty);
        for (int s = 0; s < GunSlots.Count; s++) c.AddState(Reload(s), ReloadClip(s), next: Default(s));
        for (int s = 0; s < GunSlots.Count; s++) c.AddState(Hit(s), HitClip(s), next: Default(s));
        c.AddState(Death, DeathClip());
        c.AddState(EndingDefault, EndingDefaultClip());
        for (int rank = 0; rank < scrEnding.ActionStates.Length; rank++)
        {
            c.AddState(EndingAction(rank), EndingActionClip(rank), next: EndingHold(rank));
            c.AddState(EndingHold(rank), EndingHoldClip(rank));
        }
        return c;
    }

    // ---- muzzle flashes and the hit burst ----

    /// <summary>A flash clip's length in frames: it shows for all but the last (the pistol and rifles two, the big guns three).</summary>
    public static readonly int[] FlashFrames = [3, 3, 4];
    public const string FlashIdle = PlayerStates.FlashIdle;
    public static string FlashState(int kind, int variant) => PlayerStates.Flash[kind][variant - 1];

    /// <summary>A flash object's states: an empty first state, then its two flashes, each going back to it.</summary>
    public static AnimatorController FlashController(int kind, Sprite variant1, Sprite variant2)
    {
        var c = new AnimatorController("GunFlash_" + (char)('A' + kind));
        c.AddState(FlashIdle, null);
        for (int v = 1; v <= 2; v++)
        {
            int shown = FlashFrames[kind];
            float end = AnimationClip.FrameTime(shown);
            var clip = new AnimationClip(FlashState(kind, v), AnimationClip.FrameTime(shown + 1))
                .RendererEnabled("", [0f, end], [true, false])
                .Sprite("", [0f], [v == 1 ? variant1 : variant2])
                .Scale("", [0f, AnimationClip.FrameTime(1), end], [new Vector2(0.75f, 0.8f), new Vector2(1.1f, 1.05f), new Vector2(1.2f, 0.7f)])
                .Alpha("", [0f, end], [1f, 0.6f]);
            c.AddState(FlashState(kind, v), clip, next: FlashIdle);
        }
        return c;
    }

    public const string DamageIdle = "Idle";
    public const string DamageView = scrPlayerDamage.ViewState;
    public const string DamageEvent = nameof(scrPlayerDamage.AnimeEvent_Damage_View);
    public const int DamageView_End = 22, DamageView_Frames = 24;

    /// <summary>The hit burst: pops out red and fades; its mark parks the view before the clip ends.</summary>
    public static AnimatorController DamageController()
    {
        float end = AnimationClip.FrameTime(DamageView_Frames);
        var clip = new AnimationClip(DamageView, end)
            .Scale("", [0f, AnimationClip.FrameTime(4), end], [new Vector2(0.45f, 0.45f), new Vector2(1.05f, 1.05f), new Vector2(1.35f, 1.35f)])
            .Alpha("", [0f, AnimationClip.FrameTime(5), end], [1f, 0.9f, 0f])
            .AddEvent(AnimationClip.FrameTime(DamageView_End), DamageEvent, PlayerMarks.End);
        return new AnimatorController("PlayerDamage").AddState(DamageIdle, null).AddState(DamageView, clip);
    }
}
