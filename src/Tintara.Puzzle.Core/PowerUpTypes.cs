namespace Tintara.Puzzle;

/// <summary>The four power-ups, as the type argument of the price and spend services.</summary>
public static class PowerUpTypes
{
    public const int UNDO = 100;
    public const int HINT = 200;
    public const int SHUFFLE = 300;
    public const int EXT_BUCKET = 400;
}
