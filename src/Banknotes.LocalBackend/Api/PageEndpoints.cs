/*
 * Maps three GET routes outside the JSON API: rendered pictures, poster pages and the page that
 * redeems a gift code. Pictures come as PNG from the renderer, while the two page builders fill
 * HTML templates that Html sends as UTF-8. An unknown picture or poster gets a bare 404, whereas a
 * refused gift code gets a 404 with a page to read.
 */
using System.Text;
using System.Text.Encodings.Web;
using Banknotes.LocalBackend.Game;
using Banknotes.LocalBackend.Pictures;

namespace Banknotes.LocalBackend.Api;

/// <summary>Pictures and the pages of web views: served without a session, as the game loads them.</summary>
internal static class PageEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/uploads/{**path}", (string? path, PictureRenderer pictures) =>
        {
            // The catch-all route lets path contain slashes or be absent. An empty path or one
            // over 200 characters gives a 404 without asking the renderer.
            var png = string.IsNullOrEmpty(path) || path.Length > 200 ? null : pictures.Get(path);
            return png is null
                ? Results.NotFound()
                : Results.Bytes(png, "image/png");
        });

        app.MapGet("/adverts/{slug}/", (string slug) =>
        {
            // The slug must match exactly, case included. Popup posters are searched first, so
            // they win if both lists hold the same slug.
            var poster = GameRules.PopupPosters.Concat(GameRules.GiftPosters).FirstOrDefault(p => p.Slug == slug);
            return poster is null ? Results.NotFound() : Html(PosterPage(poster));
        });

        app.MapGet("/trdp-gifts/receive", async (HttpRequest request, GameState game) =>
        {
            // A missing code reads as an empty string and is still passed on, so RedeemGiftCode
            // decides about it too. The call comes before any page is built, since its result
            // picks the page.
            var code = request.Query["code"].ToString();
            return await game.RedeemGiftCode(code)
                ? Html(GiftPage("Подарок получен!", $"Код {code} активирован. Возвращайся в игру.", "#1b5e20", "#ffd54f"))
                : Html(GiftPage("Код недействителен", "Этот подарок уже получен или не существует.", "#7f1d1d", "#ffab91"), 404);
        });
    }

    private static IResult Html(string page, int status = 200) =>
        Results.Text(page, "text/html; charset=utf-8", Encoding.UTF8, status);

    private static string PosterPage(PosterDefinition poster)
    {
        var e = HtmlEncoder.Default;
        // With two dollar signs only double braces interpolate, so the single braces of the CSS
        // stay literal. Title and link are HTML-encoded, but the two colours enter the style sheet
        // as they are and must be valid CSS colours.
        return $$"""
            <!doctype html>
            <html lang="ru"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width,initial-scale=1">
            <title>{{e.Encode(poster.Title)}}</title>
            <style>
              html,body{margin:0;height:100%;font-family:"DejaVu Sans",sans-serif}
              body{display:flex;flex-direction:column;align-items:center;justify-content:center;
                   background:linear-gradient(160deg,{{poster.Background}},#000);color:#fff;text-align:center}
              h1{font-size:9vw;margin:0 0 4vh;color:{{poster.Accent}}}
              a{display:inline-block;padding:2.5vh 8vw;border-radius:6vh;background:{{poster.Accent}};
                color:#111;font-size:5vw;font-weight:bold;text-decoration:none}
            </style></head>
            <body><h1>{{e.Encode(poster.Title)}}</h1><p>Только в Banknotes</p>
            <a href="{{e.Encode(poster.Link)}}">Подробнее</a></body></html>
            """;
    }

    /// <summary>
    /// Takes plain text and encodes it here, including the code that came from the query. Text
    /// encoded by the caller would show its entities on the page.
    /// </summary>
    private static string GiftPage(string title, string text, string background, string accent)
    {
        var e = HtmlEncoder.Default;
        return $$"""
            <!doctype html>
            <html lang="ru"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width,initial-scale=1">
            <title>{{e.Encode(title)}}</title>
            <style>
              html,body{margin:0;height:100%;font-family:"DejaVu Sans",sans-serif}
              body{display:flex;flex-direction:column;align-items:center;justify-content:center;
                   background:linear-gradient(160deg,{{background}},#111);color:#fff;text-align:center;padding:0 6vw}
              h1{font-size:8vw;color:{{accent}}}
              a{color:{{accent}};font-size:5vw}
            </style></head>
            <body><h1>{{e.Encode(title)}}</h1><p>{{e.Encode(text)}}</p>
            <a href="https://example.com/banknotes/gifts">Все подарки</a></body></html>
            """;
    }
}
