/*
 * Turns each backend operation into one HTTP request with a route, an optional JSON body and a
 * credential. Public calls made with a session go through SessionCallAsync, which renews the
 * tokens when needed; signing in and refreshing authenticate with the server key and go straight
 * to SendAsync. SendAsync runs SendOnceAsync inside the retry pipeline, then turns the final
 * answer into a value or an exception. A session must therefore come from AuthenticateDeviceAsync
 * or its tokens before other calls can be made, and concurrent calls share the HTTP client, the
 * retry pipeline and the gate that lets one refresh run at a time.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Polly;

namespace Racer.Services.Backend;

/// <summary>
/// HTTP client of the game backend. Failures come in three kinds besides success: <see cref="OperationCanceledException"/>
/// for a cancellation or time-out, <see cref="BackendApiException"/> when the server refused the request, and any other
/// exception (server unreachable, unreadable answer). It never writes the server key or a token anywhere but the request.
/// </summary>
public sealed partial class BackendClient : IDisposable
{
    private readonly HttpClient http;
    private readonly AuthenticationHeaderValue serverKeyHeader;
    /// <summary>
    /// Held around a token refresh so that calls sharing a session do not each spend a refresh
    /// request. The gate belongs to the client, so refreshes of different sessions also wait for
    /// one another.
    /// </summary>
    private readonly SemaphoreSlim refreshGate = new(1, 1);
    private readonly ResiliencePipeline<HttpResponseMessage> retry;

    public BackendClient(string scheme, string host, int port, string serverKey, BackendClientOptions? options = null, HttpMessageHandler? adapter = null)
    {
        Options = options ?? new BackendClientOptions();
        // With the default of 2 retries a request gets at most three attempts; with 0 or less the
        // pipeline is empty and each request is sent once.
        retry = BackendRetry.Build(Options);
        BaseUri = new UriBuilder(scheme, host, port).Uri;
        // A handler passed in stays the caller's to dispose; without one, HttpClient creates and
        // owns its own.
        http = adapter is null ? new HttpClient() : new HttpClient(adapter, disposeHandler: false);
        http.BaseAddress = BaseUri;
        // SendOnceAsync sets the time limit for each attempt. HttpClient's own default of 100
        // seconds would otherwise cut off a longer Options.Timeout.
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        // Basic credentials have the form user:password; the key is the user and the password is
        // left empty, hence the trailing colon.
        serverKeyHeader = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(serverKey + ":")));
    }

    public Uri BaseUri { get; }
    public BackendClientOptions Options { get; }

    public async Task<BackendSession> AuthenticateDeviceAsync(string deviceId, string? username, bool create, CancellationToken cancellation = default)
    {
        // Safe to repeat: a device that signs in again reaches the same account.
        var tokens = await SendAsync<SessionTokens>(HttpMethod.Post, BackendRoutes.AuthenticateDevice, serverKeyHeader,
            new DeviceAuthRequest(deviceId, username ?? "", create), repeatable: true, cancellation).ConfigureAwait(false);
        return BackendSession.FromTokens(tokens);
    }

    /// <summary>Exchanges the refresh token for new tokens, stored in the same session object.</summary>
    public async Task RefreshSessionAsync(BackendSession session, CancellationToken cancellation = default)
    {
        // Calls SendAsync directly: going through SessionCallAsync could ask for another refresh
        // while this one holds the gate, and wait forever.
        var tokens = await SendAsync<SessionTokens>(HttpMethod.Post, BackendRoutes.RefreshSession, serverKeyHeader,
            new RefreshRequest(session.RefreshToken), repeatable: true, cancellation).ConfigureAwait(false);
        // Replace checks the new tokens before it assigns them, so unreadable tokens or another
        // user's throw FormatException and leave the session as it was.
        session.Replace(tokens);
    }

    public Task<BackendAccount> GetAccountAsync(BackendSession session, CancellationToken cancellation = default) =>
        SessionCallAsync<BackendAccount>(session, HttpMethod.Get, BackendRoutes.Account, null, cancellation);

    /// <summary>Changes the given account texts; null members stay unchanged.</summary>
    public Task<BackendAccount> UpdateAccountAsync(BackendSession session, AccountUpdate update, CancellationToken cancellation = default) =>
        SessionCallAsync<BackendAccount>(session, HttpMethod.Put, BackendRoutes.Account, update, cancellation);

    public Task<StorageObjectList> ListStorageObjectsAsync(BackendSession session, string collection, string? userId,
        int limit = BackendWire.MaxListLimit, string? cursor = null, CancellationToken cancellation = default)
    {
        // The limit goes out as given. The user id and cursor are added only when not empty, and
        // escaped so that characters such as & or + cannot change the query.
        var query = new StringBuilder(BackendRoutes.StorageCollection(collection)).Append("?limit=").Append(limit);
        if (!string.IsNullOrEmpty(userId)) query.Append("&user_id=").Append(Uri.EscapeDataString(userId));
        if (!string.IsNullOrEmpty(cursor)) query.Append("&cursor=").Append(Uri.EscapeDataString(cursor));
        return SessionCallAsync<StorageObjectList>(session, HttpMethod.Get, query.ToString(), null, cancellation);
    }

    /// <summary>
    /// A write is not repeated after a 502 or a failure in flight: if the first attempt had stored
    /// an object with version "*", a second would be refused because the object already exists.
    /// </summary>
    public Task<StorageAckList> WriteStorageObjectsAsync(BackendSession session, IReadOnlyList<StorageWrite> objects, CancellationToken cancellation = default) =>
        SessionCallAsync<StorageAckList>(session, HttpMethod.Put, BackendRoutes.Storage, new StorageWriteRequest(objects), cancellation);

    /// <summary>Sends a batch of game events; the server keeps one copy per event id.</summary>
    public Task<Reporting.EventAck> SendEventsAsync(BackendSession session, Reporting.EventBatch batch, CancellationToken cancellation = default) =>
        SessionCallAsync<Reporting.EventAck>(session, HttpMethod.Post, BackendRoutes.Events, batch, cancellation);

    /// <summary>A realtime socket of this client's server, not yet connected.</summary>
    public BackendSocket NewSocket() => new(BaseUri);

    private async Task<T> SessionCallAsync<T>(BackendSession session, HttpMethod method, string path, object? body, CancellationToken cancellation)
    {
        // With the default margin of 5 minutes, a token with 4 minutes left is refreshed first and
        // one with 6 minutes left is used as it is. If that refresh fails, its exception ends the
        // call before the request is sent.
        if (Options.AutoRefreshSession && session.ExpiresAt - Options.Time.GetUtcNow() < Options.RefreshMargin)
            await RefreshIfStaleAsync(session, session.Token, cancellation).ConfigureAwait(false);
        try
        {
            return await SendAsync<T>(method, path, new AuthenticationHeaderValue("Bearer", session.Token), body, IsSafe(method), cancellation).ConfigureAwait(false);
        }
        catch (BackendApiException e) when (e.StatusCode == HttpStatusCode.Unauthorized && Options.AutoRefreshSession
                                            && session.RefreshExpiresAt > Options.Time.GetUtcNow())
        {
            // The server no longer takes this token (its key changed, or clocks disagree): refresh once and try again.
            await RefreshIfStaleAsync(session, session.Token, cancellation).ConfigureAwait(false);
            // Reads session.Token again to send the new token. This attempt is outside the try, so
            // a second 401 reaches the caller instead of starting a loop.
            return await SendAsync<T>(method, path, new AuthenticationHeaderValue("Bearer", session.Token), body, IsSafe(method), cancellation).ConfigureAwait(false);
        }
    }

    private async Task RefreshIfStaleAsync(BackendSession session, string staleToken, CancellationToken cancellation)
    {
        // Waits outside the try: a cancelled wait has not taken the gate, and releasing it then
        // would let two refreshes in at once.
        await refreshGate.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            // Calls that queued behind a refresh find the fresh token and go on with it.
            if (session.Token == staleToken) await RefreshSessionAsync(session, cancellation).ConfigureAwait(false);
        }
        finally
        {
            refreshGate.Release();
        }
    }

    private static bool IsSafe(HttpMethod method) => method == HttpMethod.Get || method == HttpMethod.Head || method == HttpMethod.Options;

    private async Task<T> SendAsync<T>(HttpMethod method, string path, AuthenticationHeaderValue auth, object? body, bool repeatable, CancellationToken cancellation)
    {
        var context = ResilienceContextPool.Shared.Get(cancellation);
        // BackendRetry reads this flag from the context when it judges a failure; a missing flag
        // counts as not repeatable.
        context.Properties.Set(BackendRetry.Repeatable, repeatable);
        try
        {
            // OnRetry disposes the answers that are retried, and this using disposes the last one,
            // once its body has been read.
            using var response = await retry.ExecuteAsync(
                static async (ctx, state) => await state.Client.SendOnceAsync(state.Method, state.Path, state.Auth, state.Body, ctx.CancellationToken).ConfigureAwait(false),
                context, (Client: this, Method: method, Path: path, Auth: auth, Body: body)).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw await ApiErrorAsync(response, cancellation).ConfigureAwait(false);
            return await ReadAsync<T>(response, cancellation).ConfigureAwait(false);
        }
        finally
        {
            ResilienceContextPool.Shared.Return(context);
        }
    }

    // One attempt within its own time-out; the answer's body is read in full before it returns.
    private async Task<HttpResponseMessage> SendOnceAsync(HttpMethod method, string path, AuthenticationHeaderValue auth, object? body, CancellationToken cancellation)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        // The limit covers one attempt, not the whole call: a 503 after 8 s followed by a retry
        // can take longer than 10 s in total. An attempt that times out is not retried, since
        // ShouldRetry handles no cancellation.
        timeout.CancelAfter(Options.Timeout);
        try
        {
            // Built anew for each attempt, because HttpClient refuses to send the same message
            // twice.
            using var request = new HttpRequestMessage(method, path);
            request.Headers.Authorization = auth;
            // The runtime type is passed because body is declared as object. Null members are
            // omitted, so an AccountUpdate with only Location set sends just that member.
            if (body is not null) request.Content = JsonContent.Create(body, body.GetType(), options: BackendWire.Json);
            return await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellation.IsCancellationRequested)
        {
            // Reached only when the caller has not cancelled; the caller's own cancellation passes
            // through unchanged. The inner TimeoutException tells the two apart.
            throw new TaskCanceledException($"The backend did not answer within {Options.Timeout.TotalSeconds:0.#} s.", new TimeoutException(e.Message, e));
        }
    }

    private static async Task<T> ReadAsync<T>(HttpResponseMessage response, CancellationToken cancellation)
    {
        // A run's trace comes as its bytes.
        if (typeof(T) == typeof(byte[])) return (T)(object)await response.Content.ReadAsByteArrayAsync(cancellation).ConfigureAwait(false);
        try
        {
            // A JSON null gives null here and throws at once, while a body of no bytes raises
            // JsonException below; both end as InvalidDataException.
            return await response.Content.ReadFromJsonAsync<T>(BackendWire.Json, cancellation).ConfigureAwait(false)
                   ?? throw new InvalidDataException("The backend answered with an empty body.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The backend's answer could not be read.", e);
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw. Detail is preferred, then Title, then the
    /// generic text, such as "The backend refused the request (404 Not Found)."
    /// </summary>
    private static async Task<BackendApiException> ApiErrorAsync(HttpResponseMessage response, CancellationToken cancellation)
    {
        string message = $"The backend refused the request ({(int)response.StatusCode} {response.ReasonPhrase}).";
        try
        {
            var error = await response.Content.ReadFromJsonAsync<ApiError>(BackendWire.Json, cancellation).ConfigureAwait(false);
            if (!string.IsNullOrWhiteSpace(error?.Detail)) message = error.Detail;
            else if (!string.IsNullOrWhiteSpace(error?.Title)) message = error.Title;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // A body that is not problem details keeps the generic message.
        }
        return new BackendApiException(response.StatusCode, message);
    }

    public void Dispose()
    {
        http.Dispose();
        refreshGate.Dispose();
    }
}
