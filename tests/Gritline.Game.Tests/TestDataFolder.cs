using System.Runtime.CompilerServices;

namespace Gritline.Game.Tests;

/// <summary>
/// Whatever the game writes to its data folder during the tests (kept replays, best-lap ghosts) goes to a
/// private temporary folder, never to the user's own.
/// </summary>
static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-game-tests-").FullName;
        Environment.SetEnvironmentVariable(Gritline.Platform.Data.DataFolder.EnvironmentVariable, dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
