/*
 * Checks how ConnectionCredentials.FromSettings builds credentials from a lookup function. A
 * lookup that returns null keeps the default, a well-formed value replaces it, and a malformed one
 * throws a FormatException whose message names the setting.
 */
using Racer.Game.Backend;

namespace Racer.Game.Tests.Backend;

public class ConnectionCredentialsTests
{
    [Fact]
    public void Absent_settings_keep_the_defaults_and_present_ones_replace_them()
    {
        var defaults = ConnectionCredentials.FromSettings(_ => null);
        Assert.Equal(("http", 7350, "mapleorbit", false, "127.0.0.1"), (defaults.Scheme, defaults.Port, defaults.ServerKey, defaults.IsLocalHost, defaults.ChosenHost));

        var settings = new Dictionary<string, string>
        {
            ["Backend:Scheme"] = "https", ["Backend:Host"] = "race.example.org", ["Backend:LocalHost"] = "10.0.0.5",
            ["Backend:Port"] = "443", ["Backend:ServerKey"] = "k2", ["Backend:IsLocalHost"] = "true",
        };
        var c = ConnectionCredentials.FromSettings(settings.GetValueOrDefault);
        Assert.Equal(("https", "race.example.org", 443, "k2", "10.0.0.5"), (c.Scheme, c.Host, c.Port, c.ServerKey, c.ChosenHost));
    }

    [Theory]
    [InlineData("Backend:Scheme", "ftp")]
    [InlineData("Backend:Port", "0")]
    [InlineData("Backend:Port", "70000")]
    [InlineData("Backend:Port", "-1")]
    [InlineData("Backend:Port", "seventy")]
    [InlineData("Backend:Host", "bad host/name")]
    [InlineData("Backend:ServerKey", "")]
    [InlineData("Backend:IsLocalHost", "maybe")]
    public void A_setting_of_the_wrong_form_is_refused_by_name(string name, string value)
    {
        // The other settings stay null and keep their defaults, so the error can come only from
        // the one under test. Ports 0, -1 and 70000 are numbers but lie outside 1 to 65535.
        var e = Assert.Throws<FormatException>(() => ConnectionCredentials.FromSettings(k => k == name ? value : null));
        Assert.Contains(name, e.Message);
    }
}
