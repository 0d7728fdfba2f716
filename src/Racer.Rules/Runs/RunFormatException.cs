namespace Racer.Rules.Runs;

/// <summary>A run trace that cannot be read: cut short, of an unknown format, or with values out of range.</summary>
public sealed class RunFormatException(string message) : Exception(message);
