/*
 * Checks which renderers a scene collects for a frame, in what order, and how the world tint,
 * animated graphics and line points behave. Components register with the scene's Rendering when
 * they are added; CollectVisible then fills a list with those that have something to show, sorted
 * by SortingOrder and then by age. The tests create renderers through the Sprite helper or
 * directly, and DrawOrder turns the collected list into object names for comparison.
 */
using System.Numerics;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.RenderModel;

public class RenderRegistryTests
{
    private static readonly Texture Tex = new("t", 4, 4);
    private static readonly Sprite Pic = new("pic", Tex);

    /// <summary>
    /// Gives the renderer a picture because one without a sprite is left out of the collection. The
    /// order of calls matters to tests with equal sorting orders, as creation breaks the tie.
    /// </summary>
    private static SpriteRenderer Sprite(GameScene scene, string name, int order, SceneObject? parent = null)
    {
        var obj = parent == null ? scene.CreateObject(name) : scene.CreateObject(name, parent);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Pic;
        r.SortingOrder = order;
        return r;
    }

    private static List<string> DrawOrder(GameScene scene)
    {
        var list = new List<WorldRenderer>();
        scene.Rendering.CollectVisible(list);
        // Name is that of the scene object, so a mesh instance appears as "mesh" and not under the
        // name of its SpriteMesh, "m".
        return list.ConvertAll(r => r.Name);
    }

    [Fact]
    public void Visible_renderers_come_by_sorting_order_and_then_by_creation()
    {
        var scene = new GameScene();
        Sprite(scene, "b1", 5);
        Sprite(scene, "front", 900);
        Sprite(scene, "back", -3);
        Sprite(scene, "b2", 5);
        var mesh = scene.CreateObject("mesh").AddComponent<SpriteMeshInstance>();
        mesh.SpriteMesh = new SpriteMesh("m", Pic);
        mesh.SortingOrder = 5;
        var line = scene.CreateObject("line").AddComponent<LineRenderer>();
        // A line needs at least two points to be collected.
        line.PositionCount = 2;
        line.SortingOrder = 0;
        Sprite(scene, "b3", 5);

        // Four renderers share order 5 and keep their creation order, with the mesh between the
        // sprites: the kind of renderer plays no part in sorting.
        Assert.Equal(["back", "line", "b1", "b2", "mesh", "b3", "front"], DrawOrder(scene));
        // Sorting the same scene again gives the same order.
        Assert.Equal(["back", "line", "b1", "b2", "mesh", "b3", "front"], DrawOrder(scene));
    }

    [Fact]
    public void Hidden_renderers_are_not_collected()
    {
        var scene = new GameScene();
        Sprite(scene, "shown", 0);
        Sprite(scene, "disabled", 0).Enabled = false;
        var parent = scene.CreateObject("inactive parent");
        Sprite(scene, "under inactive", 0, parent);
        // The child's own state is untouched; it is hidden because its parent is inactive.
        parent.SetActive(false);
        Sprite(scene, "no sprite", 0).Sprite = null;
        Sprite(scene, "transparent", 0).Color = Color.White.WithAlpha(0f);
        scene.CreateObject("one point").AddComponent<LineRenderer>().PositionCount = 1;
        scene.CreateObject("no particles").AddComponent<ParticleSystem>();
        var doomed = Sprite(scene, "destroyed", 0);
        scene.Destroy(doomed.SceneObject);
        scene.ApplyDestroys();

        Assert.Equal(["shown"], DrawOrder(scene));
        // Destroyed renderers leave the registry, while hidden ones stay in it and can return, as
        // the reactivated parent shows below.
        Assert.DoesNotContain(doomed, scene.Rendering.Renderers);

        parent.SetActive(true);
        Assert.Equal(["shown", "under inactive"], DrawOrder(scene));
    }

    [Fact]
    public void Clones_register_and_draw_after_equal_older_renderers()
    {
        var scene = new GameScene();
        var template = Sprite(scene, "enemy", 10);
        template.SceneObject.SetActive(false);
        Sprite(scene, "other", 10);

        var copy = scene.Instantiate(template.SceneObject, Vector3.Zero, Quaternion.Identity);
        // The clone copies the template's inactive state and has to be switched on before it can
        // draw.
        copy.SetActive(true);

        // The template is older than "other" but its clone is younger, so the clone must take its
        // place by its own creation.
        Assert.Equal(["other", "enemy(Clone)"], DrawOrder(scene));
        // The count includes the inactive template.
        Assert.Equal(3, scene.Rendering.Renderers.Count);
    }

    [Fact]
    public void Collecting_a_frame_does_not_allocate_once_the_list_has_grown()
    {
        var scene = new GameScene();
        // The orders run 0, 7, 1, 8, 2 and so on, so there is real sorting to do, and 50 renderers
        // over 13 values also produce ties.
        for (int i = 0; i < 50; i++) Sprite(scene, "s" + i, (i * 7) % 13);
        // Room for 64 entries means the list itself does not grow while measuring; the first
        // collection takes any one-time cost.
        var list = new List<WorldRenderer>(64);
        scene.Rendering.CollectVisible(list);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) scene.Rendering.CollectVisible(list);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // Still 50 after eleven collections, so the list is refilled and not appended to.
        Assert.Equal(50, list.Count);
    }

    [Fact]
    public void The_active_light_tints_the_world_by_colour_times_intensity_ignoring_alpha()
    {
        var scene = new GameScene();
        Assert.Equal(Color.White, scene.Rendering.WorldTint);

        var off = scene.CreateObject("off").AddComponent<DirectionalLight>();
        // Created first but disabled, so the choice of the active light has to pass over it.
        off.Enabled = false;
        var light = scene.CreateObject("light").AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.7f, 0.5f, 0f);
        light.Intensity = 0.5f;

        Assert.Same(light, scene.Rendering.ActiveLight);
        // 0.7 × 0.5 = 0.35 and so on; the tint's alpha stays 1 although the light's is 0.
        Assert.Equal(new Color(0.5f, 0.35f, 0.25f, 1f), scene.Rendering.WorldTint);
        light.SceneObject.SetActive(false);
        Assert.Equal(Color.White, scene.Rendering.WorldTint);
    }

    [Fact]
    public void Clips_drive_renderers_through_the_animated_graphic_interface()
    {
        var scene = new GameScene();
        var other = new Sprite("other", Tex);
        var sprite = Sprite(scene, "sprite", 0);
        var mesh = scene.CreateObject("mesh").AddComponent<SpriteMeshInstance>();
        mesh.SpriteMesh = new SpriteMesh("armour", Pic);

        foreach (IAnimatedGraphic g in new IAnimatedGraphic[] { sprite, mesh })
        {
            g.Sprite = other;
            g.Color = new Color(1, 0, 0, 0.5f);
            Assert.Same(other, g.Sprite);
            Assert.Equal(new Color(1, 0, 0, 0.5f), g.Color);
        }
        // Setting the sprite through the interface changes what the mesh instance's SpriteMesh
        // draws.
        Assert.Same(other, mesh.SpriteMesh!.Sprite);
        var swapped = mesh.SpriteMesh;
        ((IAnimatedGraphic)mesh).Sprite = other;
        Assert.Same(swapped, mesh.SpriteMesh); // keying the same sprite again makes no new mesh

        ((IAnimatedGraphic)sprite).Enabled = false;
        Assert.Equal(["mesh"], DrawOrder(scene));
    }

    [Fact]
    public void A_line_in_local_space_follows_its_object_and_keeps_points_when_grown()
    {
        var scene = new GameScene();
        var line = scene.CreateObject("ray").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(2, 0, 0));
        line.Transform.Position = new Vector3(1, 1, 0);
        line.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // The local point (2, 0, 0) turns by 90° to (0, 2, 0) and then moves by (1, 1, 0), giving
        // (1, 3, 0).
        Assert.True(Vector3.Distance(new Vector3(1, 3, 0), line.GetWorldPosition(1)) < 1e-4f);

        var copy = scene.Instantiate(line, Vector3.Zero, Quaternion.Identity);
        copy.SetPosition(1, new Vector3(9, 9, 9));
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(1)); // the copy has its own points

        line.PositionCount = 5;
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(1));
        // Points added by growing start at zero.
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.PositionCount = 1;
        // The limit is the current PositionCount, so an index that was valid before shrinking now
        // throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.Zero));
    }
}
