namespace Tintara.Puzzle.Rules;

/// <summary>What a tap on a power-up button leads to.</summary>
public enum PowerUpGate
{
    /// <summary>A pour is running: the tap is ignored (no sound).</summary>
    Ignored,
    /// <summary>The balance is below the price: click sound twice and the shop opens; nothing runs.</summary>
    OpenShop,
    /// <summary>Click sound once and the power-up runs; it is charged only when it had an effect.</summary>
    Run,
}

/// <summary>The common guard of the four power-up buttons.</summary>
public static class PowerUpGuard
{
    public static PowerUpGate check(bool anyPourRunning, int balance, int price)
    {
        if (anyPourRunning) return PowerUpGate.Ignored;
        return balance < price ? PowerUpGate.OpenShop : PowerUpGate.Run;
    }
}
