/*
 * Assembles the career screen from the shared phase data and wires its controllers. Build creates
 * the root, the scrolling strip, the details panel, one tile per phase and the start button, then
 * hands them to a VX_CarrierManager and a CarrierPageHandler on the root. A click on a tile goes
 * to its VX_PhaseInfos, which holds the common details panel; the start button calls
 * CareerLaunch.StartSelectedPhase. Tile positions and the strip's content width come from the same
 * constants, so they have to change together.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Career;

using Racer.Game.UI;
namespace Racer.Game.Career;

/// <summary>
/// Builds the career screen under a parent rect: the title, the coins, the horizontal strip of phase tiles,
/// the details panel and the start button. The main menu hosts it; the stand-alone career scene shows it alone.
/// </summary>
internal static class CareerScreen
{
    /// <summary>
    /// Feeds the content width in Build, the tile positions and the lock and highlight sizes; the
    /// texts inside a tile have fixed sizes and offsets and do not follow it.
    /// </summary>
    public static readonly Vector2 TileSize = new(300f, 470f);
    public const float TileGap = 36f;
    public const float StripPadding = 30f;
    public const float StripHeight = 560f;


    /// <summary>Builds the screen and returns its controller; <paramref name="offers"/> is hidden while it shows.</summary>
    public static VX_CarrierManager Build(Transform parent, SceneObject? offers = null)
    {
        // The career data has to be registered before the screen is built; failing here gives a
        // clear message instead of a null reference further down.
        var phases = CarrierPhaseCollector.Instance
                     ?? throw new InvalidOperationException("The career data is not loaded.");
        var root = Ui.Panel(parent, "Career Screen", new Vector2(1920f, 1080f), Theme.Sheet);
        root.Rect.Stretch();

        Localised(Ui.Text(root.Transform, "Title", "", new Vector2(900f, 110f), 84f, new Vector2(0f, 440f)), "career.title", bold: true, color: Theme.Accent);
        var coinsLabel = Ui.Text(root.Transform, "Coins Title", "", new Vector2(300f, 60f), 34f, new Vector2(600f, 470f));
        Localised(coinsLabel, "career.coins", color: Theme.Muted);
        var coins = Ui.Text(root.Transform, "Current Currency", "0", new Vector2(400f, 80f), 56f, new Vector2(600f, 410f));
        coins.Color = Theme.Accent;
        coins.Bold = true;

        int count = phases.Count;
        // Padding at both ends, the tiles, and one gap fewer than tiles. Ten phases give 60 + 3000
        // + 324 = 3384, wider than the 1800 viewport, so the strip scrolls.
        float width = StripPadding * 2f + count * TileSize.X + (count - 1) * TileGap;
        var strip = Ui.ScrollView(root.Transform, "Phase Strip", new Vector2(1800f, StripHeight), new Vector2(width, StripHeight), horizontal: true, vertical: false);
        strip.Object.Transform.LocalPosition = Vector3.Zero;
        strip.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 20f);
        var content = strip.Content!;

        // Built before the tiles because each tile takes a reference to it.
        var details = BuildDetails(root.Transform);
        var tiles = new List<VX_PhaseInfos>();
        for (int i = 0; i < count; i++) tiles.Add(BuildTile(content.Transform, i, details));

        var start = Ui.Button(root.Transform, "Start Phase Button", "", new Vector2(460f, 110f), new Vector2(0f, -420f));
        Kit.Style(start, start.Object.GetComponent<Image>()!, Kit.Caption(start), ButtonStyle.Primary, 36f);
        // Runs after Kit.Style because Localised sets bold and colour again, and the last write
        // wins.
        Localised(start.Object.Transform.GetChild(0).Object.GetComponent<Text>()!, "career.start", bold: true, color: Theme.InkOnAccent);
        start.OnClick.AddListener(() => CareerLaunch.StartSelectedPhase());

        var manager = root.Object.AddComponent<VX_CarrierManager>();
        manager.allPhasesAsset = phases;
        manager.phaseCollectorObject = content.Object;
        // List order is phase order: index i holds the tile built for phase i.
        manager.phaseInfosList = tiles;
        manager.startPhaseButton = start.Object;
        manager.currentCurrency = coins;
        manager.offersObject = offers;

        var pages = root.Object.AddComponent<CarrierPageHandler>();
        pages.allPhasesAsset = phases;
        pages._scrollRect = strip;
        return manager;
    }

    // Children in this order: 0 number, 1 completed badge, 2 description, 3 reward, 4 lock, 5 selection highlight.
    private static VX_PhaseInfos BuildTile(Transform content, int phase, VX_CarrierDetailsPanelController details)
    {
        // The object name counts from 1, so phase 0 is "Phase 1".
        var face = Ui.Panel(content, "Phase " + (phase + 1), TileSize, Theme.CardRaised);
        var tile = face.Object;
        var rect = face.Rect;
        // Anchored to the content's top left corner, which is why the y below is negative.
        rect.SetAnchor(new Vector2(0f, 1f));
        // Scaled up when selected about its centre, so it grows evenly and stays inside the strip.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // The position is that of the tile's centre, hence the added half width. Phase 0 lies at
        // 30 + 150 = 180 and phase 1 at 30 + 336 + 150 = 516, both at y = -280, the middle of the
        // strip. Phase 0's left edge is then at 30, exactly the padding.
        rect.AnchoredPosition = new Vector2(StripPadding + phase * (TileSize.X + TileGap) + TileSize.X / 2f, -StripHeight / 2f);
        var tileButton = tile.AddComponent<Button>();
        tileButton.TargetGraphic = face;

        var number = Ui.Text(tile.Transform, "Phase Number", "", new Vector2(260f, 110f), 90f, new Vector2(0f, 160f));
        number.Bold = true;
        number.Color = Theme.Accent;

        var badge = Ui.Panel(tile.Transform, "Completed Badge", new Vector2(260f, 52f), Theme.Good, new Vector2(0f, 82f));
        Localised(Ui.Text(badge.Transform, "Text", "", new Vector2(260f, 52f), 28f), "career.completed", bold: true);
        badge.Object.SetActive(false);

        var description = Ui.Text(tile.Transform, "Phase Description", "", new Vector2(260f, 200f), 27f, new Vector2(0f, -40f));
        var rewardLabel = Ui.Text(tile.Transform, "Phase Reward Title", "", new Vector2(260f, 40f), 24f, new Vector2(0f, -160f));
        Localised(rewardLabel, "career.reward", color: Theme.Muted);
        // Parented to the reward title, not the tile, so its offset is relative to that title and
        // it takes no child index of its own; as a direct child it would push the lock and the
        // highlight back by one.
        var reward = Ui.Text(rewardLabel.Transform, "Phase Reward Amount", "", new Vector2(260f, 60f), 42f, new Vector2(0f, -45f));
        reward.Color = Theme.Accent;
        reward.Bold = true;

        var lockCover = Ui.Panel(tile.Transform, "Locked", TileSize, Theme.Shade);
        Localised(Ui.Text(lockCover.Transform, "Text", "", new Vector2(260f, 60f), 40f, new Vector2(0f, 82f)), "career.locked", bold: true, color: Theme.Muted);
        // Keeps the cover from taking clicks, so they still reach the tile's button; nothing here
        // disables that button for a locked phase.
        lockCover.RaycastTarget = false;
        lockCover.Object.SetActive(false);

        // Twelve units larger than the tile in both directions, 312 by 482, so a rim of 6 shows on
        // each side.
        var highlight = Ui.Panel(tile.Transform, "Selected", TileSize + new Vector2(12f), Theme.AccentDim);
        highlight.RaycastTarget = false;
        highlight.Object.SetActive(false);

        var info = tile.AddComponent<VX_PhaseInfos>();
        info.button = tileButton;
        info.panelDetails = details;
        info.phaseCompleted = badge.Object;
        info.phaseSelectedIcon = highlight.Object;
        info.phaseNumber = number;
        info.phaseDescription = description;
        info.phaseRewardAmount = reward;
        info.lockedIcon = lockCover.Object;
        tileButton.OnClick.AddListener(info.ActiveSelectedIcon);
        return info;
    }

    /// <summary>
    /// The texts start empty. Their widths of 200, 500 and 200, centred at -350, 0 and 350, fill
    /// the 900 wide panel without overlap, so widening one means moving its neighbours.
    /// </summary>
    private static VX_CarrierDetailsPanelController BuildDetails(Transform parent)
    {
        var panel = Ui.Rect(parent, "Phase Details Panel", new Vector2(900f, 80f), new Vector2(0f, -300f));
        var details = panel.Object.AddComponent<VX_CarrierDetailsPanelController>();
        details.lookingPhaseNumber = Ui.Text(panel.Transform, "Looking Phase Number", "", new Vector2(200f, 60f), 34f, new Vector2(-350f, 0f));
        details.missionDescription = Ui.Text(panel.Transform, "Mission Description", "", new Vector2(500f, 60f), 30f);
        details.coinRewardAmount = Ui.Text(panel.Transform, "Coin Reward Amount", "", new Vector2(200f, 60f), 34f, new Vector2(350f, 0f));
        return details;
    }

    /// <summary>
    /// Bold is written on each call, so leaving it out turns bold off, whereas leaving out the
    /// colour keeps the one the text has.
    /// </summary>
    private static void Localised(Text text, string entry, bool bold = false, Color? color = null)
    {
        text.Bold = bold;
        if (color is { } c) text.Color = c;
        VX_PhaseInfos.Describe(text, entry);
    }
}
