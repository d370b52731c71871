using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Core.Model
{
    /// <summary>
    /// The dialogs' words, from the packaged document "cod_strings": one section per language
    /// code, each a map of text key to text. The game reads the English section only.
    /// </summary>
    public static class Helper
    {
        public const string ResourceName = "cod_strings";

        /// <summary>The whole document, parsed; none until loaded, or when it could not be read.</summary>
        public static JsonNode? Node;

        /// <summary>The section that <see cref="GetText(string)"/> reads.</summary>
        public static string lang = Language.ENGLISH;

        /// <summary>Set once the document was loaded (or found unusable: it is not tried again).</summary>
        public static bool isCreated;

        /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
        internal static void ResetStatics()
        {
            Node = null;
            lang = Language.ENGLISH;
            isCreated = false;
        }

        /// <summary>Loads and parses the document the first time; later calls do nothing.</summary>
        public static void Init()
        {
            if (isCreated) return;
            var text = TextResources.Load(ResourceName);
            SetLang();
            isCreated = true;
            if (text == null)
            {
                // Labels stay blank; the game goes on without its words.
                Log.Error($"The text document \"{ResourceName}\" is missing; dialog texts stay blank.");
                return;
            }
            try
            {
                var node = JsonNode.Parse(text);
                if (node is not JsonObject) throw new JsonException("the top level is not an object");
                Node = node;
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                Node = null;
                Log.Error($"The text document \"{ResourceName}\" cannot be read ({e.Message}); dialog texts stay blank.");
            }
        }

        /// <summary>The text of the key in the current language, or null when there is none.</summary>
        public static string? GetText(string key) => GetText(lang, key);

        private static string? GetText(string lang, string key)
        {
            if (key == null || lang == null) return null;
            if (Node is not JsonObject root || !root.TryGetPropertyValue(lang, out var section)) return null;
            if (section is not JsonObject texts || !texts.TryGetPropertyValue(key, out var value)) return null;
            return value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
        }

        // The game shows English whatever the desktop's language.
        private static void SetLang() => lang = Language.ENGLISH;
    }

    /// <summary>Language codes that name the document's sections, in the legacy two-letter form
    /// (Hebrew "iw", Indonesian "in") that <see cref="Lang.GetLanguage"/> reports.</summary>
    public static class Language
    {
        public const string ENGLISH = "en";
        public const string VIET_NAM = "vi";
        public const string GERMAN = "de";
        public const string CHINESE = "zh";
        public const string CZECH = "cs";
        public const string DUTCH = "nl";
        public const string FRENCH = "fr";
        public const string ITALIAN = "it";
        public const string JAPANSE = "ja";
        public const string KOREAN = "ko";
        public const string POLISH = "pl";
        public const string RUSSIAN = "ru";
        public const string SPANISH = "es";
        public const string ARABIC = "ar";
        public const string BULGARIAN = "bg";
        public const string CATALAN = "ca";
        public const string CROATIAN = "hr";
        public const string DANISH = "da";
        public const string FINNISH = "fi";
        public const string GREEK = "el";
        public const string HEBREW = "iw";
        public const string HINDI = "hi";
        public const string HUNGARIAN = "hu";
        public const string INDONESIAN = "in";
        public const string LATVIAN = "lv";
        public const string LITHUANIAN = "lt";
        public const string NORWEGIAN = "nb";
        public const string PORTUGUESE = "pt";
        public const string ROMANIAN = "ro";
        public const string SERBIAN = "sr";
        public const string SLOVAK = "sk";
        public const string SLOVENIAN = "sl";
        public const string SWEDISH = "sv";
        public const string TAGALOG = "tl";
        public const string THAI = "th";
        public const string TUSKISH = "tr";
        public const string UKRAINIAN = "uk";
    }

    /// <summary>The desktop's language, from the user interface culture.</summary>
    public static class Lang
    {
        public const string Failed = "Error";

        /// <summary>The two-letter language code, in the legacy form for Hebrew ("iw") and
        /// Indonesian ("in"); "Error" when the culture cannot be asked.</summary>
        public static string GetLanguage()
        {
            try
            {
                var culture = CultureInfo.CurrentUICulture;
                // No language set at all (a bare "C" locale) reads as English.
                if (culture.Name.Length == 0) return Language.ENGLISH;
                var code = culture.TwoLetterISOLanguageName;
                if (string.IsNullOrEmpty(code)) return Failed;
                return code switch
                {
                    "he" => Language.HEBREW,
                    "id" => Language.INDONESIAN,
                    _ => code,
                };
            }
            catch (Exception)
            {
                return Failed;
            }
        }

        /// <summary>The three-letter language code; "Error" when the culture cannot be asked.</summary>
        public static string GetISO3Language()
        {
            try
            {
                var culture = CultureInfo.CurrentUICulture;
                if (culture.Name.Length == 0) return "eng";
                var code = culture.ThreeLetterISOLanguageName;
                return string.IsNullOrEmpty(code) ? Failed : code;
            }
            catch (Exception)
            {
                return Failed;
            }
        }
    }
}
