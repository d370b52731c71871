using System.Numerics;
using Engine;

/// <summary>
/// The table: the thirteen pile lists, the anchors that fix where piles lie, the deal counters,
/// and the busy flags the rest of the game tests before it acts. Its operations live in one
/// partial file per subsystem (dealing here, stock, transfers, rules, saving, hints elsewhere).
/// </summary>
public partial class GameManager : Singleton<GameManager>
{
    /// <summary>Puts this class's shared state back to its start values (see <see cref="GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        isLock = false;
        CountCards = 0;
        isEndMoveQuanBai = true;
        isStartGame = false;
        isShow = false;
        isChiaBai = false;
        isNewCreateGame = false;
        isAutoCompolete = false;
    }

    /// <summary>Declared by the design; no code uses it (see docs/glossary.md).</summary>
    public List<SceneObject> listBack = new();
    /// <summary>The deck being dealt, in dealing order; emptied when the deal is done (see docs/glossary.md).</summary>
    public List<SceneObject> listQuanBai = new();
    /// <summary>The template every card is made from (see docs/glossary.md).</summary>
    public Template quanBai = null!;
    /// <summary>The 52 card faces by id, and the back at 52 (see docs/glossary.md).</summary>
    public Sprite[] listSpr = Array.Empty<Sprite>();
    /// <summary>The card ids not yet made into cards of the deck (see docs/glossary.md).</summary>
    public List<object> listKey = new();
    /// <summary>The cards are flying off the table at the win (see docs/glossary.md).</summary>
    public static bool isLock;
    /// <summary>Cards that have finished their flight off the table at the win (see docs/glossary.md).</summary>
    public static int CountCards;
    /// <summary>The tableau piles' anchors, pile 1 first (see docs/glossary.md).</summary>
    public SceneObject pos1 = null!, pos2 = null!, pos3 = null!, pos4 = null!, pos5 = null!, pos6 = null!, pos7 = null!;
    /// <summary>The seven tableau piles (<see cref="PileCode.Tableau"/>), each bottom first (see docs/glossary.md).</summary>
    public List<SceneObject> list1 = new(), list2 = new(), list3 = new(), list4 = new(), list5 = new(), list6 = new(), list7 = new();
    /// <summary>The stock (<see cref="PileCode.Stock"/>, <see cref="PileCode.SavedStock"/> in the saved game), top card last (see docs/glossary.md).</summary>
    public List<SceneObject> listUp = new();
    /// <summary>The waste (<see cref="PileCode.Waste"/>), top card last (see docs/glossary.md).</summary>
    public List<SceneObject> listMo = new();
    /// <summary>The four foundations (<see cref="PileCode.Foundation"/>) (see docs/glossary.md).</summary>
    public List<SceneObject> listDuocXep1 = new(), listDuocXep2 = new(), listDuocXep3 = new(), listDuocXep4 = new();
    /// <summary>The foundations' anchors (see docs/glossary.md).</summary>
    public SceneObject duocXep1 = null!, duocXep2 = null!, duocXep3 = null!, duocXep4 = null!;
    /// <summary>Where a new deck appears before it is dealt (see docs/glossary.md).</summary>
    public SceneObject quanbaiStart = null!;
    /// <summary>Where the stock lies (see docs/glossary.md).</summary>
    public SceneObject quanbaiUp = null!;
    /// <summary>The cards dealt to each tableau pile so far (see docs/glossary.md).</summary>
    public int count1, count2, count3, count4, count5, count6, count7;
    /// <summary>Reset with the table; no code reads it (see docs/glossary.md).</summary>
    public int index = 1;
    /// <summary>The deal's next card's height when the table is not laid out for the window (see docs/glossary.md).</summary>
    public float pY;
    /// <summary>The play menu (see docs/glossary.md).</summary>
    public PanelMenuControl? panelMenuControl;
    /// <summary>Way points of the win's four flights off the table, one per foundation (see docs/glossary.md).</summary>
    public Transform[] path1 = Array.Empty<Transform>(), path2 = Array.Empty<Transform>(), path3 = Array.Empty<Transform>(), path4 = Array.Empty<Transform>();
    /// <summary>The offer to finish has been made this game (see docs/glossary.md).</summary>
    public bool isShowAutoComplate;
    /// <summary>Set whenever a deal flight lands; no code of the game reads it (see docs/glossary.md).</summary>
    public static bool isEndMoveQuanBai = true;
    /// <summary>A game has been dealt (or restored) on this table (see docs/glossary.md).</summary>
    public static bool isStartGame;
    /// <summary>The play menu is up (see docs/glossary.md).</summary>
    public static bool isShow;
    /// <summary>The cards made by a restore, before they go to their piles (see docs/glossary.md).</summary>
    public List<SceneObject> listQbTemp = new();
    /// <summary>The saved text of the pile entry being written (see docs/glossary.md).</summary>
    public string tempData = "";
    /// <summary>The records written so far of that pile entry (see docs/glossary.md).</summary>
    public int checkChild;
    /// <summary>The deal's cards are being sent out (see docs/glossary.md).</summary>
    public static bool isChiaBai;
    /// <summary>Declared by the design; no code uses it (see docs/glossary.md).</summary>
    public bool isStartMove;
    /// <summary>The tableau pile the deal's next card goes to (see docs/glossary.md).</summary>
    public int indexChia;
    /// <summary>The deal's round: the first pile of that round (see docs/glossary.md).</summary>
    public int countChia;
    /// <summary>The next card of the deal to send out (see docs/glossary.md).</summary>
    public int i;
    /// <summary>A new deal is running: a pile may be taken once its cards have landed (see docs/glossary.md).</summary>
    public static bool isNewCreateGame;
    /// <summary>Counts the deal's cards sent to the stock (see docs/glossary.md).</summary>
    public int layer = 1;
    /// <summary>The sorting order of the waste's bottom card (see docs/glossary.md).</summary>
    public int layerMo = 1;
    /// <summary>The sorting order of the next card put back on the stock (see docs/glossary.md).</summary>
    public int layerDatlai = 1;
    /// <summary>The sorting order of the card last dealt to the tableau (see docs/glossary.md).</summary>
    public int layerSort;
    /// <summary>Auto-complete is sending the cards home (see docs/glossary.md).</summary>
    public static bool isAutoCompolete;
    /// <summary>The tableau pile auto-complete looks at next (see docs/glossary.md).</summary>
    public int indexAuto = 1;

    /// <summary>The seven tableau anchors, pile 1 first (for code that walks them in order).</summary>
    internal SceneObject[] TableauAnchors => new[] { pos1, pos2, pos3, pos4, pos5, pos6, pos7 };

    /// <summary>The four foundation anchors, foundation 1 first.</summary>
    internal SceneObject[] FoundationAnchors => new[] { duocXep1, duocXep2, duocXep3, duocXep4 };

    /// <summary>The list of a pile by its table code (<see cref="PileCode"/>), or null.</summary>
    internal List<SceneObject>? ListForCode(int code) => code switch
    {
        1 => list1, 2 => list2, 3 => list3, 4 => list4, 5 => list5, 6 => list6, 7 => list7,
        8 => listDuocXep1, 9 => listDuocXep2, 10 => listDuocXep3, 11 => listDuocXep4,
        PileCode.Waste => listMo, PileCode.Stock => listUp,
        _ => null,
    };

    /// <summary>The anchor of a tableau pile or a foundation by its code, or null.</summary>
    internal SceneObject? AnchorForCode(int code) => code switch
    {
        1 => pos1, 2 => pos2, 3 => pos3, 4 => pos4, 5 => pos5, 6 => pos6, 7 => pos7,
        8 => duocXep1, 9 => duocXep2, 10 => duocXep3, 11 => duocXep4,
        _ => null,
    };

    /// <summary>Where the waste lies (its outline); without one, x of the third foundation and y of the stock.</summary>
    public SceneObject? wasteSpot;

    /// <summary>The waste spot: where the table's layout puts it.</summary>
    internal Vector2 WastePosition => wasteSpot.Exists()
        ? new(wasteSpot!.Transform.Position.X, wasteSpot.Transform.Position.Y)
        : new(duocXep3.Transform.Position.X, quanbaiUp.Transform.Position.Y);
}
