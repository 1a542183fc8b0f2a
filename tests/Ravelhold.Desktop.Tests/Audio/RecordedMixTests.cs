using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Ravelhold.Content.Audio;
using Ravelhold.Desktop.Audio;
using Ravelhold.Game.Scene;
using Ravelhold.Platform.Audio;
using Ravelhold.Platform.Scene;
using Xunit.Abstractions;
using static Ravelhold.Desktop.Tests.Audio.SignalChecks;

namespace Ravelhold.Desktop.Tests.Audio;

/// <summary>A fact that records the real sound output: skipped where PulseAudio is not installed.</summary>
public sealed class RecordingFactAttribute : FactAttribute
{
    public RecordingFactAttribute()
    {
        if (PulseNullSink.Missing() is string what)
            Skip = $"needs {what} to record the sound card's output through a null sink (Debian: pulseaudio, pulseaudio-utils)";
    }
}

/// <summary>
/// The game's sounds through the real device path — the scene's audio system, <see cref="RaylibAudioDevice"/>,
/// raylib and the sound server — recorded from a null sink's monitor while sounds pile up the way a fight piles them.
/// Runs with the window tests: raylib has one audio device per process.
/// </summary>
[Collection("Window")]
public sealed class RecordedMixTests(ITestOutputHelper output)
{
    private const int Rate = 44100;

    [RecordingFact]
    public void The_recorded_mix_of_a_fight_never_clips_and_voice_changes_do_not_click()
    {
        using var sink = PulseNullSink.Start(output);
        var sounds = GameSounds.Synthesize(parallel: true);
        // The recording is of real time: on a loaded machine the sound server can starve for a moment and leave a
        // gap that reads as a click. A click of the mix itself is in every recording, so only a second recording
        // that clicks too fails.
        for (int attempt = 1; ; attempt++)
        {
            var clicks = RecordTheFight(sink, sounds, attempt);
            if (clicks.Count == 0) return;
            string where = string.Join(", ", clicks.Select(i => $"{i / (float)Rate:F3} s"));
            Assert.True(attempt < 2, $"clicks at {where} into the groans, in two recordings running");
            output.WriteLine($"recording {attempt}: clicks at {where} into the groans; recording again");
        }
    }

    /// <summary>Records the fight through the real device path, checks its level, and returns the clicks in its groans.</summary>
    private List<int> RecordTheFight(PulseNullSink sink, GameSounds sounds, int attempt)
    {
        string wav = Path.Combine(sink.Directory, $"mix-{attempt}.wav");
        float[] recorded;
        using (var recorder = sink.Record(wav))
        {
            using (var device = new RaylibAudioDevice(new StringWriter()))
            {
                Assert.True(device.IsAvailable, "the device did not open on the null sink");
                var scene = new GameScene();
                scene.Audio.Device = device;
                var manager = AudioManagerBuilder.Build(scene, sounds: sounds);
                AudioManagerBuilder.Preload(manager);
                recorder.WaitForData();
                Play(manager, Fight());
                Thread.Sleep(1500);   // let the last tails ring out into the recording
            }
            recorded = recorder.Stop();
        }

        Assert.True(recorded.Length > Rate * 4, $"only {recorded.Length} samples were recorded");
        float peak = Peak(recorded);
        output.WriteLine($"recorded {recorded.Length / (float)Rate:F1} s, peak {20 * Math.Log10(peak):F2} dBFS");
        Assert.True(peak > 0.3f, $"the fight was recorded at only {20 * Math.Log10(peak):F1} dBFS");
        // Below full scale with the limiter's margin: the magnum under groans and hits summed to +2.35 dBFS before.
        Assert.True(peak <= SoundMixer.Ceiling + 1e-3f, $"the mix peaks at {20 * Math.Log10(peak):F2} dBFS");

        // The groan section: plays 7 to 9 each give up a copy still mid-groan. Nothing in it may click.
        int groans = LastStartAfterSilence(recorded);
        Assert.True(groans > 0, "the groan section was not found in the recording");
        return FindClicks(recorded.AsSpan(groans), Rate);
    }

    [RecordingFact]
    public void A_device_opened_in_the_background_takes_clips_at_once_and_plays_them_once_open()
    {
        using var sink = PulseNullSink.Start(output);
        var sounds = GameSounds.Synthesize(parallel: true);
        string wav = Path.Combine(sink.Directory, "background.wav");
        float[] recorded;
        using (var recorder = sink.Record(wav))
        {
            var log = new StringWriter();
            using (var device = RaylibAudioDevice.OpenInBackground(log))
            {
                // Clips are handed over while it may still be opening: none may be lost.
                foreach (var clip in sounds.Clips) device.Upload(clip);
                Assert.Equal(sounds.Clips.Distinct().Count(), device.Mixer.ClipCount);
                device.MasterVolume = 1f;
                Assert.True(device.WaitSettled(), "the device did not open on the null sink");
                Assert.True(device.Settle());
                recorder.WaitForData();
                device.Play(sounds.Clips[0], 1f);
                Thread.Sleep(1000);
            }
            recorded = recorder.Stop();
            Assert.Equal("", log.ToString());
        }
        Assert.True(Peak(recorded) > 0.05f, $"the clip was recorded at only {Peak(recorded)}");

        // Closed straight after it began to open: the closing waits for the opening and nothing is left running.
        using (RaylibAudioDevice.OpenInBackground(new StringWriter())) { }
        Assert.False(Raylib_cs.Raylib.IsAudioDeviceReady());
    }

    /// <summary>What plays on which frame: a heavy exchange, a pause, then one groan asked for nine times in a row.</summary>
    private static List<(int Frame, string Clip)> Fight()
    {
        var plays = new List<(int, string)>
        {
            (0, "Gun_D"), (1, "Zombie_2"), (1, "Hit_1"),                      // the magnum, a head shot, a mask hit
            (10, "Gun_D"), (10, "Zombie_1"), (11, "Zombie_3"), (11, "Hit_2"),
            (20, "Gun_C"), (20, "Zombie_4"), (21, "PlayerDamage"), (22, "EnemyWeaponBreak_A"),
        };
        for (int f = 30; f <= 66; f += 3)
        {
            plays.Add((f, "Gun_D"));   // faster than the magnum's clip is long: its voices are given up in turn
            plays.Add((f + 1, f % 2 == 0 ? "Hit_1" : "Hit_2"));
        }
        plays.Add((40, "FireBall"));
        // Everything at once, a worst case no stage quite reaches: the limiter's work.
        foreach (string clip in new[] { "Gun_D", "Gun_C", "Gun_A", "Gun_B", "Gun_E", "EnemyWeaponBreak_A", "PlayerDamage", "Zombie_2", "Hit_1" })
            plays.Add((80, clip));
        for (int k = 0; k < 9; k++) plays.Add((220 + 6 * k, "Zombie_3"));
        return plays;
    }

    private static void Play(SceneObject manager, List<(int Frame, string Clip)> plays)
    {
        var sources = new Dictionary<string, AudioSource>();
        for (int c = 0; c < manager.Transform.ChildCount; c++)
            foreach (var source in manager.GetChild(c).GetComponents<AudioSource>())
                sources[source.Clip!.Name] = source;
        var clock = Stopwatch.StartNew();
        foreach (var (frame, clip) in plays.OrderBy(p => p.Frame))
        {
            // Paced like the game's frames, 60 a second.
            var due = TimeSpan.FromSeconds(frame / 60.0);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            sources[clip].PlayOneShot();
        }
    }

    /// <summary>Where sound begins for the last time after at least half a second of silence; −1 if never.</summary>
    private static int LastStartAfterSilence(float[] x)
    {
        int quiet = 0, found = -1;
        for (int i = 0; i < x.Length; i++)
        {
            if (MathF.Abs(x[i]) < 1e-3f) { quiet++; continue; }
            if (quiet >= Rate / 2) found = i;
            quiet = 0;
        }
        return found;
    }
}

/// <summary>A private PulseAudio server with one null sink, for this test process only; stopped on dispose.</summary>
internal sealed class PulseNullSink : IDisposable
{
    private readonly Process _server;
    private readonly ITestOutputHelper _log;

    private PulseNullSink(string directory, Process server, ITestOutputHelper log)
    {
        Directory = directory;
        _server = server;
        _log = log;
    }

    public string Directory { get; }
    public string Socket => Path.Combine(Directory, "native");

    /// <summary>The tool that is not installed, or null when both are.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "Linux with PulseAudio";
        if (Which("pulseaudio") == null) return "pulseaudio";
        if (Which("parecord") == null) return "parecord";
        return null;
    }

    private static string? Which(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            string path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static PulseNullSink Start(ITestOutputHelper log)
    {
        string dir = System.IO.Directory.CreateTempSubdirectory("ravelhold-pulse-").FullName;
        var start = new ProcessStartInfo(Which("pulseaudio")!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "--load=module-null-sink sink_name=nullsink rate=44100",
                     $"--load=module-native-protocol-unix socket={Path.Combine(dir, "native")} auth-anonymous=1",
                     "--load=module-always-sink",
                 })
            start.ArgumentList.Add(a);
        start.Environment["XDG_RUNTIME_DIR"] = dir;
        start.Environment["HOME"] = dir;
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) log.WriteLine("pulseaudio: " + e.Data); };
        server.OutputDataReceived += (_, e) => { if (e.Data != null) log.WriteLine("pulseaudio: " + e.Data); };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var sink = new PulseNullSink(dir, server, log);
        try
        {
            var waited = Stopwatch.StartNew();
            while (!File.Exists(sink.Socket))
            {
                if (server.HasExited) throw new InvalidOperationException($"pulseaudio exited with {server.ExitCode}");
                if (waited.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("pulseaudio did not open its socket");
                Thread.Sleep(50);
            }
            // libpulse in this process (behind raylib) finds the server through the process environment.
            _ = Native.setenv("PULSE_SERVER", "unix:" + sink.Socket, 1);
            return sink;
        }
        catch
        {
            sink.Dispose();
            throw;
        }
    }

    public Recorder Record(string path)
    {
        var start = new ProcessStartInfo(Which("parecord")!) { RedirectStandardError = true };
        foreach (string a in new[] { "-d", "nullsink.monitor", "--file-format=wav", "--format=s16le", "--rate=44100", "--channels=1", path })
            start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = "unix:" + Socket;
        start.Environment["XDG_RUNTIME_DIR"] = Directory;
        start.Environment["HOME"] = Directory;
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) _log.WriteLine("parecord: " + e.Data); };
        process.BeginErrorReadLine();
        return new Recorder(process, path);
    }

    public void Dispose()
    {
        _ = Native.unsetenv("PULSE_SERVER");
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _server.Dispose();
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }

    internal sealed class Recorder(Process process, string path) : IDisposable
    {
        /// <summary>Waits until the recording is running (its file has grown past the header).</summary>
        public void WaitForData()
        {
            var waited = Stopwatch.StartNew();
            while (!File.Exists(path) || new FileInfo(path).Length < 44 + 44100 / 10 * 2)
            {
                if (process.HasExited) throw new InvalidOperationException($"parecord exited with {process.ExitCode}");
                if (waited.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("parecord wrote nothing");
                Thread.Sleep(20);
            }
        }

        /// <summary>Stops the recording the way Ctrl-C would, so the file is closed properly, and reads it.</summary>
        public float[] Stop()
        {
            if (!process.HasExited)
            {
                _ = Native.kill(process.Id, 2);   // SIGINT
                if (!process.WaitForExit(10_000)) process.Kill();
            }
            return ReadWav(File.ReadAllBytes(path));
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }

        /// <summary>16-bit mono PCM from a WAV file; a data chunk whose size was never filled in runs to the end.</summary>
        private static float[] ReadWav(byte[] file)
        {
            int at = 12;
            while (at + 8 <= file.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(file, at, 4);
                int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
                if (id == "data")
                {
                    int start = at + 8;
                    int length = size <= 0 || start + size > file.Length ? file.Length - start : size;
                    var samples = new float[length / 2];
                    for (int i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(start + 2 * i)) / 32768f;
                    return samples;
                }
                at += 8 + size + (size & 1);
            }
            throw new InvalidDataException("no data chunk in the recording");
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc", SetLastError = true)]
        public static extern int unsetenv(string name);

        [DllImport("libc", SetLastError = true)]
        public static extern int kill(int pid, int signal);
    }
}
