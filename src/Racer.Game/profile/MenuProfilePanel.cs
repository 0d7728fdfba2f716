/*
 * Builds the profile panel once and returns it hidden, leaving the data to components on its card.
 * Build creates the text fields and the bar, then registers each with PlayerDataUI or
 * PlayerDataUISlider under the PlayerDataType it shows. Those components read the stored values
 * whenever they are enabled, so showing the panel again refreshes it. DistanceUnitDisplayer keeps
 * the unit label in step with the preference that the units button flips.
 */
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.Profile;
using Racer.Game.UI;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Profile;

/// <summary>The profile panel: name and level, the stored numbers, the experience bar and the km/mi switch.</summary>
internal static class MenuProfilePanel
{
    public sealed record Parts(SceneObject Root, PlayerDataUI Data, Button Rename);

    public static Parts Build(World world, Action close)
    {
        var canvas = Ui.Canvas(world, "Profile Canvas", 7);
        var dim = Dimmer(canvas.Transform, "Profile Panel");
        var card = Panel(dim.Transform, "Card", new Vector2(1200f, 820f), Vector2.Zero, Sheet);
        Label(card.Transform, "Title", "frontend.profile.title", new Vector2(600f, 80f), new Vector2(-280f, 330f), 56f, Accent, bold: true,
            alignment: TextAnchor.MiddleLeft);
        var closeButton = Button(card.Transform, "Profile Close Button", "frontend.close", new Vector2(200f, 76f), new Vector2(470f, 330f), close);
        closeButton.Object.AddComponent<Racer.Game.Race.VX_UIKeyEnter>().inputName = Racer.Engine.Input.InputNames.Cancel;

        var badge = Ui.Image(card.Transform, "Level Badge", "circle", new Vector2(150f, 150f), new Vector2(-440f, 170f));
        badge.Color = Accent;
        var level = Plain(badge.Transform, "Level", "", new Vector2(150f, 150f), Vector2.Zero, 70f, Theme.InkOnAccent, bold: true);
        var name = Plain(card.Transform, "Player Name", "", new Vector2(560f, 80f), new Vector2(-60f, 200f), 58f, Theme.Ink, bold: true,
            TextAnchor.MiddleLeft);
        // The press handler is empty here; the button goes out through Parts so that the holder
        // can give it an action.
        var rename = Button(card.Transform, "Rename Button", "frontend.profile.rename", new Vector2(260f, 76f), new Vector2(420f, 200f), () => { });
        var exp = Plain(card.Transform, "Experience", "", new Vector2(300f, 40f), new Vector2(370f, 130f), 28f, Muted, alignment: TextAnchor.MiddleRight);
        var bar = Bar(card.Transform, "Experience Bar", new Vector2(820f, 22f), new Vector2(110f, 95f));

        var data = card.Object.AddComponent<PlayerDataUI>();
        // Binds a field to a stored value; one type may have several fields, as playerLevel has in
        // the badge and in a tile.
        void Show(PlayerDataType type, Text field) => data._playerDataUIDisplays.Add(new PlayerDataUIDisplay { DataType = type, displayField = field });
        Show(PlayerDataType.playerLevel, level);
        Show(PlayerDataType.playerName, name);
        Show(PlayerDataType.playerExp, exp);
        var sliders = card.Object.AddComponent<PlayerDataUISlider>();
        sliders._playerDataUIDisplaySliders.Add(new PlayerDataUIDisplaySlider { DataType = PlayerDataType.playerExp, displaySlider = bar });

        var stats = new (PlayerDataType Type, string Entry)[]
        {
            (PlayerDataType.playerCoin, "ui.coins"), (PlayerDataType.playerDistance, "frontend.profile.distance"),
            (PlayerDataType.playerRanking, "frontend.profile.ranking"), (PlayerDataType.playerWin, "frontend.profile.wins"),
            (PlayerDataType.playerLose, "frontend.profile.losses"), (PlayerDataType.playerLevel, "ui.level"),
        };
        Text? unit = null;
        for (int i = 0; i < stats.Length; i++)
        {
            // Three columns 370 apart and rows 185 apart: index 4 (losses) gives column 1, row 1,
            // so (0, -195).
            var at = new Vector2(-370f + (i % 3) * 370f, -10f - (i / 3) * 185f);
            var tile = Panel(card.Transform, "Stat " + stats[i].Type, new Vector2(340f, 170f), at, Card);
            Label(tile.Transform, "Name", stats[i].Entry, new Vector2(310f, 44f), new Vector2(0f, 45f), 28f, Muted);
            var value = Plain(tile.Transform, "Value", "", new Vector2(310f, 70f), new Vector2(0f, -20f), 50f, Theme.Ink, bold: true);
            Show(stats[i].Type, value);
            if (stats[i].Type == PlayerDataType.playerDistance)
            {
                // The number moves left to leave room for the unit label beside it.
                value.Rect.AnchoredPosition = new Vector2(-30f, -20f);
                unit = Plain(tile.Transform, "Unit", "km", new Vector2(80f, 50f), new Vector2(130f, -25f), 32f, Accent, bold: true);
            }
        }

        var unitSwitch = card.Object.AddComponent<DistanceUnitDisplayer>();
        // The loop must have set the unit label before this runs, so the stats table has to keep
        // its playerDistance entry; without it the listener would hit null.
        unitSwitch.OnUnitChange.AddListener(u => unit!.Value = u);
        Button(card.Transform, "Units Button", "frontend.profile.units", new Vector2(360f, 76f), new Vector2(-370f, -345f), () =>
        {
            // This flips the stored preference and rewrites the texts; SwapUnit then reads that
            // preference, so the reverse order would announce the old unit.
            data.SwapDistanceUnit();
            unitSwitch.SwapUnit();
        }, fontSize: 30f);
        // Activating the root later runs the components' OnEnable, which fills the fields bound
        // above.
        dim.Object.SetActive(false);
        return new Parts(dim.Object, data, rename);
    }
}
