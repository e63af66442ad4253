/*
 * Checks LogText.Escape directly on strings, then checks through a running test server that
 * refused frames are logged escaped and in limited number. The server tests connect and identify a
 * client, send raw bad frames and then make a round trip, so that the server has dealt with the
 * frames before server.Logs is read. The limit test moves the server's own clock, so no real
 * interval has to pass.
 */
using Tolvo.Server.Tests.Support;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Tests.Wire;

/// <summary>Client bytes reach the log escaped, and a peer sending nothing but bad frames costs a few lines an interval.</summary>
public sealed class LogHygieneTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\nlines\r", "two\\nlines\\r")]
    [InlineData("nul\0end", "nul\\u0000end")]
    [InlineData("evil\u202Etxt", "evil\\u202etxt")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("Zoë 😀", "Zoë 😀")]
    public void Client_text_is_escaped_for_the_log(string text, string logged)
    {
        Assert.Equal(logged, LogText.Escape(text));
    }

    [Fact]
    public void Half_of_a_surrogate_pair_is_escaped()
    {
        // Built at run time: an attribute cannot carry half a pair.
        Assert.Equal("half \\ud800 pair", LogText.Escape("half " + (char)0xD800 + " pair"));
    }

    [Fact]
    public void Long_client_text_is_cut()
    {
        var logged = LogText.Escape(new string('a', 10_000));

        // The cut text is MaxLength characters plus one for the ellipsis.
        Assert.Equal(LogText.MaxLength + 1, logged.Length);
        Assert.EndsWith("…", logged, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first row the newline and NUL are JSON escapes, which become real characters only
    /// once the event name is parsed. In the other two the raw character stands where a packet type
    /// is read: after the 4, and at the very start.
    /// </summary>
    [Theory]
    [InlineData("42[\"fake\\nInformation forged line\\u0000\"]", "dropped unknown event", "fake\\nInformation forged line\\u0000")]
    [InlineData("4\nInformation forged line", "unknown packet type", "'\\n'")]
    [InlineData("\u0000 forged", "unknown engine.io packet type", "'\\u0000'")]
    public async Task Client_text_in_a_refusal_is_logged_on_one_escaped_line(string frame, string refusal, string escaped)
    {
        await using var server = await TestServer.StartAsync();
        var client = await server.ConnectAsync();
        await client.IdentifyAsync();

        await client.SendRawAsync(frame);
        await client.RoundTripAsync();

        var line = Assert.Single(server.Logs.Lines, l => l.Contains(refusal, StringComparison.Ordinal));
        Assert.Contains(escaped, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\0', line);
    }

    [Fact]
    public async Task Refusals_beyond_a_few_an_interval_are_summed_up_in_one_line()
    {
        await using var server = await TestServer.StartAsync();
        var client = await server.ConnectAsync();
        await client.IdentifyAsync();

        for (int i = 0; i < 30; i++)
            await client.SendRawAsync("42[\"noSuchEvent\"]");
        await client.RoundTripAsync();
        // Counted before the clock moves, because the refusal sent after that is logged as well
        // and would raise the figure by one.
        int oneByOne = server.Logs.Lines.Count(l => l.Contains("dropped unknown event", StringComparison.Ordinal));
        server.Clock.Advance(RefusalLog.Interval);
        await client.SendRawAsync("42[\"noSuchEvent\"]");
        await client.RoundTripAsync();

        Assert.Equal(RefusalLog.LinesPerInterval, oneByOne);
        Assert.Contains(server.Logs.Lines, l => l.Contains($"{30 - RefusalLog.LinesPerInterval} more refusals not logged one by one (unknown event {30 - RefusalLog.LinesPerInterval})", StringComparison.Ordinal));
        // The late refusal falls in a new interval and gets its own line, hence the one extra.
        Assert.Equal(RefusalLog.LinesPerInterval + 1, server.Logs.Lines.Count(l => l.Contains("dropped unknown event", StringComparison.Ordinal)));
    }
}
