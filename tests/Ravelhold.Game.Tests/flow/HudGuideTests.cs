/*
 * Drives a whole game frame by frame and compares the guide's texts, colours and screen places
 * with the stage state behind them. A test builds a TestGame on its own temporary directory,
 * advances it with ticks, key presses or StartPlaying, then reads the displays through Guide or
 * the snapshot through Texts. EnemyAliveCount, SelectedWeaponIndex and the play and curtain flags
 * are static members of m_StageInfo, so GameStatics.ResetAll runs before and after a test, and
 * some tests write EnemyAliveCount directly to win a stage. A value written between ticks reaches
 * the displays with a later tick, so the order of write, tick and read matters.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

/// <summary>
/// What the screen tells a new player, in the whole game on the headless host: the goal and how far along it is, the
/// mode, the banner that opens a stage, why the gun is silent and which guns are spent, and the snapshot's copies.
/// </summary>
public class HudGuideTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets a directory of
    /// its own and no save data passes from one to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ravelhold-guide-").FullName;

    public HudGuideTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        // The delete has to be recursive, because a directory that still holds files cannot be
        // removed otherwise.
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The seed is fixed by default, so a run plays out the same way again; firstStage lets a test
    /// open on a later stage without playing up to it.
    /// </summary>
    private TestGame NewGame(ulong seed = 9, int firstStage = 1)
        => new(seed: seed, dataDirectory: _dir, weaponData: "1,0,0,0,0\n", firstStage: firstStage);

    /// <summary>
    /// Main.Guide is nullable; callers here ask for it after the game has run at least one frame.
    /// </summary>
    private static HudGuide Guide(TestGame g) => g.Main.Guide!;

    /// <summary>The snapshot's texts, as the hosts write them.</summary>
    private static JsonElement Texts(TestGame g)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read: disposing the writer flushes its buffer,
        // and without that the stream could lack some or all of the JSON.
        using (var json = new Utf8JsonWriter(stream))
        {
            // WriteState writes properties into an object that its caller has opened, so the
            // braces are supplied here.
            json.WriteStartObject();
            RavelholdGame.WriteState(g.Main, json);
            json.WriteEndObject();
        }
        // Clone detaches the element from its JsonDocument, so it can be kept and read after this
        // method returns.
        return JsonDocument.Parse(Encoding.UTF8.GetString(stream.ToArray())).RootElement.GetProperty("texts").Clone();
    }

    /// <summary>
    /// Holds the key for exactly one frame: the release follows the tick, so that frame still sees
    /// the key down. A tap therefore also advances the game by one frame, which callers that count
    /// frames must allow for.
    /// </summary>
    private static void Tap(TestGame g, string key)
    {
        g.Press(key);
        g.Tick();
        g.Release(key);
    }

    // ---- the goal and the mode ----

    public static TheoryData<bool, int, string, string, string> Starts => new()
    {
        // hard, stage, goal at the start, mode, the kinds the banner names as new
        { false, 1, "KILLS LEFT 15 / 15", "NORMAL", "NEW FOE: THE AXE GHOUL" },
        { true, 1, "KILLS LEFT 15 / 15", "HARD", "NEW FOE: THE AXE GHOUL" },
        { true, 3, "KILLS LEFT 20 / 20", "HARD", "NEW FOES: THE AXE GHOUL, THE SWORD GHOUL IN MAIL" },
        { false, 5, "KILLS LEFT 25 / 25", "NORMAL", "NEW FOES: THE AXE GHOUL, THE SWORD GHOUL IN MAIL, THE FIRE CASTER" },
        { false, 16, "KILLS LEFT 45 / 45", "NORMAL", "NEW FOES: THE AXE GHOUL, THE SWORD GHOUL IN MAIL, THE FIRE CASTER" },
    };

    /// <summary>
    /// A game started directly on a later stage has met no kinds yet, so its banner names all those
    /// of the stage as new: stage 5 names three here, while a run that reaches stage 5 from stage 1
    /// is told of the fire caster alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void A_stage_opens_with_its_goal_its_mode_and_a_banner_naming_the_new_kinds(bool hard, int stage, string goal, string mode, string foes)
    {
        var g = NewGame(firstStage: stage);
        g.OneFrameIn();
        // The title shows no goal and no mode; it says what the two modes mean, between its title and its buttons.
        var texts = Texts(g);
        Assert.Equal(("", "", ""), (texts.GetProperty("goal").GetString(), texts.GetProperty("mode").GetString(), texts.GetProperty("best").GetString()));
        var modes = g.Scene.FindObject("txtModes")!;
        Assert.True(modes.ActiveInHierarchy);
        Assert.Contains("NORMAL:", modes.GetComponent<UiText>()!.Text, StringComparison.Ordinal);
        Assert.Contains("HARD:", modes.GetComponent<UiText>()!.Text, StringComparison.Ordinal);

        g.StartPlaying(hard, stage);
        var guide = Guide(g);
        Assert.Equal(goal, guide.GoalDisplay.Text);
        Assert.Equal(mode, guide.ModeDisplay.Text);
        Assert.True(guide.GoalDisplay.SceneObject.ActiveInHierarchy && guide.ModeDisplay.SceneObject.ActiveInHierarchy);
        texts = Texts(g);
        Assert.Equal((goal, mode, ""), (texts.GetProperty("goal").GetString(), texts.GetProperty("mode").GetString(), texts.GetProperty("best").GetString()));

        Assert.True(guide.Banner.ActiveInHierarchy);
        Assert.Equal("STAGE " + stage.ToString(CultureInfo.InvariantCulture), guide.BannerStage.Text);
        // The number comes from the live count, not from the test data, so the banner must agree
        // with the stage as it was really set up.
        Assert.Equal($"Defeat {EnemyAliveCount} to clear the street", guide.BannerGoal.Text);
        Assert.Equal(foes, guide.BannerFoe.Text);
    }

    [Fact]
    public void A_kill_counts_on_the_goal_as_it_is_made_and_the_count_never_goes_back_up()
    {
        var g = NewGame();
        g.StartPlaying();
        g.AfterTick = () => g.Main.m_scrPlayer.m_StatusInfo.MutekiIntervalCount = 0;
        var guide = Guide(g);
        var enemies = g.Main.m_lstEnemy_A.Select(o => o.GetChild(0).GetComponent<Ravelhold.Game.Enemy.scrEnemy>()!).ToArray();
        // True while some enemy is between its two death flags: IsTempDeathFlag is set by the
        // kill, and IsDeathFlag has yet to follow.
        bool Falling() => enemies.Any(e => e.m_StatusInfo.IsTempDeathFlag && !e.m_StatusInfo.IsDeathFlag);

        g.Press("space");
        int shown = 15, frames = 0;
        bool sawAhead = false, wasFalling = false;
        // Stage 1 starts with 15 enemies, so the loop ends when the stage itself has counted three
        // kills.
        while (EnemyAliveCount > 12)
        {
            // Reloads on frames 30, 90, 150 and so on, so the held trigger does not stay on an
            // empty magazine. Tap ticks once itself, which keeps each pass at one frame.
            if (++frames % 60 == 30) Tap(g, "r");
            else g.Tick();
            Assert.True(frames < 6000, "three kills did not come");
            // Split at spaces, "KILLS LEFT 15 / 15" gives KILLS, LEFT, 15, /, 15, so index 2 is
            // the number still to kill.
            int now = int.Parse(guide.GoalDisplay.Text.Split(' ')[2], CultureInfo.InvariantCulture);
            Assert.True(now <= shown, $"the goal went back up from {shown} to {now}");
            shown = now;
            Assert.EndsWith(" / 15", guide.GoalDisplay.Text, StringComparison.Ordinal);
            Assert.Equal(guide.GoalDisplay.Text, Texts(g).GetProperty("goal").GetString());
            // The goal is written in the frame's start, as the score beside it is: it shows what the frame before left.
            bool falling = Falling();
            // The goal lags one frame, so it is compared only when two frames in a row agree. With
            // a body lying in both, the goal may read 14 while the stage still counts 15; with
            // none in either, the two must be equal. On a frame where the state changes, neither
            // check applies.
            if (falling && wasFalling)
            {
                // Killed and still lying there: the stage has not counted it yet, the goal has.
                Assert.True(now < EnemyAliveCount, $"a kill lies on the street and the goal still shows {now} of {EnemyAliveCount}");
                sawAhead = true;
            }
            else if (!falling && !wasFalling) Assert.Equal(EnemyAliveCount, now);
            wasFalling = falling;
        }
        // Without this the test could pass without having met a body on the street, and the early
        // count would go unproven.
        Assert.True(sawAhead);
        g.Release("space");
    }

    // ---- the banner ----

    [Fact]
    public void The_banner_stays_through_the_curtain_and_a_second_of_play_then_fades_and_a_retry_names_no_kind_again()
    {
        var g = NewGame();
        g.Tick(2);
        // The press is made here instead of through StartPlaying, so that the frames behind the
        // curtain are counted too.
        g.Click(nameof(scrMain.btnGameStartNormal));
        var guide = Guide(g);
        int shownFrames = 0, shownInPlay = 0, hiddenAfter = 0;
        float alpha = 1f;
        bool seen = false;
        for (int i = 0; i < 600; i++)
        {
            g.Tick();
            bool inPlay = GamePlayFlag && !CurtainOpenFlag && !CurtainCloseFlag;
            if (guide.Banner.ActiveInHierarchy)
            {
                // Once the banner has been seen and then hidden, any later showing fails here: it
                // may not flicker or come back.
                Assert.Equal(0, hiddenAfter);
                seen = true;
                shownFrames++;
                if (inPlay) shownInPlay++;
                float a = guide.BannerStage.Color.A;
                // Equal values are allowed, since the alpha stands still during the hold and falls
                // only in the fade.
                Assert.True(a <= alpha, "the banner grew brighter as it faded");
                Assert.Equal(a, guide.BannerFoe.Color.A);
                alpha = a;
            }
            else if (seen) hiddenAfter++;
        }
        // Counted from the frame of the stage's set-up, whose own guide pass comes before the set-up.
        Assert.Equal(HudGuide.BannerHoldFrames + HudGuide.BannerFadeFrames - 1, shownFrames);
        // At 60 frames a second this is 1 to 2.5 seconds of open play, the part of the banner's
        // life not spent behind the curtain.
        Assert.InRange(shownInPlay, 60, 150);
        // alpha holds the value of the last frame shown, so a banner cut off at full strength
        // would leave 1 here and fail.
        Assert.True(alpha < 0.1f, "it went without fading");

        // The same stage again: its number, and nothing new to meet.
        g.Main.btnRetry();
        g.AwaitPlay(1);
        Assert.True(guide.Banner.ActiveInHierarchy);
        Assert.Equal(("STAGE 1", ""), (guide.BannerStage.Text, guide.BannerFoe.Text));
        // The fade left the text almost transparent, so the new attempt must set the alpha back to
        // full.
        Assert.Equal(1f, guide.BannerStage.Color.A);
        Assert.Equal("KILLS LEFT 15 / 15", guide.GoalDisplay.Text);
    }

    /// <summary>
    /// Kinds already met are remembered from stage to stage: the axe ghoul of stage 1 is not named
    /// again on stage 2, and stage 3 names just the sword ghoul.
    /// </summary>
    [Fact]
    public void Going_on_through_a_run_the_banner_names_only_the_kinds_met_for_the_first_time()
    {
        var g = NewGame();
        g.StartPlaying();
        var guide = Guide(g);
        (int Stage, string Foe)[] expected = [(2, ""), (3, "NEW FOE: THE SWORD GHOUL IN MAIL"), (4, ""), (5, "NEW FOE: THE FIRE CASTER")];
        foreach (var (stage, foe) in expected)
        {
            // The stage won: the clear panel, and NEXT.
            EnemyAliveCount = 0;
            g.Tick(3);
            Assert.StartsWith("KILLS LEFT 0 / ", guide.GoalDisplay.Text, StringComparison.Ordinal);
            g.Main.btnNext();
            g.AwaitPlay(stage);
            Assert.Equal(("STAGE " + stage.ToString(CultureInfo.InvariantCulture), foe), (guide.BannerStage.Text, guide.BannerFoe.Text));
            // At a stage's start the number left equals the total, so the same count serves for
            // both.
            Assert.Equal(HudGuide.GoalText(EnemyAliveCount, EnemyAliveCount), guide.GoalDisplay.Text);
        }
    }

    /// <summary>
    /// Covers both ways a stage can end, won on stage 1 and lost on stage 2; a new stage is entered
    /// in between to bring the banner up again.
    /// </summary>
    [Fact]
    public void A_stage_ended_while_its_banner_shows_takes_the_banner_away_so_the_panel_reads_clear()
    {
        var g = NewGame();
        g.StartPlaying();
        var guide = Guide(g);
        Assert.True(guide.Banner.ActiveInHierarchy);
        EnemyAliveCount = 0;
        g.Tick();
        Assert.False(guide.Banner.ActiveInHierarchy);

        g.Main.btnNext();
        g.AwaitPlay(2);
        Assert.True(guide.Banner.ActiveInHierarchy);
        g.Main.m_scrPlayer.m_StatusInfo.IsDeathFlag = true;
        g.Tick();
        Assert.False(guide.Banner.ActiveInHierarchy);
    }

    [Fact]
    public void A_press_on_the_street_under_the_banner_fires()
    {
        var g = NewGame();
        g.StartPlaying();
        var guide = Guide(g);
        Assert.True(guide.Banner.ActiveInHierarchy);
        // The banner's middle, in screen pixels from the bottom left of the 1280 × 720 screen.
        g.Pointer = new Vector2(640, 560);
        g.Tick();
        g.Press("mouse_left");
        g.Tick(3);
        // The banner must still be up after the press, or the shot would say nothing about firing
        // through it.
        Assert.True(guide.Banner.ActiveInHierarchy);
        Assert.True(g.Main.m_scrPlayer.m_StatusInfo.IsExcWeaponFire, "the press under the banner did not fire");
        Assert.True(scrMain.ShotsFired(g.Main.m_scrPlayer.m_PlayerInfo, 0) > 0);
        g.Release("mouse_left");
    }

    // ---- the silent gun ----

    public static TheoryData<int, int, int, string, bool> Guns => new()
    {
        // gun, bullets left, spare magazines, the hint, whether its icon looks spent
        { 0, 0, 99999, HudGuide.ReloadHint, false },
        { 0, 3, 99999, "", false },
        { 1, 0, 2, HudGuide.ReloadHint, false },
        { 1, 0, 0, HudGuide.NoMagazinesHint, true },
        { 1, 7, 0, "", true },
        { 2, 0, 1, HudGuide.ReloadHint, false },
        { 4, 0, 0, HudGuide.NoMagazinesHint, true },
        { 4, 2, 2, "", false },
    };

    /// <summary>
    /// The hint and the icon follow different rules. The hint needs an empty magazine, and its
    /// wording depends on the spares; the icon looks spent as soon as there are no spares. Gun 1
    /// with 7 bullets and 0 spares therefore gives no hint but a spent icon.
    /// </summary>
    [Theory]
    [MemberData(nameof(Guns))]
    public void An_empty_gun_says_how_to_go_on_and_a_gun_without_spares_looks_spent(int slot, int left, int spares, string hint, bool spent)
    {
        var g = NewGame();
        g.StartPlaying();
        var guide = Guide(g);
        var info = g.Main.m_scrPlayer.m_PlayerInfo;
        Assert.Equal("", guide.GunHint.Text);
        if (slot != 0)
        {
            // Number keys count from 1 and slots from 0, so slot 4 is chosen with key 5.
            Tap(g, (slot + 1).ToString(CultureInfo.InvariantCulture));
            g.Tick(2);
        }
        Assert.Equal(slot, SelectedWeaponIndex);
        // The player's data holds shots fired, not bullets left, so the wanted remainder is taken
        // from the magazine's size: 0 left means a whole magazine fired. Both calls return
        // references, which is why they can be assigned to.
        scrMain.ShotsFired(info, slot) = scrMain.MagazineSize(info, slot) - left;
        scrMain.SpareMagazines(info, slot) = spares;
        g.Tick();

        Assert.Equal(hint, guide.GunHint.Text);
        Assert.True(guide.GunHint.SceneObject.ActiveInHierarchy);
        var bar = g.Main.m_scrManageWeaponCtl.SceneObject;
        for (int other = 0; other < GunSlots.Count; other++)
        {
            var picture = bar.GetChild(other).GetComponent<UiImage>()!.Color;
            // Just the gun under test may look spent; the other icons must stay plain white, so a
            // tint spilling over to a neighbour fails.
            bool looksSpent = other == slot && spent;
            if (looksSpent)
            {
                Assert.True(picture.A < 1f && picture.R < 0.6f && picture.G < 0.6f && picture.B < 0.6f, $"gun {other} has no spares and looks as ever");
                Assert.Equal(HudGuide.SpentCountColor, bar.GetChild(other).GetChild(WeaponIconChildren.Count).GetComponent<UiText>()!.Color);
            }
            else Assert.Equal(Color.White, picture);
        }

        if (hint == HudGuide.ReloadHint)
        {
            // Reloading: nothing to say; reloaded: nothing either.
            Tap(g, "r");
            Assert.True(g.Main.m_scrPlayer.m_StatusInfo.IsExcReload);
            // Like the bullets text above it, the hint shows the state the frame began with.
            g.Tick();
            Assert.True(g.Main.m_scrPlayer.m_StatusInfo.IsExcReload);
            Assert.Equal("", guide.GunHint.Text);
            while (g.Main.m_scrPlayer.m_StatusInfo.IsExcReload) g.Tick();
            // One more tick, because the hint written in the frame that ended the reload still
            // shows the state before it.
            g.Tick();
            Assert.Equal("", guide.GunHint.Text);
        }
        if (spent)
        {
            // A new attempt hands out the stage's magazines again: the icon is itself again.
            g.Main.btnRetry();
            g.AwaitPlay(1);
            g.Tick();
            Assert.Equal(Color.White, bar.GetChild(slot).GetComponent<UiImage>()!.Color);
            Assert.Equal("", guide.GunHint.Text);
        }
    }

    // ---- at every shape ----

    private static RectF RectOf(Platform.Scene.GameScene scene, string name)
        => (scene.FindObject(name) ?? throw new InvalidOperationException($"no object {name}")).GetComponent<UiGraphic>()!.ScreenRect;

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x = 10 and one starting at x = 10 are clear of each other.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout: with the picture's right
    /// edge at 1280, a text may reach 1280.5.
    /// </summary>
    private static void AssertInside(RectF picture, RectF r, string what)
        => Assert.True(r.X >= picture.X - 0.5f && r.XMax <= picture.XMax + 0.5f && r.Y >= picture.Y - 0.5f && r.YMax <= picture.YMax + 0.5f,
            $"{what} at {r} leaves the picture {picture}");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 600)]
    [InlineData(600, 900)]
    public void The_guides_texts_lie_inside_the_picture_and_clear_of_the_displays_beside_them(int w, int h)
    {
        var g = new TestGame(seed: 3, dataDirectory: _dir, screenWidth: w, screenHeight: h).OneFrameIn();
        // The rectangles are read between frames, so the layout is brought up to date first; the
        // same is done again once play has put up its own texts.
        g.Scene.UI.UpdateLayout();
        var picture = g.Scene.Screen.PictureRect;
        string[] title = ["txtSubtitle", "txtModes", "btnGameStartNormal", "btnGameStartHard"];
        foreach (var name in title) AssertInside(picture, RectOf(g.Scene, name), name);
        foreach (var name in title.Where(n => n != "txtModes"))
            Assert.False(Overlap(RectOf(g.Scene, "txtModes"), RectOf(g.Scene, name)), $"the modes' line covers {name}");

        g.StartPlaying();
        g.Scene.UI.UpdateLayout();
        string[] guide = ["txtGoal", "txtMode", "txtGunHint", "txtBannerStage", "txtBannerGoal", "txtBannerFoe"];
        var bar = g.Main.m_scrManageWeaponCtl.SceneObject;
        var neighbours = new List<(string, RectF)>
        {
            ("the score", g.Main.m_txtScore.ScreenRect), ("the stage", g.Main.m_txtStageLevel.ScreenRect), ("the bullets", g.Main.m_txtBulletResult.ScreenRect),
        };
        // The fire and reload buttons are world objects with a radius, not UI graphics, so they
        // have no screen rectangle to ask for. The square around the circle is built from its
        // lower left and upper right corners, converted through the main camera.
        foreach (var (control, radius) in new[] { (g.Main.m_FireButton, SceneLayout.FireButtonRadius), (g.Main.m_ReloadButton, SceneLayout.ReloadButtonRadius) })
        {
            var p = control.Transform.Position;
            var min = g.Main.m_MainCamera.WorldToScreen(p - new Vector3(radius, radius, 0));
            var max = g.Main.m_MainCamera.WorldToScreen(p + new Vector3(radius, radius, 0));
            neighbours.Add((control.Name, RectF.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y))));
        }
        for (int slot = 0; slot < GunSlots.Count; slot++) neighbours.Add(($"gun icon {slot}", bar.GetChild(slot).GetComponent<UiGraphic>()!.ScreenRect));
        foreach (var name in guide)
        {
            var r = RectOf(g.Scene, name);
            AssertInside(picture, r, name);
            // The guide's texts are compared with their neighbours but not with one another, so an
            // overlap between two of them would not show up here.
            foreach (var (what, other) in neighbours) Assert.False(Overlap(r, other), $"{name} at {r} covers {what} at {other}");
        }
    }
}
