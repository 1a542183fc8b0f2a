using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Scene;

/// <summary>The stage around the player: cameras, the light, and the touch-operation frame with its named colliders.</summary>
internal static class StageBuilder
{
    public static void BuildCameras(GameScene scene, scrMain main)
    {
        // The camera frame sits on the plane the game plays in; the camera looks at it from 10 units in front.
        var frame = scene.CreateObject("MainCameraFrame");
        frame.Transform.Position = SceneLayout.MainCameraPosition with { Z = 0f };
        main.m_MainCameraFrame = frame;
        main.m_MainCamera = Camera(scene, "Main Camera", SceneLayout.MainCameraPosition, frame, new Color(0.08f, 0.05f, 0.1f));
        main.m_SubCamera_Slot = Camera(scene, "SubCamera_Slot", SceneLayout.SlotCameraPosition, null, new Color(0.1f, 0.05f, 0.08f));
        main.m_SubCamera_Ending = Camera(scene, "SubCamera_Ending", SceneLayout.EndingCameraPosition, null, new Color(0.06f, 0.04f, 0.1f));
        main.m_SubCamera_Slot.Enabled = false;
        main.m_SubCamera_Ending.Enabled = false;
    }

    public static void BuildLight(GameScene scene, scrMain main)
    {
        var light = scene.CreateObject("Directional Light").AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 1f, 1f, 0f);
        main.m_DirectionLight = light;
    }

    /// <summary>Sorting order of the controls: over the characters and effects of the stage.</summary>
    public const int ControlsSortingOrder = 900;

    /// <summary>The operation frame is mirrored in x; what must keep its own handedness undoes it with this scale.</summary>
    public static readonly Vector3 Mirror = new(-1f, 1f, 1f);

    /// <summary>
    /// The operation frame (children in the order of <see cref="OperationFrameChildren"/>): the reference frame (aim
    /// pivot and the two limit-line ends), the look-at frame, the aim marker, the draggable icon, the fire button and
    /// the reload button. The last three carry
    /// trigger colliders named as the touch operation tests them, on the layer the aim line ignores.
    /// <para>
    /// The whole frame is mirrored in x. The touch rules leave the marker on the look-at frame's local negative x
    /// axis and measure "behind the pivot" along the reference frame's local −x; in a mirrored frame both point to
    /// the world's right, so the marker rests at local −2.2 (2.2 right of the pivot in the world) and the player's
    /// rotation frames settle at the aim's own angle instead of flipping half round every frame. The reference and
    /// look-at frames inherit the mirror; the marker, the icon and the buttons undo it for their pictures.
    /// </para>
    /// </summary>
    public static void BuildOperationFrame(GameScene scene, scrMain main, ArtLibrary art)
    {
        art.DrawAll(ControlArt.Requests());
        var ops = scene.CreateObject("OperationFrame");
        ops.Transform.Position = SceneLayout.OperationFramePosition;
        ops.Transform.LocalScale = Mirror;
        var refFrame = ChildOrder.At(scene.CreateObject("RefFrame", ops), OperationFrameChildren.RefFrame);
        ChildOrder.At(scene.CreateObject("LineLimitCenter", refFrame), OperationFrameChildren.LineLimitCenter);
        ChildOrder.At(scene.CreateObject("LineLimitA", refFrame), OperationFrameChildren.LineLimitA).Transform.LocalPosition = SceneLayout.LineLimitA;
        ChildOrder.At(scene.CreateObject("LineLimitB", refFrame), OperationFrameChildren.LineLimitB).Transform.LocalPosition = SceneLayout.LineLimitB;
        // The aiming wedge, faint: the two limit lines from the pivot.
        var wedge = refFrame.AddComponent<LineRenderer>();
        wedge.UseWorldSpace = false;
        wedge.SetPositions([SceneLayout.LineLimitA, Vector3.Zero, SceneLayout.LineLimitB]);
        wedge.Width = 0.05f;
        wedge.StartColor = wedge.EndColor = new Color(1f, 0.8f, 0.55f, 0.35f);
        wedge.SortingOrder = ControlsSortingOrder - 1;
        ChildOrder.At(scene.CreateObject("LookAtFrame", ops), OperationFrameChildren.LookAtFrame);
        var marker = ChildOrder.At(scene.CreateObject("Slider_B", ops), OperationFrameChildren.SliderB);
        marker.Transform.LocalPosition = SceneLayout.SliderB;
        marker.Transform.LocalScale = Mirror;
        ChildOrder.At(Control(scene, ops, ObjectNames.OperationIcon, SceneLayout.OperationIcon, SceneLayout.OperationIconRadius, ControlArt.Icon(art)),
            OperationFrameChildren.OperationIcon);
        ChildOrder.At(Control(scene, ops, ObjectNames.FireButton, SceneLayout.FireButton, SceneLayout.FireButtonRadius, ControlArt.Fire(art)),
            OperationFrameChildren.FireButton);
        ChildOrder.At(Control(scene, ops, ObjectNames.ReloadButton, SceneLayout.ReloadButton, SceneLayout.ReloadButtonRadius, ControlArt.Reload(art)),
            OperationFrameChildren.ReloadButton);
        main.m_OperationFrame = ops;
    }

    private static SceneObject Control(GameScene scene, SceneObject parent, string name, Vector3 at, float radius, Sprite look)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = Mirror;
        // The aim line passes over the controls instead of stopping at them.
        obj.Layer = LayerTable.IgnoreRaycast;
        var picture = obj.AddComponent<SpriteRenderer>();
        picture.Sprite = look;
        picture.SortingOrder = ControlsSortingOrder;
        var collider = obj.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.IsTrigger = true;
        return obj;
    }

    private static Camera Camera(GameScene scene, string name, Vector3 at, SceneObject? parent, Color background)
    {
        var obj = parent != null ? scene.CreateObject(name, parent) : scene.CreateObject(name);
        obj.Transform.Position = at;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = SceneLayout.CameraHalfHeight;
        camera.BackgroundColor = background;
        return camera;
    }
}
