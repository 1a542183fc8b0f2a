using System.Text;
using Ravelhold.Content.Audio;
using Ravelhold.Content.Tests.Audio;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;
using static Ravelhold.Content.Tests.Audio.LoudnessMeter;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>
/// The balance of the mix as a mix engineer hears it: every clip as its source in the audio manager plays it, measured
/// by K-weighted loudness over its loudest 50 ms, and its tail and its end.
/// </summary>
public sealed class MixBalanceTests(SynthesizedSounds fixture) : IClassFixture<SynthesizedSounds>
{
    private static readonly string[] BigGuns = { "Gun_C", "Gun_D" };
    private static readonly string[] FastGuns = { "Gun_A", "Gun_B", "Gun_E" };
    private static readonly string[] AttacksAndHits = { "FireBall", "EnemyWeaponBreak_A", "ItemBoxBreak_A", "Hit_1", "Hit_2", "PlayerDamage" };
    private static readonly string[] Groans = { "Zombie_1", "Zombie_2", "Zombie_3", "Zombie_4" };
    private static readonly string[] Interface = { "SlotItemGet", "SlotButtonPush", "SlotItemSelect", "WeaponSelectDisable", "WeaponSelect" };

    /// <summary>Each clip's loudness as its source plays it (the clip at the source's volume).</summary>
    private Dictionary<string, double> MeasureAsPlayed(double highPass)
    {
        var root = AudioManagerBuilder.Build(new GameScene(), sounds: fixture.Sounds);
        var levels = new Dictionary<string, double>();
        for (int c = 0; c < root.Transform.ChildCount; c++)
            foreach (var source in root.GetChild(c).GetComponents<AudioSource>())
                levels[source.Clip!.Name] = LoudestWindow(source.Clip.Samples, source.Volume, highPass);
        return levels;
    }

    [Theory]
    [InlineData(0.0)]     // full range
    [InlineData(250.0)]   // small speakers: nothing under 250 Hz
    public void Every_clip_sits_at_its_place_in_the_mix(double highPass)
    {
        var lu = MeasureAsPlayed(highPass);
        var table = new StringBuilder($"loudness, loudest 50 ms{(highPass > 0 ? $", after a {highPass} Hz high-pass" : "")}:\n");
        foreach (var (name, value) in lu.OrderByDescending(p => p.Value)) table.AppendLine($"  {name,-20} {value,6:F1} LU");
        string Table() => table.ToString();

        Assert.Equal(GameSounds.Names.Count, lu.Count);
        var guns = BigGuns.Concat(FastGuns).ToArray();
        double quietestGun = guns.Min(g => lu[g]);
        double quietestBig = BigGuns.Min(g => lu[g]);

        // The guns are the loudest things in the game, the shotgun and the magnum above the three fast guns.
        foreach (var (name, value) in lu.Where(p => !guns.Contains(p.Key)))
            Assert.True(value < quietestGun, $"{name} ({value:F1}) is not under the quietest gun ({quietestGun:F1})\n{Table()}");
        foreach (string fast in FastGuns)
            Assert.True(lu[fast] < quietestBig, $"{fast} is not under the big guns\n{Table()}");

        // The fast guns stay together and near the shotgun: within 4 LU of each other and of it.
        double fastSpread = FastGuns.Max(g => lu[g]) - FastGuns.Min(g => lu[g]);
        Assert.True(fastSpread <= 4, $"the fast guns spread over {fastSpread:F1} LU\n{Table()}");
        foreach (string fast in FastGuns)
            Assert.True(lu["Gun_C"] - lu[fast] <= 4, $"{fast} is more than 4 LU under the shotgun\n{Table()}");

        // Enemy attacks and hits come next: under the guns but not buried, within 8 LU of the quietest gun.
        foreach (string hit in AttacksAndHits)
            Assert.True(quietestGun - lu[hit] <= 8, $"{hit} is buried under the guns\n{Table()}");

        // A crowd's groans stay well under the guns, so a fight never drowns the shots.
        double loudestGroan = Groans.Max(g => lu[g]);
        Assert.True(quietestGun - loudestGroan >= 3, $"the groans reach within 3 LU of the quietest gun\n{Table()}");

        // The interface is at least 6 LU under the quietest gun.
        foreach (string ui in Interface)
            Assert.True(quietestGun - lu[ui] >= 6, $"{ui} is within 6 LU of the quietest gun\n{Table()}");

        // The empty gun's click stands in for a shot: it carries over the groans and over every interface sound.
        Assert.True(lu["BulletOut"] >= loudestGroan, $"the empty-gun click is under the groans\n{Table()}");
        Assert.True(lu["BulletOut"] > Interface.Max(u => lu[u]), $"the empty-gun click is under an interface sound\n{Table()}");
    }

    /// <summary>
    /// Clips whose sound ends in a decay, with the time (seconds) from which only the decay is left: after the last
    /// note of a jingle or the last chord of the fanfare.
    /// </summary>
    public static TheoryData<string, float> Tails => new()
    {
        { "Gun_A", 0f }, { "Gun_B", 0f }, { "Gun_C", 0f }, { "Gun_D", 0f }, { "Gun_E", 0f },
        { "Hit_1", 0f }, { "Hit_2", 0f }, { "EnemyWeaponBreak_A", 0.3f }, { "ItemBoxBreak_A", 0.35f },
        { "GunReady", 0.1f }, { "ShotgunReload", 0.23f }, { "PlayerDamage", 0f },
        { "SlotItemGet", 0.23f }, { "WeaponSelect", 0.06f },
        { "BGM_A", 1.6f },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void Tails_fall_step_by_step_and_never_swell(string name, float tailFrom)
    {
        var x = fixture.Sounds[name].Samples;
        var rms = WindowRmsDb(x);
        int from = (int)(tailFrom / WindowSeconds);
        int peak = from;
        for (int k = from; k < rms.Length; k++)
            if (rms[k] > rms[peak]) peak = k;
        string Series() => string.Join(" ", rms.Skip(peak).Select(r => r.ToString("F0")));

        // 50 ms after 50 ms, each no louder than the one before (2 dB of grace for the grain of a noisy tail), down to
        // 60 dB under the peak where nothing is heard.
        for (int k = peak + 1; k < rms.Length && rms[k - 1] > rms[peak] - 60; k++)
            Assert.True(rms[k] <= rms[k - 1] + 2, $"{name}'s tail swells at {k * WindowSeconds:F2} s: {Series()} dBFS");
    }

    [Theory]
    [MemberData(nameof(Tails))]
    public void Sounds_have_died_away_before_their_clip_ends(string name, float tailFrom)
    {
        _ = tailFrom;
        var x = fixture.Sounds[name].Samples;
        double loudest = WindowRmsDb(x).Max();
        // The clips' fade-outs are at most 50 ms long; just before one starts, the sound, reverb and all, must already
        // be 40 dB down, or the fade cuts it off instead of tidying the last samples.
        int end = x.Length - (int)(0.05 * Rate), span = (int)(0.02 * Rate);
        double beforeFade = WindowRmsDb(x.AsSpan(end - span, span), 0.02)[0];
        Assert.True(beforeFade <= loudest - 40, $"{name} still sounds at {beforeFade - loudest:F0} dB where its fade-out begins");
    }

    /// <summary>Sustained sounds, whose level should be their body's, not that of a few samples.</summary>
    [Theory]
    [InlineData("FireBall")]
    [InlineData("WeaponRotation")]
    [InlineData("Zombie_1")]
    [InlineData("Zombie_2")]
    [InlineData("Zombie_3")]
    [InlineData("Zombie_4")]
    [InlineData("BGM_A")]
    public void The_body_of_a_sustained_sound_sets_its_level_not_its_clicks(string name)
    {
        var x = fixture.Sounds[name].Samples;
        double peakDb = 20 * Math.Log10(x.Max(v => Math.Abs(v)));
        double plr = peakDb - LoudestWindow(x);
        // A roar, a groan or a chord peaks 8 to 11 dB over its loudness; clicks of single samples on top lift the
        // peak and so hold the whole clip down when it is levelled.
        Assert.True(plr <= 12, $"{name} peaks {plr:F1} dB over its loudness");
    }

    [Theory]
    [InlineData("Gun_C")]
    [InlineData("Gun_D")]
    public void The_big_guns_keep_most_of_their_energy_above_250_Hz(string name)
    {
        var x = fixture.Sounds[name].Samples;
        double all = x.Sum(v => (double)v * v), above = HighPassed(x, 250).Sum(v => v * v);
        // Laptop speakers play little under 250 Hz; a shot that lives down there folds away on them.
        Assert.True(above / all >= 0.5, $"{name} keeps {100 * (1 - above / all):F0}% of its energy under 250 Hz");
    }
}
