using System.Collections;
using System.Globalization;
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Screens;
using Tintara.Shell.Sound;

namespace Tintara.Puzzle.Screens;

/// <summary>
/// The overlay shown a second after a board is solved: the congratulation word, the level reward, the
/// video offer with its sweeping needle over the multiplier bar (from level 3 on, while a video can be
/// shown), the interstitial question from level 3 on, and the ways on: next level (also Enter and the back
/// key), home and the leaderboard. The level was stored and the 20 diamonds paid before it opens; this
/// screen only adds the video bonus.
/// </summary>
public sealed class LevelCompletionScreen : Behaviour, IScreen, IHasDefaultButton
{
    public const string InterstitialPlacement = "GameOver";

    // ----- state -----
    public int userStars = CompletionRules.LevelReward;
    public int starXValue = CompletionRules.DefaultMultiplier;
    public readonly List<int> rewardsX = new(CompletionRules.RewardsX);
    public readonly List<Node> xRewardValueObjs = new(7);
    public readonly List<string> msgs1 = new(CompletionRules.Msgs1);
    public bool updateXText;
    public int addStar, totalStar;
    /// <summary>The level this screen congratulates on.</summary>
    public int levelNo;

    /// <summary>Run when the screen is left for the next level.</summary>
    public event Action? OnPop;

    // ----- parts (built by <see cref="Create"/>) -----
    public Node needle = null!;
    public TextNode userStarText = null!;
    public TextNode xRewardText = null!;
    public TextNode congText = null!;
    public ButtonNode videoBtn = null!;
    public TextNode titleText = null!;
    public Node card = null!, topGroup = null!, buttonGroup = null!;
    public Node bar = null!;
    public Node barPanel = null!;
    public Node dialog = null!;
    public Node blockScreen = null!;
    public ButtonNode btnNext = null!, btnHome = null!, btnLeaderboard = null!;
    /// <summary>The par badge (shown when the level was solved in par and its mark is stored) and its number.</summary>
    public Node parBadge = null!;
    public TextNode parBadgeNumber = null!;

    /// <summary>Enter presses Next while this screen is on top.</summary>
    public ButtonNode? defaultButton => btnNext;

    private readonly Vector2[] _markerPositions = new Vector2[7];
    private readonly string[] _offerTexts = new string[8];
    /// <summary>One finished label per multiplier the bar can show, so the sweep only switches labels and
    /// never lays text out again; <see cref="xRewardText"/> carries the offer's value and shows the rare
    /// amount without a label of its own.</summary>
    public readonly TextNode?[] offerLabels = new TextNode?[8];
    private readonly Action _moveLeft, _moveRight, _startCountUp, _openVideo, _showInterstitial;
    private readonly WaitForSeconds _countStep = new(CompletionRules.CountUpStepSeconds);
    private Tween _sweep;
    private int _shownMultiplier = -1;

    /// <summary>Draws congratulation words from level 22 on; tests may seed it.</summary>
    public static Random? random;

    public LevelCompletionScreen()
    {
        _moveLeft = moveLeft;
        _moveRight = moveRight;
        _startCountUp = startCountUp;
        _openVideo = openVideo;
        _showInterstitial = showDueInterstitial;
    }

    // ----- the screen contract -----

    public void Init(object? data)
    {
        if (data is not LevelCompletionScreenData d)
        {
            Log.Error("The passed object is not of expected type");
            return;
        }
        levelNo = currentLevel();
        userStars = CompletionRules.LevelReward;
        starXValue = CompletionRules.DefaultMultiplier;
        for (int i = 0; i < _offerTexts.Length; i++)
        {
            _offerTexts[i] = "+" + (i * userStars).ToString(CultureInfo.InvariantCulture);
            if (offerLabels[i] is { } label) label.Text = _offerTexts[i];
        }
        userStarText.Text = "+" + userStars.ToString(CultureInfo.InvariantCulture);
        userStarText.LocalScale = Vector3.One;
        congText.Text = CongratulationText(CompletionRules.congratulationFor(levelNo, random ?? GameRandom.Current));
        parBadge.SetActive(d.parMark);
        parBadgeNumber.Text = d.parMark ? d.par.ToString(CultureInfo.InvariantCulture) : "";

        OnPop = null;
        if (d.onPop != null) OnPop += d.onPop;

        bool offer = PlayAds.isRewardedVideoAvailable() && levelNo > 2;
        bar.SetActive(offer);
        barPanel.SetActive(offer);
        videoBtn.SetActive(offer);
        videoBtn.Interactable = true;
        LevelCompletionView.arrange(this, offer);
        if (offer) initMovingBar();
        else stopNeedle();

        blockScreen.SetActive(false);
        if (levelNo > 2 && PlayAds.doShowIntersialForGame(InterstitialPlacement))
        {
            blockScreen.SetActive(true);
            Tweens.DelayedCall((float)Globals.interstitialShowDelay, _showInterstitial).SetTarget(node);
        }

        float s = TallScreen.dialogScale(Screen.aspect);
        dialog.LocalScale = new Vector3(s, s, 1);
    }

    public void CleanUp()
    {
        OnPop = null;
    }

    /// <summary>The back key: the same as the next-level button.</summary>
    public void OnBtnBack() => onBtnNextLevelClick();

    protected override void OnDestroy()
    {
        CleanUp();
        stopNeedle();
        Tweens.Kill(node);
        StopAllCoroutines();
    }

    private static int currentLevel()
        => GameUIManager.instance?.levelNo ?? Globals.gameLevel?.levelNo ?? 1;

    private void showDueInterstitial()
    {
        PlayAds.showInterstitial(InterstitialPlacement);
        blockScreen.SetActive(false);
    }

    // ----- the needle -----

    /// <summary>Puts the needle on the last marker and starts the endless sweep.</summary>
    public void initMovingBar()
    {
        stopNeedle();
        var p = needle.LocalPosition;
        needle.LocalPosition = new Vector3(markerX(xRewardValueObjs.Count - 1), p.Y, p.Z);
        updateXText = true;
        _shownMultiplier = -1;
        moveLeft();
    }

    /// <summary>A marker's horizontal place in the needle's parent (markers and needle share the bar).</summary>
    private float markerX(int index) => localOf(xRewardValueObjs[index]).X;

    /// <summary>A node's place in the needle's parent: its own local position when it is a sibling of the
    /// needle (right even while the dialog pops in from scale 0), else through the canvas.</summary>
    private Vector2 localOf(Node n)
    {
        var parent = needle.Parent!;
        if (n.Parent == parent) return new Vector2(n.LocalPosition.X, n.LocalPosition.Y);
        return parent.InverseTransformPoint(Flat(n.Position));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void moveLeft()
        => _sweep = needle.DOLocalMoveX(markerX(0), CompletionRules.SweepLeftSeconds).SetEase(Ease.InOutQuart).OnComplete(_moveRight);

    private void moveRight()
        => _sweep = needle.DOLocalMoveX(markerX(xRewardValueObjs.Count - 1), CompletionRules.SweepRightSeconds).SetEase(Ease.InOutQuart).OnComplete(_moveLeft);

    private void stopNeedle()
    {
        _sweep.Kill();
        updateXText = false;
    }

    protected internal override void Update()
    {
        if (!updateXText) return;
        starXValue = getRewardValue(false);
        showOffer();
    }

    private void showOffer()
    {
        if (starXValue == _shownMultiplier) return;
        _shownMultiplier = starXValue;
        bool known = starXValue >= 0 && starXValue < _offerTexts.Length;
        xRewardText.Text = known ? _offerTexts[starXValue] : "+" + (starXValue * userStars).ToString(CultureInfo.InvariantCulture);
        bool labelled = false;
        for (int i = 0; i < offerLabels.Length; i++)
        {
            if (offerLabels[i] is not { } label) continue;
            bool on = i == starXValue;
            label.SetActive(on);
            labelled |= on;
        }
        xRewardText.SetActive(!labelled);
    }

    /// <summary>The multiplier of the marker nearest the needle (ties go to the later marker). With
    /// <paramref name="moveIt"/> the sweep stops and the needle slides onto that marker.</summary>
    public int getRewardValue(bool moveIt)
    {
        if (moveIt) _sweep.Kill();
        int n = Math.Min(xRewardValueObjs.Count, _markerPositions.Length);
        // measured in the bar's own space: the bar is only ever scaled uniformly, so the nearest marker
        // there is the nearest on screen
        for (int i = 0; i < n; i++) _markerPositions[i] = localOf(xRewardValueObjs[i]);
        var p = needle.LocalPosition;
        int best = CompletionRules.nearestMarker(new Vector2(p.X, p.Y), _markerPositions.AsSpan(0, n));
        if (best < 0) return starXValue;
        if (moveIt) needle.DOLocalMoveX(markerX(best), CompletionRules.SnapSeconds);
        return rewardsX[best];
    }

    // ----- the video offer -----

    public void WatchAdForExtraStars()
    {
        if (!videoBtn.ActiveInHierarchy || !videoBtn.Interactable) return;
        SoundController.instance?.playClickEffects();
        videoBtn.Interactable = false;
        updateXText = false;
        starXValue = getRewardValue(true);
        _shownMultiplier = -1;
        showOffer();
        Tweens.DelayedCall(1f, _openVideo).SetTarget(node);
    }

    private void openVideo()
        => ScreensManager.instance?.pushScreen(ScreenType.VideoAd, new VideoAdData(onVideoAdPop, ""));

    /// <summary>The video ended; with a reward the bonus is paid and counted up.</summary>
    public void onVideoAdPop(bool isGiveReward)
    {
        videoBtn.SetActive(false);
        if (!isGiveReward) return;
        Tweens.DelayedCall(1f, _startCountUp).SetTarget(node);
    }

    private void startCountUp()
    {
        userStarText.LocalScale = Vector3.One;
        userStarText.DOPunchScale(new Vector3(0.3f, 0.3f, 0), 2.4f, 6, 0.5f);
        AppManager.instance.giveCurrency(CompletionRules.extraDiamonds(userStars, starXValue));
        GameUIManager.instance?.initUserProgress();
        addStar = starXValue * userStars / CompletionRules.CountUpSteps;
        totalStar = userStars;
        StartCoroutine(countUp());
    }

    private IEnumerator countUp()
    {
        int total = starXValue * userStars;
        for (int step = 0; step < CompletionRules.CountUpSteps; step++)
        {
            yield return _countStep;
            totalStar += addStar;
            userStarText.Text = "+" + Math.Min(totalStar, total).ToString(CultureInfo.InvariantCulture);
        }
        userStarText.Text = "+" + total.ToString(CultureInfo.InvariantCulture);
    }

    // ----- leaving -----

    public void onBtnNextLevelClick()
    {
        SoundController.instance?.playClickEffects();
        var handlers = OnPop;
        CleanUp();
        handlers?.Invoke();
        SceneManager.LoadScene(GameScene.Name);
    }

    public void OnBtnHomeClick()
    {
        SoundController.instance?.playClickEffects();
        CleanUp();
        SceneManager.LoadScene("Home");
    }

    public void onBtnLBClick()
    {
        SoundController.instance?.playClickEffects();
        // the level just finished goes up first, so the board shows it (as the game screen's button does)
        if (Globals.userProfile is { } profile) AppManager.instance.updateUserProfile(profile, true);
        ScreensManager.instance?.pushScreen(ScreenType.LeaderBoard, new LeaderboardData(GameUIManager.GlobalLeaderboard, null));
    }

    public void onBtnSettingsClick()
    {
        SoundController.instance?.playClickEffects();
        ScreensManager.instance?.pushScreen(ScreenType.Settings, new SettingsData(0, null));
    }

    // ----- building -----

    /// <summary>Builds the screen (hidden parts included) under <paramref name="parent"/>.</summary>
    public static Node Create(Node parent) => LevelCompletionView.Build(parent).node;

    /// <summary>The congratulation word in the player's language ("" stays empty).</summary>
    public static string CongratulationText(string english) => english.Length == 0 ? "" : Lang.T("congrats." + english);
}
