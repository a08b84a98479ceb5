using Atelier.Engine;

namespace Atelier.Desktop.Tests;

/// <summary>How the window puts a frame's key presses and typed characters back in the order they came.</summary>
public class KeyStrokeOrderTests
{
    /// <summary>The strokes written short: a character as itself, a key in brackets ("[Home]").</summary>
    static string Order(KeyCode[] keys, string typed, bool command = false)
    {
        var strokes = new List<KeyStroke>();
        RaylibInput.Interleave(keys, typed.ToList(), command, strokes);
        return string.Concat(strokes.Select(s => s.IsCharacter ? s.Character.ToString() : $"[{s.Key}]"));
    }

    [Fact]
    public void Each_key_that_types_is_followed_by_its_character_and_editing_keys_stay_between()
    {
        Assert.Equal("[S]s[U]u[Home][A]A[Space] [End][Backspace]",
            Order([KeyCode.S, KeyCode.U, KeyCode.Home, KeyCode.A, KeyCode.Space, KeyCode.End, KeyCode.Backspace], "suA "));
    }

    [Fact]
    public void A_command_types_nothing_and_characters_without_a_known_key_come_last()
    {
        Assert.Equal("[LeftControl][A]", Order([KeyCode.LeftControl, KeyCode.A], "", command: true));
        // Characters typed by keys the window has no name for keep their own order.
        Assert.Equal("[Home][B]éb", Order([KeyCode.Home, KeyCode.B], "éb"));
        Assert.Equal("xy", Order([], "xy"));
    }
}
