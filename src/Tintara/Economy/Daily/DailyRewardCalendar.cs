using System.Globalization;
using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;

namespace Tintara.Economy.Daily;

/// <summary>Stores the months of daily rewards the server's configuration delivers (nothing shows them).</summary>
public static class DailyRewardCalendar
{
    private sealed class Month
    {
        public List<DailyReward> DailyReward { get; set; } = new();
    }

    private static readonly JsonSerializerOptions s_json = new() { PropertyNameCaseInsensitive = false, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString };

    /// <summary>One configuration row of a month: year in tag3, month in tag4, the days as JSON in tag1. Rows stored
    /// before keep whether and when they were claimed. A row that cannot be read is logged and changes nothing.</summary>
    public static void HandleDailyRewardResponseFromCloud(FeaturesConfig row)
    {
        try
        {
            int year = int.TryParse(row.tag3, NumberStyles.Integer, CultureInfo.InvariantCulture, out int y) ? y : 0;
            int month = int.TryParse(row.tag4, NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) ? m : 0;
            var db = DatabaseManager.instance;
            var stored = db.GetDailyRewardForMonth(year, month);
            var items = JsonSerializer.Deserialize<Month>(row.tag1 ?? "", s_json)?.DailyReward ?? throw new JsonException("no DailyReward list");
            var list = new List<DailyRewardDef>();
            foreach (var item in items)
            {
                var d = new DailyRewardDef
                {
                    id = item.id, itemQty = item.itemQty, itemOrder = item.itemOrder, itemDesc = "Hints", confMsg = row.tag2 ?? "",
                    year = year, monthNo = month, monthText = row.title ?? "", isActive = Status.NO, isAvailed = Status.NO,
                };
                var old = stored.Find(s => s.id == item.id);
                if (old != null)
                {
                    d.isAvailed = old.isAvailed;
                    d.availedDt = old.availedDt;
                    d.isActive = old.isActive;
                }
                list.Add(d);
            }
            db.SaveDailyRewardDef(list);
        }
        catch (Exception e)
        {
            Log.Error("Daily reward month of row " + row.type + " not stored: " + e.Message + "\n" + e.StackTrace);
        }
    }
}
