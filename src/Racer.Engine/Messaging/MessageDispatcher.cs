/*
 * Delivers a named message by reflection to the components of an object and, when broadcasting, to
 * its active descendants, parents first. Send asks Lookup for the method that fits each
 * component's type and invokes it, discarding any result. A handler that throws is logged, and
 * delivery goes on to the next component.
 */
using System.Reflection;
using Racer.Engine.Core;
using Racer.Engine.Diagnostics;

namespace Racer.Engine.Messaging;

/// <summary>Calls a method by name on components, the way authored messages reach their receivers.</summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// A null value records that the type has no such method, so misses are not searched again.
    /// </summary>
    private static readonly Dictionary<(Type, string, bool), MethodInfo?> cache = new();
    private static readonly object gate = new();

    public static void Send(SceneObject target, string method, object? argument, bool broadcast)
    {
        // Like the broadcast to children, an inactive object receives nothing.
        if (!target.ActiveInHierarchy) return;
        // Loops over a copy, since a handler may add or remove components; one destroyed by an
        // earlier handler is caught by the check below.
        foreach (var c in target.components.ToArray())
        {
            if (c.destroyed || !c.awoken) continue;
            var m = Lookup(c.GetType(), method, argument is not null);
            if (m is null) continue;
            try
            {
                // A parameterless method is called without the argument; a one-parameter method
                // sent no argument receives null.
                m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"Message {method} to {c} failed"); }
            catch (ArgumentException e) { Log.Exception(e, $"Message {method} to {c} has the wrong argument"); }
        }
        if (!broadcast) return;
        foreach (var child in target.Transform.Children.ToArray())
            if (child.Object.ActiveInHierarchy) Send(child.Object, method, argument, broadcast: true);
    }

    // With an argument the one-parameter form is preferred, without one the parameterless form.
    private static MethodInfo? Lookup(Type type, string name, bool withArgument)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, name, withArgument), out var m)) return m;
            MethodInfo? none = null, one = null;
            // Climbs from the derived type to its bases one level at a time, which also finds
            // private base methods; ??= keeps the most derived match of each form.
            for (var t = type; t is not null && (none is null || one is null); t = t.BaseType)
            {
                foreach (var x in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (x.Name != name || x.IsGenericMethodDefinition) continue;
                    int count = x.GetParameters().Length;
                    if (count == 0) none ??= x;
                    else if (count == 1) one ??= x;
                }
            }
            m = withArgument ? one ?? none : none ?? one;
            cache[(type, name, withArgument)] = m;
            return m;
        }
    }
}
