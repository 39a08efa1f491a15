/*
 * Plays a movie's decoded sound through one Raylib stream, paced by the device and not by the
 * player's clock. Each Pump moves samples from the PcmBuffer through one reused array into the
 * stream.
 */
using Raylib_cs;

namespace FieldTrip.Desktop.Media;

/// <summary>A Raylib audio stream fed from the decoder's buffer whenever the device has played a part.</summary>
public sealed unsafe class RaylibAudioSink : IAudioSink
{
    private const int ChunkFrames = 4096;
    private readonly AudioStream _stream;
    private readonly short[] _chunk = new short[ChunkFrames * FfmpegAudioDecoder.Channels];
    private float _volume = 1f;

    public RaylibAudioSink()
    {
        // Raylib applies this size only to streams loaded afterwards, so it comes before the load;
        // it matches the length Pump hands over.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        _stream = Raylib.LoadAudioStream(FfmpegAudioDecoder.SampleRate, 16, FfmpegAudioDecoder.Channels);
        Raylib.PlayAudioStream(_stream);
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Raylib.SetAudioStreamVolume(_stream, _volume);
        }
    }

    public void Pump(PcmBuffer buffer, double now)
    {
        // A slow frame can leave more than one part played, hence a loop.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            // Counts samples, not frames, and may be 0.
            var n = buffer.Read(_chunk);
            // An underrun plays silence rather than stalling the stream.
            Array.Clear(_chunk, n, _chunk.Length - n);
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    public void Pause() => Raylib.PauseAudioStream(_stream);

    public void Resume(double now) => Raylib.ResumeAudioStream(_stream);

    /// <summary>
    /// No timing state is kept here, so nothing needs forgetting.
    /// </summary>
    public void Reset(double now) { }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
