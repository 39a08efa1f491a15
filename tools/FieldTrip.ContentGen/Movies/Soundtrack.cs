using System.Globalization;

namespace FieldTrip.ContentGen.Movies;

/// <summary>Soundtracks as ffmpeg lavfi graphs, so no audio is computed here and the result is exact.</summary>
public static class Soundtrack
{
    /// <summary>A soft chord of sines, the right channel a touch detuned for width, with brown noise like running water.</summary>
    public static string Chord(IReadOnlyList<double> freqs, double seconds, double fadeIn = 1.5, double fadeOut = 2)
    {
        var amp = 0.32 / Math.Max(1, freqs.Count);
        string Channel(double detune) => string.Join("+", freqs.Select(f => $"{F(amp)}*sin(2*PI*{F(f * detune)}*t)"));
        var d = F(seconds);
        return $"aevalsrc=exprs={Channel(1)}|{Channel(1.002)}:s=48000:d={d}[c];" +
               $"anoisesrc=d={d}:c=brown:r=48000:a=0.05:seed=7,lowpass=f=700,aformat=channel_layouts=stereo[n];" +
               $"[c][n]amix=inputs=2:normalize=0,afade=t=in:d={F(fadeIn)},afade=t=out:st={F(seconds - fadeOut)}:d={F(fadeOut)}[out0]";
    }

    /// <summary>A plain stereo tone, for the test movie.</summary>
    public static string Tone(double freq, double seconds) =>
        $"sine=frequency={F(freq)}:sample_rate=48000:duration={F(seconds)},aformat=channel_layouts=stereo[out0]";

    private static string F(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
