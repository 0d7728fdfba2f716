/*
 * Fixes the exact text of the preference keys, the defaults read on a fresh store and the form in
 * which moments are saved. Saved games are found again only by these strings, so a changed key
 * would make existing purchases and settings look missing. The expected keys are therefore written
 * out in full and not built with the same helpers.
 */
using System.Globalization;
using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Game.Foundation;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Foundation;

public class PrefKeysTests
{
    [Fact]
    public void Composed_keys_are_plain_concatenations()
    {
        Assert.Equal("scenesOwned3", PrefKeys.ScenesOwned(3));
        Assert.Equal("SedanOwned", PrefKeys.CarOwned("Sedan"));
        Assert.Equal("Sedan(Clone)KeepWheel", PrefKeys.PerCar(PrefKeys.CarKey("Sedan"), PrefKeys.KeepWheel));
        Assert.Equal("Sedan(Clone)OwnedWheel12", PrefKeys.OwnedWheelKey("Sedan(Clone)", 12));
        // The colour is part of the key with three decimals, so each owned paint has a key of its
        // own.
        Assert.Equal("Sedan(Clone)BodyColorRGBA(1.000, 1.000, 1.000, 1.000)", PrefKeys.OwnedPaint("Sedan(Clone)", Color.White));
        Assert.Equal("Decal_4", PrefKeys.OwnedDecal(4));
        Assert.Equal("Sedan(Clone)2", PrefKeys.OwnedSpoiler("Sedan(Clone)", 2));
    }

    [Fact]
    public void Colour_text_inside_keys_ignores_the_machine_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German number format would write 0,500 and so look for a different key. The old
            // culture is restored in finally, because later tests on the thread would inherit this
            // one.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("x(Clone)BodyColorRGBA(0.500, 0.250, 1.000, 1.000)",
                PrefKeys.OwnedPaint("x(Clone)", new Color(0.5f, 0.25f, 1f, 1f)));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Fresh_install_reads_the_catalogue_defaults()
    {
        using var game = new GameTestWorld();
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.ClickedObject, 0));
        // Nothing is stored yet, so the default passed in comes back. For the last mission it is
        // -1, which keeps "none completed" apart from mission 0.
        Assert.Equal(-1, PrefStore.GetInt(PrefKeys.CompletedLastMission, PrefKeys.CompletedLastMissionDefault));
        Assert.Equal(0.35f, PrefStore.GetFloat(PrefKeys.MusicVolume, PrefKeys.MusicVolumeDefault));
        var teal = new Color(0f, 0.5f, 0.5f, 1f);
        Assert.Equal(teal, PrefStore.GetColor("Sedan(Clone)BodyColor", teal));
    }

    /// <summary>
    /// Text that is empty or not a number gives null instead of an exception. Digits are Unix
    /// seconds and must turn back into the same text; rows expecting null skip that half.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("abc", null)]
    [InlineData("1700000000", 1700000000L)]
    public void Stored_moments_parse_and_empty_text_means_never(string text, long? seconds)
    {
        var parsed = PrefKeys.ParseMoment(text);
        Assert.Equal(seconds, parsed?.ToUnixTimeSeconds());
        if (seconds is { } s) Assert.Equal(text, PrefKeys.MomentText(DateTimeOffset.FromUnixTimeSeconds(s)));
    }
}
