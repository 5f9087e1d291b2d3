using System.Numerics;
using Tintara.Platform.Rendering;

namespace Tintara.Platform.UI;

/// <summary>
/// An object of the display tree. Coordinates are canvas units, y up; a node's position is that of its
/// pivot in its parent's space. The root is the 1080 x 1920 canvas with its origin at the centre.
/// A node without visuals draws nothing; subclasses (<see cref="ImageNode"/>, <see cref="TextNode"/>, ...)
/// or a custom <see cref="OnDraw"/> emit drawing commands.
/// </summary>
public class Node
{
    private static readonly List<Node> s_empty = new();

    private Node? _parent;
    private List<Node>? _children;
    private List<Behaviour>? _behaviours;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public string Name;
    public Vector3 LocalPosition;
    public Vector3 LocalScale = Vector3.One;
    /// <summary>Rotation in degrees: z is counter-clockwise on screen; y mirrors (180 = mirrored
    /// horizontally, drawn with x scaled by cos y); x is ignored.</summary>
    public Vector3 LocalEulerAngles;
    /// <summary>Width and height of the node's rect, in its own units.</summary>
    public Vector2 Size;
    /// <summary>Where the position sits inside the rect: (0,0) bottom-left, (0.5,0.5) centre, (1,1) top-right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>The node's own colour (images, texts); not inherited.</summary>
    public Rgba Color = Rgba.White;
    /// <summary>0..1; multiplies down the tree.</summary>
    public float Opacity = 1f;
    /// <summary>True when taps on this node's rect stop here (full-screen blockers set it).</summary>
    public bool BlocksRaycasts;
    /// <summary>The node's rect covers the whole view, however wide the window (backgrounds, wallpapers, dims):
    /// its <see cref="Size"/> is set at each layout, undoing its parents' scale. Its position is left as it is.</summary>
    public bool FillsView;
    /// <summary>Like <see cref="FillsView"/> for the width alone (bars across the top of a full screen).</summary>
    public bool FillsViewWidth;

    internal void FillView(in CanvasView view)
    {
        var s = _parent?.LossyScale ?? Vector3.One;
        float sx = MathF.Abs(s.X * LocalScale.X), sy = MathF.Abs(s.Y * LocalScale.Y);
        if (sx < 1e-4f || sy < 1e-4f) return;
        // a little more than the view, so that a node whose parent is scaled by a fraction still reaches the edges
        Size = FillsView ? new Vector2(view.ViewWidth / sx + 2f, view.ViewHeight / sy + 2f) : new Vector2(view.ViewWidth / sx + 2f, Size.Y);
    }

    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        var engine = Engine.Current;
        var p = parent ?? (engine != null && !engine.CreatingRoot ? engine.Root : null);
        if (p != null) AttachTo(p, p.ChildCount);
        else _activeInHierarchy = true;
    }

    // ----- identity and state -----

    public bool IsDestroyed { get; private set; }
    /// <summary>Kept when a scene is loaded (process-wide objects).</summary>
    public bool SurvivesSceneLoads { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public Node? Parent => _parent;
    public int ChildCount => _children?.Count ?? 0;
    public Node GetChild(int index) => (_children ?? s_empty)[index];
    public IReadOnlyList<Node> Children => _children ?? s_empty;
    public int SiblingIndex => _parent?._children!.IndexOf(this) ?? 0;

    /// <summary>Float x/y access for the common cases.</summary>
    public Vector2 SizeDelta { get => Size; set => Size = value; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        UpdateActivation(_parent == null ? true : _parent._activeInHierarchy);
    }

    public void DontDestroyOnLoad()
    {
        var engine = Engine.Current;
        if (engine != null && _parent != engine.Root && this != engine.Root) SetParent(engine.Root, true);
        SurvivesSceneLoads = true;
    }

    // ----- hierarchy -----

    /// <summary>Moves this node under <paramref name="parent"/> (null = the canvas root), last among its
    /// siblings. With <paramref name="keepWorldPosition"/> the node keeps its on-screen place, size and turn.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = true)
    {
        if (IsDestroyed) return;
        parent ??= Engine.Current?.Root;
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a node cannot be parented under itself");
        Vector3 worldPos = default, worldScale = default;
        float worldRotZ = 0;
        if (keepWorldPosition)
        {
            worldPos = Position;
            worldScale = LossyScale;
            worldRotZ = WorldRotationZ;
        }
        _parent?._children!.Remove(this);
        _parent = null;
        if (parent != null)
        {
            _parent = parent;
            (parent._children ??= new List<Node>()).Add(this);
        }
        if (keepWorldPosition)
        {
            Vector3 ps = _parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            var e = LocalEulerAngles;
            LocalEulerAngles = new Vector3(e.X, e.Y, worldRotZ - (_parent?.WorldRotationZ ?? 0));
            Position = worldPos;
        }
        UpdateActivation(_parent == null ? true : _parent._activeInHierarchy);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-6f ? a : a / b;

    private void AttachTo(Node parent, int index)
    {
        _parent = parent;
        var list = parent._children ??= new List<Node>();
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _activeInHierarchy = _activeSelf && parent._activeInHierarchy;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children!;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a descendant by path "a/b/c".</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Node? next = null;
            for (int i = 0; i < current.ChildCount; i++)
            {
                var c = current._children![i];
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            }
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>The first descendant (depth first, this node included) with the given name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        for (int i = 0; i < ChildCount; i++)
        {
            var hit = _children![i].FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    // ----- behaviours -----

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var b = new T();
        AddBehaviour(b);
        return b;
    }

    public void AddBehaviour(Behaviour b)
    {
        if (IsDestroyed) throw new InvalidOperationException("node " + Name + " is destroyed");
        b.node = this;
        (_behaviours ??= new List<Behaviour>()).Add(b);
        b.Refresh();
    }

    public T? GetComponent<T>() where T : class
    {
        if (this is T self) return self;
        if (_behaviours == null) return null;
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < ChildCount; i++)
        {
            var hit = _children![i].GetComponentInChildren<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        if (this is T self) results.Add(self);
        if (_behaviours != null)
            for (int i = 0; i < _behaviours.Count; i++)
                if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) results.Add(t);
        for (int i = 0; i < ChildCount; i++) _children![i].GetComponentsInChildren(results);
    }

    internal int BehaviourCount => _behaviours?.Count ?? 0;
    internal Behaviour GetBehaviour(int i) => _behaviours![i];
    internal void RemoveBehaviour(Behaviour b) => _behaviours?.Remove(b);

    // ----- destruction -----

    /// <summary>Destroys this node, its children and their behaviours now (OnDisable, then OnDestroy).
    /// Tweens on destroyed nodes stop silently.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (Engine.Current?.Root == this) throw new InvalidOperationException("the canvas root cannot be destroyed");
        DestroyTree();
        _parent?._children!.Remove(this);
        _parent = null;
    }

    private void DestroyTree()
    {
        if (IsDestroyed) return;
        for (int i = ChildCount - 1; i >= 0; i--)
            if (i < ChildCount) _children![i].DestroyTree();
        if (_behaviours != null)
            for (int i = _behaviours.Count - 1; i >= 0; i--)
                if (i < _behaviours.Count) _behaviours[i].DestroyBehaviour();
        IsDestroyed = true;
        _activeInHierarchy = false;
        OnDestroyed();
    }

    /// <summary>Called once when the node is destroyed (engine-side cleanup of subclasses).</summary>
    protected virtual void OnDestroyed() { }

    // ----- activation -----

    private void UpdateActivation(bool parentActive)
    {
        bool now = parentActive && _activeSelf && !IsDestroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!now) Engine.Current?.Coroutines.StopAllOf(this);
        if (_behaviours != null)
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].Refresh();
        OnActiveChanged(now);
        if (_children != null)
            for (int i = 0; i < _children.Count; i++) _children[i].UpdateActivation(now);
    }

    protected virtual void OnActiveChanged(bool activeInHierarchy) { }

    // ----- transforms (canvas space: origin centre, y up) -----

    /// <summary>This node's own transform into its parent's space.</summary>
    public Affine2D LocalMatrix
    {
        get
        {
            float rz = LocalEulerAngles.Z * (MathF.PI / 180f);
            float cy = MathF.Cos(LocalEulerAngles.Y * (MathF.PI / 180f));
            float sx = LocalScale.X * cy, sy = LocalScale.Y;
            float cos = MathF.Cos(rz), sin = MathF.Sin(rz);
            return new Affine2D(cos * sx, sin * sx, -sin * sy, cos * sy, LocalPosition.X, LocalPosition.Y);
        }
    }

    /// <summary>Transform from this node's space into canvas space (y up, origin centre).</summary>
    public Affine2D WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = _parent; p != null; p = p._parent) m = p.LocalMatrix.Multiply(m);
            return m;
        }
    }

    /// <summary>World (canvas) position of the pivot; z is the sum of the local z values.</summary>
    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            float z = LocalPosition.Z;
            for (var p = _parent; p != null; p = p._parent) z += p.LocalPosition.Z;
            return new Vector3(m.Tx, m.Ty, z);
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            var local = _parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            float pz = _parent.Position.Z;
            LocalPosition = new Vector3(local.X, local.Y, value.Z - pz);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = _parent; p != null; p = p._parent) s *= p.LocalScale;
            return s;
        }
    }

    public float WorldRotationZ
    {
        get
        {
            float r = LocalEulerAngles.Z;
            for (var p = _parent; p != null; p = p._parent) r += p.LocalEulerAngles.Z;
            return r;
        }
    }

    /// <summary>A point of this node's space in canvas space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var (x, y) = WorldMatrix.Apply(local.X, local.Y);
        return new Vector2(x, y);
    }

    /// <summary>A canvas point in this node's space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var m = WorldMatrix;
        float det = m.A * m.D - m.C * m.B;
        if (MathF.Abs(det) < 1e-12f) return new Vector2(float.NaN, float.NaN);
        float x = world.X - m.Tx, y = world.Y - m.Ty;
        return new Vector2((m.D * x - m.C * y) / det, (-m.B * x + m.A * y) / det);
    }

    /// <summary>The rect in the node's own space: left, bottom, width, height.</summary>
    public (float X, float Y, float W, float H) LocalRect =>
        (-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The canvas-space box around the rect (y up).</summary>
    public (float MinX, float MinY, float MaxX, float MaxY) WorldBounds
    {
        get
        {
            var m = WorldMatrix;
            var (x, y, w, h) = LocalRect;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                float px = (i & 1) == 0 ? x : x + w, py = (i & 2) == 0 ? y : y + h;
                var (wx, wy) = m.Apply(px, py);
                if (wx < minX) minX = wx; if (wx > maxX) maxX = wx;
                if (wy < minY) minY = wy; if (wy > maxY) maxY = wy;
            }
            return (minX, minY, maxX, maxY);
        }
    }

    // ----- hit testing -----

    /// <summary>Whether a tap at this canvas point (y up) lands on this node itself. By default: when
    /// <see cref="BlocksRaycasts"/> is set and the point is inside the rect.</summary>
    public virtual bool HitTest(Vector2 canvasPoint)
    {
        if (!BlocksRaycasts) return false;
        return ContainsPoint(canvasPoint);
    }

    public bool ContainsPoint(Vector2 canvasPoint)
    {
        var p = InverseTransformPoint(canvasPoint);
        var (x, y, w, h) = LocalRect;
        return p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }

    /// <summary>When true, children are drawn and hit only inside this node's rect.</summary>
    public virtual bool ClipsChildren => false;

    // ----- drawing -----

    /// <summary>Emits this node's own drawing (children are drawn after it). Command coordinates are the
    /// node's space with y DOWN (so text is upright); <see cref="DrawContext.Rect"/> gives the rect there.</summary>
    protected internal virtual void OnDraw(DrawContext ctx) { }

    /// <summary>Called every frame before drawing for nodes that lay out their children.</summary>
    protected internal virtual void OnLayout() { }

    public override string ToString() => Name;
}
