using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game;

/// <summary>The solid surface cartridges land on: a landing sound at most every 5 frames.</summary>
public sealed class scrWallCollider : Component
{
    /// <summary>Sound throttle: counts frames up to 5 and rests there.</summary>
    public int m_CartridgeDownCount = 0;

    protected override void OnFrame() { }

    protected override void OnCollisionBegin(Collision collision) { }
}
