using System.Globalization;
using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// Decodes a movie's first audio track through a second ffmpeg pipe as 16-bit stereo PCM at the
/// output rate, into a <see cref="PcmBuffer"/>. A track of up to <see cref="WholeTrackSeconds"/>
/// is decoded whole, as fast as ffmpeg goes, and its ffmpeg ends: every ffmpeg process carries
/// the system's FFmpeg libraries, some 45 MB resident, and one paced by the sound device kept them
/// for as long as the movie played. A longer track streams through a buffer of half a second
/// that paces its decoder. Loops like the video decoder.
/// </summary>
public sealed class FfmpegAudioDecoder : IDisposable
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    /// <summary>The longest track decoded whole: a minute of sound is 11 MB of samples.</summary>
    public const double WholeTrackSeconds = 60;

    private readonly string _path;
    private readonly bool _loop;
    private readonly bool _whole;
    private readonly double _decodeFrom;
    private readonly Action<string> _logError;
    private readonly Thread _thread;
    private volatile bool _stop;
    private readonly object _gate = new();
    private bool _held;
    private readonly bool _ahead;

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
    /// A paused or preloaded movie: a streamed track decodes only its first half second (what
    /// the buffer holds) and lets ffmpeg go, going on from there once <see cref="Release"/> is
    /// called; a track decoded whole is decoded now, in turn with the other held decoders.
    /// Either way its opening sound is ready the moment it plays, without a process waiting.
    /// </param>
    /// <param name="trackSeconds">The movie's length; 0 when unknown (the track is streamed).</param>
    /// <param name="ahead">A held movie made ready ahead (a scene's preloaded movies): it waits for no other decoder to be running.</param>
    public FfmpegAudioDecoder(string path, double startSeconds, bool loop, Action<string>? logError = null, bool held = false, double trackSeconds = 0, bool ahead = false)
    {
        _ahead = ahead;
        _path = path;
        _loop = loop;
        _held = held;
        _logError = logError ?? (_ => { });
        StartSeconds = Math.Max(0, startSeconds);
        _whole = trackSeconds > 0 && trackSeconds <= WholeTrackSeconds && StartSeconds < trackSeconds;
        if (_whole)
        {
            // A looping track is decoded from its beginning, so that the buffer holds all of it to
            // play round; reading starts where the movie does. Half a second spare covers a probe
            // that reads the length a little short.
            _decodeFrom = loop ? 0 : StartSeconds;
            var frames = (long)Math.Ceiling((trackSeconds - _decodeFrom + 0.5) * SampleRate);
            Buffer = new PcmBuffer(checked((int)(frames * Channels)), loop ? (long)Math.Round(StartSeconds * SampleRate) * Channels : 0);
        }
        else
        {
            _decodeFrom = StartSeconds;
            // Half a second of sound between the decoder and the device.
            Buffer = new PcmBuffer(SampleRate * Channels / 2);
        }
        _thread = new Thread(Run) { IsBackground = true, Name = $"audio {Path.GetFileName(path)}" };
        _thread.Start();
    }

    public double StartSeconds { get; }

    /// <summary>True when the track is decoded whole, not streamed.</summary>
    public bool DecodesWhole => _whole;

    /// <summary>True once its first ffmpeg has gone (for a track decoded whole, its only one), or it was stopped.</summary>
    public bool FirstRunOver => Volatile.Read(ref _firstRunOver);

    private bool _firstRunOver;

    public PcmBuffer Buffer { get; }

    /// <summary>Sample frames (one sample per channel) read from the track so far.</summary>
    public long FramesRead => Interlocked.Read(ref _framesRead);

    private long _framesRead;

    public bool ReachedEnd => Volatile.Read(ref _reachedEnd);

    private bool _reachedEnd;

    /// <summary>True while an ffmpeg process decodes for it.</summary>
    public bool IsDecoding => Volatile.Read(ref _process) is not null;

    private void Run()
    {
        var start = _decodeFrom;
        var chunk = new byte[4096 * Channels * 2];
        long limit;
        lock (_gate) limit = _held && !_whole ? Buffer.Capacity / Channels : 0;
        var turn = _held;
        var firstRun = true;
        while (!_stop)
        {
            long readThisRun = 0;
            var cut = false;
            var priming = false;
            if (turn)
            {
                // Its turn to decode its opening, unless it is let go to play first.
                while (!_stop && Held && !priming) priming = FfmpegPriming.Wait(50, _ahead);
                if (priming && (_stop || !Held))
                {
                    FfmpegPriming.Release();
                    priming = false;
                }
                if (_stop) return;
                if (!priming) limit = 0;
                turn = false;
            }
            try
            {
                Volatile.Write(ref _process, FfmpegTools.Start(FfmpegTools.Ffmpeg, Arguments(start)));
                FfmpegPriming.Started();
                var errors = _process!.StandardError.ReadToEndAsync();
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
                if (Interlocked.Exchange(ref _process, null) is { } process)
                {
                    FfmpegTools.Stop(process);
                    FfmpegPriming.Stopped();
                }
                if (priming) FfmpegPriming.Release();
                Volatile.Write(ref _firstRunOver, true);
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
            // The whole track is in the buffer: it plays round from there, with no decoder at all.
            if (firstRun && _whole && Buffer.Loop(readThisRun * Channels)) return;
            firstRun = false;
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
        // The kill goes at once (a signal, no walk for children); the decoder thread cleans the
        // process up, and the samples go back once it has ended (the buffer refuses a late write
        // or read), off the frame loop.
        FfmpegTools.KillNow(Volatile.Read(ref _process));
        Task.Run(() =>
        {
            _thread.Join(3000);
            Buffer.Dispose();
        });
    }
}
