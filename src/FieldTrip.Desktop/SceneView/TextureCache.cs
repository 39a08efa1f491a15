using System.Diagnostics;
using FieldTrip.Desktop.Rendering;
using FieldTrip.Engine.Logging;
using Raylib_cs;

namespace FieldTrip.Desktop.SceneView;

/// <summary>
/// Images by content path, loaded once, mipmapped and shrunk to the GPU's limit when larger. A
/// missing or undecodable file is logged once, by name, and drawn as a grey placeholder with the
/// file name in its middle, so the trip goes on and the gap is plain to see.
/// </summary>
public sealed class TextureCache(string contentRoot, int maxTextureSize, EngineLog log) : IDisposable
{
    public static readonly Color PlaceholderGrey = new(128, 128, 128, 255);

    public readonly record struct Entry(Texture2D Texture, bool IsPlaceholder, string Path);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _lastUsed = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private readonly Dictionary<string, Prefetch> _prefetched = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wanted = new(StringComparer.Ordinal);
    private readonly List<string> _finished = new();
    private long _frame;

    /// <summary>Frames an image may go undrawn before it is let go (a station's panorama after the station is left).</summary>
    public int EvictAfterFrames { get; set; } = 300;

    /// <summary>Time each frame may spend handing prefetched images to GL.</summary>
    public TimeSpan UploadBudgetPerFrame { get; set; } = TimeSpan.FromMilliseconds(3);

    public IReadOnlyCollection<Entry> Loaded => _entries.Values;

    /// <summary>Images let go so far for not being drawn.</summary>
    public int Evictions { get; private set; }

    /// <summary>Paths prefetched and not yet wholly on the GPU.</summary>
    public IReadOnlyCollection<string> Preparing => _prefetched.Keys;

    /// <summary>Time each frame may spend loading images that were not prefetched, past the first.</summary>
    public TimeSpan LoadBudgetPerFrame { get; set; } = TimeSpan.FromMilliseconds(8);

    /// <summary>Bumped when an image that was asked for and put off has arrived: whatever painted it empty paints again.</summary>
    public int Version { get; private set; }

    /// <summary>Counts the images asked for and drawn as nothing for now: a painter that saw it move painted something incomplete.</summary>
    public int PutOffs { get; private set; }

    /// <summary>Counts the images that had to be loaded in the frame that first drew them (nothing had made them ready).</summary>
    public int LoadsWhenDrawn { get; private set; }

    private readonly HashSet<string> _kept = new(StringComparer.Ordinal);

    /// <summary>
    /// The pictures that panels not open yet will show: prepared on a worker as a prefetch is,
    /// handed to GL within the upload budget of the frames that follow, and kept, drawn or not,
    /// while they are in the set, so that opening a panel loads nothing. Replaces the previous
    /// set (an empty one lets them all go the usual way). Files that do not exist are left to
    /// the frame that draws them, which shows their placeholder.
    /// </summary>
    public void KeepReady(IEnumerable<string> paths)
    {
        _kept.Clear();
        _kept.UnionWith(paths);
        var max = maxTextureSize;
        foreach (var path in _kept)
        {
            if (_entries.ContainsKey(path) || _prefetched.ContainsKey(path) || _notAhead.Contains(path)) continue;
            var file = Resolve(path);
            if (File.Exists(file)) _prefetched[path] = new Prefetch(Task.Run(() => PreparePicture(file, max)));
        }
    }

    // A panel's pictures are small and wait for one another, not behind the panoramas being
    // prepared (a second or more under load), so that a menu opened soon after a station is
    // shown finds them ready.
    private static readonly SemaphoreSlim OnePictureAtATime = new(1, 1);

    private static IPreparedTexture? PreparePicture(string file, int maxSize)
    {
        OnePictureAtATime.Wait();
        try
        {
            return Prepare(file, maxSize, AheadOfTime);
        }
        finally
        {
            OnePictureAtATime.Release();
        }
    }

    /// <summary>The pictures kept ready for panels not open yet.</summary>
    public IReadOnlyCollection<string> Kept => _kept;

    public Entry Get(string path)
    {
        Used(path);
        _usedThisFrame.Add(path);
        if (_entries.TryGetValue(path, out var entry)) return entry;
        // A scene that opens with many pictures (the conversation log's cards) would otherwise
        // load them all in its first frame; past the budget they come in the frames that follow,
        // drawn as nothing until then.
        if (_loadsThisFrame > 0 && _loadingThisFrame >= LoadBudgetPerFrame && !_prefetched.ContainsKey(path))
        {
            _putOff.Add(path);
            PutOffs++;
            return new Entry(Transparent(), false, path);
        }
        var started = Stopwatch.GetTimestamp();
        entry = Load(path);
        _loadingThisFrame += Stopwatch.GetElapsedTime(started);
        _loadsThisFrame++;
        LoadsWhenDrawn++;
        _entries[path] = entry;
        if (_putOff.Remove(path)) Version++;
        return entry;
    }

    private readonly HashSet<string> _putOff = new(StringComparer.Ordinal);
    private HashSet<string> _usedThisFrame = new(StringComparer.Ordinal), _usedWhenDrawn = new(StringComparer.Ordinal);

    /// <summary>True once <paramref name="path"/> is on the GPU (or known to be missing, as its placeholder).</summary>
    public bool IsLoaded(string path) => _entries.ContainsKey(path);

    /// <summary>Pictures asked for and put off past a frame's budget, not loaded yet.</summary>
    public bool HasPutOff => _putOff.Count > 0;

    private readonly HashSet<string> _notAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// For a scene being made ready off screen: starts preparing <paramref name="path"/> on a
    /// worker, as a prefetch is, and is true once it is on the GPU, so the frames go on while it
    /// decodes instead of one frame waiting for it. A file that is missing, or that the worker
    /// cannot prepare, is loaded the ordinary way at once.
    /// </summary>
    // What the participant is waiting for gets every core, as a load in the frame would.
    public bool LoadAhead(string path) => StartAhead(path, static (file, max) => Prepare(file, max, AllCores));

    /// <summary>
    /// For a scene made ready off screen: true once the picture at <paramref name="path"/> is
    /// loaded; until then it is prepared on a worker, as the pictures kept ready for closed panels
    /// are (a large one decoded in the frame took 40 ms), and handed to GL by the frames that
    /// follow. A picture that cannot be prepared ahead, or has no file, is loaded now.
    /// </summary>
    public bool LoadPictureAhead(string path)
    {
        if (_entries.ContainsKey(path)) Used(path);
        return StartAhead(path, PreparePicture);
    }

    private bool StartAhead(string path, Func<string, int, IPreparedTexture?> prepare)
    {
        if (_entries.ContainsKey(path)) return true;
        if (_prefetched.ContainsKey(path)) return false;
        var file = Resolve(path);
        if (_notAhead.Contains(path) || !File.Exists(file))
        {
            Warm(path);
            return true;
        }
        _wanted.Add(path);
        var max = maxTextureSize;
        _prefetched[path] = new Prefetch(Task.Run(() => prepare(file, max)));
        return false;
    }

    /// <summary>
    /// Loads <paramref name="path"/> now, whatever this frame has spent: for a scene being made
    /// ready off screen, which paces itself, so that its first visible frame finds its pictures.
    /// </summary>
    public void Warm(string path)
    {
        Used(path);
        if (_entries.ContainsKey(path)) return;
        _entries[path] = Load(path);
        if (_putOff.Remove(path)) Version++;
    }
    private TimeSpan _loadingThisFrame;
    private int _loadsThisFrame;
    private Texture2D? _transparent;

    // What was put off is loaded here, not only when asked for again: a world-space panel paints
    // again only once the picture is there (Version), so it would never ask.
    // One no frame drawn since has asked for again (a paged view's page that its first frame
    // drew piled on the others, before the view laid its pages out) is let go instead: whatever
    // still wants it is told to paint again (Version) and asks again.
    private void LoadPutOff(bool drawn)
    {
        if (_putOff.Count == 0) return;
        var started = Stopwatch.GetTimestamp();
        var loaded = 0;
        foreach (var path in _putOff.ToList())
        {
            if (drawn && !_usedWhenDrawn.Contains(path))
            {
                _putOff.Remove(path);
                continue;
            }
            if (loaded > 0 && Stopwatch.GetElapsedTime(started) >= LoadBudgetPerFrame) break;
            _putOff.Remove(path);
            _entries[path] = Load(path);
            Used(path);
            loaded++;
        }
        Version++;
    }

    private Texture2D Transparent()
    {
        if (_transparent is { } t) return t;
        var image = Raylib.GenImageColor(1, 1, Color.Blank);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _transparent = texture;
        return texture;
    }

    /// <summary>
    /// The images the participant is likely to need next. Those not loaded are decoded and their
    /// mip levels built on a worker thread, then handed to GL a band at a time in the frames that
    /// follow (<see cref="EndFrame"/>), so that when one is first drawn nothing is left to do in
    /// that frame; those loaded are kept, drawn or not. Replaces the previous set: what was being
    /// prepared and is no longer wanted is let go. Files that do not exist are ignored.
    /// </summary>
    public void PrefetchOnly(IEnumerable<string> paths)
    {
        _wanted.Clear();
        _wanted.UnionWith(paths);
        foreach (var old in _prefetched.Keys.Where(p => !_wanted.Contains(p) && !_kept.Contains(p)).ToList())
        {
            _prefetched[old].Dispose();
            _prefetched.Remove(old);
        }
        var max = maxTextureSize;
        foreach (var path in _wanted)
        {
            if (_entries.ContainsKey(path) || _prefetched.ContainsKey(path)) continue;
            var file = Resolve(path);
            if (File.Exists(file)) _prefetched[path] = new Prefetch(Task.Run(() => PrepareAhead(file, max)));
        }
    }

    // Work done ahead shares the machine with the frames being drawn (and, under software GL, with
    // the rasteriser's own threads), so it takes a few cores, not all.
    private static readonly ParallelOptions AllCores = new();

    private static readonly ParallelOptions AheadOfTime = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };

    // One image at a time: each holds its decoded pixels and mip levels (some 80 MB for a station)
    // while it is prepared, and three at once made the peak of a station change.
    private static readonly SemaphoreSlim OneAtATime = new(1, 1);

    private static IPreparedTexture? PrepareAhead(string file, int maxSize)
    {
        OneAtATime.Wait();
        try
        {
            return Prepare(file, maxSize, AheadOfTime);
        }
        finally
        {
            OneAtATime.Release();
        }
    }

    private static unsafe IPreparedTexture? Prepare(string file, int maxSize, ParallelOptions parallel)
    {
        // A panorama the content tool wrote goes to its blocks a band at a time, never whole in colour.
        if (IsOpaquePhoto(file) && InBands(file, maxSize, parallel) is { } banded) return banded;
        using var bitmap = PanoramaDecoder.Decode(file, null, parallel);
        if (bitmap is null || bitmap.Width > maxSize || bitmap.Height > maxSize) return null;
        var pixels = (byte*)bitmap.GetPixels();
        if (IsOpaquePhoto(file) && bitmap.RowBytes == bitmap.Width * 4) return Dxt1.CompressWithMips(pixels, bitmap.Width, bitmap.Height, parallel);
        return new StagedTexture(MipChain.Build(pixels, bitmap.RowBytes, 4, 0, 0, bitmap.Width, bitmap.Height, parallel));
    }

    private static CompressedLevels? InBands(string file, int maxSize, ParallelOptions parallel)
    {
        try
        {
            return JpegBands.Compress(File.ReadAllBytes(file), maxSize, parallel);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>JPEGs have no alpha; they are the panoramas, and worth compressing.</summary>
    private static bool IsOpaquePhoto(string file) => Path.GetExtension(file).ToLowerInvariant() is ".jpg" or ".jpeg";

    /// <summary>An image being prepared on a worker, then handed to GL.</summary>
    private sealed class Prefetch(Task<IPreparedTexture?> preparing) : IDisposable
    {
        public readonly long StartedAt = Stopwatch.GetTimestamp();
        private bool _disposed;

        /// <summary>Ready on the worker, not necessarily on the GPU yet.</summary>
        public IPreparedTexture? Ready => preparing.IsCompletedSuccessfully ? preparing.Result : null;

        /// <summary>The file could not be prepared here; the image is loaded the ordinary way when asked for.</summary>
        public bool Failed => preparing.IsCompleted && Ready is null;

        /// <summary>Hands it to GL within <paramref name="budget"/>; true when the texture is complete.</summary>
        public bool Step(TimeSpan budget) => Ready?.Step(budget) == true;

        /// <summary>The whole texture now, waiting for the worker if it is still busy; null when it failed.</summary>
        public Texture2D? Finish()
        {
            try
            {
                return preparing.GetAwaiter().GetResult()?.Take();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return null;
            }
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            preparing.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);
        }
    }

    /// <summary>The prefetched image of <paramref name="path"/> on the GPU, finished now if need be; null when there was none.</summary>
    private Entry? TakePrefetched(string path)
    {
        if (!_prefetched.Remove(path, out var prefetch)) return null;
        var started = Stopwatch.GetTimestamp();
        var ahead = prefetch.Ready is null ? "still being prepared" : prefetch.Ready.IsComplete ? "all of it ahead" : "part of it ahead";
        var texture = prefetch.Finish();
        prefetch.Dispose();
        if (texture is not { } t) return null;
        Configure(t);
        log.Log($"Image {path}: {t.Width}x{t.Height}, prefetched ({ahead}), finished on the GPU in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
        return new Entry(t, false, path);
    }

    /// <summary>How every picture of the cache is sampled: mipmapped, clamped at its edges.</summary>
    public static void Configure(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// Called once a frame, after drawing. Hands prefetched images to GL within the frame's budget,
    /// and lets go of images neither drawn for a while nor wanted next: every station brings a
    /// panorama of some 40 MB with its mip levels, and a ride down the river would otherwise hold
    /// them all.
    /// </summary>
    public void EndFrame(bool drawn = true)
    {
        // A frame that is not drawn (nothing on screen changed) still uses what the last drawn one did.
        if (drawn) (_usedWhenDrawn, _usedThisFrame) = (_usedThisFrame, _usedWhenDrawn);
        else foreach (var path in _usedWhenDrawn) _lastUsed[path] = _frame;
        _usedThisFrame.Clear();
        _frame++;
        _loadingThisFrame = TimeSpan.Zero;
        _loadsThisFrame = 0;
        var started = Stopwatch.GetTimestamp();
        foreach (var (path, prefetch) in _prefetched)
        {
            var left = UploadBudgetPerFrame - Stopwatch.GetElapsedTime(started);
            if (left <= TimeSpan.Zero) break;
            if (prefetch.Failed)
            {
                prefetch.Dispose();
                _finished.Add(path);
                _notAhead.Add(path);
                continue;
            }
            if (!prefetch.Step(left)) continue;
            var texture = prefetch.Ready!.Take();
            Configure(texture);
            _entries[path] = new Entry(texture, false, path);
            Used(path);
            _finished.Add(path);
            if (_putOff.Remove(path)) Version++;
            log.Log($"Image {path}: {texture.Width}x{texture.Height}, prefetched, on the GPU {Stopwatch.GetElapsedTime(prefetch.StartedAt).TotalMilliseconds:0} ms after it was asked for.");
        }
        foreach (var path in _finished) _prefetched.Remove(path);
        _finished.Clear();
        LoadPutOff(drawn);

        if (_frame % 60 != 0) return;
        foreach (var (path, used) in _lastUsed)
            if (_frame - used > EvictAfterFrames && !_wanted.Contains(path) && !_kept.Contains(path)) _stale.Add(path);
        EvictStale();
    }

    private readonly HashSet<string> _sinceSceneStarted = new(StringComparer.Ordinal), _keptBeforeScene = new(StringComparer.Ordinal);
    private bool _sceneStarting;

    private void Used(string path)
    {
        _lastUsed[path] = _frame;
        if (_sceneStarting) _sinceSceneStarted.Add(path);
    }

    /// <summary>A new scene is being made ready: what it uses from now on is told from what the scenes before it used.</summary>
    public void SceneStarting()
    {
        _sceneStarting = true;
        _sinceSceneStarted.Clear();
        // The new scene says which pictures its closed panels want only once it is up; those the
        // last one kept (the head-up menu's, mostly the same) stay until then, as they always did.
        _keptBeforeScene.Clear();
        _keptBeforeScene.UnionWith(_kept);
    }

    // Wanted next, kept for a closed panel, or put off to load in a later frame: not let go now.
    private bool Spared(string path) => _wanted.Contains(path) || _kept.Contains(path) || _putOff.Contains(path);

    /// <summary>
    /// Once the new scene's first frame is drawn and what it prefetches is known: lets go at once
    /// of the images the scenes before it used and it has not, unless they are prefetched or kept
    /// for panels not open (the last scene's as well as this one's). Aging out, they stayed for seconds beside the new scene's panorama,
    /// movie and panels, at the busiest moment of a change.
    /// </summary>
    public void LetGoOfLeftScene()
    {
        if (!_sceneStarting) return;
        _sceneStarting = false;
        foreach (var path in _entries.Keys)
            if (!_sinceSceneStarted.Contains(path) && !_keptBeforeScene.Contains(path) && !Spared(path)) _stale.Add(path);
        _sinceSceneStarted.Clear();
        _keptBeforeScene.Clear();
        EvictStale();
    }

    /// <summary>
    /// Lets go at once of the images neither wanted next nor kept that no frame has drawn for
    /// <paramref name="undrawnFrames"/>: what was prefetched for a step the participant can no
    /// longer take would otherwise stay its five seconds or more.
    /// </summary>
    public void LetGoOfUnwanted(int undrawnFrames = 60)
    {
        foreach (var (path, used) in _lastUsed)
            if (_frame - used > undrawnFrames && _entries.ContainsKey(path) && !Spared(path)) _stale.Add(path);
        EvictStale();
    }

    /// <summary>Lets go at once of these images, unless they are wanted next or kept for a closed panel; returns how many went.</summary>
    public int LetGoOf(IEnumerable<string> paths)
    {
        foreach (var path in paths)
            if (_entries.ContainsKey(path) && !Spared(path) && !_stale.Contains(path)) _stale.Add(path);
        var before = Evictions;
        EvictStale();
        return Evictions - before;
    }

    private void EvictStale()
    {
        foreach (var path in _stale)
        {
            _lastUsed.Remove(path);
            if (_entries.Remove(path, out var entry))
            {
                Raylib.UnloadTexture(entry.Texture);
                Evictions++;
            }
        }
        _stale.Clear();
    }

    /// <summary>The file a content path names (an absolute path stays as it is).</summary>
    public string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.Combine(contentRoot, path);

    private Entry Load(string path)
    {
        // A panel's picture still waiting for its worker is loaded here and now, as it would have
        // been, rather than waited for.
        if (_kept.Contains(path) && _prefetched.TryGetValue(path, out var waiting) && waiting.Ready is null && !waiting.Failed)
        {
            _prefetched.Remove(path);
            waiting.Dispose();
        }
        if (TakePrefetched(path) is { } ready) return ready;
        var file = Resolve(path);
        if (!File.Exists(file))
        {
            log.Error($"The image {path} does not exist ({file}): showing a grey placeholder.");
            return Placeholder(path);
        }
        // libjpeg-turbo through Skia, and mip levels built (and photos compressed) on all cores: a
        // 4096-wide panorama reaches the GPU in a fraction of what one-core decoding and GL's own
        // mip pass take.
        var started = Stopwatch.GetTimestamp();
        using (var prepared = Prepare(file, maxTextureSize, AllCores))
        {
            if (prepared is not null)
            {
                var texture = prepared.Take();
                Configure(texture);
                log.Log($"Image {path}: {texture.Width}x{texture.Height}, decoded and on the GPU in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
                return new Entry(texture, false, path);
            }
        }
        // Larger than the GPU takes, or a format Skia does not read: Raylib's loader, shrunk to fit.
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
        {
            log.Error($"Cannot decode the image {path} ({file}): showing a grey placeholder.");
            return Placeholder(path);
        }
        try
        {
            var largest = Math.Max(image.Width, image.Height);
            if (largest > maxTextureSize)
            {
                var k = maxTextureSize / (float)largest;
                Raylib.ImageResize(ref image, Math.Max(1, (int)(image.Width * k)), Math.Max(1, (int)(image.Height * k)));
            }
            return new Entry(Upload(image), false, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Entry Placeholder(string path)
    {
        var image = Raylib.GenImageColor(1024, 512, PlaceholderGrey);
        var label = System.IO.Path.GetFileName(path);
        const int size = 30;
        Raylib.ImageDrawText(ref image, label, 512 - Raylib.MeasureText(label, size) / 2, 256 - size / 2, size, Color.White);
        var texture = Upload(image);
        Raylib.UnloadImage(image);
        return new Entry(texture, true, path);
    }

    private static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        if (_transparent is { } t) Raylib.UnloadTexture(t);
        _transparent = null;
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        foreach (var prefetch in _prefetched.Values) prefetch.Dispose();
        _prefetched.Clear();
    }
}
