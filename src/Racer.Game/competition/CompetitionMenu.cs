/*
 * Builds the competition part of the main menu under the given home transform: the challenge card
 * with its texts and race button, and the button that opens the leaderboard screen. It only
 * creates and wires objects; ChallengeCard fills the texts and switches between body and notice
 * once it knows whether there is a challenge.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Competition;

/// <summary>What competition adds to the main menu: the daily challenge card and the LEADERBOARDS entry with its screen.</summary>
internal static class CompetitionMenu
{
    public static (ChallengeCard Card, LeaderboardController Boards, Button Open) Build(World world, Transform home)
    {
        // The close action has to hide the screen being built, which does not exist yet, so an
        // empty one is passed and replaced on the next line.
        var boards = LeaderboardScreen.Build(world, () => { });
        boards.close = () => boards.Object.SetActive(false);

        var panel = Panel(home, "Challenge Card", new Vector2(560f, 250f), Vector2.Zero, Card);
        Place(panel.Rect, new Vector2(1f, 1f), new Vector2(-310f, -255f));
        var card = panel.Object.AddComponent<ChallengeCard>();
        var t = panel.Transform;
        Label(t, "Challenge Title", "competition.challenge", new Vector2(520f, 50f), new Vector2(0f, 90f), 34f, Accent, bold: true);
        // Holds all that needs a challenge, so ChallengeCard.Show can hide it in one call while
        // the title stays.
        var body = Ui.Rect(t, "Challenge Body", new Vector2(560f, 200f), new Vector2(0f, -20f));
        card.body = body.Object;
        card.details = Fit(Plain(body.Transform, "Challenge Details", "", new Vector2(530f, 40f), new Vector2(0f, 55f), 26f, Theme.Ink, bold: true), margin: 8f);
        card.rule = Plain(body.Transform, "Challenge Rule", "", new Vector2(530f, 36f), new Vector2(0f, 18f), 22f, Muted);
        card.countdown = Plain(body.Transform, "Challenge Countdown", "", new Vector2(300f, 40f), new Vector2(-110f, -45f), 26f, Accent, bold: true);
        card.race = Button(body.Transform, "Challenge Race Button", "competition.race", new Vector2(200f, 70f), new Vector2(150f, -45f), card.Race,
            ButtonStyle.Primary, fontSize: 30f);
        // Parented to the panel and not to the body, since it is shown exactly when the body is
        // hidden.
        card.unavailable = Label(t, "Challenge Unavailable", "competition.challenge.none", new Vector2(520f, 90f), new Vector2(0f, -10f), 24f, Muted);
        var open = Button(home, "Leaderboards Button", "competition.title", new Vector2(560f, 80f), Vector2.Zero, () => boards.Object.SetActive(true),
            fontSize: 30f);
        // Same corner, x offset and width as the card, which keeps the two aligned; moving or
        // resizing the card means adjusting this too.
        Place(open.Rect, new Vector2(1f, 1f), new Vector2(-310f, -430f));
        return (card, boards, open);
    }
}
