using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Media;

/// <summary>The sound decoder through a real ffmpeg, on the frame-code movie (4 s with a tone).</summary>
public class AudioDecoderTests
{
    // A safety net for a stalled decoder, not a speed target.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private static VideoInfo Probe() =>
        VideoProbe.TryProbe(TestMovies.FrameCode(), out var error) ?? throw new InvalidOperationException(error);

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(10);
        }
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1.5, false)]  // a seek: only the rest of the track
    [InlineData(0.0, true)]   // held, as a preloaded movie is
    public void A_short_track_is_decoded_whole_with_nobody_reading_and_its_ffmpeg_ends(double start, bool held)
    {
        var info = Probe();
        using var decoder = new FfmpegAudioDecoder(info.Path, start, loop: false, held: held, trackSeconds: info.DurationSeconds);
        Assert.True(decoder.DecodesWhole);

        WaitUntil(() => decoder.ReachedEnd, "the track was never decoded to its end");

        Assert.False(decoder.IsDecoding);
        // More than the half second a streamed track is held to, all of it waiting to be played.
        Assert.True(decoder.FramesRead > FfmpegAudioDecoder.SampleRate, $"{decoder.FramesRead} frames read");
        Assert.Equal(decoder.FramesRead * FfmpegAudioDecoder.Channels, decoder.Buffer.Available);
    }

    [Fact]
    public void A_looping_short_track_plays_round_from_the_buffer_without_a_decoder()
    {
        var info = Probe();
        using var decoder = new FfmpegAudioDecoder(info.Path, 1.0, loop: true, trackSeconds: info.DurationSeconds);
        WaitUntil(() => !decoder.IsDecoding && decoder.FramesRead > 0 && decoder.Buffer.Available == decoder.Buffer.Capacity,
            "the looping track never came to play from its buffer");
        var length = (int)decoder.FramesRead * FfmpegAudioDecoder.Channels;

        // Two turns read from where the movie starts: the second is the first again.
        var twice = new short[2 * length];
        Assert.Equal(twice.Length, decoder.Buffer.Read(twice));
        Assert.True(twice.AsSpan(0, length).SequenceEqual(twice.AsSpan(length)));
        Assert.Contains(twice, s => s != 0);
        Assert.False(decoder.ReachedEnd);
        Assert.False(decoder.IsDecoding);
    }

    [Fact]
    public void A_track_of_unknown_length_streams_through_a_half_second_buffer()
    {
        var info = Probe();
        using var decoder = new FfmpegAudioDecoder(info.Path, 0, loop: false);
        Assert.False(decoder.DecodesWhole);
        Assert.Equal(FfmpegAudioDecoder.SampleRate, decoder.Buffer.Capacity);
        WaitUntil(() => decoder.Buffer.Available == decoder.Buffer.Capacity, "the buffer never filled");
        // Its ffmpeg waits for the buffer to be read.
        Assert.True(decoder.IsDecoding);
    }
}
