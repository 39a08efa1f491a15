using System.Diagnostics;
using System.Globalization;

namespace FieldTrip.ContentGen.Sounds;

/// <summary>
/// The trip's sounds, made by ffmpeg from its own noise and tone sources (seeded, so equal runs
/// give equal files): a quiet river that loops without a seam, and a short click.
/// </summary>
public static class AmbientSound
{
    public const int Version = 1;
    public const string RiverFile = "river-ambience.ogg";
    public const string ClickFile = "click.wav";
    public const double LoopSeconds = 20;
    public const double CrossfadeSeconds = 2;
    public const double ClickSeconds = 0.08;

    /// <summary>
    /// Running water: low brown noise and a softer band of pink noise, each channel its own seed
    /// for width. A loop's end is crossfaded (equal power) into the sound that comes just before
    /// its start, so the join cannot be heard; the slow swell repeats twice a loop.
    /// </summary>
    public static string RiverGraph()
    {
        var d = F(LoopSeconds + CrossfadeSeconds);
        string Water(int seed) =>
            $"anoisesrc=d={d}:c=brown:r=48000:a=0.7:seed={seed},highpass=f=40,lowpass=f=500[w{seed}];" +
            $"anoisesrc=d={d}:c=pink:r=48000:a=0.25:seed={seed + 100},bandpass=f=1600:width_type=q:w=0.7[h{seed}];" +
            $"[w{seed}][h{seed}]amix=inputs=2:normalize=0[c{seed}];";
        return Water(11) + Water(12) +
               "[c11][c12]join=inputs=2:channel_layout=stereo,asplit[a][b];" +
               $"[a]atrim=start={F(CrossfadeSeconds)},asetpts=PTS-STARTPTS[body];" +
               $"[b]atrim=end={F(CrossfadeSeconds)},asetpts=PTS-STARTPTS[head];" +
               $"[body][head]acrossfade=d={F(CrossfadeSeconds)}:c1=qsin:c2=qsin," +
               $"volume='0.8+0.2*sin(2*PI*t/{F(LoopSeconds / 2)})':eval=frame,volume=0.35[out0]";
    }

    /// <summary>A soft tick: two damped sines, over in a few tens of milliseconds.</summary>
    public static string ClickGraph() =>
        $"aevalsrc=exprs='0.35*sin(2*PI*2400*t)*exp(-t*90)+0.2*sin(2*PI*1150*t)*exp(-t*60)':s=48000:d={F(ClickSeconds)}:c=stereo," +
        "afade=t=in:d=0.002[out0]";

    public static string RenderRiver(string ffmpeg, string output)
    {
        Encode(ffmpeg, RiverGraph(), output, ["-c:a", "libvorbis", "-q:a", "3"]);
        return $"OGG Vorbis, {F(LoopSeconds)} s loop";
    }

    public static string RenderClick(string ffmpeg, string output)
    {
        Encode(ffmpeg, ClickGraph(), output, ["-c:a", "pcm_s16le"]);
        return $"WAV, {F(ClickSeconds * 1000)} ms";
    }

    private static void Encode(string ffmpeg, string graph, string output, string[] codec)
    {
        var info = new ProcessStartInfo(ffmpeg) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        string[] args =
        [
            "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", graph,
            .. codec, "-ar", "48000", "-ac", "2",
            // No version strings or random stream serials: equal input, equal file.
            "-fflags", "+bitexact", "-flags:a", "+bitexact", "-map_metadata", "-1",
            output,
        ];
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {ffmpeg}");
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg exited with code {process.ExitCode}: {errors.Result.Trim()}");
    }

    private static string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
