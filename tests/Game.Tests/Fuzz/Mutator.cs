using System.Text;

namespace Game.Tests.Fuzz;

/// <summary>
/// Seeded damage to a JSON text: the kinds of harm a hand edit, a half-written copy or a hostile file brings
/// (cut, doubled or swapped pieces, wrong types, escapes of half a UTF-16 pair, bytes that are not UTF-8,
/// huge numbers, deep nesting). The same seed gives the same texts.
/// </summary>
internal sealed class Mutator(int seed)
{
    private static readonly string[] Tokens =
    [
        "\"\\ud800\"", "\"\\udfff\"", "\"a\\ud83d\"", "\"\\u0000\"", "\"\\uffff\"", "null", "true", "false", "0", "-0", "-1",
        "2147483648", "-2147483649", "1e999", "-1e999", "1e-999", "NaN", "\"NaN\"", "\"Infinity\"", "0.1", "[]", "{}",
        "[", "]", "{", "}", ",", ":", "\"", "\\", "//", "/*", "\uFEFF", "\"\"", "\"x\"", "\"#zzzzzz\"", "\"#ff0000\"",
        "\"type\"", "\"value\"", "\"int\"", "\"float\"", "\"string\"", "\"kind\"", "\"objects\"", "\"year\"",
    ];

    private readonly Random random = new(seed);

    public string Mutate(string text)
    {
        var result = text;
        var times = 1 + random.Next(3);
        for (var i = 0; i < times; i++) result = Once(result);
        return result;
    }

    private string Once(string text)
    {
        var at = text.Length == 0 ? 0 : random.Next(text.Length);
        switch (random.Next(11))
        {
            case 0: // cut the rest, as a write that stopped halfway
                return text[..at];
            case 1: // remove a piece
                return text.Remove(at, Math.Min(text.Length - at, 1 + random.Next(40)));
            case 2: // double a piece
                var piece = text.Substring(at, Math.Min(text.Length - at, 1 + random.Next(80)));
                return text.Insert(at, piece);
            case 3: // a token where it does not belong
                return text.Insert(at, Tokens[random.Next(Tokens.Length)]);
            case 4: // a value replaced by a token of another type
                return ReplaceValue(text, Tokens[random.Next(Tokens.Length)]);
            case 5: // a string value replaced by one with a lone half of a pair
                return ReplaceString(text, random.Next(2) == 0 ? "\\ud800" : "x\\udfff");
            case 6: // one character changed
                if (text.Length == 0) return "\u0001";
                var chars = text.ToCharArray();
                chars[at] = (char)random.Next(1, 0x250);
                return new string(chars);
            case 7: // bytes that are not UTF-8, read back as the game reads files
                var bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
                bytes.Insert(Math.Min(bytes.Count, at), (byte)(0x80 + random.Next(0x80)));
                return Encoding.UTF8.GetString(bytes.ToArray());
            case 8: // deep nesting
                var depth = 10 + random.Next(2000);
                return text.Insert(at, new string('[', depth) + new string(']', random.Next(2) == 0 ? depth : 0));
            case 9: // a huge number or a long text
                return ReplaceValue(text, random.Next(2) == 0 ? new string('9', 400) : "\"" + new string('x', 100_000) + "\"");
            default: // the whole file something else
                return Tokens[random.Next(Tokens.Length)];
        }
    }

    private string ReplaceValue(string text, string replacement)
    {
        var colons = Positions(text, ':');
        if (colons.Count == 0) return text + replacement;
        var start = colons[random.Next(colons.Count)] + 1;
        var end = start;
        while (end < text.Length && text[end] is not (',' or '}' or ']' or '\n')) end++;
        return text[..start] + " " + replacement + text[end..];
    }

    private string ReplaceString(string text, string inside)
    {
        var quotes = Positions(text, '"');
        if (quotes.Count < 2) return "\"" + inside + "\"";
        var i = random.Next(quotes.Count - 1);
        return text[..(quotes[i] + 1)] + inside + text[quotes[i + 1]..];
    }

    private static List<int> Positions(string text, char c)
    {
        var list = new List<int>();
        for (var i = 0; i < text.Length; i++) if (text[i] == c) list.Add(i);
        return list;
    }
}
