
namespace Game.Content;

/// <summary>Every kind of track object, found once from the classes deriving from <see cref="TrackKind"/>.</summary>
public static class TrackKinds
{
    private static readonly Dictionary<string, TrackKind> ByName = Discover();

    public static IEnumerable<TrackKind> All => ByName.Values.OrderBy(k => k.Name, StringComparer.Ordinal);

    public static bool TryGet(string name, out TrackKind kind) => ByName.TryGetValue(name, out kind!);

    public static string NameList => string.Join(", ", All.Select(k => "\"" + k.Name + "\""));

    private static Dictionary<string, TrackKind> Discover()
    {
        var kinds = new Dictionary<string, TrackKind>(StringComparer.Ordinal);
        foreach (var type in typeof(TrackKind).Assembly.GetTypes())
        {
            if (type.IsAbstract || !type.IsSubclassOf(typeof(TrackKind))) continue;
            var kind = (TrackKind)Activator.CreateInstance(type, nonPublic: true)!;
            if (!kinds.TryAdd(kind.Name, kind))
            {
                throw new InvalidOperationException($"Two kinds of track object are named \"{kind.Name}\": {kinds[kind.Name].GetType().Name} and {type.Name}.");
            }
        }
        return kinds;
    }
}
