/*
 * Holds the list of masks the generator makes and turns it into the CSV text the game reads. Each
 * row ties a mask's saved name, kind, unlock id and price to the delegate that draws it, so text
 * and picture come from one place. ToCsv writes rows without escaping or validating them and
 * counts on the rules in Check, so run Check first and go on only when its list is empty. Kind
 * supplies both the number and the folder name written for a row.
 */
using System.Text;
using Coil.AssetGen.Raster;
using M = Coil.AssetGen.Masks;

namespace Coil.AssetGen;

/// <summary>Mask kinds as the game numbers them; Hidden is in no tab and never worn by AI snakes.</summary>
internal static class Kind
{
    /// <summary>
    /// ToCsv writes these numbers in the type column, so renumbering a kind changes the data the
    /// game reads.
    /// </summary>
    public const int Animals = 1;
    public const int Characters = 2;
    public const int Faces = 3;
    public const int Flags = 4;
    public const int Pro = 5;
    public const int Eggs = 6;
    public const int Hidden = 7;

    /// <summary>
    /// A new kind needs an arm here as well as a constant: ToCsv reads the folder of each row, so a
    /// number without an arm throws there.
    /// </summary>
    public static string Folder(int kind) => kind switch
    {
        Animals => "Animals",
        Characters => "Characters",
        Faces => "Faces",
        Flags => "Flags",
        Pro => "Pro",
        Eggs => "Eggs",
        Hidden => "Hidden",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown mask kind"),
    };
}

/// <param name="Name">File name without extension; also the value the game saves.</param>
/// <param name="Id">Preferences key of the unlock; empty for free masks.</param>
/// <param name="Quoted">Writes name and folder quoted too, so the reader's quote trimming is exercised.</param>
internal sealed record MaskRow(string Name, int Type, string Id, string Description, int EggValue, Action<Canvas> Draw, bool Quoted = false)
{
    /// <summary>
    /// Worked out from Type on each read, so the folder and type columns of a row cannot disagree.
    /// </summary>
    public string Folder => Kind.Folder(Type);
}

/// <summary>
/// Rows is the data, Check tests it and ToCsv writes it; both methods take the rows as an argument
/// and change nothing in them.
/// </summary>
internal static class SkinsTable
{
    /// <summary>
    /// The column order must match the order of values in ToCsv, where it is spelled out a second
    /// time.
    /// </summary>
    public const string Header = "name,folder,id,description,eggValue,type";

    /// <summary>
    /// Rows are written to the CSV in this order. The pro rows must stay in the order pro0 to pro9,
    /// which Check enforces. Draw only holds a method reference here, so building the table renders
    /// nothing.
    /// </summary>
    public static readonly IReadOnlyList<MaskRow> Rows =
    [
        new("cat", Kind.Animals, "", "Purrs at the leaders", 0, M.Animals.Cat, Quoted: true),
        new("fox", Kind.Animals, "", "Quick and clever", 0, M.Animals.Fox),
        new("panda", Kind.Animals, "", "Black, white and hungry", 0, M.Animals.Panda),
        new("frog", Kind.Animals, "", "Catches food with style", 0, M.Animals.Frog),
        new("owl", Kind.Animals, "", "Sees every move", 0, M.Animals.Owl, Quoted: true),
        new("tiger", Kind.Animals, "", "Striped and fearless", 0, M.Animals.Tiger),
        new("bear", Kind.Animals, "", "Big, warm and strong", 0, M.Animals.Bear),
        new("bunny", Kind.Animals, "", "Hops around the arena", 0, M.Animals.Bunny),

        new("robot", Kind.Characters, "", "Beep boop", 0, M.Characters.Robot),
        new("knight", Kind.Characters, "", "Sworn to the arena", 0, M.Characters.Knight, Quoted: true),
        new("ninja", Kind.Characters, "", "Silent and quick", 0, M.Characters.Ninja),
        new("astronaut", Kind.Characters, "", "Lost in space", 0, M.Characters.Astronaut),
        new("pirate", Kind.Characters, "", "Arr, the food be mine", 0, M.Characters.Pirate),
        new("wizard", Kind.Characters, "", "Knows a trick or two", 0, M.Characters.Wizard),

        new("happy", Kind.Faces, "", "Always smiling", 0, M.Faces.Happy),
        new("angry", Kind.Faces, "", "Do not cut me off", 0, M.Faces.Angry),
        new("cool", Kind.Faces, "", "Too cool to crash", 0, M.Faces.Cool, Quoted: true),
        new("sleepy", Kind.Faces, "", "Five more minutes", 0, M.Faces.Sleepy),
        new("surprised", Kind.Faces, "", "Oh, a snake", 0, M.Faces.Surprised),
        new("silly", Kind.Faces, "", "Tongue out", 0, M.Faces.Silly),
        new("wink", Kind.Faces, "", "Knows a secret", 0, M.Faces.Wink),

        new("flag_sunrise", Kind.Flags, "", "Land of the rising sun", 0, M.Flags.Sunrise, Quoted: true),
        new("flag_cross", Kind.Flags, "", "Crossroads republic", 0, M.Flags.Cross),
        new("flag_tristar", Kind.Flags, "", "Three stars, three stripes", 0, M.Flags.Tristar, Quoted: true),
        new("flag_moon", Kind.Flags, "", "Night coast", 0, M.Flags.Moon),
        new("flag_diagonal", Kind.Flags, "", "Bold and slanted", 0, M.Flags.Diagonal),
        new("flag_waves", Kind.Flags, "", "Sea and sky", 0, M.Flags.Waves, Quoted: true),

        new("pro_star", Kind.Pro, "pro0", "First kill", 0, M.Pro.Star),
        new("pro_flame", Kind.Pro, "pro1", "Kill 5 snakes", 0, M.Pro.Flame),
        new("pro_lightning", Kind.Pro, "pro2", "Kill 10 snakes, in total", 0, M.Pro.Lightning),
        new("pro_skull", Kind.Pro, "pro3", "Kill 100 snakes", 0, M.Pro.Skull),
        new("pro_prism", Kind.Pro, "pro4", "Edit your snake: change its colours", 0, M.Pro.Prism),
        new("pro_heart", Kind.Pro, "pro5", "Share your snake", 0, M.Pro.Heart, Quoted: true),
        new("pro_diamond", Kind.Pro, "pro6", "Reach 200 points", 0, M.Pro.Diamond),
        new("pro_crown", Kind.Pro, "pro7", "Reach 100000 points", 0, M.Pro.Crown),
        new("pro_visor", Kind.Pro, "pro8", "Play a second time", 0, M.Pro.Visor),
        new("pro_laurel", Kind.Pro, "pro9", "Special reward, synced from the games service", 0, M.Pro.Laurel),

        new("hatchling", Kind.Eggs, "egg_hatchling", "Fresh out of the shell", 3, M.Eggs.Hatchling, Quoted: true),
        new("easter", Kind.Eggs, "egg_easter", "Painted by hand", 5, M.Eggs.Easter),
        new("crystal", Kind.Eggs, "egg_crystal", "Cold, clear, sharp", 10, M.Eggs.Crystal),
        new("dragon", Kind.Eggs, "egg_dragon", "Hatched from a fire egg", 15, M.Eggs.Dragon),
        new("galaxy", Kind.Eggs, "egg_galaxy", "A whole universe inside", 20, M.Eggs.Galaxy, Quoted: true),
        new("golden", Kind.Eggs, "egg_golden", "Pure gold, worth every egg", 30, M.Eggs.Golden),

        new("ghost", Kind.Hidden, "secret_ghost", "A secret mask", 0, M.Hidden.Ghost),
        new("glitch", Kind.Hidden, "secret_glitch", "Something went wrong, on purpose", 0, M.Hidden.Glitch, Quoted: true),
        new("shadow", Kind.Hidden, "secret_shadow", "Only seen in the dark", 0, M.Hidden.Shadow),
    ];

    /// <summary>
    /// The first row, cat, is Quoted and free, so it becomes "cat","Animals",,"Purrs at the
    /// leaders",0,1 with nothing between the commas where the id goes. With no rows the result is
    /// the header line alone.
    /// </summary>
    public static string ToCsv(IEnumerable<MaskRow> rows)
    {
        var sb = new StringBuilder();
        // A literal '\n' rather than the platform's line ending keeps the text the same on every
        // system.
        sb.Append(Header).Append('\n');
        foreach (var r in rows)
        {
            var name = r.Quoted ? $"\"{r.Name}\"" : r.Name;
            var folder = r.Quoted ? $"\"{r.Folder}\"" : r.Folder;
            // The description is quoted in every row because it may hold commas, as in "Kill 10
            // snakes, in total". The id is written bare, which is why Check bars commas and quotes
            // from it.
            sb.Append($"{name},{folder},{r.Id},\"{r.Description}\",{r.EggValue},{r.Type}\n");
        }

        return sb.ToString();
    }

    /// <summary>Rules the game's reader relies on; any breach stops the generator.</summary>
    public static List<string> Check(IReadOnlyList<MaskRow> rows)
    {
        // Breaches are collected rather than thrown, so one run reports them all; an empty list
        // means the rows passed.
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            // The length test is needed because All returns true for an empty string.
            if (r.Name.Length == 0 || !r.Name.All(ch => ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_'))
            {
                problems.Add($"name '{r.Name}' must be lower-case ASCII letters, digits or '_'");
            }

            // Add returns false when the name is already in the set, so the first use passes and
            // each repeat is reported.
            if (!names.Add(r.Name))
            {
                problems.Add($"name '{r.Name}' appears twice");
            }

            // Free masks all share the empty id, so it is left out of the duplicate test.
            if (r.Id.Length > 0 && !ids.Add(r.Id))
            {
                problems.Add($"id '{r.Id}' appears twice");
            }

            // A quote or line break inside the quoted field would break the row, since ToCsv
            // escapes nothing. The bound of 126 shuts out DEL and everything beyond ASCII.
            if (r.Description.Length == 0 || r.Description.Any(ch => ch is '"' or '\n' or '\r' || ch > 126))
            {
                problems.Add($"{r.Name}: description must be non-empty printable ASCII without quotes");
            }

            if (r.Id.Any(ch => ch is ',' or '"' or ' '))
            {
                problems.Add($"{r.Name}: id '{r.Id}' has a comma, quote or space");
            }

            // Free kinds are unlocked from the start, so an id or a price on one would contradict
            // its kind.
            var free = r.Type is Kind.Animals or Kind.Characters or Kind.Faces or Kind.Flags;
            if (free && (r.Id.Length > 0 || r.EggValue != 0))
            {
                problems.Add($"{r.Name}: free kinds take no id and no price");
            }

            // Both price limits are allowed: hatchling costs 3 and golden 30. The id must repeat
            // the name exactly, so renaming an egg mask means changing its id too.
            if (r.Type == Kind.Eggs && (r.Id != "egg_" + r.Name || r.EggValue is < 3 or > 30))
            {
                problems.Add($"{r.Name}: egg masks need id egg_<name> and a price of 3 to 30");
            }

            // The "or" belongs to the pattern and binds tighter than &&, so the test on id and
            // price applies to both kinds.
            if (r.Type is Kind.Pro or Kind.Hidden && (r.Id.Length == 0 || r.EggValue != 0))
            {
                problems.Add($"{r.Name}: pro and hidden masks need an id and no price");
            }
        }

        // SequenceEqual compares count, order and text together, so a missing, extra or swapped
        // pro row fails. Rows of other kinds may stand between them. Adding an eleventh pro mask
        // means raising the 10 here.
        var pro = rows.Where(r => r.Type == Kind.Pro).Select(r => r.Id).ToList();
        if (!pro.SequenceEqual(Enumerable.Range(0, 10).Select(i => $"pro{i}")))
        {
            problems.Add($"pro rows must be pro0..pro9 in order, got {string.Join(' ', pro)}");
        }

        // This rule is about the whole table, not one row: at least one description must keep its
        // comma, such as panda's "Black, white and hungry".
        if (!rows.Any(r => r.Description.Contains(',', StringComparison.Ordinal)))
        {
            problems.Add("no description has a comma; the reader's quote handling would go untested");
        }

        return problems;
    }
}
