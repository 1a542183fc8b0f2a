using Ravelhold.Game.Flow;
using Ravelhold.Platform.Rendering;
using static Ravelhold.Game.Flow.scrEnum;
using m_StageInfo = Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Player;

// The player's frame hook, and being hurt: hits through the three zones, the invulnerability window, and the hit
// and death phases. The player takes PlayerHitPointMax − 1 hits a stage; the next one is fatal.
internal sealed partial class scrPlayer
{
    private const float DamageFlashSpread = 0.5f;

    protected override void OnFrame()
    {
        if (!m_StageInfo.GamePlayFlag) return;

        var info = m_PlayerInfo;
        var status = m_StatusInfo;
        if (info.BulletOutInterval < BulletOutGapFrames) info.BulletOutInterval += 1;
        if (info.MagazineOutInterval < MagazineOutGapFrames) info.MagazineOutInterval += 1;

        // Stage over, won or lost: the aim line goes and nothing more happens (a reload under way never ends). A
        // death already under way when the last enemy falls plays on to its end, so that the stage is lost: the
        // fatal hit came before the clear.
        if (status.IsDeathFlag || (m_StageInfo.EnemyAliveCount == 0 && !status.IsExcDeath))
        {
            m_GunRay.SetActive(false);
            return;
        }

        if (status.MutekiIntervalCount < status.MutekiIntervalCountMax)
        {
            status.MutekiIntervalCount += 1;
            status.MutekiFlag = true;
        }
        else status.MutekiFlag = false;

        if (!status.IsDeathFlag && !status.IsExcDeath && !status.IsExcHit) TakeHit();

        AnimePlay_Death();
        if (status.IsExcDeath) return;
        AnimePlay_Hit();
        if (status.IsExcHit) return;

        AnimePlay_Weapon_A();
        AnimePlay_Weapon_B();
        AnimePlay_Weapon_C();
        AnimePlay_Weapon_D();
        AnimePlay_Weapon_E();

        GunRay();
    }

    /// <summary>
    /// Looks at the three zones: however many were touched, that is one hit. While invulnerable the touch is used
    /// up for nothing; otherwise it hurts, flashes and asks for the hit phase, or for death on the last life.
    /// </summary>
    private void TakeHit()
    {
        var a1 = m_scrPlayerCollider_A1;
        var a2 = m_scrPlayerCollider_A2;
        var a3 = m_scrPlayerCollider_A3;
        if (!a1.m_HitFlag && !a2.m_HitFlag && !a3.m_HitFlag) return;
        a1.m_HitFlag = false;
        a2.m_HitFlag = false;
        a3.m_HitFlag = false;
        if (m_StatusInfo.MutekiFlag) return;

        scrMain.PlaySound(scrMain.m_asPlayerDamage, scrMain.m_aucPlayerDamage);
        if (!m_scrPlayerDamage.m_IsPlaying)
        {
            var at = a3.Transform.Position;
            at.X += Scene.Random.Range(-DamageFlashSpread, DamageFlashSpread);
            m_scrPlayerDamage.StartDamage(at);
        }
        if (m_PlayerInfo.DamagePoint < m_StageInfo.PlayerHitPointMax - 1)
        {
            m_AnimeInfo.Hit_Init_Flag = true;
        }
        else
        {
            LifeIcon(0).Enabled = false;
            m_AnimeInfo.Death_Init_Flag = true;
        }
    }

    private SpriteRenderer LifeIcon(int r_Index) => m_LifePoint.GetChild(r_Index).GetComponent<SpriteRenderer>()!;

    private void AnimePlay_Hit()
    {
        var status = m_StatusInfo;
        var anime = m_AnimeInfo;
        if (status.IsExcDeath) return;

        if (!status.IsExcHit && anime.Hit_Init_Flag)
        {
            Phase.Start(ref anime.Hit_Init_Flag, ref anime.Hit_Playing, ref anime.Hit_End);
            status.IsExcHit = true;
            status.MutekiIntervalCount = 0;
            m_PlayerInfo.DamagePoint += 1;
            LifeIcon(m_StageInfo.PlayerHitPointMax - m_PlayerInfo.DamagePoint).Enabled = false;
            StopGuns();
            m_acPlayer.Play(HitStateOf(m_PlayerInfo.UseWeaponType), 0, 0f);
        }

        if (status.IsExcHit && anime.Hit_End)
        {
            status.IsExcHit = false;
            Phase.Stop(ref anime.Hit_Playing, ref anime.Hit_End);
            status.WeaponFireEnable = true;
            status.ReloadEnable = true;
        }
    }

    private void AnimePlay_Death()
    {
        var status = m_StatusInfo;
        var anime = m_AnimeInfo;

        if (!status.IsExcDeath && anime.Death_Init_Flag)
        {
            status.IsExcDeath = true;
            Phase.Start(ref anime.Death_Init_Flag, ref anime.Death_Playing, ref anime.Death_End);
            StopGuns();
            status.IsExcHit = false;
            Phase.Stop(ref anime.Hit_Playing, ref anime.Hit_End);
            m_acPlayer.Play(PlayerStates.Death, 0, 0f);
        }

        if (anime.Death_Playing && anime.Death_End)
        {
            Phase.Stop(ref anime.Death_Playing, ref anime.Death_End);
            status.IsDeathFlag = true;
        }
    }

    /// <summary>A hit or death cuts any shot or reload short: it never reaches its end step.</summary>
    private void StopGuns()
    {
        var status = m_StatusInfo;
        status.WeaponFireEnable = false;
        status.ReloadEnable = false;
        status.IsExcWeaponFire = false;
        status.IsExcReload = false;
        for (int slot = 0; slot < GunSlots.Count; slot++)
        {
            var g = GunAt(slot);
            Phase.Stop(ref g.FirePlaying, ref g.FireEnd);
        }
    }

    /// <summary>The hit state of the gun in hand; any type that is no gun's flinches as gun A.</summary>
    private static string HitStateOf(emWeaponType r_Type)
    {
        int slot = GunSlots.SlotOf(r_Type);
        return PlayerStates.Hit[slot == GunSlots.NoSlot ? 0 : slot];
    }

    public void AnimeEvent_Hit(int r_Val)
    {
        if (r_Val == PlayerMarks.End) m_AnimeInfo.Hit_End = true;
    }

    public void AnimeEvent_Death(int r_Val)
    {
        if (r_Val == PlayerMarks.End) m_AnimeInfo.Death_End = true;
    }
}
