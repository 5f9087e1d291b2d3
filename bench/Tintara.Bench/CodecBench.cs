using BenchmarkDotNet.Attributes;
using Tintara.Platform.Imaging;

namespace Tintara.Bench;

/// <summary>The game's PNG writer (.NET zlib) beside StbImageWriteSharp's on the flag atlas, and the JPEG writer.
/// The set-up prints both PNG sizes. Run: <c>dotnet run -c Release --project bench/Tintara.Bench -- --filter '*CodecBench*' --job short</c>.</summary>
[MemoryDiagnoser]
public class CodecBench
{
    private RgbaImage _atlas = new(1, 1, new byte[4]);

    [GlobalSetup]
    public void Setup()
    {
        string path = BenchAssets.InAssets("flags", "flags.png");
        _atlas = PngDecoder.Decode(File.ReadAllBytes(path));
        Console.WriteLine($"// flag atlas {_atlas.Width}x{_atlas.Height}: game PNG {GamePng().Length} B, StbImageWriteSharp PNG {StbPng().Length} B");
    }

    [Benchmark(Baseline = true)]
    public byte[] GamePng() => PngEncoder.Encode(_atlas.Width, _atlas.Height, _atlas.Pixels);

    [Benchmark]
    public byte[] StbPng()
    {
        using var output = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(_atlas.Pixels, _atlas.Width, _atlas.Height,
            StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    [Benchmark]
    public byte[] Jpeg90() => JpegEncoder.Encode(_atlas.Width, _atlas.Height, _atlas.Pixels, 90);
}
