/*
 * Peels nullables, arrays and List<> off a type by recursion until a plain type is left, and names
 * that with a short word or its own name.
 */
namespace FieldTrip.Content.Values;

/// <summary>Type names as a content author reads them: "float", "list of string".</summary>
internal static class TypeNames
{
    public static string Of(Type t)
    {
        // For int?[] the array is peeled first and the nullable second, giving "list of int or
        // null".
        if (Nullable.GetUnderlyingType(t) is { } inner) return Of(inner) + " or null";
        if (t.IsArray) return "list of " + Of(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "list of " + Of(t.GetGenericArguments()[0]);
        return Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => "bool",
            TypeCode.Int32 => "int",
            TypeCode.Int64 => "long",
            TypeCode.Single => "float",
            TypeCode.Double => "double",
            TypeCode.String => "string",
            _ => t.Name,
        };
    }
}
