/*
 * Checks small interface pieces in a built arena: the pop-up, the game-over panel's revive button,
 * the floater's swing and the debugger's log output. The pop-up and debugger are reached through
 * static instances, so a scene is built first. The floater tests count frames of 1/60 s, which
 * makes positions predictable at exact points of the swing.
 */
using System.Numerics;
using Coil.Engine.Diagnostics;
using Coil.Game.Ui;

namespace Coil.Game.Tests.Ui;

public class PanelsAndMessagesTests
{
    [Fact]
    public void A_second_pop_up_replaces_the_first_text_and_the_close_control_hides_it()
    {
        var arena = FlowFixture.Build();
        var popUp = arena.Ui.PopUp;
        Assert.False(popUp.Panel.activeSelf);
        DialogueManager.instance.PopUp("You got 2 Eggs!");
        DialogueManager.instance.PopUp("Not enough eggs");
        Assert.True(popUp.Panel.activeSelf);
        Assert.Equal("Not enough eggs", popUp.Text.text);
        popUp.CloseButton.Click();
        Assert.False(popUp.Panel.activeSelf);
    }

    [Fact]
    public void The_revive_button_comes_back_each_time_the_game_over_panel_is_shown()
    {
        var arena = FlowFixture.Build();
        var gameOver = arena.Ui.GameOver;
        gameOver.Panel.SetActive(true);
        // Hides the button while the panel is open, so only showing the panel again can bring it
        // back.
        gameOver.ReviveButtonObject.SetActive(false);
        gameOver.Panel.SetActive(false);
        gameOver.Panel.SetActive(true);
        Assert.True(gameOver.ReviveButtonObject.activeSelf);
    }

    /// <summary>
    /// Axis.Y moves the x coordinate, from 10 to 10 + 9 = 19, and leaves y at 20; Axis.X moves y,
    /// from 20 to -1, and leaves x at 10.
    /// </summary>
    [Theory]
    [InlineData(Axis.Y, 19f, 20f)]
    [InlineData(Axis.X, 10f, -1f)]
    public void A_floater_swings_from_its_place_to_its_target_and_back_every_0_3_seconds(Axis axis, float targetX, float targetY)
    {
        var arena = FlowFixture.Build();
        var holder = arena.Scene.CreateObject("floating");
        // Inactive before the floater is added, so the second that follows must neither move the
        // badge nor use up swing time.
        holder.SetActive(false);
        var rect = new UiRect("badge") { anchoredPosition = new Vector2(10, 20) };
        holder.AddComponent(new Floater { axis = axis, maximum = 9f, myRectComponent = rect });
        arena.RunSeconds(1);
        Assert.Equal(new Vector2(10, 20), rect.anchoredPosition);

        holder.SetActive(true);
        var start = new Vector2(10, 20);
        var target = new Vector2(targetX, targetY);
        // 0.3 s = 18 frames of 1/60 s, counted from the first frame it is enabled in.
        arena.RunFrames(1);
        Assert.NotEqual(start, rect.anchoredPosition);
        arena.RunFrames(17);
        AssertNear(target, rect.anchoredPosition);
        // Nine frames are half of the 18-frame way back, so the badge is at the midpoint: (14.5,
        // 20) for Axis.Y.
        arena.RunFrames(9);
        AssertNear((start + target) / 2, rect.anchoredPosition);
        arena.RunFrames(9);
        AssertNear(start, rect.anchoredPosition);
        arena.RunFrames(18);
        AssertNear(target, rect.anchoredPosition);
    }

    [Fact]
    public void A_floater_on_another_axis_stays_put()
    {
        var arena = FlowFixture.Build();
        var rect = new UiRect("badge") { anchoredPosition = new Vector2(3, 4) };
        arena.Scene.CreateObject("floating").AddComponent(new Floater { axis = (Axis)2, myRectComponent = rect });
        // 60 frames end 24 frames into a 36-frame round trip, so a swinging badge would not be
        // back at its start by chance.
        arena.RunSeconds(1);
        Assert.Equal(new Vector2(3, 4), rect.anchoredPosition);
    }

    [Fact]
    public void The_debugger_writes_to_the_diagnostic_log()
    {
        var arena = FlowFixture.Build();
        // Capture has to begin before the line is written; Assert.Single then also fails if the
        // line is logged twice.
        using var log = Log.Capture();
        Debugger.instance.Log("debugger line 7f3a");
        Assert.Single(log.Find(LogLevel.Info, "debugger line 7f3a"));
    }

    /// <summary>
    /// The tolerance absorbs rounding from adding up frame times.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.05f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
