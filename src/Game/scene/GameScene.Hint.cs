using System.Numerics;
using Engine;

public static partial class GameScene
{
    /// <summary>The backdrop covers the whole table: 16 x 10 world units around the centre.</summary>
    public static readonly Vector2 HintBackdropSize = new(16f, 10f);

    /// <summary>Below the ghosts (which keep the card template's order) on the same layer, so
    /// the ghosts show through it and every real card lies under it.</summary>
    public const int HintBackdropOrder = -10;

    // Hint control and its backdrop.
    private static void BuildHint(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var controlObject = scene.CreateEmpty(SceneNames.HintControl);
        var control = controlObject.AddComponent<HintControl>();

        var day = scene.CreateEmpty(SceneNames.HintBackdrop, controlObject);
        day.Transform.Position = Vector3.Zero;
        var r = day.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(SpriteNames.HintBackdrop, HintBackdropSize);
        r.SortingLayer = SortingLayerName.Hint;
        r.SortingOrder = HintBackdropOrder;
        r.Tint = new Color(1f, 1f, 1f, 0.7f);
        day.SetActive(false);

        control.day = day;
        control.pre = ctx.CardTemplate;
        control.listSp = ctx.DeckSprites;
    }
}
