using System.Text;
using Engine;

namespace Autoplay;

/// <summary>
/// The rules a table must keep after every frame. Each broken rule is one violation, named so
/// that a report says what went wrong and where.
/// </summary>
public static class Invariants
{
    public readonly record struct Violation(string Rule, string Detail)
    {
        public override string ToString() => $"{Rule}: {Detail}";
    }

    [ThreadStatic] private static List<Violation>? _found;
    [ThreadStatic] private static int[]? _seen;

    /// <summary>Checks the table; an empty list means every rule holds. The list is reused by
    /// the next call (the check runs after every frame and must not load the collector).</summary>
    public static List<Violation> Check(GameManager gm) => Check(gm, TableCheck.Play);

    /// <summary>Checks the rules the scope names. <see cref="TableCheck.Colliders"/> alone holds
    /// a hand-laid part of a table to every rule of who may be touched, as at rest.</summary>
    public static List<Violation> Check(GameManager gm, TableCheck scope)
    {
        var found = _found ??= new List<Violation>();
        found.Clear();
        // While a deal hands the cards out, the deck list still holds every card besides the piles.
        if (gm.listQuanBai.Count > 0) return found;

        var seen = _seen ??= new int[52];
        Array.Clear(seen);
        int total = 0;
        bool cards = (scope & TableCheck.Cards) != 0;
        bool colliders = (scope & TableCheck.Colliders) != 0;
        // A won table whose win dialog has gone (back to the menu; its buttons work only once the
        // ending has played) is no table in play: its cards flew off along their paths and wait
        // there for the next deal, keeping the boxes they had (the auto-complete leaves one on
        // each card it sent up). What keeps them from the pointer is that they lie off the
        // screen, so that is the rule for them, not the rules of a table in play.
        bool wonAndLeft = gm.isGameWon && !MyStatic.isGameover;
        bool settled = !GameManager.isAutoCompolete && !MyStatic.isGameover && !wonAndLeft;
        // The strict rules of who may be touched hold only once nothing moves, turns or is held.
        bool atRest = cards ? settled && AtRest(gm) : colliders;
        for (int code = PileCode.First; code <= PileCode.Last; code++)
        {
            var list = gm.ListForCode(code);
            if (list == null) continue;
            bool isTableau = PileCode.IsTableau(code), isFoundation = PileCode.IsFoundation(code);
            for (int e = 0; e < list.Count; e++)
            {
                var o = list[e];
                if (o.IsNone())
                {
                    found.Add(new Violation("destroyed card in a list", $"pile {code} entry {e}"));
                    continue;
                }
                var q = o.GetComponent<QuanBai>();
                if (q == null)
                {
                    found.Add(new Violation("not a card", $"pile {code} entry {e}"));
                    continue;
                }
                bool isTop = e == list.Count - 1;
                if (cards && !isTableau && o.Transform.ChildCount > 0)
                {
                    found.Add(new Violation("card lies on a non-tableau card", $"pile {code} entry {e} ({TableCards.Name(q)})"));
                }
                if (cards && isFoundation)
                {
                    if (q.thutu != e + 1) found.Add(new Violation("foundation out of order", $"pile {code} entry {e} is {TableCards.Name(q)}"));
                    var first = list[0].GetComponent<QuanBai>();
                    if (first != null && first.nameQuanBai != q.nameQuanBai) found.Add(new Violation("foundation mixes suits", $"pile {code} entry {e} is {TableCards.Name(q)}"));
                }
                if (colliders && wonAndLeft && OnScreen(gm, o))
                {
                    found.Add(new Violation("card of a won game on the screen", $"pile {code} entry {e} ({TableCards.Name(q)}) at {o.Transform.Position}"));
                }
                if (colliders)
                {
                    CheckEntryColliders(o, q, code, e, isTop, settled, atRest, found);
                }
                if (isTableau && !isTop && q.isShow && settled)
                {
                    // Only the last entry of a tableau list may be face up (the run hangs from it).
                    found.Add(new Violation("face-up card buried in a tableau list", $"pile {code} entry {e} ({TableCards.Name(q)})"));
                }
                if (colliders && atRest && isTableau && isTop && !q.isShow)
                {
                    found.Add(new Violation("last tableau entry face down", $"pile {code} entry {e} ({TableCards.Name(q)})"));
                }
                // Walk the run lying on this card.
                var cur = o;
                var cq = q;
                while (true)
                {
                    Count(cq, seen, ref total, found, code);
                    if (colliders && !cq.isShow && cur.HasComponent<BoxCollider>())
                    {
                        found.Add(new Violation("face-down card touchable", $"pile {code} ({TableCards.Name(cq)}; {Flags(cq)})"));
                    }
                    if (colliders && atRest && isTableau && isTop && cq.isShow) CheckRunCollider(cur, cq, code, found);
                    if (cur.Transform.ChildCount == 0) break;
                    var next = cur.Transform.GetChild(0).Owner;
                    var nq = next.GetComponent<QuanBai>();
                    if (nq == null) break;
                    if (cards)
                    {
                        if (!cq.isShow) found.Add(new Violation("run hangs from a face-down card", $"pile {code}: {TableCards.Name(nq)} on {TableCards.Name(cq)}"));
                        if (nq.thutu != cq.thutu - 1 || nq.isQuanDo == cq.isQuanDo)
                        {
                            found.Add(new Violation("run out of sequence", $"pile {code}: {TableCards.Name(nq)} on {TableCards.Name(cq)}"));
                        }
                        if (cur.Transform.ChildCount > 1) found.Add(new Violation("two cards on one card", $"pile {code} on {TableCards.Name(cq)}"));
                    }
                    cur = next;
                    cq = nq;
                }
            }
        }
        // An empty table (before the first deal) has nothing to check.
        if (cards && total == 0) return found;
        if (colliders && atRest && !wonAndLeft) CheckAnchors(gm, found);
        if (!cards) return found;
        if (total != 52)
        {
            found.Add(new Violation("card count", $"{total} cards on the table instead of 52"));
        }
        for (int id = 0; id < 52 && total > 0; id++)
        {
            if (seen[id] != 1) found.Add(new Violation("card not exactly once", $"card {id} found {seen[id]} times"));
        }
        var info = GameInfo.Instance;
        var scoring = gm.ScoringOfGame;
        if (info != null && info.score < 0 && !Scoring.MayBeNegative(scoring)) found.Add(new Violation("negative score", info.score.ToString()));
        if (info != null && scoring == ScoringMode.Off && info.score != 0) found.Add(new Violation("a score with scoring off", info.score.ToString()));
        if (info != null && scoring == ScoringMode.Vegas && !MyStatic.isGameover)
        {
            // The money is the deal's cost and 5 a card at home, whatever the road there.
            int home = gm.listDuocXep1.Count + gm.listDuocXep2.Count + gm.listDuocXep3.Count + gm.listDuocXep4.Count;
            int money = -Scoring.VegasDealCost + 5 * home;
            if (info.score != money) found.Add(new Violation("Vegas money", $"{info.score} with {home} cards home, not {money}"));
        }
        if (gm.PassLimit is int limit && gm.Passes > limit) found.Add(new Violation("passes", $"{gm.Passes} passes through the stock of {limit}"));
        // The back key is refused over the win dialog, so an exit dialog there could not be closed by it.
        var exit = Solitaire.Dialogs.DialogExitGame.Instance;
        var win = Solitaire.Dialogs.DialogWin.Instance;
        if (exit != null && win != null && exit.isShow && (win.isShow || MyStatic.isGameover))
            found.Add(new Violation("exit dialog over a won game", $"win dialog shown {win.isShow}"));
        return found;
    }

    /// <summary>Whether any of the card's face lies in the part of the world the camera shows.</summary>
    private static bool OnScreen(GameManager gm, SceneObject o)
    {
        var camera = gm.Scene.Camera;
        var p = o.Transform.Position;
        var half = CardGeometry.Size / 2f;
        return Math.Abs(p.X - camera.Center.X) < camera.HalfWidth + half.X
            && Math.Abs(p.Y - camera.Center.Y) < camera.HalfHeight + half.Y;
    }

    /// <summary>A tableau pile or foundation is dropped on by its anchor only while it is empty.</summary>
    private static void CheckAnchors(GameManager gm, List<Violation> found)
    {
        for (int code = PileCode.FirstTableau; code <= PileCode.LastFoundation; code++)
        {
            int count = gm.ListForCode(code)!.Count;
            bool box = gm.AnchorForCode(code)!.HasComponent<BoxCollider>();
            if (box != (count == 0)) found.Add(new Violation("anchor touchable only when its pile is empty", $"pile {code}: collider {box} with {count} cards"));
        }
    }

    /// <summary>Only the top card of a foundation or of the waste may be taken, no stock card
    /// before it is turned, and no face-down card of a tableau list.</summary>
    private static void CheckEntryColliders(SceneObject o, QuanBai q, int code, int e, bool isTop, bool settled, bool atRest, List<Violation> found)
    {
        bool box = o.HasComponent<BoxCollider>(), body = o.HasComponent<Body>();
        if (PileCode.IsFoundation(code))
        {
            if (settled && !isTop && box) found.Add(new Violation("covered foundation card touchable", $"pile {code} entry {e} ({TableCards.Name(q)})"));
            if (atRest && isTop && !box) found.Add(new Violation("top foundation card untouchable", $"pile {code} entry {e} ({TableCards.Name(q)})"));
        }
        else if (code == PileCode.Waste)
        {
            if (settled && !isTop && box) found.Add(new Violation("covered waste card touchable", $"entry {e} ({TableCards.Name(q)})"));
            if (atRest && !isTop && body) found.Add(new Violation("covered waste card keeps a body", $"entry {e} ({TableCards.Name(q)})"));
            if (atRest && isTop && !(box && body)) found.Add(new Violation("top waste card untouchable", $"entry {e} ({TableCards.Name(q)})"));
        }
        else if (code == PileCode.Stock)
        {
            if (box && !q.isMove && !q.isRotation) found.Add(new Violation("stock card touchable", $"entry {e} ({TableCards.Name(q)})"));
        }
    }

    /// <summary>A card of the face-up run keeps only its top strip while a card lies on it (the
    /// band of it that shows above that card, however far the fan is compressed, and a hair under
    /// it), the exposed card its whole face; each has a body.</summary>
    private static void CheckRunCollider(SceneObject o, QuanBai q, int code, List<Violation> found)
    {
        var box = o.GetComponent<BoxCollider>();
        bool covered = o.Transform.ChildCount > 0;
        var onIt = covered ? o.Transform.GetChild(0) : null;
        // A card the keys have lifted hangs raised over its place; the band it will cover is the
        // pile's step.
        float step = onIt == null ? 0f
            : ReferenceEquals(KeyboardFocus.Instance?.Held?.Owner, onIt.Owner) ? TableLayoutKeeper.UpStepOf(code) : -onIt.LocalPosition.Y;
        float strip = step + CardGeometry.StripTuck;
        if (box == null) found.Add(new Violation("face-up tableau card untouchable", $"pile {code} ({TableCards.Name(q)})"));
        else if (covered && (Math.Abs(box.Size.Y - strip) > 1e-4 || Math.Abs(box.Offset.Y - (CardGeometry.Size.Y / 2f - strip / 2f)) > 1e-4))
        {
            found.Add(new Violation("covered card not a top strip", $"pile {code} ({TableCards.Name(q)})"));
        }
        else if (!covered && (Math.Abs(box.Size.Y - CardGeometry.Size.Y) > 1e-4 || box.Offset != System.Numerics.Vector2.Zero))
        {
            found.Add(new Violation("exposed card not a full face", $"pile {code} ({TableCards.Name(q)})"));
        }
        if (!o.HasComponent<Body>()) found.Add(new Violation("face-up tableau card without a body", $"pile {code} ({TableCards.Name(q)})"));
    }

    /// <summary>Nothing is held and no card moves or turns by itself.</summary>
    private static bool AtRest(GameManager gm)
    {
        if (GameManager.isChiaBai || gm.IsDealPending) return false;
        var held = gm.Scene.Pointer.PressedObject;
        if (held != null && held.HasComponent<QuanBai>()) return false;
        return !TableCards.AnyBusy(gm);
    }

    internal static string Flags(QuanBai q) =>
        $"pos {q.pos} lastPos {q.lastPos} y {q.Transform.EulerAngles.Y:0} move {q.isMove} back {q.isBack} open {q.isRotation} close {q.isRotatate} swapped {q.isThay} start {q.isStart} backPos {q.isBackPos} double {q.isDoubleClick} press {q.isPress}";

    private static void Count(QuanBai q, int[] seen, ref int total, List<Violation> found, int code)
    {
        total++;
        if (q.id < 0 || q.id > 51)
        {
            found.Add(new Violation("card id out of range", $"pile {code}: id {q.id}"));
            return;
        }
        seen[q.id]++;
    }

    /// <summary>A readable picture of the table for a violation report.</summary>
    public static string Describe(GameManager gm)
    {
        var sb = new StringBuilder();
        for (int code = PileCode.First; code <= PileCode.Last; code++)
        {
            var list = gm.ListForCode(code);
            if (list == null) continue;
            string label = code switch
            {
                <= PileCode.LastTableau => $"pile {code}",
                <= PileCode.LastFoundation => $"found {code - PileCode.LastTableau}",
                PileCode.Waste => "waste",
                _ => "stock",
            };
            sb.Append(label).Append(':');
            QuanBai? before = null;
            foreach (var q in TableCards.Of(gm, code))
            {
                // A card of a run follows the card it lies on.
                sb.Append(before != null && q.Transform.Parent == before.Transform ? '>' : ' ');
                sb.Append(TableCards.Name(q));
                before = q;
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}

/// <summary>Which rules a table check holds the table to.</summary>
[Flags]
public enum TableCheck
{
    /// <summary>Every card once, foundations in suit and order, runs in sequence, score not negative.</summary>
    Cards = 1,

    /// <summary>Who may be touched: the loose rules always, the strict ones at rest.</summary>
    Colliders = 2,

    /// <summary>What the automatic player checks after every frame.</summary>
    Play = Cards | Colliders,
}
