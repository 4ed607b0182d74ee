using System.Numerics;

namespace Velomire.Engine;

/// <summary>A scene object: name, tag, active flag, transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> Components = new();
    private bool _activeSelf = true;
    // The layout element, looked up for every object every frame: found once, again after the components change.
    private UIElement? _element;
    private bool _elementKnown;

    internal GameObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public Scene scene { get; }

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the Destroy call on, before the object actually goes away.</summary>
    public bool IsDestroying { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf) return false;
            }
            return IsAlive;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        var nowActive = activeInHierarchy;
        if (wasActive != nowActive) scene.OnActiveChanged(this, nowActive);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        AddComponentSilently(c);
        scene.OnComponentAdded(c);
        return c;
    }

    internal void AddComponentSilently(Component c)
    {
        c.Attach(this);
        Components.Add(c);
        ComponentsChanged();
    }

    /// <summary>The first live <see cref="UIElement"/>, as <c>GetComponent&lt;UIElement&gt;()</c> finds it.</summary>
    internal UIElement? Element
    {
        get
        {
            if (_elementKnown) return _element;
            _element = GetComponent<UIElement>();
            _elementKnown = true;
            return _element;
        }
    }

    /// <summary>Call when a component is added or destroyed.</summary>
    internal void ComponentsChanged() => _elementKnown = false;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in Components)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    public IReadOnlyList<Component> AllComponents => Components;

    public override string ToString() => name;

    /// <summary>True when the reference is to an object that has not been destroyed (it goes at the end of the frame of its Destroy call).</summary>
    public static bool Alive(GameObject? o) => o is not null && o.IsAlive;

    public static Vector3 Pos(float x, float y) => new(x, y, 0);
}
