namespace Racer.Server.Competition;

/// <summary>
/// How many players of a board and period hold each score, kept as counts in nested buckets so a rank costs a few dozen
/// count rows however long the board is. Level 0 counts each exact score; each level above groups sixteen buckets of the
/// one below (level L counts scores with the same <c>score &gt;&gt; 4L</c>), up to level 4 (65,536 points a bucket).
/// The players ahead of a score are, at each level, the siblings above its own bucket inside its parent (at most
/// fifteen), and at the top level every bucket above its own; then the players on the same score who got it earlier.
/// The counts change in the same transaction as the best they count, and only at the levels where the old and new best
/// fall in different buckets.
/// </summary>
public static class BoardCounts
{
    public const int Levels = 5;
    private const int BitsPerLevel = 4;
    private const long SiblingMask = (1L << BitsPerLevel) - 1;

    public static long Bucket(long score, int level) => score >> (BitsPerLevel * level);

    /// <summary>The count changes that moving a player's best from <paramref name="old"/> to <paramref name="now"/> makes (null: no row).</summary>
    public static IEnumerable<(int Level, long Bucket, int Delta)> Changes(long? old, long? now)
    {
        for (int level = 0; level < Levels; level++)
        {
            long? from = old is { } o ? Bucket(o, level) : null, to = now is { } n ? Bucket(n, level) : null;
            if (from == to) continue;
            if (from is { } f) yield return (level, f, -1);
            if (to is { } t) yield return (level, t, 1);
        }
    }

    /// <summary>
    /// The SQL expression of the rank of the row named <c>b</c> (columns board, period, score, achieved, run_id): one more
    /// than the count rows of each level's siblings above the row's bucket (every bucket above at the top level), and the
    /// same score's earlier runs. The bounds come from the row itself, so one statement ranks every row it selects.
    /// </summary>
    public static string RankSql { get; } = "1" + string.Concat(Enumerable.Range(0, Levels).Select(level =>
    {
        string own = level == 0 ? "b.score" : $"(b.score >> {BitsPerLevel * level})";
        string last = level == Levels - 1 ? "" : $" AND c.bucket <= ({own} | {SiblingMask})";
        return $"""

             + (SELECT COALESCE(SUM(c.n), 0) FROM board_counts c WHERE c.board = b.board AND c.period = b.period AND c.level = {level}
                    AND c.bucket > {own}{last})
            """;
    })) + """

         + (SELECT COUNT(*) FROM board_scores t WHERE t.board = b.board AND t.period = b.period AND t.score = b.score
                AND (t.achieved < b.achieved OR (t.achieved = b.achieved AND t.run_id < b.run_id)))
        """;

    /// <summary>The SQL that builds every count from the board rows (the schema step that adds the counts).</summary>
    public static string RebuildSql => string.Join(";\n", Enumerable.Range(0, Levels).Select(level => $"""
        INSERT INTO board_counts (board, period, level, bucket, n)
            SELECT board, period, {level}, score >> {BitsPerLevel * level}, COUNT(*) FROM board_scores GROUP BY board, period, score >> {BitsPerLevel * level}
        """)) + ";";
}
