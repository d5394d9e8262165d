/*
 * Exercises the settings kept in a PreferencesStore: the window's placement and whether the
 * minimap is shown. Placement rules are tested as a table passed through DesktopSettings.Fit,
 * while persistence is tested by building several DesktopSettings over one in-memory store, so a
 * value can only reach the next instance through the store.
 */
using Coil.Desktop.Session;
using Coil.Engine.Persistence;

namespace Coil.Desktop.Tests;

/// <summary>The window's place kept across runs, and put back on a display that exists.</summary>
public sealed class DesktopSettingsTests
{
    private static readonly (int X, int Y, int Width, int Height)[] TwoDisplays = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    /// <summary>
    /// Fallback places are centred on the first display: (1920 - 1280) / 2 = 320 and (1080 - 720) /
    /// 2 = 180. A window larger than that display is first cut to its size, which gives 0, 0, 1920,
    /// 1080. The last flag comes through unchanged in every row.
    /// </summary>
    private static readonly Dictionary<string, (WindowPlacement Saved, WindowPlacement Expected)> Places = new()
    {
        ["on the first display"] = (new(100, 80, 1280, 720, false), new(100, 80, 1280, 720, false)),
        ["on the second display"] = (new(2000, 100, 1000, 700, true), new(2000, 100, 1000, 700, true)),
        ["half off the right edge, title bar reachable"] = (new(1500, 200, 1280, 720, false), new(1500, 200, 1280, 720, false)),
        ["on a display that is gone"] = (new(4000, 300, 1280, 720, false), new(320, 180, 1280, 720, false)),
        ["title bar above every display"] = (new(100, -500, 1280, 720, false), new(320, 180, 1280, 720, false)),
        ["gone and bigger than the first display"] = (new(-5000, 0, 2560, 1440, true), new(0, 0, 1920, 1080, true)),
    };

    public static TheoryData<string> PlaceNames => new(Places.Keys);

    [Theory]
    [MemberData(nameof(PlaceNames))]
    public void A_saved_place_is_kept_while_on_a_display_else_centred_on_the_first(string place)
    {
        var (saved, expected) = Places[place];
        Assert.Equal(expected, DesktopSettings.Fit(saved, TwoDisplays));
    }

    [Fact]
    public void The_minimap_is_shown_on_a_first_run_and_stays_hidden_once_hidden()
    {
        var store = PreferencesStore.InMemory();
        Assert.True(new DesktopSettings(store).MinimapShown);
        new DesktopSettings(store).MinimapShown = false;
        Assert.False(new DesktopSettings(store).MinimapShown);
    }

    [Fact]
    public void The_place_round_trips_through_the_store_and_a_damaged_size_is_no_place()
    {
        var store = PreferencesStore.InMemory();
        var settings = new DesktopSettings(store);
        Assert.Null(settings.Window);

        // A negative X is a valid place, so it must not be taken for damage.
        settings.Window = new WindowPlacement(-40, 30, 1000, 600, true);
        Assert.Equal(new WindowPlacement(-40, 30, 1000, 600, true), new DesktopSettings(store).Window);

        // Only the width is overwritten behind the existing object's back; its next read must see
        // the change, so Window cannot be cached.
        store.SetInt(DesktopSettings.WindowWidthKey, 5);
        Assert.Null(settings.Window);
        store.SetInt(DesktopSettings.WindowWidthKey, 900000);
        Assert.Null(settings.Window);
    }
}
