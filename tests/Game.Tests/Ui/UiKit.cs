using System.Numerics;
using Engine;
using Game.Tests.TableChecks;

namespace Game.Tests.Ui;

/// <summary>Small helpers over the real scene for the screens' tests.</summary>
internal static class UiKit
{
    public static SceneObject Obj(GameHarness h, string name) =>
        h.Scene.Find(name) ?? throw new InvalidOperationException("No object named " + name);

    public static UiRect Rect(GameHarness h, string name) => Obj(h, name).GetComponent<UiRect>()!;

    public static Vector3 Scale(GameHarness h, string name) => Obj(h, name).Transform.LocalScale;

    /// <summary>The caption of a button (its first child's label) or a label's own text.</summary>
    public static string Caption(GameHarness h, string name)
    {
        var o = Obj(h, name);
        var own = o.GetComponent<Label>();
        if (own != null) return own.Text;
        return o.Transform.GetChild(0).Owner.GetComponent<Label>()!.Text;
    }

    /// <summary>Runs the game clock on to just before, or just after, a moment measured from
    /// <paramref name="start"/>.</summary>
    public static void RunTo(GameHarness h, double start, double seconds)
    {
        while (h.Scene.Clock.TimeExact < start + seconds - 1e-6) h.Step();
    }

    /// <summary>Fills the four foundations ace to king, sets the scoreboard, and lets the table
    /// find the win; the controller starts the win sequence in the next frame.</summary>
    public static void Win(GameHarness h, int move, int score, int hour, int minute, int second)
    {
        var gm = h.Table;
        var foundations = new[] { gm.listDuocXep1, gm.listDuocXep2, gm.listDuocXep3, gm.listDuocXep4 };
        var anchors = new[] { gm.duocXep1, gm.duocXep2, gm.duocXep3, gm.duocXep4 };
        for (int suit = 0; suit < 4; suit++)
        {
            var at = anchors[suit].Transform.Position;
            for (int rank = 0; rank < 13; rank++)
            {
                var card = TableKit.NewCard(h, suit * 13 + rank, new Vector2(at.X, at.Y));
                foundations[suit].Add(card.Owner);
            }
        }
        var info = GameInfo.Instance!;
        (info.move, info.score, info.hour, info.minute, info.second) = (move, score, hour, minute, second);
        gm.CheckGameOver();
        Assert.True(MyStatic.isGameover);
    }
}

/// <summary>
/// Puts a known text document in place of the packaged one for the scenes built while it is in
/// place, so the dialogs' words are the test's own.
/// </summary>
internal sealed class TestDocument : IDisposable
{
    public const string Name = "cod_strings";

    public const string English = """
        {
          "en": {
            "win": "You win!", "score": "Score", "move": "Moves", "best_move": "Best", "time": "Time",
            "dialog_pause": "Leave the game?", "yes": "Yes", "no": "No",
            "wonderful": "Wonderful!", "automatic": "Finish by itself?"
          },
          "vi": { "win": "Thắng", "yes": "Có", "no": "Không" }
        }
        """;

    public TestDocument(string? text = English) => TextResources.Override(Name, text);

    public void Dispose() => TextResources.ClearOverrides();
}
