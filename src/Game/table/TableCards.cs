using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Walks the cards of the table in pile order: tableau piles 1-7, foundations, waste, stock;
/// in each pile its list entries, each followed by the run lying on it (a chain of first
/// children). The walk allocates nothing when it is used with <c>foreach</c>, so the checks
/// asked every frame while a move settles can use it too.
/// </summary>
public readonly struct TableCards : IEnumerable<QuanBai>
{
    private readonly GameManager _gm;
    private readonly int _first, _last;

    private TableCards(GameManager gm, int first, int last)
    {
        _gm = gm;
        _first = first;
        _last = last;
    }

    /// <summary>Every card of the thirteen piles.</summary>
    public static TableCards All(GameManager gm) => new(gm, PileCode.First, PileCode.Last);

    /// <summary>The cards of one pile by its table code (<see cref="PileCode"/>).</summary>
    public static TableCards Of(GameManager gm, int code) => new(gm, code, code);

    /// <summary>True while any card of the table moves or turns by itself.</summary>
    public static bool AnyBusy(GameManager gm)
    {
        foreach (var card in All(gm))
        {
            if (card.IsBusy) return true;
        }
        return false;
    }

    /// <summary>A tableau pile bottom to top: its list entries, then the run on the last one.</summary>
    public static List<QuanBai> Pile(GameManager gm, int pile, List<QuanBai>? into = null)
    {
        var result = into ?? new List<QuanBai>();
        result.Clear();
        foreach (var card in Of(gm, pile)) result.Add(card);
        return result;
    }

    public static QuanBai? Top(List<SceneObject> list) => list.Count == 0 ? null : list[^1].GetComponent<QuanBai>();

    /// <summary>A short name for reports: rank and lower-case suit, a question mark when face down.</summary>
    public static string Name(QuanBai q)
    {
        string rank = q.thutu switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", _ => q.thutu.ToString() };
        string suit = q.nameQuanBai switch { "co" => "h", "ro" => "d", "nhep" => "c", _ => "s" };
        return rank + suit + (q.isShow ? "" : "?");
    }

    public static Vector2 Pos(QuanBai q) => new(q.Transform.Position.X, q.Transform.Position.Y);

    /// <summary>The card lying on this one, if any.</summary>
    internal static QuanBai? OnTop(QuanBai c) =>
        c.Transform.ChildCount > 0 ? c.Transform.GetChild(0).Owner.GetComponent<QuanBai>() : null;

    public Enumerator GetEnumerator() => new(_gm, _first, _last);

    IEnumerator<QuanBai> IEnumerable<QuanBai>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<QuanBai>
    {
        private readonly GameManager _gm;
        private readonly int _last;
        private int _code;
        private List<SceneObject>? _list;
        private int _entry;
        private QuanBai? _current;

        internal Enumerator(GameManager gm, int first, int last)
        {
            _gm = gm;
            _last = last;
            _code = first - 1;
            _list = null;
            _entry = -1;
            _current = null;
        }

        public readonly QuanBai Current => _current!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // Down the run first, then the next entry, then the next pile.
            if (_current != null && (_current = OnTop(_current)) != null) return true;
            while (true)
            {
                if (_list != null && ++_entry < _list.Count)
                {
                    var entry = _list[_entry];
                    if (entry.IsNone()) continue;
                    _current = entry.GetComponent<QuanBai>();
                    if (_current != null) return true;
                    continue;
                }
                if (++_code > _last) return false;
                _list = _gm.ListForCode(_code);
                _entry = -1;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}
