using Atelier.Engine.UI;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>The desktop's clipboard through the window: text fields copy to it and paste from it.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value);
    }
}
