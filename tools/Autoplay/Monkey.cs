using System.Globalization;
using System.Numerics;
using Engine;

namespace Autoplay;

/// <summary>
/// Random presses, drags, releases, taps, double taps, button presses and back keys anywhere
/// on the screen, with random gaps, checking the table after every frame.
/// </summary>
public static class Monkey
{
    private static readonly string[] Buttons =
    {
        SceneNames.ButtonPlay, SceneNames.ButtonLoadGame, SceneNames.ButtonMenu, SceneNames.ButtonHint,
        SceneNames.ButtonSettings, SceneNames.ButtonExit, SceneNames.ButtonShow, SceneNames.DialogExitNo,
        SceneNames.DialogWinNewGame, SceneNames.DialogWinMenu, SceneNames.DialogAutoYes, SceneNames.DialogAutoNo,
        SceneNames.ButtonSettingClose, SceneNames.ToggleSound, SceneNames.ToggleDoubleClick,
        SceneNames.ButtonBgGreen, SceneNames.ButtonBgBlue, SceneNames.ButtonBgPink, SceneNames.ButtonUndo,
    };

    /// <summary>The keys a player may press; Z goes with Ctrl (take a move back).</summary>
    private static readonly Key[] Keys = { Key.Space, Key.Enter, Key.H, Key.N, Key.L, Key.S, Key.M, Key.B, Key.Z, Key.Z, Key.Z };

    /// <summary>The focus keys, pressed in short bursts: walking the table and the buttons,
    /// lifting, carrying and putting down cards, F.</summary>
    private static readonly Key[] FocusKeys =
    {
        Key.Left, Key.Right, Key.Right, Key.Up, Key.Down, Key.Home, Key.End, Key.Enter, Key.Enter, Key.Enter, Key.Space,
        Key.F, Key.Tab, Key.Backspace, Key.Escape,
    };

    public sealed class Result
    {
        /// <summary>
        /// Counts events that threw as well, so it ends equal to the number asked for.
        /// </summary>
        public long Events;
        public long Frames;
        /// <summary>
        /// Adds up faults per checked table state, so one lasting fault can be counted again each
        /// time the table changes.
        /// </summary>
        public int Violations;
        public int Exceptions;
        /// <summary>
        /// The three save counts stay 0 without checkSaves. This one counts every save seen, the
        /// next two only distinct ones: the same text saved twice gives Saves 2 but one restore.
        /// </summary>
        public int Saves;
        public int SavesRestored;
        public int SavesFailed;
    }

    /// <summary>Random play for the given number of events; with <paramref name="checkSaves"/>,
    /// every game the exit dialog saves on the way is restored afterwards in a fresh scene. With
    /// <paramref name="afterWin"/> the random input starts on a won table: the bot plays games
    /// until one is won and its ending has played.</summary>
    public static Result Run(long events, int seed, TextWriter output, bool checkSaves = false, bool afterWin = false,
        TableArrangement? layout = null, int width = 1280, int height = 800)
    {
        var random = new Random(seed);
        var d = new Driver(seed);
        // Laid out for a window, as the desktop program is; without, the fixed design table.
        if (layout is TableArrangement arrangement) d.Lay(arrangement, width, height);
        var checker = new Checker(output) { OnFirstViolation = () => { foreach (var r in Recent) output.WriteLine("  recent: " + r); } };
        var saves = new SaveCheck();
        d.AfterFrame = p =>
        {
            checker.AfterFrame(p);
            if (checkSaves) saves.AfterFrame(p);
        };
        var result = new Result();
        var size = new Vector2(d.Scene.Camera.Viewport.Width, d.Scene.Camera.Viewport.Height);
        if (afterWin) WinAGame(d, seed, output);
        else
        {
            d.WaitFor(() => !MyStatic.isLoad, 12f);
            d.Click(SceneNames.ButtonPlay);
        }

        for (long e = 0; e < events; e++)
        {
            try
            {
                OneEvent(d, random, size);
                d.Step(random.Next(0, 12));
            }
            catch (Exception ex)
            {
                result.Exceptions++;
                if (result.Exceptions <= 5) output.WriteLine($"event {e} frame {d.Frames}: exception {ex}");
                // The scene may be left mid-press; let go so the next event starts clean.
                d.Scene.Input.ReleasePointer(d.Scene.Input.PointerPosition);
            }
            result.Events++;
        }
        result.Frames = d.Frames;
        result.Violations = checker.Violations;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"events {result.Events} frames {result.Frames} violations {result.Violations} exceptions {result.Exceptions}"));
        if (checkSaves)
        {
            saves.RestoreAll(output);
            (result.Saves, result.SavesRestored, result.SavesFailed) = (saves.Saves, saves.Restored, saves.Failed);
            output.WriteLine(saves.Summary());
        }
        return result;
    }

    /// <summary>The bot plays dealt games (a lost one given up through the menu) until it wins
    /// one; it comes back when the ending has played and the win dialog is up.</summary>
    private static void WinAGame(Driver d, int seed, TextWriter output)
    {
        var bot = new Bot(d, seed);
        d.StartFirstGame();
        for (int game = 1; game <= 200; game++)
        {
            bot.NewGameStarted();
            if (bot.PlayGame())
            {
                output.WriteLine($"won game {game} at frame {d.Frames}; random input from here");
                return;
            }
            if (!MyStatic.isShowPanelPlay) d.Click(SceneNames.ButtonMenu);
            d.Step(30);
            if (!d.Click(SceneNames.ButtonPlay)) d.Table.NewGame();
            Program.AbandonIfAsked(d, null);
            d.WaitFor(() => d.Table.IsDealPending || GameManager.isChiaBai, 2f);
            d.WaitIdle(12f);
        }
        output.WriteLine("no game won in 200; random input from a lost one");
    }

    /// <summary>The last events, printed with the first violation so it can be replayed by hand.</summary>
    private static readonly Queue<string> Recent = new();

    private static void Note(Driver d, string what)
    {
        // Drops the oldest before adding, so the queue holds at most 40. It is not cleared between
        // runs, so a second Run in the same process starts with the first one's entries.
        if (Recent.Count >= 40) Recent.Dequeue();
        Recent.Enqueue($"f{d.Frames} t{d.Scene.Clock.Time:0.000} {what}");
    }

    /// <summary>
    /// The live queue, not a copy: enumerating it while Note adds an event throws.
    /// </summary>
    internal static IEnumerable<string> RecentEvents => Recent;

    private static void OneEvent(Driver d, Random random, Vector2 size)
    {
        var input = d.Scene.Input;
        Vector2 RandomPoint() => new((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
        Vector2 CardPoint()
        {
            // Most presses aim at cards, the rest anywhere.
            var cards = TableCards.All(d.Table).ToList();
            if (cards.Count == 0 || random.Next(4) == 0) return RandomPoint();
            var c = cards[random.Next(cards.Count)];
            var jitter = new Vector2((float)(random.NextDouble() - 0.5) * 0.9f, (float)(random.NextDouble() - 0.5) * 1.3f);
            return d.Screen(TableCards.Pos(c) + jitter);
        }

        int kind = random.Next(10);
        Note(d, "event " + kind + " at " + input.PointerPosition);
        switch (kind)
        {
            case 0:
            case 1:
            {
                // A drag from a card to anywhere.
                input.PressPointer(CardPoint());
                d.Step();
                var to = random.Next(2) == 0 ? CardPoint() : RandomPoint();
                var from = input.PointerPosition;
                int frames = random.Next(1, 10);
                for (int k = 1; k <= frames; k++)
                {
                    input.MovePointer(Vector2.Lerp(from, to, k / (float)frames));
                    d.Step();
                }
                input.ReleasePointer(to);
                d.Step();
                break;
            }
            case 2:
            {
                var p = CardPoint();
                input.PressPointer(p);
                d.Step();
                input.ReleasePointer(p);
                d.Step();
                break;
            }
            case 3:
            {
                var p = CardPoint();
                input.PressPointer(p);
                d.Step();
                input.ReleasePointer(p);
                d.Step(random.Next(0, 25));
                input.PressPointer(p);
                d.Step();
                input.ReleasePointer(p);
                d.Step();
                break;
            }
            case 4:
                d.Tap(new Vector2(d.Table.quanbaiUp.Transform.Position.X, d.Table.quanbaiUp.Transform.Position.Y));
                break;
            case 5:
            case 6:
                d.Click(Buttons[random.Next(Buttons.Length)]);
                break;
            case 7:
                if (random.Next(6) == 0) d.Key(Key.Escape);
                else if (random.Next(3) == 0)
                {
                    if (random.Next(2) == 0)
                    {
                        for (int n = random.Next(2, 8); n > 0; n--)
                        {
                            var focusKey = FocusKeys[random.Next(FocusKeys.Length)];
                            input.Shift = focusKey == Key.Tab && random.Next(2) == 0;
                            d.Key(focusKey);
                            input.Shift = false;
                            d.Step(random.Next(0, 4));
                        }
                        break;
                    }
                    var key = Keys[random.Next(Keys.Length)];
                    input.Control = key == Key.Z;
                    d.Key(key);
                    input.Control = false;
                }
                else input.MovePointer(RandomPoint());
                break;
            case 8:
                // A press held over a few frames, released elsewhere.
                input.PressPointer(RandomPoint());
                d.Step(random.Next(1, 6));
                input.ReleasePointer(RandomPoint());
                d.Step();
                break;
            default:
                d.Step(random.Next(1, 60));
                break;
        }
    }
}
