/*
 * Builds a small headless scene in which the debris and spark managers can be driven frame by
 * frame without the game's real assets. The constructor clears the game's static state, wires the
 * break sound, creates templates under an inactive holder, hands them to the two managers and runs
 * one frame so that the pools fill. Tests then make requests by kind letter, advance time with Run
 * and read the pool entries back. Pools and sound references live in statics on the game's
 * classes, so a new fixture replaces the state an earlier one was using, and only one can be in
 * use at a time.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Game.Tests.Effects;

/// <summary>
/// Both effect managers with plain templates of every kind: debris of five boxed pieces laid out in a row, sparks
/// with a particle system on the object and on each of two children (so the spark type decides which are used).
/// The break sound is wired as start-up wires it. Frames run through the real frame order.
/// </summary>
internal sealed class EffectFixture
{
    public readonly GameScene Scene;
    public readonly FrameRunner Runner;
    public readonly scrManage_Destruction Destruction;
    public readonly scrManage_Spark Spark;

    /// <summary>Where the templates wait; their clones start there too.</summary>
    public static readonly Vector3 TemplatePosition = new(-10f, 0f, 0f);

    /// <summary>Where the first run of a debris object starts each piece, relative to the object.</summary>
    public static Vector3 PieceOffset(int i) => new(0.3f * (i - 2), 0.1f * i, 0f);

    /// <summary>
    /// With startManagers false, both managers are disabled before the first frame, so they never
    /// clone and their pools stay null.
    /// </summary>
    public EffectFixture(int sparkType = 0, bool startManagers = true)
    {
        // Must come first: the code below writes to scrMain's statics, and pools left by an
        // earlier fixture would hold objects of another scene.
        GameStatics.ResetAll();
        Scene = new GameScene(new PlatformServices(11));
        Runner = new FrameRunner(Scene);

        var source = Scene.CreateObject("Audio_4").AddComponent<AudioSource>();
        // The clip's name is what a test later reads back from the audio log to tell which sound
        // was played.
        source.Clip = AudioClip.Generate("EnemyWeaponBreak_A", 0.01f, _ => 0.5f);
        scrMain.m_asEnemyWeaponBreak_A = source;
        scrMain.m_aucEnemyWeaponBreak_A = source.Clip;

        // The templates sit under an inactive holder: they never run, their top-level clones do.
        var templates = Scene.CreateObject("Templates");
        // Switched off before any child is added, so no template is active even for a moment.
        templates.SetActive(false);

        Destruction = Scene.CreateObject("Manage_Destruction").AddComponent<scrManage_Destruction>();
        // The templates have to be in place before the first frame, because the managers clone
        // them when they start.
        Destruction.m_Destruction_A = DebrisTemplate(templates, "Destruction_A");
        Destruction.m_Destruction_B = DebrisTemplate(templates, "Destruction_B");
        Destruction.m_Destruction_C = DebrisTemplate(templates, "Destruction_C");
        Destruction.m_Destruction_D = DebrisTemplate(templates, "Destruction_D");
        Destruction.m_Destruction_E = DebrisTemplate(templates, "Destruction_E");

        Spark = Scene.CreateObject("Manage_Spark").AddComponent<scrManage_Spark>();
        Spark.m_Spark_A = SparkTemplate(templates, "Spark_A", sparkType);
        Spark.m_Spark_B = SparkTemplate(templates, "Spark_B", sparkType);
        Spark.m_Spark_C = SparkTemplate(templates, "Spark_C", sparkType);
        Spark.m_Spark_D = SparkTemplate(templates, "Spark_D", sparkType);
        Spark.m_Spark_E = SparkTemplate(templates, "Spark_E", sparkType);

        if (!startManagers)
        {
            Destruction.Enabled = false;
            Spark.Enabled = false;
        }
        // One frame: the managers start and clone, and the clones start in the same frame.
        Run(1);
    }

    /// <summary>
    /// Each frame gets a fresh, empty input. A count of zero runs nothing, which lets tests place
    /// several requests within the same frame.
    /// </summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runner.RunFrame(new InputFrame());
    }

    /// <summary>
    /// Counts every play in the scene, not just the break clip. The fixture wires up one source
    /// only, so any unexpected sound would show as a wrong total.
    /// </summary>
    public int BreakSounds => Scene.Audio.TotalPlays;

    // ---- the five kinds of each manager, by letter ----

    public static void RequestDebris(char kind, Vector3 pos, int frames)
    {
        switch (kind)
        {
            case 'A': scrManage_Destruction.StartDestruction_A(pos, frames); break;
            case 'B': scrManage_Destruction.StartDestruction_B(pos, frames); break;
            case 'C': scrManage_Destruction.StartDestruction_C(pos, frames); break;
            case 'D': scrManage_Destruction.StartDestruction_D(pos, frames); break;
            case 'E': scrManage_Destruction.StartDestruction_E(pos, frames); break;
            // An unknown letter throws, so a mistyped test row fails instead of passing as a
            // dropped request.
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    public static void RequestSpark(char kind, Vector3 pos, int frames)
    {
        switch (kind)
        {
            case 'A': scrManage_Spark.StartSpark_A(pos, frames); break;
            case 'B': scrManage_Spark.StartSpark_B(pos, frames); break;
            case 'C': scrManage_Spark.StartSpark_C(pos, frames); break;
            case 'D': scrManage_Spark.StartSpark_D(pos, frames); break;
            case 'E': scrManage_Spark.StartSpark_E(pos, frames); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Hands out the manager's own list, so entries change as frames run. It is null until the
    /// managers have started.
    /// </summary>
    public static List<scrDestruction>? DebrisPool(char kind) => kind switch
    {
        'A' => scrManage_Destruction.m_lstDestruction_A,
        'B' => scrManage_Destruction.m_lstDestruction_B,
        'C' => scrManage_Destruction.m_lstDestruction_C,
        'D' => scrManage_Destruction.m_lstDestruction_D,
        'E' => scrManage_Destruction.m_lstDestruction_E,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static List<scrSpark>? SparkPool(char kind) => kind switch
    {
        'A' => scrManage_Spark.m_lstSpark_A,
        'B' => scrManage_Spark.m_lstSpark_B,
        'C' => scrManage_Spark.m_lstSpark_C,
        'D' => scrManage_Spark.m_lstSpark_D,
        'E' => scrManage_Spark.m_lstSpark_E,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Unlike the pool lookups, any letter other than A to D yields the E template instead of
    /// throwing.
    /// </summary>
    public scrDestruction DebrisTemplateOf(char kind) => kind switch
    {
        'A' => Destruction.m_Destruction_A!,
        'B' => Destruction.m_Destruction_B!,
        'C' => Destruction.m_Destruction_C!,
        'D' => Destruction.m_Destruction_D!,
        _ => Destruction.m_Destruction_E!,
    };

    // ---- templates ----

    private scrDestruction DebrisTemplate(SceneObject holder, string name)
    {
        var obj = Scene.CreateObject(name, holder);
        obj.Transform.Position = TemplatePosition;
        // Creation order matters: piece i becomes child i, and tests expect the same index in the
        // debris object's body array. Offsets run from (-0.6, 0, 0) for piece 0 to (0.6, 0.4, 0)
        // for piece 4.
        for (int i = 0; i < scrDestruction.PieceCount; i++)
        {
            var piece = Scene.CreateObject($"Piece_{i}", obj);
            piece.Transform.LocalPosition = PieceOffset(i);
            piece.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.1f);
            // With a mass of 1 an impulse equals the change in velocity, so tests can check
            // impulse ranges directly on the velocity.
            piece.AddComponent<RigidBody2D>().Mass = 1f;
        }
        return obj.AddComponent<scrDestruction>();
    }

    private scrSpark SparkTemplate(SceneObject holder, string name, int sparkType)
    {
        var obj = Scene.CreateObject(name, holder);
        obj.Transform.Position = TemplatePosition;
        Burst(obj);
        // SparkA has to be child 0 and SparkB child 1, since tests fetch the two systems by index.
        Burst(Scene.CreateObject("SparkA", obj));
        Burst(Scene.CreateObject("SparkB", obj));
        var spark = obj.AddComponent<scrSpark>();
        // Set on the template, so each clone already carries the type when it starts and picks its
        // particle systems.
        spark.m_SparkType = sparkType;
        return spark;
    }

    /// <summary>
    /// One burst of four at time zero, with no steady emission and no loop, makes the particle
    /// count a plain signal: 4 after a frame if the system was played, 0 if not.
    /// </summary>
    private static void Burst(SceneObject obj)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.EmissionRate = 0f;
        ps.Duration = 0.2f;
        ps.AddBurst(0f, 4);
    }
}
