using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Blastline.Engine;

/// <summary>
/// Copies a template with its children and components. Fields that point at objects,
/// transforms or components inside the template's tree are pointed at their copies; arrays
/// and lists of such references are copied too. Everything else is shared as it stands.
/// </summary>
internal static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(GameEngine engine, SceneObject template, SceneObject? parent, Vector3 position, Quaternion rotation, bool worldPlacement)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();

        // The root is assembled inactive, so no hook runs before the references are fixed.
        var root = new SceneObject(engine, template.Name, parent, active: false);
        CopyInto(engine, template, root, map, pairs);
        foreach (var child in template.Transform.children) CopyTree(engine, child.Object, root, map, pairs);

        foreach (var (_, copy) in pairs) Remap(copy, map);

        var t = root.Transform;
        t.LocalScale = template.Transform.LocalScale;
        if (worldPlacement)
        {
            t.Position = position;
            t.Rotation = rotation;
        }
        else
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }

        foreach (var (original, copy) in pairs)
        {
            try
            {
                copy.OnCopied(original);
            }
            catch (Exception e)
            {
                GameEngine.LogFailure(copy, nameof(Component.OnCopied), e);
            }
        }

        root.SetActiveSelfQuietly(false);
        root.SetActive(template.ActiveSelf);
        return root;
    }

    static void CopyTree(GameEngine engine, SceneObject original, SceneObject parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(engine, original.Name, parent, original.ActiveSelf);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        CopyInto(engine, original, copy, map, pairs);
        foreach (var child in original.Transform.children) CopyTree(engine, child.Object, copy, map, pairs);
    }

    static void CopyInto(GameEngine engine, SceneObject original, SceneObject copy, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var c in original.components)
        {
            if (c.destroyed) continue;
            var clone = c.ShallowCopy();
            map[c] = clone;
            engine.AttachCopy(copy, clone);
            clone.Enabled = c.Enabled;
            pairs.Add((c, clone));
        }
    }

    static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in Fields(copy))
        {
            var value = field.GetValue(copy);
            if (value == null) continue;
            var replaced = RemapValue(value, field.FieldType, map);
            if (!ReferenceEquals(replaced, value)) field.SetValue(copy, replaced);
        }
    }

    static object RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        if (value is SceneObject or Transform or Component)
            return map.TryGetValue(value, out var mapped) ? mapped : value;
        if (value is Array array && IsReferenceType(array.GetType().GetElementType()!))
        {
            var copy = (Array)array.Clone();
            for (int i = 0; i < copy.Length; i++)
            {
                var e = copy.GetValue(i);
                if (e != null && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
            }
            return copy;
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsReferenceType(type.GetGenericArguments()[0]))
        {
            var list = NewListLike(value);
            foreach (var e in (IList)value) list.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
            return list;
        }
        return value;
    }

    static bool IsReferenceType(Type t)
        => typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    // The list's element type is a reference type, so List<T>'s one shared instantiation
    // serves it, and the list's own type exists since the value is one; the dependency keeps
    // that constructor for reflection when trimmed or compiled ahead of time.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<T> for a reference type T; its constructor is kept by the dependency above.")]
    static IList NewListLike(object list) => (IList)Activator.CreateInstance(list.GetType())!;

    static FieldInfo[] Fields(Component component)
    {
        var type = component.GetType();
        if (FieldCache.TryGetValue(type, out var known)) return known;
        var found = DeclaredFields(type);
        FieldCache.TryAdd(type, found);
        return found;
    }

    // A class's own private fields are listed only by that class, so the chain up to Component
    // is walked. Every class on it derives from Component, whose annotation keeps its fields.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Each base class walked derives from Component, whose annotation keeps its fields.")]
    static FieldInfo[] DeclaredFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<FieldInfo>(type.GetFields(Declared));
        for (var k = type.BaseType; k != null && k != typeof(Component); k = k.BaseType)
            list.AddRange(k.GetFields(Declared));
        return list.ToArray();
    }
}
