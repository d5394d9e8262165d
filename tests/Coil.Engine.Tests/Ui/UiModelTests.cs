/*
 * Checks the interface elements as plain objects, without drawing anything: buttons, texts,
 * sliders, input fields, touch areas and images. The tests act either as the player, through calls
 * such as Click, Move, Submit and the Raise methods, or as game code, by setting properties. They
 * then compare the state kept and the events raised. Two rules recur: values out of range are
 * brought into range when set, and change events are raised only when something really changed.
 */
using System.Numerics;
using Coil.Engine.Ui;

namespace Coil.Engine.Tests.Ui;

public class UiButtonTests
{
    [Fact]
    public void A_click_runs_the_actions_in_the_order_they_were_added()
    {
        var button = new UiButton("play");
        var ran = new List<int>();
        button.AddListener(() => ran.Add(1));
        button.AddListener(() => ran.Add(2));
        button.AddListener(() => ran.Add(3));

        Assert.True(button.Click());
        Assert.Equal(new[] { 1, 2, 3 }, ran);
    }

    [Fact]
    public void RemoveAllListeners_leaves_nothing_to_run()
    {
        var button = new UiButton("play");
        int ran = 0;
        button.AddListener(() => ran++);
        button.RemoveAllListeners();

        // With no listener left, Click returns false, just as it does for a hidden or disabled
        // button.
        Assert.False(button.Click());
        Assert.Equal(0, ran);
        // Adding 10 instead of 1 tells the listeners apart: a total of 11 would mean the removed
        // one had run again.
        button.AddListener(() => ran += 10);
        button.Click();
        Assert.Equal(10, ran);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void An_unusable_or_hidden_button_does_nothing(bool interactable, bool visible)
    {
        var button = new UiButton("play") { interactable = interactable, visible = visible };
        int ran = 0;
        button.AddListener(() => ran++);

        Assert.False(button.Click());
        Assert.Equal(0, ran);
    }

    [Fact]
    public void An_action_that_rewires_the_button_does_not_disturb_the_click_in_progress()
    {
        var button = new UiButton("retry");
        var ran = new List<string>();
        button.AddListener(() =>
        {
            ran.Add("first");
            // The click in progress must go on with the listeners it started with, so "second"
            // still runs here. The next click finds only the listener added below.
            button.RemoveAllListeners();
            button.AddListener(() => ran.Add("next time"));
        });
        button.AddListener(() => ran.Add("second"));

        button.Click();
        button.Click();
        Assert.Equal(new[] { "first", "second", "next time" }, ran);
    }

    [Fact]
    public void Changed_fires_only_on_a_real_change()
    {
        var button = new UiButton("play", "Play");
        int changes = 0;
        button.Changed += _ => changes++;
        // This and the next assignment repeat the current values and must stay silent; the three
        // after them each count once.
        button.label = "Play";
        button.interactable = true;
        button.label = "Again";
        button.interactable = false;
        button.visible = false;
        Assert.Equal(3, changes);
    }
}

public class UiTextTests
{
    [Fact]
    public void A_number_reads_as_its_text_and_changes_only_when_it_or_the_kind_of_text_changes()
    {
        var text = new UiText("score", "-");
        int changes = 0;
        text.Changed += _ => changes++;

        text.SetNumber(12345);
        text.SetNumber(12345);
        Assert.Equal(1, changes);
        Assert.True(text.TryGetNumber(out int shown));
        Assert.Equal(12345, shown);
        Assert.Equal("12345", text.text);

        text.SetNumber(-7);
        Assert.Equal("-7", text.text);
        // The same characters as a plain string are still a change of kind: the number is gone.
        text.text = "-7";
        Assert.False(text.TryGetNumber(out _));
        text.text = "-7";
        // Back from plain text to a number with the same characters, which counts as a change. The
        // four are 12345, the number -7, the text "-7" and the number -7 again; the repeated
        // assignments add none.
        text.SetNumber(-7);
        Assert.Equal((4, "-7"), (changes, text.text));
        Assert.True(text.TryGetNumber(out _));
    }
}

public class UiSliderTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Values_are_clamped_to_the_range(float given, float shown)
    {
        var slider = new UiSlider("volume");
        // Starts away from both ends, so a result of 0 must come from the clamping and not from a
        // value that was never set.
        slider.SetValueWithoutNotify(0.25f);
        slider.SetValueWithoutNotify(given);
        Assert.Equal(shown, slider.value);
    }

    [Fact]
    public void Move_reports_the_clamped_value_and_SetValueWithoutNotify_reports_nothing()
    {
        var slider = new UiSlider("sensitivity", 1f, 5f);
        // A new slider starts at its minimum, not at zero, so the value is in range from the
        // beginning.
        Assert.Equal(1f, slider.value);
        var reported = new List<float>();
        slider.ValueChanged += reported.Add;

        slider.SetValueWithoutNotify(3f);
        // 9 lies above the maximum of 5, so 5 is both stored and reported. The silent 3 before it
        // never shows up in the list.
        slider.Move(9f);
        slider.Move(2f);

        Assert.Equal(new[] { 5f, 2f }, reported);
        Assert.Equal(2f, slider.value);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_player()
    {
        var slider = new UiSlider("volume") { interactable = false };
        int reports = 0;
        slider.ValueChanged += _ => reports++;
        slider.Move(0.8f);
        Assert.Equal(0f, slider.value);
        Assert.Equal(0, reports);
        // The interactable flag blocks only the player's path; game code can still set the value.
        slider.SetValueWithoutNotify(0.6f);
        Assert.Equal(0.6f, slider.value);
    }
}

public class UiInputFieldTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Sixteen chars ok", "Sixteen chars ok")]
    [InlineData("Seventeen chars!!", "Seventeen chars!")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Text_is_cut_at_the_character_limit(string? typed, string kept)
    {
        var field = new UiInputField("name", 16);
        // The third sample has 17 characters and loses its last one, the second has exactly 16 and
        // is kept whole, and null is stored as an empty string.
        field.text = typed!;
        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void Submit_reports_the_text_as_kept()
    {
        var field = new UiInputField("name", 4);
        var submitted = new List<string>();
        field.EndEdit += submitted.Add;
        // The limit applies before EndEdit is raised, so listeners get the same text that the
        // field holds.
        field.Submit("abcdefgh");
        Assert.Equal(new[] { "abcd" }, submitted);
    }

    [Fact]
    public void Without_a_limit_any_length_is_kept()
    {
        // Leaving out the limit argument means no limit.
        var field = new UiInputField("chat") { text = new string('x', 500) };
        Assert.Equal(500, field.text.Length);
    }

    [Fact]
    public void The_limit_never_splits_a_character_made_of_two_code_units()
    {
        var field = new UiInputField("name", 4);
        // The snake character takes two UTF-16 code units. After "abc" only one unit is free, so
        // the whole character is dropped and the result is shorter than the limit.
        field.text = "abc\U0001F40Dz";
        Assert.Equal("abc", field.text);
        // Here two units are free, so the character fits exactly and only the z is cut.
        field.text = "ab\U0001F40Dz";
        Assert.Equal("ab\U0001F40D", field.text);
    }
}

public class UiTouchAreaTests
{
    [Fact]
    public void A_press_drag_release_reports_each_step_and_drags_outside_a_press_are_ignored()
    {
        var area = new UiTouchArea("steer");
        var events = new List<string>();
        area.PointerDown += p => events.Add($"down {p.X},{p.Y}");
        area.Drag += p => events.Add($"drag {p.X},{p.Y}");
        area.PointerUp += p => events.Add($"up {p.X},{p.Y}");

        // No press has begun, so neither this drag nor the release after it may raise an event.
        area.RaiseDrag(new Vector2(1, 1));
        area.RaisePointerUp(new Vector2(1, 1));
        area.RaisePointerDown(new Vector2(10, 20));
        Assert.True(area.IsPressed);
        area.RaiseDrag(new Vector2(15, 25));
        area.RaiseDrag(new Vector2(30, 5));
        area.RaisePointerUp(new Vector2(30, 5));
        Assert.False(area.IsPressed);
        // The release ended the press, so this drag is ignored as well.
        area.RaiseDrag(new Vector2(40, 40));

        Assert.Equal(new[] { "down 10,20", "drag 15,25", "drag 30,5", "up 30,5" }, events);
    }
}

public class UiImageAndTextTests
{
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_between_zero_and_one(float given, float kept)
    {
        // NaN needs its own handling, because comparisons with it are false and an ordinary clamp
        // would let it through; here it becomes 0.
        var image = new UiImage("timer") { fillAmount = given };
        Assert.Equal(kept, image.fillAmount);
    }

    [Fact]
    public void Text_changes_notify_once_and_null_reads_as_empty()
    {
        var text = new UiText("score", "0");
        int changes = 0;
        text.Changed += _ => changes++;
        text.text = "0";
        text.text = "10";
        // Null is stored as an empty string. That differs from "10", so it is the second change;
        // setting "0" over "0" was none.
        text.text = null!;
        Assert.Equal("", text.text);
        Assert.Equal(2, changes);
    }
}
