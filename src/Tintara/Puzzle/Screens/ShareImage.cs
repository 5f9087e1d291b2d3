using Tintara.Platform;
using Tintara.Platform.Imaging;
using Tintara.Platform.Rendering;
using Tintara.Platform.Storage;

namespace Tintara.Puzzle.Screens;

/// <summary>The picture that goes with a share: written once as "shareImage.jpg" in the data folder and
/// reused after that.</summary>
public static class ShareImage
{
    public const string FileName = "shareImage.jpg";

    /// <summary>The file's path, writing it from <paramref name="picture"/> when it does not exist yet.
    /// Null when there is no data folder, no picture, or the file cannot be written (logged).</summary>
    public static string? ensureWritten(string? dataDir, TextureAsset? picture)
    {
        if (string.IsNullOrEmpty(dataDir)) return null;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path)) return path;
            if (picture == null) return null;
            byte[] jpeg = JpegEncoder.Encode(picture.Width, picture.Height, picture.Pixels, 90);
            AtomicFile.WriteAllBytes(path, jpeg);
            return path;
        }
        catch (Exception e)
        {
            Log.Exception(e, "writing the share picture");
            return null;
        }
    }
}
