/*
 * Keeps raylib's global audio device behind a readiness flag that Open sets and Dispose clears, so
 * the native close runs only after a successful open.
 */
using Microsoft.Extensions.Logging;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>Opens raylib's audio device once; where none exists the game goes on silently.</summary>
public sealed class AudioDevice : IDisposable
{
    private readonly ILogger _logger;

    public AudioDevice(ILogger logger) => _logger = logger;

    public bool IsReady { get; private set; }

    public bool Open()
    {
        // Only success is remembered; after a failure the next call tries the device, and logs,
        // again.
        if (IsReady)
            return true;
        try
        {
            Rl.InitAudioDevice();
            IsReady = Rl.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing native library or entry point counts as no device; other exceptions reach
            // the caller.
            IsReady = false;
        }
        if (!IsReady)
            _logger.LogInformation("No audio device; sound is off for this run");
        return IsReady;
    }

    public void Dispose()
    {
        if (!IsReady)
            return;
        Rl.CloseAudioDevice();
        IsReady = false;
    }
}
