/*
 * Pins down how JsonUtility turns public fields into JSON text and back. The private classes at
 * the bottom supply the shapes: a base and derived pair, one with members that must be skipped,
 * and one with nested and mixed types. Writing is compared as exact text, so field order and
 * number format count.
 */
using Tolvo.Engine.Json;

namespace Tolvo.Engine.Tests.Json;

public class JsonUtilityTests
{
    [Fact]
    public void Fields_are_written_in_declaration_order_base_first()
    {
        var json = JsonUtility.ToJson(new Derived { zeta = 1, alpha = "a", middle = [2, 3], own = true });
        Assert.Equal("""{"zeta":1,"alpha":"a","middle":[2,3],"own":true}""", json);
    }

    [Fact]
    public void Unset_strings_are_empty_and_unset_arrays_empty()
    {
        // Null members are written as an empty string and an empty array, never as null.
        Assert.Equal("""{"zeta":0,"alpha":"","middle":[]}""", JsonUtility.ToJson(new Base { alpha = null, middle = null }));
    }

    [Fact]
    public void Properties_statics_and_read_only_fields_are_left_out()
    {
        // Of the four members only the writable instance field is written.
        Assert.Equal("""{"kept":7}""", JsonUtility.ToJson(new WithExtras()));
    }

    [Fact]
    public void Nested_records_lists_floats_and_enums_are_written()
    {
        var json = JsonUtility.ToJson(new Mixed
        {
            rows = [[1, 2], [3]],
            inner = new Base { zeta = 4 },
            ratio = 0.1f,
            day = DayOfWeek.Tuesday,
            names = ["x\"y", "é"],
        });
        // The enum is written as its number, Tuesday being 2, and the float as 0.1 without the
        // digits that widening to double would add. The quote is escaped while é stays as it is.
        Assert.Equal(
            """{"rows":[[1,2],[3]],"inner":{"zeta":4,"alpha":"","middle":[]},"ratio":0.1,"day":2,"names":["x\"y","é"]}""",
            json);
    }

    [Fact]
    public void Pretty_print_indents_by_four()
    {
        Assert.Equal("{\n    \"zeta\": 0,\n    \"alpha\": \"\",\n    \"middle\": []\n}", JsonUtility.ToJson(new Base(), prettyPrint: true));
    }

    [Fact]
    public void Round_trip_restores_every_field()
    {
        var back = JsonUtility.FromJson<Mixed>(JsonUtility.ToJson(new Mixed
        {
            rows = [[5, 6]],
            inner = new Base { zeta = 9, alpha = "q", middle = [1] },
            ratio = -2.5f,
            day = DayOfWeek.Friday,
            names = ["a"],
        }));
        Assert.Equal([5, 6], back.rows[0]);
        Assert.Equal(9, back.inner!.zeta);
        Assert.Equal("q", back.inner.alpha);
        Assert.Equal(-2.5f, back.ratio);
        Assert.Equal(DayOfWeek.Friday, back.day);
        Assert.Equal(["a"], back.names);
    }

    [Fact]
    public void Reading_keeps_initial_values_of_fields_the_text_does_not_name()
    {
        // The unknown name is ignored, and kept retains the 7 from its initializer.
        var back = JsonUtility.FromJson<WithExtras>("""{"unknown":1}""");
        Assert.Equal(7, back.kept);
    }

    /// <summary>
    /// In turn: a string for an int, a number for an array, a number above the int maximum of
    /// 2147483647, a root that is no object, and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"zeta":"1"}""")]
    [InlineData("""{"middle":5}""")]
    [InlineData("""{"zeta":1e12}""")]
    [InlineData("[1]")]
    [InlineData("not json")]
    public void Reading_text_that_does_not_fit_is_refused(string json)
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Base>(json));
    }

    [Fact]
    public void Bare_arrays_and_values_are_refused_and_null_gives_empty_text()
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(new[] { 1 }));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(5));
        Assert.Equal("", JsonUtility.ToJson(null));
    }

    private class Base
    {
        /// <summary>
        /// Declaring zeta before alpha makes declaration order differ from alphabetical order, so
        /// the tests can tell them apart.
        /// </summary>
        public int zeta;
        public string? alpha = "";
        public int[]? middle = [];
    }

    private sealed class Derived : Base
    {
        public bool own;
    }

    private sealed class WithExtras
    {
        public static int shared = 3;
        public readonly int fixedValue = 1;
        public int kept = 7;

        public int Property { get; set; } = 2;
    }

    private sealed class Mixed
    {
        public List<int[]> rows = [];
        public Base? inner;
        public float ratio;
        public DayOfWeek day;
        public string[] names = [];
    }
}
