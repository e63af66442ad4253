using System.Text;

namespace Tolvo.Bench.ServerFuzz;

/// <summary>
/// Makes bad frames from good ones with a seeded generator, so a seed names one run exactly:
/// flipped and dropped characters, cut frames, stray JSON, escapes of half a surrogate pair,
/// control characters, deep nesting, huge numbers, wrong types and wrong packet types.
/// </summary>
internal sealed class FrameMutator(int seed)
{
    private static readonly string[] Events =
    [
        "clientInfo", "clientNameChange", "requestCreateLobby", "requestEnterLobby", "lobbyQuit", "gameQuit",
        "requestGameStart", "requestAddBot", "cardsSeenReadyPlay", "playerMove", "needCardInfo", "playAgain",
    ];

    private static readonly string[] Moves =
        ["0", "1", "1x", "10", "03", "0x", "0xx1", "xx23", "0x0", "0x11", "0x2x13", "0x3x21x0", "0x4x12", "0x4x12x3", "0x4x12xx", "2", "9", "0x9x", ""];

    private static readonly string[] Fragments =
    [
        "\\ud800", "\\udfff", "\\ud83d\\ude00", "\\u0000", "\\n", "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "true",
        "1e400", "-0", "99999999999999999999", "\u202e", "\u0000", "\n", "42", "451-", "/admin,", "[[[[[[[[[[[[[[[[[[[[", "{\"a\":{\"a\":",
    ];

    private readonly Random random = new(seed);

    /// <summary>A well-formed frame a client could send, as a starting point.</summary>
    public string Valid()
    {
        string name = Pick(Events);
        string payload = random.Next(6) switch
        {
            0 => $$"""{"gid":"{{Hex(32)}}","playerName":"{{Word()}}"}""",
            1 => $$"""{"playerName":"{{Word()}}","lobbyName":"{{Word()}}"}""",
            2 => $$"""{"move":"{{Pick(Moves)}}","cardValue":[{{random.Next(-1, 53)}},{{random.Next(-1, 53)}}],"turnPointer":{{random.Next(-1, 5)}}}""",
            3 => $$"""{"playerIndex":{{random.Next(-1, 5)}},"cardIndex":{{random.Next(-1, 5)}},"cardValue":0}""",
            4 => "{}",
            _ => "",
        };
        return payload.Length == 0 ? $"42[\"{name}\"]" : $"42[\"{name}\",{payload}]";
    }

    /// <summary>A frame made from <see cref="Valid"/> by one to four mutations (now and then a valid one is left alone).</summary>
    public string Next()
    {
        var frame = new StringBuilder(Valid());
        int mutations = random.Next(5);
        for (int i = 0; i < mutations && frame.Length > 0; i++)
            Mutate(frame);
        return frame.ToString();
    }

    private void Mutate(StringBuilder frame)
    {
        int at = random.Next(frame.Length);
        switch (random.Next(9))
        {
            case 0:
                frame[at] = (char)random.Next(0x20, 0x7f);
                break;
            case 1:
                frame.Remove(at, Math.Min(frame.Length - at, random.Next(1, 8)));
                break;
            case 2:
                frame.Insert(at, Pick(Fragments));
                break;
            case 3:
                frame.Length = at;
                break;
            case 4:
                frame.Insert(at, (char)random.Next(0, 0x20));
                break;
            case 5:
                frame.Insert(at, frame.ToString(0, Math.Min(frame.Length, 64)));
                break;
            case 6:
                frame.Insert(Math.Min(frame.Length, 2), new string('[', random.Next(1, 40)));
                break;
            case 7:
                // another engine.io or socket.io packet type in front
                frame[0] = "0123456789"[random.Next(10)];
                break;
            default:
                frame.Insert(at, "\"" + Pick(Events) + "\"");
                break;
        }
    }

    private string Pick(string[] items) => items[random.Next(items.Length)];

    private string Word() => random.Next(4) == 0 ? Pick(Fragments) : "P" + random.Next(100);

    private string Hex(int length)
    {
        var sb = new StringBuilder(length);
        for (int i = 0; i < length; i++)
            sb.Append("0123456789abcdef"[random.Next(16)]);
        return sb.ToString();
    }
}
