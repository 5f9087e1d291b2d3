using Tintara.Platform;

namespace Tintara.Data;

/// <summary>Loads and stores the sound, music, vibration, colour-symbol and theme settings (<see cref="GameSettings"/>).</summary>
public static class DeviceSettings
{
    public const string SoundsKey = "sounds";
    public const string MusicKey = "music";
    public const string VibrateKey = "vibrate";
    /// <summary>Colour-blind symbols on the liquids (1 on, 0 off; off when never set).</summary>
    public const string ColorSymbolsKey = "ColorSymbols";
    public const string ThemeKey = "themeId";
    public const int DefaultThemeId = 701;

    /// <summary>
    /// Fills <c>DataGlobals.gameSettings</c> from the store; a missing key takes its default (music off, sounds
    /// and vibration on, theme 701) and is written. Then <paramref name="applyTheme"/> runs and the store is flushed.
    /// </summary>
    public static GameSettings loadSettings(IKeyValueStore store, Action<int>? applyTheme = null)
    {
        var s = DataGlobals.gameSettings;
        s.music = ReadSwitch(store, MusicKey, false);
        s.sounds = ReadSwitch(store, SoundsKey, true);
        s.vibrate = ReadSwitch(store, VibrateKey, true);
        s.colorSymbols = store.GetInt(ColorSymbolsKey, 0) > 0;
        if (store.HasKey(ThemeKey))
        {
            s.selectedThemeId = store.GetInt(ThemeKey, DefaultThemeId);
        }
        else
        {
            s.selectedThemeId = DefaultThemeId;
            store.SetInt(ThemeKey, DefaultThemeId);
        }
        applyTheme?.Invoke(s.selectedThemeId);
        store.Save();
        return s;
    }

    /// <summary>Stores music, sounds, vibration and the colour symbols as 1/0 and flushes; the theme is stored by the theme code.</summary>
    public static void saveSettings(IKeyValueStore store)
    {
        var s = DataGlobals.gameSettings;
        store.SetInt(MusicKey, s.music ? 1 : 0);
        store.SetInt(SoundsKey, s.sounds ? 1 : 0);
        store.SetInt(VibrateKey, s.vibrate ? 1 : 0);
        store.SetInt(ColorSymbolsKey, s.colorSymbols ? 1 : 0);
        store.Save();
    }

    /// <summary>
    /// Writes the start-up keys that are missing with their first values and saves the store. "installDt" and
    /// "installVersion" are written together, only at the first start; answers whether this was that start.
    /// </summary>
    public static bool WriteMissingDefaults(IKeyValueStore store, DateTime now)
    {
        void Int(string key, int value) { if (!store.HasKey(key)) store.SetInt(key, value); }
        void Text(string key, string value) { if (!store.HasKey(key)) store.SetString(key, value); }
        void Date(string key, DateTime value) { if (!store.HasKey(key)) store.SetDateTime(key, value); }

        Text("isAPNSRegistered", "no");
        Int("sessionSinceLastIAPDiscAvailibility", 10);
        Date("lastIAPDiscAvailableDt", now.AddDays(-3));
        Int("levelSinceLastAd", 0);
        Int("timeSinceLastAd", 0);
        Int("levelSinceLastRV", 0);
        Int("todayRvCount", 0);
        Date("lastTimeRVShown", now.AddSeconds(-1000));
        Int("isReview", 0);
        Date("lastPopUpDt", now.AddDays(-3));
        Text("lastPopUpType", "POPUP_AdFree");
        bool firstStart = !store.HasKey("installDt");
        if (firstStart)
        {
            store.SetDateTime("installDt", now);
            store.SetInt("installVersion", DataGlobals.AppVersionNumeric);
            Log.Info("New User");
        }
        Date("lastINTDt", now);
        store.Save();
        return firstStart;
    }

    private static bool ReadSwitch(IKeyValueStore store, string key, bool fallback)
    {
        if (store.HasKey(key)) return store.GetInt(key, 0) == 1;
        store.SetInt(key, fallback ? 1 : 0);
        return fallback;
    }
}
