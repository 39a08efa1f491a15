using System.Buffers.Binary;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// A baseline JPEG whose restart markers fall at MCU-row boundaries, cut into strips that each
/// make a JPEG file of their own: the same header with the strip's height, and the image data of
/// its rows with the markers renumbered from zero. Decoders can then work on the strips at once.
/// </summary>
public sealed class JpegStrips
{
    private readonly byte[] _file;
    private readonly int _frameAt;
    private readonly int _dataAt;
    private readonly int _interval;
    private readonly int _mcusPerRow;
    private readonly List<int> _markers;
    private readonly int _dataEnd;

    private JpegStrips(byte[] file, int frameAt, int dataAt, int width, int height, int mcuHeight, int mcusPerRow, int interval, List<int> markers, int dataEnd)
    {
        _file = file;
        _frameAt = frameAt;
        _dataAt = dataAt;
        Width = width;
        Height = height;
        McuHeight = mcuHeight;
        McuRows = (height + mcuHeight - 1) / mcuHeight;
        _mcusPerRow = mcusPerRow;
        _interval = interval;
        // A strip may start only at a row that starts an interval.
        RowStep = interval / Gcd(interval, mcusPerRow);
        _markers = markers;
        _dataEnd = dataEnd;
    }

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixel rows in one row of MCUs (8 or 16).</summary>
    public int McuHeight { get; }

    public int McuRows { get; }

    /// <summary>Strips start at multiples of this many MCU rows.</summary>
    public int RowStep { get; }

    /// <summary>The strips of <paramref name="jpeg"/>, or null when it is not a baseline JPEG with restart markers a strip can start at.</summary>
    public static JpegStrips? Find(byte[] jpeg)
    {
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8) return null;
        int at = 2, frameAt = -1, interval = 0, width = 0, height = 0, maxH = 0, maxV = 0;
        var sampling = new Dictionary<byte, (int H, int V)>();
        while (true)
        {
            if (at + 4 > jpeg.Length || jpeg[at] != 0xFF) return null;
            var marker = jpeg[at + 1];
            if (marker == 0xFF) { at++; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(at + 2));
            if (length < 2 || at + 2 + length > jpeg.Length) return null;
            var p = jpeg.AsSpan(at + 4, length - 2);
            switch (marker)
            {
                case 0xC0 or 0xC1:
                    if (p.Length < 6 || p[0] != 8) return null;
                    frameAt = at;
                    height = BinaryPrimitives.ReadUInt16BigEndian(p[1..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(p[3..]);
                    if (p.Length < 6 + p[5] * 3) return null;
                    for (var i = 0; i < p[5]; i++)
                    {
                        var (h, v) = (p[7 + i * 3] >> 4, p[7 + i * 3] & 15);
                        if (h is < 1 or > 4 || v is < 1 or > 4) return null;
                        sampling[p[6 + i * 3]] = (h, v);
                        maxH = Math.Max(maxH, h);
                        maxV = Math.Max(maxV, v);
                    }
                    break;
                case >= 0xC2 and <= 0xCF and not 0xC4: return null;   // progressive, lossless or arithmetic coding
                case 0xDD:
                    if (p.Length < 2) return null;
                    interval = BinaryPrimitives.ReadUInt16BigEndian(p);
                    break;
                case 0xDA:
                    if (frameAt < 0 || interval == 0 || width == 0 || height == 0 || p.Length < 1) return null;
                    // One scan must hold every component; with one component its MCU is one block.
                    if (p[0] != sampling.Count) return null;
                    int mcuHeight, mcusPerRow;
                    if (p[0] == 1)
                    {
                        var (h, v) = sampling.Values.Single();
                        mcuHeight = 8 * maxV / v;
                        mcusPerRow = ((width * h + maxH - 1) / maxH + 7) / 8;
                        if (8 * maxV % v != 0) return null;
                    }
                    else
                    {
                        mcuHeight = 8 * maxV;
                        mcusPerRow = (width + 8 * maxH - 1) / (8 * maxH);
                    }
                    var dataAt = at + 2 + length;
                    return Markers(jpeg, dataAt) is var (markers, end)
                        ? Checked(new JpegStrips(jpeg, frameAt, dataAt, width, height, mcuHeight, mcusPerRow, interval, markers, end))
                        : null;
            }
            at += 2 + length;
        }
    }

    /// <summary>The strips only when the markers found are the ones the header promises, numbered as they should be.</summary>
    private static JpegStrips? Checked(JpegStrips strips)
    {
        var intervals = ((long)strips.McuRows * strips._mcusPerRow + strips._interval - 1) / strips._interval;
        if (strips._markers.Count != intervals - 1 || strips.RowStep >= strips.McuRows) return null;
        for (var i = 0; i < strips._markers.Count; i++)
            if (strips._file[strips._markers[i] + 1] != 0xD0 + (i & 7)) return null;
        return strips;
    }

    /// <summary>Where each restart marker of the image data starting at <paramref name="at"/> is, and where the data ends.</summary>
    private static (List<int> Markers, int End)? Markers(byte[] jpeg, int at)
    {
        var markers = new List<int>();
        var data = jpeg.AsSpan();
        while (true)
        {
            var next = data[at..].IndexOf((byte)0xFF);
            if (next < 0 || at + next + 1 >= data.Length) return null;
            at += next;
            var code = data[at + 1];
            if (code == 0x00 || code == 0xFF) { at++; continue; }
            if (code is >= 0xD0 and <= 0xD7) { markers.Add(at); at += 2; continue; }
            return (markers, at);
        }
    }

    /// <summary>Pixel rows from MCU row <paramref name="first"/> to the end of MCU row <paramref name="end"/> - 1, at most the image's height.</summary>
    public int PixelRows(int first, int end) => Math.Min(end * McuHeight, Height) - first * McuHeight;

    /// <summary>
    /// A JPEG file of MCU rows [<paramref name="first"/>, <paramref name="end"/>): <paramref name="first"/>
    /// a multiple of <see cref="RowStep"/>, <paramref name="end"/> too or the last row.
    /// </summary>
    public byte[] Strip(int first, int end)
    {
        if (first < 0 || first >= end || end > McuRows || first % RowStep != 0 || (end % RowStep != 0 && end != McuRows))
            throw new ArgumentOutOfRangeException(nameof(first), $"No strip of MCU rows {first} to {end}: strips start at multiples of {RowStep} of {McuRows} rows.");
        var firstInterval = (int)((long)first * _mcusPerRow / _interval);
        var endInterval = end == McuRows ? _markers.Count + 1 : (int)((long)end * _mcusPerRow / _interval);
        var dataStart = firstInterval == 0 ? _dataAt : _markers[firstInterval - 1] + 2;
        var dataEnd = endInterval == _markers.Count + 1 ? _dataEnd : _markers[endInterval - 1];
        var strip = new byte[_dataAt + (dataEnd - dataStart) + 2];
        _file.AsSpan(0, _dataAt).CopyTo(strip);
        BinaryPrimitives.WriteUInt16BigEndian(strip.AsSpan(_frameAt + 5), (ushort)PixelRows(first, end));
        _file.AsSpan(dataStart, dataEnd - dataStart).CopyTo(strip.AsSpan(_dataAt));
        // The markers inside the strip count from zero again, as they would in a file of its own.
        for (var i = firstInterval; i < endInterval - 1; i++)
            strip[_dataAt + (_markers[i] - dataStart) + 1] = (byte)(0xD0 + ((i - firstInterval) & 7));
        strip[^2] = 0xFF;
        strip[^1] = 0xD9;
        return strip;
    }
}
