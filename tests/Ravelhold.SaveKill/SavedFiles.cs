using Ravelhold.Desktop.Settings;
using Ravelhold.Game.Persistence;
using Ravelhold.Platform.Scene;

namespace Ravelhold.SaveKill;

/// <summary>The files the game saves, each with two known contents written through the game's own save code.</summary>
internal static class SavedFiles
{
    public enum Kind
    {
        /// <summary>The owned guns, saved by the slot machine's award.</summary>
        WeaponData,
        /// <summary>The window's settings, saved by a mute or a closing window.</summary>
        Settings,
        /// <summary>The best runs, saved when a panel books a best.</summary>
        BestRuns,
    }

    public static string FileName(Kind kind) => kind switch
    {
        Kind.WeaponData => "RavelholdWeaponData.dat",
        Kind.Settings => DesktopSettings.FileName,
        _ => BestRecords.FileName,
    };

    /// <summary>The two sets of owned guns; of different lengths, so that a mix of the two shows.</summary>
    public static readonly int[][] Guns = [[1, 0, 0, -1, -1], [0, 0, 1, 0, 0]];

    public static DesktopSettings Settings(int which) => which == 0
        ? new DesktopSettings { Muted = false, Volume = 0.8f, ControlsCardSeen = true }
        : new DesktopSettings { Muted = true, Volume = 0.3f, FullScreen = true, WindowSize = (1600, 900), WindowPosition = (-40, 120) };

    public static BestRecords Bests(int which)
    {
        var best = new BestRecords();
        if (which == 0)
        {
            best.OfferTotal(1, 4800);
            best.OfferRank(1, 3);
        }
        else
        {
            best.OfferTotal(1, 48200);
            best.OfferRank(1, 1);
            best.OfferTotal(2, 12300);
        }
        return best;
    }

    /// <summary>What the file holds once content <paramref name="which"/> (0 or 1) is saved.</summary>
    public static byte[] Bytes(Kind kind, int which) => System.Text.Encoding.UTF8.GetBytes(kind switch
    {
        Kind.WeaponData => string.Join(",", Guns[which]) + "\n",
        Kind.Settings => Settings(which).ToText(),
        _ => Bests(which).ToText(),
    });

    /// <summary>
    /// Something that saves content 0 or 1 of <paramref name="kind"/> into <paramref name="directory"/> as the game
    /// does: the weapon data through the game's loader component in a scene of its own, the others through their files'
    /// own save. A failure is said on standard error.
    /// </summary>
    public static Action<int> Saver(Kind kind, string directory)
    {
        switch (kind)
        {
            case Kind.WeaponData:
            {
                var scene = new GameScene();
                scene.Services.System.DataDirectory = directory;
                var file = scene.CreateObject("Main").AddComponent<scrFlieSaveLoad>();
                return which => file.SaveEeaponData([.. Guns[which]]);
            }
            case Kind.Settings:
            {
                DesktopSettings[] settings = [Settings(0), Settings(1)];
                return which =>
                {
                    if (!settings[which].Save(directory, out string? why)) Console.Error.WriteLine($"settings not saved: {why}");
                };
            }
            default:
            {
                BestRecords[] bests = [Bests(0), Bests(1)];
                return which => bests[which].Save(directory, Console.Error.WriteLine);
            }
        }
    }
}
