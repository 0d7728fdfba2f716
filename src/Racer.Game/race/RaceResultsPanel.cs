using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.UI;
using Racer.Kits.Racing;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Race;

/// <summary>Builds the race-end canvas: the free-race results block, the career block and their buttons.</summary>
internal static class RaceResultsPanel
{
    // Every row's title starts at one left edge and every amount ends at one right edge (that of the coin column).
    private const float TitleX = -300f, TitleWidth = 420f, TotalX = 270f;

    // Darker than the HUD's panels: the results are read over a stopped, often busy road.

    public static VX_UIGameOverPanel Build(World world)
    {
        // The counting labels write their numbers the way the rest of the game does.
        VX_UICountAnimation.Marks = () => Racer.Game.Frontend.Format.Current;
        var canvas = Canvas(world, "Game Over Canvas", 20);
        var root = Fill(canvas, "VX_UI GameOver Panel").Object;
        var panel = root.AddComponent<VX_UIGameOverPanel>();

        var content = Panel(root, "Content", Centre, Vector2.Zero, new Vector2(1100f, 860f), Theme.Backdrop).Object;
        Label(content, "Title", "RACE OVER", Centre, new Vector2(0f, 382f), new Vector2(900f, 76f), 66f, color: Accent, bold: true);
        // What was raced: the mode and the map.
        panel.raceName = Label(content, "Race Name", "", Centre, new Vector2(0f, 332f), new Vector2(900f, 36f), 28f, color: Theme.Muted);
        panel.winOrLoseText = Label(content, "Win Or Lose", "", Centre, new Vector2(0f, 284f), new Vector2(900f, 56f), 50f, bold: true);
        panel.endReason = Label(content, "End Reason", "", Centre, new Vector2(0f, 284f), new Vector2(900f, 50f), 36f, bold: true);
        Label(content, "Score Title", "SCORE", Centre, new Vector2(TitleX, 192f), new Vector2(TitleWidth, 60f), 40f, TextAnchor.MiddleLeft);
        panel.totalScore = Counted(Label(content, "Total Score", "0", Centre, new Vector2(TotalX, 192f), new Vector2(400f, 64f), 54f, TextAnchor.MiddleRight, bold: true));

        panel.totalDistance = Row(content, "Distance", "DISTANCE (KM)", 115f, out panel.totalDistanceMoney);
        panel.totalNearMiss = Row(content, "Near Miss", "NEAR MISSES", 45f, out panel.totalNearMissMoney);
        panel.totalOverspeed = Row(content, "Overspeed", "HIGH SPEED (S)", -25f, out panel.totalOverspeedMoney);
        panel.totalOppositeDirection = Row(content, "Opposite Direction", "OPPOSITE LANE (S)", -95f, out panel.totalOppositeDirectionMoney);
        Label(content, "Money Title", "TOTAL COINS", Centre, new Vector2(TitleX, -172f), new Vector2(TitleWidth, 60f), 40f, TextAnchor.MiddleLeft, Accent, bold: true);
        panel.totalMoney = Counted(Label(content, "Total Money", "0", Centre, new Vector2(TotalX, -172f), new Vector2(400f, 64f), 54f, TextAnchor.MiddleRight, Accent, bold: true));

        // Both button rows lie inside the panel, with its edge below them; the leaderboard's line sits above them.
        var restart = Button(content, "Restart Button", "RESTART", Centre, new Vector2(-250f, -292f), new Vector2(420f, 76f),
            () => VX_GamePlayHandler.Instance?.RestartGame());
        restart.Object.AddComponent<VX_UIKeyEnter>();
        Button(content, "Main Menu Button", "MAIN MENU", Centre, new Vector2(250f, -292f), new Vector2(420f, 76f),
            () => VX_GamePlayHandler.Instance?.MainMenu());
        var claim = Button(content, "Claim Button", "CLAIM", Centre, new Vector2(-250f, -378f), new Vector2(420f, 70f), () => { });
        var doubleClaim = Button(content, "Double Claim Button", "x2 VIDEO", Centre, new Vector2(250f, -378f), new Vector2(420f, 70f), () => { });
        claim.Object.SetActive(false);
        doubleClaim.Object.SetActive(false);
        content.SetActive(false);

        var career = Panel(root, "Mission Completed Panel", Centre, Vector2.Zero, new Vector2(1100f, 860f), Theme.Backdrop).Object;
        var retry = Button(career, "Mission Retry Button", "RETRY", Centre, new Vector2(-250f, -340f), new Vector2(420f, 90f),
            () => VX_GamePlayHandler.Instance?.RestartGame());
        // MAIN MENU means the main menu, not the career screen the menu would reopen after a career race.
        var rewardMenu = Button(career, "Reward Main Menu Button", "MAIN MENU", Centre, new Vector2(250f, -340f), new Vector2(420f, 90f),
            () =>
            {
                Racer.Engine.Prefs.PrefStore.SetInt(Racer.Game.Foundation.PrefKeys.CareerSceneActive, 0);
                VX_GamePlayHandler.Instance?.MainMenu();
            });
        // Shown with the failure outcome over the mission's own retry button: both restart, so the player sees one.
        var rewardRetry = Button(career, "Reward Retry Button", "RETRY", Centre, new Vector2(-250f, -340f), new Vector2(420f, 90f),
            () => VX_GamePlayHandler.Instance?.RestartGame());
        rewardMenu.Object.SetActive(false);
        rewardRetry.Object.SetActive(false);
        career.SetActive(false);

        // The headline between the race's end and these panels.
        var band = Panel(root, "End Title", Centre, new Vector2(0f, 120f), new Vector2(1920f, 220f), Theme.Shade).Object;
        var endTitle = root.AddComponent<RaceEndTitle>();
        endTitle.band = band;
        endTitle.title = Label(band, "End Title Text", "", Centre, Vector2.Zero, new Vector2(1800f, 200f), 150f, color: Accent, bold: true);
        endTitle.panels = new[] { content, career };
        endTitle.results = panel;
        band.SetActive(false);

        panel.content = content;
        panel.missionCompletedPanel = career;
        panel.restartButton = restart.Object;
        panel.claimButton = claim.Object;
        panel.doubleClaimButton = doubleClaim.Object;
        panel.missionRetryButton = retry.Object;
        panel.rewardMainMenuButton = rewardMenu.Object;
        panel.rewardRetryButton = rewardRetry.Object;
        panel._audioSource = VX_CreateAudioSource.NewAudioSource(root, "Coins", 0f, 0f, 1f, RaceAudio.Coins, false, false, false);
        return panel;
    }

    private static Text Row(SceneObject content, string name, string title, float y, out Text? money)
    {
        Label(content, name + " Title", title, Centre, new Vector2(TitleX, y), new Vector2(TitleWidth, 60f), 36f, TextAnchor.MiddleLeft);
        var value = Counted(Label(content, "Total " + name, "0", Centre, new Vector2(50f, y), new Vector2(240f, 60f), 40f, TextAnchor.MiddleRight));
        money = Counted(Label(content, "Total " + name + " Money", "0", Centre, new Vector2(350f, y), new Vector2(240f, 60f), 40f, TextAnchor.MiddleRight, Accent));
        return value;
    }

    // The kit's labels slide in on "Animate" and count up to their number on "GetNumber".
    private static Text Counted(Text text)
    {
        text.Object.AddComponent<VX_UIButtonSlideAnimation>();
        text.Object.AddComponent<VX_UICountAnimation>();
        return text;
    }
}
