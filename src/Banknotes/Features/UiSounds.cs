namespace Banknotes.Features;

/// <summary>The interface sounds of the feature screens, in the sound group "General".</summary>
public static class UiSounds
{
    public const string Group = "General";
    public const string Click = "click";
    public const string CardFlip = "perevorot_karti";
    public const string Coins = "zvon_monet";
}
