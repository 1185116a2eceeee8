/*
 * Builds and edits the scene tree, and looks things up in it. A node sits either in its parent's
 * child list or in Runtime.roots, and the constructor, SetParent and the sibling methods keep that
 * link and the parent field in step. Changes of activity are found by comparing activeInHierarchy
 * before and after an edit, then passed to Runtime as a whole subtree. Destroy sets a flag and
 * queues the object, so lookups still return it until isDestroyed is set. Blueprint builds whole
 * trees through the same constructors, and MethodCache finds by reflection the methods that
 * SendMessage calls.
 */
using System.Numerics;
using System.Reflection;

namespace Tovabell.Engine;

/// <summary>
/// A node of the scene: name, tag, active flag, transform, ordered children and components.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// Static, so ids come from one counter for the whole process, not one per world.
    /// </summary>
    private static int _nextId;

    /// <summary>
    /// List order is sibling order. An entry here must match the child's parent field, so change
    /// both together.
    /// </summary>
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    /// <summary>
    /// Null means the object is listed in Runtime.roots instead of a child list.
    /// </summary>
    internal SceneObject? parent;
    internal bool destroyRequested;

    /// <summary>Destroyed, or asked to be at the end of this frame.</summary>
    public bool isBeingDestroyed => destroyRequested || isDestroyed;
    /// <summary>
    /// Meaningful on roots: SetParent clears it when the object gains a parent.
    /// </summary>
    internal bool keepAcrossLoads;
    internal readonly int id;

    public string name;
    public string tag = "Untagged";
    public int layer;

    /// <summary>
    /// The kind is fixed at construction, so rectTransform is null for the whole life of an object
    /// that was not created as UI.
    /// </summary>
    public Transform transform { get; }
    public RectTransform? rectTransform => transform as RectTransform;
    public bool activeSelf { get; private set; } = true;
    public bool isDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            // A destroyed node may no longer hear of its old parent's moves, so its transform
            // drops its cached matrix and recomputes on each read.
            _isDestroyed = value;
            if (value) transform.StopCaching();
        }
    }
    private bool _isDestroyed;

    /// <summary>A number no other object of this run has; messages use it to name an object.</summary>
    public int GetInstanceID() => id;

    /// <summary>Creates an object under <paramref name="parent"/> (a root when null).</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null) : this(name, parent, ui: false) { }

    private SceneObject(string name, SceneObject? parent, bool ui)
    {
        // The increment is atomic, so objects made on different threads still get different ids.
        // The first id is 1.
        id = Interlocked.Increment(ref _nextId);
        this.name = name;
        transform = ui ? new RectTransform(this) : new Transform(this);
        Runtime.Register(this);
        // A destroyed parent is treated like null, and the new object becomes a root.
        if (parent != null && !parent.isDestroyed)
        {
            this.parent = parent;
            parent.children.Add(this);
        }
        else
        {
            Runtime.roots.Add(this);
        }
        TransformState.Touch();
    }

    /// <summary>Creates a UI object (with a rect transform) under <paramref name="parent"/>.</summary>
    public static SceneObject CreateUI(string name, SceneObject? parent = null) => new(name, parent, ui: true);

    public SceneObject? parentObject => parent;
    /// <summary>
    /// The live list behind a read-only interface, not a copy: adding or moving children while
    /// enumerating it throws.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => children;

    public bool activeInHierarchy
    {
        // True when this object and its ancestors all have activeSelf set. An active child under
        // an inactive parent gives false, and so does a destroyed object whatever its flags.
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return !isDestroyed;
        }
    }

    /// <summary>Whether this object or an ancestor is waiting to be destroyed.</summary>
    internal bool IsDying
    {
        // Unlike isBeingDestroyed, this looks up the whole parent chain, because a doomed ancestor
        // takes its subtree with it.
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (o.destroyRequested || o.isDestroyed) return true;
            return false;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (isDestroyed || activeSelf == value) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        bool now = activeInHierarchy;
        TransformState.Touch();
        // Under an inactive parent, SetActive(true) goes from false to false in the hierarchy: the
        // flag is stored and the layout stamp moves, but there is no tree to activate.
        if (was == now) return;
        if (now) Runtime.ActivateTree(this);
        else Runtime.DeactivateTree(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type needs a public parameterless constructor, which the generic overload demands at
    /// compile time; here Activator throws if it is missing.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        // Callers get a component back even here, never null. It is already marked destroyed and
        // is not in the list, so lookups do not find it.
        if (isDestroyed)
        {
            Log.Warning($"AddComponent<{c.GetType().Name}> on destroyed object '{name}' ignored.");
            c.isDestroyed = true;
            return c;
        }
        c.Attach(this);
        components.Add(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Returns the first live match in the order components were added. T may be an interface,
    /// since the match is a plain type test.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? result) where T : class
    {
        result = GetComponent<T>();
        return result != null;
    }

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.isDestroyed).OfType<T>().ToArray();

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in sibling order. Unless
    /// includeInactive is set, an inactive object ends the search of its branch. A component's
    /// enabled flag is not looked at.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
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
    /// One list is passed down the recursion, so results come parent before children, in sibling
    /// order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        list.AddRange(GetComponents<T>());
        foreach (var ch in children) ch.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object, not its parent, and ignores whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// A lazy query over the live list: adding a component while enumerating it throws. Copy it
    /// first if the loop body can do that.
    /// </summary>
    internal IEnumerable<Component> LiveComponents => components.Where(c => !c.isDestroyed);

    // ---- hierarchy ----

    internal List<SceneObject> SiblingList() => parent != null ? parent.children : Runtime.roots;

    internal void MoveInSiblings(int index)
    {
        var list = SiblingList();
        list.Remove(this);
        // The index counts positions after the removal. With three siblings, two remain, so
        // int.MaxValue clamps to 2 and puts the object last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        TransformState.Touch();
    }

    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (isDestroyed || newParent == parent) return;
        // Starting at newParent itself also rejects parenting an object to itself. A cycle would
        // make every walk up the parent chain endless.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) { Log.Warning($"Cannot parent '{name}' under its own descendant."); return; }
        bool wasActive = activeInHierarchy;
        // The world pose is derived from the parent chain, so it must be read before parent
        // changes.
        Vector3 wp = transform.position, ws = transform.lossyScale;
        Quaternion wr = transform.rotation;
        // SiblingList picks its list from the parent field, so the removal has to come before the
        // assignment below.
        SiblingList().Remove(this);
        parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else Runtime.roots.Add(this);
        if (newParent != null) keepAcrossLoads = false;
        // Needed even when the local values stay as they are, because the world matrix now hangs
        // on another parent.
        transform.Invalidate();
        if (worldPositionStays) transform.SetWorldPose(wp, wr, ws);
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive)
        {
            if (nowActive) Runtime.ActivateTree(this);
            else Runtime.DeactivateTree(this);
        }
    }

    /// <summary>Path from the root, e.g. "Canvas/Panel/Title".</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    // ---- messages ----

    /// <summary>Calls the named method (one argument, or none) on every component of this object.</summary>
    public void SendMessage(string methodName, object? arg = null, bool requireReceiver = false)
    {
        bool any = false;
        // Iterates over a copy so that a called method can add components; the check below skips
        // those an earlier call destroyed. Active and enabled states are not consulted.
        foreach (var c in components.ToArray())
        {
            if (c.isDestroyed) continue;
            var m = MethodCache.FindMessageTarget(c.GetType(), methodName, arg);
            if (m == null) continue;
            any = true;
            var parms = m.GetParameters();
            // A parameterless method is called without arguments, so arg is dropped for it.
            object?[]? args = parms.Length == 0 ? null : new[] { arg };
            Runtime.Safe(() => m.Invoke(c, args), $"{c.GetType().Name}.{methodName}");
        }
        if (!any && requireReceiver)
            Log.Error($"SendMessage {methodName} has no receiver on '{name}'.");
    }

    // ---- statics: find, destroy, keep, instantiate ----

    /// <summary>Finds an active object by name, or by a path such as "Canvas/Panel/Title" from a root.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        // "Canvas/Panel/Title" splits into the root name "Canvas" and the rest "Panel/Title".
        // "/Canvas" leaves an empty rest and yields the root itself. Roots sharing a name are
        // tried in turn until one leads to an active object.
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var first = trimmed.Split('/')[0];
            foreach (var root in Runtime.roots.ToArray())
            {
                if (root.isDestroyed || root.name != first) continue;
                var rest = trimmed.Length > first.Length ? trimmed[(first.Length + 1)..] : "";
                var t = rest.Length == 0 ? root.transform : root.transform.Find(rest);
                if (t != null && t.sceneObject.activeInHierarchy) return t.sceneObject;
            }
            return null;
        }
        return Runtime.AllObjects(includeInactive: false).FirstOrDefault(o => o.name == nameOrPath);
    }

    public static SceneObject? FindWithTag(string tag)
        => Runtime.AllObjects(includeInactive: false).FirstOrDefault(o => o.tag == tag);

    public static SceneObject[] FindAllWithTag(string tag)
        => Runtime.AllObjects(includeInactive: false).Where(o => o.tag == tag).ToArray();

    /// <summary>
    /// Collects all matches before taking the first, so it costs as much as FindObjectsOfType.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Runtime.AllObjects(includeInactive))
            foreach (var c in o.components)
                if (c is T t && !c.isDestroyed && (includeInactive || c.enabled)) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.isDestroyed) return;
        if (delay > 0f) { Runtime.DestroyLater(obj, delay); return; }
        // A repeated request stops here, so this method queues an object once. The delay branch
        // comes earlier and does not make this test.
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        Runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.isDestroyed || c.destroyRequested) return;
        c.destroyRequested = true;
        Runtime.QueueDestroy(c);
    }

    /// <summary>Marks a root object (a child is moved to the root first) to survive scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject? obj)
    {
        if (obj == null || obj.isDestroyed) return;
        var root = obj;
        while (root.parent != null) root = root.parent;
        // The flag goes on the topmost ancestor, and the hierarchy stays as it is. For a child,
        // that keeps the entire tree it belongs to.
        root.keepAcrossLoads = true;
    }

    /// <summary>Builds a new object from a template under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(Blueprint blueprint, SceneObject? parent = null)
        => blueprint.Create(parent);

    /// <summary>Builds a new object from a template at a world position.</summary>
    public static SceneObject Instantiate(Blueprint blueprint, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        // The pose is set after the parent link exists, so world values convert to local ones
        // correctly, and before the build scope closes, so creation callbacks already see it.
        var o = blueprint.Create(parent, beforeActivate: obj => { obj.transform.position = position; obj.transform.rotation = rotation; });
        return o;
    }

    public override string ToString() => $"{name} ({(isDestroyed ? "destroyed" : activeInHierarchy ? "active" : "inactive")})";
}

/// <summary>
/// A template (prefab): a function that builds an object tree. Creation callbacks of the new
/// objects run once the whole tree is built.
/// </summary>
public sealed class Blueprint
{
    private readonly Action<SceneObject> _build;
    public string name { get; }
    public bool ui { get; }

    public Blueprint(string name, Action<SceneObject> build, bool ui = true)
    {
        this.name = name;
        _build = build;
        this.ui = ui;
    }

    public SceneObject Create(SceneObject? parent, Action<SceneObject>? beforeActivate = null)
    {
        // Disposed on return, after both the build function and beforeActivate have run, or when
        // either throws. Work placed before the return therefore precedes the creation callbacks.
        using var scope = Runtime.BeginBuild();
        var root = ui ? SceneObject.CreateUI(name, parent) : new SceneObject(name, parent);
        _build(root);
        beforeActivate?.Invoke(root);
        return root;
    }
}

internal static class MethodCache
{
    /// <summary>
    /// Misses are stored as null, so a type without the method is searched once. The key holds the
    /// type asked for, not the one declaring the method.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> Plain = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A parameterless method by name on the type or its bases.</summary>
    public static MethodInfo? FindParameterless(Type type, string name)
    {
        lock (Plain)
        {
            if (Plain.TryGetValue((type, name), out var m)) return m;
            // Goes from the most derived type to its bases, so the nearest declaration wins.
            // Asking level by level also finds private methods of base classes, which GetMethods
            // on the derived type leaves out.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethods(Flags | BindingFlags.DeclaredOnly).FirstOrDefault(x => x.Name == name && x.GetParameters().Length == 0);
            Plain[(type, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// The result depends on the argument as well as on type and name, so it is searched anew on
    /// each call.
    /// </summary>
    public static MethodInfo? FindMessageTarget(Type type, string name, object? arg)
    {
        MethodInfo? zero = null;
        for (var t = type; t != null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                // For 5, a method taking int matches and one taking string does not. For null,
                // string or int? matches but int does not, as it cannot hold null.
                if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) != null : ps[0].ParameterType.IsInstanceOfType(arg)))
                    return m;
                // Kept only as a fallback: a base class method that accepts the argument beats a
                // parameterless one on the derived class.
                if (ps.Length == 0) zero ??= m;
            }
        }
        return zero;
    }
}
