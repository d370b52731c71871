using System.Numerics;
using Engine;

namespace Game.Tests.Undo;

/// <summary>Helpers of the undo tests: the table in its saved form, and waiting for rest.</summary>
internal static class UndoKit
{
    public static UndoHistory History => UndoHistory.Instance!;

    /// <summary>The thirteen pile strings of the table as the saved game would write them.</summary>
    public static string[] Piles(GameManager gm) => gm.BuildSavedPiles();

    /// <summary>Steps until nothing moves by itself and every flight of a move taken back has
    /// landed and been put in order.</summary>
    public static void Rest(GameHarness h, float timeout = 5f) =>
        h.RunUntil(() => !h.Table.IsDealing && History.AtRest(h.Table) && !History.Busy, timeout);

    /// <summary>A hand-built table whose history starts from it, as a restore's does.</summary>
    public static TableFixture Table(string layout)
    {
        var t = TableFixture.Started(layout);
        History.StartOver();
        Rest(t.Harness);
        t.Harness.Step();
        Assert.Equal(1, History.Count);
        return t;
    }

    /// <summary>Carries a card (by its centre, or by its strip when cards lie on it) onto a
    /// point and lets go.</summary>
    public static void Carry(TableFixture t, string card, Vector2 to)
    {
        var o = t.Obj(card);
        var grab = o.Transform.ChildCount > 0 ? t.Strip(card) : GameHarness.Pos(o);
        t.Harness.Drag(grab, to + (grab - GameHarness.Pos(o)));
    }

    /// <summary>Where a card dropped on the given tableau card should be released.</summary>
    public static Vector2 Below(TableFixture t, string card) => GameHarness.Pos(t.Obj(card)) + new Vector2(0f, -0.4f);

    public static Vector2 Anchor(TableFixture t, string pile) => GameHarness.Pos(t.Anchor(pile));

    public static QuanBai CardById(GameManager gm, int id) => TableCards.All(gm).Single(c => c.id == id);

    public static Vector2 Pos(QuanBai c) => new(c.Transform.Position.X, c.Transform.Position.Y);
}
