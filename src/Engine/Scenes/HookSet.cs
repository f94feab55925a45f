/*
 * Reflects over a component's concrete class to find which of the three hooks it overrides and its
 * run order, then caches the pair by type. For answers from the cache or calls Inspect, which
 * tests each hook through Overrides.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Blastline.Engine;

/// <summary>Which hooks a component class overrides, worked out once per class.</summary>
[Flags]
internal enum HookSet
{
    /// <summary>
    /// Distinct bits, so overriding OnFrame and OnPhysicsStep gives 1 | 4 = 5.
    /// </summary>
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
}

internal static class HookInfo
{
    static readonly ConcurrentDictionary<Type, (HookSet Hooks, int Order)> Cache = new();

    public static (HookSet Hooks, int Order) For(Component component)
    {
        var type = component.GetType();
        if (Cache.TryGetValue(type, out var known)) return known;
        var found = Inspect(type);
        // Two threads may inspect one type at once; both results are equal, so a lost add does no
        // harm.
        Cache.TryAdd(type, found);
        return found;
    }

    static (HookSet, int) Inspect([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        var hooks = HookSet.None;
        if (Overrides(type, nameof(Component.OnFrame))) hooks |= HookSet.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) hooks |= HookSet.LateFrame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) hooks |= HookSet.PhysicsStep;
        // Without the attribute the order is 0, which StartOrder places after negative orders and
        // before positive ones.
        int order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        return (hooks, order);
    }

    // The hooks are protected internal, so an override of one is never public.
    static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition test rejects a same-named method that hides the hook with new; the
        // last test rejects the inherited default. An override in an intermediate base class still
        // counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
