/*
 * Checks the item box's crate and its award board against the scene that TestGame builds, not
 * against hand-made objects. The two crate tests take the scene one frame in: one inspects the
 * resting crate, the other starts jobs on it and ticks through the fall. The board test starts
 * play, then runs the slide's animator state directly and reads screen rectangles before, during
 * and after it. Each test makes its own game, and the static state is reset after it.
 */
using System.Numerics;
using Ravelhold.Content.Art;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Physics;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The item box and its board as the builders make them, and how the crate comes down in the built scene.</summary>
public sealed class ItemBoxSceneContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so this runs between
    /// tests, after a failed one too.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>The highest and lowest world y the box's pictures reach, from where the box stands.</summary>
    private static (float Top, float Bottom) Reach(scrItemBox box)
    {
        // Starting from reversed extremes lets the first picture set both. With no pictures top
        // stays below bottom, which the height check in the caller rejects.
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in box.SceneObject.GetComponentsInChildren<SpriteRenderer>())
        {
            var s = r.Sprite!;
            float y = r.Transform.Position.Y;
            // The pivot is a fraction of the height: a picture 2 high with pivot 0.25 at y 5
            // reaches from 4.5 to 6.5. Scale and rotation are not counted.
            top = MathF.Max(top, y + s.Size.Y * (1f - s.Pivot.Y));
            bottom = MathF.Min(bottom, y - s.Size.Y * s.Pivot.Y);
        }
        return (top, bottom);
    }

    [Fact]
    public void The_crate_waits_frozen_above_the_view_meets_only_the_players_bullets_and_is_lost_only_out_of_sight()
    {
        var game = new TestGame().OneFrameIn();
        var main = game.Main;
        var box = main.m_scrItemBox;
        var layers = game.Scene.Layers;

        Assert.Same(main.m_Manage_StagePoint, box.m_Manage_StagePoint);
        Assert.Equal(box.DropPoint, box.Transform.Position);
        var body = box.GetComponent<RigidBody2D>()!;
        Assert.False(body.Simulated);
        Assert.Equal(BodyConstraints2D.FreezeAll, body.Constraints);
        Assert.True(box.GetComponent<Collider>()!.IsTrigger);
        int bullets = layers.IndexOf(PlayerBuilder.BulletLayer);
        // Going through the whole layer table catches an extra collision as well as a missing one
        // with the bullets.
        for (int other = 0; other < Platform.Scene.LayerTable.MaxLayers; other++)
            Assert.Equal(other == bullets, layers.Collides(box.SceneObject.Layer, other));
        Assert.True(box.GetComponent<scrForce>()!.m_ForceVal > 0f);

        // Out of sight where it rests, and again where it is lost; in reach of the gun all the way across the view.
        var (top, bottom) = Reach(box);
        Assert.True(bottom > scrMain.m_ScreenRightTop.Y, $"the resting crate shows down to {bottom}");
        Assert.True(top - bottom > 2f, "the chute is missing");
        float drop = box.Transform.Position.Y;
        // top - drop is how far the art rises above the box's own position. With a loss line at -8
        // and art reaching 3 above, the top is at -5 when the crate is lost, and that must lie
        // below the view.
        Assert.True(box.LossLineY + (top - drop) < scrMain.m_ScreenLeftBottom.Y, "a lost crate vanishes in view");
        Assert.InRange(box.DropPoint.X, scrMain.m_ScreenLeftBottom.X + 2f, scrMain.m_ScreenRightTop.X - 2f);
    }

    [Fact]
    public void A_dropped_crate_comes_down_slowly_enough_to_shoot_and_shows_the_gun_it_carries()
    {
        var game = new TestGame().OneFrameIn();
        var box = game.Main.m_scrItemBox;
        var marking = box.SceneObject.Find(ItemBoxBuilder.SwingName + "/Marking")!.GetComponent<SpriteRenderer>()!;
        var body = box.GetComponent<RigidBody2D>()!;
        // The first argument selects the stencil; using 3 here and 2 later shows that the marking
        // changes with each job.
        box.StartJob(3, 3);
        game.Tick();
        Assert.Equal(ItemBoxArt.StencilPicture(3).Name, marking.Sprite!.Name);

        // From the top of the view down to the street: several seconds of a steady, gentle fall.
        int frames = 0;
        while (box.Transform.Position.Y > scrMain.m_ScreenRightTop.Y) game.Tick();
        // Frames count only from the top of the view, so the unseen part of the fall does not
        // stretch the time.
        while (box.Transform.Position.Y > SceneLayout.LowerFloorY)
        {
            game.Tick();
            frames++;
        }
        Assert.InRange(frames, 4 * 60, 8 * 60);
        // Falling velocity is negative, hence the sign change. It is read at street level, where a
        // crate that kept speeding up would be fastest.
        Assert.InRange(-body.Velocity.Y, 1.2f, 2.2f);

        while (box.m_ExecFlag) game.Tick();
        box.StartJob(2, 3);
        game.Tick();
        Assert.Equal(ItemBoxArt.StencilPicture(2).Name, marking.Sprite!.Name);
    }

    [Fact]
    public void The_award_board_waits_out_of_sight_and_slides_the_guns_icon_and_its_tag_fully_into_view()
    {
        var game = new TestGame();
        game.StartPlaying();
        var main = game.Main;
        var board = main.m_scrItemGetBoard_ItemBox;
        var bar = main.m_scrManageWeaponCtl;
        Assert.Equal(GunSlots.Count, main.m_lstItemBoxGetWeaponIcon.Count);
        for (int slot = 0; slot < GunSlots.Count; slot++) Assert.Same(bar.m_lstWeaponIcon[slot], main.m_lstItemBoxGetWeaponIcon[slot]);
        Assert.Same(main.m_CanvasMain.SceneObject, board.SceneObject.Transform.Parent!.SceneObject);

        var ui = game.Scene.UI;
        float width = game.Scene.Screen.Width, height = game.Scene.Screen.Height;
        var tag = board.SceneObject.GetChild(0).GetComponent<UiImage>()!;
        // The rectangles are read only after a layout pass, so one follows each move of the board.
        ui.UpdateLayout();
        Assert.True(board.Picture.ScreenRect.XMax <= 0f && tag.ScreenRect.XMax <= 0f, "the board shows before its slide");

        board.m_acItemGetBoard.Play(scrItemGetBoard.MoveState, 0, 0f);
        game.Tick(ItemBoxClips.ItemBoxBoard_Arrive);
        ui.UpdateLayout();
        foreach (var r in new[] { board.Picture.ScreenRect, tag.ScreenRect })
        {
            Assert.InRange(r.X, 0f, width);
            Assert.InRange(r.XMax, 0f, width);
            Assert.InRange(r.Y, 0f, height);
            Assert.InRange(r.YMax, 0f, height);
        }
        // Clear of the icon bar.
        var barRect = bar.SceneObject.GetChild(0).GetComponent<UiImage>()!.ScreenRect;
        var shown = board.Picture.ScreenRect;
        Assert.True(shown.Y >= barRect.YMax || shown.YMax <= barRect.Y, "the board covers the icon bar");
        Assert.Contains(tag.SceneObject.GetComponentsInChildren<UiText>(), t => t.Text == "+3");

        // Arrive frames have already run, so this brings the total since Play to Gone + 5: with 20
        // and 80, 65 more make 85.
        game.Tick(ItemBoxClips.ItemBoxBoard_Gone + 5 - ItemBoxClips.ItemBoxBoard_Arrive);
        ui.UpdateLayout();
        Assert.True(board.m_Anime_Move_End);
        // The left edge must be past the right side: the board enters from the left and leaves on
        // the right.
        Assert.True(board.Picture.ScreenRect.X >= width, "the board stays in view after its slide");
    }
}
