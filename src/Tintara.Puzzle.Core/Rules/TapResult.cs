using Tintara.Puzzle.Model;

namespace Tintara.Puzzle.Rules;

/// <summary>What a tap on a tube did.</summary>
public enum TapKind
{
    /// <summary>Input was disabled: nothing happened.</summary>
    Ignored,
    /// <summary>Reshuffle mode chose this tube: input is now disabled; lift it, then call <see cref="PuzzleBoard.reshuffleChosenTube"/>.</summary>
    ReshuffleChosen,
    /// <summary>The tube became the source: lift it (y + 70 over 0.1 s), select sound.</summary>
    SourceSelected,
    /// <summary>The pour was refused: wobble the destination when <see cref="TapResult.wobble"/>, wrong-move sound, put the source back.</summary>
    Refused,
    /// <summary>The pour is accepted: select sound, start the pour animation of <see cref="TapResult.count"/> segments.</summary>
    PourStarted,
    /// <summary>The source was tapped again, or a locked tube with nothing selected: select sound, put the source (if any) back.</summary>
    Deselected,
}

/// <summary>The outcome of <see cref="PuzzleBoard.onTubeClick"/>; a value, nothing is allocated.</summary>
public readonly record struct TapResult(
    TapKind kind,
    Tube tube,
    Tube? source = null,
    Tube? destination = null,
    int count = 0,
    MoveRefusal refusal = MoveRefusal.None,
    bool wobble = false)
{
    /// <summary>Whether the tutorial hears this tap (<c>onMouseDownTube</c>).</summary>
    public bool notifiesTutorial => kind is TapKind.SourceSelected or TapKind.Refused or TapKind.PourStarted or TapKind.Deselected;

    /// <summary>The <c>isFirstTube</c> argument for the tutorial: true exactly when the tap picked a source.</summary>
    public bool isFirstTube => kind == TapKind.SourceSelected;

    /// <summary>The select sound plays for this tap.</summary>
    public bool playsSelectSound => kind is TapKind.SourceSelected or TapKind.PourStarted or TapKind.Deselected;

    /// <summary>The wrong-move sound plays for this tap.</summary>
    public bool playsWrongSound => kind == TapKind.Refused;
}
