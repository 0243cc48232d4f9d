using System.Globalization;
using System.Text.Json;

namespace Spindle.Storage;

/// <summary>
/// Finds text a parsed JSON document holds but cannot hand out: an escape such as "\ud800" names half of a
/// UTF-16 pair, the parser accepts it, and reading the key or the string later throws. Readers check a
/// document once, right after parsing, and report the place like any other wrong value.
/// </summary>
public static class JsonText
{
    /// <summary>What the problem is, for messages.</summary>
    public const string Problem = "holds a \\u escape of half a UTF-16 pair (such as \\ud800), which is no character";

    /// <summary>How to mend it, for messages.</summary>
    public const string Fix = "write the character itself, or both halves of the pair (such as \\ud83d\\ude00)";

    /// <summary>The last segment of a path that ends in a key that cannot be read.</summary>
    public static readonly object AKey = new();

    /// <summary>
    /// The path to the first unreadable key or string, as segments: property names, and list positions as
    /// numbers; an unreadable key ends the path as <see cref="AKey"/>. Null when every text reads.
    /// </summary>
    public static IReadOnlyList<object>? FindUnreadable(JsonElement root)
    {
        var path = new List<object>();
        return Walk(root, path) ? path : null;
    }

    /// <summary>The segments as one dotted path: "objects[3].name", or "a key of Coins" when a key is the trouble.</summary>
    public static string Describe(IReadOnlyList<object> path, int skip = 0)
    {
        var text = new System.Text.StringBuilder();
        var end = path.Count > skip && ReferenceEquals(path[^1], AKey) ? path.Count - 1 : path.Count;
        for (var i = skip; i < end; i++)
        {
            if (path[i] is int index) text.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
            else
            {
                if (text.Length > 0) text.Append('.');
                text.Append((string)path[i]);
            }
        }
        if (end < path.Count) return text.Length == 0 ? "a key at the top level" : "a key of " + text;
        return text.Length == 0 ? "the top level" : text.ToString();
    }

    private static bool Walk(JsonElement element, List<object> path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return !Reads(element);
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    path.Add(i);
                    if (Walk(item, path)) return true;
                    path.RemoveAt(path.Count - 1);
                    i++;
                }
                return false;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        path.Add(AKey);
                        return true;
                    }
                    path.Add(name);
                    if (Walk(property.Value, path)) return true;
                    path.RemoveAt(path.Count - 1);
                }
                return false;
            default:
                return false;
        }
    }

    private static bool Reads(JsonElement text)
    {
        try
        {
            _ = text.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
