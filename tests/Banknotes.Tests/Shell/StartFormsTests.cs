/*
 * Checks the small conversions around the start of the game: login form fields, greeting settings,
 * gift and install-referrer addresses, and the masked gift code. The tests call static methods of
 * the shell directly with literal values, so no container, server or scene is involved. Pairs and
 * Settings turn short tuples into the lists and responses being compared or read, and
 * GreetingCases supplies the rows for the greeting theory.
 */
using Banknotes.Backend.Models;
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
        // Null and "" both become "-", each name on its own: ("Ann", null) gives "Ann" and "-".
        // The lists are compared pair by pair, so an added, dropped or reordered field fails the
        // test too.
        var form = LoginParameters.ForGoogle("42", given, family, "tok", " ");
        Assert.Equal(Pairs(("id", "42"), ("social_net_id", "gp"), ("first_name", first), ("last_name", last),
            ("access_token", "tok"), ("install_referrer", " ")), form.ToList());
    }

    [Fact]
    public void Developer_form_names_the_user_after_the_typed_id_and_has_no_token()
    {
        var form = LoginParameters.ForDeveloper("7", " ");
        Assert.Equal(Pairs(("id", "7"), ("social_net_id", "dummy"), ("first_name", "user7"), ("last_name", "user7"),
            ("install_referrer", " ")), form.ToList());
    }

    /// <summary>
    /// A list rather than a dictionary, because the order of the fields is part of what is
    /// compared.
    /// </summary>
    private static List<KeyValuePair<string, string>> Pairs(params (string Key, string Value)[] items) =>
        items.Select(i => new KeyValuePair<string, string>(i.Key, i.Value)).ToList();

    /// <summary>
    /// Keeps the rows in order and keeps duplicates, which the case with two greetings_count rows
    /// needs. No arguments give an empty Data array, not null.
    /// </summary>
    private static SettingsResponse Settings(params (string Param, string? Value, string? Image)[] rows) =>
        new() { Data = rows.Select(r => new SettingModel { Param = r.Param, Value = r.Value, Image = r.Image }).ToArray() };

    /// <summary>
    /// The count comes from Value of one row, the path from Image of the other. They stand or fall
    /// together: a good "/g.png" beside the count "2.5" still yields 0 and "". A negative count
    /// passes through unchanged, and an empty picture still counts as complete. 99999999999 is
    /// unreadable because it exceeds the int maximum, 2147483647.
    /// </summary>
    public static TheoryData<SettingsResponse, int, string, bool> GreetingCases => new()
    {
        { Settings(("greetings_count", "3", null), ("greetings_scene_background", null, "/g.png")), 3, "/g.png", true },
        { Settings(("other", "x", null), ("greetings_count", "0", null), ("greetings_scene_background", "", "")), 0, "", true },
        { Settings(("greetings_count", "-2", null), ("greetings_scene_background", null, null)), -2, "", true },
        // Missing or unreadable settings: no greeting count and no picture, never a failure.
        { Settings(("greetings_scene_background", null, "/g.png")), 0, "", false },
        { Settings(("greetings_count", "3", null)), 0, "", false },
        { Settings(("greetings_count", "2.5", null), ("greetings_scene_background", null, "/g.png")), 0, "", false },
        { Settings(("greetings_count", "три", null), ("greetings_scene_background", null, "/g.png")), 0, "", false },
        { Settings(("greetings_count", null, null), ("greetings_scene_background", null, "/g.png")), 0, "", false },
        { Settings(("greetings_count", "99999999999", null), ("greetings_scene_background", null, "/g.png")), 0, "", false },
        { Settings(("greetings_count", "1", null), ("greetings_count", "2", null), ("greetings_scene_background", null, "/g.png")), 0, "", false },
        { Settings(), 0, "", false },
    };

    [Theory]
    [MemberData(nameof(GreetingCases))]
    public void Greeting_settings_are_read_or_fall_back_to_none(SettingsResponse response, int count, string path, bool complete)
    {
        // A stored "0" with an empty picture and a fallback both give (0, ""); only the out flag
        // tells them apart.
        var settings = GreetingSettings.From(response, out var wasComplete);
        Assert.Equal(new GreetingSettings(count, path), settings);
        Assert.Equal(complete, wasComplete);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("''", true)]
    [InlineData("'", false)]
    [InlineData("/uploads/g.png", false)]
    public void Empty_and_quoted_paths_name_no_picture(string? path, bool none) =>
        Assert.Equal(none, GreetingSettings.IsNoPicture(path));

    [Theory]
    [InlineData("ABC123", "http://h:1/trdp-gifts/receive?code=ABC123")]
    [InlineData("", "http://h:1/trdp-gifts/receive?code=")]
    [InlineData("a&admin=1#x", "http://h:1/trdp-gifts/receive?code=a%26admin%3D1%23x")]
    [InlineData("../../x y", "http://h:1/trdp-gifts/receive?code=..%2F..%2Fx%20y")]
    public void Gift_address_escapes_the_code(string code, string expected)
    {
        Assert.Equal(expected, GiftPage.Address("http://h:1", code));
        // Parses the expected address and unescapes its query to prove the code survives the round
        // trip. Left unescaped, "#x" would become the fragment and "&admin=1" a second parameter.
        Assert.Equal(code, Uri.UnescapeDataString(new Uri(expected).Query["?code=".Length..]));
    }

    [Theory]
    [InlineData("SECRET-GIFT-42")]
    [InlineData("abc")]
    public void Gift_code_mask_never_shows_the_whole_code(string code)
    {
        // The short code matters: a mask that kept the first three characters would hide most of
        // the long one but reveal "abc" entirely.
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
