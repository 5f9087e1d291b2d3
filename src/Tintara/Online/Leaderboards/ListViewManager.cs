using System.Collections;
using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.UI;

namespace Tintara.Online.Leaderboards;

/// <summary>
/// The pooled list: rows are pre-built by the screen (<see cref="itemList"/>), the first
/// <see cref="loadedItemCount"/> descriptions fill rows at once and the rest arrive in bursts of
/// <see cref="BurstSize"/> every <see cref="BurstDelay"/> seconds, reusing pool rows or making new ones from the
/// row designs at pool positions 3 and 4 (alternating). Rows stack from the top of <see cref="contentPanel"/>;
/// the scroll view shows them.
/// </summary>
public sealed class ListViewManager : Behaviour
{
    public const int BurstSize = 10;
    public const float BurstDelay = 0.25f;

    public readonly List<ListviewItem> itemList = new();
    public readonly Queue<ListViewItemDesc> itemDescList = new();
    public int itemIndex;
    public int loadedItemCount = 20;
    public int startItemsLimit;
    public bool isDelayUsed;
    public bool isLeaderBoard = true;
    public TextureAsset? playerPlaceHolder;
    public Node contentPanel = null!;
    public ScrollViewNode scrolbar = null!;
    /// <summary>Makes a row under the content panel in the design of the given pool position (3 or 4).</summary>
    public Func<Node, int, ListviewItem>? rowFactory;
    public float rowHeight = 170f;

    public Action<string, string>? OnRightBtnClick;
    public Action<string>? OnLeftImageClick;

    private Coroutine? _bursts;
    private readonly WaitForSeconds _burstWait = new(BurstDelay);

    /// <summary>Rows currently showing content.</summary>
    public int FilledCount => itemIndex;

    /// <summary>Prepares the pool for <paramref name="itemsCount"/> rows.</summary>
    public void initListviewManager(int itemsCount, bool isDelayUsed)
    {
        this.isDelayUsed = isDelayUsed;
        OnRightBtnClick = null;
        OnLeftImageClick = null;
        if (_bursts != null) { StopCoroutine(_bursts); _bursts = null; }
        itemDescList.Clear();
        itemIndex = 0;
        startItemsLimit = loadedItemCount;
        if (itemList.Count < loadedItemCount) Log.Error("Make Sure that loadedItemCount <= itemList.Count");

        foreach (var row in itemList) row.node.SetActive(true);
        if (itemsCount < itemList.Count)
        {
            for (int i = itemsCount; i < itemList.Count; i++) itemList[i].node.SetActive(false);
        }
        else if (itemsCount > itemList.Count)
        {
            int add = isDelayUsed ? startItemsLimit - itemList.Count : itemsCount - itemList.Count;
            if (add < 0)
            {
                for (int i = itemList.Count + add; i < itemList.Count; i++) itemList[i].node.SetActive(false);
            }
            else
            {
                for (int i = 0; i < add; i++)
                    if (!cloneRow()) break;
            }
        }
        // a row shows nothing until it is filled: rows past the first ones wait for their burst (which activates
        // them) rather than showing the previous board's content meanwhile
        for (int i = 0; i < itemList.Count; i++)
            if (i >= itemsCount || (isDelayUsed && i >= startItemsLimit)) itemList[i].node.SetActive(false);
        layout();
    }

    /// <summary>Fills the next row, or queues the description while a delayed list is past its first rows.</summary>
    public void addItem(ListViewItemDesc desc)
    {
        if (isDelayUsed && itemIndex >= startItemsLimit) itemDescList.Enqueue(desc);
        else setData(desc);
    }

    /// <summary>Every description is given: back to the top, and the queued rows follow in bursts.</summary>
    public void itemsCompleted()
    {
        refreshListViewScroll();
        layout();
        if (isDelayUsed && itemDescList.Count > 0) _bursts = StartCoroutine(Bursts());
    }

    /// <summary>Scrolls to the top.</summary>
    public void refreshListViewScroll() => scrolbar.ScrollOffset = 0f;

    private IEnumerator Bursts()
    {
        while (itemDescList.Count > 0)
        {
            yield return _burstWait;
            for (int n = 0; n < BurstSize && itemDescList.Count > 0; n++)
            {
                if (itemIndex >= itemList.Count && !cloneRow()) { itemDescList.Clear(); break; }
                itemList[itemIndex].node.SetActive(true);
                setData(itemDescList.Dequeue());
            }
            layout();
        }
        _bursts = null;
    }

    private bool cloneRow()
    {
        if (rowFactory == null) { Log.Error("new components Instantiate error"); return false; }
        try
        {
            int style = isLeaderBoard ? (itemList.Count % 2 == 1 ? 3 : 4) : 3;
            var row = rowFactory(contentPanel, style);
            row.node.LocalScale = Vector3.One;
            itemList.Add(row);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("new components Instantiate error: " + e.Message);
            return false;
        }
    }

    private void setData(ListViewItemDesc d)
    {
        if (itemIndex >= itemList.Count) return;
        var row = itemList[itemIndex];
        row.node.SetActive(true);
        row.indexNo = itemIndex;
        row.hiddenField1 = d.hiddenField1;
        row.hiddenField2 = d.hiddenField2;
        if (row.backgroundImage != null && d.backgroundSprite != null) row.backgroundImage.Texture = d.backgroundSprite;
        if (row.indexText != null) row.indexText.Text = d.rowIndex;
        if (row.leftText1 != null) row.leftText1.Text = d.leftText1;
        if (row.leftText2 != null) row.leftText2.Text = d.leftText2;
        if (row.rightText != null) row.rightText.Text = d.rightText1;
        if (row.rightImage != null && d.rightImage1Sprite != null) row.rightImage.Texture = d.rightImage1Sprite;

        row.leftImage1Name = d.leftText1;
        row.leftImage1Url = d.leftImage1Url;
        if (row.leftImage != null)
        {
            row.leftImage.Texture = d.leftImage1Sprite ?? playerPlaceHolder;
            if (d.leftImage1Url.Length > 0)
            {
                row.leftImage.Texture = playerPlaceHolder;
                row.getLeftImage1();
            }
        }
        row.leftImage2Url = d.leftImage2Url;
        if (row.leftImage2 != null)
        {
            row.leftImage2.Texture = d.leftImage2Sprite ?? playerPlaceHolder;
            if (d.leftImage2Url.Length > 0)
            {
                row.leftImage2.Texture = playerPlaceHolder;
                row.getLeftImage2();
            }
        }
        if (row.leftImageButton != null)
        {
            row.leftImageButton.onClick.RemoveAllListeners();
            string key = d.hiddenField1;
            row.leftImageButton.onClick.AddListener(() => OnLeftImageClick?.Invoke(key));
        }
        if (row.rightButton != null)
        {
            row.rightButton.onClick.RemoveAllListeners();
            string key = d.hiddenField1, text = d.rightBtnText;
            if (row.rightButtonText != null) row.rightButtonText.Text = text;
            row.rightButton.Color = d.rightBtnColor;
            if (row.rightButtonImage != null && d.rightBtnSprite != null) row.rightButtonImage.Texture = d.rightBtnSprite;
            row.rightButton.onClick.AddListener(() => OnRightBtnClick?.Invoke(text, key));
        }
        if (row.leftBannerImage != null)
        {
            bool banner = d.leftBannerSprite != null;
            row.leftBannerImage.SetActive(banner);
            if (banner)
            {
                row.leftBannerImage.Texture = d.leftBannerSprite;
                row.leftBannerImage.Color = d.leftBannerColor;
                if (row.leftBannerText != null) row.leftBannerText.Text = d.leftBannerText;
            }
        }
        row.leftImageMask?.SetActive(d.leftImageMaskStatus);
        row.notiBadge?.SetActive(d.notiImageStatus);
        if (row.notiText != null) row.notiText.Text = d.notiText;
        itemIndex++;
    }

    /// <summary>Stacks the active rows from the top and sizes the content to them.</summary>
    private void layout()
    {
        int shown = 0;
        for (int i = 0; i < itemList.Count; i++)
        {
            var n = itemList[i].node;
            if (!n.ActiveSelf) continue;
            n.LocalPosition = new Vector3(0, -(shown + 0.5f) * rowHeight, 0);
            shown++;
        }
        scrolbar.ContentHeight = shown * rowHeight;
        scrolbar.ScrollOffset = scrolbar.ScrollOffset;
    }
}
