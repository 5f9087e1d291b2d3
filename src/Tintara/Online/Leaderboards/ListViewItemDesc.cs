/*
 * Carries the content of one list row from the code that builds a board to
 * ListViewManager.addItem. The manager either copies it into a row at once or, in a delayed list,
 * queues this same object. A queued description must therefore not be reset or refilled before its
 * burst has shown it.
 */
using Tintara.Platform.Rendering;

namespace Tintara.Online.Leaderboards;

/// <summary>The description of one list row handed to the list view.</summary>
public sealed class ListViewItemDesc
{
    public string rowIndex = "";
    /// <summary>
    /// A non-empty address wins over leftImage1Sprite: the row shows the placeholder until the
    /// picture loads.
    /// </summary>
    public string leftImage1Url = "";
    public string leftImage2Url = "";
    public string leftText1 = "";
    public string leftText2 = "";
    public string rightText1 = "";
    public string notiText = "";
    public TextureAsset? rightImage1Sprite;
    public TextureAsset? leftImage1Sprite;
    public TextureAsset? leftImage2Sprite;
    public TextureAsset? rightBtnSprite;
    public TextureAsset? backgroundSprite;
    public TextureAsset? leftBannerSprite;
    public string rightBtnText = "Button";
    public Rgba rightBtnColor = new(44, 202, 144, 255);
    public Rgba leftBannerColor = new(151, 92, 182, 255);
    public string leftBannerText = "";
    public bool leftImageMaskStatus;
    public bool notiImageStatus;
    /// <summary>The row's key, handed to the click events.</summary>
    public string hiddenField1 = "";
    public string hiddenField2 = "";

    /// <summary>Back to the defaults, so that a description can be reused.</summary>
    public void Reset()
    {
        // These values repeat the field initialisers, so a changed default must be changed in both
        // places.
        rowIndex = leftImage1Url = leftImage2Url = leftText1 = leftText2 = rightText1 = notiText = "";
        rightImage1Sprite = leftImage1Sprite = leftImage2Sprite = rightBtnSprite = backgroundSprite = leftBannerSprite = null;
        rightBtnText = "Button";
        rightBtnColor = new Rgba(44, 202, 144, 255);
        leftBannerColor = new Rgba(151, 92, 182, 255);
        leftBannerText = "";
        leftImageMaskStatus = notiImageStatus = false;
        hiddenField1 = hiddenField2 = "";
    }
}
