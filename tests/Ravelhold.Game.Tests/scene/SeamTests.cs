using System.Collections;
using System.Reflection;
using Ravelhold.Game.Effects;
using Ravelhold.Game.Ending;
using Ravelhold.Game.Enemy;
using Ravelhold.Game.Player;
using Ravelhold.Platform.Animation;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Game.Tests.Scene;

/// <summary>The game as its builders make it, once, for the seam tests that only read it.</summary>
public sealed class SeamScene
{
    public readonly GameScene Scene = new();

    public SeamScene()
    {
        new RavelholdGame().Build(Scene);
        new FrameRunner(Scene).RunFrame();
    }
}

/// <summary>
/// Where the builders and the components meet: the clips report exactly the marks their handlers act on, and a
/// handler does nothing with any other value.
/// </summary>
public class MarkSeamTests(SeamScene built) : IClassFixture<SeamScene>
{
    /// <summary>Every handler a clip of the game calls, with the values it acts on.</summary>
    private static readonly (string[] Handlers, int[] Marks)[] Rules =
    [
        .. PlayerMarks.Handled,
        .. EnemyMarks.Handled,
        ([nameof(scrScore.AnimeEvent_View)], [scrScore.ViewEndMark]),
        ([nameof(ScorePictureRelay.AnimeEvent_ScorePicture)], [ScorePictureRelay.ShowMark]),
        ([nameof(scrLastClearMessage.AnimeEvent_Move)], [scrLastClearMessage.ArrivedMark]),
    ];

    private static Dictionary<string, SortedSet<int>> MarksByHandler()
    {
        var byHandler = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        foreach (var (handlers, marks) in Rules)
            foreach (string h in handlers) byHandler.Add(h, new SortedSet<int>(marks));
        return byHandler;
    }

    [Fact]
    public void The_built_clips_send_each_handler_exactly_the_marks_it_acts_on_and_call_no_other()
    {
        var expected = MarksByHandler();
        var sent = new Dictionary<string, SortedSet<int>>(StringComparer.Ordinal);
        var animators = built.Scene.FindComponents<Animator>();
        Assert.NotEmpty(animators);
        foreach (var animator in animators)
        {
            if (animator.Controller == null) continue;
            var components = animator.SceneObject.GetComponents<Component>();
            foreach (var layer in animator.Controller.Layers)
                foreach (var state in layer.States)
                    foreach (var e in state.Clip?.Events ?? [])
                    {
                        Assert.True(expected.ContainsKey(e.MethodName), $"{state.Name} calls {e.MethodName}, which no mark table lists");
                        Assert.Contains(components, c => c.GetType().GetMethod(e.MethodName, [typeof(int)]) != null);
                        if (!sent.TryGetValue(e.MethodName, out var values)) sent[e.MethodName] = values = new SortedSet<int>();
                        values.Add(e.Value);
                    }
        }
        foreach (var (handler, marks) in expected)
        {
            Assert.True(sent.TryGetValue(handler, out var got), $"no clip calls {handler}");
            Assert.Equal(marks, got);
        }
    }

    /// <summary>The handlers whose component can stand alone; the picture relay acts on any value by design.</summary>
    public static TheoryData<string, string> Handlers
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (var (handlers, _) in Rules)
                foreach (string h in handlers)
                    if (h != nameof(ScorePictureRelay.AnimeEvent_ScorePicture)) data.Add(OwnerOf(h).Name, h);
            return data;
        }
    }

    private static readonly Type[] Owners = [typeof(scrPlayer), typeof(scrPlayerDamage), typeof(scrEnemy), typeof(scrScore), typeof(scrLastClearMessage)];

    private static Type OwnerOf(string handler) => Owners.Single(t => t.GetMethod(handler, [typeof(int)]) != null);

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_handler_leaves_its_component_as_it_was_for_any_value_without_a_mark(string owner, string handler)
    {
        var type = Owners.Single(t => t.Name == owner);
        var marks = MarksByHandler()[handler];
        var scene = new GameScene();
        var component = scene.CreateObject("Probe").AddComponent(type);
        var method = type.GetMethod(handler, [typeof(int)])!;
        string before = Snapshot(component);
        int[] probes = [int.MinValue, -1, .. Enumerable.Range(0, 300), 1000, int.MaxValue];
        foreach (int value in probes)
        {
            if (marks.Contains(value)) continue;
            method.Invoke(component, [value]);
            Assert.True(before == Snapshot(component), $"{handler}({value}) changed {owner}");
        }
    }

    /// <summary>The component's fields, and those of the records it holds, as text.</summary>
    private static string Snapshot(object component)
    {
        var lines = new List<string>();
        Write(component, component.GetType().Name, lines, depth: 0);
        return string.Join("\n", lines);
    }

    private static void Write(object? value, string path, List<string> lines, int depth)
    {
        if (value == null || value is string || value.GetType().IsPrimitive || value.GetType().IsEnum || value is ValueType)
        {
            lines.Add($"{path} = {value}");
            return;
        }
        if (depth > 0 && value is not IEnumerable && value.GetType().DeclaringType == null)
        {
            // A scene reference: only which one it is matters here.
            lines.Add($"{path} -> {RuntimeHelpers(value)}");
            return;
        }
        if (value is IEnumerable items and not Component)
        {
            int i = 0;
            foreach (var item in items) lines.Add($"{path}[{i++}] -> {RuntimeHelpers(item)}");
            return;
        }
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = value.GetType(); t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(all | BindingFlags.DeclaredOnly))
                Write(f.GetValue(value), path + "." + f.Name, lines, depth + 1);
    }

    private static string RuntimeHelpers(object? o) => o == null ? "null" : $"{o.GetType().Name}#{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o)}";
}
