/*
 * Pins down how PayloadReader turns the loosely typed fields of a server payload into C# values,
 * and which inputs it refuses with a PayloadException. Each test wraps a raw JSON fragment in a
 * one-field object through Payload, then reads that field back by name. The strict readers abort
 * on a wrong shape, whereas the OrEmpty list readers fall back to an empty list. No state is
 * shared, so the tests can run in any order.
 */
using Project.Networking;
using Tolvo.Engine.Json;

namespace Tolvo.Client.Tests.net;

public class PayloadReaderTests
{
    /// <summary>
    /// Quotes are ignored and case does not matter: the JSON string "FALSE" reads the same as the
    /// bare literal false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"true\"", true)]
    [InlineData("\"True\"", true)]
    [InlineData("\"FALSE\"", false)]
    public void Booleans_are_read_from_their_text_without_quotes(string json, bool expected)
    {
        Assert.Equal(expected, PayloadReader.ReadBool(Payload("changeTurn", json), "changeTurn"));
    }

    /// <summary>
    /// The numbers 1 and 0 do not stand in for true and false, and null is refused instead of
    /// counting as false.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("0")]
    [InlineData("\"yes\"")]
    [InlineData("null")]
    public void Booleans_in_any_other_form_abort(string json)
    {
        Assert.Throws<PayloadException>(() => PayloadReader.ReadBool(Payload("changeTurn", json), "changeTurn"));
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, which single precision cannot hold, so it rounds to 16777216 before
    /// the cast. Truncation, unlike flooring, takes -3.99 to -3.
    /// </summary>
    [Theory]
    [InlineData("3", 3)]
    [InlineData("3.99", 3)]
    [InlineData("-3.99", -3)]
    [InlineData("16777217", 16777216)]
    public void Numbers_are_single_precision_truncated_toward_zero(string json, int expected)
    {
        Assert.Equal(expected, PayloadReader.ReadInt(Payload("n", json), "n"));
    }

    /// <summary>
    /// The last two cases are valid numbers but lie outside the int range, which ends at 2147483647
    /// and -2147483648; they must abort, not wrap or clamp.
    /// </summary>
    [Theory]
    [InlineData("\"3\"")]
    [InlineData("true")]
    [InlineData("[3]")]
    [InlineData("1e10")]
    [InlineData("-3e9")]
    public void Integer_fields_that_hold_no_fitting_number_abort(string json)
    {
        Assert.Throws<PayloadException>(() => PayloadReader.ReadInt(Payload("n", json), "n"));
    }

    /// <summary>
    /// Only ReadIntText accepts "1" in quotes; ReadInt refuses a quoted number.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("\"1\"", 1)]
    [InlineData("\"2\"", 2)]
    [InlineData("2.5", 2)]
    public void A_reason_may_be_a_number_or_a_numeric_string(string json, int expected)
    {
        Assert.Equal(expected, PayloadReader.ReadIntText(Payload("reason", json), "reason"));
    }

    [Fact]
    public void A_reason_that_is_no_number_aborts()
    {
        Assert.Throws<PayloadException>(() => PayloadReader.ReadIntText(Payload("reason", "\"full\""), "reason"));
    }

    /// <summary>
    /// The second fragment decodes to An"n, so the quote removed there belongs to the value itself,
    /// not to the JSON syntax around it.
    /// </summary>
    [Theory]
    [InlineData("\"Ann\"", "Ann")]
    [InlineData("\"An\\\"n\"", "Ann")]
    [InlineData("\"Zo\\u00eb\"", "Zoë")]
    [InlineData("42", "42")]
    public void Strings_lose_every_double_quote(string json, string expected)
    {
        Assert.Equal(expected, PayloadReader.ReadString(Payload("name", json), "name"));
    }

    [Fact]
    public void A_missing_field_aborts_and_names_the_field()
    {
        var e = Assert.Throws<PayloadException>(() => PayloadReader.ReadString(JsonValue.Parse("{}"), "id"));
        Assert.Contains("\"id\"", e.Message, StringComparison.Ordinal);
        // A payload that is null as a whole counts as one without the field.
        Assert.Throws<PayloadException>(() => PayloadReader.ReadInt(JsonValue.Null, "id"));
    }

    [Fact]
    public void Fixed_length_arrays_need_enough_items()
    {
        // Surplus items are cut off: five items read with length 4 give the first four.
        Assert.Equal([1, 2, 3, 4], PayloadReader.ReadIntArray(Payload("c", "[1,2,3,4,5]"), "c", 4));
        Assert.Throws<PayloadException>(() => PayloadReader.ReadIntArray(Payload("c", "[1,2,3]"), "c", 4));
        Assert.Throws<PayloadException>(() => PayloadReader.ReadIntArray(Payload("c", "5"), "c", 4));
        Assert.Throws<PayloadException>(() => PayloadReader.ReadIntArray(Payload("c", "[1,2,\"x\",4]"), "c", 4));
    }

    [Theory]
    [InlineData("[]", "")]
    [InlineData("[5,9]", "5 9")]
    [InlineData("0", "")]
    [InlineData("\"x\"", "")]
    public void Lenient_lists_count_a_value_that_is_no_array_as_empty(string json, string expected)
    {
        Assert.Equal(expected, string.Join(' ', PayloadReader.ReadIntListOrEmpty(Payload("burnCards", json), "burnCards")));
    }

    [Fact]
    public void String_lists_drop_the_quotes_of_each_entry()
    {
        Assert.Equal(["0", "0x"], PayloadReader.ReadStringListOrEmpty(Payload("turnRecorder", "[\"0\",\"0x\"]"), "turnRecorder"));
        Assert.Empty(PayloadReader.ReadStringListOrEmpty(Payload("turnRecorder", "-1"), "turnRecorder"));
    }

    /// <summary>
    /// The fragment is spliced in unescaped, so a string case must bring its own quotes: reason and
    /// "1" give {"reason":"1"}.
    /// </summary>
    private static JsonValue Payload(string field, string json) => JsonValue.Parse($"{{\"{field}\":{json}}}");
}
