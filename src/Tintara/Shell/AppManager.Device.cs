using System.Globalization;
using System.Runtime.InteropServices;
using Tintara.Online;
using Tintara.Platform;
using Tintara.Platform.Services;

namespace Tintara.Shell;

public sealed partial class AppManager
{
    /// <summary>Uploads the device description once per installation (until the server has confirmed it), only with internet.</summary>
    public void syncSystemInfoToCloud()
    {
        if (Globals.prefs.HasKey("isDeviceInfoSynced") || !Utillites.isInternetAvailable()) return;
        // the server takes a device of a player it knows: after the profile upload in flight (the first one makes the player)
        afterProfileUploads(() => QuabHttpRequest.Send(Ignore, RequestCodes.updateUserDeviceInfo, DeviceInfoPayload()));
    }

    /// <summary>The device description: every member as text, in the order the server reads them.</summary>
    public static string DeviceInfoPayload()
    {
        string family = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "MacOSX"
            : RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux" : "Other";
        // Whole mebibytes, rounded down, of the memory the garbage collector may use, which a
        // container limit can make smaller than the installed memory.
        long memoryMb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        var (cpuName, cpuMhz) = ReadProcessor();
        var members = new (string, string)[]
        {
            ("operatingSystem", DeviceInfo.OperatingSystem),
            ("deviceModel", DeviceInfo.Model),
            ("deviceType", "Desktop"),
            ("deviceUniqueIdentifier", Globals.deviceUID),
            ("operatingSystemFamily", family),
            ("processorCount", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture)),
            ("processorFrequency", cpuMhz.ToString(CultureInfo.InvariantCulture)),
            ("processorType", cpuName),
            ("systemMemorySize", memoryMb.ToString(CultureInfo.InvariantCulture)),
            ("graphicsDeviceType", "OpenGLCore"),
            ("graphicsDeviceVendor", ""),
            ("graphicsMemorySize", "0"),
            ("supportsVibration", "False"),
            ("supportsLocationService", "False"),
            ("supportsAccelerometer", "False"),
            ("supportsMotionVectors", "False"),
            ("supportsGyroscope", "False"),
        };
        return WireJson.Build(w =>
        {
            w.WriteStartObject();
            foreach (var (k, v) in members) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }

    /// <summary>Processor name and clock (MHz) where the system tells them (Linux /proc/cpuinfo); the architecture and 0 otherwise.</summary>
    private static (string Name, int Mhz) ReadProcessor()
    {
        // The architecture name is both the fallback and the mark for "no model name found yet"
        // that the loop tests below.
        string name = RuntimeInformation.ProcessArchitecture.ToString();
        int mhz = 0;
        try
        {
            const string info = "/proc/cpuinfo";
            if (File.Exists(info))
            {
                // Lines are read lazily, so the limit of 64 also bounds the reading on machines
                // with many processors.
                foreach (var line in File.ReadLines(info).Take(64))
                {
                    int colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    // Splitting at the first colon keeps later colons in the value; "cpu MHz :
                    // 2893.202" gives 2893.
                    string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
                    if (key == "model name" && value.Length > 0) name = value;
                    else if (key == "cpu MHz" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) mhz = (int)Math.Round(d);
                    if (mhz > 0 && name != RuntimeInformation.ProcessArchitecture.ToString()) break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // A read failure midway keeps whatever was found before it.
        return (name, mhz);
    }
}
