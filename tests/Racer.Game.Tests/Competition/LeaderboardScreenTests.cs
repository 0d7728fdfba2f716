/*
 * Drives the leaderboard screen through keys, taps and one direct call, against a fake backend
 * that records what is asked of it. The test puts a NimbusConnection with a client and session
 * into the world before building the screen, then steps frames after an input and checks both the
 * visible rows and the request log. Since the log keeps its order, it shows which changes ask the
 * server again and which don't.
 */
using System.Text;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Game.Backend;
using Racer.Game.Competition;
using Racer.Game.Platform;
using Racer.Game.Tests.TestSupport;
using Racer.Services.Backend;
using Racer.Services.Competition;

namespace Racer.Game.Tests.Competition;

public sealed class LeaderboardScreenTests
{
    /// <summary>
    /// The same id goes into the session's uid claim and into the record at rank 12, which ties
    /// that row to the signed-in driver.
    /// </summary>
    private const string Me = "00000000-0000-0000-0000-0000000000aa";

    // Boards of 25 drivers, the caller 12th; the board, period and kind of each request are kept.
    private sealed class Boards : IBackendClient, ICompetitionClient
    {
        /// <summary>
        /// The assertions read this log by position, with Last and Skip, so an extra or repeated
        /// request would fail the test.
        /// </summary>
        public List<string> Requests { get; } = new();

        /// <summary>
        /// Builds the ranks from `from` up to `from + count - 1`, with a score of 10,000 less 100
        /// for each rank: rank 1 has 9,900 and rank 12 has 8,800. The caller's own record is passed
        /// separately too, whether or not the range covers rank 12.
        /// </summary>
        private static LeaderboardPage Page(string board, string period, int from, int count) => new(board, period,
            Enumerable.Range(from, count).Select(i => new LeaderboardRecord(i, i == 12 ? Me : $"user-{i}", i == 12 ? "Me" : $"Driver{i}",
                10_000 - i * 100, 0, 0, $"run-{i}")).ToList(), null, new LeaderboardRecord(12, Me, "Me", 8_800, 0, 0, "run-12"));

        /// <summary>
        /// Gives 25 rows whatever the limit, enough to fill more than two pages of ten.
        /// </summary>
        public Task<LeaderboardPage> GetLeaderboardAsync(BackendSession session, string board, string period, int limit)
        {
            Requests.Add($"{board} {period} top");
            return Task.FromResult(Page(board, period, 1, 25));
        }

        /// <summary>
        /// Starts at rank 7, so the first row tells this list apart from the top list, which starts
        /// at 1.
        /// </summary>
        public Task<LeaderboardPage> GetAroundMeAsync(BackendSession session, string board, string period, int limit)
        {
            Requests.Add($"{board} {period} around");
            return Task.FromResult(Page(board, period, 7, limit));
        }

        /// <summary>
        /// Only the two leaderboard reads have answers; the other client calls throw.
        /// </summary>
        public Task<RunAnswer> SubmitRunAsync(BackendSession session, RunSubmission run) => throw new NotSupportedException();
        public Task<DailyChallengeWire> GetChallengeAsync(BackendSession session) => throw new NotSupportedException();
        public Task<byte[]> GetRunTraceAsync(BackendSession session, string runId) => throw new NotSupportedException();
        public Task<BackendSession> AuthenticateDeviceAsync(string deviceId, string username, bool create) => throw new NotSupportedException();
        public Task<BackendAccount> GetAccountAsync(BackendSession session) => throw new NotSupportedException();
        public IBackendSocket NewSocket(bool mainThreadDelivery) => throw new NotSupportedException();
        public Task<StorageObjectList> ListStorageObjectsAsync(BackendSession session, string collection, string ownerId, int limit, string? cursor) =>
            throw new NotSupportedException();
        public Task<StorageAckList> WriteStorageObjectsAsync(BackendSession session, IReadOnlyList<StorageWrite> objects) => throw new NotSupportedException();
        public Task UpdateAccountAsync(BackendSession session, string username, string? displayName, string? avatarUrl, string? langTag,
            string? location, string? timezone) => throw new NotSupportedException();
    }

    private static BackendSession Session()
    {
        // Encodes one token part as base64url, as a JWT does: '+' and '/' become '-' and '_', and
        // the '=' padding is dropped. Only the middle part of each token carries JSON, with an
        // expiry far ahead so that the session counts as current.
        static string Part(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var claims = Part($$"""{"uid":"{{Me}}","exp":4102444800}""");
        return BackendSession.FromTokens(new SessionTokens("h." + claims + ".s", "h." + claims + ".r", false));
    }

    [Fact]
    public void The_screen_shows_the_board_in_pages_highlights_the_player_and_answers_keys_and_the_gamepad()
    {
        using var game = new GameTestWorld();
        var world = game.World;
        var boards = new Boards();
        world.Create("Nimbus", o =>
        {
            var c = o.AddComponent<NimbusConnection>();
            // Signed in already: it must not start a connection of its own.
            c.Enabled = false;
            c.Client = boards;
            c.Session = Session();
        });
        bool closed = false;
        var screen = LeaderboardScreen.Build(world, () => closed = true);
        void Frames(int n = 2) { for (int i = 0; i < n; i++) world.Step(1f / 60f); }

        screen.Object.SetActive(true);
        Frames();
        Assert.Equal("oneway-HighwayDay all top", boards.Requests.Last());
        // The board is named in the tabs' words, never by its key.
        Assert.DoesNotContain(screen.Board, screen.boardTitle!.Value);
        // These are the tabs open at the start: the first mode, the first map and, at index 2, all
        // time. That is why one Submit further down goes round to the daily board.
        Assert.All(new[] { screen.modeTabs[0], screen.mapTabs[0], screen.periodTabs[2] },
            tab =>
            {
                // Checked first because an empty caption is contained in any title, so the next
                // assertion would pass without proving anything.
                Assert.NotEmpty(Racer.Game.UI.Kit.Caption(tab).Value);
                Assert.Contains(Racer.Game.UI.Kit.Caption(tab).Value, screen.boardTitle.Value);
            });
        Assert.Equal(["1", "2", "3"], screen.rows.Take(3).Select(r => r.Rank.Value));
        Assert.Equal("9,900", screen.rows[0].Score.Value);

        // Down on the stick turns the page; the player's row on page two is the highlighted one.
        world.Input.SetAxis(InputNames.Vertical, -1f, digital: true);
        Frames();
        world.Input.SetAxis(InputNames.Vertical, 0f, digital: true);
        Frames();
        // A page holds ten rows, so page two starts at rank 11 and the player at rank 12 is its
        // second row, index 1.
        Assert.Equal("11", screen.rows[0].Rank.Value);
        Assert.StartsWith("Me", screen.rows[1].Player.Value);
        Assert.NotEqual(screen.rows[0].Backing.Color, screen.rows[1].Backing.Color);

        // Right: the next map; Submit: the next period (from all time round to today); gear up: the next mode.
        world.Input.SetAxis(InputNames.Horizontal, 1f, digital: true);
        Frames();
        world.Input.SetAxis(InputNames.Horizontal, 0f, digital: true);
        world.Input.Tap(InputNames.Submit);
        Frames();
        world.Input.Tap(InputNames.GearUp);
        Frames();
        // Skip(1) leaves out the request made on opening. The three that remain show that turning
        // the page asked for nothing, and that each later change kept the choices made before it.
        Assert.Equal(["oneway-HighwayNight all top", "oneway-HighwayNight daily top", "twoway-HighwayNight daily top"], boards.Requests.Skip(1));

        screen.ToggleAroundMe();
        Frames();
        Assert.Equal("twoway-HighwayNight daily around", boards.Requests.Last());
        // The new list is shown from its own start, although the top list had been turned to page
        // two.
        Assert.Equal("7", screen.rows[0].Rank.Value);

        // Cancel has to reach the callback given to Build, which sets closed.
        world.Input.Tap(InputNames.Cancel);
        Frames();
        Assert.True(closed);
    }
}
