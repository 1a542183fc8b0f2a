using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Player;

/// <summary>
/// The wall bullets pass through at the right edge: sparks at every bullet, a hit sound at most once every 5
/// frames. It does not stop the bullet.
/// </summary>
internal sealed class scrWallBulletCollider : Component
{
    private const int SoundGapFrames = 5;
    private const int SparkFrames = 30;

    /// <summary>Sound throttle: counts frames up to 5 and rests there.</summary>
    public int m_CartridgeDownCount = 0;

    protected override void OnFrame()
    {
        if (m_CartridgeDownCount < SoundGapFrames) m_CartridgeDownCount += 1;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        string name = other.SceneObject.Name;
        if (name.Length < ObjectNames.Bullet.Length || !ObjectNames.Begins(name, ObjectNames.Bullet)) return;

        var here = Transform.Position;
        var at = other.ClosestPoint(new Vector2(here.X, here.Y));
        scrManage_Spark.StartSpark_E(new Vector3(at.X, at.Y, 0f), SparkFrames);

        if (m_CartridgeDownCount != SoundGapFrames) return;
        m_CartridgeDownCount = 0;
        if (Scene.Random.Range(0, 2) == 0) scrMain.PlaySound(scrMain.m_asHit_1, scrMain.m_aucHit_1);
        else scrMain.PlaySound(scrMain.m_asHit_2, scrMain.m_aucHit_2);
    }
}
