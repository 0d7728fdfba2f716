using Racer.Game.Foundation;
using System.Globalization;
using Racer.Engine.Prefs;
using Racer.Game.Frontend;

namespace Racer.Game.Rewards;

/// <summary>
/// Whether a kind of rewarded video may pay now: each kind has a cool-down after a paid video and a limit of paid
/// videos per UTC day (<see cref="AdsSettings"/>). What was paid is kept in the preferences ("Video" + kind +
/// "Last" as Unix seconds, "Video" + kind + "Day" and "Count"), so quitting does not reset it. A clock set back
/// before the last paid video counts as the moment of that video.
/// </summary>
internal static class VideoAllowance
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public AdsSettings Settings = new();
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>The limits in force (the launch settings; defaults until the ads service starts).</summary>
    public static AdsSettings Settings => State.Settings;

    private const long SecondsPerDay = 86400;

    /// <summary>Seconds until the next video of that kind may pay: 0 now; with none left today, until the next UTC day.</summary>
    public static long SecondsUntilNext(RewardKind kind)
    {
        var limit = Settings.LimitOf(kind);
        long now = OfferClock.Now();
        long wait = 0;
        if (TryLast(kind, out long last))
            wait = Math.Max(0, last + limit.CoolDownMinutes * 60L - Math.Max(now, last));
        if (PaidToday(kind, now) >= limit.DailyLimit)
            wait = Math.Max(wait, (now / SecondsPerDay + 1) * SecondsPerDay - now);
        return wait;
    }

    /// <summary>Paid videos of that kind left today.</summary>
    public static int LeftToday(RewardKind kind) => Math.Max(0, Settings.LimitOf(kind).DailyLimit - PaidToday(kind, OfferClock.Now()));

    public static bool IsAllowed(RewardKind kind) => SecondsUntilNext(kind) == 0;

    /// <summary>Why a video of that kind may not pay now, or null.</summary>
    public static string? Refusal(RewardKind kind)
    {
        long wait = SecondsUntilNext(kind);
        if (wait == 0) return null;
        return LeftToday(kind) == 0
            ? $"No more {kind} videos today ({Settings.LimitOf(kind).DailyLimit} a day)."
            : $"The next {kind} video pays in {wait} s.";
    }

    /// <summary>Counts a paid video of that kind now.</summary>
    public static void Record(RewardKind kind)
    {
        long now = OfferClock.Now();
        int today = PaidToday(kind, now);
        PrefStore.SetString(Key(kind, "Last"), now.ToString(CultureInfo.InvariantCulture));
        PrefStore.SetInt(Key(kind, "Day"), (int)(now / SecondsPerDay));
        PrefStore.SetInt(Key(kind, "Count"), today + 1);
    }

    private static int PaidToday(RewardKind kind, long now) =>
        PrefStore.GetInt(Key(kind, "Day"), -1) == (int)(now / SecondsPerDay) ? Math.Max(0, PrefStore.GetInt(Key(kind, "Count"))) : 0;

    private static bool TryLast(RewardKind kind, out long moment) =>
        long.TryParse(PrefStore.GetString(Key(kind, "Last"), ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out moment);

    private static string Key(RewardKind kind, string part) => "Video" + kind + part;
}
