using Racer.Engine.Audio;
using Racer.Engine.Core;
using Racer.Kits.Racing;

namespace Racer.Kits.Vehicles;

/// <summary>
/// The sounds of the car going fast: its tyres squeal when it is steered hard at speed or slides, and the wind
/// rises with the speed.
/// </summary>
public sealed class CarDriveSounds : Component
{
    /// <summary>Sideways slip of a tyre that starts to be heard, and where it is at full voice, m/s.</summary>
    public float slipQuiet = 0.8f, slipLoud = 3f;

    /// <summary>Speed below which the tyres keep quiet, km/h.</summary>
    public float squealSpeed = 50f;

    /// <summary>Speed of the loudest wind, km/h.</summary>
    public float windSpeed = 320f;

    public float squealVolume = 0.5f;
    public float windVolume = 0.55f;

    private CarController? car;
    private float squeal, wind;

    public AudioSource? Squeal { get; private set; }
    public AudioSource? Wind { get; private set; }

    /// <summary>Loudness the tyres ask for now, 0 to 1.</summary>
    public float SquealLevel => squeal;

    /// <summary>Loudness the wind asks for now, 0 to 1.</summary>
    public float WindLevel => wind;

    protected override void Awake()
    {
        car = GetComponent<CarController>();
        Squeal = VX_CreateAudioSource.NewAudioSource(Object, "Tyre Squeal", 5f, 80f, 0f, KitClips.Find(ProceduralClips.TyreSqueal), true, false, false);
        Wind = VX_CreateAudioSource.NewAudioSource(Object, "Wind", 2f, 40f, 0f, KitClips.Find(ProceduralClips.Wind), true, false, false);
    }

    protected override void LateUpdate()
    {
        if (car is null) return;
        float kmh = car.speed;
        float slip = 0f;
        foreach (var w in car.wheels)
            if (w.IsGrounded) slip = MathF.Max(slip, MathF.Abs(w.SideSlip));
        float fromSlip = Math.Clamp((slip - slipQuiet) / MathF.Max(slipLoud - slipQuiet, 0.1f), 0f, 1f);
        // Full lock at speed is heard before the tyres let go.
        float fromSteer = Math.Clamp((MathF.Abs(car.steerInput) - 0.6f) / 0.4f, 0f, 1f) * Math.Clamp((kmh - 120f) / 100f, 0f, 1f) * 0.6f;
        float wantSqueal = kmh < squealSpeed ? 0f : MathF.Max(fromSlip, fromSteer);
        squeal += (wantSqueal - squeal) * 0.2f;
        float share = Math.Clamp(kmh / MathF.Max(windSpeed, 1f), 0f, 1.2f);
        wind = share * share;
        Drive(Squeal, squeal * squealVolume, 0.9f + 0.25f * squeal);
        Drive(Wind, wind * windVolume, 0.6f + 0.7f * share);
    }

    private static void Drive(AudioSource? source, float volume, float pitch)
    {
        if (source is null || source.Clip is null) return;
        source.Volume = volume;
        source.Pitch = pitch;
        // The loops run from the first sound on and only fall silent, so a drive starts no new voices.
        if (volume > 0.01f && !source.IsPlaying) source.Play();
    }
}
