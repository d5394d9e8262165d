/*
 * Checks how DataPaths picks the data and state folders and what it does when one cannot be
 * created. Resolve gets a made-up PathEnvironment, so variables and platform come from the test
 * and not from the machine. Ensure works on real folders inside a TempFolder.
 */
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Engine.Tests.Persistence;

public class DataPathsTests
{
    /// <summary>
    /// A name that is not listed reads as null, while a listed empty value stays empty, so the
    /// cases can cover both. The fixed paths differ from each other, which shows in the result
    /// which fallback was used.
    /// </summary>
    static PathEnvironment Env(bool linux, params (string Name, string Value)[] vars)
    {
        var map = vars.ToDictionary(v => v.Name, v => v.Value);
        return new PathEnvironment(name => map.GetValueOrDefault(name), linux, "/home/profile", "/appdata/local", "/tmp/t");
    }

    /// <summary>
    /// Columns: override, Linux or not, variables, expected data folder, expected state folder. An
    /// empty override or variable counts as unset. Without HOME the profile folder takes its place,
    /// giving /home/profile/.local/state.
    /// </summary>
    public static TheoryData<string?, bool, (string, string)[], string, string> Cases => new()
    {
        // The command-line override beats everything; logs go in its "logs" subfolder.
        { "/cli", true, new[] { ("COIL_DATA_DIR", "/env"), ("XDG_DATA_HOME", "/xd"), ("XDG_STATE_HOME", "/xs") }, "/cli", "/cli/logs" },
        { "/cli", false, new[] { ("COIL_DATA_DIR", "/env") }, "/cli", "/cli/logs" },
        // Then the environment variable, on any system.
        { null, true, new[] { ("COIL_DATA_DIR", "/env"), ("XDG_DATA_HOME", "/xd") }, "/env", "/env/logs" },
        { null, false, new[] { ("COIL_DATA_DIR", "/env") }, "/env", "/env/logs" },
        { "", true, new[] { ("COIL_DATA_DIR", "/env") }, "/env", "/env/logs" },
        // Then the XDG folders on Linux.
        { null, true, new[] { ("COIL_DATA_DIR", ""), ("XDG_DATA_HOME", "/xd"), ("XDG_STATE_HOME", "/xs"), ("HOME", "/home/me") }, "/xd/coil-arena", "/xs/coil-arena" },
        { null, true, new[] { ("HOME", "/home/me") }, "/home/me/.local/share/coil-arena", "/home/me/.local/state/coil-arena" },
        { null, true, new[] { ("XDG_DATA_HOME", "/xd") }, "/xd/coil-arena", "/home/profile/.local/state/coil-arena" },
        // Relative XDG values are ignored, as the XDG rules ask.
        { null, true, new[] { ("HOME", "/home/me"), ("XDG_DATA_HOME", "rel/data"), ("XDG_STATE_HOME", "") }, "/home/me/.local/share/coil-arena", "/home/me/.local/state/coil-arena" },
        // Elsewhere the local application-data folder, whatever XDG says.
        { null, false, new[] { ("XDG_DATA_HOME", "/xd") }, "/appdata/local/CoilArena", "/appdata/local/CoilArena/logs" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_override_then_environment_then_platform(string? overrideDir, bool linux, (string, string)[] vars, string data, string state)
    {
        var found = DataPaths.Resolve(overrideDir, Env(linux, vars));
        Assert.Equal(new DataLocations(data, state), found);
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        var found = DataPaths.Resolve("saves", Env(true));
        // The current directory is the base, as with Path.GetFullPath.
        Assert.Equal(Path.GetFullPath("saves"), found.DataFolder);
    }

    [Fact]
    public void Ensure_creates_the_folder()
    {
        using var dir = new TempFolder();
        // Neither level exists yet, so Ensure has to create the parent too.
        string wanted = Path.Combine(dir.Path, "a", "b");
        Assert.Equal(wanted, DataPaths.Ensure(wanted, Env(true), "data"));
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_falls_back_to_temp_with_a_warning()
    {
        using var dir = new TempFolder();
        using var log = Log.Capture();
        // A regular file in the way stops creation even for root.
        File.WriteAllText(dir.File("blocker"), "");
        string wanted = Path.Combine(dir.Path, "blocker", "data");
        // The temp folder is placed inside the test's own folder, so the fallback can be
        // recognised by its prefix.
        var env = new PathEnvironment(_ => null, true, "/home/x", "/appdata", dir.File("tmp"));

        string used = DataPaths.Ensure(wanted, env, "data");

        // Only the start of the path is fixed; the name chosen below the temp folder is left open.
        Assert.StartsWith(dir.File("tmp"), used, StringComparison.Ordinal);
        Assert.True(Directory.Exists(used));
        // The warning must name the folder that was wanted, so the user can find the cause.
        Assert.Single(log.Find(LogLevel.Warn, wanted));
    }
}
