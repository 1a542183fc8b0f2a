using System.Numerics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Animation;

/// <summary>What a track drives on its target. The first eleven are smooth floats; the rest are stepped.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position x, in world units.</summary>
    PositionX,
    /// <summary>Local position y, in world units (up is +y).</summary>
    PositionY,
    /// <summary>Local position z, in world units.</summary>
    PositionZ,
    /// <summary>Local rotation about z, in degrees; keys are not wrapped, so 0 → 350 turns almost a full circle.</summary>
    RotationZ,
    /// <summary>Local scale x (negative mirrors).</summary>
    ScaleX,
    /// <summary>Local scale y.</summary>
    ScaleY,
    /// <summary>Local scale z.</summary>
    ScaleZ,
    /// <summary>Red of the target graphic's colour, 0 to 1.</summary>
    ColorR,
    /// <summary>Green of the target graphic's colour, 0 to 1.</summary>
    ColorG,
    /// <summary>Blue of the target graphic's colour, 0 to 1.</summary>
    ColorB,
    /// <summary>Alpha of the target graphic's colour, 0 (clear) to 1 (opaque).</summary>
    ColorA,
    /// <summary>The picture of the target's graphic (stepped).</summary>
    Sprite,
    /// <summary>The target object's own active flag (stepped).</summary>
    Active,
    /// <summary>Whether the target's graphic is drawn (stepped).</summary>
    RendererEnabled,
}

/// <summary>One keyframed curve of a clip: a target path below the animated object, a property and its keys.</summary>
public sealed class AnimationTrack : ISharedAsset
{
    internal const int FloatChannelCount = (int)AnimatedProperty.ColorA + 1;

    internal AnimationTrack(string path, AnimatedProperty property, float[] times, float[]? values, Sprite?[]? sprites)
    {
        Path = path;
        Property = property;
        Times = times;
        Values = values;
        Sprites = sprites;
    }

    /// <summary>Names from the animated object down to the target, separated by '/'; "" is the object itself.</summary>
    public string Path { get; }
    /// <summary>What the keys drive on the target.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>Key times in seconds, ascending.</summary>
    public float[] Times { get; }

    /// <summary>Key values of float and bool tracks (bools as 0 or 1); null for sprite tracks.</summary>
    public float[]? Values { get; }

    /// <summary>Key pictures of sprite tracks; null otherwise.</summary>
    public Sprite?[]? Sprites { get; }

    internal bool IsFloat => (int)Property < FloatChannelCount;

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    internal float EvaluateFloat(float time)
    {
        var times = Times;
        var values = Values!;
        int last = times.Length - 1;
        if (time <= times[0]) return values[0];
        if (time >= times[last]) return values[last];
        int i = UpperKey(time);
        float t0 = times[i - 1], t1 = times[i];
        float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        return values[i - 1] + (values[i] - values[i - 1]) * u;
    }

    /// <summary>Index of the key in force at <paramref name="time"/>: the last one at or before it (the first before any).</summary>
    internal int SteppedKey(float time)
    {
        // The same tolerance as events, so a key on a marked frame shows on that frame.
        int i = UpperKey(time + AnimationClip.TimeTolerance) - 1;
        return i < 0 ? 0 : i;
    }

    /// <summary>The first key index whose time is greater than <paramref name="time"/>.</summary>
    private int UpperKey(float time)
    {
        var times = Times;
        int lo = 0, hi = times.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}

/// <summary>A marked time of a clip at which a method of the animated object's components is called with a value.</summary>
public readonly record struct AnimationEvent(float Time, string MethodName, int Value);

/// <summary>
/// A piece of animation: a length, keyframed tracks and events. Built in code with the chaining helpers, e.g.
/// <c>new AnimationClip("Fire", 0.25f).RotationZ("Body/Arm_R", [0, 0.1f], [0, 12]).AddEvent(0.25f, "AnimeEvent_GunFire_B", 1)</c>.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    /// <summary>
    /// Times closer than this count as equal. Frame times add up with float rounding; without a tolerance a mark
    /// at frame 15 could land in frame 16.
    /// </summary>
    internal const float TimeTolerance = 1e-4f;

    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    /// <summary>
    /// An empty clip of <paramref name="length"/> seconds (finite, 0 or more); add tracks and events with the chaining
    /// helpers.
    /// </summary>
    /// <param name="name">For messages and logs; states name clips, not the other way round.</param>
    /// <param name="length">Seconds.</param>
    /// <param name="loop">Whether states that play it wrap at its end unless they say otherwise.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length >= 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a finite length ≥ 0");
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The clip's name, for messages and logs.</summary>
    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Whether a state playing this clip wraps at its end, unless the state says otherwise.</summary>
    public bool Loop { get; }

    /// <summary>In the order they were added; a later track on the same target and property wins.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Seconds of <paramref name="frame"/> at <paramref name="framesPerSecond"/>, for marks given as frame numbers.</summary>
    public static float FrameTime(int frame, float framesPerSecond = 60f) => frame / framesPerSecond;

    // ---- events ----

    /// <summary>
    /// Marks <paramref name="time"/> (seconds, 0 to the length): when playback crosses it,
    /// <paramref name="methodName"/> is called with <paramref name="value"/> on every component of the animated object
    /// that has such a method (taking one <see cref="int"/>, or none).
    /// </summary>
    /// <returns>This clip, for chaining.</returns>
    public AnimationClip AddEvent(float time, string methodName, int value = 0)
    {
        if (!(time >= 0) || time > Length + TimeTolerance)
            throw new ArgumentOutOfRangeException(nameof(time), $"event '{methodName}' at {time}s lies outside clip '{Name}' (0 to {Length}s)");
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new AnimationEvent(MathF.Min(time, Length), methodName, value));
        return this;
    }

    // ---- tracks ----

    /// <summary>A float track (the bool properties take 0 or 1).</summary>
    public AnimationClip Curve(string path, AnimatedProperty property, float[] times, float[] values)
    {
        if (property == AnimatedProperty.Sprite) throw new ArgumentException("sprite tracks take sprites; use Sprite(...)", nameof(property));
        CheckKeys(path, times, values.Length);
        _tracks.Add(new AnimationTrack(path, property, (float[])times.Clone(), (float[])values.Clone(), null));
        return this;
    }

    /// <summary>Local position x of the target at <paramref name="path"/>, in world units.</summary>
    public AnimationClip PositionX(string path, float[] times, float[] values) => Curve(path, AnimatedProperty.PositionX, times, values);
    /// <summary>Local position y of the target at <paramref name="path"/>, in world units.</summary>
    public AnimationClip PositionY(string path, float[] times, float[] values) => Curve(path, AnimatedProperty.PositionY, times, values);
    /// <summary>Local position z of the target at <paramref name="path"/>, in world units.</summary>
    public AnimationClip PositionZ(string path, float[] times, float[] values) => Curve(path, AnimatedProperty.PositionZ, times, values);

    /// <summary>Local x and y; z is left alone.</summary>
    public AnimationClip Position(string path, float[] times, Vector2[] values)
    {
        CheckKeys(path, times, values.Length);
        return PositionX(path, times, Pick(values, static v => v.X)).PositionY(path, times, Pick(values, static v => v.Y));
    }

    /// <summary>Local x, y and z.</summary>
    public AnimationClip Position(string path, float[] times, Vector3[] values)
    {
        CheckKeys(path, times, values.Length);
        return PositionX(path, times, Pick(values, static v => v.X))
            .PositionY(path, times, Pick(values, static v => v.Y))
            .PositionZ(path, times, Pick(values, static v => v.Z));
    }

    /// <summary>Local rotation about z in degrees.</summary>
    public AnimationClip RotationZ(string path, float[] times, float[] degrees) => Curve(path, AnimatedProperty.RotationZ, times, degrees);

    /// <summary>Local scale x and y; z is left alone.</summary>
    public AnimationClip Scale(string path, float[] times, Vector2[] values)
    {
        CheckKeys(path, times, values.Length);
        return Curve(path, AnimatedProperty.ScaleX, times, Pick(values, static v => v.X))
            .Curve(path, AnimatedProperty.ScaleY, times, Pick(values, static v => v.Y));
    }

    /// <summary>Local scale x, y and z.</summary>
    public AnimationClip Scale(string path, float[] times, Vector3[] values)
    {
        CheckKeys(path, times, values.Length);
        return Curve(path, AnimatedProperty.ScaleX, times, Pick(values, static v => v.X))
            .Curve(path, AnimatedProperty.ScaleY, times, Pick(values, static v => v.Y))
            .Curve(path, AnimatedProperty.ScaleZ, times, Pick(values, static v => v.Z));
    }

    /// <summary>All four channels of the target graphic's colour.</summary>
    public AnimationClip Color(string path, float[] times, Color[] values)
    {
        CheckKeys(path, times, values.Length);
        return Curve(path, AnimatedProperty.ColorR, times, Pick(values, static c => c.R))
            .Curve(path, AnimatedProperty.ColorG, times, Pick(values, static c => c.G))
            .Curve(path, AnimatedProperty.ColorB, times, Pick(values, static c => c.B))
            .Curve(path, AnimatedProperty.ColorA, times, Pick(values, static c => c.A));
    }

    /// <summary>Only the alpha of the target graphic's colour; its red, green and blue stay.</summary>
    public AnimationClip Alpha(string path, float[] times, float[] values) => Curve(path, AnimatedProperty.ColorA, times, values);

    /// <summary>The target graphic's picture, stepped.</summary>
    public AnimationClip Sprite(string path, float[] times, Sprite?[] sprites)
    {
        CheckKeys(path, times, sprites.Length);
        _tracks.Add(new AnimationTrack(path, AnimatedProperty.Sprite, (float[])times.Clone(), null, (Sprite?[])sprites.Clone()));
        return this;
    }

    /// <summary>The target object's active flag, stepped.</summary>
    public AnimationClip Active(string path, float[] times, bool[] values)
    {
        CheckKeys(path, times, values.Length);
        return Curve(path, AnimatedProperty.Active, times, Pick(values, static b => b ? 1f : 0f));
    }

    /// <summary>Whether the target graphic is drawn, stepped.</summary>
    public AnimationClip RendererEnabled(string path, float[] times, bool[] values)
    {
        CheckKeys(path, times, values.Length);
        return Curve(path, AnimatedProperty.RendererEnabled, times, Pick(values, static b => b ? 1f : 0f));
    }

    private void CheckKeys(string path, float[] times, int valueCount)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(times);
        if (times.Length == 0) throw new ArgumentException($"track '{path}' of clip '{Name}' has no keys", nameof(times));
        if (times.Length != valueCount)
            throw new ArgumentException($"track '{path}' of clip '{Name}' has {times.Length} times but {valueCount} values", nameof(times));
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i])) throw new ArgumentException($"track '{path}' of clip '{Name}' has a key at {times[i]}", nameof(times));
            if (i > 0 && times[i] < times[i - 1])
                throw new ArgumentException($"track '{path}' of clip '{Name}' has key times out of order", nameof(times));
        }
    }

    private static float[] Pick<T>(T[] values, Func<T, float> channel)
    {
        var result = new float[values.Length];
        for (int i = 0; i < values.Length; i++) result[i] = channel(values[i]);
        return result;
    }

    /// <summary>The clip's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}
