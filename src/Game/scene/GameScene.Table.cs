using System.Numerics;
using Engine;

public static partial class GameScene
{
    /// <summary>x of the tableau anchors, pile 1 to 7; all at y 2.81.</summary>
    public static readonly float[] TableauX = { -7.11f, -5.8f, -4.46f, -3.09f, -1.68f, -0.24f, 1.13f };

    /// <summary>x of the foundation anchors, foundation 1 to 4; all at y 2.81.</summary>
    public static readonly float[] FoundationX = { 2.59f, 4.07f, 5.58f, 7.06f };

    public const float AnchorY = 2.81f;

    public static readonly Vector2 StockPosition = new(7.06f, 0.9f);

    /// <summary>Where a new deck appears: lower right, on screen.</summary>
    public static readonly Vector2 DeckStart = new(7.06f, -3.9f);

    /// <summary>Clips of the card sounds; the desktop synthesises samples for these names.</summary>
    public static readonly AudioClip FlipClip = new("flip", 0.12f);
    public static readonly AudioClip PlaceClip = new("place", 0.09f);

    private static void BuildTable(SceneContext ctx)
    {
        var scene = ctx.Scene;
        scene.Camera.HalfHeight = 5f;
        scene.Camera.Aspect = 1.6f;

        var sprites = new Sprite[53];
        for (int id = 0; id < 52; id++) sprites[id] = new Sprite(SpriteNames.Card(id), CardSize);
        sprites[52] = new Sprite(SpriteNames.CardBack, CardSize);
        ctx.DeckSprites = sprites;

        var background = scene.CreateEmpty("Background");
        var bgRenderer = background.AddComponent<SpriteRenderer>();
        bgRenderer.Sprite = new Sprite(SpriteNames.Background(0), new Vector2(16f, 10f));
        bgRenderer.SortingLayer = SortingLayerName.Background;
        ctx.Background = background;

        var tableObject = scene.CreateEmpty("GameManager");
        var gm = tableObject.AddComponent<GameManager>();
        ctx.Table = gm;
        gm.FirstDealNumber = ctx.Options.Seed;
        gm.listSpr = sprites;
        gm.quanBai = ctx.CardTemplate = CardTemplate(ctx.Options.DoubleClickTime);

        var tableau = new SceneObject[7];
        for (int i = 0; i < 7; i++)
        {
            tableau[i] = Anchor(scene, "QuanBai" + (i + 1), HashTag.TAG_POS, new Vector2(TableauX[i], AnchorY));
        }
        (gm.pos1, gm.pos2, gm.pos3, gm.pos4, gm.pos5, gm.pos6, gm.pos7) =
            (tableau[0], tableau[1], tableau[2], tableau[3], tableau[4], tableau[5], tableau[6]);

        var foundations = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            foundations[i] = Anchor(scene, "Dich" + (i + 1), HashTag.TAG_DICH, new Vector2(FoundationX[i], AnchorY), SpriteNames.FoundationSlot);
            // An empty foundation takes an ace only through a contact with its anchor.
            foundations[i].AddComponent<BoxCollider>().IsTrigger = true;
        }
        (gm.duocXep1, gm.duocXep2, gm.duocXep3, gm.duocXep4) = (foundations[0], foundations[1], foundations[2], foundations[3]);

        gm.quanbaiStart = scene.CreateEmpty("QuanBaiStart");
        gm.quanbaiStart.Transform.Position = new Vector3(DeckStart, 0f);

        gm.quanbaiUp = scene.CreateEmpty("QuanBaiUp");
        gm.quanbaiUp.Transform.Position = new Vector3(StockPosition, 0f);

        // The stock's tap target covers the stock; face-down cards carry no collider.
        var stockTarget = scene.CreateEmpty("StockTarget");
        stockTarget.Transform.Position = new Vector3(StockPosition, 0f);
        stockTarget.AddComponent<BoxCollider>().Size = CardSize;
        stockTarget.AddComponent<MoBaiControl>();
        ctx.StockTarget = stockTarget;

        // Outlines show where the stock and the waste lie, so an empty stock can still be found
        // and tapped to turn the waste back.
        var stockSlot = Slot(scene, "StockSlot", StockPosition);
        var wasteSlot = Slot(scene, "WasteSlot", new Vector2(FoundationX[2], StockPosition.Y));
        gm.wasteSpot = wasteSlot;

        gm.path1 = Path(scene, "Path1", new Vector2(2.59f, 2.81f), new Vector2(-2f, 6f), new Vector2(-10f, 3f));
        gm.path2 = Path(scene, "Path2", new Vector2(4.07f, 2.81f), new Vector2(0f, -2f), new Vector2(-6f, -8f));
        gm.path3 = Path(scene, "Path3", new Vector2(5.58f, 2.81f), new Vector2(2f, -3f), new Vector2(6f, -9f));
        gm.path4 = Path(scene, "Path4", new Vector2(7.06f, 2.81f), new Vector2(4f, 7f), new Vector2(11f, 4f));

        // Made after the table, so each frame it fans the piles after the table's own step.
        var keeper = scene.CreateEmpty(TableLayoutKeeper.ObjectName).AddComponent<TableLayoutKeeper>();
        keeper.table = gm;
        keeper.stockTarget = stockTarget;
        keeper.stockSlot = stockSlot;
        keeper.wasteSlot = wasteSlot;
        keeper.Arrangement = ctx.Options.Layout ?? SaveGame.LayoutOf(scene.Preferences.GetString(SaveGame.KEY_LAYOUT));
    }

    /// <summary>A hint ghost leaves with the ghosts of the run lying on it, so they fade together.</summary>
    private static void FadeChain(SceneObject o, float alpha)
    {
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Tint = Color.White.WithAlpha(alpha);
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) FadeChain(t.GetChild(i).Owner, alpha);
    }

    /// <summary>A faint outline where a pile lies, for places that are not anchors.</summary>
    private static SceneObject Slot(Scene scene, string name, Vector2 at)
    {
        var o = scene.CreateEmpty(name);
        o.Transform.Position = new Vector3(at, 0f);
        var outline = o.AddComponent<SpriteRenderer>();
        outline.Sprite = new Sprite(SpriteNames.Slot, CardSize);
        outline.SortingLayer = SortingLayerName.Background;
        outline.SortingOrder = 1;
        return o;
    }

    private static SceneObject Anchor(Scene scene, string name, string tag, Vector2 at, string picture = SpriteNames.Slot)
    {
        var o = scene.CreateEmpty(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(at, 0f);
        var outline = o.AddComponent<SpriteRenderer>();
        outline.Sprite = new Sprite(picture, CardSize);
        outline.SortingLayer = SortingLayerName.Background;
        outline.SortingOrder = 1;
        return o;
    }

    private static Transform[] Path(Scene scene, string name, params Vector2[] points)
    {
        var root = scene.CreateEmpty(name);
        var result = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = scene.CreateEmpty(name + "_" + i, root);
            p.Transform.Position = new Vector3(points[i], 0f);
            result[i] = p.Transform;
        }
        return result;
    }

    /// <summary>The card: a sprite, an animator whose "QuanBaiAnim" fades a hint ghost out and
    /// removes it, the flip and move sounds, the tag "bai" and the card behaviour.</summary>
    /// <summary>The ghost's way out, shared by every card: it fades with its run, then goes.</summary>
    private static readonly AnimationClip HintFade = new(0.35f,
        (obj, t) => FadeChain(obj, 1f - t),
        obj => obj.GetComponent<QuanBai>()?.Remove());

    private static Template CardTemplate(float doubleClick) => new("QuanBai", o =>
    {
        o.Tag = HashTag.TAG_BAI;
        // The card behaviour comes first: the rules look it up on every card again and again.
        var card = o.AddComponent<QuanBai>();
        card.clickDelta = doubleClick;
        var r = o.AddComponent<SpriteRenderer>();
        r.SortingLayer = SortingLayerName.Cards;
        r.SortingOrder = 1;
        r.CastsShadow = true;
        o.AddComponent<Animator>().AddState("QuanBaiAnim", HintFade);
        var flip = o.AddComponent<AudioSource>();
        flip.Clip = FlipClip;
        var place = o.AddComponent<AudioSource>();
        place.Clip = PlaceClip;
        card.render = r;
        card.listSound[0] = flip;
        card.listSound[1] = place;
    });
}
