using Engine;

namespace Core.Model
{
    /// <summary>
    /// The framework's typed settings over the preference store: truth values kept as the
    /// texts "True" and "False", levels as whole numbers. Every write is flushed at once.
    /// Kept for the design's framework settings layer; nothing calls it yet (the game's own
    /// settings go through <see cref="SaveGame"/>).
    /// </summary>
    public class DataManager : Behaviour
    {
        public const string KEY_SOUND = "SOUND";
        public const string KEY_MUSIC = "MUSIC";
        public const string KEY_VIBRATE = "VIBRATE";
        public const string KEY_CURRENT_LEVEL = "CURRENT_LEVEL";
        public const string KEY_UNLOCK_LEVEL = "UNLOCK_LEVEL";

        private static PreferenceStore Store => GamePreferences.Store;

        public static void SaveSound(bool isSound) => SaveBool(KEY_SOUND, isSound);

        public static void SaveMusic(bool isMusic) => SaveBool(KEY_MUSIC, isMusic);

        public static void SaveVibrate(bool isVibrate) => SaveBool(KEY_VIBRATE, isVibrate);

        public static bool IsSound() => ReadBool(KEY_SOUND, true);

        public static bool IsMusic() => ReadBool(KEY_MUSIC, true);

        public static bool IsVibrate() => ReadBool(KEY_VIBRATE, false);

        public static void SaveCurrentLevel(int currentLevel) => SaveInt(KEY_CURRENT_LEVEL, currentLevel);

        public static void SaveUnlockLevel(int unlockLevel) => SaveInt(KEY_UNLOCK_LEVEL, unlockLevel);

        public static int GetCurrentLevel() => Store.GetInt(KEY_CURRENT_LEVEL, 1);

        public static int GetUnlockLevel() => Store.GetInt(KEY_UNLOCK_LEVEL, 1);

        private static void SaveBool(string key, bool value)
        {
            var store = Store;
            store.SetString(key, value.ToString());
            store.Flush();
        }

        private static void SaveInt(string key, int value)
        {
            var store = Store;
            store.SetInt(key, value);
            store.Flush();
        }

        // Absent or unreadable, a truth value reads as its default.
        private static bool ReadBool(string key, bool fallback) =>
            bool.TryParse(Store.GetString(key, fallback.ToString()), out var value) ? value : fallback;
    }
}
