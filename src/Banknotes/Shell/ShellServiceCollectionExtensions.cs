using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Shell;

public static class ShellServiceCollectionExtensions
{
    /// <summary>The shell's shared service: the sound bank's switch, <see cref="SoundStateService"/>.</summary>
    public static IServiceCollection AddShell(this IServiceCollection services) =>
        services.AddSingleton(sp => ActivatorUtilities.CreateInstance<SoundStateService>(sp));
}
