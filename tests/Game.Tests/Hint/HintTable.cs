using System.Numerics;
using Engine;

namespace Game.Tests.Hint;

/// <summary>
/// Tables for the hint's tests, laid out through the play fixture (same notation: piles bottom
/// to top, face-down cards before a bar), and the ghosts the hint puts above them.
/// </summary>
internal static class HintTable
{
    public static int Id(string card) => TableFixture.Id(card);

    /// <summary>A fresh scene with the seven piles as given, and optionally the foundations and
    /// the waste, ready for the hint button.</summary>
    public static GameHarness Build(string[] piles, string[]? foundations = null, string? waste = null) =>
        Fixture(piles, foundations, waste).Harness;

    public static TableFixture Fixture(string[] piles, string[]? foundations = null, string? waste = null, string stock = "")
    {
        var h = new GameHarness();
        // The loading screen, where there is one, holds every button back until it is done.
        h.RunUntil(() => !MyStatic.isLoad);
        var layout = piles.Select((p, i) => $"t{i + 1}={p}")
            .Concat((foundations ?? Array.Empty<string>()).Select((p, i) => $"f{i + 1}={p}"))
            .Append($"w={waste}").Append($"s={stock}");
        return TableFixture.Build(h, string.Join("; ", layout));
    }

    /// <summary>The real card with this id.</summary>
    public static SceneObject Card(GameHarness h, string card)
    {
        int id = Id(card);
        return h.Scene.FindAll<QuanBai>(includeInactive: true).First(c => c.id == id && !IsGhost(c)).Owner;
    }

    public static Vector2 Xy(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    public static bool IsGhost(QuanBai c) => c.Renderer.SortingLayer == "hint";

    public static List<QuanBai> Ghosts(GameHarness h) =>
        h.Scene.FindAll<QuanBai>(includeInactive: true).Where(IsGhost).ToList();

    /// <summary>The faces a ghost chain shows, root first, following first children.</summary>
    public static List<string> ChainFaces(SceneObject root)
    {
        var faces = new List<string>();
        for (var t = root.Transform; ; t = t.GetChild(0))
        {
            faces.Add(t.Owner.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            if (t.ChildCount == 0) return faces;
        }
    }

    public static string Face(string card) => "card_" + Id(card);

    public static HintControl Control => HintControl.Instance!;

    public static SceneObject Backdrop(GameHarness h) => h.Scene.Find(SceneNames.HintBackdrop)!;

    /// <summary>Presses the hint button; returns the clock of the frame in which it acted.</summary>
    public static double PressHint(GameHarness h)
    {
        h.Click(SceneNames.ButtonHint);
        return h.Scene.Clock.TimeExact;
    }
}
