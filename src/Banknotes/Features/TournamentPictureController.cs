using Banknotes.Backend.Http;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Features;

/// <summary>
/// A picture of the running tournament, downloaded again for every tournament value. Only the
/// download of the latest value is shown: an older one that arrives late is dropped.
/// </summary>
public abstract class TournamentPictureController : Behaviour
{
    /// <summary>The pictures' folder without a file name: the tournament has no picture.</summary>
    public const string NoPicturePath = "/uploads/tournaments/";

    public RawImage? _image;
    public Node? _spinner;
    public Label? _message;

    private readonly TournamentService _tournamentService;
    private readonly PictureClient _pictures;

    [NotCopied] private int _version;

    protected TournamentPictureController(TournamentService tournamentService, PictureClient pictures)
    {
        _tournamentService = tournamentService;
        _pictures = pictures;
    }

    /// <summary>The picture path of a tournament.</summary>
    protected abstract string? PathOf(TournamentModel tournament);

    /// <summary>Follows the tournament data; <paramref name="beforeFirst"/> runs once the subscription is made.</summary>
    protected Task<IDisposable?> Watch(Action? beforeFirst) =>
        LoadAndBind(() => _tournamentService.GetWithCache(), data =>
        {
            var subscription = data.ObserveOnMainThread(World).Subscribe(OnTournament);
            beforeFirst?.Invoke();
            return subscription;
        });

    protected void ShowSpinnerHideMessage()
    {
        _spinner?.SetActive(true);
        _message?.Node.SetActive(false);
    }

    private async void OnTournament(TournamentResponse? value)
    {
        var version = ++_version;
        if (value?.Tournament == null)
        {
            _message?.Node.SetActive(true);
            _spinner?.SetActive(false);
            if (_image != null)
            {
                _image.SetTexture(null, owns: false);
                var c = _image.Color;
                _image.Color = new Color(c.R, c.G, c.B, 0f);
            }
            return;
        }

        _message?.Node.SetActive(false);
        var path = PathOf(value.Tournament);
        if (path == NoPicturePath) return;
        _spinner?.SetActive(true);
        byte[] bytes;
        try
        {
            // The download ends with the component.
            bytes = await _pictures.Download(path ?? "", DestroyCancellationToken);
        }
        catch (Exception)
        {
            // The spinner stays and the previous picture, if any, stays.
            return;
        }
        if (IsDestroyed || version != _version || _image == null) return;
        _image.SetBytes(bytes);
        _image.Color = Color.White;
        _spinner?.SetActive(false);
    }
}
