using System.Numerics;

namespace Ravelhold.Platform.Rendering;

/// <summary>A polyline of <see cref="PositionCount"/> points, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : WorldRenderer
{
    private Vector3[] _points = new Vector3[2];
    private int _count;

    /// <summary>Points are world positions; when false they are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width at the first point, in world units.</summary>
    public float StartWidth { get; set; } = 0.05f;
    /// <summary>Width at the last point, in world units.</summary>
    public float EndWidth { get; set; } = 0.05f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <inheritdoc/>
    public override RendererKind Kind => RendererKind.Line;

    /// <summary>A line needs at least two points to be drawn.</summary>
    protected override bool HasContent => _count >= 2;

    /// <summary>Growing keeps the existing points and adds points at the origin; shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>
    /// Sets point <paramref name="index"/> (0 to <see cref="PositionCount"/> − 1), in the space
    /// <see cref="UseWorldSpace"/> says.
    /// </summary>
    public void SetPosition(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {_count} points");
        _points[index] = point;
    }

    /// <summary>Point <paramref name="index"/> as it was set, in the space <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"the line has {_count} points");
        return _points[index];
    }

    /// <summary>Replaces all points (and the count) at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    /// <summary>Point <paramref name="index"/> in world space, whatever <see cref="UseWorldSpace"/> says.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Colour at <paramref name="t"/> in [0, 1] along the line.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, Math.Clamp(t, 0f, 1f));

    /// <summary>Width in world units at <paramref name="t"/> in [0, 1] along the line.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);
}
