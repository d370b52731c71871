using System.Globalization;
using System.Numerics;
using Engine;

namespace Solitaire.Desktop;

/// <summary>
/// Every screen of the game as a picture: each one a fresh, seeded game driven by scripted
/// input to the moment worth showing. The pictures are how the screens get looked at.
/// </summary>
public static class Gallery
{
    /// <summary>Seed of the gallery's games when the command line gives none: a deal with
    /// moves to hint at and a card worth dragging.</summary>
    public const int DefaultSeed = 11;

    public static readonly (string File, Action<ScenePlayer> Script)[] Screens =
    {
        ("loading.png", p => p.Step(150)),
        ("menu.png", p =>
        {
            p.WaitFor(() => !MyStatic.isLoad, 10f);
            p.Step(40);
        }),
        ("dealt.png", p =>
        {
            p.StartFirstGame();
            p.Step(10);
        }),
        ("drag.png", p =>
        {
            p.StartFirstGame();
            var card = TableCards.Pile(p.Table, PileCode.Tableau(6))[^1];
            var at = TableCards.Pos(card);
            p.Press(at);
            p.MoveTo(at + new Vector2(-2.4f, -2.6f), 12);
        }),
        ("hint.png", p =>
        {
            p.StartFirstGame();
            p.Click(SceneNames.ButtonHint);
            p.WaitFor(() => AnyGhostMoving(p), 4f);
            p.Step(9);
        }),
        ("autocomplete.png", p =>
        {
            OfferToFinish(p);
            p.Step(30);
        }),
        ("win.png", p =>
        {
            OfferToFinish(p);
            p.Step(30);
            p.Click(SceneNames.DialogAutoYes);
            p.WaitFor(() => MyStatic.isShowPanelWin, 30f);
            p.Step(90);
        }),
        ("exit.png", p =>
        {
            p.StartFirstGame();
            p.Tap(StockSpot(p));
            p.WaitIdle();
            p.Key(Key.Escape);
            p.Step(30);
        }),
        ("exit-with-notice.png", p =>
        {
            // A line still showing when the exit dialog opens lies under the dialog's dimming.
            p.StartFirstGame();
            p.WaitIdle();
            Notice.Show(Notice.NoSavedGame);
            p.Step(2);
            p.Key(Key.Escape);
            p.Step(30);
        }),
        ("notice.png", p =>
        {
            // Load pressed with nothing saved: the menu stays and a line says why.
            p.WaitFor(() => !MyStatic.isLoad, 10f);
            p.Step(40);
            p.Click(SceneNames.ButtonLoadGame);
            p.Step(30);
        }),
        ("drawthree.png", p =>
        {
            p.WaitFor(() => !MyStatic.isLoad, 10f);
            SaveGame.SaveDrawThree(true);
            p.StartFirstGame();
            p.Tap(StockSpot(p));
            p.WaitIdle();
            p.Tap(StockSpot(p));
            p.WaitIdle();
            p.Step(10);
        }),
        ("solverhint.png", p =>
        {
            // Nothing on the tableau to hint at: the solver's next move, the queen home, is shown.
            Restore(p, new[] { "", "", "", "", "", "", "", "", Foundation(8, 0, 13), Foundation(9, 13, 13), Foundation(10, 26, 13),
                Foundation(11, 39, 11), "", WastePile(51, 50) });
            p.WaitFor(() => SolverWatch.Instance?.Current != null, 10f);
            p.Click(SceneNames.ButtonHint);
            p.WaitFor(() => AnyGhostMoving(p), 4f);
            p.Step(9);
        }),
        ("lost.png", p =>
        {
            // The queen of hearts lies on both black kings and on the jack it would follow home.
            var x = GameScene.TableauX[0];
            var pile1 = string.Join("$", Record(x, GameScene.AnchorY, 51, 1, 1, up: false)) + "@"
                + Record(x, GameScene.AnchorY - 0.3f, 38, 2, 1, up: false) + "@" + Record(x, GameScene.AnchorY - 0.6f, 10, 3, 1, up: false)
                + "@" + Record(x, GameScene.AnchorY - 0.9f, 11, 4, 1);
            Restore(p, new[] { "", pile1, "", "", "", "", "", "", Foundation(8, 0, 10), Foundation(9, 13, 13), Foundation(10, 26, 12),
                Foundation(11, 39, 12), Record(GameScene.StockPosition.X, GameScene.StockPosition.Y, 12, 1, 14, up: false), "" });
            p.WaitFor(() => p.Scene.Find(SceneNames.LostBanner)?.ActiveSelf == true, 10f);
            p.Step(5);
        }),
        ("settings.png", p =>
        {
            p.WaitFor(() => !MyStatic.isLoad, 10f);
            p.Step(40);
            p.Click(SceneNames.ButtonSettings);
            p.Step(45);
        }),
        FocusGallery.Screen(0, FocusGallery.Ring.FaceDown), FocusGallery.Screen(0, FocusGallery.Ring.Lifted), FocusGallery.Screen(0, FocusGallery.Ring.Dialog),
        FocusGallery.Screen(1, FocusGallery.Ring.FaceDown), FocusGallery.Screen(1, FocusGallery.Ring.Lifted), FocusGallery.Screen(1, FocusGallery.Ring.Dialog),
        FocusGallery.Screen(2, FocusGallery.Ring.FaceDown), FocusGallery.Screen(2, FocusGallery.Ring.Lifted), FocusGallery.Screen(2, FocusGallery.Ring.Dialog),
        RecordsGallery.Statistics(0, "statistics-green.png"), RecordsGallery.Statistics(1, "statistics-blue.png"),
        RecordsGallery.Statistics(2, "statistics-pink.png"),
        ("statistics-vegas.png", p => RecordsGallery.OpenStatistics(p, 0, vegas: true)),
        ("choose-deal.png", p => RecordsGallery.ChooseDeal(p, "1234567")),
        ("choose-deal-message.png", p => RecordsGallery.ChooseDeal(p, "12x")),
        ("win-bonus-lines.png", p =>
        {
            OfferToFinish(p);
            p.Step(30);
            p.Click(SceneNames.DialogAutoYes);
            p.WaitFor(() => MyStatic.isShowPanelWin, 30f);
            // Past the count-up: the table's score, each bonus, the total.
            p.WaitFor(() => Solitaire.Dialogs.DialogWin.Instance?.isShow == true, 10f);
            p.Step((int)((120 + 170) * Solitaire.Dialogs.DialogWin.CountStep * 60f) + 60);
        }),
        ("win-bonus-counting.png", p =>
        {
            OfferToFinish(p);
            p.Step(30);
            p.Click(SceneNames.DialogAutoYes);
            p.WaitFor(() => Solitaire.Dialogs.DialogWin.Instance?.isShow == true, 30f);
            // The first bonus on its way up.
            p.Step((int)((120 + 10) * Solitaire.Dialogs.DialogWin.CountStep * 60f));
        }),
        ("vegas-scoreboard.png", p => RecordsGallery.VegasGame(p, passesSpent: false)),
        ("vegas-no-pass-left.png", p => RecordsGallery.VegasGame(p, passesSpent: true)),
        ("menu-records.png", p =>
        {
            p.StartFirstGame();
            p.Click(SceneNames.ButtonMenu);
            p.Step(40);
        }),
        ("pad-xbox.png", p => PadStrip(p, PadStyle.Xbox, lift: false)),
        ("pad-playstation.png", p => PadStrip(p, PadStyle.PlayStation, lift: true)),
        // The How to play page at its top and scrolled to its end (run with --size for other window sizes).
        ("help.png", p =>
        {
            p.WaitFor(() => !MyStatic.isLoad, 10f);
            p.Step(40);
            p.Key(Key.F1);
            p.Step(5);
        }),
        ("help-end.png", p =>
        {
            p.WaitFor(() => !MyStatic.isLoad, 10f);
            p.Step(40);
            p.Key(Key.F1);
            p.Key(Key.End);
            p.Step(5);
        }),
    };

    /// <summary>A pad of the given kind plugged in and used on the dealt table: the ring on the
    /// third pile (its card lifted, if asked) and the strip of that pad's buttons at the foot.</summary>
    private static void PadStrip(ScenePlayer p, PadStyle style, bool lift)
    {
        p.WaitFor(() => !MyStatic.isLoad, 10f);
        p.StartFirstGame();
        var input = p.Scene.Input;
        input.PlugPad("Gallery pad", style, connected: true, nowConnected: 1);
        p.Step();
        void Tap(PadButton b)
        {
            PadBindings.Press(input, b, style);
            p.Step();
            input.Control = false;
        }
        foreach (var b in new[] { PadButton.DPadRight, PadButton.DPadRight, PadButton.DPadRight }) Tap(b);
        if (lift) Tap(PadButton.South);
        // The notice of the pad's arrival has gone by.
        p.Step((int)((Notice.ShowTime + Notice.FadeTime) * 60) + 10);
    }

    /// <summary>
    /// The table laid out for windows of other sizes and shapes, in both arrangements: the deal
    /// at four sizes (a wide, a short and a tall window among them), a late game with a
    /// thirteen-card run whose fan must fit, and the draw-three fan in the classic arrangement.
    /// </summary>
    public static readonly (string File, int Width, int Height, TableArrangement Layout, Action<ScenePlayer> Script)[] SizedScreens = MakeSizedScreens();

    private static (string, int, int, TableArrangement, Action<ScenePlayer>)[] MakeSizedScreens()
    {
        var list = new List<(string, int, int, TableArrangement, Action<ScenePlayer>)>();
        foreach (var layout in new[] { TableArrangement.OneRow, TableArrangement.Classic })
        {
            string name = layout == TableArrangement.Classic ? "classic" : "one-row";
            foreach (var (w, h) in new[] { (1280, 800), (1920, 1080), (1600, 450), (800, 1000) })
            {
                list.Add(($"layout-{name}-{w}x{h}.png", w, h, layout, p =>
                {
                    p.StartFirstGame();
                    p.Step(10);
                }));
            }
            list.Add(($"layout-{name}-long-run-1280x720.png", 1280, 720, layout, p =>
            {
                Restore(p, LongRunPiles());
                p.WaitIdle();
                p.Step(10);
            }));
        }
        list.Add(("layout-classic-drawthree-1280x800.png", 1280, 800, TableArrangement.Classic, p =>
        {
            p.WaitFor(() => !MyStatic.isLoad, 10f);
            SaveGame.SaveDrawThree(true);
            p.StartFirstGame();
            p.Tap(StockSpot(p));
            p.WaitIdle();
            p.Tap(StockSpot(p));
            p.WaitIdle();
            p.Step(10);
        }));
        return list.ToArray();
    }

    /// <summary>Where the stock lies in the table as it is laid out now.</summary>
    public static Vector2 StockSpot(ScenePlayer p)
    {
        var at = p.Table.quanbaiUp.Transform.Position;
        return new Vector2(at.X, at.Y);
    }

    /// <summary>
    /// A late game (pile fields 1 to 13): pile 4 holds three face-down cards under a run of all
    /// thirteen ranks, K♠ down to A♠; the other piles hold a card or a few, the foundations the
    /// low hearts, diamonds and clubs, the stock the rest.
    /// </summary>
    public static string[] LongRunPiles()
    {
        var piles = new string[PileCode.SavedLast + 1];
        for (int n = 0; n < piles.Length; n++) piles[n] = "";
        int[] run = { 51, 11, 36, 22, 47, 7, 32, 18, 43, 3, 28, 14, 39 };
        var pile4 = new List<string>();
        int[] under = { 40, 41, 42 };
        var x = GameScene.TableauX[3];
        for (int k = 0; k < under.Length; k++) pile4.Add(Record(x, GameScene.AnchorY - 0.3f * k, under[k], k + 1, 4, up: false));
        var records = new string[run.Length];
        for (int k = 0; k < run.Length; k++)
            records[k] = Record(x, GameScene.AnchorY - 0.3f * under.Length - 0.4f * k, run[k], under.Length + k + 1, 4);
        pile4.Add(string.Join("$", records));
        piles[4] = string.Join("@", pile4);
        piles[1] = Single(1, 12, 0, true);
        piles[2] = Single(2, 15, 0, false) + "@" + Single(2, 16, 1, false) + "@" + Single(2, 37, 2, true);
        piles[3] = Single(3, 23, 0, true);
        piles[5] = Single(5, 44, 0, false) + "@" + Single(5, 45, 1, false) + "@" + Single(5, 9, 2, true);
        piles[6] = Single(6, 24, 0, true);
        piles[7] = Single(7, 29, 0, false) + "@" + Single(7, 30, 1, false) + "@" + Single(7, 31, 2, false) + "@" + Single(7, 33, 3, false)
            + "@" + Single(7, 38, 4, true);
        piles[8] = Foundation(8, 0, 3);
        piles[9] = Foundation(9, 13, 1);
        piles[10] = Foundation(10, 26, 2);
        int[] stock = { 4, 5, 6, 8, 10, 17, 19, 20, 21, 25, 34, 35, 46, 48, 49, 50 };
        var s = GameScene.StockPosition;
        piles[PileCode.SavedStock] = string.Join("@", stock.Select((id, k) => Record(s.X, s.Y, id, k + 1, PileCode.Stock, up: false)));
        return piles;
    }

    private static string Single(int pile, int id, int k, bool up) =>
        Record(GameScene.TableauX[pile - 1], GameScene.AnchorY - 0.3f * k, id, k + 1, pile, up);

    private static bool AnyGhostMoving(ScenePlayer p)
    {
        foreach (var card in p.Scene.FindAll<QuanBai>())
        {
            if (card.isHint) return true;
        }
        return false;
    }

    /// <summary>
    /// A game near its end, restored through the load button: 38 cards on the foundations and
    /// 14 face up in four runs. Sending the nine of spades home makes the game offer to finish.
    /// </summary>
    private static void OfferToFinish(ScenePlayer p)
    {
        p.WaitFor(() => !MyStatic.isLoad, 10f);
        p.Step(5);
        var piles = NearlyWonPiles();
        for (int n = 1; n <= PileCode.SavedLast; n++) SaveGame.SaveData(piles[n] ?? "", n);
        SaveGame.SaveInfo(NearlyWonInfo);
        if (!MyStatic.isShowPanelPlay) p.Click(SceneNames.ButtonMenu);
        p.Step(30);
        if (!p.Click(SceneNames.ButtonLoadGame)) p.Table.LoadGame();
        p.Step(30);
        var nine = TableCards.Pile(p.Table, PileCode.Tableau(1))[^1];
        p.DoubleTap(TableCards.Pos(nine));
        p.WaitIdle();
    }

    /// <summary>Puts a saved game (pile strings by pile number) on the table through the load button.</summary>
    private static void Restore(ScenePlayer p, string[] piles)
    {
        p.WaitFor(() => !MyStatic.isLoad, 10f);
        p.Step(5);
        for (int n = 1; n <= PileCode.SavedLast; n++) SaveGame.SaveData(piles[n], n);
        SaveGame.SaveInfo("0,0,0,0,0");
        if (!MyStatic.isShowPanelPlay) p.Click(SceneNames.ButtonMenu);
        p.Step(30);
        if (!p.Click(SceneNames.ButtonLoadGame)) p.Table.LoadGame();
        p.Step(30);
    }

    private static string WastePile(params int[] ids)
    {
        var at = GameScene.StockPosition;
        var records = new string[ids.Length];
        for (int k = 0; k < ids.Length; k++) records[k] = Record(GameScene.FoundationX[2], at.Y, ids[k], k + 1, 13);
        return string.Join("@", records);
    }

    /// <summary>The saved game's info field of the table below: score, time and moves.</summary>
    public const string NearlyWonInfo = "0,6,40,120,96";

    /// <summary>
    /// The pile fields (1 to 13) of a saved game near its end: hearts to the nine, diamonds to the
    /// ten, clubs to the jack and spades to the eight on the foundations, and four runs from the
    /// kings on the first four piles: K♠ Q♥ J♠ 10♥ 9♠, K♥ Q♣ J♦ 10♠, K♦ Q♠ J♥, K♣ Q♦.
    /// </summary>
    public static string?[] NearlyWonPiles()
    {
        var piles = new string?[14];
        // Tableau runs, bottom card first: card ids (hearts 0-12, diamonds 13-25, clubs 26-38, spades 39-51).
        piles[1] = Run(1, 51, 11, 49, 9, 47);
        piles[2] = Run(2, 12, 37, 23, 48);
        piles[3] = Run(3, 25, 50, 10);
        piles[4] = Run(4, 38, 24);
        piles[8] = Foundation(8, 0, 9);
        piles[9] = Foundation(9, 13, 10);
        piles[10] = Foundation(10, 26, 11);
        piles[11] = Foundation(11, 39, 8);
        return piles;
    }

    /// <summary>Where the k-th card (from 0 at the bottom) of a tableau pile lies in the table above.</summary>
    public static Vector2 RunCardPosition(int pile, int k) => new(GameScene.TableauX[pile - 1], GameScene.AnchorY - 0.4f * k);

    private static string Run(int pile, params int[] ids)
    {
        var records = new string[ids.Length];
        for (int k = 0; k < ids.Length; k++)
        {
            var at = RunCardPosition(pile, k);
            records[k] = Record(at.X, at.Y, ids[k], k + 1, pile);
        }
        return string.Join("$", records);
    }

    private static string Foundation(int code, int firstId, int count)
    {
        var x = GameScene.FoundationX[code - PileCode.FirstFoundation];
        var records = new string[count];
        for (int k = 0; k < count; k++) records[k] = Record(x, GameScene.AnchorY, firstId + k, k + 1, code);
        return string.Join("@", records);
    }

    private static string Record(float x, float y, int id, int order, int code, bool up = true)
    {
        string[] suits = { "co", "ro", "nhep", "bich" };
        var c = CultureInfo.InvariantCulture;
        return string.Join(",", x.ToString(c), y.ToString(c), up ? "True" : "False", (id % 13 + 1).ToString(c), id.ToString(c),
            suits[id / 13], order.ToString(c), code.ToString(c), id < 26 ? "True" : "False");
    }
}

public sealed partial class DesktopApp
{
    /// <summary>Renders every screen of <see cref="Gallery"/> into the folder, then quits.</summary>
    private int RunGallery(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (file, script) in Gallery.Screens)
        {
            if (GalleryScreen(folder, file, script, null) is int fault) return fault;
        }
        int width = _options.WindowWidth, height = _options.WindowHeight;
        foreach (var (file, w, h, layout, script) in Gallery.SizedScreens)
        {
            if (!_window!.Resize(w, h))
            {
                Log.Error($"Gallery: {file} was left out: the window could not be made {w} x {h}.");
                continue;
            }
            if (GalleryScreen(folder, file, script, layout) is int fault) return fault;
        }
        _window!.Resize(width, height);
        return 0;
    }

    /// <summary>One picture of the gallery; an exit code when it could not be written.</summary>
    private int? GalleryScreen(string folder, string file, Action<ScenePlayer> script, TableArrangement? layout)
    {
        {
            // Each screen gets a game of its own and a data folder of its own, so the exit
            // dialog's save never touches the player's saved game.
            var data = Directory.CreateTempSubdirectory("solitaire-gallery-");
            try
            {
                var scene = _build(new GameOptions
                {
                    Seed = _options.Seed ?? Gallery.DefaultSeed,
                    Preferences = PreferenceStore.Open(data.FullName),
                    Host = new LoggingHostBridge(),
                    Layout = layout,
                });
                var loop = new DesktopLoop(_window!, scene, _painter!);
                loop.PlaceTable();
                script(new ScenePlayer(scene));
                _painter!.Complete(scene);
                var path = Path.Combine(folder, file);
                loop.DrawFrame(path);
                Log.Info($"Gallery: {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Gallery: {file} could not be written: {e.Message}");
                return 1;
            }
            finally
            {
                try { data.Delete(recursive: true); }
                catch (IOException) { }
            }
        }
        return null;
    }
}
