namespace Racer.Release;

/// <summary>A release step that failed; its message says which and why.</summary>
internal sealed class ReleaseException(string message) : Exception(message);
