/*
 * Runs the life of scene objects and their components: joining the engine, switching on and off,
 * destruction, scene loads, lookup and copying from templates. A change of activity goes through
 * RefreshHierarchyActive, which walks down the tree, and on to RefreshLive, which settles one
 * component and calls its hooks. Destroy and LoadScene only record a request; DestroyNow,
 * DestroyComponentNow and LoadNow do the work. The shared building flag holds hooks back while a
 * scene's builder runs, and LoadNow wakes the finished objects afterwards.
 */
using System.Numerics;

namespace Blastline.Engine;

public sealed partial class GameEngine
{
    // ---- registration ------------------------------------------------------------------

    internal void Register(SceneObject obj, SceneObject? parent)
    {
        // LoadNow goes through this list after the build to wake the objects in the order they
        // were registered.
        if (building) builtObjects.Add(obj);
        if (parent != null)
        {
            if (parent.Engine != this) throw new InvalidOperationException("parent belongs to another engine");
            obj.Transform.AttachInitialParent(parent.Transform);
        }
        else roots.Add(obj);
        RefreshHierarchyActive(obj);
    }

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>
    /// Enters the component in a per-hook list only for hooks its class overrides, so the others
    /// cost nothing per frame or step. On an active object outside a build, OnCreated runs before
    /// this returns, and OnEnabled too if the component is enabled. Otherwise both wait for the
    /// object's activation or for the end of LoadNow's build.
    /// </summary>
    internal void Attach(SceneObject obj, Component c)
    {
        if (obj.destroyed) throw new InvalidOperationException("cannot add a component to destroyed " + obj.Name);
        if (c.owner != null) throw new InvalidOperationException("component already attached");
        c.owner = obj;
        c.sequence = NextSequence();
        c.hooks = HookInfo.For(c).Hooks;
        obj.components.Add(c);
        components.Add(c);
        if ((c.hooks & HookSet.Frame) != 0) frameHooks.Add(c);
        if ((c.hooks & HookSet.LateFrame) != 0) lateHooks.Add(c);
        if ((c.hooks & HookSet.PhysicsStep) != 0) physicsHooks.Add(c);
        if (obj.activeInHierarchy && !building)
        {
            Create(c);
            RefreshLive(c);
        }
    }

    void Create(Component c)
    {
        if (c.created) return;
        // Set before the call, so a callback that leads back here cannot run OnCreated twice. A
        // component whose OnCreated throws still counts as created and can go live.
        c.created = true;
        try
        {
            c.OnCreated();
        }
        catch (Exception e)
        {
            LogFailure(c, nameof(Component.OnCreated), e);
        }
    }

    // ---- activation --------------------------------------------------------------------

    /// <summary>Recomputes the object's place in the active hierarchy after a change above or at it.</summary>
    internal void RefreshHierarchyActive(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        // An object is active only if its own switch is on and its parent is active: a switched-on
        // child of an inactive parent gives false. Checking the parent alone is enough, as its
        // flag already sums up what is above it.
        bool active = obj.ActiveSelf && !obj.destroyed && (parent == null || parent.Object.activeInHierarchy);
        // Children depend on this flag alone for what lies above them, so when it has not changed
        // the subtree needs no visit.
        if (active == obj.activeInHierarchy) return;
        obj.activeInHierarchy = active;
        var list = obj.components;
        if (active)
        {
            Index(obj);
            if (!building)
            {
                // Two passes, so that each component here has had OnCreated before a sibling's
                // OnEnabled can use it. Count and the active flag are read again each turn because
                // a callback may add components or deactivate the object.
                for (int i = 0; i < list.Count && obj.activeInHierarchy; i++) Create(list[i]);
                for (int i = 0; i < list.Count && obj.activeInHierarchy; i++) RefreshLive(list[i]);
            }
        }
        else
        {
            Unindex(obj);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                c.StopAllRoutines();
                RefreshLive(c);
            }
        }
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            // An earlier callback may have changed the object again; follow its state now.
            RefreshHierarchyActive(children[i].Object);
        }
    }

    internal void RefreshLive(Component c)
    {
        var obj = c.owner;
        // Each condition can change on its own, so callers change their flag first and then call
        // this to compare the result with the current state. During a build it is false, which is
        // why LoadNow calls again once building is off.
        bool should = obj != null && c.enabled && c.created && !c.destroyed && obj.activeInHierarchy && !building;
        if (should == c.live) return;
        // Changed before the hooks run: a hook that leads back here with the same state returns at
        // the check above instead of being called again.
        c.live = should;
        if (should)
        {
            try
            {
                c.Attach();
                c.OnEnabled();
            }
            catch (Exception e)
            {
                LogFailure(c, nameof(Component.OnEnabled), e);
            }
            // OnEnabled may have switched the component off again, so live is tested once more.
            // The other two flags keep a component that is enabled repeatedly from queueing twice
            // for OnFirstFrame.
            if (!c.started && !c.queuedStart && c.live)
            {
                c.queuedStart = true;
                startQueue.Add(c);
            }
        }
        else
        {
            try
            {
                c.Detach();
                c.OnDisabled();
            }
            catch (Exception e)
            {
                LogFailure(c, nameof(Component.OnDisabled), e);
            }
        }
    }

    internal void Index(SceneObject obj)
    {
        // Inactive objects stay out of both indexes, so the finds by name and tag do not return
        // them.
        if (!obj.activeInHierarchy || obj.destroyed) return;
        ByName.Add(obj);
        ByTag.Add(obj);
    }

    internal void Unindex(SceneObject obj)
    {
        ByName.Remove(obj);
        ByTag.Remove(obj);
    }

    // ---- destroying --------------------------------------------------------------------

    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.destroyed || obj.pendingDestroy) return;
        // Marks the request, so asking again before the queue is worked off adds no second entry.
        obj.pendingDestroy = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(SceneObject? obj, float seconds)
    {
        if (obj == null || obj.destroyed) return;
        if (seconds <= 0) { Destroy(obj); return; }
        // Due in game time: 3 seconds asked for at time 12 falls due at 15. The object is not
        // marked pending, so a plain Destroy can still take it sooner.
        delayedDestroys.Add((obj, TimeState.Time + seconds));
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.destroyed || c.pendingDestroy) return;
        c.pendingDestroy = true;
        componentDestroyQueue.Add(c);
    }

    void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        // Children go first, so a parent's OnDestroyed still sees itself whole.
        var children = obj.Transform.children;
        // Backwards, because each child destroyed removes itself from this same list.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].Object);

        // Must come before the refresh, which reads this flag to find the object inactive.
        obj.destroyed = true;
        RefreshHierarchyActive(obj); // deactivates: OnDisabled, routines end, unindexed
        Unindex(obj);
        var list = obj.components;
        for (int i = 0; i < list.Count; i++) FinishComponent(list[i]);
        var parent = obj.Transform.Parent;
        if (parent != null) parent.children.Remove(obj.Transform);
        else roots.Remove(obj);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        c.StopAllRoutines();
        // Set before RefreshLive, which then finds the component must not be live and runs
        // OnDisabled; OnDestroyed follows in FinishComponent.
        c.destroyed = true;
        RefreshLive(c);
        FinishComponent(c);
        c.owner?.components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        c.destroyed = true;
        c.StopAllRoutines();
        if (c.live) RefreshLive(c);
        // A component that never had OnCreated, such as one under the template holder, gets no
        // OnDestroyed either.
        if (c.created)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception e)
            {
                LogFailure(c, nameof(Component.OnDestroyed), e);
            }
        }
        // Counts dead components still held in the engine-wide lists, so LoadNow can skip
        // compacting when there are none.
        destroyedComponents++;
    }

    void CompactComponents()
    {
        Compact(components);
        Compact(frameHooks);
        Compact(lateHooks);
        Compact(physicsHooks);
        destroyedComponents = 0;
    }

    /// <summary>
    /// Moves the survivors forward in place and cuts the tail, keeping their order. With A, a
    /// destroyed B, and C, C moves to slot 1, w ends at 2 and one entry is cut.
    /// </summary>
    static void Compact(List<Component> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed) list[w++] = c;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    // ---- keeping across loads ----------------------------------------------------------

    /// <summary>Keeps the object's whole top-level tree when the next scene loads.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "one of the running engine's scene operations")]
    public void KeepAcrossLoads(SceneObject obj)
    {
        // LoadNow looks at the flag on roots only, hence the mark on the root. The object's own
        // mark still counts if it later becomes a root itself.
        obj.Transform.Root.Object.keepAcrossLoads = true;
        obj.keepAcrossLoads = true;
    }

    // ---- scenes ------------------------------------------------------------------------

    /// <summary>Asks for a scene by name; it loads at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        int index = Catalog.IndexOf(name);
        if (index < 0)
        {
            Log.Error("Scene '" + name + "' is not in the build list");
            return;
        }
        // A later request replaces an earlier one, while an unknown name returns above and leaves
        // the earlier one standing.
        pendingLoad = index;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Catalog.Count)
        {
            Log.Error("Scene " + buildIndex + " is not in the build list");
            return;
        }
        pendingLoad = buildIndex;
    }

    /// <summary>True while a load has been asked for and not yet happened.</summary>
    public bool LoadPending => pendingLoad >= 0;

    /// <summary>Loads a scene at once, outside the frame (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        int index = Catalog.IndexOf(name);
        if (index < 0) throw new ArgumentException("scene " + name + " is not in the build list");
        MakeCurrent();
        LoadNow(index);
    }

    void LoadNow(int index)
    {
        // Backwards, as DestroyNow takes each root out of this list.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (!root.keepAcrossLoads) DestroyNow(root);
        }
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        if (destroyedComponents > 0) CompactComponents();
        // Makes TemplateRoot create a new holder when the new scene first asks for one.
        templateRoot = null;

        ActiveSceneName = Catalog.NameAt(index);
        ActiveSceneIndex = index;
        builtObjects.Clear();
        building = true;
        try
        {
            Catalog.BuilderAt(index)();
        }
        catch (Exception e)
        {
            // A failed build does not stop the load: the objects registered before the exception
            // are still woken below.
            Log.Error("Scene '" + ActiveSceneName + "' failed to build: " + e);
        }
        finally
        {
            building = false;
        }

        // Every object of the scene exists now; wake them in creation order.
        var built = builtObjects.ToArray();
        // The loops below use the copy, with building already off, so objects that callbacks make
        // now are woken by Attach and not by these loops.
        builtObjects.Clear();
        // OnCreated runs across the whole scene before the first OnEnabled of the next loop.
        // Components are copied to an array because a callback may add or remove some.
        foreach (var obj in built)
            if (obj.activeInHierarchy && !obj.destroyed)
                foreach (var c in obj.components.ToArray()) if (obj.activeInHierarchy) Create(c);
        foreach (var obj in built)
            foreach (var c in obj.components.ToArray()) RefreshLive(c);
        Log.Info("Scene loaded: " + ActiveSceneName);
    }

    // ---- finding -----------------------------------------------------------------------

    public SceneObject? FindByName(string name) => ByName.First(name);

    public SceneObject? FindWithTag(string tag) => ByTag.First(tag);

    public int CountWithTag(string tag) => ByTag.Count(tag);

    public SceneObject[] FindAllWithTag(string tag) => ByTag.Group(tag).ToArray();

    /// <summary>
    /// Appends to the list without clearing it, so a caller reusing one must empty it first.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> results) => results.AddRange(ByTag.Group(tag));

    /// <summary>Every live component of a type, in creation order (tools and tests; it walks them all).</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c.live && c is T t) list.Add(t);
        return list;
    }

    // ---- templates ---------------------------------------------------------------------

    /// <summary>
    /// An inactive holder for the scene's templates: objects under it exist but never run,
    /// and copies of them are made active at the top level.
    /// </summary>
    public SceneObject TemplateRoot
    {
        get
        {
            if (templateRoot == null || templateRoot.destroyed)
            {
                templateRoot = new SceneObject(this, "Templates", null);
                templateRoot.SetActive(false);
            }
            return templateRoot;
        }
    }

    /// <summary>
    /// Position and rotation are in world space here, even under a parent; the overload below
    /// places the copy locally.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
        => ObjectCopier.Copy(this, template, parent, position, rotation, worldPlacement: true);

    /// <summary>A copy under a parent that keeps the template's local placement.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent)
        => ObjectCopier.Copy(this, template, parent, template.Transform.LocalPosition, template.Transform.LocalRotation, worldPlacement: false);

    /// <summary>Attaches a component copied from a template to an object being assembled.</summary>
    internal void AttachCopy(SceneObject obj, Component copy)
    {
        // The copy starts as a field-for-field clone, so it carries the template's state. The
        // owner must be cleared or Attach would refuse it, and the created flag or OnCreated would
        // be skipped.
        copy.owner = null;
        copy.created = copy.started = copy.queuedStart = copy.live = false;
        copy.destroyed = copy.pendingDestroy = false;
        // Dropped rather than cleared, since the clone points at the same list as the template's
        // component.
        copy.routines = null;
        copy.routinesAfter = 0;
        copy.registrySlot = -1;
        Attach(obj, copy);
    }
}
