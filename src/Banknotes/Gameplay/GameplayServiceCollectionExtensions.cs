using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Gameplay;

public static class GameplayServiceCollectionExtensions
{
    /// <summary>The gameplay's shared service: the local <see cref="ProgressUpdater"/>.</summary>
    public static IServiceCollection AddGameplay(this IServiceCollection services) =>
        services.AddSingleton<ProgressUpdater>();
}
