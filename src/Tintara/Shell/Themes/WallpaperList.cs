using System.Collections;
using Tintara.Platform.Rendering;

namespace Tintara.Shell.Themes;

/// <summary>The wallpaper pictures, made on first use one by one (so the first screen does not wait for all
/// of them) and then kept: they are pure pictures, the same for every run. A picture may be made ahead on a
/// worker thread; asking for one that is being made waits for it.</summary>
public sealed class WallpaperList : IReadOnlyList<TextureAsset>
{
    private readonly Func<int, TextureAsset> _create;
    private readonly TextureAsset?[] _made;

    public WallpaperList(int count, Func<int, TextureAsset> create)
    {
        _create = create;
        _made = new TextureAsset?[Math.Max(0, count)];
    }

    public int Count => _made.Length;

    public TextureAsset this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_made.Length) throw new ArgumentOutOfRangeException(nameof(index));
            var made = Volatile.Read(ref _made[index]);
            if (made != null) return made;
            lock (_made)
            {
                return _made[index] ??= _create(index);
            }
        }
    }

    /// <summary>Whether picture <paramref name="index"/> was made already.</summary>
    public bool IsMade(int index) => (uint)index < (uint)_made.Length && Volatile.Read(ref _made[index]) != null;

    public IEnumerator<TextureAsset> GetEnumerator()
    {
        for (int i = 0; i < _made.Length; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
