/*
 * Looks up the text of each relay client state in each shipped language, so a state added without
 * its texts fails here.
 */
using Racer.Engine.Localisation;
using Racer.Services.Realtime;

namespace Racer.Game.Tests.Online;

public class ConnectionStateTextTests
{
    [Fact]
    public void Every_connection_state_has_its_text_in_every_shipped_language()
    {
        var catalog = LocaleCatalog.Load(LocaleCatalog.FindContentFolder()!);
        Assert.Equal(new[] { "de", "en", "es", "tr" }, catalog.Locales.Select(l => l.Code).Order());
        foreach (var locale in catalog.Locales)
            foreach (var state in Enum.GetValues<RelayClientState>())
            {
                var key = "mp.status." + state.ToString().ToLowerInvariant();
                Assert.True(locale.TryGet(key, out var text) && text.Length > 0, $"{key} is missing in {locale.Code}");
            }
    }
}
