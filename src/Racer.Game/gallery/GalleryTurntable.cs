using Racer.Engine.Core;
using Racer.Engine.Timing;

namespace Racer.Game.Gallery;

/// <summary>Turns its object about the vertical axis at a steady rate, in real time so a paused game still shows it.</summary>
internal sealed class GalleryTurntable : Component
{
    public float degreesPerSecond = 30f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Y = (e.Y + degreesPerSecond * Time.UnscaledDeltaTime) % 360f };
    }
}
