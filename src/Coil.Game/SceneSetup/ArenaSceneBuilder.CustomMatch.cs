/*
 * Builds the panel on which a player sets up a custom match, and the main menu button that opens
 * it. The step, toggle and seed controls change the model, and Start passes the model's settings
 * to the game manager. It runs after BuildFlow, which registers the canvas and main menu and
 * creates the arena.Ui that this code extends.
 */
using Coil.Engine.Ui;
using Coil.Game.Arena;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

/// <summary>The custom-match panel, opened by the main menu's Custom button, over the main menu and
/// under every other panel. It shows the last custom settings, saved in the preferences.</summary>
public static partial class ArenaSceneBuilder
{
    private static void BuildCustomMatch(ArenaScene arena)
    {
        var canvas = arena.Objects["Canvas"];
        var mainMenu = arena.Objects["mainMenu"];
        var game = arena.GameManager;
        var customMenu = Panel(arena, canvas, "customMenu", false);
        PlaceAfter(customMenu, mainMenu);

        // Declared before it is built because the button lambdas inside the initializer refer to
        // it. They capture the variable, not its null, so a click finds the finished model.
        CustomMatchModel model = null!;
        model = new CustomMatchModel
        {
            Panel = customMenu,
            Title = new UiText("customMenu.title", "Custom match"),
            Bots = new UiText("customMenu.bots"),
            FewerBots10 = Button("customMenu.bots-10", "\u221210", () => model.StepBots(-10)),
            FewerBots = Button("customMenu.bots-1", "\u2212", () => model.StepBots(-1)),
            MoreBots = Button("customMenu.bots+1", "+", () => model.StepBots(1)),
            MoreBots10 = Button("customMenu.bots+10", "+10", () => model.StepBots(10)),
            Sizes = new UiText("customMenu.sizes"),
            PreviousSizes = Button("customMenu.sizesPrevious", "<", () => model.StepSizes(-1)),
            NextSizes = Button("customMenu.sizesNext", ">", () => model.StepSizes(1)),
            Food = new UiText("customMenu.food"),
            FoodButton = Button("customMenu.foodToggle", "Change", () => model.ToggleFood()),
            SeedField = new UiInputField("customMenu.seed", CustomMatchPrefs.SeedDigits),
            Note = new UiText("customMenu.note", "Custom matches count for no statistics, achievements or leaderboard."),
            StartButton = Button("customMenu.start", "Start", () =>
            {
                customMenu.SetActive(false);
                Services.Preferences.Save();
                game.PlayCustom(model.Settings);
            }),
            BackButton = Button("customMenu.back", "Back", () => customMenu.SetActive(false)),
        };
        model.SeedField.EndEdit += model.SubmitSeed;
        // Saved settings are loaded once, here. Opening and closing the panel only switches its
        // visibility, so choices left with Back are not reset by these handlers.
        model.Show(CustomMatchPrefs.Load());

        arena.Ui.CustomMatch = model;
        arena.Ui.MainMenu.CustomButton = Button("mainMenu.custom", "Custom", () => customMenu.SetActive(true));
    }
}
