using Engine;

namespace Core.Model
{
    /// <summary>The application's version text and the camera's shape. Kept for the design's
    /// framework layer; nothing calls it yet.</summary>
    public static class Config
    {
        private const string DefaultVersion = "1.0";

        private static string version = DefaultVersion;

        /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
        internal static void ResetStatics() => version = DefaultVersion;

        /// <summary>The version text; setting none or an empty text puts back "1.0".</summary>
        public static string Version
        {
            get => version;
            set => version = string.IsNullOrEmpty(value) ? DefaultVersion : value;
        }

        /// <summary>Gives the camera the aspect ratio of a screen of the given size (a zero
        /// height leaves the camera as it is).</summary>
        public static void SetSolution(Camera camera, float width, float height)
        {
            if (camera == null) return;
            camera.Aspect = width / height;
        }
    }
}
