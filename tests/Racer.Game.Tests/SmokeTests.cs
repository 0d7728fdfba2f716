/*
 * Resolves the World type, which fails unless its assembly can load.
 */
namespace Racer.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void The_game_assembly_loads() => Assert.NotNull(typeof(Racer.Engine.World).Assembly);
}
