using System.Runtime.CompilerServices;
using Coil.Engine.Diagnostics;

namespace Coil.Engine.Tests.Diagnostics;

static class TestLogFolder
{
    /// <summary>Where test runs put coil.log (one per user, rotated by size), so tests never write into the real state folder.</summary>
    public static readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "coil-engine-tests-log-" + Environment.UserName);

#pragma warning disable CA2255 // The test assembly's own setup: point the log away from the real user folder.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => Log.ConfigureFile(Path);
}
