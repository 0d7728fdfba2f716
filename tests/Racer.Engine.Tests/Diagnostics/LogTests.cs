/*
 * Checks the two ways out of the engine's log: captures, which keep entries of every level used
 * here, and Microsoft.Extensions.Logging, which gets what passes the console level. Record swaps
 * the static log settings for a recording logger and returns an undo that each caller must
 * dispose. Other tests cover how message templates are filled in.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Racer.Engine.Diagnostics;
using EngineLevel = Racer.Engine.Diagnostics.LogLevel;
using MsLevel = Microsoft.Extensions.Logging.LogLevel;

using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Diagnostics;

/// <summary>
/// Log's factory, level and console switch are static, so these tests share a collection, whose
/// tests xUnit does not run in parallel with one another.
/// </summary>
[Collection(ProcessWide.Name)]
public class LogTests
{
    /// <summary>Keeps what reaches Microsoft.Extensions.Logging: level, text and the structured values.</summary>
    private sealed class Recorder : ILoggerProvider, ILogger
    {
        public List<(string Category, MsLevel Level, string Text, IReadOnlyList<KeyValuePair<string, object?>>? Values, Exception? Error)> Written { get; } = new();
        private string category = "";

        /// <summary>
        /// One object serves as provider and logger, so it remembers just the latest category asked
        /// for.
        /// </summary>
        public ILogger CreateLogger(string categoryName) { category = categoryName; return this; }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(MsLevel logLevel) => true;

        public void Log<TState>(MsLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The state is kept as a list of pairs, which is how structured loggers receive named
            // values; it becomes null when the state is of another shape.
            lock (Written) Written.Add((category, logLevel, formatter(state, exception), state as IReadOnlyList<KeyValuePair<string, object?>>, exception));
        }

        public void Dispose() { }
    }

    private static (Recorder, IDisposable) Record(EngineLevel level)
    {
        var recorder = new Recorder();
        // Read before the assignments below, because the undo puts exactly these three values
        // back.
        var previous = (Log.Factory, Log.ConsoleLevel, Log.WriteToConsole);
        // The minimum is Trace so that the engine's own level check, not the factory's filter,
        // decides what reaches the recorder.
        Log.Factory = LoggerFactory.Create(b => b.SetMinimumLevel(MsLevel.Trace).AddProvider(recorder));
        Log.ConsoleLevel = level;
        Log.WriteToConsole = true;
        return (recorder, new Restore(() => (Log.Factory, Log.ConsoleLevel, Log.WriteToConsole) = previous));
    }

    private sealed class Restore(Action undo) : IDisposable { public void Dispose() => undo(); }

    [Fact]
    public void A_template_reaches_the_logger_with_its_named_values_and_the_capture_with_its_text()
    {
        var culture = CultureInfo.CurrentCulture;
        // Turkish writes 61,50 with a comma. Expecting 61.50 shows that messages are formatted
        // independently of the current culture.
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        var (recorder, restore) = Record(EngineLevel.Info);
        try
        {
            using var capture = Log.Capture();
            Log.Info("Lap {Lap} took {Seconds:0.00} s at {Track}", 3, 61.5, "HighwayDay");

            var entry = Assert.Single(capture.Entries);
            Assert.Equal(("Lap 3 took 61.50 s at HighwayDay", "Lap {Lap} took {Seconds:0.00} s at {Track}"), (entry.Message, entry.Template));
            var written = Assert.Single(recorder.Written);
            Assert.Equal(("Racer", MsLevel.Information, "Lap 3 took 61.50 s at HighwayDay"), (written.Category, written.Level, written.Text));
            // The values keep their types, an int and a double rather than text, and the template
            // itself comes last under the key {OriginalFormat}.
            Assert.Equal(new object?[] { 3, 61.5, "HighwayDay", "Lap {Lap} took {Seconds:0.00} s at {Track}" },
                written.Values!.Select(v => v.Value).ToArray());
            Assert.Equal(["Lap", "Seconds", "Track", "{OriginalFormat}"], written.Values!.Select(v => v.Key).ToArray());
        }
        finally
        {
            restore.Dispose();
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("Plain text with {braces} stays as written", "Plain text with {braces} stays as written")]
    [InlineData("{{literal}} and {Value}", "{literal} and 7")]
    public void Braces_are_holes_only_in_a_template_with_values(string template, string expected)
    {
        using var capture = Log.Capture();
        var previous = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            // Without arguments the text is taken as it stands, braces included. With arguments,
            // doubled braces become single ones and {Value} becomes 7.
            if (template.Contains("{Value}")) Log.Warning(template, 7);
            else Log.Warning(template);
        }
        finally { Log.WriteToConsole = previous; }
        Assert.Equal(expected, Assert.Single(capture.Entries).Message);
    }

    [Fact]
    public void Entries_below_the_console_level_are_captured_but_not_written()
    {
        var (recorder, restore) = Record(EngineLevel.Warning);
        using (restore)
        {
            using var capture = Log.Capture();
            Log.Debug("details");
            Log.Info("news");
            Log.Warning("trouble");
            Log.Exception(new InvalidOperationException("boom"), "A hook failed");

            Assert.Equal([EngineLevel.Debug, EngineLevel.Info, EngineLevel.Warning, EngineLevel.Exception], capture.Entries.Select(e => e.Level).ToArray());
            // Debug and Info stay below the Warning level and reach the capture alone. The
            // engine's Exception level arrives as Error, with the exception object attached.
            Assert.Equal([(MsLevel.Warning, "trouble"), (MsLevel.Error, "A hook failed")], recorder.Written.Select(w => (w.Level, w.Text)).ToArray());
            Assert.IsType<InvalidOperationException>(recorder.Written[1].Error);
        }
    }
}
