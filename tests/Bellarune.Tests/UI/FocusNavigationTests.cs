/*
 * Drives keyboard focus over four buttons, three in a row and one beneath the middle, and reads
 * the result from the navigator or from a log of clicks. The constructor builds this layout afresh
 * for each test case, as xUnit makes a new instance per case. Key turns a button name into one
 * press and release, after which a test compares Focus.Focused or the shared log.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.UI;

/// <summary>Arrows, Tab and the D-pad move a visible focus between the buttons of the panel on top; Action presses it.</summary>
public class FocusNavigationTests : UiFixture
{
    readonly List<string> log = new();
    readonly SceneObject canvas;
    readonly Button left, middle, right, below;

    public FocusNavigationTests()
    {
        // At the reference resolution one canvas unit is one pixel, so the 1920 x 1080 backdrop
        // used later covers the whole screen.
        Screen.SetResolution(1920, 1080);
        canvas = MakeCanvas();
        left = MakeButton(canvas, "Left", new(-400, 0), new(200, 100), log).button;
        middle = MakeButton(canvas, "Middle", new(0, 0), new(200, 100), log).button;
        right = MakeButton(canvas, "Right", new(400, 0), new(200, 100), log).button;
        below = MakeButton(canvas, "Below", new(0, -300), new(200, 100), log).button;
        host.Frame();
    }

    FocusNavigator Focus => host.Engine.GetSystem<EventSystem>().Focus;

    /// <summary>
    /// Holds the key for one frame and lifts it for another, so two calls in a row count as two
    /// presses rather than one long hold.
    /// </summary>
    void Key(string button)
    {
        host.Hold(button);
        host.Frame();
        host.Hold(button, false);
        host.Frame();
    }

    [Fact]
    public void Nothing_has_the_focus_until_a_navigation_key_and_then_the_action_button_first()
    {
        middle.shortcut = "Action";
        Assert.Null(Focus.Focused);
        Key(FocusNavigator.Right);
        // Left would come first by default; the Action shortcut makes Middle win.
        Assert.Same(middle, Focus.Focused);
        Assert.NotNull(Focus.FocusRect);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(new[] { FocusNavigator.Right }, "Left")]          // the first key shows the focus on the first button
    [InlineData(new[] { FocusNavigator.Right, FocusNavigator.Right }, "Middle")]
    [InlineData(new[] { FocusNavigator.Right, FocusNavigator.Right, FocusNavigator.Right }, "Right")]
    [InlineData(new[] { FocusNavigator.Right, FocusNavigator.Right, FocusNavigator.Down }, "Below")]
    [InlineData(new[] { FocusNavigator.Right, FocusNavigator.Left }, "Left")] // nothing further left: it stays
    [InlineData(new[] { FocusNavigator.Next, FocusNavigator.Next, FocusNavigator.Next, FocusNavigator.Next }, "Below")]
    [InlineData(new[] { FocusNavigator.Next, FocusNavigator.Prev }, "Below")] // Shift+Tab wraps round
    public void Keys_move_the_focus_and_Action_presses_the_focused_button(string[] keys, string pressed)
    {
        // Right, Right, Down visits Left, Middle, Below, because the first key just reveals the
        // focus.
        foreach (var k in keys) Key(k);
        Key("Action");
        Assert.Equal([pressed], log);
    }

    [Fact]
    public void A_panel_over_a_full_screen_backdrop_keeps_the_focus_to_its_own_buttons()
    {
        var popup = MakeCanvas("Popup", 5);
        var dim = Element(popup, "Dim", Vector2.Zero, new(1920, 1080));
        var ok = MakeButton(dim, "OK", new(0, 200), new(200, 100), log).button;
        host.Frame();
        Key(FocusNavigator.Down);
        Assert.Same(ok, Focus.Focused);
        // Below and Left lie in these directions on the lower canvas, but the backdrop keeps them
        // out of reach.
        Key(FocusNavigator.Down);
        Key(FocusNavigator.Left);
        Assert.Same(ok, Focus.Focused);

        popup.SetActive(false);
        host.Frame();
        Assert.Null(Focus.Focused); // the panel went, and its focus with it
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_skipped_and_the_pointer_hides_the_focus()
    {
        middle.interactable = false;
        Key(FocusNavigator.Next);
        Key(FocusNavigator.Next);
        // The first Next lands on Left, the second passes over Middle to Right.
        Assert.Same(right, Focus.Focused);
        Tap(below.gameObject);
        // The tap still clicks Below, but it ends the keyboard focus.
        Assert.Null(Focus.Focused);
        Assert.Equal(["Below"], log);
    }

    [Fact]
    public void Without_a_focus_Action_still_presses_the_shown_action_shortcut()
    {
        right.shortcut = "Action";
        Key("Action");
        Assert.Equal(["Right"], log);
        Assert.Null(Focus.Focused);
    }
}
