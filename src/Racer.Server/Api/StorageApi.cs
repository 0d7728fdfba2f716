/*
 * Serves players' stored objects: a paged listing of one user's collection, and a write of several
 * objects at once. List checks its query, chooses the read permission to ask for by whether the
 * caller owns the objects, and returns a StorageListing that writes the answer itself. Write
 * checks the whole request before it calls the store once, so a refused request stores nothing.
 * Names supplies the rules for names, values and ids to both, and to the cursor that links one
 * page to the next.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Racer.Server.Hosting;
using Racer.Server.Security;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Api;

/// <summary>Storage objects: players write their own; they read their own and whatever others made public.</summary>
public static class StorageApi
{
    public static IEndpointRouteBuilder MapStorageApi(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup(BackendRoutes.Storage).AddEndpointFilter(SessionFilter.Of(app));
        // The game's most frequent request takes its store and JSON settings from here, not from the request's services,
        // so a listing needs no service scope of its own.
        var store = app.ServiceProvider.GetRequiredService<IBackendStore>();
        // The same settings instance goes into each StorageListing, which keeps its prepared
        // writer per instance; a new copy per request would build a new writer each time.
        var json = app.ServiceProvider.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        group.MapGet("/{collection}", (HttpContext context, string collection, string? user_id, string? limit, string? cursor) =>
                List(context, collection, store, json, user_id, limit, cursor))
            .WithTags(nameof(StorageApi)).ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized);
        group.MapPut("", Write).Accepts<StorageWriteRequest>("application/json")
            .ProducesProblem(StatusCodes.Status400BadRequest).ProducesProblem(StatusCodes.Status401Unauthorized)
            .ProducesProblem(StatusCodes.Status403Forbidden)
            .ProducesProblem(StatusCodes.Status409Conflict).ProducesProblem(StatusCodes.Status413PayloadTooLarge);
        return app;
    }

    private static async Task<Results<StorageListing, ProblemHttpResult>> List(
        HttpContext context, string collection, IBackendStore store, JsonSerializerOptions json, string? user_id, string? limit, string? cursor)
    {
        if (Names.CheckStorageName(collection, "collection") is { } bad) return ApiProblems.BadRequest(bad);
        var caller = SessionFilter.UserId(context);
        // Leaving out user_id lists the caller's own objects.
        var owner = string.IsNullOrEmpty(user_id) ? caller : user_id;
        if (!Names.IsUserId(owner)) return ApiProblems.BadRequest("user_id must be a user id.");
        // Read here rather than bound as a number, so that "limit=abc" is answered with the parameter's name.
        int n = BackendWire.MaxListLimit;
        if (!string.IsNullOrEmpty(limit) && !int.TryParse(limit, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n))
            n = 0;
        if (n is < 1 or > BackendWire.MaxListLimit) return ApiProblems.BadRequest($"limit must be a whole number from 1 to {BackendWire.MaxListLimit}.");
        string? after = null;
        // The assignment inside the test tells two nulls apart: without a cursor after stays null
        // and the listing starts at the beginning, while a cursor that decodes to null is refused.
        if (!string.IsNullOrEmpty(cursor) && (after = DecodeCursor(cursor)) is null) return ApiProblems.BadRequest("The cursor is not valid.");

        // For another user's objects the store is asked for public ones only, so private ones are
        // left out of the page rather than refused.
        int minRead = owner == caller ? StorageRead.OwnerRead : StorageRead.PublicRead;
        // Asks for one object more than the page holds, to learn whether another page follows
        // without a second query. With limit=2 and keys a, b, c, the store returns three, the page
        // holds a and b, and the cursor is made from b. With only a and b stored, two come back
        // and there is no cursor.
        var page = await store.ListObjectsAsync(owner, collection, minRead, after, n + 1);
        var objects = page.Count > n ? page.Take(n).ToList() : page;
        // Made from the last object sent, not the extra one, which would otherwise be skipped on
        // the next page.
        var next = page.Count > n ? EncodeCursor(objects[^1].Key) : null;
        return new StorageListing(new StorageObjectList(objects, next), json);
    }

    private static async Task<Results<Ok<StorageAckList>, ProblemHttpResult>> Write(
        HttpContext context, IBackendStore store, IOptions<BackendOptions> options)
    {
        var limits = options.Value;
        var (body, problem) = await JsonBody.ReadAsync<StorageWriteRequest>(context.Request);
        if (problem is not null) return problem;
        var writes = body!.Objects;
        // The JSON may leave objects out or set it to null, so null is tested along with empty.
        if (writes is null || writes.Count == 0) return ApiProblems.BadRequest("objects must list at least one object.");
        if (writes.Count > limits.MaxObjectsPerWrite) return ApiProblems.BadRequest($"At most {limits.MaxObjectsPerWrite} objects per write.");
        foreach (var w in writes)
        {
            if (w is null) return ApiProblems.BadRequest("objects may not hold null.");
            // The first check to give a reason wins, as ?? runs the next only on null; names come
            // before the value, whose JSON must be parsed. A version may be absent, and 64
            // characters still pass.
            var reason = Names.CheckStorageName(w.Collection, "collection") ?? Names.CheckStorageName(w.Key, "key")
                ?? Names.CheckObjectValue(w.Value, limits.MaxObjectBytes)
                ?? (w.PermissionRead is < 0 or > 2 ? "permission_read must be 0, 1 or 2." : null)
                ?? (w.PermissionWrite is < 0 or > 1 ? "permission_write must be 0 or 1." : null)
                ?? (w.Version is { Length: > 64 } ? "version has at most 64 characters." : null);
            if (reason is not null) return ApiProblems.BadRequest(reason);
        }
        // Checked after the whole request is known to be well formed, and before anything of it is stored.
        foreach (var w in writes)
            if (ServerOwnedRecords.Contains(w.Collection, w.Key))
                return ApiProblems.Forbidden($"\"{w.Key}\" in \"{w.Collection}\" is written by the server alone.");
        try
        {
            // The owner is always the session's user: a player can never write another player's or the game's objects.
            var acks = await store.WriteObjectsAsync(SessionFilter.UserId(context), writes, asOperator: false);
            return TypedResults.Ok(new StorageAckList(acks));
        }
        catch (StoreConflictException e)
        {
            // The store's conflict becomes a 409 with the store's own message.
            return ApiProblems.Conflict(e.Message);
        }
    }

    /// <summary>
    /// The cursor is the key itself in base64, so key "a" becomes "YQ==", and the server keeps no
    /// state between pages.
    /// </summary>
    private static string EncodeCursor(string key) => Convert.ToBase64String(Encoding.UTF8.GetBytes(key));

    /// <summary>
    /// Gives null for text that is not base64 and for a decoded key that breaks the naming rules.
    /// Bytes that are not valid UTF-8 decode to a replacement character, which those rules refuse
    /// too.
    /// </summary>
    private static string? DecodeCursor(string cursor)
    {
        try
        {
            var key = Encoding.UTF8.GetString(Convert.FromBase64String(cursor));
            return Names.CheckStorageName(key, "key") is null ? key : null;
        }
        catch (FormatException) { return null; }
    }
}
