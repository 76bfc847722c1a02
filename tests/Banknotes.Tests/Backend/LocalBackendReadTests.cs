/*
 * Logs one new player in and reads every service a fresh account touches, comparing each answer
 * with what the server holds for that player. The client comes from the class fixture, its wallet
 * is set through the server's testing hook, and the reads then run inside RunAsync. A second stage
 * ends the running tournament and reads the history again. The order matters: the empty history
 * and the running tournament's id and name have to be read before the tournament is ended, because
 * the last assertions compare against them.
 */
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Tests.Support;

namespace Banknotes.Tests.Backend;

/// <summary>Every model read from a real answer of the local backend.</summary>
public sealed class LocalBackendReadTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task A_fresh_player_reads_every_service()
    {
        await using var client = await fixture.CreateLoggedInAsync();
        // A balance no new wallet starts with, so that the one read is the server's.
        fixture.Server.Testing.SetBalance(client.UserId, 1234.5m);

        Assert.False(string.IsNullOrEmpty(client.Login!.Meta!.Token));
        Assert.Equal(fixture.Server.PusherAppKey, client.Login.Meta.PusherAppKey);
        Assert.Equal("Тест", client.Login.Data!.Nickname);

        await client.RunAsync(async () =>
        {
            var now = await client.Get<ServerTimeService>().GetServerNow();
            Assert.InRange(now, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

            var progress = await client.Get<UserProgressService>().Get();
            Assert.False(progress.TutorialPassed);
            Assert.Equal(0, progress.SceneProgress);

            var balance = await client.Get<BalanceService>().Get();
            // The wallet's id is the user id written as text, so the number is formatted with the
            // invariant culture before the tuples are compared.
            Assert.Equal((client.UserId.ToString(System.Globalization.CultureInfo.InvariantCulture), "wallet", 1234.5m),
                (balance.Wallet!.Id, balance.Wallet.Type, balance.Wallet.Balance));
            // Same asks for one shared object, not equal values: the income on the balance has to
            // be the very instance the wallet holds.
            Assert.Same(balance.Wallet.Income, balance.Income);
            // A player without upgrades earns 1 a swipe and nothing online.
            Assert.Equal((1, 0), (balance.Income!.ActionIncome, balance.Income.OnlineIncome));

            // No gift code waits for this player.
            var gift = await client.Get<GiftCodeService>().Get();
            Assert.Null(gift.Code);

            var settings = await client.Get<ApiClient>().Get<SettingsResponse>(new RequestParams { Uri = "/settings/" });
            // Setting values arrive as text. Only that this one parses as an integer is checked,
            // so the server may change the count without breaking the test.
            Assert.Contains(settings.Data, s => s.Param == "greetings_count" && int.TryParse(s.Value, out _));

            var scenes = client.Get<GameScenesService>();
            // The current scene is read straight after this call, so InitScenes has to have filled
            // it by the time its task completes.
            await scenes.InitScenes();
            var current = scenes.CurrentGameScene.Value!;
            Assert.NotEqual(GameSceneModel.GameSceneType, current.Scene!.Type);
            Assert.True(current.Scene.ActionsRequired > 0);
            var images = await current.LoadImages();
            Assert.True(images.Length >= 3);
            // The loaded array is kept on the scene, so the field and the returned value must be
            // one and the same array.
            Assert.Same(images, current._images);

            var bonus = await client.Get<BonusService>().GetBonusItems();
            Assert.NotEmpty(bonus.Data);
            Assert.True(bonus.Meta!.BonusActionsRequired > 0);

            var upgrades = await client.Get<IncomeUpgradesService>().GetIncomeUpgrades();
            Assert.NotEmpty(upgrades.Data);
            Assert.All(upgrades.Data, u => Assert.Contains(u.AffectedIncome, new[] { "online", "action" }));

            var posters = client.Get<PostersService>();
            var popup = (await posters.GetPosterPopup()).Value!;
            Assert.Equal(PosterModel.InteractiveAdvertType, popup.Type);
            Assert.False(string.IsNullOrEmpty(popup.ContentUrl));
            Assert.True(popup.Timeout > 0);
            var gifts = (await posters.GetPosterGifts()).Value!;
            Assert.Equal(PosterModel.BannerType, gifts.Type);
            Assert.False(string.IsNullOrEmpty(gifts.ContentUrl));
            // Without a tournament poster the method returns null itself, while the two calls
            // above return a wrapper whose Value holds the poster.
            Assert.Null(await posters.GetPosterTournament());

            // A tournament is always running; a fresh player stands in it with nothing scored.
            var tournaments = client.Get<TournamentService>();
            var t = (await tournaments.Get()).Value!;
            Assert.True(t.Tournament!.Active);
            // The own record inside the tournament and the user beside it must be one object, so a
            // change to either shows in both.
            Assert.Same(t.Tournament.OwnRecord, t.TournamentUser);
            Assert.Equal(client.UserId, t.TournamentUser!.UserId);
            Assert.Equal(0UL, t.TournamentUser.Score);
            var participants = await tournaments.GetParticipants(t.Tournament.Id!);
            // The top four of a shared server, this player among its entrants, ranked from the first place.
            Assert.InRange(participants.TournamentUsers.Length, 1, 4);
            // With three entrants the expected places are 1, 2, 3, so a gap, a shared place or a
            // wrong order fails.
            Assert.Equal(Enumerable.Range(1, participants.TournamentUsers.Length), participants.TournamentUsers.Select(u => u.Place));
            var own = await tournaments.GetLastTournamentStats(t.Tournament.Id!);
            Assert.Equal((t.TournamentUser.UserId, 0UL), (own.UserId, own.Score));

            var history = await tournaments.GetTournamentHistory("3");
            Assert.Empty(history.Data);
            // With no finished tournament the meta still exists and carries place 0 and a null
            // name.
            Assert.Equal((0, null), (history.Meta!.OwnRecordPlace, history.Meta.OwnRecordTournamentName));

            var restore = await client.Get<RecordRestoreService>().GetRestoreRectordState();
            Assert.Equal("unavailable", restore.RestoreRecordState);
        });

        // Once the tournament ends, the history holds it and its meta the player's place in it.
        var running = await client.RunAsync(async () => (await client.Get<TournamentService>().Get()).Value!.Tournament!);
        // The tournament was captured just before this call, while Get still returned it as the
        // running one.
        fixture.Server.Testing.EndTournament();
        await client.RunAsync(async () =>
        {
            var tournaments = client.Get<TournamentService>();
            var history = await tournaments.GetTournamentHistory("3");
            var finished = Assert.Single(history.Data);
            Assert.Equal((running.Id, running.Name), (finished.Id, finished.Name));
            var own = await tournaments.GetLastTournamentStats(running.Id!);
            // The exact place depends on the other entrants, so it is only bounded from below; the
            // next line then requires the history's meta to agree with it.
            Assert.True(own.Place >= 1, $"place {own.Place}");
            Assert.Equal((own.Place, running.Name), (history.Meta!.OwnRecordPlace, history.Meta.OwnRecordTournamentName));
        });
    }
}
