using System.Globalization;
using Racer.Engine.Core;
using Racer.Engine.Input;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.UI;
using Racer.Rules.Runs;
using Racer.Services.Competition;

namespace Racer.Game.Competition;

/// <summary>
/// The LEADERBOARDS screen: a board per mode and map, by day, week and all time; the top 100 in pages of ten, or the
/// rows around the player's own, which is highlighted. Keys and the gamepad: left/right the map, up/down the page,
/// Submit the period, gear up/down (E/Q) the mode, Cancel back.
/// </summary>
internal sealed class LeaderboardController : Component
{
    public const int RowsPerPage = 10, Fetched = 100;
    public static readonly string[] Periods = [CompetitionRoutes.Daily, CompetitionRoutes.Weekly, CompetitionRoutes.All];

    public Button[] modeTabs = [], mapTabs = [], periodTabs = [];
    public Button? aroundMe;
    public Row[] rows = [];
    public Text? status, page, boardTitle;
    public Action? close;

    public int mode, map, period = 2, pageIndex;
    public bool showAroundMe;

    private IReadOnlyList<LeaderboardRecord> records = [];
    private string? ownId;
    private int request;
    private float previousHorizontal, previousVertical;

    /// <summary>One line of the list: its backing (gold for the player's own) and its texts.</summary>
    public sealed record Row(SceneObject Root, Image Backing, Text Rank, Text Player, Text Score, Text Car, Text Date);

    public string Board => Boards.Of(mode, Boards.Maps[map]);

    /// <summary>The rows shown (loaded last), for tests.</summary>
    public IReadOnlyList<LeaderboardRecord> Records => records;

    protected override void OnEnable() => Reload();

    protected override void Update()
    {
        if (GameInput.GetButtonDown(InputNames.Cancel)) { close?.Invoke(); return; }
        if (GameInput.GetButtonDown(InputNames.Submit)) SetPeriod((period + 1) % Periods.Length);
        if (GameInput.GetButtonDown(InputNames.GearUp)) SetMode((mode + 1) % Boards.Modes.Count);
        if (GameInput.GetButtonDown(InputNames.GearDown)) SetMode((mode + Boards.Modes.Count - 1) % Boards.Modes.Count);
        float h = GameInput.GetAxis(InputNames.Horizontal), v = GameInput.GetAxis(InputNames.Vertical);
        // An axis counts once per push, so a held stick does not race through the tabs.
        if (MathF.Abs(h) > 0.5f && MathF.Abs(previousHorizontal) <= 0.5f) SetMap((map + (h > 0 ? 1 : Boards.Maps.Count - 1)) % Boards.Maps.Count);
        if (MathF.Abs(v) > 0.5f && MathF.Abs(previousVertical) <= 0.5f) Page(v < 0 ? 1 : -1);
        previousHorizontal = h;
        previousVertical = v;
    }

    public void SetMode(int m) { mode = m; pageIndex = 0; Reload(); }
    public void SetMap(int m) { map = m; pageIndex = 0; Reload(); }
    public void SetPeriod(int p) { period = p; pageIndex = 0; Reload(); }

    public void ToggleAroundMe()
    {
        showAroundMe = !showAroundMe;
        pageIndex = 0;
        Reload();
    }

    public void Page(int by)
    {
        int pages = Math.Max(1, (records.Count + RowsPerPage - 1) / RowsPerPage);
        pageIndex = Math.Clamp(pageIndex + by, 0, pages - 1);
        Show();
    }

    /// <summary>Loads the chosen board; an answer for a choice since changed is ignored.</summary>
    public async void Reload()
    {
        int mine = ++request;
        Highlight();
        records = [];
        Show();
        SetStatus("competition.loading");
        if (NimbusConnection.instance is not { Session: { } session, Client: ICompetitionClient client })
        {
            SetStatus("competition.offline");
            return;
        }
        try
        {
            var result = showAroundMe
                ? await client.GetAroundMeAsync(session, Board, Periods[period], RowsPerPage)
                : await client.GetLeaderboardAsync(session, Board, Periods[period], Fetched);
            if (mine != request || Object.IsDestroyed) return;
            records = result.Records;
            ownId = session.UserId;
            SetStatus(records.Count == 0 ? "competition.empty" : null);
            // Around me opens on the page with the player's own row.
            if (showAroundMe) pageIndex = 0;
            Show();
        }
        catch (Exception e) when (mine == request)
        {
            Racer.Engine.Diagnostics.Log.Warning($"The board {Board} could not be read: {e.Message}");
            SetStatus("competition.offline");
        }
    }

    /// <summary>Races the player's own best run on this board as a ghost, or the run just above it; with ghosts off in the settings, says so.</summary>
    public async void RaceGhost(bool above)
    {
        if (!GhostRace.Enabled) { SetStatus("competition.ghost.off"); return; }
        if (NimbusConnection.instance is not { Session: { } session, Client: ICompetitionClient client }) { SetStatus("competition.offline"); return; }
        try
        {
            var around = await client.GetAroundMeAsync(session, Board, Periods[period], RowsPerPage);
            var own = around.Own;
            var pick = own is null ? (above ? around.Records.LastOrDefault() : null)
                : above ? around.Records.FirstOrDefault(r => r.Rank == own.Rank - 1) ?? own : own;
            if (pick is null) { SetStatus("competition.ghost.none"); return; }
            var trace = RunTrace.Decode(await client.GetRunTraceAsync(session, pick.RunId));
            int scene = GhostRace.Prepare(trace, pick.Username);
            Racer.Game.Frontend.VX_LoadingScene.LoadThroughGate(scene);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Racer.Engine.Diagnostics.Log.Warning($"The ghost of {Board} could not be fetched: {e.Message}");
            SetStatus("competition.offline");
        }
    }

    private void Highlight()
    {
        Kit.Choose(modeTabs, mode);
        Kit.Choose(mapTabs, map);
        Kit.Choose(periodTabs, period);
        if (aroundMe is not null) Kit.Restyle(aroundMe, showAroundMe ? ButtonStyle.Primary : ButtonStyle.Secondary);
        // The board in the player's words (the chosen tabs' captions), not its key.
        if (boardTitle is not null) boardTitle.Value = string.Join("  ·  ", Chosen(modeTabs, mode), Chosen(mapTabs, map), Chosen(periodTabs, period));
    }

    private static string Chosen(Button[] tabs, int index) => index >= 0 && index < tabs.Length ? Kit.Caption(tabs[index]).Value : "";

    private void Show()
    {
        int pages = Math.Max(1, (records.Count + RowsPerPage - 1) / RowsPerPage);
        for (int i = 0; i < rows.Length; i++)
        {
            int index = pageIndex * RowsPerPage + i;
            var row = rows[i];
            bool shown = index < records.Count;
            row.Root.SetActive(shown);
            if (!shown) continue;
            var r = records[index];
            bool own = r.UserId == ownId;
            Kit.ShadeRow(row.Backing, i, own);
            row.Rank.Value = r.Rank.ToString(CultureInfo.InvariantCulture);
            row.Player.Value = own ? $"{r.Username} ({Word("competition.you", "you")})" : r.Username;
            row.Player.Color = own ? Theme.Accent : Theme.Ink;
            row.Score.Value = r.Score.ToString("N0", CultureInfo.InvariantCulture);
            var cars = VX_PlayerCars.Instance?.cars;
            row.Car.Value = cars is not null && r.Car >= 0 && r.Car < cars.Length ? cars[r.Car].vehicleName : "";
            row.Date.Value = DateTimeOffset.FromUnixTimeMilliseconds(r.Time).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }
        if (page is not null) Kit.Localise(page, "competition.page", pageIndex + 1, pages);
    }

    private string Word(string entry, string fallback)
    {
        var words = LocalisationService.Of(World);
        return words.GetOr(entry, fallback);
    }

    private void SetStatus(string? entry)
    {
        if (status is null) return;
        status.Object.SetActive(entry is not null);
        if (entry is not null) Kit.Localise(status, entry);
    }
}
