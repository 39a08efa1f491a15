using System.Buffers.Binary;

namespace FieldTrip.Content.Values;

/// <summary>
/// How long a sound file plays, read from the file itself (WAV, OGG Vorbis, MP3: what the desktop
/// decodes), so that an audio source's clock ends a clip when its sound ends. Null when the file
/// is not one of those or is damaged.
/// </summary>
public static class AudioLength
{
    public static double? Seconds(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        return Seconds(bytes);
    }

    public static double? Seconds(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data[8..12].SequenceEqual("WAVE"u8)) return Wav(data);
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return Ogg(data);
        return Mp3(data);
    }

    private static double? Wav(ReadOnlySpan<byte> data)
    {
        uint byteRate = 0;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(data[(body + 8)..]);
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0) return null;
                // A writer that could not seek back leaves the size unset: the rest of the file is the sound.
                var bytes = Math.Min(size, (uint)(data.Length - body));
                return bytes / (double)byteRate;
            }
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        return null;
    }

    /// <summary>The last page's granule position is the number of samples; the identification header gives the rate.</summary>
    private static double? Ogg(ReadOnlySpan<byte> data)
    {
        if (data.Length < 28) return null;
        var segments = data[26];
        var packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return null;
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(data[(packet + 12)..]);
        if (rate == 0) return null;
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(data[14..]);
        for (var at = data.Length - 27; at >= 0; at--)
        {
            if (data[at] != (byte)'O' || !data.Slice(at, 4).SequenceEqual("OggS"u8)) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 14)..]) != serial) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data[(at + 6)..]);
            if (granule < 0) continue;
            return granule / (double)rate;
        }
        return null;
    }

    private static readonly int[] Mpeg1Kbps = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    private static readonly int[] Mpeg2Kbps = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] Mpeg1Rates = [44100, 48000, 32000];

    /// <summary>Layer III frames counted one by one, so variable bit rates come out right.</summary>
    private static double? Mp3(ReadOnlySpan<byte> data)
    {
        var at = 0;
        if (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8))
        {
            var tag = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
            at = 10 + tag + ((data[5] & 0x10) != 0 ? 10 : 0);
        }
        long samples = 0;
        var frames = 0;
        var rate = 0;
        while (at + 4 <= data.Length && Mp3Frame(data[at..], out var length, out var frameSamples, out var frameRate))
        {
            if (rate != 0 && frameRate != rate) break;
            rate = frameRate;
            // The first frame of an encoder's VBR header carries no sound.
            var info = frames == 0 && (data.Slice(at, Math.Min(length, data.Length - at)).IndexOf("Xing"u8) >= 0
                                       || data.Slice(at, Math.Min(length, data.Length - at)).IndexOf("Info"u8) >= 0);
            if (!info) samples += frameSamples;
            frames++;
            at += length;
        }
        return frames >= 2 && rate > 0 ? samples / (double)rate : null;
    }

    private static bool Mp3Frame(ReadOnlySpan<byte> h, out int length, out int samples, out int rate)
    {
        length = samples = rate = 0;
        if (h[0] != 0xFF || (h[1] & 0xE0) != 0xE0) return false;
        var version = (h[1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
        var layer = (h[1] >> 1) & 3;   // 1: layer III
        var bitrateIndex = h[2] >> 4;
        var rateIndex = (h[2] >> 2) & 3;
        if (version == 1 || layer != 1 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        var mpeg1 = version == 3;
        var kbps = (mpeg1 ? Mpeg1Kbps : Mpeg2Kbps)[bitrateIndex];
        rate = Mpeg1Rates[rateIndex] / (mpeg1 ? 1 : version == 2 ? 2 : 4);
        samples = mpeg1 ? 1152 : 576;
        length = (mpeg1 ? 144 : 72) * kbps * 1000 / rate + ((h[2] >> 1) & 1);
        return length > 4;
    }
}
