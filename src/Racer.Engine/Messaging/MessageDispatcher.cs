using System.Reflection;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Messaging;

/// <summary>Calls a method by name on components, the way authored messages reach their receivers.</summary>
internal static class MessageDispatcher
{
    private static readonly Dictionary<(Type, string), MethodInfo?> cache = new();
    private static readonly object gate = new();

    public static void Send(SceneObject target, string method, object? argument, bool broadcast)
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.components.ToArray())
        {
            if (c.destroyed || !c.IsActiveAndEnabled && !c.awoken) continue;
            var m = Lookup(c.GetType(), method);
            if (m is null) continue;
            try
            {
                var ps = m.GetParameters();
                m.Invoke(c, ps.Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"Message {method} to {c} failed"); }
            catch (ArgumentException e) { Log.Exception(e, $"Message {method} to {c} has the wrong argument"); }
        }
        if (!broadcast) return;
        foreach (var child in target.Transform.Children.ToArray())
            if (child.Object.ActiveInHierarchy) Send(child.Object, method, argument, broadcast: true);
    }

    private static MethodInfo? Lookup(Type type, string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, name), out var m)) return m;
            m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(x => x.Name == name && x.GetParameters().Length <= 1);
            cache[(type, name)] = m;
            return m;
        }
    }
}
