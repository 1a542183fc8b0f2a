/*
 * Measures copying one enemy-sized object tree and removing the copy. Setup builds the scene and
 * the template once, and each benchmark call instantiates that template, marks the copy for
 * destruction and has the scene carry the destruction out. No frame is run at any point, so the
 * hooks on the components are there as data to be copied, not as work to be timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.Services;

namespace Ravelhold.Bench;

/// <summary>
/// Cloning an enemy-sized template: 42 objects, a sprite on every part, four hit zones, a body, an animator and a
/// behaviour holding the kinds of field the game keeps (lists, a set, a queue, structs with references, cached
/// delegates). Each copy is destroyed again, so the scene stays the same size.
/// </summary>
[MemoryDiagnoser]
public class CloneBenchmarks
{
    private GameScene _scene = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameScene(new PlatformServices(1));
        var sprite = new Sprite("part", new Texture("part", 4, 4));
        _template = _scene.CreateObject("Enemy_A");
        _template.AddComponent<RigidBody2D>();
        _template.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1.5f);
        var clip = new AnimationClip("Walk", 0.5f, loop: true).RotationZ("Body", [0, 0.25f, 0.5f], [0, 10, 0]);
        _template.AddComponent<Animator>().Controller = new AnimatorController("enemy").AddState("Walk", clip);
        var brain = _template.AddComponent<Brain>();
        var body = _scene.CreateObject("Body", _template);
        var parts = new List<SceneObject> { body };
        for (int i = 1; i < 41; i++)
        {
            // Parent index (i - 1) / 3 gives three children to each parent in turn: parts 1 to 3
            // hang on Body, 4 to 6 on part 1, and part 40 on part 13. The clone therefore has to
            // walk a tree several levels deep, not a flat list.
            var part = _scene.CreateObject($"Part{i}", parts[(i - 1) / 3]);
            part.Transform.LocalPosition = new Vector3(0.1f * i, 0.05f * i, 0);
            part.AddComponent<SpriteRenderer>().Sprite = sprite;
            // True for i = 10, 20, 30 and 40, which makes the four hit zones.
            if (i % 10 == 0) part.AddComponent<BoxCollider2D>().IsTrigger = true;
            parts.Add(part);
        }
        // From here on the fields point at objects and transforms inside the template's own tree,
        // so a copy has references to carry over inside a list, a set, a queue, a struct and an
        // array.
        brain.Parts = parts;
        brain.Seen = [parts[3], parts[7]];
        for (int i = 0; i < 8; i++) brain.Path.Enqueue(parts[i].Transform);
        brain.Aim = new Target(parts[5], 2f);
        brain.Targets = [new Target(parts[1], 1f), new Target(parts[2], 2f)];
        _template.SetActive(false);
    }

    [Benchmark(Description = "clone: a 42-object enemy and destroy it")]
    public void CloneEnemy()
    {
        var copy = _scene.Instantiate(_template, new Vector3(3, 7, 0), Quaternion.Identity);
        _scene.Destroy(copy);
        // Destructions are applied by hand because no frame runs here; left pending, the copies
        // would pile up from call to call.
        _scene.ApplyDestroys();
    }

    public readonly record struct Target(SceneObject What, float Weight);

    private sealed class Brain : Component
    {
        public List<SceneObject> Parts = new();
        public HashSet<SceneObject> Seen = new();
        public Queue<Transform> Path = new();
        public Target Aim;
        public Target[] Targets = [];
        public Vector3 Home = new(1, 2, 0);
        public int Strength = 3;
        /// <summary>
        /// The delegate is bound to the instance whose constructor made it, so copying this field
        /// as it stands would leave the copy counting up the template's Strength.
        /// </summary>
        private readonly Action _onStep;

        public Brain() => _onStep = Step;

        private void Step() => Strength++;
        protected internal override void OnPhysicsStep() => _onStep();
    }
}
