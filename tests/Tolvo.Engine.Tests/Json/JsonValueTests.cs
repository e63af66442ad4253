/*
 * Checks reading of parsed JSON through JsonValue: lookup by name and index, text forms, numbers
 * and refusal of bad text. Most lookups share one immutable-by-use sample, parsed once for the
 * class; the number and error tests parse their own input.
 */
using Tolvo.Engine.Json;

namespace Tolvo.Engine.Tests.Json;

public class JsonValueTests
{
    private static readonly JsonValue Sample = JsonValue.Parse(
        """{"name":"Zo\u00eb","n":2.9,"neg":-2.9,"flag":true,"list":[1,"two",[3]],"empty":{},"none":null}""");

    [Fact]
    public void Fields_are_found_by_name_and_missing_ones_are_reported()
    {
        Assert.True(Sample.HasField("flag"));
        // Names are matched by case.
        Assert.False(Sample.HasField("Flag"));
        Assert.Null(Sample.GetField("missing"));
        Assert.Throws<KeyNotFoundException>(() => Sample["missing"]);
        Assert.Equal(["name", "n", "neg", "flag", "list", "empty", "none"], Sample.Keys);
        Assert.Equal(7, Sample.Count);
    }

    [Fact]
    public void Items_are_found_by_index()
    {
        var list = Sample["list"];
        Assert.Equal(3, list.Count);
        Assert.Equal(JsonKind.String, list[1].Kind);
        Assert.Equal(3f, list[2][0].Number);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);
        // An object with seven fields still refuses an index, because positions apply to arrays.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sample[0]);
    }

    [Theory]
    [InlineData("name", "\"Zoë\"")]
    [InlineData("n", "2.9")]
    [InlineData("flag", "true")]
    [InlineData("list", "[1,\"two\",[3]]")]
    [InlineData("none", "null")]
    public void Text_form_is_the_json_text_with_strings_decoded_between_quotes(string field, string text)
    {
        Assert.Equal(text, Sample[field].Text);
        Assert.Equal(text, Sample[field].ToString());
    }

    [Fact]
    public void Raw_text_keeps_the_escapes_as_received()
    {
        Assert.Equal("\"Zo\\u00eb\"", Sample["name"].RawText);
        Assert.Equal("Zoë", Sample["name"].StringValue);
    }

    /// <summary>
    /// A float has 24 significant bits, so 16777217, which is 2 to the 24th plus 1, rounds to
    /// 16777216.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2.9f)]
    [InlineData("-7", -7f)]
    [InlineData("16777217", 16777216f)]
    public void Numbers_are_single_precision(string json, float expected)
    {
        Assert.True(JsonValue.Parse(json).TryGetNumber(out var number));
        Assert.Equal(expected, number);
    }

    /// <summary>
    /// A quoted 5 is not converted, and 1e39 exceeds the largest float, about 3.4e38, so it is
    /// refused rather than read as infinity.
    /// </summary>
    [Theory]
    [InlineData("\"5\"")]
    [InlineData("true")]
    [InlineData("1e39")]
    [InlineData("null")]
    public void Values_that_are_no_float_give_no_number(string json)
    {
        var value = JsonValue.Parse(json);
        Assert.False(value.TryGetNumber(out _));
        Assert.Throws<InvalidOperationException>(() => value.Number);
    }

    /// <summary>
    /// In turn: cut short, empty, a second value after the first, and single quotes.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("")]
    [InlineData("{} {}")]
    [InlineData("{'a':1}")]
    public void Bad_text_is_refused(string json)
    {
        Assert.False(JsonValue.TryParse(json, out _));
        Assert.Throws<FormatException>(() => JsonValue.Parse(json));
    }
}
