namespace Tintara.Shell.Art;

/// <summary>The game's icons. All are white on transparent (tint them) except <see cref="Diamond"/> and <see cref="Gift"/>.</summary>
public enum IconKind
{
    Undo,
    Hint,
    Shuffle,
    AddTube,
    Pause,
    Play,
    Home,
    Restart,
    Settings,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    VibrationOn,
    VibrationOff,
    Shop,
    Diamond,
    Gift,
    Trophy,
    Leaderboard,
    Wheel,
    Close,
    Back,
    Check,
    Cross,
    Share,
    Star,
    Lock,
    AdFree,
    Video,
    Theme,
    Wallpaper,
    Info,
    /// <summary>Colour-blind symbols on the liquids: a circle, a triangle and a square.</summary>
    SymbolsOn,
    SymbolsOff,
    /// <summary>The tutorial's pointing hand (192 x 192): white with a soft dark outline.</summary>
    Hand,
}
