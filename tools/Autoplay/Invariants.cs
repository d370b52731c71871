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
    public static List<Violation> Check(GameManager gm)
    {
        var found = _found ??= new List<Violation>();
        found.Clear();
        // While a deal hands the cards out, the deck list still holds every card besides the piles.
        if (gm.listQuanBai.Count > 0) return found;

        var seen = _seen ??= new int[52];
        Array.Clear(seen);
        int total = 0;
        bool settled = !GameManager.isAutoCompolete && !MyStatic.isGameover;
        for (int code = 1; code <= 14; code++)
        {
            var list = gm.ListForCode(code);
            if (list == null) continue;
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
                bool isTableau = code <= 7, isFoundation = code >= 8 && code <= 11;
                if (!isTableau && o.Transform.ChildCount > 0)
                {
                    found.Add(new Violation("card lies on a non-tableau card", $"pile {code} entry {e} ({TableCards.Name(q)})"));
                }
                bool isTop = e == list.Count - 1;
                if (isFoundation)
                {
                    if (q.thutu != e + 1) found.Add(new Violation("foundation out of order", $"pile {code} entry {e} is {TableCards.Name(q)}"));
                    var first = list[0].GetComponent<QuanBai>();
                    if (first != null && first.nameQuanBai != q.nameQuanBai) found.Add(new Violation("foundation mixes suits", $"pile {code} entry {e} is {TableCards.Name(q)}"));
                    if (settled && !isTop && o.HasComponent<BoxCollider>()) found.Add(new Violation("covered foundation card touchable", $"pile {code} entry {e} ({TableCards.Name(q)})"));
                }
                if (code == 13 && settled && !isTop && o.HasComponent<BoxCollider>())
                {
                    found.Add(new Violation("covered waste card touchable", $"entry {e} ({TableCards.Name(q)})"));
                }
                if (code == 14 && o.HasComponent<BoxCollider>() && !q.isMove && !q.isRotation)
                {
                    found.Add(new Violation("stock card touchable", $"entry {e} ({TableCards.Name(q)})"));
                }
                if (isTableau && e < list.Count - 1 && q.isShow && settled)
                {
                    // Only the last entry of a tableau list may be face up (the run hangs from it).
                    found.Add(new Violation("face-up card buried in a tableau list", $"pile {code} entry {e} ({TableCards.Name(q)})"));
                }
                // Walk the run lying on this card.
                var cur = o;
                var cq = q;
                while (true)
                {
                    Count(cq, seen, ref total, found, code);
                    if (!cq.isShow && cur.HasComponent<BoxCollider>())
                    {
                        found.Add(new Violation("face-down card touchable", $"pile {code} ({TableCards.Name(cq)}; {Flags(cq)})"));
                    }
                    if (cur.Transform.ChildCount == 0) break;
                    var next = cur.Transform.GetChild(0).Owner;
                    var nq = next.GetComponent<QuanBai>();
                    if (nq == null) break;
                    if (!cq.isShow) found.Add(new Violation("run hangs from a face-down card", $"pile {code}: {TableCards.Name(nq)} on {TableCards.Name(cq)}"));
                    if (nq.thutu != cq.thutu - 1 || nq.isQuanDo == cq.isQuanDo)
                    {
                        found.Add(new Violation("run out of sequence", $"pile {code}: {TableCards.Name(nq)} on {TableCards.Name(cq)}"));
                    }
                    if (cur.Transform.ChildCount > 1) found.Add(new Violation("two cards on one card", $"pile {code} on {TableCards.Name(cq)}"));
                    cur = next;
                    cq = nq;
                }
            }
        }
        // An empty table (before the first deal) has nothing to check.
        if (total == 0) return found;
        if (total != 52)
        {
            found.Add(new Violation("card count", $"{total} cards on the table instead of 52"));
        }
        for (int id = 0; id < 52 && total > 0; id++)
        {
            if (seen[id] != 1) found.Add(new Violation("card not exactly once", $"card {id} found {seen[id]} times"));
        }
        var info = GameInfo.Instance;
        if (info != null && info.score < 0) found.Add(new Violation("negative score", info.score.ToString()));
        return found;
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
        for (int code = 1; code <= 14; code++)
        {
            var list = gm.ListForCode(code);
            if (list == null) continue;
            string label = code switch { <= 7 => $"pile {code}", <= 11 => $"found {code - 7}", 13 => "waste", _ => "stock" };
            sb.Append(label).Append(':');
            foreach (var o in list)
            {
                sb.Append(' ');
                for (var t = o; t != null; t = t.Transform.ChildCount > 0 ? t.Transform.GetChild(0).Owner : null)
                {
                    var q = t.GetComponent<QuanBai>();
                    if (q == null) break;
                    if (!ReferenceEquals(t, o)) sb.Append('>');
                    sb.Append(TableCards.Name(q));
                }
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
