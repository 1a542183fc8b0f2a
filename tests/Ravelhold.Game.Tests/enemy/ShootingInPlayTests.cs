using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Game.Tests.Flow;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Enemy;

/// <summary>The whole game on the headless host, the first stage played by aiming at the enemies and firing.</summary>
public sealed class ShootingInPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-shooting-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GameStatics.ResetAll();
    }

    /// <summary>
    /// The pointer follows the nearest enemy on screen (its head, or its chest every other second) while fire is
    /// held and the gun reloaded when empty. Every kill's points come with a pop-up of that many points where the
    /// enemy's head is, and the holes sit on the zones of the enemy they were shot into or wait parked.
    /// </summary>
    [Fact]
    public void Enemies_shot_in_play_die_with_holes_on_their_zones_and_a_pop_up_of_the_points_they_earned()
    {
        var s = new PlayedScene(_dir);
        s.StartPlaying();
        var enemies = s.Scene.FindComponents<scrEnemy>();
        enemies.RemoveAll(e => !e.SceneObject.ActiveInHierarchy);
        Assert.NotEmpty(enemies);
        s.Press("space");

        int stage = StageLevel - 1;
        int score = arrStageScorePlay[stage];
        int kills = 0;
        int holesSeen = 0;
        for (int frame = 0; frame < 3000 && kills < 5 && GamePlayFlag; frame++)
        {
            var target = Nearest(enemies, frame / 60 % 2 == 0);
            if (target is { } at) s.Pointer = s.ScreenOf(at);
            if (s.Player.m_PlayerInfo.Bullet_A_Count >= s.Player.m_PlayerInfo.Bullet_A_CountMax && frame % 20 == 0) { s.Press("r"); s.Tick(); s.Release("r"); }
            s.Tick();
            foreach (var e in enemies) holesSeen = Math.Max(holesSeen, HolesOnBody(e));

            int gained = arrStageScorePlay[stage] - score;
            score = arrStageScorePlay[stage];
            if (gained == 0) continue;
            kills++;
            var popup = scrManage_Score.m_lstScore![(scrManage_Score.m_ScoreCount + scrManage_Score.m_ScoreCountMax - 1) % scrManage_Score.m_ScoreCountMax];
            var expected = gained switch { 500 => scrManage_Score.sp1, 300 => scrManage_Score.sp2, 100 => scrManage_Score.sp3, _ => null };
            Assert.NotNull(expected);
            Assert.Same(expected, popup.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Contains(enemies, e => e.m_StatusInfo.IsTempDeathFlag
                && Vector3.Distance(e.m_scrBody_A4.Transform.Position, popup.Transform.Position) < 0.5f);
            AssertHolesOnTheirZones(enemies);
        }
        s.Release("space");

        Assert.True(kills >= 3, $"only {kills} kills");
        Assert.True(holesSeen > 0, "no hole was ever seen on a body");
    }

    /// <summary>The nearest enemy on screen still standing: its head, or its chest.</summary>
    private static Vector3? Nearest(List<scrEnemy> enemies, bool head)
    {
        scrEnemy? best = null;
        foreach (var e in enemies)
        {
            if (e.m_StatusInfo.IsTempDeathFlag || e.m_StatusInfo.IsDeathFlag) continue;
            float x = e.Transform.Position.X;
            if (x > 9f || x < -7f) continue;
            if (best == null || x < best.Transform.Position.X) best = e;
        }
        if (best == null) return null;
        return (head ? best.m_scrBody_A4 : best.m_scrBody_A2).Transform.GetChild(0).Position;
    }

    private static int HolesOnBody(scrEnemy e)
    {
        int n = 0;
        foreach (var list in new[] { e.m_lstBulletHole_A, e.m_lstBulletHole_C })
            foreach (var h in list) if (h.Transform.Parent != null) n++;
        return n;
    }

    private static void AssertHolesOnTheirZones(List<scrEnemy> enemies)
    {
        foreach (var e in enemies)
        {
            var zones = new[] { e.m_scrBody_A1.Transform, e.m_scrBody_A2.Transform, e.m_scrBody_A3.Transform, e.m_scrBody_A4.Transform };
            foreach (var list in new[] { e.m_lstBulletHole_A, e.m_lstBulletHole_C })
                foreach (var h in list)
                {
                    var parent = h.Transform.Parent;
                    if (parent == null) Assert.Equal(SceneLayout.ParkingPoint, h.Transform.Position);
                    else Assert.Contains(parent, zones);
                }
        }
    }
}
