using Engine;
using Solitaire.Desktop;

namespace Solitaire.Tests;

/// <summary>The scene names its pictures and the desktop paints them: a name one side does not
/// know would silently be drawn as a stand-in shape.</summary>
// Builds a game scene, and class-wide helpers find their scene through the one built last.
[Collection(InProcessCollection.Name)]
public class PictureNameTests
{
    [Fact]
    public void Every_picture_the_scene_puts_on_a_sprite_is_one_the_desktop_paints()
    {
        var scene = GameScene.Build(new GameOptions { Seed = 1, Host = new RecordingHostBridge() });
        scene.RunPendingSteps();
        var names = scene.Renderers.Select(r => r.Sprite?.Name).OfType<string>()
            .Concat(GameManager.Instance!.listSpr.Select(s => s!.Name))
            .Concat(BgControl.Instance!.listSp.Select(s => s.Name))
            .Distinct().ToList();

        Assert.Contains(SpriteNames.HintBackdrop, names);
        // Faces, the back, the pile outline, the foundation outline, the backgrounds.
        Assert.Equal(52 + 1 + 1 + 1 + SpriteNames.BackgroundCount, names.Count(TextureCache.IsKnown));
        Assert.Contains(SpriteNames.FoundationSlot, names);
        Assert.All(names.Where(n => n != SpriteNames.HintBackdrop), n => Assert.True(TextureCache.IsKnown(n), n));
    }

    [Theory]
    [InlineData("card_0", 0, -1)]
    [InlineData("card_51", 51, -1)]
    [InlineData("card_52", -1, -1)]
    [InlineData("card_back", -1, -1)]
    [InlineData("card_+1", -1, -1)]
    [InlineData("bg_2", -1, 2)]
    [InlineData("bg_3", -1, -1)]
    [InlineData("slot", -1, -1)]
    public void A_picture_name_reads_back_as_the_card_or_background_it_names(string name, int card, int background)
    {
        Assert.Equal(card, SpriteNames.CardId(name));
        Assert.Equal(background, SpriteNames.BackgroundIndex(name));
    }
}
