using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>The session check of the API and the refusal of bad input, as endpoint filters.</summary>
internal static class Session
{
    /// <summary>401 unless the request carries a token that a login issued.</summary>
    public static RouteGroupBuilder RequireSession(this RouteGroupBuilder group) => group.AddEndpointFilter(async (ctx, next) =>
        SessionPlayer.Find(ctx.HttpContext) is null ? JsonApi.Unauthorized() : await next(ctx));

    /// <summary>Refusals of the rules and of bad fields become 4xx "errors" documents.</summary>
    public static TBuilder RefuseBadInput<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilter(async (ctx, next) =>
        {
            try
            {
                return await next(ctx);
            }
            catch (GameRuleException e)
            {
                return JsonApi.Error(e);
            }
        });
}
