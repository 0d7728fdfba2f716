using Racer.Engine;
using Racer.Engine.Audio;
using Racer.Engine.Diagnostics;

namespace Racer.Kits.Racing;

/// <summary>Finds the kit's sounds by name: a registered "Audio/" resource, else the built-in sounds.</summary>
public static class KitClips
{
    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>The clip, or null (logged once per name) when no sound has that name.</summary>
    public static AudioClip? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (World.CurrentOrNull?.Resources.Load<AudioClip>(ProceduralClips.ResourceFolder + name) is { } registered) return registered;
        if (ProceduralClips.Names.Contains(name)) return ProceduralClips.Get(name);
        lock (reported)
            if (reported.Add(name)) Log.Warning($"The kit has no sound named \"{name}\".");
        return null;
    }
}
