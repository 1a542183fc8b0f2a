using System.Numerics;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Flow;

/// <summary>
/// Aims the gun at a point of the world the way a finger would: each frame it gives a virtual touch that holds the
/// operation icon and moves it one step toward the place that turns the aim line through the point. The touch rules
/// stay in charge (they clamp, take the icon or refuse it during a reload); this only decides where the finger is.
/// <para>
/// The icon's goal sits at the marker's distance from the pivot, in the direction that puts the aim line — which
/// starts at the aim ray's origin, off the pivot — through the point, held inside the wedge. Each step starts from
/// where the icon is now and stays well inside the icon's collider, so the touch never slips off it; after a reload
/// the icon has snapped back onto the marker and the next step takes it there again. When the icon has arrived,
/// the touch rests on the very same screen point, frame after frame, so a resting aim does not creep.
/// </para>
/// Steps make no garbage: a frame's step is arithmetic on the scene's transforms.
/// </summary>
internal sealed class AimDriver
{
    /// <summary>The aim finger's id: clear of the mouse (0), the keys' touches (100 up) and touch-screen fingers (1000 up).</summary>
    public const int FingerId = 200;

    /// <summary>A step is at most this share of the icon's radius: the touch lands well inside the icon every frame.</summary>
    public const float StepShare = 0.45f;

    /// <summary>Nearer than this (world units) to its goal, the icon is where it should be and the touch rests.</summary>
    public const float RestDistance = 1e-3f;

    private const float FallbackIconRadius = 0.5f;

    private readonly scrMain _main;
    private float _iconRadius = -1f;
    private Transform? _ray, _turnCentre;

    private bool _down;
    private Vector2 _screen;
    private bool _hasGoal, _goalIsDirection;
    private Vector2 _aimedAt, _goal;
    private float _aimedAngle;

    public AimDriver(scrMain main) => _main = main;

    /// <summary>Whether the aim finger is on the screen (it began and has not been let go).</summary>
    public bool IsHolding => _down;

    /// <summary>Where the last step was heading: the icon's goal in the world.</summary>
    public Vector2 Goal => _goal;

    /// <summary>The screen point where the aim finger was last put (pixels, origin bottom left).</summary>
    public Vector2 TouchPoint => _screen;

    /// <summary>The farthest one step moves the icon, in world units.</summary>
    public float MaxStep => StepShare * IconRadius;

    /// <summary>A screen point (pixels, origin bottom left) on the plane the touches act in, as the touch rules place it.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float z = _main.m_MainCameraFrame.Transform.InverseTransformPoint(_main.m_Slider_B.Transform.Position).Z;
        var world = _main.m_MainCamera.ScreenToWorld(new Vector3(screen.X, screen.Y, z));
        return new Vector2(world.X, world.Y);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var screen = _main.m_MainCamera.WorldToScreen(new Vector3(world, _main.m_OperationIcon.Transform.Position.Z));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// One frame's touch: the aim finger moved a step toward aiming at <paramref name="worldPoint"/>. It began in the
    /// first frame after a release, and rests (the same point, stationary) once the icon is at its goal.
    /// </summary>
    public Touch Step(Vector2 worldPoint)
    {
        if (!_hasGoal || _goalIsDirection || worldPoint != _aimedAt)
        {
            _goal = IconPlaceFor(worldPoint);
            _aimedAt = worldPoint;
            _hasGoal = true;
            _goalIsDirection = false;
        }
        return StepToGoal();
    }

    /// <summary>
    /// One frame's touch, as <see cref="Step(Vector2)"/>, toward aiming in the direction <paramref name="angle"/>
    /// (radians, counter-clockwise from +x in the world), held inside the wedge: a stick gives a direction, not a point.
    /// </summary>
    public Touch StepToward(float angle)
    {
        if (!_hasGoal || !_goalIsDirection || angle != _aimedAngle)
        {
            _goal = IconPlaceAt(angle);
            _aimedAngle = angle;
            _hasGoal = true;
            _goalIsDirection = true;
        }
        return StepToGoal();
    }

    private Touch StepToGoal()
    {
        var iconAt = _main.m_OperationIcon.Transform.Position;
        var icon = new Vector2(iconAt.X, iconAt.Y);
        float maxStep = MaxStep;
        var toGoal = _goal - icon;
        float gap = toGoal.Length();

        Vector2 screen;
        if (_down && gap <= RestDistance && Vector2.Distance(ScreenToWorld(_screen), icon) < maxStep) screen = _screen;
        else screen = WorldToScreen(gap <= maxStep ? _goal : icon + toGoal * (maxStep / gap));

        var phase = !_down ? TouchPhase.Began : screen == _screen ? TouchPhase.Stationary : TouchPhase.Moved;
        _down = true;
        _screen = screen;
        return new Touch(FingerId, screen, phase);
    }

    /// <summary>Lets go of the icon: the touch that ends the aim finger, when it is down.</summary>
    public bool Release(out Touch touch)
    {
        _hasGoal = false;
        if (!_down)
        {
            touch = default;
            return false;
        }
        _down = false;
        touch = new Touch(FingerId, _screen, TouchPhase.Ended);
        return true;
    }

    /// <summary>
    /// Where the icon must be held to aim the line through <paramref name="worldPoint"/>: at the marker's distance
    /// from the pivot, in the aim's direction, inside the wedge.
    /// </summary>
    public Vector2 IconPlaceFor(Vector2 worldPoint) => IconPlaceAt(AimAngleThrough(worldPoint));

    /// <summary>Where the icon must be held to aim in the direction <paramref name="aim"/> (radians), inside the wedge.</summary>
    public Vector2 IconPlaceAt(float aim)
    {
        var main = _main;
        var lookAt = main.m_LookAtFrame.Transform;
        var pivot = Flat(lookAt.Position);
        // The marker's distance from the pivot does not change as the look-at frame turns.
        float distance = Vector2.Distance(Flat(lookAt.TransformPoint(new Vector3(main.m_OperationInfo.m_SlierB_Distance, 0f, 0f))), pivot);

        var centre = Flat(main.m_LineLimitCenter.Transform.Position);
        float limitA = Angle(Flat(main.m_LineLimitA.Transform.Position) - centre);
        float limitB = Angle(Flat(main.m_LineLimitB.Transform.Position) - centre);
        // Measured from the wedge's middle, so a point behind the player turns to the nearer limit.
        float middle = limitA + Difference(limitA, limitB) * 0.5f;
        float toA = Difference(middle, limitA), toB = Difference(middle, limitB);
        float turn = Math.Clamp(Difference(middle, aim), MathF.Min(toA, toB), MathF.Max(toA, toB));
        float angle = middle + turn;
        return pivot + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>
    /// The aim's direction (radians) that puts the aim line through <paramref name="worldPoint"/>. The line starts at
    /// the aim ray's origin and turns with the rotation frame that carries it, about that frame's origin; the line's
    /// offset from that centre does not change as it turns, so the direction follows at once, with no guessing over
    /// frames.
    /// </summary>
    public float AimAngleThrough(Vector2 worldPoint)
    {
        var ray = _main.m_scrPlayer.m_GunRay.Transform;
        var origin = Flat(ray.Position);
        var direction = Flat(ray.Right);
        if (direction.LengthSquared() < 1e-12f) direction = Vector2.UnitX;
        else direction = Vector2.Normalize(direction);
        var centre = TurnCentreOf(ray) is { } frame ? Flat(frame.Position) : origin;

        float offset = Cross(direction, origin - centre);
        var toPoint = worldPoint - centre;
        float reach = toPoint.Length();
        float bearing = MathF.Atan2(toPoint.Y, toPoint.X);
        if (reach < 1e-6f) return Angle(direction);
        return bearing - MathF.Asin(Math.Clamp(offset / reach, -1f, 1f));
    }

    /// <summary>The player's rotation frame that the aim ray hangs under (the centre it turns about), if any.</summary>
    private Transform? TurnCentreOf(Transform ray)
    {
        if (ReferenceEquals(ray, _ray)) return _turnCentre;
        _ray = ray;
        _turnCentre = null;
        var main = _main;
        for (var t = ray.Parent; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o == main.m_PlayerRotationFrame_A || o == main.m_PlayerRotationFrame_B || o == main.m_PlayerRotationFrame_C || o == main.m_PlayerRotationFrame_D)
            {
                _turnCentre = t;
                break;
            }
        }
        return _turnCentre;
    }

    private float IconRadius
    {
        get
        {
            if (_iconRadius < 0f)
            {
                var icon = _main.m_OperationIcon;
                var circle = icon.GetComponent<CircleCollider2D>();
                _iconRadius = circle != null ? circle.Radius * MathF.Abs(icon.Transform.LossyScale.X) : FallbackIconRadius;
            }
            return _iconRadius;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The turn from angle <paramref name="from"/> to <paramref name="to"/> the short way, −π to π.</summary>
    private static float Difference(float from, float to)
    {
        float d = (to - from) % (2f * MathF.PI);
        if (d > MathF.PI) d -= 2f * MathF.PI;
        else if (d <= -MathF.PI) d += 2f * MathF.PI;
        return d;
    }
}
