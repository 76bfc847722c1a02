using System.Globalization;
using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Engine;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.LocalBackend;
using Banknotes.Screens;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Banknotes.WindowTests.SceneApp;
using Microsoft.Extensions.Logging;

namespace Banknotes.WindowTests.MainScreen;

/// <summary>
/// The main screen in the real window, for a fresh player of its own local backend: logs in, loads the
/// scenes and shows the screen with the window at the top-left of the display. Writes "--ready FILE"
/// once a banknote waits, and logs each throw, the note's height while it flies, its end and each balance text.
/// </summary>
public static class MainScreenScene
{
    public const string Name = "main-screen";

    public static int Run(string[] args, HostOptions options)
    {
        var i = Array.IndexOf(args, "--ready");
        var readyFile = i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var tutorialScene = Argument(args, "--tutorial-scene");
        var popup = Argument(args, "--open-popup");
        return LocalGame.Run(options, LocalGame.MainScreenBooter.SceneName,
            scenes => LocalGame.MainScreenBooter.Register(scenes, passTutorial: false, tutorialScene),
            (services, _, _) =>
            {
                services.AddSingleton<IMainScreenExtension>(new Probe(readyFile, popup));
                // A played tutorial or an opened popup shows the screen with its feature widgets and popups.
                if (tutorialScene is not null || popup is not null)
                    Banknotes.Screens.Features.FeatureWidgets.AddTo(services);
                services.AddSingleton<IAnalytics, LoggedAnalytics>();
            });
    }

    sealed class LoggedAnalytics(ILogger<LoggedAnalytics> logger) : IAnalytics
    {
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => logger.LogInformation("event {Name}", name);
        public void TutorialStep(int step) => logger.LogInformation("tutorial step {Step}", step);
        public void LevelUp(int level) => logger.LogInformation("level up {Level}", level);
    }

    static string? Argument(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    sealed class Probe(string? readyFile, string? popup) : IMainScreenExtension
    {
        public void Build(MainScreenPlaces places)
        {
            var watch = places.Root.AddBehaviour<Watch>();
            watch.Places = places;
            watch.ReadyFile = readyFile;
            watch.Popup = popup;
        }
    }

    sealed class Watch(ILogger<Watch> logger, BalanceService balance, RaylibWindow window) : Behaviour
    {
        [NotCopied] public MainScreenPlaces? Places;
        [NotCopied] public string? ReadyFile;
        /// <summary>A popup opened once the first scene has faded in ("--open-popup NAME").</summary>
        [NotCopied] public string? Popup;
        float _shownFor;
        Gameplay.Swipeable? _watched;
        Gameplay.Swipeable? _flying;
        float _flightStart;
        string? _balance;
        bool _ready;

        protected override void Update()
        {
            if (Places is null) return;
            _shownFor += World.Time.DeltaTime;
            if (Popup is not null && _shownFor >= 3.5f)
            {
                logger.LogInformation("opening popup {Name}", Popup);
                World.Popups.Show(Popup);
                Popup = null;
            }
            var note = Places.Spawner.CurrentSwipeable;
            if (note is not null && note != _watched)
            {
                _watched = note;
                note.OnThrow += () =>
                {
                    _flying = note;
                    _flightStart = note.money.Rect.Position.Y;
                    logger.LogInformation("banknote thrown at y={Y}", F(_flightStart));
                };
            }
            // A thrown note ends by going back to the spawner's pool, out of the tree.
            if (_flying is { IsDestroyed: false, Node.IsLive: true } f)
                logger.LogInformation("banknote flying, risen {Dy}", F(_flightStart - f.money.Rect.Position.Y));
            else if (_flying is not null)
            {
                _flying = null;
                logger.LogInformation("banknote gone");
            }
            var text = Places.Balance.GetBehaviour<Label>()!.Text;
            if (text != _balance)
            {
                _balance = text;
                logger.LogInformation("balance label: {Text}", text);
            }
            if (!_ready && note is not null && balance._data is not null && ReadyFile is not null)
            {
                _ready = true;
                // The waiting note's centre in window pixels, so the test presses the note wherever it is laid out.
                var centre = window.Letterbox.CanvasToWindow(note.Node.Rect.WorldBounds.Center);
                File.WriteAllText(ReadyFile + ".part", $"{F(centre.X)} {F(centre.Y)}");
                File.Move(ReadyFile + ".part", ReadyFile);
            }
        }

        static string F(float v) => v.ToString("0", CultureInfo.InvariantCulture);
    }
}
