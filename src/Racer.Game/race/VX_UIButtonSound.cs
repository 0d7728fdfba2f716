using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Rendering;
using Racer.Engine.UI;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>Plays the kit's click sound on the main camera when its object is clicked, even while the game is paused.</summary>
internal sealed class VX_UIButtonSound : Component, IPointerClickHandler
{
    public AudioSource? clickSound;

    public void OnPointerClick(PointerEventData e)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var clip = VX_VeloraProperties.Instance.buttonClickAudioClip;
        clickSound = VX_CreateAudioSource.NewAudioSource(camera.Object, VX_VeloraProperties.Instance.buttonClickClipName, 0f, 0f, 1f, clip, false, true, true);
        clickSound.IgnoreListenerPause = true;
    }
}
