using Raylib_cs;
using Tintara.Platform.Hosting;

namespace Tintara.Desktop.Hosting;

/// <summary>The system clipboard through the window; an in-memory one while there is no window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    private readonly MemoryClipboard _memory = new();

    public void SetText(string text)
    {
        _memory.SetText(text);
        if (Raylib.IsWindowReady() && text.IndexOf('\0') < 0) Raylib.SetClipboardText(text);
    }

    public string GetText()
    {
        if (!Raylib.IsWindowReady()) return _memory.GetText();
        string? text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? _memory.GetText() : text;
    }
}
