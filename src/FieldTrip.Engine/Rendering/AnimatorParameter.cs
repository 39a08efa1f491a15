namespace FieldTrip.Engine.Rendering;

/// <summary>A named parameter of a controller and its value at start (bools and triggers: non-zero is true).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
