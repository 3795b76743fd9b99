using System.Runtime;
using Cubefall.Engine;

namespace Cubefall.Desktop.Platform;

/// <summary>
/// The runtime's record of which methods a start compiled, kept in the data folder. A start that finds
/// the record of the one before has those methods compiled ahead on other cores while the main thread
/// opens the window and builds the scene, so the first frame waits for far less compiling. The record is
/// rewritten as the game ends; one that belongs to another build is ignored by the runtime (it names
/// each assembly's version) and replaced. A release build carries a record of its own beside the
/// program (made by one start when it was packed): a data folder without a record, or with one older
/// than the program's (a game updated since), starts from that one. A build that carries none (the
/// development build) is given the first record one of its runs made, where its folder may be written,
/// so that its starts on other data folders (every window test's) start from it too.
/// </summary>
internal static class StartupJitProfile
{
    /// <summary>The folder inside the data folder; nothing in it is the player's data.</summary>
    public const string FOLDER = "runtime";

    public const string FILE = "startup.jitprofile";

    /// <summary>Starts recording (and replaying what the last start recorded); a folder that cannot be made only costs the head start.</summary>
    public static void Start(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FOLDER);
        try
        {
            Directory.CreateDirectory(folder);
            var record = Path.Combine(folder, FILE);
            var carried = Path.Combine(AppContext.BaseDirectory, FILE);
            if (File.Exists(carried) && (!File.Exists(record) || File.GetLastWriteTimeUtc(record) < File.GetLastWriteTimeUtc(carried)))
            {
                File.Copy(carried, record, overwrite: true);
            }
            else if (File.Exists(record) && IsOlderThanProgram(carried) && !IsOlderThanProgram(record))
            {
                ShareBesideProgram(record, carried);
            }

            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.Log($"The start-up compile record cannot be kept in {folder}: {e.Message}");
        }
    }

    // Missing, or made before the program was built (by another build).
    private static bool IsOlderThanProgram(string path) =>
        !File.Exists(path) || File.GetLastWriteTimeUtc(path) < File.GetLastWriteTimeUtc(typeof(StartupJitProfile).Assembly.Location);

    // Whole or not at all (a copy beside it, then a rename), since games started at once may do the same;
    // a program folder that may not be written keeps none.
    private static void ShareBesideProgram(string record, string carried)
    {
        var copy = carried + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Copy(record, copy, overwrite: true);
            File.Move(copy, carried, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(copy);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing was written, or it stays for the next start to replace.
            }
        }
    }
}
