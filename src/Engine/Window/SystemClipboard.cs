using Engine.Services;
using RL = Raylib_cs.Raylib;

namespace Engine.Window;

/// <summary>The desktop clipboard, through the window system; usable only while the window is open.</summary>
internal sealed class SystemClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => RL.SetClipboardText(text ?? string.Empty);
}
