using Racer.Engine.Core;
using Racer.Engine.Physics;
using Racer.Engine.Timing;
using Racer.Kits.Racing;

namespace Racer.Bench.Drive;

/// <summary>Counts the hits on traffic that would have ended the race (the race itself is kept running).</summary>
public sealed class CrashCounter : Component
{
    public int crashes;
    private float last = -10f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var kit = VX_VeloraProperties.Instance;
        if (collision.Object.Layer != kit.trafficCarLayer) return;
        if (collision.Impulse.Length() / 1000f < kit._minimumCollisionForGameOver) return;
        // One crash is one event, however many steps the contact lasts.
        if (Time.TimeSinceSceneLoad - last < 1f) return;
        last = Time.TimeSinceSceneLoad;
        crashes++;
    }
}
