/*
 * Points data and log paths at a per-user temporary folder; the runtime calls Init before other
 * code in this assembly runs, so no test has to.
 */
using System.Runtime.CompilerServices;
using Coil.Engine.Diagnostics;
using Coil.Engine.Persistence;

namespace Coil.Game.Tests.TestSupport;

static class TestLogFolder
{
#pragma warning disable CA2255 // The test assembly's own setup: keep logs and data out of the real user folders.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        string root = Path.Combine(Path.GetTempPath(), "coil-game-tests-" + Environment.UserName);
        DataPaths.Override(root);
        Log.ConfigureFile(Path.Combine(root, "logs"));
    }
}
