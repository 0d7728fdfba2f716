using System.Net.WebSockets;

namespace Racer.Services.Backend;

/// <summary>
/// The realtime socket of the game backend. Connecting with a session (and appear-online) marks the player online
/// until the socket closes. Events are raised on a pool thread, not the game's main thread.
/// </summary>
public sealed class BackendSocket : IAsyncDisposable
{
    private readonly Uri address;
    private ClientWebSocket? socket;
    private CancellationTokenSource? stop;

    internal BackendSocket(Uri baseUri)
    {
        var b = new UriBuilder(baseUri) { Scheme = baseUri.Scheme == Uri.UriSchemeHttps ? "wss" : "ws", Path = BackendRoutes.Socket };
        address = b.Uri;
    }

    public bool IsConnected => socket?.State == WebSocketState.Open;

    /// <summary>Raised once when a connected socket closes, from either side.</summary>
    public event Action? Closed;

    /// <summary>Connects; a connection not made within <paramref name="connectTimeoutSeconds"/> fails as a cancellation.</summary>
    public async Task ConnectAsync(BackendSession session, bool appearOnline, int connectTimeoutSeconds, string langTag, CancellationToken cancellation = default)
    {
        if (socket is not null) throw new InvalidOperationException("This socket was already connected once; open a new one.");
        var ws = new ClientWebSocket();
        ws.Options.SetRequestHeader("Authorization", "Bearer " + session.Token);
        ws.Options.KeepAliveInterval = TimeSpan.FromSeconds(20);
        socket = ws;
        var uri = new UriBuilder(address) { Query = $"status={(appearOnline ? "true" : "false")}&lang={Uri.EscapeDataString(langTag)}" }.Uri;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(TimeSpan.FromSeconds(connectTimeoutSeconds));
        try
        {
            await ws.ConnectAsync(uri, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellation.IsCancellationRequested)
        {
            throw new TaskCanceledException($"The realtime socket did not connect within {connectTimeoutSeconds} s.", new TimeoutException(e.Message, e));
        }
        stop = new CancellationTokenSource();
        _ = ReceiveUntilClosedAsync(ws, stop.Token);
    }

    // Reading keeps control frames (pings, close) flowing; the server sends no messages the game needs.
    private async Task ReceiveUntilClosedAsync(ClientWebSocket ws, CancellationToken token)
    {
        var buffer = new byte[1024];
        try
        {
            while (ws.State == WebSocketState.Open)
            {
                var frame = await ws.ReceiveAsync(buffer, token).ConfigureAwait(false);
                if (frame.MessageType == WebSocketMessageType.Close) break;
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        Closed?.Invoke();
    }

    public async Task CloseAsync()
    {
        if (socket is not { State: WebSocketState.Open } ws) return;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try { await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { ws.Abort(); }
    }

    public async ValueTask DisposeAsync()
    {
        await CloseAsync().ConfigureAwait(false);
        stop?.Cancel();
        socket?.Dispose();
        stop?.Dispose();
    }
}
