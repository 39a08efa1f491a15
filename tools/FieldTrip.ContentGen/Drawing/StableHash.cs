using System.Security.Cryptography;
using System.Text;

namespace FieldTrip.ContentGen.Drawing;

/// <summary>Hashes that stay the same from run to run (string.GetHashCode does not).</summary>
public static class StableHash
{
    public static string OfText(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static string OfFile(string path)
    {
        using var s = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(s));
    }

    /// <summary>FNV-1a, for seeding the random numbers of a drawing from its id.</summary>
    public static ulong Seed(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
