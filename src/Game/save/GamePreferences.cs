using Engine;

/// <summary>
/// Where the game keeps what it stores: the running scene's preference store, or, before any
/// scene exists, one in-memory store shared by every reader, so a value written then is read
/// back the same way. Every part of the game that stores something comes through here.
/// </summary>
internal static class GamePreferences
{
    private static readonly PreferenceStore Detached = PreferenceStore.InMemory();

    public static PreferenceStore Store => Scene.Active?.Preferences ?? Detached;
}
