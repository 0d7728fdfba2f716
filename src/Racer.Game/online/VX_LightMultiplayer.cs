using Racer.Engine.Core;
using Racer.Engine.Prefs;
using Racer.Engine.Rendering;
using Racer.Engine.Scenes;
using Racer.Game.Foundation;

namespace Racer.Game.Online;

/// <summary>In an online race on the night or rainy map, the light on this object casts no shadows and is lit per pixel.</summary>
internal sealed class VX_LightMultiplayer : Component
{
    protected override void Start()
    {
        var scene = SceneManager.ActiveScene.Name;
        if (scene is not ("HighwayNight" or "HighwayRainy") || PrefStore.GetInt(PrefKeys.Multiplayer) != 1) return;
        if (GetComponent<Light>() is not { } light) return;
        light.Shadows = LightShadows.None;
        light.RenderMode = LightRenderMode.ForcePixel;
    }
}
