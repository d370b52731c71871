namespace Solitaire.Desktop;

/// <summary>Which painter makes the table's pictures.</summary>
public static class ArtSources
{
    public static IArtSource Default() => new PlainArt();
}

/// <summary>Which synthesiser makes the card sounds.</summary>
public static class SoundBanks
{
    public static ISoundBank Default() => new SynthSounds();
}
