/*
 * Covers the car list in three ways: the shipped list's prices and names, the building of a car
 * from its template, and the errors CarListLoader gives for bad files. The loader tests write a
 * small cars.json into a temporary directory, load it and compare the start of the message, which
 * names the file and the field. The shipped list is read through VX_PlayerCars.Instance inside a
 * GameTestWorld.
 */
using Racer.Game.Foundation;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Foundation;

public class CarListTests
{
    /// <summary>
    /// The names a shipped car may have; the list need not use them all. The car name is also part
    /// of the key that stores ownership, so a renamed car would no longer find its stored flag.
    /// </summary>
    private static readonly string[] FirstRunNames =
    {
        "010117SHBK_HONCRXsi", "golf88", "merco", "Sedan", "M3_E36", "M3_E46", "012114SSCR_HD", "090114SHBK_HD",
        "GT 1", "GT 2", "GT 3", "GT 4", "GT 5", "GT 6", "GT 7", "GT 8", "GT 9", "MITSUEVOX", "Sahin",
        "121013SSPC_HD", "021014SSPC_HD", "011314SSPC_HD",
    };

    [Fact]
    public void The_shipped_car_list_is_usable()
    {
        using var game = new GameTestWorld();
        var cars = VX_PlayerCars.Instance!.cars;

        Assert.True(cars.Length >= 12);
        Assert.All(cars, c => Assert.Contains(c.CarName, FirstRunNames));
        // The first car is free and the rest rise strictly in price, so two cars at the same price
        // would fail too.
        Assert.Equal(0, cars[0].price);
        for (int i = 1; i < cars.Length; i++) Assert.True(cars[i].price > cars[i - 1].price, $"car {i} should cost more");
        // The ladder of docs/garage.md: at the coins a minute the car before pays (480 in the starter car, about 15 more
        // per car up the list), the first paid car is about 10 minutes away, no car more than about 2 hours after the
        // one before, and the last 15 to 20 hours from a new profile.
        double hours = 0;
        for (int i = 1; i < cars.Length; i++)
        {
            // The pay is that of the car before, index i - 1: 480 coins a minute towards car 1 and
            // 495.4 towards car 2. The 5 to 15 minutes allowed for car 1 therefore mean a price
            // from 2,400 to 7,200 coins.
            double minutes = cars[i].price / (480.0 + 15.4 * (i - 1));
            Assert.True(minutes <= 125, $"{cars[i].vehicleName} is {minutes:0} minutes after the car before");
            if (i == 1) Assert.InRange(minutes, 5, 15);
            hours += minutes / 60;
        }
        // The sum assumes that the player buys each car in turn and drives it until the next one
        // is paid for.
        Assert.InRange(hours, 15, 20);
        for (int i = 1; i <= 4; i++)
            Assert.DoesNotContain(cars[i].CarName, new[] { "010117SHBK_HONCRXsi", "golf88" });
        Assert.Equal(cars.Length, cars.Select(c => c.vehicleName).Distinct().Count());
    }

    [Fact]
    public void A_car_template_is_named_after_the_car_and_its_copy_gets_the_clone_suffix()
    {
        using var game = new GameTestWorld();
        var car = VX_PlayerCars.Instance!.cars[1];
        Racer.Engine.Core.SceneObject? built = null;
        // The hook receives the new copy and its list entry while the template is being
        // instantiated. If it were never called, built would stay null and the comparison with the
        // copy would fail.
        VX_PlayerCars.State.CarBuilder = (o, entry) => { built = o; Assert.Same(car, entry); };

        var copy = Racer.Engine.Core.SceneObject.Instantiate(car.playerCar!);

        Assert.Same(copy, built);
        Assert.Equal(car.CarName + "(Clone)", copy.Name);
    }

    /// <summary>
    /// Each number lies inside its allowed range, so an error in the range tests can come only from
    /// the member a case adds.
    /// </summary>
    private const string GoodModel = "\"bodyStyle\": \"sedan\", \"length\": 4.6, \"width\": 1.8, \"height\": 1.45, \"mass\": 1400, \"topSpeed\": 195, \"engineTorque\": 380, \"brakeTorque\": 2400";

    /// <summary>
    /// carMembers is placed straight after the price, so it must be empty or begin with a comma, as
    /// in ", \"maxSpeed\": 0". modelMembers is the whole content of the model object, not an
    /// addition to it.
    /// </summary>
    private static string OneCar(string carMembers, string modelMembers = GoodModel) =>
        "{\"cars\": [{\"vehicleName\": \"A\", \"template\": \"Sedan\", \"price\": 1" + carMembers + ", \"model\": {" + modelMembers + "}}]}";

    [Theory]
    [InlineData(", \"maxSpeed\": -1", "", "cars.json: cars[0].maxSpeed: must be from 1 to 1000, not -1")]
    [InlineData(", \"maxSpeed\": 0", "", "cars.json: cars[0].maxSpeed: must be from 1 to 1000")]
    [InlineData(", \"maxHandling\": 1000", "", "cars.json: cars[0].maxHandling: must be from 0.1 to 100")]
    [InlineData(", \"maxBraking\": -4", "", "cars.json: cars[0].maxBraking: must be from 0.1 to 100")]
    [InlineData(", \"price\": -5", "", "cars.json: cars[0].price: must be from 0 to 100000000")]
    [InlineData("", ", \"mass\": 5", "cars.json: cars[0].model.mass: must be from 100 to 50000")]
    [InlineData("", ", \"topSpeed\": 2000", "cars.json: cars[0].model.topSpeed: must be from 10 to 600")]
    [InlineData("", ", \"length\": 0", "cars.json: cars[0].model.length: must be from 1 to 20")]
    [InlineData("", ", \"width\": 9", "cars.json: cars[0].model.width: must be from 0.5 to 5")]
    [InlineData("", ", \"height\": 0.1", "cars.json: cars[0].model.height: must be from 0.5 to 5")]
    [InlineData("", ", \"engineTorque\": -1", "cars.json: cars[0].model.engineTorque: must be from 10 to 10000")]
    [InlineData("", ", \"brakeTorque\": 1e9", "cars.json: cars[0].model.brakeTorque: must be from 10 to 100000")]
    public void Every_number_of_a_car_has_a_range(string carMember, string modelMember, string expected)
    {
        // A later duplicate member wins in the reader, so the bad value replaces the good one.
        var json = OneCar(carMember, GoodModel + modelMember);
        // The file must be called cars.json because the message starts with the file's name. Each
        // case has its own directory, which is deleted even when an assertion fails.
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "cars.json");
            File.WriteAllText(path, json);
            var e = Assert.Throws<ContentException>(() => CarListLoader.Load(path));
            // Only the start is compared, so most cases can leave out the closing part that
            // repeats the bad value.
            Assert.StartsWith(expected, e.Message);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_car_with_every_number_in_range_loads()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "cars.json");
            // 1000 and 0.1 are the very ends of their ranges, which shows that the limits
            // themselves are allowed.
            File.WriteAllText(path, OneCar(", \"maxSpeed\": 1000, \"maxHandling\": 0.1"));
            var car = Assert.Single(CarListLoader.Load(path).cars);
            Assert.Equal((1000f, 0.1f, 1400f), (car.maxSpeed, car.maxHandling, car.model.Mass));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Theory]
    [InlineData("{", "cars.json: line")]
    [InlineData("{\"cars\": []}", "cars.json: cars: lists no car")]
    [InlineData("{\"cars\": [{\"vehicleName\": \"A\", \"template\": \"Sedan\", \"price\": \"cheap\", \"model\": {}}]}", "cars.json: cars[0].price: expected a 32-bit integer")]
    [InlineData("{\"cars\": [{\"vehicleName\": \"A\", \"template\": \"Sedan\", \"price\": 1}]}", "cars.json: cars[0].model: is missing")]
    [InlineData("{\"cars\": [{\"vehicleName\": \"A\", \"template\": \"Sedan\", \"price\": 1, \"model\": {\"bodyStyle\": \"boat\"}}]}", "cars.json: cars[0].model.bodyStyle:")]
    public void A_malformed_car_list_names_the_file_and_the_field(string json, string expectedStart)
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "cars.json");
            File.WriteAllText(path, json);
            var e = Assert.Throws<ContentException>(() => CarListLoader.Load(path));
            // The expected text also fixes which fault is reported first: a price of "cheap" is
            // named before the empty model, and an unknown body style before the absent
            // measurements.
            Assert.StartsWith(expectedStart, e.Message);
        }
        finally { dir.Delete(recursive: true); }
    }
}
