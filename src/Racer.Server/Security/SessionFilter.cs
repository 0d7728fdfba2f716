using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Api;

namespace Racer.Server.Security;

/// <summary>Admits a request only with a valid session token ("Authorization: Bearer ..."); stores the user id for the handler.</summary>
public sealed class SessionFilter(SessionSigner signer) : IEndpointFilter
{
    // The request's user, kept as a request feature: cheaper than the per-request items dictionary.
    private sealed record SessionUser(string Id);

    public static string UserId(HttpContext context) => context.Features.Get<SessionUser>()!.Id;

    /// <summary>
    /// The app's one filter. Handing the instance to a group, rather than the type, keeps ASP.NET from making a filter
    /// (and the request's service scope to make it from) on every request.
    /// </summary>
    public static SessionFilter Of(IEndpointRouteBuilder app) => app.ServiceProvider.GetRequiredService<SessionFilter>();

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var user = signer.Validate(BearerToken(context.HttpContext.Request), SessionSigner.SessionKind);
        if (user is null) return ValueTask.FromResult<object?>(ApiProblems.Unauthorized("A valid session token is required."));
        context.HttpContext.Features.Set(new SessionUser(user));
        return next(context);
    }

    /// <summary>The request's session token, as a slice of its "Authorization: Bearer ..." header; empty when there is none.</summary>
    public static ReadOnlySpan<char> BearerToken(HttpRequest request) => BearerToken(request.Headers.Authorization.ToString());

    public static ReadOnlySpan<char> BearerToken(string header) =>
        header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header.AsSpan("Bearer ".Length).Trim() : default;
}
