using System.Security.Cryptography;
using System.Text;
using Racer.Services.Backend;

namespace Racer.Server.Storage;

/// <summary>What a store knows of an object before it writes it, and the rules every store applies to a write.</summary>
internal sealed record StoredObjectState(string Version, int Read, int Write)
{
    /// <summary>Throws <see cref="StoreConflictException"/> when the write may not replace <paramref name="stored"/> (null: absent).</summary>
    public static void Check(StorageWrite w, StoredObjectState? stored, bool asOperator)
    {
        if (!asOperator && stored?.Write == StorageWritePermission.NoWrite)
            throw new StoreConflictException($"The object {w.Collection}/{w.Key} is read-only.");
        if (w.Version == "*" && stored is not null)
            throw new StoreConflictException($"The object {w.Collection}/{w.Key} already exists.");
        if (w.Version is { Length: > 0 } expected && expected != "*" && expected != stored?.Version)
            throw new StoreConflictException($"The object {w.Collection}/{w.Key} has another version.");
    }

    /// <summary>An object's version: the start of its value's SHA-256, so equal values have equal versions on every store.</summary>
    public static string VersionOf(string value) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)), 0, 16);
}
