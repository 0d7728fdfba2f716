using System.Collections;
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;
using Racer.Engine.Routines;
using Racer.Engine.UI;
using Racer.Engine.Video;

namespace Racer.Game.Frontend;

/// <summary>Plays the studio clip, its sound one second later, then opens the main menu through the loading scene.</summary>
internal sealed class SplashSceneController : Component
{
    /// <summary>How long the splash waits for a clip that does not prepare before it goes on without it.</summary>
    public const float PrepareTimeout = 5f;

    public RawImage? RawImage;
    public VideoPlayer? VideoPlayer;
    public AudioSource? AudioSource;

    protected override void Start() => StartRoutine(Sequence());

    private IEnumerator Sequence()
    {
        float waited = 0f;
        if (VideoPlayer is { } video)
        {
            video.Prepare();
            // A clip is usually ready on the next frame; only a slow one costs the one-second waits.
            yield return null;
            while (!video.IsPrepared && waited < PrepareTimeout)
            {
                yield return new WaitForSeconds(1f);
                waited += 1f;
            }
            if (video.IsPrepared)
            {
                if (RawImage is not null) RawImage.Texture = video.Texture;
                video.Play();
                StartRoutine(Sound());
                yield return new WaitForSeconds(video.Length);
            }
            else Log.Warning("The intro clip did not prepare; the splash goes on without it.");
        }
        VX_LoadingScene.LoadThroughGate(VX_LoadingScene.MainMenuIndex);
    }

    private IEnumerator Sound()
    {
        yield return new WaitForSeconds(1f);
        AudioSource?.Play();
    }
}
