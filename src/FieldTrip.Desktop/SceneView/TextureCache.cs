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
    private readonly Dictionary<string, Task<MipChain.Levels?>> _prefetched = new(StringComparer.Ordinal);
    private long _frame;

    /// <summary>Frames an image may go undrawn before it is let go (a station's panorama after the station is left).</summary>
    public int EvictAfterFrames { get; set; } = 300;

    public IReadOnlyCollection<Entry> Loaded => _entries.Values;

    public Entry Get(string path)
    {
        _lastUsed[path] = _frame;
        if (_entries.TryGetValue(path, out var entry)) return entry;
        entry = Load(path);
        _entries[path] = entry;
        return entry;
    }

    /// <summary>
    /// Decodes the images the participant is likely to need next and builds their mip levels off
    /// the main thread, so that when one is first drawn only the hand-over to GL is left for that
    /// frame. Replaces the previous set: what was prefetched and not asked for since is let go.
    /// Files that do not exist are ignored.
    /// </summary>
    public void PrefetchOnly(IEnumerable<string> paths)
    {
        var wanted = new HashSet<string>(paths, StringComparer.Ordinal);
        foreach (var old in _prefetched.Keys.Where(p => !wanted.Contains(p)).ToList())
        {
            Release(_prefetched[old]);
            _prefetched.Remove(old);
        }
        var max = maxTextureSize;
        foreach (var path in wanted)
        {
            if (_entries.ContainsKey(path) || _prefetched.ContainsKey(path)) continue;
            var file = Resolve(path);
            if (File.Exists(file)) _prefetched[path] = Task.Run(() => Prepare(file, max));
        }
    }

    private static unsafe MipChain.Levels? Prepare(string file, int maxSize)
    {
        using var bitmap = PanoramaDecoder.Decode(file, null);
        if (bitmap is null || bitmap.Width > maxSize || bitmap.Height > maxSize) return null;
        return MipChain.Build((byte*)bitmap.GetPixels(), bitmap.RowBytes, 4, 0, 0, bitmap.Width, bitmap.Height);
    }

    /// <summary>The prefetched levels of <paramref name="path"/> on the GPU, or null when there were none.</summary>
    private Entry? TakePrefetched(string path)
    {
        if (!_prefetched.Remove(path, out var task)) return null;
        var started = Stopwatch.GetTimestamp();
        using var levels = task.GetAwaiter().GetResult(); // normally long finished: the participant was still elsewhere
        if (levels is null) return null;
        var texture = levels.Upload();
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        log.Log($"Image {path}: {levels.Width}x{levels.Height}, prefetched, on the GPU in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
        return new Entry(texture, false, path);
    }

    private static void Release(Task<MipChain.Levels?> task) =>
        task.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Dispose(); }, TaskScheduler.Default);

    /// <summary>
    /// Called once a frame. Every station brings a panorama of some 40 MB with its mip levels;
    /// without letting the ones no longer drawn go, a ride down the river would hold them all.
    /// </summary>
    public void EndFrame()
    {
        if (++_frame % 60 != 0) return;
        foreach (var (path, used) in _lastUsed)
            if (_frame - used > EvictAfterFrames) _stale.Add(path);
        foreach (var path in _stale)
        {
            _lastUsed.Remove(path);
            if (_entries.Remove(path, out var entry)) Raylib.UnloadTexture(entry.Texture);
        }
        _stale.Clear();
    }

    /// <summary>The file a content path names (an absolute path stays as it is).</summary>
    public string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.Combine(contentRoot, path);

    private unsafe Entry Load(string path)
    {
        if (TakePrefetched(path) is { } ready) return ready;
        var file = Resolve(path);
        if (!File.Exists(file))
        {
            log.Error($"The image {path} does not exist ({file}): showing a grey placeholder.");
            return Placeholder(path);
        }
        // libjpeg-turbo through Skia, and mip levels built on all cores: a 4096-wide panorama
        // reaches the GPU in a fraction of what one-core decoding and GL's own mip pass take.
        var started = Stopwatch.GetTimestamp();
        using (var bitmap = PanoramaDecoder.Decode(file, null))
        {
            if (bitmap is not null && bitmap.Width <= maxTextureSize && bitmap.Height <= maxTextureSize)
            {
                var decoded = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                var texture = MipChain.Upload((byte*)bitmap.GetPixels(), bitmap.RowBytes, 4, 0, 0, bitmap.Width, bitmap.Height);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                log.Log($"Image {path}: {bitmap.Width}x{bitmap.Height}, decoded in {decoded:0} ms, on the GPU in {Stopwatch.GetElapsedTime(started).TotalMilliseconds - decoded:0} ms.");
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
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        foreach (var task in _prefetched.Values) Release(task);
        _prefetched.Clear();
    }
}
