using System.Numerics;
using Tintara.Platform.UI;

namespace Tintara.Shell.Screens;

// Data records of the overlay screens, passed to ScreensManager.pushScreen. Fields keep their
// declaration order; the receiving screen gives them their meaning.

public sealed record VideoAdData(Action<bool>? onPop, string adPlacement);

public sealed record AdBreakScreenData(Action? showInterstial, Action? onPop);

public sealed record AdsPopupData(Action? onPop, PopUp? popupObj);

public sealed record DiamondsAnimScreenData(Node? source, Node? destination, TextNode? targetText, int coinsAdded, Action? onPop);

public sealed record DiamondsColletionScreenData(Vector3 topBannerCoinPos, Vector2 topBannerCoinSize, TextNode? coinText, int coinsAdded, Action? onPop);

public sealed record LevelCompletionScreenData(Action? onPop, int stars)
{
    /// <summary>The level's par (0: the level has none) and the pours it was solved in.</summary>
    public int par { get; init; }
    public int pours { get; init; }

    /// <summary>The level was solved in par and its par mark is stored: the screen shows the badge.</summary>
    public bool parMark { get; init; }
}

public sealed record FBScreenData(string title, string message, FBAction fbAction, Action<bool>? onPop);

public sealed record HelpScreenData(string title, string infoText, Action? onPop);

public sealed record NameChangeScreenData(string placeHolder, int minCharLimit, int maxCharLimit, List<string>? invalidVals, Action<string>? onSave, string inputFieldText = "");

/// <summary><paramref name="time"/>: seconds played.</summary>
public sealed record PauseScreenData(Action? onPop, int time);

public sealed record PowerupsHelpScreenData(Action? onPop);

public sealed record DailyGiftScreenData(Action? onPop, TextNode? coinsText, Node? destCoinObject);

public sealed record DailyQuestScreenData(Action? onPop);

public sealed record DailyRewardData(Action? onPop);

public sealed record BackgroundSelectorData(Action? onPop);

/// <summary><paramref name="onPop"/> receives the diamonds won.</summary>
public sealed record FortuneWheelScreenData(Action<int>? onPop);

public sealed record LeaderboardData(int leaderboardType, Action? onPop);

public sealed record ProfileData(string userId, Action? onPop);

public sealed record SettingsData(int playTime, Action? onPop);

public sealed record AdFreeSubscriptionScreenData(Action? onPop, bool isPopup);

public sealed record ShopData(Action? onPop, bool isFromLevelEnd);

public sealed record SpecialOfferScreenData(Action? onPop, int type);

public sealed record ThemeSelectorData(int winMin, Action? onPop);
