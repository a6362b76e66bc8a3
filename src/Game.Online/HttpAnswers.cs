/*
 * Buffers an HTTP body in memory up to a byte limit, checking the declared length first and then
 * the bytes that arrive; beyond the limit it throws a non-transient CloudServiceException.
 */
namespace Game.Online;

/// <summary>Reads a peer's answer without trusting its size.</summary>
internal static class HttpAnswers
{
    public static async Task<byte[]> ReadLimitedAsync(
        HttpContent content, int maxBytes, string service, CancellationToken cancellationToken)
    {
        // An undeclared length is null and compares false, leaving the check to the loop below.
        if (content.Headers.ContentLength > maxBytes)
        {
            throw TooLarge(maxBytes, service);
        }

        using var buffer = new MemoryStream();
        using Stream stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            // Tested before the write, so the buffer never outgrows maxBytes; a body of exactly
            // maxBytes passes.
            if (buffer.Length + read > maxBytes)
            {
                throw TooLarge(maxBytes, service);
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static CloudServiceException TooLarge(int maxBytes, string service) =>
        new($"{service} sent an answer larger than {maxBytes} bytes.", null, isTransient: false);
}
