/*
 * Drives the operator console through headless Chromium against a server held by ConsoleFixture.
 * Players, events, runs and a relay room are prepared through the game's own clients and the
 * fixture, and then the browser signs in and walks the pages as an operator would. The outcome is
 * checked on the page and, where a change must or must not happen, also in the store or through
 * the game client. The helpers at the end supply the data that the events and relay pages display.
 */
using System.Net;
using OpenQA.Selenium;
using Racer.Server.Operators;
using Racer.Services.Backend;
using Racer.Services.Realtime;
using Racer.Services.Reporting;

namespace Racer.Server.Tests.Console;

/// <summary>The console in a real browser: what an operator does, step by step, with a screenshot of every page.</summary>
public sealed class ConsoleBrowserTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has a fixture of its
    /// own, initialised before it and disposed after it.
    /// </summary>
    private readonly ConsoleFixture f = new();

    public Task InitializeAsync() => f.InitializeAsync();
    public Task DisposeAsync() => f.DisposeAsync();

    [SkippableFact]
    public async Task An_operator_signs_in_finds_a_player_bans_them_and_edits_the_settings()
    {
        // This comes before the other steps, so a machine without the browser skips the test
        // before any data is prepared.
        ConsoleBrowser.Require();
        // Both names begin with "speedy_", so one search finds the two of them. The first player
        // is the one to be banned, and the second owns the room and the runs.
        var (client, device, cheater) = await f.NewPlayerAsync("speedy_ghost");
        var (_, _, other) = await f.NewPlayerAsync("speedy_gonzo");
        await client.WriteStorageObjectsAsync(cheater, [new StorageWrite("PlayerData", "coin", "{\"coin\":99999}"), new StorageWrite("PlayerData", "level", "{\"level\":7}")]);
        // The relay client must stay alive until the relay page has been read, so it is disposed
        // only when the test ends.
        using var racing = HostRoom(other);
        await SendEventsAsync(client, cheater);
        await ConsoleTests.AddRunsAsync(f, other.UserId);
        string shots = ConsoleBrowser.ShotsFolder();
        using var browser = ConsoleBrowser.Start();
        // The base address ends in a slash, which would be doubled once a path such as "/console/"
        // is added.
        string origin = f.Server.BaseUri.ToString().TrimEnd('/');

        // Signing in.
        browser.Navigate().GoToUrl(origin + "/console/");
        Assert.EndsWith("/console/sign-in", browser.Url);
        // The wrong key is also the first entry of the audit log that is checked at the end.
        browser.FindElement(By.Id("key")).SendKeys("not the key");
        ConsoleBrowser.ClickAndWait(browser, By.Id("sign-in-button"));
        Assert.Contains("That is not the operator key.", browser.FindElement(By.CssSelector(".notice")).Text);
        ConsoleBrowser.Shot(browser, shots, "sign-in-refused");
        browser.FindElement(By.Id("key")).SendKeys(ConsoleFixture.Key);
        ConsoleBrowser.ClickAndWait(browser, By.Id("sign-in-button"));
        // The page source is the failure message, so a failed sign-in shows what the browser
        // received.
        Assert.True(browser.Url.EndsWith("/console/players", StringComparison.Ordinal), browser.PageSource);
        // The session cookie is out of the page's reach.
        Assert.Equal("", browser.ExecuteScript("return document.cookie;"));

        // Searching a player by part of the name.
        browser.FindElement(By.Id("q")).SendKeys("SPEEDY");
        ConsoleBrowser.ClickAndWait(browser, By.Id("search-button"));
        var names = browser.FindElements(By.CssSelector("#players tbody a")).Select(a => a.Text).ToList();
        Assert.Equal(["speedy_ghost", "speedy_gonzo"], names);
        ConsoleBrowser.Shot(browser, shots, "players");
        ConsoleBrowser.ClickAndWait(browser, By.LinkText("speedy_ghost"));
        Assert.Equal("speedy_ghost", browser.FindElement(By.Id("username")).Text);
        Assert.Contains(device, browser.FindElement(By.Id("devices")).Text);
        Assert.Contains("PlayerData", browser.FindElement(By.Id("records")).Text);

        // Banning them: the page says so, and the game's sign-in refuses them.
        browser.FindElement(By.Id("reason")).SendKeys("impossible lap times");
        ConsoleBrowser.ClickAndWait(browser, By.Id("ban-button"));
        Assert.Contains("Banned", browser.FindElement(By.Id("status")).Text);
        Assert.Contains("impossible lap times", browser.FindElement(By.Id("status")).Text);
        ConsoleBrowser.Shot(browser, shots, "player-banned");
        // The device is already registered and create is false, so the refusal comes from the ban
        // and not from an unknown account.
        var refused = await Assert.ThrowsAsync<BackendApiException>(() => client.AuthenticateDeviceAsync(device, "speedy_ghost", create: false));
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);

        // A setting with a bad value: the error names it and the stored settings stay.
        ConsoleBrowser.ClickAndWait(browser, By.LinkText("App settings"));
        var editor = browser.FindElement(By.Id("settings"));
        // SendKeys adds to what a field already holds, so the current settings have to be cleared
        // first.
        editor.Clear();
        editor.SendKeys("{\"minAndroidVersion\": \"2.x\", \"multiplayer\": true}");
        ConsoleBrowser.ClickAndWait(browser, By.Id("save-settings"));
        Assert.Contains("\"minAndroidVersion\" must be empty or dot-separated whole numbers", browser.FindElement(By.CssSelector(".notice.bad")).Text);
        // Read from the store and not from the page, because the page could show an error and
        // still have saved the value.
        Assert.DoesNotContain("2.x", (await AppSettingsObject.GetAsync(f.Store))!.Value);
        ConsoleBrowser.Shot(browser, shots, "settings-error");

        // The other pages.
        ConsoleBrowser.ClickAndWait(browser, By.LinkText("Events"));
        Assert.NotEmpty(browser.FindElements(By.CssSelector("#events-chart rect")));
        Assert.Contains("System.InvalidOperationException", browser.FindElement(By.Id("crashes")).Text);
        // Selenium returns only visible text, so the crash entry has to be unfolded before its
        // stack can be read.
        browser.FindElement(By.CssSelector("#crashes summary")).Click();
        Assert.Contains("at Racer.Game", browser.FindElement(By.CssSelector("#crashes pre")).Text);
        ConsoleBrowser.Shot(browser, shots, "events");
        ConsoleBrowser.ClickAndWait(browser, By.LinkText("Relay"));
        Assert.Contains("console-room", browser.FindElement(By.Id("rooms")).Text);
        ConsoleBrowser.Shot(browser, shots, "relay");
        ConsoleBrowser.ClickAndWait(browser, By.LinkText("Boards"));
        Assert.Contains("speedy_gonzo", browser.FindElement(By.Id("board-rows")).Text);
        Assert.Contains("impossible speed", browser.FindElement(By.Id("rejected")).Text);
        ConsoleBrowser.Shot(browser, shots, "boards");
        // FindElement takes the first match, so both the reason and the button belong to the first
        // row of the board.
        browser.FindElement(By.CssSelector("#board-rows input[name=reason]")).SendKeys("replayed trace");
        ConsoleBrowser.ClickAndWait(browser, By.CssSelector("#board-rows button"));
        Assert.Contains("is off the boards", browser.FindElement(By.CssSelector(".notice")).Text);
        Assert.DoesNotContain("speedy_gonzo", browser.FindElement(By.Id("board-rows")).Text);
        ConsoleBrowser.ClickAndWait(browser, By.LinkText("Audit log"));
        var actions = browser.FindElements(By.CssSelector("#audit tbody tr td:nth-child(3)")).Select(td => td.Text).ToList();
        // The newest action is first. The refused settings change leaves no entry, and neither do
        // the searches or the page views.
        Assert.Equal(["remove run", "ban", "sign-in", "sign-in refused"], actions);
        ConsoleBrowser.Shot(browser, shots, "audit");
    }

    [SkippableFact]
    public async Task A_form_sent_without_its_anti_forgery_token_is_refused_and_changes_nothing()
    {
        ConsoleBrowser.Require();
        var (_, _, player) = await f.NewPlayerAsync("innocent_driver");
        string shots = ConsoleBrowser.ShotsFolder();
        using var browser = ConsoleBrowser.Start();
        string origin = f.Server.BaseUri.ToString().TrimEnd('/');
        browser.Navigate().GoToUrl(origin + "/console/sign-in");
        browser.FindElement(By.Id("key")).SendKeys(ConsoleFixture.Key);
        ConsoleBrowser.ClickAndWait(browser, By.Id("sign-in-button"));

        // The player's page is opened by its address, without a search, since only the ban form on
        // it matters here.
        browser.Navigate().GoToUrl($"{origin}/console/players/{player.UserId}");
        ConsoleBrowser.Shot(browser, shots, "player");
        // A forged form: the same fields, without the token the page put in it.
        browser.ExecuteScript("document.querySelector('#ban input[name=token]').remove();");
        // The reason is filled in so that the missing token is the only thing wrong with the form.
        browser.FindElement(By.Id("reason")).SendKeys("forged");
        ConsoleBrowser.ClickAndWait(browser, By.Id("ban-button"));

        Assert.Contains("anti-forgery token is missing or wrong", browser.FindElement(By.CssSelector(".notice.bad")).Text);
        ConsoleBrowser.Shot(browser, shots, "refused-without-token");
        // The store is asked as well, since an error on the page does not by itself prove that no
        // ban was written.
        Assert.Null(await f.Operators.FindBanAsync(player.UserId));
    }

    // A few days of events, and a crash report with its stack.
    private async Task SendEventsAsync(BackendClient client, BackendSession session)
    {
        // The kinds are used in rotation, shifted by one each day, so day 0 starts with a race end
        // and day 1 with a purchase.
        string[] kinds = [EventKinds.RaceEnd, EventKinds.Purchase, EventKinds.VideoWatched];
        // Five days carry 3, 5, 7, 9 and 11 events, 35 in all, so the chart has bars of different
        // heights. The clock moves on after each batch, which puts the next batch on a new day.
        for (int day = 0; day < 5; day++)
        {
            var events = Enumerable.Range(0, 3 + day * 2).Select(i => ReportEvent.Create(kinds[(i + day) % kinds.Length], f.Clock.GetUtcNow(),
                new Dictionary<string, string> { ["n"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) })).ToList();
            await client.SendEventsAsync(session, new EventBatch(events));
            f.Clock.Advance(TimeSpan.FromDays(1));
        }
        // The crash is stamped after the last advance, one day later than the final batch. Its
        // exception type and the "at Racer.Game" line of its stack are what the events page is
        // searched for.
        var crash = new CrashReport(f.Clock.GetUtcNow(), "1.0.0", "System.InvalidOperationException", "The garage lost its car.",
            "System.InvalidOperationException: The garage lost its car.\n   at Racer.Game.Garage.Open()\n   at Racer.Engine.World.Step(Single dt)",
            ["09:00:01 info: Racer[0] Connecting..."]);
        await client.SendEventsAsync(session, new EventBatch([crash.ToEvent()]));
    }

    // The player waits in a room of the relay, so the relay page has a live room to show.
    private RelayClient HostRoom(BackendSession session)
    {
        // Connecting and joining finish only while the relay is polled, so each request is
        // followed by Until. The room can be created only once the client has reached the master
        // state.
        var relay = new RelayClient(new ReconnectPolicy(TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30), 1));
        relay.Connect("127.0.0.1", f.Server.RelayPort, () => session.Token);
        Until(() => relay.State == RelayClientState.ConnectedToMaster, relay);
        relay.CreateRoom("console-room", new Dictionary<string, object> { ["scene"] = "HighwaySunset" });
        Until(() => relay.InRoom, relay);
        return relay;
    }

    /// <summary>
    /// Polls the relay on the calling thread until the condition holds, and fails the test after 10
    /// seconds. The limit uses the real clock, because the fixture's clock moves only when a test
    /// advances it. A condition that already holds returns without a poll.
    /// </summary>
    private static void Until(Func<bool> condition, RelayClient relay)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "The relay did not answer in time.");
            relay.Poll();
            Thread.Sleep(5);
        }
    }
}
