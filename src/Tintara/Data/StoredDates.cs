using System.Globalization;
using Tintara.Platform;

namespace Tintara.Data;

/// <summary>
/// Date-times in the key-value settings: the decimal text of <see cref="DateTime.ToBinary"/> of the local
/// time (the UTC instant in ticks with the top bit marking a local time), read back as device local time.
/// Date-times in the database are text "yyyy-MM-dd HH:mm:ss".
/// </summary>
public static class StoredDates
{
    /// <summary>The text form of date-times in database rows.</summary>
    public const string DbFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The encoded text of a date-time (taken as local time unless it is marked UTC).</summary>
    public static string Encode(DateTime value)
    {
        DateTime local = value.Kind switch
        {
            DateTimeKind.Utc => value.ToLocalTime(),
            DateTimeKind.Local => value,
            _ => DateTime.SpecifyKind(value, DateTimeKind.Local),
        };
        return local.ToBinary().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Decodes <see cref="Encode"/>'s text; null when the text is not such a value.</summary>
    public static DateTime? Decode(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (!long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long bin)) return null;
        try
        {
            DateTime d = DateTime.FromBinary(bin);
            return d.Kind == DateTimeKind.Local ? d : d.Kind == DateTimeKind.Utc ? d.ToLocalTime() : DateTime.SpecifyKind(d, DateTimeKind.Local);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The stored date-time of <paramref name="key"/>, or <paramref name="fallback"/> when it is absent or unreadable.</summary>
    public static DateTime GetDateTime(this IKeyValueStore store, string key, DateTime fallback)
    {
        if (!store.HasKey(key)) return fallback;
        DateTime? d = Decode(store.GetString(key, ""));
        if (d == null)
        {
            Log.Info("Unreadable stored date-time for " + key);
            return fallback;
        }
        return d.Value;
    }

    public static void SetDateTime(this IKeyValueStore store, string key, DateTime value)
        => store.SetString(key, Encode(value));

    /// <summary>"yyyy-MM-dd HH:mm:ss" text of a date-time.</summary>
    public static string ToDbText(DateTime value) => value.ToString(DbFormat, CultureInfo.InvariantCulture);

    /// <summary><paramref name="at"/> plus <paramref name="span"/>, held inside the calendar (a clock set to its last
    /// day throws nothing).</summary>
    public static DateTime Add(DateTime at, TimeSpan span)
    {
        if (span >= TimeSpan.Zero) return DateTime.MaxValue - at < span ? DateTime.MaxValue : at + span;
        return at - DateTime.MinValue < -span ? DateTime.MinValue : at + span;
    }
}
