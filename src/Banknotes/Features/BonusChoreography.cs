namespace Banknotes.Features;

/// <summary>
/// The timings of the bonus popup's motion, in seconds from the call that plays each sequence.
/// </summary>
public static class BonusChoreography
{
    // The shuffle: gather, pause, spread back, then the title pulses.
    public const float ShuffleStartDelay = 0.6f;
    public const float GatherAt = 0f;
    public const float GatherDuration = 0.75f;
    public const float ReturnAt = 1.5f;
    public const float ReturnDuration = 0.75f;
    public const float TitlePulseAt = 2.0f;
    public const float TitlePulseDuration = 0.3f;
    public const int TitlePulseLoops = 6;
    public const float TitlePulseScale = 1.1f;

    /// <summary>Seconds from the play call until every card is back in its place and tappable.</summary>
    public const float CardsTappableAt = ShuffleStartDelay + ReturnAt + ReturnDuration;

    /// <summary>
    /// The half-turn time of a bonus card. A whole flip takes twice this from the moment the cards
    /// leave for the gather point, so the backs are fully shown as the cards meet, long before they
    /// spread back and become tappable.
    /// </summary>
    public const float CardFlipTime = GatherDuration / 2f;

    // A tapped card, the coin of the owned bonus, the badge of an upgrade row: the same pulse.
    public const float PulseScale = 1.2f;
    public const float PulseDuration = 0.2f;

    // The owned-bonus reveal.
    public const float RevealBlockDelay = 0.2f;
    public const float RevealBlockDuration = 1f;
    public const float RevealStartDelay = 0.4f;
    public const float RevealTextDuration = 0.4f;
    public const float RevealEqualDuration = 0.1f;
    public const float RevealButtonScale = 1.3f;
    public const int RevealButtonLoops = 2;

    /// <summary>The reveal sequence's own length after its delay: six steps and the button's two loops.</summary>
    public const float RevealLength = 5 * RevealTextDuration + RevealEqualDuration + RevealButtonLoops * RevealTextDuration;

    // Receiving the bonus.
    public const float CoinSettleDuration = 0.1f;
    public const float ButtonShrinkDuration = 0.2f;
    public const float HideAfterPaid = 1.8f;
}
