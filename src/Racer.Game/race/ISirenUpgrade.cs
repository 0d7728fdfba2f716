namespace Racer.Game.Race;

/// <summary>A siren fitted to a car; while active the horn button sounds the siren instead.</summary>
public interface ISirenUpgrade
{
    bool SirenActive { get; }
}
