using System.Numerics;
using Engine;

/// <summary>
/// One playing card on the table. It owns its identity (here), its motion and flips, its
/// pointer handling and its drop decision (the other partial files of this class).
/// </summary>
public partial class QuanBai : Behaviour
{
    public float oldX, oldY;
    public float spectMove = 4f;
    public bool isStart;
    public Sprite?[] listSpr = new Sprite?[2];
    public SpriteRenderer? render;
    public bool isShow;
    public int id = -1;
    public bool isRotation;
    public string nameQuanBai = "";
    public bool isQuanDo = true;
    public AudioSource?[] listSound = new AudioSource?[2];
    public bool isPress;
    public Vector2 targetPosition;
    public int pos = 1;
    public int lastPos = 1;
    public int thutu = 1;
    public int oldLayerSort = 1;
    public bool isCollision;
    public SceneObject? parent;
    public bool isThay;
    public bool isRotatate;
    public bool isDoubleClick;
    public bool isBackPos;
    public int layerDoubleClick = 1;
    public bool isHint;
    public bool isAutoCompolete;
    public int layerAutoCompolete = 1;
    public bool isMove;
    public bool isBack;
    public bool isMovePath;
    public Vector2 offset;
    /// <summary>The double-click time: a second press within it is the second half of a double
    /// click. The scene gives every card the desktop's setting.</summary>
    public float clickDelta = GameOptions.DefaultDoubleClickSeconds;
    public bool click;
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
