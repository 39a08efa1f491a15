using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using SkiaSharp;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Brings a new panorama file on screen while the old one keeps being drawn: workers decode it
/// (at the scale the window needs; in strips on several cores when it has restart markers), and
/// each frame hands the bands decoded so far to GL, so that when the last band is decoded little
/// is left but the last upload. That is for the cube map, whose conversion reads only level 0 of
/// a panorama decoded at the width it needs; renderers that sample the mip levels, and panoramas
/// split into tiles, get the ordinary upload once the decode is done.
/// </summary>
public sealed unsafe class PanoramaSwitch : IDisposable
{
    // Rows handed to GL in one call: small enough to stop near the frame's budget.
    private const int UploadRows = 256;

    private readonly string _path;
    private readonly int _maxTextureSize;
    private readonly bool _mipmaps;
    private readonly long _requested = Stopwatch.GetTimestamp();
    private readonly Task _decoding;
    private SKBitmap? _bitmap;
    private readonly ConcurrentQueue<(int Y, int Rows)> _bands = new();
    private (int Y, int Rows) _band;
    private volatile bool _failed;
    private string? _error;
    private uint _texture;

    public PanoramaSwitch(string path, int? neededWidth, int maxTextureSize, bool mipmaps)
    {
        _path = path;
        _maxTextureSize = maxTextureSize;
        _mipmaps = mipmaps;
        // The header is read here, so that the first step can make the texture while the workers decode.
        _decoding = Open(neededWidth) is { } file ? Task.Run(() => Decode(file)) : Task.CompletedTask;
    }

    public string Path => _path;

    /// <summary>Milliseconds from the request until the workers had decoded the last row.</summary>
    public double DecodeMilliseconds { get; private set; }

    public TimeSpan SinceRequest => Stopwatch.GetElapsedTime(_requested);

    /// <summary>How many strips the file was decoded in at once (1: whole, the file has no restart markers).</summary>
    public int Strips { get; private set; }

    /// <summary>Milliseconds the GL thread spent making the texture and handing it rows.</summary>
    public double UploadMilliseconds { get; private set; }

    private byte[]? Open(int? neededWidth)
    {
        try
        {
            if (!File.Exists(_path)) { Fail($"The panorama {_path} does not exist: showing a grey placeholder."); return null; }
            var file = File.ReadAllBytes(_path);
            _bitmap = PanoramaDecoder.Allocate(file, neededWidth);
            if (_bitmap is not null) return file;
            Fail($"Cannot decode the panorama {_path} (not an image file this app reads): showing a grey placeholder.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"Cannot read the panorama {_path} ({e.Message}): showing a grey placeholder.");
        }
        DecodeMilliseconds = SinceRequest.TotalMilliseconds;
        return null;
    }

    private void Decode(byte[] file)
    {
        try
        {
            Strips = PanoramaDecoder.DecodeInto(file, _bitmap!, null, (y, rows) => _bands.Enqueue((y, rows)), out var why);
            if (Strips == 0) Fail($"Cannot decode the panorama {_path} ({why}): showing a grey placeholder.");
        }
        finally
        {
            DecodeMilliseconds = SinceRequest.TotalMilliseconds;
        }
    }

    private void Fail(string error)
    {
        _error = error;
        _failed = true;
    }

    /// <summary>
    /// Hands what has been decoded to GL, within <paramref name="budget"/>; the new panorama once it
    /// is whole (a placeholder, with the error logged, when the file could not be read), else null.
    /// </summary>
    public PanoramaTexture? Step(TimeSpan budget, Action<string> logError)
    {
        if (_failed)
        {
            _decoding.Wait();
            return PanoramaTexture.Upload(DecodedPanorama.Failed(_path, _error!), _maxTextureSize, logError);
        }
        var bitmap = _bitmap;
        if (bitmap is null) return null;
        // Read before the bands: once the worker is done, every band it decoded is in the queue.
        var decodeDone = _decoding.IsCompleted;
        if (_mipmaps || bitmap.Width > _maxTextureSize || bitmap.Height > _maxTextureSize)
        {
            // Mip levels or tiles: the ordinary upload, once the decode is done.
            if (!decodeDone) return null;
            using var whole = DecodedPanorama.From(_path, bitmap, DecodeMilliseconds);
            _bitmap = null;
            return PanoramaTexture.Upload(whole, _maxTextureSize, logError);
        }
        var started = Stopwatch.GetTimestamp();
        if (_texture == 0) _texture = GlTextures.CreateEmptyRgba(bitmap.Width, bitmap.Height, 1);
        while (Stopwatch.GetElapsedTime(started) < budget)
        {
            if (_band.Rows == 0 && !_bands.TryDequeue(out _band)) break;
            var rows = Math.Min(UploadRows, _band.Rows);
            GlTextures.UploadRows(_texture, 0, bitmap.Width, _band.Y, rows, (byte*)bitmap.GetPixels() + (long)_band.Y * bitmap.RowBytes);
            _band = (_band.Y + rows, _band.Rows - rows);
        }
        UploadMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (!decodeDone || _band.Rows > 0 || !_bands.IsEmpty) return null;
        var texture = new Texture2D { Id = _texture, Width = bitmap.Width, Height = bitmap.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _texture = 0;
        var pano = PanoramaTexture.FromTexture(texture, _path, DecodeMilliseconds, SinceRequest.TotalMilliseconds - DecodeMilliseconds);
        bitmap.Dispose();
        _bitmap = null;
        return pano;
    }

    public void Dispose()
    {
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _texture = 0;
        _decoding.ContinueWith(_ => _bitmap?.Dispose(), TaskScheduler.Default);
    }
}
