/*
 * Serves an in-memory request body and runs a callback as its serialization starts, which
 * WebRequests uses to set PendingBodySent.
 */
using System.Net;

namespace FieldTrip.Engine.Web;

/// <summary>A byte body that reports when the client starts writing it to a connection.</summary>
internal sealed class SentTrackingContent(byte[] body, Action onSending) : HttpContent
{
    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // Comes before the write, so a body that fails partway still counts as sent.
        onSending();
        await stream.WriteAsync(body, cancellationToken).ConfigureAwait(false);
    }

    protected override bool TryComputeLength(out long length)
    {
        // Knowing the length lets the client send Content-Length instead of chunking.
        length = body.Length;
        return true;
    }
}
