using Racer.Engine.Core;
using Racer.Engine.Tweening;
using Racer.Engine.UI;

namespace Racer.Game.Career;

/// <summary>Glides the career strip to the player's progress when the screen opens, once four or more phases are done.</summary>
internal sealed class CarrierPageHandler : Component
{
    public CarrierPhaseCollector? allPhasesAsset;
    public ScrollRect? _scrollRect;

    /// <summary>The glide started when the screen was last opened, if any.</summary>
    public Tween? Glide { get; private set; }

    /// <summary>Where the strip glides to and for how long, or null when it stays put.</summary>
    public static (float Target, float Seconds)? PageFor(int completedLastMission, int phaseCount)
    {
        int reached = completedLastMission + 1;
        if (reached <= 3 || phaseCount <= 0) return null;
        // Progress stored beyond the last phase still ends at the far right.
        float target = MathF.Min(1f, reached / (float)phaseCount);
        return (target, 1.45f * target - 0.39f * target * target + 0.04f);
    }

    protected override void OnEnable()
    {
        var phases = allPhasesAsset ?? CarrierPhaseCollector.Instance;
        if (phases is null || _scrollRect is null) return;
        if (PageFor(CareerProgress.CompletedLastMission, phases.Count) is not { } page) return;
        var scroll = _scrollRect;
        Glide = Tweens.Value(0f, page.Target, page.Seconds, v => scroll.HorizontalNormalizedPosition = v, Ease.InOutCirc)
            .SetTarget(Object);
    }
}
