using Ravelhold.Game.Flow;
using Ravelhold.Game.Player;
using Ravelhold.Game.Tests.Flow;
using Ravelhold.Platform.Input;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Player;

/// <summary>
/// A stage in play with every gun owned (B to E with their two stage-start magazines), no enemies, and a finger
/// that can hold the fire button and tap the reload button. Each <see cref="Step"/> is one frame; it returns the
/// sounds that frame played.
/// </summary>
internal sealed class GunRange
{
    public readonly FlowFixture F;
    private bool _fireHeld;

    public GunRange(bool ownAllGuns = true)
    {
        F = new FlowFixture();
        F.Run(2);
        if (ownAllGuns) arrWeaponIconStatus = [1, 0, 0, 0, 0];
        F.StartPlayingFromTitle();
    }

    public scrPlayer P => F.Player.Component;
    public scrPlayer.clsPlayerInfo Info => P.m_PlayerInfo;
    public scrPlayer.clsStatusInfo Status => P.m_StatusInfo;
    public int Frame => F.Scene.Time.FrameCount;

    /// <summary>Taps the gun's icon (between frames, as a UI press is).</summary>
    public void Select(int slot) => F.Main.btnWeaponIconClick(slot);

    /// <summary>One frame, the fire button held or not, the reload button tapped or not; the sounds it played.</summary>
    public List<string> Step(bool fire = false, bool reload = false)
    {
        var touches = new List<(int, System.Numerics.Vector3, TouchPhase)>(2);
        if (fire) touches.Add((1, FlowFixture.FireButtonAt, _fireHeld ? TouchPhase.Stationary : TouchPhase.Began));
        if (reload) touches.Add((2, FlowFixture.ReloadButtonAt, TouchPhase.Began));
        _fireHeld = fire;
        F.Scene.Audio.ClearRecentPlays();
        F.RunTouching(touches.ToArray());
        var sounds = new List<string>();
        for (int i = 0; i < F.Scene.Audio.RecentPlayCount; i++) sounds.Add(F.Scene.Audio.GetRecentPlay(i).ClipName);
        return sounds;
    }

    /// <summary>Runs frames without touching, until <paramref name="until"/> holds (at most <paramref name="limit"/> frames).</summary>
    public int IdleUntil(Func<bool> until, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (until()) return i;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"still waiting after {limit} frames");
    }

    /// <summary>Holds fire until <paramref name="until"/> holds (at most <paramref name="limit"/> frames).</summary>
    public void IdleUntilFiring(Func<bool> until, int limit = 600)
    {
        for (int i = 0; i < limit && !until(); i++) Step(fire: true);
        if (!until()) throw new Xunit.Sdk.XunitException($"still waiting after {limit} frames");
    }

    /// <summary>Taps reload and lets the reload play to its end.</summary>
    public void Reload()
    {
        Step(reload: true);
        Assert.True(Status.IsExcReload);
        IdleUntil(() => !Status.IsExcReload);
    }

    /// <summary>Shots fired from the gun in a slot's current magazine.</summary>
    public int Shots(int slot) => scrMain.ShotsFired(Info, slot);

    public int Spare(int slot) => scrMain.SpareMagazines(Info, slot);

    public string? PlayerState => F.Player.Animator.CurrentStateName();
}
