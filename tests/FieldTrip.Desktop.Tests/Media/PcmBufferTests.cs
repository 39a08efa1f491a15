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
        var buffer = new PcmBuffer(capacity);
        var written = 0;
        var read = new List<short>();
        var into = new short[readChunk];
        while (read.Count < 200)
        {
            if (written < 200 && buffer.Available + writeChunk <= capacity)
            {
                var chunk = Enumerable.Range(written, writeChunk).Select(i => (short)i).ToArray();
                Assert.True(buffer.Write(chunk));
                written += writeChunk;
            }
            var n = buffer.Read(into);
            read.AddRange(into.Take(n));
        }
        Assert.Equal(Enumerable.Range(0, 200).Select(i => (short)i), read.Take(200));
    }

    [Fact]
    public async Task Closing_releases_a_writer_waiting_for_room()
    {
        var buffer = new PcmBuffer(4);
        Assert.True(buffer.Write(new short[4]));
        var writer = Task.Run(() => buffer.Write(new short[2]));
        buffer.Close();
        Assert.False(await writer.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
