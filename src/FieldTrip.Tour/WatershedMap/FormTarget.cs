namespace FieldTrip.Tour.WatershedMap;

/// <summary>
/// Where one map survey form posts and under which keys. <see cref="Problem"/> says why it cannot be
/// used (naming the setting, never its value); the form's answers then stay in the offline file.
/// </summary>
public sealed record FormTarget(FormKind Kind, string? Url, IReadOnlyList<string> Keys, string? Problem = null)
{
    public bool Usable => Problem is null && Url is not null;

    public override string ToString() =>
        $"FormTarget({Kind}, Url {(Url is null ? "unset" : "set")}, {Keys.Count} keys{(Problem is null ? "" : ", unusable")})";
}
