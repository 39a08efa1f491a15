using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// The system's libjpeg-turbo through its TurboJPEG interface (Debian's libturbojpeg0). Skia's
/// own copy is built without the SIMD code and decodes a 4096×2048 panorama about three times
/// slower on one core; where the library is missing, Skia decodes instead.
/// </summary>
public static unsafe partial class TurboJpeg
{
    private const string Library = "libturbojpeg.so.0";
    private const int PixelFormatRgba = 7;
    private const int ErrorIsWarning = 0;

    private static readonly Lazy<bool> Loaded = new(() => NativeLibrary.TryLoad(Library, out _));

    [LibraryImport(Library)]
    private static partial nint tjInitDecompress();

    [LibraryImport(Library)]
    private static partial int tjDestroy(nint handle);

    [LibraryImport(Library)]
    private static partial int tjDecompress2(nint handle, byte* jpeg, CULong size, byte* destination, int width, int pitch, int height, int pixelFormat, int flags);

    [LibraryImport(Library)]
    private static partial nint tjGetErrorStr2(nint handle);

    [LibraryImport(Library)]
    private static partial int tjGetErrorCode(nint handle);

    public static bool IsAvailable => Loaded.Value;

    /// <summary>
    /// Decodes <paramref name="jpeg"/> as RGBA into <paramref name="height"/> rows of
    /// <paramref name="width"/> pixels at <paramref name="destination"/>, scaled down by the
    /// eighths that give that size. Damaged image data the library can read past (it fills in what
    /// is missing) counts as decoded; null then, else the library's reason it could not decode.
    /// </summary>
    public static string? Decode(ReadOnlySpan<byte> jpeg, byte* destination, int width, int pitch, int height)
    {
        var handle = tjInitDecompress();
        if (handle == 0) return "the JPEG library could not start a decoder";
        try
        {
            fixed (byte* source = jpeg)
            {
                if (tjDecompress2(handle, source, new CULong((nuint)jpeg.Length), destination, width, pitch, height, PixelFormatRgba, 0) == 0) return null;
                if (tjGetErrorCode(handle) == ErrorIsWarning) return null;
                return Marshal.PtrToStringUTF8(tjGetErrorStr2(handle)) ?? "the JPEG library gave no reason";
            }
        }
        finally
        {
            // A decoder that fails to close leaks a little memory at most; the pixels are already out.
            _ = tjDestroy(handle);
        }
    }
}
