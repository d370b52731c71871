using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

namespace Core.Util
{
    /// <summary>
    /// The framework's helpers. Its parsers never throw: unreadable text gives 0 (or false), which
    /// suits the framework's callers, who only ever want a usable default.
    /// </summary>
    public class Utils : Behaviour
    {
        /// <summary>Where <see cref="IsConnection()"/> looks: a site that is always up.</summary>
        public const string ConnectionAddress = "https://www.google.com";

        /// <summary>How long <see cref="IsConnection()"/> waits before it calls the network gone.</summary>
        public static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(3);

        private const string EmailPattern =
            @"^[\w!#$%&'*+\-/=?\^_`{|}~]+(\.[\w!#$%&'*+\-/=?\^_`{|}~]+)*@((([\-\w]+\.)+[a-zA-Z]{2,4})|(([0-9]{1,3}\.){3}[0-9]{1,3}))$";

        public static int GetInt(string num) => NumberText.TryInt(Trim(num), out var v) ? v : 0;

        public static bool IsInt(string num) => NumberText.TryInt(Trim(num), out _);

        public static float GetFloat(string f) => NumberText.TryFloat(Trim(f), out var v) ? v : 0f;

        public static bool IsFloat(string f) => NumberText.TryFloat(Trim(f), out _);

        public static double GetDouble(string d) => NumberText.TryDouble(Trim(d), out var v) ? v : 0d;

        public static bool IsDouble(string d) => NumberText.TryDouble(Trim(d), out _);

        /// <summary>The truth value read, false when the text is no truth value at all.</summary>
        public static bool IsBool(string data) => BoolText.TryParse(data, out var v) && v;

        public static SceneObject CreateObjectFromPrefab(Template objInPrefabl, float posX, float posY) =>
            global::Util.CreateObjectFromPrefab(objInPrefabl, posX, posY);

        public static void Parent(SceneObject objParent, SceneObject objChild) =>
            global::Util.Parent(objParent, objChild);

        /// <summary>A plain text gets its own text; a button (or anything with children) the text of
        /// its first child, which is where a button keeps its label.</summary>
        public static void SetText(SceneObject obj, string txt)
        {
            var t = obj.Transform;
            if (t.ChildCount == 0)
            {
                var own = obj.GetComponent<Label>();
                if (own != null) own.Text = txt;
                return;
            }
            var label = t.GetChild(0).Owner.GetComponent<Label>();
            if (label != null) label.Text = txt;
        }

        public static float ResizeWidth(float width) => global::Util.ScreenSize.X / 800f * width;

        public static float ResizeHeight(float height) => global::Util.ScreenSize.Y / 480f * height;

        /// <summary>Scales an old-style text by whole steps: the factor is cut to an integer
        /// before it is applied, so a screen narrower than 1600 pixels shrinks it to nothing.</summary>
        public static void SetReSizeFont(LegacyText guiText)
        {
            int factor = (int)(global::Util.ScreenSize.X / 800f * 0.5f);
            guiText.fontSize *= factor;
        }

        /// <summary>From <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
        public static int Random(int min, int max) => global::Util.ActiveScene.Random.Range(min, max + 1);

        /// <summary>The game ships no loose pictures, so nothing is found by path.</summary>
        public static Sprite? LoadSprite(string pathName) => null;

        public static Sprite[] LoadListSprite(string path) => Array.Empty<Sprite>();

        /// <summary>Whether the whole text is an address; a trailing line break does not pass.</summary>
        public static bool IsValidEmail(string email)
        {
            if (email == null) return false;
            var m = new Regex(EmailPattern).Match(email);
            return m.Success && m.Length == email.Length;
        }

        /// <summary>Whether the web can be read at all. Blocks its caller for up to three seconds.</summary>
        public static bool IsConnection() => IsConnection(ConnectionAddress);

        internal static bool IsConnection(string address)
        {
            try
            {
                using var client = new HttpClient { Timeout = ConnectionTimeout };
                using var stream = client.GetStreamAsync(address).GetAwaiter().GetResult();
                return true;
            }
            catch (Exception)
            {
                // No route, no name, a refusal, a time-out, a bad address: all mean "offline".
                return false;
            }
        }

        private static string Trim(string? s) => s?.Trim() ?? "";
    }

    /// <summary>An old-style on-screen text that knows only its whole-number font size.</summary>
    public class LegacyText : Component
    {
        public int fontSize = 14;

        public string text = "";
    }
}
