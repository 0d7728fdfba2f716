/*
 * Builds the loading screen in code: backdrop, title, progress bar, one tip, and the panels for a
 * lost connection and a forced update. Build makes the visual parts first, then creates the
 * VX_LoadingScene component and hands it the caption, percent text, bar and panels. The retry
 * button is wired last, because its click handler is a method of that component.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Frontend;

/// <summary>Build index 1: the title, a progress bar with its percent, a driving tip and the lost-connection panel.</summary>
internal static class LoadingScene
{
    public const int BuildIndex = VX_LoadingScene.BuildIndex;
    public const string Name = "Loading";

    /// <summary>How many tips the tables hold ("frontend.tip.1" onwards).</summary>
    public const int TipCount = 6;

    public static void Build(World world)
    {
        StartupScenes.Camera(world, Theme.Ground);
        var canvas = Ui.Canvas(world, "Loading Canvas");
        var root = canvas.Transform;
        var back = Ui.Panel(root, "Backdrop", Vector2.Zero, Theme.Ground);
        back.Rect.Stretch();
        // Speed lines across the backdrop.
        for (int i = 0; i < 7; i++)
        {
            // Each line is wider, stronger and further down to the right than the one before: the
            // first is 900 wide at alpha 0.05, the seventh 1680 wide at 0.122.
            var line = Ui.Panel(root, "Speed Line " + (i + 1), new Vector2(900f + i * 130f, 6f), Theme.Accent.WithAlpha(0.05f + 0.012f * i),
                new Vector2(-260f + i * 90f, 40f - i * 30f));
            line.Sprite = Rounded;
        }
        Plain(root, "Title", "RACER", new Vector2(1400f, 200f), new Vector2(0f, 300f), 190f, Accent, bold: true);
        Label(root, "Subtitle", "frontend.loading.subtitle", new Vector2(1400f, 60f), new Vector2(0f, 180f), 36f, Muted);

        var caption = Label(root, "Loading", "ui.loading", new Vector2(600f, 60f), new Vector2(-400f, -250f), 36f, Theme.Ink, bold: true,
            alignment: TextAnchor.MiddleLeft);
        var percent = Plain(root, "Loading Percent", "0%", new Vector2(300f, 60f), new Vector2(550f, -250f), 40f, Accent, bold: true,
            alignment: TextAnchor.MiddleRight);
        var barFrame = Panel(root, "Scene Bar Frame", new Vector2(1420f, 40f), new Vector2(0f, -310f), Theme.Frame);
        // The maximum of 100 lets the bar hold whole percents, the same scale as the text above
        // it.
        var bar = Bar(barFrame.Transform, "Scene Bar", new Vector2(1400f, 24f), Vector2.Zero, max: 100f);
        bar.WholeNumbers = true;

        // TickCount turns negative after long uptimes, and a negative remainder would name a tip
        // that does not exist. As uint, -1 becomes 4294967295, which leaves 3 and picks tip 4; the
        // result stays within 1 to TipCount.
        int tip = 1 + (int)((uint)Environment.TickCount % TipCount);
        Label(root, "Tip", "frontend.tip." + tip, new Vector2(1400f, 80f), new Vector2(0f, -400f), 30f, Muted);

        var lost = BuildLostConnection(root, out var retry);
        var update = StartupScenes.UpdatePanel(root);

        var gate = world.Create("Loading Scene", o =>
        {
            var scene = o.AddComponent<VX_LoadingScene>();
            scene.loading = caption;
            scene.loadingPercent = percent;
            scene.sceneBar = bar;
            scene.lostConnection = lost;
            scene.forceUpdate = update;
        });
        retry.OnClick.AddListener(gate.GetComponent<VX_LoadingScene>()!.RetryConnection);
    }

    /// <summary>
    /// Returns the panel hidden. The retry button leaves through the out parameter with an empty
    /// click action, since the component that handles the retry does not exist yet.
    /// </summary>
    private static SceneObject BuildLostConnection(Transform root, out Button retry)
    {
        var dim = Dimmer(root, "Lost Connection");
        var card = Panel(dim.Transform, "Card", new Vector2(860f, 440f), Vector2.Zero, Sheet);
        var stripe = Panel(card.Transform, "Stripe", new Vector2(860f, 10f), new Vector2(0f, 215f), Bad);
        stripe.RaycastTarget = false;
        Label(card.Transform, "Title", "frontend.connection.title", new Vector2(780f, 90f), new Vector2(0f, 130f), 54f, Theme.Ink, bold: true);
        Label(card.Transform, "Message", "frontend.connection.message", new Vector2(760f, 130f), new Vector2(0f, 10f), 30f, Muted);
        retry = Button(card.Transform, "Retry Button", "ui.retry", new Vector2(400f, 100f), new Vector2(0f, -140f), () => { }, ButtonStyle.Primary);
        dim.Object.SetActive(false);
        return dim.Object;
    }
}
