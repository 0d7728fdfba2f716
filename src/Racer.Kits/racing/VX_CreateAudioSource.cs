using Racer.Engine.Audio;
using Racer.Engine.Core;

namespace Racer.Kits.Racing;

/// <summary>Makes audio sources on their own child objects, the way the race code asks for them.</summary>
public static class VX_CreateAudioSource
{
    /// <summary>
    /// A child of <paramref name="owner"/> named <paramref name="name"/> with a source of that clip;
    /// it plays at once when asked, and removes its object when it has finished when asked.
    /// </summary>
    public static AudioSource NewAudioSource(SceneObject owner, string name, float minDistance, float maxDistance, float volume,
        AudioClip? clip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        ArgumentNullException.ThrowIfNull(owner);
        AudioSource source = null!;
        owner.World.Create(name, o =>
        {
            source = o.AddComponent<AudioSource>();
            source.MinDistance = minDistance;
            source.MaxDistance = maxDistance;
            source.Volume = volume;
            source.Clip = clip;
            source.Loop = loop;
            source.DestroyObjectWhenFinished = destroyAfterFinished && !loop;
        }, owner.Transform);
        if (playNow && clip is not null) source.Play();
        return source;
    }
}
