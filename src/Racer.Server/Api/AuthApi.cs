/*
 * Exchanges a device id or a refresh token for a new pair of session and refresh tokens. Both
 * handlers check the server key first, then read the body, then look up the account and its ban.
 * Device sign-in can also create the account, and it relies on the store's conflict exception to
 * settle races between parallel requests. Every successful answer is built by Tokens, which signs
 * both tokens with the lifetimes from the options.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;
using Racer.Server.Hosting;
using Racer.Server.Security;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>Device authentication and session refresh; both require the server key.</summary>
public static class AuthApi
{
    /// <summary>
    /// No session filter is attached here, since callers come to get a session; each handler checks
    /// the server key itself.
    /// </summary>
    public static IEndpointRouteBuilder MapAuthApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.AuthenticateDevice, AuthenticateDevice).Accepts<DeviceAuthRequest>("application/json")
            .ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status403Forbidden)
            .ProducesProblem(StatusCodes.Status404NotFound);
        app.MapPost(BackendRoutes.RefreshSession, Refresh).Accepts<RefreshRequest>("application/json")
            .ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status403Forbidden);
        return app;
    }

    // A known device signs in whatever name it sends (its account keeps its own). A new device gets the name it
    // asks for when that name is valid and free, else a generated one; the answer names the account's username.
    private static async Task<Results<Ok<SessionTokens>, ProblemHttpResult>> AuthenticateDevice(
        HttpRequest request, ServerKeyCheck serverKey, IBackendStore store, IOperatorStore bans, SessionSigner signer, IOptions<BackendOptions> options)
    {
        // Checked before the body is read, so a request without a valid key costs no parsing and
        // no store lookup.
        if (!serverKey.IsValid(request)) return ApiProblems.Unauthorized("The server key is not valid.");
        var (body, problem) = await JsonBody.ReadAsync<DeviceAuthRequest>(request);
        if (problem is not null) return problem;
        // The id may still be null in a body that parsed. CheckDeviceId refuses null, which is
        // what makes the null-forgiving use on the next line hold.
        if (CheckDeviceId(body!.Id) is { } bad) return ApiProblems.BadRequest(bad);
        var deviceId = body.Id!;

        // Looked up before Create is considered, so a linked device signs in even when it sends
        // Create as false.
        if (await store.FindUserByDeviceAsync(deviceId) is { } known)
            return await bans.FindBanAsync(known.Id) is null ? TypedResults.Ok(Issue(signer, options.Value, known, created: false)) : Banned();
        if (!body.Create) return ApiProblems.NotFound("No account is linked to this device.");

        // A missing name becomes empty and skips the attempt below. A name that fails the check is
        // no error either: both cases fall through to a generated name.
        var wished = Names.NormalizeUsername(body.Username ?? "");
        if (wished.Length > 0 && Names.CheckUsername(wished) is null)
        {
            // The conflict is swallowed because it has two causes, and the lookup that follows
            // tells them apart: a linked user means another request won, none means the name was
            // taken and a generated one is tried.
            try { return TypedResults.Ok(Issue(signer, options.Value, await store.CreateUserWithDeviceAsync(deviceId, wished), created: true)); }
            catch (StoreConflictException) { }
            // A parallel first sign-in of this device linked it first, or the name is taken.
            if (await store.FindUserByDeviceAsync(deviceId) is { } linked) return TypedResults.Ok(Issue(signer, options.Value, linked, created: false));
        }
        // The created flag comes from the helper, since a parallel request may link the device
        // during this step too.
        var (user, created) = await CreateWithGeneratedName(store, deviceId);
        return TypedResults.Ok(Issue(signer, options.Value, user, created));
    }

    private static async Task<Results<Ok<SessionTokens>, ProblemHttpResult>> Refresh(
        HttpRequest request, ServerKeyCheck serverKey, IBackendStore store, IOperatorStore bans, SessionSigner signer, IOptions<BackendOptions> options)
    {
        if (!serverKey.IsValid(request)) return ApiProblems.Unauthorized("The server key is not valid.");
        var (body, problem) = await JsonBody.ReadAsync<RefreshRequest>(request);
        if (problem is not null) return problem;
        // The kind must match the one Tokens signs refresh tokens with. A token that does not
        // validate and an account that is gone get the same 401 text below.
        var userId = signer.Validate(body!.RefreshToken, SessionSigner.RefreshKind);
        if (userId is null || await store.FindUserAsync(userId) is null)
            return ApiProblems.Unauthorized("The refresh token is not valid or has expired.");
        // Looked up at each refresh, so a ban set after sign-in stops the player from getting
        // further tokens here.
        if (await bans.FindBanAsync(userId) is not null) return Banned();
        // The answer holds a new refresh token as well as a new session token. The username stays
        // null, as only device sign-in names it.
        return TypedResults.Ok(Tokens(signer, options.Value, userId, created: false, username: null));
    }

    private static ProblemHttpResult Banned() => ApiProblems.Forbidden("This account is banned.");

    private static SessionTokens Issue(SessionSigner signer, BackendOptions options, BackendUser user, bool created) =>
        Tokens(signer, options, user.Id, created, user.Username);

    private static SessionTokens Tokens(SessionSigner signer, BackendOptions options, string userId, bool created, string? username) => new(
        signer.Issue(userId, SessionSigner.SessionKind, options.SessionLifetime),
        signer.Issue(userId, SessionSigner.RefreshKind, options.RefreshLifetime),
        created,
        username);

    /// <summary>
    /// Returns the reason for refusal, or null when the id is good. Both ends of the range are
    /// accepted: 10 and 128 characters pass, 9 and 129 do not.
    /// </summary>
    private static string? CheckDeviceId(string? id)
    {
        if (id is null || id.Length is < 10 or > 128) return "A device id has 10 to 128 characters.";
        foreach (var ch in id)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return "A device id may not hold spaces or control characters.";
        return null;
    }

    /// <summary>
    /// Created is false when a parallel request linked the device first; the user returned is then
    /// that request's account.
    /// </summary>
    private static async Task<(BackendUser User, bool Created)> CreateWithGeneratedName(IBackendStore store, string deviceId)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        // The loop has no bound of its own; the filter on the catch ends it. Attempts 0 to 7 may
        // retry, and a conflict on attempt 8, the ninth try, leaves the method as an exception.
        for (int attempt = 0; ; attempt++)
        {
            var name = "racer" + RandomNumberGenerator.GetString(alphabet, 10);
            try { return (await store.CreateUserWithDeviceAsync(deviceId, name), true); }
            catch (StoreConflictException) when (attempt < 8)
            {
                // A conflict may mean the device is already linked, and then no new name would
                // help. Without this lookup the loop would use up its tries.
                if (await store.FindUserByDeviceAsync(deviceId) is { } linked) return (linked, false);
            }
        }
    }
}
