namespace Tintara.Shell.Screens;

/// <summary>One prompt offer (sign-in, review, share, ad-free) shown by the prompt pop-up screen.</summary>
public sealed class PopUp
{
    public string PopUpType = "";
    public string Title = "";
    public string Message = "";
    public string BtnOkText = "";
    /// <summary>Never filled by the prompts.</summary>
    public string BtnCancelText = "";
    public Action? BtnOkPressed;
    public Action? BtnCancelPressed;
    public bool doShow;
    /// <summary>How often this type was answered so far.</summary>
    public int popupCount;
}

/// <summary>The prompt kinds, as stored.</summary>
public static class PopUpType
{
    public const string FB_LOGIN = "FB_LOGIN_POPUP";
    public const string APP_REVIEW = "POPUP_APP_REVIEW";
    public const string SHARE = "POPUP_SHARE";
    public const string ADFREE = "POPUP_AdFree";
    public const string PUSH_POPUP = "PUSH_POPUP";
    public const string INFO_POPUP = "INFO_POPUP";
}

/// <summary>What the Facebook screen is opened for.</summary>
public enum FBAction
{
    Login = 0,
    Logout = 1,
    LoginDialog = 2,
    LoginDialogLD = 3,
}
