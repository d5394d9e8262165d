/*
 * Checks the reader that turns the comma-separated mask table into SkinMask records, and then the
 * shipped table itself. Most tests pass a small text through Parse, which wraps it in FakeAssets
 * so that neither files nor real pictures are needed. The path under test splits the text into
 * lines, splits each line into fields, trims them, fills a record by column position and looks up
 * its picture. The tests that create CSVReader without an asset source read the shipped table and
 * guard rules its rows must keep. The last two hold the field splitter to its documented
 * expression and to a time limit.
 */
using Coil.Engine.Diagnostics;
using Coil.Game.Appearance;
using Coil.Game.Assets;

namespace Coil.Game.Tests.Appearance;

/// <summary>Text assets and pictures from memory.</summary>
internal sealed class FakeAssets(string? table, params string[] pictures) : IAssetSource
{
    /// <summary>
    /// Keeps each path asked for, in order, so a test can check the lookups themselves as well as
    /// their result.
    /// </summary>
    public List<string> PictureLookups { get; } = new();

    /// <summary>
    /// A null table acts as a missing asset, and so does any name other than Skins.
    /// </summary>
    public string? ReadText(string name) => name == "Skins" ? table : null;

    public bool HasPicture(string path)
    {
        PictureLookups.Add(path);
        return pictures.Contains(path);
    }
}

public class MaskTableTests
{
    private const string Header = "name,folder,id,description,eggValue,type";

    private static List<SkinMask> Parse(string text, params string[] pictures) => new CSVReader("Skins", new FakeAssets(text, pictures)).Read();

    [Fact]
    public void A_six_field_line_loses_its_quotes_and_looks_up_its_picture_in_its_folder()
    {
        var assets = new FakeAssets(Header + "\n\"fox\",\"Animals\",,\"Quick\",0,1", "Masks/Animals/fox");
        var mask = Assert.Single(new CSVReader("Skins", assets).Read());

        // The empty id field comes back as an empty string, unlike a field the line does not have,
        // which stays null.
        Assert.Equal(("fox", "Animals", "", "Quick", 0, 1), (mask.nameMask, mask.url, mask.id, mask.description, mask.eggValue, mask.type));
        Assert.Equal("Masks/Animals/fox", mask.maskSprite);
        // The path is built as Masks, folder, name, and is looked up just once for the record.
        Assert.Equal(["Masks/Animals/fox"], assets.PictureLookups);
    }

    [Fact]
    public void A_missing_picture_leaves_the_mask_without_one()
    {
        var mask = Assert.Single(Parse(Header + "\nghost,Nowhere,,x,0,1"));
        Assert.Null(mask.maskSprite);
        Assert.Equal("ghost", mask.nameMask);
    }

    /// <summary>
    /// Quotes are trimmed from both ends however many there are, while a doubled quote inside stays
    /// doubled. Backslashes are removed wherever they stand.
    /// </summary>
    [Theory]
    [InlineData("\"Black, white and hungry\"", "Black, white and hungry")]
    [InlineData("\"a, b, c\"", "a, b, c")]
    [InlineData("\"say \"\"hi\"\"\"", "say \"\"hi")]
    [InlineData("back\\slash", "backslash")]
    [InlineData("\"\"\"x\"\"\"", "x")]
    public void Descriptions_keep_commas_inside_quotes_lose_outer_quotes_and_backslashes(string field, string expected)
    {
        var mask = Assert.Single(Parse(Header + "\npanda,Animals,id7," + field + ",12,6"));
        Assert.Equal(expected, mask.description);
        // The price and type follow the description, so they would be wrong if a comma inside
        // quotes had split the field.
        Assert.Equal(12, mask.eggValue);
        Assert.Equal(6, mask.type);
        Assert.Equal("id7", mask.id);
    }

    /// <summary>
    /// A two-character ending counts as one break. The ending after the last record leaves an empty
    /// line, which must not become a mask.
    /// </summary>
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\n\r")]
    [InlineData("\r")]
    public void Every_line_ending_splits_lines_and_a_final_one_adds_no_record(string eol)
    {
        var masks = Parse(Header + eol + "a,F,,d,0,1" + eol + "b,F,,d,0,2" + eol);
        Assert.Equal(["a", "b"], masks.Select(m => m.nameMask));
    }

    [Fact]
    public void Blank_lines_and_lines_with_an_empty_first_field_are_skipped()
    {
        var masks = Parse(Header + "\n\na,F,,d,0,1\n,F,,d,0,1\n\"\",F,,d,0,1");
        // A quoted empty name is not empty before trimming, so that line stays.
        Assert.Equal(["a", ""], masks.Select(m => m.nameMask));
    }

    [Fact]
    public void A_short_line_fills_only_its_fields_and_extra_fields_are_ignored()
    {
        var masks = Parse(Header + "\nshort,F\nlong,F,k,d,3,4,extra,more");
        var shortMask = masks[0];
        Assert.Equal(("short", "F"), (shortMask.nameMask, shortMask.url));
        // Fields the line lacks keep the record's defaults: null for text and 0 for numbers.
        Assert.Null(shortMask.id);
        Assert.Null(shortMask.description);
        Assert.Equal((0, 0), (shortMask.eggValue, shortMask.type));
        Assert.Equal((3, 4), (masks[1].eggValue, masks[1].type));
    }

    [Fact]
    public void The_header_decides_how_many_columns_are_read()
    {
        // The line has six fields but the header names three, so the description, price and type
        // are left unread.
        var mask = Assert.Single(Parse("name,folder,id\nn,F,k,desc,5,1"));
        Assert.Equal("k", mask.id);
        Assert.Null(mask.description);
        Assert.Equal(0, mask.type);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData(" 7 ", 7)]
    [InlineData("-2", -2)]
    public void Numbers_are_decimal_integers_and_empty_counts_as_zero(string price, int expected)
    {
        var mask = Assert.Single(Parse(Header + "\nn,F,,d," + price + ",1"));
        Assert.Equal(expected, mask.eggValue);
    }

    [Fact]
    public void A_non_numeric_price_is_logged_and_read_as_zero()
    {
        using var log = Log.Capture();
        var mask = Assert.Single(Parse(Header + "\nn,F,,d,ten,1"));
        Assert.Equal(0, mask.eggValue);
        // The bad price does not stop the line: the type after it is still read.
        Assert.Equal(1, mask.type);
        Assert.Contains(log.Lines, l => l.Contains("ten", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(Header)]
    public void A_missing_or_header_only_table_yields_no_records(string? text)
    {
        var reader = new CSVReader("Skins", new FakeAssets(text));
        Assert.Empty(reader.Read());
        // Find must cope with a table that gave no records and return null.
        Assert.Null(reader.Find("fox"));
    }

    [Fact]
    public void Read_gives_fresh_records_and_Find_matches_names_exactly()
    {
        var reader = new CSVReader("Skins", new FakeAssets(Header + "\nFox,A,,d,0,1\nfox,A,,d,0,2"));
        var first = reader.Read();
        var second = reader.Read();
        Assert.NotSame(first[0], second[0]);
        // A second Read replaces the records that Find searches, so a mask kept from an earlier
        // Read is no longer the object Find returns.
        Assert.Same(second[1], reader.Find("fox"));
        Assert.Equal(1, reader.Find("Fox")!.type);
        Assert.Null(reader.Find("FOX"));
        Assert.Null(reader.Find(""));
    }

    [Fact]
    public void The_separators_are_the_documented_expressions()
    {
        var reader = new CSVReader("Skins", new FakeAssets(Header));
        // A comma separates fields when an even number of quotes follows it. In a,"b,c" the first
        // comma has two quotes after it and cuts; the second has one and stays in the field.
        Assert.Equal(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))", reader.SPLIT_RE);
        // The pairs come before the single characters, otherwise \r\n would count as two breaks.
        Assert.Equal(@"\r\n|\n\r|\n|\r", reader.LINE_SPLIT_RE);
        Assert.Equal(['"'], reader.TRIM_CHARS);
    }

    [Fact]
    public void The_shipped_table_has_a_picture_for_every_mask_and_the_ten_pro_keys()
    {
        var masks = new CSVReader("Skins").Read();
        Assert.NotEmpty(masks);
        Assert.All(masks, m => Assert.True(m.maskSprite is not null, $"no picture for {m.nameMask} in {m.url}"));
        // Ordinal order matches the number order here because the keys end in a single digit, pro0
        // to pro9.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "pro" + i), masks.Where(m => m.type == 5).Select(m => m.id!).Order(StringComparer.Ordinal));
        // An egg mask needs a price to be bought and an id to store the purchase under.
        Assert.All(masks.Where(m => m.type == 6), m => Assert.True(m.eggValue > 0 && !string.IsNullOrEmpty(m.id)));
        Assert.Contains(masks, m => m.type is >= 1 and <= 6);
    }

    [Fact]
    public void Every_shipped_mask_that_is_sold_or_earned_has_its_own_id_to_record_it()
    {
        // Eggs spent on a mask without an id would buy a mask that stays locked.
        var locked = new CSVReader("Skins").Read().Where(m => m.eggValue > 0 || m.type is 5 or 6).ToList();
        Assert.NotEmpty(locked);
        Assert.All(locked, m => Assert.False(string.IsNullOrEmpty(m.id), $"{m.nameMask} has no id"));
        // Two masks with the same id would share one stored key, so unlocking one would unlock the
        // other.
        Assert.Equal(locked.Count, locked.Select(m => m.id).Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void The_field_splitter_cuts_where_the_documented_expression_does()
    {
        var pattern = new System.Text.RegularExpressions.Regex(new CSVReader("Skins", new FakeAssets(Header)).SPLIT_RE);
        // The fixed seed makes a failing line come up again on the next run.
        var random = new Random(23);
        // So small an alphabet makes commas and quotes frequent. Lines of 0 to 23 characters then
        // include unbalanced quotes, empty fields and the empty line.
        const string alphabet = ",\"a\\ ";
        for (int n = 0; n < 3000; n++)
        {
            var chars = new char[random.Next(0, 24)];
            for (int i = 0; i < chars.Length; i++)
                chars[i] = alphabet[random.Next(alphabet.Length)];
            string line = new(chars);
            // The regular expression is the reference, and SplitFields has to give the same
            // fields, empty ones included.
            Assert.Equal(pattern.Split(line), CSVReader.SplitFields(line));
        }
    }

    [Fact]
    public async Task A_huge_line_of_quoted_commas_is_read_without_hanging()
    {
        // Rescanning the rest of the line at each comma took minutes on this; one pass takes milliseconds.
        string line = "a," + string.Concat(Enumerable.Repeat(",\"", 400_000));
        // Parse is synchronous, so it runs on another thread; the wait below can then fail the
        // test after 30 seconds instead of blocking the run.
        var read = Task.Run(() => Parse(Header + "\n" + line + "\nb,c,,,1,2"));
        var masks = await read.WaitAsync(TimeSpan.FromSeconds(30));
        // However many fields it holds, the huge line is one record, and the line after it is
        // still read correctly.
        Assert.Equal(2, masks.Count);
        Assert.Equal(1, masks[1].eggValue);
    }
}
