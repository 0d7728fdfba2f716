/*
 * Checks how a colour is stored as a preference and how it is shown as text. ColorCodec turns a
 * colour into a tagged Base64 string, and PrefStore reads such strings back, giving the caller's
 * default for the malformed values tried here instead of throwing. The PrefStore calls are static,
 * so that test keeps a World alive around them.
 */
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Tests.Support;

namespace Racer.Engine.Tests.Prefs;

public class ColorStorageTests
{
    [Fact]
    public void White_is_stored_as_the_Base64_of_a_tagged_float_array()
    {
        Assert.Equal("AAAAgD8AAIA/AACAPwAAgD8=", ColorCodec.Encode(Color.White));
        var bytes = Convert.FromBase64String(ColorCodec.Encode(new Color(0.5f, 0.25f, -2f, 0f)));
        // One tag byte plus four 4-byte floats make 17, so red starts at byte 1, green at 5, blue
        // at 9 and alpha at 13.
        Assert.Equal(17, bytes.Length);
        Assert.Equal(0, bytes[0]);
        Assert.Equal(0.5f, BitConverter.ToSingle(bytes, 1));  // little-endian on every machine we run on
        Assert.Equal(-2f, BitConverter.ToSingle(bytes, 9));
    }

    [Fact]
    public void A_colour_key_round_trips_and_an_absent_or_foreign_value_gives_the_callers_default()
    {
        using var world = new World();
        var paint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        PrefStore.SetColor("Sedan(Clone)BodyColor", paint);
        Assert.Equal(paint, PrefStore.GetColor("Sedan(Clone)BodyColor", Color.Black));
        Assert.Equal(Color.Grey, PrefStore.GetColor("Coupe(Clone)BodyColor", Color.Grey));

        // Besides the two bad texts, one array is a byte short, and the last has the right length
        // and valid floats but a tag of 1 instead of 0.
        foreach (var text in new[] { "", "not base64!", Convert.ToBase64String(new byte[16]), Convert.ToBase64String(new byte[] { 1, 0, 0, 128, 63, 0, 0, 128, 63, 0, 0, 128, 63, 0, 0, 128, 63 }) })
        {
            PrefStore.SetString("Odd", text);
            Assert.Equal(Color.Grey, PrefStore.GetColor("Odd", Color.Grey));
        }
        PrefStore.SetInt("Number", 1);
        Assert.Equal(Color.Grey, PrefStore.GetColor("Number", Color.Grey));
    }

    /// <summary>
    /// The values probe rounding: 0.9996 goes up to 1.000, and -0.0001 rounds to zero and must lose
    /// its minus sign.
    /// </summary>
    public static TheoryData<Color, string> Texts => new()
    {
        { Color.White, "RGBA(1.000, 1.000, 1.000, 1.000)" },
        { new Color(0.5f, 0.25f, 0.125f, 0f), "RGBA(0.500, 0.250, 0.125, 0.000)" },
        { new Color(0.0006f, 0.9996f, 1f / 3f, 2f / 3f), "RGBA(0.001, 1.000, 0.333, 0.667)" },
        { new Color(-0f, -0.0001f, 12.5f, 1f), "RGBA(0.000, 0.000, 12.500, 1.000)" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Colour_text_has_three_decimals_and_a_point_whatever_the_culture(Color color, string expected)
    {
        using var culture = new CultureScope();
        Assert.Equal(expected, ColorCodec.ToText(color));
    }
}
