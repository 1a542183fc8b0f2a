using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Animation;
using static Ravelhold.Game.Scene.PlayerPuppet;

namespace Ravelhold.Game.Scene;

/// <summary>
/// One pose of the puppet, as the clips key it: offsets of the body, legs and head from their rest, the gun's place
/// on its mount, where the hands are, and the state of the gun's moving parts. The arms are not keyed: the sampler
/// solves them from the hand targets at every frame, so the hands stay on the gun whatever it does.
/// </summary>
internal record struct PlayerPose : IKeyedPose<PlayerPose>
{
    // Body.
    public float BodyX { get; init; }
    public float BodyY { get; init; }
    public float BodyRot { get; init; }
    public float HipsY { get; init; }
    public float HipsRot { get; init; }
    public float TorsoY { get; init; }
    public float TorsoRot { get; init; }
    public float HeadRot { get; init; }
    public float ThighBack { get; init; }
    public float ShinBack { get; init; }
    public float FootBack { get; init; }
    public float ThighFront { get; init; }
    public float ShinFront { get; init; }
    public float FootFront { get; init; }

    // The gun on its mount (the shoulder's frame).
    public float MountX { get; init; }
    public float MountY { get; init; }
    public float MountRot { get; init; }

    /// <summary>0: the far hand holds the gun's support point; 1: it is at <see cref="FarGunX"/>, <see cref="FarGunY"/> (gun space).</summary>
    public float FarMove { get; init; }
    public float FarGunX { get; init; }
    public float FarGunY { get; init; }
    /// <summary>0: the far hand is on or by the gun; 1: away at <see cref="FarX"/>, <see cref="FarY"/> in the shoulder's frame (a belt pouch).</summary>
    public float FarAway { get; init; }
    public float FarX { get; init; }
    public float FarY { get; init; }
    /// <summary>Extra turn of the far hand over the gun's angle.</summary>
    public float FarHandRot { get; init; }
    /// <summary>0: the near hand grips the gun; 1: it hangs at <see cref="NearX"/>, <see cref="NearY"/> (shoulder's frame).</summary>
    public float NearAway { get; init; }
    public float NearX { get; init; }
    public float NearY { get; init; }

    // The gun's moving parts, as fractions of their travel or offsets in the gun's space.
    public float Slide { get; init; }
    public float Pump { get; init; }
    public float CylinderX { get; init; }
    public float CylinderY { get; init; }
    public float MagX { get; init; }
    public float MagY { get; init; }
    public float MagRot { get; init; }
    /// <summary>0: the magazine sits in (or is offset from) its well; 1: it rides in the far hand.</summary>
    public float MagInHand { get; init; }

    // Stepped: shown or not.
    public bool MagHidden { get; init; }
    public bool ShellShown { get; init; }
    public bool LoaderShown { get; init; }

    public static PlayerPose Lerp(in PlayerPose a, in PlayerPose b, float t) => new()
    {
        BodyX = L(a.BodyX, b.BodyX, t), BodyY = L(a.BodyY, b.BodyY, t), BodyRot = L(a.BodyRot, b.BodyRot, t),
        HipsY = L(a.HipsY, b.HipsY, t), HipsRot = L(a.HipsRot, b.HipsRot, t),
        TorsoY = L(a.TorsoY, b.TorsoY, t), TorsoRot = L(a.TorsoRot, b.TorsoRot, t), HeadRot = L(a.HeadRot, b.HeadRot, t),
        ThighBack = L(a.ThighBack, b.ThighBack, t), ShinBack = L(a.ShinBack, b.ShinBack, t), FootBack = L(a.FootBack, b.FootBack, t),
        ThighFront = L(a.ThighFront, b.ThighFront, t), ShinFront = L(a.ShinFront, b.ShinFront, t), FootFront = L(a.FootFront, b.FootFront, t),
        MountX = L(a.MountX, b.MountX, t), MountY = L(a.MountY, b.MountY, t), MountRot = L(a.MountRot, b.MountRot, t),
        FarMove = L(a.FarMove, b.FarMove, t), FarGunX = L(a.FarGunX, b.FarGunX, t), FarGunY = L(a.FarGunY, b.FarGunY, t),
        FarAway = L(a.FarAway, b.FarAway, t), FarX = L(a.FarX, b.FarX, t), FarY = L(a.FarY, b.FarY, t), FarHandRot = L(a.FarHandRot, b.FarHandRot, t),
        NearAway = L(a.NearAway, b.NearAway, t), NearX = L(a.NearX, b.NearX, t), NearY = L(a.NearY, b.NearY, t),
        Slide = L(a.Slide, b.Slide, t), Pump = L(a.Pump, b.Pump, t),
        CylinderX = L(a.CylinderX, b.CylinderX, t), CylinderY = L(a.CylinderY, b.CylinderY, t),
        MagX = L(a.MagX, b.MagX, t), MagY = L(a.MagY, b.MagY, t), MagRot = L(a.MagRot, b.MagRot, t), MagInHand = L(a.MagInHand, b.MagInHand, t),
        // Stepped values change at the key they are set on.
        MagHidden = t >= 1f ? b.MagHidden : a.MagHidden,
        ShellShown = t >= 1f ? b.ShellShown : a.ShellShown,
        LoaderShown = t >= 1f ? b.LoaderShown : a.LoaderShown,
    };

    private static float L(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>
/// Turns a list of pose keys into a clip of tracks sampled at every frame: each bone's angle and place, the arm
/// angles that keep the hands where the pose puts them, the gun parts, and which gun shows.
/// </summary>
internal static class PoseSampler
{
    /// <summary>Where the magazine's top sits when the far hand carries it, from the wrist, in the gun's space.</summary>
    public static readonly Vector2 MagazineInHand = new(0.02f, 0.17f);

    /// <summary>
    /// A clip of <paramref name="frames"/> frames posed by <paramref name="keys"/> (the first at frame 0). With a
    /// <paramref name="gunSlot"/> the clip shows that gun alone and the hands hold it; with none (the fall) the gun in
    /// hand stays shown and its hands follow the pose's free targets.
    /// </summary>
    public static AnimationClip Build(string name, int frames, int? gunSlot, IReadOnlyList<PoseKey<PlayerPose>> keys, bool loop = false)
    {
        KeyedClip.CheckKeys(name, keys);

        var layout = Guns[gunSlot ?? 1];
        var tracks = new FrameTracks(frames);
        Setter set = tracks.Set;
        for (int f = 0; f <= frames; f++)
        {
            var pose = KeyedClip.Sample(keys, f);
            // A gun clip keeps the gun on the aim whatever the body does: the mount takes out the lean of the body,
            // hips and torso it hangs from (the fall lets the gun go down with the body).
            if (gunSlot != null) pose = pose with { MountRot = pose.MountRot - (pose.BodyRot + pose.HipsRot + pose.TorsoRot) };
            WriteBody(pose, f, set);
            WriteArms(pose, layout, f, set);
            WriteGunParts(pose, gunSlot, f, set);
        }

        var clip = tracks.ToClip(name, loop);

        // Which gun shows, and the stepped parts.
        if (gunSlot is int shown)
            for (int s = 0; s < GunSlots.Count; s++) clip.Active(Gun(s), [0f], [s == shown]);
        foreach (int s in MagazineSlots) KeyedClip.Stepped(clip, keys, Magazine(s), k => !(gunSlot == s && k.MagHidden));
        KeyedClip.Stepped(clip, keys, HandShell, k => k.ShellShown);
        KeyedClip.Stepped(clip, keys, HandLoader, k => k.LoaderShown);
        return clip;
    }

    /// <summary>The guns with a magazine part that drops out.</summary>
    public static readonly int[] MagazineSlots = [0, 1, 4];

    private delegate void Setter(string path, AnimatedProperty property, int frame, float value);

    private static void WriteBody(in PlayerPose p, int f, Setter set)
    {
        set(Puppet, AnimatedProperty.PositionX, f, p.BodyX);
        set(Puppet, AnimatedProperty.PositionY, f, p.BodyY);
        set(Puppet, AnimatedProperty.RotationZ, f, p.BodyRot);
        set(Hips, AnimatedProperty.PositionY, f, Hip.Y + p.HipsY);
        set(Hips, AnimatedProperty.RotationZ, f, p.HipsRot);
        set(Torso, AnimatedProperty.PositionY, f, Waist.Y - Hip.Y + p.TorsoY);
        set(Torso, AnimatedProperty.RotationZ, f, p.TorsoRot);
        set(Head, AnimatedProperty.RotationZ, f, p.HeadRot);
        set(ThighBack, AnimatedProperty.RotationZ, f, ThighRest(false) + p.ThighBack);
        set(ShinBack, AnimatedProperty.RotationZ, f, ShinRest(false) + p.ShinBack);
        set(FootBack, AnimatedProperty.RotationZ, f, FootRest(false) + p.FootBack);
        set(ThighFront, AnimatedProperty.RotationZ, f, ThighRest(true) + p.ThighFront);
        set(ShinFront, AnimatedProperty.RotationZ, f, ShinRest(true) + p.ShinFront);
        set(FootFront, AnimatedProperty.RotationZ, f, FootRest(true) + p.FootFront);
        set(GunMount, AnimatedProperty.PositionX, f, p.MountX);
        set(GunMount, AnimatedProperty.PositionY, f, p.MountY);
        set(GunMount, AnimatedProperty.RotationZ, f, p.MountRot);
    }

    /// <summary>A point of the gun's space in the shoulder's frame, with the gun where the pose puts it.</summary>
    public static Vector2 GunToFrame(in PlayerPose p, GunLayout gun, Vector2 point)
    {
        var onMount = gun.OnMount(point);
        float a = p.MountRot * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(p.MountX + c * onMount.X - s * onMount.Y, p.MountY + s * onMount.X + c * onMount.Y);
    }

    /// <summary>The inverse: a point of the shoulder's frame in the gun's space.</summary>
    public static Vector2 FrameToGun(in PlayerPose p, GunLayout gun, Vector2 point)
    {
        float a = -p.MountRot * (MathF.PI / 180f);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var d = point - new Vector2(p.MountX, p.MountY);
        return (new Vector2(c * d.X - s * d.Y, s * d.X + c * d.Y) - gun.Origin) / GunScale;
    }

    /// <summary>Where the pose puts the far wrist, in the shoulder's frame.</summary>
    public static Vector2 FarWrist(in PlayerPose p, GunLayout gun)
    {
        var onGun = Vector2.Lerp(gun.Support, new Vector2(p.FarGunX, p.FarGunY), p.FarMove);
        return Vector2.Lerp(GunToFrame(p, gun, onGun), new Vector2(p.FarX, p.FarY), p.FarAway);
    }

    public static Vector2 NearWrist(in PlayerPose p, GunLayout gun) =>
        Vector2.Lerp(GunToFrame(p, gun, gun.Grip), new Vector2(p.NearX, p.NearY), p.NearAway);

    private static void WriteArms(in PlayerPose p, GunLayout gun, int f, Setter set)
    {
        var (upper, fore) = Reach(FarWrist(p, gun));
        set(FarUpper, AnimatedProperty.RotationZ, f, upper);
        set(FarFore, AnimatedProperty.RotationZ, f, fore);
        set(FarHand, AnimatedProperty.RotationZ, f, p.MountRot * (1f - p.FarAway) + p.FarHandRot - upper - fore);
        (upper, fore) = Reach(NearWrist(p, gun));
        set(NearUpper, AnimatedProperty.RotationZ, f, upper);
        set(NearFore, AnimatedProperty.RotationZ, f, fore);
        set(NearHand, AnimatedProperty.RotationZ, f, p.MountRot * (1f - p.NearAway) - 30f * p.NearAway - upper - fore);
    }

    private static void WriteGunParts(in PlayerPose p, int? gunSlot, int f, Setter set)
    {
        bool own(int slot) => gunSlot == slot;
        set(Slide, AnimatedProperty.PositionX, f, own(0) ? -p.Slide * SlideTravel : 0f);
        set(Pump, AnimatedProperty.PositionX, f, own(2) ? -p.Pump * PumpTravel : 0f);
        var cylinder = CylinderCenter;
        set(Cylinder, AnimatedProperty.PositionX, f, cylinder.X + (own(3) ? p.CylinderX : 0f));
        set(Cylinder, AnimatedProperty.PositionY, f, cylinder.Y + (own(3) ? p.CylinderY : 0f));
        foreach (int s in MagazineSlots)
        {
            var gun = Guns[s];
            var at = gun.MagazineWell;
            float rot = gun.MagazineTilt;
            if (own(s))
            {
                var inWell = at + new Vector2(p.MagX, p.MagY);
                var inHand = FrameToGun(p, gun, FarWrist(p, gun)) + MagazineInHand;
                at = Vector2.Lerp(inWell, inHand, p.MagInHand);
                rot += p.MagRot;
            }
            string path = Magazine(s);
            set(path, AnimatedProperty.PositionX, f, at.X);
            set(path, AnimatedProperty.PositionY, f, at.Y);
            set(path, AnimatedProperty.RotationZ, f, rot);
        }
    }
}
