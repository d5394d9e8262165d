/*
 * Opens the skins screen in a full arena and gives the tests short ways to touch swatches, tiles
 * and tabs and to read back the pick, the preview and the stored file. The constructor brings the
 * scene to the open screen, and the helpers then act through the same buttons a player would
 * click. State outlives a fixture only through the store and the data folder.
 */
using System.Text.Json;
using Coil.Engine.Persistence;
using Coil.Engine.Rendering;
using Coil.Game.Appearance;
using Coil.Game.SceneSetup;
using Coil.Game.Tests.Flow;
using Coil.Game.Tests.TestSupport;
using Coil.Game.Ui;

namespace Coil.Game.Tests.Appearance;

/// <summary>A returning player's scene with the skins screen open; the appearance file lives in
/// <see cref="DataFolder"/>, so a second fixture on the same folder and store is the next start.</summary>
internal sealed class SkinsFixture
{
    /// <summary>
    /// The hook runs before the scene is built, so values it puts in the store are there when the
    /// scene first reads them. The frame before the click lets the main menu start, and the one
    /// after it lets the screen open.
    /// </summary>
    public SkinsFixture(PreferencesStore? store = null, string? dataFolder = null, Action<PreferencesStore>? before = null)
    {
        Store = store ?? FlowFixture.ReturningPlayer();
        before?.Invoke(Store);
        DataFolder = dataFolder ?? TestArena.NewDataFolder();
        Arena = ArenaSceneBuilder.Build(new SceneOptions { DataFolder = DataFolder, Preferences = Store });
        Arena.RunFrames(1);
        Arena.Ui.MainMenu.SkinsButton.Click();
        Arena.RunFrames(1);
    }

    public ArenaScene Arena { get; }
    public PreferencesStore Store { get; }
    public string DataFolder { get; }
    public SkinsModel Screen => Arena.Ui.Skins;
    public SkinsManager Skins => Screen.Skins;
    public List<Color4> Pick => Arena.Progress.colorOnSnake;
    public string FilePath => Path.Combine(DataFolder, StorageManager.FileName);

    public static Color4 Colour(string name) => Palette.Entries.Single(e => e.name == name).color;

    /// <summary>
    /// Swatches are matched by colour, and Single throws if none or more than one fits.
    /// </summary>
    public ColorObject Swatch(string name) => Screen.Swatches.Single(s => s.color == Colour(name));

    public void Touch(string name) => Swatch(name).button.Click();

    public void Remove(string name) => Swatch(name).closeButton.Click();

    /// <summary>Empties the default pick of a fresh start.</summary>
    public SkinsFixture FromEmptyPick()
    {
        // Works only while Turquoise is the whole pick; the assertion stops a test that starts
        // from anything else.
        Remove("Turquoise");
        Assert.Empty(Pick);
        return this;
    }

    /// <summary>The colours stored in the appearance file, in order.</summary>
    public List<Color4> FileColours() => ParseColours(File.ReadAllText(FilePath));

    public static List<Color4> ParseColours(string text)
    {
        // The document is disposed on return, so ToList has to read the items before that.
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("Items").EnumerateArray().Select(item =>
        {
            var c = item.GetProperty("color");
            return new Color4(c.GetProperty("r").GetSingle(), c.GetProperty("g").GetSingle(), c.GetProperty("b").GetSingle(), c.GetProperty("a").GetSingle());
        }).ToList();
    }

    /// <summary>
    /// Alpha carries the chosen opacity, so it is set to 1 to compare colours alone.
    /// </summary>
    public List<Color4> PreviewColours() => Screen.Preview.Select(i => i.color.WithAlpha(1f)).ToList();

    /// <summary>
    /// Searches only the tiles of the tab now shown, so call ShowKind first for another kind.
    /// </summary>
    public MaskObject Tile(string name) => Skins.contentMaskObjects.Single(t => t.mask.nameMask == name);

    /// <summary>
    /// Kinds count from one and tabs from zero.
    /// </summary>
    public void ShowKind(SkinsManager.Type kind) => Screen.Tabs[(int)kind - 1].Click();

    public void Close() => Screen.CloseButton.Click();
}
