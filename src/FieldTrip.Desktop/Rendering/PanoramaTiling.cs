namespace FieldTrip.Desktop.Rendering;

/// <summary>One piece of a panorama: where it sits in the image, in pixels and in uv.</summary>
public readonly record struct PanoramaTile(int X, int Y, int Width, int Height, UvRect Uv);

/// <summary>Splits a panorama into the fewest equal tiles that each fit the GPU's texture limit.</summary>
public static class PanoramaTiling
{
    public static IReadOnlyList<PanoramaTile> Plan(int width, int height, int maxTextureSize)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A panorama needs pixels.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxTextureSize);
        var cols = (width + maxTextureSize - 1) / maxTextureSize;
        var rows = (height + maxTextureSize - 1) / maxTextureSize;
        var tiles = new List<PanoramaTile>(cols * rows);
        for (var r = 0; r < rows; r++)
        {
            int y0 = r * height / rows, y1 = (r + 1) * height / rows;
            for (var c = 0; c < cols; c++)
            {
                int x0 = c * width / cols, x1 = (c + 1) * width / cols;
                tiles.Add(new PanoramaTile(x0, y0, x1 - x0, y1 - y0,
                    new UvRect(x0 / (float)width, y0 / (float)height, x1 / (float)width, y1 / (float)height)));
            }
        }
        return tiles;
    }
}
