using Atelier.Engine;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// The mouse as the game's pointer and the keyboard, read from raylib once per frame. raylib's
/// pointer has (0, 0) at the window's top left; the engine's at the bottom left.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();

    // Keys that repeat while held, as text editing expects.
    static readonly HashSet<KeyCode> Repeating = new()
    {
        KeyCode.Backspace, KeyCode.Delete, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
    };

    internal static IEnumerable<KeyCode> MappedKeys => Keys.Select(k => k.Code);

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        foreach (var code in Enum.GetValues<KeyCode>())
        {
            if (code == KeyCode.None) continue;
            var name = code.ToString();
            KeyboardKey key;
            if (code == KeyCode.Return) key = KeyboardKey.Enter;
            else if (code == KeyCode.BackQuote) key = KeyboardKey.Grave;
            else if (name.StartsWith("Alpha", StringComparison.Ordinal)) key = KeyboardKey.Zero + (code - KeyCode.Alpha0);
            else if (!Enum.TryParse(name, out key)) continue;
            list.Add((code, key));
        }
        return list.ToArray();
    }

    public void Poll(InputFrame into)
    {
        var mouse = Raylib.GetMousePosition();
        into.PointerPosition = new System.Numerics.Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        into.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.Wheel = Raylib.GetMouseWheelMove();
        into.KeysHeld.Clear();
        foreach (var (code, key) in Keys)
        {
            if (Raylib.IsKeyDown(key)) into.KeysHeld.Add(code);
            if (Raylib.IsKeyPressed(key) || Repeating.Contains(code) && Raylib.IsKeyPressedRepeat(key)) into.KeysPressed.Add(code);
        }
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32 || cp is >= 0x7F and < 0xA0 || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) continue;
            into.Typed.AddRange(char.ConvertFromUtf32(cp));
        }
    }
}
