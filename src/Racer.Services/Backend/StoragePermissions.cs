namespace Racer.Services.Backend;

/// <summary>Read permission of a storage object.</summary>
public static class StorageRead
{
    public const int NoRead = 0;
    public const int OwnerRead = 1;
    public const int PublicRead = 2;
}

/// <summary>Write permission of a storage object.</summary>
public static class StorageWritePermission
{
    public const int NoWrite = 0;
    public const int OwnerWrite = 1;
}
