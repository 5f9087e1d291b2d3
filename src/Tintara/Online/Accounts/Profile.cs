/*
 * Shows a player's card and lets the owner rename himself and link an account. Create lays out the
 * nodes once; Init takes the record, loads the profile and plays the opening animation.
 * loadUserProfile is the centre: it fills an own profile from Globals and asks for two ranks, or
 * puts up a loader and fetches another player's. Account actions come back to it to refresh the
 * card. Replies arrive later, so _waiting and _ranksAllowed decide whether they may still touch
 * the card, and close clears both.
 */
using System.Numerics;
using Tintara.Data;
using Tintara.Online;
using Tintara.Online.Leaderboards;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Shell.Language;
using Tintara.Shell;
using Tintara.Shell.Art;
using Tintara.Shell.Dialogs;
using Tintara.Shell.Screens;
using Tintara.Shell.UiKit;

namespace Tintara.Online.Accounts;

/// <summary>
/// The profile card: name (editable for the player himself), picture, flag, highest level, global and country
/// rank, and linking the progress to an account. Another player's profile is fetched from the server.
/// </summary>
public sealed class Profile : Behaviour, IScreen, IHasDefaultButton
{
    public static string SignInLabel => Lang.T("profile.signIn");
    public static string SignOutLabel => Lang.T("profile.signOut");
    public static string AppleSignInLabel => Lang.T("profile.appleSignIn");
    /// <summary>
    /// The notice hangs on the root, not the box: at full scale the box's lower edge is at -720, so
    /// the text sits 55 units below it.
    /// </summary>
    public const float NoticeY = -775f;

    /// <summary>After the number of levels solved in par, beside the level.</summary>
    public static string ParMarksText(int count) => Lang.F("profile.parMarks", count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The level row with the par marks beside it: the level ends left of the middle, the rosette and the
    /// count start right of it.</summary>
    public const float LevelWithParX = -240f, LevelWithParWidth = 330f, ParRosetteX = -22f, ParCountX = 216f, ParCountWidth = 360f;

    public PanelNode box = null!;
    public KitText title = null!;
    public ImageNode picture = null!;
    public InputFieldNode nameField = null!;
    public KitImage pencil = null!;
    public ImageNode flag = null!, flag2 = null!;
    /// <summary>The rosette and the number of levels solved in par (the player's own profile only).</summary>
    public Node parMarks = null!;
    public KitText parMarksText = null!;
    public KitText levelLabel = null!, globalRank = null!, countryRank = null!, countryName = null!, rankNote = null!;
    public DotsLoaderController globalDots = null!, countryDots = null!;
    public KitText status = null!;
    public KitButton signIn = null!, signOut = null!, appleSignIn = null!, appleSignOut = null!;
    public KitText notice = null!;
    /// <summary>The pencil's button: puts the typing cursor into the name (a way there for the keyboard).</summary>
    public ButtonNode editName = null!;
    public Node accountSection = null!;

    /// <summary>Tab / Left / Right ring an account button for Enter.</summary>
    public ButtonFocus focus = null!;

    public ButtonNode? defaultButton => focus.Current;

    /// <summary>
    /// Runs once, after the card has closed; close and CleanUp both clear it.
    /// </summary>
    private Action? _onPop;
    /// <summary>
    /// The id the card was opened for; empty stands for the player himself as long as a profile is
    /// loaded.
    /// </summary>
    private string _userId = "";
    /// <summary>
    /// Gates for late replies: _waiting admits one fetched profile, _ranksAllowed admits rank
    /// replies until close.
    /// </summary>
    private bool _waiting, _ranksAllowed;
    /// <summary>
    /// Address of the picture wanted now, empty when the profile has none; a picture loaded for a
    /// different address is dropped.
    /// </summary>
    private string _pictureUrl = "";
    private Action<string, TextureAsset?>? _onPicture;

    private static ScreensManager? Screens => ScreensManager.instance;

    /// <summary>
    /// Places the rows from top to bottom with a running y, so changing one step moves every row
    /// after it. Texts that depend on the player stay empty here and are filled by loadUserProfile
    /// and the methods it calls.
    /// </summary>
    public static Node Create(Node parent)
    {
        var root = new Node("Profile", parent) { Size = new Vector2(Screen.CanvasWidth, Screen.CanvasHeight) };
        Kit.Backdrop(root);
        var box = Kit.Panel(root, "Box", Kit.DialogWidth + 60f, 1440f);
        var s = root.AddComponent<Profile>();
        s.box = box;
        s.title = Kit.Title(box, Texts.ProfileTexts.title);
        var close = Kit.CloseButton(box);
        close.onClick.AddListener(s.OnBtnBack);

        // The box is 1440 high with its origin in the middle, so 720 is its top edge; the
        // picture's centre lies 170 below the header.
        float y = 720f - Kit.HeaderHeight - 170f;
        s.picture = new ImageNode("Picture", box, ImageShape.Texture) { Size = new Vector2(230f, 230f), LocalPosition = new Vector3(0, y, 0), Texture = LeaderBoardScreen.Placeholder, BlocksRaycasts = false };
        _ = new ImageNode("PictureFrame", box, ImageShape.RoundedRectOutline) { Size = new Vector2(244f, 244f), LocalPosition = new Vector3(0, y, 0), CornerRadius = 20f, Thickness = 7f, Color = Rgba.FromHex(0x7356F0), BlocksRaycasts = false };
        // Overlaps the picture's lower right corner: the picture reaches 115 from its centre,
        // while the flag spans 108 to 192 across and 67 to 123 down.
        s.flag = new ImageNode("Flag", box, ImageShape.Texture) { Size = new Vector2(84f, 56f), LocalPosition = new Vector3(150f, y - 95f, 0), Texture = FlagAtlas.DefaultFlag, BlocksRaycasts = false };

        y -= 200f;
        s.nameField = Kit.Field(box, "NameField", new Vector2(640f, 120f), new Vector2(0, y));
        s.nameField.MaxLength = PlayerNames.MaxLength;
        // Leaving the field is what saves a name; there is no separate save button.
        s.nameField.OnEndEdit = s.onNameEndEditingInputField;
        s.pencil = new KitImage("Pencil", box, ImageShape.Texture, UiFill.None) { Size = new Vector2(70f, 70f), LocalPosition = new Vector3(370f, y, 0), Texture = Pencil, BlocksRaycasts = false, Color = Rgba.FromHex(0x7356F0) };
        // Kept because y moves on, while the pencil's invisible button is created much later and
        // has to lie over this drawing.
        float pencilY = y;

        y -= 130f;
        s.levelLabel = Kit.Text(box, "Level", "", 56f, UiRole.Title, new Vector2(700f, 90f), new Vector2(0, y), wrap: false);
        s.parMarks = new Node("ParMarks", box) { LocalPosition = new Vector3(0, y, 0) };
        // The rosette's parent is moved rather than the rosette, so that whatever else hangs on
        // that parent moves along.
        RosetteArt.Small(s.parMarks, "ParRosette", 66f).rosette.Parent!.LocalPosition = new Vector3(ParRosetteX, 0, 0);
        s.parMarksText = Kit.Text(s.parMarks, "ParMarksText", "", 46f, UiRole.Body, new Vector2(ParCountWidth, 80f), new Vector2(ParCountX, 0), wrap: false);
        s.parMarksText.HAlign = HAlign.Left;
        s.parMarks.SetActive(false);

        y -= 140f;
        Kit.Text(box, "GlobalRankTitle", Lang.T("profile.globalRank"), 42f, UiRole.Muted, new Vector2(380f, 60f), new Vector2(-210f, y + 40f), wrap: false);
        s.globalRank = Kit.Text(box, "GlobalRank", "", 60f, UiRole.Title, new Vector2(380f, 80f), new Vector2(-210f, y - 30f), wrap: false);
        s.globalDots = DotsLoaderController.Create(box, 3, 22f, 36f, Rgba.FromHex(0x7356F0));
        s.globalDots.node.LocalPosition = new Vector3(-210f, y - 30f, 0);
        Kit.Text(box, "CountryRankTitle", Lang.T("profile.countryRank"), 42f, UiRole.Muted, new Vector2(380f, 60f), new Vector2(210f, y + 40f), wrap: false);
        s.countryRank = Kit.Text(box, "CountryRank", "", 60f, UiRole.Title, new Vector2(300f, 80f), new Vector2(240f, y - 30f), wrap: false);
        s.flag2 = new ImageNode("Flag2", box, ImageShape.Texture) { Size = new Vector2(60f, 40f), LocalPosition = new Vector3(90f, y - 30f, 0), Texture = FlagAtlas.DefaultFlag, BlocksRaycasts = false };
        s.countryDots = DotsLoaderController.Create(box, 3, 22f, 36f, Rgba.FromHex(0x7356F0));
        s.countryDots.node.LocalPosition = new Vector3(240f, y - 30f, 0);
        y -= 100f;
        s.countryName = Kit.Text(box, "CountryName", "", 38f, UiRole.Muted, new Vector2(760f, 60f), new Vector2(0, y), wrap: false);
        // Takes the same place as the country name; showRankNote shows one and hides the other.
        s.rankNote = Kit.Text(box, "RankNote", Texts.ProfileTexts.ranksNeedServer, 34f, UiRole.Muted, new Vector2(780f, 60f), new Vector2(0, y), wrap: false);
        s.rankNote.ShrinkToFit = true;
        s.rankNote.SetActive(false);

        // Groups the account buttons and the pencil's button, so that hiding this one node removes
        // them all from another player's card.
        var sec = new Node("Account", box);
        s.accountSection = sec;
        y -= 110f;
        s.status = Kit.Text(sec, "Status", "", 46f, UiRole.Body, new Vector2(760f, 70f), new Vector2(0, y), wrap: false);
        y -= 130f;
        s.signIn = Kit.Button(sec, "BtnSignIn", SignInLabel, ButtonColor.Facebook, Kit.WideButtonSize, new Vector2(0, y), IconKind.Play);
        s.signIn.onClick.AddListener(s.onBtnFBLoginClick);
        // Shares its position with the sign-in button; updateAccountSection shows exactly one of
        // the two.
        s.signOut = Kit.Button(sec, "BtnSignOut", SignOutLabel, ButtonColor.Red, Kit.WideButtonSize, new Vector2(0, y), IconKind.Back);
        s.signOut.onClick.AddListener(s.onBtnFBLogoutClick);
        y -= 165f;
        s.appleSignIn = Kit.Button(sec, "BtnAppleSignIn", AppleSignInLabel, ButtonColor.Green, Kit.WideButtonSize, new Vector2(0, y), IconKind.Lock);
        s.appleSignIn.Style = null;
        s.appleSignIn.Color = Rgba.FromHex(0x2B2F4A);
        s.appleSignIn.onClick.AddListener(s.onBtnAppleLoginClick);
        // Lies on the Apple sign-in button; the conditions in updateAccountSection let at most one
        // of them show.
        s.appleSignOut = Kit.Button(sec, "BtnAppleSignOut", "Apple Sign Out", ButtonColor.Red, Kit.WideButtonSize, new Vector2(0, y));
        s.appleSignOut.onClick.AddListener(s.onBtnAppleLogoutClick);

        // the pencil is a button too, so that the keyboard reaches the name (own profile only, like the section)
        s.editName = new ButtonNode("BtnEditName", sec) { Size = new Vector2(110f, 110f), LocalPosition = new Vector3(370f, pencilY, 0), Color = Rgba.Transparent, PressFeedback = false };
        s.editName.onClick.AddListener(s.onBtnEditNameClick);

        s.focus = new ButtonFocus(root, sec);
        s.focus.Add(s.signIn);
        s.focus.Add(s.signOut);
        s.focus.Add(s.appleSignIn);
        s.focus.Add(s.appleSignOut);
        s.focus.Add(s.editName);
        s.notice = Kit.Text(root, "Notice", "", 44f, UiRole.HeaderText, new Vector2(900f, 100f), new Vector2(0, NoticeY), wrap: false);
        s.notice.SetActive(false);
        return root;
    }

    private static TextureAsset? s_pencil;

    /// <summary>The pencil beside an editable name: a slanted body with a tip, white (tinted when drawn).</summary>
    public static TextureAsset Pencil => s_pencil ??= DrawPencil();

    /// <summary>
    /// Draws in pencil coordinates, distance along the shaft and offset across it, which P turns by
    /// 45 degrees into pixels.
    /// </summary>
    private static TextureAsset DrawPencil()
    {
        var r = new Raster(96, 96) { Color = Rgba.White };
        // along the diagonal from the tip (bottom left) to the end (top right)
        (float X, float Y) P(float along, float across)
        {
            // This is 1 / √2, so a unit along or across stays one pixel long. P(0, 0) is the tip
            // at (14, 82); P(90, 12) gives about (86, 27), still inside the 96 pixel square.
            const float k = 0.70710677f;
            return (14f + along * k + across * k, 82f - along * k + across * k);
        }
        // The shaft starts at 22 and the tip ends at 18, which leaves a gap of 4 between them.
        r.FillPolygon(new[] { P(22, -12), P(90, -12), P(90, 12), P(22, 12) });
        r.FillPolygon(new[] { P(0, 0), P(18, -12), P(18, 12) });
        // Erasing cuts a clear band from 72 to 76 that sets off the end; it reaches 14 to each
        // side, past the shaft's 12, so no edge pixels remain.
        r.Mode = PaintMode.Erase;
        r.FillPolygon(new[] { P(72, -14), P(76, -14), P(76, 14), P(72, 14) });
        return r.ToTexture();
    }

    public void Init(object? data)
    {
        // Data of another type leaves the card untouched: nothing is loaded and the box is not
        // animated.
        if (!ScreenRecords.TryTake<ProfileData>(data, out var rec)) return;
        _onPop = rec.onPop;
        _userId = rec.userId ?? "";
        notice.SetActive(false);
        // FitDialog gives the scale at which the box ends; it is kept in f because the box is set
        // to zero before growing to it.
        float f = Kit.FitDialog(box);
        loadUserProfile(_userId);
        _ranksAllowed = true;
        focus.Begin();
        // A tween left from an earlier opening would go on changing the scale, so it is stopped
        // first. The new one ends 0.52 seconds from now, 0.056 of delay and 0.464 of growth.
        box.DOKill();
        box.LocalScale = Vector3.Zero;
        box.DOScale(f, 0.464f).SetEase(Ease.OutBack, TransitionManager.dialogPeriod).SetDelay(0.056f);
    }

    /// <summary>
    /// With no profile loaded the answer is false for every id. With own id "42", both "" and "42"
    /// are own and "43" is not.
    /// </summary>
    private bool IsOwn(string id) => Globals.userProfile is { } p && (id.Length == 0 || id == p.userId);

    /// <summary>
    /// Can run again on an open card, as after a login, so it first resets the ranks, the note and
    /// the dots and then takes one of two branches. The own branch fills the card at once and
    /// leaves two rank requests running; the other waits for onProfileReply.
    /// </summary>
    public void loadUserProfile(string id)
    {
        bool own = IsOwn(id);
        updateAccountSection(own);
        showParMarks(own);
        globalRank.Text = countryRank.Text = "";
        showRankNote(false);
        globalDots.showLoader();
        countryDots.showLoader();
        if (own)
        {
            nameField.Interactable = true;
            pencil.SetActive(true);
            // The profile cannot be null here, since IsOwn is true only when one is loaded.
            fill(Globals.userProfile!);
            _ranksAllowed = true;
            // Both requests share onRank; the lambdas bind each reply to its own label and dots,
            // so the replies may come in any order.
            AppManager.instance.getOwnLeaderBoard(null, LeaderBoardTypes.GLOBAL, (st, r) => onRank(st, r, globalRank, globalDots));
            AppManager.instance.getOwnLeaderBoard(null, LeaderBoardTypes.COUNTRY, (st, r) => onRank(st, r, countryRank, countryDots));
        }
        else
        {
            // only the player's own ranks are asked for: another player's show none rather than dots for ever
            globalDots.hideLoader();
            countryDots.hideLoader();
            globalRank.Text = countryRank.Text = Texts.ProfileTexts.noRank;
            nameField.Interactable = false;
            pencil.SetActive(false);
            // Set before the request, so that a reply arriving during the call itself is accepted
            // too.
            _waiting = true;
            // The loader is given OnBtnBack, which closes this card and clears _waiting, so a
            // reply after that is not shown.
            Screens?.pushScreen(ScreenType.Loader, new LoaderData(OnBtnBack));
            AppManager.instance.getPlayerProfile(id, onProfileReply);
        }
    }

    private void onProfileReply(int status, object? result)
    {
        Screens?.popScreen(ScreenType.Loader);
        // The card was closed while the request ran, so neither the profile nor the error dialog
        // may appear.
        if (!_waiting) return;
        _waiting = false;
        if (status == Constants.Success && result is UserProfile p)
        {
            fill(p);
            return;
        }
        // Reached on a failed status and also on success with a result that is not a UserProfile.
        // The dialog is handed close, because a card without a profile has nothing to show.
        Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.ProfileTexts.title, Texts.noInternetMsg, true, 7, close));
    }

    private void showRankNote(bool on)
    {
        rankNote.SetActive(on);
        countryName.SetActive(!on);
    }

    /// <summary>
    /// Handles the reply for one board. If either board fails the note appears, and a later success
    /// of the other does not remove it; only the next loadUserProfile does.
    /// </summary>
    private void onRank(int status, object? result, KitText label, DotsLoaderController dots)
    {
        // Drops replies that come after close or while the card is not active.
        if (!_ranksAllowed || !node.ActiveInHierarchy) return;
        if (status != Constants.Success)
        {
            // offline, or the server did not answer: no rank, and why
            dots.hideLoader();
            label.Text = Texts.ProfileTexts.noRank;
            showRankNote(true);
            return;
        }
        // a player the board does not rank yet (or hides) has no rank: a dash rather than endless dots
        var row = result as LeaderBoard;
        dots.hideLoader();
        // A result of another type became null in the cast and gives a dash as well, as does rank
        // 0; rank 7 gives the number sign and 7.
        label.Text = row is { rank: > 0 } ? "#" + Lang.Number(row.rank) : "-";
    }

    private void fill(UserProfile p)
    {
        // A missing name is treated as empty before cleaning.
        nameField.Text = PlayerNames.Clean(p.firstName ?? "");
        var own = Globals.userProfile;
        // One is added for display: a stored level that reads as 41 is shown as 42.
        var level = new System.Numerics.BigInteger(StoredNumbers.Level(own?.maxScore)) + 1;
        levelLabel.Text = Lang.F("profile.level", AbbreviationUtility.AbbreviateScore(level, 9));
        // The placeholder goes in first, so the previous picture is not seen while the new one
        // loads or when there is none.
        picture.Texture = LeaderBoardScreen.Placeholder;
        _pictureUrl = string.IsNullOrEmpty(p.facebookId) ? "" : ProfilePictures.AddressOf(p.facebookId);
        if (_pictureUrl.Length > 0)
            ProfilePictures.Load(_pictureUrl, p.firstName ?? "", _onPicture ??= (u, tex) =>
            {
                // Loads may finish out of order. The address is compared with the one wanted now,
                // so a slow picture of an earlier profile cannot replace the current one; a failed
                // load (null) keeps the placeholder. The delegate captures no profile, which is
                // why one instance can serve every load.
                if (tex != null && u == _pictureUrl) picture.Texture = tex;
            });
        if (UIGlobals.CountryIndex(p.country) >= 0)
        {
            var t = FlagAtlas.ForCountry(p.country);
            flag.Texture = t;
            flag2.Texture = t;
        }
        // Null, empty and the exact spelling "UnKnown" all give an empty line.
        countryName.Text = p.country is { Length: > 0 } c && c != "UnKnown" ? c : "";
    }

    /// <summary>On the player's own profile the level shares its row with the number of levels solved in par
    /// (stored on this device); another player's profile shows the level alone.</summary>
    private void showParMarks(bool own)
    {
        parMarks.SetActive(own);
        if (own)
        {
            int count = DatabaseManager.instance.CountParMarks();
            parMarksText.Text = ParMarksText(count);
            // Centred at -240 and 330 wide, the level spans -405 to -75 and is aligned right, so
            // it ends just before the rosette at -22; the count's box runs from 36 to 396.
            levelLabel.Size = new Vector2(LevelWithParWidth, levelLabel.Size.Y);
            levelLabel.LocalPosition = new Vector3(LevelWithParX, levelLabel.LocalPosition.Y, 0);
            levelLabel.HAlign = HAlign.Right;
        }
        else
        {
            // Restores the size, position and alignment given in Create, because an own profile
            // may have narrowed the label before.
            levelLabel.Size = new Vector2(700f, levelLabel.Size.Y);
            levelLabel.LocalPosition = new Vector3(0, levelLabel.LocalPosition.Y, 0);
            levelLabel.HAlign = HAlign.Center;
        }
    }

    /// <summary>
    /// Chooses the visible buttons from two states, a Facebook session and an Apple link. A session
    /// hides both Apple buttons. Without one, on a platform that has Apple login, a linked player
    /// sees the Facebook sign-in and the Apple sign-out.
    /// </summary>
    private void updateAccountSection(bool own)
    {
        accountSection.SetActive(own);
        if (!own)
        {
            status.Text = Texts.ProfileTexts.syncYourProgress;
            return;
        }
        bool session = FacebookSession.Active != null;
        signOut.SetActive(session);
        signIn.SetActive(!session);
        var p = Globals.userProfile;
        // Counts as linked only with the Apple login type and an e-mail longer than five
        // characters; a missing e-mail has length 0.
        bool apple = p != null && p.loginType == LoginTypes.APPLE && (p.emailId?.Length ?? 0) > 5;
        // Sign in with Apple only where the platform has it
        bool appleHere = AppManager.isAppleLoginSupported();
        appleSignIn.SetActive(appleHere && !session && !apple);
        appleSignOut.SetActive(appleHere && !session && apple);
        status.Text = session || apple ? Texts.ProfileTexts.progressIsSynced : Texts.ProfileTexts.syncYourProgress;
    }

    /// <summary>
    /// Saves the name when editing ends, or puts the old one back with a notice. Other players'
    /// cards and inactive cards are ignored.
    /// </summary>
    public void onNameEndEditingInputField(string text)
    {
        var p = Globals.userProfile;
        if (p == null || !IsOwn(_userId) || !node.ActiveInHierarchy) return;
        string current = p.firstName ?? "";
        // Leaving the field without a change must not cause an upload.
        if (text == current) return;
        // Spaces do not count: "A B C D" has 4 characters and is refused, "Al Bert" has 6 and is
        // accepted.
        if (text.Replace(" ", "").Length >= 5)
        {
            p.firstName = PlayerNames.Clean(text);
            AppManager.instance.updateUserProfile(p, true);
            // Cleaning may have altered the text, so the field shows the name as stored.
            nameField.Text = p.firstName;
            return;
        }
        nameField.Text = current;
        showNotice(Texts.ProfileTexts.nameTooShort);
    }

    private void showNotice(string text)
    {
        notice.Text = text;
        notice.SetActive(true);
        // Stops the fade of an earlier notice, whose completion would hide this one too soon;
        // opacity is then restored because that fade may have been half done. A notice lasts 2.5
        // seconds in all.
        notice.DOKill();
        notice.Opacity = 1f;
        notice.DOFade(0f, 0.5f).SetDelay(2f).OnComplete(() => notice.SetActive(false));
    }

    public void onBtnEditNameClick()
    {
        // The field is interactable on the own profile alone, which makes this the check for
        // ownership.
        if (!nameField.Interactable) return;
        UiSound.Click();
        Engine.Current?.Focus(nameField);
    }

    public void onBtnFBLoginClick()
    {
        UiSound.Click();
        Screens?.pushScreen(ScreenType.FBScreen, new FBScreenData("", "", FBAction.Login, onFBScreenPop));
    }

    public void onBtnFBLogoutClick()
    {
        UiSound.Click();
        var p = Globals.userProfile;
        // The current profile is passed on before the logout starts, because afterwards Globals
        // may hold a different one.
        if (p != null) AppManager.instance.updateUserProfile(p, false);
        Screens?.pushScreen(ScreenType.FBScreen, new FBScreenData("", "", FBAction.Logout, onFBScreenPop));
    }

    /// <summary>
    /// Runs alike whatever result the login or logout screen reports. The user id is read again
    /// since either may have changed the player, and the whole card is reloaded for it.
    /// </summary>
    private void onFBScreenPop(bool _)
    {
        picture.Texture = LeaderBoardScreen.Placeholder;
        _userId = Globals.userProfile?.userId ?? "";
        loadUserProfile(_userId);
        UIGlobals.isDeveloperUser = AppManager.instance.isDeveloper();
    }

    public void onBtnAppleLoginClick()
    {
        UiSound.Click();
        if (!AppManager.isAppleLoginSupported())
        {
            Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.ProfileTexts.appleSignInTitle, Texts.ProfileTexts.appleSignInNotSupported));
            return;
        }
        Screens?.pushScreen(ScreenType.Loader, new LoaderData());
        // Linking starts 0.3 seconds after the loader is pushed. The delayed call has the card's
        // node as its target, which ties it to the card.
        Tweens.DelayedCall(0.3f, () => AppManager.instance.linkAppleAccount(st =>
        {
            Screens?.popScreen(ScreenType.Loader);
            // Handed to the success dialog and the failure dialog alike, so the card is reloaded
            // in both cases.
            Action after = () => { picture.Texture = LeaderBoardScreen.Placeholder; loadUserProfile(Globals.userProfile?.userId ?? ""); };
            if (st == Constants.Success)
                Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.ProfileTexts.appleSignInSuccessTitle, Texts.ProfileTexts.appleSignInSuccessMsg, false, 4, after));
            else
                Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.ProfileTexts.appleSignInFailTitle, Texts.noInternetMsg, true, 7, after));
        })).SetTarget(node);
    }

    /// <summary>
    /// Shows an explanation and changes nothing itself: the profile and its Apple link stay as they
    /// are.
    /// </summary>
    public void onBtnAppleLogoutClick()
    {
        UiSound.Click();
        Screens?.pushScreen(ScreenType.InfoDialog, new InfoData(Texts.ProfileTexts.appleSignOutTitle, Texts.ProfileTexts.appleSignOutMsg));
    }

    public void OnBtnBack()
    {
        UiSound.Click();
        close();
    }

    /// <summary>
    /// The way out without a click sound, used by OnBtnBack and by the error dialog of a failed
    /// fetch.
    /// </summary>
    private void close()
    {
        _waiting = false;
        _ranksAllowed = false;
        globalDots.hideLoader();
        countryDots.hideLoader();
        // Focus is released while the card is still active, since onNameEndEditingInputField
        // ignores text from an inactive card.
        if (Engine.Current?.FocusedField == nameField) Engine.Current.Focus(null);
        // Taken out of the field before the pop, because CleanUp clears it, and called after the
        // pop, so the callback finds the card already closed.
        var onPop = _onPop;
        _onPop = null;
        Screens?.popScreen(ScreenType.Profile);
        onPop?.Invoke();
    }

    public void CleanUp()
    {
        _onPop = null;
        // Ends what Init started with focus.Begin.
        focus.End();
    }
}
