using Xunit;
using Tintara.Platform.Hosting;
using Tintara.Platform.Input;
using Tintara.Platform.Rendering;

namespace Tintara.Tests.Desktop;

/// <summary>A hosted game that draws what the test asks and records what the host tells it.</summary>
internal sealed class FakeGame : IHostedGame
{
    private readonly Action<DrawList> _draw;

    public FakeGame(Action<DrawList> draw) => _draw = draw;

    public List<(int W, int H)> Resizes { get; } = new();
    public int Ticks { get; private set; }
    public int BuildCount { get; private set; }
    /// <summary>Throws from Tick once this many ticks have run.</summary>
    public int? ThrowAfterTicks { get; init; }
    public bool WantsQuit { get; set; }
    /// <summary>Frames the host reported shown.</summary>
    public int Presented { get; private set; }
    public double SecondsUntilChange() => 0;
    public void FramePresented() => Presented++;
    public Action? Wake { get; set; }
    /// <summary>Asks the host to close once this holds (checked every tick).</summary>
    public Func<FakeGame, bool>? QuitWhen { get; init; }

    public void Resize(int windowWidth, int windowHeight) => Resizes.Add((windowWidth, windowHeight));

    private readonly long[] _allocated = new long[64];

    /// <summary>Bytes this thread had allocated when tick <paramref name="tick"/> began.</summary>
    public long AllocatedAt(int tick) => _allocated[tick];

    public void Tick(double realDeltaSeconds)
    {
        Ticks++;
        if (Ticks < _allocated.Length) _allocated[Ticks] = GC.GetAllocatedBytesForCurrentThread();
        if (Ticks >= ThrowAfterTicks) throw new InvalidOperationException("boom in tick " + Ticks);
        if (QuitWhen != null && QuitWhen(this)) WantsQuit = true;
    }

    public void BuildDrawList(DrawList list)
    {
        BuildCount++;
        _draw(list);
    }

    /// <summary>Input events in arrival order, e.g. "down 100,200", "key Escape Control", "text a".</summary>
    public List<string> Events { get; } = new();

    public void PointerDown(float canvasX, float canvasY) => Events.Add($"down {canvasX:0},{canvasY:0}");
    public void PointerMove(float canvasX, float canvasY) => Events.Add($"move {canvasX:0},{canvasY:0}");
    public void PointerUp(float canvasX, float canvasY) => Events.Add($"up {canvasX:0},{canvasY:0}");
    public void Wheel(float delta) => Events.Add($"wheel {delta}");
    public void KeyDown(Key key, KeyModifiers modifiers) => Events.Add(modifiers == KeyModifiers.None ? $"key {key}" : $"key {key} {modifiers}");
    public void TextInput(char character) => Events.Add($"text {character}");
    public int PadPresses { get; private set; }
    /// <summary>False: pad presses are only counted (a frame loop that must not allocate).</summary>
    public bool RecordPads { get; init; } = true;

    public void PadButtonDown(PadButton button)
    {
        PadPresses++;
        if (RecordPads) Events.Add($"pad {button}");
    }
    public void BackgroundChanged(bool inBackground) { }
    public void QuitRequested() => WantsQuit = true;
}
