namespace Racer.Server.Competition;

/// <summary>A player's row with its rank, and up to a number of rows just ahead of it and just behind it, each in rank order.</summary>
public sealed record BoardAround(BoardRow Own, long Rank, IReadOnlyList<BoardRow> Ahead, IReadOnlyList<BoardRow> Behind)
{
    /// <summary>
    /// The statement that reads it in one go (SQLite, whose plans are made once per connection): the player's row (part 0, with its rank from the score counts) and four
    /// ranges of the rank index beside it (the same points ahead and behind, the points above and below), each up to the
    /// limit, all in rank order. <paramref name="board"/>, <paramref name="period"/>, <paramref name="user"/> and
    /// <paramref name="limit"/> are the store's parameter names.
    /// </summary>
    public static string Sql(string rowColumns, string board, string period, string user, string limit) => $"""
        WITH me AS (SELECT score, achieved, run_id FROM board_scores WHERE board = {board} AND period = {period} AND user_id = {user})
        SELECT * FROM (
            SELECT 0 AS part, {rowColumns}, {BoardCounts.RankSql} AS place_rank FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                WHERE b.board = {board} AND b.period = {period} AND b.user_id = {user}
            UNION ALL
            {Ranges(rowColumns, board, period, "(SELECT score FROM me)", "((SELECT achieved FROM me), (SELECT run_id FROM me))", limit)}
        ) AS around ORDER BY score DESC, achieved, run_id
        """;

    // The place is read as single values, so each range is a range of the rank index from that place.
    private static string Ranges(string rowColumns, string board, string period, string score, string after, string limit)
    {
        string Range(int part, string where, string order) => $"""
            SELECT * FROM (SELECT {part} AS part, {rowColumns}, 0 AS place_rank FROM board_scores b LEFT JOIN users u ON u.id = b.user_id
                WHERE b.board = {board} AND b.period = {period} AND {where} ORDER BY {order} LIMIT {limit}) AS r{part}
            """;
        return $"""
            {Range(1, $"b.score = {score} AND (b.achieved, b.run_id) < {after}", "b.achieved DESC, b.run_id DESC")}
            UNION ALL
            {Range(2, $"b.score > {score}", "b.score, b.achieved DESC, b.run_id DESC")}
            UNION ALL
            {Range(3, $"b.score = {score} AND (b.achieved, b.run_id) > {after}", "b.achieved, b.run_id")}
            UNION ALL
            {Range(4, $"b.score < {score}", "b.score DESC, b.achieved, b.run_id")}
            """;
    }

    /// <summary>The statement's rows (part, then the row's columns, then the rank) made into the player's row and its neighbours.</summary>
    public static BoardAround? Of(IReadOnlyList<(int Part, BoardRow Row, long Rank)> rows, int limit)
    {
        int own = -1;
        for (int i = 0; i < rows.Count; i++) if (rows[i].Part == 0) own = i;
        if (own < 0) return null;
        // Each side holds up to the limit from each of its two ranges: the nearest are those next to the player's row.
        var ahead = rows.Take(own).Select(r => r.Row).TakeLast(limit).ToList();
        var behind = rows.Skip(own + 1).Select(r => r.Row).Take(limit).ToList();
        return new BoardAround(rows[own].Row, rows[own].Rank, ahead, behind);
    }
}
