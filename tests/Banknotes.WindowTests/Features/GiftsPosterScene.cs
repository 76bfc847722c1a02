using System.Globalization;
using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Desktop.WebView;
using Banknotes.Engine;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.LocalBackend;
using Banknotes.Screens;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Banknotes.WindowTests.SceneApp;
using Microsoft.Extensions.Logging;

namespace Banknotes.WindowTests.Features;

/// <summary>
/// The main screen in the real window with the Chromium web views, for a player of its own local
/// backend who has passed the tutorial: opens the gifts popup, and once the gifts poster's page has
/// been painted into the window logs "poster page drawn at X Y W H" (canvas units) and takes the
/// screenshot on that frame ("--after" is only the latest moment).
/// </summary>
public static class GiftsPosterScene
{
    public const string Name = "gifts-poster";

    public static int Run(HostOptions options)
    {
        return LocalGame.Run(options, LocalGame.MainScreenBooter.SceneName,
            scenes => LocalGame.MainScreenBooter.Register(scenes, passTutorial: true), // the gifts poster shows only in the story's scenes
            (services, configuration, _) =>
            {
                services.AddChromiumWebViews(configuration).AddGiftsAndPosters();
                services.AddSingleton<IMainScreenExtension, Probe>();
                services.AddSingleton<IAnalytics, LoggedAnalytics>();
                services.AddSingleton<IUrlOpener, LoggedUrlOpener>();
            });
    }

    sealed class LoggedAnalytics(ILogger<LoggedAnalytics> logger) : IAnalytics
    {
        public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
            logger.LogInformation("event {Name} {Type}", name, parameters != null && parameters.TryGetValue("type", out var t) ? t : "");
        public void TutorialStep(int step) { }
        public void LevelUp(int level) { }
    }

    sealed class LoggedUrlOpener(ILogger<LoggedUrlOpener> logger) : IUrlOpener
    {
        public bool Open(string url)
        {
            logger.LogInformation("open {Url}", url);
            return true;
        }
    }

    sealed class Probe : IMainScreenExtension
    {
        public void Build(MainScreenPlaces places) => places.Root.AddBehaviour<Watch>().Places = places;
    }

    sealed class Watch(ILogger<Watch> logger, GameScenesService scenes, PopupSystem popups, HostOptions options) : Behaviour
    {
        [NotCopied] public MainScreenPlaces? Places;
        Popup? _gifts;
        float _drawnAt = -1;

        protected override void Update()
        {
            if (Places is null) return;
            if (_gifts is null)
            {
                if (scenes.CurrentGameScene.CurrentValue?.Scene?.Type != "game-scene") return;
                // As the player does: the gifts button.
                Places.GiftsButton.GetBehaviourInChildren<Button>()!.Click();
                _gifts = popups.Open.FirstOrDefault(p => p.PopupName == GiftPopupScreen.Name);
                logger.LogInformation("gifts popup {State}", _gifts is null ? "missing" : "opened");
                return;
            }
            var view = _gifts.GetContent<PosterController>()?.WebView;
            if (view is null || view.IsDisposed) return;
            var image = view.Node.GetBehaviour<RawImage>();
            if (image?.Texture is null || image.Color.A < 1f) return;
            if (_drawnAt < 0)
            {
                _drawnAt = World.Time.Time;
                return;
            }
            // The popup's own fade-in has ended by now.
            if (World.Time.Time - _drawnAt < 1f) return;
            var b = view.Node.Rect.WorldBounds;
            logger.LogInformation("poster page drawn at {X} {Y} {W} {H}", F(b.X), F(b.Y), F(b.Width), F(b.Height));
            options.ScreenshotAfterSeconds = 0;
            Places = null;
        }

        static string F(float v) => v.ToString("0", CultureInfo.InvariantCulture);
    }
}
