using System.Diagnostics;
using Raylib_cs;
using SkiaSharp;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// Brings a new panorama file on screen while the old one keeps being drawn: a worker decodes it
/// band by band (at the scale the window needs), and each frame hands the bands decoded so far to
/// GL, so that when the last band is decoded little is left but the last upload. That is for the
/// cube map, whose conversion reads only level 0 of a panorama decoded at the width it needs;
/// renderers that sample the mip levels, and panoramas split into tiles, get the ordinary upload
/// once the decode is done.
/// </summary>
public sealed unsafe class PanoramaSwitch : IDisposable
{
    private const int BandRows = 64;

    private readonly string _path;
    private readonly int _maxTextureSize;
    private readonly bool _mipmaps;
    private readonly long _requested = Stopwatch.GetTimestamp();
    private readonly Task _decoding;
    private SKBitmap? _bitmap;
    private volatile int _rowsDecoded;
    private volatile bool _failed;
    private string? _error;
    private uint _texture;
    private int _rowsUploaded;

    public PanoramaSwitch(string path, int? neededWidth, int maxTextureSize, bool mipmaps)
    {
        _path = path;
        _maxTextureSize = maxTextureSize;
        _mipmaps = mipmaps;
        _decoding = Task.Run(() => Decode(neededWidth));
    }

    public string Path => _path;

    /// <summary>Milliseconds from the request until the worker had decoded the last row.</summary>
    public double DecodeMilliseconds { get; private set; }

    public TimeSpan SinceRequest => Stopwatch.GetElapsedTime(_requested);

    private void Decode(int? neededWidth)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            if (!File.Exists(_path)) { Fail($"The panorama {_path} does not exist: showing a grey placeholder."); return; }
            using var codec = SKCodec.Create(_path);
            if (codec is null) { Fail($"Cannot decode the panorama {_path}: showing a grey placeholder."); return; }
            var size = PanoramaDecoder.DecodeSize(codec, neededWidth);
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var bitmap = new SKBitmap(info);
            _bitmap = bitmap;
            if (codec.StartScanlineDecode(info) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
            {
                for (var row = 0; row < size.Height;)
                {
                    var rows = Math.Min(BandRows, size.Height - row);
                    codec.GetScanlines(bitmap.GetPixels() + row * bitmap.RowBytes, rows, bitmap.RowBytes);
                    row += rows;
                    _rowsDecoded = row;
                }
            }
            else
            {
                var result = codec.GetPixels(info, bitmap.GetPixels());
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) { Fail($"Cannot decode the panorama {_path}: showing a grey placeholder."); return; }
                _rowsDecoded = size.Height;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Fail($"Cannot read the panorama {_path} ({e.Message}): showing a grey placeholder.");
        }
        finally
        {
            DecodeMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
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
        var decoded = _rowsDecoded;
        if (bitmap is null || decoded == 0) return null;
        if (_mipmaps || bitmap.Width > _maxTextureSize || bitmap.Height > _maxTextureSize)
        {
            // Mip levels or tiles: the ordinary upload, once the decode is done.
            if (!_decoding.IsCompleted) return null;
            using var whole = DecodedPanorama.From(_path, bitmap, DecodeMilliseconds);
            _bitmap = null;
            return PanoramaTexture.Upload(whole, _maxTextureSize, logError);
        }
        var started = Stopwatch.GetTimestamp();
        if (_texture == 0) _texture = GlTextures.CreateEmptyRgba(bitmap.Width, bitmap.Height, 1);
        while (_rowsUploaded < decoded && Stopwatch.GetElapsedTime(started) < budget)
        {
            var rows = Math.Min(BandRows * 4, decoded - _rowsUploaded);
            GlTextures.UploadRows(_texture, 0, bitmap.Width, _rowsUploaded, rows, (byte*)bitmap.GetPixels() + (long)_rowsUploaded * bitmap.RowBytes);
            _rowsUploaded += rows;
        }
        if (_rowsUploaded < bitmap.Height) return null;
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
