/*
 * Checks the places where game and scene depend on each other without the compiler's help: child
 * indexes, object names, click method names and sound fields. Each test builds its own game and
 * runs one frame. The last one also plays on, to see whether any picture had to be drawn late.
 */
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The built scene holds what the game addresses by child index, name and field.</summary>
public class SceneContentTests
{
    private static (GameScene Scene, scrMain Main) Build()
    {
        var game = new TestGame().OneFrameIn();
        return (game.Scene, game.Main);
    }

    [Fact]
    public void The_operation_frame_has_its_six_children_with_named_trigger_colliders_and_pictures()
    {
        var (_, main) = Build();
        var ops = main.m_OperationFrame;
        Assert.Equal(["RefFrame", "LookAtFrame", "Slider_B", "OperationIcon", "FireButton", "ReloadButton"],
            Enumerable.Range(0, 6).Select(i => ops.GetChild(i).Name));
        // The limits hang one level deeper, below RefFrame, which is child 0.
        Assert.Equal(["LineLimitCenter", "LineLimitA", "LineLimitB"], Enumerable.Range(0, 3).Select(i => ops.GetChild(0).GetChild(i).Name));
        // Children 3 to 5 are the icon and the two buttons, the ones a finger touches, so each
        // needs a collider and a picture.
        foreach (int i in new[] { 3, 4, 5 })
        {
            var control = ops.GetChild(i);
            Assert.True(control.GetComponent<Collider>()!.IsTrigger, control.Name);
            Assert.NotNull(control.GetComponent<SpriteRenderer>()!.Sprite);
        }

        // Laid out for the player: the icon and the wedge at the left, the buttons at the lower right of the view.
        float left = scrMain.m_ScreenLeftBottom.X, right = scrMain.m_ScreenRightTop.X, bottom = scrMain.m_ScreenLeftBottom.Y;
        // Left, right and height come from the view itself, so the layout is judged by halves and
        // thirds and not by fixed coordinates.
        float mid = (left + right) / 2f, height = scrMain.m_ScreenRightTop.Y - bottom;
        Assert.True(main.m_OperationIcon.Transform.Position.X < mid);
        foreach (var button in new[] { main.m_FireButton, main.m_ReloadButton })
        {
            var p = button.Transform.Position;
            Assert.InRange(p.X, mid, right);
            Assert.InRange(p.Y, bottom, bottom + height / 3f);
        }
    }

    [Fact]
    public void The_main_canvas_children_sit_at_the_indexes_the_game_uses()
    {
        var (_, main) = Build();
        var canvas = main.m_CanvasMain.SceneObject;
        // Same ties the field and the index to one text, so neither can move alone.
        Assert.Same(main.m_txtScore, canvas.GetChild(0).GetComponent<UiText>());
        Assert.Same(main.m_txtStageLevel, canvas.GetChild(1).GetComponent<UiText>());
        Assert.Equal("btnRetry", canvas.GetChild(3).GetChild(1).Name);
        Assert.Equal("btnNext", canvas.GetChild(4).GetChild(1).Name);
        Assert.NotNull(canvas.GetChild(5).GetComponent<UiImage>());
        Assert.NotNull(canvas.GetChild(5).GetChild(0).GetComponent<UiImage>());
        Assert.Same(main.m_txtBulletResult, canvas.GetChild(7).GetComponent<UiText>());
        // The button holds its handler as a string; nameof makes a rename of the method show up
        // here.
        Assert.Equal(nameof(scrMain.btnRetry), canvas.GetChild(3).GetChild(1).GetComponent<UiButton>()!.ClickMethod);
        Assert.Equal(nameof(scrMain.btnNext), canvas.GetChild(4).GetChild(1).GetComponent<UiButton>()!.ClickMethod);
    }

    [Fact]
    public void Every_sound_pair_is_wired_to_a_clip_of_its_own_name()
    {
        // Called only for its effect: the sound fields are static and are read below without the
        // scene.
        Build();
        var pairs = typeof(scrMain).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.Name.StartsWith("m_auc", StringComparison.Ordinal)).ToList();
        // Guards the reflection filter, as an empty list would let the loop pass without checking
        // anything.
        Assert.Equal(27, pairs.Count);
        foreach (var f in pairs)
        {
            var clip = Assert.IsType<AudioClip>(f.GetValue(null));
            // Drops the m_auc prefix, and what remains must be the clip's name, so two swapped
            // clips fail.
            Assert.Equal(f.Name["m_auc".Length..], clip.Name);
        }
    }

    [Fact]
    public void Only_one_camera_and_the_first_background_are_on_at_the_title()
    {
        var (_, main) = Build();
        Assert.True(main.m_MainCamera.Enabled);
        Assert.False(main.m_SubCamera_Slot.Enabled);
        Assert.False(main.m_SubCamera_Ending.Enabled);
        // Exactly the first of the three backgrounds is active, in child order.
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => main.m_Manage_BackStage.GetChild(i).ActiveSelf));
        Assert.Equal("title", RavelholdGame.ScreenOf(main));
    }

    [Fact]
    public void Every_picture_the_scene_uses_is_drawn_up_front_beside_the_others_none_one_by_one_as_the_scene_is_built()
    {
        // A picture asked for before it was drawn is drawn then, on the thread the first frame waits for (the end-of-
        // stage panel's soft shadow alone took 16 ms so); and one asked for later stalls a frame of play.
        var game = new TestGame().OneFrameIn();
        game.StartPlaying();
        // Runs on past the start of play, so pictures first asked for there are caught as well.
        game.Tick(60);
        Assert.Empty(game.Game.Art!.DrawnOnDemand);
    }
}
