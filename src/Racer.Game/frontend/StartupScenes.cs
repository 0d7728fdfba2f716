/*
 * Creates the pieces that several startup scenes need, so each scene calls these helpers while it
 * builds its own world. Camera adds a tagged camera that clears to one colour, and UpdatePanel
 * adds a hidden popup together with the controller that holds a reference to it.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Game.Backend;
using Racer.Game.Profile;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Frontend;

/// <summary>What the splash, loading and menu scenes share: a plain camera and the update panel.</summary>
internal static class StartupScenes
{
    public static void Camera(World world, Color? background = null)
    {
        world.Create("Main Camera", o =>
        {
            o.Tag = Racer.Engine.Rendering.Camera.MainCameraTag;
            var camera = o.AddComponent<Racer.Engine.Rendering.Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            // Black unless the caller passes a colour.
            camera.BackgroundColor = background ?? Color.Black;
        });
    }

    /// <summary>The blocking update panel (hidden) and the controller that shows it when the app is too old.</summary>
    public static ForceUpdateController UpdatePanel(Transform canvas)
    {
        var popup = Dimmer(canvas, "Force Update Popup");
        var card = Panel(popup.Transform, "Card", new Vector2(900f, 460f), Vector2.Zero, Sheet);
        Label(card.Transform, "Title", "frontend.update.title", new Vector2(820f, 90f), new Vector2(0f, 150f), 56f, Accent, bold: true);
        Label(card.Transform, "Message", "frontend.update.message", new Vector2(780f, 140f), new Vector2(0f, 20f), 32f, Muted);
        // The action is empty because the LinkButton added to the same object is there to handle
        // the press.
        var update = Button(card.Transform, "Update Button", "frontend.update.button", new Vector2(440f, 100f), new Vector2(0f, -140f), () => { }, ButtonStyle.Primary);
        update.Object.AddComponent<LinkButton>();
        popup.Object.SetActive(false);
        // The controller sits on its own object under the canvas, not on the popup, so hiding the
        // popup does not deactivate it.
        var holder = canvas.Object.World.Create("Force Update", _ => { }, canvas);
        var controller = holder.AddComponent<ForceUpdateController>();
        controller.ForceUpdatePopUp = popup.Object;
        return controller;
    }
}
