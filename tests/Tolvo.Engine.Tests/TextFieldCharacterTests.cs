/*
 * Checks that a text field limits, deletes and moves by characters as a reader sees them, not by
 * UTF-16 units. Focused builds a canvas with one field, fills it and taps it, after which typing
 * and key presses on the host go to that field. The tests then compare the field's text with the
 * expected string.
 */
using System.Numerics;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Tests;

/// <summary>Text inputs edit whole characters: emoji, flags, accents written as combining marks, CJK.</summary>
public class TextFieldCharacterTests
{
    // Written with escapes so that what each case holds is plain to see.
    private const string Grin = "\U0001F600";
    /// <summary>
    /// Two regional indicators form one flag, four UTF-16 units long. Two flags in a row have to be
    /// split between the pairs.
    /// </summary>
    private const string Finland = "\U0001F1EB\U0001F1EE";
    private const string Sweden = "\U0001F1F8\U0001F1EA";
    /// <summary>
    /// Three emoji held together by zero-width joiners: 2 + 1 + 2 + 1 + 2 = 8 units that count as
    /// one character.
    /// </summary>
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
    private const string ThumbTone = "\U0001F44D\U0001F3FD";
    /// <summary>
    /// A plain letter followed by a combining accent, so cutting by code point would lose the
    /// accent and keep the letter.
    /// </summary>
    private const string EAcute = "e\u0301";

    /// <summary>
    /// With a limit of five, "abcd" has room for one more character, however many units it takes,
    /// and the rest of the input is dropped. "abc" has room for two of the four typed.
    /// </summary>
    public static TheoryData<string, string, string> AtTheLimit => new()
    {
        // a field of five holding the first text; the second is typed or pasted at the end
        { "abcd", Grin, "abcd" + Grin },
        { "abcde", Grin, "abcde" },
        { "abcd", Grin + Grin, "abcd" + Grin },
        { "abcd", Finland + Sweden, "abcd" + Finland },
        { "abcd", Family + "x", "abcd" + Family },
        { "abcd", ThumbTone, "abcd" + ThumbTone },
        { "abcd", EAcute + "f", "abcd" + EAcute },
        { "abc", "漢字かな", "abc漢字" },
    };

    [Theory]
    [MemberData(nameof(AtTheLimit))]
    public void The_limit_counts_and_cuts_whole_characters(string start, string typed, string expected)
    {
        var (host, field) = Focused(start, limit: 5);
        host.Type(typed);
        Assert.Equal(expected, field.text);
        // U+FFFD is the replacement character that text conversion puts where a surrogate pair has
        // been broken.
        Assert.DoesNotContain('\uFFFD', field.text);
    }

    public static TheoryData<string, string> Backspaces => new()
    {
        { "ab" + Grin, "ab" },
        { Finland + Sweden, Finland },
        { "caf" + EAcute, "caf" },
        { "x" + Family, "x" },
        { "ok" + ThumbTone, "ok" },
        { "漢字", "漢" },
    };

    [Theory]
    [MemberData(nameof(Backspaces))]
    public void Backspace_removes_the_whole_last_character(string start, string expected)
    {
        // The limit is far above the length of these texts, so it plays no part in the result.
        var (host, field) = Focused(start, limit: 20);
        host.Press(KeyCode.Backspace);
        Assert.Equal(expected, field.text);
    }

    [Theory]
    [InlineData("a" + Grin, "ax" + Grin)]
    [InlineData("a" + Finland, "ax" + Finland)]
    [InlineData("a" + EAcute, "ax" + EAcute)]
    public void The_caret_steps_over_a_whole_character(string start, string expected)
    {
        var (host, field) = Focused(start, limit: 20);
        // The caret starts at the end, so one press has to pass the whole last character and stop
        // right after the "a". Stopping inside it would put the "x" between its parts.
        host.Press(KeyCode.LeftArrow);
        host.Type("x");
        Assert.Equal(expected, field.text);

        // Delete takes the whole character after the caret as well.
        host.Press(KeyCode.Delete);
        Assert.Equal("ax", field.text);
    }

    [Fact]
    public void Text_set_from_code_is_cut_between_characters()
    {
        var (_, field) = Focused("", limit: 3);
        // The limit holds for assignment as well: "a", "b" and the family make three characters,
        // though ten units, and the "c" is cut.
        field.text = "ab" + Family + "c";
        Assert.Equal("ab" + Family, field.text);
    }

    /// <summary>
    /// The text is set from code and the field is then tapped by its object's name, which gives it
    /// focus with the caret after the last character. Type and Press depend on that tap.
    /// </summary>
    private static (Hosting.HeadlessHost Host, InputField Field) Focused(string text, int limit)
    {
        InputField field = null!;
        var host = TestHost.Start(_ =>
        {
            var canvas = new GameObject("Canvas") { tag = "Canvas" };
            canvas.AddComponent<Canvas>();
            var fieldObject = new GameObject("Name", canvas.transform);
            fieldObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
            fieldObject.AddComponent<Image>();
            field = fieldObject.AddComponent<InputField>();
            var label = new GameObject("Text", fieldObject.transform);
            label.AddComponent<RectTransform>().Stretch(8);
            field.textComponent = label.AddComponent<Text>();
        });
        field.characterLimit = limit;
        field.SetTextWithoutNotify(text);
        host.Tap("Name");
        return (host, field);
    }
}
