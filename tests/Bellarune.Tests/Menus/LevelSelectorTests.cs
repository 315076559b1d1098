/*
 * Checks which mode and level buttons can be pressed for a given saved progress, and what pressing
 * them stores and loads. Each test writes the progress to SavedData before opening the selector,
 * then reads buttons, locks, pulse animations and level panels by their scene paths. SavedMode and
 * SavedLevel hold how far the player has come; CurrentMode and CurrentLevel hold what was chosen.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Menus;

/// <summary>The level selector opens modes and levels exactly as far as the saved progress reaches.</summary>
public class LevelSelectorTests : FlowTest
{
    /// <summary>
    /// Levels are numbered across modes, ten to a mode, and integer division finds the panel: level
    /// 23 is Levels2/Level23.
    /// </summary>
    static string Level(int g) => $"/SelectorCanvas/LevelPanels/Levels{g / 10}/Level{g}";
    static string Mode(int j) => $"/SelectorCanvas/Modes/Mode{j}";

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 9, 9)]
    [InlineData(1, 10, 10)]
    [InlineData(2, 23, 23)]
    [InlineData(3, 34, 34)]
    public void Modes_and_levels_open_up_to_the_saved_progress_and_the_furthest_pulses(int savedMode, int savedLevel, int pulsing)
    {
        using var w = new MenuWorld();
        SavedData.SavedMode = savedMode;
        SavedData.SavedLevel = savedLevel;
        w.Open("LevelSelector");
        for (int j = 0; j < 4; j++)
        {
            Assert.Equal(j <= savedMode, MenuWorld.ButtonAt(Mode(j)).interactable);
            Assert.Equal(j > savedMode, MenuWorld.At(Mode(j) + "/Lock").activeSelf);
            Assert.Equal(j == savedMode, MenuWorld.At(Mode(j)).GetComponent<ScaleAnimation>()!.enabled);
        }
        // Three modes of ten levels and a last one of five, numbered 0 to 34.
        for (int g = 0; g < 35; g++)
        {
            bool modeOpen = g / 10 <= savedMode;
            // A closed mode leaves its level buttons as authored: locked look, but never reachable.
            if (!modeOpen) { Assert.True(MenuWorld.At(Level(g) + "/Lock").activeSelf); continue; }
            // With saved level 10, levels 0 to 10 are open and 11 to 19 locked; 20 and up belong
            // to closed modes and were handled above.
            bool open = g <= savedLevel;
            Assert.True(open == MenuWorld.ButtonAt(Level(g)).interactable, $"level {g}");
            Assert.Equal(!open, MenuWorld.At(Level(g) + "/Lock").activeSelf);
            Assert.Equal(g == pulsing, MenuWorld.At(Level(g)).GetComponent<ScaleAnimation>()!.enabled);
        }
        // The furthest mode's levels are the ones on show.
        Assert.True(MenuWorld.At($"/SelectorCanvas/LevelPanels/Levels{savedMode}").activeSelf);
    }

    [Fact]
    public void A_level_button_stores_the_level_and_loads_the_loading_scene()
    {
        using var w = new MenuWorld();
        SavedData.SavedLevel = 5;
        w.Open("LevelSelector");
        w.Press(Level(3));
        Assert.Equal(3, SavedData.CurrentLevel);
        // The level is stored during the press itself, but the scene change needs a frame to show.
        w.Host.Frame();
        Assert.Equal("Loading", w.Visited[^1]);
    }

    [Fact]
    public void A_locked_level_cannot_be_started_even_when_called_directly()
    {
        using var w = new MenuWorld();
        SavedData.SavedLevel = 2;
        w.Open("LevelSelector");
        w.Press(Level(7)); // not interactable: the press does nothing
        // Skips the button, so LevelSelect must itself compare 8 with the saved 2 and refuse,
        // neither storing the level nor leaving the scene.
        MenuWorld.Find<CLManager>().LevelSelect(8);
        w.Host.Frame();
        Assert.Equal(0, SavedData.CurrentLevel);
        Assert.Equal("LevelSelector", w.Active);
    }

    [Fact]
    public void Choosing_a_mode_shows_its_levels_and_stores_it()
    {
        using var w = new MenuWorld();
        SavedData.SavedMode = 1;
        SavedData.SavedLevel = 12;
        w.Open("LevelSelector");
        // Mode 1, the furthest, is on show when the scene opens, so this press has to swap the
        // panels as well as store the choice.
        w.Press(Mode(0));
        Assert.Equal(0, SavedData.CurrentMode);
        Assert.True(MenuWorld.At("/SelectorCanvas/LevelPanels/Levels0").activeSelf);
        Assert.False(MenuWorld.At("/SelectorCanvas/LevelPanels/Levels1").activeSelf);
    }
}
