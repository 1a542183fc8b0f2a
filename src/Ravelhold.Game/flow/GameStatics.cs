using System.Reflection;
using Ravelhold.Game.Effects;

namespace Ravelhold.Game.Flow;

/// <summary>
/// The one place that returns all of the game's class-level state to its program-start values. Call it before
/// a scene is built, so a new scene (or a test) never sees what an earlier one left behind.
/// </summary>
internal static class GameStatics
{
    /// <summary>
    /// Every type with class-level fields gets an internal <c>ResetStatics()</c> and a line here. The game tests
    /// mutate every static field of the game assembly and check that this call restores it, so a field whose
    /// holder is missing from this list fails them.
    /// </summary>
    public static void ResetAll()
    {
        scrMain.ResetStatics();
        scrManage_Destruction.ResetStatics();
        scrManage_Spark.ResetStatics();
        scrManage_Score.ResetStatics();
        StageTally.ResetStatics();
    }

    /// <summary>The types <see cref="ResetAll"/> resets: the holders of every class-level field of the game.</summary>
    internal static readonly Type[] Holders =
    [
        typeof(scrMain), typeof(scrMain.m_StageInfo), typeof(scrManage_Destruction), typeof(scrManage_Spark), typeof(scrManage_Score),
        typeof(StageTally),
    ];

    /// <summary>The class-level state at one moment: each field's value, and an array's contents as they were.</summary>
    internal sealed class Snapshot
    {
        internal readonly List<(FieldInfo Field, object? Value, Array? Contents)> Fields = new();
    }

    /// <summary>
    /// Every class-level field of the game as it is now, so a second scene can be built and run and this one's state put
    /// back afterwards with <see cref="Restore"/>. An array keeps its identity (code may hold it) and its contents.
    /// </summary>
    internal static Snapshot Capture()
    {
        var snapshot = new Snapshot();
        foreach (var field in StateFields())
        {
            var value = field.GetValue(null);
            snapshot.Fields.Add((field, value, value is Array a ? (Array)a.Clone() : null));
        }
        return snapshot;
    }

    /// <summary>Puts back what <see cref="Capture"/> kept: the same objects, arrays filled again with what they held.</summary>
    internal static void Restore(Snapshot snapshot)
    {
        foreach (var (field, value, contents) in snapshot.Fields)
        {
            if (value is Array array && contents != null) Array.Copy(contents, array, array.Length);
            field.SetValue(null, value);
        }
    }

    /// <summary>The writable class-level fields of the holders (constants and read-only tables never change).</summary>
    internal static IEnumerable<FieldInfo> StateFields()
    {
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in Holders)
            foreach (var field in type.GetFields(all))
                if (!field.IsLiteral && !field.IsInitOnly) yield return field;
    }
}
