/*
 * Renders the river loop and the click with ffmpeg, decodes them back to samples and checks their
 * length, loudness and edges. xUnit creates an instance per test, so each test has its own
 * temporary folder, which Dispose deletes. Membership of the "ffmpeg" collection keeps these tests
 * from running in parallel with the other classes in it.
 */
using System.Diagnostics;
using FieldTrip.ContentGen.Movies;
using FieldTrip.ContentGen.Sounds;

namespace FieldTrip.ContentGen.Tests;

[Collection("ffmpeg")]
public sealed class AmbientSoundTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("sounds");
    private readonly string ffmpeg = Ffmpeg.Locate() ?? throw new InvalidOperationException("ffmpeg is needed for this test");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>The left channel as decoded by ffmpeg, 48 kHz 16 bit.</summary>
    private short[] Decode(string file)
    {
        var info = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Raw s16le has no header, and -ac 2 gives interleaved stereo even from a mono file, so
        // the even indices are the left channel.
        foreach (var a in new[] { "-loglevel", "error", "-i", file, "-f", "s16le", "-ac", "2", "-ar", "48000", "pipe:1" }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        using var raw = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(raw);
        p.WaitForExit();
        var all = new short[raw.Length / 2];
        Buffer.BlockCopy(raw.ToArray(), 0, all, 0, all.Length * 2);
        return all.Where((_, i) => i % 2 == 0).ToArray();
    }

    [Fact]
    public void The_river_is_a_quiet_loop_of_twenty_seconds_whose_join_cannot_be_told_from_any_other_sample()
    {
        var a = Path.Combine(dir.FullName, "a.ogg");
        var b = Path.Combine(dir.FullName, "b.ogg");
        AmbientSound.RenderRiver(ffmpeg, a);
        AmbientSound.RenderRiver(ffmpeg, b);
        var left = Decode(a);

        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        Assert.Equal((int)(AmbientSound.LoopSeconds * 48000), left.Length);
        // Sorted jumps between neighbouring samples; the jump from the last sample back to the
        // first may not exceed the 99th percentile. Of 1000 steps, that is the one at index 990.
        var steps = left.Zip(left.Skip(1), (x, y) => Math.Abs(x - y)).Order().ToArray();
        Assert.True(Math.Abs(left[^1] - left[0]) <= steps[(int)(steps.Length * 0.99)], "the loop's join jumps");
        // The cast to int matters: Math.Abs on a short of -32768 throws. Dividing by 32768 makes
        // full scale 1.0.
        var peak = left.Max(s => Math.Abs((int)s)) / 32768.0;
        Assert.InRange(peak, 0.05, 0.35);
    }

    [Fact]
    public void The_click_is_short_and_starts_and_ends_near_silence()
    {
        var click = Path.Combine(dir.FullName, "click.wav");
        AmbientSound.RenderClick(ffmpeg, click);
        var left = Decode(click);

        Assert.Equal((int)(AmbientSound.ClickSeconds * 48000), left.Length);
        Assert.InRange(left.Max(s => Math.Abs((int)s)) / 32768.0, 0.1, 0.6);
        // 200 of 32768 is about 0.6 % of full scale.
        Assert.True(Math.Abs((int)left[0]) < 200 && Math.Abs((int)left[^1]) < 200, "the click starts or ends with a pop");
    }
}
