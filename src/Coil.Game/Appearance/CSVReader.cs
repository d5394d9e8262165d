using System.Globalization;
using System.Text.RegularExpressions;
using Coil.Engine.Diagnostics;
using Coil.Game.Assets;

namespace Coil.Game.Appearance;

/// <summary>Reads the mask table, a comma-separated text asset, into <see cref="SkinMask"/> records.</summary>
public sealed class CSVReader
{
    /// <summary>A comma followed by an even number of double quotes up to the end of the line: a comma outside quotes.</summary>
    public string SPLIT_RE;
    /// <summary>Carriage return plus line feed in either order, or either alone.</summary>
    public string LINE_SPLIT_RE;
    public char[] TRIM_CHARS;
    /// <summary>The loaded table text; empty when the asset is missing.</summary>
    public string data;
    public string[] lines;
    public List<SkinMask> list = new();
    public static CSVReader? instance;

    private static readonly Regex FieldSplit = new(",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))", RegexOptions.CultureInvariant);
    private static readonly Regex LineSplit = new("\\r\\n|\\n\\r|\\n|\\r", RegexOptions.CultureInvariant);

    private readonly IAssetSource _assets;
    private readonly string _assetName;

    /// <summary>The shared reader of the shipped "Skins" table, made on first use.</summary>
    public static CSVReader Instance => instance ??= new CSVReader("Skins");

    public CSVReader(string assetName, IAssetSource? assets = null)
    {
        SPLIT_RE = FieldSplit.ToString();
        LINE_SPLIT_RE = LineSplit.ToString();
        TRIM_CHARS = ['"'];
        _assetName = assetName;
        _assets = assets ?? AssetPaths.Shipped;
        data = _assets.ReadText(assetName) ?? string.Empty;
        if (data.Length == 0)
            Log.Warn($"Mask table '{assetName}' is missing or empty: no masks are available");
        lines = LineSplit.Split(data);
    }

    /// <summary>Parses the lines into fresh records (the pictures are looked up again) and returns them.</summary>
    public List<SkinMask> Read()
    {
        list = new List<SkinMask>();
        if (lines.Length < 2)
            return list;
        int headerCount = SplitFields(lines[0]).Length;
        for (int i = 1; i < lines.Length; i++)
        {
            var fields = SplitFields(lines[i]);
            // Blank lines, the one after a final line break among them, start with an empty field.
            if (fields.Length == 0 || fields[0].Length == 0)
                continue;
            var mask = new SkinMask();
            int count = Math.Min(headerCount, fields.Length);
            for (int j = 0; j < count; j++)
            {
                string value = fields[j].TrimStart(TRIM_CHARS).TrimEnd(TRIM_CHARS).Replace("\\", "", StringComparison.Ordinal);
                switch (j)
                {
                    case 0:
                        mask.nameMask = value;
                        break;
                    case 1:
                        mask.url = value;
                        mask.SetMask(_assets);
                        break;
                    case 2:
                        mask.id = value;
                        break;
                    case 3:
                        mask.description = value;
                        break;
                    case 4:
                        mask.eggValue = ParseNumber(value, i, "eggValue");
                        break;
                    case 5:
                        mask.type = ParseNumber(value, i, "type");
                        break;
                }
            }
            list.Add(mask);
        }
        return list;
    }

    /// <summary>The first record of the last <see cref="Read"/> named exactly <paramref name="name"/>, or null.</summary>
    public SkinMask? Find(string? name)
    {
        foreach (var mask in list)
        {
            if (string.Equals(mask.nameMask, name, StringComparison.Ordinal))
                return mask;
        }
        return null;
    }

    /// <summary>Splits a line at each comma followed by an even number of double quotes up to the end
    /// of the line, as <see cref="SPLIT_RE"/> says, in one pass: the pattern's look-ahead rescans the
    /// rest of the line at every comma, which a long hand-edited line turns into minutes.</summary>
    public static string[] SplitFields(string line)
    {
        int quotesAfter = 0;
        foreach (char c in line)
        {
            if (c == '"')
                quotesAfter++;
        }

        var fields = new List<string>();
        int start = 0;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '"')
            {
                quotesAfter--;
            }
            else if (c == ',' && quotesAfter % 2 == 0)
            {
                fields.Add(line[start..i]);
                start = i + 1;
            }
        }
        fields.Add(line[start..]);
        return fields.ToArray();
    }

    private int ParseNumber(string value, int line, string column)
    {
        if (value.Length == 0)
            return 0;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            return n;
        // The table ships with the game; a hand-edited one must not stop it.
        Log.Warn($"Mask table '{_assetName}' line {line + 1}: {column} '{value}' is not a whole number; 0 is used");
        return 0;
    }
}
