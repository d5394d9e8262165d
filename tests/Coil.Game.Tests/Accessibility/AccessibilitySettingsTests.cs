/*
 * Checks the accessibility choices from the settings tab through to their effect: colours,
 * contrast, reduced motion and interface size. FlowFixture builds a whole game around a
 * preferences store, and the tests click the tab's buttons or write stored values directly.
 * Building a second game on the same store plays the part of a restart. The settings are read
 * while the game is built, so a test must edit the store, and start capturing the log, before that
 * point.
 */
using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;
using Coil.Game.Accessibility;
using Coil.Game.Tests.TestSupport;
using Coil.Game.Ui;

namespace Coil.Game.Tests.Accessibility;

public class AccessibilitySettingsTests
{
    [Fact]
    public void Choices_made_on_the_tab_are_kept_for_the_next_start()
    {
        var store = FlowFixture.ReturningPlayer();
        var first = FlowFixture.Build(store);
        var tab = first.Ui.Settings.Access;
        // Opening this tab must also hide the sound panel.
        first.Ui.Settings.AccessTab.Click();
        Assert.True(tab.Panel.activeSelf);
        Assert.False(first.Ui.Settings.SoundPanel.activeSelf);

        tab.ColorBlindButton.Click();
        tab.HighContrastButton.Click();
        tab.ReducedMotionButton.Click();
        tab.ScaleUpButton.Click();
        tab.ScaleUpButton.Click();
        Assert.Equal("Colour-blind colours: On", tab.ColorBlindButton.label);
        Assert.Equal("Interface size: 150 %", tab.ScaleText.text);

        // A new game on the same store has only the stored values to go by, so these checks fail
        // if a click changed nothing but memory.
        var again = FlowFixture.Build(store).Accessibility;
        Assert.True(again.ColorBlindPalette);
        Assert.True(again.HighContrast);
        Assert.True(again.ReducedMotion);
        Assert.Equal(150, again.InterfaceScalePercent);
        // The factor is the percentage divided by 100.
        Assert.Equal(1.5f, again.InterfaceScale);
    }

    [Fact]
    public void The_size_buttons_stop_at_both_ends_and_are_greyed_there()
    {
        var arena = FlowFixture.Build();
        var tab = arena.Ui.Settings.Access;
        // Ten clicks are more than there are steps. The surplus ones land on a button that is no
        // longer interactable and do nothing, so the size rests at the limit.
        for (int i = 0; i < 10; i++)
            tab.ScaleUpButton.Click();
        Assert.Equal(200, arena.Accessibility.InterfaceScalePercent);
        Assert.False(tab.ScaleUpButton.interactable);
        Assert.True(tab.ScaleDownButton.interactable);
        for (int i = 0; i < 10; i++)
            tab.ScaleDownButton.Click();
        Assert.Equal(75, arena.Accessibility.InterfaceScalePercent);
        Assert.False(tab.ScaleDownButton.interactable);
        Assert.Equal("Interface size: 75 %", tab.ScaleText.text);
    }

    /// <summary>
    /// Each row holds a description shown when a check fails, an edit to the store, and the key
    /// that the warning must mention. The rows cover values of the right type but not allowed, such
    /// as 130, and values of the wrong type.
    /// </summary>
    public static TheoryData<string, Action<PreferencesStore>, string> OddValues => new()
    {
        { "a size between the steps", s => s.SetInt(AccessibilitySettings.InterfaceScaleKey, 130), AccessibilitySettings.InterfaceScaleKey },
        { "a huge size", s => s.SetInt(AccessibilitySettings.InterfaceScaleKey, 100000), AccessibilitySettings.InterfaceScaleKey },
        { "a negative size", s => s.SetInt(AccessibilitySettings.InterfaceScaleKey, -75), AccessibilitySettings.InterfaceScaleKey },
        { "a size in words", s => s.SetString(AccessibilitySettings.InterfaceScaleKey, "big"), AccessibilitySettings.InterfaceScaleKey },
        { "a switch at 2", s => s.SetInt(AccessibilitySettings.HighContrastKey, 2), AccessibilitySettings.HighContrastKey },
        { "a switch as a fraction", s => s.SetFloat(AccessibilitySettings.ColorBlindKey, 0.5f), AccessibilitySettings.ColorBlindKey },
        { "a switch in words", s => s.SetString(AccessibilitySettings.ReducedMotionKey, "yes"), AccessibilitySettings.ReducedMotionKey },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void An_odd_stored_value_is_logged_and_read_as_the_default(string what, Action<PreferencesStore> edit, string key)
    {
        var store = FlowFixture.ReturningPlayer();
        edit(store);
        using var log = Log.Capture();
        var settings = FlowFixture.Build(store).Accessibility;
        Assert.False(settings.ColorBlindPalette, what);
        Assert.False(settings.HighContrast, what);
        Assert.False(settings.ReducedMotion, what);
        // An odd size is not moved to the nearest step or limit: 130 and 100000 both give the
        // default.
        Assert.Equal(AccessibilitySettings.DefaultScalePercent, settings.InterfaceScalePercent);
        Assert.NotEmpty(log.Find(LogLevel.Warn, key));
    }

    [Fact]
    public void Stored_choices_in_range_are_read_without_a_warning()
    {
        var store = FlowFixture.ReturningPlayer();
        // 75 is the smallest size allowed, so this also checks that the lower limit itself is
        // accepted.
        store.SetInt(AccessibilitySettings.InterfaceScaleKey, 75);
        store.SetInt(AccessibilitySettings.ReducedMotionKey, 1);
        using var log = Log.Capture();
        var settings = FlowFixture.Build(store).Accessibility;
        Assert.Equal(75, settings.InterfaceScalePercent);
        Assert.True(settings.ReducedMotion);
        Assert.Empty(log.Find(LogLevel.Warn, "ACCESS_"));
    }

    [Fact]
    public void With_reduced_motion_the_swinging_hint_holds_still_and_swings_again_when_allowed()
    {
        var arena = FlowFixture.Build();
        var tutorial = arena.Ui.Tutorial;
        arena.Ui.Settings.Access.ReducedMotionButton.Click();
        arena.RunFrames(2);
        tutorial.Panel.SetActive(true);
        // One frame with the panel open lets the hint take its resting place before that is
        // recorded.
        arena.RunFrames(1);
        var rest = tutorial.Hint.anchoredPosition;
        // Collects distinct positions, so 40 frames without movement leave exactly one entry,
        // equal to the resting place.
        var seen = new HashSet<Vector2>();
        for (int i = 0; i < 40; i++)
        {
            arena.RunFrames(1);
            seen.Add(tutorial.Hint.anchoredPosition);
        }
        Assert.Equal([rest], seen);

        // The button is a toggle, so a second click allows motion again.
        arena.Ui.Settings.Access.ReducedMotionButton.Click();
        arena.RunFrames(10);
        Assert.NotEqual(rest, tutorial.Hint.anchoredPosition);
    }
}
