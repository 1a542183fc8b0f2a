/*
 * Checks how an enemy's BotJob chooses its next action and then carries it out frame by frame.
 * Decide sets InitFlag to ask for a new choice and reads the type and length, while Force writes a
 * chosen action straight into m_ActionInfo so its execution can be tested without chance. An
 * action runs while InitFlag is false; BotJob raises the flag again when the action ends. The
 * results are seen in the button flags and in the animation requests of m_AnimeInfo. Stage level
 * and difficulty are static, so they are set before the decision that depends on them.
 */
using System.Numerics;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>The decision logic and the execution of the chosen action, called directly on a placed enemy.</summary>
public class EnemyDecisionTests : IDisposable
{
    /// <summary>
    /// StageLevel and GameDifficult are static and steer the choices, so they must not carry over
    /// from one case to the next.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// Two heights on either side of the floor marker. An enemy at LowerY counts as being on floor
    /// 1 after a decision, even if it was placed as floor 2.
    /// </summary>
    private const float UpperY = 9.9f, LowerY = 6.9f;

    private static scrEnemy Enemy(EnemyRig rig, int kind, int floor, float x, float y, bool mask = false)
    {
        var e = rig.Place(kind, 0, mask ? 1 : 0, floor, 0);
        e.m_MoveCtl.Transform.Position = new Vector3(x, y, 0f);
        // Marks the weapon as ready to throw. With this flag false a throw runs out its length
        // without requesting the attack.
        e.m_scrEnemyWeapon.m_InitFlag = true;
        return e;
    }

    /// <summary>One decision, with the action's length, undone again so that the next call decides anew.</summary>
    private static (int Type, int Length) Decide(scrEnemy e)
    {
        // BotJob makes a new choice when this flag is set and clears it in doing so. Setting it
        // before the call lets the previous action be cut short, so thousands of choices can be
        // drawn from one enemy.
        e.m_ActionInfo.InitFlag = true;
        e.BotJob();
        var a = e.m_ActionInfo;
        return (a.ActionType, a.ActionIntarvalCountMax);
    }

    /// <summary>
    /// Types are 0 idle, 1 walk, 2 throw, 3 blow, 4 charge, 5 jump and 6 jump attack. On the lower
    /// floor throw, charge and jump attack hold 2/7 each where they are allowed, and a barred one
    /// leaves its share to walking: with the throw alone allowed, walking gets 5/7. On the upper
    /// floor a barred throw goes to idling instead.
    /// </summary>
    public static TheoryData<string, int, float, float, int, int, int, bool, string> Cases => new()
    {
        // case, floor, x, y, difficulty, stage, kind, mask, outcome "type=share/..." in sevenths or the given denominator
        { "upper, right of the stop line: walk", 2, 5f, UpperY, 1, 1, 0, false, "1=1/1" },
        { "upper, just left of the stop line, normal, stage 4", 2, EnemyRig.UpperStopX - 0.01f, UpperY, 1, 4, 0, false, "0=1/4 2=2/4 5=1/4" },
        { "upper, left of it, normal, stage 5", 2, 3f, UpperY, 1, 5, 0, false, "2=2/3 5=1/3" },
        { "upper, left of it, hard, stage 1", 2, 3f, UpperY, 2, 1, 0, false, "2=2/3 5=1/3" },
        { "upper, masked kind C stays idle instead of throwing", 2, 3f, UpperY, 2, 7, 2, true, "0=2/3 5=1/3" },
        { "upper, masked kind A still throws", 2, 3f, UpperY, 2, 7, 0, true, "2=2/3 5=1/3" },
        { "lower, throwing window, stage 2: no charge, no jump attack", 1, 3f, LowerY, 1, 2, 0, false, "1=5/7 2=2/7" },
        { "lower, throwing window, stage 5", 1, 3f, LowerY, 2, 5, 1, false, "1=3/7 2=2/7 4=2/7" },
        { "lower, beyond the throw limit", 1, 8f, LowerY, 1, 5, 0, false, "1=5/7 4=2/7" },
        { "lower, jump-attack window, stage 5", 1, -2f, LowerY, 1, 5, 0, false, "1=3/7 4=2/7 6=2/7" },
        { "lower, jump-attack window, stage 3: charge but no jump attack", 1, -2f, LowerY, 1, 3, 0, false, "1=5/7 4=2/7" },
        { "lower, on the window divide: no throw, jump attack", 1, 0f, LowerY, 1, 6, 0, false, "1=3/7 4=2/7 6=2/7" },
        { "lower, on the floor marker's x: jump attack", 1, -4f, LowerY, 2, 6, 0, false, "1=3/7 4=2/7 6=2/7" },
        { "lower, masked kind C walks instead of throwing", 1, 3f, LowerY, 2, 5, 2, true, "1=5/7 4=2/7" },
        { "lower, just right of the melee line, stage 1: only walks", 1, EnemyRig.MeleeLineX + 0.01f, LowerY, 1, 1, 0, false, "1=1/1" },
        { "lower, left of the melee line: blow", 1, -7f, LowerY, 2, 9, 2, true, "3=1/1" },
        { "counted as upper but already down on the street", 2, -7f, LowerY, 1, 1, 0, false, "3=1/1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Decisions_follow_floor_markers_and_chance(string what, int floor, float x, float y, int difficulty, int stage, int kind, bool mask, string outcome)
    {
        var rig = new EnemyRig(seed: 17);
        StageLevel = stage;
        GameDifficult = difficulty;
        var e = Enemy(rig, kind, floor, x, y, mask);

        // With 4200 draws a share of 2/7 means 1200 hits, and the tolerance of 0.03 allows 126
        // either way, roughly four standard deviations. The fixed seed makes the outcome
        // repeatable.
        const int draws = 4200;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < draws; i++)
        {
            var (type, length) = Decide(e);
            counts[type] = counts.GetValueOrDefault(type) + 1;
            // Walking and charging on the lower floor get 1000 frames because they normally end by
            // reaching a place. The floor is read after the decision, since the decision itself
            // may have changed it to 1.
            int lowerFloorLong = type is 1 or 4 ? 1000 : 100;
            Assert.Equal(e.m_PlayerInfo.FloorNo == 1 ? lowerFloorLong : 100, length);
        }

        // Turns "1=5/7 4=2/7" into a map from type to share, here 1 to 0.714 and 4 to 0.286.
        var expected = outcome.Split(' ').Select(p => p.Split('=', '/')).ToDictionary(p => int.Parse(p[0]), p => (double)int.Parse(p[1]) / int.Parse(p[2]));
        // The sets of types must match exactly, so an action that should be barred fails the case
        // even if it was drawn once and would pass within the tolerance.
        Assert.True(expected.Keys.Order().SequenceEqual(counts.Keys.Order()), $"{what}: chose {string.Join(",", counts.Keys.Order())}");
        foreach (var (type, share) in expected)
            Assert.InRange((double)counts[type] / draws, share - 0.03, share + 0.03);
        Assert.Equal(y < EnemyRig.FloorMarkerY ? 1 : floor, e.m_PlayerInfo.FloorNo);
    }

    [Fact]
    public void A_decision_starts_the_action_from_zero_and_releases_both_buttons()
    {
        var rig = new EnemyRig();
        StageLevel = 1;
        GameDifficult = 1;
        // Left of the melee line the choice is certain to be the blow, which pushes no button.
        // Both buttons found released can therefore only be the work of the decision.
        var e = Enemy(rig, 0, 1, -7f, LowerY);
        e.m_ActionInfo.ActionIntarvalCount = 55;
        e.m_PlayerInfo.btnWalkPushed = true;
        e.m_PlayerInfo.btnAttack_C_Pushed = true;

        Decide(e);

        var a = e.m_ActionInfo;
        Assert.False(a.InitFlag);
        Assert.True(a.ExecFlag);
        // The decision frame already ran the action once.
        Assert.Equal(1, a.ActionIntarvalCount);
        Assert.False(e.m_PlayerInfo.btnWalkPushed || e.m_PlayerInfo.btnAttack_C_Pushed);
    }

    /// <summary>
    /// Puts the enemy in the state just after a decision, with InitFlag false so that BotJob runs
    /// this action instead of choosing another. The floor matters as well as the type, because the
    /// two together select what is done.
    /// </summary>
    private static void Force(scrEnemy e, int floor, int type, int length = 100)
    {
        e.m_PlayerInfo.FloorNo = floor;
        var a = e.m_ActionInfo;
        a.InitFlag = false;
        a.ExecFlag = true;
        a.ActionType = type;
        a.ActionIntarvalCount = 0;
        a.ActionIntarvalCountMax = length;
    }

    /// <summary>
    /// Reads the request by name so that theory rows can say which flag they expect. A misspelt
    /// name makes GetField return null and the test throw.
    /// </summary>
    private static bool Flag(scrEnemy e, string name) => (bool)typeof(scrEnemy.clsAnimeInfo).GetField(name)!.GetValue(e.m_AnimeInfo)!;

    public static TheoryData<int, int, string, string> OneShots => new()
    {
        { 2, 2, "Attack_A_InitFlag", "IsExcAttack" },
        { 2, 5, "Jump_InitFlag", "IsExcJump" },
        { 1, 2, "Attack_A_InitFlag", "IsExcAttack" },
        { 1, 3, "Attack_B_InitFlag", "IsExcAttack" },
        { 1, 6, "Attack_D1_InitFlag", "IsExcAttack" },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_action_triggers_in_its_third_frame_and_its_length_is_101_frames(int floor, int type, string request, string busy)
    {
        // The rows are shared with the test for a busy enemy, which needs this value; here it is
        // discarded.
        _ = busy;
        var rig = new EnemyRig();
        var e = Enemy(rig, 0, floor, 3f, floor == 2 ? UpperY : LowerY);
        Force(e, floor, type);

        var fired = new List<bool>();
        int frames = 0;
        // The counter rises by one a frame and the action ends once it passes its length, so a
        // length of 100 takes 101 calls.
        while (!e.m_ActionInfo.InitFlag)
        {
            e.BotJob();
            frames++;
            fired.Add(Flag(e, request));
        }

        Assert.Equal([false, false, true], fired.Take(3));
        Assert.Equal(101, frames);
        Assert.False(e.m_ActionInfo.ExecFlag);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_trigger_finding_the_enemy_busy_in_that_frame_is_lost(int floor, int type, string request, string busy)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig, 0, floor, 3f, floor == 2 ? UpperY : LowerY);
        Force(e, floor, type);
        var busyFlag = typeof(scrEnemy.clsStatusInfo).GetField(busy)!;

        // Runs the full 101 frames to show that the request is tied to the third frame: it is not
        // raised late once the enemy is free again, and the action still ends on time.
        for (int frame = 1; frame <= 101; frame++)
        {
            // Busy only in the third frame.
            busyFlag.SetValue(e.m_StatusInfo, frame == 3);
            e.BotJob();
            Assert.False(Flag(e, request), $"frame {frame}");
        }
        Assert.True(e.m_ActionInfo.InitFlag);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void A_throw_with_the_weapon_still_out_does_nothing(int floor, int type)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig, 0, floor, 3f, floor == 2 ? UpperY : LowerY);
        e.m_scrEnemyWeapon.m_InitFlag = false;
        Force(e, floor, type);
        // Without a weapon to throw the action is not cut short. It idles through its 101 frames
        // and then asks for a new decision.
        for (int i = 0; i < 101; i++) e.BotJob();
        Assert.False(e.m_AnimeInfo.Attack_A_InitFlag);
        Assert.True(e.m_ActionInfo.InitFlag);
    }

    [Theory]
    // floor, how far right of its floor's stop line the body stands, the walk goes on
    [InlineData(2, 0.1f, true)]
    [InlineData(2, -0.1f, false)]
    [InlineData(1, 0.1f, true)]
    [InlineData(1, -0.1f, false)]
    public void Walking_holds_the_button_until_the_body_is_past_the_stop_line(int floor, float fromLine, bool goesOn)
    {
        var rig = new EnemyRig();
        // The upper floor has its own stop line, while on the lower floor the walk ends at the
        // melee line. An offset of 0.1 to either side tests the comparison without standing on the
        // line itself.
        float x = (floor == 2 ? EnemyRig.UpperStopX : EnemyRig.MeleeLineX) + fromLine;
        var e = Enemy(rig, 0, floor, x, floor == 2 ? UpperY : LowerY);
        Force(e, floor, 1, 1000);

        e.BotJob();

        Assert.Equal(goesOn, e.m_PlayerInfo.btnWalkPushed);
        Assert.True(e.m_AnimeInfo.Walk_InitFlag);
        // An ended action still runs to the end of its frame; the next frame decides again.
        Assert.Equal(!goesOn, e.m_ActionInfo.InitFlag);
        // Pretends the walk animation is now playing. The next frame must keep the button held but
        // not request the animation a second time, which would start it over.
        e.m_StatusInfo.IsExcWalk = true;
        e.m_AnimeInfo.Walk_InitFlag = false;
        if (goesOn)
        {
            e.BotJob();
            Assert.False(e.m_AnimeInfo.Walk_InitFlag);
        }
    }

    [Theory]
    [InlineData(-5f, true)]
    [InlineData(-6.4f, false)]
    public void Charging_holds_its_button_and_requests_the_charge_while_no_attack_runs(float x, bool goesOn)
    {
        var rig = new EnemyRig();
        var e = Enemy(rig, 0, 1, x, LowerY);
        Force(e, 1, 4, 1000);

        // The request is raised even in the frame that ends the charge, as with walking. At -5 the
        // enemy keeps charging, while at -6.4 it is close enough for the button to be released and
        // the action to end.
        e.BotJob();

        Assert.Equal(goesOn, e.m_PlayerInfo.btnAttack_C_Pushed);
        Assert.True(e.m_AnimeInfo.Attack_C1_InitFlag);
        Assert.Equal(!goesOn, e.m_ActionInfo.InitFlag);
    }

    [Fact]
    public void Walking_through_the_jump_attack_window_ends_the_walk_about_every_other_frame()
    {
        var rig = new EnemyRig(seed: 3);
        var e = Enemy(rig, 0, 1, -2f, LowerY);
        int walks = 2000, frames = 0;
        for (int i = 0; i < walks; i++)
        {
            // The length of 1000 keeps the normal run-out from ending these walks, so the frames
            // counted reflect the chance alone.
            Force(e, 1, 1, 1000);
            do { e.BotJob(); frames++; } while (!e.m_ActionInfo.InitFlag);
            Assert.False(e.m_PlayerInfo.btnWalkPushed);
        }
        // Ending with chance 1/2 per frame, a walk lasts two frames on average.
        Assert.InRange((double)frames / walks, 1.85, 2.15);

        // Outside the window the same walk goes on.
        e.m_MoveCtl.Transform.Position = new Vector3(-4.1f, LowerY, 0f);
        Force(e, 1, 1, 1000);
        for (int i = 0; i < 50; i++) e.BotJob();
        Assert.False(e.m_ActionInfo.InitFlag);
        Assert.True(e.m_PlayerInfo.btnWalkPushed);
    }

    [Fact]
    public void An_idle_action_and_pairings_not_in_the_table_only_run_out_their_length()
    {
        var rig = new EnemyRig();
        var e = Enemy(rig, 0, 2, 3f, UpperY);
        // Idling on both floors, plus types that belong to the other floor, such as the blow and
        // charge on floor 2 or the jump on floor 1. They must count down without any effect.
        foreach (var (floor, type) in new[] { (2, 0), (2, 3), (2, 4), (2, 6), (1, 0), (1, 5) })
        {
            Force(e, floor, type);
            // A fresh object for each pair keeps requests from an earlier pair out of the check,
            // which goes through all public fields and so also covers flags added later.
            var anime = new scrEnemy.clsAnimeInfo();
            e.m_AnimeInfo = anime;
            for (int i = 0; i < 101; i++) e.BotJob();
            Assert.True(e.m_ActionInfo.InitFlag);
            Assert.All(typeof(scrEnemy.clsAnimeInfo).GetFields(), f => Assert.False((bool)f.GetValue(anime)!, $"{floor}/{type}: {f.Name}"));
            Assert.False(e.m_PlayerInfo.btnWalkPushed || e.m_PlayerInfo.btnAttack_C_Pushed);
        }
    }
}
