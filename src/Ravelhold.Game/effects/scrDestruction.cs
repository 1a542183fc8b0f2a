using System.Numerics;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// One debris burst: children 0 to 4 are loose pieces with rigid bodies. Idle, the pieces are frozen and out of the
/// simulation; a run throws each one up and sideways with a spin, and the end of the run gathers them back onto
/// the object's own point, so the next run starts them all from where it is asked for.
/// </summary>
internal sealed class scrDestruction : Component
{
    public const int PieceCount = 5;

    /// <summary>Idle and free to be taken.</summary>
    public bool m_InitFlag;

    /// <summary>The burst is running.</summary>
    public bool m_ExecFlag;

    /// <summary>Frames since the burst started.</summary>
    public int m_ExecCount;

    /// <summary>Frames the burst runs.</summary>
    public int m_ExecCountMax;

    /// <summary>The bodies of children 0 to 4, in child order.</summary>
    public RigidBody2D[] m_arrRigidBody = new RigidBody2D[PieceCount];

    protected override void OnStart()
    {
        for (int i = 0; i < PieceCount; i++)
        {
            var body = SceneObject.GetChild(i).GetComponent<RigidBody2D>()!;
            m_arrRigidBody[i] = body;
            body.Constraints = BodyConstraints2D.FreezeAll;
            body.Simulated = false;
        }
        m_InitFlag = true;
    }

    /// <summary>Starts a burst at <paramref name="r_Pos"/> that runs <paramref name="r_ExecCountMax"/> frames; only the pool starts it.</summary>
    public void StartJob(Vector3 r_Pos, int r_ExecCountMax)
    {
        EffectRun.Begin(ref m_InitFlag, ref m_ExecFlag, ref m_ExecCount, ref m_ExecCountMax, r_ExecCountMax);
        // Moved first: the frozen pieces ride along to the new point before they are let go.
        Transform.Position = r_Pos;

        var random = Scene.Random;
        for (int i = 0; i < PieceCount; i++)
        {
            var body = m_arrRigidBody[i];
            body.Simulated = true;
            body.Constraints = BodyConstraints2D.None;
            float a = random.Range(-1f, 1f);
            float b = random.Range(1f, 2f);
            body.AddForce(new Vector2(2f * a, 2f * b), ForceMode2D.Impulse);
            float t = random.Range(-3f, 3f);
            body.AddTorque(t, ForceMode2D.Impulse);
        }
    }

    protected override void OnFrame()
    {
        if (EffectRun.Over(m_ExecFlag, ref m_ExecCount, m_ExecCountMax)) EndJob();
    }

    private void EndJob()
    {
        EffectRun.End(ref m_InitFlag, ref m_ExecFlag);
        Transform.Position = SceneLayout.ParkingPoint;
        var home = Transform.Position;
        for (int i = 0; i < PieceCount; i++)
        {
            var body = m_arrRigidBody[i];
            body.Constraints = BodyConstraints2D.FreezeAll;
            // Only the place is gathered; each piece keeps the angle it landed at.
            body.Transform.Position = home;
            body.Simulated = false;
        }
    }
}
