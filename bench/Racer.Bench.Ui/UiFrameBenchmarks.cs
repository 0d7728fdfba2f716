using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Tweening;
using Racer.Engine.UI;

namespace Racer.Bench.Ui;

/// <summary>
/// A busy headless interface: eight counters rewritten every frame by tweens, a row of buttons in a layout, a
/// scroll view of 100 lines, the pointer moving over it. One frame (step and the host's draw list), and one layout
/// walk of every canvas.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private World world = null!;
    private readonly List<UiDrawItem> items = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Racer.Engine.Diagnostics.Log.WriteToConsole = false;
        world = new World();
        UiSystem.Of(world).SetScreenSize(1280, 720);
        BuildHud(world);
        for (int i = 0; i < 200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "frame: step and draw list")]
    public void Frame()
    {
        world.Input.SetPointer(new Vector2(200 + frame++ % 800, 300));
        world.Step(1f / 60f);
        UiSystem.Of(world).CollectDrawItems(items);
    }

    [Benchmark(Description = "layout walk of every canvas")]
    public void Layout() => UiSystem.Of(world).LayoutNow();

    private static void BuildHud(World world)
    {
        var hud = Racer.Engine.UI.Ui.Canvas(world, "HUD");
        var menu = Racer.Engine.UI.Ui.Canvas(world, "Menu", sortOrder: 1);
        for (int i = 0; i < 8; i++)
        {
            var label = Racer.Engine.UI.Ui.Text(hud.Transform, $"Counter {i}", "0", new Vector2(300, 60), 40f, new Vector2(-800 + i * 220, 450));
            int k = i;
            // Long enough that the counters still run at the end of the longest measurement.
            Tweens.Value(0, 10_000_000, 100_000f, v => label.Value = ((int)v + k).ToString(CultureInfo.InvariantCulture));
        }
        var row = Racer.Engine.UI.Ui.Rect(menu.Transform, "Buttons", new Vector2(1800, 120), new Vector2(0, -400));
        var layout = row.Object.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        for (int i = 0; i < 12; i++) Racer.Engine.UI.Ui.Button(row.Transform, $"Button {i}", $"Button {i}", new Vector2(140, 100));
        var scroll = Racer.Engine.UI.Ui.ScrollView(menu.Transform, "List", new Vector2(800, 500), new Vector2(800, 100), horizontal: false, vertical: true);
        var column = scroll.Content!.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        scroll.Content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 100; i++)
        {
            var line = Racer.Engine.UI.Ui.Panel(scroll.Content.Transform, $"Line {i}", new Vector2(780, 60), new Color(0.2f, 0.2f, 0.3f));
            Racer.Engine.UI.Ui.Text(line.Transform, "Name", $"Player {i}", new Vector2(500, 60), 30f);
            Racer.Engine.UI.Ui.Button(line.Transform, "Join", "Join", new Vector2(120, 50), new Vector2(300, 0));
        }
    }
}
