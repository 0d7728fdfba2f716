namespace Racer.Game.Race;

/// <summary>A siren fitted to a car; while active the horn button sounds the siren instead.</summary>
internal interface ISirenUpgrade
{
    bool SirenActive { get; }
}
