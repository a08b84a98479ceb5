using System.Numerics;
using Atelier.Engine;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// The mouse as the game's pointer and the keyboard, read once per frame. raylib's pointer has
/// (0, 0) at the window's top left; the engine's at the bottom left.
/// No press is lost to a slow frame: the left button's changes come from the X server's raw
/// device events where there is an X display (raylib's polled state elsewhere) and are handed to
/// the game one per frame (<see cref="ButtonTimeline"/>); keys come from raylib's queue of presses,
/// which keeps a tap shorter than a frame.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();
    static readonly Dictionary<KeyboardKey, KeyCode> CodeOf = Keys.ToDictionary(k => k.Key, k => k.Code);

    // Keys that repeat while held, as text editing expects.
    static readonly HashSet<KeyCode> Repeating = new()
    {
        KeyCode.Backspace, KeyCode.Delete, KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down,
    };

    // Modifiers count as held for the whole frame in which they were down at all: a quick Ctrl+A or
    // Shift+Left tapped between two polls of a slow frame keeps its modifier.
    static readonly HashSet<KeyCode> Modifiers = new()
    {
        KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl, KeyCode.RightControl, KeyCode.LeftAlt, KeyCode.RightAlt,
    };

    readonly XRawButtons? _raw;
    readonly ButtonTimeline _button = new();
    readonly List<bool> _changes = new();
    readonly List<KeyCode> _pressed = new();
    readonly HashSet<KeyCode> _held = new();
    readonly List<char> _typed = new();
    readonly List<KeyStroke> _strokes = new();
    Vector2 _position;
    bool _down;
    bool _middle;
    float _wheel;
    bool _captured;

    /// <summary>Reads the button's changes from <paramref name="raw"/> where given (it is disposed with this input), else from raylib's poll.</summary>
    public RaylibInput(XRawButtons? raw)
    {
        _raw = raw;
        // What the device did before the game's first frame was not meant for it.
        _raw?.Drain(_changes);
        _changes.Clear();
    }

    /// <summary>True when the button's changes come from the device's event queue rather than raylib's poll.</summary>
    public bool ReadsDeviceEvents => _raw is not null;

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

    /// <summary>
    /// Reads this frame's input from the window and the device. The window calls it once at the top
    /// of each frame, so that its own keys (full screen) and the game read the same presses.
    /// </summary>
    public void Capture()
    {
        _captured = true;
        var mouse = Raylib.GetMousePosition();
        var live = new Vector2(mouse.X, Raylib.GetRenderHeight() - mouse.Y);
        var polledDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_raw is not null)
        {
            _changes.Clear();
            _raw.Drain(_changes);
            // Raw presses come from the device wherever the pointer is; only those made over the
            // focused window are the game's. Releases always count: they end a press of ours.
            if (!(Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())) _changes.RemoveAll(down => down);
            (_down, _position) = _button.FromEvents(_changes, polledDown, live);
        }
        else
        {
            (_down, _position) = _button.FromPolledState(
                Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), polledDown, live);
        }
        _wheel = Raylib.GetMouseWheelMove();
        // The middle button pans the canvas: a held state, which raylib's poll serves.
        _middle = Raylib.IsMouseButtonDown(MouseButton.Middle);

        _pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
            if (CodeOf.TryGetValue((KeyboardKey)k, out var code)) _pressed.Add(code);
        _held.Clear();
        foreach (var (code, key) in Keys)
        {
            if (Raylib.IsKeyDown(key) || Modifiers.Contains(code) && (Raylib.IsKeyReleased(key) || _pressed.Contains(code))) _held.Add(code);
            if (Repeating.Contains(code) && Raylib.IsKeyPressedRepeat(key) && !_pressed.Contains(code)) _pressed.Add(code);
        }
        _typed.Clear();
        for (var cp = Raylib.GetCharPressed(); cp > 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32 || cp is >= 0x7F and < 0xA0 || cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) continue;
            _typed.AddRange(char.ConvertFromUtf32(cp));
        }
        var command = _held.Contains(KeyCode.LeftControl) || _held.Contains(KeyCode.RightControl) || _held.Contains(KeyCode.LeftAlt) || _held.Contains(KeyCode.RightAlt);
        _strokes.Clear();
        Interleave(_pressed, _typed, command, _strokes);
    }

    /// <summary>
    /// raylib keeps the frame's key presses and its typed characters in two queues. Put back together
    /// in the order they came: each key that types (a letter, a digit, the space) took the next
    /// character, unless Ctrl or Alt made it a command; characters no key is known for come last.
    /// </summary>
    internal static void Interleave(IReadOnlyList<KeyCode> keys, IReadOnlyList<char> typed, bool command, List<KeyStroke> into)
    {
        var next = 0;
        foreach (var key in keys)
        {
            into.Add(KeyStroke.Of(key));
            if (!command && Types(key) && next < typed.Count) into.Add(KeyStroke.Of(typed[next++]));
        }
        while (next < typed.Count) into.Add(KeyStroke.Of(typed[next++]));
    }

    static bool Types(KeyCode key) =>
        key is >= KeyCode.A and <= KeyCode.Z or >= KeyCode.Alpha0 and <= KeyCode.Alpha9
            or KeyCode.Space or KeyCode.BackQuote or KeyCode.LeftBracket or KeyCode.RightBracket;

    /// <summary>Whether a key was pressed since the last frame (a tap shorter than a frame included).</summary>
    public bool WasPressed(KeyCode key) => _pressed.Contains(key);

    public bool IsHeld(KeyCode key) => _held.Contains(key);

    public void Poll(InputFrame into)
    {
        if (!_captured) Capture();
        _captured = false;
        into.PointerPosition = _position;
        into.PointerDown = _down;
        into.MiddleDown = _middle;
        into.Wheel = _wheel;
        into.KeysHeld.Clear();
        into.KeysHeld.UnionWith(_held);
        into.KeysPressed.AddRange(_pressed);
        into.Typed.AddRange(_typed);
        into.Strokes.AddRange(_strokes);
    }

    public void Dispose() => _raw?.Dispose();
}
