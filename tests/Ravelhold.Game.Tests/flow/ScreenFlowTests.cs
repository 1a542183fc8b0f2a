/*
 * Drives the game's screen flow frame by frame through FlowFixture and checks start-up, the
 * curtain between stages, stage set-up and the draw of strength levels. Stage number, scores,
 * flags and enemy counts are static members of m_StageInfo, so the tests read and write them
 * directly, whichever fixture is in use. Each test therefore builds its own fixture and runs at
 * least one frame before it changes that state. The frame counts rest on one timetable, counted
 * from the button press: black in frame 50, set-up in frame 51, play from frame 101.
 */
using System.Numerics;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Services;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Tests.Flow;

public class StartUpTests
{
    [Fact]
    public void After_start_up_the_title_screen_waits_for_stage_1_with_empty_scores_and_default_guns()
    {
        var f = new FlowFixture();
        f.Run(3);

        Assert.Equal(1, StageLevel);
        Assert.False(GamePlayFlag);
        Assert.Equal(new int[16], arrStageScoreMax);
        Assert.Equal(new int[16], arrStageScoreMin);
        Assert.Equal(new int[16], arrStageScorePlay);
        Assert.Equal([1, 0, -1, -1, -1], arrWeaponIconStatus);
        Assert.Equal([1, 1, 1, 1, 1], arrWeaponOpton);
        Assert.Equal(60, f.Scene.Time.TargetFrameRate);

        Assert.True(f.Main.m_CanvasStartDisplay.SceneObject.ActiveSelf);
        Assert.True(f.Main.m_CanvasSlot.SceneObject.ActiveSelf);
        Assert.False(f.Main.m_CanvasCurtain.SceneObject.ActiveSelf);
        Assert.False(f.Main.m_CanvasMain.SceneObject.ActiveSelf);
        Assert.All(new[] { 3, 4, 5 }, i => Assert.False(f.MainCanvasChild(i).ActiveSelf));
        Assert.Equal("", f.Main.m_txtScore.Text);
        Assert.Equal("", f.Main.m_txtStageLevel.Text);
        // Compares references, not texts: the field has to hold the very component that sits on
        // child 7.
        Assert.Same(f.MainCanvasChild(7).GetComponent<UiText>(), f.Main.m_txtBulletResult);
    }

    /// <summary>
    /// The odd size pins the rounding: 1081 / 2 gives 540 and 2341 / 2 gives 1170, each side halved
    /// on its own.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(1080, 2340, 540, 1170)]
    [InlineData(1081, 2341, 540, 1170)]
    public void The_render_resolution_is_half_the_screen_rounded_down(int w, int h, int rw, int rh)
    {
        var f = new FlowFixture(screenWidth: w, screenHeight: h);
        f.Run(1);
        Assert.Equal((rw, rh, true), (f.Scene.Screen.RenderWidth, f.Scene.Screen.RenderHeight, f.Scene.Screen.FullScreen));
    }

    [Fact]
    public void The_screen_corners_and_the_operation_objects_are_measured_once()
    {
        var f = new FlowFixture();
        f.Run(1);

        // Camera at (0, 7.5) with half-height 5.5 on a 16:9 screen.
        float halfWidth = 5.5f * 16f / 9f;
        // The half-width is 5.5 * 16 / 9, about 9.78, and the heights are 7.5 - 5.5 = 2 and 7.5 +
        // 5.5 = 13. The tolerance absorbs float rounding.
        Assert.Equal(new Vector3(-halfWidth, 2f, 0f), scrMain.m_ScreenLeftBottom, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(halfWidth, 13f, 0f), scrMain.m_ScreenRightTop, new Vector3Comparer(1e-4f));

        var m = f.Main;
        // The two lists are matched by position, so a new object has to be added at the same place
        // in both.
        Assert.Equal(["RefFrame", "LineLimitCenter", "LineLimitA", "LineLimitB", "LookAtFrame", "Slider_B", "OperationIcon", "FireButton", "ReloadButton"],
            new[] { m.m_RefFrame, m.m_LineLimitCenter, m.m_LineLimitA, m.m_LineLimitB, m.m_LookAtFrame, m.m_Slider_B, m.m_OperationIcon, m.m_FireButton, m.m_ReloadButton }
                .Select(o => o.Name));
        Assert.Equal(2.5f, m.m_OperationInfo.m_SlierB_Distance, 4);
        // The icon's two stored positions differ here, (1.5, 0.5) against (-5.5, 3.5) in the
        // world, so mixing up the two fields fails one of these checks.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), m.m_OperationInfo.OpeIconDefalutPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(-5.5f, 3.5f, 0), m.m_OperationInfo.OpeIconDefalutPosWorld, new Vector3Comparer(1e-4f));
        Assert.True(m.m_OperationInfo.KeyPushEnableFlag);
    }

    [Fact]
    public void The_27_sound_pairs_take_their_sources_by_child_and_position_with_those_sources_clips()
    {
        var f = new FlowFixture();
        f.Run(1);

        // Twelve pairs stand for the whole set. Each row ties a source field and a clip field to
        // the clip name expected, so a shift by one child or one position shows up as a wrong
        // name.
        var pairs = new (object? Source, object? Clip, string Name)[]
        {
            (scrMain.m_asGun_A, scrMain.m_aucGun_A, "Gun_A"), (scrMain.m_asGun_E, scrMain.m_aucGun_E, "Gun_E"),
            (scrMain.m_asWeaponRotation, scrMain.m_aucWeaponRotation, "WeaponRotation"), (scrMain.m_asBulletOut, scrMain.m_aucBulletOut, "BulletOut"),
            (scrMain.m_asShotgunReload, scrMain.m_aucShotgunReload, "ShotgunReload"), (scrMain.m_asCartridgeDown, scrMain.m_aucCartridgeDown, "CartridgeDown"),
            (scrMain.m_asItemBoxBreak_A, scrMain.m_aucItemBoxBreak_A, "ItemBoxBreak_A"), (scrMain.m_asHit_2, scrMain.m_aucHit_2, "Hit_2"),
            (scrMain.m_asWeaponSelect, scrMain.m_aucWeaponSelect, "WeaponSelect"), (scrMain.m_asZombie_4, scrMain.m_aucZombie_4, "Zombie_4"),
            (scrMain.m_asPlayerDamage, scrMain.m_aucPlayerDamage, "PlayerDamage"), (scrMain.m_asBGM_A, scrMain.m_aucBGM_A, "BGM_A"),
        };
        foreach (var (source, clip, name) in pairs)
        {
            // IsType also fails on null, so a source that was not found is reported here and not
            // as a null reference further down.
            var s = Assert.IsType<Platform.Audio.AudioSource>(source);
            Assert.Equal(name, Assert.IsType<Platform.Audio.AudioClip>(clip).Name);
            Assert.Same(s.Clip, clip);
        }
    }

    /// <summary>
    /// The first eight rows have a picture of their own; the other languages fall back to English.
    /// Traditional Chinese is among those, although Simplified Chinese has its own message.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.ChineseSimplified, SystemLanguage.ChineseSimplified)]
    [InlineData(SystemLanguage.French, SystemLanguage.French)]
    [InlineData(SystemLanguage.German, SystemLanguage.German)]
    [InlineData(SystemLanguage.Italian, SystemLanguage.Italian)]
    [InlineData(SystemLanguage.Russian, SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Spanish, SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.English, SystemLanguage.English)]
    [InlineData(SystemLanguage.ChineseTraditional, SystemLanguage.English)]
    [InlineData(SystemLanguage.Korean, SystemLanguage.English)]
    [InlineData(SystemLanguage.Portuguese, SystemLanguage.English)]
    [InlineData(SystemLanguage.Unknown, SystemLanguage.English)]
    public void The_reward_button_shows_the_message_of_the_system_language(SystemLanguage system, SystemLanguage shown)
    {
        var f = new FlowFixture(system);
        f.Run(1);
        var button = f.MainCanvasChild(5);
        Assert.Same(f.RewardButton, button.GetComponent<UiImage>()!.Sprite);
        // The message is the image on the button's first child; the button's own image stays the
        // same in every language.
        Assert.Same(f.Messages[shown], button.GetChild(0).GetComponent<UiImage>()!.Sprite);
    }
}

public class CurtainTests
{
    /// <summary>
    /// The alpha moves by 0.02 a frame, so closing takes 50 frames and opening another 50. Set-up
    /// happens in the first frame after black, while the stage is still hidden, and play begins in
    /// the frame after the curtain has fully opened.
    /// </summary>
    [Fact]
    public void A_start_press_fades_to_black_sets_up_the_stage_in_the_51st_frame_and_plays_from_the_101st()
    {
        var f = new FlowFixture();
        f.Run(5);
        var alphas = new List<float>();
        var setUpFrames = new List<int>();
        // Read before the loop, so that a flag already up at the press is not counted as a set-up.
        bool wasInit = f.LastClear.m_InitFlag;
        int playFrame = 0;
        for (int frame = 1; frame <= 110; frame++)
        {
            // The button is pressed in the first frame only; the later frames run without input.
            f.Run(1, frame == 1 ? "btnGameStartNormal" : null);
            // Frame n is stored at index n - 1, so alphas[49] belongs to frame 50.
            alphas.Add(f.CurtainImage.Color.A);
            // Stage set-up raises the last-clear message's start flag; nothing else does.
            if (f.LastClear.m_InitFlag && !wasInit) setUpFrames.Add(frame);
            wasInit = f.LastClear.m_InitFlag;
            // Zero means play has not begun, which keeps the first frame of play and ignores the
            // later ones.
            if (GamePlayFlag && playFrame == 0) playFrame = frame;
        }

        Assert.Equal(0.02f, alphas[0], 4);
        Assert.True(alphas[48] < 1f);
        Assert.Equal(1f, alphas[49], 4);          // black in the fade's 50th frame
        Assert.Equal([51], setUpFrames);          // set up once, in its 51st
        Assert.Equal(0.98f, alphas[50], 4);       // and the opening fade starts in that same frame
        Assert.Equal(101, playFrame);
        Assert.Equal(0f, alphas[109], 4);
        Assert.False(f.Main.m_CanvasCurtain.SceneObject.ActiveSelf);
        Assert.True(f.Main.m_CanvasMain.SceneObject.ActiveSelf);
        Assert.False(f.Main.m_CanvasStartDisplay.SceneObject.ActiveSelf);
        Assert.False(IsExcCurtain);
        Assert.Equal(1, GameDifficult);
    }

    [Fact]
    public void While_the_curtain_runs_the_texts_are_blank_and_in_play_they_show_score_and_stage()
    {
        var f = new FlowFixture();
        f.Run(2);
        // Sixty frames end after the set-up in frame 51 but before play in frame 101, so the texts
        // are still blank although the stage is ready.
        f.Run(60, "btnGameStartHard");
        Assert.Equal("", f.Main.m_txtScore.Text);
        Assert.Equal(2, GameDifficult);

        f.Run(41);
        Assert.True(GamePlayFlag);
        // The score is right-aligned to eight characters after one space: one digit gets seven
        // spaces of padding, seven digits get one.
        Assert.Equal("SCORE        0", f.Main.m_txtScore.Text);
        Assert.Equal("STAGE 1/16", f.Main.m_txtStageLevel.Text);

        arrStageScorePlay[0] = 1234567;
        f.Run(1);
        Assert.Equal("SCORE  1234567", f.Main.m_txtScore.Text);
        arrStageScorePlay[0] = 123456789;
        f.Run(1);
        // Nine digits exceed the width of eight; the number is written in full and the text grows.
        Assert.Equal("SCORE 123456789", f.Main.m_txtScore.Text);
    }

    [Fact]
    public void Next_after_a_clear_runs_a_whole_curtain_into_the_following_stage()
    {
        var f = new FlowFixture();
        f.Run(2);
        f.Run(101, "btnGameStartNormal");
        Assert.True(GamePlayFlag);
        arrStageScorePlay[0] = 900;

        // No enemies left alive is what counts as a clear; the next frame reacts to it.
        EnemyAliveCount = 0;
        f.Run(1);
        Assert.True(f.MainCanvasChild(4).ActiveSelf);
        Assert.True(f.MainCanvasChild(5).ActiveSelf);
        Assert.Equal(1, ViewButtonType);

        // The press raises the stage number and stops play in its own frame, long before the new
        // stage is set up.
        f.Run(1, "btnNext");
        Assert.Equal(2, StageLevel);
        Assert.False(GamePlayFlag);
        // With the press this makes 50 frames, the last one before set-up, so the count is still
        // the zero left by the clear.
        f.Run(49);
        Assert.Equal(0, EnemyAliveCount);          // not yet set up
        f.Run(1);
        Assert.Equal(15, EnemyAliveCount);         // stage 2 needs 15 kills
        Assert.All(new[] { 3, 4, 5 }, i => Assert.False(f.MainCanvasChild(i).ActiveSelf));
        Assert.Equal(900, arrStageScorePlay[0]);   // an earlier stage's score stays
        f.Run(50);
        Assert.True(GamePlayFlag);
        Assert.Equal("STAGE 2/16", f.Main.m_txtStageLevel.Text);
    }

    [Fact]
    public void Clearing_the_last_stage_shows_the_next_panel_only_after_the_message_has_slid_in_and_no_reward_button()
    {
        var f = new FlowFixture();
        f.Run(2);
        f.Run(101, "btnGameStartNormal");
        // Jumps straight to the last stage; set-up ran for stage 1, which has already raised the
        // message's start flag.
        StageLevel = 16;
        EnemyAliveCount = 0;
        int playsBefore = f.Scene.Audio.TotalPlays;

        f.Run(1);
        Assert.False(f.LastClear.m_InitFlag);
        Assert.Equal(playsBefore + 1, f.Scene.Audio.TotalPlays);
        Assert.Equal("BGM_A", f.Scene.Audio.GetRecentPlay(f.Scene.Audio.RecentPlayCount - 1).ClipName);

        // Converts the slide's length to frames at 60 a second. With the clearing frame, the
        // checks fall one frame before that length and two frames after it, which leaves room for
        // rounding.
        int slideFrames = (int)(FlowFixture.LastClearSlideSeconds * 60);
        f.Run(slideFrames - 2);
        Assert.False(f.MainCanvasChild(4).ActiveSelf);
        f.Run(3);
        Assert.True(f.MainCanvasChild(4).ActiveSelf);
        Assert.False(f.MainCanvasChild(5).ActiveSelf);
        Assert.Equal(playsBefore + 1, f.Scene.Audio.TotalPlays);   // the fanfare plays once

        f.Run(1, "btnNext");
        // Next still counts up after the last stage, and a number past the last is what sends the
        // curtain to the ending.
        Assert.Equal(17, StageLevel);
    }
}

public class StageSetUpTests
{
    /// <summary>
    /// A stage set up by the curtain after a start; a stage past the run's last, which a curtain leads to the
    /// ending instead, is set up by calling the set-up itself.
    /// </summary>
    private static FlowFixture PlayStage(int stage, int difficulty = 1)
    {
        var f = new FlowFixture();
        f.Run(2);
        f.Run(1, difficulty == 1 ? "btnGameStartNormal" : "btnGameStartHard");
        // Set after the press and before frame 51, because set-up reads the stage number only
        // then.
        StageLevel = stage;
        if (stage > StageLevelMax)
        {
            // With the press this stops at frame 50, before the curtain acts on the stage number,
            // so the direct call is the only set-up that runs.
            f.Run(49);
            f.Main.InitData();
        }
        else f.Run(100);
        return f;
    }

    [Theory]
    [InlineData(1, 5, 15)]
    [InlineData(2, 5, 15)]
    [InlineData(3, 6, 20)]
    [InlineData(6, 6, 25)]
    [InlineData(8, 7, 30)]
    [InlineData(10, 8, 35)]
    [InlineData(12, 8, 35)]
    [InlineData(14, 8, 40)]
    [InlineData(16, 8, 45)]
    [InlineData(99, 8, 45)]
    public void The_roster_sets_the_kill_quota_and_how_many_take_part(int stage, int view, int toDefeat)
    {
        // The fixture is not kept, since both counts are static. Nobody has been defeated yet, so
        // the alive count still equals the quota.
        PlayStage(stage);
        Assert.Equal((view, toDefeat), (EnemyViewCountMax, EnemyAliveCount));
    }

    [Fact]
    public void From_stage_100_the_counts_keep_their_values()
    {
        var f = new FlowFixture();
        f.Run(2);
        f.Run(1, "btnGameStartNormal");
        // Neither 7 as a quota nor 3 as a view count occurs in the roster rows tested above, so a
        // set-up that overwrote them would be noticed.
        EnemyAliveCount = 7;
        EnemyViewCountMax = 3;
        StageLevel = 100;
        f.Run(49);
        f.Main.InitData();   // a curtain past the run's last stage leads to the ending, not to a set-up
        Assert.Equal((3, 7), (EnemyViewCountMax, EnemyAliveCount));
    }

    /// <summary>
    /// The backgrounds repeat every three stages: the one shown is (stage - 1) % 3, so stage 16
    /// gives 15 % 3 = 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1f)]
    [InlineData(4, 0, 1f)]
    [InlineData(16, 0, 1f)]
    [InlineData(2, 1, 0.7f)]
    [InlineData(5, 1, 0.7f)]
    [InlineData(3, 2, 0.55f)]
    [InlineData(6, 2, 0.55f)]
    public void The_background_and_light_follow_the_stage(int stage, int shown, float light)
    {
        var f = PlayStage(stage);
        Assert.Equal(shown == 0 ? 0 : 1, BackStageType);
        Assert.Equal(new Platform.Rendering.Color(light, light, light, 0f), f.Main.m_DirectionLight.Color);
        for (int i = 0; i < 3; i++) Assert.Equal(i == shown, f.Main.m_Manage_BackStage.GetChild(i).ActiveSelf);
    }

    [Fact]
    public void Set_up_clears_the_flags_touch_state_and_this_stages_score_only()
    {
        var f = new FlowFixture();
        f.Run(2);
        f.Run(1, "btnGameStartNormal");
        arrStageScorePlay[0] = 500;
        // Scores are indexed by stage - 1, so entry 2 belongs to stage 3, the one being set up,
        // and entry 0 to stage 1, which must survive.
        arrStageScorePlay[2] = 700;
        arrStageScoreMax[2] = 900;
        StageLevel = 3;
        IsRewardFlag = IsRewardClose = MagazineReloadCompFlag = true;
        f.Main.m_txtBulletResult.Text = "14";
        // Stops in frame 50, so the values spoiled below can only be put right by the set-up frame
        // that follows.
        f.Run(49);
        var op = f.Main.m_OperationInfo;
        op.FireButton_Enable = false;
        op.FireButton_Pushed = op.ReloadButton_SelectedFlag = op.OperationIconSelectedFlag = true;

        f.Run(1);   // the 51st frame: set-up
        Assert.Equal(500, arrStageScorePlay[0]);
        Assert.Equal((0, 0), (arrStageScorePlay[2], arrStageScoreMax[2]));
        Assert.False(IsRewardFlag || IsRewardClose || MagazineReloadCompFlag);
        Assert.True(op.FireButton_Enable && op.ReloadButton_Enable && op.KeyPushEnableFlag);
        Assert.False(op.FireButton_Pushed || op.ReloadButton_SelectedFlag || op.OperationIconSelectedFlag);
        Assert.Equal("", f.Main.m_txtBulletResult.Text);
        Assert.False(f.Main.m_CanvasSlot.SceneObject.ActiveSelf || f.Main.m_CanvasEnding.SceneObject.ActiveSelf);
        Assert.True(f.LastClear.m_InitFlag);
        Assert.False(f.LastClear.m_EndFlag);
    }

    [Fact]
    public void Init_score_99_zeroes_every_stage_and_any_other_number_only_its_own()
    {
        var f = new FlowFixture();
        f.Run(1);
        // Every entry holds its own stage number, never zero, so a cleared entry stands out and
        // tells which stage it was.
        for (int i = 0; i < 16; i++) arrStageScoreMax[i] = arrStageScoreMin[i] = arrStageScorePlay[i] = i + 1;

        f.Main.InitScore(5);
        var expected = Enumerable.Range(1, 16).Select(v => v == 5 ? 0 : v).ToArray();
        Assert.Equal(expected, arrStageScorePlay);
        Assert.Equal(expected, arrStageScoreMax);
        Assert.Equal(expected, arrStageScoreMin);

        // Stage numbers without a score entry (the roster goes on past 16) change nothing.
        f.Main.InitScore(17);
        // Stages 17 and 0 would index entries 16 and -1, both outside the array; they must be
        // ignored without an exception.
        f.Main.InitScore(0);
        Assert.Equal(expected, arrStageScorePlay);

        f.Main.InitScore(99);
        Assert.Equal(new int[16], arrStageScorePlay);
        Assert.Equal(new int[16], arrStageScoreMax);
        Assert.Equal(new int[16], arrStageScoreMin);
    }

    [Theory]
    [InlineData(1, 1, 0, 0)]
    [InlineData(2, 1, 0, 0)]
    [InlineData(3, 1, 0, 1)]
    [InlineData(4, 1, 0, 1)]
    [InlineData(5, 1, 0, 2)]
    [InlineData(6, 1, 0, 2)]
    [InlineData(7, 1, 1, 2)]
    [InlineData(99, 1, 1, 2)]
    [InlineData(1, 2, 0, 1)]
    [InlineData(3, 2, 0, 2)]
    [InlineData(5, 2, 1, 3)]
    [InlineData(16, 2, 2, 3)]
    public void Strength_levels_are_drawn_from_the_band_of_stage_and_difficulty(int stage, int difficulty, int min, int max)
    {
        var f = new FlowFixture();
        f.Run(1);
        StageLevel = stage;
        GameDifficult = difficulty;
        var seen = new HashSet<int>();
        // Four hundred draws make it practically certain that each level in a band of two or three
        // turns up. The comparison then demands the exact range, with both ends included and
        // nothing outside it.
        for (int i = 0; i < 400; i++) seen.Add(f.Main.StrongTypeSelect());
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Theory]
    [InlineData(100, 1, false)]
    [InlineData(150, 2, false)]
    [InlineData(5, 3, false)]
    [InlineData(5, 0, false)]
    [InlineData(1, 1, true)]    // "always 0" on stage 1 normal still spends a draw
    [InlineData(99, 2, true)]
    public void Outside_the_bands_the_strength_is_0_without_spending_a_draw(int stage, int difficulty, bool draws)
    {
        // Two scenes with the same seed: one asks for a strength first, the other does not.
        var twin = new FlowFixture();
        twin.Run(1);
        // The twin's first number is the reference: a scene that has spent no draw must produce
        // the same one.
        int untouched = twin.Scene.Random.Range(0, 1_000_000);

        var f = new FlowFixture();
        f.Run(1);
        // Set after the start-up frame, which puts the stage number back to 1.
        StageLevel = stage;
        GameDifficult = difficulty;
        int level = f.Main.StrongTypeSelect();
        int next = f.Scene.Random.Range(0, 1_000_000);

        if (!draws) Assert.Equal(0, level);
        // An equal number means the sequence had not moved; a different one means the strength
        // took the first draw. The level itself is checked only for the rows without a draw.
        Assert.Equal(draws, next != untouched);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal but could hash differently, so all share one
    /// hash and Equals alone decides.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
