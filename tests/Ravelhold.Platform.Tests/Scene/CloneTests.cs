using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Scene;

public class CloneTests
{
    public sealed class Record
    {
        public int Hits;
        public SceneObject? Target;
        public List<int> Values = new();
    }

    public sealed class Holder : Component
    {
        public SceneObject? Inside;
        public SceneObject? Outside;
        public Holder? Peer;
        public Transform? InsideTransform;
        public List<SceneObject> Mixed = new();
        public SceneObject[] Array = [];
        public Record Info = new();
        public Vector3 Position;
        public string Label = "";
        public Rendering.Sprite? Picture;
    }

    [Fact]
    public void References_inside_the_subtree_go_to_the_copy_and_outside_ones_stay()
    {
        var scene = new GameScene();
        var outside = scene.CreateObject("outside");
        var root = scene.CreateObject("enemy");
        var body = scene.CreateObject("body", root);
        var head = scene.CreateObject("head", body);
        var h = body.AddComponent<Holder>();
        var peer = head.AddComponent<Holder>();
        h.Inside = head;
        h.Outside = outside;
        h.Peer = peer;
        h.InsideTransform = head.Transform;
        h.Mixed = [head, outside, root];
        h.Array = [outside, body];
        h.Info = new Record { Hits = 3, Target = head, Values = [1, 2] };
        h.Position = new Vector3(1, 2, 3);
        h.Label = "x";
        var tex = new Rendering.Texture("t", 2, 2);
        h.Picture = new Rendering.Sprite("s", tex);

        var copy = scene.Instantiate(root, new Vector3(4, 0, 0), Quaternion.Identity);
        var cBody = copy.GetChild(0);
        var cHead = cBody.GetChild(0);
        var ch = cBody.GetComponent<Holder>()!;

        Assert.NotSame(h, ch);
        Assert.Same(cHead, ch.Inside);
        Assert.Same(outside, ch.Outside);
        Assert.Same(cHead.GetComponent<Holder>(), ch.Peer);
        Assert.Same(cHead.Transform, ch.InsideTransform);
        Assert.Equal(new[] { cHead, outside, copy }, ch.Mixed);
        Assert.NotSame(h.Mixed, ch.Mixed);
        Assert.Equal(new[] { outside, cBody }, ch.Array);
        Assert.NotSame(h.Info, ch.Info);
        Assert.Equal(3, ch.Info.Hits);
        Assert.Same(cHead, ch.Info.Target);
        Assert.Equal(new[] { 1, 2 }, ch.Info.Values);
        Assert.NotSame(h.Info.Values, ch.Info.Values);
        Assert.Equal(h.Position, ch.Position);
        Assert.Equal("x", ch.Label);
        Assert.Same(h.Picture, ch.Picture); // art is shared, never copied

        // The template is untouched.
        Assert.Same(head, h.Inside);
        Assert.Same(h.Mixed[0], head);
    }

    [Fact]
    public void A_copy_is_placed_at_the_given_pose_keeps_names_layers_activity_and_component_order()
    {
        var scene = new GameScene();
        var parent = scene.CreateObject("holder");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = scene.CreateObject("Bullet_A");
        t.Layer = 9;
        var child = scene.CreateObject("off", t);
        child.SetActive(false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        t.AddComponent<Holder>().Label = "first";
        t.AddComponent<Holder>().Label = "second";
        t.SetActive(false);

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var copy = scene.Instantiate(t, new Vector3(1, 2, 0), rot, parent.Transform);

        Assert.StartsWith("Bullet_A", copy.Name);
        Assert.Equal(9, copy.Layer);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetChild(0).ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), copy.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), copy.GetChild(0).Transform.Position) < 1e-4f);
        var holders = copy.GetComponents<Holder>();
        Assert.Equal(new[] { "first", "second" }, holders.Select(x => x.Label));
    }

    [Fact]
    public void Instantiate_by_component_returns_the_copys_matching_component()
    {
        var scene = new GameScene();
        var t = scene.CreateObject("t");
        t.AddComponent<Holder>();
        var second = t.AddComponent<Holder>();
        var copy = scene.Instantiate(second, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(second, copy);
        Assert.Same(copy.SceneObject.Components[1], copy);
    }
}
