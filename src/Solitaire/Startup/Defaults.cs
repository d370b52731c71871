using Solitaire.Art;
using Solitaire.Audio;

namespace Solitaire.Desktop;

/// <summary>Which painter makes the table's pictures.</summary>
public static class ArtSources
{
    public static IArtSource Default() => new GeneratedArt();
}

/// <summary>The card painter, seen through the texture cache's interface.</summary>
public sealed class GeneratedArt : IArtSource
{
    private static ArtImage Of(RgbaImage img) => new(img.Width, img.Height, img.Pixels);

    public ArtImage Face(int cardId, int width, int height) => Of(CardArt.Face(cardId, width, height));

    public ArtImage Back(int width, int height) => Of(CardArt.Back(width, height));

    public ArtImage Background(int index, int width, int height) => Of(CardArt.Background(index, width, height));

    public ArtImage Shadow(int width, int height, int blur) => Of(CardArt.Shadow(width, height, blur));

    public ArtImage SlotOutline(int width, int height) => Of(CardArt.SlotOutline(width, height));

    public ArtImage FoundationSlot(int width, int height) => Of(CardArt.FoundationSlot(width, height));
}

/// <summary>Which synthesiser makes the card sounds.</summary>
public static class SoundBanks
{
    public static ISoundBank Default() => new SynthesisedSounds();
}

/// <summary>The game's two card sounds, by clip name.</summary>
public sealed class SynthesisedSounds : ISoundBank
{
    public Pcm? Make(string clipName) => clipName switch
    {
        "flip" => new Pcm(SoundSynth.Flip(), SoundSynth.DefaultSampleRate),
        "place" => new Pcm(SoundSynth.Place(), SoundSynth.DefaultSampleRate),
        _ => null,
    };
}
