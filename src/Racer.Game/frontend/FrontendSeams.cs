using Racer.Engine.Core;

namespace Racer.Game.Frontend;

/// <summary>Screens other parts of the game put into the main menu. While a builder is null its entry stays hidden.</summary>
public static class FrontendSeams
{
    /// <summary>Builds the multiplayer menu under the main canvas and returns its root (hidden until opened).</summary>
    public static Func<Transform, SceneObject>? MultiplayerMenu { get; set; }

    public static void Reset() => MultiplayerMenu = null;
}
