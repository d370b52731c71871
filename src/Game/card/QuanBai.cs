using System.Numerics;
using Engine;

/// <summary>
/// One playing card on the table. It owns its identity (here), its motion and flips, its
/// pointer handling and its drop decision (the other partial files of this class).
/// </summary>
public partial class QuanBai : Behaviour
{
    /// <summary>Where the card's last flight ended, or where the layout last put it (see docs/glossary.md).</summary>
    public float oldX, oldY;
    /// <summary>Speed of a deal flight and of a flight back to its place (see docs/glossary.md).</summary>
    public float spectMove = 4f;
    /// <summary>Flying out in the deal (see docs/glossary.md).</summary>
    public bool isStart { get => (motion & CardMotion.Start) != 0; set => SetMotion(CardMotion.Start, value); }
    /// <summary>The card's two pictures: the face (0) and the back (1) (see docs/glossary.md).</summary>
    public Sprite?[] listSpr = new Sprite?[2];
    /// <summary>The card's sprite renderer, found at the start step (see docs/glossary.md).</summary>
    public SpriteRenderer? render;
    /// <summary>Whether the card lies face up (see docs/glossary.md).</summary>
    public bool isShow;
    /// <summary>The card's id, 0 to 51, thirteen to a suit (-1 before Init) (see docs/glossary.md).</summary>
    public int id = -1;
    /// <summary>Turning face up where it lies (see docs/glossary.md).</summary>
    public bool isRotation { get => (motion & CardMotion.Rotation) != 0; set => SetMotion(CardMotion.Rotation, value); }
    /// <summary>The suit: co, ro, nhep or bich (see docs/glossary.md).</summary>
    public string nameQuanBai = "";
    /// <summary>Whether the card is red (see docs/glossary.md).</summary>
    public bool isQuanDo = true;
    /// <summary>The card's two sounds: the flip (0) and the placing (1) (see docs/glossary.md).</summary>
    public AudioSource?[] listSound = new AudioSource?[2];
    /// <summary>Held by the pointer: pressed and not yet released (see docs/glossary.md).</summary>
    public bool isPress;
    /// <summary>Where the card's own flight goes, and where a refused drop sends it (see docs/glossary.md).</summary>
    public Vector2 targetPosition;
    /// <summary>The pile the card belongs to, as a table pile code (see docs/glossary.md).</summary>
    public int pos = 1;
    /// <summary>The pile the card came from in the move being made (see docs/glossary.md).</summary>
    public int lastPos = 1;
    /// <summary>The rank, 1 (ace) to 13 (king) (see docs/glossary.md).</summary>
    public int thutu = 1;
    /// <summary>The sorting order the card rests at, given back when a flight or a drag ends (see docs/glossary.md).</summary>
    public int oldLayerSort = 1;
    /// <summary>Touching something the card could be dropped on (see docs/glossary.md).</summary>
    public bool isCollision;
    /// <summary>The object the held card touches and would be dropped on (see docs/glossary.md).</summary>
    public SceneObject? parent;
    /// <summary>The picture has swapped halfway through the turn being made (see docs/glossary.md).</summary>
    public bool isThay;
    /// <summary>Turning face down where it lies (see docs/glossary.md).</summary>
    public bool isRotatate { get => (motion & CardMotion.Rotatate) != 0; set => SetMotion(CardMotion.Rotatate, value); }
    /// <summary>Flying to a foundation after a double click (see docs/glossary.md).</summary>
    public bool isDoubleClick { get => (motion & CardMotion.DoubleClick) != 0; set => SetMotion(CardMotion.DoubleClick, value); }
    /// <summary>Flying back to its place after a refused drop, an undo or a lift put back (see docs/glossary.md).</summary>
    public bool isBackPos { get => (motion & CardMotion.BackPos) != 0; set => SetMotion(CardMotion.BackPos, value); }
    /// <summary>The sorting order a double-clicked card takes on its foundation (see docs/glossary.md).</summary>
    public int layerDoubleClick = 1;
    /// <summary>A hint's ghost, sliding to where the card could go (see docs/glossary.md).</summary>
    public bool isHint { get => (motion & CardMotion.Hint) != 0; set => SetMotion(CardMotion.Hint, value); }
    /// <summary>Flying to a foundation in auto-complete (see docs/glossary.md).</summary>
    public bool isAutoCompolete { get => (motion & CardMotion.AutoCompolete) != 0; set => SetMotion(CardMotion.AutoCompolete, value); }
    /// <summary>The sorting order an auto-completed card takes on its foundation (see docs/glossary.md).</summary>
    public int layerAutoCompolete = 1;
    /// <summary>Flying from the stock to the waste; turns face up when it lands (see docs/glossary.md).</summary>
    public bool isMove { get => (motion & CardMotion.Move) != 0; set => SetMotion(CardMotion.Move, value); }
    /// <summary>Flying from the waste back to the stock; turns face down when it lands (see docs/glossary.md).</summary>
    public bool isBack { get => (motion & CardMotion.Back) != 0; set => SetMotion(CardMotion.Back, value); }
    /// <summary>Has finished its flight off the table at the win (see docs/glossary.md).</summary>
    public bool isMovePath { get => (motion & CardMotion.MovePath) != 0; set => SetMotion(CardMotion.MovePath, value); }
    /// <summary>Where on the card the pointer took hold (see docs/glossary.md).</summary>
    public Vector2 offset;
    /// <summary>The double-click time: a second press within it is the second half of a double
    /// click. The scene gives every card the desktop's setting.</summary>
    public float clickDelta = GameOptions.DefaultDoubleClickSeconds;
    /// <summary>A first press has been made that a second could make a double click (see docs/glossary.md).</summary>
    public bool click;
    /// <summary>When that first press came (see docs/glossary.md).</summary>
    public float clickTime;

    protected override void OnCreate()
    {
        isRotatate = false;
        isRotation = false;
        isBack = false;
        isBackPos = false;
        isAutoCompolete = false;
        isHint = false;
        isDoubleClick = false;
        isMove = false;
        isSlide = false;
    }

    protected override void OnStart()
    {
        spectMove = 50f;
        if (render.IsNone()) render = Owner.GetComponent<SpriteRenderer>();
    }

    public void Init(int id, Sprite? spOpen, Sprite? spClose)
    {
        this.id = id;
        SetThutu();
        Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        if (id >= 0 && id <= 12)
        {
            nameQuanBai = "co";
            isQuanDo = true;
        }
        else if (id >= 13 && id <= 25)
        {
            nameQuanBai = "ro";
            isQuanDo = true;
        }
        else if (id >= 26 && id <= 38)
        {
            nameQuanBai = "nhep";
            isQuanDo = false;
        }
        else
        {
            nameQuanBai = "bich";
            isQuanDo = false;
        }
        listSpr[0] = spOpen;
        listSpr[1] = spClose;
        var r = Owner.GetComponent<SpriteRenderer>();
        if (r != null) r.Sprite = listSpr[1];
    }

    public void SetThutu()
    {
        if (id >= 0 && id <= 51) thutu = id % 13 + 1;
    }

    public bool CheckQuanK(int id) => id == 12 || id == 25 || id == 38 || id == 51;

    public bool CheckQuanKAt(int id) => id == 0 || id == 13 || id == 26 || id == 39;

    public int GetPos() => pos;

    public void SetPos(int pos) => this.pos = pos;

    public int GetLastPos() => lastPos;

    public void SetLastPos(int lastPos) => this.lastPos = lastPos;

    public int GetThutu() => thutu;

    public void SetOldLayer(int oldLayer) => oldLayerSort = oldLayer;

    public void SetRotation() => isRotation = true;

    public void SetRotate() => isRotatate = true;

    public void ResetRotation()
    {
        isRotation = false;
        isThay = false;
        isMove = false;
    }

    public void Remove() => Scene.Destroy(Owner);

    /// <summary>The card's sprite renderer (looked up when the start step has not run yet).</summary>
    internal SpriteRenderer Renderer => render.IsNone() ? (render = Owner.GetComponent<SpriteRenderer>())! : render!;
}
