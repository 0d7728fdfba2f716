using Racer.Engine.Core;

namespace Racer.Engine.Audio;

/// <summary>Sounds that play once on their own object and remove it when they end.</summary>
public static class OneShotAudio
{
    /// <summary>
    /// Creates a child of <paramref name="parent"/> named after the clip, with a flat source that
    /// plays the clip once at once and destroys the child when it has finished.
    /// </summary>
    public static AudioSource Play(Transform parent, AudioClip clip, float volume = 1f, float minDistance = 0f, float maxDistance = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        AudioSource source = null!;
        parent.Object.World.Create(clip.Name, o =>
        {
            source = o.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = volume;
            source.Loop = false;
            source.MinDistance = minDistance;
            source.MaxDistance = maxDistance;
            source.DestroyObjectWhenFinished = true;
        }, parent);
        source.Play();
        return source;
    }
}
