using System.Text;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The form-encoded parameter list that both REDCap requesters keep: name=value pairs joined by
/// "&amp;" in the order names were first set. Values are encoded from their UTF-8 bytes with
/// lower-case hex, a space as "+", and letters, digits and ! ( ) * - . _ left as they are.
/// </summary>
public static class FormParameters
{
    /// <summary>Sets <paramref name="name"/> in <paramref name="list"/>, in its place or appended, and returns the new list.</summary>
    public static string Set(string list, string name, string value)
    {
        var pairs = Decode(list);
        var at = pairs.FindIndex(p => p.Key == name);
        if (at >= 0) pairs[at] = new(name, value);
        else pairs.Add(new(name, value));
        return Encode(pairs);
    }

    public static List<KeyValuePair<string, string>> Decode(string list)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (list.StartsWith('?')) list = list[1..];
        if (list.Length == 0) return pairs;
        foreach (var pair in list.Split('&'))
        {
            var eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? string.Empty : pair[(eq + 1)..];
            pairs.Add(new(DecodeValue(name), DecodeValue(value)));
        }
        return pairs;
    }

    public static string Encode(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in pairs)
        {
            if (text.Length > 0) text.Append('&');
            text.Append(name).Append('=').Append(EncodeValue(value));
        }
        return text.ToString();
    }

    public static string EncodeValue(string value)
    {
        var text = new StringBuilder(value.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '!' or '(' or ')' or '*' or '-' or '.' or '_')
                text.Append(c);
            else if (c == ' ')
                text.Append('+');
            else
                text.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    public static string DecodeValue(string encoded)
    {
        var bytes = new List<byte>(encoded.Length);
        for (var i = 0; i < encoded.Length; i++)
        {
            var c = encoded[i];
            if (c == '+') bytes.Add((byte)' ');
            else if (c == '%' && i + 2 < encoded.Length && IsHex(encoded[i + 1]) && IsHex(encoded[i + 2]))
            {
                bytes.Add(Convert.ToByte(encoded.Substring(i + 1, 2), 16));
                i += 2;
            }
            else bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
