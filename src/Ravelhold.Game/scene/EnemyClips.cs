using Ravelhold.Game.Enemy;
using Ravelhold.Platform.Animation;
using static Ravelhold.Game.Scene.EnemyPuppet;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The enemies' states and their clips, with every length and marked frame as a named constant. Frames count from
/// the state's start at 60 a second; a mark at frame k is reported in the k-th animation update after the state
/// starts. Every mark lies before its clip's end, so a phase that waits for its closing mark sees it even when the
/// state holds its last pose or goes on to the idle.
/// </summary>
internal static class EnemyClips
{
    // ---- state names the game plays (the phases' own names) ----
    public const string Default = scrEnemy.StateDefault;
    public const string Walk1 = scrEnemy.StateWalk1;
    public const string Walk2 = scrEnemy.StateWalk2;
    public const string Walk3 = scrEnemy.StateWalk3;
    public const string Jump = scrEnemy.StateJump;
    public const string JumpLanding = scrEnemy.StateJumpLanding;
    public const string BlowAway = scrEnemy.StateBlowAway;
    public const string StandUp = scrEnemy.StateStandUp;
    public const string AttackA = scrEnemy.StateAttackA;
    public const string AttackB = scrEnemy.StateAttackB;
    public const string AttackC1 = scrEnemy.StateAttackC1;
    public const string AttackC2 = scrEnemy.StateAttackC2;
    public const string AttackC3 = scrEnemy.StateAttackC3;
    public const string AttackD1 = scrEnemy.StateAttackD1;
    public const string AttackD2 = scrEnemy.StateAttackD2;
    public static readonly string[] Hits = scrEnemy.HitStates;
    public const string Death = scrEnemy.StateDeath;
    /// <summary>Layer 1: an empty first state, so the head-hit layer plays nothing until a head hit.</summary>
    public const string HeadIdle = "Enemy_HeadIdle";
    public const string HeadHit = scrEnemy.StateHeadHit;
    public const int HeadLayer = scrEnemy.HeadHitLayer;

    // ---- the handlers the marks call ----
    public const string WalkEvent = nameof(scrEnemy.AnimeEvent_Walk);
    public const string JumpEvent = nameof(scrEnemy.AnimeEvent_Jump);
    public const string JumpLandingEvent = nameof(scrEnemy.AnimeEvent_JumpLanding);
    public const string BlowAwayEvent = nameof(scrEnemy.AnimeEvent_BlowAway_A);
    public const string StandUpEvent = nameof(scrEnemy.AnimeEvent_StandUp);
    public const string AttackAEvent = nameof(scrEnemy.AnimeEvent_Attack_A);
    public const string AttackBEvent = nameof(scrEnemy.AnimeEvent_Attack_B);
    public const string AttackCEvent = nameof(scrEnemy.AnimeEvent_Attack_C);
    public const string AttackDEvent = nameof(scrEnemy.AnimeEvent_Attack_D);
    public const string HitEvent = nameof(scrEnemy.AnimeEvent_HIt);
    public const string HeadHitEvent = nameof(scrEnemy.AnimeEvent_HeadHIt);
    private static readonly string[] s_DeathEvents =
        [nameof(scrEnemy.AnimeEvent_Death_A), nameof(scrEnemy.AnimeEvent_Death_B), nameof(scrEnemy.AnimeEvent_Death_C)];
    public static string DeathEvent(int kind) => s_DeathEvents[kind];

    // ---- lengths and marks (frames) ----
    public const int Idle_Frames = 96;

    /// <summary>The first step: the stride takes over at its mark.</summary>
    public const int Walk1_Stride = 20, Walk1_Frames = 24;
    /// <summary>The stride, two shambling steps; its mark lets the stop come once the first step is done.</summary>
    public const int Walk2_StepDone = 16, Walk2_Frames = 64;
    /// <summary>The stop: the back foot dragged up to the other.</summary>
    public const int Walk3_End = 18, Walk3_Frames = 22;

    /// <summary>The jump: a crouch, the take-off at its mark, a tuck, the legs reaching down; landing waits for the floor.</summary>
    public const int Jump_TakeOff = 12, Jump_Down = 36, Jump_Frames = 40;
    public const int JumpLanding_End = 14, JumpLanding_Frames = 18;

    /// <summary>Thrown back onto the ground; it lies there until the stand-up (or the fade, if the shot killed).</summary>
    public const int BlowAway_End = 44, BlowAway_Frames = 50;
    public const int StandUp_End = 36, StandUp_Frames = 40;

    /// <summary>The throw: a wind-up, the release at its mark, a follow-through; a fresh weapon shows before the end.</summary>
    public const int AttackA_Release = 24, AttackA_Reshown = 40, AttackA_End = 44, AttackA_Frames = 48;
    /// <summary>The melee blow: raised, the attack point on as the swing comes down, off at the end.</summary>
    public const int AttackB_Strike = 18, AttackB_End = 36, AttackB_Frames = 42;

    /// <summary>The charge: a lean-in, a running loop (the attack point on early in it), a lunge that skids to a stop.</summary>
    public const int AttackC1_End = 12, AttackC1_Frames = 16;
    public const int AttackC2_On = 2, AttackC2_Stride = 18, AttackC2_Frames = 40;
    public const int AttackC3_End = 24, AttackC3_Off = 26, AttackC3_Frames = 30;

    /// <summary>The jump attack: the leap at its mark, the closing mark near the end; the slam switches the point on and off.</summary>
    public const int AttackD1_Off = 1, AttackD1_Leap = 12, AttackD1_Down = 36, AttackD1_Frames = 40;
    public const int AttackD2_On = 2, AttackD2_End = 24, AttackD2_Frames = 36;

    /// <summary>A flinch: a new body hit can be taken from its first mark, the flinch ends at its second.</summary>
    public const int Hit_Open = 10, Hit_End = 22, Hit_Frames = 26;
    public const int HeadHit_Open = 6, HeadHit_End = 16, HeadHit_Frames = 20;

    /// <summary>The collapse: the mark comes once the body lies face down; the pose then holds while it fades.</summary>
    public const int Death_Down = 60, Death_Frames = 70;

    // ---- poses ----

    /// <summary>The ghoul's stance: hunched, knees soft; A raises its axe, B holds its sword up, C holds out a flame.</summary>
    public static EnemyPose Rest(int kind)
    {
        var p = new EnemyPose
        {
            HipsY = -0.03f, TorsoRot = 16f, NeckRot = -10f, HeadRot = -4f,
            ThighFront = 10f, ShinFront = 14f, ThighBack = -8f, ShinBack = 10f, WeaponScale = 1f,
        };
        return kind switch
        {
            0 => p with { UpperFront = 30f, ForeFront = 60f, HandFront = 0f, UpperBack = 55f, ForeBack = 25f },
            1 => p with { UpperFront = 18f, ForeFront = 58f, HandFront = 8f, UpperBack = 50f, ForeBack = 30f },
            _ => p with { UpperFront = 40f, ForeFront = 45f, HandFront = 10f, UpperBack = 35f, ForeBack = 50f, HandBack = 20f },
        };
    }

    private static float FrameTime(int frame) => AnimationClip.FrameTime(frame);

    private static AnimationClip Clip(string name, int frames, PoseKey<EnemyPose>[] keys, bool loop = false) =>
        EnemyPoseSampler.Build(name, frames, keys, loop);

    public static AnimationClip IdleClip(int kind)
    {
        var rest = Rest(kind);
        var sway = rest with
        {
            TorsoRot = rest.TorsoRot + 3f,
            HeadRot = rest.HeadRot + 6f,
            NeckRot = rest.NeckRot - 3f,
            HipsY = rest.HipsY - 0.015f,
            UpperBack = rest.UpperBack + 6f,
            UpperFront = rest.UpperFront + 3f
        };
        return Clip(Default, Idle_Frames, [new(0, rest), new(Idle_Frames / 2, sway), new(Idle_Frames, rest)], loop: true);
    }

    // ---- walk ----

    /// <summary>A step's contact: the front leg (or, mirrored, the back one) planted ahead, the other trailing.</summary>
    private static EnemyPose Contact(EnemyPose r, bool frontAhead, float stride, float bob)
    {
        float a = stride, b = -stride * 0.85f;
        return frontAhead
            ? r with { ThighFront = a, ShinFront = 6f, ThighBack = b, ShinBack = 20f, HipsY = r.HipsY - bob }
            : r with { ThighFront = b, ShinFront = 20f, ThighBack = a, ShinBack = 6f, HipsY = r.HipsY - bob };
    }

    /// <summary>A step's passing: one leg under the body, the other lifted past it (the back one drags).</summary>
    private static EnemyPose Passing(EnemyPose r, bool frontLifted, float lift)
    {
        return frontLifted
            ? r with { ThighFront = 10f, ShinFront = lift, ThighBack = 2f, ShinBack = 10f, HipsY = r.HipsY + 0.01f }
            : r with { ThighFront = 2f, ShinFront = 10f, ThighBack = 10f, ShinBack = lift * 0.65f, HipsY = r.HipsY + 0.01f };
    }

    private static EnemyPose Sway(EnemyPose p, EnemyPose r, float side) => p with
    {
        TorsoRot = r.TorsoRot + 2f + side * 2f,
        HeadRot = r.HeadRot + side * 6f,
        UpperBack = r.UpperBack + side * 8f,
        UpperFront = r.UpperFront - side * 5f,
    };

    public static AnimationClip Walk1Clip(int kind)
    {
        var r = Rest(kind);
        var ahead = Sway(Contact(r, true, 26f, 0.06f), r, 1f);
        var lift = Sway(Passing(r, true, 45f), r, 0.5f);
        return Clip(Walk1, Walk1_Frames, [new(0, r), new(10, lift), new(Walk1_Frames - 2, ahead), new(Walk1_Frames, ahead)])
            .AddEvent(FrameTime(Walk1_Stride), WalkEvent, EnemyMarks.WalkStride);
    }

    public static AnimationClip Walk2Clip(int kind)
    {
        var r = Rest(kind);
        var a = Sway(Contact(r, true, 26f, 0.06f), r, 1f);
        var pa = Sway(Passing(r, false, 50f), r, 0f);
        var b = Sway(Contact(r, false, 22f, 0.07f), r, -1f);
        var pb = Sway(Passing(r, true, 45f), r, 0f);
        int q = Walk2_Frames / 4;
        return Clip(Walk2, Walk2_Frames, [new(0, a), new(q, pa), new(2 * q, b), new(3 * q, pb), new(Walk2_Frames, a)], loop: true)
            .AddEvent(FrameTime(Walk2_StepDone), WalkEvent, EnemyMarks.WalkStepDone);
    }

    public static AnimationClip Walk3Clip(int kind)
    {
        var r = Rest(kind);
        var a = Sway(Contact(r, true, 20f, 0.05f), r, 0.5f);
        var drag = r with { ThighBack = 6f, ShinBack = 28f, TorsoRot = r.TorsoRot + 4f };
        return Clip(Walk3, Walk3_Frames, [new(0, a), new(10, drag), new(Walk3_End, r), new(Walk3_Frames, r)])
            .AddEvent(FrameTime(Walk3_End), WalkEvent, EnemyMarks.WalkEnd);
    }

    // ---- jump ----

    private static EnemyPose Crouch(EnemyPose r, float depth) => r with
    {
        HipsY = r.HipsY - 0.24f * depth,
        ThighFront = 48f * depth,
        ShinFront = 85f * depth,
        ThighBack = 38f * depth,
        ShinBack = 80f * depth,
        TorsoRot = r.TorsoRot + 16f * depth,
    };

    public static AnimationClip JumpClip(int kind)
    {
        var r = Rest(kind);
        var crouch = Crouch(r, 1f) with { UpperBack = -20f, UpperFront = r.UpperFront - 30f };
        var stretch = r with { HipsY = 0.02f, ThighFront = -5f, ShinFront = 5f, ThighBack = -15f, ShinBack = 10f, TorsoRot = 8f, UpperBack = 120f, ForeBack = 10f, UpperFront = r.UpperFront + 60f };
        var tuck = r with { ThighFront = 65f, ShinFront = 95f, ThighBack = 45f, ShinBack = 85f, TorsoRot = 24f, UpperBack = 85f, UpperFront = r.UpperFront + 40f };
        var reach = r with { ThighFront = 30f, ShinFront = 30f, ThighBack = 12f, ShinBack = 32f, TorsoRot = 18f, UpperBack = 70f, UpperFront = r.UpperFront + 30f };
        return Clip(Jump, Jump_Frames, [new(0, r), new(10, crouch), new(16, stretch, Ease.Out), new(28, tuck), new(Jump_Frames, reach)])
            .AddEvent(FrameTime(Jump_TakeOff), JumpEvent, EnemyMarks.JumpTakeOff)
            .AddEvent(FrameTime(Jump_Down), JumpEvent, EnemyMarks.JumpEnd);
    }

    public static AnimationClip JumpLandingClip(int kind)
    {
        var r = Rest(kind);
        var reach = r with { ThighFront = 30f, ShinFront = 30f, ThighBack = 12f, ShinBack = 32f, TorsoRot = 18f, UpperBack = 70f, UpperFront = r.UpperFront + 30f };
        var squash = Crouch(r, 1.1f) with { TorsoRot = r.TorsoRot + 22f, UpperBack = 20f, UpperFront = r.UpperFront - 10f };
        return Clip(JumpLanding, JumpLanding_Frames, [new(0, reach), new(4, squash, Ease.Out), new(JumpLanding_Frames, r)])
            .AddEvent(FrameTime(JumpLanding_End), JumpLandingEvent, EnemyMarks.LandingEnd);
    }

    // ---- blow-away and stand-up ----

    /// <summary>On its back behind where it stood, limbs splayed.</summary>
    private static EnemyPose Lying(EnemyPose r) => r with
    {
        BodyRot = -90f,
        BodyX = 0.15f,
        BodyY = 0.24f,
        HipsY = 0f,
        TorsoRot = -4f,
        NeckRot = -6f,
        HeadRot = -20f,
        ThighFront = 30f,
        ShinFront = 20f,
        ThighBack = 10f,
        ShinBack = 40f,
        UpperFront = 150f,
        ForeFront = 20f,
        UpperBack = 170f,
        ForeBack = 30f,
    };

    public static AnimationClip BlowAwayClip(int kind)
    {
        var r = Rest(kind);
        var struck = r with { TorsoRot = -14f, NeckRot = 10f, HeadRot = -25f, UpperFront = 130f, UpperBack = 140f, ForeFront = 10f, HipsY = r.HipsY - 0.05f };
        var flying = struck with { BodyRot = -50f, BodyY = 0.35f, BodyX = 0.1f, ThighFront = 55f, ShinFront = 30f, ThighBack = 40f, ShinBack = 50f };
        var down = Lying(r);
        var bounce = down with { BodyRot = -82f, BodyY = 0.34f, UpperFront = 120f, UpperBack = 130f, ThighFront = 50f };
        return Clip(BlowAway, BlowAway_Frames,
            [new(0, r), new(4, struck, Ease.Out), new(14, flying), new(22, down, Ease.In), new(28, bounce, Ease.Out), new(36, down, Ease.In), new(BlowAway_Frames, down)])
            .AddEvent(FrameTime(BlowAway_End), BlowAwayEvent, EnemyMarks.BlowAwayEnd);
    }

    public static AnimationClip StandUpClip(int kind)
    {
        var r = Rest(kind);
        var down = Lying(r);
        var sit = r with { BodyRot = -35f, BodyX = 0.1f, BodyY = 0.1f, HipsY = -0.3f, TorsoRot = 40f, ThighFront = 80f, ShinFront = 100f, ThighBack = 60f, ShinBack = 110f, UpperBack = 20f, UpperFront = 10f };
        var crouch = Crouch(r, 1.2f) with { TorsoRot = r.TorsoRot + 30f, UpperBack = 10f };
        return Clip(StandUp, StandUp_Frames, [new(0, down), new(12, sit), new(24, crouch), new(StandUp_End, r), new(StandUp_Frames, r)])
            .AddEvent(FrameTime(StandUp_End), StandUpEvent, EnemyMarks.StandUpEnd);
    }

    // ---- attacks ----

    public static AnimationClip AttackAClip(int kind)
    {
        var r = Rest(kind);
        var windUp = r with
        {
            // Overarm: the hand drawn back over the shoulder, the weapon behind the head.
            TorsoRot = r.TorsoRot - 14f,
            HeadRot = r.HeadRot - 6f,
            UpperFront = 160f,
            ForeFront = 75f,
            HandFront = 15f,
            ThighFront = 22f,
            ShinFront = 10f,
            ThighBack = -16f,
            ShinBack = 14f,
            UpperBack = 80f,
            WeaponScale = kind == 2 ? 1.6f : 1f,
        };
        var release = r with
        {
            TorsoRot = r.TorsoRot + 18f,
            UpperFront = 105f,
            ForeFront = 10f,
            HandFront = 10f,
            UpperBack = 10f,
            ThighFront = 30f,
            ShinFront = 8f,
            ThighBack = -24f,
            ShinBack = 20f,
            HipsY = r.HipsY - 0.05f,
            WeaponScale = kind == 2 ? 1.6f : 1f,
        };
        var follow = release with { TorsoRot = r.TorsoRot + 24f, UpperFront = 55f, ForeFront = 0f, WeaponHidden = true };
        return Clip(AttackA, AttackA_Frames,
            [
                new(0, r), new(18, windUp), new(AttackA_Release - 1, release, Ease.In), new(AttackA_Release, release with { WeaponHidden = true }, Ease.Hold),
                new(32, follow), new(AttackA_Reshown - 1, r with { WeaponHidden = true, UpperFront = r.UpperFront - 10f }),
                new(AttackA_Reshown, r with { UpperFront = r.UpperFront - 10f }, Ease.Hold), new(AttackA_Frames, r),
            ])
            .AddEvent(FrameTime(AttackA_Release), AttackAEvent, EnemyMarks.ThrowRelease)
            .AddEvent(FrameTime(AttackA_End), AttackAEvent, EnemyMarks.ThrowEnd);
    }

    public static AnimationClip AttackBClip(int kind)
    {
        var r = Rest(kind);
        var raised = r with { TorsoRot = r.TorsoRot - 10f, UpperFront = 175f, ForeFront = 25f, HandFront = 0f, UpperBack = 30f, ThighFront = 18f, ThighBack = -10f };
        var strike = r with
        {
            TorsoRot = r.TorsoRot + 26f,
            HeadRot = r.HeadRot + 6f,
            UpperFront = 80f,
            ForeFront = 0f,
            HandFront = 10f,
            UpperBack = 90f,
            HipsY = r.HipsY - 0.08f,
            ThighFront = 34f,
            ShinFront = 12f,
            ThighBack = -26f,
            ShinBack = 24f,
        };
        var through = strike with { TorsoRot = r.TorsoRot + 32f, UpperFront = 20f, ForeFront = 10f };
        return Clip(AttackB, AttackB_Frames,
            [new(0, r), new(14, raised), new(AttackB_Strike, raised with { UpperFront = 160f }), new(22, strike, Ease.In), new(28, through, Ease.Out), new(AttackB_End, r), new(AttackB_Frames, r)])
            .AddEvent(FrameTime(AttackB_Strike), AttackBEvent, EnemyMarks.StrikeOn)
            .AddEvent(FrameTime(AttackB_End), AttackBEvent, EnemyMarks.StrikeEnd);
    }

    /// <summary>Leaning into the rush, both arms out for the player.</summary>
    private static EnemyPose Rush(EnemyPose r) => r with
    {
        TorsoRot = 40f,
        NeckRot = -24f,
        HeadRot = -8f,
        HipsY = r.HipsY - 0.08f,
        UpperFront = 88f,
        ForeFront = 12f,
        UpperBack = 95f,
        ForeBack = 10f,
    };

    public static AnimationClip AttackC1Clip(int kind)
    {
        var r = Rest(kind);
        var lean = Rush(r) with { ThighFront = 26f, ShinFront = 10f, ThighBack = -24f, ShinBack = 24f };
        return Clip(AttackC1, AttackC1_Frames, [new(0, r), new(AttackC1_End, lean), new(AttackC1_Frames, lean)])
            .AddEvent(FrameTime(AttackC1_End), AttackCEvent, EnemyMarks.ChargeStartEnd);
    }

    public static AnimationClip AttackC2Clip(int kind)
    {
        var rush = Rush(Rest(kind));
        var a = Contact(rush, true, 40f, 0.06f);
        var pa = Passing(rush, false, 95f) with { HipsY = rush.HipsY + 0.03f };
        var b = Contact(rush, false, 38f, 0.06f);
        var pb = Passing(rush, true, 90f) with { HipsY = rush.HipsY + 0.03f };
        int q = AttackC2_Frames / 4;
        return Clip(AttackC2, AttackC2_Frames,
            [new(0, a), new(q, pa with { UpperFront = rush.UpperFront + 6f }), new(2 * q, b), new(3 * q, pb with { UpperBack = rush.UpperBack + 6f }), new(AttackC2_Frames, a)], loop: true)
            .AddEvent(FrameTime(AttackC2_On), AttackCEvent, EnemyMarks.ChargeOn)
            .AddEvent(FrameTime(AttackC2_Stride), AttackCEvent, EnemyMarks.ChargeStride);
    }

    public static AnimationClip AttackC3Clip(int kind)
    {
        var r = Rest(kind);
        var rush = Rush(r);
        var lunge = rush with
        {
            TorsoRot = 56f,
            NeckRot = -30f,
            UpperFront = 105f,
            ForeFront = -4f,
            UpperBack = 110f,
            ForeBack = 0f,
            HipsY = r.HipsY - 0.18f,
            ThighFront = 52f,
            ShinFront = 12f,
            ThighBack = -46f,
            ShinBack = 22f,
        };
        return Clip(AttackC3, AttackC3_Frames,
            [new(0, Contact(rush, true, 40f, 0.06f)), new(8, lunge, Ease.Out), new(18, lunge with { TorsoRot = 50f }), new(AttackC3_Frames, r)])
            .AddEvent(FrameTime(AttackC3_End), AttackCEvent, EnemyMarks.ChargeEnd)
            .AddEvent(FrameTime(AttackC3_Off), AttackCEvent, EnemyMarks.ChargeOff);
    }

    /// <summary>Arms high for the slam.</summary>
    private static EnemyPose Overhead(EnemyPose r) => r with { UpperFront = 170f, ForeFront = 20f, UpperBack = 165f, ForeBack = 15f, TorsoRot = 6f };

    public static AnimationClip AttackD1Clip(int kind)
    {
        var r = Rest(kind);
        var crouch = Crouch(r, 1.1f) with { UpperFront = -30f, UpperBack = -35f };
        var launch = Overhead(r) with { HipsY = 0.02f, ThighFront = -8f, ShinFront = 6f, ThighBack = -18f, ShinBack = 12f };
        var tuck = Overhead(r) with { ThighFront = 70f, ShinFront = 100f, ThighBack = 50f, ShinBack = 90f, TorsoRot = 0f };
        var ready = Overhead(r) with { ThighFront = 40f, ShinFront = 30f, ThighBack = 20f, ShinBack = 40f, TorsoRot = 2f };
        return Clip(AttackD1, AttackD1_Frames, [new(0, r), new(10, crouch), new(16, launch, Ease.Out), new(28, tuck), new(AttackD1_Frames, ready)])
            .AddEvent(FrameTime(AttackD1_Off), AttackDEvent, EnemyMarks.LeapOff)
            .AddEvent(FrameTime(AttackD1_Leap), AttackDEvent, EnemyMarks.LeapGo)
            .AddEvent(FrameTime(AttackD1_Down), AttackDEvent, EnemyMarks.LeapEnd);
    }

    public static AnimationClip AttackD2Clip(int kind)
    {
        var r = Rest(kind);
        var ready = Overhead(r) with { ThighFront = 40f, ShinFront = 30f, ThighBack = 20f, ShinBack = 40f, TorsoRot = 2f };
        var slam = Crouch(r, 1.15f) with { TorsoRot = 55f, NeckRot = -26f, UpperFront = 70f, ForeFront = 0f, UpperBack = 75f, ForeBack = 0f };
        return Clip(AttackD2, AttackD2_Frames, [new(0, ready), new(5, slam, Ease.In), new(16, slam with { TorsoRot = 50f }), new(AttackD2_Frames, r)])
            .AddEvent(FrameTime(AttackD2_On), AttackDEvent, EnemyMarks.SlamOn)
            .AddEvent(FrameTime(AttackD2_End), AttackDEvent, EnemyMarks.SlamEnd);
    }

    // ---- hits ----

    /// <summary>Five flinches: chest snapped back, spun round, doubled over, knees buckling, staggered a step back.</summary>
    public static EnemyPose Flinch(int kind, int variant)
    {
        var r = Rest(kind);
        return variant switch
        {
            0 => r with { TorsoRot = r.TorsoRot - 20f, NeckRot = r.NeckRot + 18f, HeadRot = r.HeadRot + 8f, UpperFront = r.UpperFront + 40f, UpperBack = r.UpperBack + 50f },
            1 => r with { TorsoRot = r.TorsoRot - 8f, HipsRot = -8f, UpperBack = 120f, ForeBack = 5f, UpperFront = r.UpperFront - 30f, HeadRot = r.HeadRot - 18f },
            2 => r with { TorsoRot = r.TorsoRot + 30f, NeckRot = r.NeckRot + 12f, HeadRot = r.HeadRot + 12f, HipsY = r.HipsY - 0.1f, UpperBack = 10f, ForeBack = 100f, ThighFront = 24f, ShinFront = 36f },
            3 => Crouch(r, 0.9f) with { TorsoRot = r.TorsoRot + 8f, HeadRot = r.HeadRot - 10f, UpperBack = r.UpperBack + 30f },
            _ => r with { BodyX = 0.12f, TorsoRot = r.TorsoRot - 14f, HeadRot = r.HeadRot + 14f, ThighBack = -28f, ShinBack = 14f, ThighFront = 26f, UpperBack = 140f, UpperFront = r.UpperFront + 50f },
        };
    }

    public static AnimationClip HitClip(int kind, int variant)
    {
        var r = Rest(kind);
        var flinch = Flinch(kind, variant);
        return Clip(Hits[variant], Hit_Frames, [new(0, r), new(3, flinch, Ease.Out), new(8, EnemyPose.Lerp(flinch, r, 0.25f)), new(Hit_End - 2, r), new(Hit_Frames, r)])
            .AddEvent(FrameTime(Hit_Open), HitEvent, EnemyMarks.HitOpen)
            .AddEvent(FrameTime(Hit_End), HitEvent, EnemyMarks.HitEnd);
    }

    /// <summary>The head snapped back, on layer 1: only the neck and head bones move, so the body goes on with its own clip.</summary>
    public static AnimationClip HeadHitClip(int kind)
    {
        var r = Rest(kind);
        float[] times = [0f, FrameTime(3), FrameTime(9), FrameTime(HeadHit_End), FrameTime(HeadHit_Frames)];
        return new AnimationClip(HeadHit, FrameTime(HeadHit_Frames))
            .RotationZ(Neck, times, [r.NeckRot, r.NeckRot - 28f, r.NeckRot - 14f, r.NeckRot, r.NeckRot])
            .RotationZ(Head, times, [r.HeadRot, r.HeadRot - 22f, r.HeadRot - 8f, r.HeadRot + 2f, r.HeadRot])
            .AddEvent(FrameTime(HeadHit_Open), HeadHitEvent, EnemyMarks.HitOpen)
            .AddEvent(FrameTime(HeadHit_End), HeadHitEvent, EnemyMarks.HitEnd);
    }

    // ---- death ----

    public static AnimationClip DeathClip(int kind)
    {
        var r = Rest(kind);
        var struck = r with { TorsoRot = r.TorsoRot - 16f, NeckRot = r.NeckRot + 14f, HeadRot = r.HeadRot - 20f, UpperFront = r.UpperFront + 30f, UpperBack = r.UpperBack + 40f };
        var kneel = r with
        {
            HipsY = -0.46f,
            ThighFront = 85f,
            ShinFront = 120f,
            ThighBack = 70f,
            ShinBack = 118f,
            TorsoRot = 28f,
            NeckRot = 6f,
            HeadRot = 18f,
            UpperFront = 12f,
            ForeFront = 10f,
            UpperBack = 8f,
            ForeBack = 10f,
        };
        // Face down towards the player, arms flung ahead.
        var down = r with
        {
            BodyRot = 88f,
            BodyX = -0.15f,
            BodyY = 0.26f,
            HipsY = 0f,
            TorsoRot = 4f,
            NeckRot = 4f,
            HeadRot = -12f,
            ThighFront = 4f,
            ShinFront = 20f,
            ThighBack = -6f,
            ShinBack = 30f,
            UpperFront = 160f,
            ForeFront = 10f,
            UpperBack = 140f,
            ForeBack = 20f,
        };
        return Clip(Death, Death_Frames,
            [
                new(0, r), new(6, struck, Ease.Out), new(20, kneel), new(30, kneel with { TorsoRot = 34f, HeadRot = 24f }),
                new(46, down, Ease.In), new(51, down with { BodyRot = 80f, BodyY = 0.32f }, Ease.Out), new(56, down, Ease.In), new(Death_Frames, down),
            ])
            .AddEvent(FrameTime(Death_Down), DeathEvent(kind), EnemyMarks.DeathDown);
    }

    // ---- the controller ----

    /// <summary>
    /// Every state of one kind. Layer 0 starts in the idle; clips that finish go back to it, except those whose pose
    /// must wait for the next phase: the jump and the leap (until the floor), the lean-in (until the run), the
    /// blow-away (until the stand-up or the fade) and the death. Layer 1 starts empty and returns there after a head hit.
    /// </summary>
    public static AnimatorController Controller(int kind)
    {
        var c = new AnimatorController("Enemy_" + (char)('A' + kind));
        var layer = c.Base;
        layer.AddState(Default, IdleClip(kind));
        layer.AddState(Walk1, Walk1Clip(kind));
        layer.AddState(Walk2, Walk2Clip(kind));
        layer.AddState(Walk3, Walk3Clip(kind), next: Default);
        layer.AddState(Jump, JumpClip(kind));
        layer.AddState(JumpLanding, JumpLandingClip(kind), next: Default);
        layer.AddState(BlowAway, BlowAwayClip(kind));
        layer.AddState(StandUp, StandUpClip(kind), next: Default);
        layer.AddState(AttackA, AttackAClip(kind), next: Default);
        layer.AddState(AttackB, AttackBClip(kind), next: Default);
        layer.AddState(AttackC1, AttackC1Clip(kind));
        layer.AddState(AttackC2, AttackC2Clip(kind));
        layer.AddState(AttackC3, AttackC3Clip(kind), next: Default);
        layer.AddState(AttackD1, AttackD1Clip(kind));
        layer.AddState(AttackD2, AttackD2Clip(kind), next: Default);
        for (int v = 0; v < Hits.Length; v++) layer.AddState(Hits[v], HitClip(kind, v), next: Default);
        layer.AddState(Death, DeathClip(kind));

        var head = c.AddLayer("Head");
        head.AddState(HeadIdle, null);
        head.AddState(HeadHit, HeadHitClip(kind), next: HeadIdle);
        return c;
    }
}
