using System.Globalization;
using Ravelhold.Game.Enemy;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using Ravelhold.Platform.UI;
using static Ravelhold.Game.Flow.scrMain.m_StageInfo;

namespace Ravelhold.Game.Flow;

/// <summary>
/// What the screen tells a player who has never played, over the rules and without touching them: the stage's goal
/// and how far along it is, the difficulty, a banner that opens each stage (and names an enemy kind the first time
/// a run meets it), why the gun is silent, and which guns have no spare magazines left. It only reads the game's
/// state, after the driver's frame; every text it shows is made at start-up or stage set-up, so play makes no garbage.
/// </summary>
internal sealed class HudGuide : Component
{
    // ---- texts ----

    public const string GoalLabel = "KILLS LEFT";
    public const string NormalMode = "NORMAL";
    public const string HardMode = "HARD";
    public const string ReloadHint = "R to reload";
    public const string NoMagazinesHint = "Out of magazines: change gun";
    public const string NewFoePrefix = "NEW FOE: ";
    public const string NewFoesPrefix = "NEW FOES: ";

    /// <summary>The three kinds as their pictures show them: a labourer with a hand axe, a dead soldier in mail with a sword, a robed caster of fire.</summary>
    public static readonly string[] KindNames = ["THE AXE GHOUL", "THE SWORD GHOUL IN MAIL", "THE FIRE CASTER"];

    /// <summary>The goal as the HUD shows it: the kills still to make of the stage's quota.</summary>
    public static string GoalText(int r_Left, int r_Quota) => string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2}", GoalLabel, r_Left, r_Quota);

    public static string BannerStageText(int r_Stage) => string.Format(CultureInfo.InvariantCulture, "STAGE {0}", r_Stage);

    public static string BannerGoalText(int r_Quota) => string.Format(CultureInfo.InvariantCulture, "Defeat {0} to clear the street", r_Quota);

    // ---- the banner's timing (frames from the stage's set-up, which the opening curtain follows) ----

    /// <summary>Fully shown through the opening curtain and the first second of play.</summary>
    public const int BannerHoldFrames = 110;
    /// <summary>Then it fades out over half a second.</summary>
    public const int BannerFadeFrames = 30;

    // ---- looks ----

    /// <summary>The spent look of a gun with no spare magazines: its picture greyed and dimmed, its count in ash.</summary>
    public static readonly Color SpentTint = new(0.42f, 0.42f, 0.45f, 0.7f);
    public static readonly Color SpentCountColor = new(0.95f, 0.42f, 0.36f);

    // ---- scene (set by the screens builder) ----

    public scrMain Main = null!;
    public UiText GoalDisplay = null!;
    public UiText ModeDisplay = null!;
    public UiText GunHint = null!;
    public SceneObject Banner = null!;
    public UiText BannerStage = null!;
    public UiText BannerGoal = null!;
    public UiText BannerFoe = null!;

    private UiImage[] _iconPictures = [];
    private UiText[] _iconCounts = [];
    private Color[] _countColors = [];

    // ---- state ----

    private readonly Dictionary<int, string[]> _goalTables = new();
    private readonly List<scrEnemy> _enemies = new(16);
    private string[] _goalTexts = [];
    private int _quota;
    private readonly string[] _bannerStages = new string[StageLevelMax + 1];
    private readonly bool[] _kindsMet = new bool[KindNames.Length];
    private bool _wasOpening;
    private int _bannerFrames = -1;

    /// <summary>The stage's quota as the goal shows it (the kills the stage needed when it was set up).</summary>
    public int Quota => _quota;

    /// <summary>Frames since the banner opened; -1 while it is not shown.</summary>
    public int BannerFrames => _bannerFrames;

    protected override void OnStart()
    {
        for (int stage = 1; stage < _bannerStages.Length; stage++) _bannerStages[stage] = BannerStageText(stage);
        var bar = Main.m_scrManageWeaponCtl.SceneObject;
        int slots = Math.Min(GunSlots.Count, bar.Transform.ChildCount);
        _iconPictures = new UiImage[slots];
        _iconCounts = new UiText[slots];
        _countColors = new Color[slots];
        for (int slot = 0; slot < slots; slot++)
        {
            var button = bar.GetChild(slot);
            _iconPictures[slot] = button.GetComponent<UiImage>()!;
            _iconCounts[slot] = button.GetChild(WeaponIconChildren.Count).GetComponent<UiText>()!;
            _countColors[slot] = _iconCounts[slot].Color;
        }
        Banner.SetActive(false);
        GoalDisplay.Text = "";
        ModeDisplay.Text = "";
        GunHint.Text = "";
    }

    protected override void OnFrame()
    {
        // A run begins on the title: the kinds it meets are new to it again.
        if (Main.m_CanvasStartDisplay.SceneObject.ActiveSelf) Array.Clear(_kindsMet);

        // The driver sets a stage up in the frame its opening curtain begins.
        bool opening = CurtainOpenFlag;
        if (opening && !_wasOpening) StageSetUp();
        _wasOpening = opening;

        RunBanner();

        if (GamePlayFlag)
        {
            GoalDisplay.Text = Goal(KillsLeft());
            ModeDisplay.Text = ModeText(GameDifficult);
        }
        else
        {
            GoalDisplay.Text = "";
            ModeDisplay.Text = "";
        }
        GunHint.Text = Main.IsTouchOperationRunning ? HintFor(Main.m_scrPlayer) : "";
        ShowSpentGuns();
    }

    /// <summary>The difficulty as the HUD names it.</summary>
    public static string ModeText(int r_Difficult) => r_Difficult switch { 1 => NormalMode, 2 => HardMode, _ => "" };

    /// <summary>What the bullets text's neighbour says about the gun in hand: nothing while it has bullets or reloads.</summary>
    private static string HintFor(Player.scrPlayer r_Player)
    {
        var info = r_Player.m_PlayerInfo;
        int slot = SelectedWeaponIndex;
        if (slot < 0 || slot >= GunSlots.Count || r_Player.m_StatusInfo.IsExcReload) return "";
        if (scrMain.MagazineSize(info, slot) - scrMain.ShotsFired(info, slot) > 0) return "";
        return scrMain.SpareMagazines(info, slot) > 0 ? ReloadHint : NoMagazinesHint;
    }

    /// <summary>
    /// The kills still to make. A killed ghoul lies and fades for a few seconds before the stage counts it; the player
    /// has made that kill, so the goal counts it at once: those killed and not yet counted are taken off.
    /// </summary>
    public int KillsLeft()
    {
        int falling = 0;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var status = _enemies[i].m_StatusInfo;
            if (status.IsTempDeathFlag && !status.IsDeathFlag) falling++;
        }
        return Math.Max(0, EnemyAliveCount - falling);
    }

    private string Goal(int r_Left)
        => (uint)r_Left < (uint)_goalTexts.Length ? _goalTexts[r_Left] : GoalText(r_Left, _quota);

    /// <summary>
    /// A stage has just been set up: its goal's texts, and the banner with its number, its quota and the kinds the
    /// run meets here for the first time.
    /// </summary>
    private void StageSetUp()
    {
        _quota = EnemyAliveCount;
        if (!_goalTables.TryGetValue(_quota, out var table))
        {
            table = new string[Math.Max(0, _quota) + 1];
            for (int left = 0; left < table.Length; left++) table[left] = GoalText(left, _quota);
            _goalTables[_quota] = table;
        }
        _goalTexts = table;

        BannerStage.Text = StageLevel >= 1 && StageLevel < _bannerStages.Length ? _bannerStages[StageLevel] : BannerStageText(StageLevel);
        BannerGoal.Text = BannerGoalText(_quota);
        string? foes = null;
        int newKinds = 0;
        _enemies.Clear();
        for (int kind = 0; kind < KindNames.Length; kind++)
        {
            var list = EnemiesOfKind(kind);
            if (list == null) continue;
            foreach (var enemy in list)
                if (enemy.Transform.ChildCount > 0 && enemy.GetChild(EnemyTemplateChildren.Enemy).GetComponent<scrEnemy>() is { } e) _enemies.Add(e);
            if (list.Count == 0 || _kindsMet[kind]) continue;
            _kindsMet[kind] = true;
            newKinds++;
            foes = foes == null ? KindNames[kind] : foes + ", " + KindNames[kind];
        }
        BannerFoe.Text = foes == null ? "" : (newKinds > 1 ? NewFoesPrefix : NewFoePrefix) + foes;
        _bannerFrames = 0;
        Banner.SetActive(true);
        SetBannerAlpha(1f);
    }

    private List<SceneObject>? EnemiesOfKind(int r_Kind) => r_Kind switch
    {
        0 => Main.m_lstEnemy_A,
        1 => Main.m_lstEnemy_B,
        _ => Main.m_lstEnemy_C,
    };

    private void RunBanner()
    {
        if (_bannerFrames < 0) return;
        // Gone with the stage: a curtain closing, the title, or the stage's end (its panel, or the last clear's banner,
        // must not be read through it).
        if (CurtainCloseFlag || !Main.m_CanvasMain.SceneObject.ActiveInHierarchy || StageOver())
        {
            HideBanner();
            return;
        }
        _bannerFrames++;
        if (_bannerFrames <= BannerHoldFrames) return;
        int fading = _bannerFrames - BannerHoldFrames;
        if (fading >= BannerFadeFrames) HideBanner();
        else SetBannerAlpha(1f - (float)fading / BannerFadeFrames);
    }

    private bool StageOver()
        => GamePlayFlag && (EnemyAliveCount == 0 || Main.m_scrPlayer is { m_StatusInfo.IsDeathFlag: true });

    private void HideBanner()
    {
        _bannerFrames = -1;
        Banner.SetActive(false);
    }

    private void SetBannerAlpha(float r_Alpha)
    {
        BannerStage.Color = BannerStage.Color with { A = r_Alpha };
        BannerStage.OutlineColor = BannerStage.OutlineColor with { A = r_Alpha };
        BannerGoal.Color = BannerGoal.Color with { A = r_Alpha };
        BannerGoal.OutlineColor = BannerGoal.OutlineColor with { A = r_Alpha };
        BannerFoe.Color = BannerFoe.Color with { A = r_Alpha };
        BannerFoe.OutlineColor = BannerFoe.OutlineColor with { A = r_Alpha };
    }

    /// <summary>An owned gun B to E with no spare magazines looks spent; the others look as the bar made them.</summary>
    private void ShowSpentGuns()
    {
        var player = Main.m_scrPlayer;
        if (player == null) return;
        var info = player.m_PlayerInfo;
        for (int slot = 1; slot < _iconPictures.Length; slot++)
        {
            bool spent = arrWeaponIconStatus[slot] >= 0 && scrMain.SpareMagazines(info, slot) == 0;
            _iconPictures[slot].Color = spent ? SpentTint : Color.White;
            _iconCounts[slot].Color = spent ? SpentCountColor : _countColors[slot];
        }
    }

    /// <summary>Whether the icon of <paramref name="r_Slot"/> shows the spent look.</summary>
    public bool LooksSpent(int r_Slot) => r_Slot > 0 && r_Slot < _iconPictures.Length && _iconPictures[r_Slot].Color == SpentTint;
}
