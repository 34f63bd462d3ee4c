namespace OffroadStunts.Platform.Scenes;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            _gameObject?.MarkLayoutChanged();
        }
    }

    private bool _isDestroyed;

    /// <summary>Tells the object's UI layout that something it is made of changed (a box, a widget switched on or off).</summary>
    protected void LayoutChanged() => _gameObject?.MarkLayoutChanged();

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Called when the component is attached, before any behaviour hook; engine modules use it to register themselves.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component or its object is destroyed.</summary>
    protected internal virtual void OnRemoved()
    {
    }

    /// <summary>Called when the object's activity in the hierarchy changes.</summary>
    protected internal virtual void OnActiveChanged(bool active)
    {
    }

    public override string ToString() => $"{(_gameObject is null ? "?" : _gameObject.Name)} ({GetType().Name})";
}
