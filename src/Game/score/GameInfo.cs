using System.Globalization;
using Engine;

/// <summary>
/// The scoreboard of the game in progress: score, moves and elapsed time, shown in three
/// texts, with the clock that advances the time each second and wears the score down.
/// </summary>
public class GameInfo : Singleton<GameInfo>
{
    public SceneObject? scoreObj;
    public SceneObject? countTime;
    public SceneObject? countMove;
    public int minute;
    public int second;
    public int hour;
    public int move;
    public int score;

    /// <summary>Points the moves of this game have earned (the clock's wear not counted), so
    /// that taking moves back takes exactly their points back and no more.</summary>
    internal int earned;

    protected override void OnStart()
    {
        // The move and time texts keep what the scene gave them until the first move and tick.
        WriteScore();
    }

    public void UpdateMove()
    {
        move++;
        WriteMove();
    }

    public void UpdateTextScore()
    {
        score += 5;
        earned += 5;
        WriteScore();
    }

    public void UpdateTextTime()
    {
        // Written once a second: built in place, so the clock allocates nothing.
        Span<char> text = stackalloc char[40];
        int n = 0;
        Append(text, ref n, hour);
        Append(text, ref n, " : ");
        Append(text, ref n, minute);
        Append(text, ref n, " : ");
        Append(text, ref n, second);
        SetText(countTime, text[..n]);
    }

    public void ReSet()
    {
        StopRoutines();
        score = 0;
        minute = 0;
        second = 0;
        hour = 0;
        move = 0;
        earned = 0;
        WriteScore();
        WriteMove();
        StartRoutine(Clock());
        UpdateTextTime();
    }

    public string SaveData() =>
        string.Join(",", Number(hour), Number(minute), Number(second), Number(score), Number(move));

    /// <summary>Reads hour, minute, second, score and move, in that order. A string that
    /// supplies fewer fields leaves the missing counters at 0; an empty one supplies none.</summary>
    public void LoadData(string data)
    {
        var fields = string.IsNullOrWhiteSpace(data) ? Array.Empty<string>() : data.Split(',');
        int Field(int k) => k < fields.Length ? Util.GetInt(fields[k]) : 0;
        hour = Field(0);
        minute = Field(1);
        second = Field(2);
        score = Field(3);
        move = Field(4);
        WriteScore();
        WriteMove();
        StartClock();
    }

    private static readonly string[] InfoFields = { "hour", "minute", "second", "score", "move count" };

    /// <summary>
    /// Reads a saved info string as a restore takes it: five whole numbers, none negative, the
    /// minute and the second below 60 as the clock keeps them (fields after the fifth are
    /// ignored). False with an empty <paramref name="why"/> when nothing was saved, and with the
    /// first fault when the string is damaged.
    /// </summary>
    internal static bool TryReadSaved(string? data, out int[] counters, out string why)
    {
        counters = new int[InfoFields.Length];
        why = "";
        if (string.IsNullOrWhiteSpace(data)) return false;
        var fields = data.Split(',');
        if (fields.Length < InfoFields.Length)
        {
            why = $"it has {fields.Length} of the {InfoFields.Length} fields";
            return false;
        }
        for (int k = 0; k < InfoFields.Length; k++)
        {
            if (!NumberText.TryInt(fields[k], out var v))
            {
                why = $"its {InfoFields[k]} \"{fields[k]}\" is not a whole number";
                return false;
            }
            if (v < 0 || (k == 1 || k == 2) && v > 59)
            {
                why = $"its {InfoFields[k]} {v} is out of range";
                return false;
            }
            counters[k] = v;
        }
        return true;
    }

    /// <summary>Sets the score, the move count and the points earned when moves are taken back;
    /// the time and the running clock are left alone.</summary>
    internal void TakeBack(int score, int move, int earned)
    {
        this.score = score;
        this.move = move;
        this.earned = earned;
        WriteScore();
        WriteMove();
    }

    public void StartGame() => StartClock();

    /// <summary>Starts the clock so that it is the only one running.</summary>
    internal void StartClock()
    {
        StopRoutines();
        StartRoutine(Clock());
    }

    public IEnumerator<float> Clock()
    {
        if (MyStatic.isGameover) yield break;
        yield return 1f;
        while (true)
        {
            if (score >= 1)
            {
                score--;
                WriteScore();
            }
            second++;
            if (second >= 60)
            {
                minute++;
                second = 0;
                if (minute >= 60)
                {
                    minute = 0;
                    hour++;
                }
            }
            UpdateTextTime();
            if (MyStatic.isGameover) yield break;
            yield return 1f;
        }
    }

    private void WriteScore()
    {
        Span<char> text = stackalloc char[24];
        int n = 0;
        Append(text, ref n, "Score : ");
        Append(text, ref n, score);
        SetText(scoreObj, text[..n]);
    }

    private void WriteMove()
    {
        Span<char> text = stackalloc char[12];
        int n = 0;
        Append(text, ref n, move);
        SetText(countMove, text[..n]);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Append(Span<char> into, ref int at, int value)
    {
        value.TryFormat(into[at..], out int written, default, CultureInfo.InvariantCulture);
        at += written;
    }

    private static void Append(Span<char> into, ref int at, string text)
    {
        text.AsSpan().CopyTo(into[at..]);
        at += text.Length;
    }

    private static void SetText(SceneObject? holder, ReadOnlySpan<char> text)
    {
        if (holder.IsNone()) return;
        holder!.GetComponent<Label>()?.SetText(text);
    }
}
