using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Racer.Server.Hosting;
using Racer.Server.Storage;
using Racer.Services.Backend;

namespace Racer.Server.Tests.Console;

/// <summary>A real server with the operator console on, its clock in the test's hands.</summary>
public sealed partial class ConsoleFixture : IAsyncLifetime
{
    public const string Key = "correct horse battery staple";

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "racer-console-tests-" + Guid.NewGuid().ToString("N"));
    public ManualClock Clock { get; } = new();
    public EmbeddedBackend Server { get; private set; } = null!;
    public IOperatorStore Operators => Server.Services.GetRequiredService<IOperatorStore>();
    public IBackendStore Store => Server.Services.GetRequiredService<IBackendStore>();

    public async Task InitializeAsync() => Server = await EmbeddedBackend.StartAsync(DataDirectory, new EmbeddedBackendSettings
    {
        Time = Clock,
        // Fewer rounds than a real hash: the tests sign in often.
        Configure = o => o.OperatorKeyHash = Racer.Server.Console.OperatorKey.Hash(Key, 10_000),
    });

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>A browser-like client: it keeps cookies and does not follow redirects, so each answer can be read.</summary>
    public HttpClient NewBrowser()
    {
        var handler = new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false, UseCookies = true };
        return new HttpClient(handler) { BaseAddress = Server.BaseUri };
    }

    /// <summary>A client signed in with the key.</summary>
    public async Task<HttpClient> SignedInAsync()
    {
        var http = NewBrowser();
        var answer = await SignInAsync(http, Key);
        Assert.Equal(HttpStatusCode.Found, answer.StatusCode);
        return http;
    }

    public static async Task<HttpResponseMessage> SignInAsync(HttpClient http, string key)
    {
        var token = TokenOf(await http.GetStringAsync("/console/sign-in"));
        return await http.PostAsync("/console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string> { ["token"] = token, ["key"] = key }));
    }

    /// <summary>Posts a form of the page at <paramref name="page"/> with its anti-forgery token (or without it).</summary>
    public static async Task<HttpResponseMessage> PostAsync(HttpClient http, string page, string action, Dictionary<string, string> fields, bool withToken = true)
    {
        var form = new Dictionary<string, string>(fields);
        if (withToken) form["token"] = TokenOf(await http.GetStringAsync(page));
        return await http.PostAsync(action, new FormUrlEncodedContent(form));
    }

    public static string TokenOf(string html) => TokenField().Match(html) is { Success: true } m ? m.Groups[1].Value : throw new InvalidDataException("The page has no form token.");

    /// <summary>A new player who signed in from a device of their own.</summary>
    public async Task<(BackendClient Client, string DeviceId, BackendSession Session)> NewPlayerAsync(string username)
    {
        var client = new BackendClient(Server.Scheme, Server.Host, Server.Port, Server.ServerKey,
            new BackendClientOptions { Timeout = TimeSpan.FromSeconds(5), Retries = 0, Time = Clock });
        string device = "device-" + Guid.NewGuid().ToString("N");
        return (client, device, await client.AuthenticateDeviceAsync(device, username, create: true));
    }

    [GeneratedRegex("name=\"token\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
