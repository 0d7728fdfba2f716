/*
 * Creates one looping source in Awake, then in LateUpdate starts or stops it with the engine and
 * sets its pitch and volume from the revs and throttle held by CarController.
 */
using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>The engine's hum: a looping source whose pitch follows the revs and whose loudness follows the throttle.</summary>
public sealed class CarEngineSound : Component
{
    public float idlePitch = 0.55f;
    public float topPitch = 2.1f;
    public float idleVolume = 0.25f;
    public float fullVolume = 0.6f;

    private CarController? car;
    private float load;

    public AudioSource? Source { get; private set; }

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        Source = VX_CreateAudioSource.NewAudioSource(Object, "Engine Sound", 5f, 120f, idleVolume,
            KitClips.Find(ProceduralClips.EngineLoop), loop: true, playNow: false, destroyAfterFinished: false);
    }

    protected override void LateUpdate()
    {
        if (car is null || Source is null) return;
        if (!car.engineRunning)
        {
            if (Source.IsPlaying) Source.Stop();
            return;
        }
        if (!Source.IsPlaying && Source.Clip is not null) Source.Play();
        // Closes 15% of the gap at each update, so a pedal stamped from 0 to 1 gives 0.15, then
        // about 0.28, and the loudness swells instead of jumping.
        load += (car.throttleInput - load) * 0.15f;
        Source.Pitch = idlePitch + (topPitch - idlePitch) * Math.Clamp(car.RevShare, 0f, 1f);
        Source.Volume = idleVolume + (fullVolume - idleVolume) * load;
    }
}
