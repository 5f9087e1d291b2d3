using Tintara.Platform.UI;

namespace Tintara.Shell.Screens;

/// <summary>
/// How one screen type is made and shown. <see cref="obj"/> builds the screen's node tree under the
/// given parent (the canvas) and returns its root, which carries the screen's <see cref="IScreen"/>
/// behaviour; it may be null for a screen placed in the scene.
/// </summary>
public sealed class ScreenTemplate
{
    public ScreenTemplate(ScreenType type, Func<Node, Node?>? obj, bool isSmallScreen = false, bool destroyIt = false, bool animationOff = false)
    {
        this.type = type;
        this.obj = obj;
        this.isSmallScreen = isSmallScreen;
        this.destroyIt = destroyIt;
        this.animationOff = animationOff;
    }

    public ScreenType type;
    public Func<Node, Node?>? obj;
    /// <summary>Destroy the screen 0.3 s after it is popped instead of keeping it for the next push.</summary>
    public bool destroyIt;
    /// <summary>A dialog: leaves the screen below visible and pops in by scaling.</summary>
    public bool isSmallScreen;
    /// <summary>Shown and hidden without animation.</summary>
    public bool animationOff;
}

/// <summary>
/// The process-wide list of screen templates. Each screen module registers its template once (at
/// start-up, or from a scene builder); every <see cref="ScreensManager"/> starts with a copy of this
/// list, and a scene may add its own templates to the manager afterwards.
/// A later registration for the same type replaces the earlier one.
/// </summary>
public static class ScreenCatalog
{
    private static readonly List<ScreenTemplate> s_templates = new();

    static ScreenCatalog() => Platform.EngineStatics.Register(ResetToBuiltIns);

    public static IReadOnlyList<ScreenTemplate> Templates
    {
        get { EnsureBuiltIns(); return s_templates; }
    }

    public static void Register(ScreenTemplate template)
    {
        EnsureBuiltIns();
        for (int i = 0; i < s_templates.Count; i++)
        {
            if (s_templates[i].type != template.type) continue;
            s_templates[i] = template;
            return;
        }
        s_templates.Add(template);
    }

    public static ScreenTemplate? Find(ScreenType type)
    {
        EnsureBuiltIns();
        foreach (var t in s_templates)
            if (t.type == type) return t;
        return null;
    }

    private static bool s_builtIns;

    private static void EnsureBuiltIns()
    {
        if (s_builtIns) return;
        s_builtIns = true;
        foreach (var t in BuiltInScreens.Templates()) s_templates.Add(t);
    }

    /// <summary>Forgets every registration but the shell's own dialogs (tests and engine teardown).</summary>
    public static void ResetToBuiltIns()
    {
        s_templates.Clear();
        s_builtIns = false;
    }
}
