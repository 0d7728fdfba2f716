namespace Racer.Rules.Runs;

/// <summary>What a trace gives by the game's formulas: points, coins by payment order, their experience.</summary>
public sealed record RunTotals(float Score, int[] Coins, int Experience, float HighSpeedSeconds, float OppositeSeconds)
{
    public static RunTotals None { get; } = new(0f, [0, 0, 0, 0], 0, 0f, 0f);
}
