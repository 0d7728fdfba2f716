using Racer.Engine.Diagnostics;
using Racer.Engine.Platform;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Platform;
using Racer.Services.Backend;

namespace Racer.Game.Backend;

/// <summary>
/// The game's one link to its backend: authenticates the device, fetches the account, opens the realtime socket, then has
/// the app settings and the profile read and raises the profile-loaded channel of its object.
/// </summary>
public sealed class NimbusConnection : PersistentSingleton<NimbusConnection>
{
    public const int SocketConnectTimeoutSeconds = 30;

    public ConnectionCredentials credentials = ConnectionCredentials.Current;

    public IBackendClient? Client;
    public BackendSession? Session;
    public IBackendSocket? Socket;
    public string? UserId;
    public BackendAccount? Account;
    public BackendUser? User;

    /// <summary>Raised after the account is fetched and before the socket opens.</summary>
    public event Action? onConnecting;

    /// <summary>How many attempts have started (the first one and every restart).</summary>
    public int Attempts { get; private set; }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        // Races add their distance, wins and losses to the profile this connection loads.
        RaceProfile.State.Current ??= new PlayerDataRaceProfile();
        BeginConnection();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Leaving the socket open would keep the player online on the server after the game has gone.
        if (Socket is { } socket) _ = socket.CloseAsync();
    }

    /// <summary>Starts a connection attempt without waiting for it; its failure is logged.</summary>
    public void BeginConnection() => _ = RunAttempt();

    /// <summary>Starts a connection attempt from the beginning; the task ends with it (its failure is logged).</summary>
    public Task RestartConnection() => RunAttempt();

    /// <summary>True while an attempt runs (from its start to its end, restarts included).</summary>
    public bool IsConnecting => runningAttempts > 0;

    private int runningAttempts;

    private async Task RunAttempt()
    {
        runningAttempts++;
        try
        {
            // Start on a later turn of the loop, so restarts never nest inside the attempt that failed.
            await Task.Yield();
            Attempts++;
            await Connect(PrefStore.GetString(PrefKeys.PlayerName, ""));
        }
        catch (Exception e)
        {
            // One line for the player's log (an unreachable server is no bug); the stack trace only at debug level.
            Log.Warning("The backend connection attempt failed: {Reason}", e.Message);
            Log.Debug("The backend connection attempt failed: {Failure}", e.ToString());
        }
        finally
        {
            runningAttempts--;
        }
    }

    public async Task Connect(string username)
    {
        var host = credentials.ChosenHost;
        Log.Info("Connecting...   ip: {Host}", host);
        var client = BackendPlatform.Factory.Create(credentials.Scheme, host, credentials.Port, credentials.ServerKey, autoRefreshSession: true);
        Client = client;
        var deviceId = DeviceIdentifier();

        BackendSession session;
        try
        {
            session = await client.AuthenticateDeviceAsync(deviceId, username, create: true);
        }
        catch (OperationCanceledException)
        {
            Log.Warning("Authentication timed out; connecting again.");
            BeginConnection();
            return;
        }
        Session = session;

        await GetAccount();
        UserId = session.UserId;
        onConnecting?.Invoke();

        var socket = client.NewSocket(mainThreadDelivery: false);
        var previous = Socket;
        Socket = socket;
        if (previous is not null && !ReferenceEquals(previous, socket)) _ = previous.CloseAsync();
        try
        {
            await socket.ConnectAsync(session, appearOnline: true, SocketConnectTimeoutSeconds, "en");
        }
        catch (Exception e)
        {
            Log.Warning("The realtime socket did not connect (" + e.Message + "); connecting again.");
            BeginConnection();
            return;
        }

        await GetBaseData();
        await GetAccountData();
    }

    public async Task GetAccount()
    {
        var account = await RequireClient().GetAccountAsync(RequireSession());
        Account = account;
        User = account.User;
        // Who the player is stays out of the everyday log.
        Log.Debug("User id '{UserId}' username '{Username}'", account.User.Id, account.User.Username);
    }

    public async Task GetBaseData()
    {
        RacerBaseData.SetConnection(this);
        await RacerBaseData.GetBaseStorage();
    }

    public async Task GetAccountData()
    {
        RacerPlayerData.SetConnection(this);
        await RacerPlayerData.GetPlayerStorage();
        GetComponent<ScriptableEventInvoker>()?.Raise();
    }

    /// <summary>True when the server took the new username, false when it refused it; other failures throw.</summary>
    public async Task<bool> UpdateUserName(string username)
    {
        try
        {
            await RequireClient().UpdateAccountAsync(RequireSession(), username, null, null, null, null, null);
            return true;
        }
        catch (BackendApiException e)
        {
            Log.Warning("The server refused the username: " + e.Message);
            return false;
        }
    }

    private static string DeviceIdentifier()
    {
        // A stored identifier is kept for ever; an empty one (a damaged store) is replaced like a missing one.
        if (PrefStore.HasKey(ConnectionCredentials.DeviceIdentifierPrefName)
            && PrefStore.GetString(ConnectionCredentials.DeviceIdentifierPrefName) is { Length: > 0 } stored)
            return stored;
        var id = Application.DeviceUniqueIdentifier;
        if (id == "n/a") id = Guid.NewGuid().ToString("D");
        PrefStore.SetString(ConnectionCredentials.DeviceIdentifierPrefName, id);
        return id;
    }

    private IBackendClient RequireClient() => Client ?? throw new InvalidOperationException("The backend is not connected yet.");
    private BackendSession RequireSession() => Session ?? throw new InvalidOperationException("The backend is not connected yet.");
}
