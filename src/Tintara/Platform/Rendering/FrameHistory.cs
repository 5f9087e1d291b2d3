namespace Tintara.Platform.Rendering;

/// <summary>
/// Remembers the last frame a host drew, so that a frame whose draw list is the same — the same
/// commands, colours, transforms, texts and textures at the same texture versions — need not be drawn
/// again. Copying and comparing allocate nothing once the buffers have grown to the frame's size.
/// </summary>
public sealed class FrameHistory
{
    private DrawCommand[] _items = new DrawCommand[1024];
    private int[] _versions = new int[1024];
    private int _count = -1;
    private Rgba _background;

    /// <summary>Forgets the last frame: the next one is drawn whatever it holds.</summary>
    public void Invalidate() => _count = -1;

    /// <summary>True when <paramref name="list"/> would draw exactly what was drawn last.</summary>
    public bool SameAsLast(DrawList list)
    {
        if (_count != list.Count || list.Background != _background) return false;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (!Same(in items[i], in _items[i])) return false;
            if (items[i].Texture != null && items[i].Texture!.Version != _versions[i]) return false;
        }
        return true;
    }

    /// <summary>Records <paramref name="list"/> as the frame just drawn.</summary>
    public void Remember(DrawList list)
    {
        var items = list.Items;
        if (_items.Length < items.Length)
        {
            int n = Math.Max(items.Length, _items.Length * 2);
            _items = new DrawCommand[n];
            _versions = new int[n];
        }
        items.CopyTo(_items);
        for (int i = 0; i < items.Length; i++) _versions[i] = items[i].Texture?.Version ?? 0;
        // references from an older, longer frame are dropped so that they can be collected
        if (_count > items.Length) Array.Clear(_items, items.Length, _count - items.Length);
        _count = items.Length;
        _background = list.Background;
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Corners == b.Corners && a.Transform == b.Transform && a.Color == b.Color
        && a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H
        && a.X2 == b.X2 && a.Y2 == b.Y2 && a.X3 == b.X3 && a.Y3 == b.Y3
        && a.Radius == b.Radius && a.Radius2 == b.Radius2 && a.Thickness == b.Thickness && a.FontSize == b.FontSize
        && ReferenceEquals(a.Texture, b.Texture) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);
}
