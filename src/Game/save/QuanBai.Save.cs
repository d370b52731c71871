using System.Globalization;
using System.Numerics;
using Engine;

public partial class QuanBai
{
    /// <summary>This card as one record of the saved game: where it lies, which way up, what it
    /// is, how it is drawn and which pile it belongs to. Reads the card and changes nothing.</summary>
    public string SaveData()
    {
        var p = TableLayoutKeeper.DesignPosition(this);
        return string.Join(",",
            SavedText.Float(p.X),
            SavedText.Float(p.Y),
            SavedText.Bool(isShow),
            SavedText.Int(thutu),
            SavedText.Int(id),
            nameQuanBai,
            SavedText.Int(Renderer?.SortingOrder ?? oldLayerSort),
            SavedText.Int(pos),
            SavedText.Bool(isQuanDo));
    }

    /// <summary>Takes one saved record into this card and puts the card, standing still, where
    /// the record says it lay.</summary>
    /// <exception cref="FormatException">the record is too short, has no number for x or y, or
    /// names no card (the restore checks every record before it touches the table).</exception>
    public void LoadData(string input)
    {
        if (!CardRecord.TryParse(input, out var r, out var why)) throw new FormatException(why);
        isShow = r.IsShow;
        thutu = r.Thutu;
        id = r.Id;
        nameQuanBai = r.NameQuanBai;
        oldLayerSort = r.SortingOrder;
        pos = r.Pos;
        isQuanDo = r.IsQuanDo;
        Transform.Position = new Vector3(r.X, r.Y, 0f);
        targetPosition = new Vector2(r.X, r.Y);
    }

    /// <summary>Gives the card its two faces and shows the one its saved side calls for, drawn
    /// at its saved place in the pile.</summary>
    public void LoadSprite(Sprite? spOpen, Sprite? spClose)
    {
        listSpr[0] = spOpen;
        listSpr[1] = spClose;
        var r = Renderer;
        if (isShow)
        {
            if (r != null) r.Sprite = listSpr[0];
            Transform.EulerAngles = Vector3.Zero;
        }
        else
        {
            if (r != null) r.Sprite = listSpr[1];
            Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        }
        if (r != null) r.SortingOrder = oldLayerSort;
    }

    /// <summary>A face-up tableau card can be taken, so it gets its collider; foundation and
    /// waste cards are left to the table, which knows which of them is on top.</summary>
    public void UpdateBoxAfterLoad()
    {
        if ((pos >= PileCode.FirstFoundation && pos <= PileCode.Waste) || !isShow) return;
        GiveFullBox(Owner);
    }

    /// <summary>A trigger over the whole card and the still body that lets it report contacts.</summary>
    internal static void GiveFullBox(SceneObject card)
    {
        var box = card.GetComponent<BoxCollider>();
        if (box == null) box = card.AddComponent<BoxCollider>();
        else box.Offset = Vector2.Zero; // a reused box must not keep a strip's offset
        box.Size = CardGeometry.FullBox;
        box.IsTrigger = true;
        if (card.GetComponent<Body>() == null) AddBody(card);
    }

    /// <summary>Narrows an existing collider to the strip a covered run card keeps.</summary>
    internal static void GiveStripBox(SceneObject card)
    {
        var box = card.GetComponent<BoxCollider>();
        if (box == null) return;
        box.Size = CardGeometry.StripBox;
        box.Offset = CardGeometry.StripOffset;
    }
}

/// <summary>
/// The text forms of the saved game. They must read the same on every machine, whatever its
/// language settings, and stay readable by games saved before: a point for decimals, at most
/// seven significant digits, no trailing zeros, exponent form only for tiny magnitudes.
/// </summary>
internal static class SavedText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Float(float value)
    {
        // Negative zero would otherwise come out as "-0", which older saves never held.
        if (value == 0f) value = 0f;
        return value.ToString("G7", Invariant);
    }

    public static string Int(int value) => value.ToString(Invariant);

    public static string Bool(bool value) => value ? "True" : "False";
}

/// <summary>One card record read from the saved text, or the reason it cannot be used.</summary>
internal readonly struct CardRecord
{
    public const int FieldCount = 9;

    public float X { get; init; }
    public float Y { get; init; }
    public bool IsShow { get; init; }
    public int Thutu { get; init; }
    public int Id { get; init; }
    public string NameQuanBai { get; init; }
    public int SortingOrder { get; init; }
    public int Pos { get; init; }
    public bool IsQuanDo { get; init; }

    /// <summary>
    /// Reads a record the way the game always has: a wrong truth value reads as false and a
    /// wrong whole number as 1, fields past the ninth are ignored. What cannot be read without
    /// putting a card nowhere or making it no card at all is refused: fewer than nine fields, x or
    /// y not a number, a card id outside 0 to 51.
    /// </summary>
    public static bool TryParse(string? text, out CardRecord record, out string why)
    {
        record = default;
        var f = (text ?? "").Split(',');
        if (f.Length < FieldCount)
        {
            why = $"it has {f.Length} of the {FieldCount} fields of a card";
            return false;
        }
        if (!Util.IsFloat(f[0]) || !Util.IsFloat(f[1])
            || !float.IsFinite(Util.GetFloat(f[0])) || !float.IsFinite(Util.GetFloat(f[1])))
        {
            why = "its x or y is not a number";
            return false;
        }
        int id = Util.GetInt(f[4]);
        if (id < 0 || id > 51)
        {
            why = $"its card id {id} names no card";
            return false;
        }
        record = new CardRecord
        {
            X = Util.GetFloat(f[0]),
            Y = Util.GetFloat(f[1]),
            IsShow = Util.IsBool(f[2]),
            Thutu = Util.GetInt(f[3]),
            Id = id,
            NameQuanBai = f[5],
            SortingOrder = Util.GetInt(f[6]),
            Pos = Util.GetInt(f[7]),
            IsQuanDo = Util.IsBool(f[8]),
        };
        why = "";
        return true;
    }

    /// <summary>
    /// Reads a record for a restore: every field must say what it stands for. A rank, order or
    /// pile that is no whole number, a face or colour that is no truth value, or a suit that is
    /// none of the four names is damage, not a value to guess; the game never writes them.
    /// </summary>
    public static bool TryParseStrict(string? text, out CardRecord record, out string why)
    {
        if (!TryParse(text, out record, out why)) return false;
        var f = text!.Split(',');
        string? bad = null;
        if (!BoolText.TryParse(f[2], out _)) bad = $"its face \"{f[2]}\" is not True or False";
        else if (!NumberText.TryInt(f[3], out _)) bad = $"its rank \"{f[3]}\" is not a whole number";
        else if (!NumberText.TryInt(f[4], out _)) bad = $"its card id \"{f[4]}\" is not a whole number";
        else if (Array.IndexOf(Suits, f[5].Trim()) < 0) bad = $"its suit \"{f[5]}\" is not a suit";
        else if (!NumberText.TryInt(f[6], out _)) bad = $"its drawing order \"{f[6]}\" is not a whole number";
        else if (!NumberText.TryInt(f[7], out _)) bad = $"its pile \"{f[7]}\" is not a whole number";
        else if (!BoolText.TryParse(f[8], out _)) bad = $"its colour \"{f[8]}\" is not True or False";
        if (bad != null)
        {
            record = default;
            why = bad;
            return false;
        }
        record = record with { NameQuanBai = f[5].Trim() };
        return true;
    }

    private static readonly string[] Suits = { "co", "ro", "nhep", "bich" };
}
