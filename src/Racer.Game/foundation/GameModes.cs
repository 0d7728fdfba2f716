using Racer.Game.Race;

namespace Racer.Game.Foundation;

/// <summary>What the race display adds for a mode.</summary>
internal enum ModeHud
{
    Plain,
    /// <summary>The time-attack clock.</summary>
    Clock,
    /// <summary>The speed bomb's charge bar.</summary>
    BombCharge,
}

/// <summary>
/// One single-player mode. <see cref="Index"/> is both the stored mode choice ("SelectedModeIndex") and the race
/// controller's mode value; <see cref="BestScoreKey"/> keeps its best score; <see cref="Entry"/> names it in the string
/// tables (its card's text is the entry followed by ".info"); <see cref="Rules"/> are what makes the race its own (what
/// scores, when it ends, the display, oncoming lanes); <see cref="Career"/> says whether career phases race in it.
/// </summary>
internal sealed record GameMode(int Index, string Entry, string BestScoreKey, ModeRules Rules, bool Career)
{
    public ModeHud Hud => Rules.Hud;

    public bool TwoWayTraffic => Rules.TwoWayTraffic;
}

/// <summary>
/// The single-player modes, in menu order: the one table the menu's cards, the best scores, the launch checks and
/// the race display walk. Adding a mode is one entry here and its <see cref="ModeRules"/>; the table is the world's, so
/// a test can add a mode of its own.
/// </summary>
internal static class GameModes
{
    /// <summary>The online race's mode value; it keeps no best score and has no card of its own.</summary>
    public const int Multiplayer = 4;

    private static readonly GameMode[] BuiltIn =
    {
        new(0, "frontend.mode.0", PrefKeys.BestScoreOneWay, new OneWayRules(), Career: true),
        new(1, "frontend.mode.1", PrefKeys.BestScoreTwoWay, new TwoWayRules(), Career: true),
        new(2, "frontend.mode.2", PrefKeys.BestScoreTimeAttack, new TimeAttackRules(), Career: false),
        new(3, "frontend.mode.3", PrefKeys.BestScoreBomb, new SpeedBombRules(), Career: true),
    };

    // The world's table: the built-in modes and any added since.
    private sealed class PerWorld
    {
        public readonly List<GameMode> Modes = new(BuiltIn);
    }

    /// <summary>The single-player modes in menu order.</summary>
    public static IReadOnlyList<GameMode> All => GameState.Part<PerWorld>().Modes;

    /// <summary>The mode stored under that index, or null (the online race and unknown values have none).</summary>
    public static GameMode? Find(int index)
    {
        // By index over the list itself: the race display asks every frame, and an interface's enumerator is garbage.
        var modes = GameState.Part<PerWorld>().Modes;
        for (int i = 0; i < modes.Count; i++)
            if (modes[i].Index == index) return modes[i];
        return null;
    }

    /// <summary>The rules a race of that mode value plays by: its entry's, or the shared rules for the online race.</summary>
    public static ModeRules RulesOf(int index) => Find(index)?.Rules ?? ModeRules.Shared;

    /// <summary>Adds a mode after the others; its index and best-score key must be new.</summary>
    public static void Add(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ArgumentNullException.ThrowIfNull(mode.Rules);
        if (mode.Index < 0 || mode.Index == Multiplayer || Find(mode.Index) is not null)
            throw new ArgumentException($"Mode index {mode.Index} is taken.", nameof(mode));
        if (All.Any(m => m.BestScoreKey == mode.BestScoreKey))
            throw new ArgumentException($"The best-score key \"{mode.BestScoreKey}\" is taken.", nameof(mode));
        GameState.Part<PerWorld>().Modes.Add(mode);
    }

    /// <summary>The modes' names for a message: "0 one-way, 1 two-way, ...".</summary>
    public static string Listing() => string.Join(", ", All.Select(m => m.Index + " " + m.BestScoreKey));
}
