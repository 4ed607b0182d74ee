using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Velomire.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hook order:
/// Awake (once, when the object is first active) → OnEnable → Start (once, before the first
/// FixedUpdate/Update) → FixedUpdate (each physics step) → contact callbacks (after the step) →
/// Update (each frame) → OnDisable (deactivated or destroyed) → OnDestroy.
/// OnApplicationPause is called on active components when the window loses or regains focus.
/// </summary>
// Copying a template remaps the fields of each component, so every component keeps its fields when trimmed.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)]
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public Scene Scene => gameObject.scene;
    public GameHost Host => gameObject.scene.Host;
    public GameTime Time => gameObject.scene.Host.Time;
    public InputState Input => gameObject.scene.Host.Input;
    public string tag => gameObject.tag;
    public string name => gameObject.name;

    internal bool IsAwake;
    internal bool IsStarted;
    internal bool IsEnabledCalled;
    internal bool IsDestroyed;

    /// <summary>True while the component and its object have not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && GameObject.Alive(gameObject);

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Active object and enabled component: it receives Update and callbacks.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !IsDestroyed;

    internal void Attach(GameObject owner) => gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Called on a copy right after cloning from a template, before its Awake.</summary>
    protected internal virtual void OnCloned() { }

    public Coroutine StartCoroutine(IEnumerator routine) => Scene.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? c) { if (c is not null) Scene.Coroutines.Stop(c); }
    public void StopAllCoroutines() => Scene.Coroutines.StopAll(this);

    /// <summary>Runs an operation once after a delay in game time.</summary>
    public void Invoke(Action operation, float delaySeconds) => Scene.Coroutines.Invoke(this, operation, delaySeconds);
    public void CancelInvoke() => Scene.Coroutines.CancelInvokes(this);

    public GameObject Instantiate(GameObject template, Vector3 position) => Scene.Instantiate(template, position);
    public void Destroy(GameObject obj) => Scene.Destroy(obj);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
