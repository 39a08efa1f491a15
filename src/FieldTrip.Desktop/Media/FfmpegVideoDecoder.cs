using System.Diagnostics;
using System.Globalization;

namespace FieldTrip.Desktop.Media;

/// <summary>
/// Decodes a movie on its own thread through an ffmpeg pipe (raw yuv420p) into a small queue, so
/// the frame loop never waits on the decoder. Seeking is a new decoder started at the frame:
/// ffmpeg's input seek (-ss before -i) decodes from the key frame before it and drops the frames
/// ahead of it, which is exact to the frame. A looping decoder starts again at frame 0 when the
/// movie ends and keeps counting loops.
/// </summary>
public sealed class FfmpegVideoDecoder : IDisposable
{
    private readonly VideoInfo _info;
    private readonly bool _loop;
    private readonly int _capacity;
    private readonly Action<string> _logError;
    private readonly Queue<VideoFrame> _queue = new();
    private readonly Stack<VideoFrame> _pool = new();
    // Every frame this decoder made: they all go back when it ends.
    private readonly List<VideoFrame> _made = new();
    private readonly Thread _thread;
    private volatile bool _stop;
    private bool _held;
    private readonly bool _ahead;
    private volatile Process? _process;

    /// <param name="held">
    /// Decode only the first frames (as many as the queue holds) and let ffmpeg end, going on
    /// from there once <see cref="Release"/> is called: a paused or preloaded movie keeps a few
    /// frames, not a process with its decoder's buffers, until it plays.
    /// </param>
    /// <param name="ahead">A held movie made ready ahead (a scene's preloaded movies): it waits for no other decoder to be running.</param>
    /// <param name="afterSound">
    /// True while the same movie's sound, decoded whole, is still being read: this decoder's
    /// process starts once that one has gone, at most <see cref="MaxWaitForSound"/> later, so that
    /// the two processes and their libraries are not resident at once. The movie's clock starts
    /// with its first frame, so the sound stays in step.
    /// </param>
    public FfmpegVideoDecoder(VideoInfo info, long startFrame, bool loop, Action<string>? logError = null, int capacity = 4, bool held = false, bool ahead = false, Func<bool>? afterSound = null)
    {
        _afterSound = afterSound;
        _ahead = ahead;
        _info = info;
        _loop = loop;
        _capacity = Math.Max(1, capacity);
        _held = held;
        _logError = logError ?? (_ => { });
        StartFrame = Math.Clamp(startFrame, 0, Math.Max(0, info.FrameCount - 1));
        _thread = new Thread(Run) { IsBackground = true, Name = $"video {Path.GetFileName(info.Path)}" };
        _thread.Start();
    }

    public long StartFrame { get; }

    /// <summary>Frames read from ffmpeg so far.</summary>
    public long FramesDecoded => Interlocked.Read(ref _decoded);

    private long _decoded;

    /// <summary>True once the decoder has read its last frame (never, while looping and healthy).</summary>
    public bool ReachedEnd => Volatile.Read(ref _reachedEnd);

    private bool _reachedEnd;

    /// <summary>True while a held decoder waits to be let go on.</summary>
    public bool IsHeld
    {
        get { lock (_queue) return _held; }
    }

    /// <summary>Lets a held decoder go on past its first frames.</summary>
    public void Release()
    {
        lock (_queue)
        {
            _held = false;
            Monitor.PulseAll(_queue);
        }
    }

    public bool TryPeek(out VideoFrame frame)
    {
        lock (_queue) return _queue.TryPeek(out frame!);
    }

    public bool TryTake(out VideoFrame frame)
    {
        lock (_queue)
        {
            if (!_queue.TryDequeue(out frame!)) return false;
            Monitor.PulseAll(_queue);
            return true;
        }
    }

    /// <summary>Hands a frame's buffer back once it is on the GPU; the caller must not touch it again.</summary>
    public void Recycle(VideoFrame frame)
    {
        lock (_queue)
        {
            if (_pool.Count < _capacity + 2)
            {
                _pool.Push(frame);
                return;
            }
            _made.Remove(frame);
        }
        frame.Free();
    }

    private VideoFrame Rent()
    {
        lock (_queue)
        {
            if (_pool.TryPop(out var f)) return f;
            f = new VideoFrame(_info.FrameBytes);
            _made.Add(f);
            return f;
        }
    }

    /// <summary>True while an ffmpeg process decodes for it.</summary>
    public bool IsDecoding => _process is not null;

    /// <summary>Frames this decoder holds memory for (its queue, its spares, the one on screen).</summary>
    public int FramesHeld
    {
        get { lock (_queue) return _made.Count; }
    }

    // After the thread has ended, and the player has handed back the frame it showed: every
    // frame's memory goes back to the system.
    private void GiveBackFrames()
    {
        lock (_queue)
        {
            foreach (var f in _made) f.Free();
            _made.Clear();
            _pool.Clear();
            _queue.Clear();
        }
    }

    /// <summary>Longest a movie's first frames wait for its sound's decoder to go (that takes some 150 ms).</summary>
    public static readonly TimeSpan MaxWaitForSound = TimeSpan.FromMilliseconds(250);

    private readonly Func<bool>? _afterSound;

    private void Run()
    {
        if (_afterSound is { } sound)
        {
            var waiting = System.Diagnostics.Stopwatch.GetTimestamp();
            while (!_stop && sound() && System.Diagnostics.Stopwatch.GetElapsedTime(waiting) < MaxWaitForSound) Thread.Sleep(5);
        }
        long frame = StartFrame;
        var loop = 0;
        var limit = IsHeld ? _capacity : 0;
        while (!_stop)
        {
            var readThisRun = 0;
            string? failure = null;
            var priming = false;
            if (limit > 0)
            {
                // Its turn to decode its opening frames, unless it is let go to play first.
                while (!_stop && IsHeld && !priming) priming = FfmpegPriming.Wait(50, _ahead);
                if (priming && (_stop || !IsHeld))
                {
                    FfmpegPriming.Release();
                    priming = false;
                }
                if (_stop) return;
                if (!priming) limit = 0;
            }
            try
            {
                _process = FfmpegTools.Start(FfmpegTools.Ffmpeg, Arguments(frame, limit));
                FfmpegPriming.Started();
                var errors = _process.StandardError.ReadToEndAsync();
                var stream = _process.StandardOutput.BaseStream;
                while (!_stop)
                {
                    var buffer = Rent();
                    try { stream.ReadExactly(buffer.Data); }
                    catch (EndOfStreamException) { Recycle(buffer); break; }
                    buffer.Loop = loop;
                    buffer.Index = (int)frame;
                    buffer.Position = loop * _info.FrameCount + frame;
                    if (!Enqueue(buffer))
                    {
                        Recycle(buffer);
                        break;
                    }
                    Interlocked.Increment(ref _decoded);
                    readThisRun++;
                    frame++;
                }
                if (!_stop)
                {
                    _process.WaitForExit();
                    if (_process.ExitCode != 0) failure = errors.Result.Trim();
                }
            }
            catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                failure = e.Message;
            }
            finally
            {
                if (_process is not null)
                {
                    FfmpegTools.Stop(_process);
                    FfmpegPriming.Stopped();
                }
                _process = null;
                if (priming) FfmpegPriming.Release();
            }
            if (_stop) return;
            if (failure is not null) _logError($"Decoding {_info.Path} failed at frame {frame}: {failure}");
            if (limit > 0 && failure is null && readThisRun == limit)
            {
                // The first frames are in; the rest wait for the movie to play.
                limit = 0;
                lock (_queue)
                    while (_held && !_stop) Monitor.Wait(_queue, 100);
                if (_stop) return;
                if (frame < _info.FrameCount || !_loop) continue;
                loop++;
                frame = 0;
                continue;
            }
            // A run that yields nothing would spin for ever on a broken file.
            if (!_loop || readThisRun == 0) break;
            loop++;
            frame = 0;
        }
        Volatile.Write(ref _reachedEnd, true);
    }

    private bool Enqueue(VideoFrame frame)
    {
        lock (_queue)
        {
            while (_queue.Count >= _capacity && !_stop) Monitor.Wait(_queue, 100);
            if (_stop) return false;
            _queue.Enqueue(frame);
            return true;
        }
    }

    /// <summary>
    /// Decoder threads for a movie of this size, one per 1080p's worth of pixels: each holds
    /// frames of its own, and ffmpeg's default of one a core made a paused 720p decoder some
    /// 125 MB. One thread decodes the trip's 720p movies at about 13 times real time and its
    /// 1536×768 river panorama at 12, with 8 MB less than two.
    /// </summary>
    public static int DecoderThreads(int width, int height) => Math.Clamp((int)Math.Ceiling(width * (double)height / (1920 * 1080)), 1, 8);

    private IEnumerable<string> Arguments(long startFrame, int limit)
    {
        yield return "-v"; yield return "error";
        yield return "-nostdin";
        yield return "-threads"; yield return DecoderThreads(_info.Width, _info.Height).ToString(CultureInfo.InvariantCulture);
        yield return "-filter_threads"; yield return "1";
        if (startFrame > 0)
        {
            // Half a frame early, so rounding of the time never lands just past the frame asked for.
            yield return "-ss";
            yield return ((startFrame - 0.5) / _info.FrameRate).ToString("0.######", CultureInfo.InvariantCulture);
        }
        yield return "-i"; yield return _info.Path;
        yield return "-map"; yield return "0:v:0";
        yield return "-an"; yield return "-sn"; yield return "-dn";
        // Frames exactly as decoded: holding a constant rate would repeat the first frame after a seek.
        yield return "-fps_mode"; yield return "passthrough";
        if (limit > 0) { yield return "-frames:v"; yield return limit.ToString(CultureInfo.InvariantCulture); }
        yield return "-f"; yield return "rawvideo";
        yield return "-pix_fmt"; yield return "yuv420p";
        yield return "-";
    }

    public void Dispose()
    {
        _stop = true;
        lock (_queue) Monitor.PulseAll(_queue);
        // The kill goes at once (a signal, no walk for children): a process waiting for the
        // thread pool kept its memory through the busiest frames of a scene change. The decoder
        // thread cleans the process up and its frames go back once it has ended, off the frame loop.
        FfmpegTools.KillNow(_process);
        Task.Run(() =>
        {
            if (_thread.Join(3000)) GiveBackFrames();
        });
    }
}
