using System.Text.Json;

namespace Racer.Game.Backend;

/// <summary>
/// A storage record's members, each named once with its kind and field: the table writes them in its order and reads
/// them by name (see <see cref="RecordJson"/> for the form).
/// </summary>
public sealed class RecordMembers<T> where T : class
{
    private readonly List<(Action<Utf8JsonWriter, T> Write, Action<JsonElement, T> Read)> members = new();

    public RecordMembers<T> Int(string name, Func<T, int> get, Action<T, int> set) =>
        Add((w, r) => w.WriteNumber(name, get(r)), (o, r) => set(r, RecordJson.ReadInt(o, name)));

    /// <summary>A float, always written with a decimal point.</summary>
    public RecordMembers<T> Float(string name, Func<T, float> get, Action<T, float> set) =>
        Add((w, r) => RecordJson.WriteFloat(w, name, get(r)), (o, r) => set(r, RecordJson.ReadFloat(o, name)));

    public RecordMembers<T> Bool(string name, Func<T, bool> get, Action<T, bool> set) =>
        Add((w, r) => w.WriteBoolean(name, get(r)), (o, r) => set(r, RecordJson.ReadBool(o, name)));

    /// <summary>Text; unset text is written as null.</summary>
    public RecordMembers<T> Text(string name, Func<T, string?> get, Action<T, string?> set) =>
        Add((w, r) => w.WriteString(name, get(r)), (o, r) => set(r, RecordJson.ReadText(o, name)));

    public void Write(Utf8JsonWriter writer, T record)
    {
        foreach (var m in members) m.Write(writer, record);
    }

    public void Read(JsonElement obj, T record)
    {
        foreach (var m in members) m.Read(obj, record);
    }

    private RecordMembers<T> Add(Action<Utf8JsonWriter, T> write, Action<JsonElement, T> read)
    {
        members.Add((write, read));
        return this;
    }
}

/// <summary>A storage record whose members are one <see cref="RecordMembers{T}"/> table.</summary>
public abstract class StorageRecord<T> : IStorageRecord where T : StorageRecord<T>
{
    protected abstract RecordMembers<T> Members { get; }

    public void WriteMembers(Utf8JsonWriter writer) => Members.Write(writer, (T)this);

    public void ReadMembers(JsonElement obj) => Members.Read(obj, (T)this);
}
