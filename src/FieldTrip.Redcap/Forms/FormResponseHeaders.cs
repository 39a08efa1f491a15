namespace FieldTrip.Redcap.Forms;

/// <summary>The headers by which the field trip's form client tells the form route which
/// response a post carries, so that a resend of one already stored is not stored twice.</summary>
public static class FormResponseHeaders
{
    /// <summary>32 lower-case hexadecimal digits, the same for every send of one response.</summary>
    public const string ResponseId = "FieldTrip-Response-Id";

    /// <summary>"1" on a resend (from the offline file), absent on a first send.</summary>
    public const string Resend = "FieldTrip-Resend";

    /// <summary>Where the sign-in fault redirects a post.</summary>
    public const string SignInPath = "/sign-in";
}
