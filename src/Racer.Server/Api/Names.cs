using System.Globalization;
using System.Text;
using System.Text.Json;
using Racer.Server.Text;

namespace Racer.Server.Api;

/// <summary>Validation of the names and values that clients send.</summary>
public static class Names
{
    public const int MaxUsernameLength = 64;
    public const int MaxStorageNameLength = 128;

    /// <summary>Deepest nesting of objects and arrays in a storage value (the top-level object is level 1).</summary>
    public const int MaxValueNesting = 64;

    /// <summary>The form in which a username is checked, stored and shown: normalisation form C.</summary>
    public static string NormalizeUsername(string username) =>
        UnicodeText.IsWellFormed(username) ? UnicodeText.Nfc(username) : username;

    /// <summary>
    /// Null when valid, else the reason: 1 to 64 characters (UTF-16 units, in normalisation form C), each a letter
    /// of any script, a digit 0-9, '.', '_' or '-'. No marks, symbols, emoji, spaces or invisible format characters.
    /// </summary>
    public static string? CheckUsername(string username)
    {
        if (!UnicodeText.IsWellFormed(username)) return "A username must be valid Unicode text.";
        if (username.Length is 0 or > MaxUsernameLength) return $"A username has 1 to {MaxUsernameLength} characters.";
        foreach (var rune in username.EnumerateRunes())
        {
            bool ok = Rune.GetUnicodeCategory(rune) is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
                          or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
                      || rune.Value is >= '0' and <= '9' or '.' or '_' or '-';
            if (!ok) return "A username may hold only letters, digits 0-9, '.', '_' and '-'.";
        }
        return null;
    }

    /// <summary>Null when valid: 1 to 128 of A-Z, a-z, 0-9, '.', '_', '-'.</summary>
    public static string? CheckStorageName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxStorageNameLength)
            return $"A storage {what} has 1 to {MaxStorageNameLength} characters.";
        foreach (var ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-'))
                return $"The storage {what} '{name}' may hold only A-Z, a-z, 0-9, '.', '_' and '-'.";
        return null;
    }

    /// <summary>Null when the text is one JSON object within the size limit.</summary>
    public static string? CheckObjectValue(string? value, int maxBytes)
    {
        if (value is null) return "A storage value is required.";
        if (Encoding.UTF8.GetByteCount(value) > maxBytes) return $"A storage value is at most {maxBytes} bytes.";
        try
        {
            // Read with room to spare, so that a value nested too deep is told apart from one that is not JSON.
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(value), new JsonReaderOptions { MaxDepth = MaxValueNesting * 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "A storage value must be a JSON object.";
            while (reader.Read())
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && reader.CurrentDepth >= MaxValueNesting) return $"A storage value may nest objects and arrays at most {MaxValueNesting} levels deep.";
            return null;
        }
        catch (JsonException)
        {
            return "A storage value must be valid JSON text.";
        }
    }

    public static bool IsUserId(string? id) => Guid.TryParseExact(id, "D", out _);
}
