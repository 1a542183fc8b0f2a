namespace Ravelhold.SaveKill;

/// <summary>
/// <c>Ravelhold.SaveKill KIND DIRECTORY</c>: saves the file of that kind (WeaponData, Settings, BestRuns) in the
/// directory over and over, content 1, then 0, then 1 and so on, until it is killed. It says on standard output where
/// it is, one byte at a time and unbuffered: <c>R</c> once ready, <c>S</c> as a save starts and <c>E</c> as it ends, so
/// that whoever kills it knows whether the kill landed inside a save.
/// </summary>
public static class Program
{
    public const byte Ready = (byte)'R', SaveStarts = (byte)'S', SaveEnds = (byte)'E';

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !Enum.TryParse(args[0], out SavedFiles.Kind kind))
        {
            Console.Error.WriteLine("usage: Ravelhold.SaveKill WeaponData|Settings|BestRuns DIRECTORY");
            return 2;
        }
        var save = SavedFiles.Saver(kind, args[1]);
        using var marks = Console.OpenStandardOutput();
        marks.WriteByte(Ready);
        for (int which = 1; ; which ^= 1)
        {
            marks.WriteByte(SaveStarts);
            save(which);
            marks.WriteByte(SaveEnds);
        }
    }
}
