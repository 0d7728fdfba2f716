namespace Racer.Kits.Racing;

/// <summary>What kind of notice <see cref="VX_UIInfoDisplayer.ShowInfo"/> shows (its colour and icon).</summary>
public enum InfoType { Info, Success, Warning, NotEnoughMoney }
