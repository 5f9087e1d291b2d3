namespace Tintara.Data;

/// <summary>Statistics of one play session; held in memory and sent when the session closes.</summary>
public sealed class UserSession
{
    public DateTime sDt { get; set; }
    public DateTime eDt { get; set; }
    /// <summary>Session length in whole seconds.</summary>
    public double time { get; set; }
    public int playTime { get; set; }
    public int level { get; set; }
    public int bnrShow { get; set; }
    public int intShow { get; set; }
    public int rvShow { get; set; }
    public int dr { get; set; }
    public int dc { get; set; }
    public int minLvl { get; set; }
    public int maxLvl { get; set; }
    public string adRev { get; set; } = "";
    public string iapRev { get; set; } = "";

    /// <summary>A fresh session that starts at <paramref name="now"/>.</summary>
    public static UserSession Start(DateTime now) => new() { sDt = now, adRev = "0.0", iapRev = "0.0" };

    /// <summary>Ends the session at <paramref name="now"/> and computes its length.</summary>
    public void Close(DateTime now)
    {
        if (sDt == DateTime.MinValue) sDt = now;
        eDt = now;
        time = Math.Round((eDt - sDt).TotalSeconds, MidpointRounding.ToEven);
    }

    /// <summary>Whether a closed session is worth sending: 0 seconds, or more than 15.</summary>
    public bool ShouldSend => time == 0 || time > 15;
}
