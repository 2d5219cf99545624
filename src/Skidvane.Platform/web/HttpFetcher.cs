/*
 * Runs one GET from request to decoded result and reports the expected failures as a FetchOutcome
 * instead of throwing. GetAsync checks the status and the declared length, has ReadCappedAsync
 * collect the body under the byte limit, then lets Finish decode it for the requested kind. One
 * token, linked to the caller's abort and the time-out, governs both the send and the read.
 */
using System.Net;

namespace Skidvane.Platform;

/// <summary>What a finished download produced, handed from the worker to the main thread in one piece.</summary>
internal sealed record FetchOutcome(int StatusCode, string? Error, byte[] Body, string? CharSet, string? Text, Picture? Picture)
{
    /// <summary>
    /// A status of 0 means that no response headers arrived. The body is empty, not null.
    /// </summary>
    public static FetchOutcome Failure(int statusCode, string error) => new(statusCode, error, [], null, null, null);
}

/// <summary>
/// HTTP GET with one shared client. The time-out covers the whole exchange including the body, and the body is
/// read in chunks so that an oversized one is refused as soon as it passes the cap, never held in full.
/// </summary>
internal static class HttpFetcher
{
    private const int ChunkSize = 64 * 1024;

    private static readonly HttpClient Client = CreateClient();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            // Long-lived pooled connections would miss DNS changes during a long session.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // HttpClient's own time-out would stop counting once the headers are in, because GetAsync
        // asks for ResponseHeadersRead; the deadline there covers the body as well.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Skidvane");
        return client;
    }

    public static async Task<FetchOutcome> GetAsync(Uri uri, WebRequestKind kind, WebRequestOptions options, CancellationToken abort)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
        deadline.CancelAfter(options.Timeout);
        // Declared outside the try so the handlers can report how far the exchange got: a time-out
        // during the body of a 200 response still carries 200.
        int status = 0;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return FetchOutcome.Failure(status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
            // Without a declared length this comparison is false, and the limit is left to the
            // capped read.
            if (response.Content.Headers.ContentLength > options.MaxBytes)
                return FetchOutcome.Failure(status, TooLarge(options.MaxBytes));

            byte[]? body;
            // The outer handlers match neither of these exception types, so without this inner try
            // they would escape to the caller.
            try
            {
                body = await ReadCappedAsync(response, options.MaxBytes, deadline.Token);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
            {
                // A body that claims a compression (gzip, deflate, brotli) it does not have.
                return FetchOutcome.Failure(status, $"The response body could not be decoded: {e.Message}");
            }
            if (body is null) return FetchOutcome.Failure(status, TooLarge(options.MaxBytes));
            return Finish(status, body, response.Content.Headers.ContentType?.CharSet, kind, options);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            // Tested before the plain cancellation case, so an abort wins even if the deadline has
            // passed too.
            return FetchOutcome.Failure(status, WebRequest.AbortedError);
        }
        catch (OperationCanceledException)
        {
            return FetchOutcome.Failure(status, $"Timed out after {options.Timeout.TotalSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            return FetchOutcome.Failure(status, $"Connection failed: {e.Message}");
        }
        catch (IOException e)
        {
            return FetchOutcome.Failure(status, $"Transfer failed: {e.Message}");
        }

    }

    /// <summary>
    /// Returns null once the body exceeds the limit; an empty body gives an empty array, so the two
    /// stay distinct.
    /// </summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, long maxBytes, CancellationToken token)
    {
        await using Stream stream = await response.Content.ReadAsStreamAsync(token);
        long declared = response.Content.Headers.ContentLength ?? 0;
        // The declared length only sizes the first buffer, up to 16 chunks or 1,048,576 bytes, so
        // a huge claim cannot force a huge allocation. The stream grows as data arrives.
        using var body = new MemoryStream((int)Math.Min(declared, ChunkSize * 16L));
        byte[] chunk = new byte[ChunkSize];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            // Checked before writing, and a body of exactly the limit passes: with 100,000
            // allowed, reads of 65,536 and 34,464 fit, and one more byte gives null. Decompression
            // has already happened, so expanded bytes count.
            if (body.Length + read > maxBytes) return null;
            body.Write(chunk, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>
    /// A picture that fails to decode keeps its successful status but carries an error, so the
    /// status alone does not prove success.
    /// </summary>
    private static FetchOutcome Finish(int status, byte[] body, string? charSet, WebRequestKind kind, WebRequestOptions options)
    {
        switch (kind)
        {
            case WebRequestKind.Text:
                return new FetchOutcome(status, null, body, charSet, TextDecoding.Decode(body, charSet), null);
            case WebRequestKind.Picture:
                return PictureDecoder.TryDecode(body, options.MaxPicturePixels, out Picture? picture, out string? error)
                    ? new FetchOutcome(status, null, body, charSet, null, picture)
                    : FetchOutcome.Failure(status, error!);
            default:
                return new FetchOutcome(status, null, body, charSet, null, null);
        }
    }

    private static string TooLarge(long maxBytes) => $"The response is larger than the {maxBytes}-byte limit.";
}
