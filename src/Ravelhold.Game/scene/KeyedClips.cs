using Ravelhold.Platform.Animation;

namespace Ravelhold.Game.Scene;

/// <summary>How a segment of a clip moves into its key.</summary>
internal enum Ease { Linear, Smooth, Out, In, Hold }

/// <summary>The shapes of <see cref="Ease"/>, shared by every puppet's pose sampler.</summary>
internal static class Easing
{
    /// <summary>The eased fraction for a linear fraction <paramref name="t"/> in [0, 1].</summary>
    public static float Shape(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.Out => 1f - (1f - t) * (1f - t),
        Ease.In => t * t,
        Ease.Hold => t >= 1f ? 1f : 0f,
        _ => t * t * (3f - 2f * t),
    };
}

/// <summary>A puppet's pose as its clips key it: two poses blend.</summary>
internal interface IKeyedPose<TPose> where TPose : struct, IKeyedPose<TPose>
{
    static abstract TPose Lerp(in TPose a, in TPose b, float t);
}

/// <summary>A pose at a frame of a clip, and how the clip moves into it from the key before.</summary>
internal readonly record struct PoseKey<TPose>(int Frame, TPose Pose, Ease Ease = Ease.Smooth) where TPose : struct, IKeyedPose<TPose>;

/// <summary>
/// What the puppets' clip samplers share: the keys checked, the pose between two keys, the tracks sampled at every
/// frame, and the stepped tracks that show or hide a part from the key that says so.
/// </summary>
internal static class KeyedClip
{
    /// <summary>Keys must start at frame 0 and go forward.</summary>
    public static void CheckKeys<TPose>(string name, IReadOnlyList<PoseKey<TPose>> keys) where TPose : struct, IKeyedPose<TPose>
    {
        if (keys.Count == 0 || keys[0].Frame != 0) throw new ArgumentException($"clip '{name}' needs a key at frame 0", nameof(keys));
        for (int i = 1; i < keys.Count; i++)
            if (keys[i].Frame <= keys[i - 1].Frame) throw new ArgumentException($"clip '{name}' has keys out of order at frame {keys[i].Frame}", nameof(keys));
    }

    /// <summary>The pose at frame <paramref name="f"/>: between the keys around it, eased as the later key says.</summary>
    public static TPose Sample<TPose>(IReadOnlyList<PoseKey<TPose>> keys, int f) where TPose : struct, IKeyedPose<TPose>
    {
        if (f <= keys[0].Frame) return keys[0].Pose;
        for (int i = 1; i < keys.Count; i++)
        {
            if (f > keys[i].Frame) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float t = (f - a.Frame) / (float)(b.Frame - a.Frame);
            return TPose.Lerp(a.Pose, b.Pose, Easing.Shape(b.Ease, t));
        }
        return keys[^1].Pose;
    }

    /// <summary>A renderer on <paramref name="path"/> shown or hidden from each key where <paramref name="shown"/> changes.</summary>
    public static void Stepped<TPose>(AnimationClip clip, IReadOnlyList<PoseKey<TPose>> keys, string path, Func<TPose, bool> shown)
        where TPose : struct, IKeyedPose<TPose>
    {
        var times = new List<float>();
        var values = new List<bool>();
        foreach (var k in keys)
        {
            bool v = shown(k.Pose);
            if (values.Count > 0 && values[^1] == v) continue;
            times.Add(AnimationClip.FrameTime(k.Frame));
            values.Add(v);
        }
        clip.RendererEnabled(path, times.ToArray(), values.ToArray());
    }
}

/// <summary>Tracks sampled at every frame of a clip: a value per frame for each part's property, then curves.</summary>
internal sealed class FrameTracks(int frames)
{
    private readonly int _count = frames + 1;
    private readonly Dictionary<(string Path, AnimatedProperty Property), float[]> _channels = new();

    public void Set(string path, AnimatedProperty property, int frame, float value)
    {
        if (!_channels.TryGetValue((path, property), out var values)) _channels[(path, property)] = values = new float[_count];
        values[frame] = value;
    }

    /// <summary>The clip with every track as a curve over its frames.</summary>
    public AnimationClip ToClip(string name, bool loop)
    {
        var times = new float[_count];
        for (int f = 0; f < _count; f++) times[f] = AnimationClip.FrameTime(f);
        var clip = new AnimationClip(name, AnimationClip.FrameTime(_count - 1), loop);
        foreach (var ((path, property), values) in _channels) clip.Curve(path, property, times, values);
        return clip;
    }
}
