using Banknotes.Backend;
using Banknotes.Backend.Services;
using Banknotes.Engine;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Ui;
using Banknotes.Features;
using Banknotes.LocalBackend;
using Banknotes.Screens.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.WindowTests.SceneApp;

/// <summary>
/// The bonus popup of a player whose count is full, against an in-process local backend, held still
/// in the middle of its shuffle: the cards, turned to their backs, are on their way back to their
/// places. A fixed picture for the window test whatever the login and download times. As
/// "bonus-pulse", the shuffle plays out and the first card is tapped with a pick that fails, so it
/// keeps pulsing on the page; the picture is held at the pulse's peak.
/// </summary>
public static class BonusShuffleScene
{
    public const string Name = "bonus-shuffle";
    public const string PulseName = "bonus-pulse";

    /// <summary>Seconds after the shuffle's play call at which the picture is held: the spread back is half done.</summary>
    public const float HoldAt = BonusChoreography.ShuffleStartDelay + BonusChoreography.ReturnAt + 0.3f;

    public static int Run(HostOptions options, bool pulse = false)
    {
        var name = pulse ? PulseName : Name;
        return LocalGame.Run(options, name, scenes => scenes.Register(name, scene => Build(scene, pulse)),
            // The refused pick would send the player back to sign in; here the page stays.
            pulse ? (services, _, _) => services.AddSingleton<ISceneReloader>(new StayOnScene()) : null);
    }

    private sealed class StayOnScene : ISceneReloader
    {
        public void ReloadActiveScene() => Console.WriteLine("scene reload skipped");
    }

    private static void Build(Scene scene, bool pulse)
    {
        var background = new Node("Background", scene.Root);
        background.Rect.Stretch();
        var image = background.AddBehaviour<Image>();
        image.Color = Color.FromHex("#0f3d2e");
        image.GradientBottom = Color.FromHex("#1f6b4a");
        background.AddBehaviour<Driver>().Pulse = pulse;
    }

    /// <summary>Logs a fresh player in with a full bonus count, opens the popup and holds the shuffle.</summary>
    private sealed class Driver : Behaviour
    {
        private readonly AuthService _auth;
        private readonly BonusService _bonus;
        private readonly PopupSystem _popups;
        private BonusListController? _list;
        private float _shuffling = -1f;
        private BonusItemController? _tapped;
        private bool _held;

        [NotCopied] public bool Pulse;

        private readonly LocalBackendServer _server;

        private readonly IServiceProvider _services;

        public Driver(AuthService auth, BonusService bonus, PopupSystem popups, LocalBackendServer server, IServiceProvider services)
        {
            _services = services;
            _server = server;
            _auth = auth;
            _bonus = bonus;
            _popups = popups;
        }

        protected override async void Start()
        {
            Installer.Start(_services);
            var user = await LocalGame.LoginFreshPlayer(_auth, "Окно", "Тест");
            _server.Testing.PassTutorial(user);
            _server.Testing.SetBonusActionsCount(user, 30);
            await _bonus.GetBonusItems();
            FeaturePopups.Register(_popups);
            var popup = _popups.Get(BonusPopupScreen.Name)!;
            popup.CloseOnOutsideClick = false;
            popup.Show();
            _list = popup.GetContent<BonusListController>();
        }

        protected override void Update()
        {
            if (Pulse)
            {
                TapOnceTappable();
                return;
            }
            var sequence = _list?.ShuffleSequence;
            if (sequence == null || _shuffling >= HoldAt) return;
            if (_shuffling < 0f)
            {
                _shuffling = 0f;
                return;
            }
            _shuffling += Time.DeltaTime;
            if (_shuffling >= HoldAt)
            {
                sequence.Pause();
                Console.WriteLine("bonus shuffle held");
            }
        }

        // The first card, tapped once every card is back in its place, with a session the backend
        // refuses: the pick fails and the card goes on pulsing.
        private void TapOnceTappable()
        {
            if (_tapped != null || _list == null || _list.CardItems.Count == 0) return;
            if (!_list.CardItems.All(c => c.isInteractionsAllowed)) return;
            _auth.Broke();
            _tapped = _list.CardItems[0];
            _tapped.Pick();
            Console.WriteLine("bonus card tapped");
        }

        // After the frame's tweens: the pulse is stopped where it stands once it reaches its peak.
        protected override void LateUpdate()
        {
            if (_tapped == null || _held || _tapped.Node.Rect.LocalScale.X < BonusChoreography.PulseScale - 0.005f) return;
            _held = true;
            World.Tweens.KillTarget(_tapped.Node, complete: false);
            Console.WriteLine("bonus card held at its pulse's peak");
        }
    }
}
