/*
 * Pins down the JSON text that storage records are saved as and what RecordJson accepts when
 * reading it back. One table of records and expected texts feeds two theories, for writing and for
 * the round trip. The remaining tests cover tolerant reading of absent or unknown members and the
 * FormatException raised for malformed text or a wrong type.
 */
using Racer.Game.Backend;
using static Racer.Game.Backend.PlayerDataStack;

namespace Racer.Game.Tests.Backend;

public class StorageRecordTests
{
    /// <summary>
    /// The distance rows cover the number format: a whole value keeps its fraction (0.0), a large
    /// one uses an exponent (3.0E+20), and NaN, which JSON cannot express, becomes 0.0. Unset
    /// strings are written as null and not left out, and quotes inside a string are escaped.
    /// </summary>
    public static TheoryData<IStorageRecord, string> Serialised => new()
    {
        { new PlayerLevel { Level = 3 }, "{\"level\":3}" },
        { new PlayerCoins { Coin = -20 }, "{\"coin\":-20}" },
        { new PlayerDistance { Distance = 0f }, "{\"distance\":0.0}" },
        { new PlayerDistance { Distance = 12.5f }, "{\"distance\":12.5}" },
        { new PlayerDistance { Distance = 0.1f }, "{\"distance\":0.1}" },
        { new PlayerDistance { Distance = 3e20f }, "{\"distance\":3.0E+20}" },
        { new PlayerDistance { Distance = float.NaN }, "{\"distance\":0.0}" },
        { new PlayerRanking { Ranking = 100 }, "{\"ranking\":100}" },
        { new PlayerWin { Win = 1 }, "{\"win\":1}" },
        { new PlayerLose { Lose = 2 }, "{\"lose\":2}" },
        { new PlayerExp { Exp = 120 }, "{\"exp\":120}" },
        {
            new PlayerSettings { Vibration = true, IsFirstTime = false },
            "{\"musicOff\":false,\"soundOff\":false,\"vibration\":true,\"language\":null,\"isFirstTime\":false,\"pauseTime\":null,\"resumeTime\":null,\"quitTime\":null}"
        },
        {
            new PlayerSettings { MusicOff = true, Language = "tr-TR", PauseTime = "1700000000" },
            "{\"musicOff\":true,\"soundOff\":false,\"vibration\":false,\"language\":\"tr-TR\",\"isFirstTime\":false,\"pauseTime\":\"1700000000\",\"resumeTime\":null,\"quitTime\":null}"
        },
        {
            new BaseDataStack.BaseAppSettings { PlayStoreLink = "https://store.example/app?id=1&x=\"q\"", MinAndroidVersion = "1.2.0", Multiplayer = true },
            "{\"appStoreLink\":null,\"playStoreLink\":\"https://store.example/app?id=1&x=\\\"q\\\"\",\"minIOSVersion\":null,\"minAndroidVersion\":\"1.2.0\",\"multiplayer\":true}"
        },
    };

    /// <summary>
    /// The exact text is compared, so renaming or reordering a record's members, or adding
    /// whitespace, fails here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Serialised))]
    public void Records_serialise_compactly_in_member_order(IStorageRecord record, string json)
    {
        Assert.Equal(json, RecordJson.Serialize(record));
    }

    /// <summary>
    /// Comparing text avoids the need for equality on the records and lets the NaN row pass, as its
    /// 0.0 reads back as zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Serialised))]
    public void Serialised_records_parse_back_to_the_same_text(IStorageRecord record, string json)
    {
        // Deserialize takes its type at compile time, so each record type needs an arm. The last
        // arm treats everything else as PlayerExp, so a new record type in the table must get its
        // own arm above it. The cast gives the switch its common type.
        var parsed = record switch
        {
            PlayerDistance => (IStorageRecord)RecordJson.Deserialize<PlayerDistance>(json),
            PlayerSettings => RecordJson.Deserialize<PlayerSettings>(json),
            BaseDataStack.BaseAppSettings => RecordJson.Deserialize<BaseDataStack.BaseAppSettings>(json),
            PlayerLevel => RecordJson.Deserialize<PlayerLevel>(json),
            PlayerCoins => RecordJson.Deserialize<PlayerCoins>(json),
            PlayerRanking => RecordJson.Deserialize<PlayerRanking>(json),
            PlayerWin => RecordJson.Deserialize<PlayerWin>(json),
            PlayerLose => RecordJson.Deserialize<PlayerLose>(json),
            _ => RecordJson.Deserialize<PlayerExp>(json),
        };
        Assert.Equal(json, RecordJson.Serialize(parsed));
    }

    [Fact]
    public void Parsing_is_tolerant_of_absent_and_extra_members()
    {
        Assert.Equal(100, RecordJson.Deserialize<PlayerCoins>("{\"coin\": 100}").Coin);
        // An absent number reads as 0, not as the 100 coins a new account starts with; that
        // default comes from elsewhere.
        Assert.Equal(0, RecordJson.Deserialize<PlayerCoins>("{}").Coin);
        // Unknown members are skipped whole, including nested objects and arrays.
        Assert.Equal(7, RecordJson.Deserialize<PlayerWin>("{\"win\":7,\"season\":\"x\",\"nested\":{\"a\":[1]}}").Win);
        // A float member also accepts a number written without a fraction.
        Assert.Equal(0f, RecordJson.Deserialize<PlayerDistance>("{\"distance\": 0}").Distance);

        var settings = RecordJson.Deserialize<PlayerSettings>(RacerPlayerData.DefaultSettingsText);
        Assert.Equal((false, false, true, true), (settings.MusicOff, settings.SoundsOff, settings.Vibration, settings.IsFirstTime));
        Assert.All(new[] { settings.Language, settings.PauseTime, settings.ResumeTime, settings.QuitTime }, Assert.Null);

        var app = RecordJson.Deserialize<BaseDataStack.BaseAppSettings>("{\"minAndroidVersion\":\"1.0\"}");
        Assert.False(app.Multiplayer);
        Assert.Equal("1.0", app.MinAndroidVersion);
    }

    /// <summary>
    /// The cases are a wrong type, a fraction, a value past the 32-bit limit of 2147483647, a null
    /// number, a root that is not an object, cut-off or empty text, and text after the object. Null
    /// is refused for a number although string members accept it.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\": \"lots\"}")]
    [InlineData("{\"coin\": 1.5}")]
    [InlineData("{\"coin\": 99999999999}")]
    [InlineData("{\"coin\": true}")]
    [InlineData("{\"coin\": null}")]
    [InlineData("[{\"coin\": 1}]")]
    [InlineData("100")]
    [InlineData("{\"coin\": 1")]
    [InlineData("")]
    [InlineData("{\"coin\": 1} trailing")]
    public void Text_that_is_not_an_object_of_matching_types_fails_to_parse(string json)
    {
        Assert.Throws<FormatException>(() => RecordJson.Deserialize<PlayerCoins>(json));
    }

    [Theory]
    [InlineData("{\"distance\": \"far\"}")]
    [InlineData("{\"musicOff\": 1}")]
    [InlineData("{\"language\": 5}")]
    [InlineData("{\"multiplayer\": \"yes\"}")]
    public void A_member_of_the_wrong_type_fails_the_record_that_has_it(string json)
    {
        // Each text suits one of the three records, and the other two should skip its member as
        // unknown. {"musicOff": 1}, for example, passes as a distance and throws as settings. The
        // assertion is met by the first call that throws.
        Assert.Throws<FormatException>(() =>
        {
            RecordJson.Deserialize<PlayerDistance>(json);
            RecordJson.Deserialize<PlayerSettings>(json);
            RecordJson.Deserialize<BaseDataStack.BaseAppSettings>(json);
        });
    }
}
