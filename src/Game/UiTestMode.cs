using Verdo.Test;

namespace Game;

/// <summary>The --ui-test run: a recorded test replayed in the game, headless or in the window.</summary>
internal static class UiTestMode
{
    /// <summary>Reads the test asset named on the command line.</summary>
    /// <exception cref="InvalidDataException">The file is not a test asset.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static Verdo_TestAsset Load(string path) => Verdo_TestAsset.LoadFile(path);

    /// <summary>A fresh data directory for a run without --data, so every replay starts as a new player.</summary>
    public static string FreshDataDirectory() => Directory.CreateTempSubdirectory("ui-test-").FullName;

    public static void RemoveDataDirectory(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The test's data directory {dir} could not be removed: {e.Message}");
        }
    }
}
