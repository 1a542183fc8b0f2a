using System.Numerics;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// One spark burst: up to three particle systems played at the point asked for. <see cref="m_SparkType"/> says where
/// they are: 0 or 1, one system on the object itself; 2, one on each of children 0 and 1; anything else, none.
/// </summary>
internal sealed class scrSpark : Component
{
    /// <summary>Type 2's children: the systems played as <see cref="m_psA"/> and <see cref="m_psB"/>.</summary>
    public const int ChildA = 0, ChildB = 1;

    /// <summary>scene: how the particle systems are found.</summary>
    public int m_SparkType;

    /// <summary>Idle and free to be taken.</summary>
    public bool m_InitFlag;

    /// <summary>The burst is running.</summary>
    public bool m_ExecFlag;

    /// <summary>Frames since the burst started.</summary>
    public int m_ExecCount;

    /// <summary>Frames the burst runs.</summary>
    public int m_ExecCountMax;

    public ParticleSystem? m_ps;
    public ParticleSystem? m_psA;
    public ParticleSystem? m_psB;

    protected override void OnStart()
    {
        m_ps = null;
        m_psA = null;
        m_psB = null;
        if (m_SparkType == 0 || m_SparkType == 1)
        {
            m_ps = GetComponent<ParticleSystem>();
        }
        else if (m_SparkType == 2)
        {
            var t = Transform;
            if (t.ChildCount > ChildA) m_psA = t.GetChild(ChildA).SceneObject.GetComponent<ParticleSystem>();
            if (t.ChildCount > ChildB) m_psB = t.GetChild(ChildB).SceneObject.GetComponent<ParticleSystem>();
        }
        m_InitFlag = true;
    }

    /// <summary>Starts a burst at <paramref name="r_Pos"/> that runs <paramref name="r_ExecCountMax"/> frames; only the pool starts it.</summary>
    public void StartJob(Vector3 r_Pos, int r_ExecCountMax)
    {
        EffectRun.Begin(ref m_InitFlag, ref m_ExecFlag, ref m_ExecCount, ref m_ExecCountMax, r_ExecCountMax);
        Transform.Position = r_Pos;
        m_ps?.Play();
        m_psA?.Play();
        m_psB?.Play();
    }

    protected override void OnFrame()
    {
        if (EffectRun.Over(m_ExecFlag, ref m_ExecCount, m_ExecCountMax)) EndJob();
    }

    private void EndJob()
    {
        EffectRun.End(ref m_InitFlag, ref m_ExecFlag);
        // The emitters stop; sparks already in the air burn out where they were born.
        m_ps?.Stop();
        m_psA?.Stop();
        m_psB?.Stop();
        Transform.Position = SceneLayout.ParkingPoint;
    }
}
