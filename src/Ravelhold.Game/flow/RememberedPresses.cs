using System.Numerics;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Input;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

/// <summary>
/// Presses the rules turn away only because the player is busy, kept and made again when the rules take them: a gun
/// change pressed while the gun fires or reloads (or the player reels from a hit), and a reload pressed in the frames
/// after the last shot. The rules stay as they are; this is the desktop's layer over them, and a kept press is made again
/// as the very press it was: a gun change as a press of that gun's icon, a reload as a tap on the reload button.
/// So the rules see nothing they could not have seen from a player, and a script plays the same headless and in
/// the window.
/// <para>
/// The driver reports what it turned away (<see cref="GunChangeRefused"/>, <see cref="ReloadRefused"/>) and what
/// it took; each frame, as the input is sampled, a kept press is made in the first frame whose state would take
/// it — the state then is the state the press meets, since nothing between the sampling and the presses changes
/// it. A press older than <see cref="KeepFrames"/> is dropped, and so is every kept press when play stops.
/// </para>
/// Nothing is allocated: a kept press is two numbers.
/// </summary>
internal sealed class RememberedPresses : IVirtualInput
{
    /// <summary>
    /// Frames a press is kept. The longest wait one action makes is a reload: a gun change pressed just after a reload
    /// began can be taken once its end mark has come and the reload has ended, and gun E's reload is the longest. A
    /// shot (at most the shotgun's 35 frames) and a hit (22) are shorter. So a press made during any one action is
    /// made when the action ends; a press that would wait through more than one (a reload after a shot) is stale by
    /// then, and is dropped rather than change the gun long after the player asked.
    /// </summary>
    public static readonly int KeepFrames = LongestReloadEnd() + HandOverFrames;

    /// <summary>From a reload's end mark to the first frame a press is taken: the player's phase worker ends the
    /// reload in the next frame, the frame after that takes the press; and a frame to spare.</summary>
    private const int HandOverFrames = 4;

    /// <summary>The replayed reload tap's finger: clear of the mouse (0), the keys (100 up), the aim (200) and real fingers (1000 up).</summary>
    public const int ReloadFinger = 300;

    private const int None = -1;

    private readonly scrMain _main;
    private readonly MouseKeyboardControls _controls;
    private string[] _gunButtons = [];

    // The kept gun change: the slot asked for and the frame of the (first) press.
    private int _gunSlot = None, _gunPressedAt;
    // The kept reload: the gun it was pressed for and the frame of the press.
    private int _reloadSlot = None, _reloadPressedAt;

    // A gun change made again this frame, so a live press delivered before it in the same frame wins.
    private int _replayFrame = None, _replaySlot;
    private bool _replaySeen, _otherPressFirst;

    // The replayed reload tap is down; it lifts in the next frame, as a tap does.
    private bool _tapDown;
    private Vector2 _tapAt;

    public RememberedPresses(scrMain main, MouseKeyboardControls controls)
    {
        _main = main;
        _controls = controls;
    }

    /// <summary>The gun slot a kept change asks for; -1 when none is kept.</summary>
    public int PendingGunSlot => _gunSlot;

    /// <summary>The gun slot a kept reload is for; -1 when none is kept.</summary>
    public int PendingReloadSlot => _reloadSlot;

    /// <summary>Learns the gun buttons (the weapon bar's children, in slot order) and runs with the controls' mappings.</summary>
    public void Attach(VirtualControls controls)
    {
        var bar = _main.m_scrManageWeaponCtl.SceneObject;
        int slots = Math.Min(GunSlots.Count, bar.Transform.ChildCount);
        _gunButtons = new string[slots];
        for (int slot = 0; slot < slots; slot++) _gunButtons[slot] = bar.GetChild(slot).Name;
        controls.Attach(this);
    }

    // ---- what the driver reports ----

    /// <summary>
    /// A press of gun <paramref name="r_Slot"/>'s icon reaches the driver. True when it is this frame's remade press
    /// and a live press came before it in the frame: the player's latest press is the one that counts, and the old
    /// one is dropped unheard.
    /// </summary>
    public bool IsOvertakenReplay(int r_Slot)
    {
        if (_replayFrame != Now) return false;
        if (!_replaySeen && r_Slot == _replaySlot)
        {
            _replaySeen = true;
            return _otherPressFirst;
        }
        if (!_replaySeen) _otherPressFirst = true;
        return false;
    }

    /// <summary>
    /// The driver refused a change to gun <paramref name="r_Slot"/> because the player was busy. A gun not owned is
    /// never kept (no wait makes it owned); a press of the gun in hand drops the kept change, as the latest press says
    /// "this gun"; pressed again, the same gun keeps the first press's time.
    /// </summary>
    public void GunChangeRefused(int r_Slot)
    {
        if (r_Slot < 0 || r_Slot >= arrWeaponIconStatus.Length || arrWeaponIconStatus[r_Slot] < 0) return;
        if (r_Slot == SelectedWeaponIndex)
        {
            _gunSlot = None;
            return;
        }
        if (r_Slot == _gunSlot) return;
        _gunSlot = r_Slot;
        _gunPressedAt = Now;
    }

    /// <summary>The gun changed: whatever change was kept has been made, or overtaken by the press that made this one.</summary>
    public void GunChanged() => _gunSlot = None;

    /// <summary>
    /// A press began on the reload button and the rules took no reload from it. Kept when it came after the last
    /// shot, the magazine empty: that press asks for the one thing the gun needs. Not while a reload runs (the gun is
    /// being reloaded as asked, and a second reload would spend another magazine), nor with bullets left: a reload
    /// asked for in the middle of held fire waits for a pause in the fire, as the rules have it.
    /// </summary>
    public void ReloadRefused()
    {
        var player = _main.m_scrPlayer;
        if (player.m_StatusInfo.IsExcReload) return;
        int slot = GunSlots.SlotOf(player.m_PlayerInfo.UseWeaponType);
        if (slot == GunSlots.NoSlot || slot == _reloadSlot) return;
        var info = player.m_PlayerInfo;
        if (scrMain.MagazineSize(info, slot) - scrMain.ShotsFired(info, slot) > 0) return;
        _reloadSlot = slot;
        _reloadPressedAt = Now;
    }

    /// <summary>A reload started: the kept one, if any, is done.</summary>
    public void ReloadStarted() => _reloadSlot = None;

    /// <summary>Forgets every kept press.</summary>
    public void Clear()
    {
        _gunSlot = None;
        _reloadSlot = None;
    }

    // ---- making them again ----

    public void Apply(InputState input, VirtualControls controls)
    {
        if (_tapDown)
        {
            input.AddVirtualTouch(new Touch(ReloadFinger, _tapAt, TouchPhase.Ended));
            _tapDown = false;
        }
        if (_gunSlot == None && _reloadSlot == None) return;
        // A kept press belongs to the play it was made in: a clear, a death or a new stage ends it.
        if (!_main.IsTouchOperationRunning)
        {
            Clear();
            return;
        }
        int now = Now;
        if (_gunSlot != None && now - _gunPressedAt > KeepFrames) _gunSlot = None;
        if (_reloadSlot != None && now - _reloadPressedAt > KeepFrames) _reloadSlot = None;
        // A reload was for the gun in hand when it was pressed; once that gun is put away it is not wanted.
        if (_reloadSlot != None && _reloadSlot != SelectedWeaponIndex) _reloadSlot = None;
        // What was kept may all have lapsed just now: then there is nothing to make.
        if (_gunSlot == None && _reloadSlot == None) return;

        // When both are kept, the one pressed first goes first; the other waits for the action it starts.
        bool reloadFirst = _reloadSlot != None && (_gunSlot == None || _reloadPressedAt <= _gunPressedAt);
        if (reloadFirst)
        {
            if (ReloadWouldBeTaken()) TapReload(input);
        }
        else if (GunChangeWouldBeTaken()) PressGun(controls);
    }

    /// <summary>What the touch rules ask of a tap on the reload button before they start a reload.</summary>
    private bool ReloadWouldBeTaken()
    {
        var status = _main.m_scrPlayer.m_StatusInfo;
        return !_tapDown && !status.IsExcWeaponFire && !status.IsExcReload && status.ReloadEnable && _main.m_OperationInfo.ReloadButton_Enable;
    }

    private bool GunChangeWouldBeTaken()
        => _gunSlot < _gunButtons.Length && scrMain.CanChangeGun(_main.m_scrPlayer.m_StatusInfo) && _main.m_scrManageWeaponCtl.SceneObject.ActiveInHierarchy;

    private void TapReload(InputState input)
    {
        var at = _main.m_ReloadButton.Transform.Position;
        _tapAt = _controls.Aim.WorldToScreen(new Vector2(at.X, at.Y));
        _tapDown = true;
        input.AddVirtualTouch(new Touch(ReloadFinger, _tapAt, TouchPhase.Began));
    }

    private void PressGun(VirtualControls controls)
    {
        _replayFrame = Now;
        _replaySlot = _gunSlot;
        _replaySeen = false;
        _otherPressFirst = false;
        controls.Press(_gunButtons[_gunSlot]);
    }

    private int Now => _main.Scene.Time.FrameCount;

    private static int LongestReloadEnd()
    {
        int longest = 0;
        foreach (int end in PlayerClips.ReloadEnd) longest = Math.Max(longest, end);
        return longest;
    }
}
