using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Media;

/// <summary>The movie decoder through a real ffmpeg, on the frame-code movie.</summary>
public class VideoDecoderTests
{
    // A safety net for a stalled decoder, not a speed target.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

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
    [InlineData(false)]  // playing: its ffmpeg waits on a full queue
    [InlineData(true)]   // held: its first frames are in and ffmpeg has ended
    public void A_stopped_decoder_ends_its_ffmpeg_and_gives_back_every_frame(bool held)
    {
        var info = VideoProbe.TryProbe(TestMovies.FrameCode(), out var error) ?? throw new InvalidOperationException(error);
        var decoder = new FfmpegVideoDecoder(info, 0, loop: false, capacity: 4, held: held);
        WaitUntil(() => decoder.FramesDecoded >= 4, "the decoder never filled its queue");
        Assert.True(decoder.TryTake(out var shown));
        decoder.Recycle(shown);
        Assert.True(decoder.FramesHeld >= 4);
        if (held) WaitUntil(() => !decoder.IsDecoding, "a held decoder kept its ffmpeg after its first frames");
        else Assert.True(decoder.IsDecoding);

        decoder.Dispose();

        WaitUntil(() => !decoder.IsDecoding && decoder.FramesHeld == 0, "the decoder kept its process or its frames");
    }
    [Theory]
    [InlineData(false)]  // the sound's decoder has gone: the picture starts at once
    [InlineData(true)]   // a sound that never reports its end holds the picture back only so long
    public void A_movie_starting_to_play_reads_its_sound_first_and_its_picture_still_comes(bool soundNeverEnds)
    {
        var info = VideoProbe.TryProbe(TestMovies.FrameCode(), out var error) ?? throw new InvalidOperationException(error);
        var asked = 0;
        var soundOver = false;
        var decoder = new FfmpegVideoDecoder(info, 0, loop: false, capacity: 4, afterSound: () =>
        {
            Interlocked.Increment(ref asked);
            return soundNeverEnds || !Volatile.Read(ref soundOver);
        });
        try
        {
            WaitUntil(() => Volatile.Read(ref asked) >= 3, "the decoder did not wait for the sound");
            Assert.Equal(0, decoder.FramesDecoded);    // no picture while the sound is being read
            Volatile.Write(ref soundOver, true);
            WaitUntil(() => decoder.TryPeek(out _), "the picture never came");
            Assert.Equal(0, decoder.TryPeek(out var first) ? first.Index : -1);
        }
        finally
        {
            decoder.Dispose();
        }
    }
}
