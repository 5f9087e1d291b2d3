using System.Runtime.InteropServices;

namespace Tintara.Platform.Services;

/// <summary>What the game tells about the device: a model string, a stable id and the OS version.</summary>
public static class DeviceInfo
{
    private const string IdFileName = "device-id";
    private static string? s_id;

    /// <summary>"machine name / OS description".</summary>
    public static string Model => Environment.MachineName + " / " + RuntimeInformation.OSDescription;
    public static string OperatingSystem => RuntimeInformation.OSDescription;
    public static string OsVersion => Environment.OSVersion.Version.ToString();

    /// <summary>A random id made once and kept in the data folder ("device-id"); an unreadable or
    /// malformed file is replaced by a new id.</summary>
    public static string DeviceId
    {
        get
        {
            if (s_id != null) return s_id;
            s_id = LoadOrCreate(Engine.Current?.DataDir);
            return s_id;
        }
    }

    internal static string LoadOrCreate(string? dataDir)
    {
        if (dataDir == null) return Guid.NewGuid().ToString("N");
        string path = Path.Combine(dataDir, IdFileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
                Log.Error("device id file is malformed; making a new one");
            }
        }
        catch (Exception e) { Log.Exception(e, "reading device id"); }
        string id = Guid.NewGuid().ToString("N");
        try { Storage.AtomicFile.WriteAllText(path, id); }
        catch (Exception e) { Log.Exception(e, "writing device id"); }
        return id;
    }

    internal static void Reset() => s_id = null;
}
