/*
 * Checks how launch settings for ads and reporting are read from a settings file and from the
 * command line, and which values are refused. The tests go through one helper that feeds the
 * reader arguments and file text from memory, so no real file is needed. Accepted input is
 * compared as whole settings objects; refused input must raise a SettingsException whose message
 * names the setting.
 */
using Racer.Game.Rewards;

namespace Racer.Host.Tests;

public class AdsLaunchSettingsTests
{
    /// <summary>
    /// The file text is handed out only for the default settings path, and null stands for a file
    /// that is not there. The second argument is a lookup that finds nothing, so nothing from the
    /// machine running the tests gets in.
    /// </summary>
    private static LaunchSettings Read(string[] args, string? file = null) =>
        LaunchSettingsReader.Read(args, _ => null, path => path == LaunchSettingsReader.DefaultSettingsPath ? file : null);

    [Fact]
    public void The_ads_and_reporting_settings_come_from_the_file_and_the_command_line()
    {
        const string file = """{ "adsFillRate": 0.5, "adsReadyDelay": 4, "adsClipLength": 25, "adsConsent": "refused", "adsDeterministic": true, "reporting": false }""";
        var fromFile = Read(Array.Empty<string>(), file);
        // Comparing the whole object also proves that settings the file leaves out, such as the
        // video limits, keep their defaults.
        Assert.Equal(new AdsSettings { FillRate = 0.5f, ReadyDelay = 4f, ClipLength = 25f, Consent = AdsConsentSetting.Refused, Deterministic = true }, fromFile.Ads);
        Assert.False(fromFile.Reporting);

        // The last two are bare switches without a value. A delay of 0 and a clip of 15 are the
        // lowest values accepted.
        var cli = Read(new[] { "--ads-fill-rate", "0.25", "--ads-ready-delay", "0", "--ads-clip-length", "15", "--ads-consent", "granted", "--ads-deterministic", "--no-reporting" });
        Assert.Equal(new AdsSettings { FillRate = 0.25f, ReadyDelay = 0f, ClipLength = 15f, Consent = AdsConsentSetting.Granted, Deterministic = true }, cli.Ads);
        Assert.False(cli.Reporting);

        var defaults = Read(Array.Empty<string>());
        Assert.Equal((new AdsSettings(), true), (defaults.Ads, defaults.Reporting));
    }

    [Fact]
    public void Each_video_kind_takes_its_cool_down_and_daily_limit_from_the_file_and_refuses_ones_out_of_range()
    {
        // The pairs differ from kind to kind, so a limit read into the wrong kind would show. Zero
        // for both is a valid setting.
        const string file = """{ "adsCoinVideoCoolDown": 45, "adsCoinVideoDailyLimit": 4, "adsOfferVideoCoolDown": 720, "adsOfferVideoDailyLimit": 2, "adsDoubleVideoCoolDown": 5, "adsDoubleVideoDailyLimit": 10, "adsCarVideoCoolDown": 0, "adsCarVideoDailyLimit": 0 }""";
        var ads = Read(Array.Empty<string>(), file).Ads;
        Assert.Equal(new VideoLimit(45, 4), ads.LimitOf(RewardKind.ShopCoins));
        Assert.Equal(new VideoLimit(720, 2), ads.LimitOf(RewardKind.OfferCoins));
        Assert.Equal(new VideoLimit(5, 10), ads.LimitOf(RewardKind.RaceDouble));
        Assert.Equal(new VideoLimit(0, 0), ads.LimitOf(RewardKind.Car));

        var e = Assert.Throws<SettingsException>(() => Read(Array.Empty<string>(), """{ "adsCoinVideoDailyLimit": -1 }"""));
        Assert.Contains("coin video's daily limit must be from 0 to 100", e.Message);
        // 10080 minutes are seven days; 20000 is beyond that.
        e = Assert.Throws<SettingsException>(() => Read(Array.Empty<string>(), """{ "adsDoubleVideoCoolDown": 20000 }"""));
        Assert.Contains("race double video's cool-down must be from 0 to 10080 minutes", e.Message);
    }

    [Theory]
    [InlineData(new[] { "--ads-fill-rate", "1.5" }, "fill rate must be from 0 to 1")]
    [InlineData(new[] { "--ads-fill-rate", "lots" }, "--ads-fill-rate needs a number")]
    [InlineData(new[] { "--ads-clip-length", "10" }, "clip length must be from 15 to 30")]
    [InlineData(new[] { "--ads-clip-length", "31" }, "clip length must be from 15 to 30")]
    [InlineData(new[] { "--ads-ready-delay", "700" }, "ready delay must be from 0 to 600")]
    [InlineData(new[] { "--ads-consent", "maybe" }, "consent is ask, granted or refused")]
    public void Unusable_ads_settings_are_refused_by_name(string[] args, string message)
    {
        // Both failures end in the same exception type: text that is no number or known word, and
        // numbers that parse but fall outside their range.
        var e = Assert.Throws<SettingsException>(() => Read(args));
        Assert.Contains(message, e.Message);
    }
}
