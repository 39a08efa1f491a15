using System.Text.Json.Serialization;

namespace FieldTrip.Tour.Research;

/// <summary>
/// The journals' entries written by generated code: the reflection-based serializer built its
/// metadata on first use, about 16 ms inside the frame that pressed the pre-test's submit.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(SendJournal.Entry), TypeInfoPropertyName = "SendEntry")]
[JsonSerializable(typeof(WatershedMap.FormJournal.Entry), TypeInfoPropertyName = "FormEntry")]
internal sealed partial class JournalJson : JsonSerializerContext;
