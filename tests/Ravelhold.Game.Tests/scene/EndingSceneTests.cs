/*
 * Checks the ending as the builders lay it out: the player's place in the ending camera's view,
 * the sliding result panel, the last-clear banner and the player's five rank poses. The tests
 * start from a game that has run one frame, play an animator state directly and tick the game so
 * that the pose or layout takes effect before it is measured. UI elements are measured as screen
 * rectangles through ScreenRectOf, and poses through Read, which boils a pose down to a few angles
 * and positions. The last test needs no scene and inspects the animator controller's states alone.
 */
using System.Numerics;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The ending's scene as the builders make it: where things stand, how the panel and banner move, how the poses read.</summary>
public class EndingSceneTests
{
    private static TestGame Built() => new TestGame().OneFrameIn();

    /// <summary>Where an element lies on the screen, laid out as the drawer would.</summary>
    private static RectF ScreenRectOf(SceneObject o)
    {
        // Layout has to be brought up to date before the rectangle is read, or it could still show
        // where the element stood before the animation moved it. The object must carry a
        // UiGraphic.
        o.Scene.UI.UpdateLayout();
        return o.GetComponent<UiGraphic>()!.ScreenRect;
    }

    [Fact]
    public void The_player_stands_on_the_marker_well_inside_the_ending_cameras_view_left_of_the_panel()
    {
        var game = Built();
        var main = game.Main;
        var camera = main.m_SubCamera_Ending;
        var mark = main.m_scrEnding.m_PlayerPosFrame.Transform.Position;
        // The figure is about 2.4 high and 1 wide about its feet.
        var feet = camera.WorldToScreen(mark - new Vector3(0.6f, 0f, 0f));
        var head = camera.WorldToScreen(mark + new Vector3(0.6f, 2.6f, 0f));
        var screen = game.Scene.Screen;
        Assert.InRange(feet.X, 0f, screen.Width);
        Assert.InRange(head.X, 0f, screen.Width);
        Assert.InRange(feet.Y, screen.Height * 0.1f, screen.Height * 0.5f);
        Assert.InRange(head.Y, screen.Height * 0.5f, screen.Height * 0.98f);

        main.m_CanvasEnding.SceneObject.SetActive(true);
        // A start time of 1 jumps to the end of the slide, and the tick then applies that pose.
        // The panel is thus measured where it comes to rest, without playing the whole move.
        main.m_scrEnding.GetComponent<Animator>()!.Play(scrEnding.MoveState, 0, 1f);
        game.Tick();
        var panel = ScreenRectOf(main.m_scrEnding.SceneObject.Transform.GetChild(0).SceneObject);
        // The head point is also the box's right edge, so this leaves the player's full width
        // clear of the panel's left edge.
        Assert.True(head.X < panel.X, $"the player ({head.X}) stands clear of the panel ({panel.X})");
    }

    [Fact]
    public void The_panel_waits_off_the_screen_and_slides_fully_onto_it_reporting_its_arrival_at_the_end()
    {
        var game = Built();
        var main = game.Main;
        var ending = main.m_scrEnding;
        main.m_CanvasEnding.SceneObject.SetActive(true);
        var animator = ending.GetComponent<Animator>()!;
        var panel = ending.SceneObject.Transform.GetChild(0).SceneObject;
        var width = game.Scene.Screen.Width;

        animator.Play(scrEnding.DefaultState, 0, 0f);
        game.Tick();
        Assert.True(ScreenRectOf(panel).X >= width, "the panel waits off the screen");

        var move = animator.Controller!.Base.States.Single(s => s.Name == scrEnding.MoveState).Clip!;
        // Assert.Single both demands exactly one event and returns it. A second event in the clip
        // would report the arrival twice.
        var arrival = Assert.Single(move.Events);
        Assert.Equal((nameof(scrEnding.AnimeEvent_UiMove), scrEnding.ArrivedMark), (arrival.MethodName, arrival.Value));
        // The event must lie on the clip's last moment, compared to four decimals. If the clip's
        // length changes, the event's time has to move with it.
        Assert.Equal(move.Length, arrival.Time, 4);
        animator.Play(scrEnding.MoveState, 0, 0f);
        // The two extra ticks go past the last frame of the slide, so the panel is measured at
        // rest and not one step short.
        game.Tick(EndingBuilder.PanelSlideFrames + 2);
        var shown = ScreenRectOf(panel);
        Assert.True(shown.X > width * 0.4f && shown.XMax <= width, $"the panel shown at {shown}");
        Assert.True(shown.Y >= 0 && shown.YMax <= game.Scene.Screen.Height);
        foreach (var text in new[] { ending.m_txtDifficult, ending.m_txtScore, ending.m_txtRank })
        {
            var r = text.ScreenRect;
            Assert.True(r.X >= shown.X && r.XMax <= shown.XMax && r.Y >= shown.Y && r.YMax <= shown.YMax, $"{text.SceneObject.Name} inside the panel");
        }
        Assert.True(ending.m_btnNext.Navigable, "the next button takes the keys' focus like the menus'");
    }

    [Fact]
    public void The_ending_sorts_over_the_in_game_screen_and_under_the_title_it_returns_to()
    {
        var main = Built().Main;
        // InRange includes both ends, so the + 1 and - 1 make the order strict. With the in-game
        // screen at 0 and the title at 10, the ending could take 1 to 9; equal orders would fail.
        Assert.InRange(main.m_CanvasEnding.SortOrder, main.m_CanvasMain.SortOrder + 1, main.m_CanvasStartDisplay.SortOrder - 1);
    }

    [Fact]
    public void The_last_clear_banner_drops_from_above_the_screen_onto_it_and_reports_its_arrival_at_the_end()
    {
        var game = Built();
        var main = game.Main;
        main.m_CanvasMain.SceneObject.SetActive(true);
        var banner = main.m_LastClearMessage;
        var animator = banner.GetComponent<Animator>()!;
        animator.Play("Default", 0, 0f);
        game.Tick();
        // The rectangle's y is its lower edge and screen y grows upwards, so a value at or above
        // the screen's height means that no part of the banner shows.
        Assert.True(ScreenRectOf(banner).Y >= game.Scene.Screen.Height, "the banner waits above the screen");

        animator.Play(scrLastClearMessage.MoveState, 0, 0f);
        game.Tick(SceneLayout.LastClearSlideFrames + 2);
        var shown = ScreenRectOf(banner);
        Assert.True(shown.X >= 0 && shown.XMax <= game.Scene.Screen.Width && shown.Y >= 0 && shown.YMax <= game.Scene.Screen.Height, $"the banner at {shown}");
        Assert.Equal("ALL STAGES CLEARED", banner.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!.Text);
        var move = animator.Controller!.Base.States.Single(s => s.Name == scrLastClearMessage.MoveState).Clip!;
        // Time and length must agree to four decimals, and there may be just one event, as with
        // the panel's slide.
        Assert.Equal(move.Length, Assert.Single(move.Events).Time, 4);
    }

    /// <summary>How a pose reads: where the rifle points and the head looks (degrees from level), how high the body is, where the hands are.</summary>
    private readonly record struct Reading(float Muzzle, float Head, float BodyUp, Vector2 NearHand, Vector2 FarHand);

    /// <summary>
    /// The angle of the transform's right axis: 0 is level, 90 straight up and -90 straight down.
    /// An axis of (0.7, -0.7) gives -45.
    /// </summary>
    private static float Degrees(Transform t) => MathF.Atan2(t.Right.Y, t.Right.X) * 180f / MathF.PI;

    /// <summary>
    /// Plays a state from its start and ticks one frame more than asked, then measures the puppet's
    /// parts by their paths. Heights and hands are taken relative to the player's position, so the
    /// readings don't depend on where the player stands. The result is a plain value, so it stays
    /// valid when the next call plays another state on the same player.
    /// </summary>
    private static Reading Read(TestGame game, string state, int frame)
    {
        var player = game.Main.m_Player;
        // The main object's animator reference is filled in if it is still empty, and this happens
        // before the ticks below run the game.
        game.Main.m_acPlayer ??= player.GetComponent<Animator>()!;
        var animator = player.GetComponent<Animator>()!;
        animator.Play(state, 0, 0f);
        game.Tick(frame + 1);
        var at = player.Transform.Position;
        var gun = player.Find(PlayerPuppet.Gun(PlayerClips.EndingGun))!;
        Assert.True(gun.ActiveInHierarchy, $"{state} shows the rifle");
        Vector2 Hand(string path) { var p = player.Find(path)!.Transform.Position - at; return new Vector2(p.X, p.Y); }
        return new Reading(Degrees(gun.Transform), Degrees(player.Find(PlayerPuppet.Head)!.Transform), player.Find(PlayerPuppet.Puppet)!.Transform.Position.Y - at.Y,
            Hand(PlayerPuppet.NearHand), Hand(PlayerPuppet.FarHand));
    }

    [Fact]
    public void The_five_ending_actions_read_apart_from_a_triumph_at_S_to_a_slump_at_D()
    {
        var game = Built();
        var s = Read(game, PlayerClips.EndingHold(0), 10);
        var a = Read(game, PlayerClips.EndingHold(1), 10);
        var b = Read(game, PlayerClips.EndingHold(2), 10);
        var c = Read(game, PlayerClips.EndingHold(3), 10);
        var d = Read(game, PlayerClips.EndingHold(4), 10);
        // The leap is measured in the action at its peak frame, because that height belongs to the
        // movement. The other S checks use the held pose that follows it.
        var leap = Read(game, PlayerClips.EndingAction(0), PlayerClips.EndingA_Peak);

        // S: a leap, the rifle thrust straight up and the far fist beside it, chin up.
        Assert.True(leap.BodyUp > 0.3f, $"S leaps ({leap.BodyUp})");
        Assert.InRange(s.Muzzle, 70f, 110f);
        Assert.True(s.Head > 10f, $"S looks up ({s.Head})");
        Assert.True(s.FarHand.Y > 2.1f, $"S's fist is raised ({s.FarHand.Y})");
        // A: a salute, the near hand at the brim, the rifle hanging down at the side.
        Assert.True(a.NearHand.Y > 1.95f, $"A salutes ({a.NearHand.Y})");
        Assert.True(a.Muzzle < -50f, $"A's rifle hangs down ({a.Muzzle})");
        // B: at ease with the rifle lowered; C: a shrug with the far hand held out open in front.
        Assert.InRange(b.Muzzle, -45f, -10f);
        Assert.True(c.FarHand.X > 0.35f, $"C holds a hand out ({c.FarHand.X})");
        // D: the head hung, the rifle's muzzle on the street.
        Assert.True(d.Head < -25f, $"D hangs its head ({d.Head})");
        Assert.True(d.Muzzle < -70f, $"D's rifle points at the street ({d.Muzzle})");

        var all = new[] { s, a, b, c, d };
        // Each pair is compared once, which makes ten comparisons for five poses.
        for (int i = 0; i < all.Length; i++)
            for (int k = i + 1; k < all.Length; k++)
            {
                // One number for how far two poses differ: degrees of muzzle and head, plus 40 for
                // each unit the hands are apart. At a limit of 15, two poses with equal angles
                // still pass if their hands differ by more than 0.375 units in all.
                float apart = MathF.Abs(all[i].Muzzle - all[k].Muzzle) + MathF.Abs(all[i].Head - all[k].Head)
                    + 40f * (Vector2.Distance(all[i].NearHand, all[k].NearHand) + Vector2.Distance(all[i].FarHand, all[k].FarHand));
                Assert.True(apart > 15f, $"the ending poses of ranks {i} and {k} look alike ({apart})");
            }
    }

    /// <summary>
    /// An action must play once and name its held pose as the next state, and that pose must loop.
    /// If the action looped, the player would repeat it; if the hold didn't, the pose would have an
    /// end. Single also fails when a state name is missing or used twice.
    /// </summary>
    [Fact]
    public void Each_ending_action_comes_to_rest_in_its_held_pose()
    {
        var controller = PlayerClips.Controller();
        for (int rank = 0; rank < scrEnding.ActionStates.Length; rank++)
        {
            var action = controller.Base.States.Single(s => s.Name == scrEnding.ActionStates[rank]);
            Assert.Equal(PlayerClips.EndingHold(rank), action.NextName);
            Assert.False(action.Loop);
            Assert.True(controller.Base.States.Single(s => s.Name == PlayerClips.EndingHold(rank)).Loop);
        }
        Assert.True(controller.Base.States.Single(s => s.Name == scrEnding.PlayerDefaultState).Loop);
    }
}
