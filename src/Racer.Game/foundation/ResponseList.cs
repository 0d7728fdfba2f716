using Racer.Engine.Diagnostics;

namespace Racer.Game.Foundation;

/// <summary>An authored list of calls without arguments; a failing call is logged and the rest still run.</summary>
public sealed class ResponseList
{
    private readonly List<Action> calls = new();

    public int Count => calls.Count;

    public void AddListener(Action call) => calls.Add(call);

    public void RemoveListener(Action call) => calls.Remove(call);

    public void RemoveAllListeners() => calls.Clear();

    public void Invoke()
    {
        foreach (var call in calls.ToArray())
        {
            try { call(); }
            catch (Exception e) { Log.Exception(e, "An event response failed"); }
        }
    }
}
