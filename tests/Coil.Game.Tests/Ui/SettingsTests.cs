/*
 * Checks that the control choices and tabs of the settings screen stay in step with the preference
 * store and the game manager. Each test builds an arena through FlowFixture, and the tests of hand
 * and mode run one frame before they look at the ticks, because stored values are settled by then
 * and not at creation. The settings and tutorial screens each have their own set of ticks, and
 * both must follow the same stored hand and mode. The tab tests run no frame: they click and then
 * read child order and active flags.
 */
using Coil.Engine.Persistence;
using Coil.Game.Flow;
using Coil.Game.Ui;

namespace Coil.Game.Tests.Ui;

public class SettingsTests
{
    /// <summary>
    /// Checks both marks of each pair, so two ticks or none for the hand or the mode also fail.
    /// With right true and joystick false, the right-hand and arrow marks must show and the other
    /// two must be hidden.
    /// </summary>
    private static void AssertTicks(ControlChoiceModel choice, bool right, bool joystick)
    {
        Assert.Equal(right, choice.CheckMarkHandRight.visible);
        Assert.Equal(!right, choice.CheckMarkHandLeft.visible);
        Assert.Equal(joystick, choice.CheckMarkJoystick.visible);
        Assert.Equal(!joystick, choice.CheckMarkArrow.visible);
    }

    [Fact]
    public void A_fresh_install_marks_the_right_hand_and_the_arrow_and_shows_the_arrow_with_boost_right()
    {
        var store = PreferencesStore.InMemory();
        var arena = FlowFixture.Build(store);
        // At creation the flow reads the absent hand as left.
        Assert.Equal(CONTROL_MODE.ARROW_LEFT, arena.GameManager.controlMode);
        arena.RunFrames(1);

        AssertTicks(arena.Ui.Settings.Choice, right: true, joystick: false);
        AssertTicks(arena.Ui.Tutorial.Choice, right: true, joystick: false);
        // The fallback of -1 tells a stored value from a missing key, so these two lines prove
        // that the defaults were really written.
        Assert.Equal(1, store.GetInt("PREFS_JOYSTICK_CONTROL_HAND", -1));
        Assert.Equal(0, store.GetInt("PREFS_JOYSTICK_CONTROL_MODE", -1));
        Assert.Equal(CONTROL_MODE.ARROW_RIGHT, arena.GameManager.controlMode);
        Assert.True(arena.GameManager.arrow.activeSelf);
        Assert.True(arena.GameManager.arrowBoostRight.activeSelf);
        Assert.False(arena.GameManager.arrowBoostLeft.activeSelf);
    }

    /// <summary>
    /// In these rows only an exact 1 counts as right hand or joystick, and other numbers fall back
    /// to left or arrow and are written back as 0. Hand 1 with mode 7 ends as right hand and arrow,
    /// stored as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, false, 0, 0)]
    [InlineData(0, 1, false, true, 0, 1)]
    [InlineData(1, 7, true, false, 1, 0)]
    [InlineData(1, 1, true, true, 1, 1)]
    public void Stored_settings_are_marked_and_stored_back_normalised(int hand, int mode, bool right, bool joystick, int storedHand, int storedMode)
    {
        var store = FlowFixture.ReturningPlayer();
        store.SetInt("PREFS_JOYSTICK_CONTROL_HAND", hand);
        store.SetInt("PREFS_JOYSTICK_CONTROL_MODE", mode);
        var arena = FlowFixture.Build(store);
        arena.RunFrames(1);
        AssertTicks(arena.Ui.Settings.Choice, right, joystick);
        AssertTicks(arena.Ui.Tutorial.Choice, right, joystick);
        Assert.Equal(storedHand, store.GetInt("PREFS_JOYSTICK_CONTROL_HAND"));
        Assert.Equal(storedMode, store.GetInt("PREFS_JOYSTICK_CONTROL_MODE"));
        // The tuple puts joystick first, the reverse of the parameter order, so (false, true)
        // means arrow with the right hand.
        var expected = (joystick, right) switch
        {
            (false, false) => CONTROL_MODE.ARROW_LEFT,
            (false, true) => CONTROL_MODE.ARROW_RIGHT,
            (true, false) => CONTROL_MODE.LEFT,
            _ => CONTROL_MODE.RIGHT,
        };
        Assert.Equal(expected, arena.GameManager.controlMode);
    }

    [Fact]
    public void Choosing_a_control_stores_it_applies_it_and_moves_both_sets_of_ticks()
    {
        var store = FlowFixture.ReturningPlayer();
        var arena = FlowFixture.Build(store);
        arena.RunFrames(1);
        var choice = arena.Ui.Settings.Choice;

        choice.JoystickButton.Click();
        Assert.Equal(1, store.GetInt("PREFS_JOYSTICK_CONTROL_MODE"));
        Assert.Equal(CONTROL_MODE.RIGHT, arena.GameManager.controlMode);
        AssertTicks(choice, right: true, joystick: true);
        AssertTicks(arena.Ui.Tutorial.Choice, right: true, joystick: true);

        // Clicks the tutorial's set this time, to show that either screen changes the shared
        // setting and moves the other's ticks.
        arena.Ui.Tutorial.Choice.HandLeftButton.Click();
        Assert.Equal(0, store.GetInt("PREFS_JOYSTICK_CONTROL_HAND"));
        Assert.Equal(CONTROL_MODE.LEFT, arena.GameManager.controlMode);
        AssertTicks(choice, right: false, joystick: true);

        var manager = arena.Ui.Settings.Manager;
        Assert.True(manager.JoystickMode);
        // Setting the property must store and apply the mode just as a button click does, while
        // the left hand chosen above is kept.
        manager.JoystickMode = false;
        Assert.Equal(0, store.GetInt("PREFS_JOYSTICK_CONTROL_MODE"));
        Assert.Equal(CONTROL_MODE.ARROW_LEFT, arena.GameManager.controlMode);
    }

    [Fact]
    public void A_tab_brings_its_sub_panel_to_the_front_and_shows_only_it()
    {
        var arena = FlowFixture.Build();
        var settings = arena.Ui.Settings;
        settings.Panel.SetActive(true);
        var panels = new[] { settings.SoundPanel, settings.ControlPanel, settings.StatsPanel };

        settings.StatsTab.Click();
        Assert.Same(settings.StatsPanel, settings.Panel.children[^1]);
        Assert.Equal([false, false, true], panels.Select(p => p.activeSelf).ToArray());

        settings.SoundTab.Click();
        Assert.Same(settings.SoundPanel, settings.Panel.children[^1]);
        Assert.Equal([true, false, false], panels.Select(p => p.activeSelf).ToArray());
    }

    [Fact]
    public void With_eight_or_more_siblings_a_tab_moves_its_panel_to_position_seven()
    {
        var arena = FlowFixture.Build();
        var settings = arena.Ui.Settings;
        // Six extra children on top of the sub-panels bring the count to at least eight, where the
        // tab uses a fixed index instead of the last place.
        for (int i = 0; i < 6; i++)
            settings.Panel.AddChild("extra" + i);
        settings.ControlsTab.Click();
        Assert.Equal(SettingPanel.FrontSiblingIndex, settings.ControlPanel.GetSiblingIndex());
    }
}
