using Microsoft.AspNetCore.Http;
using Racer.Server.Api;

namespace Racer.Server.Security;

/// <summary>Admits a request only with a valid session token ("Authorization: Bearer ..."); stores the user id for the handler.</summary>
public sealed class SessionFilter(SessionSigner signer) : IEndpointFilter
{
    private const string UserKey = "racer.user";

    public static string UserId(HttpContext context) => (string)context.Items[UserKey]!;

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var user = signer.Validate(BearerToken(context.HttpContext.Request), SessionSigner.SessionKind);
        if (user is null) return ValueTask.FromResult<object?>(ApiProblems.Unauthorized("A valid session token is required."));
        context.HttpContext.Items[UserKey] = user;
        return next(context);
    }

    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? header["Bearer ".Length..].Trim() : null;
    }
}
