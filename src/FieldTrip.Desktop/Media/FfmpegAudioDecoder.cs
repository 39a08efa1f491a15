using System.Globalization;
using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// Decodes a movie's first audio track through a second ffmpeg pipe as 16-bit stereo PCM at the
/// output rate, into a <see cref="PcmBuffer"/> that paces it. Loops like the video decoder.
/// </summary>
public sealed class FfmpegAudioDecoder : IDisposable
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private readonly string _path;
    private readonly bool _loop;
    private readonly Action<string> _logError;
    private readonly Thread _thread;
    private volatile bool _stop;
    private readonly object _gate = new();
    private bool _held;

    /// <summary>Lets a held decoder go on past its first half second.</summary>
    public void Release()
    {
        lock (_gate)
        {
            _held = false;
            Monitor.PulseAll(_gate);
        }
    }

    private bool Held
    {
        get { lock (_gate) return _held; }
    }

    private bool WaitWhileHeld()
    {
        lock (_gate)
            while (_held && !_stop) Monitor.Wait(_gate, 100);
        return !_stop;
    }
    private System.Diagnostics.Process? _process;

    /// <param name="held">
    /// Decode only the first half second (what the buffer holds) and let ffmpeg go, going on from
    /// there once <see cref="Release"/> is called: a paused or preloaded movie keeps its opening
    /// sound, ready the moment it plays, without a process waiting on a full pipe.
    /// </param>
    public FfmpegAudioDecoder(string path, double startSeconds, bool loop, Action<string>? logError = null, bool held = false)
    {
        _path = path;
        _loop = loop;
        _held = held;
        _logError = logError ?? (_ => { });
        StartSeconds = Math.Max(0, startSeconds);
        // Half a second of sound between the decoder and the device.
        Buffer = new PcmBuffer(SampleRate * Channels / 2);
        _thread = new Thread(Run) { IsBackground = true, Name = $"audio {Path.GetFileName(path)}" };
        _thread.Start();
    }

    public double StartSeconds { get; }

    public PcmBuffer Buffer { get; }

    /// <summary>Sample frames (one sample per channel) read from the track so far.</summary>
    public long FramesRead => Interlocked.Read(ref _framesRead);

    private long _framesRead;

    public bool ReachedEnd => Volatile.Read(ref _reachedEnd);

    private bool _reachedEnd;

    private void Run()
    {
        var start = StartSeconds;
        var chunk = new byte[4096 * Channels * 2];
        long limit;
        lock (_gate) limit = _held ? Buffer.Capacity / Channels : 0;
        while (!_stop)
        {
            long readThisRun = 0;
            var cut = false;
            var priming = false;
            if (limit > 0)
            {
                // Its turn to decode its opening, unless it is let go to play first.
                while (!_stop && Held && !priming) priming = FfmpegPriming.Wait(50);
                if (priming && (_stop || !Held))
                {
                    FfmpegPriming.Release();
                    priming = false;
                }
                if (_stop) return;
                if (!priming) limit = 0;
            }
            try
            {
                _process = FfmpegTools.Start(FfmpegTools.Ffmpeg, Arguments(start));
                var errors = _process.StandardError.ReadToEndAsync();
                var stream = _process.StandardOutput.BaseStream;
                var carry = 0;
                while (!_stop)
                {
                    var n = stream.Read(chunk, carry, chunk.Length - carry);
                    if (n == 0) break;
                    var whole = (carry + n) / 4 * 4;
                    if (limit > 0 && readThisRun + whole / 4 >= limit)
                    {
                        whole = (int)(limit - readThisRun) * 4;
                        cut = true;
                    }
                    if (!Buffer.Write(MemoryMarshal.Cast<byte, short>(chunk.AsSpan(0, whole)))) break;
                    Interlocked.Add(ref _framesRead, whole / 4);
                    readThisRun += whole / 4;
                    if (cut) break;
                    carry = carry + n - whole;
                    if (carry > 0) Array.Copy(chunk, whole, chunk, 0, carry);
                }
                if (!_stop && !cut)
                {
                    _process.WaitForExit();
                    if (_process.ExitCode != 0) _logError($"Decoding the sound of {_path} failed: {errors.Result.Trim()}");
                }
            }
            catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                if (!_stop) _logError($"Decoding the sound of {_path} failed: {e.Message}");
            }
            finally
            {
                FfmpegTools.Stop(_process);
                _process = null;
                if (priming) FfmpegPriming.Release();
            }
            if (cut)
            {
                // The opening is in the buffer; the rest waits for the movie to play, then goes on from there.
                limit = 0;
                if (!WaitWhileHeld()) return;
                start += readThisRun / (double)SampleRate;
                continue;
            }
            if (_stop || !_loop || readThisRun == 0) break;
            start = 0;
        }
        Volatile.Write(ref _reachedEnd, true);
    }

    private IEnumerable<string> Arguments(double start)
    {
        yield return "-v"; yield return "error";
        yield return "-nostdin";
        // One thread decodes a stereo track many times over; ffmpeg's default is one a core.
        yield return "-threads"; yield return "1";
        yield return "-filter_threads"; yield return "1";
        if (start > 0) { yield return "-ss"; yield return start.ToString("0.######", CultureInfo.InvariantCulture); }
        yield return "-i"; yield return _path;
        yield return "-map"; yield return "0:a:0";
        yield return "-vn"; yield return "-sn"; yield return "-dn";
        yield return "-f"; yield return "s16le";
        yield return "-acodec"; yield return "pcm_s16le";
        yield return "-ac"; yield return Channels.ToString(CultureInfo.InvariantCulture);
        yield return "-ar"; yield return SampleRate.ToString(CultureInfo.InvariantCulture);
        yield return "-";
    }

    public void Dispose()
    {
        _stop = true;
        Buffer.Close();
        lock (_gate) Monitor.PulseAll(_gate);
        // Killing unblocks a read in progress, and the decoder thread itself cleans the process up;
        // both take tens of milliseconds (ffmpeg's exit, the walk for its children), which the
        // frame that leaves a scene or seeks must not wait for.
        Task.Run(() =>
        {
            try { _process?.Kill(true); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            _thread.Join(3000);
        });
    }
}
