/*
 * Serves the account behind the current session: GET returns it, PUT changes it. Both handlers sit
 * in one route group behind the session filter and take the user id from SessionFilter, not from
 * the route or the body. An update is normalised and checked before the store is asked to write
 * it. Both then answer through ToAccount, which joins the stored user with presence and the linked
 * devices.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Racer.Server.Realtime;
using Racer.Server.Security;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>The session owner's account: fetch and update.</summary>
public static class AccountApi
{
    private const int MaxFieldLength = 255;

    public static IEndpointRouteBuilder MapAccountApi(this IEndpointRouteBuilder app)
    {
        // The filter hangs on the group, so a route mapped on app instead of group would run
        // without it.
        var group = app.MapGroup(BackendRoutes.Account).AddEndpointFilter(SessionFilter.Of(app));
        group.MapGet("", GetAccount).ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status404NotFound);
        group.MapPut("", UpdateAccount).Accepts<AccountUpdate>("application/json")
            .ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized).ProducesProblem(StatusCodes.Status409Conflict);
        return app;
    }

    private static async Task<Results<Ok<BackendAccount>, ProblemHttpResult>> GetAccount(
        HttpContext context, IBackendStore store, PresenceTracker presence)
    {
        var userId = SessionFilter.UserId(context);
        var user = await store.FindUserAsync(userId);
        // A session can outlive its account, so a missing user is answered with 404.
        if (user is null) return ApiProblems.NotFound("The session's account no longer exists.");
        return TypedResults.Ok(await ToAccount(store, presence, user));
    }

    private static async Task<Results<Ok<BackendAccount>, ProblemHttpResult>> UpdateAccount(
        HttpContext context, IBackendStore store, PresenceTracker presence)
    {
        var (update, problem) = await JsonBody.ReadAsync<AccountUpdate>(context.Request);
        if (problem is not null) return problem;
        // Normalised before the check, so the form that is checked is also the form that is
        // stored. A null username skips both steps.
        if (update!.Username is { } wished) update = update with { Username = Names.NormalizeUsername(wished) };
        if (update.Username is { } name && Names.CheckUsername(name) is { } badName) return ApiProblems.BadRequest(badName);
        // Null fields pass; 255 characters are accepted and 256 refused. The username is not in
        // this list because Names.CheckUsername judges it.
        foreach (var field in new[] { update.DisplayName, update.AvatarUrl, update.LangTag, update.Location, update.Timezone })
            if (field is { Length: > MaxFieldLength }) return ApiProblems.BadRequest($"Account texts have at most {MaxFieldLength} characters.");

        BackendUser? user;
        // The store's conflict message goes to the client as it stands, so its wording is part of
        // the API's answer.
        try { user = await store.UpdateUserAsync(SessionFilter.UserId(context), update); }
        catch (StoreConflictException e) { return ApiProblems.Conflict(e.Message); }
        if (user is null) return ApiProblems.NotFound("The session's account no longer exists.");
        return TypedResults.Ok(await ToAccount(store, presence, user));
    }

    /// <summary>
    /// Online is set from the presence tracker on a copy of the record, whatever value the store
    /// returned.
    /// </summary>
    private static async Task<BackendAccount> ToAccount(IBackendStore store, PresenceTracker presence, BackendUser u) => new(
        u with { Online = await presence.IsOnlineAsync(u.Id) },
        await store.ListDevicesAsync(u.Id));
}
