using System.Numerics;
using Atelier.Engine;
using Raylib_cs;

namespace Atelier.Desktop;

/// <summary>
/// The mouse as the game's pointer and the keyboard, read once per frame. The window's pointer has
/// (0, 0) at the window's top left; the engine's at the bottom left.
/// No press is lost to a slow frame, and each lands where it was made: where there is an X display
/// the pointer comes from the window's own pointer events (<see cref="XPointerEvents"/>), handed to
/// the game a press or release per frame with the places passed between (<see cref="PointerQueue"/>);
/// elsewhere from raylib's polled state (<see cref="ButtonTimeline"/>). Keys come from raylib's
/// queue of presses, which keeps a tap shorter than a frame.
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

    readonly XPointerEvents? _x;
    readonly ButtonTimeline _button = new();
    readonly PointerQueue _queue = new();
    readonly List<PointerEvent> _events = new();
    readonly List<Vector2> _path = new();
    int _attachTries;
    const int EveryFrameTries = 128;
    readonly List<KeyCode> _pressed = new();
    readonly HashSet<KeyCode> _held = new();
    readonly List<char> _typed = new();
    readonly List<KeyStroke> _strokes = new();
    Vector2 _position;
    bool _down;
    bool _middle;
    float _wheel;
    bool _captured;

    /// <summary>Reads the pointer from the window's events on <paramref name="x"/> where given (it is disposed with this input), else from raylib's poll.</summary>
    public RaylibInput(XPointerEvents? x)
    {
        _x = x;
        TryAttach();
    }

    /// <summary>True when the pointer comes from the window's own events rather than raylib's poll.</summary>
    public bool ReadsWindowEvents => _x is { Attached: true };

    /// <summary>Why the pointer comes from raylib's poll for now, or null when it does not.</summary>
    public string? WhyPolled => _x is null ? "the display has no X input extension" : _x.Attached ? null : _x.Refusal;

    /// <summary>
    /// Asks for the window's events; the window may not be findable at once (a busy display serves
    /// the window's own connection later), so it is asked again on every frame of the first
    /// hundred or so, then ever more rarely: the search walks the display's windows.
    /// </summary>
    void TryAttach()
    {
        if (_x is null || _x.Attached || _attachTries > 1 << 12) return;
        var frame = _attachTries;
        var due = frame < EveryFrameTries || (frame & (frame - 1)) == 0;
        _attachTries++;
        if (!due || !_x.Attach(out var pointer)) return;
        // The events go on from where the pointer is now; a press held then was not made in the game.
        _queue.Reset(false, new Vector2(pointer.X, Raylib.GetRenderHeight() - pointer.Y));
        // The window's start says where its pointer comes from; a later change is said too.
        if (frame > 0) Log.Info($"Input: the pointer comes from the window's own events (X input extension) from frame {frame} on");
    }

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
        TryAttach();
        if (_x is { Attached: true })
        {
            _events.Clear();
            _x.Drain(_events);
            var height = Raylib.GetRenderHeight();
            foreach (var e in _events) _queue.Add(e with { Position = new Vector2(e.Position.X, height - e.Position.Y) });
            _wheel = _queue.Frame(_path);
            (_down, _position, _middle) = (_queue.Down, _queue.Position, _queue.MiddleDown);
        }
        else
        {
            var mouse = Raylib.GetMousePosition();
            var live = new Vector2(mouse.X, Raylib.GetRenderHeight() - mouse.Y);
            (_down, _position) = _button.FromPolledState(
                Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), live);
            _path.Clear();
            _wheel = Raylib.GetMouseWheelMove();
            // The middle button pans the canvas: a held state, which raylib's poll serves.
            _middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        }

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
        into.PointerPath.AddRange(_path);
        into.MiddleDown = _middle;
        into.Wheel = _wheel;
        into.KeysHeld.Clear();
        into.KeysHeld.UnionWith(_held);
        into.KeysPressed.AddRange(_pressed);
        into.Typed.AddRange(_typed);
        into.Strokes.AddRange(_strokes);
    }

    public void Dispose() => _x?.Dispose();
}
