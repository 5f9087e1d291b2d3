using System.Text.Json;
using Tintara.Data;
using Tintara.Platform;
using Tintara.Platform.Rendering;

namespace Tintara.Shell.Themes;

/// <summary>
/// Keeps the chosen colour theme and the chosen wallpaper (the background picture of the game screen).
/// The operations are class-level, so they work from the splash on; the component itself only claims the
/// process-wide object. Choices are kept in the device settings: "themeId" (also
/// <c>Globals.gameSettings.selectedThemeId</c>) and "WallpaperId" (-1 none, k the k-th picture, 0 when never set).
/// </summary>
public sealed class ThemeManager : Behaviour
{
    public const string WallpaperKey = "WallpaperId";
    public const string ObjectName = "ThemeManager";

    private static ThemeManager? s_instance;
    private static ColorThemes s_themes = DefaultList();
    private static Theme s_current = s_themes.themes[0];
    private static WallpaperList? s_wallpapers, s_thumbnails;
    private static bool s_customWallpapers;

    public const int ThumbnailWidth = 180, ThumbnailHeight = 320;

    static ThemeManager() => EngineStatics.Register(ResetState);

    /// <summary>The process-wide component, or null before <see cref="EnsureCreated"/>.</summary>
    public static ThemeManager? instance => s_instance != null && !s_instance.IsDestroyed ? s_instance : null;

    /// <summary>The theme list in use (the configured one, or the default theme alone).</summary>
    public static ColorThemes GameColorThemes => s_themes;

    public static Theme CurrentTheme => s_current;

    /// <summary>True once <see cref="LoadTheme"/> ran in this run.</summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>Raised after the theme or the wallpaper changed (next to the bus event), for views that
    /// restyle themselves.</summary>
    public static event Action? ThemeChanged;

    /// <summary>Where the pictures come from: their number and a maker by index. Replaceable (tests use
    /// small pictures); setting it drops the pictures made so far.</summary>
    public static void SetWallpaperSource(int count, Func<int, TextureAsset> create)
    {
        s_wallpapers = new WallpaperList(count, create);
        s_thumbnails = new WallpaperList(count, create);
        s_customWallpapers = true;
    }

    /// <summary>The wallpaper pictures, made on first use of each.</summary>
    public static WallpaperList wallpaperSprites => s_wallpapers ??= DefaultWallpapers();

    /// <summary>Small copies of the same pictures for lists (quick to make, a list of them opens at once).</summary>
    public static WallpaperList wallpaperThumbnails => s_thumbnails ??= new WallpaperList(WallpaperGenerator.Count,
        static i => WallpaperGenerator.Create(i, ThumbnailWidth, ThumbnailHeight));

    /// <summary>The stored "WallpaperId" (0 when never set).</summary>
    public static int CurrentWallpaperId
    {
        get => Globals.prefs.GetInt(WallpaperKey, 0);
        set => Globals.prefs.SetInt(WallpaperKey, value);
    }

    /// <summary>Creates the process-wide object once (later calls do nothing).</summary>
    public static ThemeManager EnsureCreated()
    {
        if (instance != null) return instance;
        var node = new Platform.UI.Node(ObjectName);
        return node.AddComponent<ThemeManager>();
    }

    protected override void Awake()
    {
        if (!Events.ProcessWide.Claim(ref s_instance, this, ObjectName)) return;
        ApplyEngineBackground();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    // ----- loading and choosing -----

    /// <summary>Reads the theme list from the theme configuration and picks the current theme by the chosen id.
    /// Without a usable list the default theme is used alone; when the chosen id is not in the list the
    /// default theme becomes current. In both cases 701 is stored as the choice.</summary>
    public static void LoadTheme()
    {
        var list = ReadConfiguredThemes();
        if (list == null || list.themes.Count == 0)
        {
            s_themes = DefaultList();
            s_current = s_themes.themes[0];
            StoreChoice(DefaultTheme.Id);
        }
        else
        {
            s_themes = list;
            var chosen = Find(list, Globals.gameSettings.selectedThemeId);
            if (chosen == null)
            {
                s_current = Find(list, DefaultTheme.Id) ?? DefaultTheme.Create();
                StoreChoice(DefaultTheme.Id);
            }
            else
            {
                s_current = chosen;
            }
        }
        IsLoaded = true;
        ApplyEngineBackground();
        PrepareWallpapersInBackground();
    }

    private static Task? s_preparing;

    /// <summary>Paints the chosen wallpaper on a worker thread, so the home screen need not wait for it, and once
    /// the first picture is on screen the list's thumbnails and the first picture (which follows every theme
    /// change), so the wallpaper list opens at once; nothing that is not on screen is painted before the first
    /// picture. They are plain pictures: whoever asks first for one still being painted waits for it. Only for
    /// the game's own pictures, and only once.</summary>
    public static void PrepareWallpapersInBackground()
    {
        if (s_customWallpapers || s_preparing != null) return;
        var pictures = wallpaperSprites;
        var thumbnails = wallpaperThumbnails;
        int chosen = CurrentWallpaperId;
        s_preparing = Task.Run(() =>
        {
            try { if (chosen >= 0 && chosen < pictures.Count) _ = pictures[chosen]; }
            catch (Exception e) { Log.Error("Wallpaper could not be prepared: " + e.Message); }
        });
        void Rest() => Task.Run(() =>
        {
            try
            {
                for (int i = 0; i < thumbnails.Count; i++) _ = thumbnails[i];
                if (pictures.Count > 0) _ = pictures[0];
            }
            catch (Exception e) { Log.Error("Wallpapers could not be prepared: " + e.Message); }
        });
        if (Engine.Current is { } engine) engine.WhenShown(Rest);
        else Rest();
    }

    /// <summary>The player chose a theme: store it, load it, reset the wallpaper to the first picture,
    /// log "Theme_" + id and announce the change.</summary>
    public static void OnThemeChanged(int newThemeId)
    {
        StoreChoice(newThemeId);
        LoadTheme();
        CurrentWallpaperId = 0;
        Globals.prefs.Save();
        AppManager.logAnalyticsEvents("Theme_" + newThemeId, false);
        AnnounceChange();
    }

    /// <summary>The player chose a wallpaper (-1 none): store it, log "Wallpaper_" + id and announce the change.</summary>
    public static void OnWallpaperChanged(int id)
    {
        CurrentWallpaperId = id;
        Globals.prefs.Save();
        AppManager.logAnalyticsEvents("Wallpaper_" + id, false);
        AnnounceChange();
    }

    /// <summary>The chosen wallpaper picture, or null for none (and for an id beyond the pictures).</summary>
    public static TextureAsset? getGameWallpaper()
    {
        int id = CurrentWallpaperId;
        if (id < 0) return null;
        var list = wallpaperSprites;
        return id < list.Count ? list[id] : null;
    }

    /// <summary>The themes of the list ordered by id, ascending (the order of the theme screen).</summary>
    public static List<Theme> ThemesById()
    {
        var sorted = new List<Theme>(s_themes.themes);
        sorted.Sort(static (a, b) => a.themeId.CompareTo(b.themeId));
        return sorted;
    }

    // ----- helpers -----

    private static ColorThemes? ReadConfiguredThemes()
    {
        try
        {
            var row = DatabaseManager.instance.GetFeaturesConfig(FeaturesTypes.ColorThemes);
            if (row == null || !Utillites.IsJson(row.tag1)) return null;
            var list = JsonSerializer.Deserialize(row.tag1, ThemeJson.Default.ColorThemes);
            if (list?.themes == null) return null;
            list.themes.RemoveAll(static t => t == null);
            foreach (var t in list.themes)
            {
                t.themeName ??= "";
                t.blockThemes ??= new List<BlockTheme>();
            }
            return list;
        }
        catch (Exception e)
        {
            Log.Error("Theme list could not be read: " + e.Message);
            return null;
        }
    }

    private static Theme? Find(ColorThemes list, int id)
    {
        foreach (var t in list.themes)
            if (t.themeId == id) return t;
        return null;
    }

    private static void StoreChoice(int themeId)
    {
        Globals.gameSettings.selectedThemeId = themeId;
        Globals.prefs.SetInt(DeviceSettings.ThemeKey, themeId);
    }

    private static void AnnounceChange()
    {
        ApplyEngineBackground();
        try { ThemeChanged?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "theme change listener"); }
        Events.EventBusManager.publishEvent(Events.EvtType.ThemeChange);
    }

    /// <summary>The letterbox bars and the canvas under everything take the theme's background colour, and the
    /// dialogs the theme's look.</summary>
    private static void ApplyEngineBackground()
    {
        var engine = Engine.Current;
        if (engine == null) return;
        engine.Background = s_current.gameBgColor with { A = 255 };
        ThemeUiPalette.Apply(s_current);
    }

    private static ColorThemes DefaultList() => new() { themes = new List<Theme> { DefaultTheme.Create() } };

    private static WallpaperList DefaultWallpapers() => new(WallpaperGenerator.Count, WallpaperGenerator.Get);

    private static void ResetState()
    {
        s_instance = null;
        s_themes = DefaultList();
        s_current = s_themes.themes[0];
        IsLoaded = false;
        ThemeChanged = null;
        // the generated pictures stay (they depend on no game state); a replaced source does not
        if (s_customWallpapers) { s_wallpapers = null; s_thumbnails = null; s_customWallpapers = false; }
    }
}
