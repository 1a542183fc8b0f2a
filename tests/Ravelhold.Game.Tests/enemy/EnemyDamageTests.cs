/*
 * Checks how an enemy takes bullet hits: damage, hits to kill, the mask, scores, bullet holes and
 * memory use. A test places an enemy through EnemyFixture, then calls HitPointJob, BodyIntake or
 * BulletHole directly, or shoots with the fixture's BodyHit and HeadHit. A shot leaves a weapon
 * type and m_CollidedFlag on a zone, A1 to A3 for the body and A4 for the head, and the enemy's
 * intake turns it into damage, a reaction, a hole and sounds. HitCount and MaskHitCount add up
 * damage, while BodyHitCount counts hits. Scores and effect pools are static state shared between
 * tests.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Tests.Effects;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrEnum;
using m_StageInfo = Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Enemy;

public sealed class EnemyDamageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards. Without this
    /// reset, scores and pool entries left by one case would reach the next, which expects a zero
    /// score and the first pool entries.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// Constants rather than static fields, because attribute arguments such as those of InlineData
    /// must be known at compile time.
    /// </summary>
    private const emWeaponType Gun = emWeaponType.Default, Magnum = emWeaponType.Magnum, Shotgun = emWeaponType.Shotgun,
        Rifle1 = emWeaponType.AssaultRifle_1, Rifle2 = emWeaponType.AssaultRifle_2;

    /// <summary>Does <paramref name="step"/> while <paramref name="condition"/> holds; a hit that never lands fails instead of hanging.</summary>
    private static void Repeat(Func<bool> condition, Action step, int limit = 50)
    {
        // The condition is tested before each step, so nothing is done when it is false from the
        // start. With the default limit, 50 steps are allowed, and the assertion fails if the
        // condition still holds after the fiftieth.
        for (int i = 0; condition(); i++)
        {
            Assert.True(i < limit, $"still going after {limit} hits");
            step();
        }
    }

    // ---- the damage table ----

    [Theory]
    // weapon, level, enemy x, body / head / mask, distance zone
    [InlineData(Gun, 0, 0f, 3, 4, 5, 1)]
    [InlineData(Gun, 1, 0f, 3, 4, 5, 1)]
    [InlineData(Gun, 2, 0f, 4, 5, 6, 1)]
    [InlineData(Gun, 3, 5f, 4, 5, 6, 2)]
    [InlineData(Magnum, 0, -5f, 16, 16, 31, 0)]
    [InlineData(Magnum, 1, 5f, 16, 16, 31, 2)]
    [InlineData(Magnum, 2, -5f, 16, 31, 21, 0)]
    [InlineData(Magnum, 3, 0f, 16, 31, 21, 1)]
    [InlineData(Shotgun, 0, -5f, 16, 16, 31, 0)]
    [InlineData(Shotgun, 1, -3f, 16, 16, 31, 0)]
    [InlineData(Shotgun, 0, -2.99f, 8, 16, 16, 1)]
    [InlineData(Shotgun, 1, 3f, 8, 16, 16, 1)]
    [InlineData(Shotgun, 0, 3.01f, 8, 16, 16, 2)]
    [InlineData(Shotgun, 2, -3f, 16, 31, 41, 0)]
    [InlineData(Shotgun, 3, -6f, 16, 31, 41, 0)]
    [InlineData(Shotgun, 2, 0f, 11, 31, 21, 1)]
    [InlineData(Shotgun, 3, 8f, 11, 31, 21, 2)]
    [InlineData(Rifle1, 0, 0f, 4, 6, 6, 1)]
    [InlineData(Rifle1, 1, -4f, 4, 6, 6, 0)]
    [InlineData(Rifle1, 2, 0f, 6, 7, 6, 1)]
    [InlineData(Rifle1, 3, 4f, 6, 7, 6, 2)]
    [InlineData(Rifle2, 0, 0f, 5, 6, 8, 1)]
    [InlineData(Rifle2, 1, 0f, 5, 6, 8, 1)]
    [InlineData(Rifle2, 2, 0f, 7, 8, 9, 1)]
    [InlineData(Rifle2, 3, -9f, 7, 8, 9, 0)]
    internal void Damage_follows_the_gun_the_strength_and_for_the_shotgun_the_distance(
        emWeaponType weapon, int level, float x, int body, int head, int mask, int zone)
    {
        // The rows for the shotgun pin the zone borders: -3 is still near (0), -2.99 is middle
        // (1), 3 is still middle and 3.01 is far (2). At levels 0 and 1 its body damage drops from
        // 16 to 8 on leaving the near zone; at levels 2 and 3 it drops from 16 to 11.
        var fx = new EnemyFixture(level, x);
        // HitPointJob does two things, returning the zone and writing the three damage values into
        // Info, so it has to run before the values are compared.
        Assert.Equal(zone, fx.Enemy.HitPointJob(weapon));
        Assert.Equal((body, head, mask), (fx.Info.BodyHitDamageValue, fx.Info.HeadHitDamageValue, fx.Info.MaskHitDamageValue));
    }

    /// <summary>
    /// The last row casts a bare number to the enum, so a value with no branch of its own is
    /// covered along with the named weapons that have no row in the damage table.
    /// </summary>
    [Theory]
    [InlineData(emWeaponType.Axe)]
    [InlineData(emWeaponType.FireBall)]
    [InlineData((emWeaponType)42)]
    internal void Another_weapon_type_leaves_the_damage_values_as_they_were_and_still_tells_the_zone(emWeaponType weapon)
    {
        var fx = new EnemyFixture(2, 6f);
        // Fills the values with the second rifle's 7, 8 and 9 first, so that values left alone can
        // be told from values reset to zero.
        fx.Enemy.HitPointJob(Rifle2);
        Assert.Equal(2, fx.Enemy.HitPointJob(weapon));
        Assert.Equal((7, 8, 9), (fx.Info.BodyHitDamageValue, fx.Info.HeadHitDamageValue, fx.Info.MaskHitDamageValue));
    }

    [Fact]
    public void The_zone_is_read_from_where_the_markers_are_now()
    {
        var fx = new EnemyFixture(0, 1f);
        Assert.Equal(1, fx.Enemy.HitPointJob(Gun));
        // The enemy stays at x = 1. Pulling the far marker in to 0.5 puts the enemy beyond it,
        // which makes the zone 2 without any move of its own.
        fx.Enemy.m_Manage_StagePoint.Transform.GetChild(1).GetChild(1).Position = new Vector3(0.5f, 6f, 0f);
        Assert.Equal(2, fx.Enemy.HitPointJob(Gun));
        // The markers are children of the stage point, so moving the parent carries them both to
        // the right, past the enemy, and the zone becomes 0. A zone worked out from cached or
        // local marker positions would fail here.
        fx.Enemy.m_Manage_StagePoint.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(0, fx.Enemy.HitPointJob(Gun));
    }

    // ---- hits to kill ----

    /// <summary>Hits of one gun on the body or the bare head until the enemy is killed; every hit before is a hit reaction.</summary>
    [Theory]
    [InlineData(Gun, 0, false, 6)]   // 6 × 3 = 18 > 15
    [InlineData(Gun, 0, true, 4)]    // 4 × 4 = 16 ≥ 15
    [InlineData(Gun, 2, false, 8)]   // 8 × 4 = 32 > 30
    [InlineData(Gun, 2, true, 6)]    // 6 × 5 = 30 ≥ 30: reaching the points kills by the head
    [InlineData(Rifle1, 0, false, 4)]
    [InlineData(Rifle1, 0, true, 3)] // 3 × 6 = 18
    [InlineData(Rifle1, 2, true, 5)] // 5 × 7 = 35; 28 is not yet
    [InlineData(Rifle2, 0, false, 4)] // 3 × 5 = 15 is not above 15
    [InlineData(Rifle2, 0, true, 3)]
    [InlineData(Rifle2, 2, false, 5)]
    [InlineData(Magnum, 0, false, 1)]
    [InlineData(Magnum, 2, false, 2)]
    [InlineData(Magnum, 2, true, 1)]
    [InlineData(Shotgun, 0, false, 2)] // far off: 8 a hit
    [InlineData(Shotgun, 2, false, 3)] // far off: 11 a hit
    internal void A_gun_kills_in_its_number_of_hits(emWeaponType weapon, int level, bool head, int hits)
    {
        // At x = 6 the enemy is in the far zone, where the heavy guns give a plain hit or death
        // reaction instead of blowing it away, so one expectation fits every gun. The rows also
        // pin the two kill rules: body damage must exceed the points, so 3 × 5 = 15 does not kill
        // at level 0, while head damage has only to reach them.
        var fx = new EnemyFixture(level, 6f);
        for (int i = 1; i <= hits; i++)
        {
            // Wipes what the previous hit left, so the reaction read below belongs to this hit
            // alone.
            fx.ClearReactions();
            if (head) fx.HeadHit(weapon); else fx.BodyHit(weapon);
            if (i < hits)
            {
                Assert.False(fx.Killed, $"killed by hit {i}");
                Assert.Equal(head ? "head" : "hit", fx.Reaction());
            }
        }
        Assert.True(fx.Killed);
        Assert.Equal("death", fx.Reaction());
        // Head hits add damage but leave the body count at zero, which matters because the score
        // for a head kill depends on that count.
        Assert.Equal(head ? 0 : hits, fx.Info.BodyHitCount);
    }

    [Theory]
    [InlineData(Magnum, -5f, false, "blow")]
    [InlineData(Magnum, 0f, false, "blow")]
    [InlineData(Magnum, 5f, false, "hit")]
    [InlineData(Shotgun, -3f, false, "blow")]
    [InlineData(Shotgun, 2f, false, "blow")]
    [InlineData(Shotgun, 4f, false, "hit")]
    [InlineData(Magnum, -5f, true, "blow")]
    [InlineData(Shotgun, 0f, true, "blow")]
    [InlineData(Magnum, 5f, true, "death")]
    [InlineData(Shotgun, 9f, true, "death")]
    [InlineData(Rifle2, -5f, false, "hit")]
    [InlineData(Rifle2, -5f, true, "death")]
    internal void A_heavy_gun_blows_a_near_or_middle_enemy_away_even_when_it_kills(emWeaponType weapon, float x, bool fatal, string reaction)
    {
        var fx = new EnemyFixture(2, x);
        // A level 2 enemy dies from the body above 30. Starting at 29, even the weakest hit in
        // these rows, 7 from the rifle, brings it to 36, while without the head start the
        // strongest, 16, leaves it alive.
        if (fatal) fx.Info.HitCount = 29;
        fx.BodyHit(weapon);
        Assert.Equal(fatal, fx.Killed);
        Assert.Equal(reaction, fx.Reaction());
    }

    // ---- the mask ----

    [Theory]
    [InlineData(1, Gun, 7)]     // 7 × 5 = 35 > 30
    [InlineData(3, Gun, 7)]     // 7 × 6 = 42 > 40
    [InlineData(1, Magnum, 1)]  // 31 > 30
    [InlineData(3, Magnum, 2)]  // 2 × 21 = 42 > 40
    [InlineData(3, Rifle2, 5)]  // 5 × 9 = 45; 36 is not yet
    internal void The_mask_takes_head_hits_with_sparks_and_a_clang_until_it_breaks_into_debris(int level, emWeaponType weapon, int hits)
    {
        var fx = new EnemyFixture(level, 0f);
        Assert.True(fx.Info.MaskSetFlag);
        Assert.True(fx.Enemy.m_Mask.ActiveSelf);
        // The pools start at different entries: sparks and the score pop-up are first taken from
        // entry 0, bullet holes and mask debris from entry 1. That is why the spark of hit i is
        // found at i - 1.
        var sparks = scrManage_Spark.m_lstSpark_C!;
        var headMarker = fx.A4.Transform.GetChild(0);
        for (int i = 1; i <= hits; i++)
        {
            fx.ClearReactions();
            fx.HeadHit(weapon);
            Assert.Equal("head", fx.Reaction());
            Assert.Equal(i < hits, fx.Info.MaskSetFlag);
            // A spark of kind C near the head's marker, in turn; a clang; no hole; no harm to the enemy.
            var spark = sparks[i - 1];
            Assert.True(spark.m_ExecFlag);
            // The position is turned into the marker's own frame before it is compared, because
            // the ±0.2 scatter is measured along the marker's axes and not the world's. The small
            // excess over 0.2 absorbs float rounding.
            var local = headMarker.InverseTransformPoint(spark.Transform.Position);
            Assert.InRange(local.X, -0.2001f, 0.2001f);
            Assert.InRange(local.Y, -0.2001f, 0.2001f);
            var sounds = fx.Sounds();
            Assert.Contains(sounds[0], new[] { "Hit_1", "Hit_2" });
            // Every mask hit gives one clang, and the hit that breaks the mask adds the breaking
            // sound after it, so the order in the list matters as well as the count.
            Assert.Equal(i < hits ? 1 : 2, sounds.Count);
            if (i == hits) Assert.Equal("EnemyWeaponBreak_A", sounds[1]);
        }
        // The mask keeps its own total. Damage beyond what it needed to break is not passed on
        // either: at level 1 the magnum's 31 against 30 still leaves HitCount at zero.
        Assert.Equal(0, fx.Info.HitCount);
        Assert.Equal(0, fx.Info.BulletHole_A_Count + fx.Info.BulletHole_C_Count);
        Assert.False(fx.Enemy.m_Mask.ActiveSelf);
        Assert.Equal(new[] { 1 }, EnemyFixture.Running(EffectFixture.DebrisPool('D'), d => d.m_ExecFlag));
        Assert.Equal(fx.A4.Transform.Position, EffectFixture.DebrisPool('D')![1].Transform.Position);

        // From now on the bare head takes the hits.
        fx.ClearReactions();
        fx.HeadHit(Gun);
        Assert.True(fx.Info.HitCount > 0);
        Assert.Equal(1, fx.Info.BulletHole_A_Count);
    }

    [Fact]
    public void Mask_hits_clang_with_either_sound()
    {
        var heard = new HashSet<string>();
        // At level 3 the mask breaks above 40, and six hits of the default gun at 6 each make 36.
        // It therefore lasts through the loop, and neither the breaking sound nor a bare head hit
        // can enter the set.
        var fx = new EnemyFixture(3, 0f);
        for (int i = 0; i < 6; i++)
        {
            fx.HeadHit(Gun);
            heard.UnionWith(fx.Sounds());
        }
        Assert.Equal(new HashSet<string> { "Hit_1", "Hit_2" }, heard);
    }

    [Fact]
    public void A_mask_hit_is_taken_even_while_a_head_hit_nod_runs()
    {
        var fx = new EnemyFixture(1, 0f);
        // Sets the flag by hand to stand for a nod in progress. The mask branch ignores it: the
        // default gun's mask damage of 5 is booked and the zone's flag is cleared.
        fx.Enemy.m_StatusInfo.IsExcHeadHit = true;
        fx.HeadHit(Gun);
        Assert.Equal(5, fx.Info.MaskHitCount);
        Assert.False(fx.A4.m_CollidedFlag);
    }

    [Fact]
    public void A_bare_head_hit_while_the_nod_runs_is_used_up_without_effect()
    {
        var fx = new EnemyFixture(0, 0f);
        // The same flag on a bare head discards the hit: the zone's flag is cleared, yet no
        // damage, reaction or hole follows. Body hits behave differently, since they wait on the
        // zone while their reaction runs.
        fx.Enemy.m_StatusInfo.IsExcHeadHit = true;
        fx.HeadHit(Magnum);
        Assert.False(fx.A4.m_CollidedFlag);
        Assert.Equal(0, fx.Info.HitCount);
        Assert.Equal("none", fx.Reaction());
        Assert.Equal(0, fx.Info.BulletHole_C_Count);
    }

    // ---- scores ----

    /// <summary>
    /// Body hits of the default gun first, then (the mask shot off by the magnum where there is one) default head
    /// hits until the kill. The score and the pop-up's picture follow the strength and the body hits taken.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 300, 1)]
    [InlineData(2, 3, 300, 1)]
    [InlineData(1, 0, 500, 0)]
    [InlineData(3, 3, 500, 0)]
    [InlineData(3, 4, 100, 2)]
    [InlineData(0, 4, 100, 2)]
    [InlineData(2, 5, 100, 2)]
    public void A_head_shot_kill_scores_by_strength_and_body_hits(int level, int bodyHits, int score, int popupType)
    {
        // The rows set the rule for a head kill: up to three body hits give 500 to a masked enemy
        // and 300 to an unmasked one, and from the fourth body hit the score is 100 for both.
        var fx = new EnemyFixture(level, 6f, stage: 5);
        for (int i = 0; i < bodyHits; i++) fx.BodyHit(Gun);
        // Levels 0 and 2 have no mask, so the condition is false at once and no magnum shot is
        // fired. None of the body hits before this can kill: at level 0 four hits make 12 of 15
        // points, at level 2 five make 20 of 30.
        Repeat(() => fx.Info.MaskSetFlag, () => fx.HeadHit(Magnum));
        Assert.False(fx.Killed);
        Assert.Equal(0, fx.StageScore);
        // Reading the sounds also empties the list. The clangs and the breaking mask are thrown
        // away here, so that the final check sees the sound of the kill alone.
        fx.Sounds();

        Repeat(() => !fx.Killed, () => fx.HeadHit(Gun));

        Assert.Equal(score, fx.StageScore);
        // The slots on both sides of index 4 must stay at zero, so a score for stage 5 booked one
        // stage too early or too late is caught.
        Assert.Equal(0, m_StageInfo.arrStageScorePlay[3] + m_StageInfo.arrStageScorePlay[5]);
        var popup = scrManage_Score.m_lstScore![0];
        Assert.True(popup.m_InitFlag);
        Assert.Equal(fx.A4.Transform.Position, popup.Transform.Position);
        var expected = popupType switch { 0 => ScorePool.Picture500, 1 => ScorePool.Picture300, _ => ScorePool.Picture100 };
        Assert.Same(expected, ScorePool.RendererOf(popup).Sprite);
        Assert.Equal(new[] { "Zombie_2" }, fx.Sounds());
    }

    [Theory]
    [InlineData(0, Gun)]
    [InlineData(1, Rifle1)]
    [InlineData(3, Magnum)]
    internal void A_body_kill_scores_the_least_with_its_pop_up_at_the_head_and_a_groan(int level, emWeaponType weapon)
    {
        var fx = new EnemyFixture(level, 6f, stage: 2);
        // Shoots at A1 on purpose: the pop-up must appear at the head, A4, so a pop-up placed at
        // the zone that was hit would fail. The masks at levels 1 and 3 stay on, as body hits do
        // not touch them.
        Repeat(() => !fx.Killed, () => fx.BodyHit(weapon, fx.A1));
        Assert.Equal(100, fx.StageScore);
        var popup = scrManage_Score.m_lstScore![0];
        Assert.Equal(fx.A4.Transform.Position, popup.Transform.Position);
        Assert.Same(ScorePool.Picture100, ScorePool.RendererOf(popup).Sprite);
        var sounds = fx.Sounds();
        Assert.Single(sounds);
        Assert.Contains(sounds[0], new[] { "Zombie_1", "Zombie_3", "Zombie_4" });
    }

    [Fact]
    public void Body_kills_groan_with_each_of_three_sounds_and_never_the_head_shots()
    {
        var heard = new HashSet<string>();
        for (int run = 0; run < 12; run++)
        {
            var fx = new EnemyFixture(0, 6f);
            // Uses up a different number of random draws in each run before the shot, so the runs
            // pick their groan from different places in the random sequence. One magnum hit kills
            // at level 0 (16 > 15), so a run yields a single groan.
            for (int s = 0; s < run; s++) fx.Scene.Random.Range(0, 7);
            Repeat(() => !fx.Killed, () => fx.BodyHit(Magnum));
            heard.UnionWith(fx.Sounds());
        }
        Assert.Equal(new HashSet<string> { "Zombie_1", "Zombie_3", "Zombie_4" }, heard);
    }

    [Fact]
    public void Kills_on_stages_beyond_the_score_table_book_nothing_and_do_not_fail()
    {
        // Stage 17 lies past the end of the score array. The kill must skip the booking rather
        // than index out of range, and the pop-up is shown all the same.
        var fx = new EnemyFixture(0, 6f, stage: 17);
        Repeat(() => !fx.Killed, () => fx.HeadHit(Magnum));
        Assert.All(m_StageInfo.arrStageScorePlay, s => Assert.Equal(0, s));
        Assert.True(scrManage_Score.m_lstScore![0].m_InitFlag);
    }

    // ---- one hit a frame, and none after the kill ----

    [Theory]
    [InlineData("A1 A3", "A3")]
    [InlineData("A1 A2", "A2")]
    [InlineData("A2 A3", "A3")]
    [InlineData("A1 A2 A3", "A3")]
    [InlineData("A1", "A1")]
    public void Body_hits_of_one_frame_count_once_the_lowest_zone_first_and_the_rest_are_dropped(string hitZones, string taken)
    {
        // When several zones are hit in one frame, A3 goes before A2 and A2 before A1. At level 2
        // the magnum does 16 and the default gun 4, so a total of 16 proves both which hit was
        // taken and that the others added nothing.
        var fx = new EnemyFixture(2, 6f);
        var zones = new Dictionary<string, scrBulletCollider> { ["A1"] = fx.A1, ["A2"] = fx.A2, ["A3"] = fx.A3 };
        // The zone taken is told by its weapon: the magnum's hole is a large one.
        foreach (var name in hitZones.Split(' ')) fx.Shoot(zones[name], name == taken ? Magnum : Gun);

        fx.Enemy.BodyIntake();

        Assert.Equal(16, fx.Info.HitCount);
        Assert.Equal(1, fx.Info.BodyHitCount);
        Assert.All(zones.Values, z => Assert.False(z.m_CollidedFlag));
        var hole = fx.Enemy.m_lstBulletHole_C[1];
        Assert.Same(zones[taken].Transform, hole.Transform.Parent);
        Assert.Equal(0, fx.Info.BulletHole_A_Count);

        // A second intake finds no flag set. Had a dropped hit only been postponed, it would be
        // counted now and raise the total to 20.
        fx.Enemy.BodyIntake();
        Assert.Equal(16, fx.Info.HitCount);
    }

    [Fact]
    public void While_a_body_hit_reaction_runs_waiting_hits_stay_and_are_taken_after()
    {
        var fx = new EnemyFixture(2, 6f);
        // With a body reaction running, the intake returns without clearing the zone's flag, so
        // the hit survives until the reaction ends and then does its 4 points of damage.
        fx.Enemy.m_StatusInfo.IsExcHit = true;
        fx.Shoot(fx.A1, Gun);
        fx.Enemy.BodyIntake();
        Assert.True(fx.A1.m_CollidedFlag);
        Assert.Equal(0, fx.Info.HitCount);

        fx.Enemy.m_StatusInfo.IsExcHit = false;
        fx.Enemy.BodyIntake();
        Assert.False(fx.A1.m_CollidedFlag);
        Assert.Equal(4, fx.Info.HitCount);
    }

    [Fact]
    public void A_killed_enemy_takes_no_more_hits_and_each_zone_keeps_the_one_more_it_stopped()
    {
        var fx = new EnemyFixture(0, 6f);
        Repeat(() => !fx.Killed, () => fx.HeadHit(Magnum));
        int hitCount = fx.Info.HitCount;
        int score = fx.StageScore;
        fx.ClearReactions();

        // After the kill the intake no longer clears the flags, so a shot stays marked on its
        // zone. Damage, score and reaction are compared with the state just after the kill.
        fx.BodyHit(Gun, fx.A1);
        fx.HeadHit(Gun);
        Assert.True(fx.A1.m_CollidedFlag);
        Assert.True(fx.A4.m_CollidedFlag);
        Assert.Equal(hitCount, fx.Info.HitCount);
        Assert.Equal(score, fx.StageScore);
        Assert.Equal("none", fx.Reaction());
    }

    // ---- bullet holes ----

    [Fact]
    public void Holes_come_from_each_ring_in_turn_from_entry_1_and_the_eleventh_takes_the_oldest()
    {
        var fx = new EnemyFixture(2, 6f);
        var small = fx.Enemy.m_lstBulletHole_A;
        var large = fx.Enemy.m_lstBulletHole_C;
        var order = new List<int>();
        Animator? eleventh = null;
        var zones = new[] { fx.A1, fx.A2, fx.A3, fx.A4 };
        for (int i = 0; i < 11; i++)
        {
            var zone = zones[i % 4];
            // Mixes the default gun and both rifles, which share the ring of small holes.
            // BulletHole is called directly, so no damage builds up and eleven holes can be placed
            // without killing the enemy.
            zone.m_WeaponType = i % 2 == 0 ? Gun : Rifle1 + (i % 4 == 1 ? 0 : 1);
            fx.Enemy.BulletHole(zone, zone.m_ParentObjectType);
            order.Add(fx.Info.BulletHole_A_Count);
            var hole = small[fx.Info.BulletHole_A_Count];
            Assert.Same(zone.Transform, hole.Transform.Parent);
            if (i == 10) eleventh = hole;
        }
        // The index is moved on before use and wraps after ten entries, so entry 0 comes tenth.
        // The eleventh hole (i = 10, zone 10 % 4 = 2, which is A3) takes entry 1 again, first used
        // on A1.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 1 }, order);
        // The eleventh moved the first hole from A1 to A3.
        Assert.Same(fx.A3.Transform, eleventh!.Transform.Parent);
        // The large ring has its own turn.
        Assert.Equal(0, fx.Info.BulletHole_C_Count);
        Assert.All(large, h => Assert.Null(h.Transform.Parent));
        // Shotgun and magnum draw from the same large ring, so the second of them gets entry 2
        // instead of starting again at 1.
        fx.A2.m_WeaponType = Shotgun;
        fx.Enemy.BulletHole(fx.A2, 0);
        Assert.Same(fx.A2.Transform, large[1].Transform.Parent);
        fx.A2.m_WeaponType = Magnum;
        fx.Enemy.BulletHole(fx.A2, 0);
        Assert.Same(fx.A2.Transform, large[2].Transform.Parent);
    }

    /// <summary>
    /// Parent type 0 takes the body's sorting order as its base and 1 the head's. Any other value,
    /// here 7 and -1, falls back to base 0, which gives the two sprites 1 and 3 with the particle
    /// spray between them at 2.
    /// </summary>
    [Theory]
    [InlineData("A2", 0, EnemyFixture.BodyOrder)]
    [InlineData("A4", 1, EnemyFixture.HeadOrder)]
    [InlineData("A1", 7, 0)]
    [InlineData("A1", -1, 0)]
    public void A_hole_is_drawn_over_its_part_and_shows_with_a_puff_near_its_zones_marker(string zoneName, int parentType, int baseOrder)
    {
        var fx = new EnemyFixture(2, 6f);
        var zone = zoneName == "A2" ? fx.A2 : zoneName == "A4" ? fx.A4 : fx.A1;
        zone.m_WeaponType = Magnum;
        fx.Enemy.BulletHole(zone, parentType);

        var hole = fx.Enemy.m_lstBulletHole_C[1];
        var t = hole.Transform;
        Assert.Equal(baseOrder + 1, t.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(baseOrder + 3, t.GetChild(1).SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder);
        var spray = t.GetChild(2).SceneObject.GetComponent<ParticleSystem>()!;
        Assert.Equal(baseOrder + 2, spray.SortingOrder);
        Assert.True(spray.IsPlaying);
        Assert.Equal("BulletHole_Hit", hole.CurrentStateName());

        // Within the square of ±0.2 in the frame of the zone's marker (turned and offset from the zone).
        var local = zone.Transform.GetChild(0).InverseTransformPoint(t.Position);
        Assert.InRange(local.X, -0.2001f, 0.2001f);
        Assert.InRange(local.Y, -0.2001f, 0.2001f);
        Assert.Equal(0f, local.Z, 4);

        // The hole rides on its part of the body.
        var before = t.Position;
        // The hole is a child of the zone, so shifting the zone must shift the hole by the same
        // amount. A hole left unparented would stay behind.
        zone.Transform.Position += new Vector3(0.5f, -0.25f, 0f);
        Assert.Equal(before + new Vector3(0.5f, -0.25f, 0f), t.Position);
    }

    [Fact]
    public void Holes_land_at_different_places_on_one_zone()
    {
        var fx = new EnemyFixture(2, 6f);
        var places = new HashSet<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            fx.A2.m_WeaponType = Gun;
            fx.Enemy.BulletHole(fx.A2, 0);
            // Five holes use entries 1 to 5, so no entry is reused and five different positions
            // must come from the random scatter.
            places.Add(fx.Enemy.m_lstBulletHole_A[i + 1].Transform.LocalPosition);
        }
        Assert.Equal(5, places.Count);
    }

    [Fact]
    public void An_enemy_weapon_type_on_a_zone_places_no_hole()
    {
        var fx = new EnemyFixture(2, 6f);
        // A weapon that belongs to neither ring must not move on either index, or the next real
        // hole would skip an entry.
        fx.A2.m_WeaponType = emWeaponType.Sword;
        fx.Enemy.BulletHole(fx.A2, 0);
        Assert.Equal((0, 0), (fx.Info.BulletHole_A_Count, fx.Info.BulletHole_C_Count));
        Assert.All(fx.Enemy.m_lstBulletHole_A, h => Assert.Null(h.Transform.Parent));
    }

    // ---- nothing allocated ----

    /// <summary>
    /// A burst of hits on a masked strong enemy, rounds of: body hits with every gun, mask hits until it breaks,
    /// head hits until the kill (holes, sparks, debris, score pop-up, sounds), then the enemy made whole again.
    /// Only the hits are measured: the frames between them step the debris pieces, whose physics is not the
    /// damage code's (pieces thrown together from one point touch each other).
    /// </summary>
    [Fact]
    public void A_burst_of_hits_through_to_the_kill_allocates_nothing()
    {
        // Level 3 has a mask, so one enemy can go through body hits, mask hits and head hits in
        // the same round.
        var fx = new EnemyFixture(3, 0f);
        var guns = new[] { Gun, Rifle1, Rifle2, Shotgun, Magnum };
        long allocated = 0;
        int hits = 0;

        // The local functions are called directly and not passed as delegates, so the variables
        // they capture need no heap object that would count against the measurement. The counter
        // covers the current thread, and the frame step stays outside the two readings.
        void Body(emWeaponType gun, scrBulletCollider zone)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            fx.BodyHit(gun, zone);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            hits++;
        }

        void Head(emWeaponType gun)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            fx.HeadHit(gun);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            hits++;
        }

        void Round()
        {
            var info = fx.Info;
            // Brings the enemy back to life by hand: both damage totals, the body count, the mask
            // and the death flag must all be restored, or later rounds would have no mask to break
            // or no living enemy to hit.
            info.HitCount = 0;
            info.BodyHitCount = 0;
            info.MaskHitCount = 0;
            info.MaskSetFlag = true;
            fx.Enemy.m_Mask.SetActive(true);
            fx.Enemy.m_StatusInfo.IsTempDeathFlag = false;
            for (int i = 0; i < guns.Length; i++)
            {
                Body(guns[i], i % 2 == 0 ? fx.A1 : fx.A3);
                fx.Run(1);
            }
            // The five body hits may already have killed the enemy, and a dead one takes no hits.
            // Clearing the total and the death flag again lets the mask and head loops do their
            // work.
            info.HitCount = 0;
            fx.Enemy.m_StatusInfo.IsTempDeathFlag = false;
            // Plain bounded loops: a closure made here would be the test's own garbage.
            for (int i = 0; i < 20 && info.MaskSetFlag; i++) { Head(Gun); fx.Run(1); }
            for (int i = 0; i < 20 && !fx.Killed; i++) { Head(Rifle1); fx.Run(1); }
            Assert.False(info.MaskSetFlag);
            Assert.True(fx.Killed);
            fx.ClearReactions();
            fx.Run(40);
        }

        // Every zone holds every hole once, so the zones' child lists have grown to their full size; then a
        // round compiles and wires every path.
        foreach (var zone in new[] { fx.A1, fx.A2, fx.A3, fx.A4 })
            foreach (var gun in new[] { Gun, Magnum })
                for (int i = 0; i < 10; i++)
                {
                    zone.m_WeaponType = gun;
                    fx.Enemy.BulletHole(zone, zone.m_ParentObjectType);
                }
        Round();
        // The warm-up round allocates while code is compiled and lists grow, so its figures are
        // dropped before the measured rounds begin.
        allocated = 0;
        hits = 0;

        for (int i = 0; i < 8; i++) Round();

        // Guards against an empty measurement. A round has five body hits, seven mask hits (7 × 6
        // = 42 > 40) and at least one head hit, so eight rounds give 104 or more.
        Assert.True(hits > 100, $"only {hits} hits");
        // Round does not reset the score, so the warm-up and the eight measured rounds add up to
        // nine kills, worth at least 100 each.
        Assert.True(m_StageInfo.arrStageScorePlay[2] >= 9 * 100);
        Assert.Equal(0, allocated);
    }
}
