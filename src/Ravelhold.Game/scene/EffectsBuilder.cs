using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Effects;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Scene;

/// <summary>
/// The two effect managers and their ten templates. The templates wait under an inactive holder, so they never
/// run or collide; the managers clone them into top-level pools when they start. Debris pieces are light dynamic
/// bodies on a layer of their own that meets only the static world (floors and walls), never one another, so the
/// five pieces can start on one point. Sparks are one-shot particle bursts.
/// </summary>
internal static class EffectsBuilder
{
    public const string DestructionManagerName = "Manage_Destruction";
    public const string SparkManagerName = "Manage_Spark";
    public const string TemplateHolderName = "EffectTemplates";

    /// <summary>The physics layer of debris pieces.</summary>
    public const string DebrisLayer = "Debris";

    /// <summary>Over the characters, under the on-screen controls; sparks over debris.</summary>
    public const int DebrisSortingOrder = 600;
    public const int SparkSortingOrder = 700;

    // The pieces' feel: impulses of 2–4 up and up to 2 sideways on these masses make a short hop; the drag
    // calms the fierce first spin of such small pieces into a tumble within a few tenths of a second.
    private const float PieceGravityScale = 1f;
    private const float PieceAngularDrag = 9f;
    private const float PieceLinearDrag = 0.2f;
    private const float PieceFriction = 1f;
    private const float PieceBounciness = 0.15f;
    private const float PieceColliderShrink = 0.8f;

    /// <summary>Per debris kind A to E: mass of each piece (embers are light, planks heavy).</summary>
    private static readonly float[] PieceMass = [1f, 1f, 0.8f, 0.9f, 1.3f];

    /// <summary>Where each piece waits in its template, relative to the object: a small cluster, as if still whole.</summary>
    public static readonly Vector3[] PieceOffsets =
    [
        new(-0.12f, 0.06f, 0f), new(0.1f, 0.1f, 0f), new(0.02f, -0.04f, 0f), new(-0.08f, -0.1f, 0f), new(0.14f, -0.06f, 0f),
    ];

    /// <summary>The small starting tilt of each piece in its template, degrees.</summary>
    private static readonly float[] PieceTilts = [20f, -35f, 5f, 60f, -15f];

    /// <summary>One particle system of a spark: the picture and how its burst flies.</summary>
    private sealed record Burst(
        string Picture, int Count, float Direction, float Spread, FloatRange Speed, FloatRange Lifetime, FloatRange Size,
        float EndSize, float Gravity, Color Start, Color End, float Radius = 0f);

    private static readonly Color SparkHot = new(1f, 0.93f, 0.62f, 1f);
    private static readonly Color SparkCool = new(1f, 0.38f, 0.06f, 0.1f);

    /// <summary>Metal on metal: bright sparks all round.</summary>
    private static readonly Burst WeaponSparks = new(EffectArt.SparkParticleName, 14, 90f, 360f, new(2.5f, 6f), new(0.12f, 0.32f),
        new(0.14f, 0.26f), 0.25f, 0.8f, SparkHot, SparkCool);

    /// <summary>A weapon smashed: more sparks, thrown wider and longer.</summary>
    private static readonly Burst BreakSparks = new(EffectArt.SparkParticleName, 24, 90f, 360f, new(2f, 7.5f), new(0.18f, 0.45f),
        new(0.16f, 0.3f), 0.2f, 1.2f, SparkHot, SparkCool, 0.08f);

    /// <summary>A bullet glancing off a mask: a cold white flash thrown back toward the shooter.</summary>
    private static readonly Burst MaskSparks = new(EffectArt.SparkParticleName, 12, 160f, 130f, new(2f, 5.5f), new(0.1f, 0.28f),
        new(0.14f, 0.26f), 0.25f, 0.6f, new Color(0.92f, 0.97f, 1f, 1f), new Color(0.7f, 0.75f, 1f, 0f));

    private static readonly Burst BoxChips = new(EffectArt.ChipParticleName, 9, 115f, 120f, new(2f, 4.5f), new(0.35f, 0.55f),
        new(0.14f, 0.22f), 0.8f, 1.6f, Color.White, new Color(1f, 1f, 1f, 0f));

    private static readonly Burst BoxDust = new(EffectArt.DustParticleName, 4, 120f, 90f, new(0.3f, 0.9f), new(0.35f, 0.5f),
        new(0.22f, 0.34f), 2.2f, -0.05f, new Color(0.72f, 0.6f, 0.46f, 0.55f), new Color(0.5f, 0.42f, 0.36f, 0f), 0.08f);

    /// <summary>Bullets end at the wall on every shot: a tight, bright spray back toward the street.</summary>
    private static readonly Burst WallSparks = new(EffectArt.SparkParticleName, 12, 175f, 100f, new(2.5f, 6.5f), new(0.14f, 0.34f),
        new(0.18f, 0.3f), 0.45f, 0.9f, SparkHot, SparkCool with { A = 0.35f });

    private static readonly Burst WallDust = new(EffectArt.DustParticleName, 5, 170f, 70f, new(0.4f, 1.2f), new(0.35f, 0.5f),
        new(0.18f, 0.3f), 2.5f, -0.05f, new Color(0.62f, 0.57f, 0.6f, 0.6f), new Color(0.45f, 0.42f, 0.46f, 0f), 0.1f);

    /// <summary>Per spark kind A to E: its spark type and the systems it plays (type 2 puts them on children 0 and 1).</summary>
    private static readonly (int Type, Burst[] Systems)[] Sparks =
    [
        (0, [WeaponSparks]),
        (1, [BreakSparks]),
        (0, [MaskSparks]),
        (2, [BoxChips, BoxDust]),
        (2, [WallSparks, WallDust]),
    ];

    public static void Build(GameScene scene, ArtLibrary art)
    {
        art.DrawAll(EffectArt.Requests());
        int layer = DefineDebrisLayer(scene.Layers);

        var holder = scene.CreateObject(TemplateHolderName);
        holder.SetActive(false);

        var destruction = scene.CreateObject(DestructionManagerName).AddComponent<scrManage_Destruction>();
        destruction.m_Destruction_A = DebrisTemplate(scene, holder, art, 0, layer);
        destruction.m_Destruction_B = DebrisTemplate(scene, holder, art, 1, layer);
        destruction.m_Destruction_C = DebrisTemplate(scene, holder, art, 2, layer);
        destruction.m_Destruction_D = DebrisTemplate(scene, holder, art, 3, layer);
        destruction.m_Destruction_E = DebrisTemplate(scene, holder, art, 4, layer);

        var spark = scene.CreateObject(SparkManagerName).AddComponent<scrManage_Spark>();
        spark.m_Spark_A = SparkTemplate(scene, holder, art, 0);
        spark.m_Spark_B = SparkTemplate(scene, holder, art, 1);
        spark.m_Spark_C = SparkTemplate(scene, holder, art, 2);
        spark.m_Spark_D = SparkTemplate(scene, holder, art, 3);
        spark.m_Spark_E = SparkTemplate(scene, holder, art, 4);
    }

    /// <summary>Names the debris layer and lets it meet only the default layer, where the static world lies; other builders may add what else it meets.</summary>
    public static int DefineDebrisLayer(LayerTable layers)
    {
        // Once only: a second call must not undo what other builders let the layer meet since (the piece floor).
        if (layers.TryIndexOf(DebrisLayer, out int existing)) return existing;
        int layer = layers.Define(DebrisLayer);
        for (int other = 0; other < LayerTable.MaxLayers; other++)
            layers.SetCollides(layer, other, other == LayerTable.Default);
        return layer;
    }

    private static scrDestruction DebrisTemplate(GameScene scene, SceneObject holder, ArtLibrary art, int kind, int layer)
    {
        char letter = (char)('A' + kind);
        var obj = scene.CreateObject("Destruction_" + letter, holder);
        obj.Transform.Position = SceneLayout.ParkingPoint;
        var pieces = EffectArt.Pieces[kind];
        for (int i = 0; i < scrDestruction.PieceCount; i++)
        {
            var look = pieces[i];
            var piece = scene.CreateObject($"Piece_{i}", obj);
            piece.Layer = layer;
            piece.Transform.LocalPosition = PieceOffsets[i];
            piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, PieceTilts[i]);
            var picture = piece.AddComponent<SpriteRenderer>();
            picture.Sprite = EffectArt.PieceSprite(art, look);
            picture.SortingOrder = DebrisSortingOrder;
            var box = piece.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(look.Width, look.Height) * PieceColliderShrink;
            box.Friction = PieceFriction;
            box.Bounciness = PieceBounciness;
            var body = piece.AddComponent<RigidBody2D>();
            body.Mass = PieceMass[kind];
            body.GravityScale = PieceGravityScale;
            body.AngularDrag = PieceAngularDrag;
            body.LinearDrag = PieceLinearDrag;
            // Thrown fast and thin: without it a hard push carries them through the floor in one step.
            body.ContinuousCollision = true;
        }
        return obj.AddComponent<scrDestruction>();
    }

    private static scrSpark SparkTemplate(GameScene scene, SceneObject holder, ArtLibrary art, int kind)
    {
        char letter = (char)('A' + kind);
        var obj = scene.CreateObject("Spark_" + letter, holder);
        obj.Transform.Position = SceneLayout.ParkingPoint;
        var (type, systems) = Sparks[kind];
        if (type == 2)
        {
            for (int i = 0; i < systems.Length; i++)
                AddBurst(ChildOrder.At(scene.CreateObject(i == 0 ? "SparkA" : "SparkB", obj), i == 0 ? scrSpark.ChildA : scrSpark.ChildB), art, systems[i]);
        }
        else
        {
            AddBurst(obj, art, systems[0]);
        }
        var spark = obj.AddComponent<scrSpark>();
        spark.m_SparkType = type;
        return spark;
    }

    private static void AddBurst(SceneObject obj, ArtLibrary art, Burst look)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Sprite = look.Picture switch
        {
            EffectArt.ChipParticleName => EffectArt.ChipParticle(art),
            EffectArt.DustParticleName => EffectArt.DustParticle(art),
            _ => EffectArt.SparkParticle(art),
        };
        // Room for a second burst while the first still burns out.
        ps.MaxParticles = look.Count * 2;
        ps.PlayOnStart = false;
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.EmissionRate = 0f;
        ps.AddBurst(0f, look.Count);
        ps.Direction = look.Direction;
        ps.SpreadAngle = look.Spread;
        ps.StartSpeed = look.Speed;
        ps.StartLifetime = look.Lifetime;
        ps.StartSize = look.Size;
        ps.EndSizeFactor = look.EndSize;
        ps.GravityScale = look.Gravity;
        ps.StartColor = look.Start;
        ps.EndColor = look.End;
        ps.ShapeRadius = look.Radius;
        ps.SimulateInWorldSpace = true;
        ps.SortingOrder = SparkSortingOrder;
    }
}
