using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// The game's small helpers: text parsers used by the saved game and the scoreboard, object
/// creation and parenting for cards, and the screen scaling of a layout drawn at 800 x 480.
/// Its readers of saved text are forgiving where a default is harmless (<see cref="GetInt"/>
/// gives 1) and strict where a wrong number would misplace a card (<see cref="GetFloat"/> throws).
/// </summary>
public class Util : Behaviour
{
    /// <summary>The value, or 1 when the text is no 32-bit integer. Not trimmed first: only the
    /// white space the integer form itself allows is accepted around the digits.</summary>
    public static int GetInt(string number) => NumberText.TryInt(number, out var v) ? v : 1;

    public static bool IsInt(string number) => NumberText.TryInt(Trim(number), out _);

    /// <exception cref="FormatException">the text is not a number.</exception>
    public static float GetFloat(string number) =>
        NumberText.TryFloat(Trim(number), out var v) ? v : throw NotANumber(number, "a number");

    public static bool IsFloat(string number) => NumberText.TryFloat(Trim(number), out _);

    /// <exception cref="FormatException">the text is not a number.</exception>
    public static double GetDouble(string number) =>
        NumberText.TryDouble(Trim(number), out var v) ? v : throw NotANumber(number, "a number");

    public static bool IsDouble(string number) => NumberText.TryDouble(Trim(number), out _);

    /// <exception cref="FormatException">the text is not a 64-bit integer.</exception>
    public static long GetLong(string number) =>
        NumberText.TryLong(Trim(number), out var v) ? v : throw NotANumber(number, "a 64-bit integer");

    public static bool IsLong(string number) => NumberText.TryLong(Trim(number), out _);

    /// <summary>The truth value read, false when the text is no truth value at all.</summary>
    public static bool IsBool(string data) => BoolText.TryParse(data, out var v) && v;

    /// <summary>A new object from the template at (x, y) on the table plane, unrotated.</summary>
    public static SceneObject CreateObjectFromPrefab(Template objInPrefabl, float posX, float posY) =>
        ActiveScene.Create(objInPrefabl, new Vector3(posX, posY, 0f));

    /// <summary>Hangs the child on the parent without moving it on the screen.</summary>
    public static void Parent(SceneObject objParent, SceneObject objChild) =>
        objChild.Transform.SetParent(objParent.Transform, keepWorld: true);

    /// <summary>The end of a run: follows first children down to a card with nothing on it.</summary>
    public static SceneObject GetLastChild(SceneObject obj)
    {
        var t = obj.Transform;
        while (t.ChildCount > 0) t = t.GetChild(0);
        return t.Owner;
    }

    public static float ResizeWidth(float width)
    {
        float w = ScreenSize.X / 800f * width;
        Println("width : " + width.ToString(CultureInfo.InvariantCulture) + ", w : " + w.ToString(CultureInfo.InvariantCulture));
        return w;
    }

    public static float ResizeHeight(float height) => ScreenSize.Y / 480f * height;

    /// <summary>Scales an old-style text by whole steps of twice the design width.</summary>
    public static void SetReSizeFont(Core.Util.LegacyText guiText) => Core.Util.Utils.SetReSizeFont(guiText);

    /// <summary>Pixels to world units at 100 pixels per unit.</summary>
    public static float ConvertToUnit(float pos) => pos / 100f;

    public static void Println(string msg) => Log.Info(msg);

    private static string Trim(string? s) => s?.Trim() ?? "";

    private static FormatException NotANumber(string? text, string what) =>
        new($"\"{text}\" is not {what}.");

    internal static Scene ActiveScene =>
        Scene.Active ?? throw new InvalidOperationException("There is no scene to work in.");

    /// <summary>The table's size on the screen in pixels.</summary>
    internal static Vector2 ScreenSize
    {
        get
        {
            var v = ActiveScene.Camera.Viewport;
            return new Vector2(v.Width, v.Height);
        }
    }
}

/// <summary>The truth words of stored settings: "true" or "false" in any case, spaces around.</summary>
internal static class BoolText
{
    public static bool TryParse(string? text, out bool value)
    {
        value = false;
        if (text == null) return false;
        var t = text.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        return t.Equals("false", StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>
/// The number forms of stored text. Integers: white space, a sign, digits, white space.
/// Floats: a sign, digits with commas between digit groups, a decimal point and a fraction,
/// an exponent, white space around; no words such as "NaN" or "Infinity".
/// </summary>
internal static class NumberText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private static readonly Regex FloatForm = new(
        @"^[ \t\r\n]*[+-]?(?:[0-9]+(?:,[0-9]+)*(?:\.[0-9]*)?|\.[0-9]+)(?:[eE][+-]?[0-9]+)?[ \t\r\n]*$",
        RegexOptions.CultureInvariant);

    private static readonly Regex IntegerForm = new(@"^[ \t\r\n]*[+-]?[0-9]+[ \t\r\n]*$", RegexOptions.CultureInvariant);

    public static bool TryInt(string? text, out int value)
    {
        value = 0;
        return text != null && IntegerForm.IsMatch(text) && int.TryParse(text, NumberStyles.Integer, Invariant, out value);
    }

    public static bool TryLong(string? text, out long value)
    {
        value = 0;
        return text != null && IntegerForm.IsMatch(text) && long.TryParse(text, NumberStyles.Integer, Invariant, out value);
    }

    public static bool TryFloat(string? text, out float value)
    {
        value = 0;
        return text != null && FloatForm.IsMatch(text)
            && float.TryParse(text.Replace(",", ""), NumberStyles.Float, Invariant, out value);
    }

    public static bool TryDouble(string? text, out double value)
    {
        value = 0;
        return text != null && FloatForm.IsMatch(text)
            && double.TryParse(text.Replace(",", ""), NumberStyles.Float, Invariant, out value);
    }
}
