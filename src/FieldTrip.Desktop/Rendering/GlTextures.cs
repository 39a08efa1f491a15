using System.Runtime.InteropServices;

namespace FieldTrip.Desktop.Rendering;

/// <summary>
/// The few GL texture calls Raylib does not expose: a texture's storage made without pixels, and
/// rows of one mip level filled in later. Main (GL) thread only, with the window's context current.
/// </summary>
public static unsafe partial class GlTextures
{
    private const int Texture2D = 0x0DE1, Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    private const int UnpackAlignment = 0x0CF5, UnpackRowLength = 0x0CF2;
    private const int TextureBaseLevel = 0x813C, TextureMaxLevel = 0x813D;
    private const int CompressedRgbDxt1 = 0x83F0;

    [LibraryImport("libGL.so.1", EntryPoint = "glCompressedTexSubImage2D")]
    private static partial void CompressedTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int size, void* data);

    [LibraryImport("libGL.so.1", EntryPoint = "glCompressedTexImage2D")]
    private static partial void CompressedTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int size, void* data);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static partial void GenTextures(int n, uint* textures);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static partial void TexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void PixelStore(int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glCopyImageSubData")]
    private static partial void CopyImageSubData(uint source, int sourceTarget, int sourceLevel, int sourceX, int sourceY, int sourceZ,
        uint destination, int destinationTarget, int destinationLevel, int destinationX, int destinationY, int destinationZ, int width, int height, int depth);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(int target, int name, int value);

    /// <summary>An RGBA texture with room for <paramref name="levels"/> mip levels and nothing in them yet.</summary>
    public static uint CreateEmptyRgba(int width, int height, int levels)
    {
        uint id;
        GenTextures(1, &id);
        BindTexture(Texture2D, id);
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            TexImage2D(Texture2D, l, Rgba8, w, h, 0, Rgba, UnsignedByte, null);
        TexParameter(Texture2D, TextureBaseLevel, 0);
        TexParameter(Texture2D, TextureMaxLevel, levels - 1);
        BindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>A DXT1 texture with room for <paramref name="levels"/> mip levels and nothing in them yet.</summary>
    public static uint CreateEmptyDxt1(int width, int height, int levels)
    {
        uint id;
        GenTextures(1, &id);
        BindTexture(Texture2D, id);
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            CompressedTexImage2D(Texture2D, l, CompressedRgbDxt1, w, h, 0, (int)Dxt1.LevelBytes(w, h), null);
        TexParameter(Texture2D, TextureBaseLevel, 0);
        TexParameter(Texture2D, TextureMaxLevel, levels - 1);
        BindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Fills block rows [<paramref name="blockRow"/>, + <paramref name="blockRows"/>) of one DXT1 level.</summary>
    public static void UploadDxt1Rows(uint id, int level, int width, int height, int blockRow, int blockRows, byte* blocks)
    {
        var y = blockRow * 4;
        var rows = Math.Min(blockRows * 4, height - y);
        BindTexture(Texture2D, id);
        CompressedTexSubImage2D(Texture2D, level, 0, y, width, rows, CompressedRgbDxt1, (int)Dxt1.LevelBytes(width, rows), blocks);
        BindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Copies the bottom-left <paramref name="width"/> x <paramref name="height"/> texels of one
    /// RGBA texture's top level into another's, as they are (GL 4.3; software GL copies the rows).
    /// </summary>
    public static void CopyTopLevel(uint source, uint destination, int width, int height) =>
        CopyImageSubData(source, Texture2D, 0, 0, 0, 0, destination, Texture2D, 0, 0, 0, 0, width, height, 1);

    /// <summary>Fills rows [<paramref name="y"/>, y + <paramref name="rows"/>) of one level from tightly packed RGBA pixels.</summary>
    public static void UploadRows(uint id, int level, int width, int y, int rows, byte* pixels)
    {
        BindTexture(Texture2D, id);
        PixelStore(UnpackAlignment, 4);
        PixelStore(UnpackRowLength, 0);
        TexSubImage2D(Texture2D, level, 0, y, width, rows, Rgba, UnsignedByte, pixels);
        BindTexture(Texture2D, 0);
    }
}
