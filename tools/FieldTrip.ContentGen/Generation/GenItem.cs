namespace FieldTrip.ContentGen.Generation;

/// <summary>
/// One output file: its path under content/generated, the hash of everything it is made from, and
/// how to make it. Produce writes to the temporary path it is given; the file is moved into place
/// only when that succeeded, so an interrupted run never leaves a half-written output behind.
/// </summary>
public sealed record GenItem(string Output, string Hash, double Cost, bool NeedsFfmpeg, Func<string, string> Produce);
