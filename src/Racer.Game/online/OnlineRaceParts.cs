using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Race;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Online;

/// <summary>Fills the race display's online strip: the lead slider, its message, the waiting notice and the name tags.</summary>
internal static class OnlineRaceParts
{

    /// <summary>Makes every race scene built from now on carry the online strip.</summary>
    public static void Install()
    {
        RaceScenes.Building -= Attach;
        RaceScenes.Building += Attach;
    }

    public static void Attach(RaceSceneContext scene)
    {
        // In an online race each client's traffic is shared with the other; a single-player race makes plain copies.
        Racer.Kits.Racing.VX_TrafficPooling.CarFactory = Race.RaceSetup.Multiplayer && Platform.RaceNetwork.Current is RelayRaceNetwork net
            ? net.NetworkedTrafficCar
            : null;
        // The sun of the night and rainy maps is lit plainly in an online race.
        if (SceneObject.Find("Sun") is { } sun && sun.GetComponent<VX_LightMultiplayer>() is null) sun.AddComponent<VX_LightMultiplayer>();
        if (scene.Hud.multiplayerPanel is not { } strip) return;
        var track = Panel(strip, "Lead Track", Centre, new Vector2(0f, -14f), new Vector2(640f, 26f), Theme.Gauge);
        var fill = Fill(track.Object, "Fill");
        fill.Object.AddComponent<Image>().Color = Theme.Good;
        var slider = track.Object.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        Panel(track.Object, "Level Mark", Centre, Vector2.Zero, new Vector2(4f, 40f), Color.White);
        var message = Label(strip, "Lead Message", VX_UI_GameplayLumen.GetReady, Centre, new Vector2(0f, 30f), new Vector2(640f, 50f), 36f,
            color: Accent, bold: true);
        var waiting = Label(strip, "Waiting Opponent", "Waiting for the opponent...", Centre, new Vector2(0f, -56f), new Vector2(640f, 40f), 28f);

        var tags = Fill(scene.Hud.Object, "Name Tags");
        var lumen = strip.AddComponent<VX_UI_GameplayLumen>();
        lumen.overtakingSlider = slider;
        lumen.overtakingText = message;
        lumen.waitingOpponent = waiting.Object;
        lumen.playerNameTagContent = tags.Transform;
        lumen.playerNameTag = NameTag;
        lumen.lostConnectionPanel = LostConnectionPanel(scene.Hud.Object);
        if (Race.RaceSetup.Multiplayer && scene.GameOver.content is { } results) Rematch(results);
    }

    // Where the single-player results have RESTART (hidden online), with a line under the buttons for the rival's answer.
    private static void Rematch(SceneObject results)
    {
        RematchButton? rematch = null;
        var button = Button(results, "Rematch Button", "REMATCH", Centre, new Vector2(-250f, -292f), new Vector2(420f, 76f), () => rematch?.Press());
        var status = Label(results, "Rematch Status", "", Centre, new Vector2(0f, -372f), new Vector2(900f, 44f), 28f, color: Accent);
        status.RaycastTarget = false;
        rematch = button.Object.AddComponent<RematchButton>();
        rematch.button = button;
        rematch.caption = Caption(button);
        rematch.status = status;
    }

    // Over the middle of the race display, hidden until the relay stops answering.
    private static SceneObject LostConnectionPanel(SceneObject hud)
    {
        var panel = Panel(hud, "Lost Connection Panel", Centre, Vector2.Zero, new Vector2(760f, 320f), Theme.Backdrop);
        Label(panel.Object, "Title", VX_UI_GameplayLumen.LostConnection, Centre, new Vector2(0f, 90f), new Vector2(700f, 64f), 46f, color: Accent, bold: true);
        Label(panel.Object, "Detail", "The race server stopped answering. The race is over.", Centre, new Vector2(0f, 20f), new Vector2(700f, 44f), 28f);
        Button(panel.Object, "Main Menu Button", "MAIN MENU", Centre, new Vector2(0f, -90f), new Vector2(340f, 84f),
            () => Racer.Engine.Scenes.SceneManager.LoadScene(VX_GamePlayHandler.MainMenuScene));
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>A tag anchored at the canvas's lower left, placed at the car's screen point each frame.</summary>
    public static readonly Template NameTag = new("Player Name Tag", o =>
    {
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(320f, 56f);
        var back = o.AddComponent<Image>();
        back.Color = Theme.Shade;
        back.RaycastTarget = false;
        var group = o.AddComponent<AlphaGroup>();
        var label = Label(o, "Name", "", Centre, Vector2.Zero, new Vector2(320f, 56f), 32f, color: Accent, bold: true);
        var tag = o.AddComponent<VX_UI_PlayerNameTag>();
        tag.cGroup = group;
        tag.playerName = label;
    });
}
