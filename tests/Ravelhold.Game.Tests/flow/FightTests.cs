using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// The fight as a player meets it, on the headless host through the real controls: an idle player is beaten on every
/// stage band, a blow struck in front of the player reaches him, one lane's enemies queue instead of standing inside
/// each other, and every stage can be cleared by aimed fire because no enemy ends up where the gun cannot hurt it.
/// </summary>
public sealed class FightTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-fight-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GameStatics.ResetAll();
    }

    [Theory]
    [InlineData(1, 1, 1UL)]
    [InlineData(1, 2, 2UL)]
    [InlineData(2, 1, 3UL)]
    [InlineData(2, 2, 1UL)]
    [InlineData(5, 1, 2UL)]
    [InlineData(9, 2, 3UL)]
    [InlineData(13, 1, 1UL)]
    [InlineData(16, 2, 2UL)]
    public void An_idle_player_is_beaten_on_every_stage_band(int stage, int difficulty, ulong seed)
    {
        var frame = FightRuns.IdleDeathFrame(_dir, seed, difficulty, 5000, stage);
        Assert.True(frame != null, $"stage {stage} on difficulty {difficulty}: the idle player still stands after 5000 frames");
    }

    [Theory]
    [InlineData(1, 1, 1UL)]
    [InlineData(2, 2, 2UL)]
    [InlineData(4, 1, 3UL)]
    [InlineData(8, 2, 1UL)]
    [InlineData(16, 1, 2UL)]
    public void Every_melee_blow_reaches_the_player_and_one_lanes_enemies_never_stand_inside_each_other(int stage, int difficulty, ulong seed)
    {
        var blows = FightRuns.MeleeBlows(_dir, seed, difficulty, stage, 3000);
        Assert.True(blows.Started > 10, $"only {blows.Started} melee blows in 3000 frames");
        Assert.Equal(blows.Started, blows.Landed);
        Assert.Equal(0, blows.CrowdedFrames);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_zone_of_an_enemy_as_near_as_the_wall_lets_it_come_takes_aimed_shots(int zone)
    {
        // One enemy held where the wall stops it, the others far off; the player unhurt, gun A aimed at the zone.
        var f = new Fight(_dir, 1, 1) { Unhurt = true };
        var enemies = f.Enemies();
        var e = enemies[0];
        e.m_PlayerInfo.HitPointMax = 1_000_000;
        e.m_PlayerInfo.MaskHitPointMax = 1_000_000;
        var zones = new[] { e.m_scrBody_A1, e.m_scrBody_A2, e.m_scrBody_A3, e.m_scrBody_A4 };
        int shotsBefore = 0, shots = 0, hits = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            foreach (var other in enemies)
                if (other != e) Hold(other, 40f);
            Hold(e, EnemyStageBuilder.EnemyNearestX);
            int taken = e.m_PlayerInfo.HitCount + e.m_PlayerInfo.MaskHitCount;
            shotsBefore = f.Player.m_PlayerInfo.Bullet_A_Count;
            f.AimAt(zones[zone].Transform.GetChild(0).Position, frame);
            if (f.Player.m_PlayerInfo.Bullet_A_Count > shotsBefore) shots++;
            if (e.m_PlayerInfo.HitCount + e.m_PlayerInfo.MaskHitCount > taken) hits++;
        }
        Assert.True(shots > 15, $"only {shots} shots fired");
        Assert.True(hits >= shots - 2, $"zone A{zone + 1}: {hits} hits of {shots} shots");
    }

    private static void Hold(scrEnemy e, float x)
    {
        e.m_MoveCtl.Transform.Position = new System.Numerics.Vector3(x, EnemyStageBuilder.LowerFloorTop + 0.9f, 0f);
        e.m_rb.Velocity = System.Numerics.Vector2.Zero;
    }

    [Theory]
    [InlineData(1, 1UL)]
    [InlineData(2, 2UL)]
    public void Aimed_fire_clears_all_sixteen_stages_when_the_player_cannot_be_beaten(int difficulty, ulong seed)
    {
        // Unhurt, the only thing that can stop aimed fire is an enemy it cannot hurt: such a stage never ends.
        var run = FightRuns.Aimed(_dir, seed, difficulty, lastStage: 16, maxFramesPerStage: 20_000, unhurt: true);
        Assert.Equal(16, run.Count);
        Assert.All(run, stage => Assert.True(stage.Cleared, $"stage {stage.Stage} was not cleared in {stage.Frames} frames"));
    }
}
