using System.Collections;
using Tintara.Platform.UI;

namespace Tintara.Platform;

/// <summary>
/// A component attached to a <see cref="Node"/>. Lifecycle: <see cref="Awake"/> once, when the node is
/// first active in the hierarchy; <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever the behaviour
/// becomes active-and-enabled or stops being so; <see cref="Start"/> before its first <see cref="Update"/>;
/// <see cref="OnDestroy"/> when it or its node is destroyed (only if it was awake).
/// Add one with <c>node.AddComponent&lt;T&gt;()</c>.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal bool _awoken, _started, _enabledCalled, _destroyed;
    /// <summary>Set by the base <see cref="Update"/> and <see cref="LateUpdate"/>: this behaviour's frame step does nothing.</summary>
    internal bool _emptyUpdate, _emptyLateUpdate;

    /// <summary>The node this behaviour sits on.</summary>
    public Node node { get; internal set; } = null!;
    public Node gameObject => node;
    public Node transform => node;
    public string name { get => node.Name; set => node.Name = value; }

    public bool IsDestroyed => _destroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    public bool isActiveAndEnabled => _enabled && !_destroyed && node.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() => _emptyUpdate = true;
    protected internal virtual void LateUpdate() => _emptyLateUpdate = true;

    /// <summary>
    /// Seconds of real time until this behaviour's <see cref="Update"/> or <see cref="LateUpdate"/> next has
    /// something to change, asked after a frame that changed nothing on screen, so that the host may sleep until
    /// then (or until input, a reply or a posted job comes). 0, the default for a behaviour with a frame step of
    /// its own, means every frame; <see cref="double.PositiveInfinity"/> means only after something else happens.
    /// A frame step that counts <see cref="Time.deltaTime"/> gets the whole time slept as one step.
    /// </summary>
    protected internal virtual double SecondsUntilChange => 0;

    /// <summary>Whether <see cref="SecondsUntilChange"/> needs asking: the behaviour has a frame step of its own.</summary>
    internal bool HasFrameStep => !(_emptyUpdate && _emptyLateUpdate);
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The app went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ----- coroutines -----

    /// <summary>Starts a frame-loop routine. It runs its first step now and then once per frame as its
    /// waits allow; it stops when the node is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Require().Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? coroutine) { if (coroutine != null) coroutine.Stop(); }
    public void StopAllCoroutines() => Engine.Current?.Coroutines.StopAll(this);

    // ----- helpers that read like the usual component code -----

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();
    public T AddComponent<T>() where T : Behaviour, new() => node.AddComponent<T>();

    /// <summary>The first active and enabled behaviour of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.Current?.FindObjectOfType<T>();

    public static void Destroy(Node? target) => target?.Destroy();
    public static void Destroy(Behaviour? target) => target?.DestroyBehaviour();
    public static void DontDestroyOnLoad(Node target) => target.DontDestroyOnLoad();

    // ----- engine side -----

    internal void Refresh()
    {
        if (_destroyed) return;
        if (!_awoken && node.ActiveInHierarchy)
        {
            // woken once, when the node is first active (even while the behaviour itself is disabled)
            _awoken = true;
            Engine.Current?.Track(this);
            Safe(Awake, "Awake");
            if (_destroyed) return;
        }
        bool shouldBeOn = _enabled && node.ActiveInHierarchy;
        if (shouldBeOn && !_enabledCalled)
        {
            _enabledCalled = true;
            Safe(OnEnable, "OnEnable");
        }
        else if (!shouldBeOn && _enabledCalled)
        {
            _enabledCalled = false;
            Safe(OnDisable, "OnDisable");
        }
    }

    internal void RunStartIfNeeded()
    {
        if (_started) return;
        _started = true;
        Safe(Start, "Start");
    }

    internal void DestroyBehaviour()
    {
        if (_destroyed) return;
        if (_enabledCalled)
        {
            _enabledCalled = false;
            Safe(OnDisable, "OnDisable");
        }
        _destroyed = true;
        Engine.Current?.Coroutines.StopAll(this);
        if (_awoken) Safe(OnDestroy, "OnDestroy");
        node.RemoveBehaviour(this);
    }

    internal void Safe(Action step, string what)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e, GetType().Name + "." + what); }
    }
}
