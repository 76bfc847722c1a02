/*
 * Pins down the upgrade-row rules, the tournament result keys, the tournament captions and the
 * escaping of player names in rich text. The first class calls static rule methods with fixed
 * inputs and compares exact strings, so a changed space, line break or letter case fails a test.
 * The second class sends escaped text through the real rich-text parser and checks what a reader
 * would see. The two meet in RecordName, which puts an escaped name inside bold tags of its own.
 */
using System.Globalization;
using Banknotes.Features;

namespace Banknotes.Tests.Features;

public class UpgradeAndTournamentRulesTests
{
    /// <summary>
    /// The match is exact and case-sensitive: "Online" gets the empty suffix, just like null or an
    /// unknown word.
    /// </summary>
    public static TheoryData<string?, string> Suffixes => new()
    {
        { "online", "в секунду" }, { "action", "за свайп" }, { "other", "" }, { null, "" }, { "Online", "" },
    };

    [Theory, MemberData(nameof(Suffixes))]
    public void Income_suffix(string? affected, string suffix) =>
        Assert.Equal(suffix, UpgradeRowRules.IncomeSuffix(affected));

    [Fact]
    public void Description_is_name_line_break_amount_dollar_space_suffix()
    {
        Assert.Equal("Касса\n+1500$ в секунду", UpgradeRowRules.Description("Касса", 1500, "в секунду"));
        // The amount is written in full, without grouping or a short form, and the space after the
        // dollar sign stays even when the suffix is empty.
        Assert.Equal("Касса\n+1234567$ ", UpgradeRowRules.Description("Касса", 1234567, ""));
    }

    /// <summary>
    /// The cap beats the money: at level 5 of 5, or 6 of 5, a balance of a million still cannot buy
    /// and the price gives way to the maximum text. Below the cap the price is shortened, so 12345
    /// becomes 12.345K and rounds up to 12.35K.
    /// </summary>
    public static TheoryData<int, int, decimal, decimal, bool, string> Rows => new()
    {
        // level, max, price, balance, can buy, price text
        { 1, 5, 100m, 100m, true, "100" },     // equal balance buys
        { 1, 5, 100m, 99.99m, false, "100" },
        { 1, 5, 12345m, 20000m, true, "12.35K" },
        { 5, 5, 100m, 1_000_000m, false, "МАКС УР." },
        { 6, 5, 100m, 1_000_000m, false, "МАКС УР." },
    };

    [Theory, MemberData(nameof(Rows))]
    public void Row_button_and_price(int level, int max, decimal price, decimal balance, bool canBuy, string text)
    {
        // The expected "12.35K" has a decimal point, so the culture is pinned while the rules run
        // and put back in finally for whatever runs next.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(canBuy, UpgradeRowRules.CanBuy(level, max, price, balance));
            Assert.Equal(text, UpgradeRowRules.PriceText(level, max, price));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Result_keys_of_different_pairs_never_meet_and_the_old_form_is_kept()
    {
        Assert.NotEqual(TournamentResultKey.For("1", "23"), TournamentResultKey.For("12", "3"));
        // The old form joins both parts with nothing between them, so "1" + "23" and "12" + "3"
        // both end in 123. Asserting that clash keeps the old key format unchanged.
        Assert.Equal(TournamentResultKey.Legacy("1", "23"), TournamentResultKey.Legacy("12", "3"));
        Assert.Equal("tournamentResult1223", TournamentResultKey.Legacy("12", "23"));
        Assert.StartsWith("tournamentResult", TournamentResultKey.For("12", "23"));
    }

    [Theory]
    [InlineData(1, "TournamentResultFirstPlace")]
    [InlineData(2, "TournamentResultCommon")]
    [InlineData(0, "TournamentResultCommon")]
    public void Result_popup_by_place(int place, string name) =>
        Assert.Equal(name, TournamentResultKey.PopupName(place));

    /// <summary>
    /// 23:30 on 5 March must stay 05.03; a shift to a local zone ahead of UTC could turn it into
    /// 06.03. Null, empty and unparsable dates all give a dash.
    /// </summary>
    [Theory]
    [InlineData("2026-03-05 23:30:00.000000", "Побей рекорд 05.03")]
    [InlineData("2026-12-31 00:00:01", "Побей рекорд 31.12")]
    [InlineData(null, "-")]
    [InlineData("", "-")]
    [InlineData("not a date", "-")]
    public void Beat_record_date_is_utc_day_and_month(string? date, string text) =>
        Assert.Equal(text, TournamentTexts.BeatRecord(date));

    /// <summary>
    /// An opening bracket inside the name is followed by an empty bold pair, which splits the tag,
    /// while a bracket that ends the name is left bare.
    /// </summary>
    [Theory]
    [InlineData(null, "Ваш рекорд")]
    [InlineData("Весна", "Ваш рекорд: <b>Весна</b>")]
    [InlineData("Весна<", "Ваш рекорд: <b>Весна<</b>")]
    // A tag in the name is broken by the escape, so it shows as written.
    [InlineData("<b>Зима</b>", "Ваш рекорд: <b><<b></b>b>Зима<<b></b>/b></b>")]
    [InlineData("<color=red>Лето", "Ваш рекорд: <b><<b></b>color=red>Лето</b>")]
    public void Record_name_caption_with_the_escaped_name_in_bold(string? name, string caption) =>
        Assert.Equal(caption, TournamentTexts.RecordName(name));

    [Fact]
    public void History_captions()
    {
        Assert.Equal("2 место", TournamentTexts.RecordPlace(2));
        Assert.Equal("Вы еще не участвовали в турнирах", TournamentTexts.RecordPlace(0));
        Assert.Equal("3 из 120", TournamentTexts.Place(3, 120));
    }
}

public class RichTextEscapeTests
{
    [Theory]
    [InlineData("Мария")]
    [InlineData("<b>Жирный</b>")]
    [InlineData("<color=#ff0000>Красный")]
    [InlineData("a<size=200>b")]
    [InlineData("1 < 2 > 0")]
    [InlineData("<<b>>")]
    [InlineData("<")]
    public void Escaped_text_shows_as_written_in_one_plain_style(string name)
    {
        var escaped = Banknotes.Features.RichTextEscape.Escape(name);
        // The square brackets put a character on both sides of the escaped text, so a name ending
        // in "<" is parsed with something after it. The parser may cut the text into several
        // spans, hence the joined comparison.
        var spans = Banknotes.Engine.Ui.RichText.Parse("[" + escaped + "]");
        Assert.Equal("[" + name + "]", string.Concat(spans.Select(s => s.Text)));
        Assert.All(spans, s => Assert.True(!s.Bold && s.Color == null && s.Size == null, "styled: " + s));
    }

    [Fact]
    public void Our_own_tags_around_an_escaped_name_still_apply()
    {
        // The name starts with a closing tag, which would end the caption's bold early if it were
        // not escaped.
        var text = Banknotes.Features.TournamentTexts.RecordName("</b>Весна");
        var spans = Banknotes.Engine.Ui.RichText.Parse(text);
        Assert.Equal("Ваш рекорд: </b>Весна", string.Concat(spans.Select(s => s.Text)));
        Assert.All(spans.Where(s => s.Text.Contains("Весна")), s => Assert.True(s.Bold));
    }
}
