using System.Collections.Concurrent;
using System.Reflection;

namespace Blastline.Engine;

/// <summary>Which hooks a component class overrides, worked out once per class.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
}

internal static class HookInfo
{
    static readonly ConcurrentDictionary<Type, (HookSet Hooks, int Order)> Cache = new();

    public static (HookSet Hooks, int Order) For(Type type) => Cache.GetOrAdd(type, Inspect);

    static (HookSet, int) Inspect(Type type)
    {
        var hooks = HookSet.None;
        if (Overrides(type, nameof(Component.OnFrame))) hooks |= HookSet.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) hooks |= HookSet.LateFrame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) hooks |= HookSet.PhysicsStep;
        int order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        return (hooks, order);
    }

    static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
