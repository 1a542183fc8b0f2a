using System.Globalization;
using System.Text;
using Ravelhold.Platform.Services;

namespace Ravelhold.Desktop.Settings;

/// <summary>
/// What the window remembers between runs: sound, full screen, the window's size and place, and whether the
/// controls card has been seen. Kept in a small text file beside the weapon data, written the same way (atomically,
/// for the user alone). A damaged or foreign file gives the defaults and a one-line note, never a failure.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "RavelholdSettings.txt";
    private const string Header = "# Ravelhold settings";
    private const int MaxBytes = 16 * 1024;

    public const float DefaultVolume = 0.8f;
    public const float VolumeStep = 0.1f;
    public const int MinWindowWidth = 320, MinWindowHeight = 180;

    public bool Muted { get; set; }

    private float _volume = DefaultVolume;

    /// <summary>The master volume, 0 to 1, on whole tenths.</summary>
    public float Volume
    {
        get => _volume;
        // Adding 0 turns a -0 into 0, which would otherwise be written "-0.0".
        set => _volume = float.IsFinite(value) ? MathF.Round(Math.Clamp(value, 0f, 1f) * 10f) / 10f + 0f : DefaultVolume;
    }

    public bool FullScreen { get; set; }

    /// <summary>The window's size when it was last closed (not in full screen), or null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>The window's top-left corner on the desktop when it was last closed, or null to let the system place it.</summary>
    public (int X, int Y)? WindowPosition { get; set; }

    /// <summary>The controls card was shown at a first stage and dismissed: it is not shown by itself again.</summary>
    public bool ControlsCardSeen { get; set; }

    public DesktopSettings Clone() => (DesktopSettings)MemberwiseClone();

    /// <summary>The file's text: a header, then one <c>key=value</c> a line.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("muted=").Append(Muted ? "true" : "false").Append('\n');
        sb.Append("volume=").Append(Volume.ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("fullscreen=").Append(FullScreen ? "true" : "false").Append('\n');
        if (WindowSize is var (w, h)) sb.Append(CultureInfo.InvariantCulture, $"window={w}x{h}\n");
        if (WindowPosition is var (x, y)) sb.Append(CultureInfo.InvariantCulture, $"position={x},{y}\n");
        sb.Append("controls_card_seen=").Append(ControlsCardSeen ? "true" : "false").Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads settings from text; null, with the reason, for text that is not a settings file of ours.</summary>
    public static DesktopSettings? Parse(string text, out string? why)
    {
        why = null;
        var s = new DesktopSettings();
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header)
        {
            why = "it is not a Ravelhold settings file";
            return null;
        }
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            string key = eq > 0 ? line[..eq].Trim() : "";
            string value = eq > 0 ? line[(eq + 1)..].Trim() : "";
            // The framework's number parsers also take trailing NUL characters; a value with one is damaged.
            bool ok = !value.Contains('\0') && key switch
            {
                "muted" => TryBool(value, v => s.Muted = v),
                "fullscreen" => TryBool(value, v => s.FullScreen = v),
                "controls_card_seen" => TryBool(value, v => s.ControlsCardSeen = v),
                "volume" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float vol)
                            && vol is >= 0f and <= 1f && Set(() => s.Volume = vol),
                "window" => TryPair(value, 'x', out int w, out int h) && w >= MinWindowWidth && h >= MinWindowHeight
                            && w <= 16384 && h <= 16384 && Set(() => s.WindowSize = (w, h)),
                // Ranges, not Math.Abs: int.MinValue has no magnitude an int can hold, and Math.Abs throws on it.
                "position" => TryPair(value, ',', out int x, out int y, allowNegative: true) && x is >= -65536 and <= 65536
                              && y is >= -65536 and <= 65536 && Set(() => s.WindowPosition = (x, y)),
                _ => false,
            };
            if (!ok)
            {
                why = $"line {i + 1} is damaged";
                return null;
            }
        }
        return s;
    }

    /// <summary>
    /// The settings kept in <paramref name="directory"/>; the defaults when there are none yet, and the defaults with a
    /// one-line <paramref name="note"/> when the file cannot be read or is damaged or foreign.
    /// </summary>
    public static DesktopSettings Load(string? directory, out string? note)
    {
        note = null;
        if (directory == null) return new DesktopSettings();
        string path = Path.Combine(directory, FileName);
        PrivateFiles.RemoveStaleTemporaries(directory, FileName);   // what saves killed mid-write left
        try
        {
            byte[]? bytes = PrivateFiles.ReadRegularFile(path, MaxBytes);
            if (bytes == null) return new DesktopSettings();
            string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            var settings = Parse(text, out string? why);
            if (settings != null) return settings;
            note = $"the settings file '{path}' is ignored ({why}); using the default settings.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            note = $"the settings file '{path}' cannot be read ({e.Message.ReplaceLineEndings(" ").TrimEnd('.', ' ')}); using the default settings.";
        }
        return new DesktopSettings();
    }

    /// <summary>
    /// Writes the settings; false, with the reason (naming the file), when they could not be kept. A data directory
    /// found gone is made again and said in a line on <paramref name="note"/>.
    /// </summary>
    public bool Save(string? directory, out string? why, Action<string>? note = null)
    {
        why = null;
        if (directory == null)
        {
            why = "there is no data directory";
            return false;
        }
        string path = Path.Combine(directory, FileName);
        try
        {
            if (PrivateFiles.WriteAtomically(directory, FileName, new UTF8Encoding(false).GetBytes(ToText())))
                note?.Invoke(PrivateFiles.DirectoryMadeAgainNote(directory, FileName));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = $"'{path}': {e.Message.ReplaceLineEndings(" ").TrimEnd('.', ' ')}";
            return false;
        }
    }

    private static bool Set(Action set)
    {
        set();
        return true;
    }

    private static bool TryBool(string value, Action<bool> set)
    {
        switch (value)
        {
            case "true": set(true); return true;
            case "false": set(false); return true;
            default: return false;
        }
    }

    private static bool TryPair(string value, char separator, out int a, out int b, bool allowNegative = false)
    {
        a = b = 0;
        var parts = value.Split(separator);
        var style = allowNegative ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        return parts.Length == 2
            && int.TryParse(parts[0], style, CultureInfo.InvariantCulture, out a)
            && int.TryParse(parts[1], style, CultureInfo.InvariantCulture, out b);
    }
}
