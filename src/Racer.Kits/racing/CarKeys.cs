using Racer.Engine.Core;

namespace Racer.Kits.Racing;

/// <summary>The per-car preference keys the kit's managers read and write.</summary>
public static class CarKeys
{
    public const string BodyColor = "BodyColor";
    public const string SelectedWheel = "SelectedWheel";
    public const string SelectedNeon = "SelectedNeon";
    public const string SelectedSpoiler = "SelectedSpoiler";
    public const string SelectedSiren = "SelectedSiren";

    /// <summary>The car key: the name of the car's root object, e.g. "Sedan(Clone)".</summary>
    public static string CarKey(Component c) => c.Transform.Root.Object.Name;
}
