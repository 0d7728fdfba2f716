/*
 * Builds the menu's top bar and returns the widgets its caller needs in a Parts record. The bar
 * stretches across the top of the canvas, with the profile chip anchored to its left edge and the
 * coins, shop, settings and quit group anchored to its right, so the space between them absorbs
 * changes in width. Quit is wired to the menu here, while the profile, shop and settings buttons
 * get empty click handlers and are returned for the caller to use. Two components on the chip tie
 * its texts and bar to player data types.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Frontend;
using Racer.Game.Profile;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Frontend;

/// <summary>The menu's top bar: the profile chip (name, level, experience), the coins, shop, settings and quit.</summary>
internal static class MenuTopBar
{
    /// <summary>
    /// Coins is returned as a bare Text because neither Data nor Bar has an entry for it; those two
    /// cover only the name, level and experience.
    /// </summary>
    public sealed record Parts(Button Profile, Text Coins, Button Shop, SceneObject ShopAlert, Button Settings, Button Quit, PlayerDataUI Data,
        PlayerDataUISlider Bar);

    public static Parts Build(Transform canvas, VX_MainMenuHandler menu)
    {
        var bar = Ui.Panel(canvas, "Top Bar", new Vector2(0f, 120f), Theme.Well);
        // Both anchors lie on the top edge and span its full width, so the zero width in the size
        // means no extra beyond the parent; the top pivot makes the 120 units hang downward.
        bar.Rect.AnchorMin = new Vector2(0f, 1f);
        bar.Rect.AnchorMax = new Vector2(1f, 1f);
        bar.Rect.Pivot = new Vector2(0.5f, 1f);
        bar.Rect.AnchoredPosition = Vector2.Zero;
        var line = Ui.Panel(bar.Transform, "Accent Line", new Vector2(0f, 4f), AccentDim);
        line.Rect.AnchorMin = Vector2.Zero;
        line.Rect.AnchorMax = new Vector2(1f, 0f);
        line.Rect.AnchoredPosition = Vector2.Zero;

        // Profile chip: level badge, name, experience bar.
        var chip = Button(bar.Transform, "Profile Button", "", new Vector2(560f, 96f), Vector2.Zero, () => { });
        // The offset is to the chip's centre: 310 less half of 560 leaves a 30-unit margin on the
        // left.
        Place(chip.Object.GetComponent<RectTransform>()!, new Vector2(0f, 0.5f), new Vector2(310f, 0f));
        chip.Object.GetComponent<Image>()!.Color = Card;
        var badge = Ui.Image(chip.Transform, "Level Badge", "circle", new Vector2(78f, 78f));
        badge.Color = Accent;
        badge.RaycastTarget = false;
        Place(badge.Rect, new Vector2(0f, 0.5f), new Vector2(52f, 0f));
        var level = Plain(badge.Transform, "Level", "1", new Vector2(78f, 78f), Vector2.Zero, 38f, Theme.InkOnAccent, bold: true);
        var name = Plain(chip.Transform, "Player Name", "", new Vector2(300f, 44f), Vector2.Zero, 32f, Theme.Ink, bold: true, TextAnchor.MiddleLeft);
        Place(name.Rect, new Vector2(0f, 0.5f), new Vector2(260f, 16f));
        var exp = Plain(chip.Transform, "Experience", "", new Vector2(160f, 30f), Vector2.Zero, 22f, Muted, alignment: TextAnchor.MiddleRight);
        Place(exp.Rect, new Vector2(1f, 0.5f), new Vector2(-100f, 16f));
        var xp = Bar(chip.Transform, "Experience Bar", new Vector2(420f, 14f), Vector2.Zero);
        Place(xp.GetComponent<RectTransform>()!, new Vector2(0f, 0.5f), new Vector2(320f, -22f));
        // These texts lie over the chip, so they must let the pointer through for the click to
        // reach the button.
        foreach (var t in new[] { level, name, exp }) t.RaycastTarget = false;

        // Each entry pairs a data type with the text that displays it. Experience is registered
        // twice, here as text and below as the bar's value, so both entries need changing
        // together.
        var data = chip.Object.AddComponent<PlayerDataUI>();
        data._playerDataUIDisplays.Add(new PlayerDataUIDisplay { DataType = PlayerDataType.playerName, displayField = name });
        data._playerDataUIDisplays.Add(new PlayerDataUIDisplay { DataType = PlayerDataType.playerLevel, displayField = level });
        data._playerDataUIDisplays.Add(new PlayerDataUIDisplay { DataType = PlayerDataType.playerExp, displayField = exp });
        var slider = chip.Object.AddComponent<PlayerDataUISlider>();
        slider._playerDataUIDisplaySliders.Add(new PlayerDataUIDisplaySlider { DataType = PlayerDataType.playerExp, displaySlider = xp });

        // Right side: coins, shop, settings, quit.
        var coinsPill = Panel(bar.Transform, "Coins Pill", new Vector2(330f, 76f), Vector2.Zero, Card);
        // Offsets on this side run from the bar's right edge to each centre. The pill covers -965
        // to -635, shop -610 to -410, settings -385 to -185 and quit -160 to -20, leaving gaps of
        // 25; widening one means shifting its neighbours to the left.
        Place(coinsPill.Rect, new Vector2(1f, 0.5f), new Vector2(-800f, 0f));
        var coins = Coins(coinsPill.Transform, "Currency", new Vector2(290f, 60f), Vector2.Zero, 40f);

        var shop = Button(bar.Transform, "Shop Button", "frontend.menu.shop", new Vector2(200f, 76f), Vector2.Zero, () => { }, ButtonStyle.Primary, fontSize: 32f);
        Place(shop.Object.GetComponent<RectTransform>()!, new Vector2(1f, 0.5f), new Vector2(-510f, 0f));
        var alert = Ui.Image(shop.Transform, "Shop Alert", "circle", new Vector2(30f, 30f));
        alert.Color = Bad;
        alert.RaycastTarget = false;
        Place(alert.Rect, new Vector2(1f, 1f), new Vector2(-6f, -6f));
        // Starts hidden; the object is returned as ShopAlert so that the caller can switch it on.
        alert.Object.SetActive(false);

        var settings = Button(bar.Transform, "Settings Button", "frontend.menu.settings", new Vector2(200f, 76f), Vector2.Zero, () => { }, fontSize: 30f);
        Place(settings.Object.GetComponent<RectTransform>()!, new Vector2(1f, 0.5f), new Vector2(-285f, 0f));
        var quit = Button(bar.Transform, "Quit Button", "frontend.menu.quit", new Vector2(140f, 76f), Vector2.Zero, menu.QuitGame, fontSize: 30f);
        Place(quit.Object.GetComponent<RectTransform>()!, new Vector2(1f, 0.5f), new Vector2(-90f, 0f));
        return new Parts(chip, coins, shop, alert.Object, settings, quit, data, slider);
    }
}
