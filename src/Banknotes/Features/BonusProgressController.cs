using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Features;

/// <summary>
/// The main screen's bonus widget: a bar and "Бонус игра n/r" follow the bonus-actions count; at
/// the threshold the pick-bonus button shows and shakes, and every other arrival opens "Bonus".
/// </summary>
public sealed class BonusProgressController : Behaviour
{
    public const string BonusPopupName = "Bonus";

    public Node? bonusButton;
    public Image? _icon;
    public Slider? slider;
    public Label? text;

    private readonly BonusService _bonusService;
    private readonly PopupSystem _popups;

    [NotCopied] private readonly BonusButtonLogic _buttonLogic = new();
    [NotCopied] private float _progress;
    // The last count and threshold shown (none yet while the bonus items are unknown).
    [NotCopied] private (int Count, int Required)? _shown;
    // Each AnimateButton starts a new shake loop; the loops of earlier calls end at their next turn.
    [NotCopied] private int _buttonLoop;

    public BonusProgressController(BonusService bonusService, PopupSystem popups)
    {
        _bonusService = bonusService;
        _popups = popups;
    }

    public float Progress => _progress;

    public string ProgressText => _shown is var (c, r) ? BonusProgressRules.Compute(c, r).Text : BonusProgressRules.EmptyText;

    protected override void Start()
    {
        if (text != null) text.Text = ProgressText;
        _ = LoadAndBind(() => _bonusService.GetBonusItemsWithCache(), res => res.Meta is not { } meta
            ? null
            : meta.ReactiveBonusActionsCount.ObserveOnMainThread(World).Subscribe(c =>
            {
                var r = meta.BonusActionsRequired;
                UpdateProgressValues(c, r);
                UpdatePickBonusButtonState(c, r);
                ShakeIcon();
            }));
    }

    public void UpdateProgressValues(int count, int required)
    {
        _progress = BonusProgressRules.Fill(count, required);
        _shown = (count, required);
        slider?.DoValue(_progress, 0.2f);
        if (text == null) return;
        // Written through the label's own buffer: a new count makes no string.
        Span<char> buffer = stackalloc char[BonusProgressRules.MaxTextLength];
        text.SetText(buffer[..BonusProgressRules.WriteText(buffer, count, required)]);
    }

    public void UpdatePickBonusButtonState(int count, int required)
    {
        switch (_buttonLogic.Handle(count, required))
        {
            case BonusButtonAction.Hide:
                bonusButton?.SetActive(false);
                break;
            case BonusButtonAction.Show:
                bonusButton?.SetActive(true);
                AnimateButton();
                break;
            case BonusButtonAction.ShowAndOpenPopup:
                bonusButton?.SetActive(true);
                AnimateButton();
                var popup = _popups.Get(BonusPopupName);
                if (popup != null)
                {
                    popup.CloseOnOutsideClick = false;
                    popup.Show();
                }
                break;
        }
    }

    /// <summary>
    /// One shake cycle of the button; its rotation shake's end starts the next cycle, whose rotation
    /// waits 0.7 s. A new call replaces the running loop instead of adding a second one.
    /// </summary>
    public Tween? AnimateButton() => ShakeCycle(++_buttonLoop, 0f);

    private Tween? ShakeCycle(int loop, float rotationDelay)
    {
        if (bonusButton == null || bonusButton.IsDestroyed) return null;
        Tweens.Kill(bonusButton, complete: true);
        if (loop != _buttonLoop) return null;
        bonusButton.DoShakeScale(0.444f, 0.4f, 10, 90f, true);
        return bonusButton.DoShakeRotation(0.555f, 25f, 10, 90f, true).SetEase(Ease.OutSine).SetDelay(rotationDelay)
            .OnComplete(() =>
            {
                if (loop == _buttonLoop) ShakeCycle(loop, 0.7f);
            });
    }

    private void ShakeIcon()
    {
        if (_icon == null) return;
        Tweens.Kill(_icon.Node, complete: true);
        _icon.Node.DoShakeScale(0.333f, 0.3f, 10, 90f, true);
    }
}
