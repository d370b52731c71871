using System.Numerics;
using Engine;

namespace Game.Tests.TableChecks;

/// <summary>Small helpers over the real scene for the table's own tests.</summary>
internal static class TableKit
{
    /// <summary>Every live card object of the scene.</summary>
    public static List<QuanBai> Cards(GameHarness h) => h.Scene.FindAll<QuanBai>(includeInactive: true);

    public static QuanBai Card(SceneObject o) => o.GetComponent<QuanBai>()!;

    public static SpriteRenderer Sprite(SceneObject o) => o.GetComponent<SpriteRenderer>()!;

    /// <summary>Brings the play menu back with the menu button when a deal sent it away, and
    /// waits for it to slide in.</summary>
    public static void OpenPlayMenu(GameHarness h)
    {
        if (h.Scene.Find(SceneNames.PanelMenuPlay)!.ActiveSelf) return;
        h.Click(SceneNames.ButtonMenu);
        h.Run(GameScene.MenuSlide + 0.05f);
    }

    /// <summary>Presses Play (opening the menu first when needed) and steps until every card
    /// has stopped flying and turning.</summary>
    public static void DealAndSettle(GameHarness h)
    {
        OpenPlayMenu(h);
        h.Click(SceneNames.ButtonPlay);
        AbandonIfAsked(h);
        h.RunUntil(() => !GameManager.isChiaBai && h.Table.i == 52);
        h.RunUntil(() => Cards(h).All(c => !c.IsBusy));
    }

    /// <summary>A new deal over a game with moves asks first; the player abandons it.</summary>
    public static void AbandonIfAsked(GameHarness h)
    {
        var ask = Solitaire.Dialogs.DialogAbandonGame.Instance;
        if (ask == null || !ask.isShow) return;
        h.Run(Solitaire.Dialogs.DialogExitGame.AnimationTime + 0.05f);
        h.Click(SceneNames.DialogAbandonYes);
    }

    /// <summary>A card made from the table's template, standing at <paramref name="at"/>, its
    /// creation and start steps done.</summary>
    public static QuanBai NewCard(GameHarness h, int id, Vector2 at)
    {
        var o = h.Scene.Create(h.Table.quanBai, new Vector3(at, 0f));
        var card = Card(o);
        card.Init(id, h.Table.listSpr[id], h.Table.listSpr[52]);
        h.Scene.RunPendingSteps();
        return card;
    }

    public static Vector2 Xy(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>Positions built from sums of floats agree to a few millionths.</summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    public static string Text(GameHarness h, string name) => h.Scene.Find(name)!.GetComponent<Label>()!.Text;
}
