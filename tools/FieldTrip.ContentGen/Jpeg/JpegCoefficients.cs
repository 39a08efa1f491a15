/*
 * Decodes a JPEG's single scan into stored coefficients and codes them afresh with restart
 * markers. Read walks the segments up to the scan header: the frame sizes the coefficient arrays,
 * Huffman tables become decoders, and most other segments are kept as raw bytes. ReadCoefficients
 * then fills the arrays. Write runs Code twice over them, first to count symbols for new Huffman
 * tables and then to emit the bits. Reading and writing both go through ForEachBlock and
 * NextBlock, so a block is found at the same place in either direction.
 */
using System.Buffers.Binary;

namespace FieldTrip.ContentGen.Jpeg;

/// <summary>
/// A baseline JPEG taken apart down to its quantised DCT coefficients, and written back with a
/// restart interval of one's choosing. The coefficients, quantisation tables and sampling stay as
/// they were, so the picture decodes to the very same pixels; only the Huffman tables are rebuilt
/// (for the symbols the new intervals use) and the restart markers added.
/// </summary>
public sealed class JpegCoefficients
{
    private const byte Soi = 0xD8, Eoi = 0xD9, Sos = 0xDA, Dht = 0xC4, Dri = 0xDD;

    /// <summary>
    /// Segments carried over untouched, in file order; Write puts them all before the frame.
    /// Quantisation tables are among them, while Huffman tables and the old restart interval are
    /// not, since Write makes new ones.
    /// </summary>
    private readonly List<(byte Marker, byte[] Payload)> _kept = [];
    private byte _frameMarker;
    /// <summary>
    /// The frame and scan payloads go back byte for byte, so the component ids, sampling and table
    /// numbers in them must stay true of what Write emits.
    /// </summary>
    private byte[] _frame = [];
    private byte[] _scan = [];
    private Component[] _components = [];
    /// <summary>
    /// Indexes into _components in the order the scan names them. A length of 1 changes the
    /// geometry: an MCU is then a single block, whatever the sampling factors.
    /// </summary>
    private int[] _scanOrder = [];
    private int _maxH, _maxV;

    private sealed class Component
    {
        /// <summary>
        /// BlocksPerLine and BlockRows are padded to whole interleaved MCUs. A width of 100 with H
        /// = 2 as the largest factor gives 7 MCUs, so 14 blocks a line.
        /// </summary>
        public int H, V, DcTable, AcTable, BlocksPerLine, BlockRows;
        public short[] Coefficients = [];

        /// <summary>
        /// A view into the array, so writing to the span stores the coefficient. The 64 values stay
        /// in the order the scan codes them (zigzag); nothing here needs them rearranged.
        /// </summary>
        public Span<short> Block(int row, int col) => Coefficients.AsSpan((row * BlocksPerLine + col) * 64, 64);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>MCUs in one row of the scan: the restart interval that puts a marker at the end of every row.</summary>
    public int McusPerRow => _scanOrder.Length == 1 ? Ceil(Ceil(Width * _components[0].H, _maxH), 8) : Ceil(Width, 8 * _maxH);

    /// <summary>
    /// In a one-component scan only blocks that hold picture samples are coded, without the
    /// padding. At 2x2 sampling and height 100 this gives 13 rows, although 14 are allocated; the
    /// last row is neither read nor written.
    /// </summary>
    private int McuRows => _scanOrder.Length == 1 ? Ceil(Ceil(Height * _components[0].V, _maxV), 8) : Ceil(Height, 8 * _maxV);

    /// <summary>
    /// Division rounded up, for a not negative and b positive: Ceil(100, 8) is 107 / 8 = 13.
    /// </summary>
    private static int Ceil(int a, int b) => (a + b - 1) / b;

    /// <summary>
    /// Returns as soon as the first scan is decoded, so anything after it is left out. Tables and
    /// the restart interval may be redefined on the way; the last definition before the scan
    /// counts.
    /// </summary>
    public static JpegCoefficients Read(byte[] jpeg)
    {
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != Soi) throw new InvalidDataException("Not a JPEG file: it does not start with the start-of-image marker.");
        var file = new JpegCoefficients();
        var dcTables = new HuffmanDecoder?[4];
        var acTables = new HuffmanDecoder?[4];
        var interval = 0;
        var at = 2;
        while (true)
        {
            if (at + 4 > jpeg.Length || jpeg[at] != 0xFF) throw new InvalidDataException("The JPEG file ends, or goes wrong, before its image data.");
            var marker = jpeg[at + 1];
            // A marker may be preceded by any number of 0xFF fill bytes; step over one and look
            // again.
            if (marker == 0xFF) { at++; continue; }
            // The length counts its own two bytes but not the marker's, hence the minimum of 2,
            // the payload of length - 2 and the step of 2 + length.
            var length = BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(at + 2));
            if (length < 2 || at + 2 + length > jpeg.Length) throw new InvalidDataException($"A JPEG segment (marker 0x{marker:X2}) runs past the end of the file.");
            var payload = jpeg.AsSpan(at + 4, length - 2);
            at += 2 + length;
            switch (marker)
            {
                case 0xC0 or 0xC1: file.ReadFrame(marker, payload); break;
                // 0xC4 lies in the range of frame markers but announces Huffman tables, so it has
                // to be let through to its own case.
                case >= 0xC2 and <= 0xCF and not Dht and not 0xC8 and not 0xCC:
                    throw new NotSupportedException($"Only baseline (sequential, Huffman-coded) JPEGs can be given restart markers; this one has frame marker 0x{marker:X2}.");
                case Dht: ReadTables(payload, dcTables, acTables); break;
                case Dri: interval = BinaryPrimitives.ReadUInt16BigEndian(payload); break;
                case Sos:
                    // The header must be read first: it sets the block order and each component's
                    // tables, which the decoding uses.
                    file.ReadScanHeader(payload);
                    file.ReadCoefficients(jpeg, at, interval, dcTables, acTables);
                    return file;
                default: file._kept.Add((marker, payload.ToArray())); break;
            }
        }
    }

    /// <summary>
    /// The payload holds the sample precision, two bytes of height, two of width, the component
    /// count, then three bytes per component: id, sampling factors and quantisation table.
    /// </summary>
    private void ReadFrame(byte marker, ReadOnlySpan<byte> p)
    {
        if (p[0] != 8) throw new NotSupportedException($"Only 8-bit JPEGs can be given restart markers; this one has {p[0]}-bit samples.");
        _frameMarker = marker;
        _frame = p.ToArray();
        Height = BinaryPrimitives.ReadUInt16BigEndian(p[1..]);
        Width = BinaryPrimitives.ReadUInt16BigEndian(p[3..]);
        if (Width == 0 || Height == 0) throw new NotSupportedException("A JPEG whose height comes after its image data cannot be given restart markers.");
        _components = new Component[p[5]];
        for (var i = 0; i < _components.Length; i++)
        {
            var sampling = p[6 + i * 3 + 1];
            // One byte holds both factors: 0x21 means H = 2 and V = 1.
            _components[i] = new Component { H = sampling >> 4, V = sampling & 15 };
        }
        _maxH = _components.Max(c => c.H);
        _maxV = _components.Max(c => c.V);
        var mcusPerRow = Ceil(Width, 8 * _maxH);
        var mcuRows = Ceil(Height, 8 * _maxV);
        foreach (var c in _components)
        {
            c.BlocksPerLine = mcusPerRow * c.H;
            c.BlockRows = mcuRows * c.V;
            c.Coefficients = new short[c.BlocksPerLine * c.BlockRows * 64];
        }
    }

    private void ReadScanHeader(ReadOnlySpan<byte> p)
    {
        if (_components.Length == 0) throw new InvalidDataException("The JPEG's image data comes before its frame header.");
        var count = p[0];
        // Reading stops after one scan, so a component missing from it would be left with all-zero
        // coefficients.
        if (count != _components.Length) throw new NotSupportedException("Only JPEGs whose one scan holds every component can be given restart markers.");
        _scan = p.ToArray();
        _scanOrder = new int[count];
        for (var i = 0; i < count; i++)
        {
            var id = p[1 + i * 2];
            var index = -1;
            for (var j = 0; j < _components.Length; j++)
                if (_frame[6 + j * 3] == id) index = j;
            if (index < 0) throw new InvalidDataException($"The scan names component {id}, which the frame does not have.");
            _scanOrder[i] = index;
            // The high four bits choose the DC table and the low four the AC table, so 0x11 picks
            // table 1 for both.
            _components[index].DcTable = p[2 + i * 2] >> 4;
            _components[index].AcTable = p[2 + i * 2] & 15;
        }
        // Coefficients 0 to 63 with no successive approximation: the whole block is coded in one
        // go, as ReadCoefficients expects.
        if (p[1 + count * 2] != 0 || p[2 + count * 2] != 63 || p[3 + count * 2] != 0) throw new NotSupportedException("Only sequential JPEG scans can be given restart markers.");
    }

    private static void ReadTables(ReadOnlySpan<byte> p, HuffmanDecoder?[] dc, HuffmanDecoder?[] ac)
    {
        // One segment may hold several tables, each one byte of class and number, 16 counts and
        // then the symbols; the span is cut past each table in turn.
        while (p.Length >= 17)
        {
            var kind = p[0] >> 4;
            var id = p[0] & 3;
            var counts = p.Slice(1, 16);
            var total = 0;
            foreach (var n in counts) total += n;
            var table = new HuffmanDecoder(counts, p.Slice(17, total));
            (kind == 0 ? dc : ac)[id] = table;
            p = p[(17 + total)..];
        }
    }

    /// <summary>Calls <paramref name="visit"/> for each block in the order the scan codes them, with the index of the MCU it belongs to.</summary>
    private void ForEachBlock(Action<int, Component> visit)
    {
        if (_scanOrder.Length == 1)
        {
            var c = _components[_scanOrder[0]];
            for (int row = 0, mcu = 0; row < McuRows; row++)
                for (var col = 0; col < McusPerRow; col++, mcu++) visit(mcu, c);
            return;
        }
        // With sampling 2x2, 1x1 and 1x1 each MCU makes six visits with the same index: four
        // blocks of the first component, then one of each other.
        for (int row = 0, mcu = 0; row < McuRows; row++)
            for (var col = 0; col < McusPerRow; col++, mcu++)
                foreach (var index in _scanOrder)
                {
                    var c = _components[index];
                    for (var v = 0; v < c.V; v++)
                        for (var h = 0; h < c.H; h++) visit(mcu, c);
                }
    }

    /// <summary>Where the scan's next block of component <paramref name="c"/> sits, counting blocks already visited.</summary>
    private Span<short> NextBlock(Component c, Dictionary<Component, int> visited)
    {
        // Must be called once per visit, with a dictionary that starts empty for each walk. With
        // 2x2 sampling and 7 MCUs a row, n = 30 is block 2 of MCU 7, which sits at row 3, column
        // 0.
        var n = visited.GetValueOrDefault(c);
        visited[c] = n + 1;
        if (_scanOrder.Length == 1) return c.Block(n / McusPerRow, n % McusPerRow);
        var perMcu = c.H * c.V;
        var mcu = n / perMcu;
        var inMcu = n % perMcu;
        return c.Block(mcu / McusPerRow * c.V + inMcu / c.H, mcu % McusPerRow * c.H + inMcu % c.H);
    }

    private void ReadCoefficients(byte[] jpeg, int start, int interval, HuffmanDecoder?[] dcTables, HuffmanDecoder?[] acTables)
    {
        var bits = new EntropyReader(jpeg, start);
        var predictions = new Dictionary<Component, int>();
        var visited = new Dictionary<Component, int>();
        var lastMcu = 0;
        ForEachBlock((mcu, c) =>
        {
            // True only at the first block of an MCU that opens a new interval. MCU 0 never
            // qualifies, because lastMcu starts at 0.
            if (interval > 0 && mcu != lastMcu && mcu % interval == 0)
            {
                bits.Restart();
                // DC values are coded as differences from the component's previous block, and that
                // prediction starts from zero again in each interval.
                predictions.Clear();
            }
            lastMcu = mcu;
            var dc = dcTables[c.DcTable] ?? throw new InvalidDataException($"The scan uses DC Huffman table {c.DcTable}, which the file does not define.");
            var ac = acTables[c.AcTable] ?? throw new InvalidDataException($"The scan uses AC Huffman table {c.AcTable}, which the file does not define.");
            var block = NextBlock(c, visited);
            var dcValue = predictions.GetValueOrDefault(c) + bits.Value(dc.Read(bits));
            predictions[c] = dcValue;
            block[0] = (short)dcValue;
            for (var k = 1; k < 64;)
            {
                var rs = ac.Read(bits);
                int run = rs >> 4, size = rs & 15;
                if (size == 0)
                {
                    // Size 0 with run 15 stands for sixteen zeros; with any other run it ends the
                    // block, whose remaining coefficients keep the array's initial zeros.
                    if (run != 15) break;
                    k += 16;
                    continue;
                }
                // For 0x23, two zeros are skipped and a 3-bit value follows. The check comes
                // before the store because the run alone can lead past the block.
                k += run;
                if (k > 63) throw new InvalidDataException("A block of the image data has more than 64 coefficients.");
                block[k++] = (short)bits.Value(size);
            }
        });
    }

    /// <summary>The file again, with a restart marker after every <paramref name="interval"/> MCUs.</summary>
    public byte[] Write(int interval)
    {
        // The interval is stored in two bytes, and zero would mean no restart markers.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(interval, ushort.MaxValue);
        var dcFrequencies = new long[4][];
        var acFrequencies = new long[4][];
        for (var i = 0; i < 4; i++) { dcFrequencies[i] = new long[256]; acFrequencies[i] = new long[256]; }
        // The counting pass has no writer. It needs the real interval, since each restart resets
        // the predictions and so changes the DC symbols.
        Code(interval, null, (table, ac, symbol) => (ac ? acFrequencies : dcFrequencies)[table][symbol]++);
        var dc = new HuffmanEncoder?[4];
        var ac = new HuffmanEncoder?[4];
        foreach (var c in _components)
        {
            // Components that share a table number share its counts and one encoder, built once.
            dc[c.DcTable] ??= HuffmanEncoder.Build(dcFrequencies[c.DcTable]);
            ac[c.AcTable] ??= HuffmanEncoder.Build(acFrequencies[c.AcTable]);
        }

        using var output = new MemoryStream();
        output.Write([0xFF, Soi]);
        foreach (var (marker, payload) in _kept) Segment(output, marker, payload);
        Segment(output, _frameMarker, _frame);
        using (var tables = new MemoryStream())
        {
            for (var i = 0; i < 4; i++)
            {
                if (dc[i] is { } d) { tables.WriteByte((byte)i); tables.Write(d.Counts); tables.Write(d.Values); }
                if (ac[i] is { } a) { tables.WriteByte((byte)(0x10 | i)); tables.Write(a.Counts); tables.Write(a.Values); }
            }
            Segment(output, Dht, tables.ToArray());
        }
        Segment(output, Dri, [(byte)(interval >> 8), (byte)interval]);
        Segment(output, Sos, _scan);
        var writer = new EntropyWriter(output);
        // The second pass has to produce exactly the symbols counted in the first, because an
        // encoder throws on a symbol it has no code for.
        Code(interval, writer, (table, isAc, symbol) => (isAc ? ac : dc)[table]!.Write(writer, symbol));
        writer.Align();
        output.Write([0xFF, Eoi]);
        return output.ToArray();
    }

    /// <summary>Walks the coefficients as the scan codes them: each symbol to <paramref name="symbol"/>, its extra bits and the markers to <paramref name="writer"/> when there is one.</summary>
    private void Code(int interval, EntropyWriter? writer, Action<int, bool, int> symbol)
    {
        var predictions = new Dictionary<Component, int>();
        var visited = new Dictionary<Component, int>();
        var lastMcu = 0;
        var restarts = 0;
        ForEachBlock((mcu, c) =>
        {
            if (mcu != lastMcu && mcu % interval == 0)
            {
                // The marker opens the next interval, so none follows the last MCU. Marker keeps
                // the low three bits of the number, which makes it run 0 to 7 and round again.
                writer?.Marker(restarts++);
                predictions.Clear();
            }
            lastMcu = mcu;
            var block = NextBlock(c, visited);
            var diff = block[0] - predictions.GetValueOrDefault(c);
            predictions[c] = block[0];
            var size = BitLength(diff);
            symbol(c.DcTable, false, size);
            writer?.WriteValue(diff, size);
            var run = 0;
            for (var k = 1; k < 64; k++)
            {
                int v = block[k];
                if (v == 0) { run++; continue; }
                // A symbol has room for a run of 15 at most. After 35 zeros the value 5 is coded
                // as 0xF0 twice, then 0x33: three more zeros and a 3-bit value.
                for (; run > 15; run -= 16) symbol(c.AcTable, true, 0xF0);
                size = BitLength(v);
                symbol(c.AcTable, true, (run << 4) | size);
                writer?.WriteValue(v, size);
                run = 0;
            }
            // Trailing zeros become one end-of-block symbol; a block whose last coefficient is not
            // zero needs none.
            if (run > 0) symbol(c.AcTable, true, 0x00);
        });
    }

    /// <summary>
    /// Bits needed for the magnitude: 0 gives 0, and both 5 and -5 give 3.
    /// </summary>
    private static int BitLength(int value) => 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)Math.Abs(value));

    private static void Segment(Stream output, byte marker, ReadOnlySpan<byte> payload)
    {
        output.WriteByte(0xFF);
        output.WriteByte(marker);
        // The length is written high byte first and includes its own two bytes: 100 bytes of
        // payload give 102.
        output.WriteByte((byte)((payload.Length + 2) >> 8));
        output.WriteByte((byte)(payload.Length + 2));
        output.Write(payload);
    }
}
