/*
 * Pins down which poster links count as openable: absolute http and https addresses in either
 * letter case, and nothing else listed here.
 */
using Banknotes.Features;

namespace Banknotes.Tests.Features;

public class PosterAddressTests
{
    /// <summary>
    /// "shop.example/sale" is refused because it has no scheme; null, empty and blank links must
    /// give false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("https://shop.example/sale", true)]
    [InlineData("http://shop.example", true)]
    [InlineData("HTTPS://SHOP.EXAMPLE/x?y=1", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("/relative/path", false)]
    [InlineData("shop.example/sale", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("ftp://files.example/a", false)]
    [InlineData("-oProxyCommand=x", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_go_to_the_system_browser(string? link, bool openable) =>
        Assert.Equal(openable, PosterAddress.IsOpenableLink(link));
}
