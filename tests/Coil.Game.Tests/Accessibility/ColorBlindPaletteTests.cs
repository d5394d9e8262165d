using Coil.Engine.Rendering;
using Coil.Game.Accessibility;
using Coil.Game.Appearance;
using static Coil.Game.Tests.Accessibility.ColorVision;

namespace Coil.Game.Tests.Accessibility;

/// <summary>The colour-blind palette, checked by computation: each of protan, deutan and tritan vision
/// simulated at full severity (Machado et al. 2009), then the CIEDE2000 distance between every two
/// colours and against the floor, as each viewer sees them.</summary>
public class ColorBlindPaletteTests
{
    [Theory]
    // Sharma, Wu and Dalal (2005), table 1: pairs 1, 7, 17 and 25 with their published distances.
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    public void The_distance_measure_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected) =>
        Assert.Equal(expected, Ciede2000((l1, a1, b1), (l2, a2, b2)), 4);

    [Fact]
    public void The_simulation_merges_red_and_green_for_protan_and_deutan_viewers_only()
    {
        // A known confusion pair: a red and a green of like lightness are far apart to normal eyes
        // and much closer for red-green deficiencies; a simulation that does nothing would fail here.
        var red = Color4.FromBytes(200, 80, 60);
        var green = Color4.FromBytes(90, 140, 40);
        double normal = Distance(red, green, Viewer.Normal);
        Assert.True(Distance(red, green, Viewer.Protan) < normal / 2);
        Assert.True(Distance(red, green, Viewer.Deutan) < normal / 2);
        Assert.True(Distance(red, green, Viewer.Tritan) > normal / 2);
    }

    public static TheoryData<string, Color4[], double> Palettes => new()
    {
        { "snakes", Array.ConvertAll(ColorBlindPalette.Snakes, e => e.color), ColorBlindPalette.MinSnakeDistance },
        { "teams", ColorBlindPalette.Teams, ColorBlindPalette.MinTeamDistance },
    };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void Every_two_colours_stay_apart_and_off_the_floor_for_every_viewer(string palette, Color4[] colors, double minimum)
    {
        var failures = new List<string>();
        foreach (var viewer in Viewers)
        {
            for (int i = 0; i < colors.Length; i++)
            {
                double floor = Distance(colors[i], ColorBlindPalette.Floor, viewer);
                if (floor < ColorBlindPalette.MinFloorDistance)
                    failures.Add($"{palette} {i} is {floor:0.0} from the floor for {viewer}");
                for (int j = i + 1; j < colors.Length; j++)
                {
                    double d = Distance(colors[i], colors[j], viewer);
                    if (d < minimum)
                        failures.Add($"{palette} {i} and {j} are {d:0.0} apart for {viewer}");
                }
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void The_usual_team_colours_would_not_pass_so_the_check_can_tell()
    {
        // Red and green teams are the classic deutan confusion; the check above must catch such a palette.
        double worst = double.MaxValue;
        foreach (var viewer in Viewers)
            worst = Math.Min(worst, Distance(Palette.Teams[0], Palette.Teams[2], viewer));
        Assert.True(worst < ColorBlindPalette.MinTeamDistance, $"red and green teams are {worst:0.0} apart at worst");
    }
}
