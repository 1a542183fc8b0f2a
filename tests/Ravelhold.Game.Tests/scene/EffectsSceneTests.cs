/*
 * Checks the debris and spark effects in a fully built game: the inactive templates, the pools
 * filled from them, and a burst from request to return. Requests and pool lookups go through the
 * static EffectFixture helpers, which take no scene, so the game must be built first and the
 * statics reset after each test. A typical test builds the game, requests an effect at a point,
 * runs a set number of frames and looks at the pool entry that served it. Entries wait at the
 * parking point before use and go back there afterwards.
 */
using System.Numerics;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The effect managers and templates of the built scene, and how their pieces and bursts behave in it.</summary>
public sealed class EffectsSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so this
    /// runs between tests. Without it, pools and flags held in statics would carry over into the
    /// next game.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    private static (GameScene Scene, FrameRunner Runner, scrMain Main) Build()
    {
        var game = new TestGame().OneFrameIn();
        return (game.Scene, game.Runner, game.Main);
    }

    private static void Run(FrameRunner runner, int frames)
    {
        for (int i = 0; i < frames; i++) runner.RunFrame();
    }

    /// <summary>
    /// The array runs from A to E, so index k matches the letter 'A' + k used for the pools.
    /// </summary>
    private static scrDestruction[] DebrisTemplates(GameScene scene)
    {
        var m = scene.FindObject(EffectsBuilder.DestructionManagerName)!.GetComponent<scrManage_Destruction>()!;
        return [m.m_Destruction_A!, m.m_Destruction_B!, m.m_Destruction_C!, m.m_Destruction_D!, m.m_Destruction_E!];
    }

    private static scrSpark[] SparkTemplates(GameScene scene)
    {
        var m = scene.FindObject(EffectsBuilder.SparkManagerName)!.GetComponent<scrManage_Spark>()!;
        return [m.m_Spark_A!, m.m_Spark_B!, m.m_Spark_C!, m.m_Spark_D!, m.m_Spark_E!];
    }

    [Fact]
    public void Debris_templates_wait_inactive_with_five_pictured_bodies_on_the_debris_layer_and_the_pools_are_filled_at_start()
    {
        var (scene, _, _) = Build();
        int debrisLayer = scene.Layers.IndexOf(EffectsBuilder.DebrisLayer);
        var templates = DebrisTemplates(scene);
        // One set serves all the templates, so a picture may not repeat within a template or
        // between two of them.
        var pictures = new HashSet<Sprite>();
        foreach (var template in templates)
        {
            Assert.False(template.SceneObject.ActiveInHierarchy);
            Assert.False(template.m_InitFlag);   // never started, so never run
            Assert.Equal(scrDestruction.PieceCount, template.Transform.ChildCount);
            for (int i = 0; i < scrDestruction.PieceCount; i++)
            {
                var piece = template.SceneObject.GetChild(i);
                Assert.Equal(debrisLayer, piece.Layer);
                var body = piece.GetComponent<RigidBody2D>()!;
                Assert.Equal(BodyType2D.Dynamic, body.BodyType);
                Assert.True(body.GravityScale > 0f);
                Assert.False(piece.GetComponent<Collider>()!.IsTrigger);
                Assert.True(pictures.Add(piece.GetComponent<SpriteRenderer>()!.Sprite!), $"{template.Name}/{piece.Name} reuses a picture");
            }
        }

        char[] kinds = ['A', 'B', 'C', 'D', 'E'];
        for (int k = 0; k < 5; k++)
        {
            var pool = Effects.EffectFixture.DebrisPool(kinds[k])!;
            Assert.Equal(10, pool.Count);
            foreach (var entry in pool)
            {
                Assert.True(entry.SceneObject.ActiveInHierarchy);
                // Pool entries are the reverse of the templates: active and already started, but
                // parked. A template whose start had run would show the same flag, which is why
                // both sides are checked.
                Assert.True(entry.m_InitFlag);
                Assert.Equal(SceneLayout.ParkingPoint, entry.Transform.Position);
                Assert.Equal(templates[k].SceneObject.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite, entry.SceneObject.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite);
            }
        }
    }

    [Fact]
    public void The_debris_layer_meets_only_the_static_world_so_pieces_can_start_on_one_point()
    {
        var (scene, _, _) = Build();
        var layers = scene.Layers;
        int debris = layers.IndexOf(EffectsBuilder.DebrisLayer);
        // Pieces of one burst start on the same point. If the layer met itself, the physics would
        // push the overlapping bodies apart at once and spoil the throw.
        Assert.False(layers.Collides(debris, debris));
        Assert.True(layers.Collides(debris, LayerTable.Default));
        Assert.False(layers.Collides(debris, LayerTable.IgnoreRaycast));
        Assert.False(layers.Collides(debris, layers.IndexOf("UI")));
    }

    /// <summary>
    /// DefineDebrisLayer may be called more than once on a table. The second call has to return the
    /// same index and leave the pair set in between alone, or the order in which builders run would
    /// decide what debris lands on.
    /// </summary>
    [Fact]
    public void Defining_the_debris_layer_again_keeps_what_other_builders_let_it_meet()
    {
        var layers = new LayerTable();
        int debris = EffectsBuilder.DefineDebrisLayer(layers);
        int floor = layers.Define("SomeFloor");
        layers.SetCollides(debris, floor, true);

        Assert.Equal(debris, EffectsBuilder.DefineDebrisLayer(layers));
        Assert.True(layers.Collides(debris, floor));
        Assert.False(layers.Collides(debris, debris));
    }

    [Theory]
    [InlineData('A')]
    [InlineData('B')]
    [InlineData('C')]
    [InlineData('D')]
    [InlineData('E')]
    public void Debris_thrown_above_a_floor_lands_and_settles_on_it_and_is_gathered_at_the_end(char kind)
    {
        var (scene, runner, _) = Build();
        // A stand-in for the street's floor wall: a thin static slab on the default layer, top at y 6.
        var floor = scene.CreateObject("TestFloor");
        floor.Transform.Position = new Vector3(0f, 5.9f, 0f);
        // The slab is centred at y 5.9 and 0.2 high, so its top is 5.9 + 0.1 = 6. At 40 wide it
        // reaches from x -20 to 20, well past the 5 units a piece may drift.
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 0.2f);

        // Left of the raised walkway (from x 2), whose floor debris lands on too.
        var start = new Vector3(-4f, 9f, 0f);
        Effects.EffectFixture.RequestDebris(kind, start, scrManage_Destruction.DefaultIntervalCount);
        // The first debris request in a fresh game is served by entry 1, whereas the first spark
        // request below is served by entry 0.
        var d = Effects.EffectFixture.DebrisPool(kind)![1];
        // At frame 150 the effect must still be running with its pieces at rest, and by frame 201
        // it must have ended. A change to the default interval or to the pieces' speed can break
        // either half.
        Run(runner, 150);

        Assert.True(d.m_ExecFlag);
        foreach (var body in d.m_arrRigidBody)
        {
            var p = body.Transform.Position;
            // These are the bodies' own positions and not their lower edges, so a resting piece
            // lies a little above the floor's top, here by up to 0.4.
            Assert.InRange(p.Y, 6f, 6.4f);
            Assert.InRange(p.X, start.X - 5f, start.X + 5f);
            Assert.True(body.Velocity.Length() < 0.2f, $"{body.Name} still moves at {body.Velocity}");
        }

        Run(runner, 51);
        Assert.False(d.m_ExecFlag);
        foreach (var body in d.m_arrRigidBody) Assert.Equal(SceneLayout.ParkingPoint, body.Transform.Position);
    }

    /// <summary>
    /// Each row gives the template index, its spark type and how many particle systems it should
    /// have. Types 0 and 1 have one system and type 2 has two, so kinds D and E burst from two
    /// systems at once.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 2, 2)]
    public void Spark_templates_carry_the_systems_their_type_finds_and_each_kind_bursts_where_asked(int kind, int sparkType, int systems)
    {
        var (scene, runner, _) = Build();
        var template = SparkTemplates(scene)[kind];
        Assert.False(template.SceneObject.ActiveInHierarchy);
        Assert.Equal(sparkType, template.m_SparkType);

        char letter = (char)('A' + kind);
        var spark = Effects.EffectFixture.SparkPool(letter)![0];
        // Fields that don't apply to the entry's type stay null and are dropped here, so the count
        // shows how many systems were found.
        var found = new[] { spark.m_ps, spark.m_psA, spark.m_psB }.Where(ps => ps != null).ToList();
        Assert.Equal(systems, found.Count);
        Assert.All(found, ps => Assert.False(ps!.IsPlaying));

        var at = new Vector3(2f, 8f, 0f);
        Effects.EffectFixture.RequestSpark(letter, at, scrManage_Spark.DefaultIntervalCount);
        // A single frame is enough for the request to be taken up and the particles born. Checking
        // later would let them fly beyond the 0.5 allowed.
        runner.RunFrame();
        foreach (var ps in found)
        {
            Assert.True(ps!.ParticleCount > 0);
            // Born at the point asked for (within the emitter's radius and one frame's flight).
            foreach (var particle in ps.Particles)
                Assert.True(Vector3.Distance(at, ps.WorldPositionOf(particle)) < 0.5f);
        }

        // After 31 frames in all the entry is parked, though its particles may still be alive. It
        // keeps its started flag, since parking doesn't undo the set-up, and after 60 more frames
        // no particle may be left.
        Run(runner, 30);
        Assert.Equal(SceneLayout.ParkingPoint, spark.Transform.Position);
        Assert.True(spark.m_InitFlag);
        // What is still in the air burns out soon after.
        Run(runner, 60);
        Assert.All(found, ps => Assert.Equal(0, ps!.ParticleCount));
    }

    [Fact]
    public void Parked_effects_are_out_of_the_main_camera_view()
    {
        var (_, _, main) = Build();
        var camera = main.m_MainCamera;
        // The orthographic size is half the view's height, so the view reaches that far above and
        // below the camera.
        float halfHeight = camera.OrthographicSize;
        float top = camera.Transform.Position.Y + halfHeight, bottom = camera.Transform.Position.Y - halfHeight;
        // The largest piece is under a unit across, so a piece parked at y 0 never reaches the bottom of the view.
        Assert.True(SceneLayout.ParkingPoint.Y + 1f < bottom, $"parking point within {bottom}..{top}");
    }
}
