/*
 * Keeps one GPU texture per asset id. Get uploads or refreshes the texture and stamps it with the
 * current frame; EndFrame advances that frame count and sweeps out textures whose stamp is too
 * old, so it should be called once per drawn frame.
 */
using Raylib_cs;
using Tintara.Platform.Rendering;

namespace Tintara.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's <see cref="TextureAsset"/>s: uploaded on first use, re-uploaded when
/// the asset's version changes, unloaded when unused for <see cref="IdleFramesBeforeUnload"/> frames.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    public const int IdleFramesBeforeUnload = 600;
    /// <summary>
    /// Sweeps are spaced out, so unloading can lag: a texture last used at frame 0 is exactly 600
    /// old at frame 600, which isn't enough, and goes at 720.
    /// </summary>
    private const int SweepEvery = 120;

    private sealed class Entry
    {
        public TextureAsset Asset = null!;
        public Texture2D Texture;
        public int Version;
        public bool Smooth;
        public long LastUsed;
    }

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _stale = new();
    private long _frame;

    public int Count => _entries.Count;

    public Texture2D Get(TextureAsset asset)
    {
        if (!_entries.TryGetValue(asset.Id, out var e))
        {
            e = new Entry { Asset = asset, Texture = Upload(asset), Version = asset.Version, Smooth = asset.Smooth };
            Raylib.SetTextureFilter(e.Texture, asset.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp); // no bleed from the opposite edge
            _entries.Add(asset.Id, e);
        }
        else
        {
            if (e.Version != asset.Version)
            {
                // Overwrites the existing texture in place, so Pixels must still have the size it
                // was uploaded with.
                fixed (byte* p = asset.Pixels) Raylib.UpdateTexture(e.Texture, p);
                e.Version = asset.Version;
            }
            if (e.Smooth != asset.Smooth)
            {
                Raylib.SetTextureFilter(e.Texture, asset.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                e.Smooth = asset.Smooth;
            }
        }
        e.LastUsed = _frame;
        return e.Texture;
    }

    /// <summary>Ends a frame; now and then unloads textures that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0) return;
        // Ids are gathered first and removed afterwards, so the dictionary isn't changed while it
        // is being walked.
        foreach (var (id, e) in _entries)
            if (_frame - e.LastUsed > IdleFramesBeforeUnload) _stale.Add(id);
        for (int i = 0; i < _stale.Count; i++)
        {
            Raylib.UnloadTexture(_entries[_stale[i]].Texture);
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    private static Texture2D Upload(TextureAsset asset)
    {
        // The image only borrows the pinned pixels for the duration of the upload, so it must not
        // be passed to UnloadImage.
        fixed (byte* p = asset.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = asset.Width,
                Height = asset.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        // Needs a live graphics context, like any unload.
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
