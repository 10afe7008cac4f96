/*
 * Fetches a configuration document with a GET request and returns its body as UTF-8 text. The
 * constructor admits only https addresses, and ReadAsync tests the scheme again on the address
 * that finally answered, then the status, then the size. Size is tested against the declared
 * length first and against the running total as chunks arrive. A refusal at any step is thrown, so
 * a returned string is a complete body.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Highbar.Engine.Services;

/// <summary>A configuration document served over https; any other scheme is refused.</summary>
public sealed class HttpsConfigSource : IRemoteConfigSource
{
    // One client for the process: a client per request would leave sockets behind.
    private static readonly HttpClient Http = CreateClient();

    public HttpsConfigSource(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!IsHttps(address)) throw new ArgumentException($"only https addresses are fetched, not '{address}'", nameof(address));
        Address = address;
    }

    public Uri Address { get; }

    public string Description => Address.ToString();

    /// <summary>
    /// IsAbsoluteUri must come first, because Scheme throws on a relative Uri.
    /// </summary>
    public static bool IsHttps(Uri address) =>
        address.IsAbsoluteUri && string.Equals(address.Scheme, Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase);

    public async Task<string> ReadAsync(CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Address);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        // Returns once the headers are in, so the checks below run before the body is downloaded;
        // the default option would buffer it first.
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        // A redirect may not leave https either.
        if (response.RequestMessage?.RequestUri is { } final && !IsHttps(final))
            throw new HttpRequestException($"redirected away from https to '{final}'");
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        // ContentLength is null when the server declares none, as with chunked answers; then the
        // loop below alone holds the limit.
        if (response.Content.Headers.ContentLength is long length && length > RemoteConfigClient.MaxDocumentBytes)
            throw new InvalidDataException($"the answer holds {length} bytes, more than the {RemoteConfigClient.MaxDocumentBytes} a document may have");

        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var copy = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Tested before copying: with 1,040,000 bytes held, a full chunk of 16,384 would make
            // 1,056,384, over 1,048,576, so it throws.
            if (copy.Length + read > RemoteConfigClient.MaxDocumentBytes)
                throw new InvalidDataException($"the answer is longer than the {RemoteConfigClient.MaxDocumentBytes} bytes a document may have");
            copy.Write(chunk, 0, read);
        }
        // GetBuffer avoids a copy but may be longer than what was written, so Length bounds the
        // decoding.
        return Encoding.UTF8.GetString(copy.GetBuffer(), 0, (int)copy.Length);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        };
        // The client's own limit is the caller's; this one only stops a request living forever.
        return new HttpClient(handler) { Timeout = TimeSpan.FromMinutes(5) };
    }
}
