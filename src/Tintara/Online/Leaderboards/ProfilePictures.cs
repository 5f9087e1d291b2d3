using StbImageSharp;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Imaging;
using Tintara.Platform.Rendering;

namespace Tintara.Online.Leaderboards;

/// <summary>
/// Loads profile pictures by address and hands them to the caller on the main thread.
/// A picture address of the identity provider (<see cref="BaseProfile.GraphHost"/> + "/" + id + "/picture?...")
/// is looked up in the cache folder ("Images/" + id + ".jpg") first; without a usable file the picture is
/// made for the account — on the desktop, the account's initials on a colour — and written to the cache.
/// An id that is not a plain id is never used in a file name (such a picture is made but not cached).
/// Any other address is fetched over HTTP and never cached. Replies of 1000 bytes or less and data that is
/// not a picture are ignored (the placeholder stays). Decoding and drawing run on a worker thread.
/// </summary>
public static class ProfilePictures
{
    public const int MinReplyBytes = 1000;
    private const int MemoryCap = 256;

    private static readonly Dictionary<string, TextureAsset> s_memory = new(StringComparer.Ordinal);
    private static readonly Queue<string> s_order = new();

    static ProfilePictures() => EngineStatics.Register(() => { s_memory.Clear(); s_order.Clear(); });

    /// <summary>The picture address of an account id of the identity provider.</summary>
    public static string AddressOf(string id)
        => BaseProfile.GraphHost.TrimEnd('/') + "/" + Uri.EscapeDataString(id) + "/picture?width=128&height=128";

    /// <summary>The account id in a picture address of the identity provider, or null for any other address.</summary>
    public static string? IdOf(string url)
    {
        string prefix = BaseProfile.GraphHost.TrimEnd('/') + "/";
        if (!url.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        int end = url.IndexOf("/picture?", prefix.Length, StringComparison.Ordinal);
        if (end <= prefix.Length) return null;
        try { return Uri.UnescapeDataString(url[prefix.Length..end]); }
        catch (UriFormatException) { return null; }
    }

    /// <summary>Loads the picture at <paramref name="url"/>; <paramref name="onDone"/> hears the address and the
    /// picture (null when there is none) on the main thread, possibly at once.</summary>
    public static void Load(string url, string name, Action<string, TextureAsset?> onDone)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (s_memory.TryGetValue(url, out var known))
        {
            onDone(url, known);
            return;
        }
        var engine = Engine.Current;
        if (engine == null) return;
        var queue = engine.MainThread;
        string? id = IdOf(url);
        if (id != null)
        {
            ImageCacheManager.EnsureFolder();
            string? file = ImageCacheManager.FileOf(id);
            _ = Task.Run(() =>
            {
                TextureAsset? tex = null;
                try
                {
                    if (file != null && File.Exists(file)) tex = Decode(File.ReadAllBytes(file));
                    if (tex == null)
                    {
                        tex = InitialsPicture.Draw(id, name);
                        if (file != null) WriteCache(file, tex);
                    }
                }
                catch (Exception e) { Log.Error("Picture for " + url + " failed: " + e.Message); }
                queue.Post(() => Deliver(url, tex, onDone));
            });
            return;
        }
        engine.Http.Get(url, TimeSpan.FromSeconds(20), reply =>
        {
            if (reply.IsError || reply.Bytes.Length <= MinReplyBytes) return;
            var bytes = reply.Bytes;
            _ = Task.Run(() =>
            {
                var tex = Decode(bytes);
                if (tex != null) queue.Post(() => Deliver(url, tex, onDone));
            });
        });
    }

    private static void Deliver(string url, TextureAsset? tex, Action<string, TextureAsset?> onDone)
    {
        if (tex != null && !s_memory.ContainsKey(url))
        {
            s_memory[url] = tex;
            s_order.Enqueue(url);
            while (s_order.Count > MemoryCap) s_memory.Remove(s_order.Dequeue());
        }
        try { onDone(url, tex); }
        catch (Exception e) { Log.Exception(e, "showing a picture"); }
    }

    /// <summary>A picture from file or reply bytes, or null when they are too short or not a picture.</summary>
    public static TextureAsset? Decode(byte[] bytes)
    {
        if (bytes.Length <= MinReplyBytes) return null;
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img.Width <= 0 || img.Height <= 0 || img.Width > 2048 || img.Height > 2048) return null;
            return new TextureAsset(img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            Log.Error("Not a picture: " + e.Message);
            return null;
        }
    }

    private static void WriteCache(string file, TextureAsset tex)
    {
        try
        {
            byte[] jpg = JpegEncoder.Encode(tex.Width, tex.Height, tex.Pixels, 90);
            string tmp = file + ".tmp";
            File.WriteAllBytes(tmp, jpg);
            File.Move(tmp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Picture cache write failed: " + e.Message);
        }
    }
}
