namespace FieldTrip.ContentGen.Map;

/// <summary>A numbered place on the watershed map: what it is, and where its number tag sits in the output picture.</summary>
public sealed record WatershedPlace(int Number, string Kind, float X, float Y);
