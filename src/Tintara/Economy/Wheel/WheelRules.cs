namespace Tintara.Economy.Wheel;

/// <summary>The fortune wheel's sectors, angles and odds as plain functions.</summary>
public static class WheelRules
{
    public const int SectorCount = 8;
    /// <summary>Base amount when no rewarded-video reward is configured.</summary>
    public const int DefaultBase = 100;

    /// <summary>Sector amounts around base q: even sectors q + trunc(a·q), odd q − trunc(b·q), a and b starting
    /// at 0.2 and growing by 0.2 each time they are used (single precision, as the wheel's labels always were).</summary>
    public static List<int> SectorAmounts(int q, int sectors = SectorCount)
    {
        var list = new List<int>(sectors);
        float a = 0.2f, b = 0.2f;
        for (int i = 0; i < sectors; i++)
        {
            if (i % 2 == 0) { list.Add(q + (int)(a * q)); a += 0.2f; }
            else { list.Add(q - (int)(b * q)); b += 0.2f; }
        }
        return list;
    }

    /// <summary>The angle (degrees) at which each sector is under the needle: i × (360 / n), integer division.</summary>
    public static float[] SectorAngles(int sectors = SectorCount)
    {
        var a = new float[sectors];
        for (int i = 0; i < sectors; i++) a[i] = i * (360 / sectors);
        return a;
    }

    /// <summary>The amount paid when the wheel stops at <paramref name="angle"/>: the needle sits two sectors ahead
    /// of angle 0, so angle index k pays sector (2 − k) mod 8; an angle between sectors pays 100.</summary>
    public static int AmountForAngle(float angle, IReadOnlyList<int> rewards)
    {
        int whole = (int)angle;
        if (rewards.Count != SectorCount || whole % 45 != 0 || whole < 0 || whole >= 360) return 100;
        int k = whole / 45;
        return rewards[((2 - k) % SectorCount + SectorCount) % SectorCount];
    }

    /// <summary>Draws the stopping sector: a uniform index in [0, n).</summary>
    public static int DrawSector(Func<int, int> next, int sectors = SectorCount) => next(sectors);

    /// <summary>Time left until the wheel is free again: 23:59:59 minus the time of day, in whole seconds.</summary>
    public static TimeSpan RemainingToday(DateTime now)
        => new TimeSpan(23, 59, 59) - TimeSpan.FromSeconds(Math.Floor(now.TimeOfDay.TotalSeconds));
}
