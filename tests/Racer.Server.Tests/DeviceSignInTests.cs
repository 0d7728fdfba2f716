/*
 * Checks which account and which username a device sign-in yields, for new devices, known devices
 * and many simultaneous first sign-ins. xUnit builds the class anew for each test case, so each
 * row gets its own BackendFixture, and names taken in one row do not affect the next. The tests
 * compare the returned session with the account read back or with the stored user.
 */
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class DeviceSignInTests : IAsyncLifetime
{
    private readonly BackendFixture backend = new();

    public Task InitializeAsync() => backend.InitializeAsync();
    public Task DisposeAsync() => backend.DisposeAsync();

    /// <summary>
    /// A random GUID makes the id one that no account is linked to yet.
    /// </summary>
    private static string NewDevice() => "device-" + Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData("", "no name")]
    [InlineData("no spaces allowed", "a space")]
    [InlineData("racer😀", "an emoji")]
    [InlineData("admin\U000E0020", "an invisible tag character")]
    [InlineData("TAKEN", "a name taken in another case")]
    [InlineData("ÄDAM", "a name taken in another case outside ASCII")]
    public async Task A_new_device_whose_name_cannot_be_had_gets_a_generated_one(string wished, string what)
    {
        var (owner, ownerSession) = await backend.NewPlayerAsync("taken");
        // Sets the name explicitly, so the "TAKEN" row differs from a held name only in case.
        await owner.UpdateAccountAsync(ownerSession, new AccountUpdate(Username: "taken"));
        await backend.NewPlayerAsync("ädam");
        using var client = backend.NewClient();

        var session = await client.AuthenticateDeviceAsync(NewDevice(), wished, create: true);

        Assert.True(session.Created, what);
        Assert.StartsWith("racer", session.Username);
        // Reads the account back to show that the generated name was stored and not merely
        // reported in the session.
        Assert.Equal(session.Username, (await client.GetAccountAsync(session)).User.Username);
    }

    [Fact]
    public async Task A_new_device_with_a_free_valid_name_gets_it_in_composed_form()
    {
        using var client = backend.NewClient();
        var session = await client.AuthenticateDeviceAsync(NewDevice(), "A\u030Ayşe_1.x-y", create: true);
        // The letter A followed by the combining ring U+030A is sent as two characters and must
        // come back as the single character U+00C5.
        Assert.Equal((true, "\u00C5yşe_1.x-y"), (session.Created, session.Username));
    }

    [Theory]
    [InlineData("someone else's")]
    [InlineData("")]
    [InlineData("a-new-name")]
    public async Task A_known_device_signs_in_to_its_account_whatever_name_it_sends(string sent)
    {
        // Stored before today's rules: a space and more than the client's twelve characters.
        var device = NewDevice();
        // Goes straight to the store, because a sign-in would replace a name with spaces by a
        // generated one.
        var store = backend.Server.Services.GetRequiredService<IBackendStore>();
        // The fixed text has 22 characters and the suffix 6, giving 28.
        var old = await store.CreateUserWithDeviceAsync(device, "old name with a space " + Guid.NewGuid().ToString("N")[..6]);
        await backend.NewPlayerAsync("a-new-name");
        using var client = backend.NewClient();

        var session = await client.AuthenticateDeviceAsync(device, sent, create: true);

        // Created must be false and the old name unchanged, so the name sent with a known device
        // has no effect.
        Assert.Equal((old.Id, false, old.Username), (session.UserId, session.Created, session.Username));
        Assert.Equal(old.Username, (await client.GetAccountAsync(session)).User.Username);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Parallel")]
    public async Task Of_parallel_first_sign_ins_of_one_device_exactly_one_creates_the_account(string wished)
    {
        var device = NewDevice();
        // ToArray fixes the sixteen clients; a lazy sequence would create new ones when enumerated
        // again for disposal.
        var clients = Enumerable.Range(0, 16).Select(_ => backend.NewClient()).ToArray();
        try
        {
            // Task.Run starts each call on the pool, so the requests overlap and compete to create
            // the account.
            var sessions = await Task.WhenAll(clients.Select(c => Task.Run(() => c.AuthenticateDeviceAsync(device, wished, create: true))));
            Assert.Single(sessions, s => s.Created);
            Assert.Single(sessions.Select(s => s.UserId).Distinct());
            // The calls that lose the race must report the winner's name too, even when no name
            // was wished for and one is generated.
            Assert.Single(sessions.Select(s => s.Username).Distinct());
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }
}
