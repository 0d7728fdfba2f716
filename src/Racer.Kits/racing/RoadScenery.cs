namespace Racer.Kits.Racing;

/// <summary>What lines the road: each map has its own set.</summary>
public enum RoadScenery { Countryside, City, Desert, Coast }
