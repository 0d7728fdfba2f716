// Frame cost of a busy headless UI: layout, pointer routing, tints, tweens and the host's draw list.
// Usage: dotnet run -c Release --project bench/Racer.Bench.Ui [-- frames]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Racer.Engine;
using Racer.Engine.Core;
using Racer.Engine.Tweening;
using Racer.Engine.UI;

int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 5000;
Racer.Engine.Diagnostics.Log.WriteToConsole = false;
using var world = new World();
UiSystem.Of(world).SetScreenSize(1280, 720);
int elements = BuildHud(world);
var items = new List<UiDrawItem>();

// Warm up, then measure.
for (int i = 0; i < 200; i++) Frame(world, items, i);
long allocBefore = GC.GetAllocatedBytesForCurrentThread();
var watch = Stopwatch.StartNew();
for (int i = 0; i < frames; i++) Frame(world, items, i);
watch.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

double usPerFrame = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
var layoutWatch = Stopwatch.StartNew();
for (int i = 0; i < frames; i++) UiSystem.Of(world).LayoutNow();
layoutWatch.Stop();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"UI elements: {elements}, draw items: {items.Count}, frames: {frames}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frame (step + draw list): {usPerFrame:F1} us, {1e6 / usPerFrame:F0} frames/s, {allocated / (double)frames / 1024:F1} KiB allocated per frame"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"one layout walk of every canvas: {layoutWatch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us"));

static void Frame(World world, List<UiDrawItem> items, int i)
{
    world.Input.SetPointer(new Vector2(200 + i % 800, 300));
    world.Step(1f / 60f);
    UiSystem.Of(world).CollectDrawItems(items);
}

static int BuildHud(World world)
{
    var hud = Ui.Canvas(world, "HUD");
    var menu = Ui.Canvas(world, "Menu", sortOrder: 1);
    for (int i = 0; i < 8; i++)
    {
        var label = Ui.Text(hud.Transform, $"Counter {i}", "0", new Vector2(300, 60), 40f, new Vector2(-800 + i * 220, 450));
        int k = i;
        Tweens.Value(0, 10000, 60f, v => label.Value = ((int)v + k).ToString(CultureInfo.InvariantCulture));
    }
    var row = Ui.Rect(menu.Transform, "Buttons", new Vector2(1800, 120), new Vector2(0, -400));
    var layout = row.Object.AddComponent<HorizontalLayoutGroup>();
    layout.Spacing = 10;
    for (int i = 0; i < 12; i++) Ui.Button(row.Transform, $"Button {i}", $"Button {i}", new Vector2(140, 100));
    var scroll = Ui.ScrollView(menu.Transform, "List", new Vector2(800, 500), new Vector2(800, 100), horizontal: false, vertical: true);
    var column = scroll.Content!.Object.AddComponent<VerticalLayoutGroup>();
    column.Spacing = 4;
    scroll.Content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    for (int i = 0; i < 100; i++)
    {
        var line = Ui.Panel(scroll.Content.Transform, $"Line {i}", new Vector2(780, 60), new Color(0.2f, 0.2f, 0.3f));
        Ui.Text(line.Transform, "Name", $"Player {i}", new Vector2(500, 60), 30f);
        Ui.Button(line.Transform, "Join", "Join", new Vector2(120, 50), new Vector2(300, 0));
    }
    return world.ObjectCount;
}
