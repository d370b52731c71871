using Engine;

namespace Solitaire.Desktop;

/// <summary>Opens the preference store in the data folder, and copes with one that cannot be used.</summary>
public static class DataFolder
{
    /// <summary>
    /// The store for the folder (the per-user default when null). A folder that cannot be written
    /// is found out at once: what it holds is still read, but the game keeps its changes in memory
    /// and says so in one log line, instead of failing on every save.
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
            return PreferenceStore.InMemory();
        }

        var why = WhyNotWritable(folder);
        var store = PreferenceStore.Open(folder);
        if (why == null) return store;

        Log.Once("data:readonly:" + folder, $"The data folder {folder} cannot be written ({why}); settings and saved games last only until the game closes.");
        return CopyToMemory(store);
    }

    /// <summary>A store in memory holding the same values, texts as texts and numbers as numbers.</summary>
    public static PreferenceStore CopyToMemory(PreferenceStore store)
    {
        var memory = PreferenceStore.InMemory();
        foreach (var key in store.Keys.ToList())
        {
            // A stored whole number answers the same whatever the fallback.
            if (store.GetInt(key, 0) == store.GetInt(key, 1)) memory.SetInt(key, store.GetInt(key));
            else memory.SetString(key, store.GetString(key));
        }
        return memory;
    }

    /// <summary>Null when a file can be made in the folder (making the folder if needed), or
    /// the reason it cannot.</summary>
    public static string? WhyNotWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
