namespace Crownhold.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Override only the callbacks you need: each per-frame phase
/// keeps a list of the components that override it, so a quiet component costs nothing per frame.
/// Public fields are authored settings (content files set them by name; spawning copies them).
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool enabledValue = true;
    private bool awoken;
    private bool started;
    private bool registered;
    internal ComponentPhases.Slots slots = ComponentPhases.Slots.Empty;

    /// <summary>Whether the component runs (it also needs its object active in the hierarchy).</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
            {
                return;
            }

            enabledValue = value;
            if (sceneObject is null || !sceneObject.IsLive || !sceneObject.activeInHierarchy)
            {
                return;
            }

            if (value)
            {
                EnableInternal();
            }
            else
            {
                DisableInternal();
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledValue && sceneObject is not null && sceneObject.activeInHierarchy;

    public SceneObject sceneObject { get; private set; } = null!;

    // Kept beside the owner: an object's transform never changes, and per-frame loops over thousands
    // of components then reach it without a stop at the object.
    public Transform transform { get; private set; } = null!;

    public string name => sceneObject.name;

    internal bool HasStarted => started;

    internal override bool IsLive => sceneObject is not null && sceneObject.IsLive;

    public T? GetComponent<T>()
        where T : class => sceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => sceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => sceneObject.GetComponentInParent<T>();

    public T[] GetComponents<T>()
        where T : class => sceneObject.GetComponents<T>();

    public T AddComponent<T>()
        where T : Component, new() => sceneObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first yield.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine)
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("Routines need a running engine.");
        return runtime.routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null)
        {
            EngineRuntime.Current?.routines.Stop(handle);
        }
    }

    public void StopAllRoutines() => EngineRuntime.Current?.routines.StopAllOf(this);

    /// <summary>Creation callback: once, when the object is first active.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Before the component's first per-frame callback.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>After every component's Update and the frame's tweens and path callbacks.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Once per physics step, before the simulation advances.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal void Bind(SceneObject owner)
    {
        sceneObject = owner;
        transform = owner.transform;
        Bound();
    }

    /// <summary>Called once the component knows its object and transform.</summary>
    internal virtual void Bound()
    {
    }

    internal void RunAwake()
    {
        if (awoken)
        {
            return;
        }

        awoken = true;
        SceneDependencies.WakeFirst(this);
        Awake();
    }

    internal void EnableInternal()
    {
        if (registered || IsDestroyed || !enabledValue)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        if (runtime is null)
        {
            return;
        }

        registered = true;
        runtime.Register(this);
        OnEnable();
    }

    internal void DisableInternal()
    {
        if (!registered)
        {
            return;
        }

        registered = false;
        var runtime = EngineRuntime.Current;
        runtime?.Unregister(this);
        runtime?.routines.StopAllOf(this);
        OnDisable();
    }

    internal void RunStart()
    {
        if (started)
        {
            return;
        }

        started = true;
        Start();
    }

    /// <summary>The object's layer changed (colliders keep it beside their physics shapes).</summary>
    internal virtual void OnLayerChanged()
    {
    }

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();

    /// <summary>Destroy of the owning object: OnDestroy, without detaching (the object clears its list).</summary>
    internal void DestroyFromObject()
    {
        if (IsDestroyed)
        {
            return;
        }

        DisableInternal();
        if (awoken)
        {
            OnDestroy();
        }

        IsDestroyed = true;
        IsDestroyPending = false;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        DestroyFromObject();
        sceneObject.RemoveComponent(this);
    }
}
