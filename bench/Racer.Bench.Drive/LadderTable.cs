/*
 * Measures the cars one by one with CarTrial and writes the results to the console as Markdown
 * tables. The first table has two rows per car, one stock and one with full upgrades. With steps
 * on, a second table gives one row per car and raises a single upgrade at a time, so each column
 * shows that upgrade's own effect. Numbers are formatted with the invariant culture, so the
 * decimal sign is the same on every machine.
 */
using System.Globalization;
using Racer.Engine;
using Racer.Game.Foundation;
using Racer.Game.Garage;

namespace Racer.Bench.Drive;

/// <summary>
/// The garage's ladder: every car of the list stock and with every upgrade at level 5 (0–100, 0–200, top speed,
/// braking from 150, a lane change at 200, the composite, the price); with <c>steps</c> also each upgrade's own
/// measure at every level.
/// </summary>
public static class LadderTable
{
    /// <summary>
    /// Program calls RaceCars.Install before this. The loop index doubles as the car number given
    /// to CarTrial, so the table shows the same number.
    /// </summary>
    public static void Print(World world, bool steps)
    {
        var cars = VX_PlayerCars.Instance!.cars;
        Console.WriteLine("| car | price | levels | 0-100 s | 0-200 s | top km/h | brake 150 m | lane change s | composite |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        for (int i = 0; i < cars.Length; i++)
            foreach (var (name, levels) in new[] { ("stock", UpgradeLevels.Stock), ("level 5", UpgradeLevels.Full) })
            {
                var s = CarTrial.Measure(world, i, levels);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {i} {cars[i].vehicleName} | {cars[i].price:N0} | {name} | {s.ZeroTo100:F2} | {Time(s.ZeroTo200)} | {s.TopSpeed:F1} | {s.Braking150:F1} | {s.LaneChange:F2} | {s.Composite:F1} |"));
            }
        if (!steps) return;
        Console.WriteLine();
        Console.WriteLine("| car | engine 0-100 / 0-200 by level | speed top by level | brake 150 by level | handling lane change by level |");
        Console.WriteLine("|---|---|---|---|---|");
        for (int i = 0; i < cars.Length; i++)
        {
            var engine = new List<string>();
            var speed = new List<string>();
            var brake = new List<string>();
            var handling = new List<string>();
            // Six levels with four trials each make 24 measurements per car. Values are added in
            // level order, so the third value in a cell belongs to level 2.
            for (int level = 0; level <= 5; level++)
            {
                var e = CarTrial.Measure(world, i, new UpgradeLevels(Engine: level));
                engine.Add(string.Create(CultureInfo.InvariantCulture, $"{e.ZeroTo100:F2}/{Time(e.ZeroTo200)}"));
                speed.Add(CarTrial.Measure(world, i, new UpgradeLevels(Speed: level)).TopSpeed.ToString("F1", CultureInfo.InvariantCulture));
                brake.Add(CarTrial.Measure(world, i, new UpgradeLevels(Brake: level)).Braking150.ToString("F1", CultureInfo.InvariantCulture));
                handling.Add(CarTrial.Measure(world, i, new UpgradeLevels(Handling: level)).LaneChange.ToString("F2", CultureInfo.InvariantCulture));
            }
            Console.WriteLine($"| {i} {cars[i].vehicleName} | {string.Join(" ", engine)} | {string.Join(" ", speed)} | {string.Join(" ", brake)} | {string.Join(" ", handling)} |");
        }
    }

    /// <summary>
    /// A time that is infinite or not a number prints as "never", so the cell stays readable for a
    /// car that has no such time.
    /// </summary>
    private static string Time(float seconds) => float.IsFinite(seconds) ? seconds.ToString("F2", CultureInfo.InvariantCulture) : "never";
}
