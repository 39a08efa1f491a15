using System.Diagnostics;
using System.Runtime.InteropServices;
using FieldTrip.Desktop.Media;
using FieldTrip.Engine.Logging;

namespace FieldTrip.Desktop.Tests.Sound;

/// <summary>
/// A real sound device for the tests: a PulseAudio server of our own with only a null sink, which
/// takes samples at the rate a speaker would and plays them nowhere. Raylib finds it through
/// PULSE_SERVER, set in the process's native environment (where libpulse reads it).
/// </summary>
public sealed class NullSinkSound : IDisposable
{
    public const string NoPulse = "PulseAudio is not installed (Debian package pulseaudio): the tests that need a sound device are skipped.";

    private readonly Process? _server;
    private readonly string _dir;

    public NullSinkSound()
    {
        _dir = Path.Combine(Path.GetTempPath(), "fieldtrip-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_dir);
        if (Program() is not { } pulseaudio) return;
        var socket = Path.Combine(_dir, "native");
        var info = new ProcessStartInfo(pulseaudio)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr",
                     "-L", "module-null-sink sink_name=fieldtrip_tests rate=48000", "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
                 })
            info.ArgumentList.Add(a);
        info.Environment["HOME"] = _dir;
        info.Environment["XDG_RUNTIME_DIR"] = _dir;
        _server = Process.Start(info) ?? throw new InvalidOperationException("pulseaudio did not start");
        _server.ErrorDataReceived += (_, _) => { };
        _server.OutputDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(socket) && !_server.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(20);
        if (!File.Exists(socket)) throw new InvalidOperationException("pulseaudio did not open its socket");
        Server = "unix:" + socket;
        SetEnv("PULSE_SERVER", Server, 1);
        Device = AudioDevice.Open(Log);
        if (!Device.IsAvailable) throw new InvalidOperationException("Raylib did not open the null sink as its sound device");
    }

    public EngineLog Log { get; } = new();

    /// <summary>The server's address, for a recorder of the sink's monitor; null without PulseAudio.</summary>
    public string? Server { get; }

    /// <summary>The null sink's name; its monitor source is this name with ".monitor".</summary>
    public const string SinkName = "fieldtrip_tests";

    public AudioDevice Device { get; } = AudioDevice.Silent();

    public static bool Installed => Program() is not null;

    private static string? Program() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "pulseaudio")).FirstOrDefault(File.Exists);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        Device.Dispose();
        FfmpegTools.Stop(_server);
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
