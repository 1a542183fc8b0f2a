using Ravelhold.Platform.Animation;
using static Ravelhold.Game.EnemyPuppet;

namespace Ravelhold.Game;

/// <summary>
/// One pose of the ghoul as the clips key it: the whole figure's offset and tilt (a blow-away throws it, a death
/// lays it down), the hips' drop, the lean of torso, neck and head, and the swing of each limb part. Angles are
/// forward positive (see <see cref="EnemyPuppet"/>); 0 everywhere is the figure standing straight with its limbs
/// hanging.
/// </summary>
public record struct EnemyPose
{
    public float BodyX { get; init; }
    public float BodyY { get; init; }
    public float BodyRot { get; init; }
    public float HipsY { get; init; }
    public float HipsRot { get; init; }
    public float TorsoRot { get; init; }
    public float NeckRot { get; init; }
    public float HeadRot { get; init; }
    public float ThighBack { get; init; }
    public float ShinBack { get; init; }
    public float ThighFront { get; init; }
    public float ShinFront { get; init; }
    public float UpperBack { get; init; }
    public float ForeBack { get; init; }
    public float HandBack { get; init; }
    public float UpperFront { get; init; }
    public float ForeFront { get; init; }
    public float HandFront { get; init; }
    /// <summary>Size of what the front hand holds (the fire caster's flame swells as it winds up); 1 its own size.</summary>
    public float WeaponScale { get; init; }

    /// <summary>Stepped: the thing in hand is gone (thrown), from the key that sets it.</summary>
    public bool WeaponHidden { get; init; }

    public static EnemyPose Lerp(in EnemyPose a, in EnemyPose b, float t) => new()
    {
        BodyX = L(a.BodyX, b.BodyX, t), BodyY = L(a.BodyY, b.BodyY, t), BodyRot = L(a.BodyRot, b.BodyRot, t),
        HipsY = L(a.HipsY, b.HipsY, t), HipsRot = L(a.HipsRot, b.HipsRot, t),
        TorsoRot = L(a.TorsoRot, b.TorsoRot, t), NeckRot = L(a.NeckRot, b.NeckRot, t), HeadRot = L(a.HeadRot, b.HeadRot, t),
        ThighBack = L(a.ThighBack, b.ThighBack, t), ShinBack = L(a.ShinBack, b.ShinBack, t),
        ThighFront = L(a.ThighFront, b.ThighFront, t), ShinFront = L(a.ShinFront, b.ShinFront, t),
        UpperBack = L(a.UpperBack, b.UpperBack, t), ForeBack = L(a.ForeBack, b.ForeBack, t), HandBack = L(a.HandBack, b.HandBack, t),
        UpperFront = L(a.UpperFront, b.UpperFront, t), ForeFront = L(a.ForeFront, b.ForeFront, t), HandFront = L(a.HandFront, b.HandFront, t),
        WeaponScale = L(a.WeaponScale, b.WeaponScale, t),
        WeaponHidden = t >= 1f ? b.WeaponHidden : a.WeaponHidden,
    };

    private static float L(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A pose at a frame of a clip, and how the clip moves into it from the key before.</summary>
public readonly record struct EnemyPoseKey(int Frame, EnemyPose Pose, Ease Ease = Ease.Smooth);

/// <summary>Turns a list of enemy pose keys into a clip sampled at every frame.</summary>
public static class EnemyPoseSampler
{
    /// <summary>
    /// A clip of <paramref name="frames"/> frames posed by <paramref name="keys"/> (the first at frame 0, in order).
    /// It drives every bone of the figure and whether the thing in hand shows.
    /// </summary>
    public static AnimationClip Build(string name, int frames, IReadOnlyList<EnemyPoseKey> keys, bool loop = false)
    {
        if (keys.Count == 0 || keys[0].Frame != 0) throw new ArgumentException($"clip '{name}' needs a key at frame 0", nameof(keys));
        for (int i = 1; i < keys.Count; i++)
            if (keys[i].Frame <= keys[i - 1].Frame) throw new ArgumentException($"clip '{name}' has keys out of order at frame {keys[i].Frame}", nameof(keys));

        int n = frames + 1;
        var times = new float[n];
        var channels = new Dictionary<(string Path, AnimatedProperty Property), float[]>();
        void Set(string path, AnimatedProperty property, int i, float value)
        {
            if (!channels.TryGetValue((path, property), out var values)) channels[(path, property)] = values = new float[n];
            values[i] = value;
        }

        for (int f = 0; f < n; f++)
        {
            times[f] = AnimationClip.FrameTime(f);
            var p = Sample(keys, f);
            Set(Puppet, AnimatedProperty.PositionX, f, p.BodyX);
            Set(Puppet, AnimatedProperty.PositionY, f, p.BodyY);
            Set(Puppet, AnimatedProperty.RotationZ, f, p.BodyRot);
            Set(Hips, AnimatedProperty.PositionY, f, Hip.Y + p.HipsY);
            Set(Hips, AnimatedProperty.RotationZ, f, p.HipsRot);
            Set(Torso, AnimatedProperty.RotationZ, f, p.TorsoRot);
            Set(Neck, AnimatedProperty.RotationZ, f, p.NeckRot);
            Set(Head, AnimatedProperty.RotationZ, f, p.HeadRot);
            // Hanging parts swing forward (to −x) with a clockwise turn; knees bend back with a counter-clockwise one.
            Set(ThighBack, AnimatedProperty.RotationZ, f, -p.ThighBack);
            Set(ShinBack, AnimatedProperty.RotationZ, f, p.ShinBack);
            Set(ThighFront, AnimatedProperty.RotationZ, f, -p.ThighFront);
            Set(ShinFront, AnimatedProperty.RotationZ, f, p.ShinFront);
            Set(UpperBack, AnimatedProperty.RotationZ, f, -p.UpperBack);
            Set(ForeBack, AnimatedProperty.RotationZ, f, -p.ForeBack);
            Set(HandBack, AnimatedProperty.RotationZ, f, -p.HandBack);
            Set(UpperFront, AnimatedProperty.RotationZ, f, -p.UpperFront);
            Set(ForeFront, AnimatedProperty.RotationZ, f, -p.ForeFront);
            Set(HandFront, AnimatedProperty.RotationZ, f, -p.HandFront);
            float s = p.WeaponScale <= 0f ? 1f : p.WeaponScale;
            Set(HandWeapon, AnimatedProperty.ScaleX, f, s);
            Set(HandWeapon, AnimatedProperty.ScaleY, f, s);
        }

        var clip = new AnimationClip(name, AnimationClip.FrameTime(frames), loop);
        foreach (var ((path, property), values) in channels) clip.Curve(path, property, times, values);

        var shownTimes = new List<float>();
        var shown = new List<bool>();
        foreach (var k in keys)
        {
            bool v = !k.Pose.WeaponHidden;
            if (shown.Count > 0 && shown[^1] == v) continue;
            shownTimes.Add(AnimationClip.FrameTime(k.Frame));
            shown.Add(v);
        }
        clip.RendererEnabled(HandWeapon, shownTimes.ToArray(), shown.ToArray());
        return clip;
    }

    /// <summary>The pose at frame <paramref name="f"/>: between the keys around it, eased as the later key says.</summary>
    public static EnemyPose Sample(IReadOnlyList<EnemyPoseKey> keys, int f)
    {
        if (f <= keys[0].Frame) return keys[0].Pose;
        for (int i = 1; i < keys.Count; i++)
        {
            if (f > keys[i].Frame) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float t = (f - a.Frame) / (float)(b.Frame - a.Frame);
            return EnemyPose.Lerp(a.Pose, b.Pose, Easing.Shape(b.Ease, t));
        }
        return keys[^1].Pose;
    }
}
