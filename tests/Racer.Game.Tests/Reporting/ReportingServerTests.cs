/*
 * Follows one purchase event from the game's queue to the backend's stored events. The event is
 * recorded before sign-in, so it has to stay queued; once the rig has connected, one send delivers
 * it and the next finds nothing left. A separate client then signs in with the same device id and
 * reads the events back over HTTP, which shows the player they were stored under.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Game.Reporting;
using Racer.Game.Tests.Backend;
using Racer.Services.Backend;
using Racer.Services.Reporting;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Reporting;

/// <summary>The game's reporting against the real backend over loopback.</summary>
[Collection(ProcessWide.Name)]
public sealed class ReportingServerTests(RealServerFixture backend) : IClassFixture<RealServerFixture>
{
    [Fact]
    public async Task Events_recorded_before_sign_in_reach_the_player_on_the_server_once()
    {
        // A new id gives this test a player of its own, so the single stored event expected at the
        // end cannot be mixed with events of another device.
        var device = RealServerFixture.NewDeviceId();
        var folder = Path.Combine(Path.GetTempPath(), "racer-reporting-e2e-" + Guid.NewGuid().ToString("N"));
        using var rig = new BackendRig(new BackendHttpFactory(new BackendClientOptions { Timeout = TimeSpan.FromSeconds(5), Retries = 0 }), device);
        var setup = ReportingStartup.Create(rig.World, folder, allowed: true);
        rig.World.Step(1f / 60f);
        // The App used below is there only once this check has finished, so it is awaited before
        // anything is recorded.
        await setup.Check!.WaitAsync(TimeSpan.FromSeconds(10));

        // Not signed in yet: the purchase waits in the queue.
        rig.Prefs.SetInt(PrefKeys.Currency, 5000);
        VX_API.ConsumeCurrency(1200);
        rig.World.Step(1f / 60f);
        Assert.Equal(1, setup.App!.Queued);
        Assert.Equal(0, await setup.SendNow());

        rig.ConnectAndLoad(backend.Credentials());
        // SendNow returns how many events it delivered: 1 for the waiting purchase, then 0, so a
        // repeated send does not store it twice.
        Assert.Equal(1, await setup.SendNow());
        Assert.Equal(0, await setup.SendNow());
        Assert.Equal(0, setup.App.Queued);

        using var client = backend.NewClient();
        // With create set to false, the read relies on the account that the game's own sign-in
        // made for this device.
        var session = await client.AuthenticateDeviceAsync(device, "", create: false);
        using var http = new HttpClient { BaseAddress = new Uri($"{backend.Server.Scheme}://{backend.Server.Host}:{backend.Server.Port}") };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", session.Token);
        var stored = await http.GetFromJsonAsync<EventList>(BackendRoutes.Events, BackendWire.Json);
        var purchase = Assert.Single(stored!.Events);
        Assert.Equal((EventKinds.Purchase, "1200"), (purchase.Kind, purchase.Data["coins"]));
        Directory.Delete(folder, recursive: true);
    }
}
