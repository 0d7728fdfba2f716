namespace Racer.Engine.Core;

/// <summary>
/// A service the loop advances with the components: physics after the components' fixed step,
/// tweens and audio after the per-frame work, the UI after the late work.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;

    void FixedStep(float dt) { }
    void Update(float dt, float unscaledDt) { }
    void LateUpdate(float dt, float unscaledDt) { }

    /// <summary>The scene is being replaced; drop references to its objects.</summary>
    void OnSceneUnloading() { }
}
