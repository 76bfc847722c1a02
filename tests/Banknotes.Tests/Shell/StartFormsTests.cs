using Banknotes.Shell;

namespace Banknotes.Tests.Shell;

public class StartFormsTests
{
    [Theory]
    [InlineData("Иван", "Петров", "Иван", "Петров")]
    [InlineData(null, null, "-", "-")]
    [InlineData("", "", "-", "-")]
    [InlineData("Ann", null, "Ann", "-")]
    public void Google_form_sends_a_dash_for_missing_names(string? given, string? family, string first, string last)
    {
        var form = LoginParameters.ForGoogle("42", given, family, "tok", " ");
        Assert.Equal(new Dictionary<string, string>
        {
            ["id"] = "42", ["social_net_id"] = "gp", ["first_name"] = first, ["last_name"] = last,
            ["access_token"] = "tok", ["install_referrer"] = " ",
        }, form);
    }

    [Fact]
    public void Developer_form_names_the_user_after_the_typed_id_and_has_no_token()
    {
        var form = LoginParameters.ForDeveloper("7", " ");
        Assert.Equal(new Dictionary<string, string>
        {
            ["id"] = "7", ["social_net_id"] = "dummy", ["first_name"] = "user7", ["last_name"] = "user7",
            ["install_referrer"] = " ",
        }, form);
    }

    [Theory]
    [InlineData("ABC123", "http://h:1/trdp-gifts/receive?code=ABC123")]
    [InlineData("", "http://h:1/trdp-gifts/receive?code=")]
    [InlineData("a&admin=1#x", "http://h:1/trdp-gifts/receive?code=a%26admin%3D1%23x")]
    [InlineData("../../x y", "http://h:1/trdp-gifts/receive?code=..%2F..%2Fx%20y")]
    public void Gift_address_escapes_the_code(string code, string expected)
    {
        Assert.Equal(expected, GiftPage.Address("http://h:1", code));
        Assert.Equal(code, Uri.UnescapeDataString(new Uri(expected).Query["?code=".Length..]));
    }

    [Theory]
    [InlineData("SECRET-GIFT-42")]
    [InlineData("abc")]
    public void Gift_code_mask_never_shows_the_whole_code(string code)
    {
        var masked = GiftPage.Mask(code);
        Assert.DoesNotContain(code, masked);
        Assert.Contains($"{code.Length} chars", masked);
    }

    [Fact]
    public void Referrer_address_escapes_the_referrer()
    {
        Assert.Equal("/store/apps/details?id=com.x&referrer=utm_source%3Dgoogle%26utm_medium%3Dcpc",
            InstallReferrerAddress.Build("com.x", "utm_source=google&utm_medium=cpc"));
    }
}
