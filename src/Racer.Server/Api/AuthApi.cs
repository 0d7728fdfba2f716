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
    public static IEndpointRouteBuilder MapAuthApi(this IEndpointRouteBuilder app)
    {
        app.MapPost(BackendRoutes.AuthenticateDevice, AuthenticateDevice).Accepts<DeviceAuthRequest>("application/json");
        app.MapPost(BackendRoutes.RefreshSession, Refresh).Accepts<RefreshRequest>("application/json");
        return app;
    }

    private static async Task<Results<Ok<SessionTokens>, ProblemHttpResult>> AuthenticateDevice(
        HttpRequest request, ServerKeyCheck serverKey, IBackendStore store, SessionSigner signer, IOptions<BackendOptions> options)
    {
        if (!serverKey.IsValid(request)) return ApiProblems.Unauthorized("The server key is not valid.");
        var (body, problem) = await JsonBody.ReadAsync<DeviceAuthRequest>(request);
        if (problem is not null) return problem;
        if (CheckDeviceId(body!.Id) is { } bad) return ApiProblems.BadRequest(bad);
        var deviceId = body.Id!;
        var wished = body.Username ?? "";
        if (wished.Length > 0 && Names.CheckUsername(wished) is { } badName) return ApiProblems.BadRequest(badName);

        var user = await store.FindUserByDeviceAsync(deviceId);
        bool created = false;
        if (user is null)
        {
            if (!body.Create) return ApiProblems.NotFound("No account is linked to this device.");
            try
            {
                user = wished.Length > 0 ? await store.CreateUserWithDeviceAsync(deviceId, wished) : await CreateWithGeneratedName(store, deviceId);
                created = true;
            }
            catch (StoreConflictException e)
            {
                return ApiProblems.Conflict(e.Message);
            }
        }
        return TypedResults.Ok(Issue(signer, options.Value, user.Id, created));
    }

    private static async Task<Results<Ok<SessionTokens>, ProblemHttpResult>> Refresh(
        HttpRequest request, ServerKeyCheck serverKey, IBackendStore store, SessionSigner signer, IOptions<BackendOptions> options)
    {
        if (!serverKey.IsValid(request)) return ApiProblems.Unauthorized("The server key is not valid.");
        var (body, problem) = await JsonBody.ReadAsync<RefreshRequest>(request);
        if (problem is not null) return problem;
        var userId = signer.Validate(body!.RefreshToken, SessionSigner.RefreshKind);
        if (userId is null || await store.FindUserAsync(userId) is null)
            return ApiProblems.Unauthorized("The refresh token is not valid or has expired.");
        return TypedResults.Ok(Issue(signer, options.Value, userId, created: false));
    }

    private static SessionTokens Issue(SessionSigner signer, BackendOptions options, string userId, bool created) => new(
        signer.Issue(userId, SessionSigner.SessionKind, options.SessionLifetime),
        signer.Issue(userId, SessionSigner.RefreshKind, options.RefreshLifetime),
        created);

    private static string? CheckDeviceId(string? id)
    {
        if (id is null || id.Length is < 10 or > 128) return "A device id has 10 to 128 characters.";
        foreach (var ch in id)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return "A device id may not hold spaces or control characters.";
        return null;
    }

    private static async Task<BackendUser> CreateWithGeneratedName(IBackendStore store, string deviceId)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
        for (int attempt = 0; ; attempt++)
        {
            var name = "racer" + RandomNumberGenerator.GetString(alphabet, 10);
            try { return await store.CreateUserWithDeviceAsync(deviceId, name); }
            catch (StoreConflictException) when (attempt < 8) { }
        }
    }
}
