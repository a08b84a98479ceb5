/*
 * Drives buttons, sliders, toggles, text fields, dropdowns and scroll views through simulated
 * pointer, wheel and key input, then checks their state, their events and, for text fields, the
 * quads drawn. Controls are built under the fixture's Root. Input is queued on Host.Input and
 * takes effect once Host.Step runs the frames, while Host.Click, Host.Drag and Host.Advance are
 * called alone. TrackSlider, Field and Choices build a control and step one frame before handing
 * it over, and Chord queues a key with its modifiers. Listeners that record into lists or counters
 * are attached before the action under test.
 */
using System.Numerics;
using Atelier.Engine.UI;

namespace Atelier.Engine.Tests.UI;

public sealed class ControlTests : UIFixture
{
    /// <summary>
    /// A control created under Root without a position of its own is centred here, so a click at
    /// this point hits it. The slider and dropdown coordinates below are worked out from this
    /// centre.
    /// </summary>
    static readonly Vector2 Middle = new(960, 540);

    /// <summary>A scene component whose method a button calls, as a scene builder would wire it.</summary>
    sealed class Counter : Behaviour
    {
        public int Taps;
        public void Tap() => Taps++;
    }

    /// <summary>
    /// The run-time listener is added first and yet reported last, so the expected order shows that
    /// persistent listeners run ahead of run-time ones whatever the order of adding. The second
    /// click then shows that the persistent one survives the removal.
    /// </summary>
    [Fact]
    public void Removing_all_listeners_drops_only_the_run_time_ones()
    {
        var button = UIFactory.CreateButton("Button", Root, size: new Vector2(300, 100));
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("run-time"));
        button.onClick.AddPersistentListener(() => calls.Add("scene"));

        Host.Click(Middle);
        Assert.Equal(new[] { "scene", "run-time" }, calls);

        button.onClick.RemoveAllListeners();
        calls.Clear();
        Host.Click(Middle);
        Assert.Equal(new[] { "scene" }, calls);
    }

    /// <summary>
    /// The counter sits on the copied root and the button is its child, so the listener's target is
    /// itself part of what gets copied. The copied listener must therefore call the copy's Counter,
    /// which is why one tap is expected there and none on the source.
    /// </summary>
    [Fact]
    public void A_copy_of_a_live_button_keeps_its_scene_wiring_aimed_at_the_copy_and_no_run_time_listeners()
    {
        var item = UIFactory.CreateRect("Item", Root, new Vector2(300, 100));
        var counter = item.gameObject.AddComponent<Counter>();
        var button = UIFactory.CreateButton("Button", item, size: new Vector2(300, 100));
        button.onClick.AddPersistentListener(counter.Tap);
        var runTime = 0;
        button.onClick.AddListener(() => runTime++);

        var copy = EngineObject.Instantiate(item.gameObject, Root);
        copy.transform.SetAsFirstSibling(); // the original stays on top
        var copyButton = copy.GetComponentInChildren<Button>()!;
        var copyCounter = copy.GetComponent<Counter>()!;
        // Both buttons cover the same spot. With the source button inactive, the click reaches the
        // copy beneath it.
        button.gameObject.SetActive(false);

        Host.Click(Middle);

        Assert.Equal(1, copyCounter.Taps);
        Assert.Equal(0, counter.Taps);
        Assert.Equal(0, runTime);
        Assert.Equal(1, copyButton.onClick.GetPersistentEventCount());
        Assert.Equal(0, copyButton.onClick.GetRuntimeEventCount());
        // Copying must leave the source's own run-time listener in place.
        Assert.Equal(1, button.onClick.GetRuntimeEventCount());
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps_and_shows_the_disabled_tint()
    {
        var button = UIFactory.CreateButton("Button", Root, size: new Vector2(300, 100));
        var taps = 0;
        button.onClick.AddListener(() => taps++);
        button.interactable = false;

        Host.Click(Middle);
        // The tint fades over fadeDuration, so that much time has to pass before it equals the
        // disabled colour.
        Host.Advance(button.colors.fadeDuration);

        Assert.Equal(0, taps);
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.CurrentTint());
    }

    [Fact]
    public void A_held_button_shows_the_pressed_tint_until_released()
    {
        var button = UIFactory.CreateButton("Button", Root, size: new Vector2(300, 100));
        var colors = button.colors;
        // With no fade the tint changes in the same frame as the press, so one step is enough
        // before reading it.
        colors.fadeDuration = 0;
        button.colors = colors;
        Host.Input.Queue(Middle, true);
        Host.Step();
        Assert.Equal(colors.pressedColor, button.targetGraphic!.CurrentTint());

        Host.Input.Queue(Middle, false);
        Host.Step();
        // The pointer still rests on the button after the release, so the check rules out the
        // pressed tint without demanding a particular other one.
        Assert.NotEqual(colors.pressedColor, button.targetGraphic.CurrentTint());
    }

    Slider TrackSlider(float min, float max, bool whole)
    {
        var slider = UIFactory.CreateSlider("Slider", Root, new Vector2(420, 40));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        // Runs a frame with the new range in place before a test drags the handle or reads its
        // position.
        Host.Step();
        return slider;
    }

    /// <summary>
    /// The finger ends 300 units along the 400-unit track: (1060 - 760) / 400 = 0.75. The handle's
    /// left anchor and the fill's right anchor must both sit at that same fraction.
    /// </summary>
    [Fact]
    public void Dragging_along_a_slider_sets_its_value_from_where_the_finger_is()
    {
        var slider = TrackSlider(0, 1, false);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The handle slides over 400 units (420 less 10 on each side), from x = 760.
        Host.Drag(new Vector2(760, 540), new Vector2(1060, 540), steps: 6);

        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, seen[^1], 3);
        Assert.Equal(new Vector2(0.75f, 0), slider.handleRect!.anchorMin);
        Assert.Equal(0.75f, slider.fillRect!.anchorMax.X, 3);
    }

    /// <summary>
    /// The drag ends at 243 / 400 of the track, which is 6.075 on a range of 0 to 10 and rounds to
    /// 6.
    /// </summary>
    [Fact]
    public void A_whole_number_slider_only_takes_whole_values()
    {
        var slider = TrackSlider(0, 10, true);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        Host.Drag(new Vector2(760, 540), new Vector2(1003, 540), steps: 9);

        Assert.Equal(6f, slider.value);
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
        // Nine even steps of 27 units give raw values 0.675, 1.35, 2.025, 2.7 and so on, which
        // round to 1, 1, 2, 3. A repeated whole number must not be reported again, so the list has
        // no duplicates.
        Assert.Equal(seen.Distinct().Count(), seen.Count);
    }

    [Fact]
    public void Setting_a_slider_without_notice_clamps_quietly()
    {
        var slider = TrackSlider(5, 200, false);
        var calls = 0;
        slider.onValueChanged.AddListener(_ => calls++);

        // 500 is above the maximum, so it is stored as 200 with no event.
        slider.SetValueWithoutNotify(500);
        Assert.Equal(200f, slider.value);
        Assert.Equal(0, calls);

        // The plain setter clamps as well, from -3 up to 5, but it does notify, and once. The
        // minimum then reads as 0 in normalized terms.
        slider.value = -3;
        Assert.Equal(5f, slider.value);
        Assert.Equal(1, calls);
        Assert.Equal(0f, slider.normalizedValue);
    }

    [Fact]
    public void A_toggle_flips_on_tap_and_a_group_keeps_one_on()
    {
        var groupObject = UIFactory.CreateRect("Group", Root);
        var group = groupObject.gameObject.AddComponent<ToggleGroup>();
        var a = UIFactory.CreateToggle("A", Root);
        a.rectTransform.anchoredPosition = new Vector2(0, 100);
        var b = UIFactory.CreateToggle("B", Root);
        a.group = group;
        b.group = group;
        Host.Step();
        // Exclusive or: after a frame in the group exactly one of the two is on, whichever it is.
        Assert.True(a.isOn ^ b.isOn);
        // Brings the pair to a known start, A on and B off, whichever was on before. The listener
        // is added after this so that the setup is not recorded.
        b.isOn = false;
        a.isOn = true;
        var changes = new List<bool>();
        b.onValueChanged.AddListener(changes.Add);

        Host.Click(Center(b.rectTransform) - new Vector2(60, 0));

        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.Equal(new[] { true }, changes);
        // Gives the check marks time to finish fading before their alpha is read.
        Host.Advance(0.1f);
        Assert.Equal(1f, b.graphic!.CurrentFadeAlpha());
        Assert.Equal(0f, a.graphic!.CurrentFadeAlpha());

        // A second tap on the toggle that is on would normally turn it off, but the group refuses
        // to be left with none on.
        Host.Click(Center(b.rectTransform) - new Vector2(60, 0));
        Assert.True(b.isOn); // the last one on stays on
    }

    [Fact]
    public void Setting_a_toggle_without_notice_runs_no_change_actions()
    {
        var t = UIFactory.CreateToggle("T", Root);
        var calls = 0;
        // Attached before the quiet setter runs, so an event raised by it would be counted.
        t.onValueChanged.AddListener(_ => calls++);

        t.SetIsOnWithoutNotify(false);

        Assert.False(t.isOn);
        Assert.Equal(0, calls);
    }

    InputField Field()
    {
        var field = UIFactory.CreateInputField("Field", Root, size: new Vector2(400, 60));
        Host.Step();
        return field;
    }

    [Fact]
    public void A_tapped_field_takes_typing_and_backspace_and_ends_the_edit_on_return()
    {
        var field = Field();
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        // Typed while nothing is focused, and the step consumes it, so these letters cannot turn
        // up in the field after the click.
        Host.Input.Type("abc");
        Host.Step();
        Assert.Equal("", field.text); // typing before the field has focus goes nowhere

        Host.Click(Middle);
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, EventSystem.current.currentSelectedGameObject);
        Host.Input.Type("abc");
        Host.Input.Key(KeyCode.Backspace);
        Host.Step(2);
        Assert.Equal("ab", field.text);
        Assert.Equal("ab", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
        // Every keystroke raises its own change event, even when several arrive together: three
        // letters, then the backspace that turns "abc" back into "ab".
        Assert.Equal(new[] { "a", "ab", "abc", "ab" }, changes);

        // Return drops the focus, clears the event system's selection and reports the final text
        // once.
        Host.Input.Key(KeyCode.Return);
        Host.Step();
        Assert.False(field.isFocused);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
        Assert.Equal(new[] { "ab" }, ends);
    }

    /// <summary>
    /// A minus sign is accepted only at the start and a decimal point only once; refused characters
    /// are skipped and the rest still goes in, so "-12a3-4" becomes "-1234". A limit of 0 means no
    /// limit. The limit counts letters, not encoded bytes: four Cyrillic letters pass a limit of 4.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(InputField.ContentType.IntegerNumber, 3, "98765", "987")]
    [InlineData(InputField.ContentType.DecimalNumber, 0, "1.5.2", "1.52")]
    [InlineData(InputField.ContentType.Standard, 4, "Привет", "Прив")]
    public void A_field_takes_only_what_its_content_type_and_limit_allow(InputField.ContentType type, int limit, string typed, string expected)
    {
        var field = Field();
        field.contentType = type;
        field.characterLimit = limit;
        Host.Click(Middle);

        Host.Input.Type(typed);
        Host.Step();

        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Tapping_elsewhere_ends_the_edit_and_escape_puts_the_text_back()
    {
        var field = Field();
        field.text = "60";
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);

        Host.Click(Middle);
        // The click selects the whole text, so without End the "5" would replace "60" instead of
        // making "605".
        Host.Input.Key(KeyCode.End);
        Host.Input.Type("5");
        Host.Step(2);
        Host.Click(new Vector2(100, 100));
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "605" }, ends);

        // This click selects everything again and "9" replaces it. Escape then restores "605", the
        // text from when this edit began, and still reports the end of the edit with that restored
        // text.
        Host.Click(Middle);
        Host.Input.Type("9");
        Host.Input.Key(KeyCode.Escape);
        Host.Step(2);
        Assert.Equal("605", field.text);
        Assert.Equal(new[] { "605", "605" }, ends);
    }

    /// <summary>One frame with <paramref name="held"/> down and <paramref name="key"/> pressed; the next frame lets them go.</summary>
    void Chord(KeyCode key, params KeyCode[] held)
    {
        // Both frames keep the pointer where it is and unpressed, so a chord neither moves the
        // focus nor taps anything.
        Host.Input.Queue(Host.Input.Position, false, f =>
        {
            foreach (var k in held) f.KeysHeld.Add(k);
            f.KeysPressed.Add(key);
        });
        // Lets the modifiers go, so that a later stroke is not read as still having Ctrl or Shift
        // down.
        Host.Input.Queue(Host.Input.Position, false, f => f.KeysHeld.Clear());
        Host.Step(2);
    }

    [Fact]
    public void A_focused_field_selects_all_so_that_typing_replaces_the_text()
    {
        var field = Field();
        field.text = "Untitled";
        Host.Click(Middle);
        Assert.Equal("Untitled", field.selectedText);
        // The first letter replaces the selection and the rest follow it, leaving nothing
        // selected.
        Host.Input.Type("Dawn");
        Host.Step();
        Assert.Equal("Dawn", field.text);
        Assert.Equal("", field.selectedText);
    }

    /// <summary>
    /// Word jumps to the left stop at a word's start: from the end, two of them pass 9 and reach 4,
    /// giving "red xblue sea". To the right they stop at a word's end, so from Home the caret lands
    /// at 3, Shift+Right takes the space and "x" replaces it. A plain arrow on a selection only
    /// collapses it: Shift+Left selects the final "a", Left goes to 11, and "x" lands before the
    /// "a".
    /// </summary>
    [Theory]
    // keys after the field holds "red blue sea" with the caret at its end
    [InlineData("ctrl+a type", "x")]
    [InlineData("ctrl+backspace", "red blue ")]
    [InlineData("ctrl+left ctrl+left type", "red xblue sea")]
    [InlineData("shift+left shift+left backspace", "red blue s")]
    [InlineData("shift+home delete", "")]
    [InlineData("home ctrl+delete", " blue sea")]
    [InlineData("home ctrl+right shift+right type", "redxblue sea")]
    [InlineData("shift+left left type", "red blue sexa")]
    [InlineData("left left left backspace", "red bluesea")]
    [InlineData("ctrl+left shift+end ctrl+c home ctrl+v", "seared blue sea")]
    [InlineData("ctrl+a ctrl+x type ctrl+v", "xred blue sea")]
    public void The_usual_editing_keys_move_select_and_delete(string keys, string expected)
    {
        var field = Field();
        field.text = "red blue sea";
        Host.Click(Middle);
        // Drops the selection made by the click and puts the caret at 12, the start that the cases
        // count from.
        Host.Input.Key(KeyCode.End);
        Host.Step();
        foreach (var stroke in keys.Split(' '))
        {
            // The word "type" stands for entering the letter x; other strokes are parsed as key
            // names.
            if (stroke == "type")
            {
                Host.Input.Type("x");
                Host.Step();
                continue;
            }
            // The last part is the key and those before it are modifiers, so "ctrl+left" holds
            // Ctrl and presses Left, while "home" gives an empty modifier array. A modifier other
            // than "ctrl" counts as Shift.
            var parts = stroke.Split('+');
            var held = parts[..^1].Select(p => p == "ctrl" ? KeyCode.LeftControl : KeyCode.LeftShift).ToArray();
            Chord(Enum.Parse<KeyCode>(parts[^1], ignoreCase: true), held);
        }
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void Keys_and_letters_that_come_in_one_slow_frame_act_in_their_order()
    {
        var field = Field();
        Host.Click(Middle);
        static KeyStroke[] Letters(string text) => text.Select(KeyStroke.Of).ToArray();
        // All strokes share one frame. In order they give "sunset", then "A sunset" after Home,
        // then "A sunse" after End and Backspace, and finally "A sunse!". Handling letters and
        // keys in separate passes would give another text.
        Host.Input.Strokes([.. Letters("sunset"), KeyStroke.Of(KeyCode.Home), .. Letters("A "), KeyStroke.Of(KeyCode.End), KeyStroke.Of(KeyCode.Backspace), .. Letters("!")]);
        Host.Step();
        Assert.Equal("A sunse!", field.text);
        Assert.Equal(field.text.Length, field.caretPosition);
    }

    [Fact]
    public void Pasted_text_goes_in_as_if_typed_line_breaks_and_all_within_the_limit()
    {
        var field = Field();
        field.characterLimit = 8;
        field.text = "ab";
        Host.Click(Middle);
        Host.Input.Key(KeyCode.End);
        Host.Step();
        // The line break and the tab are dropped, leaving "cdefghij". With "ab" in place and a
        // limit of 8 there is room for six characters, so "ij" is cut off.
        Clipboard.text = "c\nd\tefghij";
        Chord(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("abcdefgh", field.text);
    }

    [Fact]
    public void A_selection_is_drawn_behind_the_caret()
    {
        var field = Field();
        field.text = "abc";
        Host.Click(Middle);

        var quads = Draw().Quads;

        // Quads are listed in drawing order, with the caret last and the selection band just
        // before it. Both are plain colour without a texture.
        var band = quads[^2];
        Assert.Null(band.Texture);
        Assert.Equal(field.selectionColor, band.Color);
        Assert.True(band.P1.X - band.P0.X > 10);
    }

    [Fact]
    public void A_focused_field_draws_a_caret_after_the_text()
    {
        var field = Field();
        field.text = "abc";
        Host.Click(Middle);

        var quads = Draw().Quads;

        var caret = quads[^1];
        Assert.Null(caret.Texture);
        // The last quad using the text's own texture belongs to the end of the text. The caret
        // must start clearly to the right of that quad's left edge.
        var textQuad = quads.Last(q => ReferenceEquals(q.Texture, field.textComponent!.mainTexture));
        Assert.True(caret.P0.X > textQuad.P0.X + 10);
    }

    Dropdown Choices()
    {
        var dropdown = UIFactory.CreateDropdown("Language", Root, size: new Vector2(300, 60));
        // The tap position in the test below is worked out from this height.
        dropdown.itemHeight = 50;
        dropdown.AddOptions(new List<string> { "English", "Русский", "Deutsch" });
        Host.Step();
        return dropdown;
    }

    [Fact]
    public void A_choice_list_opens_on_tap_and_takes_the_option_tapped()
    {
        var dropdown = Choices();
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        Assert.Equal("English", dropdown.captionText!.text);

        Host.Click(Middle);
        Assert.True(dropdown.IsExpanded);
        // The list opens below the control: items of 50 units after a 4-unit margin.
        Host.Click(new Vector2(960, 510 - 4 - 50 - 25));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.value);
        Assert.Equal("Русский", dropdown.captionText.text);
        Assert.Equal(new[] { 1 }, chosen);
    }

    [Fact]
    public void A_tap_outside_an_open_list_closes_it_without_choosing()
    {
        var dropdown = Choices();
        var chosen = 0;
        dropdown.onValueChanged.AddListener(_ => chosen++);

        Host.Click(Middle);
        // This point lies outside both the control and its list, so the tap may only close the
        // list.
        Host.Click(new Vector2(100, 1000));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, chosen);
        Assert.Equal(0, dropdown.value);
    }

    [Fact]
    public void Setting_a_choice_without_notice_refreshes_the_caption_only()
    {
        var dropdown = Choices();
        var chosen = 0;
        dropdown.onValueChanged.AddListener(_ => chosen++);

        dropdown.SetValueWithoutNotify(2);
        // There are three options, so 7 is clamped to the last index, 2.
        dropdown.SetValueWithoutNotify(7);

        Assert.Equal(2, dropdown.value);
        Assert.Equal("Deutsch", dropdown.captionText!.text);
        Assert.Equal(0, chosen);
    }

    [Fact]
    public void A_scroll_view_moves_with_the_wheel_and_by_normalized_position_within_its_bounds()
    {
        var scroll = UIFactory.CreateScrollView("Scroll", Root, size: new Vector2(400, 400));
        // Content of 1000 in a view of 400 leaves 600 units to scroll. A normalized position of 1
        // is the top and 0 is the bottom.
        scroll.content!.sizeDelta = new Vector2(0, 1000);
        Host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // Places the pointer over the view first, since the wheel goes to whatever lies under the
        // pointer.
        Host.Input.Queue(Middle, false);
        Host.Input.Wheel(-2);
        Host.Step(2);
        Assert.Equal(2 * scroll.scrollSensitivity, scroll.content.anchoredPosition.Y, 2);

        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(600f, scroll.content.anchoredPosition.Y, 2);

        // Already at the bottom, so more wheel movement must not push the content past 600.
        Host.Input.Wheel(-5);
        Host.Step();
        Assert.Equal(600f, scroll.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void A_horizontal_scroll_view_takes_a_normalized_position_along_x()
    {
        var scroll = UIFactory.CreateScrollView("Scroll", Root, vertical: false, horizontal: true, size: new Vector2(400, 100));
        // With both x anchors at 0 the width is exactly sizeDelta.X, 1400. The view is 400 wide,
        // so 1000 units can scroll and half of that moves the content to -500.
        scroll.content!.anchorMin = Vector2.Zero;
        scroll.content.anchorMax = new Vector2(0, 1);
        scroll.content.sizeDelta = new Vector2(1400, 0);
        Host.Step();

        scroll.normalizedPosition = new Vector2(0.5f, 0);

        Assert.Equal(-500f, scroll.content.anchoredPosition.X, 2);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);
    }
}
