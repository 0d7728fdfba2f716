/*
 * Checks how stored player data turns into text on the profile screen, and how warnings and input
 * checks behave. The tests put values into the static player data, let a component or ProfileText
 * read them, and compare the resulting strings or the events raised. Each test runs in a small
 * world without game content, where it creates just the objects it needs.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Profile;
using Racer.Game.Tests.Frontend;
using Racer.Game.Tests.TestSupport;
using static Racer.Game.Backend.PlayerDataStack;

namespace Racer.Game.Tests.Profile;

public class ProfileDisplayTests : IDisposable
{
    private readonly GameTestWorld game = new(registerContent: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Creates a text element with its own RectTransform for a display to write into.
    /// </summary>
    private Text Field(string name) =>
        game.World.Create(name, o => { o.AddComponent<RectTransform>(); o.AddComponent<Text>(); }).GetComponent<Text>()!;

    [Fact]
    public void Distance_shows_three_decimals_in_km_or_miles_and_swapping_twice_returns_to_km()
    {
        // Rounded to three decimals, 12.3456 km shows as 12.346. At 0.621371 miles to the
        // kilometre it is 7.6712 miles, shown as 7.671.
        RacerPlayerData.State.PlayerDistance = new PlayerDistance { Distance = 12.3456f };
        var distance = Field("Distance");
        var ui = game.World.Create("Profile", o => o.AddComponent<PlayerDataUI>()).GetComponent<PlayerDataUI>()!;
        ui._playerDataUIDisplays.Add(new PlayerDataUIDisplay { DataType = PlayerDataType.playerDistance, displayField = distance });
        var units = game.World.Create("Units", o => o.AddComponent<DistanceUnitDisplayer>()).GetComponent<DistanceUnitDisplayer>()!;
        var unit = new List<string>();
        units.OnUnitChange.AddListener(unit.Add);

        ui.UpdataData();
        Assert.Equal("12.346", distance.Value);
        // The number and the unit label belong to two components that do not call each other here,
        // so both have to be swapped to stay in step.
        ui.SwapDistanceUnit();
        units.SwapUnit();
        Assert.Equal("7.671", distance.Value);
        ui.SwapDistanceUnit();
        units.SwapUnit();
        Assert.Equal("12.346", distance.Value);
        // The label event reports the unit just switched to, so starting from km the first swap
        // says "mi".
        Assert.Equal(new[] { "mi", "km" }, unit);
    }

    [Fact]
    public void Experience_shows_against_the_levels_aim_and_unset_records_show_a_placeholder()
    {
        var level = game.World.Create("Levels", o => o.AddComponent<LevelManager>()).GetComponent<LevelManager>()!;
        RacerPlayerData.State.PlayerLevel = new PlayerLevel { Level = 2 };
        RacerPlayerData.State.PlayerExp = new PlayerExp { Exp = 120 };
        // Makes the level manager take up the stored level. The 750 in the text below is the aim
        // for level 2, not a stored value.
        level.SetLevel();
        Assert.Equal("120/750", ProfileText.Of(PlayerDataType.playerExp));
        Assert.Equal("2", ProfileText.Of(PlayerDataType.playerLevel));

        RacerPlayerData.State.PlayerWin = null;
        RacerPlayerData.State.PlayerName = null;
        Assert.Equal(ProfileText.Placeholder, ProfileText.Of(PlayerDataType.playerWin));
        Assert.Equal(ProfileText.Placeholder, ProfileText.Of(PlayerDataType.playerName));
        // A data type outside the enum answers null and not the placeholder, so an unknown type
        // can be told from a record that is not set.
        Assert.Null(ProfileText.Of((PlayerDataType)42));
    }

    [Fact]
    public void Warnings_show_one_at_a_time_and_an_input_of_spaces_counts_as_filled()
    {
        var manager = game.World.Create("Warnings", o => o.AddComponent<WarningManager>()).GetComponent<WarningManager>()!;
        for (int i = 0; i < 4; i++) manager.warnings.Add(game.World.Create("W" + i, _ => { }));
        manager.RaiseWarning(2);
        Assert.Equal(new[] { false, false, true, false }, manager.warnings.Select(w => w.ActiveSelf));
        // With four warnings, 9 is out of range: it hides the one that was showing and does not
        // throw.
        manager.RaiseWarning(9);
        Assert.All(manager.warnings, w => Assert.False(w.ActiveSelf));

        var check = game.World.Create("Check", o => o.AddComponent<ControlInputField>()).GetComponent<ControlInputField>()!;
        check.inputField = game.World.Create("Field", o => { o.AddComponent<RectTransform>(); o.AddComponent<InputField>(); }).GetComponent<InputField>();
        var valid = new List<string>();
        var invalid = new List<int>();
        check.onValid.AddListener(valid.Add);
        check.onInvalid.AddListener(invalid.Add);
        // Spaces are not trimmed: the valid event receives all three as they were typed. Only the
        // empty text below counts as unfilled and raises the invalid event.
        check.inputField!.Value = "   ";
        check.ControlField();
        check.inputField.Value = "";
        check.ControlField();
        Assert.Equal(new[] { "   " }, valid);
        Assert.Equal(new[] { 0 }, invalid);
    }
}
