/*
 * Builds modification panels in code, as UI objects wired to components that do the work.
 * Performance and Customisation each start from GarageModScreen.ClassPanel and return a new panel,
 * while Decals adds its slot buttons to a panel it is given and returns that same one. No method
 * here spends coins or changes a car: each creates a component, hands it the labels and images it
 * must update, and points the button presses at it. The order of creation matters, because a press
 * handler needs its component by the time it runs.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;
using Racer.Game.UI;
using Racer.Kits.Racing;
using static Racer.Game.UI.Kit;
using static Racer.Game.UI.Theme;

namespace Racer.Game.Garage;

/// <summary>The modification panels that are not lists of items: performance, customisation, and the decal slot choice.</summary>
internal static class GaragePerformancePanels
{
    /// <summary>
    /// The order here is the order of the rows from top to bottom. Each text key is paired with the
    /// kind its button buys, so an entry moved or added must keep the two together.
    /// </summary>
    private static readonly (string Entry, VehicleUpgradeKind Kind)[] Rows =
    {
        ("garage.upgrade.engine", VehicleUpgradeKind.Engine), ("garage.upgrade.brake", VehicleUpgradeKind.Brake),
        ("garage.upgrade.handling", VehicleUpgradeKind.Handling), ("garage.upgrade.speed", VehicleUpgradeKind.Speed),
        ("garage.upgrade.nitro", VehicleUpgradeKind.Nitro),
    };

    /// <summary>One row per upgrade: its name, level and pips, the next level's price and its UPGRADE button.</summary>
    public static SceneObject Performance(Transform parent)
    {
        var panel = GarageModScreen.ClassPanel(parent, "Performance", "garage.class.performance");
        for (int i = 0; i < Rows.Length; i++)
        {
            var (entry, kind) = Rows[i];
            // Rows are 130 high and 145 apart, which leaves a gap of 15. Row 0 sits at y = 270 and
            // row 4 at 270 - 4 * 145 = -310.
            var row = Panel(panel.Transform, "Row " + kind, new Vector2(740f, 130f), new Vector2(0f, 270f - i * 145f), CardRaised);
            // The name ends a little before the pips.
            Fit(Label(row.Transform, "Name", entry, new Vector2(240f, 50f), new Vector2(-230f, 28f), 32f, bold: true, alignment: TextAnchor.MiddleLeft));
            // The component comes before the button because the button's press is bound to this
            // instance's Buy method.
            var upgrade = row.Object.AddComponent<VX_UIUpgradeButton>();
            upgrade.kind = kind;
            upgrade.levelText = Label(row.Transform, "Level", null, new Vector2(260f, 36f), new Vector2(-220f, -30f), 24f, Muted, alignment: TextAnchor.MiddleLeft);
            // Nitro is either bought or not, with one price and no levels, so its row gets no pips
            // and its pips field is left as the component made it.
            if (kind != VehicleUpgradeKind.Nitro)
            {
                upgrade.pips = new Image[VX_LevelledUpgrade.MaxLevel];
                for (int p = 0; p < upgrade.pips.Length; p++)
                {
                    // Pips are 34 wide and 40 apart, leaving 6 between them: pip 0 is at x = -80
                    // and pip 2 at x = 0. They start in the component's own pipOff colour.
                    upgrade.pips[p] = Ui.Panel(row.Transform, "Pip " + p, new Vector2(34f, 20f), upgrade.pipOff, new Vector2(-80f + p * 40f, 28f));
                    upgrade.pips[p].Sprite = Rounded;
                }
            }
            upgrade.priceText = Label(row.Transform, "Price", null, new Vector2(200f, 40f), new Vector2(60f, -30f), 28f, Accent, bold: true);
            var buy = Button(row.Transform, "Upgrade", "garage.upgrade", new Vector2(200f, 84f), new Vector2(250f, 0f), upgrade.Buy, ButtonStyle.Primary, 28f);
            upgrade.buttonFace = buy.Object.GetComponent<Image>();
        }
        return panel.Object;
    }

    /// <summary>The gearbox choice (automatic or manual) and whether the camera turns on its own.</summary>
    public static SceneObject Customisation(Transform parent)
    {
        var panel = GarageModScreen.ClassPanel(parent, "Customisation", "garage.class.customisation");
        Label(panel.Transform, "Gearbox", "garage.gearbox", new Vector2(700f, 50f), new Vector2(0f, 260f), 32f, Muted, alignment: TextAnchor.MiddleLeft);
        foreach (var (entry, auto, x) in new[] { ("garage.gear.auto", true, -185f), ("garage.gear.manual", false, 185f) })
        {
            // Declared inside the loop so that each button's handler captures its own variable.
            // The component lives on the button and so can only be added after it; the handler
            // reads the variable at the press, by which time it is set.
            VX_SetGearMode? mode = null;
            var b = Button(panel.Transform, auto ? "Automatic" : "Manual", entry, new Vector2(340f, 100f), new Vector2(x, 170f),
                () => { if (auto) mode!.SetGearAuto(); else mode!.SetGearManual(); });
            mode = b.Object.AddComponent<VX_SetGearMode>();
            mode.isAutoButton = auto;
            mode.defaultColor = ButtonFace;
            mode.selectedColor = Accent;
        }
        Label(panel.Transform, "Camera", "garage.autoRotate", new Vector2(700f, 50f), new Vector2(0f, 40f), 32f, Muted, alignment: TextAnchor.MiddleLeft);
        var toggle = Kit.Toggle(panel.Transform, "Auto Turn", new Vector2(120f, 70f), new Vector2(-290f, -40f), isOn: true);
        // The handler is looked up at each change, so a change does nothing while there is none.
        // The listener is added after the toggle is made, so the starting value is not sent
        // through it.
        toggle.OnValueChanged.AddListener(on => VX_ModHandler.Instance?.ToggleAutoRotation(on));
        return panel.Object;
    }

    /// <summary>Adds the slot choice (roof, tail, left, right) above the decal items.</summary>
    public static SceneObject Decals(Transform parent, VX_ModHandler mods, SceneObject panel)
    {
        Label(panel.Transform, "Slot Title", "garage.slot", new Vector2(300f, 40f), new Vector2(-220f, 310f), 26f, Muted, alignment: TextAnchor.MiddleLeft);
        string[] slots = { "garage.slot.roof", "garage.slot.tail", "garage.slot.left", "garage.slot.right" };
        var picker = panel.AddComponent<DecalSlotPicker>();
        picker.mods = mods;
        picker.buttons = new Image[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            // A for loop has one variable for all its passes, so the handler needs this copy.
            // Capturing i itself would make each button pick slot 4, the value left when the loop
            // ends.
            int slot = i;
            // The number passed to Pick is the position in slots: 0 roof, 1 tail, 2 left, 3 right.
            // The centres fall at x = -276, -92, 92 and 276.
            var b = Button(panel.Transform, "Slot " + i, slots[i], new Vector2(170f, 60f), new Vector2(-276f + i * 184f, 262f), () => picker.Pick(slot), fontSize: 24f);
            picker.buttons[i] = b.Object.GetComponent<Image>()!;
        }
        return panel;
    }
}
