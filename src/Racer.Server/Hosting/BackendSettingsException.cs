namespace Racer.Server.Hosting;

/// <summary>A server setting that cannot be used; the message names it and says why, in one line.</summary>
public sealed class BackendSettingsException(string message) : Exception(message);
