using Engine;

namespace Solitaire.Desktop;

/// <summary>Opens the preference store in the data folder, and copes with one that cannot be used.</summary>
public static class DataFolder
{
    /// <summary>
    /// The store for the folder (the per-user default when null). A folder that cannot be
    /// written, or that another copy of the game holds, is found out at once by the store: what
    /// it holds is still read, but the game keeps its changes in memory and says so in one log
    /// line, instead of failing on every save or undoing the other copy's saves. The store looks
    /// at its claim again before every save, so a lock file deleted under the game (or the
    /// folder itself) cannot let a copy started later be overwritten.
    /// </summary>
    public static PreferenceStore OpenPreferences(string? dataDir)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(dataDir ?? PreferenceStore.DefaultFolder("Solitaire"));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or PlatformNotSupportedException)
        {
            Log.Once("data:none", $"No data folder can be used ({e.Message}); settings and saved games last only until the game closes.");
            return PreferenceStore.Unsaved("there is no folder to save in");
        }
        return PreferenceStore.Open(folder);
    }
}
