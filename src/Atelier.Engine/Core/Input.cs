using System.Numerics;

namespace Atelier.Engine;

public enum KeyCode
{
    None, Escape, Return, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    /// <summary>The key left of 1 on most layouts (` and ~).</summary>
    BackQuote,
    /// <summary>The keys of [ and ] on most layouts.</summary>
    LeftBracket, RightBracket,
    /// <summary>The keys of - and = (+ with Shift) on most layouts, and the keypad's +, - and 0.</summary>
    Minus, Equal, KpAdd, KpSubtract, Kp0,
}

/// <summary>What the input device reported for one frame: pointer, buttons, keys, typed text, wheel.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in screen pixels, (0, 0) at the bottom left.</summary>
    public Vector2 PointerPosition;
    public bool PointerDown;           // the left button is held this frame
    /// <summary>
    /// The places the pointer passed since the last frame on its way to <see cref="PointerPosition"/>,
    /// in order (neither the last frame's place nor this one's), where the device tells them: a
    /// stroke passes through them all however few the frames. Only held frames are dragged, so a
    /// device hands the way to a release on the frames before the release.
    /// </summary>
    public readonly List<Vector2> PointerPath = new();
    public bool MiddleDown;            // the middle button (the wheel) is held this frame
    public float Wheel;                // notches scrolled this frame, up positive
    public readonly HashSet<KeyCode> KeysHeld = new();
    public readonly List<KeyCode> KeysPressed = new();
    public readonly List<char> Typed = new();
    /// <summary>
    /// The frame's key presses and typed characters in the order they came, where the device tells it
    /// (a stroke is a key, or a character with <see cref="KeyCode.None"/>); left empty, the characters
    /// are taken to come before the keys.
    /// </summary>
    public readonly List<KeyStroke> Strokes = new();

    public void ClearEvents()
    {
        Wheel = 0;
        PointerPath.Clear();
        KeysPressed.Clear();
        Typed.Clear();
        Strokes.Clear();
    }
}

/// <summary>One stroke of the keyboard: a key pressed, or (with <see cref="KeyCode.None"/>) a character typed.</summary>
public readonly record struct KeyStroke(KeyCode Key, char Character)
{
    public static KeyStroke Of(KeyCode key) => new(key, '\0');

    public static KeyStroke Of(char character) => new(KeyCode.None, character);

    public bool IsCharacter => Key == KeyCode.None;
}

/// <summary>Where the host's input comes from each frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame into);
}

/// <summary>
/// The game's view of the pointer and keyboard for the current frame (mouse button 0 is the touch).
/// </summary>
public static class Input
{
    static readonly InputFrame Frame = new();
    static bool _wasDown;
    static bool _down;
    static bool _pressedThisFrame;
    static bool _releasedThisFrame;
    static bool _middleWasDown;
    static bool _middleDown;
    static readonly HashSet<KeyCode> PressedKeys = new();

    public static Vector2 mousePosition => Frame.PointerPosition;

    /// <summary>Where the pointer passed this frame before <see cref="mousePosition"/>, in order (see <see cref="InputFrame.PointerPath"/>).</summary>
    public static IReadOnlyList<Vector2> pointerPath => Frame.PointerPath;
    public static float mouseScrollDelta => Frame.Wheel;
    public static string inputString => new(Frame.Typed.ToArray());
    public static IReadOnlyList<char> typedCharacters => Frame.Typed;

    /// <summary>This frame's key presses and typed characters in their order (see <see cref="InputFrame.Strokes"/>).</summary>
    public static IReadOnlyList<KeyStroke> keyStrokes
    {
        get
        {
            if (Frame.Strokes.Count > 0) return Frame.Strokes;
            if (Frame.Typed.Count == 0 && Frame.KeysPressed.Count == 0) return Array.Empty<KeyStroke>();
            var strokes = new List<KeyStroke>(Frame.Typed.Count + Frame.KeysPressed.Count);
            foreach (var c in Frame.Typed) strokes.Add(KeyStroke.Of(c));
            foreach (var k in Frame.KeysPressed) strokes.Add(KeyStroke.Of(k));
            return strokes;
        }
    }

    /// <summary>Button 0 is the left button (the touch), 2 the middle one; the right button is not read.</summary>
    public static bool GetMouseButton(int button) => button == 0 ? _down : button == 2 && _middleDown;
    public static bool GetMouseButtonDown(int button) => button == 0 ? _pressedThisFrame : button == 2 && _middleDown && !_middleWasDown;
    public static bool GetMouseButtonUp(int button) => button == 0 ? _releasedThisFrame : button == 2 && !_middleDown && _middleWasDown;

    public static bool GetKeyDown(KeyCode key) => PressedKeys.Contains(key);
    public static bool GetKey(KeyCode key) => Frame.KeysHeld.Contains(key) || PressedKeys.Contains(key);

    /// <summary>
    /// Uses up this frame's press of <paramref name="key"/>: a control that acted on it (a text field
    /// that ended its edit on Escape) says so, and later readers of the frame no longer see it.
    /// </summary>
    public static void UseKey(KeyCode key) => PressedKeys.Remove(key);

    /// <summary>True between a pointer press and its release.</summary>
    public static bool touchActive => _down;

    internal static void Begin(IInputSource? source)
    {
        Frame.ClearEvents();
        source?.Poll(Frame);
        _down = Frame.PointerDown;
        _middleWasDown = _middleDown;
        _middleDown = Frame.MiddleDown;
        _pressedThisFrame = _down && !_wasDown;
        _releasedThisFrame = !_down && _wasDown;
        _wasDown = _down;
        PressedKeys.Clear();
        foreach (var k in Frame.KeysPressed) PressedKeys.Add(k);
    }

    internal static void Reset()
    {
        Frame.ClearEvents();
        Frame.KeysHeld.Clear();
        Frame.PointerDown = false;
        Frame.MiddleDown = false;
        Frame.PointerPosition = Vector2.Zero;
        _wasDown = _down = _pressedThisFrame = _releasedThisFrame = false;
        _middleWasDown = _middleDown = false;
        PressedKeys.Clear();
    }
}

/// <summary>
/// Input that a test drives: queue presses, moves, releases, keys and text; each frame takes the
/// next queued state. With nothing queued the pointer stays where it was.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly Queue<Action<InputFrame>> _steps = new();
    Vector2 _position;
    bool _down;
    bool _middle;

    public void Poll(InputFrame into)
    {
        if (_steps.Count > 0) _steps.Dequeue()(into);
        into.PointerPosition = _position;
        into.PointerDown = _down;
        into.MiddleDown = _middle;
    }

    /// <summary>Queues one frame in which the pointer is at <paramref name="p"/> with the middle button held or not.</summary>
    public void Middle(Vector2 p, bool down) =>
        _steps.Enqueue(_ =>
        {
            _position = p;
            _middle = down;
        });

    /// <summary>Queues one frame in which the pointer is at <paramref name="p"/> with the button state given.</summary>
    public void Queue(Vector2 p, bool down, Action<InputFrame>? extra = null) =>
        _steps.Enqueue(f =>
        {
            _position = p;
            _down = down;
            extra?.Invoke(f);
        });

    /// <summary>Queues one frame in which the pointer passed <paramref name="path"/> on its way to <paramref name="p"/>, the button as given.</summary>
    public void Queue(Vector2 p, bool down, IEnumerable<Vector2> path) => Queue(p, down, f => f.PointerPath.AddRange(path));

    public void Key(KeyCode key) => _steps.Enqueue(f => f.KeysPressed.Add(key));

    public void Type(string text) => _steps.Enqueue(f => f.Typed.AddRange(text));

    /// <summary>Queues one frame of keys and characters that came in this order (a key pressed between two typed letters).</summary>
    public void Strokes(params KeyStroke[] strokes) => _steps.Enqueue(f =>
    {
        foreach (var s in strokes)
        {
            f.Strokes.Add(s);
            if (s.IsCharacter) f.Typed.Add(s.Character);
            else f.KeysPressed.Add(s.Key);
        }
    });

    public void Wheel(float notches) => _steps.Enqueue(f => f.Wheel = notches);

    public int Pending => _steps.Count;

    public Vector2 Position => _position;
}
