/*
 * Keeps the object tree, component lists and active state of a scene in step. Parent and child
 * links live on the transforms, while each object holds its scene, its host and a cached
 * activeInHierarchy flag. After a change of parent, scene or activeSelf, RefreshHierarchy
 * recomputes that flag from parent to child and turns it into Awake, Enable and Disable calls, so
 * links and scene must be set before it runs. Destruction disables a subtree first, then marks it
 * destroyed and unlinks its top. Cloning builds a sceneless copy, remaps its references and only
 * then places it, so lifecycle calls see a complete tree.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// An object in a scene: a name, a tag, an active flag, a transform and components.
/// Objects built with <see cref="CreateTemplate"/> (or under a template) belong to no scene:
/// they never run a lifecycle, are never found by searches and serve only to be cloned.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    /// <summary>
    /// Stays set after destruction, so a destroyed scene object does not start to count as a
    /// template.
    /// </summary>
    private Scene? scene;
    /// <summary>
    /// Fixed at construction and untouched by reparenting. It can be null when a template is built
    /// while no host is current, so code that templates reach uses host?. instead of Host.
    /// </summary>
    private readonly EngineHost? host;
    /// <summary>
    /// The constructor puts the transform at index 0. List order decides the order of lifecycle
    /// calls and which match GetComponent returns, and the generic Instantiate finds its result by
    /// index.
    /// </summary>
    internal readonly List<Component> components = new();

    public SceneObject(string name = "Object", Transform? parent = null, bool rect = false)
        : this(name, parent, rect, template: false) { }

    private SceneObject(string name, Transform? parent, bool rect, bool template)
    {
        this.name = name;
        host = parent?.SceneObject.host ?? EngineHost.CurrentOrNull;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent is not null)
        {
            // Takes the scene from the parent, so an object built under a template has a null
            // scene too, and ends with its own RefreshHierarchy.
            SetParentInternal(parent.SceneObject, worldPositionStays: false);
        }
        else if (!template)
        {
            if (host is null) throw new InvalidOperationException("No engine host on this thread to place the object in");
            host.Scenes.EnsureActiveScene().AddRoot(this);
            // Only the flag changes here, because the list holds nothing but the transform, which
            // gets no lifecycle calls. Components added later wake in AddComponentInstance.
            RefreshHierarchy();
        }
    }

    /// <summary>Builds a template: an object outside every scene, to be cloned.</summary>
    public static SceneObject CreateTemplate(string name, bool rect = false) => new(name, null, rect, template: true);

    public override string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene this object is in; null for templates.</summary>
    public Scene? Scene => scene;
    public bool IsTemplate => scene is null;

    public EngineHost Host => host ?? throw new InvalidOperationException("Object has no engine host");
    internal EngineHost? HostOrNull => host;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Raised once when this object is destroyed, whether or not it was ever active (OnDestroy
    /// reaches only components that woke up).
    /// </summary>
    public event Action<SceneObject>? Destroyed;

    /// <summary>
    /// Non-null only for a root that is in a scene; children are ordered by their parent's list
    /// instead.
    /// </summary>
    internal List<SceneObject>? RootList => Transform.parent is null ? scene?.roots : null;

    // ---------- Activation ----------

    public void SetActive(bool value)
    {
        // Under an inactive parent only activeSelf flips: activeInHierarchy stays false and no
        // lifecycle call goes out until the parent becomes active.
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshHierarchy();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and delivers lifecycle calls.</summary>
    internal void RefreshHierarchy()
    {
        // Reads the parent's cached flag instead of walking up, which is right only if the parent
        // was refreshed first. The recursion below keeps that order.
        bool parentActive = Transform.parent is null || Transform.parent.SceneObject.activeInHierarchy;
        bool now = activeSelf && parentActive && scene is not null && !IsDestroyed;
        // While the host suspends lifecycles the flag is still updated but no call goes out. A
        // later refresh finds the flag already true and delivers the missed activation through the
        // second branch.
        bool deliver = host is not null && !host.LifecycleSuspended;
        if (now != activeInHierarchy)
        {
            // Set before the calls, so a callback that reads the flag or calls SetActive works
            // with the new state.
            activeInHierarchy = now;
            if (deliver)
            {
                if (now) DeliverActivation();
                else DeliverDeactivation();
            }
        }
        else if (now && deliver)
        {
            // Already active (e.g. after a suspended build): make sure lifecycle caught up.
            DeliverActivation();
        }
        // The children come after this object's own calls, so a parent wakes before its children.
        // Count is read again at each step because callbacks can change the list.
        for (int i = 0; i < Transform.children.Count; i++)
            Transform.children[i].SceneObject.RefreshHierarchy();
    }

    private void DeliverActivation()
    {
        // A callback may add components, which a foreach over the list would answer with an
        // exception, or deactivate the object, which ends the loop. Refreshing an already active
        // object comes through here again, so RunAwake and RunEnable must tolerate repeated calls.
        for (int i = 0; i < components.Count && activeInHierarchy; i++)
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed) continue;
            c.RunAwake();
            // Checked after RunAwake because Awake itself may disable the component, deactivate
            // the object or destroy either.
            if (c.Enabled && activeInHierarchy && !c.IsDestroyed) c.RunEnable();
        }
    }

    private void DeliverDeactivation()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform) continue;
            c.StopAllRoutines();
            // Called whatever Enabled says, so RunDisable has to cope with components that were
            // not enabled or never woke.
            c.RunDisable();
        }
    }

    internal void RefreshComponent(Component c)
    {
        // Nothing is lost by returning while the object is inactive: DeliverActivation reads
        // Enabled when the object is activated.
        if (host is null || host.LifecycleSuspended || c.IsDestroyed || !activeInHierarchy) return;
        if (c.Enabled)
        {
            c.RunAwake();
            c.RunEnable();
        }
        else c.RunDisable();
    }

    // ---------- Components ----------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Transforms are refused because the constructor has already given the object its only
        // one. The type also needs a public parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        // The owner and the list entry are set before Awake runs, so Awake can reach its object
        // and find itself among the components. On an inactive object or a template nothing runs
        // until a later activation.
        c.Attach(this);
        components.Add(c);
        if (activeInHierarchy && host is not null && !host.LifecycleSuspended)
        {
            c.RunAwake();
            if (c.Enabled && activeInHierarchy && !c.IsDestroyed) c.RunEnable();
        }
        return c;
    }

    /// <summary>First component of type T (class, base class or interface) that is not destroyed.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public bool HasComponent<T>() where T : class => GetComponent<T>() is not null;

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active. Templates are never active, so they are searched whatever the flag says;
        // otherwise a lookup in one would find nothing.
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var ch in Transform.children)
        {
            var r = ch.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to one shared list, own components before those of the children, so results come in
    /// depth-first order.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed) return;
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in Transform.children)
            ch.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and ignores active state.
        for (Transform? t = Transform; t is not null; t = t.parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---------- Hierarchy ----------

    internal void SetParentInternal(SceneObject? newParent, bool worldPositionStays)
    {
        if (IsDestroyed) return;
        // Checked before anything is unlinked, so the exception leaves the tree as it was. A cycle
        // would make the recursive walks endless.
        if (newParent is not null && newParent.Transform.IsChildOf(Transform))
            throw new InvalidOperationException("An object cannot be parented under itself or its descendants");
        Vector3 pos = default, lossy = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            // World values depend on the parent chain, so they are read before the old parent is
            // removed.
            pos = Transform.Position; rot = Transform.Rotation; lossy = Transform.LossyScale;
        }
        // Detach from the old place.
        if (Transform.parent is not null) Transform.parent.children.Remove(Transform);
        else scene?.roots.Remove(this);
        Transform.parent = null;

        Scene? newScene;
        if (newParent is not null)
        {
            Transform.parent = newParent.Transform;
            newParent.Transform.children.Add(Transform);
            newScene = newParent.scene;
        }
        else
        {
            // Unparenting keeps the current scene. An object without one, such as a child taken
            // out of a template, enters the active scene and so stops being a template.
            newScene = scene ?? host?.Scenes.EnsureActiveScene();
            newScene?.roots.Add(this);
        }
        SetSceneRecursive(newScene);
        // The pose is restored before the refresh, so components that wake there see the final
        // position.
        if (worldPositionStays) Transform.ApplyWorldStays(pos, rot, lossy);
        RefreshHierarchy();
    }

    internal void SetSceneRecursive(Scene? s)
    {
        scene = s;
        foreach (var c in Transform.children) c.SceneObject.SetSceneRecursive(s);
    }

    internal void MoveToScene(Scene target)
    {
        if (Transform.parent is not null) throw new InvalidOperationException("Only root objects move between scenes");
        scene?.roots.Remove(this);
        target.roots.Add(this);
        SetSceneRecursive(target);
        // An active object stays active through the move, so it gets no Disable call; the refresh
        // only delivers activation that is still due.
        RefreshHierarchy();
    }

    internal void SetSiblingIndexInternal(int index)
    {
        var list = Transform.parent is not null ? null : scene?.roots;
        if (Transform.parent is not null)
        {
            var ch = Transform.parent.children;
            // Removing first means the index counts positions among the other siblings. With 4
            // children and index 10, 3 remain, the index is clamped to 3 and the child goes last;
            // -1 becomes 0.
            ch.Remove(Transform);
            ch.Insert(Math.Clamp(index, 0, ch.Count), Transform);
        }
        else if (list is not null)
        {
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
    }

    // ---------- Static conveniences over the current host ----------

    /// <summary>The first active object with exactly this name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => EngineHost.Current.Scenes.FindActive(name);

    public static SceneObject? FindWithTag(string tag) => EngineHost.Current.Scenes.FindActiveWithTag(tag);

    public static SceneObject[] FindAllWithTag(string tag) => EngineHost.Current.Scenes.FindAllActiveWithTag(tag);

    /// <summary>The first component of T on an active object in the loaded scenes.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => EngineHost.Current.Scenes.FindFirstOfType<T>();

    /// <summary>All components of T in the loaded scenes, optionally on inactive objects; never on templates.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        EngineHost.Current.Scenes.FindAllOfType<T>(includeInactive);

    /// <summary>Destroys at the end of the current frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0)
    {
        if (obj is null || obj.IsDestroyed) return;
        var h = HostOf(obj);
        // Without a host there is no frame end to wait for, so the delay is ignored.
        if (h is null) { DestroyImmediate(obj); return; }
        h.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once, with the same calls as an end-of-frame destroy.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so: so.DestroyNow(); break;
            // Has to stand before the Component case, which would match transforms too. Destroying
            // a transform destroys its whole object.
            case Transform t: t.SceneObject.DestroyNow(); break;
            case Component c: c.OwnerOrNull?.DestroyComponentNow(c); break;
        }
    }

    /// <summary>Keeps a root object (or the root of this one) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        SceneObject so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Not a scene object", nameof(obj)),
        };
        // MoveToScene accepts only roots, so the whole tree around the object is kept, not just
        // the object passed in.
        so = so.Transform.Root.SceneObject;
        if (so.IsTemplate) return;
        so.MoveToScene(so.Host.Scenes.PersistentScene);
    }

    internal static EngineHost? HostOf(EngineObject obj) => obj switch
    {
        SceneObject s => s.host,
        Component c => c.OwnerOrNull?.host,
        _ => null,
    };

    // ---------- Destruction ----------

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Disable the whole subtree first, then destroy it, parents before children.
        if (activeInHierarchy)
        {
            // Turning activeSelf off lets the refresh send Disable calls through the subtree while
            // its links and components are still intact.
            activeSelf = false;
            RefreshHierarchy();
        }
        DestroySubtree();
        // Unlinked last, so OnDestroy and Destroyed handlers can still reach the parent.
        // Descendants keep their links to each other.
        if (Transform.parent is not null) Transform.parent.children.Remove(Transform);
        else scene?.roots.Remove(this);
        Transform.parent = null;
    }

    private void DestroySubtree()
    {
        foreach (var c in components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            c.StopAllRoutines();
            c.RunDisable();
            host?.Invoker.Cancel(c, null);
            // At this point the object is not yet marked destroyed, but components earlier in the
            // list are, so GetComponent no longer returns those.
            if (c.awoken) c.Safe(c.OnDestroy);
            c.IsDestroyed = true;
        }
        Transform.IsDestroyed = true;
        IsDestroyed = true;
        activeInHierarchy = false;
        var destroyed = Destroyed;
        // Cleared before the call, so handlers cannot run twice. An exception is reported instead
        // of thrown, so the children below are still destroyed.
        Destroyed = null;
        if (destroyed is not null)
        {
            try { destroyed(this); }
            catch (Exception e) { host?.ReportError(e, null); }
        }
        for (int i = 0; i < Transform.children.Count; i++) Transform.children[i].SceneObject.DestroySubtree();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) { DestroyNow(); return; }
        c.StopAllRoutines();
        c.RunDisable();
        host?.Invoker.Cancel(c, null);
        if (c.awoken) c.Safe(c.OnDestroy);
        c.IsDestroyed = true;
        // Only single removal shortens the list; DestroySubtree leaves its components in place
        // because it is iterating over them.
        components.Remove(c);
    }

    // ---------- Cloning ----------

    /// <summary>
    /// Deep-copies an object with all its descendants and component fields. References that
    /// point inside the copied tree are remapped to the copies. The copy is named after the
    /// original plus "(Clone)", keeps local values and is active if the original is.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original, nameof(original));
        if (original.IsDestroyed) throw new ArgumentException("Cannot clone a destroyed object", nameof(original));
        var host = parent?.SceneObject.host ?? EngineHost.Current;
        var map = new CloneMap();
        var copy = CloneTree(original, map);
        copy.name = original.name + "(Clone)";
        // Remapping needs the finished map, since a field may point to a component copied later.
        // OnCloned gets its own pass, so each hook sees every field already remapped.
        foreach (var (src, dst) in map.Components) CloneMap.RemapFields(dst, map);
        foreach (var (src, dst) in map.Components) dst.Safe(() => dst.OnCloned(src, map));
        Vector3 pos = original.Transform.Position;
        Quaternion rot = original.Transform.Rotation;
        if (parent is not null) copy.SetParentInternal(parent.SceneObject, false);
        else
        {
            host.Scenes.EnsureActiveScene().AddRoot(copy);
            copy.RefreshHierarchy();
        }
        // Runs after placement because world position depends on the parent. Scale is not matched;
        // the copy keeps its local scale.
        if (worldPositionStays) copy.Transform.SetPositionAndRotation(pos, rot);
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        // CloneTree copies components in order, so the index carries over: in a list of transform,
        // A, B, the original B has index 2 and so does its copy.
        int idx = original.SceneObject.components.IndexOf(original);
        return (T)copy.components[idx];
    }

    private static SceneObject CloneTree(SceneObject src, CloneMap map)
    {
        // Being a template, the copy joins no scene and wakes nothing while it is being filled.
        // Setting activeSelf directly also avoids a refresh.
        var dst = new SceneObject(src.name, null, src.Transform is RectTransform, template: true)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            activeSelf = src.activeSelf,
        };
        src.Transform.CopyLocalTo(dst.Transform);
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            // Attached and added by hand, since AddComponent would create a fresh instance instead
            // of taking the raw copy.
            cc.Attach(dst);
            dst.components.Add(cc);
            map.Add(c, cc);
        }
        foreach (var ch in src.Transform.children)
        {
            if (ch.IsDestroyed) continue;
            var chCopy = CloneTree(ch.SceneObject, map);
            chCopy.Transform.parent = dst.Transform;
            dst.Transform.children.Add(chCopy.Transform);
        }
        return dst;
    }
}
