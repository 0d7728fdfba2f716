using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Services.Realtime;

namespace Racer.Game.Online;

/// <summary>
/// REMATCH on the online results: asks the relay for another race in the same room and says where that stands: waiting
/// for the rival, the rival asking too, or the rival gone (then only MAIN MENU is left). The relay starts the race.
/// </summary>
internal sealed class RematchButton : Component
{
    public enum Standing { Open, RivalAsked, Waiting, RivalLeft, Starting }

    public Button? button;
    public Text? caption;

    /// <summary>The line under the buttons that says what the rival does.</summary>
    public Text? status;

    private RelayClient? client;
    private bool asked, starting;

    public Standing Now { get; private set; }

    protected override void OnEnable()
    {
        client = LumenNetwork.Client;
        if (client is not null)
        {
            client.RematchAsked += Changed;
            client.PlayerLeft += RivalGone;
            client.SceneLoadRequested += Loading;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (client is null) return;
        client.RematchAsked -= Changed;
        client.PlayerLeft -= RivalGone;
        client.SceneLoadRequested -= Loading;
        client = null;
    }

    /// <summary>The button's action: one request per race, while the rival is still there.</summary>
    public void Press()
    {
        Refresh();
        if (Now is not (Standing.Open or Standing.RivalAsked) || client is null) return;
        asked = true;
        client.Rematch();
        Refresh();
    }

    private void Changed(int _) => Refresh();

    private void RivalGone(RelayPlayer _) => Refresh();

    private void Loading(string _)
    {
        starting = true;
        Refresh();
    }

    private Standing Judge()
    {
        if (starting) return Standing.Starting;
        if (client is not { InRoom: true, Room: { } room }) return Standing.RivalLeft;
        // The host alone with its bot has no rival to lose; anyone else needs the other player still in the room.
        bool practice = VX_GamePlayHandler.Instance?.player2?.GetComponent<BotOpponent>() is not null;
        if (!practice && room.Players.Count < room.MaxPlayers) return Standing.RivalLeft;
        if (asked || room.RematchAsked.Contains(client.ActorNumber)) return Standing.Waiting;
        return room.RematchAsked.Count > 0 ? Standing.RivalAsked : Standing.Open;
    }

    private void Refresh()
    {
        Now = Judge();
        if (button is not null) button.Interactable = Now is Standing.Open or Standing.RivalAsked;
        var (label, line) = Now switch
        {
            Standing.Waiting => (Word("mp.rematch.waiting", "WAITING FOR RIVAL"), Word("mp.rematch.waitingLine", "Your rival has not answered yet.")),
            Standing.RivalAsked => (Word("mp.rematch", "REMATCH"), Word("mp.rematch.rivalAsked", "Your rival wants a rematch!")),
            Standing.RivalLeft => (Word("mp.rematch.rivalLeft", "RIVAL LEFT"), Word("mp.rematch.rivalLeftLine", "Your rival left the room: no rematch.")),
            Standing.Starting => (Word("mp.rematch.starting", "STARTING..."), ""),
            _ => (Word("mp.rematch", "REMATCH"), ""),
        };
        if (caption is not null) caption.Value = label;
        if (status is not null) status.Value = line;
    }

    private string Word(string entry, string fallback)
    {
        var words = LocalisationService.Of(Object.World);
        return words.GetOr(entry, fallback);
    }
}
