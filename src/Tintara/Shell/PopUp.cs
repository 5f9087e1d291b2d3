namespace Tintara.Shell;

/// <summary>Prompt kinds; the texts are also the stored keys of their answer counts.</summary>
public static class PopUpType
{
    public const string FB_LOGIN = "FB_LOGIN_POPUP";
    public const string APP_REVIEW = "POPUP_APP_REVIEW";
    public const string SHARE = "POPUP_SHARE";
    public const string ADFREE = "POPUP_AdFree";
    public const string PUSH_POPUP = "PUSH_POPUP";
    public const string INFO_POPUP = "INFO_POPUP";
}

/// <summary>One prompt offer (rate the game, Facebook login, share, stop ads).</summary>
public sealed class PopUp
{
    public string PopUpType = "";
    public string Title = "";
    public string Message = "";
    public string BtnOkText = "";
    public string BtnCancelText = "";
    public bool BtnOkPressed;
    public bool BtnCancelPressed;
    /// <summary>True when this prompt may be offered now.</summary>
    public bool doShow;
    /// <summary>How often this kind was answered so far.</summary>
    public int popupCount;
}
