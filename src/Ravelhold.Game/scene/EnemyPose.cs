using Ravelhold.Platform.Animation;
using static Ravelhold.Game.Scene.EnemyPuppet;

namespace Ravelhold.Game.Scene;

/// <summary>
/// One pose of the ghoul as the clips key it: the whole figure's offset and tilt (a blow-away throws it, a death
/// lays it down), the hips' drop, the lean of torso, neck and head, and the swing of each limb part. Angles are
/// forward positive (see <see cref="EnemyPuppet"/>); 0 everywhere is the figure standing straight with its limbs
/// hanging.
/// </summary>
internal record struct EnemyPose : IKeyedPose<EnemyPose>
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

/// <summary>Turns a list of enemy pose keys into a clip sampled at every frame.</summary>
internal static class EnemyPoseSampler
{
    /// <summary>
    /// A clip of <paramref name="frames"/> frames posed by <paramref name="keys"/> (the first at frame 0, in order).
    /// It drives every bone of the figure and whether the thing in hand shows.
    /// </summary>
    public static AnimationClip Build(string name, int frames, IReadOnlyList<PoseKey<EnemyPose>> keys, bool loop = false)
    {
        KeyedClip.CheckKeys(name, keys);
        var tracks = new FrameTracks(frames);

        for (int f = 0; f <= frames; f++)
        {
            var p = KeyedClip.Sample(keys, f);
            tracks.Set(Puppet, AnimatedProperty.PositionX, f, p.BodyX);
            tracks.Set(Puppet, AnimatedProperty.PositionY, f, p.BodyY);
            tracks.Set(Puppet, AnimatedProperty.RotationZ, f, p.BodyRot);
            tracks.Set(Hips, AnimatedProperty.PositionY, f, Hip.Y + p.HipsY);
            tracks.Set(Hips, AnimatedProperty.RotationZ, f, p.HipsRot);
            tracks.Set(Torso, AnimatedProperty.RotationZ, f, p.TorsoRot);
            tracks.Set(Neck, AnimatedProperty.RotationZ, f, p.NeckRot);
            tracks.Set(Head, AnimatedProperty.RotationZ, f, p.HeadRot);
            // Hanging parts swing forward (to −x) with a clockwise turn; knees bend back with a counter-clockwise one.
            tracks.Set(ThighBack, AnimatedProperty.RotationZ, f, -p.ThighBack);
            tracks.Set(ShinBack, AnimatedProperty.RotationZ, f, p.ShinBack);
            tracks.Set(ThighFront, AnimatedProperty.RotationZ, f, -p.ThighFront);
            tracks.Set(ShinFront, AnimatedProperty.RotationZ, f, p.ShinFront);
            tracks.Set(UpperBack, AnimatedProperty.RotationZ, f, -p.UpperBack);
            tracks.Set(ForeBack, AnimatedProperty.RotationZ, f, -p.ForeBack);
            tracks.Set(HandBack, AnimatedProperty.RotationZ, f, -p.HandBack);
            tracks.Set(UpperFront, AnimatedProperty.RotationZ, f, -p.UpperFront);
            tracks.Set(ForeFront, AnimatedProperty.RotationZ, f, -p.ForeFront);
            tracks.Set(HandFront, AnimatedProperty.RotationZ, f, -p.HandFront);
            float s = p.WeaponScale <= 0f ? 1f : p.WeaponScale;
            tracks.Set(HandWeapon, AnimatedProperty.ScaleX, f, s);
            tracks.Set(HandWeapon, AnimatedProperty.ScaleY, f, s);
        }

        var clip = tracks.ToClip(name, loop);
        KeyedClip.Stepped(clip, keys, HandWeapon, k => !k.WeaponHidden);
        return clip;
    }
}
