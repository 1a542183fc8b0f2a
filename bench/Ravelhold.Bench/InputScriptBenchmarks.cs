using System.Text;
using BenchmarkDotNet.Attributes;
using Ravelhold.Platform.Hosting;
using Ravelhold.Platform.Input;

namespace Ravelhold.Bench;

/// <summary>Reading an input script as a stream, and replaying it a frame at a time.</summary>
[MemoryDiagnoser]
public class InputScriptBenchmarks
{
    private string _text = "";
    private InputScript _script = null!;
    private readonly InputFrame _frame = new();

    [GlobalSetup]
    public void SetUp()
    {
        // An hour of play with an event or two every frame: touches held and moved, keys and clicks.
        var sb = new StringBuilder();
        for (int f = 1; f <= 216_000; f += 4)
        {
            sb.Append(f).Append(" touch 1 100 50 began\n");
            sb.Append(f + 1).Append(" touch 1 110 55 moved\n");
            sb.Append(f + 2).Append(" key space down\n");
            sb.Append(f + 3).Append(" touch 1 110 55 ended\n");
            sb.Append(f + 3).Append(" key space up\n");
        }
        _text = sb.ToString();
        _script = InputScript.Parse(_text);
    }

    [Benchmark]
    public int Parse() => InputScript.Parse(_text).Events.Count;

    /// <summary>Replays the whole hour; divide by 216 000 for one frame.</summary>
    [Benchmark]
    public int ReplayAnHour()
    {
        var source = new ScriptInputSource(_script, _ => true);
        int touches = 0;
        for (int f = 1; f <= 216_000; f++)
        {
            _frame.Clear();
            source.Sample(f, _frame);
            touches += _frame.Touches.Count;
        }
        return touches;
    }
}
