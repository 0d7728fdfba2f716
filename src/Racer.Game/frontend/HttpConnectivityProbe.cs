/*
 * Answers with a single GET whose time limit comes from the caller's token instead of the shared
 * client, so calls with different time-outs can use the same client.
 */
using System.Net.Http;

namespace Racer.Game.Frontend;

/// <summary>A GET request with a time-out; any transport error or error status is a failed probe.</summary>
internal sealed class HttpConnectivityProbe : IConnectivityProbe
{
    private static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public async Task<bool> CheckAsync(string address, TimeSpan timeout)
    {
        // Relative addresses and other schemes, such as ftp, fail here before a request is made.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return false;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            // The headers alone settle the result, so the body's size does not matter.
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return false;
        }
    }
}
