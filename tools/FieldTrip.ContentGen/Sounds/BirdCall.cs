using System.Diagnostics;

namespace FieldTrip.ContentGen.Sounds;

/// <summary>
/// The heron's call an interactable plays: three falling croaks of a rough, buzzing tone, made by
/// ffmpeg's expression source (nothing random in it, so equal runs give equal files).
/// </summary>
public static class BirdCall
{
    public const int Version = 1;
    public const string File = "heron-call.wav";
    public const double Seconds = 1.6;

    public static string Graph() =>
        "aevalsrc=exprs='0.4*sin(2*PI*(520-180*mod(t,0.5))*t+2*sin(2*PI*60*t))*exp(-mod(t,0.5)*9)*lt(mod(t,0.5),0.32)':" +
        "s=48000:d=1.6:c=stereo,afade=t=out:st=1.45:d=0.15[out0]";

    public static string Render(string ffmpeg, string output)
    {
        var info = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", Graph(), "-c:a", "pcm_s16le", "-ar", "48000", "-ac", "2",
                     "-fflags", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1", output,
                 })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {ffmpeg}");
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg exited with code {process.ExitCode}: {errors.Result.Trim()}");
        return "WAV, 1.6 s";
    }
}
