namespace Racer.Game.Backend;

/// <summary>One player-owned storage object: where it lives and the JSON text last written (the default until then).</summary>
internal sealed class StorageData
{
    public StorageData(string collection, string key, string code)
    {
        this.collection = collection;
        this.key = key;
        this.code = code;
    }

    public string collection;
    public string key;
    public string code;

    public override string ToString() => collection + "/" + key;
}
