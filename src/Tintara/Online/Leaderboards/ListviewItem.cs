using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Online.Leaderboards;

/// <summary>
/// One pooled row of a list view. Every part is optional: a row design sets the parts it has and the list
/// view skips the others. Pictures given by address are loaded through <see cref="ProfilePictures"/>; a
/// picture that arrives after the row was reused for another address is dropped.
/// </summary>
public sealed class ListviewItem : Behaviour
{
    public ImageNode? backgroundImage;
    public ImageNode? leftBannerImage;
    public TextNode? leftBannerText;
    public ImageNode? leftImage;
    public ImageNode? leftImage2;
    public ImageNode? rightImage;
    public Node? leftImageMask;
    public TextNode? indexText;
    public TextNode? leftText1;
    public TextNode? leftText2;
    public TextNode? rightText;
    public ButtonNode? leftImageButton;
    public ButtonNode? rightButton;
    public TextNode? rightButtonText;
    public ImageNode? rightButtonImage;
    public Node? notiBadge;
    public TextNode? notiText;

    public int indexNo;
    public string leftImage1Url = "";
    public string leftImage2Url = "";
    public string hiddenField1 = "";
    public string hiddenField2 = "";
    /// <summary>The name shown with the first picture (desktop accounts draw their initials from it).</summary>
    public string leftImage1Name = "";

    /// <summary>The row design this row was made from (odd and even rows differ).</summary>
    public int templateStyle;

    private Action<string, TextureAsset?>? _onImage1, _onImage2;

    /// <summary>Loads the first picture for <see cref="leftImage1Url"/>.</summary>
    public void getLeftImage1()
    {
        if (leftImage == null || leftImage1Url.Length == 0) return;
        _onImage1 ??= (url, tex) =>
        {
            if (tex != null && leftImage != null && url == leftImage1Url && !IsDestroyed) leftImage.Texture = tex;
        };
        ProfilePictures.Load(leftImage1Url, leftImage1Name, _onImage1);
    }

    /// <summary>Loads the second picture for <see cref="leftImage2Url"/>.</summary>
    public void getLeftImage2()
    {
        if (leftImage2 == null || leftImage2Url.Length == 0) return;
        _onImage2 ??= (url, tex) =>
        {
            if (tex != null && leftImage2 != null && url == leftImage2Url && !IsDestroyed) leftImage2.Texture = tex;
        };
        ProfilePictures.Load(leftImage2Url, "", _onImage2);
    }
}
