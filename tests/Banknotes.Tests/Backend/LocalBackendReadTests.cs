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
            Assert.NotNull(balance.Wallet);
            Assert.Same(balance.Wallet!.Income, balance.Income);
            Assert.NotNull(balance.Income);
            Assert.True(balance.Income!.ActionIncome > 0);

            var gift = await client.Get<GiftCodeService>().Get();
            Assert.NotNull(gift);

            var settings = await client.Get<ApiClient>().Get<SettingsResponse>(new RequestParams { Uri = "/settings/" });
            Assert.Contains(settings.Data, s => s.Param == "greetings_count" && int.TryParse(s.Value, out _));

            var scenes = client.Get<GameScenesService>();
            await scenes.InitScenes();
            var current = scenes.CurrentGameScene.Value!;
            Assert.NotEqual(GameSceneModel.GameSceneType, current.Scene!.Type);
            Assert.True(current.Scene.ActionsRequired > 0);
            var images = await current.LoadImages();
            Assert.True(images.Length >= 3);
            Assert.Same(images, current._images);

            var bonus = await client.Get<BonusService>().GetBonusItems();
            Assert.NotEmpty(bonus.Data);
            Assert.True(bonus.Meta!.BonusActionsRequired > 0);

            var upgrades = await client.Get<IncomeUpgradesService>().GetIncomeUpgrades();
            Assert.NotEmpty(upgrades.Data);
            Assert.All(upgrades.Data, u => Assert.Contains(u.AffectedIncome, new[] { "online", "action" }));

            var posters = client.Get<PostersService>();
            var popup = await posters.GetPosterPopup();
            var gifts = await posters.GetPosterGifts();
            await posters.GetPosterTournament();
            Assert.NotNull(popup);
            Assert.NotNull(gifts);

            var tournament = await client.Get<TournamentService>().Get();
            if (tournament.Value is { } t)
            {
                Assert.NotNull(t.TournamentUser);
                Assert.Same(t.Tournament!.OwnRecord, t.TournamentUser);
                var participants = await client.Get<TournamentService>().GetParticipants(t.Tournament.Id!);
                Assert.InRange(participants.TournamentUsers.Length, 0, 4);
                await client.Get<TournamentService>().GetLastTournamentStats(t.Tournament.Id!);
            }

            var history = await client.Get<TournamentService>().GetTournamentHistory("3");
            Assert.NotNull(history.Meta);

            var restore = await client.Get<RecordRestoreService>().GetRestoreRectordState();
            Assert.NotNull(restore);
        });
    }
}
