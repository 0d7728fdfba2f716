using Racer.Game.Foundation;
using System.Globalization;
using Racer.Engine.Prefs;

namespace Racer.Game.Frontend;

/// <summary>The clock of the timed offers and the shop alert: whole UTC Unix seconds, and the cool-down rule.</summary>
internal static class OfferClock
{
    /// <summary>Seconds after a click before an offer or the shop alert shows again (4 hours).</summary>
    public const int CoolDownSeconds = 14400;

    /// <summary>Seconds an offer stays on display (20 minutes).</summary>
    public const int OfferSeconds = 1200;

    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public Func<long> Now = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The current UTC time in whole Unix seconds; tests set their own.</summary>
    public static Func<long> Now => State.Now;

    public static string NowText() => Now().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored moment; empty or not a whole number is none.</summary>
    public static bool TryRead(string key, out long moment) =>
        long.TryParse(PrefStore.GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out moment);

    /// <summary>
    /// Whether the cool-down started at the moment under <paramref name="clickKey"/> is over. An expired or unreadable
    /// moment is cleared, so the check counts it as no click at all.
    /// </summary>
    public static bool IsAvailable(string clickKey)
    {
        var stored = PrefStore.GetString(clickKey, "");
        if (stored.Length == 0) return true;
        if (TryRead(clickKey, out long clicked))
        {
            int remaining = unchecked((int)clicked - (int)Now() + CoolDownSeconds);
            if (remaining > 0) return false;
        }
        PrefStore.SetString(clickKey, "");
        return true;
    }

    /// <summary>Starts a cool-down now.</summary>
    public static void StartCoolDown(string clickKey) => PrefStore.SetString(clickKey, NowText());
}
