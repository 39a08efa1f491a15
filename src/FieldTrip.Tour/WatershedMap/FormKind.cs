namespace FieldTrip.Tour.WatershedMap;

/// <summary>Which of the two map survey forms a response belongs to.</summary>
public enum FormKind
{
    Pre,
    Post,
}
