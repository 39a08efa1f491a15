/*
 * Picks a reading by the field's type and yields a ValuePlan, from which the real value is made
 * later. Convert is the way in; TryConvert walks an ordered chain of type tests and calls itself
 * for list items and record fields. Its helpers return null on success or an error text, and leave
 * the plan null on failure. _errorAt holds the place of an inner fault during one Convert call, so
 * a converter handles one conversion at a time. References are only queued in pendingRefs here,
 * and must be resolved before their plans are evaluated.
 */
using System.Globalization;
using System.Numerics;
using FieldTrip.Content.Loading;
using FieldTrip.Content.Yaml;
using FieldTrip.Engine.Media;
using FieldTrip.Engine.Objects;
using FieldTrip.Engine.Rendering;

namespace FieldTrip.Content.Values;

/// <summary>
/// Turns a YAML value into a value of a field's type, or says at the value's position why it
/// cannot. The field's type decides how a scalar reads, so "1" is a string to a string field.
/// </summary>
internal sealed class ValueConverter(string contentRoot, List<RefPlan> pendingRefs)
{
    /// <summary>
    /// Keeps "1.5" reading the same on a machine whose own culture writes a decimal comma.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Set by a conversion whose fault lies inside the value (one number of a border), so that the
    // report points there rather than at the start of the whole value.
    private YamlValue? _errorAt;

    // Until the generator has run, files it will make are not missing, only awaited.
    private readonly Lazy<bool> _generatedAwaited = new(() => GeneratedContent.IsAwaited(contentRoot));

    /// <summary>
    /// The path test comes first, so the generator's state is looked up only for a path it would
    /// fill, and at most once per converter.
    /// </summary>
    private bool Awaited(string path) => GeneratedContent.Holds(path) && _generatedAwaited.Value;

    public ValuePlan? Convert(YamlValue node, Type type, Scope scope, DiagnosticBag diagnostics)
    {
        // Cleared first, or a place left by an earlier value would be reported for this one.
        _errorAt = null;
        var error = TryConvert(node, type, scope, out var plan);
        if (error is null) return plan;
        diagnostics.Add(scope.File.Name, _errorAt ?? node, error);
        return null;
    }

    // A field typed by an interface that components implement (a form field's text, a toggle's
    // state) takes a path to the first component on that object that implements it.
    private static bool IsControlInterface(Type type) => type.IsInterface && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type);

    /// <summary>Null on success, else what is wrong with the value.</summary>
    private string? TryConvert(YamlValue node, Type type, Scope scope, out ValuePlan? plan)
    {
        plan = null;
        var nullable = Nullable.GetUnderlyingType(type);
        // Null is settled before the type tests, so a list, text, reference or int? field can be
        // emptied. For a plain int the test fails and the value goes on to be judged as a number.
        if (IsNull(node) && (nullable is not null || !type.IsValueType))
        {
            plan = new ConstantPlan(null);
            return null;
        }
        // From here on int? is treated as int, so the tests below need no nullable variants.
        if (nullable is not null) type = nullable;

        if (ListElement(type) is { } element)
        {
            if (node is not YamlSequence seq) return $"expected a list of {TypeNames.Of(element)}";
            var items = new List<ValuePlan>(seq.Items.Count);
            string? firstError = null;
            foreach (var item in seq.Items)
            {
                // Goes on after a failed item, so references further down the list are still
                // queued, but only the first error is returned. One bad item fails the whole list.
                var itemError = TryConvert(item, element, scope, out var itemPlan);
                if (itemError is not null) firstError ??= itemError;
                else items.Add(itemPlan!);
            }
            if (firstError is not null) return firstError;
            plan = new ListPlan(type, element, items);
            return null;
        }

        // Vector4 is taken here only when written as a list, which then needs four numbers.
        // Written as "#RRGGBB" it falls through to the colour test below, so this order matters.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Quaternion) || (type == typeof(Vector4) && node is YamlSequence))
            return Vector(node, type, out plan);
        if (IsColour(type)) return Colour(node, type, out plan);
        if (type == typeof(Material))
        {
            // Read as a Color first, because Colour's plan on success is a ConstantPlan and can be
            // unwrapped at once. The MaterialPlan then makes a new material at each evaluation
            // instead of sharing one.
            var error = Colour(node, typeof(Color), out var colour);
            if (error is null) plan = new MaterialPlan((Color)((ConstantPlan)colour!).Value!);
            return error;
        }

        if (typeof(AssetRef).IsAssignableFrom(type)) return Asset(node, type, out plan);
        if (type == typeof(Sprite)) return Picture(node, out plan);
        if (type == typeof(AudioClip)) return Clip(node, out plan);

        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || IsControlInterface(type))
        {
            if (node is not YamlScalar { Value.Length: > 0 } refNode) return $"expected a path to {(type == typeof(GameObject) ? "an object" : $"a {type.Name}")}";
            var text = refNode.Value!;
            // Splits at the last colon: "Hud/Journal:Toggle" gives the path "Hud/Journal" and the
            // component "Toggle". Without a colon the component name is null and the field's type
            // alone decides what is looked for.
            var colon = text.LastIndexOf(':');
            var reference = new RefPlan(scope, node, colon < 0 ? text : text[..colon], colon < 0 ? null : text[(colon + 1)..], type);
            // The object may stand later in the tree, so nothing is looked up yet; whoever owns
            // the list calls Resolve on it afterwards.
            pendingRefs.Add(reference);
            plan = reference;
            return null;
        }

        // A mapping for a type that does not fit as a record falls through to the scalar test and
        // is refused there.
        if (node is YamlMapping record && RecordPlan.Fits(type)) return Record(record, type, scope, out plan);

        if (node is not YamlScalar scalar) return $"expected a {TypeNames.Of(type)}";
        var v = scalar.Value ?? "";
        object? value = null;
        // A text field keeps the scalar as it is, whatever it looks like, so "true" stays a text.
        if (type == typeof(string)) value = v;
        else if (type == typeof(bool)) value = v switch { "true" or "True" or "TRUE" => true, "false" or "False" or "FALSE" => false, _ => null };
        else if (type.IsEnum) value = EnumValue(type, v);
        else if (type == typeof(char)) value = v.Length == 1 ? v[0] : null;
        else if (Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal) value = Number(type, v);
        else return $"fields of type {type.Name} cannot be set from a scene file";
        if (value is null)
        {
            // Asked before the general message, so that "1e40" in a float field is called not
            // finite rather than not valid.
            if (IsNonFinite(type, v)) return $"'{v}' is not a finite number: infinities and NaN are refused";
            return type.IsEnum
                ? $"'{v}' is not a {type.Name}: expected one of {string.Join(", ", Enum.GetNames(type))}"
                : $"'{v}' is not a valid {TypeNames.Of(type)}";
        }
        plan = new ConstantPlan(value);
        return null;
    }

    /// <summary>
    /// Matches each key to a public instance field by exact case and converts its value to that
    /// field's type, so records and lists can nest. Stops at the first fault, and keeps the written
    /// order, in which RecordPlan sets the fields.
    /// </summary>
    private string? Record(YamlMapping map, Type type, Scope scope, out ValuePlan? plan)
    {
        plan = null;
        var fields = new List<(System.Reflection.FieldInfo, ValuePlan)>();
        foreach (var (key, value) in map.Entries)
        {
            var field = type.GetField(key.Value ?? "", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
            if (field is null)
            {
                var names = string.Join(", ", type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).Select(f => f.Name));
                return At(key, $"{TypeNames.Of(type)} has no field '{key.Value}' (it has {names})");
            }
            var error = TryConvert(value, field.FieldType, scope, out var fieldPlan);
            // If the nested call already marked a place deeper inside the value, At leaves that
            // one standing.
            if (error is not null) return At(value, error);
            fields.Add((field, fieldPlan!));
        }
        plan = new RecordPlan(type, fields);
        return null;
    }

    private static bool IsNull(YamlValue node) => node is YamlScalar { IsNull: true };

    /// <summary>
    /// Gives the element type of a one-dimensional array or of List&lt;&gt; itself, else null.
    /// Other collection types are not read as lists, and neither is a string.
    /// </summary>
    private static Type? ListElement(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Several names joined by commas pass if each, once trimmed, matches a member in exact case;
    /// Enum.Parse then combines them. "3" and an empty text both give null.
    /// </summary>
    private static object? EnumValue(Type type, string v)
    {
        // Names only: a number would silently survive a renamed member.
        foreach (var part in v.Split(','))
            if (!Enum.GetNames(type).Contains(part.Trim(), StringComparer.Ordinal)) return null;
        return Enum.Parse(type, v, ignoreCase: false);
    }

    private static object? Number(Type type, string v)
    {
        var floating = type == typeof(float) || type == typeof(double) || type == typeof(decimal);
        var style = floating ? NumberStyles.Float : NumberStyles.Integer;
        // The decimal test covers ordinary numbers; the double test lets in floating values beyond
        // decimal's range, such as 1e40. That one is kept for a double and refused for a float
        // below. Integer style rejects "1.5" for whole number types.
        if (!decimal.TryParse(v, style, Invariant, out _) && !(floating && double.TryParse(v, style, Invariant, out _))) return null;
        // Whole numbers go through decimal, and ChangeType checks them against the target's range:
        // "300" for a byte overflows and ends as null.
        try
        {
            // A number too large for its type reads as infinity: refused like ".inf", not kept as one.
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Single => float.Parse(v, style, Invariant) is var f && float.IsFinite(f) ? f : null,
                TypeCode.Double => double.Parse(v, style, Invariant) is var d && double.IsFinite(d) ? d : null,
                _ => System.Convert.ChangeType(decimal.Parse(v, style, Invariant), type, Invariant),
            };
        }
        catch (OverflowException) { return null; }
    }

    /// <summary>
    /// Only chooses the wording of an error, after Number has already refused the text. The YAML
    /// spellings are compared by hand because float.TryParse does not know ".inf"; the sign is
    /// trimmed first, so "-.inf" matches too.
    /// </summary>
    private static bool IsNonFinite(Type type, string v) =>
        type == typeof(float) && float.TryParse(v, NumberStyles.Float, Invariant, out var f) && !float.IsFinite(f)
        || type == typeof(double) && double.TryParse(v, NumberStyles.Float, Invariant, out var d) && !double.IsFinite(d)
        || (type == typeof(float) || type == typeof(double)) && v.Trim().TrimStart('+', '-') is ".inf" or ".Inf" or ".INF" or ".nan" or ".NaN" or ".NAN";

    /// <summary>
    /// True only for a list whose items are all finite numbers; an empty list passes, so callers
    /// check the length. After false the array may be partly filled and must not be used.
    /// </summary>
    private static bool TryFloats(YamlValue node, out float[] values)
    {
        values = [];
        if (node is not YamlSequence seq) return false;
        values = new float[seq.Items.Count];
        for (var i = 0; i < values.Length; i++)
        {
            if (seq.Items[i] is not YamlScalar { Value: { } s } || !float.TryParse(s, NumberStyles.Float, Invariant, out values[i]) || !float.IsFinite(values[i])) return false;
        }
        return true;
    }

    private static string? Vector(YamlValue node, Type type, out ValuePlan? plan)
    {
        plan = null;
        // Quaternion shares the count of three with Vector3, as it is written in angles and not as
        // its four parts.
        var want = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        var shape = type == typeof(Quaternion) ? "[x, y, z] in degrees" : want == 2 ? "[x, y]" : want == 3 ? "[x, y, z]" : "[x, y, z, w]";
        if (!TryFloats(node, out var f) || f.Length != want) return $"expected a {TypeNames.Of(type)} {shape}";
        // The guarded Quaternion arm has to stand before the last one, which would otherwise take
        // its three numbers as a plain Vector3.
        plan = new ConstantPlan(want switch
        {
            2 => new Vector2(f[0], f[1]),
            4 => new Vector4(f[0], f[1], f[2], f[3]),
            _ when type == typeof(Quaternion) => Rotations.Euler(new Vector3(f[0], f[1], f[2])),
            _ => (object)new Vector3(f[0], f[1], f[2]),
        });
        return null;
    }

    /// <summary>Vector4, or any colour type of the UI model: a "Color"/"Colour" with an (r, g, b, a) constructor.</summary>
    private static bool IsColour(Type type) => type == typeof(Vector4) || type.Name is "Color" or "Colour";

    /// <summary>
    /// Brings both spellings, hex text and a list of three or four numbers, to four floats, then
    /// builds whichever type the field has. Success is always a ConstantPlan, which the material
    /// case relies on.
    /// </summary>
    private static string? Colour(YamlValue node, Type type, out ValuePlan? plan)
    {
        plan = null;
        const string expected = "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\" (quoted, as # starts a comment)";
        float[] rgba;
        if (node is YamlScalar { Value: { } s } && s.StartsWith('#') && (s.Length == 7 || s.Length == 9)
            && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, Invariant, out var hex))
        {
            // Six digits get a full alpha appended, so both lengths unpack alike: "#FF8000"
            // becomes 0xFF8000FF, which gives 1, about 0.502, 0 and 1.
            if (s.Length == 7) hex = hex << 8 | 0xFF;
            rgba = [(hex >> 24) / 255f, (hex >> 16 & 0xFF) / 255f, (hex >> 8 & 0xFF) / 255f, (hex & 0xFF) / 255f];
        }
        else if (TryFloats(node, out var f) && f.Length is 3 or 4) rgba = f.Length == 4 ? f : [f[0], f[1], f[2], 1f];
        else return expected;

        if (type == typeof(Vector4)) { plan = new ConstantPlan(new Vector4(rgba[0], rgba[1], rgba[2], rgba[3])); return null; }
        // Colour types are matched by name alone, so the constructor is found by reflection,
        // floats before bytes.
        var floats = type.GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)]);
        if (floats is not null) { plan = new ConstantPlan(floats.Invoke([rgba[0], rgba[1], rgba[2], rgba[3]])); return null; }
        // Scales back to whole bytes with rounding: the 0.502 that came from 80 hex returns to
        // 128, where a plain cast could lose one.
        var bytes = type.GetConstructor([typeof(byte), typeof(byte), typeof(byte), typeof(byte)]);
        if (bytes is not null) { plan = new ConstantPlan(bytes.Invoke(rgba.Select(c => (object)(byte)MathF.Round(c * 255)).ToArray())); return null; }
        return $"fields of type {type.Name} cannot be set from a scene file";
    }

    private string? Asset(YamlValue node, Type type, out ValuePlan? plan)
    {
        plan = null;
        // Used in messages only: SpriteRef reads as "sprite".
        var kind = type.Name.Replace("Ref", "").ToLowerInvariant();
        if (node is not YamlScalar { Value.Length: > 0 } s) return $"expected the path of a {kind} file";
        // Paths written with backslashes are stored with slashes, so both spellings name the same
        // asset.
        var path = s.Value!.Replace('\\', '/');
        var allowed = AssetRef.ExtensionsOf(type);
        if (type.IsAbstract) return $"fields of type {type.Name} cannot be set from a scene file: use a kind such as SpriteRef";
        // The ending is compared in lower case, so "A.PNG" passes, while the path itself keeps its
        // case for the file lookup.
        if (allowed.Count > 0 && !allowed.Contains(Path.GetExtension(path).ToLowerInvariant()))
            return $"'{path}' is not a {kind} file ({string.Join(", ", allowed)})";
        // A file the generator has yet to make is accepted unseen; any other must exist now.
        if (!File.Exists(Path.Combine(contentRoot, path)) && !Awaited(path)) return $"missing asset '{path}'";
        plan = new ConstantPlan(AssetRef.Create(type, path));
        return null;
    }

    /// <summary>
    /// An engine picture (an Image's Sprite) written as a picture file's path, or as a mapping that
    /// adds the border a sliced image keeps: <c>{path: ui/panel.png, border: [left, bottom, right, top]}</c>.
    /// Its pixel size is read from a PNG's header so that native size, preserve-aspect and the
    /// border's check work before the window loads it.
    /// </summary>
    private string? Picture(YamlValue node, out ValuePlan? plan)
    {
        plan = null;
        var pathNode = node;
        YamlValue? borderNode = null;
        if (node is YamlMapping map)
        {
            // Keys are checked before they are read, so a misspelt "border" is reported at that
            // key instead of being silently dropped.
            foreach (var (key, _) in map.Entries)
                if (key.Value is not ("path" or "border")) return At(key, $"a picture is given by 'path' and 'border', not '{key.Value}'");
            if (map["path"] is not { } given) return At(node, "a picture given as a mapping needs its 'path'");
            pathNode = given;
            borderNode = map["border"];
        }
        var error = Asset(pathNode, typeof(SpriteRef), out var asset);
        // Marks the path's own node, so in a mapping the report points at the path and not at the
        // opening of the mapping.
        if (error is not null) return At(pathNode, error);
        var path = ((AssetRef)((ConstantPlan)asset!).Value!).Path;
        // Both are 0 when the file is no PNG, cannot be read or is still awaited.
        var (width, height) = PngSize(Path.Combine(contentRoot, path));
        var border = SpriteBorder.None;
        if (borderNode is not null && (error = Border(borderNode, width, height, out border)) is not null) return error;
        // The sprite is named after its file: "ui/panel.png" gives "panel".
        plan = new ConstantPlan(new Sprite(Path.GetFileNameWithoutExtension(path), width, height, path, border));
        return null;
    }

    /// <summary>
    /// Takes four finite numbers, none negative, and compares their sums with the picture's size.
    /// Left 20 and right 20 fail on a width of 32 but pass on 40, as an exact fit is allowed. A
    /// size of 0 means unknown and skips the comparison.
    /// </summary>
    private string? Border(YamlValue node, int width, int height, out SpriteBorder border)
    {
        border = SpriteBorder.None;
        const string shape = "a border is [left, bottom, right, top] in pixels of the picture";
        if (node is not YamlSequence { Items.Count: 4 } seq)
            return At(node, node is YamlSequence s ? $"{shape}: {s.Items.Count} numbers given, not 4" : shape);
        var values = new float[4];
        for (var i = 0; i < 4; i++)
        {
            if (seq.Items[i] is not YamlScalar { Value: var v } || !float.TryParse(v, NumberStyles.Float, Invariant, out values[i]) || !float.IsFinite(values[i]))
                return At(seq.Items[i], $"{shape}: '{(seq.Items[i] as YamlScalar)?.Value}' is not a number");
            if (values[i] < 0) return At(seq.Items[i], $"a border cannot be negative ({v})");
        }
        border = new SpriteBorder(values[0], values[1], values[2], values[3]);
        // Only a PNG's size is known here; other pictures are checked when drawn, where the slices are cut to fit.
        if (width > 0 && border.Horizontal > width)
            return At(node, $"border {border} is wider than the picture: left and right make {border.Horizontal:0.##} of its {width} pixels");
        if (height > 0 && border.Vertical > height)
            return At(node, $"border {border} is taller than the picture: bottom and top make {border.Vertical:0.##} of its {height} pixels");
        return null;
    }

    /// <summary>
    /// Keeps the first place marked. Inner calls return before outer ones, so the deepest node
    /// wins. The error is passed back unchanged so callers can return it in one step.
    /// </summary>
    private string At(YamlValue node, string error)
    {
        _errorAt ??= node;
        return error;
    }

    /// <summary>
    /// An audio source's clip written as a sound file's path. Its length comes from the file, as the
    /// source's clock ends the clip by it; a file whose length cannot be read would never play.
    /// </summary>
    private string? Clip(YamlValue node, out ValuePlan? plan)
    {
        plan = null;
        var error = Asset(node, typeof(AudioRef), out var asset);
        if (error is not null) return error;
        var path = ((AssetRef)((ConstantPlan)asset!).Value!).Path;
        var seconds = AudioLength.Seconds(Path.Combine(contentRoot, path));
        // An awaited sound has no length yet and gets 0 below; for any other file an unreadable
        // length is an error.
        if (seconds is null && !Awaited(path))
            return $"cannot read the length of the sound '{path}' (expected WAV, OGG Vorbis or MP3)";
        plan = new ConstantPlan(new AudioClip(Path.GetFileNameWithoutExtension(path), seconds ?? 0, path));
        return null;
    }

    // A menu places the same pictures in every scene: the header is read once per file and change.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string File, DateTime Written), (int Width, int Height)> PngSizes = new();

    /// <summary>
    /// Looks the size up by path and write time, so an edited picture is read again. A missing file
    /// raises nothing here: it yields a fixed old date, and the size is found once the file appears
    /// with a date of its own.
    /// </summary>
    private static (int Width, int Height) PngSize(string file)
    {
        DateTime written;
        try { written = File.GetLastWriteTimeUtc(file); }
        catch (IOException) { return (0, 0); }
        catch (UnauthorizedAccessException) { return (0, 0); }
        // A failed read is kept as (0, 0) too, until the file's write time changes.
        return PngSizes.GetOrAdd((file, written), static key => ReadPngSize(key.File));
    }

    private static (int Width, int Height) ReadPngSize(string file)
    {
        try
        {
            // These 24 bytes reach just past the width at offset 16 and the height at offset 20,
            // both big-endian, so the pixels are never read.
            Span<byte> header = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            if (stream.Read(header) == 24 && header[1] == (byte)'P' && header[2] == (byte)'N' && header[3] == (byte)'G')
                return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..]));
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        // Reached by a short file, another format or a failed read; Border takes 0 as a size it
        // cannot check.
        return (0, 0);
    }
}
