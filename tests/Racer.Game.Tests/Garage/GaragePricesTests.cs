/*
 * Checks the price data at both ends: the shipped list must cover every design the cars can wear,
 * and a damaged copy must stop registration with an error that names the place. The failure tests
 * copy the shipped content into a temporary folder, swap one fragment for a broken one and
 * register that folder in a new world. Because only that fragment differs, the exception can be
 * traced to it.
 */
using Racer.Game.Foundation;
using Racer.Game.Garage;
using Racer.Kits.Racing;

namespace Racer.Game.Tests.Garage;

public sealed class GaragePricesTests : IDisposable
{
    /// <summary>
    /// A new folder per test case, so one case's broken copy cannot reach another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("racer-prices-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Shipped(string file) => File.ReadAllText(Path.Combine(GameContent.FindRoot(), file));

    private string Write(string file, string text)
    {
        var path = Path.Combine(folder, file);
        // Names such as kit/wheels.json carry a subfolder, which must exist before the text can be
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_shipped_price_list_sells_every_design_the_cars_have()
    {
        var prices = GaragePriceLoader.Load(Path.Combine(GameContent.FindRoot(), GaragePriceLoader.FileName));
        // The design counts must match the price counts exactly: a design without a price could
        // not be sold, and a price without a design would sell nothing.
        Assert.Equal(6, prices.Neons.Count);
        Assert.Equal(Kits.Vehicles.DecalDesigns.All.Count, prices.Decals.Count);
        Assert.Equal(Kits.Vehicles.SpoilerDesigns.All.Count, prices.Spoilers.Count);
        Assert.Equal(Kits.Vehicles.SirenDesigns.All.Count, prices.Sirens.Count);
        Assert.Contains(prices.Paints, p => p.Color == Racer.Engine.Core.Color.White);
        foreach (var kind in new[] { VehicleUpgradeKind.Engine, VehicleUpgradeKind.Brake, VehicleUpgradeKind.Handling, VehicleUpgradeKind.Speed })
        {
            var levels = prices.Levels[kind];
            Assert.Equal(5, levels.Length);
            // Pairs each level with the next, giving four comparisons for five levels; equal
            // neighbours fail as well.
            Assert.True(levels.Zip(levels.Skip(1)).All(p => p.First < p.Second), $"{kind} levels should cost more as they rise");
            // The argument is the level already held, so at 5 there is no next price and the
            // answer is null.
            Assert.Null(prices.NextLevelPrice(kind, 5));
        }
        // Nitro stops after one level, so holding 1 already gives null.
        Assert.Null(prices.NextLevelPrice(VehicleUpgradeKind.Nitro, 1));
    }

    [Theory]
    [InlineData("\"nitro\": 3000", "\"nitro\": -5", "upgrades.nitro")]
    [InlineData("\"nitro\": 3000", "\"nitr\": 3000", "upgrades.nitro")]
    [InlineData("\"engine\": [900, 1800, 3200, 5200, 8000]", "\"engine\": [900, -1800, 3200, 5200, 8000]", "upgrades.engine[1]")]
    [InlineData("\"engine\": [900, 1800, 3200, 5200, 8000]", "\"engine\": [900, 1800, 3200, 5200]", "upgrades.engine")]
    [InlineData("{ \"name\": \"Ducktail\", \"price\": 2000 }", "{ \"name\": \"Ducktail\" }", "spoilers[1].price")]
    [InlineData("{ \"name\": \"Teal\", \"color\": \"#138A8A\", \"price\": 2500 }", "{ \"name\": \"Teal\", \"color\": \"#138A8A\", \"price\": -2500 }", "paints[11].price")]
    [InlineData("{ \"name\": \"Rally Beacons\", \"price\": 3500 }", "{ \"name\": \"Rally Beacons\", \"price\": 3500 }, { \"name\": \"Extra\", \"price\": 1 }", "sirens")]
    public void A_missing_or_negative_price_stops_the_start_naming_the_file_and_field(string shipped, string broken, string field)
    {
        var text = Shipped("garage.json");
        // Replace leaves the text unchanged when the fragment is absent, so this guard fails the
        // case early if the shipped wording changes, before it can test an undamaged list.
        Assert.Contains(shipped, text);
        foreach (var f in new[] { "cars.json", "career.json", "kit/wheels.json" }) Write(f, Shipped(f));
        Write("garage.json", text.Replace(shipped, broken));
        using var world = new Racer.Engine.World();
        var e = Assert.Throws<ContentException>(() => GameContent.Register(world, folder));
        Assert.Equal("garage.json", e.File);
        // Indexes in the field path are zero-based: a negative second engine level is reported as
        // upgrades.engine[1]. A list of the wrong length is reported by the list's name alone, as
        // with the extra siren.
        Assert.Equal(field, e.Field);
    }

    [Theory]
    [InlineData("kit/wheels.json", "{\"name\": \"Turbine\", \"price\": 1500, \"style\": 7}", "{ \"name\": \"Turbine\", \"price\": -1, \"style\": 7 }", "wheels[7]")]
    [InlineData("kit/wheels.json", "{\"name\": \"Turbine\", \"price\": 1500, \"style\": 7}", "{ \"name\": \"Turbine\", \"style\": 7 }", "wheels[7]")]
    [InlineData("cars.json", "\"price\": 4800", "\"price\": -4800", "cars[1].price")]
    public void Wheel_and_car_prices_are_checked_at_the_start_too(string file, string shipped, string broken, string inMessage)
    {
        foreach (var f in new[] { "cars.json", "career.json", "kit/wheels.json", "garage.json" }) Write(f, Shipped(f));
        var text = Shipped(file);
        Assert.Contains(shipped, text);
        // Overwrites the good copy written above with the damaged one.
        Write(file, text.Replace(shipped, broken));
        using var world = new Racer.Engine.World();
        var e = Assert.Throws<ContentException>(() => GameContent.Register(world, folder));
        Assert.Contains(file, e.Message);
        // Uses True with the message as its text, so a failure prints what the loader actually
        // said.
        Assert.True(e.Message.Contains(inMessage, StringComparison.Ordinal), e.Message);
        Assert.Contains("price", e.Message);
    }
}
