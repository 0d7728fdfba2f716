/*
 * Provides events with one or two typed arguments, whose listeners run in the order they were
 * added. Invoke works on a copy of the list and catches each listener's exception, so one failure
 * is logged and the rest still run. The sealed classes at the end add no behaviour and only fix
 * the argument types.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Game.Foundation;

/// <summary>An authored list of calls that receive one argument.</summary>
public class AuthoredEvent<T>
{
    private readonly List<Action<T>> calls = new();

    public int Count => calls.Count;
    public void AddListener(Action<T> call) => calls.Add(call);
    /// <summary>
    /// Removes the first equal entry only, and does nothing if there is none. A call added twice
    /// runs twice and needs two removals.
    /// </summary>
    public void RemoveListener(Action<T> call) => calls.Remove(call);
    public void RemoveAllListeners() => calls.Clear();

    public void Invoke(T argument)
    {
        // The copy lets a listener add or remove calls while the event runs. Such changes take
        // effect from the next Invoke, so a call removed midway still runs this time.
        foreach (var call in calls.ToArray())
        {
            try { call(argument); }
            catch (Exception e) { Log.Exception(e, $"A {GetType().Name} response failed"); }
        }
    }
}

/// <summary>An authored list of calls that receive two arguments.</summary>
public class AuthoredEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> calls = new();

    public int Count => calls.Count;
    public void AddListener(Action<T1, T2> call) => calls.Add(call);
    public void RemoveListener(Action<T1, T2> call) => calls.Remove(call);
    public void RemoveAllListeners() => calls.Clear();

    public void Invoke(T1 first, T2 second)
    {
        foreach (var call in calls.ToArray())
        {
            try { call(first, second); }
            catch (Exception e) { Log.Exception(e, $"A {GetType().Name} response failed"); }
        }
    }
}

/// <summary>
/// GetType().Name in the failure log yields the concrete name, here "BoolEvent".
/// </summary>
public sealed class BoolEvent : AuthoredEvent<bool> { }
public sealed class StringEvent : AuthoredEvent<string> { }
public sealed class ColorEvent : AuthoredEvent<Color> { }
public sealed class FloatEvent : AuthoredEvent<float> { }
public sealed class IntEvent : AuthoredEvent<int> { }
public sealed class TransformEvent : AuthoredEvent<Transform> { }
/// <summary>
/// The argument is typed as plain object, so listeners must test or cast it themselves.
/// </summary>
public sealed class Collider2DEvent : AuthoredEvent<object> { }
public sealed class TransformsEvent : AuthoredEvent<IReadOnlyList<Transform>> { }
public sealed class SceneObjectEvent : AuthoredEvent<SceneObject> { }
public sealed class SceneObjectsEvent : AuthoredEvent<IReadOnlyList<SceneObject>> { }
public sealed class IntBoolEvent : AuthoredEvent<int, bool> { }
public sealed class Vector3Event : AuthoredEvent<Vector3> { }
public sealed class Vector2Event : AuthoredEvent<Vector2> { }
