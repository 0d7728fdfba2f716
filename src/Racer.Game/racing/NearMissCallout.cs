/*
 * Listens to the player handler's near-miss event while enabled, writes each miss into a label,
 * and lets the per-frame update blank it when the countdown ends.
 */
using Racer.Engine.Core;
using Racer.Engine.Numbers;
using Racer.Engine.Timing;
using Racer.Engine.UI;

namespace Racer.Game.Racing;

/// <summary>Calls out each near miss with its points for a moment.</summary>
public sealed class NearMissCallout : Component
{
    public const float ShowSeconds = 1.2f;

    public Text? label;
    private float left;

    protected override void OnEnable() => VX_PlayerHandler.OnNearMiss += NearMiss;

    protected override void OnDisable() => VX_PlayerHandler.OnNearMiss -= NearMiss;

    private void NearMiss(VX_PlayerHandler car, int points, int side)
    {
        if (label is null) return;
        label.Value = (car.combo >= 2 ? "NEAR MISS x" + GameMath.Text(car.combo) + "  +" : "NEAR MISS  +") + GameMath.Text(points);
        // A new miss during the countdown restarts the full time instead of adding to it.
        left = ShowSeconds;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        // Reached once per countdown, since later frames return above.
        if (left <= 0f) HudText.Set(label, "");
    }
}
