/*
 * Shows the online side of a race by polling and by events. Update copies the lead from the race
 * handler into the slider every frame and picks the message from it, while static events bring the
 * opponent's arrival, the loss of the connection and the end of the local player's race. OnEnable
 * and OnDisable must subscribe and unsubscribe the same handlers, since a static event would
 * otherwise keep calling a strip that is gone.
 */
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Race;

namespace Racer.Game.Online;

/// <summary>The online strip of the race display: the lead slider with its message, and the opponent's name tag.</summary>
internal sealed class VX_UI_GameplayLumen : Component
{
    public const string GetReady = "Get Ready!";
    public const string Overtaking = "Overtaking!";
    public const string FallingBehind = "Falling Behind!";
    public const string BotName = "Bot";
    public const string LostConnection = "Connection lost";

    public List<VX_UI_PlayerNameTag> nameTags = new();
    public Template? playerNameTag;
    public Transform? playerNameTagContent;
    public SceneObject? waitingOpponent;
    public Slider? overtakingSlider;
    public Text? overtakingText;

    /// <summary>Shown over the race when the relay stops answering; its button goes to the menu.</summary>
    public SceneObject? lostConnectionPanel;

    protected override void OnEnable()
    {
        VX_LumenHandler.OnNetworkPlayerSpawned += OpponentArrived;
        VX_LumenHandler.OnConnectionLost += ConnectionLost;
        VX_GamePlayHandler.OnPlayerDied += RaceEnded;
    }

    protected override void OnDisable()
    {
        VX_LumenHandler.OnNetworkPlayerSpawned -= OpponentArrived;
        VX_LumenHandler.OnConnectionLost -= ConnectionLost;
        VX_GamePlayHandler.OnPlayerDied -= RaceEnded;
    }

    private void ConnectionLost()
    {
        waitingOpponent?.SetActive(false);
        lostConnectionPanel?.SetActive(true);
    }

    // The race-end panel takes over; the strip and its tags go with the rest of the display.
    private void RaceEnded(VX_PlayerHandler player, int[] amounts)
    {
        // The event also reports other cars; the opponent's end leaves the strip running.
        if (!player.IsLocal) return;
        playerNameTagContent?.Object.SetActive(false);
        Object.SetActive(false);
    }

    protected override void Update()
    {
        var race = VX_GamePlayHandler.Instance;
        if (race is null || overtakingSlider is null) return;
        // The range is symmetric, so an even race sits in the middle: a maxDistance of 100 gives
        // -100 to 100. The bounds are written just when they differ.
        if (overtakingSlider.MinValue != -race.maxDistance) overtakingSlider.MinValue = -race.maxDistance;
        if (overtakingSlider.MaxValue != race.maxDistance) overtakingSlider.MaxValue = race.maxDistance;
        overtakingSlider.Value = race.overtakingDistance;
        // Read back from the slider, so text and slider show the same value.
        if (overtakingText is not null) overtakingText.Value = Message(overtakingSlider.Value);
    }

    /// <summary>
    /// Just an exact 0 counts as not started: 0.01 already gives Overtaking and -0.01 gives
    /// FallingBehind.
    /// </summary>
    public static string Message(float lead) => lead == 0f ? GetReady : lead > 0f ? Overtaking : FallingBehind;

    private void OpponentArrived(int viewId)
    {
        var view = NetworkViews.Find(viewId);
        // No tag is made when the view is unknown or carries no car.
        if (playerNameTag is null || playerNameTagContent is null || view?.GetComponent<VX_PlayerHandler>() is not { } car) return;
        var tag = SceneObject.Instantiate(playerNameTag, playerNameTagContent).GetComponent<VX_UI_PlayerNameTag>();
        if (tag is null) return;
        // A bot's car is recognised by the folder its resource comes from. Otherwise the nickname
        // is looked up by the owner's actor number, and is empty if the room or the player is not
        // found.
        var nick = view.Resource.StartsWith(Racer.Services.Realtime.RelayWire.BotCarFolder, StringComparison.Ordinal) ? BotName
            : LumenNetwork.Client?.Room?.Find(view.OwnerActor)?.NickName ?? "";
        tag.Initialize(car, nick);
        nameTags.Add(tag);
        waitingOpponent?.SetActive(false);
    }
}
