/*
 * Checks how the player's profile is loaded from the backend, filled with defaults, changed and
 * written back. Each test builds a BackendRig, prepares stored records or device preferences
 * before connecting, and then steps the world until the profile is loaded. RacerPlayerData holds
 * the result in static state, which the rig resets, so a rig must exist before that state is used.
 * The server's list of writes is the main evidence, and tests of later changes clear it after
 * loading.
 */
using System.Net;
using Racer.Engine.Diagnostics;
using Racer.Game.Backend;
using Racer.Game.Foundation;
using Racer.Services.Backend;

namespace Racer.Game.Tests.Backend;

public class PlayerDataTests
{
    /// <summary>
    /// Paired by index with DataKeys. The space after the colon belongs to the default texts and
    /// tells them apart from serialised values such as {"coin":5000}, since writes are compared as
    /// exact text.
    /// </summary>
    private static readonly string[] DefaultTexts =
    [
        "{\"level\": 1}", "{\"coin\": 100}", "{\"distance\": 0}", "{\"ranking\": 100}", "{\"win\": 0}", "{\"lose\": 0}",
        "{\"exp\": 0}", "{\"energy\": 20}", "{\"energyDrink\": 0}",
    ];

    /// <summary>
    /// The order matters: it is the order in which the default writes are expected.
    /// </summary>
    private static readonly string[] DataKeys = ["level", "coin", "distance", "ranking", "win", "lose", "exp", "energy", "energyDrink"];

    // The client writes every default but the server's own records.
    private static IEnumerable<(string, string, string)> ClientDefaults() =>
        DataKeys.Select((k, i) => ("PlayerData", k, DefaultTexts[i])).Where(w => !ServerOwnedRecords.Contains(w.Item1, w.Item2));

    private static List<(string, string, string)> Writes(BackendRig rig) =>
        rig.Server.Writes.Select(w => (w.Collection, w.Key, w.Value)).ToList();

    [Fact]
    public void A_fresh_account_without_device_coins_gets_the_client_default_writes_in_order_and_reads_the_server_ones_as_defaults()
    {
        using var rig = new BackendRig();
        rig.ConnectAndLoad();

        var expected = ClientDefaults().ToList();
        // The settings are a separate collection and are written after the player data.
        expected.Add(("PlayerSettings", "settings", RacerPlayerData.DefaultSettingsText));
        Assert.Equal(expected, Writes(rig));
        Assert.Equal((1, 100, 0f, 100, 0, 0, 0), Profile());
        Assert.True(RacerPlayerData.PlayerSettings!.IsFirstTime);
        Assert.Equal(100, VX_API.GetCurrency());
    }

    [Fact]
    public void A_fresh_account_keeps_the_device_coins_written_first()
    {
        using var rig = new BackendRig();
        rig.Prefs.SetInt("Currency", 5000);
        rig.ConnectAndLoad();

        // The device balance goes out first and in serialised form, and it takes the place of the
        // coin default, which must not follow and overwrite it.
        var expected = new List<(string, string, string)> { ("PlayerData", "coin", "{\"coin\":5000}") };
        expected.AddRange(ClientDefaults().Where(w => w.Item2 != "coin"));
        expected.Add(("PlayerSettings", "settings", RacerPlayerData.DefaultSettingsText));
        Assert.Equal(expected, Writes(rig));
        Assert.Equal(5000, RacerPlayerData.PlayerCoin!.Coin);
        Assert.Equal((1, 5000, 0f, 100, 0, 0, 0), Profile());
    }

    /// <summary>
    /// With no device coins the stored 1234 stands and nothing is written. With 300 on the device,
    /// that balance replaces the stored one, at the cost of a single write.
    /// </summary>
    [Theory]
    [InlineData(0, 1234, 0)]
    [InlineData(300, 300, 1)]
    public void An_existing_account_loads_as_stored_and_only_device_coins_are_written(int deviceCoins, int coins, int writes)
    {
        using var rig = new BackendRig(deviceId: "known-device-0001");
        // The account is registered under the rig's device identifier, so connecting finds it
        // instead of starting a fresh one.
        var user = rig.Server.AddAccount("known-device-0001", "Veteran");
        // Each key has a record, even if only an empty object, so no default has to be written.
        var stored = new[] { "{\"level\":4}", "{\"coin\":1234}", "{\"distance\":12.5}", "{\"ranking\":7}", "{\"win\":3}", "{\"lose\":2}", "{\"exp\":90}", "{}", "{}" };
        for (int i = 0; i < DataKeys.Length; i++) rig.Server.Put(user.Id, "PlayerData", DataKeys[i], stored[i]);
        rig.Server.Put(user.Id, "PlayerSettings", "settings", "{\"isFirstTime\":false}");
        rig.Prefs.SetInt("Currency", deviceCoins);
        rig.Prefs.SetString("PlayerName", "LocalName");

        rig.ConnectAndLoad();

        Assert.Equal(writes, rig.Server.Writes.Count);
        Assert.Equal((4, coins, 12.5f, 7, 3, 2, 90), Profile());
        Assert.False(RacerPlayerData.PlayerSettings!.IsFirstTime);
        // The account's name wins over the name kept in the device preferences.
        Assert.Equal("Veteran", RacerPlayerData.PlayerName!.Name);
    }

    [Fact]
    public void A_record_that_does_not_parse_is_rewritten_and_loading_completes()
    {
        using var rig = new BackendRig(deviceId: "known-device-0002");
        var user = rig.Server.AddAccount("known-device-0002", "Broken");
        rig.Server.Put(user.Id, "PlayerData", "level", "{\"level\":2}");
        // Text where a number is expected makes just this record fail to parse. It is replaced by
        // its default, while the level beside it keeps its stored value.
        rig.Server.Put(user.Id, "PlayerData", "coin", "{\"coin\": \"lots\"}");
        rig.Server.Put(user.Id, "PlayerSettings", "settings", "{}");

        rig.ConnectAndLoad();

        Assert.True(rig.Logs.Contains(LogLevel.Error, "Rewriting Data PlayerCoins"));
        Assert.Equal([("PlayerData", "coin", "{\"coin\": 100}")], Writes(rig));
        Assert.Equal(100, RacerPlayerData.PlayerCoin!.Coin);
        Assert.Equal(2, RacerPlayerData.PlayerLevel!.Level);
        // Keys missing from a collection of two or more objects stay unset.
        Assert.Null(RacerPlayerData.PlayerExp);
    }

    /// <summary>
    /// Each row gives a label, the change, the key of the record it touches and the exact text to
    /// be written. The changes are delegates because they may run only after the profile has
    /// loaded. The numbers start from 1000 device coins and the defaults, so spending 300 leaves
    /// 700.
    /// </summary>
    public static TheoryData<string, Action, string, string> Changes => new()
    {
        { "spend", () => RacerPlayerData.UpdateCurrency(-300), "coin", "{\"coin\":700}" },
        { "distance", () => RacerPlayerData.UpdateDistance(2.5f), "distance", "{\"distance\":2.5}" },
        { "experience", () => RacerPlayerData.UpdateExperience(15), "exp", "{\"exp\":15}" },
        { "set experience", () => RacerPlayerData.SetExperience(3), "exp", "{\"exp\":3}" },
        { "level", RacerPlayerData.UpgradeLevel, "level", "{\"level\":2}" },
        {
            "first name chosen", () => RacerPlayerData.UpdatePLayerSettings(false), "settings",
            "{\"musicOff\":false,\"soundOff\":false,\"vibration\":true,\"language\":null,\"isFirstTime\":false,\"pauseTime\":null,\"resumeTime\":null,\"quitTime\":null}"
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_is_visible_at_once_and_written_through(string what, Action change, string key, string written)
    {
        using var rig = new BackendRig();
        rig.Prefs.SetInt("Currency", 1000);
        rig.ConnectAndLoad();
        // Loading has written defaults of its own; without this the count of one below would be
        // wrong.
        rig.Server.Writes.Clear();

        rig.Run(change);

        Assert.True(rig.StepUntil(() => rig.Server.Writes.Count == 1), what);
        Assert.Equal(key, rig.Server.Writes[0].Key);
        Assert.Equal(written, rig.Server.Writes[0].Value);
        // The settings have a storage object of their own, while the other records are found by
        // key in the list. Its text must match what went to the server.
        Assert.Equal(written, (key == "settings" ? RacerPlayerData.playerSettingsStorage : RacerPlayerData._playerDataStorages!.Single(d => d.key == key)).code);
    }

    [Fact]
    public void Wins_and_losses_change_in_memory_and_are_never_written_by_the_client()
    {
        using var rig = new BackendRig();
        rig.ConnectAndLoad();
        rig.Server.Writes.Clear();

        rig.Run(() => { RacerPlayerData.Won(); RacerPlayerData.Won(); RacerPlayerData.Lost(); });
        // Some frames must pass before an absent write means anything, since writes go out
        // asynchronously.
        rig.StepFrames(10);

        Assert.Equal((2, 1), (RacerPlayerData.PlayerWin!.Win, RacerPlayerData.PlayerLose!.Lose));
        Assert.Empty(rig.Server.Writes);
        // A refused attempt would leave no write but would be logged, so this shows that none was
        // tried.
        Assert.False(rig.Logs.Contains(LogLevel.Exception, "Forbidden"));
    }

    [Fact]
    public void Coins_earned_in_a_race_write_the_coin_and_experience_records()
    {
        using var rig = new BackendRig();
        rig.ConnectAndLoad();
        // The coins are added with scene 3 loaded, and there they bring experience as well: 250
        // coins give 25, and the balance goes from 100 to 350.
        rig.Run(() => rig.World.Scenes.LoadScene(3));
        rig.StepFrames(1);
        rig.Server.Writes.Clear();

        rig.Run(() => VX_API.AddCurrency(250));

        Assert.True(rig.StepUntil(() => rig.Server.Writes.Count == 2));
        Assert.Equal([("PlayerData", "coin", "{\"coin\":350}"), ("PlayerData", "exp", "{\"exp\":25}")], Writes(rig));
        Assert.Equal(350, rig.Prefs.GetInt("Currency"));
    }

    [Fact]
    public void Writes_of_one_object_reach_the_server_in_the_order_made()
    {
        using var rig = new BackendRig();
        rig.ConnectAndLoad();
        rig.Server.Writes.Clear();
        // Held writes stay pending at the server, which makes it visible how many the client has
        // sent at a time.
        rig.Server.HoldWrites = true;

        rig.Run(() =>
        {
            RacerPlayerData.UpdateCurrency(1);
            RacerPlayerData.UpdateCurrency(2);
            RacerPlayerData.UpdateCurrency(3);
        });
        rig.StepFrames(5);
        // Only the first is on its way; the others wait for it.
        Assert.Equal(1, rig.Server.HeldWriteCount);

        // Releasing is part of the condition because each finished write lets the next one go out,
        // so one release would not be enough.
        Assert.True(rig.StepUntil(() =>
        {
            rig.Server.ReleaseWrites();
            return rig.Server.Writes.Count == 3;
        }));
        // Each write carries the balance at the moment of its change: 100 + 1, then + 2, then + 3.
        Assert.Equal(["{\"coin\":101}", "{\"coin\":103}", "{\"coin\":106}"], rig.Server.Writes.Select(w => w.Value));
    }

    [Fact]
    public void A_failed_change_write_is_logged_and_the_local_value_stays()
    {
        using var rig = new BackendRig();
        rig.ConnectAndLoad();
        // The fault is set only after loading, so the default writes still succeed.
        rig.Server.WriteFault = _ => new BackendApiException(HttpStatusCode.ServiceUnavailable, "maintenance");

        rig.Run(() => RacerPlayerData.UpdateDistance(4f));

        Assert.True(rig.StepUntil(() => rig.Logs.Contains(LogLevel.Exception, "maintenance")));
        Assert.Equal(4f, RacerPlayerData.PlayerDistance!.Distance);
    }

    [Fact]
    public void Changes_before_the_profile_loads_are_kept_and_written_once_it_does()
    {
        using var rig = new BackendRig();
        // These calls come before any connection, so there is no record to change yet and they
        // have to wait for the load.
        RacerPlayerData.UpdateDistance(2.5f);
        RacerPlayerData.Won();
        RacerPlayerData.UpdatePLayerSettings(false);
        RacerPlayerData.UpdateCurrency(40);
        Assert.True(rig.Logs.Contains(LogLevel.Warning, "not loaded"));
        Assert.Null(RacerPlayerData.PlayerDistance);

        rig.ConnectAndLoad();
        // Six defaults and the settings, then the distance and the settings again: the win stays in memory.
        Assert.True(rig.StepUntil(() => rig.Server.Writes.Count == 9));

        Assert.Equal(2.5f, RacerPlayerData.PlayerDistance!.Distance);
        Assert.Equal(1, RacerPlayerData.PlayerWin!.Win);
        Assert.False(RacerPlayerData.PlayerSettings!.IsFirstTime);
        // The coin change lives in the device balance, which is not touched here.
        Assert.Equal(100, RacerPlayerData.PlayerCoin!.Coin);
        // The first seven writes are the six defaults and the settings, so the eighth is the kept
        // distance change.
        Assert.Equal(["{\"distance\":2.5}"], rig.Server.Writes.Skip(7).Take(1).Select(w => w.Value));
        Assert.DoesNotContain(rig.Server.Writes, w => ServerOwnedRecords.Contains(w.Collection, w.Key));
    }

    /// <summary>
    /// Gives level, coins, distance, ranking, wins, losses and experience in that order, for
    /// comparison in one assertion. It needs a fully loaded profile, as an unset record throws
    /// here.
    /// </summary>
    private static (int, int, float, int, int, int, int) Profile() =>
    (
        RacerPlayerData.PlayerLevel!.Level, RacerPlayerData.PlayerCoin!.Coin, RacerPlayerData.PlayerDistance!.Distance,
        RacerPlayerData.PlayerRanking!.Ranking, RacerPlayerData.PlayerWin!.Win, RacerPlayerData.PlayerLose!.Lose, RacerPlayerData.PlayerExp!.Exp
    );
}
