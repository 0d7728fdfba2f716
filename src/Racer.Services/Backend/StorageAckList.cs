namespace Racer.Services.Backend;

/// <summary>Acknowledgements of a storage write, in request order.</summary>
public sealed record StorageAckList(IReadOnlyList<StorageAck> Acks);
