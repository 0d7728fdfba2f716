using Racer.Engine.Audio;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>The race's own sounds besides the kit's horn, siren, click, explosion and music.</summary>
internal static class RaceAudio
{
    public static AudioClip? CountdownBeep => KitClips.Find(ProceduralClips.CountdownBeep);
    public static AudioClip? CountdownGo => KitClips.Find(ProceduralClips.CountdownGo);
    public static AudioClip? Coins => KitClips.Find(ProceduralClips.CoinClink);
    public static AudioClip? Crash => KitClips.Find(ProceduralClips.Crash);
    public static AudioClip? NearMissWhoosh => KitClips.Find(ProceduralClips.NearMissWhoosh);
}
