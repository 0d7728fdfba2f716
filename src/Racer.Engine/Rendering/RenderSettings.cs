namespace Racer.Engine.Rendering;

/// <summary>The current world's ambient light, sky and fog, for game code.</summary>
public static class RenderSettings
{
    public static RenderEnvironment Environment => RenderWorld.Of(World.Current).Environment;
}
