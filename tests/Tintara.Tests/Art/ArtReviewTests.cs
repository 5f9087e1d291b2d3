/*
 * Renders the generated art and sounds through the real factories and saves them with ArtDump,
 * asserting nothing about how they look or sound. Each test first skips itself when no folder is
 * set, then creates that folder, so the tests can run alone or in any order.
 */
using Tintara.Platform.Rendering;
using Tintara.Shell.Art;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;
using Xunit;

namespace Tintara.Tests.Art;

/// <summary>Writes every icon, wallpaper and clip for review when TINTARA_ART_DUMP is set; skipped otherwise.</summary>
public class ArtReviewTests
{
    [SkippableFact]
    public void Write_icon_sheet_for_review()
    {
        Skip.If(ArtDump.Folder == null, "set TINTARA_ART_DUMP to a folder to write the pictures");
        Directory.CreateDirectory(ArtDump.Folder!);
        var icons = IconFactory.All.Select(IconFactory.Get).ToList();
        // The same icons go on a dark and a light sheet, because white tintable icons barely show
        // on the light one. The 200-pixel cell leaves 4 pixels around the 192-pixel Hand icon.
        ArtDump.WritePam(ArtDump.Sheet(icons, 8, 200, new Rgba(70, 60, 110)), Path.Combine(ArtDump.Folder!, "icons.pam"));
        ArtDump.WritePam(ArtDump.Sheet(icons, 8, 200, new Rgba(230, 230, 235)), Path.Combine(ArtDump.Folder!, "icons_light.pam"));
    }

    [SkippableFact]
    public void Write_sounds_for_review()
    {
        Skip.If(ArtDump.Folder == null, "set TINTARA_ART_DUMP to a folder to write the sounds");
        Directory.CreateDirectory(ArtDump.Folder!);
        foreach (var clip in SoundBank.Create().All)
            ArtDump.WriteWav(clip.Samples, clip.SampleRate, Path.Combine(ArtDump.Folder!, clip.Name + ".wav"));
    }

    [SkippableFact]
    public void Write_wallpapers_for_review()
    {
        Skip.If(ArtDump.Folder == null, "set TINTARA_ART_DUMP to a folder to write the wallpapers");
        Directory.CreateDirectory(ArtDump.Folder!);
        for (int i = 0; i < WallpaperGenerator.Count; i++)
            ArtDump.WritePam(WallpaperGenerator.Create(i), Path.Combine(ArtDump.Folder!, $"wallpaper{i}.pam"));
    }
}
