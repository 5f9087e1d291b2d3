using Tintara.Shell.Dialogs;

namespace Tintara.Shell.Screens;

// Data records of the generic dialogs. Fields keep their declaration order.

/// <summary>For <c>InfoDialog</c>. <paramref name="textAlignment"/> numbers the text anchors row by row:
/// 0 upper left, 1 upper centre, 2 upper right, 3 middle left, 4 middle centre, 5 middle right,
/// 6 lower left, 7 lower centre, 8 lower right. <paramref name="showOppsImage"/> is not shown by the dialog.</summary>
public sealed record InfoData(string title, string infoText, bool showOppsImage = false, int textAlignment = 4, Action? onPop = null);

/// <summary>For <c>ChoiceDialogSmallTwoBtns</c>: up to two buttons; the three arrays must have the same length.</summary>
public sealed record ChoiceDialogSmallTwoBtnsData(string title, string message, string[] buttonTexts, ButtonColor[] buttonColors, Action?[] buttonCallbacks, Action? onPop = null);

/// <summary>For <c>InputDialogSmall</c>. <paramref name="isPassword"/> shows the typed text as stars;
/// <paramref name="onCancel"/> runs when the player closes the dialog without saving; <paramref name="okLabel"/>
/// replaces the "Save" label of the confirming button.</summary>
public sealed record InputDialogData(string title, string placeHolder, int minCharLimit, int maxCharLimit, List<string>? invalidVals, Action<string>? onSave, string inputFieldText = "", bool isPassword = false, Action? onCancel = null, string? okLabel = null);

/// <summary>For <c>Loader</c>: <paramref name="onPop"/> runs when the player abandons the wait with the back key.</summary>
public sealed record LoaderData(Action? onPop = null);

/// <summary>For <c>GDPRScreen</c>.</summary>
public sealed record GDPRScreenData(Action? acceptBtnCallback);
