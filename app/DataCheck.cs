using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// Reads the game's data files before anything runs, so that a missing or broken file stops the program with one line
/// that names it, instead of in the middle of a run with half a trace written.
/// </summary>
public static class DataCheck
{
    /// <summary>Reads the pose data and builds every animation controller from it; null when all is well, else why not.</summary>
    public static string? PoseData()
    {
        if (Clips.Folder != null && !Directory.Exists(Clips.Folder))
            return $"pose data: No pose data folder: {Path.GetFullPath(Clips.Folder)} does not exist";
        try
        {
            _ = Controllers.Player;
            _ = Controllers.Boxer;
            _ = Controllers.Thrower;
            _ = Controllers.Spectator;
            return null;
        }
        catch (PoseDataException e)
        {
            string folder = Clips.Folder ?? ClipLibrary.ResolveFolder();
            return $"pose data {Path.Combine(folder, e.File)}:{e.Line}: {e.Problem}";
        }
        catch (Exception e) when (e is KeyNotFoundException or DirectoryNotFoundException or FileNotFoundException)
        {
            return "pose data: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "pose data cannot be read: " + e.Message;
        }
    }
}
