using System.Numerics;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Banknotes.Screens.Art;

namespace Banknotes.Desktop.Scaffold;

/// <summary>
/// The note follows the finger up; let go far enough up and it flies off the top and a fresh note pops
/// in, otherwise it springs back.
/// </summary>
public sealed class BanknoteThrow : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float ThrowDistance = 1650f;
    private const float MinimumPull = 120f;

    private readonly ITextureFactory _textures;
    private Texture? _texture;
    private Image _image = null!;
    private Vector2 _home;
    private bool _flying;
    private Tween? _fade;

    public BanknoteThrow(ITextureFactory textures) => _textures = textures;

    protected override void Awake()
    {
        _image = Node.GetBehaviour<Image>() ?? Node.AddBehaviour<Image>();
        _texture = _textures.FromBytes(ArtPainter.Banknote((int)Rect.Width, (int)Rect.Height));
        _image.Texture = _texture;
        _image.CornerRadius = 28;
        _home = Rect.AnchoredPosition;
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (_flying)
            return;
        // Only upward pulls move the note; a little give downwards.
        var y = Math.Clamp(Rect.AnchoredPosition.Y + e.Delta.Y, _home.Y - 600f, _home.Y + 40f);
        Rect.AnchoredPosition = new Vector2(_home.X, y);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_flying)
            return;
        if (_home.Y - Rect.AnchoredPosition.Y >= MinimumPull)
            Throw();
        else
            Node.DoAnchorPos(_home, 0.2f).SetEase(Ease.OutBack);
    }

    private void Throw()
    {
        _flying = true;
        Node.DoAnchorPosY(_home.Y - ThrowDistance, 0.35f).SetEase(Ease.InSine).OnComplete(Return);
        _fade = _image.DoFade(0f, 0.35f).SetEase(Ease.InQuad);
    }

    private void Return()
    {
        // The fade ends in the same frame as the flight; stop it so it cannot hide the fresh note.
        _fade?.Kill(complete: false);
        _fade = null;
        Rect.AnchoredPosition = _home;
        Rect.LocalScale = new Vector2(0.8f);
        _image.Alpha = 1f;
        Node.DoScale(1f, 0.2f).SetEase(Ease.OutBack).OnComplete(() => _flying = false);
    }

    protected override void OnDestroy() => _texture?.Dispose();
}
