namespace Racer.Services.Backend;

/// <summary>The body of every refused request (problem details): a short title, the HTTP status and a clear message.</summary>
public sealed record ApiError(string? Title, int Status, string? Detail);
