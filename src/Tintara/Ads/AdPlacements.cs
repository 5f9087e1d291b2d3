namespace Tintara.Ads;

/// <summary>The places of the game that ask for an ad. Each name goes with the show request, names the place
/// in analytics and selects the interstitial pacing rule (<see cref="AdPacing"/>).</summary>
public static class AdPlacements
{
    public const string HomeScreen = "Home";
    public const string PausedScreen = "PausedScreen";
    public const string OnAdBreak = "AdBreak";
    public const string ReturnFromBG = "BG";
    public const string OnGameOver = "GameOver";
    public const string OnGameReset = "GameReset";
    public const string NewBlockOpen = "NewBlockOpen";
    public const string GameScreen = "GameScreen";
    public const string Shop = "Shop";
    public const string BlockSelection = "BlockSelection";
    public const string Wheel = "Wheel";
    public const string DailyReward = "DR";
    public const string BlockDoubleUp = "BlockDU";
}
