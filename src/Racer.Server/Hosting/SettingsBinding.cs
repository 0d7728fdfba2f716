using System.Text.RegularExpressions;
using Microsoft.Extensions.Configuration;

namespace Racer.Server.Hosting;

/// <summary>Binds a settings section to its options class; a value of the wrong form is one line naming the key and the form wanted.</summary>
public static partial class SettingsBinding
{
    public static T Bind<T>(IConfiguration configuration, string section) where T : new()
    {
        try { return configuration.GetSection(section).Get<T>() ?? new T(); }
        catch (InvalidOperationException e)
        {
            // The binder's own text names .NET types; say which key it was and what it takes instead.
            var key = KeyInMessage().Match(e.Message) is { Success: true } m ? m.Groups[1].Value : section;
            var property = typeof(T).GetProperty(key.Split(':').ElementAtOrDefault(1) ?? "",
                System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase);
            throw new BackendSettingsException($"{key} has a value of the wrong form ('{configuration[key]}'): expected {Kind(property?.PropertyType)}.");
        }
    }

    private static string Kind(Type? type) => type switch
    {
        _ when type == typeof(int) || type == typeof(long) => "a whole number",
        _ when type == typeof(float) || type == typeof(double) => "a number",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(TimeSpan) => "a time span such as 02:00:00 or 30.00:00:00",
        _ => "a value of another form",
    };

    [GeneratedRegex("at '([^']+)'")]
    private static partial Regex KeyInMessage();
}
