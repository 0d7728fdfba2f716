using System.Net;

namespace Racer.Services.Backend;

/// <summary>The server refused a request; <see cref="Exception.Message"/> is the server's explanation.</summary>
public sealed class BackendApiException(HttpStatusCode status, string message) : Exception(message)
{
    public HttpStatusCode StatusCode { get; } = status;
}
