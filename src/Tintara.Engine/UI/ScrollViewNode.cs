using System.Numerics;
using Tintara.Platform.Input;

namespace Tintara.Platform.UI;

/// <summary>
/// A vertical scroll view. The node's rect is the viewport; what lies outside it is clipped and cannot be
/// tapped. Content goes under <see cref="Content"/>. Two ways to fill it:
/// pooled rows (<see cref="SetRows"/>: a row factory and a bind callback; only the rows in view exist and
/// they are reused while scrolling), or free content with <see cref="ContentHeight"/> set by hand.
/// Dragging beyond the tap threshold or turning the wheel scrolls; <see cref="ScrollOffset"/> 0 shows the top.
/// </summary>
public class ScrollViewNode : ImageNode, IDragHandler, IScrollHandler
{
    private readonly List<Node> _free = new();
    private Node?[] _rowByIndex = Array.Empty<Node?>();
    private readonly List<int> _shown = new();
    private Func<Node, Node>? _factory;
    private Action<Node, int>? _bind;
    private int _rowCount;
    private bool _rebindAll;
    private float _offset;

    public readonly Node Content;
    public float RowHeight = 120f;
    /// <summary>Height of free content (ignored with pooled rows).</summary>
    public float ContentHeight;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep = 120f;

    public ScrollViewNode(string name = "ScrollView", Node? parent = null) : base(name, parent)
    {
        Color = Rendering.Rgba.Transparent;
        Content = new Node("Content", this);
    }

    public override bool ClipsChildren => true;

    public int RowCount => _rowCount;
    public float TotalHeight => _factory != null ? _rowCount * RowHeight : ContentHeight;
    public float MaxOffset => MathF.Max(0f, TotalHeight - Size.Y);

    public float ScrollOffset
    {
        get => _offset;
        set => _offset = Math.Clamp(value, 0f, MaxOffset);
    }

    /// <summary>Pooled rows: <paramref name="factory"/> makes a row under the given parent,
    /// <paramref name="bind"/> fills a row for a data index.</summary>
    public void SetRows(int count, Func<Node, Node> factory, Action<Node, int> bind)
    {
        _factory = factory;
        _bind = bind;
        SetRowCount(count);
    }

    public void SetRowCount(int count)
    {
        _rowCount = Math.Max(0, count);
        _rebindAll = true;
        ScrollOffset = _offset;
        OnLayout();
    }

    /// <summary>The data changed: every visible row is bound again on the next layout.</summary>
    public void RefreshRows() { _rebindAll = true; OnLayout(); }

    public void ScrollToRow(int index) => ScrollOffset = index * RowHeight;

    /// <summary>The live row node showing <paramref name="index"/>, or null when it is not in view.</summary>
    public Node? GetRowNode(int index) => index >= 0 && index < _rowByIndex.Length ? _rowByIndex[index] : null;
    public int VisibleRowCount => _shown.Count;
    public int PooledRowCount => _free.Count + _shown.Count;

    protected internal override void OnLayout()
    {
        float top = (1 - Pivot.Y) * Size.Y;
        float centreX = (0.5f - Pivot.X) * Size.X;
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        Content.LocalPosition = new Vector3(centreX, top + _offset, 0);
        if (_factory == null || _bind == null) return;

        if (_rowByIndex.Length < _rowCount) Array.Resize(ref _rowByIndex, Math.Max(_rowCount, _rowByIndex.Length * 2));
        int first = RowHeight > 0 ? (int)MathF.Floor(_offset / RowHeight) : 0;
        int last = RowHeight > 0 ? (int)MathF.Ceiling((_offset + Size.Y) / RowHeight) - 1 : _rowCount - 1;
        first = Math.Max(0, first);
        last = Math.Min(_rowCount - 1, last);

        // recycle rows that left the view (or all, when rebinding)
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            int idx = _shown[i];
            if (!_rebindAll && idx >= first && idx <= last && idx < _rowCount) continue;
            var row = _rowByIndex[idx]!;
            _rowByIndex[idx] = null;
            _shown.RemoveAt(i);
            row.SetActive(false);
            _free.Add(row);
        }
        _rebindAll = false;
        for (int idx = first; idx <= last; idx++)
        {
            if (_rowByIndex[idx] != null) continue;
            Node row;
            if (_free.Count > 0) { row = _free[^1]; _free.RemoveAt(_free.Count - 1); }
            else row = _factory(Content);
            if (row.Parent != Content) row.SetParent(Content, false);
            row.LocalPosition = new Vector3(0, -(idx + 0.5f) * RowHeight, 0);
            row.SetActive(true);
            _rowByIndex[idx] = row;
            _shown.Add(idx);
            try { _bind(row, idx); }
            catch (Exception e) { Log.Exception(e, "scroll row bind"); }
        }
    }

    public void OnBeginDrag(Vector2 canvasPoint) { }

    public void OnDrag(Vector2 canvasPoint, Vector2 delta)
    {
        float scale = LossyScale.Y;
        ScrollOffset = _offset + delta.Y / (MathF.Abs(scale) < 1e-6f ? 1f : scale);
        OnLayout();
    }

    public void OnEndDrag(Vector2 canvasPoint) { }

    public void OnScroll(float delta)
    {
        ScrollOffset = _offset - delta * WheelStep;
        OnLayout();
    }
}
