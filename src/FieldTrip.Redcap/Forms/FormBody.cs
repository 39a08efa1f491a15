using System.Text;

namespace FieldTrip.Redcap.Forms;

/// <summary>
/// Reads an <c>application/x-www-form-urlencoded</c> body into its pairs in order, repeats
/// included: the framework's form reader keeps neither, and the checks need both.
/// </summary>
internal static class FormBody
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The pairs, or null with the reason when the body is not UTF-8 form encoding.</summary>
    public static (List<KeyValuePair<string, string>>? Pairs, string? Problem) Parse(byte[] body)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return (null, "The body is not UTF-8.");
        }
        var pairs = new List<KeyValuePair<string, string>>();
        if (text.Length == 0) return (pairs, null);
        foreach (var part in text.Split('&'))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var key = Decode(eq < 0 ? part : part[..eq]);
            var value = Decode(eq < 0 ? "" : part[(eq + 1)..]);
            if (key is null || value is null) return (null, "The body has a broken percent-encoding or one that is not UTF-8.");
            pairs.Add(new(key, value));
        }
        return (pairs, null);
    }

    private static string? Decode(string encoded)
    {
        // The text came from valid UTF-8, so its bytes are those of the body again.
        var raw = Encoding.UTF8.GetBytes(encoded);
        var bytes = new byte[raw.Length];
        var n = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var b = raw[i];
            if (b == (byte)'+') bytes[n++] = (byte)' ';
            else if (b == (byte)'%')
            {
                if (i + 2 >= raw.Length || !Uri.IsHexDigit((char)raw[i + 1]) || !Uri.IsHexDigit((char)raw[i + 2])) return null;
                bytes[n++] = (byte)((Uri.FromHex((char)raw[i + 1]) << 4) | Uri.FromHex((char)raw[i + 2]));
                i += 2;
            }
            else bytes[n++] = b;
        }
        try
        {
            return StrictUtf8.GetString(bytes, 0, n);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
