using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>
/// The engine's voice: three looping layers (idle, mid, high) cross-faded by the revs, all pitched to the same firing
/// frequency, which follows the revs, so it climbs through a gear and falls at each upshift; the loudness follows
/// the throttle, and an upshift cuts it for a moment as the clutch does.
/// </summary>
public sealed class CarEngineSound : Component
{
    /// <summary>Firing frequency at idle and at the limiter, Hz.</summary>
    public float idleHz = 32f, topHz = 220f;

    public float idleVolume = 0.18f;
    public float fullVolume = 0.42f;

    /// <summary>How deep an upshift cuts the sound (share of it) and for how long, s.</summary>
    public float shiftDip = 0.55f, shiftSeconds = 0.18f;

    // Rev shares where the idle layer has given way to the mid one, and where the high one takes over.
    private const float IdleFrom = 0.1f, IdleTo = 0.35f, HighFrom = 0.55f, HighTo = 0.85f;

    private static readonly (string Clip, int Hz, string Name)[] Layers =
    [
        (ProceduralClips.EngineIdle, ProceduralClips.EngineIdleHz, "Engine Idle"),
        (ProceduralClips.EngineMid, ProceduralClips.EngineMidHz, "Engine Mid"),
        (ProceduralClips.EngineHigh, ProceduralClips.EngineHighHz, "Engine High"),
    ];

    private readonly AudioSource?[] sources = new AudioSource?[Layers.Length];
    private readonly float[] weights = new float[Layers.Length];
    private CarController? car;
    private float load, hz, shift;
    private int gear;

    /// <summary>The layers' sources: idle, mid, high.</summary>
    public IReadOnlyList<AudioSource?> Sources => sources;

    /// <summary>The firing frequency the layers sound now, Hz (0 with the engine off).</summary>
    public float Hz => car is { engineRunning: true } ? hz : 0f;

    /// <summary>Whether the engine is heard (its layers play).</summary>
    public bool IsPlaying => Array.Exists(sources, s => s?.IsPlaying == true);

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        for (int i = 0; i < Layers.Length; i++)
            sources[i] = VX_CreateAudioSource.NewAudioSource(Object, Layers[i].Name, 5f, 120f, 0f,
                KitClips.Find(Layers[i].Clip), loop: true, playNow: false, destroyAfterFinished: false);
        hz = idleHz;
    }

    protected override void LateUpdate()
    {
        if (car is null) return;
        if (!car.engineRunning)
        {
            foreach (var s in sources) if (s is { IsPlaying: true }) s.Stop();
            gear = 0;
            return;
        }
        float dt = Racer.Engine.Timing.Time.DeltaTime;
        float revs = Math.Clamp(car.RevShare, 0f, 1f);
        // The revs settle in a few hundredths of a second, so a shift is a quick fall, not a step.
        hz += (idleHz + (topHz - idleHz) * revs - hz) * (1f - MathF.Exp(-dt / 0.035f));
        if (car.currentGear > gear && gear > 0) shift = 1f;
        gear = car.currentGear;
        shift = MathF.Max(0f, shift - dt / MathF.Max(shiftSeconds, 0.01f));
        load += (car.throttleInput - load) * 0.15f;
        float level = (idleVolume + (fullVolume - idleVolume) * Math.Clamp(load, 0f, 1f)) * (0.8f + 0.2f * revs) * (1f - shiftDip * shift);
        Blend(revs);
        for (int i = 0; i < sources.Length; i++)
        {
            if (sources[i] is not { Clip: not null } s) continue;
            s.Pitch = hz / Layers[i].Hz;
            s.Volume = level * weights[i];
            // Every layer keeps running (silent when out of its band), so they stay in step and none restarts.
            if (!s.IsPlaying) s.Play();
        }
    }

    private void Blend(float revs)
    {
        weights[0] = 1f - Smooth(IdleFrom, IdleTo, revs);
        weights[2] = Smooth(HighFrom, HighTo, revs);
        weights[1] = MathF.Max(0f, 1f - weights[0] - weights[2]);
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
