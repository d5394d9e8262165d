/*
 * Loads the fonts shipped beside the game and measures text with them, then gives FontLibrary
 * directories whose regular font file is absent or unusable. In those cases the library must
 * construct normally, report itself unavailable and return null fonts.
 */
using Coil.Desktop.Rendering;

namespace Coil.Desktop.Tests;

public sealed class FontLibraryTests
{
    [Fact]
    public void Shipped_fonts_are_copied_next_to_the_game_and_measure_text()
    {
        using var fonts = new FontLibrary(FontLibrary.DefaultDirectory);

        Assert.True(fonts.IsAvailable);
        var regular = fonts.Regular(20)!.MeasureString("Coil Arena");
        var bold = fonts.Bold(20)!.MeasureString("Coil Arena");
        Assert.InRange(regular.X, 60f, 200f);
        Assert.NotEqual(regular.X, bold.X); // the bold face really is a second font
        Assert.True(File.Exists(Path.Combine(FontLibrary.DefaultDirectory, "LICENSE-DejaVu.txt")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    [InlineData("empty")]
    [InlineData("damaged")]
    [InlineData("not a font")]
    public void Unusable_font_files_leave_the_game_without_text_instead_of_crashing(string kind)
    {
        // The "missing" case matches no branch below, so its directory stays empty. No case writes
        // a bold file.
        var dir = Directory.CreateTempSubdirectory("coil-fonts-");
        try
        {
            var path = Path.Combine(dir.FullName, FontLibrary.RegularFile);
            if (kind == "corrupt")
            {
                // A real header cut short, as an interrupted copy leaves it. The rasteriser reads
                // through raw pointers, so without the table check this crashes the whole process.
                var real = File.ReadAllBytes(Path.Combine(FontLibrary.DefaultDirectory, FontLibrary.RegularFile));
                File.WriteAllBytes(path, real[..4096]);
            }
            else if (kind == "damaged")
            {
                var real = File.ReadAllBytes(Path.Combine(FontLibrary.DefaultDirectory, FontLibrary.RegularFile));
                // XOR with a non-zero value always changes the byte, while the length and the
                // start of the file stay intact, so a check of the header or size alone would not
                // notice.
                real[real.Length / 2] ^= 0x5A;
                File.WriteAllBytes(path, real);
            }
            else if (kind == "empty")
            {
                File.WriteAllBytes(path, []);
            }
            else if (kind == "not a font")
            {
                File.WriteAllText(path, "<html>404 Not Found</html>");
            }

            // Declared inside the try, so the library is disposed before the finally block deletes
            // the directory; an open file could block that deletion on Windows.
            using var fonts = new FontLibrary(dir.FullName);

            Assert.False(fonts.IsAvailable);
            Assert.Null(fonts.Regular(20));
            Assert.Null(fonts.Bold(20));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
