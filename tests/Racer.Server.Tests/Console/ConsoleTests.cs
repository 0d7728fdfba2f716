/*
 * Runs the operator console over real HTTP against an embedded server and checks both the answer
 * and what is left in the operator store, the settings object or the audit log. xUnit creates the
 * test class anew for each case, so a server, data folder and manual clock start fresh with it,
 * and bans, failed sign-ins and log entries cannot leak from one case to the next. A typical test
 * gets a signed-in client from the fixture, posts a form with the token read from a page, then
 * looks at the state. The audit log is read newest first, which the expected lists and indexes
 * rely on.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Competition;
using Racer.Server.Console;
using Racer.Server.Hosting;
using Racer.Server.Operators;
using Racer.Services.Backend;

namespace Racer.Server.Tests.Console;

/// <summary>The operator console over HTTP: when it is on, who gets in, what a write needs, and what each action changes and logs.</summary>
public sealed class ConsoleTests : IAsyncLifetime
{
    /// <summary>
    /// An instance field and not a shared class fixture: tests compare whole audit lists and move
    /// the clock, which would disturb each other on one server.
    /// </summary>
    private readonly ConsoleFixture f = new();

    public Task InitializeAsync() => f.InitializeAsync();
    public Task DisposeAsync() => f.DisposeAsync();

    /// <summary>
    /// The fixture's server has a key, so this test starts a second one with default settings.
    /// </summary>
    [Fact]
    public async Task Without_an_operator_key_every_console_address_is_not_found()
    {
        string data = Path.Combine(Path.GetTempPath(), "racer-console-off-" + Guid.NewGuid().ToString("N"));
        await using var server = await EmbeddedBackend.StartAsync(data);
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        // The style sheet is in the list because the pages and their assets must disappear
        // together.
        foreach (var path in new[] { "/console/", "/console/sign-in", "/console/players", "/console/console.css" })
        {
            var answer = await http.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
            // A route that does not exist also answers 404. The text proves that the console
            // itself gave this answer, with the reason an operator needs.
            Assert.Contains("no operator key is configured", await answer.Content.ReadAsStringAsync());
        }
        // Posting is checked apart from reading, since the sign-in form has its own handler for
        // it.
        var post = await http.PostAsync("/console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string> { ["key"] = "" }));
        Assert.Equal(HttpStatusCode.NotFound, post.StatusCode);
    }

    /// <summary>
    /// The rows fail in different ways: no "$" fields at all, the pbkdf2-sha256 scheme with a round
    /// count of 1, and a scheme named md5.
    /// </summary>
    [Theory]
    [InlineData("plain-text-key")]
    [InlineData("pbkdf2-sha256$1$AAAAAAAAAAAAAAAAAAAAAA==$AAAA")]
    [InlineData("md5$210000$AAAAAAAAAAAAAAAAAAAAAA==$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    public async Task A_setting_that_is_not_a_key_hash_stops_the_start_with_the_reason(string hash)
    {
        string data = Path.Combine(Path.GetTempPath(), "racer-console-bad-" + Guid.NewGuid().ToString("N"));
        // The exception must come out of StartAsync itself, so a bad setting never leaves a
        // running server whose console nobody can enter.
        var e = await Assert.ThrowsAsync<BackendSettingsException>(() =>
            EmbeddedBackend.StartAsync(data, new EmbeddedBackendSettings { Configure = o => o.OperatorKeyHash = hash }));
        // The message has to name the setting, or the operator would not know which one to
        // correct.
        Assert.Contains("operator-key", e.Message);
    }

    [Fact]
    public void The_operator_key_command_prints_a_hash_that_matches_only_its_key_and_refuses_short_keys()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The key is read as a line: the newline sent here is not part of it, as the match without
        // a newline below shows.
        Assert.Equal(0, OperatorKeyCommand.Run(new StringReader(ConsoleFixture.Key + "\n"), output, error));
        var key = OperatorKey.Parse(output.ToString().Trim(), out var problem);
        Assert.Null(problem);
        Assert.True(key!.Matches(ConsoleFixture.Key));
        // One added space makes a different key, so matching must not trim its input.
        Assert.False(key.Matches(ConsoleFixture.Key + " "));
        // The output may end up in a configuration file or a terminal log, so the key itself must
        // not be in it.
        Assert.DoesNotContain(ConsoleFixture.Key, output.ToString());

        // "short" has 5 characters, under the minimum of 16. The refusal is a usage error with its
        // reason on the error writer, not an exception.
        Assert.Equal(ServerCommandLine.UsageError, OperatorKeyCommand.Run(new StringReader("short\n"), output, error));
        Assert.Contains("at least 16 characters", error.ToString());
    }

    [Fact]
    public async Task Signing_in_sets_a_strict_http_only_cookie_and_pages_need_it()
    {
        using var anonymous = f.NewBrowser();
        var page = await anonymous.GetAsync("/console/players");
        // Redirect and Found are two names for status 302, so the mix of both in this class makes
        // no difference. The location can be read only because the fixture's clients do not follow
        // redirects.
        Assert.Equal((HttpStatusCode.Redirect, "/console/sign-in"), (page.StatusCode, page.Headers.Location?.ToString()));

        using var http = f.NewBrowser();
        var answer = await ConsoleFixture.SignInAsync(http, ConsoleFixture.Key);
        Assert.Equal((HttpStatusCode.Found, "/console/players"), (answer.StatusCode, answer.Headers.Location?.ToString()));
        // Single also fails if the answer sets the session cookie twice.
        var cookie = answer.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith(ConsoleHost.SessionCookie + "=", StringComparison.Ordinal));
        Assert.Contains("httponly", cookie);
        Assert.Contains("samesite=strict", cookie);
        // The path keeps the browser from sending the cookie to addresses outside the console,
        // such as the game's API.
        Assert.Contains("path=/console", cookie);

        var players = await http.GetAsync("/console/players");
        Assert.Equal(HttpStatusCode.OK, players.StatusCode);
        Assert.Contains("default-src 'none'", players.Headers.GetValues("Content-Security-Policy").Single());
        string html = await players.Content.ReadAsStringAsync();
        // The SVG namespace is an identifier that browsers do not load, so it is taken out first.
        // Any other absolute address would mean that the page refers to another host.
        Assert.DoesNotContain("http://", html.Replace("http://www.w3.org/2000/svg", "", StringComparison.Ordinal));
        Assert.DoesNotContain("https://", html);
        Assert.Equal("text/css", (await http.GetAsync("/console/console.css")).Content.Headers.ContentType?.MediaType);

        // Signing out is a write and needs a token as well, which is why it goes through the
        // helper that reads one from the players page.
        Assert.Equal(HttpStatusCode.Found, (await ConsoleFixture.PostAsync(http, "/console/players", "/console/sign-out", [])).StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, (await http.GetAsync("/console/players")).StatusCode);
        // Newest first. The limit of 10 leaves room for unexpected entries, so this also proves
        // that the anonymous visit and the page reads were not logged.
        Assert.Equal(["sign-out", "sign-in"], (await f.Operators.ListAuditAsync(10)).Select(e => e.Action));
    }

    [Fact]
    public async Task Wrong_keys_are_throttled_even_for_the_right_key_until_the_window_has_passed()
    {
        using var http = f.NewBrowser();
        // Each attempt loads the sign-in page for a token first, so a 401 here is about the key
        // and not about the form.
        for (int i = 0; i < SignInThrottle.MaxFailures; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await ConsoleFixture.SignInAsync(http, "wrong key " + i)).StatusCode);

        // The right key gets the same refusal during the lock; otherwise guessing could go on and
        // a hit would show.
        var locked = await ConsoleFixture.SignInAsync(http, ConsoleFixture.Key);
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        Assert.Contains("Try again in 15 minutes", await locked.Content.ReadAsStringAsync());

        // One second more than the window, so the test does not depend on whether the exact end
        // still counts as locked.
        f.Clock.Advance(SignInThrottle.Window + TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Found, (await ConsoleFixture.SignInAsync(http, ConsoleFixture.Key)).StatusCode);
        var log = await f.Operators.ListAuditAsync(20);
        // The count is exact: the attempt made during the lock is not logged as "sign-in refused".
        // The 20 entries read must hold all failures and the final sign-in, so a MaxFailures of 20
        // or more needs a larger limit here.
        Assert.Equal(SignInThrottle.MaxFailures, log.Count(e => e.Action == "sign-in refused"));
        Assert.Equal("sign-in", log[0].Action);
    }

    [Fact]
    public async Task Writes_without_the_anti_forgery_token_or_with_another_sessions_token_change_nothing()
    {
        var (_, _, session) = await f.NewPlayerAsync("innocent");
        using var http = await f.SignedInAsync();
        // A second session with the same key. Its token is genuine, but it belongs to another
        // cookie.
        using var other = await f.SignedInAsync();
        string otherToken = ConsoleFixture.TokenOf(await other.GetStringAsync("/console/players"));
        // Each form carries an acceptable reason, so only the token can be the cause of the
        // refusal.
        var attempts = new[]
        {
            new Dictionary<string, string> { ["reason"] = "no token" },
            new Dictionary<string, string> { ["reason"] = "empty token", ["token"] = "" },
            new Dictionary<string, string> { ["reason"] = "another session's token", ["token"] = otherToken },
        };
        foreach (var form in attempts)
        {
            // Posted directly, because the fixture's helper would put the session's valid token
            // into the form.
            var answer = await http.PostAsync($"/console/players/{session.UserId}/ban", new FormUrlEncodedContent(form));
            Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
            Assert.Contains("anti-forgery token", await answer.Content.ReadAsStringAsync());
        }
        // A form the reader cannot take (a field name past its limit) is refused the same way, not answered with an error.
        var unreadable = await http.PostAsync($"/console/players/{session.UserId}/ban",
            new StringContent(new string('k', 5000) + "=1", System.Text.Encoding.ASCII, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.Forbidden, unreadable.StatusCode);
        // The JSON is a valid edit that would turn multiplayer off, so the check of the stored
        // value below would notice if it got through.
        var settings = await ConsoleFixture.PostAsync(http, "/console/settings", "/console/settings", new() { ["settings"] = "{\"multiplayer\":false}" }, withToken: false);
        Assert.Equal(HttpStatusCode.Forbidden, settings.StatusCode);

        // A 403 alone does not prove that nothing was written, so the ban, the settings and the
        // log are each read back.
        Assert.Null(await f.Operators.FindBanAsync(session.UserId));
        Assert.Contains("\"multiplayer\":true", (await AppSettingsObject.GetAsync(f.Store))!.Value);
        // The two sign-ins are rightly in the log, so only the refused actions are looked for.
        Assert.DoesNotContain(await f.Operators.ListAuditAsync(20), e => e.Action is "ban" or "settings");
    }

    [Fact]
    public async Task A_banned_player_cannot_sign_in_or_refresh_until_the_ban_is_lifted()
    {
        var (client, device, session) = await f.NewPlayerAsync("cheater");
        using var http = await f.SignedInAsync();
        string page = $"/console/players/{session.UserId}";
        // "CHEAT" has to find "cheater": the search ignores case and accepts part of a name.
        var found = await http.GetStringAsync("/console/players?q=CHEAT");
        Assert.Contains($"href=\"{page}\"", found);

        var ban = await ConsoleFixture.PostAsync(http, page, page + "/ban", new() { ["reason"] = "speed hack" });
        Assert.Equal(HttpStatusCode.Found, ban.StatusCode);
        Assert.Contains("Banned", await http.GetStringAsync(page));

        // The device is already linked to the account and create is false, so the ban is the only
        // thing in the way.
        var signIn = await Assert.ThrowsAsync<BackendApiException>(() => client.AuthenticateDeviceAsync(device, "cheater", create: false));
        Assert.Equal((HttpStatusCode.Forbidden, "This account is banned."), (signIn.StatusCode, signIn.Message));
        // Refreshing is the other way to get a new session. If it stayed open, a banned player
        // could go on without signing in again.
        var refresh = await Assert.ThrowsAsync<BackendApiException>(() => client.RefreshSessionAsync(session));
        Assert.Equal(HttpStatusCode.Forbidden, refresh.StatusCode);

        Assert.Equal(HttpStatusCode.Found, (await ConsoleFixture.PostAsync(http, page, page + "/unban", [])).StatusCode);
        // The same user id shows that the ban blocked the account without deleting or replacing
        // it.
        Assert.Equal(session.UserId, (await client.AuthenticateDeviceAsync(device, "cheater", create: false)).UserId);

        var log = await f.Operators.ListAuditAsync(10);
        // Only operator actions are listed: "sign-in" is the operator's own, and the player's
        // sign-ins and refusals do not appear. Index 1 is therefore the ban.
        Assert.Equal(["unban", "ban", "sign-in"], log.Select(e => e.Action));
        Assert.Equal((session.UserId, "speed hack"), (log[1].Target, log[1].Detail));
        Assert.StartsWith("console ", log[1].Operator);
    }

    /// <summary>
    /// The second row is three blanks, which a plain length check of 1 to 200 would accept, so
    /// blanks must not count as a reason.
    /// </summary>
    [Theory]
    [InlineData("", "reason of 1 to 200 characters")]
    [InlineData("   ", "reason of 1 to 200 characters")]
    public async Task A_ban_without_a_reason_is_refused(string reason, string message)
    {
        var (_, _, session) = await f.NewPlayerAsync("someone");
        using var http = await f.SignedInAsync();
        string page = $"/console/players/{session.UserId}";
        var answer = await ConsoleFixture.PostAsync(http, page, page + "/ban", new() { ["reason"] = reason });
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(message, await answer.Content.ReadAsStringAsync());
        Assert.Null(await f.Operators.FindBanAsync(session.UserId));
    }

    [Fact]
    public async Task Settings_are_stored_with_the_commands_rules_and_a_refused_edit_keeps_the_old_ones()
    {
        using var http = await f.SignedInAsync();
        // "2.x" is refused because its second part is not a whole number.
        var bad = await ConsoleFixture.PostAsync(http, "/console/settings", "/console/settings", new() { ["settings"] = "{\"minAndroidVersion\":\"2.x\"}" });
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        string html = await bad.Content.ReadAsStringAsync();
        // The quotes appear as &quot; because the page encodes the message as HTML.
        Assert.Contains("Not stored: &quot;minAndroidVersion&quot; must be empty or dot-separated whole numbers", html);
        // The refused text comes back in the page, so the operator can correct it without typing
        // it all again.
        Assert.Contains("2.x", html);
        Assert.Contains("\"multiplayer\":true", (await AppSettingsObject.GetAsync(f.Store))!.Value);

        var good = await ConsoleFixture.PostAsync(http, "/console/settings", "/console/settings", new() { ["settings"] = "{\"minAndroidVersion\":\"2.1\",\"multiplayer\":false}" });
        Assert.Equal(HttpStatusCode.Found, good.StatusCode);
        // The stored value equals the posted text exactly, and the log entry below keeps that same
        // text as its detail.
        Assert.Equal("{\"minAndroidVersion\":\"2.1\",\"multiplayer\":false}", (await AppSettingsObject.GetAsync(f.Store))!.Value);
        var entry = (await f.Operators.ListAuditAsync(1)).Single();
        Assert.Equal(("settings", "settings/app", "{\"minAndroidVersion\":\"2.1\",\"multiplayer\":false}"), (entry.Action, entry.Target, entry.Detail));
    }

    [Fact]
    public async Task An_operator_removes_a_run_from_the_boards_with_a_reason_and_sees_rejected_runs()
    {
        var (_, _, fast) = await f.NewPlayerAsync("fast_one");
        await AddRunsAsync(f, fast.UserId);
        using var http = await f.SignedInAsync();
        string page = "/console/boards?board=oneway-HighwayDay&period=all";
        string html = await http.GetStringAsync(page);
        Assert.Contains("run-fast", html);
        // The reason belongs to the rejected run, which has no place on a board and yet must be
        // visible to the operator.
        Assert.Contains("impossible speed", html);

        var noReason = await ConsoleFixture.PostAsync(http, page, "/console/boards/runs/run-fast/remove", new() { ["reason"] = " " });
        Assert.Equal(HttpStatusCode.BadRequest, noReason.StatusCode);
        // The board and period go along in the address so that the redirect can lead back to the
        // same view.
        var removed = await ConsoleFixture.PostAsync(http, page, "/console/boards/runs/run-fast/remove?board=oneway-HighwayDay&period=all",
            new() { ["reason"] = "replayed trace" });
        Assert.Equal(HttpStatusCode.Found, removed.StatusCode);
        // The location is fetched by hand because the client does not follow redirects. The id is
        // searched for inside its code element, so a mention elsewhere on the page would not fail
        // the test.
        Assert.DoesNotContain("<code>run-fast</code>", await http.GetStringAsync(removed.Headers.Location!.ToString()));
        var entry = (await f.Operators.ListAuditAsync(1)).Single();
        Assert.Equal(("remove run", "run-fast", "replayed trace"), (entry.Action, entry.Target, entry.Detail));
        // The reason is valid this time, so the 404 comes from the run being gone already.
        Assert.Equal(HttpStatusCode.NotFound, (await ConsoleFixture.PostAsync(http, page, "/console/boards/runs/run-fast/remove", new() { ["reason"] = "again" })).StatusCode);
    }

    /// <summary>An accepted run on every period of one board, and a rejected one.</summary>
    internal static async Task AddRunsAsync(ConsoleFixture f, string userId, long score = 4200)
    {
        // Writes straight to the store, so the runs need no real trace and the rejected status can
        // simply be set.
        var runs = f.Server.Services.GetRequiredService<ICompetitionStore>();
        // One moment serves both the runs' time and the period keys, so a run cannot land in a
        // period it was not driven in.
        var at = f.Clock.GetUtcNow();
        StoredRun Run(string id, string status, string? reason, long points) =>
            new(id, userId, "oneway-HighwayDay", status, reason, points, 7, "HighwayDay", 0, 3, null, "{}", [], at.ToUnixTimeMilliseconds());
        // One board entry for each period name, so the run shows up whichever period a page asks
        // for.
        await runs.AddRunAsync(Run("run-fast", "accepted", null, score), BoardPeriods.Names.Select(p => ("oneway-HighwayDay", BoardPeriods.Key(p, at))).ToList(), null);
        // The empty list means no board entries: the run is kept but ranked nowhere.
        await runs.AddRunAsync(Run("run-cheat", "rejected", "impossible speed: 612 km/h at 41.2 s", 0), [], null);
    }

    [Fact]
    public async Task Player_text_is_shown_as_text_never_as_markup()
    {
        var (client, _, session) = await f.NewPlayerAsync("plain");
        // The text goes in through the player's own API, the way hostile input would arrive.
        await client.WriteStorageObjectsAsync(session, [new StorageWrite("PlayerData", "note", "{\"x\":\"<script>alert(1)</script>\"}")]);
        using var http = await f.SignedInAsync();
        string html = await http.GetStringAsync($"/console/players/{session.UserId}");
        Assert.DoesNotContain("<script>", html);
        // Without this check the test would also pass if the page left the note out altogether.
        Assert.Contains("&lt;script&gt;", html);
    }
}
