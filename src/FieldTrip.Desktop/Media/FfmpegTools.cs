using System.Diagnostics;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// Starts Debian's ffmpeg and ffprobe programs. Decoding in a separate process keeps a decoder
/// crash out of the app and works with the FFmpeg the system ships, whatever its ABI.
/// </summary>
public static class FfmpegTools
{
    public static string Ffmpeg { get; set; } = Environment.GetEnvironmentVariable("FIELDTRIP_FFMPEG") ?? "ffmpeg";

    public static string Ffprobe { get; set; } = Environment.GetEnvironmentVariable("FIELDTRIP_FFPROBE") ?? "ffprobe";

    public static Process Start(string program, IEnumerable<string> arguments, bool readStdout = true)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = readStdout,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // glibc gives each of a decoder's threads a heap of its own, and each keeps the frame-sized
        // blocks it frees: one heap took a paused 720p decoder from about 100 MB to 75, at the
        // same decoding speed.
        info.Environment["MALLOC_ARENA_MAX"] = "1";
        // A decoder left behind by a killed app would hold its pipe and CPU for minutes.
        return ChildProcesses.Start(info, program, arguments);
    }

    /// <summary>Runs a program to the end and returns its exit code, output and errors.</summary>
    public static (int ExitCode, string Output, string Errors) Run(string program, IEnumerable<string> arguments, TimeSpan? timeout = null)
    {
        using var p = Start(program, arguments);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(2)))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            return (-1, stdout.Result, "timed out");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Sends a decoder process the kill signal and returns; it may already be gone.</summary>
    public static void KillNow(Process? process)
    {
        try { process?.Kill(); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
    }

    /// <summary>Ends a decoder process that is no longer wanted; it may already be gone.</summary>
    public static void Stop(Process? process)
    {
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit(2000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        process.Dispose();
    }
}
