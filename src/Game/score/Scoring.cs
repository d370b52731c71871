using System.Globalization;

/// <summary>How a game is scored. Standard is the game's own scoring and the default.</summary>
public enum ScoringMode
{
    /// <summary>5 points a card moved by the player, a point off a second.</summary>
    Standard,

    /// <summary>Money: a deal costs 52, a card sent home earns 5, the stock has passes.</summary>
    Vegas,

    /// <summary>No score at all: moves and the clock only.</summary>
    Off,
}

/// <summary>What a move was, as far as its points go.</summary>
public enum MoveKind
{
    /// <summary>A card (or run) onto a tableau pile, from the waste or another tableau pile.</summary>
    ToTableau,

    /// <summary>A card onto a foundation from the waste or the tableau, dropped or double-clicked.</summary>
    ToFoundation,

    /// <summary>A card taken off a foundation back onto the tableau.</summary>
    OffFoundation,

    /// <summary>An ace moved from one empty foundation to another.</summary>
    FoundationToFoundation,

    /// <summary>A tap on the stock that turns cards onto the waste.</summary>
    StockTurn,

    /// <summary>The waste turned back over into the stock.</summary>
    Recycle,

    /// <summary>A card the game sends home by itself when it finishes the game.</summary>
    FinishedByItself,
}

/// <summary>
/// The points of every kind of move in each scoring, the cost of a deal, the clock's wear and the
/// passes through the stock. One table, so the scoreboard, undo, the win dialog and the rules page
/// (docs/playing.md) can never disagree about what a move earns.
/// </summary>
public static class Scoring
{
    /// <summary>What a Vegas deal costs.</summary>
    public const int VegasDealCost = 52;

    /// <summary>The points of one move of <paramref name="kind"/>.</summary>
    public static int Points(ScoringMode mode, MoveKind kind) => mode switch
    {
        // A card taken back off a foundation costs what sending it there earned, so home and
        // back cancel; an ace moved between foundations goes nowhere new.
        ScoringMode.Standard => kind switch
        {
            MoveKind.ToTableau or MoveKind.ToFoundation => 5,
            MoveKind.OffFoundation => -5,
            _ => 0,
        },
        ScoringMode.Vegas => kind switch
        {
            MoveKind.ToFoundation or MoveKind.FinishedByItself => 5,
            MoveKind.OffFoundation => -5,
            _ => 0,
        },
        _ => 0,
    };

    /// <summary>The kind of a move of a card between two table pile codes (<see cref="PileCode"/>).</summary>
    public static MoveKind KindOf(int from, int to)
    {
        bool fromHome = PileCode.IsFoundation(from);
        bool toHome = PileCode.IsFoundation(to);
        if (fromHome && toHome) return MoveKind.FoundationToFoundation;
        if (toHome) return MoveKind.ToFoundation;
        if (fromHome) return MoveKind.OffFoundation;
        return MoveKind.ToTableau;
    }

    /// <summary>The score a fresh deal starts with.</summary>
    public static int StartScore(ScoringMode mode) => mode == ScoringMode.Vegas ? -VegasDealCost : 0;

    /// <summary>Whether each second of play takes a point off (never below 0).</summary>
    public static bool ClockWears(ScoringMode mode) => mode == ScoringMode.Standard;

    /// <summary>Whether the score may be below 0 (money may).</summary>
    public static bool MayBeNegative(ScoringMode mode) => mode == ScoringMode.Vegas;

    /// <summary>Whether a score is shown at all.</summary>
    public static bool Shown(ScoringMode mode) => mode != ScoringMode.Off;

    /// <summary>Passes through the stock a game has (the first one included), or null for no
    /// limit: Vegas gives draw one a single pass and draw three three.</summary>
    public static int? PassLimit(ScoringMode mode, int draw) => mode == ScoringMode.Vegas ? (draw == 3 ? 3 : 1) : null;

    /// <summary>The bonuses the win dialog adds, each with its reason, in the order shown.
    /// Only Standard has them: 20 for a game under an hour, 50 while the clock's minutes are
    /// under 50 (only that field is looked at, so 1 h 10 min has it too), 100 for fewer than
    /// 100 moves.</summary>
    public static IReadOnlyList<(string Reason, int Points)> WinBonuses(ScoringMode mode, int moves, int hour, int minute)
    {
        var list = new List<(string, int)>();
        if (mode != ScoringMode.Standard) return list;
        if (hour <= 0) list.Add(("Time bonus, under an hour", 20));
        if (minute < 50) list.Add((hour <= 0 ? "Time bonus, under 50 minutes" : "Time bonus, under 50 minutes past the hour", 50));
        if (moves < 100) list.Add(("Move bonus, under 100 moves", 100));
        return list;
    }

    /// <summary>The setting's text for a mode, as the store keeps it and the settings show it.</summary>
    public static string Name(ScoringMode mode) => mode switch
    {
        ScoringMode.Vegas => "Vegas",
        ScoringMode.Off => "Off",
        _ => "Standard",
    };

    /// <summary>Reads a stored mode; anything else (an old store has none) is Standard.</summary>
    public static ScoringMode Parse(string? text) => text?.Trim() switch
    {
        "Vegas" => ScoringMode.Vegas,
        "Off" => ScoringMode.Off,
        _ => ScoringMode.Standard,
    };

    /// <summary>The scoring of <paramref name="mode"/> in words, for the help page: read from the
    /// table above, so the page says what the scoreboard counts.</summary>
    public static IReadOnlyList<string> InForce(ScoringMode mode, int draw)
    {
        var lines = new List<string> { "This game is scored " + Name(mode) + " (the settings choose the scoring of new games)." };
        if (mode == ScoringMode.Off)
        {
            lines.Add("No score is kept: the scoreboard counts moves and time only.");
            return lines;
        }
        string Earns(MoveKind kind)
        {
            int p = Points(mode, kind);
            string amount = mode == ScoringMode.Vegas ? Money(Math.Abs(p)) : Math.Abs(p).ToString(CultureInfo.InvariantCulture) + " points";
            return p == 0 ? "earns nothing" : (p > 0 ? "earns " : "costs ") + amount;
        }
        if (mode == ScoringMode.Vegas)
            lines.Add("A deal costs " + Money(VegasDealCost) + "; the money is carried from game to game unless the settings say otherwise.");
        lines.Add("A card onto a tableau pile " + Earns(MoveKind.ToTableau) + "; a card onto a foundation " + Earns(MoveKind.ToFoundation)
            + "; a card taken back off a foundation " + Earns(MoveKind.OffFoundation) + "; a card the game sends home when it finishes by itself "
            + Earns(MoveKind.FinishedByItself) + ". Stock turns earn nothing.");
        if (ClockWears(mode)) lines.Add("Each second of play takes a point off, never below 0. The clock holds while the window is minimised "
            + "(or in the background, when Pause when inactive is on).");
        if (PassLimit(mode, draw) is int passes)
            lines.Add(string.Format(CultureInfo.InvariantCulture, "The stock can be gone through {0} {1} with draw {2}.", passes,
                passes == 1 ? "time" : "times", draw));
        var bonuses = WinBonuses(mode, 0, 0, 0);
        if (bonuses.Count > 0)
            lines.Add("A won game adds its bonuses: " + string.Join("; ", bonuses.Select(b => b.Reason.ToLowerInvariant() + " ("
                + b.Points.ToString(CultureInfo.InvariantCulture) + ")")) + ".");
        lines.Add("Taking a move back takes its points back.");
        return lines;
    }

    /// <summary>Money as the scoreboard shows it: "$ 25", "-$ 52".</summary>
    public static string Money(long amount) =>
        (amount < 0 ? "-$ " : "$ ") + Math.Abs(amount).ToString(CultureInfo.InvariantCulture);
}
