/*
 * Shared kit for the physics tests: PhysicsScene wraps a scene and the runner that steps it, and
 * ContactLog notes what one object is told. A test places objects, attaches a log before the
 * frames it cares about, calls Run, then reads the log and positions.
 */
using System.Numerics;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Physics;

/// <summary>Records every contact hook and frame hook of its object, with the frame it came in.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();
    /// <summary>
    /// Filled only by collisions, so its indexes match the collision lines alone, not Lines as a
    /// whole once triggers or frames are logged.
    /// </summary>
    public readonly List<Vector2> Normals = new();
    public readonly List<Vector2> RelativeVelocities = new();
    public bool LogFrames;

    protected internal override void OnTriggerBegin(Collider other) => Lines.Add($"{Scene.Time.FrameCount}:trigger:{other.Name}");

    protected internal override void OnCollisionBegin(Collision collision)
    {
        Lines.Add($"{Scene.Time.FrameCount}:collision:{collision.SceneObject.Name}");
        Normals.Add(collision.Normal);
        RelativeVelocities.Add(collision.RelativeVelocity);
    }

    protected internal override void OnFrame()
    {
        if (LogFrames) Lines.Add($"{Scene.Time.FrameCount}:frame");
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows lines added after it was fetched.
    /// </summary>
    public IEnumerable<string> Reports => Lines.Where(l => !l.EndsWith(":frame", StringComparison.Ordinal));
}

internal sealed class PhysicsScene
{
    public readonly GameScene Scene = new();
    public readonly FrameRunner Runner;

    public PhysicsScene() => Runner = new FrameRunner(Scene);

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>
    /// Frames add up across calls: after Run(1), the first frame of the next Run is logged as 2.
    /// </summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runner.RunFrame();
    }

    public SceneObject Static(string name, Vector2 pos, Vector2 size, bool trigger = false, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent?.Transform);
        // Set after parenting and in world space, so pos is not relative to the parent.
        o.Transform.Position = new Vector3(pos, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public SceneObject Box(string name, Vector2 pos, Vector2 size, BodyType2D type = BodyType2D.Dynamic, bool trigger = false)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = new Vector3(pos, 0);
        var rb = o.AddComponent<RigidBody2D>();
        rb.BodyType = type;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Reuses a log already on the object, so asking twice does not record contacts twice; a new
    /// one misses earlier contacts.
    /// </summary>
    public static ContactLog Log(SceneObject o) => o.GetComponent<ContactLog>() ?? o.AddComponent<ContactLog>();

    public static Vector2 Pos(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
}
