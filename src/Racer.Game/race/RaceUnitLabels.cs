using Racer.Engine.Core;
using Racer.Engine.Localisation;
using Racer.Game.Profile;

namespace Racer.Game.Race;

/// <summary>
/// Keeps the race's unit captions in step with the player's choice of kilometres or miles, also when it changes in the
/// pause menu's settings.
/// </summary>
internal sealed class RaceUnitLabels : Component
{
    /// <summary>Each bound caption with its kilometre and its mile entry.</summary>
    public readonly List<(LocalizedText Text, string Km, string Miles)> labels = new();

    private bool? shownInMiles;

    protected override void LateUpdate()
    {
        bool miles = ProfileText.InMiles;
        if (shownInMiles == miles) return;
        shownInMiles = miles;
        foreach (var (text, km, mi) in labels) text.Entry = miles ? mi : km;
    }
}
