using Banknotes.Engine.Rendering;

namespace Banknotes.Screens.Art;

/// <summary>
/// The painted pictures as textures of one screen. The PNG bytes are painted once per process; the
/// textures belong to the screen that made them and are freed with it.
/// </summary>
public sealed class GameArt : IDisposable
{
    static readonly Lazy<byte[]> s_banknote = new(() => ArtPainter.Banknote());
    static readonly Lazy<byte[]> s_coin = new(() => ArtPainter.Coin());
    static readonly Lazy<byte[]> s_spinner = new(() => ArtPainter.Spinner());
    static readonly Dictionary<IconKind, Lazy<byte[]>> s_icons =
        Enum.GetValues<IconKind>().ToDictionary(k => k, k => new Lazy<byte[]>(() => ArtPainter.Icon(k, 128)));

    readonly ITextureFactory _factory;
    readonly List<Texture> _made = new();
    Texture? _banknote, _coin, _spinner;
    readonly Dictionary<IconKind, Texture> _icons = new();

    public GameArt(ITextureFactory factory)
    {
        _factory = factory;
    }

    public Texture Banknote => _banknote ??= Make(s_banknote.Value);
    public Texture Coin => _coin ??= Make(s_coin.Value);
    public Texture Spinner => _spinner ??= Make(s_spinner.Value);

    public Texture Icon(IconKind kind)
    {
        if (!_icons.TryGetValue(kind, out var t)) _icons[kind] = t = Make(s_icons[kind].Value);
        return t;
    }

    Texture Make(byte[] png)
    {
        var t = _factory.FromBytes(png);
        _made.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _made) t.Dispose();
        _made.Clear();
        _icons.Clear();
        _banknote = _coin = _spinner = null;
    }
}
