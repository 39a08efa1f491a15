/*
 * Checks the sample buffer that sits between a sound's decoder and its output. Plain use writes
 * and reads in turn across the ring's end, while looped use writes a track once, calls Loop with
 * that exact length and then reads without end. The rest covers Close and Dispose, after which a
 * write reports false instead of waiting.
 */
using FieldTrip.Desktop.Media;

namespace FieldTrip.Desktop.Tests.Media;

public class PcmBufferTests
{
    [Theory]
    [InlineData(7, 3, 5)]
    [InlineData(16, 16, 16)]
    [InlineData(10, 9, 4)]
    public void Samples_come_out_in_order_across_the_ring_s_wrap(int capacity, int writeChunk, int readChunk)
    {
        using var buffer = new PcmBuffer(capacity);
        var written = 0;
        var read = new List<short>();
        var into = new short[readChunk];
        while (read.Count < 200)
        {
            // Writing only when the chunk fits keeps Write from waiting for room, which nobody
            // would make on this single thread. With capacity 10 and chunks of 9 and 4, two reads
            // leave one sample and the next write fills the ring exactly.
            if (written < 200 && buffer.Available + writeChunk <= capacity)
            {
                var chunk = Enumerable.Range(written, writeChunk).Select(i => (short)i).ToArray();
                Assert.True(buffer.Write(chunk));
                written += writeChunk;
            }
            var n = buffer.Read(into);
            read.AddRange(into.Take(n));
        }
        // Whole chunks overshoot the target, as chunks of 3 stop at 201, so just the first 200 are
        // compared.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => (short)i), read.Take(200));
    }

    [Fact]
    public async Task Closing_releases_a_writer_waiting_for_room()
    {
        using var buffer = new PcmBuffer(4);
        Assert.True(buffer.Write(new short[4]));
        var writer = Task.Run(() => buffer.Write(new short[2]));
        // Whether Close comes before or after the task starts its write, the full buffer has no
        // room and the result must be false. The timeout below turns a writer left waiting into a
        // failure.
        buffer.Close();
        Assert.False(await writer.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData(10, 10, 0, 3)]    // the track fills the buffer, read from its start
    [InlineData(12, 10, 4, 3)]    // room to spare, read from the middle
    [InlineData(10, 7, 6, 5)]     // reading starts at the last sample
    public void A_track_written_whole_plays_round_from_where_reading_starts(int capacity, int length, int readFrom, int readChunk)
    {
        using var buffer = new PcmBuffer(capacity, readFrom);
        Assert.True(buffer.Write(Enumerable.Range(0, length).Select(i => (short)i).ToArray()));
        Assert.True(buffer.Loop(length));

        var read = new List<short>();
        var into = new short[readChunk];
        while (read.Count < 3 * length)
        {
            // A looping track has no end, so each read must fill its whole chunk. With length 7,
            // start 6 and chunks of 5, the first read gives 6, 0, 1, 2, 3.
            Assert.Equal(readChunk, buffer.Read(into));
            read.AddRange(into);
        }
        Assert.Equal(Enumerable.Range(0, 3 * length).Select(i => (short)((readFrom + i) % length)), read.Take(3 * length));
    }

    [Theory]
    [InlineData(8, 8, 9)]     // longer than the buffer
    [InlineData(10, 6, 5)]    // not what was written
    [InlineData(10, 6, 0)]
    public void A_loop_is_refused_unless_it_is_exactly_what_was_written(int capacity, int written, int length)
    {
        using var buffer = new PcmBuffer(capacity);
        Assert.True(buffer.Write(new short[written]));
        Assert.False(buffer.Loop(length));
        // A refused Loop must leave the buffer as it was, with the written samples still there to
        // be read once.
        Assert.Equal(written, buffer.Read(new short[capacity]));
    }

    [Fact]
    public void A_disposed_buffer_takes_no_more_and_gives_nothing()
    {
        var buffer = new PcmBuffer(8);
        Assert.True(buffer.Write(new short[4]));
        buffer.Dispose();
        Assert.False(buffer.Write(new short[2]));
        Assert.Equal(0, buffer.Read(new short[4]));
    }
}
