/*
 * Plays real games in a test harness at chosen window sizes and checks where the cards end up, on
 * screen and in saved games. A test usually calls Fit to give the scene's TableLayoutKeeper a size
 * and an arrangement, plays or loads a game, then runs the shared assertions on pile bounds,
 * picking and card places. Those assertions read the keeper's current Layout, so they hold the
 * cards to the latest fit and expect flights to have ended first. Tests that catch cards in flight
 * check targetPosition instead. The saving tests take pile strings apart with Records and Ids, so
 * positions and pile contents can be compared separately.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// The table laid out from the window: at every size and shape, in both arrangements, every pile
/// lies inside the window and clear of the others, every band of every card that shows is
/// picked by that card's own box, the cards grow with the window, and a new size or
/// arrangement in the middle of a game, a drag or a flight leaves every card in its pile.
/// </summary>
public class TableLayoutTests
{
    /// <summary>
    /// Eleven sizes in two arrangements make 22 cases. Their shapes run from 640 x 1000, taller
    /// than wide at 0.64, to 1600 x 450, at about 3.56.
    /// </summary>
    public static TheoryData<int, int, TableArrangement> Windows()
    {
        var data = new TheoryData<int, int, TableArrangement>();
        var sizes = new[] { (640, 400), (800, 600), (1024, 768), (1280, 720), (1280, 800), (1600, 450), (1920, 1080), (800, 1000), (640, 1000), (2560, 1080), (3840, 2160) };
        foreach (var (w, h) in sizes)
        {
            data.Add(w, h, TableArrangement.OneRow);
            data.Add(w, h, TableArrangement.Classic);
        }
        return data;
    }

    /// <summary>
    /// Sets the arrangement before fitting, so the size is laid out in the arrangement asked for.
    /// The returned keeper is the scene's own, and its Layout is what later assertions read;
    /// callers may fit again at any moment of a game.
    /// </summary>
    internal static TableLayoutKeeper Fit(GameHarness h, int w, int hgt, TableArrangement arrangement)
    {
        var keeper = TableLayoutKeeper.Of(h.Scene)!;
        keeper.Arrangement = arrangement;
        keeper.Fit(w, hgt, w, hgt);
        return keeper;
    }

    /// <summary>A card's rectangle in window pixels (y down).</summary>
    private static RectF OnScreen(Scene scene, QuanBai card) => TableLayout.CardOnScreen(scene.Camera, TableCards.Pos(card));

    /// <summary>Every card's rectangle, by pile: the seven tableau piles, the foundations, the
    /// stock and the waste, each a pile that must stay inside the window and clear of the rest.</summary>
    private static Dictionary<string, RectF> PileBounds(GameHarness h)
    {
        var l = TableLayoutKeeper.Of(h.Scene)!.Layout!;
        var cam = h.Scene.Camera;
        // Keyed by short pile names that show up in failure messages. Thirteen entries result,
        // since an empty pile still counts through its anchor.
        var bounds = new Dictionary<string, RectF>();
        // The first rectangle of a pile is stored as it is and later ones widen it, so a fanned
        // pile ends up as one box from its anchor to its last card.
        void Add(string name, RectF r) => bounds[name] = bounds.TryGetValue(name, out var b) ? Union(b, r) : r;
        for (int code = 1; code <= 14; code++)
        {
            // Code 12 is none of the piles measured here: 1 to 7 are the tableau, 8 to 11 the
            // foundations, 13 the waste and 14 the stock.
            if (code == 12) continue;
            // Code 3 becomes "t3", code 9 becomes "f2", 13 is "w" and 14 is "s".
            string name = code <= 7 ? "t" + code : code <= 11 ? "f" + (code - 7) : code == 13 ? "w" : "s";
            // The place itself, empty or not, then each card of it.
            Add(name, TableLayout.CardOnScreen(cam, l.Anchor(code)));
            foreach (var card in TableCards.Of(h.Table, code)) Add(name, OnScreen(h.Scene, card));
        }
        return bounds;
    }

    /// <summary>
    /// Smallest rectangle around both. RectF.Top is Y plus the height, so (0, 0, 10, 10) with (5,
    /// 20, 10, 10) gives 0 to 15 across and 0 to 30 in y, a 15 x 30 box.
    /// </summary>
    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Top, b.Top) - y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail at 10 &lt; 10.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    /// <summary>Asserts every pile inside the window below the top band, no two piles touching.</summary>
    private static void AssertPilesInsideAndApart(GameHarness h, int w, int hgt, string what)
    {
        var l = TableLayoutKeeper.Of(h.Scene)!.Layout!;
        var piles = PileBounds(h);
        // Half a pixel of slack for float rounding at the window's edges. The overlap check
        // between piles gets none.
        const float hair = 0.5f;
        foreach (var (name, r) in piles)
        {
            // In window pixels y runs down, so r.Y is the pile's upper edge, which must clear the
            // top band, and r.Top is its lower edge, held against the window's height.
            Assert.True(r.X >= -hair && r.Right <= w + hair && r.Y >= l.TopBand - hair && r.Top <= hgt + hair,
                $"{what}: pile {name} at ({r.X:0.#}, {r.Y:0.#}) to ({r.Right:0.#}, {r.Top:0.#}) runs out of the {w} x {hgt} window (top band {l.TopBand:0.#})");
        }
        var names = piles.Keys.ToList();
        for (int i = 0; i < names.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a pile with itself; thirteen
            // piles make 78 pairs.
            for (int j = i + 1; j < names.Count; j++)
            {
                Assert.False(Overlap(piles[names[i]], piles[names[j]]), $"{what}: piles {names[i]} and {names[j]} overlap");
            }
        }
    }

    /// <summary>
    /// Asserts that every point of every band a card shows (the whole card for a pile's last card,
    /// the strip above the next card for a covered one, a pixel in from the band's edges) picks
    /// that card: a face-up card by its own box, a face-down one by no other card's.
    /// </summary>
    private static void AssertBandsPickTheirCards(GameHarness h, string what)
    {
        var scene = h.Scene;
        var cam = scene.Camera;
        var pile = new List<QuanBai>();
        for (int code = 1; code <= 7; code++)
        {
            // Index 0 is the card at the pile's anchor and k + 1 lies on top of k. The one list
            // serves all seven piles, so the call has to replace what the previous pile left in
            // it.
            TableCards.Pile(h.Table, code, pile);
            for (int k = 0; k < pile.Count; k++)
            {
                var card = pile[k];
                var r = OnScreen(scene, card);
                // The visible band ends where the next card's upper edge begins; a pile's last
                // card shows down to its own lower edge.
                float bottom = k + 1 < pile.Count ? OnScreen(scene, pile[k + 1]).Y : r.Top;
                // A covered face-up card's box is its band, from its top edge down to a hair
                // under the card lying on it.
                if (card.isShow && k + 1 < pile.Count && card.Owner.GetComponent<BoxCollider>() is BoxCollider box)
                {
                    var b = box.WorldBounds;
                    // World y runs up, so the covered card's centre is the higher one and this
                    // difference is positive. It equals the height of the strip left showing, in
                    // world units.
                    float step = TableCards.Pos(card).Y - TableCards.Pos(pile[k + 1]).Y;
                    Assert.True(MathF.Abs(b.Top - (TableCards.Pos(card).Y + CardGeometry.Size.Y / 2f)) < 1e-3f
                        && MathF.Abs(b.Height - (step + CardGeometry.StripTuck)) < 1e-3f,
                        $"{what}: the box of {TableCards.Name(card)} of pile {code} is {b.Height:0.000} high for a band of {step:0.000}");
                }
                // Guards the sampling below: with no band at all the loops would try no point and
                // the card would pass unseen.
                Assert.True(bottom - r.Y >= 1f, $"{what}: {TableCards.Name(card)} of pile {code} shows no band");
                // Samples about five rows: a band 42 pixels high is probed 1, 11, 21, 31 and 41
                // pixels down. The step is at least one pixel, because a band of exactly two
                // pixels would otherwise give a step of zero and the loop would not end.
                for (float y = r.Y + 1f; y <= bottom - 1f; y += MathF.Max(1f, (bottom - r.Y - 2f) / 4f))
                {
                    for (float x = r.X + 1f; x <= r.Right - 1f; x += (r.Width - 2f) / 4f)
                    {
                        // Goes through the scene's own picking from a window pixel, so the
                        // camera's scale, the box sizes and the order of overlapping cards are
                        // tested together.
                        var hit = scene.Pointer.TopmostAt(cam.ScreenToWorld(new Vector2(x, y)));
                        var hitCard = hit?.GetComponent<QuanBai>();
                        if (card.isShow)
                        {
                            Assert.True(ReferenceEquals(hit, card.Owner),
                                $"{what}: ({x:0.#}, {y:0.#}) on {TableCards.Name(card)} of pile {code} picks {(hitCard != null ? TableCards.Name(hitCard) : hit?.Name ?? "nothing")}");
                        }
                        else
                        {
                            // A face-down card need not be hit itself. Nothing, or an object that
                            // is no card, may answer here, but a neighbouring card's box must not
                            // reach over it.
                            Assert.True(hitCard == null, $"{what}: ({x:0.#}, {y:0.#}) on the face-down {TableCards.Name(card)} picks {(hitCard != null ? TableCards.Name(hitCard) : "")}");
                        }
                    }
                }
            }
        }
    }

    /// <summary>Asserts every card rests exactly where its pile puts it in the layout in use.</summary>
    private static void AssertCardsAtTheirPlaces(GameHarness h, string what)
    {
        // Taken afresh on each call, because a fit in the middle of a game changes the anchors the
        // cards are held to.
        var l = TableLayoutKeeper.Of(h.Scene)!.Layout!;
        var pile = new List<QuanBai>();
        for (int code = 1; code <= 7; code++)
        {
            TableCards.Pile(h.Table, code, pile);
            for (int k = 0; k < pile.Count; k++)
            {
                var p = TableCards.Pos(pile[k]);
                Assert.True(MathF.Abs(p.X - l.Tableau[code - 1].X) < 1e-3f, $"{what}: {TableCards.Name(pile[k])} is not over pile {code}");
                // The first card must lie on the pile's anchor. Later ones are only required to
                // lie below the card before them, since the step between them depends on how far
                // the fan is compressed.
                float above = k == 0 ? l.Tableau[code - 1].Y : TableCards.Pos(pile[k - 1]).Y;
                Assert.True(k == 0 ? MathF.Abs(p.Y - above) < 1e-3f : p.Y < above - 1e-3f, $"{what}: {TableCards.Name(pile[k])} is out of its pile's fan");
            }
        }
        // Foundation codes start at 8 and the layout's array at 0, so pile 10 is checked against
        // Foundations[2]. All cards of a foundation share one spot.
        for (int code = 8; code <= 11; code++)
        {
            foreach (var card in TableCards.Of(h.Table, code)) Assert.True(Vector2.Distance(TableCards.Pos(card), l.Foundations[code - 8]) < 1e-3f, $"{what}: {TableCards.Name(card)} off its foundation");
        }
        foreach (var card in TableCards.Of(h.Table, PileCode.Stock)) Assert.True(Vector2.Distance(TableCards.Pos(card), l.Stock) < 1e-3f, $"{what}: {TableCards.Name(card)} off the stock");
        // Only the height is compared: waste cards may be fanned out, so their x depends on their
        // depth under the top.
        foreach (var card in TableCards.Of(h.Table, PileCode.Waste)) Assert.True(MathF.Abs(TableCards.Pos(card).Y - l.Waste.Y) < 1e-3f, $"{what}: {TableCards.Name(card)} off the waste");
    }

    /// <summary>
    /// Fitting comes before the first game, so the deal itself flies to the places of the layout
    /// under test. Tests that fit during play cover the other order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_dealt_table_fits_the_window_and_every_band_picks_its_own_card(int w, int h, TableArrangement arrangement)
    {
        var g = new GameHarness(1);
        var keeper = Fit(g, w, h, arrangement);
        g.Player.StartFirstGame();
        var what = $"{arrangement} {w} x {h}";

        // The felt is the whole window: the camera sees exactly the window, at one scale both ways.
        Assert.Equal(new RectF(0, 0, w, h), g.Scene.Camera.Viewport);
        Assert.Equal((float)w / h, g.Scene.Camera.Aspect, 3);
        AssertPilesInsideAndApart(g, w, h, what);
        AssertBandsPickTheirCards(g, what);
        AssertCardsAtTheirPlaces(g, what);
        // The loading screen and the dialogs' dimming cover the whole window, the tool bar reaches
        // its right edge.
        var canvas = g.Scene.Ui.Size;
        // Inactive objects are included because dialogs and the loading screen are hidden at this
        // point, yet must already have the right size for when they show. The non-empty check
        // keeps the loop from passing on no covers at all.
        var covers = g.Scene.FindAll<CoversCanvas>(includeInactive: true);
        Assert.NotEmpty(covers);
        foreach (var cover in covers)
        {
            var size = cover.Owner.GetComponent<UiRect>()!.Size;
            Assert.True(size.X >= canvas.X - 0.5f && size.Y >= canvas.Y - 0.5f, $"{what}: {cover.Owner.Name} is {size}, the canvas {canvas}");
        }
        Assert.True(g.Scene.Find(GameScene.HudBarName)!.GetComponent<UiRect>()!.Size.X >= canvas.X - 0.5f);
        // The deal itself never needs its fan compressed.
        for (int pile = 1; pile <= 7; pile++) Assert.Equal(TableLayout.UpStep, TableLayoutKeeper.UpStepOf(pile), 4);
        Assert.Equal(arrangement, keeper.Layout!.Arrangement);
    }

    /// <summary>
    /// Tries 90 windows for each arrangement and widens or heightens each one alone. Growth in one
    /// direction may leave the card width unchanged, when the other direction is the limit, but
    /// must not reduce it. From 1280 x 720 to 1920 x 1080 both sides grow by 1.5, so cards have to
    /// grow by more than 1.4.
    /// </summary>
    [Theory]
    [InlineData(TableArrangement.OneRow)]
    [InlineData(TableArrangement.Classic)]
    public void Cards_grow_with_the_window_and_never_shrink_when_it_grows(TableArrangement arrangement)
    {
        var widths = new[] { 640f, 700f, 800f, 1024f, 1280f, 1440f, 1600f, 1920f, 2560f, 3840f };
        var heights = new[] { 400f, 450f, 600f, 720f, 800f, 900f, 1080f, 1440f, 2160f };
        foreach (var w in widths)
        {
            foreach (var h in heights)
            {
                float card = TableLayout.For(w, h, arrangement).CardWidth;
                Assert.True(TableLayout.For(w + 37f, h, arrangement).CardWidth >= card - 1e-3f, $"wider than {w} x {h}: smaller cards");
                Assert.True(TableLayout.For(w, h + 29f, arrangement).CardWidth >= card - 1e-3f, $"taller than {w} x {h}: smaller cards");
            }
        }
        // Larger in both ways is larger cards: the window's growth is not lost on them.
        Assert.True(TableLayout.For(1920, 1080, arrangement).CardWidth > TableLayout.For(1280, 720, arrangement).CardWidth * 1.4f);
    }

    [Fact]
    public void The_classic_arrangement_gives_cards_at_least_134_pixels_wide_in_a_1280_by_800_window()
    {
        // TableLayout.For works out a layout from numbers alone, so no scene or harness is needed
        // here.
        var classic = TableLayout.For(1280, 800, TableArrangement.Classic);
        var oneRow = TableLayout.For(1280, 800, TableArrangement.OneRow);
        Assert.True(classic.CardWidth >= 134f, $"{classic.CardWidth} wide");
        Assert.True(oneRow.CardWidth > 82f, $"{oneRow.CardWidth} wide");
        // Seven columns across the width with even gaps, the stock over the first tableau pile.
        float pitch = classic.Tableau[1].X - classic.Tableau[0].X;
        // Each gap between neighbouring columns is compared with the first one, to three decimals.
        // The checks after it line the stock up with column one and the last foundation with
        // column seven, and set the foundations more than a card's height above the tableau, so
        // the two rows cannot overlap.
        for (int i = 1; i < 7; i++) Assert.Equal(pitch, classic.Tableau[i].X - classic.Tableau[i - 1].X, 3);
        Assert.Equal(classic.Tableau[0].X, classic.Stock.X, 3);
        Assert.Equal(classic.Tableau[6].X, classic.Foundations[3].X, 3);
        Assert.True(classic.Foundations[0].Y > classic.Tableau[0].Y + CardGeometry.Size.Y);
    }

    /// <summary>Six face-down cards and a run of all thirteen ranks in one pile: the tallest pile
    /// play can make.</summary>
    private const string TallestPile = "t7=2H 3H 5H 6H 7H 9H | KS QH JC 10D 9S 8H 7C 6D 5S 4H 3C 2D AS; t1=KH; f1=AC";

    /// <summary>
    /// The pile holds 19 cards, so 18 gaps have to share the height: six under face-down cards and
    /// twelve under face-up ones.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, TableArrangement.OneRow)]
    [InlineData(1280, 720, TableArrangement.Classic)]
    [InlineData(1280, 800, TableArrangement.Classic)]
    [InlineData(1600, 450, TableArrangement.OneRow)]
    [InlineData(1600, 450, TableArrangement.Classic)]
    [InlineData(640, 400, TableArrangement.Classic)]
    [InlineData(1920, 1080, TableArrangement.OneRow)]
    public void A_tall_pile_compresses_its_fan_to_stay_inside_and_keeps_every_card_readable_and_picked(int w, int h, TableArrangement arrangement)
    {
        var t = TableFixture.Started(TallestPile);
        Fit(t.Harness, w, h, arrangement);
        t.Harness.Step(2);
        var what = $"{arrangement} {w} x {h}";

        AssertPilesInsideAndApart(t.Harness, w, h, what);
        AssertBandsPickTheirCards(t.Harness, what);
        AssertCardsAtTheirPlaces(t.Harness, what);
        var pile = TableCards.Pile(t.Table, 7);
        for (int k = 1; k < pile.Count; k++)
        {
            // The gap after a card is the part of that card left showing, so its minimum follows
            // the face of the upper card, k - 1. Between the last face-down card and the king the
            // face-down minimum therefore applies.
            float step = TableCards.Pos(pile[k - 1]).Y - TableCards.Pos(pile[k]).Y;
            float least = pile[k - 1].isShow ? TableLayout.MinUpStep : TableLayout.MinDownStep;
            Assert.True(step >= least - 1e-4f, $"{what}: {TableCards.Name(pile[k - 1])} shows {step / CardGeometry.Size.Y:0.000} of its height");
        }
    }

    /// <summary>
    /// Checks the step calculation by itself over 91 piles: zero to six face-down cards, with zero
    /// to twelve cards lying on the first face-up one. Twelve stands for a run of thirteen, whose
    /// first card needs no step of its own.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, TableArrangement.Classic)]
    [InlineData(1280, 720, TableArrangement.OneRow)]
    [InlineData(1600, 450, TableArrangement.OneRow)]
    public void A_fan_compresses_only_as_far_as_the_window_needs_face_up_first(int w, int h, TableArrangement arrangement)
    {
        var l = TableLayout.For(w, h, arrangement);
        float room = l.Room;
        var seen = new HashSet<string>();
        for (int covered = 0; covered <= 6; covered++)
        {
            for (int run = 0; run <= 12; run++)
            {
                var (down, up) = l.Steps(covered, run);
                var what = $"{covered} face down, {run} on the last";
                // Three cases in order: the pile fits at full steps, it fits once the face-up
                // steps shrink, or even the smallest face-up step is not enough.
                if (covered * TableLayout.DownStep + run * TableLayout.UpStep <= room)
                {
                    seen.Add("normal");
                    Assert.True((TableLayout.DownStep, TableLayout.UpStep) == (down, up), what);
                }
                else if (covered * TableLayout.DownStep + run * TableLayout.MinUpStep <= room)
                {
                    seen.Add("face up gives");
                    Assert.True(down == TableLayout.DownStep && up < TableLayout.UpStep && up >= TableLayout.MinUpStep - 1e-5f, what);
                    // The pile must use up the room exactly, not shrink further than needed. With
                    // made-up numbers, a room of 5 and six face-down steps of 0.3 leave 3.2 for
                    // twelve face-up gaps, about 0.267 each, provided that is not below the
                    // minimum.
                    Assert.True(MathF.Abs(covered * down + run * up - room) < 1e-3f, $"{what}: the pile does not reach down to the edge");
                }
                else
                {
                    // With nothing face down only the cards' size can make room (the keeper's part).
                    seen.Add("both give");
                    // Exact equality is meant: the face-up step must already be at its minimum
                    // before the face-down step gives way at all.
                    Assert.True(up == TableLayout.MinUpStep, what);
                    if (covered == 0) continue;
                    Assert.True(down < TableLayout.DownStep && down >= TableLayout.MinDownStep - 1e-5f, what);
                    // Either the face-down step has reached its minimum, and the pile may still be
                    // longer than the room, or the pile fills the room exactly.
                    Assert.True(down == TableLayout.MinDownStep || MathF.Abs(covered * down + run * up - room) < 1e-3f, what);
                }
            }
        }
        // All three cases must occur within the loops for each window, or a branch's assertions
        // could go unrun without anyone noticing.
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// One game goes through four layouts in turn, so each fit starts from what the last one left.
    /// Just one frame runs before the checks, so resting cards have to be at their new places by
    /// then.
    /// </summary>
    [Fact]
    public void A_new_window_size_or_arrangement_mid_game_keeps_every_card_in_its_pile()
    {
        var g = new GameHarness(3);
        Fit(g, 1280, 800, TableArrangement.OneRow);
        g.Player.StartFirstGame();
        // Turning the stock once puts something on the waste too, so that pile takes part in the
        // resizes.
        g.TapAt(Stock(g));
        g.Player.WaitIdle();
        // Ids drops the positions, which leaves pile membership, order and faces to be compared
        // after each resize.
        var before = g.Table.BuildSavedPiles().Select(Ids).ToArray();

        foreach (var (w, h, a) in new[] { (1600, 450, TableArrangement.OneRow), (800, 1000, TableArrangement.Classic), (1920, 1080, TableArrangement.Classic), (640, 400, TableArrangement.OneRow) })
        {
            Fit(g, w, h, a);
            g.Step();
            var what = $"{a} {w} x {h}";
            Assert.Equal(before, g.Table.BuildSavedPiles().Select(Ids).ToArray());
            AssertCardsAtTheirPlaces(g, what);
            AssertPilesInsideAndApart(g, w, h, what);
            AssertBandsPickTheirCards(g, what);
        }
    }

    [Fact]
    public void A_resize_during_a_drag_keeps_the_card_under_the_pointer_and_a_refused_drop_lands_where_its_pile_now_is()
    {
        var g = new GameHarness(3);
        Fit(g, 1280, 800, TableArrangement.OneRow);
        g.Player.StartFirstGame();
        // The last card of pile 2 is face up with one face-down card under it, which matters for
        // the place it returns to.
        var card = TableCards.Pile(g.Table, 2)[^1];
        // Grabs the card 5 pixels right of its centre and 20 below it, so the hold is off centre
        // when the window changes.
        var grab = g.ToScreen(TableCards.Pos(card)) + new Vector2(5f, 20f);
        g.Scene.Input.PressPointer(grab);
        g.Step();
        var pointer = grab + new Vector2(0f, 150f);
        // Five moves of 30 pixels, a frame apart, turn the press into a drag before the window
        // changes.
        for (int k = 0; k < 5; k++)
        {
            g.Scene.Input.MovePointer(Vector2.Lerp(grab, pointer, (k + 1) / 5f));
            g.Step();
        }

        // The pointer stays at the same window pixel while scale and arrangement change under it,
        // so the card has to be placed again in world units to remain beneath it.
        Fit(g, 1920, 1080, TableArrangement.Classic);
        g.Step(2);
        Assert.True(OnScreen(g.Scene, card).Contains(pointer), "the held card left the pointer");

        // Let go over the felt: the card flies back to its pile, which has moved.
        g.Scene.Input.ReleasePointer(pointer);
        g.Step();
        // Tableau[1] is pile 2. The card lies on one face-down card, so its place is one face-down
        // step below the anchor; world y runs up, hence the subtraction.
        var home = TableLayoutKeeper.Of(g.Scene)!.Layout!.Tableau[1] - new Vector2(0f, TableLayout.DownStep);
        Assert.True(card.isBackPos, "the refused card should fly back");
        // The target is read one frame after the release, while the card is still flying. This
        // shows that the flight aims at the new place from the start instead of being corrected on
        // landing.
        Assert.True(Vector2.Distance(card.targetPosition, home) < 1e-3f, $"it flies to {card.targetPosition}, its pile has it at {home}");
        g.Player.WaitIdle();
        Assert.Equal(2, card.pos);
        AssertCardsAtTheirPlaces(g, "after the drop");
        AssertBandsPickTheirCards(g, "after the drop");
    }

    [Fact]
    public void A_resize_during_the_deal_lands_every_card_where_its_pile_now_is()
    {
        var g = new GameHarness(4);
        Fit(g, 1280, 800, TableArrangement.OneRow);
        // Waits for loading to end and then calls NewGame directly, so the test holds control
        // while the cards are still in the air.
        g.Player.WaitFor(() => !MyStatic.isLoad, 12f);
        g.Step();
        g.Table.NewGame();
        g.Step(40);
        // If the deal had already landed, the resize would only move resting cards and the test
        // would show nothing about flights.
        Assert.True(TableCards.AnyBusy(g.Table), "the deal should still be flying");
        Fit(g, 1000, 900, TableArrangement.Classic);
        g.Player.WaitIdle(12f);
        g.Step(2);

        // The deal lays 1 + 2 + ... + 7 = 28 cards on the tableau, which leaves 24 of the 52 in
        // the stock.
        Assert.Equal(24, g.Table.listUp.Count);
        for (int pile = 1; pile <= 7; pile++) Assert.Equal(pile, TableCards.Pile(g.Table, pile).Count);
        AssertCardsAtTheirPlaces(g, "after the deal");
        AssertPilesInsideAndApart(g, 1000, 900, "after the deal");
    }

    [Fact]
    public void A_game_saved_in_one_layout_restores_in_the_other_with_the_same_piles_and_design_positions()
    {
        var store = PreferenceStore.InMemory();
        // Harnesses a and b share this store, which is how the saved game passes from one to the
        // other.
        var a = new GameHarness(5, store);
        Fit(a, 1280, 800, TableArrangement.OneRow);
        a.Player.StartFirstGame();
        a.TapAt(Stock(a));
        a.Player.WaitIdle();
        a.Table.SaveCards();
        var saved = a.Player.SavedLines();

        // The same deal on the fixed design table writes the same positions.
        var design = new GameHarness(5);
        // This harness is never fitted, so it plays the same deal and the same draw on the design
        // table and serves as the reference.
        design.Player.StartFirstGame();
        design.TapAt(Stock(design));
        design.Player.WaitIdle();
        var designPiles = design.Table.BuildSavedPiles();
        // BuildSavedPiles is indexed by pile code from 1, while the saved lines start at 0:
        // designPiles[3] belongs with saved[2].
        for (int n = 1; n <= 13; n++) AssertSamePositions(designPiles[n], saved[n - 1], n);

        // Started with a different number from the first harness, so that matching piles come from
        // the store and not from an equal deal.
        var b = new GameHarness(6, store);
        Fit(b, 1920, 1080, TableArrangement.Classic);
        b.Player.WaitFor(() => !MyStatic.isLoad, 12f);
        b.Step();
        Assert.True(b.Table.TryLoadGame());
        b.Step(2);
        // Skip(1) drops the unused index 0 and Take(13) keeps just the pile lines, so both sides
        // run from pile 1 to pile 13.
        Assert.Equal(saved.Take(13).Select(Ids).ToArray(), b.Table.BuildSavedPiles().Skip(1).Select(Ids).ToArray());
        AssertCardsAtTheirPlaces(b, "restored");
        AssertPilesInsideAndApart(b, 1920, 1080, "restored");
        AssertBandsPickTheirCards(b, "restored");
        // Saved again from the classic table, the positions are still the design table's.
        var again = b.Table.BuildSavedPiles();
        for (int n = 1; n <= 13; n++) AssertSamePositions(saved[n - 1], again[n], n);
    }

    /// <summary>
    /// Three turns are made and one is undone. The undone cards already belong to the stock, code
    /// 14, while they are still on their way, so a few frames after the click their targets can be
    /// read.
    /// </summary>
    [Theory]
    [InlineData(TableArrangement.OneRow)]
    [InlineData(TableArrangement.Classic)]
    public void Undo_flies_the_cards_back_to_where_their_piles_lie_in_the_layout(TableArrangement arrangement)
    {
        var g = new GameHarness(3);
        var keeper = Fit(g, 1600, 900, arrangement);
        g.Player.StartFirstGame();
        for (int k = 0; k < 3; k++)
        {
            g.TapAt(Stock(g));
            g.Player.WaitIdle();
        }
        g.Click(SceneNames.ButtonUndo);
        g.Step(3);

        var stock = keeper.Layout!.Stock;
        var flying = TableCards.Of(g.Table, 14).Where(c => c.IsFlying).ToList();
        // Without a card in flight the loop below would check nothing.
        Assert.NotEmpty(flying);
        foreach (var card in flying) Assert.True(Vector2.Distance(card.targetPosition, stock) < 1e-3f, $"{TableCards.Name(card)} flies to {card.targetPosition}, the stock lies at {stock}");
        g.Player.WaitIdle();
        AssertCardsAtTheirPlaces(g, "after the undo");
    }

    [Fact]
    public void A_compressed_pile_is_saved_at_the_design_tables_steps()
    {
        var t = TableFixture.Started(TallestPile);
        Fit(t.Harness, 1280, 720, TableArrangement.Classic);
        t.Harness.Step(2);
        // Makes sure the case is a real one: in an uncompressed pile, screen steps and design
        // steps could not be told apart.
        Assert.True(TableLayoutKeeper.UpStepOf(7) < TableLayout.UpStep, "the pile should be compressed here");

        var records = Records(t.Table.BuildSavedPiles()[7]);
        Assert.Equal(19, records.Length);
        for (int k = 0; k < records.Length; k++)
        {
            // Six face-down entries at the design's face-down step, the run at its face-up step.
            float want = GameScene.AnchorY - 0.3f * Math.Min(k, 6) - CardGeometry.RunStep * Math.Max(0, k - 6);
            // Fields 0 and 1 of a record are x and y. They are parsed with the invariant culture,
            // so a machine whose decimal sign is a comma reads the same numbers.
            Assert.Equal(GameScene.TableauX[6], float.Parse(records[k][0], System.Globalization.CultureInfo.InvariantCulture), 3);
            Assert.Equal(want, float.Parse(records[k][1], System.Globalization.CultureInfo.InvariantCulture), 3);
        }
    }

    [Fact]
    public void The_settings_button_switches_the_arrangement_at_once_and_the_next_start_keeps_it()
    {
        var store = PreferenceStore.InMemory();
        var g = new GameHarness(3, store);
        var keeper = Fit(g, 1280, 800, TableArrangement.OneRow);
        g.Player.StartFirstGame();
        var caption = g.Scene.Find(SceneNames.ButtonLayout + "Caption")!.GetComponent<Label>()!;
        g.Click(SceneNames.ButtonSettings);
        // Gives the settings panel time to open before its caption is read and its button clicked.
        g.Step(40);
        Assert.Equal("Layout: One row", caption.Text);

        g.Click(SceneNames.ButtonLayout);
        g.Step(2);
        Assert.Equal(TableArrangement.Classic, keeper.Arrangement);
        Assert.Equal("Layout: Classic", caption.Text);
        Assert.Equal("Classic", store.GetString(SaveGame.KEY_LAYOUT));
        AssertCardsAtTheirPlaces(g, "switched");
        // The stock standing over the first tableau pile is a mark of the classic arrangement, so
        // the table itself has changed and not just the setting.
        Assert.Equal(keeper.Layout!.Tableau[0].X, keeper.Layout.Stock.X, 3);

        // The next start comes up in the stored arrangement; the command line's choice goes over it.
        Assert.Equal(TableArrangement.Classic, TableLayoutKeeper.Of(new GameHarness(4, store).Scene)!.Arrangement);
        // The store holds Classic by now, so getting OneRow here shows that the option wins over
        // the stored choice.
        var chosen = GameScene.Build(new GameOptions { Preferences = store, Layout = TableArrangement.OneRow, LoadingScreen = false });
        Assert.Equal(TableArrangement.OneRow, TableLayoutKeeper.Of(chosen)!.Arrangement);
    }

    [Theory]
    [InlineData(1600, 450, TableArrangement.OneRow)]
    [InlineData(1280, 720, TableArrangement.Classic)]
    public void Undo_and_redo_on_a_compressed_pile_leave_it_fanned_at_its_steps(int w, int h, TableArrangement arrangement)
    {
        var t = Game.Tests.Undo.UndoKit.Table(TallestPile);
        Fit(t.Harness, w, h, arrangement);
        t.Harness.Step(2);
        var what = $"{arrangement} {w} x {h}";
        // The ace of spades goes home and the pile loosens; undo brings it back, redo again. It is
        // tapped where no control lies over it (the lost-game banner may, at the bottom edge).
        t.Harness.Player.DoubleTap(FreePoint(t.Harness, t.Card("AS")));
        t.Harness.Player.WaitIdle();
        // Any foundation will do: codes 8 to 11 are all turned into 8, and another code is left as
        // it is so that a failure names the pile. A pos of 10 passes; a pos of 7 is reported as 7.
        Assert.Equal(8, t.Card("AS").pos is >= 8 and <= 11 ? 8 : t.Card("AS").pos);
        // Ending on an undo leaves the ace back in pile 7, which is why the last check expects all
        // 19 cards.
        foreach (var button in new[] { SceneNames.ButtonUndo, SceneNames.ButtonRedo, SceneNames.ButtonUndo })
        {
            t.Harness.Click(button);
            t.Harness.Player.WaitIdle();
            t.Harness.Step(2);
            AssertCardsAtTheirPlaces(t.Harness, what + " after " + button);
            AssertBandsPickTheirCards(t.Harness, what + " after " + button);
            AssertPilesInsideAndApart(t.Harness, w, h, what + " after " + button);
        }
        Assert.Equal(19, TableCards.Pile(t.Table, 7).Count);
    }

    /// <summary>
    /// Compares two pile strings record by record: the same count, the same card in field 4, and x
    /// and y within a thousandth. Numbers are compared instead of text, so different rounding in
    /// the last digits does not matter.
    /// </summary>
    private static void AssertSamePositions(string want, string got, int pile)
    {
        var a = Records(want);
        var b = Records(got);
        Assert.Equal(a.Length, b.Length);
        for (int k = 0; k < a.Length; k++)
        {
            Assert.Equal(a[k][4], b[k][4]);
            Assert.True(MathF.Abs(float.Parse(a[k][0], System.Globalization.CultureInfo.InvariantCulture) - float.Parse(b[k][0], System.Globalization.CultureInfo.InvariantCulture)) < 1e-3f
                && MathF.Abs(float.Parse(a[k][1], System.Globalization.CultureInfo.InvariantCulture) - float.Parse(b[k][1], System.Globalization.CultureInfo.InvariantCulture)) < 1e-3f,
                $"pile {pile}, card {a[k][4]}: ({a[k][0]}, {a[k][1]}) written as ({b[k][0]}, {b[k][1]})");
        }
    }

    /// <summary>
    /// Cuts at both separators, so groups are flattened into one list in pile order: "a,b$c,d@e,f"
    /// gives three records of two fields. An empty string is handled first because Split would
    /// return one empty record for it, and reading its fields would fail.
    /// </summary>
    private static string[][] Records(string pile) =>
        pile.Length == 0 ? Array.Empty<string[]>() : pile.Split('@', '$').Select(r => r.Split(',')).ToArray();

    /// <summary>A pile string without positions: its groups' card ids, faces and pile codes.</summary>
    private static string Ids(string pile) =>
        string.Join("@", pile.Split('@').Select(g => string.Join("$", g.Split('$').Select(r => r.Length == 0 ? "" : string.Join(",", r.Split(',').Skip(2))))));

    /// <summary>A point of a card's touchable part that no control covers, as a player would pick.</summary>
    private static Vector2 FreePoint(GameHarness g, QuanBai card)
    {
        var b = card.Owner.GetComponent<BoxCollider>()!.WorldBounds;
        // Tries a 5 x 5 grid at sixths of the box, which stays off its edges. It goes from left to
        // right and, within each column, from the top down, as world y grows upwards.
        for (int i = 1; i <= 5; i++)
        {
            for (int j = 5; j >= 1; j--)
            {
                var at = new Vector2(b.X + b.Width * i / 6f, b.Y + b.Height * j / 6f);
                // Both tests are needed: controls are looked up in window pixels and cards in
                // world units, and a control over the card would take the tap.
                if (g.Scene.Ui.HitTest(g.ToScreen(at)) == null && ReferenceEquals(g.Scene.Pointer.TopmostAt(at), card.Owner)) return at;
            }
        }
        // Failing here names the card, where tapping a covered point would show up later as a
        // puzzling wrong move.
        throw new InvalidOperationException($"no free point on {TableCards.Name(card)}");
    }

    /// <summary>
    /// Read from the table at each call, so the point is still right after a fit has moved the
    /// stock.
    /// </summary>
    private static Vector2 Stock(GameHarness g) => GameHarness.Pos(g.Table.quanbaiUp);
}
