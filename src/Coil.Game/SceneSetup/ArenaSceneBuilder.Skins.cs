/*
 * Assembles the model of the skins screen and the row of images that forms the main menu's snake.
 * Both methods use the SkinsManager and PlayerProgress already stored in the arena, so
 * BuildAppearance has to run before them.
 */
using System.Globalization;
using Coil.Engine.Scene;
using Coil.Engine.Ui;
using Coil.Game.Appearance;
using Coil.Game.Ui;

namespace Coil.Game.SceneSetup;

public static partial class ArenaSceneBuilder
{
    /// <summary>The skins screen over the manager built with the appearance.</summary>
    private static SkinsModel BuildSkins(ArenaScene arena, SceneObject panel)
    {
        var skins = arena.Skins;
        var colourSide = panel.AddChild("skinPanel");
        var maskSide = panel.AddChild("maskPanel");
        var panels = panel.AddComponent(new SkinPanelScript { skinPanel = colourSide, maskPanel = maskSide });
        return new SkinsModel
        {
            Panel = panel,
            Title = new UiText("skinsMenu.title", "Skins"),
            Skins = skins,
            Progress = arena.Progress,
            Eggs = arena.Eggs.eggsSkinsMenu,
            Panels = panels,
            CloseButton = Button("skinsMenu.close", "Done", () =>
            {
                // The manager's CloseWindow runs first, while the panel is still active; hiding
                // the panel alone would skip it.
                skins.CloseWindow();
                panel.SetActive(false);
            }),
        };
    }

    /// <summary>The main menu's small snake: the player's colours in their pattern and the mask on
    /// its head, its segments swinging one after another.</summary>
    private static (UiImage[] segments, UiRect[] rects) BuildMenuSnake(ArenaScene arena, SceneObject mainMenu)
    {
        var progress = arena.Progress;
        var holder = mainMenu.AddChild("snakePreview");
        // Three parallel arrays of one length: index k is the same segment in each.
        var segments = new UiImage[SkinsManager.PreviewSegments];
        var rects = new UiRect[segments.Length];
        var floaters = new Floater[segments.Length];
        for (int k = 0; k < segments.Length; k++)
        {
            string name = "mainMenu.snake" + k.ToString(CultureInfo.InvariantCulture);
            segments[k] = new UiImage(name, "Sprites/ball") { color = arena.Skins.defaultColor };
            rects[k] = new UiRect(name + ".rect");
            // Each floater has its own rect, so segments can move separately. They start disabled
            // and are handed as a group to LooknFeelDisplay.
            floaters[k] = holder.AddChild(name).AddComponent(new Floater { axis = Axis.Y, myRectComponent = rects[k], enabled = false });
        }
        holder.AddComponent(new LooknFeelDisplay { colorRender = floaters });
        // PlayerProgress receives the same array that is returned to the caller.
        progress.colorRenderSnakeMainUI = segments;
        // Fills in the default mask only when none is set, so one chosen earlier stays.
        progress.maskMainUI.sprite ??= arena.Skins.defaultMask;
        return (segments, rects);
    }
}
