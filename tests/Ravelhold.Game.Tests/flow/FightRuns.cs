using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>How one stage of an aimed-fire run went: cleared or not, frames of play it took (retries included), deaths.</summary>
public readonly record struct StageRun(int Stage, bool Cleared, int Frames, int Deaths);

/// <summary>
/// One frame of play by whoever is at the controls, given the fight and the frame of play within the stage (from 0):
/// the whole-run tests take any player that plays through the hands, the aimed-fire one below or another.
/// </summary>
internal delegate void PlayFrame(Fight fight, int frame);

/// <summary>The melee blows of a stage: how many began, how many reached one of the player's zones.</summary>
public readonly record struct BlowCount(int Started, int Landed, int CrowdedFrames);

/// <summary>
/// Whole fights on the headless host, played through the real controls as a person at the mouse plays them, from
/// the title's start button on. Shared by the whole-game tests and the benchmark project's fight figures.
/// </summary>
internal sealed class Fight
{
    public readonly TestGame Game;

    /// <summary>A new game in <paramref name="dataDirectory"/>: the title, then start pressed, into the first frame of play.</summary>
    public Fight(string dataDirectory, ulong seed, int difficulty, int stage = 1, Action<TestGame>? everyTick = null)
    {
        _everyTick = everyTick;
        Game = new TestGame(seed: seed, dataDirectory: dataDirectory) { AfterTick = AfterTick };
        Game.StartPlaying(hard: difficulty == 2, stage: stage);
    }

    public scrMain Main => Game.Main;
    public scrPlayer Player => Main.m_scrPlayer;
    public string Screen => RavelholdGame.ScreenOf(Main);

    /// <summary>The clear panel is up (on the last stage, after its message).</summary>
    public bool ClearShown => Main.m_CanvasMain.SceneObject.GetChild(4).ActiveSelf;

    /// <summary>The player cannot be hurt while this is set (every hit is used up as if he were just hit).</summary>
    public bool Unhurt { get; set; }

    private readonly Action<TestGame>? _everyTick;

    private void AfterTick()
    {
        if (Unhurt) Player.m_StatusInfo.MutekiIntervalCount = 0;
        _everyTick?.Invoke(Game);
    }

    public void Tick(int frames = 1) => Game.Tick(frames);

    public void Click(string button) => Game.Click(button);

    /// <summary>Runs through the curtain until the stage is in play.</summary>
    public void AwaitPlay(int stage) => Game.AwaitPlay(stage);

    /// <summary>
    /// One frame of the simple aimed-fire player: the pointer on the nearest standing enemy's head, fire held, a
    /// reload pressed while the gun is empty.
    /// </summary>
    public void AimedFrame(int frame)
    {
        var target = NearestStanding();
        AimAt(target?.m_scrBody_A4.Transform.GetChild(0).Position, frame);
    }

    /// <summary>The simple aimed-fire player as a <see cref="PlayFrame"/>.</summary>
    public static readonly PlayFrame AimedFire = static (f, frame) => f.AimedFrame(frame);

    /// <summary>One frame with the pointer on a world point (or left where it was), fire held, reload pressed while empty.</summary>
    public void AimAt(Vector3? world, int frame)
    {
        if (world is { } at)
        {
            var s = Main.m_MainCamera.WorldToScreen(at);
            Game.Pointer = new Vector2(s.X, s.Y);
        }
        Game.Press("space");
        var info = Player.m_PlayerInfo;
        if (info.Bullet_A_Count >= info.Bullet_A_CountMax)
        {
            if (frame % 20 == 0) Game.Press("r");
            else if (frame % 20 == 1) Game.Release("r");
        }
        Tick();
    }

    /// <summary>Every enemy object of the stage, kinds A, B and C.</summary>
    public List<scrEnemy> Enemies()
    {
        var all = new List<scrEnemy>();
        foreach (var list in new[] { Main.m_lstEnemy_A, Main.m_lstEnemy_B, Main.m_lstEnemy_C })
            foreach (var o in list)
                if (!o.IsDestroyed) all.Add(o.GetChild(0).GetComponent<scrEnemy>()!);
        return all;
    }

    /// <summary>The enemy nearest the player that is on screen and not killed.</summary>
    public scrEnemy? NearestStanding()
    {
        scrEnemy? target = null;
        foreach (var e in Enemies())
        {
            if (e.m_StatusInfo.IsTempDeathFlag || e.m_StatusInfo.IsDeathFlag) continue;
            float x = e.Transform.Position.X;
            if (x > 9f) continue;
            if (target == null || x < target.Transform.Position.X) target = e;
        }
        return target;
    }

    /// <summary>Two living enemies of one lane stand on the street less than half a body apart.</summary>
    public bool Crowded()
    {
        var all = Enemies();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i];
                var b = all[j];
                if (a.m_PlayerInfo.TargetCollederUpDownNo != b.m_PlayerInfo.TargetCollederUpDownNo) continue;
                if (Fallen(a) || Fallen(b)) continue;
                var pa = a.m_MoveCtl.Transform.Position;
                var pb = b.m_MoveCtl.Transform.Position;
                if (pa.X > 9f || pb.X > 9f) continue;
                if (MathF.Abs(pa.X - pb.X) < 0.4f && MathF.Abs(pa.Y - pb.Y) < 0.5f) return true;
            }
        return false;
    }

    private static bool Fallen(scrEnemy e) => e.m_StatusInfo.IsTempDeathFlag || e.m_StatusInfo.IsDeathFlag;
}

internal static class FightRuns
{
    /// <summary>The frame of play (from the stage's first) in which an idle player's death panel shows, or null.</summary>
    public static int? IdleDeathFrame(string dataDirectory, ulong seed, int difficulty, int maxFrames, int stage = 1)
    {
        try
        {
            var f = new Fight(dataDirectory, seed, difficulty, stage);
            for (int frame = 1; frame <= maxFrames; frame++)
            {
                f.Tick();
                if (f.Screen == "dead") return frame;
            }
            return null;
        }
        finally { GameStatics.ResetAll(); }
    }

    /// <summary>
    /// Stages <paramref name="firstStage"/> to <paramref name="lastStage"/> with the simple aimed-fire player, gun A
    /// only, RETRY after a death, NEXT after a clear. A stage not cleared within <paramref name="maxFramesPerStage"/>
    /// frames of play ends the run.
    /// </summary>
    /// <param name="everyTick">Called after every host tick of the run with the game (for a trace of the run).</param>
    /// <param name="ended">Handed the host ticks the whole run took (curtains and panels included), as it ends.</param>
    public static List<StageRun> Aimed(string dataDirectory, ulong seed, int difficulty, int lastStage, int maxFramesPerStage,
        int firstStage = 1, bool unhurt = false, Action<TestGame>? everyTick = null, Action<int>? ended = null)
    {
        var results = new List<StageRun>();
        try
        {
            var f = new Fight(dataDirectory, seed, difficulty, firstStage, everyTick) { Unhurt = unhurt };
            for (int stage = firstStage; stage <= lastStage; stage++)
            {
                int frames = 0, deaths = 0;
                bool cleared = false;
                while (frames < maxFramesPerStage)
                {
                    string screen = f.Screen;
                    if (screen == "cleared" && f.ClearShown) { cleared = true; break; }
                    if (screen == "dead")
                    {
                        deaths++;
                        f.Click("btnRetry");
                        f.Tick();
                        f.AwaitPlay(stage);
                        continue;
                    }
                    if (screen == "playing") f.AimedFrame(frames++);
                    else f.Tick();
                }
                results.Add(new StageRun(stage, cleared, frames, deaths));
                if (!cleared || stage == lastStage) break;
                f.Click("btnNext");
                f.Tick();
                f.AwaitPlay(stage + 1);
            }
            ended?.Invoke(f.Game.Frame);
            return results;
        }
        finally { GameStatics.ResetAll(); }
    }

    /// <summary>
    /// The melee blows (the street's strike, not the charge or the jump attack) of an idle player's stage, the player
    /// kept unhurt so the fight goes on: how many began, how many had the attack point over one of his zones in some
    /// frame of the blow, and in how many frames two living enemies of one lane stood inside each other.
    /// </summary>
    public static BlowCount MeleeBlows(string dataDirectory, ulong seed, int difficulty, int stage, int frames)
    {
        try
        {
            var f = new Fight(dataDirectory, seed, difficulty, stage) { Unhurt = true };
            var p = f.Player;
            var zones = new[] { p.m_scrPlayerCollider_A1, p.m_scrPlayerCollider_A2, p.m_scrPlayerCollider_A3 }
                .Select(z => z.SceneObject.GetComponent<Collider>()!).ToArray();
            var on = new Dictionary<scrEnemy, bool>();
            var reached = new Dictionary<scrEnemy, bool>();
            int started = 0, landed = 0, crowded = 0;
            for (int frame = 0; frame < frames && EnemyAliveCount > 0; frame++)
            {
                f.Tick();
                foreach (var e in f.Enemies())
                {
                    var attack = e.m_scrAttackPoint.SceneObject;
                    bool now = attack.GetComponent<RigidBody2D>()!.Simulated && e.m_AnimeInfo.Attack_B_Playing;
                    bool was = on.GetValueOrDefault(e);
                    if (now && !was)
                    {
                        started++;
                        reached[e] = false;
                    }
                    if (now && !reached.GetValueOrDefault(e, true))
                    {
                        var box = attack.GetComponent<Collider>()!.Bounds;
                        if (zones.Any(z => Overlap(box, z.Bounds)))
                        {
                            reached[e] = true;
                            landed++;
                        }
                    }
                    on[e] = now;
                }
                if (f.Crowded()) crowded++;
            }
            return new BlowCount(started, landed, crowded);
        }
        finally { GameStatics.ResetAll(); }
    }

    private static bool Overlap(Bounds2D a, Bounds2D b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
