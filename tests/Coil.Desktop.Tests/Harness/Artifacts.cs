namespace Coil.Desktop.Tests.Harness;

/// <summary>Where window tests leave their screenshots and logs: $COIL_TEST_ARTIFACTS or artifacts/ beside the test build.</summary>
internal static class Artifacts
{
    public static string Directory
    {
        get
        {
            var configured = Environment.GetEnvironmentVariable("COIL_TEST_ARTIFACTS");
            var dir = string.IsNullOrEmpty(configured) ? Path.Combine(AppContext.BaseDirectory, "artifacts") : Path.GetFullPath(configured);
            System.IO.Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static string PathFor(string fileName) => Path.Combine(Directory, fileName);

    /// <summary>Saves the game's output and log next to the screenshots so a failure can be read after the run.</summary>
    public static void SaveLog(string testName, DesktopHarness harness)
    {
        var text = harness.Output;
        var logFile = Path.Combine(harness.DataDir, "logs", "coil.log");
        if (File.Exists(logFile))
        {
            text += Environment.NewLine + "--- coil.log ---" + Environment.NewLine + File.ReadAllText(logFile);
        }

        File.WriteAllText(PathFor($"{testName}.log"), text);
    }
}
