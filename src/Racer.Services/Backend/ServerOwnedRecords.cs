namespace Racer.Services.Backend;

/// <summary>
/// The profile records only the server writes: online wins and losses (the relay judges races) and the ranking
/// (the leaderboards). A player's client reads them like any other of its records but never writes them.
/// </summary>
public static class ServerOwnedRecords
{
    public const string Collection = "PlayerData";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Ranking = "ranking";

    public static IReadOnlyList<string> Keys { get; } = [Win, Lose, Ranking];

    public static bool Contains(string? collection, string? key) =>
        collection == Collection && key is Win or Lose or Ranking;
}
