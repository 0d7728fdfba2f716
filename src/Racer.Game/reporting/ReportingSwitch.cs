using Racer.Game.Foundation;
using Racer.Engine.Prefs;
using Racer.Game.Rewards;

namespace Racer.Game.Reporting;

/// <summary>
/// Whether crash reports and game events may be sent: the player's setting (on unless switched off) and the launch
/// settings' switch both have to allow it.
/// </summary>
internal static class ReportingSwitch
{
    // This world's part of the game state.
    internal sealed class PerWorld
    {
        public bool AllowedByLaunch = true;
    }

    /// <summary>This world's part; writes go through it, the static names above only read.</summary>
    internal static PerWorld State => GameState.Part<PerWorld>();

    /// <summary>False when the launch settings turned reporting off for this run.</summary>
    public static bool AllowedByLaunch => State.AllowedByLaunch;

    public static bool PlayerSetting { get => PrefStore.GetInt(AdsPrefKeys.ReportingEnabled, 1) != 0; set => PrefStore.SetInt(AdsPrefKeys.ReportingEnabled, value ? 1 : 0); }

    public static bool Enabled => AllowedByLaunch && PlayerSetting;
}
