/*
 * Guards the game's static state: its start values, and that GameStatics can reset it, capture it
 * and restore it. Reflection finds the fields, Mutate moves each away from its current value,
 * Snapshot keeps what arrays held, and AssertSameValue compares afterwards. Because the state
 * belongs to the process, every test starts and ends with a reset. Two smaller groups check the
 * gun slot table and the playing of sound pairs.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Ravelhold.Game.Flow;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Rendering;
using Ravelhold.Platform.Scene;
using static Ravelhold.Game.Flow.scrEnum;

namespace Ravelhold.Game.Tests;

public sealed class GameStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset runs before every one,
    /// including each row of a theory.
    /// </summary>
    public GameStateTests() => GameStatics.ResetAll();

    /// <summary>
    /// Runs after a failed test too, so changed statics do not reach whatever runs next in the
    /// process.
    /// </summary>
    public void Dispose() => GameStatics.ResetAll();

    /// <summary>Every field of the global state, in declaration order, with its program-start value.</summary>
    private static readonly (string Name, object Value)[] StageInfoDefaults =
    {
        ("arrStageScoreMax", new int[16]),
        ("arrStageScoreMin", new int[16]),
        ("arrStageScorePlay", new int[16]),
        ("ScoreMaxA", 300),
        ("ScoreMaxB", 500),
        ("ScoreMin", 100),
        ("BackStageType", 0),
        ("IsRewardFlag", false),
        ("IsRewardClose", false),
        ("StageLevel", 0),
        ("StageLevelStartNo", 1),
        ("StageLevelMax", 16),
        ("PlayerHitPointMax", 5),
        ("SlotPlayedFlag", false),
        ("GameDifficult", 1),
        ("arrWeaponIconStatus", new int[5]),
        ("arrWeaponOpton", new int[5]),
        ("arrItemGetFlag", new bool[5]),
        ("arrItemGetWaitCount", new int[5]),
        ("arrWeaponBulletAddCount", new int[5]),
        ("MagazineReloadCompFlag", false),
        ("SelectedWeaponIndex", 0),
        ("EnemyViewCountMax", 0),
        ("EnemyAliveCountMax", 0),
        ("EnemyAliveCount", 0),
        ("GamePlayFlag", false),
        ("CurtainIntervalCount", 0),
        ("CurtainOpenFlag", false),
        ("CurtainCloseFlag", false),
        ("IsExcCurtain", false),
        ("ViewButtonType", 0),
    };

    [Fact]
    public void Global_state_has_exactly_the_listed_fields_in_order_with_their_program_start_values()
    {
        // A private copy of the game assembly shows the values its initialisers give at program start, untouched
        // by earlier tests and by the reset under test elsewhere.
        var context = new AssemblyLoadContext("program-start", isCollectible: true);
        // Unloading sits in the finally block so that a failed assertion still releases the second
        // copy of the assembly.
        try
        {
            // Loading the same file into another context yields separate types with their own
            // statics, whose initialisers run when the fields are first read here.
            Assembly fresh = context.LoadFromAssemblyPath(typeof(scrMain).Assembly.Location);
            Type stageInfo = fresh.GetType(typeof(scrMain.m_StageInfo).FullName!, throwOnError: true)!;
            // If the context handed back the assembly already in use, the check would read values
            // that earlier tests and resets had touched.
            Assert.NotSame(typeof(scrMain.m_StageInfo), stageInfo);
            AssertFieldsAreTheDefaults(stageInfo);
        }
        finally
        {
            context.Unload();
        }
    }

    private static void AssertFieldsAreTheDefaults(Type stageInfo)
    {
        // Non-public fields are included, so a private field added to the state also has to be
        // listed in the table.
        FieldInfo[] fields = stageInfo.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);

        // Compares the two sequences by position: an added, removed, renamed or moved field fails
        // here, before any value is looked at.
        Assert.Equal(StageInfoDefaults.Select(d => d.Name), fields.Select(f => f.Name));
        foreach (var (name, expected) in StageInfoDefaults)
        {
            FieldInfo field = fields.Single(f => f.Name == name);
            // The declared type must match exactly, so an int field changed to long fails even if
            // it still holds the same number.
            Assert.Equal(expected.GetType(), field.FieldType);
            AssertSameValue(expected, field.GetValue(null), name);
        }
    }

    [Fact]
    public void Before_the_first_stage_no_stage_is_in_play_and_every_stage_score_is_zero()
    {
        Assert.False(scrMain.m_StageInfo.GamePlayFlag);
        // Ties the score tables to the stage count: both are 16, so raising one without the other
        // fails.
        Assert.Equal(scrMain.m_StageInfo.StageLevelMax, scrMain.m_StageInfo.arrStageScorePlay.Length);
        Assert.All(new[] { scrMain.m_StageInfo.arrStageScoreMax, scrMain.m_StageInfo.arrStageScoreMin, scrMain.m_StageInfo.arrStageScorePlay },
            table => Assert.Equal(new int[16], table));
        Assert.Null(scrMain.m_asGun_A);
        Assert.Null(scrMain.m_aucBGM_A);
        Assert.Equal(Vector3.Zero, scrMain.m_ScreenRightTop);
    }

    [Fact]
    public void Reset_brings_every_global_state_field_back_to_its_program_start_value()
    {
        // Without this step the fields would already hold their start values from the
        // constructor's reset, and a reset that did nothing would pass.
        foreach (FieldInfo field in typeof(scrMain.m_StageInfo).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            Mutate(field);

        GameStatics.ResetAll();

        foreach (var (name, expected) in StageInfoDefaults)
            AssertSameValue(expected, typeof(scrMain.m_StageInfo).GetField(name)!.GetValue(null), name);
    }

    /// <summary>
    /// Covers class-level fields added anywhere in the game later (pools, managers): a field whose holder
    /// ResetAll does not reset keeps the changed value and shows up here by name.
    /// </summary>
    [Fact]
    public void Reset_restores_every_class_level_field_of_the_game()
    {
        List<FieldInfo> fields = MutableStaticFields(typeof(scrMain).Assembly);
        // One field of the outer class and one of the nested class must be found; otherwise an
        // empty or partial search would let the loops below pass without checking anything.
        Assert.Contains(fields, f => f.Name == nameof(scrMain.m_asZombie_4));
        Assert.Contains(fields, f => f.Name == nameof(scrMain.m_StageInfo.ViewButtonType));

        // Taken right after the constructor's reset, so it records what a reset leaves behind.
        // Arrays are stored as copies, since Mutate writes into the live ones.
        var baseline = fields.ToDictionary(f => f, f => Snapshot(f.GetValue(null)));
        foreach (FieldInfo field in fields) Mutate(field);

        GameStatics.ResetAll();

        foreach (FieldInfo field in fields)
            AssertSameValue(baseline[field], field.GetValue(null), $"{field.DeclaringType!.Name}.{field.Name}");
    }

    [Fact]
    public void A_second_scene_built_and_played_meanwhile_leaves_every_class_level_field_as_the_first_had_it()
    {
        // Capture must cover what the reset covers: every writable class-level field of the game.
        List<FieldInfo> fields = MutableStaticFields(typeof(scrMain).Assembly);
        // Names are sorted on both sides because only the set of fields matters here, not the
        // order in which each search finds them.
        Assert.Equal(fields.Select(f => f.DeclaringType!.Name + "." + f.Name).Order(),
            GameStatics.StateFields().Select(f => f.DeclaringType!.Name + "." + f.Name).Order());

        // The first scene's state: every field away from its start value, arrays changed in place.
        foreach (FieldInfo field in fields) Mutate(field);
        // Holds the live objects, to check identity later; the next dictionary holds copies of
        // array contents, to check that nothing wrote into them meanwhile.
        var first = fields.ToDictionary(f => f, f => f.GetValue(null));
        var firstContents = fields.ToDictionary(f => f, f => Snapshot(f.GetValue(null)));

        // Must come before the reset, which replaces the first scene's values.
        var kept = GameStatics.Capture();
        // The second scene: built from the start values, then its own play changes them again, arrays in place.
        GameStatics.ResetAll();
        // Writes into the arrays now in the fields. If any were still the first scene's, its first
        // element would change a second time, for example from 7 to 14.
        foreach (FieldInfo field in fields) Mutate(field);
        foreach (FieldInfo field in fields)
            if (field.GetValue(null) is Array { Length: > 0 } array && ReferenceEquals(array, first[field]))
                throw new InvalidOperationException($"{field.Name}: the second scene shares the first one's array");
        GameStatics.Restore(kept);

        foreach (FieldInfo field in fields)
        {
            // Value types are boxed anew on each read, so identity means nothing for them and only
            // their values are compared.
            string what = $"{field.DeclaringType!.Name}.{field.Name}";
            // The very objects the first scene's code may hold, with what they held.
            if (first[field] is { } value && !value.GetType().IsValueType) Assert.True(ReferenceEquals(value, field.GetValue(null)), what);
            AssertSameValue(firstContents[field], field.GetValue(null), what);
        }
    }

    [Fact]
    public void Reset_gives_fresh_arrays_so_an_array_kept_from_before_does_not_alias_the_state()
    {
        int[] kept = scrMain.m_StageInfo.arrWeaponIconStatus;

        GameStatics.ResetAll();
        // Writes through the old reference; the state must still read as five zeros, which holds
        // only if the reset put a different array in the field.
        kept[0] = 1;

        Assert.NotSame(kept, scrMain.m_StageInfo.arrWeaponIconStatus);
        Assert.Equal(new int[5], scrMain.m_StageInfo.arrWeaponIconStatus);
    }

    /// <summary>
    /// Weapon type values do not follow slot order: slots 1 and 3 hold types 3 and 1. Each row is
    /// therefore checked in both directions, from slot to type and letter, and back.
    /// </summary>
    [Theory]
    [InlineData(0, 'A', 0, "Player_Default_A", 0)]
    [InlineData(1, 'B', 3, "Player_Default_B", 600)]
    [InlineData(2, 'C', 2, "Player_Default_C", 500)]
    [InlineData(3, 'D', 1, "Player_Default_D", 500)]
    [InlineData(4, 'E', 4, "Player_Default_E", 1500)]
    public void Gun_slot_table_maps_slot_letter_weapon_type_idle_state_and_hold_back(
        int slot, char letter, int weaponTypeValue, string idleState, int holdBackFrames)
    {
        var type = (emWeaponType)weaponTypeValue;

        Assert.Equal(letter, GunSlots.Letter(slot));
        Assert.Equal(type, GunSlots.WeaponType(slot));
        Assert.Equal(idleState, GunSlots.IdleStateName(slot));
        Assert.Equal(holdBackFrames, GunSlots.ItemHoldBackFrames(slot));
        Assert.Equal(slot, GunSlots.SlotOf(type));
        Assert.Equal(slot, GunSlots.SlotOf(letter));
    }

    /// <summary>
    /// These types must give the NoSlot marker rather than a slot number that would select one of
    /// the guns.
    /// </summary>
    [Theory]
    [InlineData(emWeaponType.Axe)]
    [InlineData(emWeaponType.Sword)]
    [InlineData(emWeaponType.FireBall)]
    internal void Enemy_weapons_own_no_gun_slot(emWeaponType type) => Assert.Equal(GunSlots.NoSlot, GunSlots.SlotOf(type));

    [Fact]
    public void Playing_a_sound_pair_starts_its_clip_once_per_call_on_top_and_an_unwired_pair_stays_silent()
    {
        var scene = new GameScene();
        // Only the B pair is wired up; the C pair stays as the constructor's reset left it, which
        // makes it the unwired case.
        scrMain.m_asGun_B = scene.CreateObject("Audio").AddComponent<AudioSource>();
        scrMain.m_aucGun_B = new AudioClip("gun-b", AudioClip.DefaultSampleRate, 1, new float[64]);

        scrMain.PlaySound(scrMain.m_asGun_B, scrMain.m_aucGun_B);
        scrMain.PlaySound(scrMain.m_asGun_B, scrMain.m_aucGun_B);
        scrMain.PlaySound(scrMain.m_asGun_C, scrMain.m_aucGun_C);

        // Three calls give two plays: the second B call counts as its own start, and the C call
        // adds nothing and must not throw.
        Assert.Equal(2, scene.Audio.TotalPlays);
        Assert.Equal("gun-b", scene.Audio.GetRecentPlay(1).ClipName);
    }

    // ---- helpers ----

    private static List<FieldInfo> MutableStaticFields(Assembly assembly)
    {
        var result = new List<FieldInfo>();
        foreach (Type type in assembly.GetTypes())
        {
            // Compiler-generated types hold things such as cached lambdas, not game state, and a
            // static field of an open generic type has no single value to read.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.IsGenericTypeDefinition) continue;
            foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                // Constants and read-only tables are fixed data, not state.
                if (field.IsLiteral || field.IsInitOnly || field.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                result.Add(field);
            }
        }
        return result;
    }

    /// <summary>Gives a field a value that differs from its current one; arrays are changed in place as well.</summary>
    private static void Mutate(FieldInfo field)
    {
        // A copy is needed because an array is changed in place: comparing the live array with
        // itself would never show a difference.
        object? before = Snapshot(field.GetValue(null));
        Type t = field.FieldType;
        object? current = field.GetValue(null);
        object? changed;

        // Each branch must yield a value unequal to the current one: 300 becomes 307, false
        // becomes true, and a null string becomes "x". A type with no branch throws, so a new kind
        // of field cannot slip by unchecked.
        if (t == typeof(int)) changed = (int)current! + 7;
        else if (t == typeof(float)) changed = (float)current! + 7f;
        else if (t == typeof(bool)) changed = !(bool)current!;
        else if (t == typeof(string)) changed = current + "x";
        else if (t == typeof(Vector3)) changed = (Vector3)current! + new Vector3(1, 2, 3);
        else if (t.IsEnum) changed = Enum.ToObject(t, Convert.ToInt64(current) + 1);
        else if (t.IsArray)
        {
            var array = (Array?)current;
            if (array != null && array.Length > 0)
            {
                // Change the array the state holds now, so a reset that hands the same instance back is caught.
                array.SetValue(Mutated(array.GetValue(0), t.GetElementType()!), 0);
                changed = array;
            }
            else
            {
                // A null or empty array has no element to change, so a new one of three elements
                // takes its place.
                changed = Array.CreateInstance(t.GetElementType()!, 3);
            }
        }
        else if (t == typeof(AudioClip)) changed = new AudioClip("changed", AudioClip.DefaultSampleRate, 1, new float[1]);
        else if (t == typeof(Sprite)) changed = new Sprite("changed", new Texture("changed", 1, 1));
        else if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) != null) changed = Activator.CreateInstance(t);
        else throw new InvalidOperationException($"the reset test cannot change {field.DeclaringType!.Name}.{field.Name} of type {t.Name}; teach Mutate that type");

        field.SetValue(null, changed);
        // Also catches a branch that produced an equal value, such as adding 7 to a float too
        // large to register it.
        Assert.False(SameValue(before, Snapshot(field.GetValue(null))), $"{field.Name} did not change, so the reset check would prove nothing");
    }

    private static object? Mutated(object? element, Type elementType)
    {
        // Only the first element of an array is changed, which is enough for the comparison to
        // notice.
        if (elementType == typeof(int)) return (int)element! + 7;
        if (elementType == typeof(bool)) return !(bool)element!;
        if (elementType == typeof(float)) return (float)element! + 7f;
        throw new InvalidOperationException($"the reset test cannot change array elements of type {elementType.Name}");
    }

    /// <summary>Arrays are copied so a later in-place change does not alter the snapshot; references stay references.</summary>
    private static object? Snapshot(object? value) => value is Array array ? array.Clone() : value;

    private static bool SameValue(object? expected, object? actual)
    {
        // Arrays match when their types agree and their elements are equal in order, whether or
        // not they are the same instance.
        if (expected is Array a && actual is Array b)
            return a.GetType() == b.GetType() && StructuralComparisons.StructuralEqualityComparer.Equals(a, b);
        if (expected == null || actual == null) return expected == null && actual == null;
        // Numbers, structs, enums and strings compare by content. Other objects, such as clips and
        // sprites, must be the very same instance, so an equal-looking replacement counts as
        // different.
        return expected.GetType().IsValueType || expected is string ? expected.Equals(actual) : ReferenceEquals(expected, actual);
    }

    private static void AssertSameValue(object? expected, object? actual, string what)
        => Assert.True(SameValue(expected, actual), $"{what}: expected {Show(expected)}, got {Show(actual)}");

    /// <summary>
    /// Lists array elements, since ToString on an array gives only its type name; null is written
    /// out as a word.
    /// </summary>
    private static string Show(object? value)
        => value is Array a ? "{" + string.Join(", ", a.Cast<object>()) + "}" : value?.ToString() ?? "null";
}
