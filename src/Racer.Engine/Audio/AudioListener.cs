using Racer.Engine.Core;

namespace Racer.Engine.Audio;

/// <summary>
/// The ears of the scene (usually on the main camera): placed sounds fade with distance from it.
/// The static members are the global listener settings of the current world.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Global volume of every sound, 0 to 1.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(World.Current).Volume;
        set => AudioSystem.Of(World.Current).Volume = value;
    }

    /// <summary>Volume of every sound that is not music, 0 to 1, on top of <see cref="Volume"/>.</summary>
    public static float EffectsVolume
    {
        get => AudioSystem.Of(World.Current).EffectsVolume;
        set => AudioSystem.Of(World.Current).EffectsVolume = value;
    }

    /// <summary>Holds every sound except those that ignore the pause.</summary>
    public static bool Pause
    {
        get => AudioSystem.Of(World.Current).Paused;
        set => AudioSystem.Of(World.Current).Paused = value;
    }

    protected internal override void OnEnable() => AudioSystem.Of(World).Listener = this;

    protected internal override void OnDisable()
    {
        var system = AudioSystem.Of(World);
        if (system.Listener == this) system.Listener = null;
    }
}
