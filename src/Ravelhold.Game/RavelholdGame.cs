using System.Reflection;
using System.Text.Json;
using Ravelhold.Content.Art;
using Ravelhold.Content.Audio;
using Ravelhold.Game.Ads;
using Ravelhold.Game.Demo;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Flow;
using Ravelhold.Game.Persistence;
using Ravelhold.Game.Player;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game;

/// <summary>The game as the hosts run it: builds the whole scene and describes its state for snapshots and traces.</summary>
public sealed class RavelholdGame : IGameDefinition
{
    private static readonly FieldInfo[] StageInfoFields =
        typeof(scrMain.m_StageInfo).GetFields(BindingFlags.Public | BindingFlags.Static);

    private static readonly FieldInfo[] PlayerInfoFields =
        typeof(scrPlayer.clsPlayerInfo).GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static readonly FieldInfo[] StatusInfoFields =
        typeof(scrPlayer.clsStatusInfo).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>The stages of a run.</summary>
    public const int StageCount = 16;

    /// <summary>
    /// The stage the first run started from the title begins at, for practice (1, the default, is an ordinary run);
    /// every later run begins at stage 1. The rank still counts every stage, so a run begun further on ranks low.
    /// </summary>
    public int FirstStage
    {
        get => _firstStage;
        set => _firstStage = value is >= 1 and <= StageCount ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"a run has stages 1 to {StageCount}");
    }

    private int _firstStage = 1;

    /// <summary>The driver of the scene built last.</summary>
    internal scrMain? Main { get; private set; }

    /// <summary>The art of the scene built last.</summary>
    internal ArtLibrary? Art { get; private set; }

    /// <summary>The mouse and keyboard of the scene built last, as its touches.</summary>
    internal MouseKeyboardControls? Controls { get; private set; }

    /// <summary>The sounds of the scene built last.</summary>
    private GameSounds? _sounds;

    /// <summary>
    /// A game built earlier in this process whose pictures and sounds this one uses instead of making its own: the
    /// title's demo plays in a second scene, made in a moment and drawn from the very same textures.
    /// </summary>
    public RavelholdGame? ContentFrom { get; init; }

    /// <summary>The demo player made for the scene built last, if any.</summary>
    private DemoPlayer? _demo;

    /// <summary>The class-level state this game's scene was left with when another game's scene took over.</summary>
    private GameStatics.Snapshot? _suspended;

    /// <summary>
    /// A demo player for the scene built last: it starts the run itself (hard or normal) and plays it through the
    /// mouse and keyboard, a person's controls; its own choices are seeded by <paramref name="seed"/>. With
    /// <paramref name="oneStage"/> it plays one stage and then presses nothing (see <see cref="DemoFinished"/>).
    /// </summary>
    public IInputSource CreateDemoPlayer(bool hard, ulong seed, bool oneStage = false)
    {
        var main = Main ?? throw new InvalidOperationException("the demo plays a built scene");
        _demo = new DemoPlayer(main, new DemoOptions(hard, seed, oneStage));
        return _demo;
    }

    /// <summary>The demo's own choices are seeded from the run's seed, apart from the game's random source.</summary>
    public static ulong DemoSeedFor(ulong runSeed) => runSeed ^ 0x9E3779B97F4A7C15UL;

    /// <summary>The one-stage demo's stage has ended (its death or clear panel shows).</summary>
    public bool DemoFinished => _demo?.Finished ?? false;

    /// <summary>Lets go of every key and button the demo holds, into <paramref name="into"/>: a person takes over.</summary>
    public void DemoLetGo(InputFrame into) => _demo?.LetGo(into);

    /// <summary>Which screen the player sees: title, curtain, playing, dead, cleared, slot or ending.</summary>
    public string Screen => Main != null ? ScreenOf(Main) : "";

    /// <summary>The ending is up and its rank shown: its panel has arrived and its NEXT can be pressed.</summary>
    public bool EndingRankShown => Main is { } main && ScreenOf(main) == "ending" && main.m_scrEnding.m_btnNext.Interactable;

    /// <summary>
    /// Keeps this game's class-level state aside, so another game's scene can be built and run in this process;
    /// <see cref="Resume"/> puts it back. Only one scene runs at a time.
    /// </summary>
    public void Suspend() => _suspended = GameStatics.Capture();

    /// <summary>Puts back the class-level state <see cref="Suspend"/> kept, so this game's scene runs on as it was.</summary>
    public void Resume()
    {
        if (_suspended is not { } kept) throw new InvalidOperationException("the game was not suspended");
        GameStatics.Restore(kept);
        _suspended = null;
    }

    public void Build(GameScene scene)
    {
        // A new scene never sees what an earlier one (or an earlier test) left in the class-level state.
        GameStatics.ResetAll();

        // The sounds are made beside the art: the art's last big pictures leave most cores idle.
        var shared = ContentFrom;
        var sounds = shared?._sounds is { } made ? Task.FromResult(made) : Task.Run(() => GameSounds.Synthesize(parallel: true));

        var driver = scene.CreateObject("Main");
        driver.AddComponent<scrFlieSaveLoad>();
        var main = driver.AddComponent<scrMain>();
        Main = main;
        main.m_PracticeStage = FirstStage;

        // One library for all the art, so every picture is drawn once and shared; the big pictures are drawn
        // side by side up front.
        var art = shared?.Art ?? new ArtLibrary();
        Art = art;
        if (shared?.Art == null) art.DrawAll([.. BackgroundBuilder.Requests(), .. ControlArt.Requests(), .. UiArt.Requests(), .. RewardMessageArt.Requests(),
            .. EffectArt.Requests(), .. WeaponIconArt.Requests(),
            .. PlayerBuilder.Requests(), .. EnemyStageBuilder.Requests(), .. EnemyBuilder.Requests(), .. ItemBoxBuilder.Requests(), .. CarryManBuilder.Requests(),
            .. EndingBuilder.Requests(), .. SlotScreenBuilder.Requests()]);
        StageBuilder.BuildCameras(scene, main);
        main.m_scrAdMob = scene.CreateObject("AdMob").AddComponent<scrAdMob>();
        StageBuilder.BuildLight(scene, main);
        main.m_Manage_BackStage = BackgroundBuilder.Build(scene, art);
        StageBuilder.BuildOperationFrame(scene, main, art);
        ScreensBuilder.Build(scene, main, art);
        WeaponIconBarBuilder.Build(scene, main, art);
        EffectsBuilder.Build(scene, art);
        // After the screens (the life icons sit under the score) and the effects (the debris layer's pieces land on the player's floor).
        PlayerBuilder.Build(scene, main, art);
        // After the player, who stands on the ending's marker, and the screens, whose ending canvas it fills.
        EndingBuilder.Build(scene, main, art);
        // After the player and the effects: the enemy layers' matrix names the player's and the debris layers.
        var enemyStage = EnemyStageBuilder.Build(scene, main, art);
        EnemyBuilder.Build(scene, main, art, enemyStage);
        // The carrier: a template in the scene that nothing drives.
        CarryManBuilder.Build(scene, art, enemyStage);
        // After the player (its bullets' layer is what the box meets) and the stage points (its drop point and loss line).
        ItemBoxBuilder.Build(scene, main, art, enemyStage.StagePoint);
        ScreensBuilder.AssignRewardPictures(main, art);
        _sounds = sounds.GetAwaiter().GetResult();
        main.m_Manage_Audio = AudioManagerBuilder.Build(scene, sounds: _sounds);
        // Hand the sounds to the sound card now, so the first shot of a run does not stall its frame.
        AudioManagerBuilder.Preload(main.m_Manage_Audio);
        // The same on the headless host and in the window: scripts replay with the same result in both.
        Controls = new MouseKeyboardControls(main);
        Controls.Attach(scene.Input.Controls);
        // Presses the rules turn away while the player is busy, made again when they take them; after the controls,
        // so a kept press is made in the frame's input like any other.
        main.Presses = new RememberedPresses(main, Controls);
        main.Presses.Attach(scene.Input.Controls);
    }

    /// <summary>Which screen the player sees: title, curtain, playing, dead, cleared, slot or ending.</summary>
    internal static string ScreenOf(scrMain main)
    {
        if (CurtainCloseFlag || CurtainOpenFlag || main.Leave is { IsLeaving: true }) return "curtain";
        if (main.m_SubCamera_Slot.Enabled) return "slot";
        // The ending's canvas stays up under the title its next button brings back; its camera says it is shown.
        if (main.m_SubCamera_Ending.Enabled) return "ending";
        if (main.m_CanvasStartDisplay.SceneObject.ActiveSelf) return "title";
        var canvas = main.m_CanvasMain.SceneObject;
        if (canvas.GetChild(MainCanvasChildren.PanelDead).ActiveSelf) return "dead";
        // A player dying as the last enemy falls is not cleared: the death panel follows.
        bool dying = main.m_scrPlayer is { } player && player.m_StatusInfo.IsExcDeath;
        if (canvas.GetChild(MainCanvasChildren.PanelClear).ActiveSelf || (GamePlayFlag && EnemyAliveCount == 0 && !dying)) return "cleared";
        return "playing";
    }

    public void WriteState(GameScene scene, Utf8JsonWriter json)
    {
        if (Main != null) WriteState(Main, json);
    }

    /// <summary>The snapshot's game part: the screen, the global state, the player's records and the displays.</summary>
    internal static void WriteState(scrMain main, Utf8JsonWriter json)
    {
        json.WriteString("screen", ScreenOf(main));

        // Every field of the global state, each under its own name.
        foreach (var field in StageInfoFields) WriteField(json, field.Name, field.GetValue(null));

        // The player's counts and status, each field under its own name; null before the scene has a player.
        var player = main.m_scrPlayer ?? main.m_Player?.GetComponent<scrPlayer>();
        if (player == null) json.WriteNull("player");
        else
        {
            json.WriteStartObject("player");
            foreach (var field in PlayerInfoFields) WriteField(json, field.Name, field.GetValue(player.m_PlayerInfo));
            foreach (var field in StatusInfoFields) WriteField(json, field.Name, field.GetValue(player.m_StatusInfo));
            json.WriteEndObject();
        }

        json.WriteStartArray("enemies");
        WriteEnemies(json, main.m_lstEnemy_A, "A");
        WriteEnemies(json, main.m_lstEnemy_B, "B");
        WriteEnemies(json, main.m_lstEnemy_C, "C");
        json.WriteEndArray();

        WriteItemBox(json, main);
        WriteSlot(json, main);

        json.WriteStartObject("texts");
        json.WriteString("score", main.m_txtScore.Text);
        json.WriteString("stage", main.m_txtStageLevel.Text);
        json.WriteString("bullets", main.m_txtBulletResult?.Text ?? "");
        json.WriteString("goal", main.Guide?.GoalDisplay.Text ?? "");
        json.WriteString("mode", main.Guide?.ModeDisplay.Text ?? "");
        var records = main.Records;
        json.WriteString("total", records?.TotalDisplay.Text ?? "");
        json.WriteString("best", records != null && main.m_CanvasStartDisplay.SceneObject.ActiveSelf ? records.TitleBest.Text : "");
        WritePanelRows(json, main);
        var ending = main.m_scrEnding;
        json.WriteStartObject("ending");
        json.WriteString("difficulty", ending?.m_txtDifficult?.Text ?? "");
        json.WriteString("score", ending?.m_txtScore?.Text ?? "");
        json.WriteString("rank", ending?.m_txtRank?.Text ?? "");
        json.WriteString("best", records?.EndingBest?.Text ?? "");
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>The rows of the end-of-stage panel on the screen, as shown ("KILLS 12"); empty while none shows.</summary>
    private static void WritePanelRows(Utf8JsonWriter json, scrMain main)
    {
        json.WriteStartArray("panel");
        var records = main.Records;
        var canvas = main.m_CanvasMain.SceneObject;
        UiText[]? values = records == null || !canvas.ActiveInHierarchy ? null
            : canvas.GetChild(MainCanvasChildren.PanelDead).ActiveSelf ? records.DeadValues
            : canvas.GetChild(MainCanvasChildren.PanelClear).ActiveSelf ? records.ClearValues
            : null;
        if (values != null)
            for (int row = 0; row < values.Length; row++) json.WriteStringValue(RunRecords.PanelLabels[row] + " " + values[row].Text);
        json.WriteEndArray();
    }

    /// <summary>
    /// The stage's enemy objects of one kind, in set-up order: who each is, where its movement body is, its damage and
    /// state, the action it runs and the phases in progress. Written field by field, nothing built on the way.
    /// </summary>
    private static void WriteEnemies(Utf8JsonWriter json, List<SceneObject>? r_List, string r_Kind)
    {
        if (r_List == null) return;
        for (int i = 0; i < r_List.Count; i++)
        {
            var enemy = r_List[i].Transform.ChildCount > 0 ? r_List[i].GetChild(EnemyTemplateChildren.Enemy).GetComponent<scrEnemy>() : null;
            if (enemy == null) continue;
            var info = enemy.m_PlayerInfo;
            var status = enemy.m_StatusInfo;
            var pos = enemy.m_MoveCtl.Transform.Position;
            json.WriteStartObject();
            json.WriteString("kind", r_Kind);
            json.WriteNumber("index", info.CharaId);
            json.WriteNumber("strength", info.CharaStrongLevel);
            json.WriteNumber("floor", info.FloorNo);
            json.WriteNumber("lane", info.TargetCollederUpDownNo);
            json.WriteNumber("x", pos.X);
            json.WriteNumber("y", pos.Y);
            json.WriteNumber("HitCount", info.HitCount);
            json.WriteNumber("HitPointMax", info.HitPointMax);
            json.WriteNumber("BodyHitCount", info.BodyHitCount);
            json.WriteNumber("MaskHitCount", info.MaskHitCount);
            json.WriteBoolean("mask", info.MaskSetFlag);
            json.WriteBoolean("IsTempDeathFlag", status.IsTempDeathFlag);
            json.WriteBoolean("IsDeathFlag", status.IsDeathFlag);
            json.WriteNumber("action", enemy.m_ActionInfo.ActionType);
            json.WriteStartArray("exec");
            if (status.IsExcWalk) json.WriteStringValue("walk");
            if (status.IsExcAttack) json.WriteStringValue("attack");
            if (status.IsExcJump) json.WriteStringValue("jump");
            if (status.IsExcJumpAttack) json.WriteStringValue("jumpAttack");
            if (status.IsExcJumpLanding) json.WriteStringValue("landing");
            if (status.IsExcHit) json.WriteStringValue("hit");
            if (status.IsExcHeadHit) json.WriteStringValue("headHit");
            if (status.IsExcBlowAway_A) json.WriteStringValue("blowAway");
            if (status.IsExcStandUp) json.WriteStringValue("standUp");
            if (status.IsExcDeath) json.WriteStringValue("death");
            json.WriteEndArray();
            json.WriteEndObject();
        }
    }

    /// <summary>
    /// The item box in play, or null: "falling" while it drops, "broken" from the shot that broke it until its award
    /// has been handed out and the board has slid away (at the point where it broke); at rest, null.
    /// </summary>
    private static void WriteItemBox(Utf8JsonWriter json, scrMain main)
    {
        var box = main.m_scrItemBox;
        var board = main.m_scrItemGetBoard_ItemBox;
        bool falling = box != null && box.m_ExecFlag;
        bool broken = box != null && !falling
            && (box.m_DestroyedFlag || (board?.m_acItemGetBoard is { } slide && slide.IsInState(scrItemGetBoard.MoveState) && slide.IsPlaying()));
        if (box == null || !(falling || broken))
        {
            json.WriteNull("itemBox");
            return;
        }
        var at = falling ? box.Transform.Position : box.BrokenAt;
        json.WriteStartObject("itemBox");
        json.WriteNumber("x", at.X);
        json.WriteNumber("y", at.Y);
        json.WriteNumber("slot", box.m_ItemType);
        json.WriteString("gun", (uint)box.m_ItemType < GunSlots.Count ? GunSlots.LetterText(box.m_ItemType) : "");
        json.WriteString("state", falling ? "falling" : "broken");
        json.WriteEndObject();
    }

    /// <summary>
    /// The slot machine while its screen shows: "ready" (waiting for START), "spinning" (until the last drum has
    /// landed) or "stopped", and the award its drums stop on, by result picture and by what it is; null otherwise.
    /// </summary>
    private static void WriteSlot(Utf8JsonWriter json, scrMain main)
    {
        var reels = main.m_SlotReels;
        if (!main.m_SubCamera_Slot.Enabled || reels == null || reels.Result < 0)
        {
            json.WriteNull("slot");
            return;
        }
        json.WriteStartObject("slot");
        json.WriteString("state", reels.StateName);
        json.WriteNumber("picture", reels.Result);
        json.WriteString("award", SlotReels.AwardNames[Math.Clamp(reels.Result, 0, SlotReels.AwardNames.Length - 1)]);
        json.WriteEndObject();
    }

    /// <summary>One value under its name: numbers, flags, their arrays, and anything else (an enumeration) by its name.</summary>
    private static void WriteField(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case int i: json.WriteNumber(name, i); break;
            case bool b: json.WriteBoolean(name, b); break;
            case int[] ints:
                json.WriteStartArray(name);
                foreach (var v in ints) json.WriteNumberValue(v);
                json.WriteEndArray();
                break;
            case bool[] bools:
                json.WriteStartArray(name);
                foreach (var v in bools) json.WriteBooleanValue(v);
                json.WriteEndArray();
                break;
            case null: json.WriteNull(name); break;
            case var other: json.WriteString(name, other.ToString()); break;
        }
    }
}
