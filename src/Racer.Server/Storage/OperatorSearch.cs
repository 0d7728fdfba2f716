using Racer.Server.Text;

namespace Racer.Server.Storage;

/// <summary>The LIKE pattern of a player search: the query's caseless form anywhere in the name, its wildcards taken literally.</summary>
internal static class OperatorSearch
{
    public static string Pattern(string query)
    {
        var key = UnicodeText.CaselessKey(query.Trim());
        return "%" + key.Replace(@"\", @"\\", StringComparison.Ordinal).Replace("%", @"\%", StringComparison.Ordinal)
            .Replace("_", @"\_", StringComparison.Ordinal) + "%";
    }
}
