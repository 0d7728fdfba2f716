namespace Racer.Engine.Diagnostics;

/// <summary>Severity of a log entry; <see cref="Exception"/> is an error that carries its exception.</summary>
public enum LogLevel { Debug, Info, Warning, Error, Exception }
