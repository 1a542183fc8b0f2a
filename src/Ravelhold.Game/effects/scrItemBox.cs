using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Effects;

/// <summary>
/// The item box: dropped from its drop point with a gun's spare magazines, it falls through the stage with a small
/// sideways push now and then; a shot from the player breaks it (once, however many bullets arrive together) and
/// leaves what it carried for the frame loop; below the loss line it is lost. At rest it waits frozen on the drop
/// point, out of the simulation.
/// </summary>
internal sealed class scrItemBox : Component
{
    /// <summary>Frames between two sideways pushes; the first comes on the frame after this many.</summary>
    public const int PushIntervalFrames = 100;

    /// <summary>How hard a push is: its direction is −1, 0 or 1, times a strength drawn from this range.</summary>
    public const float PushMin = 0.1f, PushMax = 0.3f;

    /// <summary>What each bullet that hits the box starts, in frames.</summary>
    public const int SparkFrames = scrManage_Spark.DefaultIntervalCount;
    public const int DebrisFrames = scrManage_Destruction.DefaultIntervalCount;

    /// <summary>scene: the stage-point object; its item-box group holds the drop point and the loss line.</summary>
    public SceneObject m_Manage_StagePoint = null!;

    /// <summary>The box was broken by a shot; the frame loop hands out the item and clears it.</summary>
    public bool m_DestroyedFlag;

    /// <summary>The gun slot whose magazines the box carries.</summary>
    public int m_ItemType;

    /// <summary>The magazine option the frame loop's award applies.</summary>
    public int m_Option;

    /// <summary>The box is dropping.</summary>
    public bool m_ExecFlag;

    /// <summary>A shot reached the box since its last frame hook.</summary>
    public bool m_HitFlag;

    /// <summary>Frames since the last sideways push.</summary>
    public int m_ExecIntervalCount;

    [CloneSkip] private RigidBody2D? _body;

    /// <summary>Where the box was when its last break was taken (it rests on the drop point since).</summary>
    internal Vector3 BrokenAt { get; private set; }

    private RigidBody2D Body => _body ??= GetComponent<RigidBody2D>()!;

    private Transform ItemBoxPoint(int r_Marker)
        => m_Manage_StagePoint.GetChild(StagePointChildren.ItemBox).GetChild(r_Marker).Transform;

    /// <summary>The drop point: where a drop starts and where the box rests.</summary>
    internal Vector3 DropPoint => ItemBoxPoint(StagePointChildren.DropPoint).Position;

    /// <summary>The height under which a falling box is lost.</summary>
    internal float LossLineY => ItemBoxPoint(StagePointChildren.LossLine).Position.Y;

    protected override void OnStart()
    {
        m_ExecIntervalCount = 0;
        m_ExecFlag = false;
        m_HitFlag = false;
    }

    /// <summary>Drops the box carrying gun slot <paramref name="r_ItemType"/>'s magazines; ignored while a box is dropping.</summary>
    public void StartJob(int r_ItemType, int r_Option)
    {
        if (m_ExecFlag) return;
        m_DestroyedFlag = false;
        m_ExecFlag = true;
        m_HitFlag = false;
        Transform.Position = DropPoint;
        var body = Body;
        body.Constraints = BodyConstraints2D.None;
        body.Simulated = true;
        m_ExecIntervalCount = 0;
        m_ItemType = r_ItemType;
        m_Option = r_Option;
    }

    /// <summary>Stops the box and puts it back, frozen, on the drop point.</summary>
    public void EndJob()
    {
        m_ExecFlag = false;
        m_HitFlag = false;
        var body = Body;
        body.Constraints = BodyConstraints2D.FreezeAll;
        body.Simulated = false;
        Transform.Position = DropPoint;
    }

    protected override void OnFrame()
    {
        if (!m_ExecFlag) return;

        if (m_HitFlag)
        {
            BrokenAt = Transform.Position;
            m_DestroyedFlag = true;
            EndJob();
        }

        m_ExecIntervalCount++;
        if (m_ExecIntervalCount > PushIntervalFrames)
        {
            m_ExecIntervalCount = 0;
            var random = Scene.Random;
            int d = random.Range(-1, 2);
            float r = random.Range(PushMin, PushMax);
            Body.AddForce(new Vector2(r * d, 0f), ForceMode2D.Impulse);
        }

        if (Transform.Position.Y < LossLineY) EndJob();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // Only a box the player can see takes shots: one still above the view, or under it, does not.
        var point = SceneObject.GetChild(ItemBoxChildren.OnScreenPoint).Transform.Position;
        var lb = scrMain.m_ScreenLeftBottom;
        var rt = scrMain.m_ScreenRightTop;
        if (point.X < lb.X || point.X > rt.X || point.Y < lb.Y || point.Y > rt.Y) return;
        if (!ObjectNames.IsPlayerBullet(other.SceneObject.Name)) return;

        m_HitFlag = true;
        var at = Transform.Position;
        scrManage_Spark.StartSpark_D(at, SparkFrames);
        scrManage_Destruction.StartDestruction_E(at, DebrisFrames);
        scrMain.PlaySound(scrMain.m_asItemBoxBreak_A, scrMain.m_aucItemBoxBreak_A);
    }
}

/// <summary>The item box's children the game reads by index.</summary>
internal static class ItemBoxChildren
{
    /// <summary>The point that must be on screen for a shot at the box to count.</summary>
    public const int OnScreenPoint = 0;
}
