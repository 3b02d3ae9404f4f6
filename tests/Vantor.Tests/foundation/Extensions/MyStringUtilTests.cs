/*
 * Compares text helpers with tables of input and expected output, and checks the tolerance of
 * MyMathf.Approximately along the way. Most cases call a static helper with literals and need no
 * setup. The date test is the exception: it changes the current culture and must put it back.
 */
using System.Globalization;

namespace Vantor.Tests.foundation.Extensions;

public class MyStringUtilTests
{
    /// <summary>
    /// The quotes need not be at the ends: x"y" becomes xy. With four quotes or three, just the
    /// outer two go, so "a"b"c becomes a"bc, and a lone quote stays.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("a\"b", "a\"b")]
    [InlineData("no quotes", "no quotes")]
    [InlineData("\"a\"b\"c", "a\"bc")]
    [InlineData("x\"y\"", "xy")]
    [InlineData("\"\"", "")]
    public void Unquote_removes_only_the_first_and_the_last_double_quote(string input, string expected) =>
        Assert.Equal(expected, MyStringUtil.Unquote(input));

    /// <summary>
    /// The whole text has to match, so one trailing space is enough to fail. A bracketed numeric
    /// host is accepted, while a host without a dot or with a very long last part is not.
    /// </summary>
    [Theory]
    [InlineData("player@mail.com", true)]
    [InlineData("first.last-name@sub.domain.com.br", true)]
    [InlineData("a_b@x.io", true)]
    [InlineData("user@[192.168.0.1]", true)]
    [InlineData("plainaddress", false)]
    [InlineData("@mail.com", false)]
    [InlineData("user@mail", false)]
    [InlineData("user@mail.toolongtld", false)]
    [InlineData("user name@mail.com", false)]
    [InlineData("user@mail.com ", false)]
    [InlineData("", false)]
    public void IsEmailValid_follows_the_address_pattern(string text, bool valid) =>
        Assert.Equal(valid, MyStringUtil.IsEmailValid(text));

    [Fact]
    public void IsEmailValid_gives_up_on_a_pathological_text_instead_of_hanging()
    {
        // The 10,000 repeated characters could be split in very many ways, and the final "!" makes
        // every match fail. The helper must answer false here, without hanging or letting an
        // exception out.
        string nasty = "a@" + string.Concat(Enumerable.Repeat("a-", 5000)) + "!";
        Assert.False(MyStringUtil.IsEmailValid(nasty));
    }

    /// <summary>
    /// The minus sign counts as a character and the zeros go in front of it, so -5 padded to 3 is
    /// "0-5".
    /// </summary>
    [Theory]
    [InlineData(7, 2, "07")]
    [InlineData(123, 2, "123")]
    [InlineData(0, 3, "000")]
    [InlineData(-5, 3, "0-5")]
    [InlineData(5, 0, "5")]
    public void MyLeftPad_pads_with_zeros_and_never_cuts(int value, int length, string expected) =>
        Assert.Equal(expected, value.MyLeftPad(length));

    /// <summary>
    /// The tolerance is absolute, the same near 0 as near -3. No case uses a difference of exactly
    /// 0.01, where float rounding would decide.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.005f, true)]
    [InlineData(1.0f, 1.02f, false)]
    [InlineData(1.0f, 0.995f, true)]
    [InlineData(-3f, -3.009f, true)]
    [InlineData(0f, 0.011f, false)]
    public void Approximately_allows_a_hundredth(float a, float b, bool expected) =>
        Assert.Equal(expected, MyMathf.Approximately(a, b));

    [Fact]
    public void GetSafeString_writes_null_for_absent_values_and_dashes_between_items()
    {
        // The casts on null pick the overload under test.
        Assert.Equal("null", MyStringUtil.GetSafeString((object?)null));
        Assert.Equal("[x-null-y]", MyStringUtil.GetSafeString(new List<string?> { "x", null, "y" }));
        Assert.Equal("null", MyStringUtil.GetSafeString((List<string>?)null));
        Assert.Equal("[a-null]", MyStringUtil.GetSafeString(new string?[] { "a", null }));
        Assert.Equal("[[k->v]]", MyStringUtil.GetSafeString(new Dictionary<string, string> { ["k"] = "v" }, null, null));
        // The two selectors are independent: keys go through the given one, while the null one
        // leaves values in their default form.
        Assert.Equal("[[K->1]-[M->2]]", MyStringUtil.GetSafeString(new Dictionary<string, int> { ["k"] = 1, ["m"] = 2 }, k => k.ToUpperInvariant(), null));
        Assert.Equal("[1-null-3]", MyStringUtil.GetSafeString(new List<string?> { "1", null, "3" }, s => s!));
        Assert.Equal("null", MyStringUtil.GetSafeString((string?)null, s => s));
        Assert.Equal("[1 - 2]", MyStringUtil.MyToCollectionString(new[] { 1, 2 }, i => i.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// In C# \0 is one character, so "hel\0lo" has six and keeps three. A NUL in first place leaves
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("hello", "hello")]
    [InlineData("hel\0lo", "hel")]
    [InlineData("\0abc", "")]
    public void CleanGameServerMessage_cuts_at_the_first_nul(string text, string expected) =>
        Assert.Equal(expected, MyStringUtil.CleanGameServerMessage(text));

    [Fact]
    public void The_small_text_helpers()
    {
        Assert.Equal("[x]", "x".Quote());
        Assert.Equal("[]", MyStringUtil.ColocarEntreChaves(null));
        Assert.Equal("a[97]b[98]", MyStringUtil.Analyse("ab"));
        Assert.Equal("97,98,", MyStringUtil.AnalyseInt("ab"));
        Assert.Equal("null", MyStringUtil.MyToJson(null));
        Assert.Equal("{\"A\":1,\"b\":\"ção\"}", MyStringUtil.MyToJson(new Sample()));
    }

    /// <summary>
    /// Has one property and one public field, since MyToJson must write both, keep the names' case
    /// and leave ç and ã unescaped.
    /// </summary>
    private sealed class Sample
    {
        public int A { get; set; } = 1;
        public string b = "ção";
    }

    [Fact]
    public void FormatDataTime_names_the_month_and_year_in_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("pt-BR");
            Assert.Equal("março de 2024", MyStringUtil.FormatDataTime(new DateTime(2024, 3, 5)));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
