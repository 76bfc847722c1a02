using Banknotes.Backend.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Backend.Models;

/// <summary>
/// A scene with its pictures: the animation frames by <c>Number</c>, then the background, then the gift
/// picture (an empty entry for each picture the scene lacks, one for no frames at all). The pictures are
/// downloaded the first time anyone asks, and every later call shares that one download.
/// </summary>
public sealed class GameSceneMedia
{
    private readonly string _baseUrl;
    private readonly PictureClient _pictures;
    private readonly ILogger _logger;
    private Task<byte[][]>? _imagesPromise;

    public GameSceneMedia(string baseUrl, PictureClient pictures, ILogger? logger = null)
    {
        _baseUrl = baseUrl;
        _pictures = pictures;
        _logger = logger ?? NullLogger.Instance;
    }

    public GameSceneModel? Scene { get; set; }

    /// <summary>The downloaded pictures, once the download has succeeded.</summary>
    public byte[][]? _images { get; private set; }

    /// <summary>The one download of the scene's pictures, pending, resolved or rejected.</summary>
    public Task<byte[][]> LoadImages() => _imagesPromise ??= Download();

    private async Task<byte[][]> Download()
    {
        var scene = Scene;
        var downloads = new List<Task<byte[]>>();
        var frames = scene?.Avatar?.OrderBy(f => f.Number).ToList();
        if (frames is { Count: > 0 })
        {
            downloads.AddRange(frames.Select(f => Fetch(f.Image)));
        }
        else
        {
            downloads.Add(Task.FromResult(Array.Empty<byte>()));
        }

        downloads.Add(Fetch(scene?.BackgroundImage));
        downloads.Add(Fetch(scene?.PresentImage));
        try
        {
            var images = await WhenAllOrFirstFailure(downloads);
            _images = images;
            return images;
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Scene images loading error ");
            throw;
        }
    }

    private Task<byte[]> Fetch(string? path) =>
        string.IsNullOrEmpty(path) ? Task.FromResult(Array.Empty<byte>()) : _pictures.Download(_baseUrl, path);

    // The first failure ends the wait, as soon as it happens.
    private static async Task<byte[][]> WhenAllOrFirstFailure(List<Task<byte[]>> downloads)
    {
        var pending = new HashSet<Task<byte[]>>(downloads);
        while (pending.Count > 0)
        {
            var done = await Task.WhenAny(pending);
            if (!done.IsCompletedSuccessfully)
            {
                await done;
            }

            pending.Remove(done);
        }

        return downloads.Select(d => d.Result).ToArray();
    }
}
