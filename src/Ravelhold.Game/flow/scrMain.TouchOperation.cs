using System.Numerics;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Flow;

// The touch operation: each frame of play, touches take the aim icon, the fire and the reload button; the aim is
// held inside the wedge between the two limit lines and turns the look-at frame and the player's rotation frames.
internal partial class scrMain
{
    /// <summary>The aim clamp measures from this far behind the pivot, along the reference frame's x axis.</summary>
    private const float AimClampBack = 3f;

    private const float Rad2Deg = 57.29578f;

    /// <summary>An aim turn smaller than this is rounding at rest, not a move of the aim.</summary>
    private const float NoTurnDegrees = 1e-3f;

    // Reused every frame: the colliders under one touch.
    private readonly List<Collider> _touchHits = new(8);

    /// <summary>One run per frame of play (frame loop, after the magazine text).</summary>
    private void TouchOperation()
    {
        var op = m_OperationInfo;
        op.OperationIconSelectedFlag = false;
        op.FireButton_SelectedFlag = false;
        op.ReloadButton_SelectedFlag = false;
        op.FireButton_Pushed = false;
        op.ReloadButton_Pushed = false;

        var status = m_scrPlayer.m_StatusInfo;
        var input = Scene.Input;
        // Every touch acts: one finger may hold the icon while another holds the fire button. Nothing remembers
        // where a touch began, so a finger that slides onto a control takes it.
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (!touch.IsDown) continue;
            float z = m_MainCameraFrame.Transform.InverseTransformPoint(m_Slider_B.Transform.Position).Z;
            var world = m_MainCamera.ScreenToWorld(new Vector3(touch.Position.X, touch.Position.Y, z));
            var point = new Vector2(world.X, world.Y);

            Scene.Physics.OverlapPoint(point, _touchHits);
            for (int k = 0; k < _touchHits.Count; k++)
            {
                string name = _touchHits[k].SceneObject.Name;
                if (name == ObjectNames.OperationIcon)
                {
                    if (status.IsExcReload) continue;
                    op.OperationIconSelectedFlag = true;
                    var icon = m_OperationIcon.Transform;
                    icon.Position = new Vector3(point.X, point.Y, icon.Position.Z);
                }
                else if (name == ObjectNames.FireButton)
                {
                    if (op.FireButton_Enable && !status.IsExcReload) op.FireButton_Pushed = true;
                }
                else if (name == ObjectNames.ReloadButton)
                {
                    // "Pushed" is a touch on the button, whether or not it may ask now: were it also held back by
                    // Enable, a held button would read as let go every other frame and reload again and again,
                    // using up every spare magazine, where one press is meant to ask for one reload.
                    if (!status.IsExcWeaponFire) op.ReloadButton_Pushed = true;
                }
            }
        }

        // Held fire asks for a shot every frame; the player's fire phase decides how often one really starts.
        if (!op.FireButton_Pushed) op.FireButton_Enable = true;
        else if (op.FireButton_Enable) op.FireButton_SelectedFlag = true;

        // One press asks for one reload; the button must be let go before it asks again.
        if (!op.ReloadButton_Pushed) op.ReloadButton_Enable = true;
        else if (op.ReloadButton_Enable)
        {
            op.ReloadButton_SelectedFlag = true;
            op.ReloadButton_Enable = false;
        }

        if (op.OperationIconSelectedFlag) Aim();
        else m_OperationIcon.Transform.Position = m_Slider_B.Transform.Position;

        // A reload asked for in this frame wins over the held fire. Started in the same frame, the reload's
        // animation would replace the shot's before the shot's end mark, and the gun would stay "firing" for good:
        // no more shots, reloads or gun changes until a hit.
        bool reloadNow = op.ReloadButton_SelectedFlag && status.ReloadEnable;
        if (op.FireButton_SelectedFlag && status.WeaponFireEnable && !reloadNow)
        {
            op.FireButton_SelectedFlag = false;
            // The gun in hand's own entry, GunFire_A_Start to GunFire_E_Start.
            int slot = GunSlots.SlotOf(m_scrPlayer.m_PlayerInfo.UseWeaponType);
            if (slot != GunSlots.NoSlot) m_scrPlayer.GunFireStart(slot);
        }

        // A request the player cannot take now (a hit, a shot) is lost.
        if (op.ReloadButton_SelectedFlag && status.ReloadEnable)
        {
            op.ReloadButton_SelectedFlag = false;
            m_scrPlayer.RotationFrameReset();
            var lookAt = m_LookAtFrame.Transform;
            lookAt.Rotate(0f, 0f, -lookAt.LocalEulerAngles.Z);
            int slot = GunSlots.SlotOf(m_scrPlayer.m_PlayerInfo.UseWeaponType);
            if (slot != GunSlots.NoSlot) m_scrPlayer.GunReloadStart(slot);
        }
    }

    /// <summary>
    /// The icon is held: the aim point is the icon, or, if the line to it from behind the pivot crosses a limit
    /// line, that crossing. The marker keeps its distance from the pivot and goes to the aim point's direction; the
    /// look-at frame and the player's rotation frames turn by the marker's angle. The turns are relative and add
    /// up frame to frame.
    /// </summary>
    private void Aim()
    {
        var refFrame = m_RefFrame.Transform;
        var lookAt = m_LookAtFrame.Transform;
        float refZ = refFrame.Position.Z;

        var c3 = refFrame.InverseTransformPoint(m_LineLimitCenter.Transform.Position);
        var c = new Vector2(c3.X, c3.Y);
        var s = new Vector2(c.X - AimClampBack, c.Y);
        var i3 = refFrame.InverseTransformPoint(m_OperationIcon.Transform.Position);
        var icon = new Vector2(i3.X, i3.Y);
        var a3 = refFrame.InverseTransformPoint(m_LineLimitA.Transform.Position);
        var b3 = refFrame.InverseTransformPoint(m_LineLimitB.Transform.Position);

        // A finger may hold the icon beyond the ends of the limit lines, where the line to it would pass outside
        // them: the limits are lines from the pivot, so they reach as far out as the icon. (A crossing lies between
        // the point behind the pivot and the icon, so it is never farther from the pivot than the farther of them.)
        float reach = MathF.Max(AimClampBack, Vector2.Distance(icon, c)) + 1f;
        var limitA = LimitLineEnd(c, new Vector2(a3.X, a3.Y), reach);
        var limitB = LimitLineEnd(c, new Vector2(b3.X, b3.Y), reach);

        var aim = i3;
        if (LineSegmentsIntersection(s, icon, c, limitA, out var crossing)) aim = new Vector3(crossing, refZ);
        // When both limit lines are crossed, the second one wins.
        if (LineSegmentsIntersection(s, icon, c, limitB, out crossing)) aim = new Vector3(crossing, refZ);

        // The marker goes to its own distance from the pivot in the aim point's direction, so the turn below is the
        // aim point's angle, however far out it is. (Kept at its distance along the look-at frame's axis and moved
        // across by the aim point's offset, it would turn by atan(offset ÷ distance), which overshoots the aim point
        // once that is farther out than twice the marker's distance: the aim would swing past it every frame.)
        var local = lookAt.InverseTransformPoint(refFrame.TransformPoint(aim));
        var toAim = new Vector2(local.X, local.Y);
        float distance = MathF.Abs(m_OperationInfo.m_SlierB_Distance);
        // An aim point on the pivot has no direction: the marker stays on the axis, and nothing turns.
        var across = toAim.LengthSquared() > 1e-10f ? toAim * (distance / toAim.Length()) : new Vector2(-distance, 0f);
        var marker = lookAt.TransformPoint(new Vector3(across, local.Z));
        m_Slider_B.Transform.Position = new Vector3(marker.X, marker.Y, refZ);

        var q = lookAt.InverseTransformPoint(m_Slider_B.Transform.Position);
        float theta = GetAngle(Vector2.Zero, new Vector2(q.X, q.Y));
        // Held still, the marker already lies on the negative x axis up to rounding, and what is left is a turn of
        // a hundred-thousandth of a degree. The look-at frame's rotation is too coarse to take such a turn, the
        // rotation frames' is not, so turning both by it would make the frames creep away from the look-at frame
        // frame after frame (a degree every twenty minutes of a held aim). Such a turn is no turn.
        float wrapped = EulerMath.Wrap(theta + 180f);
        if (wrapped < NoTurnDegrees || wrapped > 360f - NoTurnDegrees) return;
        // Afterwards the marker lies on the look-at frame's negative x axis.
        lookAt.Rotate(0f, 0f, theta + 180f);
        float turn = 180f - theta;
        m_PlayerRotationFrame_A.Transform.Rotate(0f, 0f, turn);
        m_PlayerRotationFrame_B.Transform.Rotate(0f, 0f, turn);
        m_PlayerRotationFrame_C.Transform.Rotate(0f, 0f, turn);
        m_PlayerRotationFrame_D.Transform.Rotate(0f, 0f, turn);
    }

    /// <summary>The end of the limit line from <paramref name="r_Center"/> through <paramref name="r_End"/>, moved out to at least <paramref name="r_Reach"/> from the pivot.</summary>
    private static Vector2 LimitLineEnd(Vector2 r_Center, Vector2 r_End, float r_Reach)
    {
        var along = r_End - r_Center;
        float length = along.Length();
        return length >= r_Reach || length == 0f ? r_End : r_Center + along * (r_Reach / length);
    }

    /// <summary>Where the segments p1–p2 and p3–p4 cross; end points count as crossing, parallel segments never do.</summary>
    public static bool LineSegmentsIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, out Vector2 intersection)
    {
        intersection = Vector2.Zero;
        var b = p2 - p1;
        var d = p4 - p3;
        var c = p3 - p1;
        float den = b.X * d.Y - b.Y * d.X;
        if (den == 0f) return false;
        float u = (c.X * b.Y - c.Y * b.X) / den;
        if (u > 1f || u < 0f) return false;
        float t = (c.X * d.Y - c.Y * d.X) / den;
        if (t < 0f || t > 1f) return false;
        intersection = p1 + t * b;
        return true;
    }

    /// <summary>The direction from p1 to p2 in degrees, −180 to 180, counter-clockwise from +x; 0 for equal points.</summary>
    internal static float GetAngle(Vector2 p1, Vector2 p2)
    {
        if (Vector2.DistanceSquared(p1, p2) < 1e-10f) return 0f;
        return MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * Rad2Deg;
    }
}
