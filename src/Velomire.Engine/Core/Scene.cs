/*
 * Owns a scene's objects and takes their components through Awake, OnEnable, Start, the update
 * hooks, OnDisable and OnDestroy. While _building is set, objects go straight into _objects and
 * activation is held back until EndBuild does it in one sweep. Afterwards new objects wait in
 * _added until MergeAdded, and destroyed ones stay in place until FlushDestroyed. The flags
 * IsAwake, IsEnabledCalled and IsStarted record how far each component has come and stop hooks
 * from repeating. The update passes skip components that are not started, so RunPendingStarts has
 * to run before a new component gets its first update.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Velomire.Engine;

/// <summary>
/// One loaded screen: its objects, physics world, timed routines and camera. Objects added or
/// destroyed while the frame runs are queued and applied at fixed points, so no list changes
/// while it is iterated.
/// </summary>
public sealed partial class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _added = new();
    private readonly List<GameObject> _destroyQueue = new();
    /// <summary>
    /// Components whose OnEnable was called but whose Start was not. One that is switched off and
    /// on again before its Start can be listed twice.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _iter = new();
    private bool _building;

    internal Scene(GameHost host, string name)
    {
        // Host and name are set first because the three helpers below receive this scene while it
        // is still being constructed; each sees the helpers created after it as null.
        Host = host;
        this.name = name;
        Coroutines = new CoroutineScheduler(this);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
    }

    public UISystem UI { get; }

    public string name { get; }
    public GameHost Host { get; }
    public CoroutineScheduler Coroutines { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Values the scene builder leaves for its components (sizes, thresholds).</summary>
    public Dictionary<string, object> Values { get; } = new();

    public Camera? MainCamera { get; set; }

    /// <summary>
    /// A view of the live list, not a copy: it changes with merges and flushes, and lacks objects
    /// still waiting in _added.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public GameObject CreateObject(string name, Transform? parent = null, string tag = "Untagged")
    {
        var o = new GameObject(this, name) { tag = tag };
        if (parent is not null) o.transform.SetParent(parent, keepWorld: false);
        // Outside a build the object can be found at once, but takes part in the passes only after
        // the next merge.
        if (_building) _objects.Add(o); else _added.Add(o);
        return o;
    }

    /// <summary>Finds the first live object with this name, including inactive ones.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects) if (o.name == name && GameObject.Alive(o)) return o;
        foreach (var o in _added) if (o.name == name && GameObject.Alive(o)) return o;
        return null;
    }

    /// <summary>
    /// Unlike Find, this skips inactive objects. Merged objects are searched before waiting ones,
    /// so the earlier one wins when several share a tag.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (o.tag == tag && GameObject.Alive(o) && o.activeInHierarchy) return o;
        foreach (var o in _added) if (o.tag == tag && GameObject.Alive(o) && o.activeInHierarchy) return o;
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects) { if (!GameObject.Alive(o)) continue; var c = o.GetComponent<T>(); if (c is not null) return c; }
        foreach (var o in _added) { if (!GameObject.Alive(o)) continue; var c = o.GetComponent<T>(); if (c is not null) return c; }
        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var o in _objects) if (GameObject.Alive(o)) o.GetComponents(into);
        foreach (var o in _added) if (GameObject.Alive(o)) o.GetComponents(into);
    }

    // ---- building ----

    internal void BeginBuild() => _building = true;

    /// <summary>Every object's Awake and OnEnable run before any Start.</summary>
    internal void EndBuild()
    {
        // Cleared before the sweep, so that objects and components created inside an Awake are
        // queued and activated in the normal way.
        _building = false;
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.activeInHierarchy) ActivateComponents(o);
        }
    }

    // ---- lifecycle plumbing ----

    internal void OnComponentAdded(Component c)
    {
        if (_building) return;
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // A component that is not awake yet is left to Activate, which runs Awake before OnEnable.
        if (!c.gameObject.activeInHierarchy || !c.IsAwake) return;
        // IsEnabledCalled pairs OnEnable with OnDisable, so setting the same value twice calls
        // nothing. It is set before the hook, so a change made inside OnEnable already sees the
        // new state.
        if (c.enabled && !c.IsEnabledCalled) { c.IsEnabledCalled = true; Hook(c, HookKind.OnEnable); QueueStart(c); }
        else if (!c.enabled && c.IsEnabledCalled) { c.IsEnabledCalled = false; c.OnDisable(); }
    }

    internal void OnActiveChanged(GameObject o, bool nowActive)
    {
        if (_building) return;
        if (nowActive) ActivateTree(o);
        else DeactivateTree(o);
    }

    private void ActivateTree(GameObject o)
    {
        // A child switched off on its own stays off when its parent is switched on, and so does
        // everything below it.
        if (!o.activeSelf) return;
        ActivateComponents(o);
        foreach (var child in o.transform.Children.ToArray()) ActivateTree(child.gameObject);
    }

    /// <summary>
    /// Works from the leaves up, so children are disabled before their parent. The arrays are
    /// snapshots, because OnDisable may change the lists being walked.
    /// </summary>
    private void DeactivateTree(GameObject o)
    {
        foreach (var child in o.transform.Children.ToArray())
        {
            if (child.gameObject.activeSelf) DeactivateTree(child.gameObject);
        }
        Coroutines.StopAllOf(o);
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsEnabledCalled) { c.IsEnabledCalled = false; c.OnDisable(); }
        }
    }

    private void ActivateComponents(GameObject o)
    {
        foreach (var c in o.Components.ToArray()) Activate(c);
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsAwake) { c.IsAwake = true; Hook(c, HookKind.Awake); }
        // Checked after Awake on purpose: Awake may have disabled the component or its object, and
        // then neither OnEnable nor Start may follow yet.
        if (c.enabled && !c.IsEnabledCalled && c.gameObject.activeInHierarchy)
        {
            c.IsEnabledCalled = true;
            Hook(c, HookKind.OnEnable);
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (!c.IsStarted) _pendingStart.Add(c);
    }

    internal void RunPendingStarts()
    {
        MergeAdded();
        // Start may create objects that need starting too; loop until settled.
        while (_pendingStart.Count > 0)
        {
            _iter.Clear();
            // Works on a copy, since a Start may enable further components and so add to
            // _pendingStart during the loop.
            _iter.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _iter)
            {
                // A component that is off is set aside rather than put back, or the outer loop
                // would never end. A second entry for one already started is simply skipped.
                if (c.IsStarted || !c.isActiveAndEnabled) { if (!c.IsStarted && !c.IsDestroyed) _pendingStartDeferred.Add(c); continue; }
                // Set before the call, so a Start that throws is not tried again and the component
                // still gets its updates if the fault is contained.
                c.IsStarted = true;
                Hook(c, HookKind.Start);
            }
            MergeAdded();
        }
        _pendingStart.AddRange(_pendingStartDeferred);
        _pendingStartDeferred.Clear();
        // Dropping components that are off loses nothing: QueueStart lists them again when they
        // are next enabled.
        _pendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed || !c.gameObject.activeInHierarchy || !c.enabled);
    }

    private readonly List<Component> _pendingStartDeferred = new();

    /// <summary>
    /// Appends in creation order, which the drawing ties rely on. It must not run inside a foreach
    /// over _objects, which would throw once the list has changed.
    /// </summary>
    private void MergeAdded()
    {
        if (_added.Count == 0) return;
        _objects.AddRange(_added);
        _added.Clear();
    }

    /// <summary>
    /// A new kind needs its own case in Hook, because the default there runs Update.
    /// </summary>
    private enum HookKind { Awake, OnEnable, Start, FixedUpdate, Update }

    /// <summary>Calls one lifecycle hook; a fault in it is contained when the host says so.</summary>
    private void Hook(Component c, HookKind kind)
    {
        // When Contain returns false the exception passes through, ending the running pass before
        // the remaining components get their turn.
        try
        {
            switch (kind)
            {
                case HookKind.Awake: c.Awake(); break;
                case HookKind.OnEnable: c.OnEnable(); break;
                case HookKind.Start: c.Start(); break;
                case HookKind.FixedUpdate: c.FixedUpdate(); break;
                default: c.Update(); break;
            }
        }
        catch (Exception e) when (Host.Contain(e, c, kind.ToString())) { }
    }

    // ---- per-frame passes ----

    internal void RunFixedUpdate()
    {
        MergeAdded();
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsAlive || !o.activeInHierarchy) continue;
            var comps = o.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.IsStarted && c.enabled && !c.IsDestroyed) Hook(c, HookKind.FixedUpdate);
            }
        }
    }

    internal void RunUpdate()
    {
        MergeAdded();
        // The bound is fixed for the whole pass, so nothing may shrink _objects meanwhile; Destroy
        // only queues for this reason.
        var count = _objects.Count;
        for (var i = 0; i < count; i++)
        {
            var o = _objects[i];
            if (!o.IsAlive || !o.activeInHierarchy) continue;
            var comps = o.Components;
            for (var j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                // The object's activity is checked again for each component, so an Update that
                // switches its own object off silences the components after it.
                if (c.IsStarted && c.enabled && !c.IsDestroyed && o.activeInHierarchy) Hook(c, HookKind.Update);
            }
        }
    }

    internal void BroadcastPause(bool paused)
    {
        MergeAdded();
        foreach (var o in _objects.ToArray())
        {
            if (!o.IsAlive || !o.activeInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
            {
                // Being started is not required here, so a component can hear of a pause before
                // its Start has run.
                if (!c.isActiveAndEnabled) continue;
                try { c.OnApplicationPause(paused); }
                catch (Exception e) when (Host.Contain(e, c, "OnApplicationPause")) { }
            }
        }
    }

    // ---- creation and destruction ----

    /// <summary>Copies a template (usually inactive) at a position; the copy is active.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position)
    {
        // Maps each template object, transform and component to its copy. Keys compare by
        // identity, so no equality of their own can make two of them share an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(template, null, map);
        copy.transform.position = position;
        // Runs once the whole tree is copied, since a component may refer to one that is cloned
        // later.
        foreach (var (from, to) in map)
        {
            if (to is Component c && from is Component) RemapReferences(c, map);
        }
        // A separate loop, so every OnCloned finds the references of all copied components already
        // remapped.
        foreach (var (from, to) in map)
        {
            if (to is Component c && from is Component) c.OnCloned();
        }
        copy.SetActiveSilently(true);
        // Activation comes last, so Awake sees the final position and references. During a build
        // it is left to EndBuild.
        if (!_building && copy.activeInHierarchy) ActivateTree(copy);
        return copy;
    }

    private GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        // Only the top object gets the suffix: "Enemy" with a child "Gun" becomes "Enemy(Clone)"
        // with "Gun".
        var o = new GameObject(this, src == null ? "Object" : src.name + (parent is null ? "(Clone)" : "")) { tag = src!.tag };
        map[src] = o;
        map[src.transform] = o.transform;
        if (parent is not null) o.transform.SetParent(parent, keepWorld: false);
        o.transform.localPosition = src.transform.localPosition;
        o.transform.localScale = src.transform.localScale;
        o.transform.rotation = src.transform.rotation;
        o.SetActiveSilently(src.activeSelf);
        if (_building) _objects.Add(o); else _added.Add(o);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            // The copy carries the template's flags; a leftover IsAwake, for instance, would make
            // Activate skip Awake.
            cc.IsAwake = cc.IsStarted = cc.IsEnabledCalled = cc.IsDestroyed = false;
            o.AddComponentSilently(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.Children) CloneTree(child.gameObject, o.transform, map);
        return o;
    }

    /// <summary>
    /// Shared by all scenes, hence the lock around each use.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type walked derives from Component, whose fields are kept by its annotation.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            {
                // Reflection on a derived type leaves out the private fields of its bases, so each
                // level is asked for its own declared fields, stopping before Component.
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    /// <summary>References into the template's own tree point to the copy's counterparts; lists are copied.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The copied lists are generic lists, whose parameterless constructor the runtime's own code keeps.")]
    private static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null || f.IsInitOnly && !f.FieldType.IsClass) continue;
            if (v is GameObject or Component or Transform)
            {
                // A reference to something outside the template is not in the map and keeps
                // pointing to the same object.
                if (map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
            }
            else if (v is IList list && v is not Array && v.GetType().IsGenericType)
            {
                // Without a fresh list, copy and template would change each other's entries. A
                // list of the template's child and an outside player becomes the copied child and
                // the same player. Arrays are not replaced here.
                var fresh = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) fresh.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                f.SetValue(c, fresh);
            }
        }
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        // Repeated calls are ignored, so an object enters the queue once. Until the flush it stays
        // alive and keeps getting its hooks.
        if (obj is null || !obj.IsAlive || obj.IsDestroying) return;
        obj.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    internal void FlushDestroyed()
    {
        // The count is read anew each turn, so objects destroyed from within OnDisable or
        // OnDestroy go in the same flush.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        _objects.RemoveAll(static o => !o.IsAlive);
    }

    private void DestroyNow(GameObject o)
    {
        // Parent and child may both be queued; whichever comes second is already dead and is
        // skipped.
        if (!o.IsAlive) return;
        // Needs the snapshot, because each child removes itself from this list at the end of its
        // own destruction.
        foreach (var child in o.transform.Children.ToArray()) DestroyNow(child.gameObject);
        if (o.activeInHierarchy) DeactivateTree(o);
        Coroutines.CancelAllOf(o);
        foreach (var c in o.Components.ToArray())
        {
            // OnDestroy answers Awake: a component that never woke, as in an inactive template, is
            // not called.
            if (c.IsAwake) c.OnDestroy();
            c.IsDestroyed = true;
        }
        o.ComponentsChanged();
        o.IsAlive = false;
        o.transform.parent?.Children.Remove(o.transform);
    }

    /// <summary>Unloads: every object is disabled and destroyed, every routine ends.</summary>
    internal void Unload()
    {
        // Brings in waiting objects, which would otherwise miss their OnDisable and OnDestroy.
        MergeAdded();
        foreach (var o in _objects.ToArray())
        {
            // Starting from the roots is enough, as DestroyNow takes the children first. Physics
            // is disposed only afterwards, so it still exists while these hooks run.
            if (o.transform.parent is null) DestroyNow(o);
        }
        _objects.Clear();
        Coroutines.Clear();
        Physics.Dispose();
    }
}
