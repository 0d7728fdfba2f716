/*
 * Checks the loading of the kit's settings: the shipped content, the defaults for optional parts,
 * and the refusal of broken input. Shipped values are read through the static Instance, while the
 * other tests pass JSON text straight to Parse and leave Instance alone. Refusals must be
 * KitContentException with a message that names the faulty field or path.
 */
using Racer.Kits.Racing;

namespace Racer.Kits.Tests.Racing;

public class KitSettingsTests
{
    [Fact]
    public void The_shipped_settings_load_with_test_money_off()
    {
        // Drops an Instance that may already be loaded, so the values checked come from a new
        // load.
        VX_VeloraProperties.Reset();
        var p = VX_VeloraProperties.Instance;
        Assert.False(p._1MMoneyForTesting);
        Assert.Equal(50f, p._minimumSpeedForGainScore);
        Assert.Equal(100f, p._minimumSpeedForHighSpeed);
        Assert.True(p._minimumCollisionForGameOver > 0f);
        Assert.Equal(KitLayers.TrafficCar, p.trafficCarLayer);
        // Two-way traffic needs one speed per lane, and a negative speed, looked for next, marks a
        // lane that comes the other way.
        Assert.Equal(p.road.lanes, p.traffic.laneSpeedsTwoWay.Length);
        Assert.Contains(p.traffic.laneSpeedsTwoWay, v => v < 0f);
        Assert.NotEmpty(p.gameplayClipNames);
        Assert.Equal(4, p.traffic.kindWeights.Length);
        // The traffic starts gentle and thickens with distance on every map.
        Assert.True(p.traffic.densityOneWay.endPerKm > p.traffic.densityOneWay.startPerKm);
        Assert.True(p.traffic.densityTwoWay.endPerKm > p.traffic.densityTwoWay.startPerKm);
        Assert.Contains("HighwayNight", p.traffic.mapDensity.Keys);
        Assert.True(p.traffic.signalSeconds > 0f);
    }

    /// <summary>
    /// The required fields and nothing else, so whatever a test does not add takes its default. It
    /// must end in its one closing brace, because Broken_parts_are_refused_with_their_path cuts
    /// that off to add a field.
    /// </summary>
    private const string Minimal = """
        { "minimumSpeedForGainScore": 40, "minimumSpeedForHighSpeed": 90, "minimumCollisionForGameOver": 9,
          "totalDistanceMoneyMP": 1, "totalNearMissMoneyMP": 2, "totalOverspeedMoneyMP": 3, "totalOppositeDirectionMP": 4 }
        """;

    [Fact]
    public void Optional_parts_take_their_defaults()
    {
        // Values present in the text are kept, as with 40 and 3, while test money, lanes and horn
        // are absent and take defaults.
        var p = VX_VeloraProperties.Parse(Minimal);
        Assert.Equal(40f, p._minimumSpeedForGainScore);
        Assert.Equal(3f, p._totalOverspeedMoneyMP);
        Assert.False(p._1MMoneyForTesting);
        Assert.Equal(4, p.road.lanes);
        Assert.Equal("horn", p.hornClipName);
    }

    /// <summary>
    /// Parsing stops at the first fault. The wrong type and the negative value are reported
    /// although later required fields are missing as well, and the lone valid field leads to a
    /// complaint about the next one.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "(root)")]
    [InlineData("""{ "minimumSpeedForGainScore": 40 }""", "minimumSpeedForHighSpeed is missing")]
    [InlineData("""{ "minimumSpeedForGainScore": "fast" }""", "minimumSpeedForGainScore must be a number")]
    [InlineData("""{ "minimumSpeedForGainScore": -5 }""", "minimumSpeedForGainScore must be between")]
    public void Broken_settings_are_refused_with_the_field_named(string json, string expected)
    {
        var e = Assert.Throws<KitContentException>(() => VX_VeloraProperties.Parse(json));
        Assert.Contains(expected, e.Message);
        // The message opens with the content file's name even when the text was handed in
        // directly.
        Assert.StartsWith(VX_VeloraProperties.ContentFile, e.Message);
    }

    /// <summary>
    /// The lane count defaults to 4, so a single speed is too few. The later traffic rows carry two
    /// valid lists of four speeds, so that the fault reported is the one under test and not a
    /// missing or short list.
    /// </summary>
    [Theory]
    [InlineData("\"1MMoneyForTesting\": \"yes\"", "1MMoneyForTesting must be true or false")]
    [InlineData("\"trafficCarLayer\": 40", "trafficCarLayer must be between 0 and 31")]
    [InlineData("\"defaultBodyColor\": [2, 0, 0]", "defaultBodyColor must be 3 or 4 channels")]
    [InlineData("\"road\": { \"lanes\": 9 }", "road.lanes must be between 2 and 6")]
    [InlineData("\"traffic\": { \"laneSpeedsOneWay\": [90], \"laneSpeedsTwoWay\": [1, 2, 3, 4] }", "traffic.laneSpeedsOneWay needs at least 4")]
    [InlineData("\"traffic\": { \"laneSpeedsOneWay\": [90, 80, -70, 60], \"laneSpeedsTwoWay\": [1, 2, 3, 4] }", "every lane goes forward")]
    [InlineData("\"traffic\": { \"laneSpeedsOneWay\": [1, 2, 3, 4], \"laneSpeedsTwoWay\": [1, 2, 3, 4], \"spawnNearest\": 500, \"spawnAhead\": 400 }", "spawnNearest must be less")]
    [InlineData("\"traffic\": { \"laneSpeedsOneWay\": [1, 2, 3, 4], \"laneSpeedsTwoWay\": [1, 2, 3, 4], \"kinds\": { \"car\": 0 } }", "at least one kind")]
    [InlineData("\"traffic\": { \"laneSpeedsOneWay\": [1, 2, 3, 4], \"laneSpeedsTwoWay\": [1, 2, 3, 4], \"densityOneWay\": { \"startPerKm\": 10 } }", "traffic.densityOneWay.endPerKm is missing")]
    [InlineData("\"traffic\": { \"laneSpeedsOneWay\": [1, 2, 3, 4], \"laneSpeedsTwoWay\": [1, 2, 3, 4], \"mapDensity\": { \"HighwayDay\": -1 } }", "traffic.mapDensity.HighwayDay must be between")]
    [InlineData("\"traffic\": { \"laneSpeedsOneWay\": [1, 2, 3, 4], \"laneSpeedsTwoWay\": [1, 2, 3, 4], \"speedVariation\": 2 }", "traffic.speedVariation must be between")]
    public void Broken_parts_are_refused_with_their_path(string extra, string expected)
    {
        // Reopens the object by cutting its closing brace, then adds the fragment: the text ends
        // in "totalOppositeDirectionMP": 4, "trafficCarLayer": 40 }. Each fragment must therefore
        // be a bare name and value without outer braces.
        string json = Minimal.TrimEnd().TrimEnd('}') + ", " + extra + " }";
        var e = Assert.Throws<KitContentException>(() => VX_VeloraProperties.Parse(json));
        Assert.Contains(expected, e.Message);
    }
}
