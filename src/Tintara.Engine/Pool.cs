namespace Tintara.Platform;

/// <summary>
/// A simple pool for objects made during play (rows, particles, animation objects): <see cref="Get"/> hands
/// out an idle object or makes one, <see cref="Release"/> takes it back. The pool never shrinks.
/// For nodes, hide them in <c>onRelease</c> (SetActive(false)) and show them in <c>onGet</c>.
/// </summary>
public sealed class Pool<T> where T : class
{
    private readonly Stack<T> _idle = new();
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;

    public Pool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, int prewarm = 0)
    {
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        for (int i = 0; i < prewarm; i++)
        {
            var item = _create();
            CountAll++;
            _onRelease?.Invoke(item);
            _idle.Push(item);
        }
    }

    /// <summary>Objects made so far.</summary>
    public int CountAll { get; private set; }
    public int CountIdle => _idle.Count;
    public int CountActive => CountAll - _idle.Count;

    public T Get()
    {
        T item;
        if (_idle.Count > 0) item = _idle.Pop();
        else { item = _create(); CountAll++; }
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>Returns an object; releasing one twice is refused (logged).</summary>
    public void Release(T item)
    {
        if (_idle.Contains(item)) { Log.Error("Pool: object released twice"); return; }
        _onRelease?.Invoke(item);
        _idle.Push(item);
    }
}
