/*
 * Builds the HUD a player sees while driving, as a tree of panels and labels, and wires it to the
 * component that drives it. Two layers matter: the panel object under the canvas, which stays
 * active, and its "Content" child, which holds most of the readouts and is switched off before
 * Build returns. Labels whose text changes are kept in locals and handed to VX_UIGameplayPanel at
 * the end, while the countdown, near-miss call-out and first-race hint have components of their
 * own. Positions are offsets of an element's centre from its anchor.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Race;

/// <summary>Builds the race's heads-up display canvas.</summary>
internal static class RaceHud
{

    /// <summary>
    /// Returns the HUD's component with its references filled in, but with the readouts hidden: the
    /// caller has to get Content switched on before score, speed and the rest appear.
    /// </summary>
    public static VX_UIGameplayPanel Build(World world)
    {
        var canvas = Canvas(world, "Gameplay Canvas", 10);
        var panelObj = Fill(canvas, "VX_UI Gameplay Panel").Object;
        // Whatever should vanish with the readouts goes under this object; whatever must outlive
        // them goes directly under the panel object.
        var content = Fill(panelObj, "Content").Object;

        // Score, top left.
        Panel(content, "Score Back", TopLeft, new Vector2(210f, -80f), new Vector2(380f, 120f), Theme.HudBadge);
        Label(content, "Score Title", "SCORE", TopLeft, new Vector2(210f, -45f), new Vector2(360f, 40f), 28f, color: Theme.HudMuted);
        // The score's labels are siblings of their backing panel, not children, so moving "Score
        // Back" alone would leave them behind. The badges below are built the other way round.
        var score = Label(content, "Score", "0", TopLeft, new Vector2(210f, -95f), new Vector2(360f, 70f), 60f, bold: true);

        // Distance, top centre, with the time-attack clock below it.
        Panel(content, "Distance Back", TopCentre, new Vector2(0f, -70f), new Vector2(300f, 100f), Theme.HudBadge);
        // Shifted 20 left to make room for the unit: the number spans x -130 to 90 and "KM" 80 to
        // 140, inside a panel that spans -150 to 150.
        var distance = Label(content, "Distance", "0.00", TopCentre, new Vector2(-20f, -70f), new Vector2(220f, 70f), 54f, bold: true);
        Label(content, "Distance Unit", "KM", TopCentre, new Vector2(110f, -78f), new Vector2(60f, 40f), 28f, color: Theme.HudMuted);
        // The clock's labels are children of this panel, so moving or hiding its rect takes them
        // along. Its top edge is at -130, 10 below the distance panel, whose bottom edge is at
        // -120.
        var timeAttack = Panel(content, "Time Attack", TopCentre, new Vector2(0f, -180f), new Vector2(260f, 100f), Theme.HudTimer);
        Label(timeAttack.Object, "Time Left Title", "TIME LEFT", Centre, new Vector2(0f, 30f), new Vector2(240f, 30f), 22f, color: Theme.HudMuted);
        var timeLeft = Label(timeAttack.Object, "Time Left", "100.0", Centre, new Vector2(0f, -12f), new Vector2(240f, 60f), 46f, bold: true);

        // Badges slide in from the nearer screen edge: combo and opposite lane on the left, high speed on the right.
        var comboBadge = Panel(content, "Combo Badge", TopLeft, new Vector2(190f, -185f), new Vector2(300f, 80f), Theme.HudCombo);
        // Title and number are children of the badge, with offsets from its centre, so they travel
        // with it when it slides. The same holds for the two badges that follow.
        Label(comboBadge.Object, "Combo Title", "COMBO x", Centre, new Vector2(-35f, 0f), new Vector2(190f, 60f), 34f, bold: true);
        var combo = Label(comboBadge.Object, "Combo", "0", Centre, new Vector2(95f, 0f), new Vector2(90f, 70f), 50f, bold: true);
        var oppBadge = Panel(content, "Opposite Badge", TopLeft, new Vector2(190f, -280f), new Vector2(300f, 80f), Theme.HudOpposite);
        Label(oppBadge.Object, "Opposite Title", "WRONG WAY", Centre, new Vector2(-45f, 0f), new Vector2(190f, 50f), 28f, bold: true);
        var opposite = Label(oppBadge.Object, "Opposite Direction", "0.0", Centre, new Vector2(95f, 0f), new Vector2(100f, 60f), 40f, bold: true);
        // Its bottom edge is at -120 and the pause button's top edge at -140. A taller badge would
        // run into the button, as both sit at the right edge of the screen.
        var highBadge = Panel(content, "High Speed Badge", TopRight, new Vector2(-170f, -80f), new Vector2(300f, 80f), Theme.HudHighSpeed);
        Label(highBadge.Object, "High Speed Title", "HIGH SPEED", Centre, new Vector2(-45f, 0f), new Vector2(190f, 50f), 28f, bold: true);
        var highSpeed = Label(highBadge.Object, "High Speed", "0.0", Centre, new Vector2(95f, 0f), new Vector2(100f, 60f), 40f, bold: true);

        // Opens the pause menu with the pointer as well as with the pause key; it goes with the HUD at the race end.
        Button(content, "Pause Button", "II", TopRight, new Vector2(-60f, -185f), new Vector2(90f, 90f),
            () => VX_GamePlayHandler.Instance?.Paused());

        // Speedometer, bottom right.
        Panel(content, "Speed Back", BottomRight, new Vector2(-200f, 110f), new Vector2(340f, 170f), Theme.HudBadge);
        // Right-aligned so that the last digit stays put beside the unit: the label ends 110 from
        // the screen's right edge, and 9, 90 and 190 grow leftward from there.
        var speed = Label(content, "Speed", "0", BottomRight, new Vector2(-230f, 125f), new Vector2(240f, 110f), 96f, TextAnchor.MiddleRight, bold: true);
        Label(content, "Speed Unit", "KM/H", BottomRight, new Vector2(-70f, 150f), new Vector2(90f, 40f), 26f, color: Theme.HudMuted);
        Label(content, "Gear Title", "GEAR", BottomRight, new Vector2(-70f, 105f), new Vector2(90f, 30f), 22f, color: Theme.HudMuted);
        var gear = Label(content, "Gear", "N", BottomRight, new Vector2(-70f, 70f), new Vector2(90f, 50f), 44f, color: Accent, bold: true);

        // Nitro gauge above the speedometer; a car without nitro says so.
        var nitro = Panel(content, "Nitro", BottomRight, new Vector2(-200f, 228f), new Vector2(340f, 50f), Theme.HudBadge);
        Label(nitro.Object, "Nitro Title", "NITRO", Centre, new Vector2(-115f, 0f), new Vector2(100f, 40f), 22f, color: Theme.HudMuted, bold: true);
        var nitroTrack = Panel(nitro.Object, "Nitro Gauge", Centre, new Vector2(45f, 0f), new Vector2(220f, 20f), Theme.Gauge);
        // The fill is only a rect until it gets an Image. The slider then uses that rect as its
        // bar, so the coloured part follows Value.
        var nitroFill = Fill(nitroTrack.Object, "Fill");
        nitroFill.Object.AddComponent<Image>().Color = Theme.Nitro;
        var nitroGauge = nitroTrack.Object.AddComponent<Slider>();
        nitroGauge.FillRect = nitroFill;
        // A slider serves as a read-only gauge here: with input off the player cannot drag it, and
        // it starts full at 1. The bomb's gauge below is set up in the same way.
        nitroGauge.Interactable = false;
        nitroGauge.Value = 1f;
        // Takes exactly the gauge's place, x -65 to 155 within the nitro panel, so only one of the
        // two can be read at a time. Both are still active when Build returns; the HUD component
        // gets both references.
        var noNitro = Label(nitro.Object, "No Nitro", "NOT FITTED", Centre, new Vector2(45f, 0f), new Vector2(220f, 40f), 22f, color: Theme.HudMuted, bold: true);
        // Where to get it, said once above the gauge for the first seconds of a race.
        var noNitroHint = Panel(content, "No Nitro Hint", BottomRight, new Vector2(-250f, 290f), new Vector2(440f, 50f), Theme.Shade);
        Label(noNitroHint.Object, "No Nitro Hint Text", "NO NITRO - FIT IT IN THE GARAGE", Centre, Vector2.Zero, new Vector2(420f, 40f), 22f, bold: true);
        noNitroHint.Object.SetActive(false);

        // Speed bomb charge, bottom left.
        var bomb = Panel(content, "Bomb", BottomLeft, new Vector2(230f, 90f), new Vector2(400f, 110f), Theme.HudBadge);
        // The 80 is part of a fixed string and is not read from a setting, so changing a speed
        // limit elsewhere leaves this text as it is.
        Label(bomb.Object, "Bomb Title", "BOMB  -  KEEP ABOVE 80", Centre, new Vector2(0f, 28f), new Vector2(380f, 40f), 24f, color: Accent, bold: true);
        var track = Panel(bomb.Object, "Bomb Slider", Centre, new Vector2(0f, -18f), new Vector2(360f, 30f), Theme.Gauge);
        var fill = Fill(track.Object, "Fill");
        fill.Object.AddComponent<Image>().Color = Theme.Bomb;
        var slider = track.Object.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        slider.Value = 1f;

        // Countdown and near-miss call-outs, centre.
        var countdown = Label(panelObj, "Countdown", "", Centre, new Vector2(0f, 120f), new Vector2(800f, 220f), 180f, color: Accent, bold: true);
        // A child of the panel rather than of Content, so the count can show while the readouts
        // are still off. RaceCountdown listens to the race's events and writes this label itself,
        // which is why the label is not handed to the HUD component.
        countdown.Object.AddComponent<RaceCountdown>().label = countdown;
        var nearMiss = Label(content, "Near Miss", "", Centre, new Vector2(0f, 260f), new Vector2(900f, 90f), 56f, color: Accent, bold: true);
        nearMiss.Object.AddComponent<NearMissCallout>().label = nearMiss;

        // The first race tells a new player the keys and what pays.
        var hint = Panel(content, "First Race Hint", Centre, new Vector2(0f, -250f), new Vector2(1100f, 130f), Theme.Shade);
        Label(hint.Object, "First Race Hint Text", FirstRaceHint.EnglishText, Centre, Vector2.Zero, new Vector2(1060f, 120f), 30f);
        // Sits on the panel object and not on the hint, because the hint itself is switched off on
        // the next line and the component must not go inactive with it.
        panelObj.AddComponent<FirstRaceHint>().hint = hint.Object;
        hint.Object.SetActive(false);

        // Named by the HUD component's own constant, so a lookup by that constant keeps working if
        // the name changes. It lies outside Content and so has its own on/off state.
        var strip = Rect(panelObj, VX_UIGameplayPanel.MultiplayerStripName, TopCentre, new Vector2(0f, -260f), new Vector2(700f, 80f)).Object;
        strip.SetActive(false);
        content.SetActive(false);

        // Added once the whole tree exists, but its fields are filled only after AddComponent
        // returns, so code that runs while it is being added would find them unset.
        var hud = panelObj.AddComponent<VX_UIGameplayPanel>();
        hud.content = content;
        hud.score = score;
        hud.distance = distance;
        hud.timeLeft = timeLeft;
        // Despite their names, the "Image" fields take the rect of the whole badge, so that its
        // labels move with it.
        hud.timeAttackImage = timeAttack.Rect;
        hud.combo = combo;
        hud.comboMImage = comboBadge.Rect;
        hud.highSpeed = highSpeed;
        hud.highSpeedImage = highBadge.Rect;
        hud.oppositeDirection = opposite;
        hud.oppositeDirectionImage = oppBadge.Rect;
        hud.speed = speed;
        hud.gear = gear;
        hud.bombRect = bomb.Rect;
        hud.bombSlider = slider;
        hud.nitroGauge = nitroGauge;
        hud.noNitro = noNitro.Object;
        hud.noNitroHint = noNitroHint.Object;
        hud.multiplayerPanel = strip;
        return hud;
    }
}
