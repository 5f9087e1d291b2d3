/*
 * Times the generation of sounds, wallpapers and icons, each benchmark calling its generator
 * directly with no set-up or shared state.
 */
using BenchmarkDotNet.Attributes;
using Tintara.Shell.Art;
using Tintara.Shell.Sound;
using Tintara.Shell.Themes;

namespace Tintara.Bench;

/// <summary>Start-up cost of the generated art: the whole sound bank, one wallpaper, every icon.</summary>
[MemoryDiagnoser]
public class ArtBench
{
    [Benchmark]
    public object SoundBankCreate() => SoundBank.Create();

    [Benchmark]
    [Arguments(0)]
    [Arguments(1)]
    [Arguments(2)]
    [Arguments(3)]
    [Arguments(4)]
    [Arguments(5)]
    [Arguments(6)]
    [Arguments(7)]
    [Arguments(8)]
    [Arguments(9)]
    public object WallpaperCreate(int index) => WallpaperGenerator.Create(index);

    [Benchmark]
    public int AllIcons()
    {
        // The widths are summed and returned so that each created icon is used and the work can't
        // be optimised away.
        int sum = 0;
        foreach (var kind in IconFactory.All) sum += IconFactory.Create(kind, IconFactory.SizeOf(kind)).Width;
        return sum;
    }
}
