using System.Numerics;
using Tintara.Platform;
using Tintara.Platform.Rendering;
using Tintara.Platform.Tweening;
using Tintara.Platform.UI;
using Tintara.Puzzle.Rules;
using Tintara.Shell.Language;

namespace Tintara.Puzzle.Screens;

/// <summary>The par counter under the header: the level's par, the pours made so far, and the note that a power-up
/// ended the try at par.</summary>
public sealed partial class GameUIManager
{
    public static string ParEndedByReshuffleText => Lang.T("par.endedByShuffle");
    public static string ParEndedByExtraTubeText => Lang.T("par.endedByTube");

    // ----- the counter's parts (built by the game screen's view) -----
    public ImageNode parChip = null!;
    public Node parHalf = null!;
    public ImageNode parRosette = null!, parRosetteInner = null!;
    public TextNode parText = null!, poursText = null!;
    public ImageNode parStrike = null!, parDivider = null!;
    public ImageNode parPanel = null!;
    public ImageNode parPanelShuffleIcon = null!, parPanelTubeIcon = null!;
    public TextNode parPanelText = null!;

    private ParEnd _shownEnd;
    private ParAttempt? _attempt;

    /// <summary>Follows the board's try at par (bound with the board).</summary>
    private void bindPar(ParAttempt attempt)
    {
        _attempt = attempt;
        _shownEnd = attempt.endedBy;
        attempt.Changed += refreshPar;
        refreshPar();
    }

    /// <summary>The counter shows the try as it is now; a power-up that has just ended the try says so.</summary>
    public void refreshPar()
    {
        var a = _attempt;
        if (parChip == null) return;
        bool shown = a != null && board is { loadError: null };
        parChip.SetActive(shown);
        if (!shown || a == null) return;

        parHalf.SetActive(a.hasPar);
        parDivider.SetActive(a.hasPar);
        poursText.LocalPosition = new Vector3(a.hasPar ? ParView.PoursX : 0f, 0, 0);
        parText.Text = ParArt.parText(a.par);
        if (poursText.Text != ParArt.poursText(a.pours) && (Log.Enabled || Log.KeepOn))
            Log.Info("pour counter: " + ParArt.poursText(a.pours)); // what the probes check their pours against
        poursText.Text = ParArt.poursText(a.pours);
        poursText.Color = a.isOverPar ? PlayUi.Orange : PlayUi.Text;

        bool ended = a.endedBy != ParEnd.None;
        parStrike.SetActive(ended);
        parText.Color = ended ? ParArt.Spent : PlayUi.Text;
        parRosette.Color = ended ? ParArt.Spent : ParArt.Rosette;
        parRosetteInner.Color = ended ? new Rgba(112, 108, 136) : ParArt.RosetteEdge;

        if (a.endedBy != _shownEnd)
        {
            var previous = _shownEnd;
            _shownEnd = a.endedBy;
            if (previous == ParEnd.None && ended && a.hasPar) showParEnded(a.endedBy);
        }
    }

    /// <summary>The note over the power-ups: which power-up ended the try; fades in, stays three seconds, fades out.</summary>
    private void showParEnded(ParEnd why)
    {
        parPanelText.Text = why == ParEnd.Reshuffle ? ParEndedByReshuffleText : ParEndedByExtraTubeText;
        parPanelShuffleIcon.SetActive(why == ParEnd.Reshuffle);
        parPanelTubeIcon.SetActive(why == ParEnd.ExtraTube);
        parPanel.DOKill();
        parPanel.SetActive(true);
        parPanel.Opacity = 0f;
        parPanel.DOFade(1f, HintFadeIn);
        parPanel.DOFade(0f, HintFadeOut).SetDelay(HintFadeIn + HintStay).OnComplete(() => parPanel.SetActive(false));
    }
}
