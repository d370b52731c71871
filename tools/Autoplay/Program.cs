using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Autoplay;

/// <summary>
/// Plays the real game headless through its real input path, to check whole games, long
/// stretches of random play and the cost of a frame.
/// </summary>
public static class Program
{
    private static readonly string Usage =
        "usage: Autoplay deal --seed N | play --games N --seed S [--draw 1|3] [--scoring standard|vegas|off] [--save-every K] [--keys | --pad [--replugs R]] [--layout one-row|classic [--size WxH]] [--solver 1 --budget N] | monkey --events N --seed S [--check-saves 1] [--after-win 1] [--layout one-row|classic [--size WxH]] | frames --frames N [--layout one-row|classic] [--solver 1 --draw 1|3] | restore --data-dir DIR | points --seed N --layout one-row|classic [--size WxH] | "
        + $"solve --draw 1|3 --seeds A..B [--budget N] [--ms T] [--plain 1] {Solve.SwitchUsage()} [--passes P] | solve-check --draw 1|3 --games N --seed S [--budget N] [--without all|{string.Join('|', SolverSwitches.All.Select(s => s.Name))}]";

    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var options = ParseOptions(args.Skip(1).ToArray());
        if (options == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (Unknown(args[0], options) is string unknown)
        {
            // A misspelt option would otherwise measure something else without a word.
            Console.Error.WriteLine(unknown);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Game log lines would drown the report; keep them for a violation's context only.
        Log.Sink = _ => { };
        try
        {
            switch (args[0])
            {
                case "deal": return Deal(Int(options, "seed", 1));
                case "play" when options.ContainsKey("solver"):
                    return SolverBot.Run(Int(options, "games", 10), Int(options, "seed", 1), Int(options, "draw", 1),
                        Int(options, "budget", Solver.DefaultBudget), Console.Out);
                case "play" when options.ContainsKey("pad") && options.ContainsKey("keys"):
                    goto default;
                case "play":
                {
                    if (!TryScoring(options.GetValueOrDefault("scoring", "standard"), out var scoring)) goto default;
                    int draw = Int(options, "draw", 1);
                    if (draw != 1 && draw != 3) goto default;
                    var (w, h) = SizeOf(options);
                    return Play(Int(options, "games", 10), Int(options, "seed", 1), Int(options, "save-every", 0), options.ContainsKey("keys"), draw, scoring,
                        options.ContainsKey("pad"), Int(options, "replugs", 0), LayoutOf(options), w, h);
                }
                case "monkey":
                {
                    var (w, h) = SizeOf(options);
                    var r = Monkey.Run(Int(options, "events", 10000), Int(options, "seed", 1), Console.Out, Int(options, "check-saves", 0) != 0,
                        Int(options, "after-win", 0) != 0, LayoutOf(options), w, h);
                    return r.Exceptions > 0 || r.SavesFailed > 0 ? 1 : 0;
                }
                case "frames" when options.ContainsKey("solver"):
                    return SolverFrames.Run(Int(options, "frames", 10000), Int(options, "draw", 1), Console.Out);
                case "frames": return Frames(Int(options, "frames", 10000), LayoutOf(options));
                case "solve":
                {
                    int draw = Int(options, "draw", 1);
                    if (draw != 1 && draw != 3 || !Solve.TryRange(options.GetValueOrDefault("seeds", "1..100"), out int from, out int to)) goto default;
                    return Solve.Run(draw, from, to, Int(options, "budget", Solver.DefaultBudget), Console.Out, Solve.RulesOf(options, Int(options, "plain", 0) == 1),
                        Int(options, "ms", 0), options.ContainsKey("passes") ? Math.Max(1, Int(options, "passes", 1)) : null);
                }
                case "solve-check" when options.GetValueOrDefault("without", "all") is var without && without != "all" && SolverSwitches.Named(without) == null:
                    Console.Error.WriteLine($"no rule of the search is called {without}");
                    goto default;
                case "solve-check":
                    return SolveCheck.Run(Int(options, "draw", 1), Int(options, "games", 200), Int(options, "seed", 1),
                        Int(options, "budget", 200_000), options.GetValueOrDefault("without", "all"), Console.Out);
                case "points":
                {
                    var (w, h) = SizeOf(options);
                    return Points(Int(options, "seed", 1), LayoutOf(options) ?? TableArrangement.OneRow, w, h);
                }
                case "restore":
                    if (!options.TryGetValue("data-dir", out var dir)) goto default;
                    return Restore(dir);
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("exception: " + e);
            return 1;
        }
    }

    /// <summary>The options each verb takes; anything else is refused.</summary>
    internal static readonly IReadOnlyDictionary<string, string[]> VerbOptions = new Dictionary<string, string[]>
    {
        ["deal"] = new[] { "seed" },
        ["play"] = new[] { "games", "seed", "draw", "scoring", "save-every", "keys", "pad", "replugs", "solver", "budget", "layout", "size" },
        ["monkey"] = new[] { "events", "seed", "check-saves", "after-win", "layout", "size" },
        ["frames"] = new[] { "frames", "solver", "draw", "layout" },
        ["restore"] = new[] { "data-dir" },
        ["points"] = new[] { "seed", "layout", "size" },
        ["solve"] = new[] { "draw", "seeds", "budget", "ms", "plain", "passes" }.Concat(SolverSwitches.All.Select(s => s.Flag).Distinct()).ToArray(),
        ["solve-check"] = new[] { "draw", "games", "seed", "budget", "without" },
    };

    /// <summary>Why the command line is refused: an unknown verb, or an option its verb does not take; null when it is fine.</summary>
    internal static string? Unknown(string verb, Dictionary<string, string> options)
    {
        if (!VerbOptions.TryGetValue(verb, out var known)) return $"unknown command: {verb}";
        foreach (var name in options.Keys)
        {
            if (Array.IndexOf(known, name) < 0) return $"{verb} does not take --{name}";
        }
        return null;
    }

    private static Dictionary<string, string>? ParseOptions(string[] args)
    {
        var result = new Dictionary<string, string>();
        for (int k = 0; k < args.Length; k++)
        {
            if (!args[k].StartsWith("--", StringComparison.Ordinal)) return null;
            // A switch with no value of its own (--keys).
            if (k + 1 >= args.Length || args[k + 1].StartsWith("--", StringComparison.Ordinal)) result[args[k][2..]] = "";
            else result[args[k][2..]] = args[++k];
        }
        return result;
    }

    /// <summary>The table's layout for a window (--layout one-row|classic), or none: the fixed design table.</summary>
    private static TableArrangement? LayoutOf(Dictionary<string, string> o) => o.GetValueOrDefault("layout") switch
    {
        null => null,
        "one-row" => TableArrangement.OneRow,
        "classic" => TableArrangement.Classic,
        var other => throw new ArgumentException($"--layout needs one-row or classic, not '{other}'"),
    };

    /// <summary>The window the layout is made for (--size WxH, 1280x800 when not given).</summary>
    private static (int Width, int Height) SizeOf(Dictionary<string, string> o)
    {
        var parts = o.GetValueOrDefault("size", "1280x800").Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w > 0 && h > 0) return (w, h);
        throw new ArgumentException($"--size needs WIDTHxHEIGHT, not '{o["size"]}'");
    }

    internal static int Int(Dictionary<string, string> o, string key, int fallback) =>
        o.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>Where a player presses on the dealt table of a seed in a window of this size (in
    /// pixels at density 1) and layout, for the measuring scripts: the top card of the sixth pile
    /// (face up) and the stock, as "cardX cardY stockX stockY" in window pixels.</summary>
    private static int Points(int seed, TableArrangement layout, int width, int height)
    {
        var d = new Driver(seed);
        d.Lay(layout, width, height);
        d.StartFirstGame();
        d.WaitIdle();
        var camera = d.Scene.Camera;
        var card = camera.WorldToScreen(TableCards.Pos(TableCards.Pile(d.Table, 6)[^1]));
        var stock = camera.WorldToScreen(Solitaire.Desktop.Gallery.StockSpot(d));
        Console.WriteLine($"{(int)card.X} {(int)card.Y} {(int)stock.X} {(int)stock.Y}");
        return 0;
    }

    private static int Deal(int seed)
    {
        var d = new Driver(seed);
        d.StartFirstGame();
        foreach (var line in d.SavedLines()) Console.WriteLine(line);
        return 0;
    }

    /// <summary>Plays N games in one scene: a win goes on through the win dialog's new game,
    /// a lost game through the menu's Play, as a player would. With <paramref name="saveEvery"/>
    /// above 0, every so many moves (and a random few frames later, so cards may still be on
    /// their way) the player opens the exit dialog, which saves, and says no; at the end every
    /// save is restored in a fresh scene. With <paramref name="keys"/> every move, button and
    /// dialog is played with key presses alone; the pointer is never used.</summary>
    /// <remarks>With <paramref name="pad"/> the moves are made with a virtual gamepad through SDL
    /// instead (see <see cref="PadHands"/>); with <paramref name="replugs"/> that pad is pulled
    /// out and put back that many times, every few moves, and the log lines it made are counted.</remarks>
    public static PlayResult PlayGames(int games, int seed, TextWriter output, int saveEvery = 0, bool keys = false, int draw = 1,
        ScoringMode scoring = ScoringMode.Standard, bool pad = false, int replugs = 0, TableArrangement? layout = null, int width = 1280, int height = 800)
    {
        var d = new Driver(seed);
        if (layout is TableArrangement arrangement) d.Lay(arrangement, width, height);
        // The settings the deals take their mode and scoring from.
        SaveGame.SaveDrawThree(draw == 3);
        SaveGame.SaveScoring(scoring);
        var result = new PlayResult();
        var checker = new Checker(output);
        var saves = new SaveCheck();
        bool check = Environment.GetEnvironmentVariable("AUTOPLAY_NOCHECK") != "1";
        d.AfterFrame = p =>
        {
            if (check) checker.AfterFrame(p);
            if (saveEvery > 0) saves.AfterFrame(p);
        };
        PadHands? padHands = null;
        int connectedLines = 0, disconnectedLines = 0;
        if (pad)
        {
            var sink = Log.Sink;
            Log.Sink = line =>
            {
                if (line.Contains("Gamepad connected")) connectedLines++;
                if (line.Contains("Gamepad disconnected")) disconnectedLines++;
                sink(line);
            };
            padHands = PadHands.Start(d, PadStyle.Xbox, out var why);
            if (padHands == null) throw new InvalidOperationException("no virtual gamepad: " + why);
        }
        using var padLease = padHands;
        var hands = padHands ?? (keys ? new KeyHands(d) : null);
        var bot = new Bot(d, seed, hands);
        if (padHands != null && replugs > 0)
        {
            int actions = 0;
            bot.AfterAction = () =>
            {
                if (++actions % 3 == 0 && padHands.Replugs < replugs && !padHands.Replug()) output.WriteLine("pad: plugged back in, but SDL did not report it");
            };
        }
        if (saveEvery > 0)
        {
            var random = new Random(seed);
            int actions = 0;
            bot.AfterAction = () =>
            {
                if (++actions % saveEvery != 0) return;
                d.Step(random.Next(0, 20));
                d.Key(Key.Escape);
                d.Step(24);
                if (hands != null) hands.Click(SceneNames.DialogExitNo);
                else if (!d.Click(SceneNames.DialogExitNo)) Uicontroler.Instance?.ButtonExit();
                d.Step(24);
            };
        }
        result.SaveCheck = saveEvery > 0 ? saves : null;
        var clock = Stopwatch.StartNew();
        if (hands == null) d.StartFirstGame();
        else
        {
            d.WaitFor(() => !MyStatic.isLoad, 12f);
            d.Step();
            if (!hands.Click(SceneNames.ButtonPlay)) output.WriteLine("keys: the play menu's Play could not be reached");
            d.WaitFor(() => d.Table.IsDealPending || GameManager.isChiaBai, 1f);
            d.WaitIdle(12f);
        }
        for (int g = 0; g < games; g++)
        {
            bot.NewGameStarted();
            int movesBefore = bot.Moves;
            bool won;
            try
            {
                won = bot.PlayGame();
            }
            catch (Exception e)
            {
                result.Exceptions++;
                output.WriteLine($"game {g + 1}: exception {e.GetType().Name}: {e.Message}");
                output.WriteLine(e.StackTrace);
                return Finish(result, d, checker, clock, output);
            }
            if (won) result.Won++;
            result.Games++;
            output.WriteLine($"game {g + 1}: {(won ? "won" : "lost")} moves {bot.Moves - movesBefore} frames {d.Frames}");
            if (Environment.GetEnvironmentVariable("AUTOPLAY_DEBUG") == "1")
            {
                var dlg = d.Scene.Find(SceneNames.DialogAuto);
                output.WriteLine($"  offer made {d.Table.isShowAutoComplate}, dialog active {dlg?.ActiveInHierarchy}");
            }
            if (g == games - 1) break;
            if (hands != null)
            {
                if (!NextGameByKeys(d, hands, won)) output.WriteLine($"keys: no way to the next game after game {g + 1}");
            }
            else if (won)
            {
                if (!d.Click(SceneNames.DialogWinNewGame)) Uicontroler.Instance?.ReStartGame();
            }
            else
            {
                if (!MyStatic.isShowPanelPlay) d.Click(SceneNames.ButtonMenu);
                d.Step(30);

                if (!d.Click(SceneNames.ButtonPlay)) d.Table.NewGame();
            }
            AbandonIfAsked(d, hands);
            bool dealt = d.WaitFor(() => d.Table.IsDealPending || GameManager.isChiaBai, 2f);
            d.WaitIdle(12f);
            if (!dealt && Environment.GetEnvironmentVariable("AUTOPLAY_DEBUG") == "1")
            {
                output.WriteLine($"no deal after game {g + 1}: pending {d.Table.IsDealPending} chia {GameManager.isChiaBai} show {GameManager.isShow} panelPlay {MyStatic.isShowPanelPlay} exit {MyStatic.isShowPanelExit} win {MyStatic.isShowPanelWin} over {MyStatic.isGameover} load {MyStatic.isLoad} auto {GameManager.isAutoCompolete} setting {Uicontroler.Instance?.isShowPanelSetting}");
            }
        }
        result.Moves = bot.Moves;
        if (padHands != null)
        {
            output.WriteLine($"pad: {hands!.Presses} presses, replugged {padHands.Replugs} times, {connectedLines} lines of connected and {disconnectedLines} of disconnected, {padHands.Connected} plugged in at the end");
        }
        return Finish(result, d, checker, clock, output);
    }

    /// <summary>A new deal over a lost game with moves asks first; the bot abandons it, with the
    /// pointer or the keys as it plays.</summary>
    internal static void AbandonIfAsked(Driver d, KeyHands? hands)
    {
        var ask = Solitaire.Dialogs.DialogAbandonGame.Instance;
        if (ask == null || !ask.isShow) return;
        d.WaitFor(() => !ask.isLock, 2f);
        if (hands != null) hands.Click(SceneNames.DialogAbandonYes);
        else d.Click(SceneNames.DialogAbandonYes);
    }

    /// <summary>The win dialog's new game, or the tool bar's menu and then its Play, by Tab and Enter.</summary>
    private static bool NextGameByKeys(Driver d, KeyHands hands, bool won)
    {
        if (won) return hands.Click(SceneNames.DialogWinNewGame);
        if (!MyStatic.isShowPanelPlay && !hands.Click(SceneNames.ButtonMenu)) return false;
        d.Step(30);
        return hands.Click(SceneNames.ButtonPlay);
    }

    private static PlayResult Finish(PlayResult result, Driver d, Checker checker, Stopwatch clock, TextWriter output)
    {
        result.Frames = d.Frames;
        result.Violations = checker.Violations;
        double simulated = d.Frames * (double)Driver.Dt;
        result.Speed = simulated / Math.Max(1e-9, clock.Elapsed.TotalSeconds);
        if (result.SaveCheck != null)
        {
            result.SaveCheck.RestoreAll(output);
            output.WriteLine(result.SaveCheck.Summary());
        }
        if (Environment.GetEnvironmentVariable("AUTOPLAY_DEBUG") == "1")
        {
            output.WriteLine($"scene step {d.StepTicks * 1e6 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, d.Frames):0.0} us/frame of {clock.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, d.Frames):0.0} us/frame");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"games {result.Games} won {result.Won} moves {result.Moves} frames {result.Frames} violations {result.Violations} exceptions {result.Exceptions} speed {result.Speed:0}"));
        return result;
    }

    /// <summary>The scoring named on the command line: standard, vegas or off.</summary>
    internal static bool TryScoring(string text, out ScoringMode scoring)
    {
        scoring = ScoringMode.Standard;
        switch (text)
        {
            case "standard": return true;
            case "vegas": scoring = ScoringMode.Vegas; return true;
            case "off": scoring = ScoringMode.Off; return true;
            default: return false;
        }
    }

    private static int Play(int games, int seed, int saveEvery, bool keys, int draw, ScoringMode scoring, bool pad, int replugs,
        TableArrangement? layout, int width, int height)
    {
        var r = PlayGames(games, seed, Console.Out, saveEvery, keys, draw, scoring, pad, replugs, layout, width, height);
        return r.Exceptions > 0 || r.SaveCheck?.Failed > 0 ? 1 : 0;
    }

    private static int Frames(int frames, TableArrangement? layout)
    {
        var (us, bytes) = FrameCost.Measure(frames, layout);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"us_per_frame {us:0.00} alloc_bytes_per_frame {bytes:0.####}"));
        return 0;
    }

    private static int Restore(string dataDir)
    {
        string? refusal = null;
        Log.Sink = line =>
        {
            if (line.Contains("restore", StringComparison.OrdinalIgnoreCase) || line.Contains("saved game", StringComparison.OrdinalIgnoreCase)) refusal ??= line;
        };
        var d = new Driver(1, PreferenceStore.Open(dataDir));
        d.WaitFor(() => !MyStatic.isLoad, 12f);
        d.Step();
        int cardsBefore = TableCards.All(d.Table).Count();
        if (!d.Click(SceneNames.ButtonLoadGame)) d.Table.LoadGame();
        d.Step();
        if (refusal != null && TableCards.All(d.Table).Count() == cardsBefore)
        {
            Console.WriteLine("refused: " + refusal);
            return 0;
        }
        // Print what the table now holds without writing it back into the folder.
        var copy = PreferenceStore.InMemory();
        var original = d.Scene.Preferences;
        d.Scene.Preferences = copy;
        foreach (var line in d.SavedLines()) Console.WriteLine(line);
        d.Scene.Preferences = original;
        return 0;
    }
}

public sealed class PlayResult
{
    public int Games;
    public int Won;
    public int Moves;
    public long Frames;
    public int Violations;
    public int Exceptions;
    public double Speed;

    /// <summary>The saves the run made and how their restores went, when it saved.</summary>
    public SaveCheck? SaveCheck;
}

/// <summary>
/// Runs the invariant check after every frame in which the table could have changed: every
/// rule is about which cards lie in which pile, on which card, face up or not, and touchable or
/// not, so a frame that only moved or turned cards (the same objects, components, parents and
/// list lengths, the same score) is skipped.
/// </summary>
public sealed class Checker
{
    private readonly TextWriter _output;
    private long _lastFingerprint = long.MinValue;

    public Checker(TextWriter output) => _output = output;

    public int Violations { get; private set; }

    /// <summary>Reported at most this many times in full, so a broken run stays readable.</summary>
    public int FullReports { get; set; } = 5;

    /// <summary>Called once, at the first violation (the random player prints its last events).</summary>
    public Action? OnFirstViolation { get; set; }

    public void AfterFrame(ScenePlayer d)
    {
        long fingerprint = Fingerprint(d);
        if (fingerprint == _lastFingerprint) return;
        _lastFingerprint = fingerprint;
        var found = Invariants.Check(d.Table);
        if (found.Count == 0) return;
        if (Violations == 0) OnFirstViolation?.Invoke();
        Violations += found.Count;
        if (FullReports <= 0) return;
        FullReports--;
        foreach (var v in found) _output.WriteLine($"frame {d.Frames}: violation {v}");
        _output.Write(Invariants.Describe(d.Table));
    }

    private static long Fingerprint(ScenePlayer d)
    {
        var gm = d.Table;
        long h = d.Scene.StructureVersion;
        for (int code = PileCode.First; code <= PileCode.Last; code++)
        {
            var list = gm.ListForCode(code);
            h = h * 31 + (list?.Count ?? 0);
        }
        h = h * 31 + gm.listQuanBai.Count;
        h = h * 31 + (GameInfo.Instance?.score ?? 0);
        return h;
    }
}
