using System.Runtime.InteropServices;

namespace Ravelhold.Desktop.Audio;

/// <summary>
/// On Linux without a sound card, libasound prints some forty lines of its own while raylib probes for a device.
/// The game says once that it plays silently; this turns libasound's chatter off so that line is not buried.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

    // libasound's handler is variadic; on Linux's calling conventions a callee may ignore the trailing arguments.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }

    /// <summary>Installs the silent handler once; does nothing where libasound is absent.</summary>
    public static void Apply()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            // A failure only leaves ALSA's messages on: nothing to act on.
            _ = SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: raylib will not use it either.
        }
    }
}
