/*
 * Holds a WebSocket open for a signed-in user and uses its lifetime as the signal: what the client
 * sends is read and dropped. Accept checks the token and the request, upgrades the connection,
 * then takes a lease from SocketLimiter and, if asked, a presence entry. It loops on receiving
 * until the client closes, the request aborts, the server stops or the lease is replaced. Leaving
 * the method by any path disposes presence, lease and socket, in that order.
 */
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Hosting;
using Racer.Server.Realtime;
using Racer.Server.Security;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>The realtime socket: a WebSocket opened with a session token; with status=true the user shows as online while it is open.</summary>
public static class SocketApi
{
    public static IEndpointRouteBuilder MapSocketApi(this IEndpointRouteBuilder app)
    {
        app.Map(BackendRoutes.Socket, Accept);
        return app;
    }

    private static async Task<IResult> Accept(HttpContext context, SessionSigner signer, PresenceTracker presence, SocketLimiter limiter,
        IHostApplicationLifetime lifetime, bool? status)
    {
        // The route has no session filter, so the token is checked here. Both refusals must come
        // before the upgrade, after which no HTTP status can be sent.
        var userId = signer.Validate(SessionFilter.BearerToken(context.Request), SessionSigner.SessionKind);
        if (userId is null) return ApiProblems.Unauthorized("A valid session token is required.");
        if (!context.WebSockets.IsWebSocketRequest) return ApiProblems.BadRequest("This address takes WebSocket connections only.");

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        using var lease = limiter.Open(userId);
        // A missing status counts as false; "using" accepts the null and disposes nothing.
        using var online = status is true ? presence.Join(userId, PresenceTracker.SocketKind) : null;
        try
        {
            // Sockets end when the client leaves or the server stops, so a shutdown never waits on open sockets.
            using var end = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, lifetime.ApplicationStopping, lease.Replaced);
            // One buffer serves all receives, each overwriting the last, so a message longer than
            // 4096 bytes simply takes several turns of the loop.
            var buffer = new byte[4096];
            while (socket.State == WebSocketState.Open)
            {
                var frame = await socket.ReceiveAsync(buffer, end.Token);
                if (frame.MessageType == WebSocketMessageType.Close)
                {
                    // Answers the client's close frame, completing the closing handshake.
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                    break;
                }
            }
        }
        catch (OperationCanceledException) when (lease.Replaced.IsCancellationRequested)
        {
            // This clause must stay ahead of the next one, which also takes
            // OperationCanceledException and would end a replaced socket without trying to give
            // the reason.
            await CloseQuietly(socket, WebSocketCloseStatus.PolicyViolation, "Replaced by a newer socket of the same user.");
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The client went away; the presence lease ends with the method.
        }
        // The connection was upgraded, so there is no HTTP answer left to write.
        return Results.Empty;
    }

    /// <summary>
    /// Tries to send a close frame, treating failure as a client already gone, so Accept still ends
    /// normally.
    /// </summary>
    private static async Task CloseQuietly(WebSocket socket, WebSocketCloseStatus status, string reason)
    {
        try
        {
            // A fresh token is needed because the loop's is already cancelled; two seconds bound
            // the wait on a client that does not read.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await socket.CloseOutputAsync(status, reason, patience.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client is gone already.
        }
    }
}
