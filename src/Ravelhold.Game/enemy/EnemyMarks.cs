namespace Ravelhold.Game.Enemy;

/// <summary>
/// The values the enemies' clips report to the handlers of <see cref="scrEnemy"/>, named for what each marks. The
/// clips mark their frames with these and the handlers switch on them, so a value cannot change on one side only;
/// <see cref="Handled"/> says which handler acts on which, and a test holds the built clips to it.
/// </summary>
internal static class EnemyMarks
{
    /// <summary>The walk: the stride takes over from the first step, a stride's step is done, the stop is over.</summary>
    public const int WalkStride = 1, WalkStepDone = 11, WalkEnd = 21;

    /// <summary>A body or head flinch: a new hit may be taken from the first, the flinch ends at the second.</summary>
    public const int HitOpen = 1, HitEnd = 2;

    /// <summary>The jump: the take-off, then the clip's end, after which the landing waits for the floor.</summary>
    public const int JumpTakeOff = 1, JumpEnd = 2;

    public const int LandingEnd = 1, BlowAwayEnd = 1, StandUpEnd = 1;

    /// <summary>The throw: the weapon leaves the hand, then the throw is over.</summary>
    public const int ThrowRelease = 2, ThrowEnd = 1;

    /// <summary>The melee blow: the attack point comes on as the swing comes down, and goes off at the end.</summary>
    public const int StrikeOn = 2, StrikeEnd = 1;

    /// <summary>The charge: the lean-in ends, a stride of the run, the attack point on, the finish ends, the point off.</summary>
    public const int ChargeStartEnd = 1, ChargeStride = 11, ChargeOn = 20, ChargeEnd = 21, ChargeOff = 22;

    /// <summary>The jump attack: the point off, the leap, the leap's clip over; the slam's point on, the slam over.</summary>
    public const int LeapOff = 0, LeapGo = 1, LeapEnd = 2, SlamOn = 10, SlamEnd = 11;

    /// <summary>The body lies face down: the after-death sequence may begin.</summary>
    public const int DeathDown = 1;

    /// <summary>Every handler the enemies' clips call, with the values it acts on; it ignores all others.</summary>
    public static readonly (string[] Handlers, int[] Marks)[] Handled =
    [
        ([nameof(scrEnemy.AnimeEvent_Walk)], [WalkStride, WalkStepDone, WalkEnd]),
        ([nameof(scrEnemy.AnimeEvent_HIt), nameof(scrEnemy.AnimeEvent_HeadHIt)], [HitOpen, HitEnd]),
        ([nameof(scrEnemy.AnimeEvent_Jump)], [JumpTakeOff, JumpEnd]),
        ([nameof(scrEnemy.AnimeEvent_JumpLanding)], [LandingEnd]),
        ([nameof(scrEnemy.AnimeEvent_BlowAway_A)], [BlowAwayEnd]),
        ([nameof(scrEnemy.AnimeEvent_StandUp)], [StandUpEnd]),
        ([nameof(scrEnemy.AnimeEvent_Attack_A)], [ThrowRelease, ThrowEnd]),
        ([nameof(scrEnemy.AnimeEvent_Attack_B)], [StrikeOn, StrikeEnd]),
        ([nameof(scrEnemy.AnimeEvent_Attack_C)], [ChargeStartEnd, ChargeStride, ChargeOn, ChargeEnd, ChargeOff]),
        ([nameof(scrEnemy.AnimeEvent_Attack_D)], [LeapOff, LeapGo, LeapEnd, SlamOn, SlamEnd]),
        ([nameof(scrEnemy.AnimeEvent_Death_A), nameof(scrEnemy.AnimeEvent_Death_B), nameof(scrEnemy.AnimeEvent_Death_C)], [DeathDown]),
    ];
}
