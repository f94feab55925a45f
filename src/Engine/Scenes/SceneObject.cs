/*
 * Ties a name, a tag, an active state and a list of components to one Transform, which holds the
 * place in the hierarchy. Construction registers the object with its engine, and later changes of
 * name, tag or active flag go back through that engine so its lookups and hierarchy state can
 * follow. Component queries scan the component list directly and walk the Transform links for
 * children and parents. Destruction shows here only as flags: queries on the object still run
 * after it, so callers holding a reference check IsAlive.
 */
using System.Diagnostics.CodeAnalysis;

namespace Blastline.Engine;

/// <summary>
/// An object of the current scene: a name, a tag, an active flag, a transform and components.
/// Creating one adds it to the running engine's scene.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly GameEngine Engine;
    internal readonly List<Component> components = new(2);
    internal readonly long sequence;
    string name;
    string tag = Untagged;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool pendingDestroy;
    internal bool keepAcrossLoads;
    // Slots in the engine's name and tag indexes while active (-1 when not indexed).
    internal int nameSlot = -1;
    /// <summary>
    /// ObjectIndex writes both slots by reference. Its Remove moves the last object of a group into
    /// the gap: in a group of three, removing slot 0 changes the slot of the object at 2 to 0.
    /// </summary>
    internal int tagSlot = -1;

    public SceneObject(string name = "Object", SceneObject? parent = null)
        : this(GameEngine.Required, name, parent)
    {
    }

    internal SceneObject(GameEngine engine, string name, SceneObject? parent, bool active = true)
    {
        Engine = engine;
        activeSelf = active;
        this.name = name ?? "Object";
        Transform = new Transform(this);
        // ObjectIndex.First compares this number to pick the earliest object of a group. It is
        // set, like the transform, before Register hands the object to the engine.
        sequence = engine.NextSequence();
        engine.Register(this, parent);
    }

    public Transform Transform { get; }

    public string Name
    {
        get => name;
        set
        {
            value ??= "";
            if (name == value) return;
            // Must come before the name changes: ObjectIndex.Remove finds the group by the current
            // name, so a slot from the old group would be applied to the wrong list or to none.
            Engine.Unindex(this);
            name = value;
            Engine.Index(this);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            // The tag is never null or empty, so after Tag = "" the object reads "Untagged" and
            // CompareTag("") is false.
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (tag == value) return;
            Engine.Unindex(this);
            tag = value;
            Engine.Index(this);
        }
    }

    public bool CompareTag(string other) => tag == other;

    /// <summary>A free layer number for the game's own grouping (raycast masks use it).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True after the object was destroyed at the end of a frame.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Destroyed, or to be destroyed at the end of this frame.</summary>
    public bool IsDestroying => destroyed || pendingDestroy;

    public bool KeepAcrossLoads => keepAcrossLoads;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Sets the flag without RefreshHierarchyActive, so activeInHierarchy keeps its old value until
    /// something else refreshes it.
    /// </summary>
    internal void SetActiveSelfQuietly(bool value) => activeSelf = value;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        Engine.RefreshHierarchyActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Engine.Attach(this, component);
        return component;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // A type that is not a Component fails at the cast, before anything is attached.
        var component = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("cannot create " + type));
        Engine.Attach(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A destroyed component can still be in the list, so it is skipped; the first live
            // match in list order wins.
            if (!c.destroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        // Null when the method returns false, despite the non-nullable out type.
        component = found!;
        return found != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (!components[i].destroyed && components[i] is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            // A grandchild under the first child is found before a match on the second child.
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].Object.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.Object.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Not null and not destroyed (or about to be).</summary>
    public static bool IsAlive(SceneObject? obj) => obj != null && !obj.destroyed && !obj.pendingDestroy;

    public override string ToString() => name;
}
