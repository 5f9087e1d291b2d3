using Tintara.Platform;

namespace Tintara.Shell.Screens;

/// <summary>Helpers screens use on the data record of a push.</summary>
public static class ScreenRecords
{
    public const string WrongTypeMessage = "The passed object is not of expected type";

    /// <summary>True with the record when <paramref name="data"/> is a <typeparamref name="T"/>; otherwise logs
    /// "The passed object is not of expected type" and returns false.</summary>
    public static bool TryTake<T>(object? data, out T record) where T : class
    {
        if (data is T r)
        {
            record = r;
            return true;
        }
        Log.Error(WrongTypeMessage);
        record = null!;
        return false;
    }
}
