/*
 * Covers where pictures are saved and how a save reports its outcome. The folder lookup is tested
 * with a made-up environment, the file writing with real temporary folders, and the request cycle
 * with a dispatcher that runs answers when a scene ticks. In that cycle SavePicture registers a
 * callback, Deliver supplies the pixels, and the answer is queued until the next tick.
 */
using Coil.Desktop.Platform;
using Coil.Engine.Persistence;
using Coil.Engine.Services;
using Microsoft.Xna.Framework;

namespace Coil.Desktop.Tests;

public sealed class PicturesTests
{
    /// <summary>
    /// The random name keeps tests and repeated runs from finding each other's files, which matters
    /// where a free file name is expected.
    /// </summary>
    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "coil-pictures-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Variables come from the dictionary alone, with null for a missing name, so the real
    /// machine's settings cannot change the result.
    /// </summary>
    private static PathEnvironment Linux(string home, Dictionary<string, string> variables) =>
        new(name => variables.TryGetValue(name, out var v) ? v : null, IsLinux: true, home, "", Path.GetTempPath());

    /// <summary>
    /// An absolute variable wins. A relative one is passed over in favour of the user-dirs file,
    /// and with neither source the result is Pictures under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/pics", null, "/data/pics")]
    [InlineData("relative/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "{home}/Bilder")]
    [InlineData(null, "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Images\"", "{home}/Images")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"Pictures\"", "{home}/Pictures")]
    [InlineData(null, null, "{home}/Pictures")]
    public void The_pictures_folder_follows_the_XDG_user_dirs(string? variable, string? userDirs, string expected)
    {
        var home = NewFolder();
        var variables = new Dictionary<string, string> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, "cfg") };
        if (variable is not null)
        {
            variables["XDG_PICTURES_DIR"] = variable;
        }

        if (userDirs is not null)
        {
            Directory.CreateDirectory(Path.Combine(home, "cfg"));
            File.WriteAllText(Path.Combine(home, "cfg", "user-dirs.dirs"), userDirs);
        }

        // Attribute arguments must be constants, so the random home folder is filled in here.
        Assert.Equal(expected.Replace("{home}", home), PicturesFolder.Resolve(Linux(home, variables)));
    }

    [Fact]
    public void A_picture_goes_into_a_folder_made_for_it_under_a_free_name()
    {
        var folder = Path.Combine(NewFolder(), "made", "here");
        var stamp = new DateTime(2026, 12, 24, 13, 5, 12);
        var pixels = new Color[4 * 2];
        // Alpha is zero on purpose, so the opacity check below has something to prove.
        Array.Fill(pixels, new Color(10, 200, 30, 0));

        // Each call gets its own copy, so the second write starts from the same pixels whatever
        // the first does to its array.
        var first = DesktopPictureSaver.Write(folder, stamp, 4, 2, (Color[])pixels.Clone());
        var second = DesktopPictureSaver.Write(folder, stamp, 4, 2, (Color[])pixels.Clone());
        Assert.True(first.Saved && second.Saved);
        Assert.Equal(Path.Combine(folder, "coil-arena-2026-12-24-130512.png"), first.Path);
        // The same second gives the same base name, so the second picture gets the suffix -2
        // instead of overwriting the first.
        Assert.Equal(Path.Combine(folder, "coil-arena-2026-12-24-130512-2.png"), second.Path);
        var image = Harness.RgbaImage.LoadPng(first.Path!);
        Assert.Equal((10, 200, 30), ((int, int, int))image.Pixel(3, 1));
        // Opaque whatever the back buffer's alpha was.
        Assert.Equal(255, image.Rgba[3]);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_message_naming_it()
    {
        // A file stands where the parent folder should be, so creating the folder must fail.
        var blocker = Path.Combine(NewFolder(), "a-file");
        File.WriteAllText(blocker, "not a folder");
        var result = DesktopPictureSaver.Write(Path.Combine(blocker, "pics"), DateTime.MinValue, 1, 1, new Color[1]);
        Assert.False(result.Saved);
        Assert.Null(result.Path);
        Assert.Contains(Path.Combine(blocker, "pics"), result.Error);
    }

    [Fact]
    public void A_share_always_hears_back_on_the_game_thread_even_when_the_folder_cannot_be_found()
    {
        var dispatcher = new MainThreadDispatcher();
        var scene = new Coil.Engine.Scene.GameScene(dispatcher);
        var saver = new DesktopPictureSaver(dispatcher, () => throw new InvalidOperationException("no home folder"), () => DateTime.MinValue);
        PictureSaveResult? answer = null;
        saver.SavePicture(r => answer = r);
        saver.Deliver(1, 1, new Color[1]);
        // The request is used up by Deliver itself, before any answer has been heard.
        Assert.False(saver.HasRequest);
        // The answer may be posted from another thread, so the test polls for it. Posting must not
        // run the callback; the tick below does.
        Assert.True(SpinWait.SpinUntil(() => dispatcher.PendingCount == 1, TimeSpan.FromSeconds(10)), "no answer was posted");
        Assert.Null(answer);
        scene.Tick(1f / 60f);
        Assert.False(answer!.Value.Saved);
        Assert.Contains("no home folder", answer.Value.Error);
    }

    [Fact]
    public void A_second_request_while_one_waits_is_answered_at_once_as_busy()
    {
        var dispatcher = new MainThreadDispatcher();
        var saver = new DesktopPictureSaver(dispatcher, NewFolder, () => DateTime.MinValue);
        saver.SavePicture(_ => { });
        Assert.True(saver.HasRequest);
        saver.SavePicture(_ => { });
        // The first request still waits for pixels, so the one queued answer belongs to the
        // second. No scene ticks here, so it stays queued.
        Assert.Equal(1, dispatcher.PendingCount);
    }
}
