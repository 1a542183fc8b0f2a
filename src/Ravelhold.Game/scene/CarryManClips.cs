using Ravelhold.Game.Enemy;
using Ravelhold.Platform.Animation;
using static Ravelhold.Game.Enemy.CarryManMarks;
using static Ravelhold.Game.Scene.EnemyPuppet;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The carrier's states and clips on the ghoul's skeleton, every length and mark a named constant: bent under its
/// sack it breaks into a run (Run1), runs (Run2, two strides a cycle), slows to a stop (Run3), or goes down for
/// good (Death); on layer 1 it heaves the load, bowing its back (BodyBend) and straightening again (BodyBend2).
/// </summary>
internal static class CarryManClips
{
    public const string Default = "CarryMan_Default";
    /// <summary>Layer 1 starts empty, so the bend plays nothing until asked.</summary>
    public const string BendIdle = "CarryMan_BendIdle";

    public const int Idle_Frames = 90;
    /// <summary>The first strides: the stride takes over at the mark.</summary>
    public const int Run1_Stride = 22, Run1_Frames = 24;
    /// <summary>Two strides a cycle; the mark near its end lets the slow-down follow.</summary>
    public const int Run2_Slow = 38, Run2_Frames = 40;
    /// <summary>Braking to a stand: the run is over at the mark.</summary>
    public const int Run3_End = 28, Run3_Frames = 30;
    /// <summary>Knocked back, the knees go, down on its face with the sack over it; no mark, the pose holds.</summary>
    public const int Death_Frames = 60;
    /// <summary>The bend: down at the first clip's mark, up again at the second's.</summary>
    public const int Bend_Down = 16, Bend_Frames = 18, BendUp_End = 16, BendUp_Frames = 18;

    private const string RunEvent = nameof(scrCarryMan.AnimeEvent_Run);
    private const string BendEvent = nameof(scrCarryMan.AnimeEvent_BodyBend);

    /// <summary>Bent under the load, both hands on the rope at the chest.</summary>
    public static readonly EnemyPose Rest = new()
    {
        HipsY = -0.05f,
        TorsoRot = 24f,
        NeckRot = -16f,
        HeadRot = -6f,
        ThighFront = 12f,
        ShinFront = 16f,
        ThighBack = -6f,
        ShinBack = 12f,
        UpperFront = 18f,
        ForeFront = 118f,
        HandFront = 10f,
        UpperBack = 34f,
        ForeBack = 108f,
        HandBack = 10f,
        WeaponScale = 1f,
    };

    /// <summary>The bend's deepest bow, and where the upper body rests otherwise.</summary>
    public const float BendTorso = 52f, BendNeck = -34f, BendHead = -10f;

    private static EnemyPose Lean(EnemyPose r) => r with { TorsoRot = 34f, NeckRot = -22f, HipsY = r.HipsY - 0.04f };

    /// <summary>A running stride's contact: one leg reaching ahead, the other pushing off behind.</summary>
    private static EnemyPose Contact(EnemyPose r, bool front, float reach) => front
        ? r with { ThighFront = reach, ShinFront = 10f, ThighBack = -reach * 0.8f, ShinBack = 40f, HipsY = r.HipsY - 0.06f }
        : r with { ThighBack = reach, ShinBack = 10f, ThighFront = -reach * 0.8f, ShinFront = 40f, HipsY = r.HipsY - 0.06f };

    /// <summary>A stride's flight: the knee of the swinging leg driven up, the body at its highest.</summary>
    private static EnemyPose Flight(EnemyPose r, bool frontUp) => frontUp
        ? r with { ThighFront = 44f, ShinFront = 90f, ThighBack = -18f, ShinBack = 30f, HipsY = r.HipsY + 0.05f }
        : r with { ThighBack = 44f, ShinBack = 90f, ThighFront = -18f, ShinFront = 30f, HipsY = r.HipsY + 0.05f };

    private static AnimationClip Clip(string name, int frames, PoseKey<EnemyPose>[] keys, bool loop = false) => EnemyPoseSampler.Build(name, frames, keys, loop);

    public static AnimationClip IdleClip()
    {
        var heave = Rest with { TorsoRot = Rest.TorsoRot + 3f, HipsY = Rest.HipsY - 0.02f, NeckRot = Rest.NeckRot - 2f };
        return Clip(Default, Idle_Frames, [new(0, Rest), new(Idle_Frames / 2, heave), new(Idle_Frames, Rest)], loop: true);
    }

    public static AnimationClip Run1Clip()
    {
        var run = Lean(Rest);
        return Clip(Run1State, Run1_Frames,
            [new(0, Rest), new(8, Flight(run, true)), new(16, Contact(run, true, 34f)), new(Run1_Frames, Flight(run, false))])
            .AddEvent(AnimationClip.FrameTime(Run1_Stride), RunEvent, RunStride);
    }

    public static AnimationClip Run2Clip()
    {
        var run = Lean(Rest);
        int q = Run2_Frames / 4;
        return Clip(Run2State, Run2_Frames,
            [
                new(0, Flight(run, false)), new(q, Contact(run, false, 38f)), new(2 * q, Flight(run, true)),
                new(3 * q, Contact(run, true, 38f)), new(Run2_Frames, Flight(run, false)),
            ], loop: true)
            .AddEvent(AnimationClip.FrameTime(Run2_Slow), RunEvent, RunSlow);
    }

    public static AnimationClip Run3Clip()
    {
        var run = Lean(Rest);
        var brake = Contact(Rest, true, 26f) with { TorsoRot = 18f, HipsY = Rest.HipsY - 0.1f };
        return Clip(Run3State, Run3_Frames,
            [new(0, Flight(run, false)), new(8, Contact(run, true, 32f)), new(18, brake, Ease.Out), new(Run3_End, Rest), new(Run3_Frames, Rest)])
            .AddEvent(AnimationClip.FrameTime(Run3_End), RunEvent, RunEnd);
    }

    public static AnimationClip DeathClip()
    {
        var struck = Rest with { TorsoRot = 4f, NeckRot = 10f, HeadRot = -18f, UpperFront = 70f, ForeFront = 40f, UpperBack = 80f, ForeBack = 30f };
        var kneel = Rest with
        {
            HipsY = -0.44f,
            ThighFront = 84f,
            ShinFront = 118f,
            ThighBack = 70f,
            ShinBack = 116f,
            TorsoRot = 36f,
            NeckRot = 4f,
            HeadRot = 14f,
            UpperFront = 30f,
            ForeFront = 20f,
            UpperBack = 20f,
            ForeBack = 20f,
        };
        var down = Rest with
        {
            BodyRot = 86f,
            BodyX = -0.2f,
            BodyY = 0.3f,
            HipsY = 0f,
            TorsoRot = 6f,
            NeckRot = 2f,
            HeadRot = -14f,
            ThighFront = 6f,
            ShinFront = 24f,
            ThighBack = -4f,
            ShinBack = 34f,
            UpperFront = 150f,
            ForeFront = 16f,
            UpperBack = 132f,
            ForeBack = 24f,
        };
        return Clip(DeathState, Death_Frames,
            [new(0, Rest), new(6, struck, Ease.Out), new(20, kneel), new(30, kneel with { TorsoRot = 44f }), new(44, down, Ease.In),
                new(49, down with { BodyRot = 80f, BodyY = 0.36f }, Ease.Out), new(54, down, Ease.In), new(Death_Frames, down)]);
    }

    /// <summary>The bow on layer 1: only the upper body's bones move, so the legs go on with layer 0.</summary>
    public static AnimationClip BendClip() =>
        UpperBody(BodyBendState, Bend_Frames, Rest.TorsoRot, BendTorso, Rest.NeckRot, BendNeck, Rest.HeadRot, BendHead)
            .AddEvent(AnimationClip.FrameTime(Bend_Down), BendEvent, BendDown);

    public static AnimationClip Bend2Clip() =>
        UpperBody(BodyBend2State, BendUp_Frames, BendTorso, Rest.TorsoRot, BendNeck, Rest.NeckRot, BendHead, Rest.HeadRot)
            .AddEvent(AnimationClip.FrameTime(BendUp_End), BendEvent, BendUp);

    private static AnimationClip UpperBody(string name, int frames, float torso0, float torso1, float neck0, float neck1, float head0, float head1)
    {
        float end = AnimationClip.FrameTime(frames), mid = AnimationClip.FrameTime(frames * 2 / 3);
        float[] times = [0f, mid, end];
        return new AnimationClip(name, end)
            .RotationZ(Torso, times, [torso0, torso0 + (torso1 - torso0) * 0.85f, torso1])
            .RotationZ(Neck, times, [neck0, neck0 + (neck1 - neck0) * 0.85f, neck1])
            .RotationZ(Head, times, [head0, head0 + (head1 - head0) * 0.85f, head1]);
    }

    /// <summary>
    /// Layer 0: the idle first, the run's three clips (the slow-down back to the idle), the death that holds; layer 1
    /// empty first, the bow and the straightening, back to empty.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("CarryMan");
        var body = c.Base;
        body.AddState(Default, IdleClip());
        body.AddState(Run1State, Run1Clip());
        body.AddState(Run2State, Run2Clip());
        body.AddState(Run3State, Run3Clip(), next: Default);
        body.AddState(DeathState, DeathClip());
        var bend = c.AddLayer("Bend");
        bend.AddState(BendIdle, null);
        bend.AddState(BodyBendState, BendClip());
        bend.AddState(BodyBend2State, Bend2Clip(), next: BendIdle);
        return c;
    }
}
