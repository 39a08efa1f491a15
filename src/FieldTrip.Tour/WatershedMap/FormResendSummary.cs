using System.Globalization;
using System.Text;

namespace FieldTrip.Tour.WatershedMap;

/// <summary>What one resend did with the lines of a form offline file.</summary>
/// <param name="Responses">Whole responses in the file (a response written twice counts once).</param>
/// <param name="Sent">Responses this resend delivered.</param>
/// <param name="AlreadyIn">Responses an earlier resend delivered, not sent again.</param>
/// <param name="Failed">Responses sent and not delivered; they stay for the next resend.</param>
/// <param name="Skipped">Lines that are not whole responses, skipped and left in the file.</param>
/// <param name="NotSent">Responses whose form has no usable address; they stay for the next resend.</param>
public sealed record FormResendSummary(int Responses, int Sent, int AlreadyIn, int Failed, int Skipped, int NotSent)
{
    /// <summary>Every response of the file is delivered.</summary>
    public bool Complete => Failed == 0 && NotSent == 0;

    public override string ToString()
    {
        var text = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"Map survey responses: {Sent} sent, {AlreadyIn} already in, {Failed} failed, {Skipped} skipped"));
        if (NotSent > 0) text.Append(CultureInfo.InvariantCulture, $", {NotSent} not sent (no usable form address)");
        return text.Append('.').ToString();
    }
}
