/*
 * Looks a type's flags up in a cache guarded by one lock and, on the first request for that type,
 * fills the entry by reflection over its parameterless methods.
 */
using System.Reflection;

namespace Racer.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the loop calls only those.</summary>
[Flags]
internal enum FrameHooks { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

internal static class ComponentTraits
{
    private static readonly Dictionary<Type, FrameHooks> cache = new();
    private static readonly object gate = new();

    public static FrameHooks Of(Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = FrameHooks.None;
            if (Overrides(type, "Update")) hooks |= FrameHooks.Update;
            if (Overrides(type, "FixedUpdate")) hooks |= FrameHooks.FixedUpdate;
            if (Overrides(type, "LateUpdate")) hooks |= FrameHooks.LateUpdate;
            cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null, types: Type.EmptyTypes, modifiers: null);
        // The base definition must be Component's own virtual, so a method that merely hides the
        // hook with "new" is not counted. An override inherited from an intermediate base class
        // is.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
