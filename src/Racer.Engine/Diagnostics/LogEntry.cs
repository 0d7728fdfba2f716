namespace Racer.Engine.Diagnostics;

/// <summary>One entry written to the log: its text with the values filled in, the template and the values.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception)
{
    /// <summary>The message template ("Connecting to {Host}"); the message itself when it was written as plain text.</summary>
    public string Template { get; init; } = Message;

    public IReadOnlyList<object?> Values { get; init; } = [];
}
