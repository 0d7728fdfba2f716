namespace Racer.Services.Realtime;

/// <summary>Who receives a remote call.</summary>
public enum RelayTarget : byte
{
    /// <summary>Every client of the room; the sender gets it back from the relay.</summary>
    All = 0,
    Others = 1,
}
