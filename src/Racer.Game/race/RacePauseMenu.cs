/*
 * Builds the pause menu as one full-size overlay holding three blocks in the same place: the main
 * buttons, the audio options and the leave question. Clicks go to VX_UIOptionsHandler, except the
 * volume buttons, which go to RaceAudioOptions. The menu starts hidden, and the handler receives
 * the blocks it has to switch between.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.UI;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Race;

/// <summary>Builds the pause menu canvas: resume, restart, options, camera, main menu.</summary>
internal static class RacePauseMenu
{
    public static VX_UIOptionsHandler Build(World world)
    {
        var canvas = Canvas(world, "Pause Canvas", 30);
        // Lives on the canvas, not on the menu, so it stays active while the menu is hidden. It is
        // created first because the buttons below bind to its methods.
        var handler = canvas.AddComponent<VX_UIOptionsHandler>();


        var menu = Panel(canvas, "Paused Menu", Centre, Vector2.Zero, new Vector2(1920f, 1080f), Overlay).Object;
        Label(menu, "Title", "PAUSED", Centre, new Vector2(0f, 330f), new Vector2(800f, 120f), 96f, color: Accent, bold: true);

        // Five buttons 90 high stand 110 apart, from 220 down to -220, leaving gaps of 20.
        var buttons = Rect(menu, "Paused Buttons", Centre, new Vector2(0f, -40f), new Vector2(520f, 560f)).Object;
        buttons.AddComponent<ButtonColumn>();
        var resume = Button(buttons, "Resume Button", "RESUME", Centre, new Vector2(0f, 220f), new Vector2(480f, 90f), handler.ResumeGame);
        var restart = Button(buttons, "Restart Button", "RESTART", Centre, new Vector2(0f, 110f), new Vector2(480f, 90f), handler.AskRestart);
        Button(buttons, "Options Button", "OPTIONS", Centre, new Vector2(0f, 0f), new Vector2(480f, 90f), () => handler.OptionsMenu(true));
        Button(buttons, "Camera Button", "CHANGE CAMERA", Centre, new Vector2(0f, -110f), new Vector2(480f, 90f), handler.ChangeCamera);
        Button(buttons, "Main Menu Button", "MAIN MENU", Centre, new Vector2(0f, -220f), new Vector2(480f, 90f), handler.AskMainMenu);
        resume.Object.AddComponent<VX_UIKeyEnter>();

        var options = Rect(menu, "Options Menu", Centre, new Vector2(0f, -40f), new Vector2(900f, 560f)).Object;
        // The volume labels start empty and are handed to this component; music moves in steps of
        // 0.05, half the master's 0.1.
        var audio = options.AddComponent<RaceAudioOptions>();
        audio.masterText = Label(options, "Master Volume", "", Centre, new Vector2(-120f, 160f), new Vector2(560f, 80f), 40f);
        Button(options, "Master Down", "-", Centre, new Vector2(240f, 160f), new Vector2(90f, 80f), () => audio.ChangeMaster(-0.1f));
        Button(options, "Master Up", "+", Centre, new Vector2(350f, 160f), new Vector2(90f, 80f), () => audio.ChangeMaster(0.1f));
        audio.musicText = Label(options, "Music Volume", "", Centre, new Vector2(-120f, 40f), new Vector2(560f, 80f), 40f);
        Button(options, "Music Down", "-", Centre, new Vector2(240f, 40f), new Vector2(90f, 80f), () => audio.ChangeMusic(-0.05f));
        Button(options, "Music Up", "+", Centre, new Vector2(350f, 40f), new Vector2(90f, 80f), () => audio.ChangeMusic(0.05f));
        var back = Button(options, "Back Button", "BACK", Centre, new Vector2(0f, -160f), new Vector2(480f, 90f), () => handler.OptionsMenu(false));
        // BACK answers to the Cancel input, while RESUME keeps the component's default.
        back.Object.AddComponent<VX_UIKeyEnter>().inputName = Racer.Engine.Input.InputNames.Cancel;
        options.SetActive(false);

        var confirm = Rect(menu, "Leave Confirm", Centre, new Vector2(0f, -40f), new Vector2(1000f, 560f)).Object;
        Label(confirm, "Title", "LEAVE THE RACE?", Centre, new Vector2(0f, 170f), new Vector2(960f, 90f), 64f, bold: true);
        handler.leaveText = Label(confirm, "Leave Coins", "", Centre, new Vector2(0f, 50f), new Vector2(960f, 80f), 40f, color: Accent);
        // LEAVE gets no key of its own; Cancel belongs to STAY, so backing out of the question
        // keeps the race going.
        Button(confirm, "Leave Button", "LEAVE", Centre, new Vector2(-130f, -120f), new Vector2(240f, 90f), handler.ConfirmLeave);
        var stay = Button(confirm, "Stay Button", "STAY", Centre, new Vector2(130f, -120f), new Vector2(240f, 90f), handler.CancelLeave);
        stay.Object.AddComponent<VX_UIKeyEnter>().inputName = Racer.Engine.Input.InputNames.Cancel;
        confirm.SetActive(false);
        handler.leaveConfirm = confirm;
        // The options and the question were switched off separately and the buttons left on, so
        // activating the menu alone shows just the main buttons.
        menu.SetActive(false);

        handler.pausedMenu = menu;
        handler.pausedButtons = buttons;
        handler.optionsMenu = options;
        handler.restartButton = restart.Object;
        return handler;
    }
}
