using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Player;

/// <summary>The solid surface cartridges land on: a landing sound at most once every 5 frames.</summary>
internal sealed class scrWallCollider : Component
{
    private const int SoundGapFrames = 5;

    /// <summary>Sound throttle: counts frames up to 5 and rests there.</summary>
    public int m_CartridgeDownCount = 0;

    protected override void OnFrame()
    {
        if (m_CartridgeDownCount < SoundGapFrames) m_CartridgeDownCount += 1;
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        string name = collision.Collider.SceneObject.Name;
        if (name.Length < ObjectNames.Cartridge.Length || !ObjectNames.Begins(name, ObjectNames.Cartridge)) return;
        if (m_CartridgeDownCount != SoundGapFrames) return;
        m_CartridgeDownCount = 0;
        scrMain.PlaySound(scrMain.m_asCartridgeDown, scrMain.m_aucCartridgeDown);
    }
}
