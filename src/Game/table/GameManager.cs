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

    public List<SceneObject> listBack = new();
    public List<SceneObject> listQuanBai = new();
    public Template quanBai = null!;
    public Sprite[] listSpr = Array.Empty<Sprite>();
    public List<object> listKey = new();
    public static bool isLock;
    public static int CountCards;
    public SceneObject pos1 = null!, pos2 = null!, pos3 = null!, pos4 = null!, pos5 = null!, pos6 = null!, pos7 = null!;
    public List<SceneObject> list1 = new(), list2 = new(), list3 = new(), list4 = new(), list5 = new(), list6 = new(), list7 = new();
    public List<SceneObject> listUp = new();
    public List<SceneObject> listMo = new();
    public List<SceneObject> listDuocXep1 = new(), listDuocXep2 = new(), listDuocXep3 = new(), listDuocXep4 = new();
    public SceneObject duocXep1 = null!, duocXep2 = null!, duocXep3 = null!, duocXep4 = null!;
    public SceneObject quanbaiStart = null!;
    public SceneObject quanbaiUp = null!;
    public int count1, count2, count3, count4, count5, count6, count7;
    public int index = 1;
    public float pY;
    public PanelMenuControl? panelMenuControl;
    public Transform[] path1 = Array.Empty<Transform>(), path2 = Array.Empty<Transform>(), path3 = Array.Empty<Transform>(), path4 = Array.Empty<Transform>();
    public bool isShowAutoComplate;
    public static bool isEndMoveQuanBai = true;
    public static bool isStartGame;
    public static bool isShow;
    public List<SceneObject> listQbTemp = new();
    public string tempData = "";
    public int checkChild;
    public static bool isChiaBai;
    public bool isStartMove;
    public int indexChia;
    public int countChia;
    public int i;
    public static bool isNewCreateGame;
    public int layer = 1;
    public int layerMo = 1;
    public int layerDatlai = 1;
    public int layerSort;
    public static bool isAutoCompolete;
    public int indexAuto = 1;

    /// <summary>The seven tableau anchors, pile 1 first (for code that walks them in order).</summary>
    internal SceneObject[] TableauAnchors => new[] { pos1, pos2, pos3, pos4, pos5, pos6, pos7 };

    /// <summary>The four foundation anchors, foundation 1 first.</summary>
    internal SceneObject[] FoundationAnchors => new[] { duocXep1, duocXep2, duocXep3, duocXep4 };

    /// <summary>The list for a position code (1-7 tableau, 8-11 foundations, 13 waste, 14 stock), or null.</summary>
    internal List<SceneObject>? ListForCode(int code) => code switch
    {
        1 => list1, 2 => list2, 3 => list3, 4 => list4, 5 => list5, 6 => list6, 7 => list7,
        8 => listDuocXep1, 9 => listDuocXep2, 10 => listDuocXep3, 11 => listDuocXep4,
        13 => listMo, 14 => listUp,
        _ => null,
    };

    /// <summary>The anchor of a tableau pile (1-7) or a foundation (8-11), or null.</summary>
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
