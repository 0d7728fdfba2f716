using System.Collections;
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Routines;
using Racer.Engine.Timing;
using Racer.Kits.Racing;

namespace Racer.Game.Race;

/// <summary>
/// What a hard hit looks and feels like: sparks and bits from the point of impact, the camera jolted, and for the
/// crash that ends the race a moment of slow motion before the results.
/// </summary>
internal static class CrashFeedback
{
    /// <summary>Game speed during the crash moment, and how long it lasts in real seconds.</summary>
    public const float SlowMotionScale = 0.3f;
    public const float SlowMotionSeconds = 0.9f;

    /// <summary>A hit at or above the crash threshold; <paramref name="ending"/> when it ends the race.</summary>
    public static void Hit(VX_GamePlayHandler? race, Vector3 point, Vector3 normal, float severity, bool ending)
    {
        VX_CrashEffect.Spawn(point, normal, severity);
        Camera()?.Shake(ending ? 0.35f : 0.15f, ending ? 1f : 0.4f);
        if (ending && race is not null) race.StartRoutine(SlowMotion());
    }

    /// <summary>The bomb going off: a big jolt of the camera.</summary>
    public static void Explosion() => Camera()?.Shake(0.5f, 1.4f);

    private static VX_CarCamera? Camera() => SceneObject.FindObjectOfType<VX_CarCamera>();

    // Slows the world for a moment and eases it back, unless something else (a pause, leaving) took the clock.
    private static IEnumerator SlowMotion()
    {
        Time.TimeScale = SlowMotionScale;
        yield return new WaitForSecondsRealtime(SlowMotionSeconds * 0.7f);
        float left = SlowMotionSeconds * 0.3f;
        while (left > 0f)
        {
            if (Time.TimeScale == 0f) yield break;
            left -= Time.UnscaledDeltaTime;
            Time.TimeScale = SlowMotionScale + (1f - SlowMotionScale) * (1f - MathF.Max(left, 0f) / (SlowMotionSeconds * 0.3f));
            yield return null;
        }
        if (Time.TimeScale != 0f) Time.TimeScale = 1f;
    }
}
