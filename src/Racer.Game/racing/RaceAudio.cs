using Racer.Engine.Audio;
using Racer.Engine.Resources;
using Racer.Kits.Racing;

namespace Racer.Game.Racing;

/// <summary>The race's sound clips, found by the names the kit settings give them.</summary>
public static class RaceAudio
{
    /// <summary>The clip with that name: a built-in sound, else a registered resource; none when there is no such clip.</summary>
    public static AudioClip? Clip(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (ProceduralClips.Names.Contains(name)) return ProceduralClips.Get(name);
        return GameResources.Load<AudioClip>(name) ?? GameResources.Load<AudioClip>(ProceduralClips.ResourceFolder + name);
    }

    /// <summary>A music track by name; the built-in race music when the name finds nothing.</summary>
    public static AudioClip Music(string? name) => Clip(name) ?? ProceduralClips.Get(ProceduralClips.RaceMusic);

    private static VX_VeloraProperties Kit => VX_VeloraProperties.Instance;

    public static AudioClip? Horn => Clip(Kit.hornClipName);
    public static AudioClip? Siren => Clip(Kit.sirenClipName);
    public static AudioClip? ButtonClick => Clip(Kit.buttonClickClipName);
    public static AudioClip? Explosion => Clip(Kit.explosionClipName);
    public static AudioClip? CountdownBeep => Clip(ProceduralClips.CountdownBeep);
    public static AudioClip? CountdownGo => Clip(ProceduralClips.CountdownGo);
    public static AudioClip? Coins => Clip(ProceduralClips.CoinClink);
}
